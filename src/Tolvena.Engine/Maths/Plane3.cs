/*
 * A plane is built from a point with a unit normal and intersected with rays.
 */
using System.Numerics;

namespace Tolvena.Engine;

/// <summary>An infinite plane: points p with Dot(Normal, p) + Distance = 0.</summary>
public readonly record struct Plane3(Vector3 Normal, float Distance)
{
    public static Plane3 FromPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane3(n, -Vector3.Dot(n, point));
    }

    public bool Raycast(Ray ray, out float distance)
    {
        var denominator = Vector3.Dot(Normal, ray.Direction);
        distance = 0;
        if (MathF.Abs(denominator) < 1e-9f)
            return false;
        // Measured in lengths of ray.Direction; a plane behind the origin returns false but leaves
        // the negative value in distance.
        distance = -(Vector3.Dot(Normal, ray.Origin) + Distance) / denominator;
        return distance >= 0;
    }
}
