/*
 * Draws a six-second film as bitmaps, each computed from its time alone, so any moment can be
 * rendered without the ones before it. Frames steps through the times and Frame picks the scene:
 * Countdown before second 3, Sunrise from then on. The kiosk piece encodes the whole sequence as
 * its video and takes a single Frame as the still for its preview.
 */
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The kiosk's little film, drawn frame by frame: an old-style countdown from 3 with a sweeping hand, then a sun
/// rising over rolling hills. It loops without a seam, since both ends are the same warm grey.
/// </summary>
internal static class CountdownReel
{
    public const int Width = 480, Height = 270, FramesPerSecond = 24;
    public const float Seconds = 6;

    static SKTypeface Bold => SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;

    /// <summary>
    /// Yields 6 × 24 = 144 frames lazily, the last at t = 143/24. Each bitmap is new and is not
    /// disposed here, so that falls to the consumer.
    /// </summary>
    public static IEnumerable<SKBitmap> Frames()
    {
        var count = (int)(Seconds * FramesPerSecond);
        for (var i = 0; i < count; i++)
            yield return Frame(i / (float)FramesPerSecond);
    }

    /// <summary>
    /// Takes t in seconds from 0 up to 6; Sunrise gets its share of the second half, so t = 4.2
    /// gives 0.4.
    /// </summary>
    public static SKBitmap Frame(float t)
    {
        var bitmap = new SKBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        if (t < 3)
            Countdown(canvas, t);
        else
            Sunrise(canvas, (t - 3) / (Seconds - 3));
        return bitmap;
    }

    static void Countdown(SKCanvas canvas, float t)
    {
        // At t = 1.25, second is 1 and part 0.25: the digit is 2 and the wedge spans 90 degrees
        // from the top.
        var second = (int)t;
        var part = t - second;
        canvas.Clear(new SKColor(0x8C, 0x84, 0x78));
        var centre = new SKPoint(Width / 2f, Height / 2f);
        using var line = new SKPaint { Color = new SKColor(0x2B, 0x26, 0x22), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        using var wedge = new SKPaint { Color = new SKColor(0xB9, 0xB0, 0xA2), IsAntialias = true };
        var radius = Height * 0.42f;
        canvas.DrawArc(new SKRect(centre.X - radius * 1.6f, centre.Y - radius * 1.6f, centre.X + radius * 1.6f, centre.Y + radius * 1.6f), -90, 360 * part, true, wedge);
        canvas.DrawCircle(centre, radius, line);
        canvas.DrawCircle(centre, radius * 0.82f, line);
        canvas.DrawLine(0, centre.Y, Width, centre.Y, line);
        canvas.DrawLine(centre.X, 0, centre.X, Height, line);
        using var font = new SKFont(Bold, Height * 0.5f);
        using var ink = new SKPaint { Color = new SKColor(0x1E, 0x1A, 0x17), IsAntialias = true };
        var digit = (3 - second).ToString(System.Globalization.CultureInfo.InvariantCulture);
        font.GetFontMetrics(out var metrics);
        // DrawText places the baseline, and Ascent is negative, so this offset centres the digit
        // vertically.
        canvas.DrawText(digit, centre.X, centre.Y - (metrics.Ascent + metrics.Descent) / 2, SKTextAlign.Center, font, ink);
        // A few specks of dust on every frame, never in the same place twice.
        var random = new Random((int)(t * 1000));
        // The seed comes from t, so redrawing a frame repeats its specks.
        using var dust = new SKPaint { Color = new SKColor(0x20, 0x1C, 0x18, 0x90), IsAntialias = true };
        for (var i = 0; i < 6; i++)
            canvas.DrawCircle(random.Next(Width), random.Next(Height), 1 + random.Next(3), dust);
    }

    static void Sunrise(SKCanvas canvas, float p)
    {
        // The sky brightens and the sun climbs in the first two thirds; the last third fades back to the leader's grey.
        var rise = Math.Clamp(p / 0.66f, 0, 1);
        // Stays 0 until p = 0.8, then grows; the last frame, p ≈ 0.986, gets a grey of alpha 237.
        var fade = Math.Clamp((p - 0.8f) / 0.2f, 0, 1);
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                [Mix(0x1B2A4A, 0x6FB6F2, rise), Mix(0xE8722C, 0xFFE2A8, rise)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, Width, Height, sky);
        }
        using var sun = new SKPaint { Color = new SKColor(0xFF, 0xD1, 0x4B), IsAntialias = true };
        canvas.DrawCircle(Width * 0.62f, Height * (0.95f - 0.6f * Ease(rise)), Height * 0.13f, sun);
        Hill(canvas, 0.72f, 0.08f, 1.3f, 0x3F8F4B, p);
        Hill(canvas, 0.8f, 0.06f, 2.1f, 0x2F6E3B, p + 0.3f);
        if (fade > 0)
        {
            using var leader = new SKPaint { Color = new SKColor(0x8C, 0x84, 0x78, (byte)(255 * fade)) };
            canvas.DrawRect(0, 0, Width, Height, leader);
        }
    }

    /// <summary>
    /// Fills from a sine ridge down to the bottom edge; level and height are fractions of the frame
    /// height. The step of 8 divides Width exactly, so the ridge ends on the right edge.
    /// </summary>
    static void Hill(SKCanvas canvas, float level, float height, float waves, uint rgb, float drift)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(0, Height);
        for (var x = 0; x <= Width; x += 8)
            builder.LineTo(x, Height * (level - height * MathF.Sin(x / (float)Width * MathF.Tau * waves / 2 + drift)));
        builder.LineTo(Width, Height);
        builder.Close();
        using var path = builder.Detach();
        // The colours passed in have no alpha, so without these bits the hill would be
        // transparent.
        using var paint = new SKPaint { Color = new SKColor(rgb | 0xFF000000), IsAntialias = true };
        canvas.DrawPath(path, paint);
    }

    static float Ease(float t) => t * t * (3 - 2 * t);

    static SKColor Mix(uint from, uint to, float t)
    {
        // The casts to int let a channel fall as well as rise; t must stay within 0 to 1 to fit a
        // byte.
        byte C(int shift) => (byte)(((from >> shift) & 0xFF) + (((int)((to >> shift) & 0xFF) - (int)((from >> shift) & 0xFF)) * t));
        return new SKColor(C(16), C(8), C(0));
    }
}
