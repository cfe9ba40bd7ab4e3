/*
 * Turns pointer events, the wheel, two-finger touches and button presses into camera changes.
 * Handlers either move the camera at once through PanBy and ZoomAbout, or leave a velocity or a
 * target that OnFrame plays out. The flags dragging and twoFingers hold inertia back during a
 * gesture. The flag moved remembers that the camera changed until OnFrame finds everything at rest
 * and raises CameraIdle.
 */
using System.Numerics;
using SkiaSharp;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.Desktop.Map;

// The fingers, the wheel and the buttons, and the glides they start, played out frame by frame.
public sealed partial class SlippyMap
{
    public void OnPointerDown(PointerEventData e)
    {
        velocity = Vector2.Zero;
        glide = null;
    }

    public void OnBeginDrag(PointerEventData e) => dragging = Options.ScrollGestures;

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Tolvena.Engine.Input.TouchCount > 1)
            return;
        var to = Local(e.Position);
        var from = Local(e.Position - e.Delta);
        PanBy(from, to);
        // The floor on dt keeps a very short frame from giving a huge speed. Half of each reading
        // is blended in: from rest, 10 units in 1/60 s read as 600 units a second and give 300.
        var dt = MathF.Max(Time.UnscaledDelta, 1f / 240);
        velocity = Vector2.Lerp(velocity, new Vector2(to.X - from.X, to.Y - from.Y) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Options.ZoomGestures && e.ScrollDelta.Y != 0)
            ZoomAbout(Local(e.Position), Math.Clamp(e.ScrollDelta.Y, -3, 3) * 0.5f);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // A press clears velocity, so any speed left here comes from a drag during this same
        // press, and its release is no click.
        if (moved && velocity.LengthSquared() > 1)
            return;
        var p = Local(e.Position);
        if (HitControl(p))
            return;
        var hit = ClusterAt(p);
        if (hit is null)
        {
            MapClicked?.Invoke(WebMercator.ToGeo(ToWorld(p).X, ToWorld(p).Y));
            return;
        }
        var position = WebMercator.ToGeo(hit.X, hit.Y);
        if (hit.IsSingle)
            MarkerClicked?.Invoke(new MarkerTap(hit.First.Position, hit.First.Title, 1));
        else
        {
            // Listeners run first, so the glide below replaces any they start. From zoom 12.7 it
            // goes to 14, two levels past the one the cluster was formed at.
            MarkerClicked?.Invoke(new MarkerTap(position, null, hit.Count));
            AnimateCamera(position, MathF.Min(MaxZoom, ClusterZoom + 2));
        }
    }

    Cluster? ClusterAt(SKPoint p)
    {
        Cluster? best = null;
        // Starting from the squared hit radius rules out pins farther away than PinHit; if none is
        // nearer, the result is null.
        var bestDistance = PinHit * PinHit;
        foreach (var c in VisibleClusters)
        {
            var s = ToScreen(c.X, c.Y);
            // A pin's head stands above its point; a cluster's disc is centred on it.
            var head = c.IsSingle ? new SKPoint(s.X, s.Y - Metrics.Unit * 2.5f) : s;
            var d = SKPoint.DistanceSquared(head, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The controls' centres: zoom in, zoom out, my location (bottom right) and the compass (top right).</summary>
    (SKPoint ZoomIn, SKPoint ZoomOut, SKPoint MyLocation, SKPoint Compass) ControlPlaces()
    {
        var x = size.Width - Metrics.Padding - ControlSize / 2;
        var bottom = size.Height - Metrics.Padding - Metrics.Unit * 3 - ControlSize / 2;
        return (new SKPoint(x, bottom - ControlSize), new SKPoint(x, bottom), new SKPoint(x, bottom - ControlSize * 2 - Metrics.Unit * 2),
            new SKPoint(x, Metrics.Padding + ControlSize / 2));
    }

    bool ShowsCompass => Options.Compass && (Math.Abs(bearing) > 0.5f || tilt > 0.5f);

    /// <summary>
    /// Returns true when a shown button took the click, so that OnPointerClick does not look for
    /// pins beneath it. Zoom buttons aim at whole levels: 12.6 rounds to 13, so plus goes to 14 and
    /// minus to 12.
    /// </summary>
    bool HitControl(SKPoint p)
    {
        var (zoomIn, zoomOut, mine, compass) = ControlPlaces();
        bool Near(SKPoint c) => SKPoint.Distance(c, p) <= ControlSize / 2;
        if (Options.ZoomControls && Near(zoomIn))
            AnimateToZoom(MathF.Round(zoom) + 1);
        else if (Options.ZoomControls && Near(zoomOut))
            AnimateToZoom(MathF.Round(zoom) - 1);
        else if (MyLocationEnabled && Near(mine))
        {
            if (MyLocation is { } here)
                AnimateCamera(here, MathF.Max(zoom, 16));
        }
        else if (ShowsCompass && Near(compass))
            northGlide = 0;
        else
            return false;
        return true;
    }

    void AnimateToZoom(float z) => glide = (cx, cy, Math.Clamp(z, 0, MaxZoom));

    TwoFingers? last;

    readonly record struct TwoFingers(SKPoint A, SKPoint B);

    /// <summary>Two fingers: their spread zooms, their turn rotates, moving up or down together tilts.</summary>
    void TwoFingerGestures()
    {
        if (Tolvena.Engine.Input.TouchCount != 2)
        {
            last = null;
            twoFingers = false;
            return;
        }
        var a = Tolvena.Engine.Input.GetTouch(0).Position;
        var b = Tolvena.Engine.Input.GetTouch(1).Position;
        // The first finger has to be inside the map to begin, but a gesture under way may leave
        // it.
        if (!RectTransform.ContainsScreenPoint(a) && !twoFingers)
            return;
        twoFingers = true;
        dragging = false;
        var now = new TwoFingers(Local(a), Local(b));
        // Changes are measured from the previous frame, so the first frame with two fingers only
        // records them.
        if (last is { } before)
        {
            var d0 = SKPoint.Distance(before.A, before.B);
            var d1 = SKPoint.Distance(now.A, now.B);
            var mid = new SKPoint((now.A.X + now.B.X) / 2, (now.A.Y + now.B.Y) / 2);
            // Doubling the spread adds one zoom level; the lower limits keep zero out of the
            // division and the logarithm.
            if (Options.ZoomGestures && d0 > 1 && d1 > 1)
                ZoomAbout(mid, MathF.Log2(d1 / d0));
            var turn = MathF.Atan2(now.B.Y - now.A.Y, now.B.X - now.A.X) - MathF.Atan2(before.B.Y - before.A.Y, before.B.X - before.A.X);
            // Atan2 jumps by a full turn at the left: going from 3.1 to -3.1 gives -6.2, which
            // this brings back to about 0.083.
            turn = MathF.IEEERemainder(turn, MathF.Tau);
            if (Options.RotateGestures && MathF.Abs(turn) > 0.0005f)
            {
                bearing = Normalise(bearing - turn * 180 / MathF.PI);
                moved = true;
            }
            var dyA = now.A.Y - before.A.Y;
            var dyB = now.B.Y - before.B.Y;
            if (Options.TiltGestures && MathF.Sign(dyA) == MathF.Sign(dyB) && dyA != 0)
            {
                // Local positions count downwards, so moving both fingers 100 units up adds 15
                // degrees.
                tilt = Math.Clamp(tilt - (dyA + dyB) / 2 * 0.15f, 0, MaxTilt);
                moved = true;
            }
        }
        last = now;
    }

    /// <summary>
    /// Results run from -180 up to, but not including, 180: 190 becomes -170, so the compass glide
    /// in OnFrame turns north the shorter way.
    /// </summary>
    static float Normalise(float degrees) => (degrees % 360 + 540) % 360 - 180;

    protected override void OnFrame()
    {
        Tiles?.Collect();
        TwoFingerGestures();
        var dt = Time.UnscaledDelta;
        if (!dragging && !twoFingers && velocity.LengthSquared() > 25)
        {
            var centre = new SKPoint(size.Width / 2, size.Height / 2);
            var step = velocity * dt;
            PanBy(centre, new SKPoint(centre.X + step.X, centre.Y + step.Y));
            // Exponential decay slows the map alike at any frame rate; at 5 units a second or
            // less, inertia ends.
            velocity *= MathF.Exp(-4 * dt);
        }
        else if (!dragging)
            velocity = Vector2.Zero;
        if (glide is { } g)
        {
            glideTime += dt;
            var t = 1 - MathF.Exp(-10 * dt);
            var dx = g.X - cx;
            // Takes the shorter way round the world: from 0.95 to 0.05, dx changes from -0.9 to
            // 0.1, and Wrap brings cx back into range.
            if (dx > 0.5) dx -= 1;
            if (dx < -0.5) dx += 1;
            cx = Wrap(cx + dx * t);
            cy += (g.Y - cy) * t;
            zoom += (g.Zoom - zoom) * t;
            moved = true;
            if ((Math.Abs(dx) * Scale < 0.5 && Math.Abs(g.Y - cy) * Scale < 0.5 && MathF.Abs(g.Zoom - zoom) < 0.005f) || glideTime > 2)
            {
                (cx, cy, zoom) = (g.X, g.Y, g.Zoom);
                glide = null;
            }
        }
        if (northGlide >= 0)
        {
            var t = 1 - MathF.Exp(-10 * dt);
            bearing -= bearing * t;
            tilt -= tilt * t;
            moved = true;
            if (MathF.Abs(bearing) < 0.1f && tilt < 0.1f)
                (bearing, tilt, northGlide) = (0, 0, -1);
        }
        var resting = !dragging && !twoFingers && velocity == Vector2.Zero && glide is null && northGlide < 0;
        if (moved && resting)
        {
            // Cleared before the event, so a listener that moves the camera gets another one when
            // that move has settled.
            moved = false;
            CameraIdle?.Invoke();
        }
    }
}
