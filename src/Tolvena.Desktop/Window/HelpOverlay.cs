using SkiaSharp;
using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop.Window;

/// <summary>The controls table, drawn by the host over the app when F1 is pressed.</summary>
public sealed class HelpOverlay : IDisposable
{
    public static readonly (string Does, string Gets)[] Rows =
    [
        ("Left button; a touch screen", "one finger; real touches"),
        ("Wheel", "scrolling over lists; a pinch elsewhere"),
        ("Shift + drag", "two fingers moving together"),
        ("Ctrl + drag", "two fingers about the centre"),
        ("Right drag", "the phone turning in the room"),
        ("W A S D, Q E", "the phone moving in the room"),
        ("Esc", "the back key"),
        ("Ctrl + R", "the phone turned on its side"),
        ("Minimising", "pause"),
        ("F1", "this table"),
    ];

    readonly SKTypeface typeface = SKTypeface.FromFamilyName("Noto Sans") ?? SKTypeface.Default;
    readonly SKTypeface bold = SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;

    /// <summary>Draws over what the frame drew. <paramref name="scale"/> is pixels per window unit.</summary>
    public void Draw(GraphicsDevice device, float scale)
    {
        using (var surface = device.CreateScreenSurface())
        {
            var canvas = surface.Canvas;
            float w = device.Width, h = device.Height;
            var unit = Math.Min(scale, w / 360f);
            using var scrim = new SKPaint { Color = new SKColor(0, 0, 0, 150) };
            canvas.DrawRect(0, 0, w, h, scrim);

            using var font = new SKFont(typeface, 13 * unit);
            using var titleFont = new SKFont(bold, 17 * unit);
            using var ink = new SKPaint { Color = new SKColor(20, 22, 26), IsAntialias = true };
            using var quiet = new SKPaint { Color = new SKColor(90, 96, 106), IsAntialias = true };
            using var card = new SKPaint { Color = SKColors.White, IsAntialias = true };

            var pad = 16 * unit;
            var line = 19 * unit;
            var cardWidth = Math.Min(w - 2 * pad, 400 * unit);
            var gap = 7 * unit;
            var cardHeight = pad * 2 + 24 * unit + Rows.Length * (line * 2 + gap) - gap;
            var left = (w - cardWidth) / 2;
            var top = Math.Max(pad, (h - cardHeight) / 2);
            canvas.DrawRoundRect(new SKRect(left, top, left + cardWidth, top + cardHeight), 16 * unit, 16 * unit, card);

            var y = top + pad + 17 * unit;
            canvas.DrawText("On this phone", left + pad, y, SKTextAlign.Left, titleFont, ink);
            y += 12 * unit;
            using var keyFont = new SKFont(bold, 13 * unit);
            foreach (var (does, gets) in Rows)
            {
                y += line;
                canvas.DrawText(does, left + pad, y, SKTextAlign.Left, keyFont, ink);
                y += line;
                canvas.DrawText(gets, left + pad, y, SKTextAlign.Left, font, quiet);
                y += gap;
            }
            canvas.Flush();
        }
        device.Skia.Flush();
        device.ResetSkiaState();
    }

    public void Dispose()
    {
        typeface.Dispose();
        bold.Dispose();
    }
}
