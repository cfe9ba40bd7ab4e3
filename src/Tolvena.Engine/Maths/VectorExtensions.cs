/*
 * Pure helpers for System.Numerics vectors: they replace one component, normalise, step towards a
 * target and convert between two and three dimensions.
 */
using System.Numerics;

namespace Tolvena.Engine;

public static class VectorExtensions
{
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 Normalized(this Vector3 v)
    {
        var length = v.Length();
        // Near-zero vectors have no usable direction, and dividing by their length could give NaN.
        return length > 1e-6f ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        // From 0 towards 10 by 3 gives 3; from 9 it lands on 10, without overshooting.
        return distance <= maxDistance || distance < 1e-9f ? target : current + delta / distance * maxDistance;
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 XY0(this Vector2 v) => new(v.X, v.Y, 0);
}
