using SkiaSharp;
using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop.AR;

/// <summary>The room's pictures, painted once when the room is built: wood, plaster, a rug, posters and the window.</summary>
sealed class RoomTextures : IDisposable
{
    public readonly Texture2D Floor = Paint(1024, 1024, PaintFloor);
    public readonly Texture2D Wall = Paint(256, 256, PaintPlaster);
    public readonly Texture2D Wood = Paint(512, 512, PaintTableWood);
    public readonly Texture2D Rug = Paint(512, 384, PaintRug);
    public readonly Texture2D Window = Paint(256, 256, PaintWindow);
    public readonly Texture2D White = Paint(4, 4, c => c.Clear(SKColors.White));

    /// <summary>The posters, each with its size in metres; their pictures are rich in corners, as printed markers are.</summary>
    public readonly (Texture2D Picture, float Width, float Height)[] Posters =
    [
        (Paint(384, 544, PaintMountains), 0.6f, 0.85f),
        (Paint(512, 384, PaintShapes), 0.72f, 0.54f),
        (Paint(384, 512, PaintLeaves), 0.5f, 0.67f),
    ];

    internal static Texture2D Paint(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
            paint(canvas);
        // Skia's rows start at the top, the engine's at the bottom.
        var source = bitmap.Bytes;
        var rgba = new byte[source.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++)
            Buffer.BlockCopy(source, y * row, rgba, (height - 1 - y) * row, row);
        return new Texture2D(width, height, rgba) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Trilinear };
    }

    /// <summary>Oak boards, 2 × 2 m of floor: eleven rows of boards of several lengths, each with its own shade and grain.</summary>
    static void PaintFloor(SKCanvas c)
    {
        var random = new Random(7);
        const int size = 1024, rows = 11;
        var h = size / (float)rows;
        using var fill = new SKPaint { IsAntialias = true };
        using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f };
        using var gap = new SKPaint { IsAntialias = true, Color = new SKColor(58, 38, 24), StrokeWidth = 2.2f };
        for (var r = 0; r < rows; r++)
        {
            var y = r * h;
            var x = -(float)random.NextDouble() * 400;
            while (x < size)
            {
                var length = 280 + (float)random.NextDouble() * 380;
                var shade = (float)random.NextDouble();
                fill.Color = Lerp(new SKColor(176, 128, 84), new SKColor(205, 160, 112), shade);
                var board = new SKRect(x, y, x + length, y + h);
                Board(c, board, fill, grain, random, size);
                c.DrawLine(x, y, x, y + h, gap);
                x += length;
            }
            c.DrawLine(0, y, size, y, gap);
        }
    }

    static void Board(SKCanvas c, SKRect board, SKPaint fill, SKPaint grain, Random random, int size)
    {
        // Drawn twice across the tile's edge so that the floor repeats without a seam.
        foreach (var shift in (ReadOnlySpan<float>)[0, -size, size])
        {
            var r = board;
            r.Offset(shift, 0);
            if (r.Right < 0 || r.Left > size)
                continue;
            c.DrawRect(r, fill);
            var lines = 5 + random.Next(4);
            for (var i = 0; i < lines; i++)
            {
                var baseY = r.Top + (i + 0.5f) * r.Height / lines;
                var wave = 2 + (float)random.NextDouble() * 4;
                var phase = (float)random.NextDouble() * 6;
                using var path = new SKPathBuilder();
                for (var x = r.Left; x <= r.Right; x += 12)
                {
                    var yy = baseY + MathF.Sin(x / 70 + phase) * wave;
                    if (x == r.Left) path.MoveTo(x, yy); else path.LineTo(x, yy);
                }
                var dark = fill.Color;
                grain.Color = new SKColor((byte)(dark.Red * 0.82f), (byte)(dark.Green * 0.8f), (byte)(dark.Blue * 0.78f), 110);
                Draw(c, path, grain);
            }
            if (random.NextDouble() < 0.3)
            {
                using var knot = new SKPaint { IsAntialias = true, Color = new SKColor(120, 80, 48, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f };
                var cx = r.Left + (float)random.NextDouble() * r.Width;
                c.DrawOval(cx, r.MidY, 9, 4, knot);
            }
        }
    }

    static void PaintPlaster(SKCanvas c)
    {
        c.Clear(new SKColor(236, 232, 224));
        var random = new Random(3);
        using var speck = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 1400; i++)
        {
            var v = random.Next(-14, 10);
            speck.Color = new SKColor((byte)(236 + v), (byte)(232 + v), (byte)(224 + v), 120);
            c.DrawCircle(random.Next(256), random.Next(256), 1 + (float)random.NextDouble() * 3, speck);
        }
    }

    static void PaintTableWood(SKCanvas c)
    {
        c.Clear(new SKColor(108, 70, 44));
        var random = new Random(11);
        using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        for (var i = 0; i < 40; i++)
        {
            var y = i * 512 / 40f;
            grain.Color = new SKColor(80, 50, 30, (byte)random.Next(60, 140));
            using var path = new SKPathBuilder();
            var phase = (float)random.NextDouble() * 6;
            for (var x = 0; x <= 512; x += 16)
            {
                var yy = y + MathF.Sin(x / 90f + phase) * 5;
                if (x == 0) path.MoveTo(x, yy); else path.LineTo(x, yy);
            }
            Draw(c, path, grain);
        }
    }

    static void PaintRug(SKCanvas c)
    {
        c.Clear(new SKColor(40, 62, 92));
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(214, 186, 140) };
        c.DrawRect(22, 22, 512 - 44, 384 - 44, p);
        p.StrokeWidth = 3;
        c.DrawRect(44, 44, 512 - 88, 384 - 88, p);
        p.Style = SKPaintStyle.Fill;
        var colours = new[] { new SKColor(196, 92, 64), new SKColor(214, 186, 140), new SKColor(92, 138, 150) };
        var k = 0;
        for (var y = 96; y <= 288; y += 96)
        {
            for (var x = 96; x <= 416; x += 80)
            {
                p.Color = colours[k++ % colours.Length];
                using var d = new SKPathBuilder();
                d.MoveTo(x, y - 30); d.LineTo(x + 26, y); d.LineTo(x, y + 30); d.LineTo(x - 26, y); d.Close();
                Draw(c, d, p);
            }
        }
    }

    static void PaintWindow(SKCanvas c)
    {
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256), [new SKColor(168, 206, 246), new SKColor(236, 244, 252)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, 256, 256, sky);
        using var hill = new SKPaint { IsAntialias = true, Color = new SKColor(150, 186, 150) };
        using var path = new SKPathBuilder();
        path.MoveTo(0, 210); path.CubicTo(60, 180, 120, 200, 256, 190); path.LineTo(256, 256); path.LineTo(0, 256); path.Close();
        Draw(c, path, hill);
        using var frame = new SKPaint { Color = new SKColor(245, 245, 242), Style = SKPaintStyle.Stroke, StrokeWidth = 12 };
        c.DrawRect(6, 6, 244, 244, frame);
        frame.StrokeWidth = 8;
        c.DrawLine(128, 0, 128, 256, frame);
        c.DrawLine(0, 128, 256, 128, frame);
    }

    static void PaintMountains(SKCanvas c)
    {
        c.Clear(new SKColor(250, 246, 238));
        var art = new SKRect(28, 28, 356, 440);
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, art.Top), new SKPoint(0, art.Bottom), [new SKColor(246, 176, 120), new SKColor(236, 110, 96), new SKColor(120, 70, 120)], SKShaderTileMode.Clamp),
        };
        c.Save();
        c.ClipRect(art);
        c.DrawRect(art, sky);
        using var sun = new SKPaint { IsAntialias = true, Color = new SKColor(255, 226, 160) };
        c.DrawCircle(250, 190, 54, sun);
        // Stars, birds and the sun's rings give a camera corners to hold on to, as on a printed marker.
        var random = new Random(11);
        using var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 244, 220) };
        for (var i = 0; i < 70; i++)
            c.DrawCircle(art.Left + random.Next((int)art.Width), art.Top + random.Next(190), 1.5f + random.Next(3), star);
        using var ring = new SKPaint { IsAntialias = true, Color = new SKColor(255, 214, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawCircle(250, 190, 70, ring);
        c.DrawCircle(250, 190, 84, ring);
        using var bird = new SKPaint { IsAntialias = true, Color = new SKColor(70, 40, 70), Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        for (var i = 0; i < 9; i++)
        {
            var (bx, by) = (60 + random.Next(140), 90 + random.Next(110));
            c.DrawLine(bx - 9, by - 5, bx, by, bird);
            c.DrawLine(bx, by, bx + 9, by - 6, bird);
        }
        var layers = new[] { new SKColor(92, 60, 110), new SKColor(58, 44, 88), new SKColor(32, 30, 60) };
        for (var i = 0; i < layers.Length; i++)
        {
            using var m = new SKPaint { IsAntialias = true, Color = layers[i] };
            using var path = new SKPathBuilder();
            var y = 300 + i * 48;
            path.MoveTo(art.Left, y);
            for (var x = art.Left; x <= art.Right; x += 40)
                path.LineTo(x + 20, y - 50 + ((int)(x * 7 + i * 31) % 60));
            path.LineTo(art.Right, art.Bottom); path.LineTo(art.Left, art.Bottom); path.Close();
            Draw(c, path, m);
            using var pine = new SKPaint { IsAntialias = true, Color = Lerp(layers[i], new SKColor(10, 12, 24), 0.45f) };
            for (var x = art.Left + 10 + i * 13; x < art.Right; x += 26 + random.Next(20))
            {
                var baseY = y + 34 + random.Next(24);
                var h = 18 + random.Next(20);
                using var tree = new SKPathBuilder();
                tree.MoveTo(x, baseY - h); tree.LineTo(x + h * 0.35f, baseY); tree.LineTo(x - h * 0.35f, baseY); tree.Close();
                Draw(c, tree, pine);
            }
        }
        c.Restore();
        Caption(c, "NORTHERN LIGHT", 384, 494);
    }

    static void PaintShapes(SKCanvas c)
    {
        c.Clear(new SKColor(242, 236, 224));
        using var p = new SKPaint { IsAntialias = true };
        p.Color = new SKColor(26, 117, 241); c.DrawCircle(150, 170, 100, p);
        p.Color = new SKColor(242, 186, 60); c.DrawRect(250, 60, 190, 190, p);
        p.Color = new SKColor(220, 72, 60);
        using (var t = new SKPathBuilder()) { t.MoveTo(300, 330); t.LineTo(460, 330); t.LineTo(380, 200); t.Close(); Draw(c, t, p); }
        p.Color = new SKColor(30, 30, 36); p.Style = SKPaintStyle.Stroke; p.StrokeWidth = 10;
        c.DrawLine(40, 300, 270, 300, p);
        c.DrawCircle(150, 170, 60, p);
        // A field of small marks round the big shapes: what makes the poster easy to find and follow.
        var random = new Random(23);
        p.StrokeWidth = 4;
        for (var i = 0; i < 60; i++)
        {
            p.Color = new[] { new SKColor(30, 30, 36), new SKColor(26, 117, 241), new SKColor(220, 72, 60), new SKColor(242, 186, 60) }[random.Next(4)];
            p.Style = random.Next(2) == 0 ? SKPaintStyle.Fill : SKPaintStyle.Stroke;
            var (x, y) = (16 + random.Next(480), 16 + random.Next(352));
            var size = 6 + random.Next(16);
            switch (random.Next(3))
            {
                case 0: c.DrawCircle(x, y, size / 2f, p); break;
                case 1: c.DrawRect(x, y, size, size, p); break;
                default: c.DrawLine(x, y, x + size * 2, y + random.Next(-size, size), p); break;
            }
        }
        p.Style = SKPaintStyle.Fill;
        p.Color = new SKColor(30, 30, 36);
        for (var i = 0; i < 8; i++)
            c.DrawRect(40 + i * 28, 322, 14, 40 - i * 4, p);
    }

    static void PaintLeaves(SKCanvas c)
    {
        c.Clear(new SKColor(232, 238, 226));
        var random = new Random(5);
        using var p = new SKPaint { IsAntialias = true };
        for (var i = 0; i < 9; i++)
        {
            p.Color = Lerp(new SKColor(46, 110, 78), new SKColor(128, 170, 96), (float)random.NextDouble());
            c.Save();
            c.Translate(192, 470);
            c.RotateDegrees(-70 + i * 17);
            using var leaf = new SKPathBuilder();
            var len = 220 + random.Next(120);
            leaf.MoveTo(0, 0); leaf.CubicTo(60, -len * 0.3f, 40, -len * 0.8f, 0, -len); leaf.CubicTo(-40, -len * 0.8f, -60, -len * 0.3f, 0, 0);
            Draw(c, leaf, p);
            // Veins: a midrib and side ribs, sharp against the leaf.
            using var vein = new SKPaint { IsAntialias = true, Color = new SKColor(226, 236, 200), Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
            c.DrawLine(0, -8, 0, -len + 12, vein);
            for (var r = 0.15f; r < 0.9f; r += 0.12f)
            {
                var side = 28 * MathF.Sin(r * MathF.PI);
                c.DrawLine(0, -len * r, side, -len * (r + 0.07f), vein);
                c.DrawLine(0, -len * r, -side, -len * (r + 0.07f), vein);
            }
            c.Restore();
        }
        using var seed = new SKPaint { IsAntialias = true, Color = new SKColor(196, 120, 60) };
        for (var i = 0; i < 40; i++)
            c.DrawCircle(20 + random.Next(344), 20 + random.Next(300), 3 + random.Next(4), seed);
        Caption(c, "FLORA", 384, 492);
    }

    static void Caption(SKCanvas c, string text, int width, float y)
    {
        using var font = new SKFont(SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold), 22);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 40, 48) };
        c.DrawText(text, width / 2f, y, SKTextAlign.Center, font, paint);
    }

    static void Draw(SKCanvas c, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }

    static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t));

    public void Dispose()
    {
        foreach (var t in (Texture2D[])[Floor, Wall, Wood, Rug, Window, White])
            t.Dispose();
        foreach (var (picture, _, _) in Posters)
            picture.Dispose();
    }
}
