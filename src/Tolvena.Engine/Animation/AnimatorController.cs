namespace Tolvena.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition it lets through sets back to false.</summary>
    Trigger,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0);

public enum ConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>
/// A way from one state to another. With an exit time it waits until the source has played that fraction of its
/// clip; its conditions must all hold. The destination fades in over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public required string Destination { get; init; }

    public List<AnimatorCondition> Conditions { get; init; } = [];

    public bool HasExitTime { get; init; }

    /// <summary>Fraction of the source clip's length (1.5 = half-way through the second loop).</summary>
    public float ExitTime { get; init; } = 1;

    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; init; } = 0.25f;

    /// <summary>Where the destination starts, as a fraction of its clip.</summary>
    public float Offset { get; init; }
}

public sealed class AnimatorState
{
    public required string Name { get; init; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1;

    /// <summary>Loops when true; otherwise holds the last pose.</summary>
    public bool Loop { get; set; } = true;

    public List<AnimatorTransition> Transitions { get; } = [];

    public AnimatorTransition AddTransition(string destination, float duration = 0.25f, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { Destination = destination, Duration = duration, Conditions = [.. conditions] };
        Transitions.Add(t);
        return t;
    }

    public void AddTransition(AnimatorTransition transition) => Transitions.Add(transition);
}

/// <summary>One layer of a controller: its states, the state it starts in, and transitions from any state.</summary>
public sealed class AnimatorLayer
{
    readonly Dictionary<string, AnimatorState> states = [];

    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    public float DefaultWeight { get; set; } = 1;

    /// <summary>Added on top of the layers below rather than replacing them.</summary>
    public bool Additive { get; set; }

    public string? DefaultState { get; set; }

    public IReadOnlyCollection<AnimatorState> States => states.Values;

    /// <summary>Transitions taken from whichever state is current.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    public AnimatorState AddState(string name, AnimationClip? clip = null, bool loop = true)
    {
        var state = new AnimatorState { Name = name, Clip = clip, Loop = loop };
        states[name] = state;
        DefaultState ??= name;
        return state;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;
}

/// <summary>A state machine description shared by any number of <see cref="Animator"/> components.</summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "Controller";

    public List<AnimatorLayer> Layers { get; } = [];

    public List<AnimatorParameter> Parameters { get; } = [];

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        Layers.Add(layer);
        return layer;
    }

    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0) => Parameters.Add(new AnimatorParameter(name, type, defaultValue));
}
