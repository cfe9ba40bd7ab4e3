/*
 * Paints the map back to front: background, tiles, markers and the user's dot inside a clip, then
 * the controls and the attribution on top. Tiles are laid out as world offsets and turned and
 * tilted by the canvas matrix, while pins, clusters and the dot are placed through ToScreen, so
 * they stay upright and keep their size at any zoom. The paints are fields shared between the
 * methods, so each method sets the colour of pinFill or iconLine before drawing with it.
 */
using SkiaSharp;
using Tolvena.App.Look;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.Desktop.Map;

// The tiles, the pins and clusters, the user's dot, the controls and the attribution.
public sealed partial class SlippyMap
{
    protected override void Draw(SKCanvas canvas, SKSize area, float alpha, GRContext? gpu)
    {
        // View, ToScreen, ToWorld and ControlPlaces compute from this size, so it is set first;
        // the pointer handlers go on using it between drawings.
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

    /// <summary>
    /// Each row makes one output channel from red, green, blue, alpha and a constant. The negative
    /// weights turn light into dark: for red, black gives 0.86 and white 0.86 - 0.88, clamped to 0.
    /// </summary>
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
        // The nearest whole zoom picks the tile level, and tiles are scaled in between. At zoom
        // 12.4, z is 12, n is 4096 tiles a side, and each tile is drawn 512 * 2^0.4, about 676
        // units, wide.
        var z = (int)Math.Clamp(Math.Round(zoom), 0, MaxZoom);
        var n = 1 << z;
        // The world corners of the view bound the tiles to draw.
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var corner in new[] { new SKPoint(0, 0), new SKPoint(size.Width, 0), new SKPoint(0, size.Height), new SKPoint(size.Width, size.Height) })
        {
            var (x, y) = ToWorld(corner);
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        // Columns may fall below 0 or past n - 1, because the world repeats sideways and they are
        // wrapped when fetched; rows are limited to the ones that exist.
        var x0 = (int)Math.Floor(minX * n);
        var x1 = (int)Math.Floor(maxX * n);
        var y0 = Math.Max(0, (int)Math.Floor(minY * n));
        var y1 = Math.Min(n - 1, (int)Math.Floor(maxY * n));
        // A span of more than 25 columns or rows draws no tiles at all, which bounds the requests
        // one drawing can make.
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
        // The camera centre in tile coordinates. Distance adds the sideways and vertical gaps from
        // here to a tile's middle.
        var mid = (cx * n, cy * n);
        order.Sort((a, b) => Distance(a).CompareTo(Distance(b)));
        double Distance((int X, int Y) t) => Math.Abs(t.X + 0.5 - mid.Item1) + Math.Abs(t.Y + 0.5 - mid.Item2);
        foreach (var (tx, ty) in order)
        {
            // Only the fetch uses the wrapped column; tx still sets the position. With n = 4,
            // column -1 fetches 3: % keeps the minus sign, hence the added n and the second
            // remainder.
            var wrapped = ((tx % n) + n) % n;
            var left = (float)((tx / (double)n - cx) * s);
            var top = (float)((ty / (double)n - cy) * s);
            // Half a unit of overlap covers the hairline gaps that rounding could leave between
            // neighbours.
            var dest = new SKRect(left, top, left + tile + 0.5f, top + tile + 0.5f);
            if (Tiles.Get(z, wrapped, ty) is { } image)
            {
                canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear), tilePaint);
                continue;
            }
            // Until the tile arrives, a coarser one already in memory stands in for it.
            for (var up = 1; up <= 4 && z - up >= 0; up++)
            {
                // One tile that is up levels coarser covers k by k tiles of this level. For column
                // 5 and up = 1, the parent is column 2 and its right half, from pixel 128, fills
                // dest. The sums take tile images as 256 pixels a side.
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
        // A pin's point can lie outside the area while its head still shows. A near pin stands 3.5
        // * 1.2 = 4.2 times Metrics.Unit tall, so a margin of six keeps it from vanishing early.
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

    /// <summary>
    /// Two mirrored curves join the tip to a half circle of radius r centred 2.5 r above it.
    /// DrawPin's white dot and the hit test in ClusterAt use the same 2.5, so change them together.
    /// DrawMarkers builds the path once per map and keeps it for DrawPin.
    /// </summary>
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
        // The origin is now the pin's tip, so enlarging a near pin leaves its point on the marked
        // place.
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
        // Grows with the logarithm of the count: 10 markers give 2 times Metrics.Unit, 100 give
        // 2.5, and from 252 on it stays at 2.7. That is still within PinHit, the radius ClusterAt
        // accepts.
        var radius = Metrics.Unit * (1.5f + MathF.Min(1.2f, MathF.Log10(count) * 0.5f));
        canvas.DrawCircle(p.X, p.Y + 4, radius + 2, shadow);
        pinFill.Color = Palette.Accent.ToSkia(0.22f);
        canvas.DrawCircle(p.X, p.Y, radius + Metrics.Unit * 0.6f, pinFill);
        pinFill.Color = Palette.Accent.ToSkia();
        canvas.DrawCircle(p.X, p.Y, radius, pinFill);
        pinLine.Color = SKColors.White;
        canvas.DrawCircle(p.X, p.Y, radius, pinLine);
        // Thousands are cut, not rounded: 1999 reads 1k.
        var text = count >= 1000 ? $"{count / 1000}k" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var width = countFont.MeasureText(text);
        canvas.DrawText(text, p.X - width / 2, p.Y + Metrics.CaptionSize * 0.36f, SKTextAlign.Left, countFont, countPaint);
    }

    /// <summary>
    /// Draws nothing unless the dot is enabled and a position is known. The discs go from widest to
    /// narrowest, because each covers the middle of those before it.
    /// </summary>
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

    /// <summary>
    /// Besides the disc, this sets iconLine's colour for the symbol on top, so call it before
    /// drawing the symbol and choose any other colour afterwards.
    /// </summary>
    void ControlDisc(SKCanvas canvas, SKPoint c)
    {
        canvas.DrawCircle(c.X, c.Y + 4, ControlSize / 2, shadow);
        pinFill.Color = dark ? Palette.SurfaceDark.ToSkia() : SKColors.White;
        canvas.DrawCircle(c, ControlSize / 2, pinFill);
        iconLine.Color = dark ? SKColors.White : Palette.Ink.ToSkia();
    }

    void DrawControls(SKCanvas canvas)
    {
        // HitControl tests these same places under the same conditions, so a button reacts only
        // where and when it is drawn.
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
            // Turns the needle by the same angle as View turns the map: at bearing 90 it points
            // left, where north then lies.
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

    /// <summary>
    /// The text starts empty, and until it is set no plate is drawn either. The plate is one
    /// Metrics.Unit wider than the text, which begins half a unit in, so both margins are equal.
    /// </summary>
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
