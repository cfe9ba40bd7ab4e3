/*
 * Runs avatars through the real scene import: a figure built in memory is served over loopback,
 * named in a scene's JSON, downloaded into the cache and loaded while the test steps the engine's
 * frames. Build does this for both good and broken avatars and returns once the scene is ready.
 * The tests then look at the chosen state machine, the motion over a number of frames, or the
 * failure left on the item. Two further tests call AvatarLoader directly.
 */
using Newtonsoft.Json;
using SharpGLTF.Schema2;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Cache;
using Tolvena.App.Tests.Platform;
using Tolvena.Engine.Animation;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Experiences;

/// <summary>Avatars: their metadata, the state machine their outfit chooses, root motion, and the avatars that fail.</summary>
public sealed class AvatarTests : IDisposable
{
    readonly LocalFiles server = new();
    readonly TestEngine run = new();

    public AvatarTests()
    {
        // The services and the cache are set up before any scene is imported, since Build's
        // download goes through them.
        Services.Set<INetworkReachability>(new SwitchableNetwork());
        Services.Set<ISystemUi>(new FakeSystemUi());
        CacheManager.PrepareCache();
        // Installed on this test's own engine; a new engine comes with each case, so it is
        // repeated here.
        AnimationSystem.Install(run.Engine);
    }

    public void Dispose()
    {
        // The engine goes first, so the server outlives everything that may still be downloading
        // from it.
        run.Dispose();
        server.Dispose();
    }

    /// <summary>A one-triangle figure whose "Root" node turns in "Idle", travels 1 unit forward a second in "Walk" and grows in its 1 s "Wave".</summary>
    static byte[] Figure()
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("Figure").CreateNode("Root");
        var mesh = model.CreateMesh("Body");
        Vector3[] corners = [new(0, 0, 0), new(0.5f, 0, 0), new(0, 2, 0)];
        // The three corners are reinterpreted as 3 × 12 = 36 bytes; the accessor below reads them
        // back as three packed float vectors.
        var view = model.UseBufferView(new ArraySegment<byte>(System.Runtime.InteropServices.MemoryMarshal.AsBytes(corners.AsSpan()).ToArray()), 0, null);
        var positions = model.CreateAccessor();
        positions.SetData(view, 0, corners.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        mesh.CreatePrimitive().SetVertexAccessor("POSITION", positions);
        root.CreateNode("Body").Mesh = mesh;
        // The turn starts and ends at identity, so the clip loops without a jump, and it is widest
        // at 1 s.
        model.CreateAnimation("Idle").CreateRotationChannel(root, new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.Identity,
            [1] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f),
            [2] = Quaternion.Identity,
        });
        model.CreateAnimation("Walk").CreateTranslationChannel(root, new Dictionary<float, Vector3> { [0] = Vector3.Zero, [1] = new(0, 0, 1) });
        model.CreateAnimation("Wave").CreateScaleChannel(root, new Dictionary<float, Vector3> { [0] = Vector3.One, [1] = new(1, 1.2f, 1) });
        return model.WriteGLB().ToArray();
    }

    (ARScene Scene, ARGlbController Avatar) Build(byte[] model, string metadata)
    {
        // A fresh name for each call keeps the cache from answering with a model of an earlier
        // one.
        var url = server.Add($"media/{Guid.NewGuid():N}.glb", model);
        // The metadata is a string inside the JSON, not a nested object, so JsonConvert.ToString
        // quotes and escapes it. This also lets broken metadata travel in a valid scene.
        var json = $$"""
            { "scene": { "glb_models": [ { "file_name": { "android": "{{url}}" }, "importer_type": 2, "metadata": {{JsonConvert.ToString(metadata)}} } ] } }
            """;
        var importer = new SceneObject("ARScene").AddComponent<ARSceneImporter>();
        importer.InitScene(JsonConvert.DeserializeObject<ARSceneClass>(json, BackendJson.Settings)!, 1, null, null, false);
        importer.arScene.ShowWhenLoaded = true;
        var scene = importer.arScene;
        // The scene becomes ready even when its avatar has failed, so this wait ends for broken
        // models too.
        run.FramesUntil(() => scene.ReadyToShow);
        run.Frame();
        return (scene, Assert.IsType<ARGlbController>(Assert.Single(scene.sceneObjects)));
    }

    /// <summary>
    /// Only 1 and "masculine" choose the male machine here, whatever the case of the key. An
    /// unknown number such as 7 and missing metadata both fall back to the female one.
    /// </summary>
    [Theory]
    [InlineData("""{ "outfitGender": 1, "bodyType": "fullbody" }""", "MaleAnimatorController")]
    [InlineData("""{ "OutfitGender": "masculine" }""", "MaleAnimatorController")]
    [InlineData("""{ "outfitGender": 2 }""", "FemaleAnimatorController")]
    [InlineData("""{ "outfitGender": "feminine" }""", "FemaleAnimatorController")]
    [InlineData("""{ "outfitGender": 7 }""", "FemaleAnimatorController")]
    [InlineData("", "FemaleAnimatorController")]
    public void The_outfit_in_the_metadata_beside_the_model_chooses_the_state_machine(string metadata, string machine)
    {
        var (_, avatar) = Build(Figure(), metadata);
        Assert.True(avatar.ReadyToShow);
        var animator = avatar.animator!;
        Assert.Equal(machine, animator.Controller!.Name);
        Assert.True(animator.ApplyRootMotion);
        Assert.Null(animator.GetComponent<Tolvena.Engine.Animation.Animation>());
        // The metadata the item carried now lies beside the cached model, where the loading service read it.
        var cached = CacheManager.Cache!.cachedFiles.Single(f => f.FilePath.EndsWith(".glb", StringComparison.Ordinal)).FilePath;
        // Empty metadata leaves no file beside the model.
        Assert.Equal(metadata.Length > 0, File.Exists(AvatarLoader.MetadataPathOf(cached)));
    }

    [Fact]
    public void The_states_play_the_avatars_own_clips_and_walking_moves_the_avatar_itself()
    {
        var (_, avatar) = Build(Figure(), """{ "outfitGender": 1 }""");
        var animator = avatar.animator!;
        var root = animator.Transform.Find("Root")!;
        Assert.Equal("Root", animator.RootMotionPath);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AvatarStateMachines.Idle));
        run.Frames(30);
        // Half a second in, Idle is midway through its turn, so a rotation still at identity would
        // mean that the clip does not play.
        Assert.NotEqual(Quaternion.Identity, root.LocalRotation);

        animator.SetTrigger(AvatarStateMachines.Walk);
        // Gives the change from Idle time to end, so that the distance below is measured in steady
        // walking.
        run.Frames(30);
        var start = animator.Transform.LocalPosition;
        run.Frames(60);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AvatarStateMachines.Walk));
        // Sixty frames are about one second, and Walk travels 1 unit in that time.
        Assert.InRange((animator.Transform.LocalPosition - start).Z, 0.9f, 1.1f);
        // The motion is taken off the node and given to the avatar; left on both, the figure would
        // move twice as far.
        Assert.Equal(0, root.LocalPosition.Z, 3);

        // Played by name, as the avatar's buttons do, a state stays until another is asked for; a wave plays once.
        animator.Play(AvatarStateMachines.Dance);
        // The figure has no clip of its own for this state, which must hold all the same.
        run.Frames(120);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AvatarStateMachines.Dance));
        animator.Play(AvatarStateMachines.Wave);
        run.Frames(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AvatarStateMachines.Wave));
        // Three seconds outlast the 1 s clip, so the machine has gone back to Idle by itself.
        run.Frames(180);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(AvatarStateMachines.Idle));
    }

    /// <summary>
    /// Each row breaks one thing only: bad model bytes with good metadata, then a good model with
    /// bad metadata.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "no model", "not a model"u8.ToArray(), """{ "outfitGender": 1 }""" },
        { "metadata that is no JSON object", Figure(), "{ outfit" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void An_avatar_that_fails_ends_its_item_as_a_failed_download_does(string _, byte[] model, string metadata)
    {
        var (scene, avatar) = Build(model, metadata);
        Assert.True(avatar.Failed);
        Assert.False(avatar.ReadyToShow);
        // One failed item must not hold up the scene, and the load indicator must be gone as well.
        Assert.True(scene.ReadyToShow);
        Assert.Null(SceneLoadIndicator.Instance);
        Assert.Contains(run.Errors, e => e.Message.Contains("avatar", StringComparison.Ordinal));
    }

    /// <summary>
    /// The extension is replaced whatever its case, and added when there is none, so the result
    /// always differs from the model's path.
    /// </summary>
    [Theory]
    [InlineData("/cache/a1.glb", "/cache/a1.json")]
    [InlineData("/cache/A1.GLB", "/cache/A1.json")]
    [InlineData("/cache/a1", "/cache/a1.json")]
    public void The_metadata_lies_beside_the_model_and_never_over_it(string model, string metadata) =>
        Assert.Equal(metadata, AvatarLoader.MetadataPathOf(model));

    [Fact]
    public async Task The_service_loads_only_files_of_this_device()
    {
        // The server would answer this address, so the refusal comes from its being no local file.
        // The next call passes that check and fails only because the file does not exist.
        await Assert.ThrowsAsync<ArgumentException>(() => AvatarLoader.Load(server.Add("media/far.glb", Figure())));
        await Assert.ThrowsAsync<FileNotFoundException>(() => AvatarLoader.Load(new Uri(Path.Combine(run.Folder, "none.glb")).AbsoluteUri));
    }
}
