using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tolvena.Engine.Physics;

/// <summary>
/// A 3D shape for contacts and ray casts, in its object's space: it follows the object's world place, turn and scale
/// (sizes take the scale's absolute value). Without a <see cref="Rigidbody"/> on the object or a parent it stands still
/// in the world, though moving its transform (or a parent's) moves it. A trigger reports overlaps and does not push.
/// </summary>
public abstract class Collider : Behaviour, ILinked<BodyLink>
{
    static int lastId;

    [Stored] bool isTrigger;
    [Stored] Vector3 center;
    [Stored] PhysicMaterial? material;

    [NonSerialized] internal int Id = Interlocked.Increment(ref lastId);
    [NonSerialized] internal BodyLink? Link;
    BodyLink? ILinked<BodyLink>.Link { get => Link; set => Link = value; }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>The middle of the shape, in the object's own units.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    public PhysicMaterial Material
    {
        get => material ?? PhysicMaterial.Default;
        set
        {
            material = value;
            Changed();
        }
    }

    /// <summary>The body that this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Link?.Owner;

    /// <summary>
    /// The shapes in the collider's own frame, for an object whose space maps onto that frame by the signed
    /// <paramref name="scale"/>. A negative product of its axes means a mirror.
    /// </summary>
    internal abstract IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale, bool dynamic);

    /// <summary>Rebuilds the collider's shapes at the next step or query.</summary>
    protected void Changed() => Link?.MarkShapesDirty();

    protected override void OnEnabled() => PhysicsWorld.Current.Add(this);

    protected override void OnDisabled() => PhysicsWorld.Current.Remove(this);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
