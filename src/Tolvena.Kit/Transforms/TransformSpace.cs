namespace Tolvena.Kit;

/// <summary>
/// Directions of an object as they are seen in the world. Content lives under a mirrored root, and the engine's world
/// rotation leaves mirroring out, so directions are taken through the parent's matrix rather than the rotation alone.
/// </summary>
public static class TransformSpace
{
    /// <summary>A world offset of the given length along each of the object's own axes as drawn.</summary>
    public static Vector3 AlongOwnAxes(Transform target, Vector3 amount)
    {
        if (target.Parent is not { } parent)
            return Vector3.Transform(amount, target.Rotation);
        var toWorld = parent.LocalToWorld;
        var rotation = target.LocalRotation;
        return amount.X * Axis(Vector3.UnitX) + amount.Y * Axis(Vector3.UnitY) + amount.Z * Axis(Vector3.UnitZ);

        Vector3 Axis(Vector3 unit) => Vector3.TransformNormal(Vector3.Transform(unit, rotation), toWorld).Normalized();
    }

    /// <summary>Turns the object so that its drawn forward axis points at a world point, world up kept up.</summary>
    public static void LookAt(Transform target, Vector3 point)
    {
        var direction = point - target.Position;
        if (direction.LengthSquared() < 1e-12f)
            return;
        if (target.Parent is not { } parent)
        {
            target.Rotation = QuaternionExtensions.LookRotation(direction, Vector3.UnitY);
            return;
        }
        var toLocal = parent.WorldToLocal;
        var forward = Vector3.TransformNormal(direction, toLocal);
        var up = Vector3.TransformNormal(Vector3.UnitY, toLocal);
        target.LocalRotation = QuaternionExtensions.LookRotation(forward, up);
    }
}
