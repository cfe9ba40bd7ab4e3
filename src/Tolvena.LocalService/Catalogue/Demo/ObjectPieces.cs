using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The demo's object experiences, one for each kind of target: a robin perched on the tea tin, a cactus dancing on
/// the tea box, Saturn over the stone cairn and a paper fox, the guest of the lamp corner. Each serves its target
/// database (a zip of an XML file naming the room's thing and the data file beside it) and a sketch of what to
/// point the camera at. Content stands in the thing's own space: metres, +Y up from where it rests.
/// </summary>
internal static class ObjectPieces
{
    /// <summary>The object trackers' "type" values.</summary>
    public enum TargetType
    {
        Cylinder = 0,
        Cube = 1,
        Object = 2,
        Area = 3,
    }

    /// <summary>One experience on a thing of the room: its target's element and name, and where and how large its model stands.</summary>
    sealed record Target(TargetType Type, string Element, string Name, Vec Place, Vec Turn, float Size);

    static readonly Target Tin = new(TargetType.Cylinder, "CylinderTarget", "TolvenaTeaTin", new Vec(0, 0.135f, 0), new Vec(0, 180, 0), 0.13f);
    static readonly Target Box = new(TargetType.Cube, "MultiTarget", "TolvenaTeaBox", new Vec(0, 0.14f, 0), new Vec(0, 180, 0), 0.2f);
    static readonly Target Cairn = new(TargetType.Object, "ModelTarget", "StoneCairn", new Vec(0, 0.42f, 0), Vec.Zero, 0.3f);
    static readonly Target Corner = new(TargetType.Area, "AreaTarget", "LampCorner", Vec.Zero, Vec.Zero, 0.55f);

    public static readonly DemoPiece[] Pieces =
    [
        Piece("robin-on-the-tin", "objects", 3_412, Tin, Models.LittleRobin, SketchTin, new(0xEAF4F1, 0xB9D8CF, 0xFFFFFF)),
        Piece("cactus-on-the-tea-box", "objects", 2_188, Box, Models.DancingCactus, SketchBox, new(0xFFF7E0, 0xF4D9A0, 0xFFFFFF),
            new DemoBanner("demo-cactus-on-the-tea-box", 0x1C604A, 0x3F8F4B)),
        Piece("saturn-over-the-cairn", "objects", 9_870, Cairn, Models.RingedPlanet, SketchCairn, new(0x1B1540, 0x3A2A6E, 0x6C5BB8)),
        Piece("lamp-corner-guest", "objects", 4_521, Corner, Models.PaperFox, SketchCorner, new(0xFDF1E4, 0xF2C9A6, 0xFFFFFF)),
    ];

    static DemoPiece Piece(string id, string category, long views, Target target, Func<DemoModel> model, Action<SKCanvas> sketch, Backdrop backdrop, DemoBanner? banner = null) =>
        new(id, category, views, ["model.glb", "targets.zip", "sketch.png"], () =>
        {
            var made = model();
            return new DemoMade(PreviewRenderer.Render(made, backdrop, DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize), new Dictionary<string, Func<byte[]>>
            {
                ["model.glb"] = () => GlbWriter.Write(made),
                ["targets.zip"] = () => Database(target),
                ["sketch.png"] = () => Sketch(sketch),
            });
        },
        folder => new ModelSceneRecord(folder.Id, [], [], [],
            [new GlbItem(new SceneTransform(Vec.Zero, Vec.Zero, new Vec(target.Size, target.Size, target.Size)), folder.Url("model.glb"), null, 0, false)], [], []),
        banner,
        ObjectTracker: folder => new ObjectTrackerRecord(new SceneTransform(target.Place, target.Turn, Vec.One), true,
            folder.Url("sketch.png").Android, folder.Url("targets.zip").Android, (int)target.Type));

    /// <summary>The target database: "targets.xml" naming the target, and "targets.dat" with the tracking engine's data for it.</summary>
    static byte[] Database(Target target)
    {
        var xml = $"""
            <?xml version="1.0" encoding="utf-8"?>
            <ObjectTargetDatabase version="1">
              <Targets>
                <{target.Element} name="{target.Name}" />
              </Targets>
            </ObjectTargetDatabase>
            """;
        var data = $"tolvena-object-targets 1\n{target.Type switch { TargetType.Cylinder => "cylinder", TargetType.Cube => "multi", TargetType.Object => "model", _ => "area" }} {target.Name}\n";
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in new[] { ("targets.xml", xml), ("targets.dat", data) })
            {
                var entry = zip.CreateEntry(name);
                // A fixed time, so that the same catalogue makes the same bytes.
                entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var output = entry.Open();
                output.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return stream.ToArray();
    }

    const int SketchSize = 512;

    static byte[] Sketch(Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(SketchSize, SketchSize);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var card = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
            canvas.DrawRoundRect(new SKRect(8, 8, SketchSize - 8, SketchSize - 8), 48, 48, card);
            draw(canvas);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    static SKPaint Ink(float width = 7) => new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(34, 38, 48) };

    static SKPaint Wash(uint rgb) => new() { IsAntialias = true, Color = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 110) };

    /// <summary>A tea tin seen a little from above: its label band, lid and the table line.</summary>
    static void SketchTin(SKCanvas c)
    {
        using var ink = Ink();
        using var wash = Wash(0x1A75F1);
        var body = new SKRect(176, 150, 336, 400);
        c.DrawRect(new SKRect(body.Left, 200, body.Right, 350), wash);
        c.DrawOval(new SKRect(body.Left, 120, body.Right, 180), ink);
        c.DrawLine(body.Left, 150, body.Left, 400, ink);
        c.DrawLine(body.Right, 150, body.Right, 400, ink);
        c.DrawArc(new SKRect(body.Left, 370, body.Right, 430), 0, 180, false, ink);
        using var thin = Ink(4);
        c.DrawArc(new SKRect(body.Left, 170, body.Right, 230), 0, 180, false, thin);
        c.DrawArc(new SKRect(body.Left, 320, body.Right, 380), 0, 180, false, thin);
        c.DrawLine(80, 440, 432, 440, thin);
    }

    /// <summary>A box in three-quarter view with a band across its faces.</summary>
    static void SketchBox(SKCanvas c)
    {
        using var ink = Ink();
        using var wash = Wash(0x38B46A);
        SKPoint a = new(110, 220), b = new(300, 260), d = new(402, 200), e = new(212, 160);
        SKPoint a2 = new(110, 360), b2 = new(300, 410), d2 = new(402, 340);
        using var band = new SKPathBuilder();
        band.MoveTo(110, 270);
        band.LineTo(300, 316);
        band.LineTo(402, 256);
        band.LineTo(402, 290);
        band.LineTo(300, 352);
        band.LineTo(110, 306);
        band.Close();
        using (var path = band.Detach())
            c.DrawPath(path, wash);
        using var outline = new SKPathBuilder();
        outline.MoveTo(a);
        outline.LineTo(e);
        outline.LineTo(d);
        outline.LineTo(b);
        outline.Close();
        outline.MoveTo(a);
        outline.LineTo(a2);
        outline.LineTo(b2);
        outline.LineTo(d2);
        outline.LineTo(d);
        outline.MoveTo(b);
        outline.LineTo(b2);
        using (var path = outline.Detach())
            c.DrawPath(path, ink);
    }

    /// <summary>A cairn of four smooth stones on a square plinth.</summary>
    static void SketchCairn(SKCanvas c)
    {
        using var ink = Ink();
        using var wash = Wash(0x9A948C);
        c.DrawRect(new SKRect(146, 400, 366, 432), wash);
        c.DrawRect(new SKRect(146, 400, 366, 432), ink);
        (float Cx, float Cy, float Rx, float Ry)[] stones = [(256, 360, 100, 42), (252, 282, 82, 36), (260, 216, 62, 30), (254, 164, 44, 22)];
        foreach (var (cx, cy, rx, ry) in stones)
        {
            var oval = new SKRect(cx - rx, cy - ry, cx + rx, cy + ry);
            c.DrawOval(oval, wash);
            c.DrawOval(oval, ink);
        }
    }

    /// <summary>The corner of a room: two walls, the floor, and the standing lamp in it.</summary>
    static void SketchCorner(SKCanvas c)
    {
        using var ink = Ink();
        using var thin = Ink(4);
        using var wash = Wash(0xFFC83A);
        c.DrawLine(256, 70, 256, 330, ink);
        c.DrawLine(256, 330, 70, 440, ink);
        c.DrawLine(256, 330, 442, 440, ink);
        c.DrawLine(320, 380, 320, 180, thin);
        using var shade = new SKPathBuilder();
        shade.MoveTo(292, 130);
        shade.LineTo(348, 130);
        shade.LineTo(364, 182);
        shade.LineTo(276, 182);
        shade.Close();
        using var lampShade = shade.Detach();
        c.DrawPath(lampShade, wash);
        c.DrawPath(lampShade, thin);
        c.DrawOval(new SKRect(296, 374, 344, 388), thin);
    }
}
