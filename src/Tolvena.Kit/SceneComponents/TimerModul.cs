using System.Collections;

namespace Tolvena.Kit;

/// <summary>A timer in engine time: one wait to a target, or steps of <c>StepTime</c> counting down to it.</summary>
public class TimerModul : Behaviour
{
    [Stored] float StepTime = 1;
    [NotStored] Routine? timer;

    public PersistentEvent OnTimerReached = new();
    public PersistentEvent OnTimerInterupted = new();
    public PersistentEvent OnTimerStepDone = new();

    /// <summary>The time left after the last step, in seconds; below zero when the last step overshot.</summary>
    public float GetCurrentTime { get; private set; }

    public void StartTimer(float targetTime)
    {
        StopRoutine(timer);
        timer = StartRoutine(Once(targetTime));
    }

    /// <summary>A target of zero or less is reached at once, inside this call.</summary>
    public void StartStepTimer(float targetTime)
    {
        StopRoutine(timer);
        timer = StartRoutine(Steps(targetTime, StepTime));
    }

    /// <summary>Takes effect at the next step timer; a running one keeps its step.</summary>
    public void SetStepTime(float step) => StepTime = step;

    /// <summary>Raises the interruption whenever a timer was ever started, even one that has finished.</summary>
    public void StopTimer()
    {
        if (timer is null)
            return;
        StopRoutine(timer);
        Raise.Event(OnTimerInterupted);
    }

    /// <summary>A disabled timer stops counting and raises nothing; the stopped routine stays remembered for <see cref="StopTimer"/>.</summary>
    protected override void OnDisabled() => StopRoutine(timer);

    IEnumerator Once(float targetTime)
    {
        yield return Wait.Seconds(targetTime);
        Raise.Event(OnTimerReached);
    }

    IEnumerator Steps(float targetTime, float step)
    {
        var remaining = targetTime;
        while (remaining > 0)
        {
            yield return Wait.Seconds(step);
            remaining -= step;
            GetCurrentTime = remaining;
            Raise.Event(OnTimerStepDone);
        }
        Raise.Event(OnTimerReached);
    }
}
