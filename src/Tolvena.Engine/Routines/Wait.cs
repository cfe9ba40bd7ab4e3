namespace Tolvena.Engine;

/// <summary>Something a routine can yield that keeps it waiting until it is over.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>
/// What routines yield. <c>yield return null</c> waits one frame; a nested iterator runs to its end;
/// a <see cref="Routine"/>, <see cref="SceneOperation"/> or <see cref="Task"/> is waited for.
/// </summary>
public static class Wait
{
    /// <summary>Scaled seconds.</summary>
    public static IWait Seconds(float seconds) => new SecondsWait(Time.Elapsed + seconds, scaled: true);

    /// <summary>Real seconds, whatever the time scale.</summary>
    public static IWait RealSeconds(float seconds) => new SecondsWait(Time.UnscaledElapsed + seconds, scaled: false);

    public static IWait Until(Func<bool> condition) => new ConditionWait(condition, until: true);

    public static IWait While(Func<bool> condition) => new ConditionWait(condition, until: false);

    /// <summary>Resumes after the frame has been drawn, when the screen can be read back.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Resumes after the next physics step.</summary>
    public static readonly object PhysicsStep = new PhysicsStepMarker();

    internal sealed class EndOfFrameMarker;

    internal sealed class PhysicsStepMarker;

    sealed class SecondsWait(double until, bool scaled) : IWait
    {
        public bool KeepWaiting => (scaled ? Time.Elapsed : Time.UnscaledElapsed) < until - 1e-9;
    }

    sealed class ConditionWait(Func<bool> condition, bool until) : IWait
    {
        public bool KeepWaiting => condition() != until;
    }
}
