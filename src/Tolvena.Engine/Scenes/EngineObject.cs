using System.Diagnostics.CodeAnalysis;

namespace Tolvena.Engine;

/// <summary>Anything that lives in a scene and can be destroyed: scene objects and their components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    public abstract string Name { get; set; }

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public static void Destroy(EngineObject? target, float delay = 0)
    {
        if (target.Exists())
            Runtime.Current.ScheduleDestroy(target, delay);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The one way to ask whether an object is there: false for no reference and for an object that was destroyed.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? value) => value is not null && !value.destroyed;

    /// <summary>The object, or null when it was destroyed: for use with ?. and ??.</summary>
    public static T? OrNone<T>(this T? value) where T : EngineObject => value.Exists() ? value : null;
}
