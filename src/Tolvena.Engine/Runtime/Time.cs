namespace Tolvena.Engine;

/// <summary>Frame timing of the running engine. Scaled values follow <see cref="Scale"/>.</summary>
public static class Time
{
    /// <summary>Seconds of scaled time between physics steps.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>The longest frame the engine admits, so that a stall does not turn into a jump.</summary>
    public const float MaxDelta = 1f / 3f;

    sealed class State
    {
        public float Scale = 1;
        public float Delta;
        public float UnscaledDelta;
        public double Elapsed;
        public double UnscaledElapsed;
        public double PhysicsElapsed;
        public bool InPhysicsStep;
        public long Frame;
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>Seconds of scaled time that the current frame covers.</summary>
    public static float Delta => state.Value.InPhysicsStep ? PhysicsStep * (state.Value.Scale > 0 ? 1 : 0) : state.Value.Delta;

    /// <summary>Seconds of real time that the current frame covers.</summary>
    public static float UnscaledDelta => state.Value.UnscaledDelta;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double Elapsed => state.Value.Elapsed;

    /// <summary>Real seconds since the engine started.</summary>
    public static double UnscaledElapsed => state.Value.UnscaledElapsed;

    /// <summary>Seconds since the engine started, read from the clock now rather than at the frame's start.</summary>
    public static double Realtime => Runtime.Current.Clock.Seconds - Runtime.Current.StartSeconds;

    /// <summary>How fast scaled time runs: 1 is normal, 0 stops it.</summary>
    public static float Scale
    {
        get => state.Value.Scale;
        set => state.Value.Scale = value < 0 ? 0 : value;
    }

    /// <summary>The number of the current frame, from 1.</summary>
    public static long Frame => state.Value.Frame;

    internal static void BeginFrame(float unscaledDelta)
    {
        var s = state.Value;
        s.Frame++;
        s.UnscaledDelta = unscaledDelta;
        s.Delta = unscaledDelta * s.Scale;
        s.UnscaledElapsed += unscaledDelta;
        s.Elapsed += s.Delta;
    }

    /// <summary>The number of physics steps that the scaled time of this frame has made due.</summary>
    internal static int TakePhysicsSteps()
    {
        var s = state.Value;
        var steps = 0;
        while (s.PhysicsElapsed + PhysicsStep <= s.Elapsed + 1e-9 && steps < 8)
        {
            s.PhysicsElapsed += PhysicsStep;
            steps++;
        }
        if (steps == 8)
            s.PhysicsElapsed = s.Elapsed;
        return steps;
    }

    internal static bool InPhysicsStep
    {
        set => state.Value.InPhysicsStep = value;
    }
}
