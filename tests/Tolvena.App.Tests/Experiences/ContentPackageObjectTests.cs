/*
 * Runs content packages through the real scene import: a zip with a package.json is served over
 * loopback, named in a scene's JSON, and downloaded and built while the test steps frames. Screen
 * and Package write the JSON, and Build starts the import without waiting, so each test waits for
 * the scene itself. Events inside the package call Hear on a Tally component, whose Heard list
 * gives their order. The remaining tests feed in packages with slips or failures and check what is
 * left of the item.
 */
using Newtonsoft.Json;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Cache;
using Tolvena.App.Tests.Platform;
using Tolvena.Engine.Packages;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Experiences;

/// <summary>The content-package object: building the package's first object, preparing its videos, the display hook, and the packages that fail.</summary>
public sealed class ContentPackageObjectTests : IDisposable
{
    readonly LocalFiles server = new();
    readonly TestEngine run = new();

    /// <summary>
    /// Package JSON names its components by type, and these are the ones the tests add to the
    /// engine's own. The registry is static, so once for the class is enough. "Sparkler" is left
    /// out on purpose, to serve as the unknown component.
    /// </summary>
    static ContentPackageObjectTests()
    {
        PackageTypes.Register<VideoComponentController>();
        PackageTypes.Register<ContentDisplayEventHandler>();
        PackageTypes.Register<Tally>();
    }

    public ContentPackageObjectTests()
    {
        Services.Set<INetworkReachability>(new SwitchableNetwork());
        Services.Set<ISystemUi>(new FakeSystemUi());
        CacheManager.PrepareCache();
    }

    public void Dispose()
    {
        // The engine stops before the server that its downloads and videos come from.
        run.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Works only inside Package, which defines the "quad", "glass" and "tally" it refers to. The
    /// id prefixes the component ids, so two screens in one package do not clash.
    /// </summary>
    static string Screen(string id, string url) => $$"""
        { "id": "{{id}}", "name": "{{id}}", "components": [
            { "type": "MeshFilter", "fields": { "Mesh": { "ref": "quad" } } },
            { "id": "{{id}}-renderer", "type": "MeshRenderer", "fields": { "materials": [{ "ref": "glass" }] } },
            { "id": "{{id}}-video", "type": "VideoComponentController", "fields": {
                "VideoURL": "{{url}}", "LoopVideo": true, "VideoRenderer": { "ref": "{{id}}-renderer" },
                "VideoEvents": { "OnVideoPrepared": [{ "target": "tally", "method": "Hear", "value": "{{id}} prepared" }] } } } ] }
        """;

    /// <summary>
    /// The tally hears both the hook on the stage and the screens' videos, which puts all their
    /// events in one list. Without screens the children are empty and the package is still valid.
    /// </summary>
    static string Package(params string[] screens) => $$"""
        { "assets": [ { "id": "quad", "kind": "mesh", "primitive": "Quad" }, { "id": "glass", "kind": "material", "shader": "Unlit/Texture" } ],
          "objects": [ { "id": "stage", "name": "Stage", "components": [
              { "id": "tally", "type": "Tally" },
              { "type": "Sparkler", "fields": { "Power": 9 } },
              { "type": "ContentDisplayEventHandler", "fields": { "DisplayOnStart": true,
                  "OnDisplayContent": [{ "target": "tally", "method": "Hear", "value": "shown" }],
                  "OnHideContent": [{ "target": "tally", "method": "Hear", "value": "hidden" }] } } ],
            "children": [ {{string.Join(",", screens)}} ] } ] }
        """;

    (ARScene Scene, List<float> Progress) Build(string packageUrl, bool hasVideos)
    {
        // The flag is written out by hand because a C# bool would print as "True", which is not
        // JSON. The rotation of 30 and the scale of 2 are the values that the mirror check starts
        // from.
        var json = $$"""
            { "experience": { "id": "p1" }, "scene": { "unity_asset_bundles": [ {
                "file_name": { "android": "{{packageUrl}}" }, "has_videos": {{(hasVideos ? "true" : "false")}},
                "transform": { "rotation": { "x": 0, "y": 30, "z": 0 }, "scale": { "x": 2, "y": 2, "z": 2 } } } ] } }
            """;
        // The list is returned while still empty; the import adds to it as frames run.
        var progress = new List<float>();
        var importer = new SceneObject("ARScene").AddComponent<ARSceneImporter>();
        importer.InitScene(JsonConvert.DeserializeObject<ARSceneClass>(json, BackendJson.Settings)!, 1, null, progress.Add, false);
        importer.arScene.ShowWhenLoaded = true;
        return (importer.arScene, progress);
    }

    [Fact]
    public void A_package_with_two_videos_prepares_both_in_the_second_half_and_tells_its_hook_when_shown_and_hidden()
    {
        var clip = PackageMedia.Clip;
        // The inner calls run first, so both videos already have their addresses when the package
        // text is put together.
        var url = server.Add("media/stage.zip", PackageMedia.Zip(("package.json",
            Package(Screen("left", server.Add("media/a.mp4", clip)), Screen("right", server.Add("media/b.mp4", clip))))));
        var (scene, progress) = Build(url, hasVideos: true);

        run.FramesUntil(() => scene.ReadyToShow);
        run.Frames(2);

        var item = Assert.IsType<ARAssetBundleController>(Assert.Single(scene.sceneObjects));
        Assert.True(item.ReadyToShow);
        Assert.False(item.Failed);
        var stage = item.Transform.Find("Root/Stage")!;
        var tally = stage.SceneObject.GetComponent<Tally>()!;
        // Both videos must be prepared before the content is shown for the first time. Entries of
        // "hidden" are left out, so this check does not depend on how often the hook hides during
        // loading.
        Assert.Equal(["left prepared", "right prepared", "shown", "shown"], tally.Heard.Where(h => h != "hidden"));
        Assert.NotNull(item.contentDisplayEventHandler);
        Assert.All(item.GetComponentsInChildren<VideoComponentController>(true), v => Assert.True(v.IsPrepared));
        // Both videos went back under their package once prepared.
        Assert.Equal(["left", "right"], stage.Children.Where(c => c.Name != AbstractARSceneObject.SelectionColliderName).Select(c => c.Name));

        // The package carries the compensating mirror and faces back, and its download filled only the first half.
        var root = item.Transform.Find("Root")!;
        // The mirror turns the x scale of 2 into -2, and facing back adds half a turn: 30 + 180 =
        // 210.
        Assert.Equal(new Vector3(-2, 2, 2), root.LocalScale);
        Assert.Equal(210, root.LocalEulerAngles.Y, 0.01f);
        Assert.All(progress.TakeWhile(p => p < 0.5f), p => Assert.InRange(p, 0, 0.5f));
        var reported = string.Join(", ", progress);
        // The second half is shared equally by the two videos: 0.5 to 0.75 for the first, 0.75 to
        // 1 for the second.
        Assert.True(progress.Any(p => p is >= 0.5f and < 0.75f), $"No progress of the first video in: {reported}");
        Assert.True(progress.Any(p => p is >= 0.75f and <= 1f), $"No progress of the second video in: {reported}");
        Assert.All(progress, p => Assert.InRange(p, 0, 1));

        // Drops what loading caused, so that only the Hide and Display below are heard.
        tally.Heard.Clear();
        scene.Hide();
        scene.Display();
        Assert.Equal(["hidden", "shown"], tally.Heard);

        // The unknown component was logged and the rest was built; no runner is left behind.
        Assert.Contains(run.Logged, l => l.Message.Contains("Sparkler", StringComparison.Ordinal));
        Assert.Empty(RoutineRunner.CurrentRunners);
    }

    [Fact]
    public void A_package_written_by_hand_with_slips_is_shown_and_its_slips_are_warnings_in_the_log()
    {
        // Four slips in one package: a misspelt key, a name that is an object, a layer given as
        // text, and a position with NaN in it.
        const string json = """
            { "assets": [ { "id": "quad", "kind": "mesh", "primitive": "Quad" } ],
              "objects": [ { "id": "stage", "name": "Stage", "postion": [0, 1, 0], "children": [
                { "name": { "text": "Sign" }, "layer": "UI", "transform": { "position": [0, NaN, 0], "scale": [0.5, 0.5, 0.5] },
                  "components": [ { "type": "MeshFilter", "fields": { "Mesh": { "ref": "quad" } } }, { "type": "MeshRenderer" } ] } ] } ] }
            """;
        var (scene, _) = Build(server.Add("media/slips.zip", PackageMedia.Zip(("package.json", json))), hasVideos: false);

        run.FramesUntil(() => scene.ReadyToShow);

        var item = Assert.IsType<ARAssetBundleController>(Assert.Single(scene.sceneObjects));
        Assert.False(item.Failed);
        // With no usable name the object is called "Object", which is why the path ends so.
        var sign = item.Transform.Find("Root/Stage/Object")!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), sign.LocalScale);
        // The bad position falls back to zero while the scale beside it is kept, so a slip costs
        // only its own value.
        Assert.Equal(Vector3.Zero, sign.LocalPosition);
        Assert.NotNull(sign.SceneObject.GetComponent<Tolvena.Engine.Rendering.MeshRenderer>());
        // Slips are warnings only; an error would mean that the item was treated as failed.
        Assert.Empty(run.Errors);
        var warnings = run.Logged.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        foreach (var slip in new[] { "unknown key \"postion\"", "its name", "its layer", "NaN" })
            Assert.Contains(warnings, w => w.Contains(slip, StringComparison.Ordinal));
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "no package", "zip" },
        { "escapes its archive", "escape" },
        { "holds no object", "empty" },
        { "video that is not there", "missing-video" },
        { "video without an address", "no-address" },
        { "video that is no video", "bad-video" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_package_or_package_video_that_fails_ends_its_item_as_a_failed_download_does(string _, string kind)
    {
        // The first three kinds fail on the package itself, the others on a video after a readable
        // package. The noise is the low byte of i × 31, the same in each run; at i = 9, 279 wraps
        // to 23.
        var bytes = kind switch
        {
            "zip" => "not a zip"u8.ToArray(),
            "escape" => PackageMedia.Zip(("package.json", Package()), ("../outside.txt", "x")),
            "empty" => PackageMedia.Zip(("package.json", """{ "objects": [] }""")),
            "missing-video" => PackageMedia.Zip(("package.json", Package(Screen("s", server.Root + "media/gone.mp4")))),
            "no-address" => PackageMedia.Zip(("package.json", Package(Screen("s", "")))),
            _ => PackageMedia.Zip(("package.json", Package(Screen("s", server.Add("media/noise.mp4", [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 31))]))))),
        };
        // True for the three video kinds; "no-address" is named separately because it does not end
        // in "video".
        var (scene, _) = Build(server.Add($"media/{kind}.zip", bytes), hasVideos: kind.EndsWith("video") || kind == "no-address");

        // A failed item still lets the scene become ready, so this wait ends for every kind.
        run.FramesUntil(() => scene.ReadyToShow);
        run.Frames(2);

        var item = Assert.Single(scene.sceneObjects);
        Assert.True(item.Failed);
        Assert.False(item.ReadyToShow);
        // Nothing half-built may stay: the stage must be gone even when the package was readable
        // and only its video failed.
        Assert.Null(item.Transform.Find("Root/Stage"));
        Assert.Empty(RoutineRunner.CurrentRunners);
        Assert.Null(SceneLoadIndicator.Instance);
    }
}
