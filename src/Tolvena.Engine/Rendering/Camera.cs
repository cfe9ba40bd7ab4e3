using System.Numerics;

namespace Tolvena.Engine.Rendering;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A view into the world, drawn each frame in order of <see cref="Depth"/> to its target texture or to the screen.
/// View space is left-handed with +Z forward; the projection gives GL clip space.
/// </summary>
public sealed class Camera : Behaviour, ICameraView
{
    static readonly PerRun<List<Camera>> enabled = new(() => []);

    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60;

    public float NearClip = 0.1f;

    public float FarClip = 1000;

    public bool Orthographic;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize = 5;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    /// <summary>The solid clear colour (sRGB).</summary>
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1);

    /// <summary>The layers drawn, one bit per layer.</summary>
    public int CullingMask = -1;

    int ICameraView.CullingMask => CullingMask;

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth;

    /// <summary>Where on its target the camera draws, from (0, 0) at the bottom left to (1, 1).</summary>
    public Rect Viewport = new(0, 0, 1, 1);

    /// <summary>Draws here instead of on the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in enabled.Value)
            {
                if (c.Tag == MainCameraTag)
                    return c;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera.</summary>
    public static IReadOnlyList<Camera> AllCameras => enabled.Value;

    internal static List<Camera> Live => enabled.Value;

    /// <summary>Size of what the camera draws on: its target texture or the screen, in pixels.</summary>
    public Vector2 TargetSize =>
        TargetTexture is { } t ? new Vector2(t.Width, t.Height)
        : GraphicsDevice.Current is { } d ? new Vector2(d.Width, d.Height)
        : new Vector2(Screen.Width, Screen.Height);

    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            return new Rect(MathF.Round(Viewport.X * size.X), MathF.Round(Viewport.Y * size.Y), MathF.Round(Viewport.Width * size.X), MathF.Round(Viewport.Height * size.Y));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1;
        }
    }

    /// <summary>World to view space: the inverse of the camera's place and turn (its scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Projection.Orthographic(OrthographicSize, Aspect, NearClip, FarClip)
        : Projection.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>(x, y) in pixels from the bottom left of the screen, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>(x, y) from 0 to 1 across the view, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / Math.Max(r.Width, 1), (screen.Y - r.Y) / Math.Max(r.Height, 1), screen.Z);
    }

    /// <summary>The world point at distance z in front of the camera under a viewport point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3((viewport.X * 2 - 1) * OrthographicSize * Aspect, (viewport.Y * 2 - 1) * OrthographicSize, viewport.Z);
        }
        else
        {
            var t = MathF.Tan(FieldOfView * Space.DegToRad / 2);
            view = new Vector3((viewport.X * 2 - 1) * t * Aspect * viewport.Z, (viewport.Y * 2 - 1) * t * viewport.Z, viewport.Z);
        }
        return Vector3.Transform(view, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = NearClip });
        var far = ViewportToWorldPoint(viewport with { Z = Orthographic ? FarClip : 1 + NearClip });
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screenPoint, 0)));

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    protected override void OnEnabled()
    {
        var list = enabled.Value;
        if (!list.Contains(this))
            list.Add(this);
    }

    protected override void OnDisabled() => enabled.Value.Remove(this);

    protected override void OnDestroyed() => enabled.Value.Remove(this);
}

/// <summary>Projection matrices into GL clip space for a left-handed view (+Z forward), row-vector convention.</summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1 / MathF.Tan(fieldOfViewDegrees * Space.DegToRad / 2);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (far - near);
        m.M34 = 1;
        m.M43 = -2 * far * near / (far - near);
        return m;
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) =>
        OffCentre(-halfHeight * aspect, halfHeight * aspect, -halfHeight, halfHeight, near, far);

    public static Matrix4x4 OffCentre(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2 / (right - left);
        m.M22 = 2 / (top - bottom);
        m.M33 = 2 / (far - near);
        m.M41 = -(right + left) / (right - left);
        m.M42 = -(top + bottom) / (top - bottom);
        m.M43 = -(far + near) / (far - near);
        return m;
    }
}
