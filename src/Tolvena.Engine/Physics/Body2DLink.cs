/*
 * Ties one Aether body to one engine transform in the XY plane. For each step SyncIn first takes
 * an outside move of the transform into the body, BeforeStep then sets the velocities, and once
 * the world has stepped AfterStep writes the result back. The fields synced and frame are shared
 * by SyncIn and AfterStep: they hold the pose both sides last agreed on, so SyncIn must have run
 * before AfterStep can work out a change. World.FixtureOwners is filled and emptied here along
 * with the body's fixtures.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tolvena.Engine.Physics;

/// <summary>One 2D body and the transform it stands for; like its 3D counterpart, it carries poses both ways.</summary>
internal sealed class Body2DLink : IBodyLink<Rigidbody2D, Collider2D>
{
    readonly PhysicsWorld2D world;
    /// <summary>
    /// The transform's full matrix at the last exchange; SyncIn takes any difference from it as a
    /// move made outside the simulation.
    /// </summary>
    Matrix4x4 synced;
    /// <summary>
    /// The flat, unscaled part of synced: a turn about Z and a place in XY, which is all the body
    /// can represent.
    /// </summary>
    Matrix4x4 frame = Matrix4x4.Identity;
    Vector3 scale;
    bool shapesDirty = true;
    bool seen;

    public Body2DLink(PhysicsWorld2D world, Rigidbody2D? owner, Transform transform)
    {
        this.world = world;
        Owner = owner;
        Transform = transform;
        Body = world.World.CreateBody(default, 0, owner is null ? BodyType.Static : BodyType.Dynamic);
        Body.Tag = this;
        // BeforeStep adds gravity itself, scaled per body, so the world's own must not be added on
        // top.
        Body.IgnoreGravity = true;
        ApplySettings();
        // A body takes up the velocities it was given before it was in the world.
        if (owner is not null)
        {
            Velocity = owner.Velocity;
            AngularVelocity = owner.AngularVelocity;
        }
    }

    public Body Body { get; }

    /// <summary>
    /// Null for colliders that stand still without a rigidbody: the body is static, and velocity
    /// changes, waking and step work pass it by.
    /// </summary>
    public Rigidbody2D? Owner { get; }

    public Transform Transform { get; }

    public List<Collider2D> Colliders { get; } = [];

    public Vector2 Position => new(Body.Position.X, Body.Position.Y);

    public bool IsSleeping => !Body.Awake;

    public Vector2 Velocity
    {
        get => new(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        set
        {
            if (Owner is null)
                return;
            Body.LinearVelocity = new AVector2(value.X, value.Y);
            Body.Awake = true;
        }
    }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity
    {
        get => Body.AngularVelocity * Space.RadToDeg;
        set
        {
            if (Owner is null)
                return;
            Body.AngularVelocity = value * Space.DegToRad;
            Body.Awake = true;
        }
    }

    public void SetAwake(bool awake)
    {
        if (Owner is not null)
            Body.Awake = awake;
    }

    /// <summary>
    /// SyncIn compares only the body's own matrix, so a changed collider has to be announced here;
    /// the rebuild waits for the next SyncIn.
    /// </summary>
    public void MarkShapesDirty() => shapesDirty = true;

    public void ApplySettings()
    {
        if (Owner is not { } rb)
            return;
        Body.BodyType = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        Body.FixedRotation = rb.Constraints.HasFlag(RigidbodyConstraints2D.FreezeRotation);
        SetMass();
        Body.Awake = true;
    }

    /// <summary>
    /// Lets the shapes decide how inertia is spread, then scales it to the component's mass: shapes
    /// that make 4 under a mass of 2 halve the inertia. Runs again after each rebuild, since new
    /// fixtures change the starting figures.
    /// </summary>
    void SetMass()
    {
        if (Owner is not { IsKinematic: false } rb)
            return;
        Body.ResetMassData();
        var made = Body.Mass;
        if (made > 0)
            Body.Inertia *= rb.Mass / made;
        Body.Mass = rb.Mass;
    }

    public void SyncIn()
    {
        var m = Transform.LocalToWorld;
        if (!seen || m != synced)
        {
            var pose = BodyPose.From(m);
            // Scale is baked into the shapes, so only a change of scale forces a rebuild; a move
            // or turn does not.
            if (!seen || Vector3.DistanceSquared(pose.Scale, scale) > 1e-10f)
                shapesDirty = true;
            scale = pose.Scale;
            var x = new Vector2(m.M11, m.M12);
            // The turn is read from where the object's X axis points in the plane: (0, 2) gives 90
            // degrees. An axis with no length in the plane has no direction and counts as 0.
            var angle = x.LengthSquared() > 1e-12f ? MathF.Atan2(x.Y, x.X) : 0;
            frame = Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(m.M41, m.M42, 0);
            synced = m;
            Body.SetTransform(new AVector2(m.M41, m.M42), angle);
            if (seen && Owner is not null)
                Body.Awake = true;
            seen = true;
        }
        if (shapesDirty)
            RebuildShapes();
    }

    void RebuildShapes()
    {
        shapesDirty = false;
        // Loops over a copy, because removing a fixture changes the list.
        foreach (var fixture in Body.FixtureList.ToArray())
        {
            world.FixtureOwners.Remove(fixture);
            Body.Remove(fixture);
        }
        Matrix4x4.Invert(frame, out var toBody);
        foreach (var collider in Colliders)
        {
            // Collider space to world, then world to body. The frame has no scale, so the
            // collider's full scale stays in this matrix and reaches its shapes.
            var rel = collider.Transform.LocalToWorld * toBody;
            var place = new Matrix3x2(rel.M11, rel.M12, rel.M21, rel.M22, rel.M41, rel.M42);
            foreach (var shape in collider.CreateShapes(place))
            {
                var fixture = Body.CreateFixture(shape);
                fixture.IsSensor = collider.IsTrigger;
                fixture.Friction = collider.Material.Friction;
                fixture.Restitution = Math.Clamp(collider.Material.Bounciness, 0, 1);
                fixture.Tag = collider;
                world.FixtureOwners[fixture] = collider;
            }
        }
        SetMass();
    }

    public void BeforeStep(float dt, Vector2 gravity)
    {
        if (Owner is not { } rb)
            return;
        if (rb.IsKinematic)
        {
            rb.PendingMassed = default;
            rb.PendingTorque = 0;
            if (rb.MoveTarget is null && rb.TurnTarget is null)
            {
                Body.LinearVelocity = AVector2.Zero;
                Body.AngularVelocity = 0;
                return;
            }
            var target = rb.MoveTarget ?? Position;
            // The speed that covers the distance in exactly one step: 0.1 units in 0.02 s is 5
            // units per second, so contacts meet a moving body, not a jump.
            Body.LinearVelocity = new AVector2((target.X - Position.X) / dt, (target.Y - Position.Y) / dt);
            var turn = rb.TurnTarget is { } degrees ? Wrap(degrees * Space.DegToRad - Body.Rotation) : 0;
            Body.AngularVelocity = turn / dt;
            return;
        }
        if (rb.MoveTarget is not null || rb.TurnTarget is not null)
        {
            // A body under simulation is put where it is told at once; its velocity stays.
            var to = rb.MoveTarget ?? Position;
            // The frame keeps the old pose, so AfterStep sees the difference and moves the
            // transform too.
            Body.SetTransform(new AVector2(to.X, to.Y), rb.TurnTarget is { } degrees ? degrees * Space.DegToRad : Body.Rotation);
            rb.MoveTarget = null;
            rb.TurnTarget = null;
        }
        var v = Velocity + rb.PendingMassed / rb.Mass;
        if (Body.Awake && rb.GravityScale != 0)
            v += gravity * rb.GravityScale * dt;
        // Dividing instead of subtracting means strong drag slows a body but never reverses it:
        // drag 1 over 0.02 s takes 10 to about 9.8.
        v /= 1 + rb.Drag * dt;
        var w = Body.AngularVelocity + (Body.Inertia > 0 ? rb.PendingTorque / Body.Inertia : 0);
        w /= 1 + rb.AngularDrag * dt;
        rb.PendingMassed = default;
        rb.PendingTorque = 0;
        if (rb.Constraints.HasFlag(RigidbodyConstraints2D.FreezePositionX))
            v.X = 0;
        if (rb.Constraints.HasFlag(RigidbodyConstraints2D.FreezePositionY))
            v.Y = 0;
        if (Body.Awake)
        {
            Body.LinearVelocity = new AVector2(v.X, v.Y);
            Body.AngularVelocity = w;
        }
    }

    /// <summary>
    /// Brings a turn into -π to π so that the body goes the short way: from 10 to 350 degrees is
    /// -20, not 340.
    /// </summary>
    static float Wrap(float radians) => MathF.IEEERemainder(radians, 2 * MathF.PI);

    public void AfterStep()
    {
        if (Owner is not { } rb)
            return;
        var position = Position;
        var angle = Body.Rotation;
        if (rb.IsKinematic)
        {
            if (rb.MoveTarget is null && rb.TurnTarget is null)
                return;
            // Lands exactly on the target, whatever rounding or the solver left over; the
            // velocities are then cleared so that the body does not drift on.
            position = rb.MoveTarget ?? position;
            angle = rb.TurnTarget is { } degrees ? degrees * Space.DegToRad : angle;
            rb.MoveTarget = null;
            rb.TurnTarget = null;
            Body.LinearVelocity = AVector2.Zero;
            Body.AngularVelocity = 0;
        }
        else
        {
            // Frozen axes hold what contacts may have nudged.
            var old = new Vector2(frame.M41, frame.M42);
            if (rb.Constraints.HasFlag(RigidbodyConstraints2D.FreezePositionX))
                position.X = old.X;
            if (rb.Constraints.HasFlag(RigidbodyConstraints2D.FreezePositionY))
                position.Y = old.Y;
        }
        if (rb.IsKinematic || position != Position)
            Body.SetTransform(new AVector2(position.X, position.Y), angle);
        var next = Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(position.X, position.Y, 0);
        if (next == frame)
            return;
        Matrix4x4.Invert(frame, out var undo);
        frame = next;
        // Applies only the change from the old frame to the new one, so depth, scale and any tilt
        // out of the plane survive: a transform at (2, 0, 5) whose body moves from x 2 to 3 ends
        // at (3, 0, 5).
        BodyPose.SetWorldMatrix(Transform, synced * undo * next);
        // Read back, not computed, because rounding in the local values would otherwise look like
        // an outside move to the next SyncIn and wake the body.
        synced = Transform.LocalToWorld;
    }

    public void Destroy()
    {
        foreach (var fixture in Body.FixtureList.ToArray())
            world.FixtureOwners.Remove(fixture);
        foreach (var collider in Colliders)
        {
            // A collider that already belongs to another link keeps it.
            if (collider.Link == this)
                collider.Link = null;
        }
        Colliders.Clear();
        world.World.Remove(Body);
    }
}
