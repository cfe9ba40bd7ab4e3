/*
 * Builds a table of demo pieces that each consist of one zipped package, giving every entry an id,
 * a category, a view count, a factory and a scene builder. Made joins a preview, drawn when the
 * factory runs, with a delegate stored under the package's file name, so the zip is built when
 * that delegate is called. PackageScene refers to the same file name by URL, which is why both
 * sides go through the File constant.
 */
namespace Tolvena.LocalService.Catalogue.Demo.Packages;

/// <summary>The pieces made only of a content package each: behaviour that the package's data wires, no code.</summary>
internal static class KitPieces
{
    public const string File = "package.zip";

    public static readonly DemoPiece[] Pieces =
    [
        new("ball-toss", "games", 8_214, [File], () => Made(KitPictures.BallTossPreview(DemoCatalogue.PreviewSize), BallTossPackage.Make), PackageScene),
        new("planet-quiz", "games", 3_127, [File], () => Made(KitPictures.QuizPreview(DemoCatalogue.PreviewSize), QuizPackage.Make), PackageScene),
        new("night-portal", "art", 5_480, [File], NightPortal, PackageScene),
        Guide("talking-mira", 2_415, AvatarAndPackagePieces.Mira, voiceEndpoint: false, new(0xF6EEF8, 0xD9C6E6, 0xFFFFFF)),
        Guide("talking-kai", 1_872, AvatarAndPackagePieces.Kai, voiceEndpoint: true, new(0xEAF6F4, 0xBFDDD8, 0xFFFFFF)),
    ];

    /// <summary>A talking guide: Mira answers by speech synthesis, Kai through the voice endpoint.</summary>
    static DemoPiece Guide(string id, long views, Humanoid.Look look, bool voiceEndpoint, Backdrop backdrop) =>
        new(id, "people", views, [File], () => Made(
            PreviewRenderer.Render(Humanoid.Build(look), backdrop, DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize, new PreviewRenderer.View(22, 8, 0.8f)),
            () => TalkingGuidePackage.Make(look, voiceEndpoint)), PackageScene);

    static DemoMade Made(SkiaSharp.SKBitmap preview, Func<byte[]> package) =>
        new(preview, new Dictionary<string, Func<byte[]>> { [File] = package });

    static DemoMade NightPortal()
    {
        // One bitmap serves both the preview drawn here and the JPEG encoded later inside the
        // package delegate, so it must still be usable when that delegate runs; it is passed to
        // Owns instead of being disposed in this method.
        var sky = KitPictures.NightSky();
        return new DemoMade(KitPictures.PortalPreview(sky, DemoCatalogue.PreviewSize), new Dictionary<string, Func<byte[]>>
        {
            [File] = () => PortalPackage.Make(DemoCatalogue.Jpeg(sky)),
        }).Owns(sky);
    }

    /// <summary>One package standing at the origin of the scene.</summary>
    static ModelSceneRecord PackageScene(DemoFolder folder) =>
        new(folder.Id, [], [], [], [], [new PackageItem(SceneTransform.Identity, folder.Url(File), null, false, 0)], []);
}
