namespace Tolvena.Engine;

/// <summary>
/// The stages of a frame at which engine systems run, in order:
/// pending scene load → input → starts → physics steps and contacts → frame callbacks → routines and awaited
/// continuations → late frame callbacks → animation → layout and drawing → end-of-frame event and routines → destruction.
/// </summary>
public enum FrameStage
{
    /// <summary>After the input state of the frame is set: pointer routing.</summary>
    Input,

    /// <summary>Each physics step, after the behaviours' own steps: simulation and contacts.</summary>
    PhysicsStep,

    Animation,

    /// <summary>Layout of interfaces, before anything is drawn.</summary>
    Layout,

    Draw,
}

/// <summary>How the engine is started.</summary>
public sealed record EngineOptions
{
    public required string DataFolder { get; init; }

    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>The application's own version string.</summary>
    public string Version { get; init; } = "1.0.0";
}
