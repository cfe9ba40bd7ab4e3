/*
 * Turns a radius, an end-to-end height and an axis into one Jitter capsule, rebuilt after any
 * setter calls Changed. CreateShapes scales the height by the chosen axis and the radius by the
 * larger of the other two.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tolvena.Engine.Physics;

/// <summary>A capsule along one of the object's axes: <see cref="Height"/> from end to end, ends included.</summary>
public sealed class CapsuleCollider : Collider
{
    [Stored] float radius = 0.5f;
    [Stored] float height = 2;
    [Stored] int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Changed();
        }
    }

    /// <summary>The axis it lies along: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            // Out-of-range values go to the nearest axis, so 7 is stored as 2 and -1 as 0.
            direction = Math.Clamp(value, 0, 2);
            Changed();
        }
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale, bool dynamic)
    {
        var s = Abs(scale);
        var (along, across) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var r = Positive(radius * across);
        // Jitter's length leaves out the round ends: height 2 and radius 0.5 at scale 1 give 1. A
        // height below the diameter gives 0, a ball.
        var length = MathF.Max(0, height * along - 2 * r);
        // Jitter's capsule lies along Y, so X and Z need a quarter turn.
        var turn = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        yield return Shapes.Offset(new CapsuleShape(r, length), Center * scale, turn);
    }
}
