using System.Numerics;
using Tolvena.Engine;

namespace Strokeline;

/// <summary>
/// Matrix helpers for file matrices. These keep glTF's column-vector meaning: element Mrc is row r, column c,
/// and a point p maps to M × (p, 1).
/// </summary>
public static class MathUtils
{
    public static Vector3 TransformPoint(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    public static Vector3 TransformVector(in Matrix4x4 m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);

    /// <summary>Splits a matrix into position, rotation and scale; a mirroring matrix gets a negative scale on all three axes.</summary>
    public static void DecomposeToTrs(in Matrix4x4 m, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = new Vector3(m.M14, m.M24, m.M34);
        var x = new Vector3(m.M11, m.M21, m.M31);
        var y = new Vector3(m.M12, m.M22, m.M32);
        var z = new Vector3(m.M13, m.M23, m.M33);
        var s = m.GetDeterminant() < 0 ? -1f : 1f;
        scale = s * new Vector3(x.Length(), y.Length(), z.Length());
        rotation = z.LengthSquared() > 0 ? QuaternionExtensions.LookRotation(s * z, s * y) : Quaternion.Identity;
    }

    static Vector3 Normalized(Vector3 v) => v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>The unit normal of a triangle, well defined even when it is degenerate.</summary>
    public static Vector3 CalculateNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = Normalized(b - a);
        var v = Normalized(c - a);
        var uZero = u == Vector3.Zero;
        var vZero = v == Vector3.Zero;
        if (uZero && vZero)
            return Vector3.Zero;
        if (uZero)
            return CalculateNormalToUnitDirection(v);
        if (vZero)
            return CalculateNormalToUnitDirection(u);
        var n = Vector3.Cross(u, v);
        return n == Vector3.Zero ? CalculateNormalToUnitDirection(u) : Vector3.Normalize(n);
    }

    public static Vector3 CalculateNormalToUnitDirection(Vector3 d)
    {
        var n = Vector3.Cross(d, Vector3.UnitZ);
        if (n == Vector3.Zero)
            n = Vector3.Cross(d, Vector3.UnitX);
        return Vector3.Normalize(n);
    }
}
