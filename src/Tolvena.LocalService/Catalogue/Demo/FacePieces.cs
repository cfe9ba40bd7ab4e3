using System.Numerics;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The demo's face experiences: a striped party hat that sits on every face the camera finds. Its model is in
/// metres, for a head about 15 cm wide; the face tracker lifts it from the face's centre to the crown.
/// </summary>
internal static class FacePieces
{
    /// <summary>
    /// Where the hat sits from a face's centre: up to the crown and back over the middle of the head (the face's
    /// +Z runs into the head).
    /// </summary>
    public static readonly FaceTrackerRecord HatOnHead = new(new SceneTransform(new Vec(0, 0.1f, 0.1f), Vec.Zero, Vec.One), true, 2);

    /// <summary>The hat's height in metres: a model is made one unit at its largest side, so this brings it back to size.</summary>
    public const float HatHeight = 0.236f;

    public static readonly DemoPiece[] Pieces =
    [
        new("party-hat", "people", 5_604, ["model.glb"], () =>
        {
            var model = PartyHat();
            var preview = PreviewRenderer.Render(model, new Backdrop(0xFFF4E8, 0xF6C7D9, 0xFFFFFF), DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize,
                new PreviewRenderer.View(20, 14));
            return new DemoMade(preview, new Dictionary<string, Func<byte[]>> { ["model.glb"] = () => GlbWriter.Write(model) });
        }, folder => new ModelSceneRecord(folder.Id, [], [], [], [new GlbItem(new SceneTransform(Vec.Zero, Vec.Zero, new Vec(HatHeight, HatHeight, HatHeight)), folder.Url("model.glb"), null, 0, false)], [], []),
        FaceTracker: HatOnHead),
    ];

    /// <summary>A cone 20 cm tall in four stripes, a ruffle round its rim and a pom-pom on its tip.</summary>
    public static DemoModel PartyHat()
    {
        var model = new DemoModel("Party hat");
        var card = new DemoMaterial("Card") { Roughness = 0.7f };
        var fluff = new DemoMaterial("Fluff") { Roughness = 1 };
        Vector4[] stripes = [Rgb(0xE8356B), Rgb(0xFFC83A), Rgb(0x1A75F1), Rgb(0x38B46A)];
        const float height = 0.2f, radius = 0.075f;
        var hat = model.Root(new DemoNode("Party hat"));
        var cone = hat.Surface(card);
        for (var i = 0; i < stripes.Length; i++)
        {
            float y0 = height * i / stripes.Length, y1 = height * (i + 1) / stripes.Length;
            cone.Tube(new(0, y0, 0), new(0, y1, 0), radius * (1 - y0 / height), radius * (1 - y1 / height), 20, stripes[i]);
        }
        var soft = hat.Surface(fluff);
        soft.Sphere(new(0, height + 0.012f, 0), new(0.024f, 0.024f, 0.024f), 8, 12, _ => Rgb(0xFFFFFF));
        soft.Tube(new(0, -0.004f, 0), new(0, 0.012f, 0), radius + 0.008f, radius + 0.004f, 20, Rgb(0xFFFFFF));
        return model;
    }
}
