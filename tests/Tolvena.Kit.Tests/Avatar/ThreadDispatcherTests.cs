/*
 * Checks that ThreadDispatcher runs an action at once on the main thread and queues those from
 * other threads for the next frame. The test's own thread plays the main thread, and frames are
 * run by hand to empty the queue.
 */
namespace Tolvena.Kit.Tests.Avatar;

public class ThreadDispatcherTests
{
    [Fact]
    public void Actions_from_other_threads_run_at_the_next_frame_in_order_and_a_failure_stops_none()
    {
        using var run = new TestEngine();
        ThreadDispatcher._initialize();
        var ran = new List<string>();
        ThreadDispatcher.RunOnMainThread(() => ran.Add("now"));
        Assert.Equal(["now"], ran);

        // Starts as true, so the later false can only come from the other thread.
        var onMain = true;
        var other = new Thread(() =>
        {
            onMain = ThreadDispatcher.CurrentlyOnMainThread;
            ThreadDispatcher.RunOnMainThread(() => ran.Add("first"));
            ThreadDispatcher.RunOnMainThread(() => throw new InvalidOperationException("broken action"));
            ThreadDispatcher.RunOnMainThread(() => ran.Add("third"));
        });
        other.Start();
        // After the join all three actions are queued and none has run, which the unchanged list
        // shows.
        other.Join();
        Assert.False(onMain);
        Assert.Equal(["now"], ran);
        run.Frame();
        Assert.Equal(["now", "first", "third"], ran);
        Assert.Contains(run.Errors, e => e.Message.Contains("broken action", StringComparison.Ordinal));
        // A second frame finds the queue empty; an action left in it would run again and raise the
        // count.
        run.Frame();
        Assert.Equal(3, ran.Count);
        Assert.Single(SceneObject.FindObjects<ThreadDispatcher>());
    }
}
