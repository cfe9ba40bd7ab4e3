using System.Numerics;

namespace Tolvena.Engine.Physics;

/// <summary>
/// Puts its object under the 3D simulation: gravity, forces and contacts move it, and each physics step writes its
/// place back into the transform. Colliders on the object and on its children (up to another body) give its shape.
/// Velocities are world units per second; angular velocity is radians per second about world axes.
/// </summary>
public sealed class Rigidbody : Behaviour, ILinked<BodyLink>
{
    [Stored] float mass = 1;
    [Stored] float drag;
    [Stored] float angularDrag = 0.05f;
    [Stored] bool useGravity = true;
    [Stored] bool isKinematic;
    [Stored] RigidbodyConstraints constraints;

    [NonSerialized] internal BodyLink? Link;
    BodyLink? ILinked<BodyLink>.Link { get => Link; set => Link = value; }
    [NonSerialized] Vector3 velocity;
    [NonSerialized] Vector3 angularVelocity;

    // Pushes gathered until the next step: those divided by the mass (or inertia) and those taken as they are.
    [NonSerialized] internal Vector3 PendingMassed;
    [NonSerialized] internal Vector3 PendingDirect;
    [NonSerialized] internal Vector3 PendingTorqueInertial;
    [NonSerialized] internal Vector3 PendingTorqueDirect;
    [NonSerialized] internal Vector3? MoveTarget;
    [NonSerialized] internal Quaternion? TurnTarget;

    /// <summary>Kilograms; more than zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-6f);
            Link?.ApplySettings();
        }
    }

    /// <summary>Linear drag: the speed falls by this fraction per second (about).</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0, value);
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0, value);
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Link?.ApplySettings();
        }
    }

    /// <summary>A kinematic body is moved only by its transform or <see cref="MovePosition"/>; it pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            Link?.ApplySettings();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Link?.ApplySettings();
        }
    }

    public Vector3 Velocity
    {
        get => Link?.Velocity ?? velocity;
        set
        {
            velocity = value;
            if (Link is not null)
                Link.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Link?.AngularVelocity ?? angularVelocity;
        set
        {
            angularVelocity = value;
            if (Link is not null)
                Link.AngularVelocity = value;
        }
    }

    /// <summary>The body's place in the world (its object's origin).</summary>
    public Vector3 Position => Link?.Pose.Position ?? Transform.Position;

    public Quaternion Rotation => Link?.Pose.Rotation ?? BodyPose.From(Transform.LocalToWorld).Rotation;

    /// <summary>True while the simulation has put the body to rest; a push or a contact wakes it.</summary>
    public bool IsSleeping => Link?.IsSleeping ?? false;

    public void Sleep() => Link?.SetAwake(false);

    public void WakeUp() => Link?.SetAwake(true);

    /// <summary>Pushes the body's centre with a force in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force: PendingMassed += force * Time.PhysicsStep; break;
            case ForceMode.Impulse: PendingMassed += force; break;
            case ForceMode.Acceleration: PendingDirect += force * Time.PhysicsStep; break;
            default: PendingDirect += force; break;
        }
        WakeUp();
    }

    /// <summary>Like <see cref="AddForce"/>, with the force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Turns the body with a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorqueInertial += torque * Time.PhysicsStep; break;
            case ForceMode.Impulse: PendingTorqueInertial += torque; break;
            case ForceMode.Acceleration: PendingTorqueDirect += torque * Time.PhysicsStep; break;
            default: PendingTorqueDirect += torque; break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Pushes the body at a world point: off its centre, the push turns it as well.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>: full strength at the centre, falling linearly to nothing at
    /// <paramref name="radius"/> (measured to the body's centre). A positive <paramref name="upwardsModifier"/> lowers the
    /// centre of the blast by that much, throwing bodies upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 position, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        var centre = position - new Vector3(0, upwardsModifier, 0);
        var away = WorldCenterOfMass - centre;
        var distance = away.Length();
        if (radius > 0 && distance > radius)
            return;
        var direction = distance > 1e-6f ? away / distance : Vector3.UnitY;
        var strength = radius > 0 ? explosionForce * (1 - distance / radius) : explosionForce;
        AddForce(direction * strength, mode);
    }

    /// <summary>The world point about which the body turns.</summary>
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>
    /// Moves the body to a world position at the next step: a kinematic body travels there during the step, pushing
    /// what is in the way; a dynamic one is put there before it.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        WakeUp();
    }

    /// <summary>Turns the body to a world rotation at the next step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        TurnTarget = Quaternion.Normalize(rotation);
        WakeUp();
    }

    protected override void OnEnabled() => PhysicsWorld.Current.Add(this);

    protected override void OnDisabled() => PhysicsWorld.Current.Remove(this);

    internal void ClearPending()
    {
        PendingMassed = PendingDirect = PendingTorqueInertial = PendingTorqueDirect = Vector3.Zero;
    }
}
