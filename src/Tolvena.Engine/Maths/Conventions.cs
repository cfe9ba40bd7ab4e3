using System.Numerics;

namespace Tolvena.Engine;

/// <summary>
/// The engine's space: left-handed, +X right, +Y up, +Z forward. Euler angles are degrees,
/// applied Z, then X, then Y, and read back in [0, 360).
/// </summary>
public static class Space
{
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;

    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;
}

public static class QuaternionExtensions
{
    /// <summary>The rotation of Euler angles in degrees: Z first, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Space.DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Space.DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Space.DegToRad);
        // Quaternion a * b applies b first: Z, then X, then Y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), such that FromEuler gives the rotation back.</summary>
    public static Vector3 ToEuler(this Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double w = q.W, x = q.X, y = q.Y, z = q.Z;
        // For R = Ry · Rx · Rz, the element in row 1, column 2 is −sin(x).
        var sinX = Math.Clamp(2 * (w * x - y * z), -1, 1);
        double ex, ey, ez;
        if (Math.Abs(sinX) > 0.9999995)
        {
            // Gimbal lock: Y and Z turn about the same axis; put it all on Y.
            ex = Math.CopySign(Math.PI / 2, sinX);
            ey = Math.Atan2(2 * (w * y - x * z), 1 - 2 * (y * y + z * z));
            ez = 0;
        }
        else
        {
            ex = Math.Asin(sinX);
            ey = Math.Atan2(2 * (w * y + x * z), 1 - 2 * (x * x + y * y));
            ez = Math.Atan2(2 * (w * z + x * y), 1 - 2 * (x * x + z * z));
        }
        const double toDegrees = 180 / Math.PI;
        return new Vector3(Wrap((float)(ex * toDegrees)), Wrap((float)(ey * toDegrees)), Wrap((float)(ez * toDegrees)));
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> with +Y as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are the images of the basis vectors (row-vector convention).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Turns a vector by the rotation.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation that takes direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1 + dot));
    }

    /// <summary>The angle between two rotations, in degrees.</summary>
    public static float AngleTo(this Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Space.RadToDeg;
    }

    static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
            d += 360f;
        return d >= 359.9999f ? 0 : d;
    }
}
