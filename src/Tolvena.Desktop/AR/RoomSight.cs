using System.Numerics;

namespace Tolvena.Desktop.AR;

/// <summary>
/// What a camera in the room can see: a point is seen when it lies inside the view, within range, on the side its
/// surface faces (when it has one) and nothing of the room stands nearer along the ray. Planes, faces, the Earth's
/// localisation and the partner place all ask this one question.
/// </summary>
readonly struct RoomSight
{
    readonly Matrix4x4 viewProjection;

    public readonly Vector3 Eye;

    public RoomSight(Vector3 eye, in Matrix4x4 viewProjection)
    {
        Eye = eye;
        this.viewProjection = viewProjection;
    }

    /// <summary>The sight of a camera at this pose; <paramref name="verticalFov"/> in degrees, aspect width ÷ height.</summary>
    public static RoomSight From(Vector3 eye, Quaternion rotation, float verticalFov, float aspect)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out var view);
        return new RoomSight(eye, view * Engine.Rendering.Projection.Perspective(verticalFov, aspect, 0.05f, 100));
    }

    /// <summary>Whether the point is inside the view, ignoring what stands in front of it.</summary>
    public bool InView(Vector3 point)
    {
        var clip = Vector4.Transform(new Vector4(point, 1), viewProjection);
        return clip.W > 0 && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W;
    }

    /// <summary>
    /// Whether the point is seen: in view, no farther than <paramref name="range"/> metres, in front of its surface's
    /// <paramref name="normal"/> when one is given, and not hidden by anything nearer than its distance less
    /// <paramref name="slack"/> (the solid the point lies on must not hide it).
    /// </summary>
    public bool Sees(Vector3 point, Vector3? normal, float range, float slack = 0.03f)
    {
        var toEye = Eye - point;
        if (normal is { } n && Vector3.Dot(toEye, n) <= 0.02f)
            return false;
        var distance = toEye.Length();
        if (distance > range || distance < 1e-4f || !InView(point))
            return false;
        return RoomGeometry.Cast(Eye, -toEye / distance) >= distance - slack;
    }
}
