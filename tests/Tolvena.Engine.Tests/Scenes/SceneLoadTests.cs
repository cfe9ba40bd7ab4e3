/*
 * Checks how scenes are loaded, joined and unloaded through the engine's Scenes. Register ties
 * three indices to builders that each make one object with a Marker, and must run before a load
 * can find them. Loads are only requests: the tests ask, run a frame, and then look at Marker's
 * static call list, at Active, or at what SceneObject.Find returns.
 */
namespace Tolvena.Engine.Tests.Scenes;

public class SceneLoadTests
{
    sealed class Marker : Behaviour
    {
        public static readonly List<string> Calls = [];

        protected override void OnCreated() => Calls.Add($"{Name}:created");
        protected override void OnStart() => Calls.Add($"{Name}:start");
        protected override void OnDestroyed() => Calls.Add($"{Name}:destroyed");
    }

    static void Register(TestEngine run)
    {
        run.Engine.Scenes.Register(0, "First", _ => new SceneObject("first").AddComponent<Marker>());
        run.Engine.Scenes.Register(1, "Second", _ => new SceneObject("second").AddComponent<Marker>());
        run.Engine.Scenes.Register(2, "Overlay", _ => new SceneObject("overlay").AddComponent<Marker>());
    }

    [Fact]
    public void A_load_takes_effect_at_the_next_frame_wakes_the_scene_then_raises_loaded_then_starts()
    {
        using var run = new TestEngine();
        Register(run);
        Marker.Calls.Clear();
        // The handler writes to the same list as the Marker hooks, so the place of the loaded
        // event between created and start can be compared directly.
        run.Engine.Scenes.SceneLoaded += (scene, _) => Marker.Calls.Add($"loaded:{scene.Name}");
        run.Engine.Scenes.Load(0);
        Assert.Empty(Marker.Calls);
        run.Frame();
        Assert.Equal(["first:created", "loaded:First", "first:start"], Marker.Calls);
        Assert.Equal("First", run.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void A_single_load_ends_the_old_scene_but_keeps_what_is_kept_across_loads_and_additive_scenes_join()
    {
        using var run = new TestEngine();
        Register(run);
        run.Engine.Scenes.Load(0);
        run.Frame();
        // Made while the first scene is active and then exempted, it is the counterpart to
        // "first", which the single load destroys.
        var kept = new SceneObject("kept");
        kept.KeepAcrossLoads();
        Marker.Calls.Clear();

        run.Engine.Scenes.Load(1);
        run.Frame();
        Assert.Contains("first:destroyed", Marker.Calls);
        Assert.True(kept.Exists());
        Assert.Null(SceneObject.Find("first"));

        run.Engine.Scenes.Load(2, LoadMode.Additive);
        run.Frame();
        Assert.NotNull(SceneObject.Find("second"));
        Assert.NotNull(SceneObject.Find("overlay"));
        // An additive load leaves the active scene as it was; only the single load moved it from
        // First to Second.
        Assert.Equal("Second", run.Engine.Scenes.Active.Name);

        run.Engine.Scenes.Unload(run.Engine.Scenes.GetLoaded(2)!);
        run.Frame();
        Assert.Null(SceneObject.Find("overlay"));
        Assert.NotNull(SceneObject.Find("second"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_waits_for_permission_to_activate()
    {
        using var run = new TestEngine();
        Register(run);
        var operation = run.Engine.Scenes.LoadAsync(1);
        // Permission is withdrawn before any frame runs. The load then stops at 0.9 however many
        // frames pass, and its objects do not exist until permission is given.
        operation.AllowActivation = false;
        run.Frames(5);
        Assert.False(operation.IsDone);
        Assert.Equal(0.9f, operation.Progress);
        Assert.Null(SceneObject.Find("second"));
        operation.AllowActivation = true;
        run.Frame();
        Assert.True(operation.IsDone);
        Assert.NotNull(SceneObject.Find("second"));
    }

    [Fact]
    public void Loading_an_unknown_index_is_an_error_and_changes_nothing()
    {
        using var run = new TestEngine();
        Register(run);
        run.Engine.Scenes.Load(0);
        run.Frame();
        // No scene has index 42. The operation still ends as done, so code waiting on it does not
        // hang, and the failure shows as one logged error.
        var operation = run.Engine.Scenes.Load(42);
        run.Frame();
        Assert.True(operation.IsDone);
        Assert.Equal("First", run.Engine.Scenes.Active.Name);
        Assert.Single(run.Errors);
    }
}
