namespace Tolvena.Engine.Packages;

/// <summary>
/// An animation clip as a package stores it: curves of keyed values on paths below the animated object.
/// The package keeps it as data; <see cref="PackageHooks.AnimationClip"/> turns it into the animation system's clip.
/// </summary>
public sealed record PackageAnimationClip(string Id, string Name, float Length, bool Loop, IReadOnlyList<PackageCurve> Curves);

/// <summary>One animated property ("position", "rotation", "scale" or a component field) of the object at a path ("" for the animated object).</summary>
public sealed record PackageCurve(string Path, string Property, IReadOnlyList<PackageKey> Keys);

/// <summary>A key: a time in seconds and the value's components (one for a number, three for a position, four for a rotation).</summary>
public sealed record PackageKey(float Time, float[] Value);

/// <summary>
/// An animation state machine as a package stores it: parameters, then layers of named states and transitions.
/// <see cref="PackageHooks.StateMachine"/> turns it into the animation system's controller.
/// </summary>
public sealed record PackageStateMachine(string Id, string Name, IReadOnlyList<PackageParameter> Parameters, IReadOnlyList<PackageLayer> Layers);

/// <summary>A parameter: its name, its type ("Bool", "Int", "Float" or "Trigger") and its starting value.</summary>
public sealed record PackageParameter(string Name, string Type, float Default);

public sealed record PackageLayer(string Name, float Weight, string DefaultState, IReadOnlyList<PackageState> States, IReadOnlyList<PackageTransition> Transitions);

/// <summary>A state plays a clip of the package (by asset id) at a speed.</summary>
public sealed record PackageState(string Name, string? Clip, float Speed);

/// <summary>
/// A transition from a state ("*" for any state) to another, cross-fading over Duration seconds; with an exit time
/// (a fraction of the source clip) it waits for that point, and all its conditions must hold.
/// </summary>
public sealed record PackageTransition(string From, string To, float Duration, float? ExitTime, IReadOnlyList<PackageCondition> Conditions);

/// <summary>A condition on a parameter: "If", "IfNot", "Greater", "Less", "Equals" or "NotEqual" with a threshold.</summary>
public sealed record PackageCondition(string Parameter, string Mode, float Threshold);

/// <summary>
/// Where a package hands over to systems that live beside the engine core: the glTF importer and the animation
/// system. Unset, a package's models and animation assets load as nothing (their objects stay empty), and say so once.
/// </summary>
public static class PackageHooks
{
    /// <summary>Builds a glTF model (the file's bytes, its entry name) under a parent; returns its root object, or null when it fails.</summary>
    public static Func<byte[], string, Transform, SceneObject?>? Model { get; set; }

    /// <summary>Turns a stored clip into the animation system's clip (the value that a field referring to it receives).</summary>
    public static Func<PackageAnimationClip, object?>? AnimationClip { get; set; }

    /// <summary>Turns a stored state machine, with its clips made by <see cref="AnimationClip"/> by id, into the animation system's controller.</summary>
    public static Func<PackageStateMachine, IReadOnlyDictionary<string, object>, object?>? StateMachine { get; set; }
}
