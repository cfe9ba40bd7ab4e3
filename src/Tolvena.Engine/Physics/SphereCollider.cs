using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tolvena.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Stored] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale, bool dynamic)
    {
        var s = Abs(scale);
        yield return Shapes.Offset(new SphereShape(Positive(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)))), Center * scale);
    }
}
