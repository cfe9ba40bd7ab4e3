/*
 * Draws the portal's sky and the preview images in code, from gradients, shapes and text, without
 * reading an image file. Each public method takes a new bitmap and canvas from New, fills the
 * whole background, then paints from back to front, because later shapes cover earlier ones. It
 * disposes the canvas and returns the bitmap, which the caller then owns. The previews are laid
 * out on a 512-unit square scaled to the requested size, while the sky is laid out in fractions of
 * its width and height. PortalPreview also needs a sky bitmap passed in, such as the one NightSky
 * returns.
 */
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo.Packages;

/// <summary>The pictures of the packaged pieces, painted with Skia: the portal's night sky and the three previews.</summary>
internal static class KitPictures
{
    /// <summary>
    /// Splits a 0xRRGGBB number by shifting, each byte cast keeping only the low eight bits:
    /// 0x1A8C9E gives 26, 140, 158. Opacity comes from the second argument, not from the number.
    /// </summary>
    static SKColor C(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Looked up anew on each read. If the lookup gives null, the default typeface stands in, so
    /// letter widths can differ between machines; the lettering is drawn centred on its x for that
    /// reason too.
    /// </summary>
    static SKTypeface Bold => SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;

    /// <summary>
    /// The canvas draws straight into the bitmap's pixels, so the caller must dispose the canvas
    /// first and keep the bitmap alive while drawing.
    /// </summary>
    static (SKBitmap Bitmap, SKCanvas Canvas) New(int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        return (bitmap, new SKCanvas(bitmap));
    }

    static void Gradient(SKCanvas canvas, SKRect rect, uint top, uint bottom)
    {
        using var paint = new SKPaint();
        // Both points share x = 0, so colour changes only from top to bottom. The coordinates are
        // in the canvas's current units and follow any scale set before the call.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [C(top), C(bottom)], SKShaderTileMode.Clamp);
        canvas.DrawRect(rect, paint);
    }

    /// <summary>A deep-blue night over a violet horizon: stars, a low moon and soft hills; no lettering.</summary>
    public static SKBitmap NightSky(int w = 1024, int h = 768)
    {
        var (bitmap, canvas) = New(w, h);
        using (canvas)
        {
            Gradient(canvas, new SKRect(0, 0, w, h), 0x070B24, 0x4A2C73);
            // The fixed seed repeats the same stars on each run. Adding, removing or reordering a
            // draw from it in the loop moves the stars that follow.
            var random = new Random(11);
            using var star = new SKPaint { IsAntialias = true };
            for (var i = 0; i < 320; i++)
            {
                // Cubing the random number makes small stars common and large ones rare: 0.5 gives
                // a radius of about 0.93, and the limit is 3.2. This radius is in pixels and does
                // not grow with the picture.
                var size = (float)Math.Pow(random.NextDouble(), 3) * 2.6f + 0.6f;
                star.Color = C(0xFFFFFF, (byte)(120 + random.Next(135)));
                canvas.DrawCircle((float)random.NextDouble() * w, (float)random.NextDouble() * h * 0.75f, size, star);
            }
            using var glow = new SKPaint { IsAntialias = true };
            // The gradient fades to zero opacity at the same radius as the circle drawn with it,
            // so the glow has no visible edge.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.72f, h * 0.3f), w * 0.22f, [C(0xFFF1D0, 110), C(0xFFF1D0, 0)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(w * 0.72f, h * 0.3f, w * 0.22f, glow);
            star.Color = C(0xFFF4D6);
            canvas.DrawCircle(w * 0.72f, h * 0.3f, w * 0.065f, star);
            // The farther, lighter ridge goes first so that the nearer, darker one overlaps it.
            Hills(canvas, w, h, 0.78f, 0x1E1642);
            Hills(canvas, w, h, 0.86f, 0x120D2C);
        }
        return bitmap;
    }

    static void Hills(SKCanvas canvas, int w, int h, float baseline, uint color)
    {
        using var builder = new SKPathBuilder();
        // The outline starts and ends at the bottom corners, so closing it fills everything below
        // the ridge.
        builder.MoveTo(0, h);
        for (var i = 0; i <= 32; i++)
        {
            var x = w * i / 32f;
            // Two sine waves move the ridge by at most 0.06 of the height either side of the
            // baseline. The baseline also shifts the first wave, by 15.6 for 0.78 and 17.2 for
            // 0.86, so the two ridges do not run parallel.
            builder.LineTo(x, h * (baseline - 0.04f * MathF.Sin(i * 0.45f + baseline * 20) - 0.02f * MathF.Sin(i * 1.3f)));
        }
        builder.LineTo(w, h);
        builder.Close();
        using var path = builder.Detach();
        using var paint = new SKPaint { IsAntialias = true, Color = C(color) };
        canvas.DrawPath(path, paint);
    }

    static void Shadow(SKCanvas canvas, SKRect oval, byte alpha = 70)
    {
        // The blur grows with the oval: one 112 units wide gets a sigma of about 9. Call this
        // before drawing the object that casts the shadow.
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, alpha), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, oval.Width * 0.08f) };
        canvas.DrawOval(oval, paint);
    }

    /// <summary>The ball in flight over a bin on a light court, with the board behind.</summary>
    public static SKBitmap BallTossPreview(int size)
    {
        var (bitmap, canvas) = New(size, size);
        using (canvas)
        {
            // From here on, coordinates are in 512ths of the picture's side; a size of 1024
            // doubles them all.
            var s = size / 512f;
            canvas.Scale(s);
            Gradient(canvas, new SKRect(0, 0, 512, 512), 0xFFF3E6, 0xF6D2B0);
            using var paint = new SKPaint { IsAntialias = true };
            // The court, in perspective.
            using (var builder = new SKPathBuilder())
            {
                builder.MoveTo(120, 300);
                builder.LineTo(392, 300);
                builder.LineTo(470, 470);
                builder.LineTo(42, 470);
                builder.Close();
                using var court = builder.Detach();
                paint.Color = C(0xEFE7DA);
                canvas.DrawPath(court, paint);
            }
            // The board.
            paint.Color = C(0x11161F, 225);
            canvas.DrawRoundRect(new SKRect(146, 112, 366, 182), 10, 10, paint);
            using (var font = new SKFont(Bold, 15))
            {
                paint.Color = C(0xBFCAD8);
                foreach (var (label, x) in new[] { ("SCORE", 190f), ("TIME", 256f), ("BEST", 322f) })
                    canvas.DrawText(label, x, 135, SKTextAlign.Center, font, paint);
            }
            using (var font = new SKFont(Bold, 34))
            {
                foreach (var (value, x, color) in new[] { ("7", 190f, 0xFFFFFFu), ("12", 256f, 0xFF9E4Du), ("9", 322f, 0xFFFFFFu) })
                {
                    paint.Color = C(color);
                    canvas.DrawText(value, x, 172, SKTextAlign.Center, font, paint);
                }
            }
            // The bin.
            Shadow(canvas, new SKRect(200, 318, 312, 342));
            paint.Color = C(0x1A8C9E);
            canvas.DrawRect(new SKRect(210, 262, 302, 332), paint);
            paint.Color = C(0x137080);
            canvas.DrawRect(new SKRect(210, 262, 302, 272), paint);
            paint.Color = C(0xF5F5F0);
            canvas.DrawRect(new SKRect(206, 258, 306, 264), paint);
            // The arc from the tee, and the ball on it.
            SKPoint from = new(150, 440), over = new(190, 40), to = new(256, 262);
            using (var arc = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = C(0xE8722C, 150), PathEffect = SKPathEffect.CreateDash([10, 12], 0) })
            {
                using var builder = new SKPathBuilder();
                builder.MoveTo(from);
                builder.QuadTo(over, to);
                using var path = builder.Detach();
                canvas.DrawPath(path, arc);
            }
            paint.Color = C(0x2A2E36);
            canvas.DrawOval(new SKRect(128, 440, 172, 452), paint);
            const float t = 0.62f;
            // The quadratic Bézier formula with the arc's own three points, so the ball stays on
            // the dashes if they move. At t = 0.62 it gives about (209.6, 183.1), close to the top
            // of the arc.
            var ball = new SKPoint(
                (1 - t) * (1 - t) * from.X + 2 * (1 - t) * t * over.X + t * t * to.X,
                (1 - t) * (1 - t) * from.Y + 2 * (1 - t) * t * over.Y + t * t * to.Y);
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(ball.X - 8, ball.Y - 9), 34, [C(0xFFB37A), C(0xE8622C)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(ball.X, ball.Y, 24, paint);
            // While a shader is set it replaces the paint's colour, so it is cleared before the
            // paint can be used for plain fills.
            paint.Shader = null;
        }
        return bitmap;
    }

    /// <summary>A white quiz card with a question and three answers, the middle one picked.</summary>
    public static SKBitmap QuizPreview(int size)
    {
        var (bitmap, canvas) = New(size, size);
        using (canvas)
        {
            canvas.Scale(size / 512f);
            Gradient(canvas, new SKRect(0, 0, 512, 512), 0xE3EEFF, 0x9FC1F7);
            Shadow(canvas, new SKRect(120, 440, 392, 470), 60);
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
            canvas.DrawRoundRect(new SKRect(116, 56, 396, 446), 22, 22, paint);
            using (var small = new SKFont(Bold, 15))
            {
                paint.Color = C(0x6B7280);
                canvas.DrawText("Question 1 of 4", 256, 90, SKTextAlign.Center, small, paint);
            }
            using (var title = new SKFont(Bold, 24))
            {
                paint.Color = C(0x1C1F26);
                canvas.DrawText("Which planet is", 256, 126, SKTextAlign.Center, title, paint);
                canvas.DrawText("the largest?", 256, 156, SKTextAlign.Center, title, paint);
            }
            using var answer = new SKFont(Bold, 20);
            string[] answers = ["Saturn", "Jupiter", "Neptune"];
            for (var i = 0; i < 3; i++)
            {
                // Rows are 58 high with a gap of 16, so they start at 180, 254 and 328, and the
                // last ends at 386, inside the card.
                var top = 180 + i * 74;
                paint.Color = i == 1 ? C(0x1A75F1) : C(0xEDF2FF);
                canvas.DrawRoundRect(new SKRect(142, top, 370, top + 58), 14, 14, paint);
                paint.Color = i == 1 ? SKColors.White : C(0x1A75F1);
                canvas.DrawText(answers[i], 256, top + 36, SKTextAlign.Center, answer, paint);
            }
        }
        return bitmap;
    }

    /// <summary>A wooden doorway on a pale floor, opening onto the night with the lantern spirit inside.</summary>
    public static SKBitmap PortalPreview(SKBitmap sky, int size)
    {
        var (bitmap, canvas) = New(size, size);
        using (canvas)
        {
            canvas.Scale(size / 512f);
            Gradient(canvas, new SKRect(0, 0, 512, 360), 0xF2EEE8, 0xE2DBD0);
            Gradient(canvas, new SKRect(0, 360, 512, 512), 0xD8CCBB, 0xC4B4A0);
            Shadow(canvas, new SKRect(140, 392, 372, 430), 80);
            var door = new SKRect(176, 92, 336, 404);
            // The crop keeps the sky's full height and a width of 0.55 of that height, starting at
            // 0.45 of the sky's width, which brings NightSky's moon into the doorway. It stays
            // inside the sky only while the height is no more than the width. The sky itself is
            // not disposed here.
            using (var image = SKImage.FromBitmap(sky))
                canvas.DrawImage(image, SKRect.Create(sky.Width * 0.45f, 0, sky.Height * 0.55f, sky.Height), door, new SKSamplingOptions(SKFilterMode.Linear));
            using var paint = new SKPaint { IsAntialias = true };
            // The spirit and its glow.
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(256, 250), 70, [C(0xFFC46B, 150), C(0xFFC46B, 0)], SKShaderTileMode.Clamp);
            // The glow spans x from 186 to 326, within the opening's 176 to 336, so it needs no
            // clipping.
            canvas.DrawCircle(256, 250, 70, paint);
            paint.Shader = SKShader.CreateRadialGradient(new SKPoint(250, 240), 30, [C(0xFFF4C8), C(0xFFB347)], SKShaderTileMode.Clamp);
            canvas.DrawOval(new SKRect(228, 222, 284, 282), paint);
            paint.Shader = null;
            paint.Color = C(0x1A1433);
            canvas.DrawOval(new SKRect(243, 238, 251, 250), paint);
            canvas.DrawOval(new SKRect(261, 238, 269, 250), paint);
            // The frame.
            paint.Color = C(0x7A5236);
            // The posts meet the sky's left and right edges exactly, and the lintel and sill
            // overlap its top and bottom. Move them together with the door rectangle.
            canvas.DrawRect(new SKRect(160, 92, 176, 410), paint);
            canvas.DrawRect(new SKRect(336, 92, 352, 410), paint);
            canvas.DrawRect(new SKRect(150, 76, 362, 94), paint);
            paint.Color = C(0x5E3E28);
            canvas.DrawRect(new SKRect(150, 404, 362, 412), paint);
        }
        return bitmap;
    }
}
