using Tolvena.Engine.Physics;

namespace Tolvena.Kit;

/// <summary>Drives a rigid body of the content: kinematic and gravity switches, mass, drag and frozen axes.</summary>
public class RigidbodyControllerModule : TolvenaModule
{
    [Stored] Rigidbody? targetRigidBody;

    // The axes last frozen by name; a text freeze of one kind brings back the other kind's set.
    int m_PositionState;
    int m_RotationState;

    Rigidbody? Body => targetRigidBody.OrNone();

    /// <summary>Takes the object's rigid body as the target (the name is the one content stores).</summary>
    public void SetTargetObjectWithAudioSource(SceneObjectReference reference) => targetRigidBody = reference?.GetValue?.GetComponent<Rigidbody>().OrNone();

    public void SetTargetObjectWithAudioSource(ModuleValueHolder holder) => targetRigidBody = holder.OrNone()?.GetSceneObject.OrNone()?.GetComponent<Rigidbody>().OrNone();

    public void SetKinematicState(bool kinematic) => Set(b => b.IsKinematic = kinematic);

    public void SetKinematicState(BooleanReference reference) => Argument.Use(reference, SetKinematicState);

    public void SetKinematicState(ModuleValueHolder holder) => Argument.Use(holder, h => SetKinematicState(h.GetBoolean));

    public void SetUseGravityState(bool useGravity) => Set(b => b.UseGravity = useGravity);

    public void SetUseGravityState(BooleanReference reference) => Argument.Use(reference, SetUseGravityState);

    public void SetUseGravityState(ModuleValueHolder holder) => Argument.Use(holder, h => SetUseGravityState(h.GetBoolean));

    /// <summary>Kilograms.</summary>
    public void SetMass(float mass) => Set(b => b.Mass = mass);

    public void SetMass(FloatReference reference) => Argument.Use(reference, SetMass);

    public void SetMass(ModuleValueHolder holder) => Argument.Use(holder, h => SetMass(h.GetFloat));

    public void SetDrag(float drag) => Set(b => b.Drag = drag);

    public void SetDrag(FloatReference reference) => Argument.Use(reference, SetDrag);

    public void SetDrag(ModuleValueHolder holder) => Argument.Use(holder, h => SetDrag(h.GetFloat));

    public void AngularDrag(float drag) => Set(b => b.AngularDrag = drag);

    public void AngularDrag(FloatReference reference) => Argument.Use(reference, AngularDrag);

    public void AngularDrag(ModuleValueHolder holder) => Argument.Use(holder, h => AngularDrag(h.GetFloat));

    public void UnfreezeAll() => Set(b => b.Constraints = RigidbodyConstraints.None);

    /// <summary>Freezes every position axis and frees every rotation axis.</summary>
    public void FreezePosition() => Set(b => b.Constraints = RigidbodyConstraints.FreezePosition);

    /// <summary>Freezes every rotation axis and frees every position axis.</summary>
    public void FreezeRotation() => Set(b => b.Constraints = RigidbodyConstraints.FreezeRotation);

    /// <summary>Freezes the position axes named in the text ("x", "y", "z", in any case), with the rotation axes last named.</summary>
    public void FreezePosition(string axes)
    {
        m_PositionState = (int)Axes(axes, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        Set(b => b.Constraints = (RigidbodyConstraints)(m_PositionState | m_RotationState));
    }

    /// <summary>Freezes the rotation axes named in the text, with the position axes last named.</summary>
    public void FreezeRotation(string axes)
    {
        m_RotationState = (int)Axes(axes, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        Set(b => b.Constraints = (RigidbodyConstraints)(m_PositionState | m_RotationState));
    }

    static RigidbodyConstraints Axes(string? text, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
    {
        var lower = (text ?? "").ToLowerInvariant();
        var bits = RigidbodyConstraints.None;
        if (lower.Contains('x'))
            bits |= x;
        if (lower.Contains('y'))
            bits |= y;
        if (lower.Contains('z'))
            bits |= z;
        return bits;
    }

    void Set(Action<Rigidbody> change)
    {
        if (Body is { } body)
            change(body);
    }
}
