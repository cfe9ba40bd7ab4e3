using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tolvena.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths along the object's axes) about <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Stored] Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale, bool dynamic)
    {
        var s = Abs(size * scale);
        var box = new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
        yield return Shapes.Offset(box, Center * scale);
    }
}
