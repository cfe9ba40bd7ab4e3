/*
 * Checks the application controller: its cache of response bodies, the forwarding of error lines
 * to the crash reporter, the media view counter, the current AR object and the display's sleep
 * setting across screen loads. xUnit builds a new instance of the class for each test, so each has
 * its own ShellFixture and controller, and Dispose ends the fixture afterwards. Several effects
 * are put off to the next frame, which is why the tests run frames by hand between an action and
 * its assertion.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;

namespace Tolvena.App.Tests.Shell;

public sealed class ApplicationControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture is in place when the
    /// controller is created.
    /// </summary>
    readonly ShellFixture app = new();
    readonly ApplicationController controller;

    public ApplicationControllerTests()
    {
        controller = ApplicationController.Create();
        app.Run.Frame();
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void The_first_saved_body_wins_until_the_cache_is_cleared()
    {
        // Saving does not overwrite: a body stays under its key until everything is cleared, so a
        // caller that needs a fresher one has to clear first.
        controller.SaveResponse("a", "first");
        controller.SaveResponse("a", "second");
        Assert.Equal("first", controller.GetSavedResponse("a"));
        Assert.Null(controller.GetSavedResponse("b"));
        controller.ClearAllSavedResponses();
        Assert.Null(controller.GetSavedResponse("a"));
        controller.SaveResponse("a", "third");
        Assert.Equal("third", controller.GetSavedResponse("a"));
    }

    [Fact]
    public void Errors_reach_the_crash_reporter_with_the_occlusion_setting_and_other_lines_do_not()
    {
        Settings.UseSegmentation = true;
        Log.Warning("only a warning");
        Log.Info("only news");
        Log.Error("The screen broke");
        // One error gives two lines, the message and then the segmentation setting, which is why
        // the setting is switched on before anything is logged. The warning and the info line add
        // none.
        Assert.Equal(2, app.CrashLines.Count);
        Assert.StartsWith(ApplicationController.CrashLogPrefix + "The screen broke : ", app.CrashLines[0]);
        Assert.Equal("Segmentation: Enabled", app.CrashLines[1]);
        // No webhook is configured, so nothing is posted.
        Assert.DoesNotContain(RoutineRunner.CurrentRunners, r => r.SceneObject.Name == "Diagnostic post");
    }

    [Fact]
    public void Errors_from_another_thread_are_forwarded_on_the_next_frame()
    {
        var other = new Thread(() => Log.Error("From a server thread"));
        other.Start();
        // Join makes sure the error has been logged before the next line. The reporter is still
        // empty then, because no frame has run to pass the line on.
        other.Join();
        Assert.Empty(app.CrashLines);
        app.Run.Frame();
        Assert.Contains(app.CrashLines, l => l.Contains("From a server thread"));
    }

    [Fact]
    public void The_media_view_counter_counts_only_when_asked()
    {
        // With false the counter is read and left alone; with true it is raised first and then
        // returned. The default key is MEDIA_COUNT, so the call that names it goes on from 1 to 2.
        Assert.Equal(0, ApplicationController.TotalMediaViews(false));
        Assert.Equal(1, ApplicationController.TotalMediaViews(true));
        Assert.Equal(2, ApplicationController.TotalMediaViews(true, ApplicationController.MEDIA_COUNT));
        Assert.Equal(2, Preferences.GetInt("MEDIA_VIEW_COUNT"));
    }

    [Fact]
    public void The_current_AR_object_raises_its_event_with_each_change()
    {
        var seen = new List<string?>();
        controller.OnCurrentARModelChanged = o => seen.Add(o?.Name);
        var model = new SceneObject("Model");
        controller.CurrentARObject = model;
        controller.CurrentARObject = null;
        Assert.Equal(["Model", null], seen);
    }

    [Fact]
    public void A_closed_experience_is_let_go_of_with_all_it_holds()
    {
        var held = PlaceThenClose();
        // The frames let the destruction take effect and the controller drop its reference; nobody
        // sets CurrentARObject to null here.
        app.Run.Frame();
        app.Run.Frame();
        // The second collection picks up objects that were kept for their finalizers during the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Null(controller.CurrentARObject);
        Assert.False(held.IsAlive, "the closed experience is still reachable from the controller");
    }

    /// <summary>
    /// The model lives in a separate method that is not inlined, so no local variable or register
    /// of the test still refers to it when the collector runs. Inlined, the object could be kept
    /// alive by the test itself and the check would fail for the wrong reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference PlaceThenClose()
    {
        var model = new SceneObject("Model");
        controller.CurrentARObject = model;
        app.Run.Frame();
        EngineObject.Destroy(model);
        return new WeakReference(model);
    }

    [Fact]
    public void Loading_a_screen_without_sleep_keeps_the_display_on_and_the_next_gives_it_back()
    {
        var sleep = new SleepRecorder();
        // The recorder must be registered before the first load, since that load already asks for
        // the display to stay on.
        Tolvena.Platform.Services.Set<Tolvena.Platform.IScreenSleep>(sleep);
        SceneLoader.LoadScene(TolvenaScenes.ARScene);
        app.Run.Frame();
        SceneLoader.LoadScene(TolvenaScenes.Home);
        app.Run.Frame();
        Assert.Equal([true, false], sleep.Calls);
    }

    sealed class SleepRecorder : Tolvena.Platform.IScreenSleep
    {
        public readonly List<bool> Calls = [];

        public void SetNeverSleep(bool neverSleep) => Calls.Add(neverSleep);
    }
}
