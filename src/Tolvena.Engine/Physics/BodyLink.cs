using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Tolvena.Engine.Physics.Shapes;

namespace Tolvena.Engine.Physics;

/// <summary>
/// One simulated body and the transform it stands for: a <see cref="Rigidbody"/> with the colliders below it, or a
/// lone collider that stands still. It carries poses both ways: moved transforms into the world before a step,
/// simulated poses back into transforms after it.
/// </summary>
internal sealed class BodyLink : IBodyLink<Rigidbody, Collider>
{
    readonly PhysicsWorld world;
    readonly List<RigidBodyShape> shapes = [];

    Matrix4x4 synced;
    bool shapesDirty = true;
    bool seen;
    bool fresh = true;

    public BodyLink(PhysicsWorld world, Rigidbody? owner, Transform transform)
    {
        this.world = world;
        Owner = owner;
        Transform = transform;
        Body = world.World.CreateRigidBody();
        Body.Tag = this;
        Body.Damping = (0, 0);
        ApplySettings();
        // A body takes up the velocities it was given before it was in the world.
        if (owner is not null)
        {
            Velocity = owner.Velocity;
            AngularVelocity = owner.AngularVelocity;
        }
    }

    public RigidBody Body { get; }

    public Rigidbody? Owner { get; }

    public Transform Transform { get; }

    public List<Collider> Colliders { get; } = [];

    public BodyPose Pose { get; private set; }

    public bool IsDynamic => Owner is { IsKinematic: false };

    public bool IsSleeping => !Body.IsActive;

    public Vector3 Velocity
    {
        get => ToV(Body.Velocity);
        set
        {
            if (Owner is null)
                return;
            Body.Velocity = ToJ(value);
            SetAwake(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => ToV(Body.AngularVelocity);
        set
        {
            if (Owner is null)
                return;
            Body.AngularVelocity = ToJ(value);
            SetAwake(true);
        }
    }

    public void SetAwake(bool awake)
    {
        if (Owner is not null && Body.IsActive != awake)
            Body.SetActivationState(awake);
    }

    public void MarkShapesDirty() => shapesDirty = true;

    /// <summary>Brings the body's kind, gravity, freezes and mass in line with its component.</summary>
    public void ApplySettings()
    {
        if (Owner is not { } rb)
        {
            Body.MotionType = MotionType.Static;
            return;
        }
        Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Gravity is added with the other pushes before each step, so that a new body falls from its first step.
        Body.AffectedByGravity = false;
        var allowed = MotionAxes.All;
        var c = rb.Constraints;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionX)) allowed &= ~MotionAxes.LinearX;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionY)) allowed &= ~MotionAxes.LinearY;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionZ)) allowed &= ~MotionAxes.LinearZ;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationX)) allowed &= ~MotionAxes.AngularX;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationY)) allowed &= ~MotionAxes.AngularY;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationZ)) allowed &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = allowed;
        if (!rb.IsKinematic)
            SetMass(rb.Mass);
        SetAwake(true);
    }

    void SetMass(float mass)
    {
        if (shapes.Count > 0)
        {
            Body.SetMassInertia(mass);
            return;
        }
        // A body without shapes turns like a unit cube of its mass.
        var inertia = new JSymmetricMatrix { M11 = mass / 6, M22 = mass / 6, M33 = mass / 6 };
        Body.SetMassInertia(inertia, mass, false);
    }

    /// <summary>Takes a moved transform (or a changed scale or collider) into the world.</summary>
    public void SyncIn()
    {
        var m = Transform.LocalToWorld;
        if (!seen || m != synced)
        {
            var pose = BodyPose.From(m);
            if (!seen || Vector3.DistanceSquared(pose.Scale, Pose.Scale) > 1e-10f)
                shapesDirty = true;
            Pose = pose;
            synced = m;
            Body.Position = ToJ(pose.Position);
            Body.Orientation = ToJ(pose.Rotation);
            if (seen && Owner is not null)
                SetAwake(true);
            seen = true;
        }
        if (shapesDirty)
            RebuildShapes();
    }

    void RebuildShapes()
    {
        shapesDirty = false;
        foreach (var shape in shapes)
            world.ShapeOwners.Remove(shape);
        Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        var bodyFrame = Matrix4x4.CreateFromQuaternion(Pose.Rotation) * Matrix4x4.CreateTranslation(Pose.Position);
        Matrix4x4.Invert(bodyFrame, out var toBody);
        var material = PhysicMaterial.Default;
        foreach (var collider in Colliders)
        {
            material = Colliders[0].Material;
            var relative = BodyPose.From(collider.Transform.LocalToWorld * toBody);
            var moved = relative.Position.LengthSquared() > 1e-12f || MathF.Abs(relative.Rotation.W) < 1 - 1e-6f;
            foreach (var made in collider.CreateShapes(relative.Scale, IsDynamic))
            {
                var shape = moved ? new TransformedShape(made, ToJ(relative.Position), JMatrix.CreateFromQuaternion(ToJ(relative.Rotation))) : made;
                shapes.Add(shape);
                world.ShapeOwners[shape] = collider;
            }
        }
        if (shapes.Count > 0)
            Body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        Body.Friction = material.Friction;
        Body.Restitution = Math.Clamp(material.Bounciness, 0, 1);
        if (IsDynamic)
            SetMass(Owner!.Mass);
    }

    /// <summary>Turns gathered pushes, drag and kinematic moves into velocities for the coming step.</summary>
    public void BeforeStep(float dt, Vector3 gravity)
    {
        if (Owner is not { } rb)
            return;
        if (rb.IsKinematic)
        {
            rb.ClearPending();
            if (rb.MoveTarget is null && rb.TurnTarget is null)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
                return;
            }
            var target = rb.MoveTarget ?? Pose.Position;
            Body.Velocity = ToJ((target - Pose.Position) / dt);
            var turn = Quaternion.Normalize((rb.TurnTarget ?? Pose.Rotation) * Quaternion.Inverse(Pose.Rotation));
            if (turn.W < 0)
                turn = -turn;
            var angle = 2 * MathF.Acos(Math.Clamp(turn.W, -1, 1));
            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            Body.AngularVelocity = axis.LengthSquared() > 1e-12f ? ToJ(Vector3.Normalize(axis) * angle / dt) : JVector.Zero;
            return;
        }
        if (rb.MoveTarget is { } to)
        {
            // A body under simulation is put where it is told at once; its velocity stays.
            Pose = Pose with { Position = to };
            Body.Position = ToJ(to);
            rb.MoveTarget = null;
        }
        if (rb.TurnTarget is { } turnTo)
        {
            Pose = Pose with { Rotation = turnTo };
            Body.Orientation = ToJ(turnTo);
            rb.TurnTarget = null;
        }
        var dv = rb.PendingMassed / rb.Mass + rb.PendingDirect;
        var dw = ToV(JVector.Transform(ToJ(rb.PendingTorqueInertial), Body.Data.InverseInertiaWorld)) + rb.PendingTorqueDirect;
        rb.ClearPending();
        // Setting a velocity wakes a body, so only pushes do; gravity comes as a force that lets it fall asleep.
        if (dv != Vector3.Zero)
            Body.Velocity = ToJ(ToV(Body.Velocity) + dv);
        if (dw != Vector3.Zero)
            Body.AngularVelocity = ToJ(ToV(Body.AngularVelocity) + dw);
        if (rb.UseGravity && Body.IsActive)
        {
            // A force acts from the step after the one it was given in, so a new body's first pull goes straight
            // into its velocity; from then on each step's force carries on the fall without a gap.
            if (fresh)
                Body.Velocity = ToJ(ToV(Body.Velocity) + gravity * dt);
            Body.AddForce(ToJ(gravity * rb.Mass), false);
        }
        fresh = false;
        // Drag keeps 1 / (1 + drag × dt) of the speed each step.
        Body.Damping = (StepDamping(rb.Drag, dt), StepDamping(rb.AngularDrag, dt));
    }

    static float StepDamping(float drag, float dt) => Math.Clamp(1 - 1 / (1 + drag * dt), 0, 1);

    /// <summary>Writes the simulated pose back into the transform.</summary>
    public void AfterStep()
    {
        if (Owner is not { } rb)
            return;
        if (rb.IsKinematic)
        {
            if (rb.MoveTarget is null && rb.TurnTarget is null)
                return;
            Pose = Pose with { Position = rb.MoveTarget ?? Pose.Position, Rotation = rb.TurnTarget ?? Pose.Rotation };
            rb.MoveTarget = null;
            rb.TurnTarget = null;
            Body.Position = ToJ(Pose.Position);
            Body.Orientation = ToJ(Pose.Rotation);
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            var position = ToV(Body.Position);
            var rotation = ToQ(Body.Orientation);
            if (position == Pose.Position && rotation == Pose.Rotation)
                return;
            Pose = Pose with { Position = position, Rotation = Quaternion.Normalize(rotation) };
        }
        Pose.ApplyTo(Transform);
        synced = Transform.LocalToWorld;
    }

    public void Destroy()
    {
        foreach (var shape in shapes)
            world.ShapeOwners.Remove(shape);
        shapes.Clear();
        foreach (var collider in Colliders)
        {
            if (collider.Link == this)
                collider.Link = null;
        }
        Colliders.Clear();
        if (!world.World.IsDisposed)
            world.World.Remove(Body);
    }
}
