/*
 * Builds a cinema kiosk twice from one set of measures: Zip writes it as a package for the engine,
 * and PreviewModel draws it as a DemoModel. Parts, Bulbs, ScreenCentre and ScreenSize feed both,
 * so moving a box moves it in both results. Zip serialises the JSON tree that Description
 * assembles from the small node helpers. The objects in that tree find one another by string id,
 * so an id and its references must change together. Once the kiosk is shown, its display hook
 * plays the reel, and the reel's own events then switch the title.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json.Nodes;
using SkiaSharp;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The cinema kiosk: a content package of data whose screen plays <see cref="CountdownReel"/> through a package
/// video component, and whose display hook lights the marquee's bulbs and starts the film when the kiosk is shown,
/// and puts the bulbs out and pauses it when it is hidden. The same boxes make its preview.
/// </summary>
internal static class KioskPackage
{
    /// <summary>A box of the kiosk: its place and size in metres with the front facing +Z, and its colour.</summary>
    sealed record Part(string Name, Vector3 Centre, Vector3 Size, uint Rgb, string Material);

    /// <summary>
    /// Rgb colours only the preview; the package takes its colour from the asset that Material
    /// names, so a new colour has to be set here and in Description. Each Material must equal one
    /// of the asset ids there. Depths differ by millimetres: the cabinet's front is at 0.3 / 2 =
    /// 0.15 and the bezel's at 0.152 + 0.01 = 0.162.
    /// </summary>
    static readonly Part[] Parts =
    [
        new("Base", new(0, 0.04f, 0), new(0.72f, 0.08f, 0.42f), 0x3A2A22, "wood"),
        new("Cabinet", new(0, 0.4f, 0), new(0.8f, 0.56f, 0.3f), 0xA3262A, "lacquer"),
        new("Bezel", new(0, 0.41f, 0.152f), new(0.7f, 0.42f, 0.02f), 0x1B1718, "wood"),
        new("Marquee", new(0, 0.75f, 0), new(0.9f, 0.14f, 0.34f), 0xE3B341, "brass"),
        new("Crest", new(0, 0.84f, 0), new(0.5f, 0.04f, 0.2f), 0xA3262A, "lacquer"),
    ];

    /// <summary>
    /// One millimetre in front of the bezel's face at 0.162; in the same plane the two surfaces
    /// would flicker through each other.
    /// </summary>
    static readonly Vector3 ScreenCentre = new(0, 0.41f, 0.163f);
    /// <summary>
    /// 16 to 9 in shape, which leaves 3 cm of the bezel's 0.7 by 0.42 showing on each side.
    /// </summary>
    static readonly Vector2 ScreenSize = new(0.64f, 0.36f);

    /// <summary>The bulbs along the marquee's front, which the display hook lights.</summary>
    static IEnumerable<Vector3> Bulbs()
    {
        // Nine columns of two make 18 bulbs, from x = −0.4 to 0.4 on a marquee that reaches 0.45.
        // The rows lie 5 mm inside its edges at 0.82 and 0.68, and the centres 2 mm before its
        // front at 0.17, so nearly half of each bulb is sunk in it.
        for (var i = 0; i < 9; i++)
        {
            var x = -0.4f + 0.1f * i;
            yield return new(x, 0.815f, 0.172f);
            yield return new(x, 0.685f, 0.172f);
        }
    }

    /// <summary>The package as a zip of package.json; its video lies at <paramref name="reelAddress"/>.</summary>
    public static byte[] Zip(string reelAddress)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must end before the
        // bytes are read. leaveOpen leaves the memory stream to its own using.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry("package.json", CompressionLevel.Optimal);
            // A fixed time keeps the file the same from one installation to the next.
            entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
            // Opened only after the time is set, because in create mode an entry's time can't
            // change once it has been opened. The writer is disposed before the stream, which
            // flushes its last characters into the entry.
            using var stream = entry.Open();
            using var writer = new StreamWriter(stream);
            writer.Write(Description(reelAddress).ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        }
        return memory.ToArray();
    }

    // The engine's space is left-handed with the package's front at −Z, so every Z of the parts turns round.
    static JsonArray At(Vector3 p) => [p.X, p.Y, -p.Z];

    /// <summary>
    /// Rounds to three decimals, which keeps the JSON short, and adds an alpha of 1.
    /// </summary>
    static JsonArray Colour(uint rgb)
    {
        var c = Rgb(rgb);
        return [MathF.Round(c.X, 3), MathF.Round(c.Y, 3), MathF.Round(c.Z, 3), 1];
    }

    /// <summary>
    /// Writes a roughness in every case, so the unlit film and bulb materials, which have none, are
    /// spelled out in Description instead.
    /// </summary>
    static JsonObject Material(string id, string shader, uint rgb, float roughness = 0.6f) => new()
    {
        ["id"] = id,
        ["kind"] = "material",
        ["shader"] = shader,
        ["properties"] = new JsonObject { ["_Color"] = Colour(rgb), ["_Roughness"] = roughness },
    };

    /// <summary>
    /// Takes the size as the scale of the shared cube, so one mesh asset serves all the boxes. A
    /// JSON node can have only one parent: At and Ref make new nodes at each call, and a node kept
    /// and added twice would throw.
    /// </summary>
    static JsonObject Box(string name, Vector3 centre, Vector3 size, string material) => new()
    {
        ["name"] = name,
        ["transform"] = new JsonObject { ["position"] = At(centre), ["scale"] = new JsonArray(size.X, size.Y, size.Z) },
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "MeshFilter", ["fields"] = new JsonObject { ["Mesh"] = Ref("cube") } },
            new JsonObject { ["type"] = "MeshRenderer", ["fields"] = new JsonObject { ["materials"] = new JsonArray(Ref(material)) } }),
    };

    /// <summary>
    /// Points at an asset or a component by its id. Nothing here checks that the id exists.
    /// </summary>
    static JsonObject Ref(string id) => new() { ["ref"] = id };

    /// <summary>
    /// One listener of an event. Without a value the key is left out, as for Play and Pause; false
    /// is a node and not null, so SetActive still gets its false.
    /// </summary>
    static JsonObject Call(string target, string method, JsonNode? value = null)
    {
        var listener = new JsonObject { ["target"] = target, ["method"] = method };
        if (value is not null)
            listener["value"] = value;
        return listener;
    }

    static JsonObject Description(string reelAddress)
    {
        var assets = new JsonArray(
            new JsonObject { ["id"] = "cube", ["kind"] = "mesh", ["primitive"] = "Cube" },
            new JsonObject { ["id"] = "quad", ["kind"] = "mesh", ["primitive"] = "Quad" },
            new JsonObject { ["id"] = "ball", ["kind"] = "mesh", ["primitive"] = "Sphere" },
            Material("wood", "Standard", 0x3A2A22, 0.8f),
            Material("lacquer", "Standard", 0xA3262A, 0.35f),
            Material("brass", "Standard", 0xE3B341, 0.4f),
            new JsonObject { ["id"] = "film", ["kind"] = "material", ["shader"] = "Unlit/Texture", ["properties"] = new JsonObject { ["_Color"] = Colour(0xFFFFFF) } },
            new JsonObject { ["id"] = "bulb", ["kind"] = "material", ["shader"] = "Unlit/Color", ["properties"] = new JsonObject { ["_Color"] = Colour(0xFFE9A8) } });

        var children = new JsonArray();
        foreach (var part in Parts)
            children.Add(Box(part.Name, part.Centre, part.Size, part.Material));

        // Two component ids matter here: the display hook calls "reel", and the reel names
        // "screen-renderer" as the renderer for its picture.
        children.Add(new JsonObject
        {
            ["id"] = "screen",
            ["name"] = "Screen",
            ["transform"] = new JsonObject { ["position"] = At(ScreenCentre), ["scale"] = new JsonArray(ScreenSize.X, ScreenSize.Y, 1) },
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "MeshFilter", ["fields"] = new JsonObject { ["Mesh"] = Ref("quad") } },
                new JsonObject { ["id"] = "screen-renderer", ["type"] = "MeshRenderer", ["fields"] = new JsonObject { ["materials"] = new JsonArray(Ref("film")), ["ShadowCasting"] = "Off" } },
                new JsonObject
                {
                    ["id"] = "reel",
                    ["type"] = "VideoComponentController",
                    ["fields"] = new JsonObject
                    {
                        ["VideoURL"] = reelAddress,
                        ["LoopVideo"] = true,
                        ["VideoRenderer"] = Ref("screen-renderer"),
                        ["VideoEvents"] = new JsonObject
                        {
                            ["OnVideoStarted"] = new JsonArray(Call("title", "SetActive", true)),
                            ["OnVideoResumeAfterPause"] = new JsonArray(Call("title", "SetActive", true)),
                            ["OnVideoPaused"] = new JsonArray(Call("title", "SetActive", false)),
                        },
                    },
                }),
        });

        // Starts inactive and is switched by the reel's events, not by the display hook, so it
        // appears when the film starts or resumes.
        children.Add(new JsonObject
        {
            ["id"] = "title",
            ["name"] = "Title",
            ["active"] = false,
            ["transform"] = new JsonObject { ["position"] = At(new(0, 0.75f, 0.172f)) },
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "TextMesh",
                ["fields"] = new JsonObject { ["text"] = "NOW SHOWING", ["characterSize"] = 0.07f, ["color"] = Colour(0x5A1414), ["anchor"] = "MiddleCenter" },
            }),
        });

        var bulbs = new JsonArray();
        foreach (var bulb in Bulbs())
        {
            bulbs.Add(new JsonObject
            {
                ["name"] = "Bulb",
                ["transform"] = new JsonObject { ["position"] = At(bulb), ["scale"] = new JsonArray(0.035f, 0.035f, 0.035f) },
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "MeshFilter", ["fields"] = new JsonObject { ["Mesh"] = Ref("ball") } },
                    new JsonObject { ["type"] = "MeshRenderer", ["fields"] = new JsonObject { ["materials"] = new JsonArray(Ref("bulb")), ["ShadowCasting"] = "Off" } }),
            });
        }
        // One parent for the bulbs lets the hook switch them all with a single SetActive.
        children.Add(new JsonObject { ["id"] = "lights", ["name"] = "Lights", ["active"] = false, ["children"] = bulbs });
        // Stands 28 cm before the marquee's front, 0.45 − 0.17, so that its light falls on the
        // kiosk's face.
        children.Add(new JsonObject
        {
            ["id"] = "glow",
            ["name"] = "Glow",
            ["active"] = false,
            ["transform"] = new JsonObject { ["position"] = At(new(0, 0.75f, 0.45f)) },
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "Light",
                ["fields"] = new JsonObject { ["Type"] = "Point", ["Color"] = "#FFD9A0", ["Intensity"] = 1.5f, ["Range"] = 1.5f },
            }),
        });

        // The two lists mirror each other: what is switched on when shown is switched off when
        // hidden. An object added to the first alone would stay on after the kiosk is hidden.
        var kiosk = new JsonObject
        {
            ["id"] = "kiosk",
            ["name"] = "Kiosk",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "ContentDisplayEventHandler",
                ["fields"] = new JsonObject
                {
                    ["OnDisplayContent"] = new JsonArray(Call("lights", "SetActive", true), Call("glow", "SetActive", true), Call("reel", "Play")),
                    ["OnHideContent"] = new JsonArray(Call("lights", "SetActive", false), Call("glow", "SetActive", false), Call("reel", "Pause")),
                },
            }),
            ["children"] = children,
        };
        return new JsonObject { ["assets"] = assets, ["objects"] = new JsonArray(kiosk) };
    }

    /// <summary>The kiosk as a model for its preview, lit up and showing a frame of its film.</summary>
    public static DemoModel PreviewModel(SKBitmap still)
    {
        // The preview keeps the front at +Z, as the measures are written, and so doesn't pass them
        // through At.
        var model = new DemoModel("Cinema Kiosk");
        var node = model.Root(new DemoNode("Kiosk"));
        var paint = node.Surface(new DemoMaterial("Paint") { Roughness = 0.5f });
        foreach (var part in Parts)
            paint.Box(part.Centre, part.Size, Rgb(part.Rgb));
        // The radius is half the 0.035 that the package gives as the bulb's scale.
        foreach (var bulb in Bulbs())
            paint.Sphere(bulb, new(0.0175f, 0.0175f, 0.0175f), 3, 6, _ => Rgb(0xFFE9A8));
        // The film needs a surface of its own because the texture belongs to the material, while
        // the boxes and bulbs share one material and bring their colours with them.
        var screen = node.Surface(new DemoMaterial("Film") { Roughness = 1, Texture = still });
        Vector3 c = ScreenCentre, h = new(ScreenSize.X / 2, ScreenSize.Y / 2, 0);
        // The corners run anticlockwise from the lower left, seen from the front: a (−0.32, 0.23),
        // b (0.32, 0.23), d (0.32, 0.59) and e (−0.32, 0.59).
        Vector3 a = new(c.X - h.X, c.Y - h.Y, c.Z), b = new(c.X + h.X, c.Y - h.Y, c.Z), d = new(c.X + h.X, c.Y + h.Y, c.Z), e = new(c.X - h.X, c.Y + h.Y, c.Z);
        // The picture's rows count from the top, so the lower corners take 1 as their second
        // texture coordinate and the upper ones 0. Both triangles turn the same way round;
        // swapping two corners would make one face backwards.
        screen.Triangle(a, b, d, Vector4.One, new(0, 1), new(1, 1), new(1, 0));
        screen.Triangle(a, d, e, Vector4.One, new(0, 1), new(1, 0), new(0, 0));
        return model;
    }
}
