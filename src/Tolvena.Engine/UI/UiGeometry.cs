using System.Numerics;
using SkiaSharp;

namespace Tolvena.Engine.UI;

/// <summary>The conversions between a rectangle's space, the world, the screen (+Y up) and Skia's device pixels (+Y down).</summary>
static class UiGeometry
{
    /// <summary>From a rectangle's top-left space (Y down) to its local space (Y up).</summary>
    public static Matrix4x4 TopLeft(Rect r) => new(
        1, 0, 0, 0,
        0, -1, 0, 0,
        0, 0, 1, 0,
        r.X, r.YMax, 0, 1);

    /// <summary>From the canvas's world to Skia's device pixels, and the device area it may draw in.</summary>
    public static bool CanvasToDevice(Canvas canvas, int height, out Matrix4x4 toDevice, out SKRect clip)
    {
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            toDevice = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, height, 0, 1);
            clip = new SKRect(0, 0, float.MaxValue, float.MaxValue);
            return true;
        }
        if (canvas.View is not { } camera)
        {
            toDevice = default;
            clip = SKRect.Empty;
            return false;
        }
        var view = camera.PixelRect;
        var viewport = new Matrix4x4(
            view.Width / 2, 0, 0, 0,
            0, -view.Height / 2, 0, 0,
            0, 0, 1, 0,
            view.X + view.Width / 2, height - (view.Y + view.Height / 2), 0, 1);
        toDevice = camera.ViewMatrix * camera.ProjectionMatrix * viewport;
        clip = new SKRect(view.X, height - view.YMax, view.XMax, height - view.Y);
        return true;
    }

    /// <summary>A flat matrix for Skia (overlays: no perspective).</summary>
    public static SKMatrix ToSkia(Matrix4x4 m) => new(m.M11, m.M21, m.M41, m.M12, m.M22, m.M42, m.M14, m.M24, m.M44);

    /// <summary>The whole projection for Skia, whose 4 × 4 type is laid out as System.Numerics lays out its own.</summary>
    public static SKMatrix44 ToSkia44(Matrix4x4 m) => m;

    /// <summary>A Skia matrix in the row-vector form.</summary>
    public static Matrix4x4 FromSkia(SKMatrix s) => new(
        s.ScaleX, s.SkewY, 0, s.Persp0,
        s.SkewX, s.ScaleY, 0, s.Persp1,
        0, 0, 1, 0,
        s.TransX, s.TransY, 0, s.Persp2);

    /// <summary>Device bounds of a rectangle of <paramref name="size"/>; false when any corner lies behind the eye.</summary>
    public static bool DeviceBounds(Matrix4x4 m, Vector2 size, out SKRect bounds)
    {
        bounds = SKRect.Empty;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = new Vector4((i & 1) * size.X, (i >> 1) * size.Y, 0, 1);
            var d = Vector4.Transform(p, m);
            if (d.W <= 1e-6f)
                return false;
            var x = d.X / d.W;
            var y = d.Y / d.W;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        bounds = new SKRect(minX, minY, maxX, maxY);
        return true;
    }

    /// <summary>The ray through a screen point (pixels from the bottom left) into the canvas's world.</summary>
    public static bool ScreenRay(Canvas canvas, Vector2 screen, out Ray ray)
    {
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            ray = new Ray(new Vector3(screen, -100000), Vector3.UnitZ);
            return true;
        }
        if (canvas.View is { } camera && camera.PixelRect.Contains(screen))
        {
            ray = camera.ScreenPointToRay(screen);
            return true;
        }
        ray = default;
        return false;
    }

    /// <summary>Where a world ray crosses the plane of a rectangle, in that rectangle's local space.</summary>
    public static bool Intersect(Transform t, Ray ray, out Vector2 local, out float distance)
    {
        local = default;
        distance = 0;
        if (!Matrix4x4.Invert(t.LocalToWorld, out var inverse))
            return false;
        var o = Vector3.Transform(ray.Origin, inverse);
        var d = Vector3.TransformNormal(ray.Direction, inverse);
        if (MathF.Abs(d.Z) < 1e-9f)
            return false;
        var k = -o.Z / d.Z;
        if (k < 0)
            return false;
        var p = o + d * k;
        local = new Vector2(p.X, p.Y);
        distance = (Vector3.Transform(p, t.LocalToWorld) - ray.Origin).Length();
        return true;
    }

    public static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
}
