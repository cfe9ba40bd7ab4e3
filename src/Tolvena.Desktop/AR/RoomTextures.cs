/*
 * Paints the room's surfaces in code with SkiaSharp and keeps them as engine textures. The field
 * initialisers pass each painter to Paint, which draws on a bitmap, turns its rows over and wraps
 * the bytes in a repeating texture. The painters here that use chance seed their own generator
 * with a fixed number, so their patterns do not change from run to run. The instance owns the
 * textures, posters included, until Dispose releases them.
 */
using SkiaSharp;
using Tolvena.Engine.Rendering;
using Tolvena.LocalService.Catalogue.Demo;

namespace Tolvena.Desktop.AR;

/// <summary>The room's pictures, painted once when the room is built: wood, plaster, a rug, posters and the window.</summary>
sealed class RoomTextures : IDisposable
{
    /// <summary>
    /// The sizes here have to agree with the coordinates written into the painters: 1024 for the
    /// floor, 256 for plaster and window, 512 for the table and 512 × 384 for the rug.
    /// </summary>
    public readonly Texture2D Floor = Paint(1024, 1024, PaintFloor);
    public readonly Texture2D Wall = Paint(256, 256, PaintPlaster);
    public readonly Texture2D Wood = Paint(512, 512, PaintTableWood);
    public readonly Texture2D Rug = Paint(512, 384, PaintRug);
    public readonly Texture2D Window = Paint(256, 256, PaintWindow);
    public readonly Texture2D White = Paint(4, 4, c => c.Clear(SKColors.White));

    /// <summary>The posters, each with its size in metres: the demo's marker posters, in the order the room hangs them.</summary>
    public readonly (Texture2D Picture, float Width, float Height)[] Posters =
        [.. MarkerPosters.Room.Select(p => (Paint(p.PixelWidth, p.PixelHeight, p.Paint), p.Width, p.Height))];

    internal static Texture2D Paint(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The canvas is disposed before the bitmap's bytes are read, so the drawing is complete by
        // then.
        using (var canvas = new SKCanvas(bitmap))
            paint(canvas);
        // Skia's rows start at the top, the engine's at the bottom.
        var source = bitmap.Bytes;
        var rgba = new byte[source.Length];
        // Four bytes a pixel, as Rgba8888 lays them out. For the 384-row rug, source row 0 lands
        // in row 383.
        var row = width * 4;
        for (var y = 0; y < height; y++)
            Buffer.BlockCopy(source, y * row, rgba, (height - 1 - y) * row, row);
        return new Texture2D(width, height, rgba) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Trilinear };
    }

    /// <summary>Oak boards, 2 × 2 m of floor: eleven rows of boards of several lengths, each with its own shade and grain.</summary>
    static void PaintFloor(SKCanvas c)
    {
        // Boards and grain draw from this one generator in turn, so an added or removed call
        // changes everything painted after it.
        var random = new Random(7);
        const int size = 1024, rows = 11;
        // About 93 pixels, or 18 cm of floor.
        var h = size / (float)rows;
        using var fill = new SKPaint { IsAntialias = true };
        using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f };
        using var gap = new SKPaint { IsAntialias = true, Color = new SKColor(58, 38, 24), StrokeWidth = 2.2f };
        for (var r = 0; r < rows; r++)
        {
            var y = r * h;
            // Each row starts up to 400 pixels left of the tile, which staggers the joints between
            // rows.
            var x = -(float)random.NextDouble() * 400;
            while (x < size)
            {
                // 280 to 660 pixels, roughly 0.55 to 1.29 m at 512 pixels a metre. The last board
                // may run past the right edge; Board wraps the overhang.
                var length = 280 + (float)random.NextDouble() * 380;
                var shade = (float)random.NextDouble();
                fill.Color = MarkerPosters.Lerp(new SKColor(176, 128, 84), new SKColor(205, 160, 112), shade);
                var board = new SKRect(x, y, x + length, y + h);
                Board(c, board, fill, grain, random, size);
                c.DrawLine(x, y, x, y + h, gap);
                x += length;
            }
            // Drawn after the row's boards, which would otherwise paint over it.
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
            // A board from 900 to 1300 is drawn in place and again at −124 to 276; its copy at
            // +1024 falls outside and is skipped.
            if (r.Right < 0 || r.Left > size)
                continue;
            c.DrawRect(r, fill);
            var lines = 5 + random.Next(4);
            for (var i = 0; i < lines; i++)
            {
                // Five to eight lines, each in the middle of an equal strip of the board, so none
                // starts out on an edge.
                var baseY = r.Top + (i + 0.5f) * r.Height / lines;
                var wave = 2 + (float)random.NextDouble() * 4;
                var phase = (float)random.NextDouble() * 6;
                using var path = new SKPathBuilder();
                for (var x = r.Left; x <= r.Right; x += 12)
                {
                    var yy = baseY + MathF.Sin(x / 70 + phase) * wave;
                    // The exact float comparison holds because x starts as r.Left itself.
                    if (x == r.Left) path.MoveTo(x, yy); else path.LineTo(x, yy);
                }
                var dark = fill.Color;
                // Derived from the board's own shade, so grain stays darker than light and dark
                // boards alike; a red of 200 becomes 164.
                grain.Color = new SKColor((byte)(dark.Red * 0.82f), (byte)(dark.Green * 0.8f), (byte)(dark.Blue * 0.78f), 110);
                MarkerPosters.Draw(c, path, grain);
            }
            // Roughly three times in ten a knot is added, at a random place along the middle line.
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
            // Gives −14 to 9, so channels stay between 210 and 245 and the byte casts cannot wrap.
            // Specks lean towards darker than the wall.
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
            // Forty lines, 12.8 pixels apart, each swaying by up to 5 pixels from its own phase.
            var y = i * 512 / 40f;
            grain.Color = new SKColor(80, 50, 30, (byte)random.Next(60, 140));
            using var path = new SKPathBuilder();
            var phase = (float)random.NextDouble() * 6;
            for (var x = 0; x <= 512; x += 16)
            {
                var yy = y + MathF.Sin(x / 90f + phase) * 5;
                if (x == 0) path.MoveTo(x, yy); else path.LineTo(x, yy);
            }
            MarkerPosters.Draw(c, path, grain);
        }
    }

    static void PaintRug(SKCanvas c)
    {
        c.Clear(new SKColor(40, 62, 92));
        // One paint serves borders and diamonds, so the changes to its width, style and colour
        // below depend on their order.
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = new SKColor(214, 186, 140) };
        c.DrawRect(22, 22, 512 - 44, 384 - 44, p);
        p.StrokeWidth = 3;
        c.DrawRect(44, 44, 512 - 88, 384 - 88, p);
        // Without the switch to fill, the diamonds would be mere outlines.
        p.Style = SKPaintStyle.Fill;
        var colours = new[] { new SKColor(196, 92, 64), new SKColor(214, 186, 140), new SKColor(92, 138, 150) };
        var k = 0;
        for (var y = 96; y <= 288; y += 96)
        {
            for (var x = 96; x <= 416; x += 80)
            {
                // The count runs on across rows of five, so the rows start at colours 0, 2 and 1
                // and no diamond repeats the colour directly above it.
                p.Color = colours[k++ % colours.Length];
                using var d = new SKPathBuilder();
                d.MoveTo(x, y - 30); d.LineTo(x + 26, y); d.LineTo(x, y + 30); d.LineTo(x - 26, y); d.Close();
                MarkerPosters.Draw(c, d, p);
            }
        }
    }

    static void PaintWindow(SKCanvas c)
    {
        using var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256), [new SKColor(168, 206, 246), new SKColor(236, 244, 252)], SKShaderTileMode.Clamp),
        };
        // Painted from back to front: sky, hill, then the frame and its bars on top.
        c.DrawRect(0, 0, 256, 256, sky);
        using var hill = new SKPaint { IsAntialias = true, Color = new SKColor(150, 186, 150) };
        using var path = new SKPathBuilder();
        path.MoveTo(0, 210); path.CubicTo(60, 180, 120, 200, 256, 190); path.LineTo(256, 256); path.LineTo(0, 256); path.Close();
        MarkerPosters.Draw(c, path, hill);
        using var frame = new SKPaint { Color = new SKColor(245, 245, 242), Style = SKPaintStyle.Stroke, StrokeWidth = 12 };
        // The stroke is centred on its rectangle, so 12 pixels at an inset of 6 cover exactly the
        // outer 12 pixels of the picture.
        c.DrawRect(6, 6, 244, 244, frame);
        frame.StrokeWidth = 8;
        c.DrawLine(128, 0, 128, 256, frame);
        c.DrawLine(0, 128, 256, 128, frame);
    }

    public void Dispose()
    {
        // The fields are listed by hand; a new texture field has to be added here to be released.
        foreach (var t in (Texture2D[])[Floor, Wall, Wood, Rug, Window, White])
            t.Dispose();
        foreach (var (picture, _, _) in Posters)
            picture.Dispose();
    }
}
