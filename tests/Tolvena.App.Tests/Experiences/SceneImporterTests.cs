/*
 * Runs whole experience descriptions through ARSceneImporter and checks what is built, what is
 * skipped and what is reported to the user and the log. Build starts an import without running a
 * frame, so a test can interrupt it or step the engine until the scene is ready. Items that fail
 * stay in the scene's list marked as failed, and the build still ends with its callback. The
 * sketch helpers take a valid binary model apart and repack it with changed JSON to make files
 * that must be refused. Other tests cover the loader's label, the light estimate and the pin
 * preview camera.
 */
using Newtonsoft.Json;
using SkiaSharp;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Cache;
using Tolvena.App.Tests.Platform;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Experiences;

public sealed class SceneImporterTests : IDisposable
{
    readonly LocalFiles server = new();
    readonly TestEngine run = new();
    readonly FakeSystemUi system = new();

    /// <summary>
    /// The services and the cache must be in place before an import starts its downloads.
    /// </summary>
    public SceneImporterTests()
    {
        Services.Set<INetworkReachability>(new SwitchableNetwork());
        Services.Set<ISystemUi>(system);
        CacheManager.PrepareCache();
    }

    public void Dispose()
    {
        run.Dispose();
        server.Dispose();
    }

    static byte[] Png()
    {
        using var bitmap = new SKBitmap(4, 2);
        bitmap.Erase(SKColors.OrangeRed);
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    static ARSceneClass Description(string json) => JsonConvert.DeserializeObject<ARSceneClass>(json, BackendJson.Settings)!;

    /// <summary>
    /// The item is scaled to 2 on X only, so a mix-up of the axes would show in the plane's scale.
    /// </summary>
    string Picture(string url) => $$"""{ "file_name": { "android": "{{url}}" }, "transform": { "scale": { "x": 2, "y": 1, "z": 1 } } }""";

    (ARSceneImporter Importer, ARScene Scene, List<Experience> Created) Build(ARSceneClass description)
    {
        var o = new SceneObject("ARScene");
        var created = new List<Experience>();
        var importer = o.AddComponent<ARSceneImporter>();
        // The callback adds to a list, so the tests can tell one call from none or several.
        importer.InitScene(description, 1, created.Add, null, false);
        importer.arScene.ShowWhenLoaded = true;
        // The scene is returned beside the importer because the importer component is gone from
        // the object once the build ends.
        return (importer, importer.arScene, created);
    }

    [Fact]
    public void Items_that_fail_to_download_or_build_are_skipped_and_the_rest_is_built_with_one_message()
    {
        var good = server.Add("media/poster.png", Png());
        var broken = server.Add("media/broken.png", [1, 2, 3, 4]);
        var missing = server.Root + "media/missing.png";
        // One address has no file behind it, one file is four bytes that are no picture, and one
        // is good, so a failed download and a failed decoding meet in one build. The null list of
        // videos must count as empty.
        var (_, scene, created) = Build(Description($$"""
            { "experience": { "id": "e1", "name": { "de": "Plakat" } },
              "scene": { "images": [ {{Picture(missing)}}, {{Picture(broken)}}, {{Picture(good)}} ], "videos": null } }
            """));

        run.FramesUntil(() => scene.ReadyToShow);
        // The loader and the importer are checked one frame after the scene is ready, when their
        // removal has taken effect.
        run.Frame();

        var built = Assert.Single(scene.sceneObjects, o => o.ReadyToShow);
        Assert.True(built.SceneObject.ActiveSelf, "shown when loaded");
        Assert.Equal(2, scene.sceneObjects.Count(o => o.Failed));
        Assert.Single(created);
        Assert.Null(SceneLoadIndicator.Instance);
        Assert.Null(scene.GetComponent<ARSceneImporter>());
        // Two items failed, yet the user gets one toast; the log below names both.
        Assert.Single(system.Toasts);
        Assert.Equal(2, run.Errors.Count(e => e.Message.Contains("skipped", StringComparison.Ordinal)));
        Assert.Equal(1, ApplicationController.TotalMediaViews(false));
        // Only a German name is given, and EnglishName falls back to it.
        Assert.Equal("Plakat", scene.SceneData.Experience.EnglishName);

        // The experience is mirrored on X and the picture carries the compensating mirror: 2 × 1 units in all.
        Assert.Equal(new Vector3(-1, 1, 1), scene.Transform.LocalScale);
        var plane = built.Transform.Find("Root/Image")!;
        Assert.Equal(new Vector3(-0.2f, 0.1f, 0.1f), plane.LocalScale);
        // The mirrors of the experience and of the plane cancel out (-1 × -1 = 1), so the picture
        // does not read backwards.
        Assert.False(plane.IsMirrored);
        Assert.NotNull(plane.Find(AbstractARSceneObject.SelectionColliderName));
    }

    /// <summary>
    /// With nothing to wait for, the build must still go through its end: the scene becomes ready,
    /// the callback comes once and the loader goes away without a toast or an error.
    /// </summary>
    [Fact]
    public void An_empty_description_still_shows_and_removes_the_loader_and_calls_back()
    {
        var (_, scene, created) = Build(Description("""{ "experience": { "id": "e2" }, "scene": { "glb_models": null } }"""));
        run.Frame();
        run.Frame();
        run.FramesUntil(() => scene.ReadyToShow);
        run.Frame();
        Assert.Empty(scene.sceneObjects);
        Assert.Single(created);
        Assert.Null(SceneLoadIndicator.Instance);
        Assert.Empty(system.Toasts);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void An_importer_destroyed_mid_build_takes_its_loader_so_the_next_build_works()
    {
        var url = server.Add("media/poster.png", Png());
        var (first, _, _) = Build(Description($$"""{ "scene": { "images": [ {{Picture(url)}} ] } }"""));
        // Two frames bring the build to the point where the loader is up, which the next check
        // confirms before the object is destroyed.
        run.Frame();
        run.Frame();
        Assert.NotNull(SceneLoadIndicator.Instance);
        EngineObject.Destroy(first.SceneObject);
        run.Frame();
        run.Frame();
        Assert.Null(SceneLoadIndicator.Instance);

        var (_, second, created) = Build(Description($$"""{ "scene": { "images": [ {{Picture(url)}} ] } }"""));
        run.FramesUntil(() => second.ReadyToShow);
        Assert.Single(created);
        // The loader is a single shared instance, so one left over from the first build would make
        // the second log this error.
        Assert.DoesNotContain(run.Errors, e => e.Message.Contains("Loader already exist", StringComparison.Ordinal));
    }

    /// <summary>
    /// The percentage is cut off, not rounded: 0.999 gives 99%, so 100% does not appear early. With
    /// a single item the line break, the closing tag and the counter are all left out.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 2, 3, "<b>40%\n</b><size=0.03>2/3</size>")]
    [InlineData(0.4f, 1, 1, "<b>40%")]
    [InlineData(0.999f, 1, 2, "<b>99%\n</b><size=0.03>1/2</size>")]
    public void The_loader_shows_the_percentage_and_with_two_items_or_more_the_counter(float progress, int counter, int count, string text) =>
        Assert.Equal(text, SceneLoadIndicator.Label(progress, counter, count));

    /// <summary>
    /// The factor k is twice the brightness, and the reflections follow it only up to 1: a
    /// brightness of 0.6 gives 1.2 for the colours but 1 for the reflections.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 1.2f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f)]
    public void The_light_estimate_scales_the_ambient_colours_and_the_reflections(float brightness, float k, float reflections)
    {
        // Set before the provider exists, because it scales the values it finds when it starts and
        // not those of the last estimate.
        RenderSettings.AmbientSkyColor = new Color(0.5f, 0.5f, 0.5f, 1);
        RenderSettings.ReflectionIntensity = 1;
        var provider = new SceneObject("Light").AddComponent<ARLightProvider>();
        run.Frame();
        var heard = new List<ArLightEstimate>();
        ARLightProvider.ARLightChanged.AddListener(heard.Add);

        // An estimate without a brightness must change nothing and tell no listener.
        provider.Apply(new ArLightEstimate());
        Assert.Empty(heard);
        Assert.Equal(1, RenderSettings.ReflectionIntensity);

        provider.Apply(new ArLightEstimate { AverageBrightness = brightness });
        Assert.Single(heard);
        Assert.Equal(0.5f * k, RenderSettings.AmbientSkyColor.R, 4);
        // Alpha is scaled along with the colour, so it goes from 1 to k and may exceed 1.
        Assert.Equal(k, RenderSettings.AmbientSkyColor.A, 4);
        // The test sets no ground colour of its own, so the provider's remembered default is the
        // base.
        Assert.Equal(provider.GroundolorDefault.G * k, RenderSettings.AmbientGroundColor.G, 4);
        Assert.Equal(reflections, RenderSettings.ReflectionIntensity, 4);
    }

    /// <summary>The JSON of a one-stroke sketch with its binary chunk, for sketches changed by hand.</summary>
    static (string Json, byte[] Bin) Sketch()
    {
        var flat = Strokeline.StrokelineSettings.Instance.BrushManifest.BrushesByName["Flat"].First().m_Guid;
        var glb = Strokeline.SketchWriter.WriteGlb([new Strokeline.Stroke(flat, [Vector3.Zero, Vector3.One, 2 * Vector3.One], Color.Red, 0.1f)]);
        // A binary glTF has a 12-byte header, then the length and type of the JSON chunk, so the
        // JSON begins at byte 20. The binary chunk has 8 bytes of its own in front, hence 28 +
        // length: with 400 bytes of JSON its data begins at 428. TrimEnd drops the spaces that pad
        // the JSON chunk.
        var length = BitConverter.ToInt32(glb, 12);
        return (System.Text.Encoding.UTF8.GetString(glb, 20, length).TrimEnd(), glb[(28 + length)..]);
    }

    /// <summary>The sketch's JSON with members added at its top level (or a member replaced, when it ends in a comma).</summary>
    static byte[] SketchWith(string members, bool asText = false)
    {
        var (json, bin) = Sketch();
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        // Setting by key adds a new member or replaces one of the same name. Each value is cloned
        // because a JSON node can have only one parent and these still belong to the parsed
        // object.
        foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse("{" + members + "}")!.AsObject().ToList())
            node[key] = value?.DeepClone();
        if (asText)
        {
            // The text form has no binary chunk, so the strokes' data moves into the first buffer
            // as a base64 address.
            node["buffers"]![0]!["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(bin);
            return System.Text.Encoding.UTF8.GetBytes(node.ToJsonString());
        }
        return Strokeline.SketchWriter.Glb(node.ToJsonString(), bin);
    }

    /// <summary>
    /// A material that uses texture 0, which uses image 0. Each case adds its own "images" list
    /// after a comma, so that the picture is reached through a material.
    /// </summary>
    const string EmbeddedPicture = """
        "materials": [ { "name": "Photo", "pbrMetallicRoughness": { "baseColorTexture": { "index": 0 } } } ],
        "textures": [ { "source": 0 } ]
        """;

    /// <summary>Each unreadable model, made when its case runs (sketches need the running engine's brushes).</summary>
    static readonly Dictionary<string, Func<byte[]>> Unreadable = new()
    {
        ["truncated"] = () => [0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 0xFF, 0xFF, 0, 0, 20, 0],
        ["cyclic"] = () => Utf8("""{ "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [0] } ], "nodes": [ { "children": [1] }, { "children": [0] } ] }"""),
        ["extension"] = () => Utf8("""{ "asset": { "version": "2.0" }, "extensionsUsed": ["XYZ_unknown"], "extensionsRequired": ["XYZ_unknown"], "scenes": [ { "nodes": [] } ] }"""),
        ["not a model"] = () => Utf8("hello"),
        ["separate buffer"] = () => Utf8("""{ "asset": { "version": "2.0" }, "buffers": [ { "uri": "scene.bin", "byteLength": 4 } ] }"""),
        ["separate picture"] = () => Utf8("""{ "asset": { "version": "2.0" }, "images": [ { "uri": "photo.png" } ] }"""),
        ["sketch with a data address"] = () => SketchWith("\"extras\": {}", asText: true),
        ["sketch with a data picture"] = () => SketchWith(EmbeddedPicture + ",\"images\": [ { \"uri\": \"data:image/png;base64,iVBORw0KGgo=\" } ]"),
        ["sketch with an embedded picture"] = () => SketchWith(EmbeddedPicture + ",\"images\": [ { \"bufferView\": 0, \"mimeType\": \"image/png\" } ]"),
        ["sketch with a separate buffer"] = () => SketchWith("\"buffers\": [ { \"uri\": \"../strokes.bin\", \"byteLength\": 4 } ]"),
    };

    /// <summary>
    /// Pairs each key of Unreadable with words that the logged message must contain. The key is
    /// looked up when the case runs, so both tables need the same names.
    /// </summary>
    public static TheoryData<string, string> UnreadableModels => new()
    {
        { "truncated", "cut short" },
        { "cyclic", "cycle" },
        { "extension", "extension XYZ_unknown" },
        { "not a model", "empty or cut short" },
        { "separate buffer", "\"scene.bin\"" },
        { "separate picture", "\"photo.png\"" },
        { "sketch with a data address", "data: address" },
        { "sketch with a data picture", "data: address" },
        { "sketch with an embedded picture", "embedded" },
        { "sketch with a separate buffer", "\"../strokes.bin\", which is not beside it" },
    };

    static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(UnreadableModels))]
    public void A_model_that_cannot_be_shown_fails_its_item_with_one_sentence_and_a_toast_and_the_build_ends(string kind, string why)
    {
        // The bytes are made here, when the constructor has already started the engine that the
        // sketches need.
        var url = server.Add($"media/{kind.Replace(' ', '-')}.glb", Unreadable[kind]());
        // Importer type 1 sends the file to the sketch importer; the other cases leave it out and
        // go to the ordinary model importer.
        var importer = kind.StartsWith("sketch", StringComparison.Ordinal) ? ", \"importer_type\": 1" : "";
        var (_, scene, created) = Build(Description($$"""{ "scene": { "glb_models": [ { "file_name": { "android": "{{url}}" }{{importer}} } ] } }"""));

        run.FramesUntil(() => scene.ReadyToShow);
        run.Frame();
        var model = Assert.IsType<ARGlbController>(Assert.Single(scene.sceneObjects));
        Assert.True(model.Failed);
        // Inactive objects are searched too, so a half-built mesh that was only hidden would be
        // found.
        Assert.Empty(model.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        Assert.Single(created);
        Assert.Null(SceneLoadIndicator.Instance);
        Assert.Equal("Something went wrong. Please try again.", Assert.Single(system.Toasts));
        var logged = Assert.Single(run.Errors).Message;
        // The log must give the reason in a single sentence: the expected words, with no exception
        // name and no line break.
        Assert.True(logged.Contains(why, StringComparison.Ordinal), logged);
        Assert.DoesNotContain("Exception", logged);
        Assert.DoesNotContain("\n", logged);
    }

    [Fact]
    public void A_painted_sketch_is_imported_from_its_cached_file_and_normalised_like_any_model()
    {
        var flat = Strokeline.StrokelineSettings.Instance.BrushManifest.BrushesByName["Flat"].First().m_Guid;
        // Five points from X = 0 to 2 make X by far the longest side, so the scale is expected to
        // come from X, about 1 / 2.
        var points = Enumerable.Range(0, 5).Select(i => new Vector3(i * 0.5f, 0.2f, 0)).ToList();
        var url = server.Add("media/sketch.glb", Strokeline.SketchWriter.WriteGlb([new Strokeline.Stroke(flat, points, Color.Red, 0.1f)]));
        var (_, scene, _) = Build(Description($$"""{ "scene": { "glb_models": [ { "file_name": { "android": "{{url}}" }, "importer_type": 1 } ] } }"""));

        run.FramesUntil(() => scene.ReadyToShow);
        var model = Assert.IsType<ARGlbController>(Assert.Single(scene.sceneObjects));
        Assert.True(model.ReadyToShow);
        Assert.NotEmpty(model.GetComponentsInChildren<Renderer>(includeInactive: true));
        // The largest side becomes one unit and the model is mirrored once on X, the experience once more.
        var glb = model.Transform.Find("Root/GLB")!;
        Assert.Equal(-1 / model.bound.Size.X, glb.LocalScale.X, 3);
        Assert.Equal(1, MathF.Max(model.bound.Size.X, MathF.Max(model.bound.Size.Y, model.bound.Size.Z)) * glb.LocalScale.Y, 3);
        Assert.False(glb.IsMirrored);
    }

    /// <summary>
    /// Gives all eight corners, since after a turn or a mirror the minimum and maximum corners
    /// alone no longer bound the box.
    /// </summary>
    static IEnumerable<Vector3> Corners(Bounds b) =>
        from x in new[] { b.Min.X, b.Max.X } from y in new[] { b.Min.Y, b.Max.Y } from z in new[] { b.Min.Z, b.Max.Z } select new Vector3(x, y, z);

    [Fact]
    public void A_rigged_model_with_a_far_bone_stands_centred_on_the_floor_at_full_size_its_selection_box_is_its_body_and_the_pin_preview_frames_it()
    {
        var url = server.Add("media/figure.glb", RiggedModels.FarBoneFigure());
        var (_, scene, _) = Build(Description($$"""{ "scene": { "glb_models": [ { "file_name": { "android": "{{url}}" } } ] } }"""));
        run.FramesUntil(() => scene.ReadyToShow);
        var model = Assert.IsType<ARGlbController>(Assert.Single(scene.sceneObjects));

        // The body 1 × 2 × 0.5 becomes 0.5 × 1 × 0.25, on the item's origin, centred over it.
        var drawn = scene.Transform.GetBounds();
        // Sorting the sides makes the check independent of the way the figure faces; the next one
        // then ties the full unit to the height.
        var sides = new[] { drawn.Size.X, drawn.Size.Y, drawn.Size.Z }.Order().ToArray();
        Assert.Equal([0.25f, 0.5f, 1], sides, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal(1, drawn.Size.Y, 3);
        var origin = model.Transform.Find("Root")!.Position;
        // The centre lies half a unit above the item's origin and the height is 1, so the feet
        // stand exactly on the floor.
        Assert.True(Vector3.Distance(new Vector3(origin.X, origin.Y + 0.5f, origin.Z), drawn.Center) < 1e-3f, $"{drawn.Center} over {origin}");

        // The long-press box is the body's box.
        var collider = model.Transform.Find("Root/GLB/" + AbstractARSceneObject.SelectionColliderName)!;
        var box = collider.GetComponent<Tolvena.Engine.Physics.BoxCollider>()!;
        var world = Corners(new Bounds(box.Center, box.Size / 2)).Select(c => Vector3.Transform(c, collider.LocalToWorld)).ToArray();
        // The box starts as a point at the mean of the corners, which lies inside it. Starting
        // from the world's origin could stretch it to a place the figure does not reach.
        var picked = new Bounds(world.Aggregate(Vector3.Zero, (a, c) => a + c) / 8, Vector3.Zero);
        foreach (var c in world)
            picked = picked.Encapsulate(c);
        Assert.True(Vector3.Distance(drawn.Min, picked.Min) < 1e-3f && Vector3.Distance(drawn.Max, picked.Max) < 1e-3f, $"{picked.Min} {picked.Max}");

        // The pin preview frames it whole and large, at an experience scale of 3 too.
        scene.Transform.LocalScale = new Vector3(-3, 3, 3);
        // Measured again, because the bounds taken above belong to the old scale.
        drawn = scene.Transform.GetBounds();
        ApplicationController.Create().CurrentARObject = scene.SceneObject;
        var rig = new SceneObject("Preview Camera Pivot");
        var eye = new SceneObject("Preview Camera", rig.Transform);
        var camera = eye.AddComponent<Camera>();
        var preview = rig.AddComponent<PreviewCameraController>(p => p.CameraTransform = eye.Transform);
        preview.Init();
        // The rig keeps a size of 1 although the experience is scaled by 3; the absolute value
        // leaves mirrors out of account.
        Assert.Equal(1, MathF.Abs(rig.Transform.LossyScale.Y), 4);
        var seen = Corners(drawn).Select(camera.WorldToViewportPoint).ToArray();
        // A corner is in view when X and Y lie between 0 and 1 and Z is positive, that is, in
        // front of the camera.
        Assert.All(seen, v => Assert.True(v is { X: >= 0 and <= 1, Y: >= 0 and <= 1, Z: > 0 }, v.ToString()));
        Assert.True(seen.Max(v => v.Y) - seen.Min(v => v.Y) > 0.3f, "it fills a good part of the view");
    }
}
