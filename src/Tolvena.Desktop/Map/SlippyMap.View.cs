using System.Numerics;
using SkiaSharp;
using Tolvena.Engine.UI;

namespace Tolvena.Desktop.Map;

// The camera's geometry: from the world to the map's rectangle and back, and the moves that keep a point in place.
public sealed partial class SlippyMap
{
    /// <summary>From world offsets (layout units from the centre, north up) to the rectangle's top-left space.</summary>
    SKMatrix View()
    {
        var m = SKMatrix.CreateRotationDegrees(-bearing);
        if (tilt > 0.01f)
        {
            // A gentle perspective: the far (upper) half recedes.
            var p = SKMatrix.Identity;
            p.Persp1 = -tilt / MaxTilt * 0.7f / size.Height;
            m = m.PostConcat(p);
        }
        return m.PostConcat(SKMatrix.CreateTranslation(size.Width / 2, size.Height / 2));
    }

    public SKPoint ToScreen(double x, double y)
    {
        var s = Scale;
        return View().MapPoint((float)((x - cx) * s), (float)((y - cy) * s));
    }

    (double X, double Y) ToWorld(SKPoint local)
    {
        View().TryInvert(out var inverse);
        var w = inverse.MapPoint(local);
        var s = Scale;
        return (cx + w.X / s, cy + w.Y / s);
    }

    SKPoint Local(Vector2 screen)
    {
        var rt = RectTransform;
        rt.ScreenPointToLocal(screen, out var l);
        var r = rt.Rect;
        return new SKPoint(l.X - r.X, r.YMax - l.Y);
    }

    /// <summary>Moves the camera so that the world point under <paramref name="from"/> comes under <paramref name="to"/>.</summary>
    void PanBy(SKPoint from, SKPoint to)
    {
        var a = ToWorld(from);
        var b = ToWorld(to);
        cx = Wrap(cx + a.X - b.X);
        cy = Math.Clamp(cy + a.Y - b.Y, 0, 1);
        moved = true;
    }

    void ZoomAbout(SKPoint local, float delta)
    {
        var before = ToWorld(local);
        zoom = Math.Clamp(zoom + delta, 0, MaxZoom);
        var after = ToWorld(local);
        cx = Wrap(cx + before.X - after.X);
        cy = Math.Clamp(cy + before.Y - after.Y, 0, 1);
        moved = true;
    }

    static double Wrap(double x) => x - Math.Floor(x);
}
