namespace Tolvena.Kit;

/// <summary>Turns its target by <see cref="TransformActionsModule.actionType"/>: rotate, rotate towards, lerp or set.</summary>
public class TransformRotateModule : TransformActionsModule
{
    /// <summary>Rotations whose dot product is above this are the same.</summary>
    const float SameDot = 0.999999f;

    public PersistentEvent onTargetRotationRiches = new();
    public bool autoDisableRotationLerp;

    /// <summary>Whether a lerp turned the target since its last arrival, so that the coming arrival is reported.</summary>
    bool turning;

    protected override void Act() => RotateTransform();

    protected override Vector3 Capture(Transform target) => target.EulerAngles;

    public void RotateTransform()
    {
        if (Target is not { } target)
            return;
        var goal = QuaternionExtensions.FromEuler(Goal);
        var step = Step;
        var rotation = ModuleStaticExtentions.GetRotation(target, spaceType);
        var angle = Angle(rotation, goal);
        switch (actionType)
        {
            case TransformActionsTypes.Rotate:
                target.Rotate(Goal * step, inWorld: spaceType == Space.World);
                return;
            case TransformActionsTypes.RotateTowards:
                Write(target, angle == 0 || angle <= step ? goal : Quaternion.Slerp(rotation, goal, step / angle));
                return;
            case TransformActionsTypes.Lerp when angle >= ArrivalDistance:
                turning = true;
                Write(target, Quaternion.Lerp(rotation, goal, MathX.Clamp01(step)));
                return;
            case TransformActionsTypes.LerpUnclamped when angle >= ArrivalDistance:
                turning = true;
                Write(target, Quaternion.Lerp(rotation, goal, step));
                return;
            case TransformActionsTypes.LerpLinear when angle > ArrivalDistance:
                turning = true;
                Write(target, Quaternion.Lerp(rotation, goal, MathX.Clamp01(step / angle)));
                return;
            case TransformActionsTypes.Lerp or TransformActionsTypes.LerpUnclamped:
                Arrive(target, goal, eventFirst: true);
                return;
            case TransformActionsTypes.LerpLinear:
                Arrive(target, goal, eventFirst: false);
                return;
            case TransformActionsTypes.SetRotation:
                ModuleStaticExtentions.SetRotation(target, Goal, spaceType, ignoreX, ignoreY, ignoreZ);
                return;
            default:
                Write(target, Quaternion.Identity);
                return;
        }
    }

    /// <summary>
    /// The world rotation is compared with the goal whatever the space, as the move module does, by the signed dot
    /// product: a rotation held as the goal's negative (as a turn past 180° may be) still counts as unequal, so the
    /// arrival is reported and the snap writes the goal itself. A lerp that turned the target reports its arrival
    /// too: it stops within a tenth of a degree, where the two rotations already read as equal, and a turn that ends
    /// in silence could never be followed.
    /// </summary>
    void Arrive(Transform target, Quaternion goal, bool eventFirst)
    {
        if (turning || Quaternion.Dot(target.Rotation, goal) <= SameDot)
        {
            turning = false;
            if (eventFirst)
                Raise.Event(onTargetRotationRiches);
            Write(target, goal);
            if (!eventFirst)
                Raise.Event(onTargetRotationRiches);
        }
        if (autoDisableRotationLerp)
            executionType = ExecutionTypes.None;
    }

    /// <summary>Degrees between two rotations; 0 when they are all but equal.</summary>
    static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > SameDot ? 0 : 2 * MathF.Acos(MathF.Min(dot, 1)) * (180 / MathF.PI);
    }

    void Write(Transform target, Quaternion rotation) => ModuleStaticExtentions.SetRotation(target, rotation, spaceType);

    public void ResetRotationToInitial() => ModuleStaticExtentions.SetEulerAngles(Target, InitialValue, spaceType);
}
