/*
 * Checks which Behaviour hooks run, and in what order, from waking to destruction. The tests build
 * small trees of SceneObjects inside a TestEngine, move time on with Frame or Frames, and compare
 * the text that Recorder leaves in a static list. That list outlives a test, so it is cleared
 * before the calls under study. Thrower fails on purpose, to show that one component's exception
 * does not stop the others.
 */
namespace Tolvena.Engine.Tests.Scenes;

public class LifeCycleTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list shared by the recorders keeps calls of different objects in a single sequence,
        /// which is what shows a parent running before its child.
        /// </summary>
        public static readonly List<string> Calls = [];
        public string Label = "";

        protected override void OnCreated() => Calls.Add($"{Label}:created");
        protected override void OnEnabled() => Calls.Add($"{Label}:enabled");
        protected override void OnStart() => Calls.Add($"{Label}:start");
        protected override void OnFrame() => Calls.Add($"{Label}:frame");
        protected override void OnLateFrame() => Calls.Add($"{Label}:late");
        protected override void OnDisabled() => Calls.Add($"{Label}:disabled");
        protected override void OnDestroyed() => Calls.Add($"{Label}:destroyed");
    }

    sealed class Thrower : Behaviour
    {
        public int Frames;

        protected override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_tree_built_inactive_wakes_as_a_whole_with_its_fields_set_and_starts_before_its_first_frame()
    {
        using var run = new TestEngine();
        Recorder.Calls.Clear();
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = new SceneObject("child", root.Transform);
        child.AddComponent<Recorder>(r => r.Label = "child");
        // The root's recorder is added after the child's, yet is expected first below: waking
        // follows the tree, not the order of adding.
        root.AddComponent<Recorder>(r => r.Label = "root");
        Assert.Empty(Recorder.Calls);

        root.SetActive(true);
        Assert.Equal(["root:created", "root:enabled", "child:created", "child:enabled"], Recorder.Calls);

        Recorder.Calls.Clear();
        run.Frame();
        Assert.Equal(["root:start", "child:start", "root:frame", "child:frame", "root:late", "child:late"], Recorder.Calls);

        Recorder.Calls.Clear();
        // Waking happens once: going off and on again repeats disabled and enabled, but not
        // created.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(["root:disabled", "child:disabled", "root:enabled", "child:enabled"], Recorder.Calls);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_a_destroyed_object_reads_as_none()
    {
        using var run = new TestEngine();
        Recorder.Calls.Clear();
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>(x => x.Label = "o");
        run.Frame();
        Recorder.Calls.Clear();

        // Destroy only marks the object, so it still gets one more frame and late frame before it
        // is disabled and destroyed.
        EngineObject.Destroy(o);
        Assert.True(o.Exists());
        run.Frame();
        Assert.False(o.Exists());
        Assert.False(r.Exists());
        Assert.Null(r.OrNone());
        Assert.Equal(["o:frame", "o:late", "o:disabled", "o:destroyed"], Recorder.Calls);
        Assert.Null(SceneObject.Find("o"));
    }

    [Fact]
    public void A_component_that_never_woke_is_not_told_it_was_destroyed()
    {
        using var run = new TestEngine();
        Recorder.Calls.Clear();
        var o = new SceneObject("sleeper");
        o.SetActive(false);
        o.AddComponent<Recorder>(x => x.Label = "s");
        EngineObject.Destroy(o);
        run.Frame();
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var run = new TestEngine();
        Recorder.Calls.Clear();
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>(x => x.Label = "good");
        // Thrower counts before it throws, so a count of 3 shows that a failing component is
        // called again in later frames.
        run.Frames(3);
        Assert.Equal(3, bad.Frames);
        Assert.Equal(3, Recorder.Calls.Count(c => c == "good:frame"));
        Assert.Equal(3, run.Errors.Count(e => e.Message.Contains("boom")));
    }

    [Fact]
    public void Disabling_a_component_stops_its_frames_until_it_is_enabled_again_and_starts_only_once()
    {
        using var run = new TestEngine();
        Recorder.Calls.Clear();
        var r = new SceneObject("o").AddComponent<Recorder>(x => x.Label = "o");
        r.Enabled = false;
        run.Frame();
        Assert.DoesNotContain("o:start", Recorder.Calls);
        r.Enabled = true;
        run.Frame();
        // Off and on between two frames loses no frame and brings no second start. Frame 1 was
        // skipped while disabled and frames 2 and 3 ran, hence two frame calls and one start.
        r.Enabled = false;
        r.Enabled = true;
        run.Frame();
        Assert.Single(Recorder.Calls, c => c == "o:start");
        Assert.Equal(2, Recorder.Calls.Count(c => c == "o:frame"));
    }
}
