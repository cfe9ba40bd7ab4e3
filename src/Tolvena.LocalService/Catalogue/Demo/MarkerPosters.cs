/*
 * Paints a fixed set of pictures and delivers them as PNG or as a PDF page to print. Each Poster
 * record carries its own painter, which draws in the poster's pixel coordinates; Png runs it on a
 * bitmap of that size, and PrintablePdf runs it on a page scaled to the printed size. Scattered
 * details come from generators with fixed seeds, so a picture gets the same marks on every run.
 * The order of the random calls is therefore part of each picture: adding, removing or moving one
 * shifts all the marks after it, and a copy printed earlier no longer matches.
 */
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The pictures the demo's scanner knows, painted with Skia: the posters that hang in the simulated room and the
/// marker to print. Each is rich in corners, as a printed marker must be, and none repeats a pattern, so that a
/// camera finds one place for it. The service lists them at `recognition/targets`; the room hangs the posters.
/// </summary>
public static class MarkerPosters
{
    /// <summary>One known picture: its target id, its name, its pixels' size, its printed size in metres and its painter.</summary>
    public sealed record Poster(string Id, string Name, int PixelWidth, int PixelHeight, float Width, float Height, Action<SKCanvas> Paint);

    /// <summary>The room's posters, in the order the room hangs them.</summary>
    public static readonly Poster[] Room =
    [
        new("room-poster-1", "Northern light", 384, 544, 0.6f, 0.85f, PaintMountains),
        new("room-poster-2", "Shapes", 512, 384, 0.72f, 0.54f, PaintShapes),
        new("room-poster-3", "Flora", 384, 512, 0.5f, 0.67f, PaintLeaves),
        new("room-poster-4", "Now showing", 384, 512, 0.5f, 0.67f, PaintCinema),
        new("room-poster-5", "Explore nearby", 512, 384, 0.64f, 0.48f, PaintMap),
    ];

    /// <summary>The marker to print: 16 cm wide on a sheet of A4 printed at full size.</summary>
    public static readonly Poster Printable = new("printable-marker", "Tolvena marker", 768, 1024, 0.16f, 0.16f * 1024 / 768, PaintPrintable);

    /// <summary>
    /// Joined anew at each read, with the room's posters first and the printable marker last.
    /// </summary>
    public static IEnumerable<Poster> All => [.. Room, Printable];

    /// <summary>
    /// Compares ids exactly, upper and lower case included, and gives null for an unknown one.
    /// </summary>
    public static Poster? Find(string id) => All.FirstOrDefault(p => p.Id == id);

    /// <summary>The poster as a PNG, rows from the top.</summary>
    public static byte[] Png(Poster poster)
    {
        // Nothing fills the bitmap beforehand; each painter starts by clearing to an opaque
        // colour, and a new painter must do the same.
        using var bitmap = new SKBitmap(new SKImageInfo(poster.PixelWidth, poster.PixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
            poster.Paint(canvas);
        // Taken after the canvas is disposed, so that all the drawing has reached the bitmap.
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An A4 page with the printable marker at its printed width, centred, and how to print it.</summary>
    public static byte[] PrintablePdf()
    {
        // PDF units are points: 72 to the inch.
        const float mm = 72 / 25.4f;
        // A4 is 210 by 297 mm, about 595 by 842 points.
        var (pageW, pageH) = (210 * mm, 297 * mm);
        var poster = Printable;
        using var stream = new MemoryStream();
        using (var document = SKDocument.CreatePdf(stream))
        {
            var page = document.BeginPage(pageW, pageH);
            // Metres to millimetres to points: 0.16 m is 160 mm or about 454 points, and the
            // height of 0.2133 m about 605.
            var (w, h) = (poster.Width * 1000 * mm, poster.Height * 1000 * mm);
            page.Save();
            // Centring leaves (210 − 160) / 2 = 25 mm at each side. The picture runs from 40 mm
            // down to about 253 mm, which leaves room for a line of text above and below it.
            page.Translate((pageW - w) / 2, 40 * mm);
            // The painter works in pixels, so the canvas shrinks them to points, here about 0.59
            // for both axes. Equal factors keep the marker's proportions, which is why its height
            // is derived from its pixels.
            page.Scale(w / poster.PixelWidth, h / poster.PixelHeight);
            poster.Paint(page);
            page.Restore();
            // The text comes after the poster because the painter's Clear ignores the scaling and
            // whitens the whole page, which would wipe out earlier text. It also comes after
            // Restore, so its size and places are in points again.
            using var font = new SKFont(Bold, 11);
            using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(60, 60, 68) };
            page.DrawText($"Print at 100 % (no fitting to the page): the picture is {poster.Width * 100:0} cm wide.", pageW / 2, 25 * mm, SKTextAlign.Center, font, ink);
            page.DrawText("Open the scanner in Tolvena and point the camera at it.", pageW / 2, 40 * mm + h + 12 * mm, SKTextAlign.Center, font, ink);
            document.EndPage();
            // Closing writes the end of the PDF, so it has to come before the stream's bytes are
            // taken.
            document.Close();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Falls back to the default typeface when the lookup gives null. The lettering depends on the
    /// fonts installed, so the same poster can differ a little between machines.
    /// </summary>
    static SKTypeface Bold => SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;

    /// <summary>
    /// Paints from back to front: sky, sun, stars, rings, birds, then three ridges with their
    /// pines. All of it is clipped to the art rectangle, which leaves the pale border and the
    /// caption's strip clean.
    /// </summary>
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
        // Columns span the art's width and rows its upper 190 pixels; the radius is 1.5, 2.5 or
        // 3.5.
        for (var i = 0; i < 70; i++)
            c.DrawCircle(art.Left + random.Next((int)art.Width), art.Top + random.Next(190), 1.5f + random.Next(3), star);
        using var ring = new SKPaint { IsAntialias = true, Color = new SKColor(255, 214, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawCircle(250, 190, 70, ring);
        c.DrawCircle(250, 190, 84, ring);
        using var bird = new SKPaint { IsAntialias = true, Color = new SKColor(70, 40, 70), Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        for (var i = 0; i < 9; i++)
        {
            // Each bird is two strokes meeting at this point, with the right wing one pixel higher
            // than the left.
            var (bx, by) = (60 + random.Next(140), 90 + random.Next(110));
            c.DrawLine(bx - 9, by - 5, bx, by, bird);
            c.DrawLine(bx, by, bx + 9, by - 6, bird);
        }
        var layers = new[] { new SKColor(92, 60, 110), new SKColor(58, 44, 88), new SKColor(32, 30, 60) };
        for (var i = 0; i < layers.Length; i++)
        {
            using var m = new SKPaint { IsAntialias = true, Color = layers[i] };
            using var path = new SKPathBuilder();
            // Ridges start at 300, 348 and 396, each nearer and darker one covering the foot of
            // the one behind.
            var y = 300 + i * 48;
            path.MoveTo(art.Left, y);
            // The peaks come from a formula, not the generator, and lie between y − 50 and y + 9.
            // For the first, x = 28 and i = 0 give 196 % 60 = 16, so its height is 300 − 50 + 16 =
            // 266. The last point passes the art's right edge, where the clip cuts it.
            for (var x = art.Left; x <= art.Right; x += 40)
                path.LineTo(x + 20, y - 50 + ((int)(x * 7 + i * 31) % 60));
            path.LineTo(art.Right, art.Bottom); path.LineTo(art.Left, art.Bottom); path.Close();
            Draw(c, path, m);
            // The ridge's colour moved 45 % towards near black: (92, 60, 110) becomes (55, 38,
            // 71), so the pines stand out from their own ridge.
            using var pine = new SKPaint { IsAntialias = true, Color = Lerp(layers[i], new SKColor(10, 12, 24), 0.45f) };
            // The start shifts by 13 pixels a ridge and the gaps vary from 26 to 45, so the rows
            // of trees don't line up.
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

    /// <summary>
    /// One paint serves the whole poster, so its colour, style and stroke width carry over from
    /// step to step and the order of the lines matters.
    /// </summary>
    static void PaintShapes(SKCanvas c)
    {
        c.Clear(new SKColor(242, 236, 224));
        using var p = new SKPaint { IsAntialias = true };
        p.Color = new SKColor(26, 117, 241); c.DrawCircle(150, 170, 100, p);
        p.Color = new SKColor(242, 186, 60); c.DrawRect(250, 60, 190, 190, p);
        p.Color = new SKColor(220, 72, 60);
        using (var t = new SKPathBuilder()) { t.MoveTo(300, 330); t.LineTo(460, 330); t.LineTo(380, 200); t.Close(); Draw(c, t, p); }
        // From here the paint draws outlines, which turns the second circle into a ring inside the
        // blue disc.
        p.Color = new SKColor(30, 30, 36); p.Style = SKPaintStyle.Stroke; p.StrokeWidth = 10;
        c.DrawLine(40, 300, 270, 300, p);
        c.DrawCircle(150, 170, 60, p);
        // A field of small marks round the big shapes: what makes the poster easy to find and follow.
        var random = new Random(23);
        p.StrokeWidth = 4;
        // Each round sets colour and style afresh. A line takes one more random number than a
        // circle or a square, so changing the kinds of mark also moves the marks that follow.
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
        // The last mark may have left the paint on outlines, and the bars below must be filled.
        p.Style = SKPaintStyle.Fill;
        p.Color = new SKColor(30, 30, 36);
        // Eight bars with level tops, their heights falling from 40 to 12 in steps of 4.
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
            // Moves the origin to the foot of the plant and then turns, so each leaf can be drawn
            // straight up from (0, 0). The angles run from −70 to 66 degrees. Without the Save and
            // Restore around it, each turn would add to the one before.
            c.Translate(192, 470);
            c.RotateDegrees(-70 + i * 17);
            using var leaf = new SKPathBuilder();
            var len = 220 + random.Next(120);
            // Two mirrored curves make the leaf, from the foot to the tip at −len and back; y is
            // negative because it grows upwards. The length is 220 to 339.
            leaf.MoveTo(0, 0); leaf.CubicTo(60, -len * 0.3f, 40, -len * 0.8f, 0, -len); leaf.CubicTo(-40, -len * 0.8f, -60, -len * 0.3f, 0, 0);
            Draw(c, leaf, p);
            // Veins: a midrib and side ribs, sharp against the leaf.
            using var vein = new SKPaint { IsAntialias = true, Color = new SKColor(226, 236, 200), Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f };
            c.DrawLine(0, -8, 0, -len + 12, vein);
            // Gives seven pairs of ribs, at 0.15 to 0.87 of the length. The sine makes them
            // longest in the middle, about 28 pixels, and shorter towards both ends, about 13 at
            // the first, to follow the leaf's outline.
            for (var r = 0.15f; r < 0.9f; r += 0.12f)
            {
                var side = 28 * MathF.Sin(r * MathF.PI);
                c.DrawLine(0, -len * r, side, -len * (r + 0.07f), vein);
                c.DrawLine(0, -len * r, -side, -len * (r + 0.07f), vein);
            }
            c.Restore();
        }
        using var seed = new SKPaint { IsAntialias = true, Color = new SKColor(196, 120, 60) };
        // Seeds are painted after the leaves and so lie on top of them.
        for (var i = 0; i < 40; i++)
            c.DrawCircle(20 + random.Next(344), 20 + random.Next(300), 3 + random.Next(4), seed);
        Caption(c, "FLORA", 384, 492);
    }

    /// <summary>
    /// Centres the text on half the given width; y is the baseline, not the top of the letters.
    /// </summary>
    static void Caption(SKCanvas c, string text, int width, float y)
    {
        using var font = new SKFont(SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold), 22);
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 40, 48) };
        c.DrawText(text, width / 2f, y, SKTextAlign.Center, font, paint);
    }

    static void PaintCinema(SKCanvas c)
    {
        c.Clear(new SKColor(18, 20, 38));
        var random = new Random(31);
        // A spotlight fan behind a reel: warm beams over the night-blue ground.
        using (var beam = new SKPaint { IsAntialias = true })
        {
            for (var i = 0; i < 7; i++)
            {
                // The opacity goes through 30, 42 and 54 out of 255, so neighbouring beams differ
                // in strength.
                beam.Color = new SKColor(255, 206, 120, (byte)(30 + 12 * (i % 3)));
                using var ray = new SKPathBuilder();
                // All the beams start at (192, 470) and open to 50 pixels at the top edge, 78
                // apart. The first begins at x = −40 and the last at 428, outside the picture, so
                // the fan fills its width.
                ray.MoveTo(192, 470); ray.LineTo(-40 + i * 78, 0); ray.LineTo(10 + i * 78, 0); ray.Close();
                Draw(c, ray, beam);
            }
        }
        // The reel: a ring of windows of different sizes, so that no turn of it looks like another.
        using var reel = new SKPaint { IsAntialias = true, Color = new SKColor(230, 232, 240) };
        c.DrawCircle(192, 200, 130, reel);
        using var hole = new SKPaint { IsAntialias = true, Color = new SKColor(18, 20, 38) };
        for (var i = 0; i < 6; i++)
        {
            // Windows sit 60 degrees apart, turned by 0.3 radians, with radii from 22 to 42. At 74
            // from the centre the largest reaches 116, inside the reel's 130, and comes no nearer
            // than 32, clear of the hub's 24.
            var a = i * MathF.PI / 3 + 0.3f;
            c.DrawCircle(192 + 74 * MathF.Cos(a), 200 + 74 * MathF.Sin(a), 22 + i * 4, hole);
        }
        using var hub = new SKPaint { IsAntialias = true, Color = new SKColor(26, 117, 241) };
        c.DrawCircle(192, 200, 24, hub);
        using var play = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255) };
        using (var triangle = new SKPathBuilder())
        {
            triangle.MoveTo(184, 188); triangle.LineTo(204, 200); triangle.LineTo(184, 212); triangle.Close();
            Draw(c, triangle, play);
        }
        // A strip of film winding off the reel, its frames each a different little scene.
        using var film = new SKPaint { IsAntialias = true, Color = new SKColor(40, 40, 52) };
        c.DrawRect(20, 360, 344, 76, film);
        using var sprocket = new SKPaint { IsAntialias = true, Color = new SKColor(230, 232, 240) };
        // One random step serves both rows, so the upper and lower holes stay in pairs while the
        // gaps vary from 17 to 20.
        for (var x = 26f; x < 360; x += 17 + random.Next(4))
        {
            c.DrawRect(x, 364, 8, 6, sprocket);
            c.DrawRect(x, 426, 8, 6, sprocket);
        }
        SKColor[] scenes = [new(242, 186, 60), new(220, 72, 60), new(88, 178, 140), new(26, 117, 241), new(176, 120, 220)];
        for (var i = 0; i < 5; i++)
        {
            // Frames are 58 wide with 9 between them, from 30 to 356 on a strip that spans 20 to
            // 364. The five rounds match the five colours in scenes.
            var frame = new SKRect(30 + i * 67, 374, 88 + i * 67, 422);
            using var tint = new SKPaint { IsAntialias = true, Color = scenes[i] };
            c.DrawRect(frame, tint);
            // The opacity of 210 lets the frame's colour show through a little. The stroke width
            // matters only for the line, since the circle and the rectangle are filled.
            using var shape = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 210), StrokeWidth = 5 };
            switch (i % 3)
            {
                case 0: c.DrawCircle(frame.MidX + random.Next(-10, 10), frame.MidY, 10 + random.Next(6), shape); break;
                case 1: c.DrawRect(frame.Left + 8 + random.Next(10), frame.Top + 10, 20, 24, shape); break;
                default: c.DrawLine(frame.Left + 4, frame.Bottom - 6, frame.Right - 6, frame.Top + 8 + random.Next(10), shape); break;
            }
        }
        // Stars in the dark above, each in its own place.
        using var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 240, 210) };
        // Centres stay above y = 350, so no star touches the film strip at 360. They are painted
        // after the reel and can lie on it.
        for (var i = 0; i < 60; i++)
            c.DrawCircle(10 + random.Next(364), 10 + random.Next(340), 1.5f + random.Next(3), star);
        using var font = new SKFont(Bold, 30);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(255, 214, 150) };
        c.DrawText("NOW SHOWING", 192, 486, SKTextAlign.Center, font, ink);
    }

    /// <summary>
    /// Layers follow the order of a map: blocks, park, river, roads, lanes, then pins, compass and
    /// title. Each covers what was painted before it.
    /// </summary>
    static void PaintMap(SKCanvas c)
    {
        c.Clear(new SKColor(238, 232, 214));
        var random = new Random(41);
        // Blocks of a town between the roads, each its own size and shade.
        using var block = new SKPaint { IsAntialias = true };
        // A block can be placed anywhere and overlap others; the later one wins.
        for (var i = 0; i < 90; i++)
        {
            block.Color = Lerp(new SKColor(214, 204, 182), new SKColor(190, 206, 170), (float)random.NextDouble());
            c.DrawRect(random.Next(500), random.Next(372), 14 + random.Next(40), 12 + random.Next(34), block);
        }
        using var park = new SKPaint { IsAntialias = true, Color = new SKColor(150, 196, 128) };
        c.DrawOval(390, 90, 70, 46, park);
        // A river winding across, and roads of two ranks.
        using var river = new SKPaint { IsAntialias = true, Color = new SKColor(110, 170, 222), Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeCap = SKStrokeCap.Round };
        using (var course = new SKPathBuilder())
        {
            // The course starts and ends outside the picture, so its round ends stay out of sight.
            // The control points (200, 360) and (380, 180) lie on one line through (300, 260), so
            // the two curves meet without a kink.
            course.MoveTo(-10, 300); course.CubicTo(120, 220, 200, 360, 300, 260); course.CubicTo(380, 180, 440, 260, 530, 200);
            Draw(c, course, river);
        }
        using var road = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255), Style = SKPaintStyle.Stroke, StrokeWidth = 9 };
        using var lane = new SKPaint { IsAntialias = true, Color = new SKColor(250, 250, 246), Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawLine(0, 70, 512, 150, road);
        c.DrawLine(160, 0, 230, 384, road);
        c.DrawLine(330, 0, 470, 384, road);
        // The ends may fall anywhere in the picture, so these lanes cross one another and the
        // wider roads at many angles.
        for (var i = 0; i < 14; i++)
            c.DrawLine(random.Next(512), random.Next(384), random.Next(512), random.Next(384), lane);
        // Pins where there is something to see.
        foreach (var (x, y, colour) in new[] { (120f, 120f, new SKColor(220, 72, 60)), (300f, 200f, new SKColor(26, 117, 241)), (430f, 300f, new SKColor(242, 150, 40)) })
        {
            using var pin = new SKPaint { IsAntialias = true, Color = colour };
            using var drop = new SKPathBuilder();
            // The pin's tip is at (x, y), the point it marks, and its head rises 52 above it; the
            // dot sits in the head at 36.
            drop.MoveTo(x, y); drop.CubicTo(x - 26, y - 30, x - 16, y - 52, x, y - 52); drop.CubicTo(x + 16, y - 52, x + 26, y - 30, x, y); drop.Close();
            Draw(c, drop, pin);
            using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawCircle(x, y - 36, 7, dot);
        }
        // A compass rose in the corner.
        using var rose = new SKPaint { IsAntialias = true, Color = new SKColor(40, 40, 48) };
        using (var needle = new SKPathBuilder())
        {
            needle.MoveTo(462, 24); needle.LineTo(474, 60); needle.LineTo(462, 52); needle.LineTo(450, 60); needle.Close();
            Draw(c, needle, rose);
        }
        // Painted over the map so that the title has a quiet ground; the opacity of 230 leaves a
        // trace of the streets. The pins, whose lowest tip is at 300, stay clear of its top at
        // 336.
        using var band = new SKPaint { Color = new SKColor(40, 40, 48, 230) };
        c.DrawRect(0, 336, 512, 48, band);
        using var font = new SKFont(Bold, 28);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawText("EXPLORE NEARBY", 256, 370, SKTextAlign.Center, font, ink);
    }

    /// <summary>
    /// Paints in the 768 by 1024 pixels of the printable poster; PrintablePdf relies on this when
    /// it scales the page.
    /// </summary>
    static void PaintPrintable(SKCanvas c)
    {
        c.Clear(SKColors.White);
        var random = new Random(2026);
        // Leaves 40 pixels of white at the sides and top, about 8 mm in print, and room below for
        // the name.
        var art = new SKRect(40, 40, 728, 860);
        using var frame = new SKPaint { IsAntialias = true, Color = new SKColor(24, 26, 32) };
        c.DrawRect(art, frame);
        // Marks may start near an edge and run past it; the clip cuts them there, so the dark
        // frame keeps straight sides.
        c.Save();
        c.ClipRect(art);
        // Big shapes in the app's accent and three warm colours, then a field of small marks of every kind.
        SKColor[] colours = [new(26, 117, 241), new(242, 186, 60), new(220, 72, 60), new(88, 178, 140), SKColors.White];
        using var p = new SKPaint { IsAntialias = true };
        p.Color = colours[0]; c.DrawCircle(250, 260, 170, p);
        p.Color = colours[1]; c.DrawRect(420, 120, 250, 250, p);
        p.Color = colours[2];
        using (var t = new SKPathBuilder()) { t.MoveTo(420, 780); t.LineTo(700, 780); t.LineTo(560, 470); t.Close(); Draw(c, t, p); }
        p.Color = colours[3]; c.DrawOval(200, 640, 150, 100, p);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 14;
        p.Color = SKColors.White;
        c.DrawCircle(250, 260, 100, p);
        // Each round sets colour, style and width before drawing, so nothing carries over. The
        // kinds use different amounts of random numbers, and the number of colours enters the
        // choice too, so a change to either repaints the whole field.
        for (var i = 0; i < 220; i++)
        {
            p.Color = colours[random.Next(colours.Length)];
            p.Style = random.Next(2) == 0 ? SKPaintStyle.Fill : SKPaintStyle.Stroke;
            p.StrokeWidth = 3 + random.Next(6);
            var (x, y) = (art.Left + random.Next((int)art.Width), art.Top + random.Next((int)art.Height));
            var size = 10 + random.Next(30);
            switch (random.Next(4))
            {
                case 0: c.DrawCircle(x, y, size / 2f, p); break;
                // The height is between half and one and a half times the width, so the rectangles
                // differ in shape as well as size.
                case 1: c.DrawRect(x, y, size, size * (0.5f + (float)random.NextDouble()), p); break;
                case 2: c.DrawLine(x, y, x + size * 2, y + random.Next(-size, size), p); break;
                default:
                    // Two corners are shifted by up to the mark's size in either direction, so the
                    // triangles get irregular angles.
                    using (var tri = new SKPathBuilder()) { tri.MoveTo(x, y); tri.LineTo(x + size, y + random.Next(-size, size)); tri.LineTo(x + random.Next(-size, size), y + size); tri.Close(); Draw(c, tri, p); }
                    break;
            }
        }
        // Ends the clip, without which the name below the frame, with its baseline at 970, would
        // not appear.
        c.Restore();
        using var font = new SKFont(Bold, 96);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(24, 26, 32) };
        c.DrawText("TOLVENA", 384, 970, SKTextAlign.Center, font, ink);
    }

    /// <summary>Draws a path being built, and lets it go.</summary>
    public static void Draw(SKCanvas c, SKPathBuilder builder, SKPaint paint)
    {
        // Detaching empties the builder, so each built path can be drawn once. Only the path is
        // disposed here; the builder stays with the caller.
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Expects t from 0 to 1, where each channel stays between the two colours; beyond that it may
    /// not fit a byte. Fractions are cut off, not rounded, and the result is opaque whatever alpha
    /// a and b have.
    /// </summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t));
}
