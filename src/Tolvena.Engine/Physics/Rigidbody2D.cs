/*
 * Holds a 2D body's settings, pushes and move requests, and passes settings and velocities on to
 * its `Link` while it has one. Enabling or disabling only registers the change with
 * `PhysicsWorld2D`; the link is made or dropped at the world's next `Flush`. Until a link exists,
 * getters fall back on stored values or the transform. Forces and torques add up in pending fields
 * instead of acting at once.
 */
using System.Numerics;

namespace Tolvena.Engine.Physics;

/// <summary>
/// Puts its object under the 2D simulation, which works in the world's X–Y plane. Velocities are world units per
/// second; angular velocity is degrees per second about the world's Z axis.
/// </summary>
public sealed class Rigidbody2D : Behaviour, ILinked<Body2DLink>
{
    [Stored] float mass = 1;
    [Stored] float drag;
    [Stored] float angularDrag = 0.05f;
    [Stored] float gravityScale = 1;
    [Stored] bool isKinematic;
    [Stored] RigidbodyConstraints2D constraints;

    [NonSerialized] internal Body2DLink? Link;
    Body2DLink? ILinked<Body2DLink>.Link { get => Link; set => Link = value; }
    /// <summary>
    /// Changed only by the `Velocity` setter, so without a link the getter gives the last value
    /// set, not the last one simulated.
    /// </summary>
    [NonSerialized] Vector2 velocity;
    [NonSerialized] float angularVelocity;
    /// <summary>
    /// Holds impulses: forces are multiplied by the step time before they are added.
    /// </summary>
    [NonSerialized] internal Vector2 PendingMassed;
    [NonSerialized] internal float PendingTorque;
    /// <summary>
    /// Null means no move is asked for, which keeps a move to (0, 0) distinct.
    /// </summary>
    [NonSerialized] internal Vector2? MoveTarget;
    [NonSerialized] internal float? TurnTarget;

    public float Mass
    {
        get => mass;
        set
        {
            // Keeps the mass above zero when zero or a negative number is given.
            mass = MathF.Max(value, 1e-6f);
            Link?.ApplySettings();
        }
    }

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

    /// <summary>How much of <see cref="Physics2D.Gravity"/> pulls on it: 0 switches gravity off.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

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

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Link?.ApplySettings();
        }
    }

    public Vector2 Velocity
    {
        get => Link?.Velocity ?? velocity;
        set
        {
            velocity = value;
            if (Link is not null)
                Link.Velocity = value;
        }
    }

    public float AngularVelocity
    {
        get => Link?.AngularVelocity ?? angularVelocity;
        set
        {
            angularVelocity = value;
            if (Link is not null)
                Link.AngularVelocity = value;
        }
    }

    public Vector2 Position => Link?.Position ?? new Vector2(Transform.Position.X, Transform.Position.Y);

    public bool IsSleeping => Link?.IsSleeping ?? false;

    public void Sleep() => Link?.SetAwake(false);

    public void WakeUp() => Link?.SetAwake(true);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (isKinematic)
            return;
        // With a step of 0.02 s, a force of 10 adds 0.2, while an impulse of 10 adds all 10.
        PendingMassed += mode == ForceMode2D.Force ? force * Time.PhysicsStep : force;
        WakeUp();
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (isKinematic)
            return;
        PendingTorque += mode == ForceMode2D.Force ? torque * Time.PhysicsStep : torque;
        WakeUp();
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        AddForce(force, mode);
        var r = position - Position;
        // The 2D cross product: a force (0, 3) applied 2 units to the right of `Position` gives 2
        // * 3 - 0 * 0 = 6, a counter-clockwise turn.
        AddTorque(r.X * force.Y - r.Y * force.X, mode);
    }

    public void MovePosition(Vector2 position)
    {
        // A second call before the target is used replaces the first; targets do not add up as
        // forces do.
        MoveTarget = position;
        WakeUp();
    }

    /// <summary>Turns a kinematic body to an angle in degrees about Z during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        TurnTarget = degrees;
        WakeUp();
    }

    protected override void OnEnabled() => PhysicsWorld2D.Current.Add(this);

    /// <summary>
    /// `Link` stays set until the next `Flush` destroys it and clears the field.
    /// </summary>
    protected override void OnDisabled() => PhysicsWorld2D.Current.Remove(this);
}
