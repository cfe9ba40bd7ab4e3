/*
 * Applies forces, torques, explosions, moves and velocities to one target body. The action methods
 * take their vector either from a holder argument, through With, or from
 * targetForceVectorRefHolder, and both routes end in Perform, which picks the engine call. The
 * velocity setters skip Perform and write to the body directly. All of them reach the target
 * through Body and do nothing when there is none. OnCreated applies the optional starting
 * velocities, and the AddTargetRigidBody overloads replace the target later.
 */
using Tolvena.Engine.Physics;

namespace Tolvena.Kit;

/// <summary>Pushes a rigid body: forces and torques in world or body axes, explosions, velocities and moves.</summary>
public class PhysicsActionsModule : TolvenaModule
{
    /// <summary>Squared lengths below this count as no velocity.</summary>
    const float NoVelocity = 9.99999944e-11f;

    public Rigidbody? targetRigidbody;
    public PhysicsActions selectedPhysicsAction;
    public ForceMode forceMode;
    public bool hasInitialVelocity;
    public bool hasInitialAngularVelocity;
    public VectorReference targetVelocityVectorRef = new();
    public VectorReference targetAngularVelocityVectorRef = new();
    public VectorReference targetForceVectorRefHolder = new();
    public VectorReference forceAtPositionVectorRef = new();
    public FloatReference explosionForceFloatRef = new();
    public FloatReference explosionRadiusFloatRef = new();

    /// <summary>
    /// Read again at each use, so a target replaced between two calls takes effect at the next one.
    /// </summary>
    Rigidbody? Body => targetRigidbody.OrNone();

    protected override void OnCreated()
    {
        // AddTargetRigidBody only stores its body, so a target that is first assigned after this
        // point does not get the initial velocities.
        if (Body is not { } body)
            return;
        // The flag is tested first, so the reference is not read when the option is off; the var
        // pattern only names the value, so that it is read once. The limit applies to the squared
        // length: (0.000005, 0, 0) gives 2.5e-11, which is below it, and the body keeps the
        // velocity it had.
        if (hasInitialVelocity && targetVelocityVectorRef.GetValue is var velocity && velocity.LengthSquared() >= NoVelocity)
            body.Velocity = velocity;
        if (hasInitialAngularVelocity && targetAngularVelocityVectorRef.GetValue is var spin && spin.LengthSquared() >= NoVelocity)
            body.AngularVelocity = spin;
    }

    public void AddTargetRigidBody(Rigidbody body)
    {
        // A rejected body leaves the earlier target in place.
        if (body.Exists())
            targetRigidbody = body;
        else
            Log.Warning("Error: Passing Null Rigidbody Argument ");
    }

    public void AddTargetRigidBody(SceneObjectReference reference) => TargetOf(reference?.GetValue);

    public void AddTargetRigidBody(ModuleValueHolder holder) => TargetOf(holder.OrNone()?.GetSceneObject);

    void TargetOf(SceneObject? sceneObject)
    {
        // Both the object and its Rigidbody component must be present. If either is missing, the
        // earlier target stays and a warning is logged.
        if (sceneObject.OrNone()?.GetComponent<Rigidbody>().OrNone() is { } body)
            targetRigidbody = body;
        else
            Log.Warning("Error: No Rigidbody Component Found On Object < " + ModuleStaticExtentions.GetName(sceneObject) + " >");
    }

    public void AddForce(VectorReferenceHolder holder) => With(holder, PhysicsActions.AddForce);

    public void AddForce() => Perform(PhysicsActions.AddForce, targetForceVectorRefHolder.GetValue);

    public void AddRelativeForce(VectorReferenceHolder holder) => With(holder, PhysicsActions.AddRelativeForce);

    public void AddRelativeForce() => Perform(PhysicsActions.AddRelativeForce, targetForceVectorRefHolder.GetValue);

    /// <summary>
    /// The holder gives the force only; the point where it acts comes from
    /// forceAtPositionVectorRef, in this overload and the next.
    /// </summary>
    public void AddForceAtPosition(VectorReferenceHolder holder) => With(holder, PhysicsActions.AddForceAtPosition);

    public void AddForceAtPosition() => Perform(PhysicsActions.AddForceAtPosition, targetForceVectorRefHolder.GetValue);

    public void AddTorque(VectorReferenceHolder holder) => With(holder, PhysicsActions.AddTorque);

    public void AddTorque() => Perform(PhysicsActions.AddTorque, targetForceVectorRefHolder.GetValue);

    public void AddRelativeTorque(VectorReferenceHolder holder) => With(holder, PhysicsActions.AddRelativeTorque);

    public void AddRelativeTorque() => Perform(PhysicsActions.AddRelativeTorque, targetForceVectorRefHolder.GetValue);

    /// <summary>An explosion centred at the holder's point.</summary>
    public void AddExplosionForce(VectorReferenceHolder holder) => With(holder, PhysicsActions.AddExplosionForce);

    /// <summary>
    /// The stored vector is the centre of the explosion here, not a force.
    /// </summary>
    public void AddExplosionForce() => Perform(PhysicsActions.AddExplosionForce, targetForceVectorRefHolder.GetValue);

    /// <summary>Moves the body to the holder's world point at the next physics step.</summary>
    public void MovePosition(VectorReferenceHolder holder) => With(holder, PhysicsActions.MovePosition);

    /// <summary>
    /// The stored vector is the destination here.
    /// </summary>
    public void MovePosition() => Perform(PhysicsActions.MovePosition, targetForceVectorRefHolder.GetValue);

    /// <summary>World units per second.</summary>
    public void SetVelocity(VectorReferenceHolder holder)
    {
        // A missing holder and a holder without a vector both leave the velocity unchanged. A zero
        // vector does pass, unlike in OnCreated, so this can stop the body.
        if (holder.OrNone()?.GetVector is { } v)
            SetVelocity(v);
    }

    public void SetVelocity(Vector3 velocity)
    {
        if (Body is { } body)
            body.Velocity = velocity;
    }

    /// <summary>Radians per second about world axes.</summary>
    public void SetAngularVelocity(VectorReferenceHolder holder)
    {
        if (holder.OrNone()?.GetVector is { } v)
            SetAngularVelocity(v);
    }

    public void SetAngularVelocity(Vector3 velocity)
    {
        if (Body is { } body)
            body.AngularVelocity = velocity;
    }

    /// <summary>
    /// What the stored vector means depends on the selected action: a force, a torque, an explosion
    /// centre or a destination.
    /// </summary>
    public void PerformLastSelectedAction() => Perform(selectedPhysicsAction, targetForceVectorRefHolder.GetValue);

    void With(VectorReferenceHolder holder, PhysicsActions action)
    {
        // The pattern unwraps the nullable vector, so Perform is reached only with a real value.
        if (holder.OrNone()?.GetVector is { } v)
            Perform(action, v);
    }

    void Perform(PhysicsActions action, Vector3 v)
    {
        if (Body is not { } body)
            return;
        // There is no default case: an action not listed here leaves the body untouched.
        switch (action)
        {
            case PhysicsActions.AddForce:
                body.AddForce(v, forceMode);
                break;
            case PhysicsActions.AddRelativeForce:
                body.AddRelativeForce(v, forceMode);
                break;
            case PhysicsActions.AddForceAtPosition:
                body.AddForceAtPosition(v, forceAtPositionVectorRef.GetValue, forceMode);
                break;
            case PhysicsActions.AddTorque:
                body.AddTorque(v, forceMode);
                break;
            case PhysicsActions.AddRelativeTorque:
                body.AddRelativeTorque(v, forceMode);
                break;
            case PhysicsActions.AddExplosionForce:
                // Strength and radius come from their own references and v is the centre. The mode
                // is fixed, so the forceMode field has no effect on explosions, nor on
                // MovePosition below.
                body.AddExplosionForce(explosionForceFloatRef.GetValue, v, explosionRadiusFloatRef.GetValue, 0, ForceMode.Force);
                break;
            case PhysicsActions.MovePosition:
                body.MovePosition(v);
                break;
        }
    }
}
