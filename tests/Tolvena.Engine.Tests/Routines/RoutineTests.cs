/*
 * Checks how routines and awaited tasks advance with the engine's frames. Host supplies the bodies
 * and logs each stage it reaches in Steps; the tests run frames by hand through TestEngine and
 * compare that log. Because frames pass only when asked for, the exact step at which a body
 * pauses, resumes or stops can be checked.
 */
using System.Collections;

namespace Tolvena.Engine.Tests.Routines;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Steps = [];

        /// <summary>
        /// Passes through each kind of wait in turn: one frame, one second of engine time, and a
        /// nested routine that must finish before this one goes on.
        /// </summary>
        public IEnumerator Counting()
        {
            Steps.Add("first");
            yield return null;
            Steps.Add("second");
            yield return Wait.Seconds(1);
            Steps.Add("after a second");
            yield return Nested();
            Steps.Add("after nested");
        }

        IEnumerator Nested()
        {
            Steps.Add("nested");
            yield return Wait.EndOfFrame;
            Steps.Add("end of frame");
        }

        /// <summary>Stops its own routines, then ends (or yields) in the same step, as a finishing runner does.</summary>
        public IEnumerator StoppingItself(bool yieldAfter)
        {
            yield return null;
            Steps.Add("stopping");
            // Stopping cannot interrupt the step already running: the body carries on to its next
            // yield or its end. So "after stopping" is logged when there is no further yield, and
            // is never reached when there is one.
            StopAllRoutines();
            if (yieldAfter)
                yield return null;
            Steps.Add("after stopping");
        }

        public async Task Awaiting(Runtime engine)
        {
            // Thread ids are logged on both sides of a hop to the thread pool, so the test can
            // tell which thread the continuation ran on.
            Steps.Add($"before:{Environment.CurrentManagedThreadId}");
            await Task.Run(() => Thread.Sleep(5));
            Steps.Add($"after:{Environment.CurrentManagedThreadId}");
            await engine.Delay(0.5);
            Steps.Add("delayed");
        }
    }

    [Fact]
    public void A_routine_takes_its_first_step_at_once_then_one_step_per_wait()
    {
        using var run = new TestEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        // StartRoutine runs the body up to its first yield before returning, so "first" is logged
        // with no frame run.
        host.StartRoutine(host.Counting());
        Assert.Equal(["first"], host.Steps);
        run.Frame();
        Assert.Equal(["first", "second"], host.Steps);
        // Thirty frames fall short of the one-second wait, and the next 31 pass it and leave time
        // for the nested routine and its end-of-frame wait.
        run.Frames(30);
        Assert.Equal(2, host.Steps.Count);
        run.Frames(31);
        Assert.Equal(["first", "second", "after a second", "nested", "end of frame", "after nested"], host.Steps);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale()
    {
        using var run = new TestEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        // At half scale a one-second wait needs two seconds of frames, so 62 frames, enough in the
        // unscaled test, are not enough here but 124 are.
        Time.Scale = 0.5f;
        host.StartRoutine(host.Counting());
        run.Frames(62);
        Assert.Equal(2, host.Steps.Count);
        run.Frames(62);
        Assert.Contains("after a second", host.Steps);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_or_destroyed()
    {
        using var run = new TestEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var routine = host.StartRoutine(host.Counting());
        host.SceneObject.SetActive(false);
        // Deactivation ends the routine at once, with no frame in between. Activating the object
        // again does not revive it, as the 100 frames below show.
        Assert.True(routine.IsDone);
        host.SceneObject.SetActive(true);
        run.Frames(100);
        Assert.Equal(["first"], host.Steps);

        var other = new SceneObject("other").AddComponent<Host>();
        var second = other.StartRoutine(other.Counting());
        EngineObject.Destroy(other.SceneObject);
        // For a destroyed object the check comes after one frame, not straight after the call.
        run.Frame();
        Assert.True(second.IsDone);
    }

    [Fact]
    public void Await_resumes_on_the_main_thread_within_a_frame_and_delays_follow_the_clock()
    {
        using var run = new TestEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var main = Environment.CurrentManagedThreadId;
        Task? task = null;
        run.Engine.Scenes.Register(0, "s", _ => { });
        // Start inside a frame, as app code does.
        run.Engine.AddSystem(FrameStage.Layout, "starter", () => task ??= host.Awaiting(run.Engine));
        // The system above runs every frame, but ??= starts the task once. The 0.5 second delay
        // needs about 50 frames of 0.01, so 200 is a bound that makes a stuck task fail instead of
        // hang.
        for (var i = 0; i < 200 && !host.Steps.Contains("delayed"); i++)
        {
            // The pool work takes real time while frames here do not, so the loop sleeps until the
            // continuation has been logged. After that the delay depends on frames alone.
            if (task is not null && !host.Steps.Any(s => s.StartsWith("after")))
                Thread.Sleep(2);
            run.Frame(0.01);
        }
        Assert.Equal($"after:{main}", host.Steps[1]);
        Assert.Contains("delayed", host.Steps);
        Assert.True(task!.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_stops_itself_ends_quietly_in_that_step(bool yieldAfter)
    {
        using var run = new TestEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var routine = host.StartRoutine(host.StoppingItself(yieldAfter));
        // The first step ran inside StartRoutine, so the stop happens in the first of these
        // frames; the others show that nothing resumes later.
        run.Frames(3);
        Assert.True(routine.IsDone);
        Assert.Equal(yieldAfter ? ["stopping"] : ["stopping", "after stopping"], host.Steps);
        Assert.Empty(run.Errors);
    }
}
