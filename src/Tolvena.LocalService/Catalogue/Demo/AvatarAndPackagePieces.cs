using System.Text.Json;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The demo's rigged avatars and its content package: Kai and Mira, who idle, walk, wave and dance on the masculine
/// and the feminine state machine, and the cinema kiosk, whose package video plays a film and whose display hook
/// lights its marquee.
/// </summary>
internal static class AvatarAndPackagePieces
{
    /// <summary>Kai's outfit: masculine, so the masculine state machine moves him.</summary>
    internal static readonly Humanoid.Look Kai = new("Kai", 0xE2B08C, 0x2B1E17, 0x1A75F1, 0x2D3340, 0xF4F4F4, Feminine: false);

    /// <summary>Mira's outfit: feminine, so the feminine state machine, with its quicker step, moves her.</summary>
    internal static readonly Humanoid.Look Mira = new("Mira", 0xC58B68, 0x1E1B18, 0xE8722C, 0x23324F, 0x8E5B3A, Feminine: true);

    /// <summary>The metadata beside an avatar's model: the outfit gender that chooses its state machine.</summary>
    static string Metadata(Humanoid.Look look) => JsonSerializer.Serialize(new { outfitGender = look.Feminine ? 2 : 1, bodyType = "fullbody" });

    public const string KioskReel = "reel.avi";

    public static readonly DemoPiece[] Pieces =
    [
        Avatar("avatar-kai", 3_482, Kai, 0xEEF3FB, 0xC9D8F2),
        Avatar("avatar-mira", 2_967, Mira, 0xFBF1EA, 0xF2D3C2),
        new("cinema-kiosk", "objects", 7_215, ["kiosk.zip", KioskReel], MakeKiosk, folder => new ModelSceneRecord(folder.Id, [], [], [], [],
            [new AssetBundleItem(SceneTransform.Identity, folder.Url("kiosk.zip"), null, HasVideos: true)], [])),
    ];

    /// <summary>An avatar standing at the origin, loaded by the avatar importer with its metadata.</summary>
    static DemoPiece Avatar(string id, long views, Humanoid.Look look, uint top, uint bottom) =>
        new(id, "people", views, ["avatar.glb", "avatar.json"], () =>
        {
            var model = Humanoid.Build(look);
            var preview = PreviewRenderer.Render(model, new Backdrop(top, bottom, 0xFFFFFF), DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize,
                new PreviewRenderer.View(22, 8, 0.8f));
            return new DemoMade(preview, new Dictionary<string, Func<byte[]>>
            {
                ["avatar.glb"] = () => GlbWriter.Write(model),
                ["avatar.json"] = () => System.Text.Encoding.UTF8.GetBytes(Metadata(look)),
            });
        }, folder => new ModelSceneRecord(folder.Id, [], [], [],
            [new GlbItem(SceneTransform.Identity, folder.Url("avatar.glb"), Metadata(look), ImporterType: 2, OldScalingSystem: false)], [], []));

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
