/*
 * Supplies the palette, text styles and paint helpers that the system surfaces draw with. Text
 * sizes are fixed from the unit at construction, so SystemLayer disposes the look and builds
 * another when the scale changes, then passes it to the surfaces through SystemFrame. The colours,
 * Fill and Icon are static and need no instance.
 */
using SkiaSharp;

namespace Tolvena.Desktop.SystemUi;

/// <summary>The colours and type of the phone's own surfaces, sized for one density.</summary>
public sealed class SystemLook : IDisposable
{
    public static readonly SKColor Accent = new(26, 117, 241);
    public static readonly SKColor AccentTint = new(232, 241, 254);
    public static readonly SKColor Ink = new(17, 19, 24);
    public static readonly SKColor InkSoft = new(92, 98, 112);
    public static readonly SKColor Surface = SKColors.White;
    public static readonly SKColor Line = new(226, 229, 235);
    public static readonly SKColor ToastFill = new(32, 34, 38, 235);

    public SystemLook(float unit)
    {
        Unit = unit;
        Body = new SystemText(14 * unit);
        Small = new SystemText(12 * unit);
        Strong = new SystemText(14 * unit, bold: true);
        Title = new SystemText(20 * unit);
        Heading = new SystemText(22 * unit);
    }

    /// <summary>Pixels per window unit; the phone's density-independent point.</summary>
    public float Unit { get; }

    public SystemText Body { get; }

    public SystemText Small { get; }

    public SystemText Strong { get; }

    public SystemText Title { get; }

    public SystemText Heading { get; }

    /// <summary>
    /// Opacity multiplies the colour's own alpha and the cast drops the fraction: ToastFill's 235
    /// at 0.5 gives 117. The caller disposes the paint.
    /// </summary>
    public static SKPaint Fill(SKColor colour, float opacity = 1) =>
        new() { Color = colour.WithAlpha((byte)(colour.Alpha * Math.Clamp(opacity, 0, 1))), IsAntialias = true };

    /// <summary>A line icon of a 24-unit grid, stroked at <paramref name="size"/> pixels.</summary>
    public static void Icon(SKCanvas canvas, string pathData, float x, float y, float size, SKColor colour, float opacity = 1)
    {
        // Path data that does not parse gives null, and then nothing is drawn.
        using var path = SKPath.ParseSvgPathData(pathData);
        if (path is null)
            return;
        using var paint = Fill(colour, opacity);
        paint.Style = SKPaintStyle.Stroke;
        // The canvas scale below widens the stroke too, so this is in grid units: at size 48 the
        // line is 3.6 pixels wide.
        paint.StrokeWidth = 1.8f;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeJoin = SKStrokeJoin.Round;
        canvas.Save();
        // Translating before scaling keeps x and y from being multiplied by the icon's scale.
        canvas.Translate(x, y);
        canvas.Scale(size / 24);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Releases the fonts each text holds, so no text taken from this look may be used afterwards.
    /// </summary>
    public void Dispose()
    {
        Body.Dispose();
        Small.Dispose();
        Strong.Dispose();
        Title.Dispose();
        Heading.Dispose();
    }
}
