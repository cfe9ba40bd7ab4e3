using System.Numerics;

namespace Tolvena.Engine.Physics;

/// <summary>
/// A rigid place and turn in the world, as the simulation sees an object, and the signed scale that takes the
/// object's own space onto it. A mirrored object keeps a proper rotation: its mirror goes into the scale's X,
/// so shapes are never turned inside out.
/// </summary>
internal readonly record struct BodyPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>Splits an object-to-world matrix (row vectors, no skew) into a pose and its signed scale.</summary>
    public static BodyPose From(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var scale = new Vector3(x.Length(), y.Length(), z.Length());
        x = scale.X > 1e-12f ? x / scale.X : Vector3.UnitX;
        y = scale.Y > 1e-12f ? y / scale.Y : Vector3.UnitY;
        z = scale.Z > 1e-12f ? z / scale.Z : Vector3.UnitZ;
        if (Vector3.Dot(Vector3.Cross(x, y), z) < 0)
        {
            x = -x;
            scale.X = -scale.X;
        }
        var rotation = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return new BodyPose(m.Translation, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rotation)), scale);
    }

    /// <summary>The object-to-world matrix of this pose.</summary>
    public Matrix4x4 Matrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Moves a transform so that its object-to-world matrix becomes this pose's; its local scale stays.</summary>
    public void ApplyTo(Transform transform) => SetWorldMatrix(transform, Matrix);

    /// <summary>Moves and turns a transform so that its object-to-world matrix becomes <paramref name="world"/>; its local scale stays.</summary>
    public static void SetWorldMatrix(Transform transform, in Matrix4x4 world)
    {
        var local = transform.Parent is { } parent ? world * parent.WorldToLocal : world;
        var s = transform.LocalScale;
        var x = Safe(new Vector3(local.M11, local.M12, local.M13), s.X);
        var y = Safe(new Vector3(local.M21, local.M22, local.M23), s.Y);
        var z = Safe(new Vector3(local.M31, local.M32, local.M33), s.Z);
        var rotation = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        transform.LocalRotation = Quaternion.CreateFromRotationMatrix(rotation);
        transform.LocalPosition = local.Translation;
    }

    static Vector3 Safe(Vector3 row, float scale) => MathF.Abs(scale) > 1e-12f ? Vector3.Normalize(row / scale) : row;
}
