/*
 * Paints the frames and still panoramas of the demo as functions of their size and a time or
 * phase. The random layouts come from generators with fixed seeds, created anew in each call, so a
 * picture depends on its arguments alone and its details stay put from frame to frame. Sun, Sea,
 * Jellyfish and Fireflies repaint everything each time, while AuroraSky prepares its costly layers
 * in the constructor and only composes them in Paint. C and Gradient serve the painters
 * throughout, and Peaks shapes the skyline of both the lake and the aurora.
 */
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The pictures of the demo's moving media, painted with Skia: each takes the time (or frame) and paints the whole
/// canvas, so that a clip loops without a seam when its length is a whole number of the motion's periods.
/// </summary>
internal static class MediaPictures
{
    /// <summary>
    /// Splits a 0xRRGGBB number by shifting and truncating to bytes, with the alpha given apart.
    /// 0x7EC8F5 becomes red 126, green 200, blue 245.
    /// </summary>
    static SKColor C(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    static SKTypeface Bold => SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;

    /// <summary>
    /// Without explicit positions the colours are spaced evenly from top to bottom, so the second
    /// of three sits at h / 2. Only the area down to h is filled, which lets a caller pass the
    /// horizon as h and paint just the sky.
    /// </summary>
    static void Gradient(SKCanvas canvas, float w, float h, params SKColor[] colors)
    {
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), colors, SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, w, h, paint);
    }

    /// <summary>A smiling sun whose rays turn and breathe; <paramref name="phase"/> runs from 0 to 1 over one loop.</summary>
    public static void Sun(SKCanvas canvas, int w, int h, float phase)
    {
        Gradient(canvas, w, h, C(0x7EC8F5), C(0xC9ECFF), C(0xFFF4D6));
        var cx = w / 2f;
        var cy = h / 2f;
        var r = w * 0.22f;
        canvas.Save();
        canvas.Translate(cx, cy);
        // A phase from 0 to 1 turns the wheel by one ray spacing, 30 degrees, and not by a full
        // circle.
        canvas.RotateRadians(phase * MathF.PI * 2 / 12);
        using (var ray = new SKPaint { IsAntialias = true, Color = C(0xFFB534) })
        {
            for (var i = 0; i < 12; i++)
            {
                // The tip's distance is scaled by 0.88 to 1.12. Adding a quarter turn per ray sets
                // neighbours out of step, so rays 0, 4 and 8 stretch together.
                var pulse = 1 + 0.12f * MathF.Sin(phase * MathF.PI * 2 + i * MathF.PI / 2);
                // Each ray is drawn pointing up and turned into place inside its own Save and
                // Restore; otherwise the angles would add up from ray to ray.
                canvas.Save();
                canvas.RotateRadians(i * MathF.PI * 2 / 12);
                using var builder = new SKPathBuilder();
                builder.MoveTo(-r * 0.22f, -r * 1.12f);
                builder.LineTo(0, -r * 1.75f * pulse);
                builder.LineTo(r * 0.22f, -r * 1.12f);
                builder.Close();
                using var path = builder.Detach();
                canvas.DrawPath(path, ray);
                canvas.Restore();
            }
        }
        canvas.Restore();
        // Drawn after the rays and before the disc: at 1.15 r it reaches just past the rays' bases
        // at 1.12 r and softens the gap between them and the disc.
        using (var glow = new SKPaint { IsAntialias = true, Color = C(0xFFE27A, 140), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.25f) })
            canvas.DrawCircle(cx, cy, r * 1.15f, glow);
        using (var disc = new SKPaint { IsAntialias = true })
        {
            disc.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.4f, [C(0xFFF1A8), C(0xFFC93C), C(0xF59E0B)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, r, disc);
        }
        // A blink once a loop.
        var blink = phase is > 0.46f and < 0.54f ? 0.15f : 1f;
        // The blink squashes the eyes to 15 % of their height. The window is narrow: in a loop of
        // 24 frames only frame 12, at phase 0.5, falls inside it, as 11 / 24 is 0.458 and 13 / 24
        // is 0.542.
        using (var eye = new SKPaint { IsAntialias = true, Color = C(0x7A4A0B) })
        {
            canvas.DrawOval(cx - r * 0.36f, cy - r * 0.18f, r * 0.09f, r * 0.13f * blink, eye);
            canvas.DrawOval(cx + r * 0.36f, cy - r * 0.18f, r * 0.09f, r * 0.13f * blink, eye);
            eye.Style = SKPaintStyle.Stroke;
            eye.StrokeWidth = r * 0.07f;
            eye.StrokeCap = SKStrokeCap.Round;
            // Angles run clockwise from the right-hand side, so 25 to 155 degrees is the lower
            // part of the oval, which makes a smile.
            canvas.DrawArc(SKRect.Create(cx - r * 0.4f, cy - r * 0.2f, r * 0.8f, r * 0.6f), 25, 130, false, eye);
        }
        using var cheek = new SKPaint { IsAntialias = true, Color = C(0xFF7A59, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.05f) };
        canvas.DrawCircle(cx - r * 0.58f, cy + r * 0.15f, r * 0.12f, cheek);
        canvas.DrawCircle(cx + r * 0.58f, cy + r * 0.15f, r * 0.12f, cheek);
    }

    /// <summary>A sea at sunset: layered swells rolling in, the sun's path glittering on them. Loops every 3 s.</summary>
    public static void Sea(SKCanvas canvas, int w, int h, float t)
    {
        // Everything below is placed relative to this line: the sky ends here, the sun is centred
        // on it, and the water drawn next covers the sun's lower half.
        var horizon = h * 0.46f;
        Gradient(canvas, w, horizon, C(0x2B2D6E), C(0xB4497A), C(0xFFA25C));
        using (var sun = new SKPaint { IsAntialias = true })
        {
            sun.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.62f, horizon), h * 0.16f, [C(0xFFF3C4), C(0xFFC36B), C(0xFFA25C, 0)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(w * 0.62f, horizon, h * 0.16f, sun);
        }
        using (var water = new SKPaint())
        {
            water.Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, h), [C(0x5B3E7A), C(0x1D3557), C(0x0B1D33)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, horizon, w, h - horizon, water);
        }
        // Swells: nearer ones lower, larger and faster; each moves a whole wavelength per loop.
        for (var layer = 0; layer < 7; layer++)
        {
            var depth = layer / 6f;
            // Squaring the depth crowds the far swells together near the horizon, as perspective
            // does. Layer 0 lies 8 % of the way down the water, layer 3 (depth 0.5) at 30.5 % and
            // layer 6 at 98 %.
            var y = horizon + (h - horizon) * (0.08f + 0.9f * depth * depth);
            var amplitude = h * (0.006f + 0.03f * depth);
            var length = w * (0.18f + 0.5f * depth);
            // Even layers travel one wavelength in 3 s and odd ones two. The factor must stay a
            // whole number, or the wave at t = 3 would not match the one at t = 0.
            var shift = t / 3f * length * (layer % 2 == 0 ? 1 : 2);
            using var builder = new SKPathBuilder();
            builder.MoveTo(0, h);
            for (var x = 0f; x <= w; x += 4)
                builder.LineTo(x, y + amplitude * MathF.Sin((x + shift) / length * MathF.PI * 2 + layer));
            // Closing the outline through the bottom corners makes each swell fill all the water
            // beneath it. The layers go from far to near, so a nearer swell covers the farther
            // ones.
            builder.LineTo(w, h);
            builder.Close();
            using var path = builder.Detach();
            var colour = SKColor.Parse("#1D3557").WithAlpha((byte)(150 + 90 * depth));
            using var fill = new SKPaint { IsAntialias = true, Color = colour };
            canvas.DrawPath(path, fill);
            using var crest = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f + 2 * depth, Color = C(0xFFC9A0, (byte)(70 + 60 * (1 - depth))) };
            canvas.DrawPath(path, crest);
        }
        // The sun's path: glints that twinkle in place.
        var random = new Random(3);
        using var glint = new SKPaint { IsAntialias = true };
        // The generator starts from the same seed in every frame and each glint takes exactly two
        // numbers from it, so glint i keeps its place. Drawing a further number inside the loop
        // would move the glints after it.
        for (var i = 0; i < 140; i++)
        {
            var gy = horizon + (float)random.NextDouble() * (h - horizon) * 0.8f;
            var spread = (gy - horizon) / (h - horizon);
            // The glints spread out towards the viewer: the band is 5 % of the width at the
            // horizon and up to 37 % at the lowest glints, where spread nears 0.8.
            var gx = w * 0.62f + ((float)random.NextDouble() - 0.5f) * w * (0.05f + 0.4f * spread);
            // Even glints have a period of 1.5 s and odd ones 0.75 s. Both fit a whole number of
            // times into 3 s, and adding i keeps them from flashing in unison.
            var on = 0.5f + 0.5f * MathF.Sin(t * MathF.PI * 2 / 1.5f * (1 + i % 2) + i);
            glint.Color = C(0xFFE2B0, (byte)(200 * on));
            canvas.DrawRect(gx, gy, 3 + 8 * spread, 1.5f + spread, glint);
        }
    }

    /// <summary>A jellyfish pulsing as it floats, on pure green for keying. Loops every 2 s.</summary>
    public static void Jellyfish(SKCanvas canvas, int w, int h, float t)
    {
        // Replaces whatever background the caller cleared to. The green must remain far from the
        // animal's own colours, since the key removes it by colour.
        canvas.Clear(new SKColor(0, 255, 0));
        var pulse = 0.5f + 0.5f * MathF.Sin(t * MathF.PI);
        var cx = w / 2f;
        var top = h * (0.2f + 0.03f * MathF.Sin(t * MathF.PI));
        // Width and height move against each other, as if the body kept its volume. At pulse 0 the
        // bell is 0.26 w to each side and 0.24 w high, at pulse 1 it is 0.30 w and 0.21 w.
        var bell = w * (0.26f + 0.04f * pulse);
        var bellH = w * (0.24f - 0.03f * pulse);
        // Tentacles sway behind the bell.
        using (var tentacle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round })
        {
            for (var i = 0; i < 9; i++)
            {
                // Maps i from 0 to 8 onto -1 to 1, so the tentacles hang evenly across the middle
                // 80 % of the bell.
                var x0 = cx + (i - 4) / 4f * bell * 0.8f;
                using var builder = new SKPathBuilder();
                builder.MoveTo(x0, top + bellH);
                for (var s = 1; s <= 20; s++)
                {
                    var y = top + bellH + s * h * 0.028f;
                    // The sway grows with s, so a tentacle stays fixed at the rim and swings by up
                    // to 0.08 w at its tip (s = 20). The term s * 0.35 delays each point against
                    // its neighbour, which bends the line into a ripple, and i sets the tentacles
                    // apart.
                    var sway = MathF.Sin(t * MathF.PI + s * 0.35f + i) * s * w * 0.004f;
                    builder.LineTo(x0 + sway, y);
                }
                using var path = builder.Detach();
                tentacle.StrokeWidth = i % 2 == 0 ? w * 0.012f : w * 0.006f;
                tentacle.Color = i % 2 == 0 ? C(0xF7A8D8) : C(0xC5A3FF);
                canvas.DrawPath(path, tentacle);
            }
        }
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, top + bellH * 0.4f), bell * 1.1f, [C(0xFFE3F4), C(0xF58FCB), C(0x9B5DE5)], SKShaderTileMode.Clamp);
            using var builder = new SKPathBuilder();
            builder.MoveTo(cx - bell, top + bellH);
            // The control points lie above top because a cubic curve does not reach them: halfway
            // along, the dome's crown comes out at about top - 0.01 bellH.
            builder.CubicTo(cx - bell, top - bellH * 0.35f, cx + bell, top - bellH * 0.35f, cx + bell, top + bellH);
            // A scalloped rim.
            for (var i = 6; i > 0; i--)
            {
                // The dome ended at the right, so the scallops run back to the left in steps of a
                // third of bell. For i = 6, x is cx + 2/3 bell; for i = 1 it is cx - bell, where
                // the outline began. Each control point sits below the middle of its scallop.
                var x = cx - bell + bell * 2 * (i - 1) / 6f;
                builder.QuadTo(x + bell / 6f, top + bellH * 1.18f, x, top + bellH);
            }
            builder.Close();
            using var path = builder.Detach();
            canvas.DrawPath(path, body);
        }
        using var shine = new SKPaint { IsAntialias = true, Color = C(0xFFFFFF, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.01f) };
        canvas.DrawOval(cx - bell * 0.4f, top + bellH * 0.2f, bell * 0.22f, bellH * 0.16f, shine);
    }

    /// <summary>
    /// Fireflies in the dusk: the left half is the picture, the right half its mask (white where the glow is), so
    /// only the lights and their halos stand in the room. Loops every 4 s.
    /// </summary>
    public static void Fireflies(SKCanvas canvas, int w, int h, float t)
    {
        var half = w / 2f;
        canvas.Clear(SKColors.Black);
        var random = new Random(11);
        // The sprite is shared by all calls and must not be disposed here; only the image wrapped
        // round it belongs to this call.
        var glow = Glow.Value;
        using var image = SKImage.FromBitmap(glow);
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        for (var i = 0; i < 26; i++)
        {
            var x0 = (float)random.NextDouble();
            var y0 = (float)random.NextDouble();
            var rx = 0.05f + 0.1f * (float)random.NextDouble();
            var ry = 0.04f + 0.08f * (float)random.NextDouble();
            var speed = 1 + random.Next(2);
            var phase = (float)random.NextDouble() * MathF.PI * 2;
            var size = h * (0.012f + 0.012f * (float)random.NextDouble());
            // Speed is 1 or 2, so a firefly completes one or two whole rounds in 4 s and ends
            // where it began. Using a once across and twice up and down traces a figure of eight
            // lying on its side.
            var a = t / 4f * MathF.PI * 2 * speed + phase;
            var x = (0.12f + 0.76f * x0 + rx * MathF.Cos(a)) * half;
            var y = (0.12f + 0.76f * y0 + ry * MathF.Sin(2 * a)) * h;
            // Squaring keeps a firefly dim for longer and makes its flashes short: a halfway value
            // of 0.5 becomes 0.25.
            var bright = MathF.Pow(0.5f + 0.5f * MathF.Sin(a * 2 + phase), 2);
            var colour = i % 3 == 0 ? C(0xFFE66D) : i % 3 == 1 ? C(0xC7F464) : C(0xFFB347);
            var r = size * (6f + 4f * bright);
            // Both halves are painted from the same x, y, r and bright, so that the mask lies
            // exactly over the light it uncovers. Only the offset and the colour differ.
            foreach (var (offset, c) in new[] { (0f, colour), (half, SKColors.White) })
            {
                // The halo is one soft sprite, tinted; the core a small bright dot.
                using (var tint = SKColorFilter.CreateBlendMode(c.WithAlpha((byte)(255 * (0.55f + 0.45f * bright))), SKBlendMode.SrcIn))
                {
                    paint.ColorFilter = tint;
                    canvas.DrawImage(image, SKRect.Create(offset + x - r, y - r, 2 * r, 2 * r), sampling, paint);
                    // The filter has to come off before it is disposed and before the core is
                    // drawn with the same paint. Its SrcIn mode keeps the sprite's shape and takes
                    // the colour and strength from the tint.
                    paint.ColorFilter = null;
                }
                paint.Color = offset == 0 ? C(0xFFFDE8) : SKColors.White;
                canvas.DrawCircle(offset + x, y, size * 0.8f, paint);
            }
        }
    }

    /// <summary>A soft white disc fading to nothing, drawn once and scaled for every halo.</summary>
    static readonly Lazy<SKBitmap> Glow = new(() =>
    {
        const int size = 128;
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { IsAntialias = true };
        // The stops make a small bright heart with a long faint tail: alpha falls to 150 at 15 %
        // of the radius, to 40 at 45 % and to 0 at the rim.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            [SKColors.White, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(40), SKColors.White.WithAlpha(0)], [0, 0.15f, 0.45f, 1], SKShaderTileMode.Clamp);
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f, paint);
        return bitmap;
    });

    /// <summary>An equirectangular mountain lake at midday, for a picture portal: sky, peaks, water and a pier.</summary>
    public static SKBitmap AlpineLake(int w = 2048, int h = 1024)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // In an equirectangular picture the middle row is eye level, so sky and peaks belong above
        // it and the lake and pier below. The caller owns the bitmap that is returned.
        var horizon = h * 0.5f;
        Gradient(canvas, w, horizon, C(0x1E5AA8), C(0x5EA4E6), C(0xCFE8FA));
        // Clouds: soft blobs along the sky, wrapping at the seam.
        var random = new Random(5);
        // The ripples further down go on drawing from the same generator, so a change in how many
        // numbers the clouds take also moves every ripple.
        using (var cloud = new SKPaint { IsAntialias = true, Color = C(0xFFFFFF, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.012f) })
        {
            for (var i = 0; i < 18; i++)
            {
                var x = (float)random.NextDouble() * w;
                var y = h * (0.12f + 0.22f * (float)random.NextDouble());
                for (var k = 0; k < 5; k++)
                {
                    // Five blobs side by side form one cloud, from -0.06 h to 0.06 h. The radius
                    // is 0.02 h at the ends and 0.05 h in the middle.
                    var dx = (k - 2) * h * 0.03f;
                    var r = h * (0.02f + 0.015f * (2 - Math.Abs(k - 2)));
                    // A copy one picture width to each side brings the part of a cloud cut off at
                    // one edge back in at the other.
                    foreach (var wrap in (ReadOnlySpan<float>)[-w, 0, w])
                        canvas.DrawCircle(x + dx + wrap, y, r, cloud);
                }
            }
        }
        // Ranges of peaks, farther ones paler; the heights repeat round the circle so the seam meets.
        (uint Colour, uint Snow, float Height, int Seed)[] ranges = [(0x8AA4C8, 0xEEF4FB, 0.16f, 1), (0x5B7BA0, 0xF5F9FF, 0.12f, 2), (0x2F5D50, 0, 0.06f, 3)];
        // The order of the array is the order of painting, so it must go from the farthest range
        // to the nearest. A snow value of 0 means that the range gets no caps.
        foreach (var (colour, snow, height, seed) in ranges)
        {
            var peaks = Peaks(w, seed);
            using var builder = new SKPathBuilder();
            builder.MoveTo(0, horizon);
            for (var x = 0; x <= w; x += 4)
                builder.LineTo(x, horizon - h * height * peaks(x));
            builder.LineTo(w, horizon);
            builder.Close();
            using var path = builder.Detach();
            using var fill = new SKPaint { IsAntialias = true, Color = C(colour) };
            canvas.DrawPath(path, fill);
            if (snow != 0)
            {
                canvas.Save();
                // Clipping to the range's outline lets a plain rectangle serve as snow. It covers
                // the top 35 % of the range's greatest height, so only peaks that rise above 65 %
                // of it turn white.
                canvas.ClipPath(path);
                using var cap = new SKPaint { IsAntialias = true, Color = C(snow) };
                canvas.DrawRect(0, horizon - h * height, w, h * height * 0.35f, cap);
                canvas.Restore();
            }
        }
        // The lake mirrors the sky and the peaks, darker and rippled.
        using (var lake = new SKPaint())
        {
            lake.Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, h), [C(0x3E7CB1), C(0x1F4E79), C(0x123552)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, horizon, w, h - horizon, lake);
        }
        using (var ripple = new SKPaint { IsAntialias = true, Color = C(0xFFFFFF, 40), StrokeWidth = 2 })
        {
            for (var i = 0; i < 400; i++)
            {
                // The power of 1.6 gathers the ripples near the horizon, and none lies lower than
                // 70 % of the way down. Their length grows with nearness, from 6 to at most 34
                // pixels.
                var y = horizon + MathF.Pow((float)random.NextDouble(), 1.6f) * (h - horizon) * 0.7f;
                var x = (float)random.NextDouble() * w;
                var len = 6 + 40 * (y - horizon) / (h - horizon);
                canvas.DrawLine(x, y, x + len, y, ripple);
            }
        }
        // A wooden pier at the viewer's feet, heading out towards the front (the middle of the picture).
        using (var wood = new SKPaint { IsAntialias = true, Color = C(0x8B5E3C) })
        {
            using var builder = new SKPathBuilder();
            builder.MoveTo(w * 0.47f, h * 0.6f);
            builder.LineTo(w * 0.53f, h * 0.6f);
            builder.LineTo(w * 0.62f, h);
            builder.LineTo(w * 0.38f, h);
            builder.Close();
            using var path = builder.Detach();
            canvas.DrawPath(path, wood);
            wood.Color = C(0x5E3B22);
            wood.StrokeWidth = 2;
            for (var i = 0; i < 14; i++)
            {
                // Squaring f draws the boards closer together in the distance. Both y and half use
                // f * f, so each board ends on the pier's slanted edges: for i = 7, y is 0.7 h and
                // half is 0.0525 w.
                var f = i / 14f;
                var y = h * 0.6f + (h * 0.4f) * f * f;
                var half = w * (0.03f + 0.09f * f * f);
                canvas.DrawLine(w * 0.5f - half, y, w * 0.5f + half, y, wood);
            }
        }
        using (var font = new SKFont(Bold, h * 0.03f))
        using (var text = new SKPaint { IsAntialias = true, Color = C(0xFFFFFF, 200) })
            canvas.DrawText("LAKE TOLVENA", w * 0.5f, h * 0.2f, SKTextAlign.Center, font, text);
        return bitmap;
    }

    /// <summary>Heights from 0 to 1 round the full circle: a few sine terms with whole periods, so x = 0 meets x = w.</summary>
    static Func<float, float> Peaks(int w, int seed)
    {
        var random = new Random(seed);
        // ToArray is needed: without it each call of the returned function would run the query
        // again and draw new random terms, giving a different skyline at every x. Later terms can
        // have more waves but weigh less, from 1 down to 1/6.
        var terms = Enumerable.Range(0, 6).Select(i => (K: 2 + random.Next(3 + 3 * i), Phase: (float)random.NextDouble() * 6.28f, A: 1f / (1 + i))).ToArray();
        var sum = terms.Sum(t => t.A);
        return x =>
        {
            var v = terms.Sum(t => t.A * MathF.Sin(x / w * MathF.PI * 2 * t.K + t.Phase));
            // Dividing by the sum of the weights keeps v / sum within -1 to 1. The result is then
            // lifted to 0.1 to 1, so a range does not sink to the horizon; v = 0 gives 0.55.
            return Math.Clamp(0.5f + 0.5f * v / sum, 0, 1) * 0.9f + 0.1f;
        };
    }

    /// <summary>
    /// An equirectangular night sky for a video portal: stars that twinkle, aurora curtains that drift round, snow
    /// below. The still layers are painted once; each frame only moves them. Loops every 6 s.
    /// </summary>
    internal sealed class AuroraSky : IDisposable
    {
        /// <summary>
        /// Length of the loop in seconds. Callers use it for the number of frames and the length of
        /// the sound, so all three change together.
        /// </summary>
        public const float Loop = 6;

        /// <summary>
        /// The layers have the size of the canvas and are never scaled, so nearest sampling only
        /// has to settle the curtains' fractional shift on whole pixels.
        /// </summary>
        static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest);

        /// <summary>
        /// K is the number of waves round the full circle and must be whole for the layer to meet
        /// itself. Y and Amp are fractions of the height, Width is in pixels for a picture 1024
        /// wide.
        /// </summary>
        static readonly (uint Colour, float Y, float Amp, int K, float Width)[] Curtains =
            [(0x38F2A2, 0.3f, 0.05f, 3, 60), (0x4BD1F0, 0.24f, 0.04f, 4, 44), (0xA57BF5, 0.18f, 0.03f, 5, 30)];

        readonly int w, h;
        readonly SKImage back, ground;
        readonly SKImage[] curtains;

        public AuroraSky(int w, int h)
        {
            // The size must be stored before the first call of Layer, which reads the fields and
            // not the parameters.
            this.w = w;
            this.h = h;
            back = Layer(c => Gradient(c, w, h, C(0x02040F), C(0x071636), C(0x0E2A4A), C(0x081224)));
            curtains = [.. Curtains.Select(curtain => Layer(c =>
            {
                // Keeps the glow in proportion at other sizes: at a width of 768 the scale is
                // 0.75, so the first curtain's stroke is 45 pixels wide.
                var scale = w / 1024f;
                using var builder = new SKPathBuilder();
                for (var i = 0; i <= 128; i++)
                {
                    var x = w * i / 128f;
                    var y = h * (curtain.Y + curtain.Amp * MathF.Sin(i / 128f * MathF.PI * 2 * curtain.K));
                    if (i == 0)
                        builder.MoveTo(x, y);
                    else
                        builder.LineTo(x, y);
                }
                using var path = builder.Detach();
                using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
                // Drawn a lap to each side too, so that the layer wraps without a seam.
                foreach (var lap in (ReadOnlySpan<float>)[-w, 0, w])
                {
                    c.Save();
                    c.Translate(lap, 0);
                    glow.StrokeWidth = curtain.Width * scale;
                    glow.Color = C(curtain.Colour, 110);
                    // Each curtain is two strokes along one path: a wide, strongly blurred one in
                    // its colour, then a pale core a fifth as wide on top.
                    glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, curtain.Width * scale * 0.5f);
                    c.DrawPath(path, glow);
                    glow.StrokeWidth = curtain.Width * scale * 0.2f;
                    glow.Color = C(0xE6FFF4, 80);
                    glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, curtain.Width * scale * 0.1f);
                    c.DrawPath(path, glow);
                    c.Restore();
                }
            }))];
            ground = Layer(c =>
            {
                // The ridge rises between 0.5 % and 5 % of the height above the horizon. The snow
                // starts a little lower, at 0.52 h, and leaves a dark strip of the ridge in view.
                var peaks = Peaks(w, 4);
                using (var ridge = new SKPaint { IsAntialias = true, Color = C(0x0A1A2C) })
                {
                    using var builder = new SKPathBuilder();
                    builder.MoveTo(0, h);
                    for (var x = 0; x <= w; x += 4)
                        builder.LineTo(x, h * 0.5f - h * 0.05f * peaks(x));
                    builder.LineTo(w, h);
                    builder.Close();
                    using var path = builder.Detach();
                    c.DrawPath(path, ridge);
                }
                using var snow = new SKPaint();
                snow.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.5f), new SKPoint(0, h), [C(0x1C3552), C(0x2C4A6B), C(0x3A5C80)], SKShaderTileMode.Clamp);
                c.DrawRect(0, h * 0.52f, w, h * 0.48f, snow);
            });
        }

        /// <summary>
        /// Renders one layer on a transparent ground, so that the layers beneath show where nothing
        /// is painted. The working bitmap goes at the end; the image stays until Dispose.
        /// </summary>
        SKImage Layer(Action<SKCanvas> paint)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                paint(canvas);
            }
            return SKImage.FromBitmap(bitmap);
        }

        /// <summary>
        /// The order matters: stars over the back, curtains as added light over the stars, and the
        /// ground last, since stars and glow reach below the horizon and have to be covered there.
        /// </summary>
        public void Paint(SKCanvas canvas, float t)
        {
            canvas.DrawImage(back, 0, 0, Nearest);
            var random = new Random(9);
            using (var star = new SKPaint { IsAntialias = true })
            {
                for (var i = 0; i < 700; i++)
                {
                    var x = (float)random.NextDouble() * w;
                    var y = MathF.Pow((float)random.NextDouble(), 1.3f) * h * 0.55f;
                    var bright = 0.4f + 0.6f * (float)random.NextDouble();
                    var radius = (0.6f + (float)random.NextDouble() * 1.2f) * w / 1024f;
                    // A star twinkles one, two or three whole times per loop, and its brightness
                    // factor stays between 0.1 and 1.
                    var twinkle = 0.55f + 0.45f * MathF.Sin(t / Loop * MathF.PI * 2 * (1 + i % 3) + i);
                    star.Color = C(0xFFFFFF, (byte)(255 * twinkle * bright));
                    canvas.DrawCircle(x, y, radius, star);
                }
            }
            // Each curtain's wave drifts by sliding its layer: a whole number of its waves per lap keeps the loop.
            using var blend = new SKPaint { BlendMode = SKBlendMode.Plus };
            for (var i = 0; i < curtains.Length; i++)
            {
                var k = Curtains[i].K;
                // In one loop a layer slides by one of its own waves, after which it looks the
                // same as at the start. With w = 768 and K = 3 that is 256 pixels. An even K
                // drifts to the right, an odd one to the left.
                var shift = t / Loop * w / k * (k % 2 == 0 ? 1 : -1);
                // Brings the shift into the range from 0 to w, so that two copies, at shift - w
                // and at shift, cover the canvas. At t = 3 with w = 768 and K = 3, -128 becomes
                // 640 and the copies start at -128 and 640.
                shift -= MathF.Floor(shift / w) * w;
                canvas.DrawImage(curtains[i], shift - w, 0, Nearest, blend);
                canvas.DrawImage(curtains[i], shift, 0, Nearest, blend);
            }
            canvas.DrawImage(ground, 0, 0, Nearest);
        }

        public void Dispose()
        {
            // Paint draws from these images, so an instance must stay undisposed until its last
            // frame is painted.
            back.Dispose();
            ground.Dispose();
            foreach (var c in curtains)
                c.Dispose();
        }
    }
}
