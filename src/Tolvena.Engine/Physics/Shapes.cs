using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tolvena.Engine.Physics;

/// <summary>Conversions between the engine's maths and the 3D simulation's.</summary>
internal static class Shapes
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A shape moved off its body's origin and turned, or the shape itself when neither is needed.</summary>
    public static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset, Quaternion? turn = null)
    {
        var rotation = turn ?? Quaternion.Identity;
        var turned = MathF.Abs(rotation.W) < 1 - 1e-6f;
        if (offset.LengthSquared() < 1e-12f && !turned)
            return shape;
        var linear = JMatrix.CreateFromQuaternion(ToJ(rotation));
        var translation = ToJ(offset);
        return new TransformedShape(shape, translation, linear);
    }
}
