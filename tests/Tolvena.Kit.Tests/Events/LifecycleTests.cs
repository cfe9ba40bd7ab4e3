/*
 * Checks when the lifecycle listeners raise their events, and in what order. Every listener is
 * wired to one Recorder with its own mark, so the recorded list is the order of events across
 * listeners. The tests clear it between stages, then change the object's state, run frames or
 * notify the engine, and compare the whole list, which also catches events that should not have
 * come.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Events;

public class LifecycleTests
{
    static void Listen<T>(SceneObject on, Recorder recorder, string mark) where T : LifecycleEventsListener, new() =>
        on.AddComponent<T>(l => l.onEventDone.WireText(recorder, nameof(Recorder.Mark), mark));

    [Fact]
    public void Lifecycle_sources_fire_at_their_moments()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var stage = new SceneObject("stage");
        // The stage stays inactive while listeners are added, so creation and activation wait
        // until the events are wired.
        stage.SetActive(false);
        Listen<OnCreatedModule>(stage, recorder, "created");
        Listen<OnFirstFrameModule>(stage, recorder, "first frame");
        Listen<OnEveryFrameModule>(stage, recorder, "frame");
        Listen<OnFrameEndModule>(stage, recorder, "frame end");
        Listen<OnActivatedModule>(stage, recorder, "activated");
        Listen<OnDeactivatedModule>(stage, recorder, "deactivated");
        Listen<OnDisposedListenerModule>(stage, recorder, "disposed");
        Listen<OnLowMemoryListenerModule>(stage, recorder, "low memory");

        stage.SetActive(true);
        Assert.Equal(["created", "activated"], recorder.Calls);

        recorder.Calls.Clear();
        run.Frame();
        // The first-frame mark comes ahead of the ordinary frame mark and is absent from the
        // second frame.
        Assert.Equal(["first frame", "frame", "frame end"], recorder.Calls);

        recorder.Calls.Clear();
        run.Frame();
        run.Engine.NotifyLowMemory();
        Assert.Equal(["frame", "frame end", "low memory"], recorder.Calls);

        recorder.Calls.Clear();
        stage.SetActive(false);
        run.Frame();
        stage.SetActive(true);
        // The frame in between leaves no mark because the stage was inactive, and activating it
        // again does not repeat "created".
        Assert.Equal(["deactivated", "activated"], recorder.Calls);

        recorder.Calls.Clear();
        EngineObject.Destroy(stage);
        run.Frame();
        run.Engine.NotifyLowMemory();
        // Destruction waits for the end of the frame, so the stage still gets its full frame
        // before "deactivated" and "disposed". The low memory notice comes after that and finds no
        // listener.
        Assert.Equal(["frame", "frame end", "deactivated", "disposed"], recorder.Calls);
    }

    [Fact]
    public void A_physics_step_source_fires_once_per_step_of_scaled_time()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        Listen<OnPhysicsStepModule>(new SceneObject("body"), recorder, "step");
        run.Frame(0.1);
        // At 0.02 s a step, one frame of 0.1 s holds five physics steps.
        Assert.Equal(5, recorder.Calls.Count);
    }

    [Fact]
    public void Application_notices_become_events()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        Wiring.Add<ApplicationStateChangeListener>("app", a =>
        {
            a.onApplicationInFocus.WireText(recorder, nameof(Recorder.Mark), "focus");
            a.onApplicationOutOfFocus.WireText(recorder, nameof(Recorder.Mark), "no focus");
            a.onApplicationPaused.WireText(recorder, nameof(Recorder.Mark), "paused");
            a.onApplicationResume.WireText(recorder, nameof(Recorder.Mark), "resumed");
            a.onApplicationQuit.WireText(recorder, nameof(Recorder.Mark), "quit");
        });
        // An ordinary frame raises none of these events, so the list below starts with the first
        // notice.
        run.Frame();
        run.Engine.NotifyFocus(false);
        run.Engine.NotifyPause(true);
        run.Engine.NotifyPause(false);
        run.Engine.NotifyFocus(true);
        run.Engine.NotifyQuitting();
        // Focus and pause are told apart: the value passed picks one event of a pair, and a pause
        // does not bring a focus event with it.
        Assert.Equal(["no focus", "paused", "resumed", "focus", "quit"], recorder.Calls);
    }
}
