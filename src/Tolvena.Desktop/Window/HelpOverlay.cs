/*
 * Draws a dimmed backdrop and a centred card of control hints over a frame already rendered. Each
 * draw recomputes the layout from the device's pixel size, so nothing carries over between calls
 * except the two typefaces, which live until disposal. Drawing must therefore stop before the
 * overlay is disposed.
 */
using SkiaSharp;
using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop.Window;

/// <summary>The controls table, drawn by the host over the app when F1 is pressed.</summary>
public sealed class HelpOverlay : IDisposable
{
    /// <summary>
    /// Order here is reading order: rows fill the first column downwards, then the next. The layout
    /// follows the array's length, but text is neither measured nor wrapped, so entries must stay
    /// short.
    /// </summary>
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
            // On its side the table takes two columns; it shrinks when the window is too small for it.
            var columns = w > h ? 2 : 1;
            // Rounds up so that an odd row still gets a place: 10 rows in two columns give 5 each,
            // 11 would give 6.
            var perColumn = (Rows.Length + columns - 1) / columns;
            var unit = Math.Min(scale, w / (360f * columns));
            // The 45 is one row's two 19-unit lines plus its 7-unit gap, so it must change with
            // them below. Ten rows in one column need 522 units, against a card of 499.
            unit = Math.Min(unit, h / (32 + 24 + perColumn * 45f + 16));
            using var scrim = new SKPaint { Color = new SKColor(0, 0, 0, 150) };
            canvas.DrawRect(0, 0, w, h, scrim);

            using var font = new SKFont(typeface, 13 * unit);
            using var keyFont = new SKFont(bold, 13 * unit);
            using var titleFont = new SKFont(bold, 17 * unit);
            using var ink = new SKPaint { Color = new SKColor(20, 22, 26), IsAntialias = true };
            using var quiet = new SKPaint { Color = new SKColor(90, 96, 106), IsAntialias = true };
            using var card = new SKPaint { Color = SKColors.White, IsAntialias = true };

            var pad = 16 * unit;
            var line = 19 * unit;
            var gap = 7 * unit;
            var cardWidth = Math.Min(w - 2 * pad, 400 * unit * columns);
            var cardHeight = pad * 2 + 24 * unit + perColumn * (line * 2 + gap) - gap;
            var left = (w - cardWidth) / 2;
            var top = Math.Max(pad / 2, (h - cardHeight) / 2);
            canvas.DrawRoundRect(new SKRect(left, top, left + cardWidth, top + cardHeight), 16 * unit, 16 * unit, card);

            var firstRow = top + pad + 17 * unit;
            canvas.DrawText("On this phone", left + pad, firstRow, SKTextAlign.Left, titleFont, ink);
            firstRow += 12 * unit;
            for (var i = 0; i < Rows.Length; i++)
            {
                var (does, gets) = Rows[i];
                // The integer division must come first, as it picks the column: with 5 per column,
                // row 7 lands in column 1, third from the top.
                var x = left + pad + i / perColumn * (cardWidth / columns);
                var y = firstRow + i % perColumn * (line * 2 + gap) + line;
                canvas.DrawText(does, x, y, SKTextAlign.Left, keyFont, ink);
                canvas.DrawText(gets, x, y + line, SKTextAlign.Left, font, quiet);
            }
            canvas.Flush();
        }
        // Runs after the block above has disposed the surface, and before the state reset.
        device.Skia.Flush();
        device.ResetSkiaState();
    }

    public void Dispose()
    {
        typeface.Dispose();
        bold.Dispose();
    }
}
