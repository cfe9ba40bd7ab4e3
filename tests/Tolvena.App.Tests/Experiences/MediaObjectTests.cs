/*
 * Builds video, image, portal and sound items from JSON descriptions and checks how they look,
 * play, fail and go away. A test puts its media on a local file server, calls Build, which returns
 * once the scene is ready, and then steps engine frames until the state it waits for is reached.
 * Ready does not mean playing: a video is prepared after its scene is up, so tests wait on the
 * player separately. The constructor registers the services and prepares the cache before a build
 * can start. xUnit makes a new instance for each test case, so the server, engine and toasts are
 * not shared, while the generated clip is.
 */
using System.Diagnostics;
using Newtonsoft.Json;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Cache;
using Tolvena.App.Tests.Gif;
using Tolvena.App.Tests.Platform;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Video;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Experiences;

/// <summary>The video, portal and sound objects built from descriptions, as the importer builds them.</summary>
public sealed class MediaObjectTests : IDisposable
{
    /// <summary>
    /// One second of a moving test picture at 30 frames a second with a 440 Hz tone. It is encoded
    /// on first use and then shared by the tests, as they only read the bytes. The end tests rely
    /// on the short length, since they wait for it to play out.
    /// </summary>
    static readonly Lazy<byte[]> Clip = new(() => MediaTool.Make(".mp4",
        "-f", "lavfi", "-i", "testsrc=size=64x32:rate=30:duration=1", "-f", "lavfi", "-i", "sine=frequency=440:duration=1",
        "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest"));

    readonly LocalFiles server = new();
    readonly TestEngine run = new();
    readonly FakeSystemUi ui = new();

    /// <summary>
    /// The services are registered statically, so each new instance replaces those that an earlier
    /// test left behind.
    /// </summary>
    public MediaObjectTests()
    {
        Services.Set<INetworkReachability>(new SwitchableNetwork());
        Services.Set<ISystemUi>(ui);
        CacheManager.PrepareCache();
    }

    /// <summary>Pictures and sounds decoded as they arrive, as the app's start-up wires the downloader.</summary>
    static void DecodeAsTheAppDoes()
    {
        // Called before Build, because the decoders are needed as the files arrive during the
        // build.
        MediaDecoders.Image = bytes => Texture2D.FromPicture(bytes);
        MediaDecoders.Audio = (data, path) => AudioClip.Load(data, Path.GetFileName(path));
    }

    public void Dispose()
    {
        run.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Takes only the "scene" part of a description and wraps it in an experience. The doubled
    /// braces mark the insertions, so single braces stay plain JSON.
    /// </summary>
    ARScene Build(string scene)
    {
        var description = JsonConvert.DeserializeObject<ARSceneClass>($$"""{ "experience": { "id": "m" }, "scene": {{scene}} }""", BackendJson.Settings)!;
        var importer = new SceneObject("ARScene").AddComponent<ARSceneImporter>();
        importer.InitScene(description, 1, null, null, false);
        importer.arScene.ShowWhenLoaded = true;
        // The scene is kept in a local because the importer component removes itself when its
        // build is done.
        var built = importer.arScene;
        run.FramesUntil(() => built.ReadyToShow);
        return built;
    }

    /// <summary>
    /// The numbers are passed as text because they are pasted straight into the JSON. For the end,
    /// 1 loops, 3 hides the plane and 0 freezes the last picture; for the retrack, 1 resumes and 0
    /// starts again. Without a url the shared clip is served.
    /// </summary>
    string Video(string mask, string end = "1", string retrack = "1", string? url = null) =>
        $$"""{ "file_name": { "android": "{{url ?? server.Add("media/clip.mp4", Clip.Value)}}" }, "mask": {{mask}}, "after_video_end": {{end}}, "after_retrack": {{retrack}} }""";

    /// <summary>
    /// A mask of type 1 halves the plane on X (0.1 to 0.05) and one of type 2 halves it on Z, while
    /// a chroma key or no mask leaves both at 0.1. X is negative in every case because the plane is
    /// mirrored.
    /// </summary>
    [Theory]
    [InlineData("""{ "enabled": false }""", "Model/Unlit", -0.1f, 0.1f)]
    [InlineData("""{ "enabled": true, "type": 0, "color": { "red": 0, "green": 1, "blue": 0 } }""", VideoShaders.ChromaKey, -0.1f, 0.1f)]
    [InlineData("""{ "enabled": true, "type": 1 }""", VideoShaders.MaskedLeftRight, -0.05f, 0.1f)]
    [InlineData("""{ "enabled": true, "type": 2 }""", VideoShaders.MaskedUpDown, -0.1f, 0.05f)]
    public void Each_form_of_video_gets_its_shader_and_its_half_of_the_plane_and_plays_with_its_sound(string mask, string shader, float x, float z)
    {
        var scene = Build($$"""{ "videos": [ {{Video(mask)}} ] }""");
        var video = Assert.IsType<ARVideoController>(Assert.Single(scene.sceneObjects));
        Assert.Equal(shader, video.videoTransform.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        Assert.Equal(new Vector3(x, 0.1f, z), video.videoTransform.LocalScale);

        // The parent is checked only once the video plays, as a player that has not prepared has
        // no parent yet.
        run.FramesUntil(() => video.videoPlayer.IsPlaying);
        Assert.True(video.videoPlayer.IsLooping);
        Assert.True(video.videoPlayer.Transform.IsChildOf(video.Transform));
        // The picture keeps to the sound, which keeps to the clock: a quarter of a second plays in a quarter of a second.
        // (Frames at the pace of real time, as the sound's decoder runs in real time.)
        Assert.False(video.videoTransform.SceneObject.ActiveSelf, "the plane waits a moment after the start, so that the first picture is in");
        // Waiting for the first movement of the clock keeps the start-up delay out of the
        // measurement.
        run.FramesUntil(() => video.videoPlayer.Time > 0.02);
        var start = video.videoPlayer.Time;
        var real = Stopwatch.StartNew();
        for (var i = 0; i < 15; i++)
        {
            Thread.Sleep(16);
            run.Frame();
        }
        // Measured against the real time that passed, so that a busy machine's longer sleeps do not count against it.
        var passed = real.Elapsed.TotalSeconds;
        // The margin is 30 per cent plus 0.04 s for the steps between pictures. If 0.24 s passed,
        // the video must have moved on by between 0.128 s and 0.352 s.
        Assert.InRange(video.videoPlayer.Time - start, passed * 0.7 - 0.04, passed * 1.3 + 0.04);
        run.Frames(10);
        Assert.True(video.videoTransform.SceneObject.ActiveSelf);
        var heard = new float[1024];
        // The output is polled because the tone may reach the buffer some frames later than the
        // picture. The largest absolute sample counts, so a swing in either direction will do.
        run.FramesUntil(() =>
        {
            video.audioSource!.GetOutputData(heard, 0);
            return heard.Max(MathF.Abs) > 0.05f;
        });
    }

    [Fact]
    public void A_gif_is_ready_with_its_first_frame_and_shows_short_delays_as_browsers_do()
    {
        // Delays of none, 10, 20 and 100 ms (the first frame has no control block).
        var gif = new GifWriter(2, 1, [0xFF0000, 0x00FF00, 0x0000FF, 0x000000]).Frame(0, 0, 2, 1, [0, 0])
            .Control(0, 1).Frame(0, 0, 1, 1, [1]).Control(0, 2).Frame(1, 0, 1, 1, [2]).Control(0, 10).Frame(0, 0, 1, 1, [3]).End();
        var scene = Build($$"""{ "images": [ { "file_name": { "android": "{{server.Add("media/steps.gif", gif)}}" } } ] }""");
        var image = Assert.IsType<ARImageController>(Assert.Single(scene.sceneObjects));
        // The material already has the first frame when the scene becomes ready; the other three
        // are awaited below.
        Assert.Same(image.mFrames[0], image.imageTransform.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);

        run.FramesUntil(() => image.mFrames.Count == 4);
        // A delay of 10 ms or less becomes 100 ms, while 20 ms is kept. The controller stores
        // milliseconds divided by 1100, so 100 ms is held as about 0.091 s and 20 ms as about
        // 0.018 s.
        Assert.Equal([100 / 1100f, 100 / 1100f, 20 / 1100f, 100 / 1100f], image.mFrameDelay);
        var shown = new HashSet<int>();
        // The index is read after every single engine frame, as the third picture lasts only about
        // 18 ms and a longer step could pass over it.
        for (var i = 0; i < 40; i++)
        {
            run.Frames(1);
            shown.Add(image.mCurFrame);
        }
        Assert.Equal([0, 1, 2, 3], shown.Order());
    }

    /// <summary>
    /// The bytes decide how a file is handled, not its extension: a PNG is served as .gif and a
    /// two-frame GIF as .png.
    /// </summary>
    [Fact]
    public void A_picture_under_a_gifs_name_is_shown_and_a_gif_under_another_name_moves()
    {
        DecodeAsTheAppDoes();
        var gif = new GifWriter(2, 1, [0xFF0000, 0x00FF00]).Control(0, 10).Frame(0, 0, 2, 1, [0, 0]).Control(0, 10).Frame(0, 0, 2, 1, [1, 1]).End();
        var scene = Build($$"""
            { "images": [ { "file_name": { "android": "{{server.Add("media/still.gif", Png())}}" } },
                          { "file_name": { "android": "{{server.Add("media/moving.png", gif)}}" } } ] }
            """);
        var still = (ARImageController)scene.sceneObjects[0];
        var moving = (ARImageController)scene.sceneObjects[1];
        // 8 × 4 is the size Png() draws, so this shows that the picture itself was decoded and put
        // on the plane.
        Assert.Equal((8, 4), (still.imageTransform.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Width, still.imageTransform.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Height));
        Assert.Empty(ui.Toasts);
        run.FramesUntil(() => moving.mFrames.Count == 2);
        var shown = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            run.Frame();
            shown.Add(moving.mCurFrame);
        }
        Assert.Equal([0, 1], shown.Order());
    }

    /// <summary>
    /// Each row is a list of the description and a file path. The path also picks the bytes in the
    /// test below: a .gif name gets a GIF signature before the junk, and "only-sound" gets a valid
    /// WAV.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "images", "media/junk.png" },
        { "images", "media/junk.gif" },
        { "videos", "media/junk.mp4" },
        { "videos", "media/only-sound.mp4" },
        { "portals", "media/junk.mp4" },
        { "audios", "media/junk.mp3" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_file_that_cannot_be_shown_or_played_is_said_once_and_the_rest_of_the_experience_shows(string kind, string path)
    {
        DecodeAsTheAppDoes();
        // The junk is the same on every run: each byte is the low eight bits of i × 7919 / 8, so i
        // = 1 gives 989, stored as 221. The GIF signature takes the file past a check of its first
        // bytes, so that it fails later, in the decoding.
        byte[] junk = [.. path.EndsWith(".gif", StringComparison.Ordinal) ? "GIF89a"u8.ToArray() : [], .. Enumerable.Range(0, 600).Select(i => (byte)(i * 7919 >> 3))];
        var bytes = path.Contains("only-sound", StringComparison.Ordinal) ? Wav() : junk;
        // A portal needs type 1 to treat its file as a video, and a video needs its mask and its
        // end and retrack actions.
        var item = $$"""{ "file_name": { "android": "{{server.Add(path, bytes)}}" }{{(kind == "portals" ? """, "type": 1""" : "")}}{{(kind == "videos" ? """, "mask": { "enabled": false }, "after_video_end": 1, "after_retrack": 1""" : "")}} }""";
        var picture = $$"""{ "file_name": { "android": "{{server.Add("media/lake.png", Png())}}" } }""";
        // A bad image shares the one "images" list with the good picture, which stands first
        // either way, so sceneObjects[0] is always the good one.
        var scene = Build(kind == "images" ? $$"""{ "images": [ {{picture}}, {{item}} ] }""" : $$"""{ "images": [ {{picture}} ], "{{kind}}": [ {{item}} ] }""");

        var shown = Assert.IsType<ARImageController>(scene.sceneObjects[0]);
        Assert.True(shown.ReadyToShow);
        // A video or a sound is found out as it is prepared, after the experience is up.
        run.FramesUntil(() => ui.Toasts.Count > 0);
        // These extra frames give a second toast time to appear; the comparison with the whole
        // list would then fail.
        run.Frames(30);
        Assert.Equal([AbstractARSceneObject.UnplayableMessage], ui.Toasts);
        Assert.True(shown.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_gif_too_long_to_keep_whole_plays_on_from_one_texture()
    {
        // 16 frames of a 1500 × 1500 canvas are 144 MB decoded; frame i adds a dot at column i of the top row.
        const int Side = 1500, Count = 16;
        var writer = new GifWriter(Side, Side, [0xFF0000, 0x00FF00]);
        // Each frame is a single pixel, so the file stays small however large the canvas. The
        // calls change the writer itself, which is why their result is not kept.
        for (var i = 0; i < Count; i++)
            writer.Control(0, 2).Frame(i, 0, 1, 1, [1]);
        var scene = Build($$"""{ "images": [ { "file_name": { "android": "{{server.Add("media/long.gif", writer.End())}}" } } ] }""");
        var image = Assert.IsType<ARImageController>(Assert.Single(scene.sceneObjects));
        // Checks the test's own premise: 16 × 9,000,000 bytes must exceed the budget, or the GIF
        // would be kept whole and the streaming would not be tried.
        Assert.True((long)Count * Side * Side * 4 > GifFrames.Budget);

        var texture = Assert.IsType<Texture2D>(Assert.Single(image.mFrames));
        // Frames are decoded in real time beside the engine's frames: it goes round once, and comes to its start again.
        var shown = new List<int>();
        // The condition runs after each engine frame and notes the index only when it changes. It
        // ends at the 17th entry, which is the return to frame 0.
        run.FramesUntil(() =>
        {
            Assert.Single(image.mFrames);
            if (shown.Count == 0 || shown[^1] != image.mCurFrame)
                shown.Add(image.mCurFrame);
            // The texture holds the frame it is at: the dots up to its own, none after.
            var top = texture.GetPixels32().AsSpan((Side - 1) * Side * 4);
            // Rows are stored from the bottom up, so the top row is the last one. Each pixel has
            // four bytes with alpha at offset 3: the dot of frame 5 is opaque at byte 23, and byte
            // 27 must still be clear. Back at frame 0 this also proves that the canvas was wiped.
            Assert.True(top[image.mCurFrame * 4 + 3] == 255, $"frame {image.mCurFrame} lacks its dot");
            Assert.True(image.mCurFrame == Count - 1 || top[(image.mCurFrame + 1) * 4 + 3] == 0, $"frame {image.mCurFrame} shows a later dot");
            return shown.Count > Count;
        });
        // Every index must appear once and in order, so a skipped frame fails as surely as a
        // repeated one.
        Assert.Equal([.. Enumerable.Range(0, Count), 0], shown);
    }

    [Fact]
    public void A_chroma_key_without_a_difference_keeps_the_shaders_tolerances()
    {
        // A tolerance of 0.9 is given but no difference, and the 0.9 must not reach the material:
        // _DChromaT stays at 0.1.
        var scene = Build($$"""{ "videos": [ {{Video("""{ "enabled": true, "type": 0, "color": { "red": 1, "green": 0, "blue": 1 }, "chroma_tolerance": 0.9 }""")}} ] }""");
        var material = ((ARVideoController)scene.sceneObjects[0]).videoTransform.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(new Color(1, 0, 1, 1), material.GetColor("_KeyColor"));
        Assert.Equal(0.1f, material.GetFloat("_DChromaT"), 3);
    }

    /// <summary>
    /// The video is hidden after it has passed 0.3 s. Resumed, it is still beyond 0.1 s one frame
    /// later; started again, it is still at 0, so "later than 0" must be false.
    /// </summary>
    [Theory]
    [InlineData("1", true, 0.1)]
    [InlineData("0", false, 0)]
    public void Hidden_and_shown_again_a_video_resumes_or_starts_again(string retrack, bool resumes, double after)
    {
        var scene = Build($$"""{ "videos": [ {{Video("""{ "enabled": false }""", retrack: retrack)}} ] }""");
        var video = (ARVideoController)scene.sceneObjects[0];
        run.FramesUntil(() => video.videoPlayer.Time > 0.3);
        scene.Hide();
        Assert.False(video.videoTransform.SceneObject.ActiveSelf);
        Assert.Equal(resumes, video.videoPlayer.IsPaused);
        scene.Display();
        run.Frame();
        Assert.Equal(resumes, video.videoPlayer.Time > after);
    }

    [Fact]
    public void The_hide_end_action_hides_the_video_when_it_ends_and_freeze_keeps_its_last_picture()
    {
        var scene = Build($$"""{ "videos": [ {{Video("""{ "enabled": false }""", end: "3")}}, {{Video("""{ "enabled": false }""", end: "0")}} ] }""");
        var hidden = (ARVideoController)scene.sceneObjects[0];
        var frozen = (ARVideoController)scene.sceneObjects[1];
        // A player that has not prepared is not playing either, hence the first check. The margin
        // allows for the last picture starting before the end: at 30 frames a second it begins at
        // 29/30 = 0.967 s, past the limit of about 0.95 s.
        static bool Ended(ARVideoController v) => v.videoPlayer.IsPrepared && !v.videoPlayer.IsPlaying && v.videoPlayer.Time >= v.videoPlayer.Length - 0.05;
        run.FramesUntil(() => Ended(hidden) && Ended(frozen));
        // One more frame lets the controllers act on the end.
        run.Frame();
        Assert.False(hidden.videoTransform.SceneObject.ActiveSelf);
        Assert.True(frozen.videoTransform.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_video_that_cannot_be_prepared_stays_hidden_and_one_destroyed_before_preparing_takes_its_player()
    {
        var broken = server.Add("media/broken.mp4", [0, 1, 2, 3, 4, 5]);
        var scene = Build($$"""{ "videos": [ {{Video("""{ "enabled": false }""", url: broken)}} ] }""");
        var video = (ARVideoController)scene.sceneObjects[0];
        // The item counts as ready although its file cannot play, so a bad video does not hold up
        // the experience.
        Assert.True(video.ReadyToShow);
        run.FramesUntil(() => video.videoPlayer.LastError is not null);
        // The plane is normally shown a moment after the start, so these frames prove that it
        // stays hidden rather than being merely late.
        run.Frames(30);
        Assert.False(video.videoTransform.SceneObject.ActiveSelf);

        var second = Build($$"""{ "videos": [ {{Video("""{ "enabled": false }""")}} ] }""");
        var player = ((ARVideoController)second.sceneObjects[0]).videoPlayer;
        // These two checks set up the case: the player is still unprepared and outside the
        // experience's hierarchy, so destroying that hierarchy alone would leave it behind.
        Assert.False(player.IsPrepared);
        Assert.Null(player.Transform.Parent);
        second.Dispose();
        run.Frame();
        Assert.False(player.Exists(), "the player that had not prepared went with its experience");
    }

    [Theory]
    [InlineData("0", "Portal-Image")]
    [InlineData("1", "Portal-Video")]
    public void A_portal_stands_its_door_half_a_unit_up_turned_with_the_item_and_is_walked_into_through_the_door(string type, string name)
    {
        var file = type == "0" ? server.Add("media/lake.png", Png()) : server.Add("media/clip.mp4", Clip.Value);
        var scene = Build($$"""{ "portals": [ { "type": {{type}}, "file_name": { "android": "{{file}}" }, "transform": { "rotation": { "x": 90, "y": 0, "z": 0 }, "scale": { "x": 2, "y": 2, "z": 2 } } } ] }""");
        var portal = Assert.IsType<AR360PortalController>(Assert.Single(scene.sceneObjects));
        Assert.Equal(name, portal.portalTransform.SceneObject.Name);
        // The half-unit lift turns with the item: a quarter turn about X lays it along +Z, and Root's scale doubles it.
        var lift = portal.portalTransform.Position - portal.Transform.Find("Root")!.Position;
        // The distance is compared with a tolerance because the turn and the scale leave small
        // rounding errors.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), lift) < 1e-3f, $"lifted by {lift}");
        if (type == "1")
            run.FramesUntil(() => portal.videoPlayer!.IsPlaying && portal.videoPlayer.IsLooping);

        // Stand the portal upright again to walk about it.
        portal.portalTransform.Rotation = Quaternion.Identity;
        var view = portal.portalTransform.GetComponent<PortalView>()!;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Nothing here hands the camera to the portal view; the tag is what marks it as the main
        // one.
        camera.SceneObject.Tag = "MainCamera";
        var sphere = view.Sphere!.SharedMaterial!;
        // Positions are in the portal's own space: positive Z is in front of the door and negative
        // Z behind it. Each call runs one frame, so the view sees a move from the previous point
        // to this one and the order of the calls matters.
        void At(float x, float z)
        {
            camera.Transform.Position = portal.portalTransform.TransformPoint(new Vector3(x, 0, z));
            run.Frame();
        }
        At(0, 1);
        Assert.Equal(CompareFunction.Equal, sphere.StencilCompare);
        At(1.5f, 0.5f);
        // The straight line from (1.5, 0.5) to (0.3, -0.5) crosses the door's plane at X = 0.9,
        // beside the opening, although it ends behind the door.
        At(0.3f, -0.5f);
        Assert.False(view.Inside, "coming round the side is not going through the door");
        At(0, 1);
        At(0, -0.5f);
        Assert.True(view.Inside);
        // The material is read from the sphere again, so the check holds whether it was changed in
        // place or replaced.
        Assert.Equal(CompareFunction.NotEqual, view.Sphere!.SharedMaterial!.StencilCompare);
        At(0, 0.5f);
        Assert.False(view.Inside);
        At(0, -0.5f);
        At(0, -3);
        Assert.False(view.Inside, "leaving the sphere any other way is going out");
    }

    [Fact]
    public void A_sound_plays_in_3d_through_its_visualiser_at_a_uniform_scale()
    {
        var wav = server.Add("media/tone.wav", Wav());
        var scene = Build($$"""
            { "audios": [ { "file_name": { "android": "{{wav}}" }, "volume": 0.5,
                "transform": { "rotation": { "x": 30, "y": 40, "z": 50 }, "scale": { "x": 1, "y": 3, "z": 2 } },
                "distance_3d": { "enabled3d": true, "min": 2, "max": 9 },
                "visualization": { "enabled": true, "type": 1, "high_point_color": { "red": 0, "green": 1, "blue": 0 }, "pow_of_offset": 2 } } ] }
            """);
        var sound = Assert.IsType<ARAudioController>(Assert.Single(scene.sceneObjects));
        var root = sound.Transform.Find("Root")!;
        // The largest of the scales 1, 3 and 2 is used on all three axes, and the rotation of the
        // description is not applied.
        Assert.Equal(new Vector3(3), root.LocalScale);
        Assert.Equal(Quaternion.Identity, root.LocalRotation);
        Assert.Equal("Audio", sound.audioTransform.SceneObject.Name);
        // A spatial blend of 1 is fully 3D. The distances are those of the description, not
        // multiplied by the scale of 3.
        Assert.Equal((0.5f, 1f, AudioRolloffMode.Linear, 2f, 9f), (sound.source.Volume, sound.source.SpatialBlend, sound.source.RolloffMode, sound.source.MinDistance, sound.source.MaxDistance));
        var visualizer = sound.audioTransform.GetComponent<AudioVisualizer>()!;
        Assert.Equal(AudioVisualizer.VisualizerType.Organic, visualizer.visualizerType);
        Assert.Equal(new Color(0, 1, 0, 1), visualizer.targetRenderer!.Material!.GetColor("_High_Color"));
        run.FramesUntil(() => sound.source.IsPlaying && visualizer.power > 0);

        scene.Hide();
        Assert.False(sound.source.IsPlaying);
    }

    /// <summary>
    /// Draws a plain picture of 8 × 4 pixels, a size that the test of misleading names checks.
    /// </summary>
    static byte[] Png()
    {
        using var bitmap = new SkiaSharp.SKBitmap(8, 4);
        bitmap.Erase(SkiaSharp.SKColors.SkyBlue);
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        return image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100).ToArray();
    }

    /// <summary>
    /// Three seconds of a 330 Hz tone in two channels. It also serves as the file that can be
    /// decoded but has no picture.
    /// </summary>
    static byte[] Wav() => MediaTool.Make(".wav", "-f", "lavfi", "-i", "sine=frequency=330:duration=3", "-ac", "2");
}
