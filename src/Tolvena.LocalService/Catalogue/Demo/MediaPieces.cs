using System.Text.Json;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The demo's rigged avatar and its content package: Kai, who idles, walks, waves and dances on the avatar state
/// machines, and the cinema kiosk, whose package video plays a film and whose display hook lights its marquee.
/// </summary>
internal static class MediaPieces
{
    /// <summary>Kai's outfit: masculine, so the masculine state machine moves him.</summary>
    static readonly Humanoid.Look Kai = new("Kai", 0xE2B08C, 0x2B1E17, 0x1A75F1, 0x2D3340, 0xF4F4F4, Feminine: false);

    /// <summary>The metadata beside Kai's model: the outfit gender that chooses his state machine.</summary>
    public static string KaiMetadata => JsonSerializer.Serialize(new { outfitGender = 1, bodyType = "fullbody" });

    public const string KioskReel = "reel.avi";

    public static readonly DemoPiece[] Pieces =
    [
        new("avatar-kai", "people", 3_482, ["avatar.glb", "avatar.json"], MakeKai, folder => new ModelSceneRecord(folder.Id, [], [], [],
            [new GlbItem(SceneTransform.Identity, folder.Url("avatar.glb"), KaiMetadata, ImporterType: 2, OldScalingSystem: false)], [], [])),
        new("cinema-kiosk", "objects", 7_215, ["kiosk.zip", KioskReel], MakeKiosk, folder => new ModelSceneRecord(folder.Id, [], [], [], [],
            [new AssetBundleItem(SceneTransform.Identity, folder.Url("kiosk.zip"), null, HasVideos: true)], [])),
    ];

    static DemoMade MakeKai()
    {
        var model = Humanoid.Build(Kai);
        var preview = PreviewRenderer.Render(model, new Backdrop(0xEEF3FB, 0xC9D8F2, 0xFFFFFF), DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize,
            new PreviewRenderer.View(22, 8, 0.8f));
        return new DemoMade(preview, new Dictionary<string, Func<byte[]>>
        {
            ["avatar.glb"] = () => GlbWriter.Write(model),
            ["avatar.json"] = () => System.Text.Encoding.UTF8.GetBytes(KaiMetadata),
        });
    }

    static DemoMade MakeKiosk()
    {
        var still = CountdownReel.Frame(4.2f);
        var preview = PreviewRenderer.Render(KioskPackage.PreviewModel(still), new Backdrop(0x2A1B2E, 0x5C2A3A, 0xE3B341), DemoCatalogue.PreviewSize,
            DemoCatalogue.PreviewSize, new PreviewRenderer.View(24, 10, 0.78f));
        // The package names its film by its file name on the content-delivery base, as the catalogue names every file.
        var reel = $"{DemoCatalogue.FolderOf("cinema-kiosk")}/{KioskReel}";
        return new DemoMade(preview, new Dictionary<string, Func<byte[]>>
        {
            ["kiosk.zip"] = () => KioskPackage.Zip(reel),
            [KioskReel] = () => MotionJpegAvi.Write(CountdownReel.Width, CountdownReel.Height, CountdownReel.FramesPerSecond, CountdownReel.Frames()),
        }).Owns(still);
    }
}
