using System.Numerics;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The demo's experiences made for places: the beacon that the geospatial screen anchors at its place on Earth, and
/// the partner hall's two, one shown where the hall is recognised and one to take home onto any floor. Their
/// featured banners open the geospatial screen and the partner's menu.
/// </summary>
internal static class PlacePieces
{
    /// <summary>The experience the geospatial screen fetches.</summary>
    public const string GeospatialId = "6790bffa7845959d95c6a119";

    /// <summary>The partner hall's experiences: shown by visual positioning, and opened in world tracking.</summary>
    public const string HallId = "brackmoor-hall", GardenId = "brackmoor-garden";

    /// <summary>Build indices of the geospatial screen and the partner's menu, which the banners' commands open.</summary>
    public const int GeospatialScreen = 12, PartnerMenu = 13;

    public static readonly DemoPiece[] Pieces =
    [
        new(GeospatialId, "places", 3_412, ["model.glb"], () => Made(Beacon(), new(0xE6F0FA, 0xA9C4E4, 0xFFFFFF), new(30, 12)),
            // Enlarged four times by the screen: the beacon stands a metre tall.
            Scene(new Vec(0.25f, 0.25f, 0.25f)),
            new DemoBanner("demo-geospatial-beacon", 0x12406E, 0x2A8FBF, "openscenefree:" + GeospatialScreen)),
        new(HallId, "places", 2_208, ["model.glb"], () => Made(Lantern(), new(0xF6EEE4, 0xD9C2A6, 0xFFFFFF), new(24, 10)),
            Scene(new Vec(1.3f, 1.3f, 1.3f)),
            new DemoBanner("demo-brackmoor", 0x3A2E3C, 0xB0704A, "openscenefree:" + PartnerMenu)),
        new(GardenId, "places", 1_876, ["model.glb"], () => Made(Garden(), new(0xEEF6EA, 0xBFD9B4, 0xFFFFFF), new(32, 24)),
            Scene(SceneTransform.Identity.Scale)),
    ];

    static DemoMade Made(DemoModel model, Backdrop backdrop, PreviewRenderer.View view) =>
        new(PreviewRenderer.Render(model, backdrop, DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize, view),
            new Dictionary<string, Func<byte[]>> { ["model.glb"] = () => GlbWriter.Write(model) });

    static Func<DemoFolder, ModelSceneRecord> Scene(Vec scale) => folder =>
        new ModelSceneRecord(folder.Id, [], [], [], [new GlbItem(new SceneTransform(Vec.Zero, Vec.Zero, scale), folder.Url("model.glb"), null, 0, false)], [], []);

    /// <summary>A white stone beacon on a round plinth, its lamp in a blue glass crown, over a compass rose.</summary>
    public static DemoModel Beacon()
    {
        var model = new DemoModel("Beacon");
        var stone = new DemoMaterial("Stone") { Roughness = 0.85f };
        var glass = new DemoMaterial("Glass") { Roughness = 0.2f };
        var root = model.Root(new DemoNode("Beacon"));
        var s = root.Surface(stone);
        Vector4 white = Rgb(0xF2EFE8), band = Rgb(0xD6413A), slate = Rgb(0x34495E), gold = Rgb(0xE8B64A);
        s.Tube(Vector3.Zero, new(0, 0.05f, 0), 0.3f, 0.3f, 24, slate);
        s.Tube(new(0, 0.05f, 0), new(0, 0.12f, 0), 0.2f, 0.18f, 16, white);
        const int stripes = 4;
        for (var i = 0; i < stripes; i++)
        {
            float y0 = 0.12f + 0.16f * i, y1 = y0 + 0.16f;
            float r0 = 0.14f - 0.012f * i, r1 = r0 - 0.012f;
            s.Tube(new(0, y0, 0), new(0, y1, 0), r0, r1, 16, i % 2 == 0 ? white : band);
        }
        s.Tube(new(0, 0.76f, 0), new(0, 0.79f, 0), 0.13f, 0.13f, 16, slate);
        s.Tube(new(0, 0.9f, 0), new(0, 0.93f, 0), 0.12f, 0.11f, 16, slate);
        s.Tube(new(0, 0.93f, 0), new(0, 1f, 0), 0.1f, 0, 16, band);
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI / 2;
            // The compass rose's points on the plinth: north, east, south, west.
            s.Box(new(MathF.Sin(angle) * 0.24f, 0.055f, MathF.Cos(angle) * 0.24f), new(0.03f, 0.01f, 0.1f), i == 0 ? band : gold,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        }
        var lamp = root.Surface(glass);
        lamp.Tube(new(0, 0.79f, 0), new(0, 0.9f, 0), 0.09f, 0.09f, 12, Rgb(0x7FC8F0));
        lamp.Sphere(new(0, 0.845f, 0), new(0.05f, 0.05f, 0.05f), 6, 10, _ => Rgb(0xFFE9A8));
        return model;
    }

    /// <summary>A hall lantern on a wrought post, its warm light behind four panes.</summary>
    public static DemoModel Lantern()
    {
        var model = new DemoModel("Hall lantern");
        var iron = new DemoMaterial("Iron") { Roughness = 0.5f, Metallic = 0.6f };
        var light = new DemoMaterial("Light") { Roughness = 0.3f };
        var root = model.Root(new DemoNode("Lantern"));
        var s = root.Surface(iron);
        Vector4 black = Rgb(0x2A2A2E), brass = Rgb(0xB8893C);
        s.Tube(Vector3.Zero, new(0, 0.03f, 0), 0.12f, 0.1f, 12, black);
        s.Tube(new(0, 0.03f, 0), new(0, 0.7f, 0), 0.02f, 0.018f, 8, black);
        s.Tube(new(0, 0.7f, 0), new(0, 0.73f, 0), 0.07f, 0.07f, 8, brass);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            s.Box(new(x * 0.06f, 0.83f, z * 0.06f), new(0.012f, 0.2f, 0.012f), black);
        s.Tube(new(0, 0.93f, 0), new(0, 1f, 0), 0.1f, 0, 4, black, MathF.PI / 4);
        s.Sphere(new(0, 1.01f, 0), new(0.015f, 0.015f, 0.015f), 4, 8, _ => brass);
        var glow = root.Surface(light);
        glow.Box(new(0, 0.83f, 0), new(0.11f, 0.19f, 0.11f), Rgb(0xFFD27A));
        return model;
    }

    /// <summary>A raised garden bed: three round trees, a hedge and rows of flowers in a timber frame.</summary>
    public static DemoModel Garden()
    {
        var model = new DemoModel("Hall garden");
        var wood = new DemoMaterial("Wood") { Roughness = 0.9f };
        var leaves = new DemoMaterial("Leaves") { Roughness = 0.8f };
        var root = model.Root(new DemoNode("Garden"));
        var frame = root.Surface(wood);
        Vector4 timber = Rgb(0x8A5A3B), soil = Rgb(0x4A3626), trunk = Rgb(0x5E4030);
        frame.Box(new(0, 0.04f, 0.3f), new(1, 0.08f, 0.05f), timber);
        frame.Box(new(0, 0.04f, -0.3f), new(1, 0.08f, 0.05f), timber);
        frame.Box(new(0.48f, 0.04f, 0), new(0.05f, 0.08f, 0.55f), timber);
        frame.Box(new(-0.48f, 0.04f, 0), new(0.05f, 0.08f, 0.55f), timber);
        frame.Box(new(0, 0.05f, 0), new(0.92f, 0.06f, 0.56f), soil);
        var green = root.Surface(leaves);
        foreach (var (x, z, h) in new[] { (-0.3f, -0.12f, 0.34f), (0.05f, -0.15f, 0.42f), (0.32f, -0.1f, 0.3f) })
        {
            frame.Tube(new(x, 0.08f, z), new(x, 0.08f + h * 0.55f, z), 0.02f, 0.015f, 6, trunk);
            green.Sphere(new(x, 0.08f + h * 0.75f, z), new(h * 0.32f, h * 0.3f, h * 0.32f), 5, 8, d => d.Y > 0.3f ? Rgb(0x6DB85F) : Rgb(0x3F8A48));
        }
        green.Box(new(0, 0.12f, -0.25f), new(0.86f, 0.08f, 0.06f), Rgb(0x2F6E3A));
        Vector4[] flowers = [Rgb(0xF06EA9), Rgb(0xFFC83A), Rgb(0xFFFFFF), Rgb(0xB07FE0)];
        for (var i = 0; i < 9; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var x = -0.4f + i * 0.1f;
                var z = 0.12f + row * 0.1f;
                green.Tube(new(x, 0.08f, z), new(x, 0.14f, z), 0.006f, 0.006f, 4, Rgb(0x3F8A48));
                green.Sphere(new(x, 0.15f, z), new(0.022f, 0.018f, 0.022f), 3, 6, _ => flowers[(i + row) % flowers.Length]);
            }
        }
        return model;
    }
}
