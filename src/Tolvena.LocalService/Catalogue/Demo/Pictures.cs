/*
 * Paints pictures into new bitmaps that the caller owns and must dispose. The two posters are
 * layered from back to front with shared helpers for the gradient, stars, ridges and title, so a
 * later step covers part of an earlier one. Framed and Banner start from a finished picture, which
 * they only read, and set it on a backdrop or beside text. Banner finds typefaces that can show
 * its text through For, then breaks its line into rows with Wrap. No state is kept between calls,
 * and the random seeds are fixed, so stars and ridges fall in the same places each time.
 */
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>The demo catalogue's 2D pictures, painted with Skia: posters, the sign's lettering and the banners.</summary>
internal static class Pictures
{
    /// <summary>
    /// Looked up anew at each use; Skia's default typeface stands in when the lookup gives null.
    /// </summary>
    static SKTypeface Bold => SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
    static SKTypeface Regular => SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Normal) ?? SKTypeface.Default;

    /// <summary>
    /// Takes 0xRRGGBB apart by shifting, and each cast keeps only the low eight bits: 0x38F2A2
    /// gives red 0x38, green 0xF2 and blue 0xA2.
    /// </summary>
    static SKColor C(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// The bitmap outlives the canvas drawn on it, so a painter can dispose its canvas and still
    /// return the bitmap.
    /// </summary>
    static SKBitmap NewBitmap(int w, int h) => new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>
    /// Positions are fractions of w and h, but the curtains' widths are pixels and do not grow with
    /// the picture.
    /// </summary>
    public static SKBitmap NorthernLights(int w = 768, int h = 1024)
    {
        var bitmap = NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        Fill(canvas, w, h, [C(0x050B1F), C(0x0B2545), C(0x134E5E)]);
        // Stars stop at 70 percent of the height, y 717 by default, and are drawn before the
        // curtains so that the light lies over them.
        Stars(canvas, w, h * 0.7f, 160, 11);

        // Curtains of light: wide, soft strokes along gentle waves.
        (uint Color, float Y, float Amp, float Phase, float Width)[] curtains =
            [(0x38F2A2, 0.34f, 0.06f, 0.0f, 110), (0x4BD1F0, 0.27f, 0.05f, 1.3f, 70), (0xA57BF5, 0.2f, 0.04f, 2.4f, 50)];
        foreach (var (color, y, amp, phase, width) in curtains)
        {
            using var builder = new SKPathBuilder();
            for (var i = 0; i <= 48; i++)
            {
                // x runs from -0.1 w to 1.1 w, which keeps the strokes' round ends outside the
                // picture's edges.
                var x = w * (i / 48f * 1.2f - 0.1f);
                // 6.5 radians is a little over one full wave. The first curtain swings 0.06 h
                // about 0.34 h, so between 0.28 h and 0.40 h.
                var py = h * (y + amp * MathF.Sin(i / 48f * 6.5f + phase));
                if (i == 0)
                    builder.MoveTo(x, py);
                else
                    builder.LineTo(x, py);
            }
            using var path = builder.Detach();
            using var glow = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = width,
                Color = C(color, 120),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.45f),
                StrokeCap = SKStrokeCap.Round,
            };
            canvas.DrawPath(path, glow);
            // The paint is reused for a pale core a quarter as wide, which must follow the wide
            // stroke or it would be hidden under the glow.
            glow.StrokeWidth = width * 0.25f;
            glow.Color = C(0xE6FFF4, 90);
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.12f);
            canvas.DrawPath(path, glow);
        }

        // The higher ridge goes first so that the darker, lower one overlaps it and looks nearer.
        // Both are filled down to the bottom edge, where the lake then covers them from 0.82 h.
        Ridge(canvas, w, h, 0.68f, 0.09f, 3, C(0x1B2F45));
        Ridge(canvas, w, h, 0.76f, 0.07f, 5, C(0x0E1C2C));
        // A still lake mirrors the sky.
        using (var lake = new SKPaint())
        {
            lake.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.82f), new SKPoint(0, h),
                [C(0x1E6F6A), C(0x07121F)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, h * 0.82f, w, h * 0.18f, lake);
        }
        Title(canvas, w, h, "NORTHERN LIGHTS", "Tolvena Art Series", C(0xE8FFF6));
        return bitmap;
    }

    public static SKBitmap StarrySky(int w = 768, int h = 1024)
    {
        var bitmap = NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        Fill(canvas, w, h, [C(0x0B0826), C(0x2A1B5C), C(0x6A3F8F)]);
        Stars(canvas, w, h * 0.85f, 220, 5);
        using (var moon = new SKPaint { IsAntialias = true })
        {
            // The halo fades to the same colour at zero alpha, so its rim at 0.3 w leaves no
            // visible edge.
            moon.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.7f, h * 0.34f), w * 0.3f,
                [C(0xFFF6D8, 120), C(0xFFF6D8, 0)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(w * 0.7f, h * 0.34f, w * 0.3f, moon);
            // A shader takes the place of the paint's colour, so it is cleared before the solid
            // disc and its spots are drawn.
            moon.Shader = null;
            moon.Color = C(0xFFF3CF);
            canvas.DrawCircle(w * 0.7f, h * 0.34f, w * 0.12f, moon);
            moon.Color = C(0xE9DDB6);
            canvas.DrawCircle(w * 0.67f, h * 0.32f, w * 0.022f, moon);
            canvas.DrawCircle(w * 0.74f, h * 0.37f, w * 0.015f, moon);
        }
        Ridge(canvas, w, h, 0.8f, 0.05f, 2, C(0x1A1035));
        // The baseline at 0.1 h puts the title above the moon's disc, which starts near 0.25 h at
        // the default size.
        Title(canvas, w, h, "TO THE STARS", "Tolvena Space Programme", C(0xFFF3CF), 0.1f);
        return bitmap;
    }

    /// <summary>The sign's board: cream lettering on dark green paint with a thin border, 2 : 0.92 like the board.</summary>
    public static SKBitmap SignLettering(int w = 512, int h = 236)
    {
        var bitmap = NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        Fill(canvas, w, h, [C(0x2F5D46), C(0x244A38)]);
        // The border's inset and the text sizes are pixels chosen for 512 by 236. Another size
        // moves the centre and the border's far edges but does not scale the lettering.
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = C(0xF3E6C4) };
        canvas.DrawRoundRect(new SKRect(14, 14, w - 14, h - 14), 18, 18, paint);
        // The border's paint is turned from stroke to fill; otherwise the letters would be drawn
        // as outlines.
        paint.Style = SKPaintStyle.Fill;
        using var font = new SKFont(Bold, 86);
        canvas.DrawText("WELCOME", w / 2f, h / 2f + 14, SKTextAlign.Center, font, paint);
        using var small = new SKFont(Regular, 30);
        paint.Color = C(0xF3E6C4, 220);
        canvas.DrawText("to the gallery", w / 2f, h / 2f + 70, SKTextAlign.Center, small, paint);
        return bitmap;
    }

    /// <summary>A poster hung on a soft backdrop with a gentle shadow: the preview of a picture item.</summary>
    public static SKBitmap Framed(SKBitmap poster, Backdrop backdrop, int w, int h)
    {
        var bitmap = NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        backdrop.Paint(canvas, w, h);
        // The height alone sets the size and the width follows the poster's shape: a 768 by 1024
        // poster in a 512 by 512 frame becomes about 300 by 399.
        var ph = h * 0.78f;
        var pw = ph * poster.Width / poster.Height;
        var rect = SKRect.Create((w - pw) / 2, (h - ph) / 2, pw, ph);
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.025f) })
            canvas.DrawRect(rect with { Top = rect.Top + h * 0.02f, Bottom = rect.Bottom + h * 0.02f }, shadow);
        // A white rectangle slightly larger than the poster; the image drawn over its middle
        // leaves only a rim of 0.012 h, about 6 pixels at 512.
        using (var border = new SKPaint { Color = SKColors.White })
            canvas.DrawRect(SKRect.Inflate(rect, h * 0.012f, h * 0.012f), border);
        using var image = SKImage.FromBitmap(poster);
        canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return bitmap;
    }

    /// <summary>A home banner: the piece's own preview on the right, its title and a line on a colour field.</summary>
    public static SKBitmap Banner(SKBitmap preview, string title, string line, string language, uint from, uint to, int w = 1080, int h = 540)
    {
        var bitmap = NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        using (var paint = new SKPaint())
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [C(from), C(to)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, paint);
        }
        using (var image = SKImage.FromBitmap(preview))
        using (var mask = new SKPaint { IsAntialias = true })
        {
            // The preview fills a square, so one that is not square is stretched. At 1080 by 540
            // it is 497 pixels wide and starts at x 551.
            var size = h * 0.92f;
            var rect = SKRect.Create(w - size - h * 0.06f, h * 0.04f, size, size);
            // The rounded clip must be undone before the text, which lies wholly outside it and
            // would not show.
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(rect, h * 0.06f), antialias: true);
            canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.Restore();
        }
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        var titleFont = new SKFont(For(Bold, title, language), 64);
        var lineFont = new SKFont(For(Regular, line, language), 30);
        var left = h * 0.1f;
        // Keeps the text clear of the preview: 1080 - 594 - 54 leaves 432 pixels, so rows end at x
        // 486, some 65 before the picture.
        var maxWidth = w - h * 1.1f - left;
        // Shrinks from 64 in steps of 2 and stops at 30, even if the title is still wider than the
        // column.
        while (titleFont.MeasureText(title) > maxWidth && titleFont.Size > 30)
            titleFont.Size -= 2;
        canvas.DrawText(title, left, h * 0.4f, SKTextAlign.Left, titleFont, text);
        text.Color = new SKColor(255, 255, 255, 215);
        var y = h * 0.4f + 56;
        // Wrap yields rows lazily and measures with lineFont, so the font is disposed only after
        // this loop. Rows past the fifth are dropped.
        foreach (var row in Wrap(line, lineFont, maxWidth).Take(5))
        {
            canvas.DrawText(row, left, y, SKTextAlign.Left, lineFont, text);
            y += 42;
        }
        titleFont.Dispose();
        lineFont.Dispose();
        return bitmap;
    }

    /// <summary>The typeface itself when it has every letter of the text, else the system's choice for the missing script.</summary>
    static SKTypeface For(SKTypeface typeface, string text, string language)
    {
        // Only the measuring font is disposed here; the typeface goes on to the caller's own font.
        using var font = new SKFont(typeface);
        if (font.ContainsGlyphs(text))
            return typeface;
        // First finds a match because ContainsGlyphs has just failed. Only this first missing
        // character steers the choice, and the typeface found is then used for the whole text.
        var missing = text.EnumerateRunes().First(rune => !font.ContainsGlyph(rune.Value)).Value;
        // The language helps to choose among typefaces where one character has regional forms.
        // Without a match the given typeface is kept.
        return SKFontManager.Default.MatchCharacter(typeface.FamilyName, typeface.FontStyle, [language], missing) ?? typeface;
    }

    // Rows of words split at blanks; a word wider than a row (a script written without blanks) breaks between letters.
    static IEnumerable<string> Wrap(string text, SKFont font, float width)
    {
        // Glued marks a letter that continues the word before it, so it is joined without a blank.
        var pieces = new List<(string Text, bool Glued)>();
        foreach (var word in text.Split(' '))
        {
            if (font.MeasureText(word) <= width)
            {
                pieces.Add((word, false));
                continue;
            }
            // Steps by text element, not by char, so surrogate pairs and combining marks are never
            // split.
            var letters = System.Globalization.StringInfo.GetTextElementEnumerator(word);
            var first = true;
            while (letters.MoveNext())
            {
                pieces.Add((letters.GetTextElement(), !first));
                first = false;
            }
        }
        // Rows fill greedily. If three letters fit, "ab cdefg" becomes "ab", "cde" and "fg". An
        // empty text yields no row.
        var row = "";
        foreach (var (piece, glued) in pieces)
        {
            var next = row.Length == 0 ? piece : glued ? row + piece : row + " " + piece;
            // A closing mark stays on the row it ends rather than begin the next.
            if (font.MeasureText(next) > width && row.Length > 0 && !(glued && ClosingMarks.Contains(piece, StringComparison.Ordinal)))
            {
                // A row is given out only once it holds something, so a single piece wider than
                // the column still gets its own row rather than an empty one before it.
                yield return row;
                row = piece;
            }
            else
            {
                row = next;
            }
        }
        if (row.Length > 0)
            yield return row;
    }

    /// <summary>
    /// Consulted only for glued letters; a mark at the end of a word that fits moves with that
    /// word.
    /// </summary>
    const string ClosingMarks = "。，、！？；：」）";

    /// <summary>
    /// Without explicit positions the colours are spread evenly, so the middle one of three falls
    /// at half the height.
    /// </summary>
    static void Fill(SKCanvas canvas, int w, int h, SKColor[] colors)
    {
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), colors, SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, w, h, paint);
    }

    /// <summary>
    /// The seed fixes the sky, but so does the order of the random draws: size, brightness, x, then
    /// y. Changing that order or adding a draw moves the stars.
    /// </summary>
    static void Stars(SKCanvas canvas, int w, float h, int count, int seed)
    {
        var random = new Random(seed);
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < count; i++)
        {
            // Cubing favours small stars: radii run from 0.6 to 3, and a draw of 0.5 gives only
            // 0.9.
            var size = 0.6f + (float)Math.Pow(random.NextDouble(), 3) * 2.4f;
            paint.Color = new SKColor(255, 255, 255, (byte)(90 + random.Next(165)));
            canvas.DrawCircle((float)random.NextDouble() * w, (float)random.NextDouble() * h, size, paint);
        }
    }

    /// <summary>
    /// Builds a closed shape from the bottom left over 13 crest points to the bottom right. Each
    /// point lies between baseY - height and baseY as fractions of h: 0.68 and 0.09 give 0.59 to
    /// 0.68.
    /// </summary>
    static void Ridge(SKCanvas canvas, int w, int h, float baseY, float height, int seed, SKColor color)
    {
        var random = new Random(seed);
        using var builder = new SKPathBuilder();
        builder.MoveTo(0, h);
        for (var i = 0; i <= 12; i++)
            builder.LineTo(w * i / 12f, h * (baseY - height * (float)random.NextDouble()));
        builder.LineTo(w, h);
        builder.Close();
        using var path = builder.Detach();
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Type sizes follow the width while the baseline follows the height, and the second line sits
    /// 0.055 w below the first.
    /// </summary>
    static void Title(SKCanvas canvas, int w, int h, string title, string line, SKColor color, float baseline = 0.9f)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        using var font = new SKFont(Bold, w * 0.085f);
        // Narrows the title until it leaves at least 7 percent of the width free on either side.
        while (font.MeasureText(title) > w * 0.86f)
            font.Size -= 1;
        canvas.DrawText(title, w / 2f, h * baseline, SKTextAlign.Center, font, paint);
        using var small = new SKFont(Regular, w * 0.032f);
        paint.Color = color.WithAlpha(190);
        canvas.DrawText(line, w / 2f, h * baseline + w * 0.055f, SKTextAlign.Center, small, paint);
    }
}
