/*
 * Checks the lifetime of singleton components and of the runners that carry routines. Each test
 * makes its own TestEngine and steps frames by hand, because destruction and routines are observed
 * from one frame to the next. Panel.Instance, Menu.Instance and RoutineRunner.CurrentRunners are
 * static, so they are reached through their types and not through the engine.
 */
using System.Collections;
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Runners;

public class SingletonAndRunnerTests
{
    sealed class Panel : SingletonBehaviour<Panel>;

    sealed class Menu : SingletonBehaviour<Menu>;

    [Fact]
    public void The_first_created_is_registered_and_a_duplicate_is_ignored_and_types_do_not_share_a_slot()
    {
        using var run = new TestEngine();
        var first = new SceneObject("first").AddComponent<Panel>();
        new SceneObject("second").AddComponent<Panel>();
        Assert.Same(first, Panel.Instance);
        Assert.Null(Menu.Instance);
        Assert.Contains(run.Logged, l => l.Message == "Instance Not found");
    }

    /// <summary>
    /// The panel sits on an inactive object, so Instance has to find it by a search that includes
    /// inactive objects.
    /// </summary>
    [Fact]
    public void An_inactive_one_is_found_before_any_was_created_and_dispose_searches_again()
    {
        using var run = new TestEngine();
        var sleeping = new SceneObject("sleeping");
        sleeping.SetActive(false);
        var panel = sleeping.AddComponent<Panel>();
        Assert.Same(panel, Panel.Instance);
        Assert.Contains(run.Logged, l => l.Message == "Panel instance found");

        Panel.Dispose();
        // The frame lets the destruction take effect; after it, the new search has nothing to
        // find.
        run.Frame();
        Assert.False(sleeping.Exists());
        Assert.Null(Panel.Instance);
    }

    /// <summary>
    /// Never ends by itself, so a tick count that stands still shows that the runner stopped the
    /// routine.
    /// </summary>
    static IEnumerator Forever(List<int> ticks)
    {
        for (var i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Finishing_twice_stops_the_routines_and_destroys_the_runner_once_at_the_end_of_the_frame()
    {
        using var run = new TestEngine();
        var ticks = new List<int>();
        var runner = RoutineRunner.Create("FileDownloader", false);
        runner.StartRoutine(Forever(ticks));
        Assert.Single(RoutineRunner.CurrentRunners);
        run.Frame();
        runner.Finished = true;
        runner.Finished = true;
        // Counted after finishing but before the frame, so the later comparison proves that this
        // frame does not resume the routine once more.
        var seen = ticks.Count;
        Assert.True(runner.Exists());
        run.Frame();
        Assert.False(runner.Exists());
        Assert.Empty(RoutineRunner.CurrentRunners);
        Assert.Equal(seen, ticks.Count);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_scene_load_ends_a_running_runner_without_a_callback()
    {
        using var run = new TestEngine();
        run.Engine.Scenes.Register(0, "Home", _ => { });
        var ticks = new List<int>();
        RoutineRunner.Create("RequestMaker", false).StartRoutine(Forever(ticks));
        run.Frame();
        run.Engine.Scenes.Load(0);
        run.Frame();
        // Counted after the frame that follows the load; three more frames must add nothing.
        var seen = ticks.Count;
        run.Frames(3);
        Assert.Equal(seen, ticks.Count);
        Assert.Empty(RoutineRunner.CurrentRunners);
    }
}
