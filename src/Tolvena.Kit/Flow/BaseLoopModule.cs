using System.Collections;

namespace Tolvena.Kit;

/// <summary>
/// A loop that raises an event per iteration, either at once inside <see cref="StartLoop"/> (main thread,
/// bounded by <see cref="LoopBudget"/>) or spread over frames as a routine of this module.
/// </summary>
public abstract class BaseLoopModule : TolvenaModule
{
    [DrawModuleVariableField("Loop Delay")]
    public FloatReference loopDelay = new();
    public LoopExecutionTypes loopExecutionType = LoopExecutionTypes.EnumeratorAsync;
    public PersistentEvent onLoopCompleted = new();
    public EventWithIntReferenceArgument onEveryLoopDone = new();
    public bool startLoopOnAwake;

    [NotStored] protected bool ShouldBreakLoop;
    [NotStored] protected Routine? LoopRoutine;

    protected override void OnCreated()
    {
        if (startLoopOnAwake)
            StartLoop();
    }

    public abstract void StartLoop();

    /// <summary>Ends the loop without its completion event.</summary>
    public void BreakLoop()
    {
        ShouldBreakLoop = true;
        StopRoutine(LoopRoutine);
        LoopRoutine = null;
    }

    /// <summary>Runs iterations at once while <paramref name="next"/> gives an index; then completes unless broken or bounded.</summary>
    protected void RunAtOnce(Func<int?> next)
    {
        var index = new IntReference();
        LoopBudget.Begin();
        try
        {
            while (next() is { } i)
            {
                if (ShouldBreakLoop)
                    break;
                if (!LoopBudget.Take(this))
                    return;
                index.SetConstantValue(i);
                Raise.Event(onEveryLoopDone, index);
                if (ShouldBreakLoop)
                    break;
            }
        }
        finally
        {
            LoopBudget.End();
        }
        Complete();
    }

    /// <summary>Starts the frame-spread form; its first iteration runs inside this call.</summary>
    protected void RunOverFrames(Func<int?> next)
    {
        StopRoutine(LoopRoutine);
        LoopRoutine = null;
        var routine = StartRoutine(OverFrames(next));
        LoopRoutine = routine.IsDone ? null : routine;
    }

    IEnumerator OverFrames(Func<int?> next)
    {
        var index = new IntReference();
        while (next() is { } i)
        {
            if (ShouldBreakLoop)
                break;
            index.SetConstantValue(i);
            Raise.Event(onEveryLoopDone, index);
            var delay = loopDelay.GetValue;
            yield return delay > 0 ? Wait.Seconds(delay) : null;
            if (ShouldBreakLoop)
                break;
        }
        LoopRoutine = null;
        Complete();
    }

    void Complete()
    {
        if (ShouldBreakLoop)
            ShouldBreakLoop = false;
        else
            Raise.Event(onLoopCompleted);
    }

    protected void Run(Func<int?> next)
    {
        if (loopExecutionType == LoopExecutionTypes.MainThread)
            RunAtOnce(next);
        else
            RunOverFrames(next);
    }
}

/// <summary>Counts from the start index toward the end index (exclusive), backwards when the end is below the start.</summary>
public class ForLoopModule : BaseLoopModule
{
    [DrawModuleVariableField("Loop Start Index")]
    public IntReference loopStartIndex = new();
    [DrawModuleVariableField("Loop End Index")]
    public IntReference loopEndIndex = new();
    [DrawModuleVariableField("Loop Step")]
    public IntReference loopStep = new();

    public override void StartLoop()
    {
        ShouldBreakLoop = false;
        var step = loopStep.GetValue;
        if (step <= 0)
            step = 1;
        var start = loopStartIndex.GetValue;
        var reverse = loopEndIndex.GetValue < start;
        long index = reverse ? (long)start - 1 : start;
        var first = true;
        // The end is read again before every iteration; start and step are fixed for the run.
        Run(() =>
        {
            if (!first)
                index += reverse ? -step : step;
            first = false;
            var end = loopEndIndex.GetValue;
            return (reverse ? index >= end : index < end) ? (int)index : null;
        });
    }
}

/// <summary>Runs while its condition holds (or fails, with <see cref="useBooleanInverseValue"/>), counting from 0.</summary>
public class WhileLoopModule : BaseLoopModule
{
    [DrawModuleVariableField("Loop Condition")]
    public BooleanReference loopConditionBoolean = new();
    public bool useBooleanInverseValue;

    public override void StartLoop()
    {
        ShouldBreakLoop = false;
        var counter = 0;
        Run(() => loopConditionBoolean.GetValue != useBooleanInverseValue ? counter++ : null);
    }
}
