/*
 * Measures time for content in three ways. TimerEnumerator waits in a routine and works out its
 * value when read, while TimerUpdate compares the clock with an end time in each frame; both share
 * the settings, pause flag and current value of TimerReferenceHolder. Starting a paused timer
 * resumes it, so a fresh run after a pause needs StopTimer first. TimerLoop stands apart and
 * raises a repeating event from a routine of its own.
 */
using System.Collections;

namespace Tolvena.Kit;

/// <summary>
/// A timer whose value is the elapsed (counting up) or remaining (counting down) time in scaled seconds, plus
/// <see cref="startTimerTimeFrom"/>. Resuming a timer that counts down loses one second: stored content relies on it.
/// </summary>
public abstract class TimerReferenceHolder : ModuleValueHolder
{
    public FloatReference timerTargetTime = new();
    public float startTimerTimeFrom;
    public TimerTypes timerType;
    public bool startOnAwake = true;
    public PersistentEvent onTimerIsOver = new();

    [NotStored] protected bool timerWasPaused;
    /// <summary>
    /// The value last computed, and the point from which ResumeTimer continues.
    /// </summary>
    [NotStored] protected float currentTime;

    /// <summary>
    /// Any type other than DescendingTimer counts up.
    /// </summary>
    protected bool CountsUp => timerType != TimerTypes.DescendingTimer;

    /// <summary>The clock at the start of this frame.</summary>
    protected static float Now => (float)Time.Elapsed;

    protected override void OnCreated()
    {
        if (startOnAwake)
            StartTimer();
        else
            NotStarted();
    }

    /// <summary>
    /// Called at creation instead of StartTimer when startOnAwake is off, for subclasses that must
    /// set an idle state.
    /// </summary>
    protected virtual void NotStarted() { }

    public abstract void StartTimer();

    public abstract void StopTimer();

    public abstract void PauseTimer();

    public abstract void ResumeTimer();

    public override int GetInt => (int)GetFloat;

    public override string? GetString => KitText.Of(GetFloat);

    /// <summary>The whole seconds as time text (see <see cref="ModuleStaticExtentions.ToTimeStringFormat"/>).</summary>
    public override string? ToModuleString(string stringFormat) => ModuleStaticExtentions.ToTimeStringFormat(stringFormat, (int)GetFloat);

    public void SetTimerTargetTime(FloatReference reference) => timerTargetTime.Snapshot(reference);

    public void SetTimerTargetTime(float value) => timerTargetTime.Constant(value);

    public void SetTimerTargetTime(ModuleValueHolder holder) => timerTargetTime.Link(holder);

    public void SetTimerTargetConstTime(ModuleValueHolder holder)
    {
        // Reads the holder's number once and stores it as a constant; a missing holder leaves the
        // target unchanged.
        if (holder.Exists())
            timerTargetTime.Constant(holder.GetFloat);
    }
}

/// <summary>A timer that waits in a routine; its value is computed when read.</summary>
public class TimerEnumerator : TimerReferenceHolder
{
    [NotStored] float m_TimerStartTime;
    /// <summary>
    /// Its presence selects how GetFloat works: set while running or paused, null when finished,
    /// stopped or not yet started.
    /// </summary>
    [NotStored] Routine? m_TimerRoutine;

    public override void StartTimer()
    {
        if (timerWasPaused)
        {
            ResumeTimer();
            return;
        }
        timerWasPaused = false;
        Enabled = true;
        StopRoutine(m_TimerRoutine);
        currentTime = 0;
        // Starting one frame back makes the first read return one frame's length rather than 0;
        // Waiting adds a frame to its wait to match.
        m_TimerStartTime = Now - Time.Delta;
        m_TimerRoutine = StartRoutine(Waiting(timerTargetTime.GetValue));
    }

    public override void StopTimer()
    {
        timerWasPaused = false;
        StopRoutine(m_TimerRoutine);
        m_TimerRoutine = null;
        currentTime = 0;
    }

    /// <summary>Freezes the value last read; the handle stays, so reads give that value.</summary>
    public override void PauseTimer()
    {
        timerWasPaused = true;
        StopRoutine(m_TimerRoutine);
    }

    public override void ResumeTimer()
    {
        timerWasPaused = false;
        StopRoutine(m_TimerRoutine);
        var target = timerTargetTime.GetValue;
        float wait;
        if (CountsUp)
        {
            m_TimerStartTime = Now - currentTime;
            wait = target - currentTime;
        }
        else
        {
            // With a target of 10, 6 seconds left and the clock at 50, the start becomes 50 - 4 -
            // 1 = 45, so the next read gives 10 - 5 = 5.
            m_TimerStartTime = Now - (target - currentTime) - 1;
            wait = currentTime;
        }
        m_TimerRoutine = StartRoutine(Waiting(wait));
    }

    public override float GetFloat
    {
        get
        {
            // Reading also stores the value in currentTime, which PauseTimer freezes and
            // ResumeTimer continues from. Without a routine the end value is returned: for a
            // target of 10 and no start offset, 10 counting up and 0 counting down.
            var target = timerTargetTime.GetValue;
            if (m_TimerRoutine is not null)
            {
                if (!timerWasPaused)
                    currentTime = CountsUp ? Now - m_TimerStartTime + startTimerTimeFrom : target + startTimerTimeFrom - (Now - m_TimerStartTime);
            }
            else
                currentTime = CountsUp ? target + startTimerTimeFrom : startTimerTimeFrom;
            return currentTime;
        }
    }

    IEnumerator Waiting(float length)
    {
        var frame = Time.Delta;
        yield return Wait.Seconds(length + frame);
        // Cleared before the event, so that a listener reading the timer gets its end value and
        // one that restarts it keeps the new handle.
        m_TimerRoutine = null;
        Raise.Event(onTimerIsOver);
    }
}

/// <summary>A timer polled each frame; its component is enabled exactly while it runs.</summary>
public class TimerUpdate : TimerReferenceHolder
{
    /// <summary>
    /// The clock time at which the run ends, fixed by StartTimer or ResumeTimer.
    /// </summary>
    [NotStored] float m_CurrentTargetTime;

    protected override void NotStarted() => Enabled = false;

    public override void StartTimer()
    {
        if (timerWasPaused)
        {
            ResumeTimer();
            return;
        }
        m_CurrentTargetTime = Now + timerTargetTime.GetValue;
        timerWasPaused = false;
        Enabled = true;
    }

    public override void StopTimer()
    {
        Enabled = false;
        timerWasPaused = false;
    }

    public override void PauseTimer()
    {
        Enabled = false;
        timerWasPaused = true;
    }

    public override void ResumeTimer()
    {
        // Counting up with a target of 10, a value of 4 and the clock at 50, the end is 56.
        // Counting down with 6 left, it is 55 less one frame.
        m_CurrentTargetTime = CountsUp ? timerTargetTime.GetValue + Now - currentTime : Now + currentTime - 1 - Time.Delta;
        Enabled = true;
        timerWasPaused = false;
    }

    public override float GetFloat => currentTime;

    protected override void OnFrame()
    {
        var now = Now;
        var target = timerTargetTime.GetValue;
        if (now >= m_CurrentTargetTime)
        {
            // A countdown less than one frame past its end waits for a later frame: with frames of
            // 0.02 s, an overrun of 0.01 returns here and the next one, 0.03, raises the event.
            if (!CountsUp && now - m_CurrentTargetTime < Time.Delta)
                return;
            Raise.Event(onTimerIsOver);
            Enabled = false;
            currentTime = CountsUp ? target + startTimerTimeFrom : startTimerTimeFrom;
            return;
        }
        // Started at 100 with a target of 10, the end is 110; at 103 this gives 10 + 103 - 110 = 3
        // counting up, or 110 - 103 = 7 counting down.
        currentTime = CountsUp ? target + now + startTimerTimeFrom - m_CurrentTargetTime : m_CurrentTargetTime - now + startTimerTimeFrom;
        timerWasPaused = false;
    }
}

/// <summary>Raises an event every <see cref="deltaLoopTime"/> seconds, up to <see cref="maxLoopCount"/> times.</summary>
public class TimerLoop : TolvenaModule
{
    public FloatReference deltaLoopTime = new();
    public IntReference maxLoopCount = new();
    public PersistentEvent onEveryLoopDone = new();
    public PersistentEvent onMaxLoopCountReached = new();
    public bool startOnAwake;

    [NotStored] Routine? m_LoopTimerRoutine;

    protected override void OnCreated()
    {
        if (startOnAwake)
            StartLoopTimer();
    }

    public void StartLoopTimer()
    {
        // Ends a loop already running, so that two never raise events side by side.
        StopLoopTimer();
        m_LoopTimerRoutine = StartRoutine(Looping());
    }

    public void StopLoopTimer()
    {
        StopRoutine(m_LoopTimerRoutine);
        m_LoopTimerRoutine = null;
    }

    IEnumerator Looping()
    {
        var counter = 0;
        while (true)
        {
            // The interval is read before each wait, so a change takes effect from the next round.
            yield return Wait.Seconds(deltaLoopTime.GetValue);
            counter++;
            Raise.Event(onEveryLoopDone);
            // Checked after the event, so at least one round always runs: a maximum of 3 gives
            // three loop events, and 0 or less still gives one, each followed by
            // onMaxLoopCountReached.
            if (counter >= maxLoopCount.GetValue)
            {
                Raise.Event(onMaxLoopCountReached);
                m_LoopTimerRoutine = null;
                yield break;
            }
        }
    }
}
