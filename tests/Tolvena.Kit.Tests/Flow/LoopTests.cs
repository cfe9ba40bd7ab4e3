/*
 * Checks the for, while and foreach loop modules: which indices or items they raise, when they
 * complete, and what ends them early. The tests wire a Recorder to the per-iteration and
 * completion events, call StartLoop and compare the recorded texts, where "done" stands for
 * completion. Main thread loops finish inside StartLoop, so those tests run no frames, while the
 * frame-spread loop needs run.Frame to go on. Listeners run in the order they were wired, and
 * several tests rely on the recorder being first.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Flow;

public class LoopTests
{
    /// <summary>
    /// Builds the loop without starting it, so a test can add listeners first. The recorder is
    /// wired here and so hears each index before those later listeners.
    /// </summary>
    static ForLoopModule For(Recorder recorder, int start, int end, int step, LoopExecutionTypes how) =>
        Wiring.Add<ForLoopModule>("for", loop =>
        {
            loop.loopStartIndex.SetConstantValue(start);
            loop.loopEndIndex.SetConstantValue(end);
            loop.loopStep.SetConstantValue(step);
            loop.loopExecutionType = how;
            loop.onEveryLoopDone.Wire(recorder, nameof(Recorder.TakeInt));
            loop.onLoopCompleted.WireText(recorder, nameof(Recorder.Mark), "done");
        });

    /// <summary>
    /// A step of 0 counts as 1. When the start lies above the end the loop runs down from start - 1
    /// to the end inclusive, so 3 to 0 gives 2, 1, 0. Equal bounds raise no index but still
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, "int 0,int 1,int 2,done")]
    [InlineData(3, 0, 1, "int 2,int 1,int 0,done")]
    [InlineData(3, 3, 1, "done")]
    [InlineData(0, 7, 3, "int 0,int 3,int 6,done")]
    public void A_main_thread_for_loop_raises_its_indices_in_order_then_completes(int start, int end, int step, string expected)
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        For(recorder, start, end, step, LoopExecutionTypes.MainThread).StartLoop();
        Assert.Equal(expected, string.Join(",", recorder.Calls));
    }

    [Fact]
    public void A_for_loop_passes_one_reference_per_run_and_a_break_ends_it_without_completion()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var loop = For(recorder, 0, 5, 1, LoopExecutionTypes.MainThread);
        // The recorder has already noted index 1 when this listener breaks the loop, so "int 1" is
        // in the list while index 2 and "done" are not.
        loop.onEveryLoopDone.AddListener(index =>
        {
            if (index.GetValue == 1)
                loop.BreakLoop();
        });
        loop.StartLoop();
        Assert.Equal(["int 0", "int 1"], recorder.Calls);
        // Both iterations passed the same reference object, so the first recorded argument now
        // reads 1, the last index. A listener that needs an index later must copy the value, not
        // keep the reference.
        Assert.Same(recorder.Arguments[0], recorder.Arguments[1]);
        Assert.Equal(1, ((IntReference)recorder.Arguments[0]!).GetValue);
    }

    [Fact]
    public void A_frame_spread_for_loop_runs_one_index_per_frame_and_stops_with_its_object()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var loop = For(recorder, 0, 3, 1, LoopExecutionTypes.EnumeratorAsync);
        loop.StartLoop();
        // Index 0 is raised inside StartLoop itself, before a frame has run; later indices take a
        // frame each.
        Assert.Equal(["int 0"], recorder.Calls);
        run.Frame();
        Assert.Equal(["int 0", "int 1"], recorder.Calls);
        run.Frames(3);
        Assert.Equal(["int 0", "int 1", "int 2", "done"], recorder.Calls);

        recorder.Calls.Clear();
        loop.StartLoop();
        // Deactivating the object drops the loop for good: the frames that follow bring neither
        // further indices nor "done".
        loop.SceneObject.SetActive(false);
        run.Frames(3);
        Assert.Equal(["int 0"], recorder.Calls);
    }

    [Fact]
    public void A_while_loop_runs_while_its_condition_reads_true_or_with_the_inverse_false()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        // The test itself does not change the counter between iterations, so the loop can end only
        // if the holder's value moves on as the condition reads it.
        var counter = Wiring.Add<CountingHolder>("counter");
        var below = Wiring.Add<CompareOperationResultHolder>("below", c =>
        {
            // This condition is true once the counter has reached 3. The inverse setting below
            // makes the loop run while it is false, which gives the iterations 0, 1 and 2.
            c.compareOperation = CompareOperations.GreaterOrEquals;
            c.SetBaseOperand(counter);
            c.SetTargetOperand(Wiring.IntHolder("three", 3));
        });
        var loop = Wiring.Add<WhileLoopModule>("while", w =>
        {
            w.loopExecutionType = LoopExecutionTypes.MainThread;
            w.useBooleanInverseValue = true;
            w.loopConditionBoolean.SetNewValueHodler(below);
            w.onEveryLoopDone.Wire(recorder, nameof(Recorder.TakeInt));
            w.onLoopCompleted.WireText(recorder, nameof(Recorder.Mark), "done");
        });
        loop.StartLoop();
        Assert.Equal(["int 0", "int 1", "int 2", "done"], recorder.Calls);
    }

    [Fact]
    public void A_main_thread_loop_that_never_ends_is_stopped_at_the_bound_with_one_error()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var iterations = 0;
        var endless = Wiring.Add<WhileLoopModule>("endless", w =>
        {
            w.loopExecutionType = LoopExecutionTypes.MainThread;
            w.loopConditionBoolean.SetConstantValue(true);
            w.onEveryLoopDone.AddListener(_ => iterations++);
            w.onLoopCompleted.WireText(recorder, nameof(Recorder.Mark), "done");
        });
        endless.StartLoop();
        // The loop is cut at exactly the bound, without raising completion and with one error.
        Assert.Equal(LoopBudget.MaxIterations, iterations);
        Assert.Empty(recorder.Calls);
        Assert.Single(run.Errors);

        // Nested loops share the bound: an inner endless loop inside a long outer one ends the whole call.
        var outerRuns = 0;
        var outer = For(recorder, 0, 1_000_000, 1, LoopExecutionTypes.MainThread);
        outer.onEveryLoopDone.AddListener(_ => outerRuns++);
        // Wired last, so the outer loop has recorded and counted its first iteration before the
        // inner loop starts.
        outer.onEveryLoopDone.WireCall(endless, nameof(WhileLoopModule.StartLoop));
        iterations = 0;
        outer.StartLoop();
        Assert.Equal(1, outerRuns);
        // The outer loop's first iteration uses one unit of the shared budget and leaves
        // MaxIterations - 1 to the inner loop. Both loops then end, yet only one more error is
        // logged, which makes two in all.
        Assert.Equal(LoopBudget.MaxIterations - 1, iterations);
        Assert.Equal(2, run.Errors.Count());

        // The next call starts with a full budget.
        iterations = 0;
        endless.StartLoop();
        Assert.Equal(LoopBudget.MaxIterations, iterations);
    }

    [Fact]
    public void A_foreach_walks_the_list_in_order_and_stops_when_the_list_changes()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var list = Wiring.Add<ReferenceHoldersArray>("list");
        var each = Wiring.Add<ForeachLoopModule>("each", f =>
        {
            f.referenceHoldersArray = list;
            f.onEveryLoopDone.Wire(recorder, nameof(Recorder.TakeHolder));
            f.onLoopCompleted.WireText(recorder, nameof(Recorder.Mark), "done");
        });
        // An empty list still completes, without an item event.
        each.StartLoop();
        Assert.Equal(["done"], recorder.Calls);

        list.AddItem(Wiring.FloatHolder("a", 1));
        list.AddItem(Wiring.FloatHolder("b", 2));
        recorder.Calls.Clear();
        each.StartLoop();
        Assert.Equal(["holder a", "holder b", "done"], recorder.Calls);

        // A break requested while the loop is idle is kept and uses up the next start, which
        // raises nothing. The start after that runs normally again.
        each.BreakLoop();
        recorder.Calls.Clear();
        each.StartLoop();
        Assert.Empty(recorder.Calls);

        // The recorder hears "holder a" first, then this listener adds an item to the list being
        // walked. The loop stops there with an error and without "done".
        each.onEveryLoopDone.WireObject<ModuleValueHolder, EventArgumentHolder>(list, nameof(ReferenceHoldersArray.AddItem), Wiring.FloatHolder("c", 3));
        each.StartLoop();
        Assert.Equal(["holder a"], recorder.Calls);
        Assert.Single(run.Errors);
    }
}
