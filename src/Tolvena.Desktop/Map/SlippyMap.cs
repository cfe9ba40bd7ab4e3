using System.Numerics;
using System.Text.Json;
using SkiaSharp;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.Desktop.Map;

/// <summary>
/// The map drawn into its rectangle: Web Mercator tiles under a camera that pans with inertia, zooms by wheel,
/// pinch and buttons, turns and tilts with two fingers; pins and counted clusters; the compass, the user's dot and
/// the button that centres on it; the attribution in a corner. Where a tile is missing, the background shows.
/// </summary>
public sealed class SlippyMap : Graphic, IMapView, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
{
    /// <summary>The size of one tile on screen, in layout units (a 1080-wide phone shows about two).</summary>
    public const float TileUnits = 512;
    public const float MaxZoom = 19;
    public const float MaxTilt = 45;

    const float ControlSize = Metrics.Unit * 5;
    const float PinHit = Metrics.Unit * 3;

    [NotStored] public TileCache? Tiles;
    [NotStored] public string AttributionText = "";
    [NotStored] public MapViewOptions Options = new();

    readonly MarkerClusters clusters = new();
    double cx = 0.5, cy = 0.5;
    // A new view opens at the scale of a town.
    float zoom = 12, bearing, tilt;
    SKSize size = new(1080, 1920);
    bool dark;
    SKColor background = new(236, 238, 241);

    Vector2 velocity;
    bool dragging, moved, twoFingers;
    (double X, double Y, float Zoom)? glide;
    float glideTime;
    float northGlide = -1;

    public MapCamera Camera => new(WebMercator.ToGeo(cx, cy), zoom, bearing, tilt);

    public bool MyLocationEnabled { get; set; }

    public GeoPoint? MyLocation { get; set; }

    public bool IsDark => dark;

    /// <summary>The size the map was last drawn at, in layout units.</summary>
    public SKSize DrawnSize => size;

    /// <summary>Where a place is drawn, in layout units from the rectangle's top left.</summary>
    public SKPoint ToScreen(GeoPoint place)
    {
        var (x, y) = WebMercator.ToWorld(place);
        return ToScreen(x, y);
    }

    /// <summary>The centres of the zoom buttons, the my-location button and the compass, in layout units from the top left.</summary>
    public (SKPoint ZoomIn, SKPoint ZoomOut, SKPoint MyLocation, SKPoint Compass) Controls => ControlPlaces();

    public IReadOnlyList<Cluster> VisibleClusters => clusters.At(ClusterZoom);

    public event Action<MarkerTap>? MarkerClicked;
    public event Action<GeoPoint>? MapClicked;
    public event Action? CameraIdle;

    int ClusterZoom => (int)Math.Floor(zoom);

    double Scale => TileUnits * Math.Pow(2, zoom);

    public void MoveCamera(GeoPoint target, float zoomLevel)
    {
        (cx, cy) = WebMercator.ToWorld(target);
        zoom = Math.Clamp(zoomLevel, 0, MaxZoom);
        glide = null;
        velocity = Vector2.Zero;
        moved = true;
    }

    public void AnimateCamera(GeoPoint target, float? zoomLevel = null)
    {
        var (x, y) = WebMercator.ToWorld(target);
        glide = (x, y, Math.Clamp(zoomLevel ?? zoom, 0, MaxZoom));
        glideTime = 0;
        velocity = Vector2.Zero;
    }

    public bool SetStyle(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            ApplyTheme(false, null);
            return true;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("theme", out var theme)
                || theme.GetString() is not ("light" or "dark"))
                return false;
            SKColor? colour = doc.RootElement.TryGetProperty("background", out var b) && SKColor.TryParse(b.GetString(), out var c) ? c : null;
            ApplyTheme(theme.GetString() == "dark", colour);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    void ApplyTheme(bool isDark, SKColor? colour)
    {
        dark = isDark;
        background = colour ?? (dark ? new SKColor(28, 31, 38) : new SKColor(236, 238, 241));
    }

    public void SetMarkers(IReadOnlyList<MapMarker> markers) => clusters.Set(markers);

    public void ClearMarkers() => clusters.Set([]);

    public void Place(RectTransform area)
    {
        Transform.SetParent(area, false);
        ((RectTransform)Transform).Stretch();
    }

    public void Dismiss()
    {
        if (SceneObject.Exists())
            Destroy(SceneObject);
    }

    protected override void OnDestroyed() => Tiles?.Dispose();

    // ---- the camera's geometry ----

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

    // ---- input ----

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
            MarkerClicked?.Invoke(new MarkerTap(position, null, hit.Count));
            AnimateCamera(position, MathF.Min(MaxZoom, ClusterZoom + 2));
        }
    }

    Cluster? ClusterAt(SKPoint p)
    {
        Cluster? best = null;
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
        if (!RectTransform.ContainsScreenPoint(a) && !twoFingers)
            return;
        twoFingers = true;
        dragging = false;
        var now = new TwoFingers(Local(a), Local(b));
        if (last is { } before)
        {
            var d0 = SKPoint.Distance(before.A, before.B);
            var d1 = SKPoint.Distance(now.A, now.B);
            var mid = new SKPoint((now.A.X + now.B.X) / 2, (now.A.Y + now.B.Y) / 2);
            if (Options.ZoomGestures && d0 > 1 && d1 > 1)
                ZoomAbout(mid, MathF.Log2(d1 / d0));
            var turn = MathF.Atan2(now.B.Y - now.A.Y, now.B.X - now.A.X) - MathF.Atan2(before.B.Y - before.A.Y, before.B.X - before.A.X);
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
                tilt = Math.Clamp(tilt - (dyA + dyB) / 2 * 0.15f, 0, MaxTilt);
                moved = true;
            }
        }
        last = now;
    }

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
            velocity *= MathF.Exp(-4 * dt);
        }
        else if (!dragging)
            velocity = Vector2.Zero;
        if (glide is { } g)
        {
            glideTime += dt;
            var t = 1 - MathF.Exp(-10 * dt);
            var dx = g.X - cx;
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
            moved = false;
            CameraIdle?.Invoke();
        }
    }

    // ---- drawing ----

    protected override void Draw(SKCanvas canvas, SKSize area, float alpha, GRContext? gpu)
    {
        size = area;
        using (var fill = new SKPaint { Color = background })
            canvas.DrawRect(0, 0, area.Width, area.Height, fill);
        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, area.Width, area.Height));
        DrawTiles(canvas);
        DrawMarkers(canvas);
        DrawMyLocation(canvas);
        canvas.Restore();
        DrawControls(canvas);
        DrawAttribution(canvas);
    }

    static readonly SKColorFilter DarkTiles = SKColorFilter.CreateColorMatrix(
    [
        -0.55f, -0.25f, -0.08f, 0, 0.86f,
        -0.2f, -0.6f, -0.08f, 0, 0.88f,
        -0.2f, -0.25f, -0.43f, 0, 0.93f,
        0, 0, 0, 1, 0,
    ]);

    readonly SKPaint tilePaint = new() { IsAntialias = false };

    void DrawTiles(SKCanvas canvas)
    {
        if (Tiles is null)
            return;
        var z = (int)Math.Clamp(Math.Round(zoom), 0, MaxZoom);
        var n = 1 << z;
        // The world corners of the view bound the tiles to draw.
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var corner in new[] { new SKPoint(0, 0), new SKPoint(size.Width, 0), new SKPoint(0, size.Height), new SKPoint(size.Width, size.Height) })
        {
            var (x, y) = ToWorld(corner);
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        var x0 = (int)Math.Floor(minX * n);
        var x1 = (int)Math.Floor(maxX * n);
        var y0 = Math.Max(0, (int)Math.Floor(minY * n));
        var y1 = Math.Min(n - 1, (int)Math.Floor(maxY * n));
        if (x1 - x0 > 24 || y1 - y0 > 24)
            return;
        tilePaint.ColorFilter = dark ? DarkTiles : null;
        canvas.Save();
        canvas.Concat(View());
        var s = Scale;
        var tile = (float)(s / n);
        // Nearest tiles first, so that the loads go to what the user looks at.
        var order = new List<(int X, int Y)>();
        for (var ty = y0; ty <= y1; ty++)
            for (var tx = x0; tx <= x1; tx++)
                order.Add((tx, ty));
        var mid = (cx * n, cy * n);
        order.Sort((a, b) => Distance(a).CompareTo(Distance(b)));
        double Distance((int X, int Y) t) => Math.Abs(t.X + 0.5 - mid.Item1) + Math.Abs(t.Y + 0.5 - mid.Item2);
        foreach (var (tx, ty) in order)
        {
            var wrapped = ((tx % n) + n) % n;
            var left = (float)((tx / (double)n - cx) * s);
            var top = (float)((ty / (double)n - cy) * s);
            var dest = new SKRect(left, top, left + tile + 0.5f, top + tile + 0.5f);
            if (Tiles.Get(z, wrapped, ty) is { } image)
            {
                canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear), tilePaint);
                continue;
            }
            // Until the tile arrives, a coarser one already in memory stands in for it.
            for (var up = 1; up <= 4 && z - up >= 0; up++)
            {
                var k = 1 << up;
                if (Tiles.Get(z - up, wrapped / k, ty / k, load: false) is { } parent)
                {
                    var part = 256f / k;
                    var src = SKRect.Create(wrapped % k * part, ty % k * part, part, part);
                    canvas.DrawImage(parent, src, dest, new SKSamplingOptions(SKFilterMode.Linear), tilePaint);
                    break;
                }
            }
        }
        canvas.Restore();
    }

    readonly SKPaint pinFill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    readonly SKPaint pinLine = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = SKColors.White };
    // A plain translucent disc: a blurred shadow per pin costs too much with thousands of them.
    readonly SKPaint shadow = new() { IsAntialias = true, Color = new SKColor(0, 0, 0, 38) };
    readonly SKFont countFont = new(SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold), Metrics.CaptionSize);
    readonly SKPaint countPaint = new() { IsAntialias = true, Color = SKColors.White };
    SKPath? pin;

    void DrawMarkers(SKCanvas canvas)
    {
        pin ??= PinPath();
        var margin = Metrics.Unit * 6;
        var bounds = new SKRect(-margin, -margin, size.Width + margin, size.Height + margin);
        // Far pins first, so that near ones and clusters sit on top.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var c in VisibleClusters)
            {
                var isTop = !c.IsSingle || c.First.Kind == MarkerKind.Near;
                if ((pass == 1) != isTop)
                    continue;
                var p = ToScreen(c.X, c.Y);
                if (!bounds.Contains(p))
                    continue;
                if (c.IsSingle)
                    DrawPin(canvas, p, c.First);
                else
                    DrawCluster(canvas, p, c.Count);
            }
        }
    }

    static SKPath PinPath()
    {
        // A teardrop 48 units wide whose tip is at the origin.
        var r = Metrics.Unit;
        using var path = new SKPathBuilder();
        path.MoveTo(0, 0);
        path.CubicTo(-r * 0.35f, -r * 0.9f, -r, -r * 1.5f, -r, -r * 2.5f);
        path.ArcTo(new SKRect(-r, -r * 3.5f, r, -r * 1.5f), 180, 180, false);
        path.CubicTo(r, -r * 1.5f, r * 0.35f, -r * 0.9f, 0, 0);
        path.Close();
        return path.Detach();
    }

    void DrawPin(SKCanvas canvas, SKPoint p, MapMarker marker)
    {
        var near = marker.Kind == MarkerKind.Near;
        var alpha = Math.Clamp(marker.Alpha, 0, 1);
        canvas.Save();
        canvas.Translate(p.X, p.Y);
        if (near)
            canvas.Scale(1.2f);
        canvas.DrawOval(0, 0, Metrics.Unit * 0.7f, Metrics.Unit * 0.25f, shadow);
        pinFill.Color = (near ? Palette.Accent : (dark ? Palette.InkFaint : Palette.InkSoft)).ToSkia(alpha);
        canvas.DrawPath(pin!, pinFill);
        pinLine.Color = SKColors.White.WithAlpha((byte)(alpha * 255));
        canvas.DrawPath(pin!, pinLine);
        pinFill.Color = SKColors.White.WithAlpha((byte)(alpha * 255));
        canvas.DrawCircle(0, -Metrics.Unit * 2.5f, Metrics.Unit * 0.4f, pinFill);
        canvas.Restore();
    }

    void DrawCluster(SKCanvas canvas, SKPoint p, int count)
    {
        var radius = Metrics.Unit * (1.5f + MathF.Min(1.2f, MathF.Log10(count) * 0.5f));
        canvas.DrawCircle(p.X, p.Y + 4, radius + 2, shadow);
        pinFill.Color = Palette.Accent.ToSkia(0.22f);
        canvas.DrawCircle(p.X, p.Y, radius + Metrics.Unit * 0.6f, pinFill);
        pinFill.Color = Palette.Accent.ToSkia();
        canvas.DrawCircle(p.X, p.Y, radius, pinFill);
        pinLine.Color = SKColors.White;
        canvas.DrawCircle(p.X, p.Y, radius, pinLine);
        var text = count >= 1000 ? $"{count / 1000}k" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var width = countFont.MeasureText(text);
        canvas.DrawText(text, p.X - width / 2, p.Y + Metrics.CaptionSize * 0.36f, SKTextAlign.Left, countFont, countPaint);
    }

    void DrawMyLocation(SKCanvas canvas)
    {
        if (!MyLocationEnabled || MyLocation is not { } here)
            return;
        var (x, y) = WebMercator.ToWorld(here);
        var p = ToScreen(x, y);
        pinFill.Color = Palette.Accent.ToSkia(0.18f);
        canvas.DrawCircle(p, Metrics.Unit * 2.2f, pinFill);
        canvas.DrawCircle(p.X, p.Y + 2, Metrics.Unit * 0.9f, shadow);
        pinFill.Color = SKColors.White;
        canvas.DrawCircle(p, Metrics.Unit * 0.95f, pinFill);
        pinFill.Color = Palette.Accent.ToSkia();
        canvas.DrawCircle(p, Metrics.Unit * 0.7f, pinFill);
    }

    readonly SKPaint iconLine = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round };

    void ControlDisc(SKCanvas canvas, SKPoint c)
    {
        canvas.DrawCircle(c.X, c.Y + 4, ControlSize / 2, shadow);
        pinFill.Color = dark ? Palette.SurfaceDark.ToSkia() : SKColors.White;
        canvas.DrawCircle(c, ControlSize / 2, pinFill);
        iconLine.Color = dark ? SKColors.White : Palette.Ink.ToSkia();
    }

    void DrawControls(SKCanvas canvas)
    {
        var (zoomIn, zoomOut, mine, compass) = ControlPlaces();
        var arm = Metrics.Unit * 0.8f;
        if (Options.ZoomControls)
        {
            ControlDisc(canvas, zoomIn);
            canvas.DrawLine(zoomIn.X - arm, zoomIn.Y, zoomIn.X + arm, zoomIn.Y, iconLine);
            canvas.DrawLine(zoomIn.X, zoomIn.Y - arm, zoomIn.X, zoomIn.Y + arm, iconLine);
            ControlDisc(canvas, zoomOut);
            canvas.DrawLine(zoomOut.X - arm, zoomOut.Y, zoomOut.X + arm, zoomOut.Y, iconLine);
        }
        if (MyLocationEnabled)
        {
            ControlDisc(canvas, mine);
            if (MyLocation is not null)
                iconLine.Color = Palette.Accent.ToSkia();
            canvas.DrawCircle(mine, arm * 0.9f, iconLine);
            canvas.DrawLine(mine.X, mine.Y - arm * 1.5f, mine.X, mine.Y - arm * 0.9f, iconLine);
            canvas.DrawLine(mine.X, mine.Y + arm * 0.9f, mine.X, mine.Y + arm * 1.5f, iconLine);
            canvas.DrawLine(mine.X - arm * 1.5f, mine.Y, mine.X - arm * 0.9f, mine.Y, iconLine);
            canvas.DrawLine(mine.X + arm * 0.9f, mine.Y, mine.X + arm * 1.5f, mine.Y, iconLine);
        }
        if (ShowsCompass)
        {
            ControlDisc(canvas, compass);
            canvas.Save();
            canvas.RotateDegrees(-bearing, compass.X, compass.Y);
            using var needleBuilder = new SKPathBuilder();
            var needle = needleBuilder;
            needle.MoveTo(compass.X, compass.Y - arm * 1.4f);
            needle.LineTo(compass.X + arm * 0.5f, compass.Y);
            needle.LineTo(compass.X - arm * 0.5f, compass.Y);
            needle.Close();
            pinFill.Color = Palette.Danger.ToSkia();
            using (var drawn = needleBuilder.Detach())
                canvas.DrawPath(drawn, pinFill);
            using var southBuilder = new SKPathBuilder();
            var south = southBuilder;
            south.MoveTo(compass.X, compass.Y + arm * 1.4f);
            south.LineTo(compass.X + arm * 0.5f, compass.Y);
            south.LineTo(compass.X - arm * 0.5f, compass.Y);
            south.Close();
            pinFill.Color = Palette.InkFaint.ToSkia();
            using (var drawn = southBuilder.Detach())
                canvas.DrawPath(drawn, pinFill);
            canvas.Restore();
        }
    }

    readonly SKFont attributionFont = new(SKTypeface.FromFamilyName("Noto Sans"), Metrics.CaptionSize * 0.62f);

    void DrawAttribution(SKCanvas canvas)
    {
        if (AttributionText.Length == 0)
            return;
        var width = attributionFont.MeasureText(AttributionText);
        var h = attributionFont.Size * 1.6f;
        var rect = SKRect.Create(Metrics.Unit, size.Height - h - Metrics.Unit, width + Metrics.Unit, h);
        pinFill.Color = dark ? new SKColor(17, 19, 24, 170) : new SKColor(255, 255, 255, 190);
        canvas.DrawRoundRect(rect, h / 2, h / 2, pinFill);
        using var ink = new SKPaint { IsAntialias = true, Color = dark ? new SKColor(230, 232, 236) : Palette.InkSoft.ToSkia() };
        canvas.DrawText(AttributionText, rect.Left + Metrics.Unit / 2, rect.Bottom - h * 0.32f, SKTextAlign.Left, attributionFont, ink);
    }
}
