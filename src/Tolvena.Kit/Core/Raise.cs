using System.Numerics;

namespace Tolvena.Kit;

/// <summary>
/// How kit modules raise their events: an unset event is skipped, depth is bounded (see <see cref="Depth"/>), and a
/// result travels as a new constant reference per raise, a holder as a new <see cref="EventArgumentHolder"/>
/// (made only when someone listens, so that an unheard result costs nothing).
/// </summary>
public static class Raise
{
    public static void Event(PersistentEvent? e)
    {
        if (e is null || !Depth.Enter("events"))
            return;
        try { e.Invoke(); }
        finally { Depth.Leave(); }
    }

    public static void Event<T>(PersistentEvent<T>? e, T argument)
    {
        if (e is null || !Depth.Enter("events"))
            return;
        try { e.Invoke(argument); }
        finally { Depth.Leave(); }
    }

    public static void Holder(PersistentEvent<EventArgumentHolder>? e, ModuleValueHolder? holder)
    {
        if (e is { HasListeners: true })
            Event(e, EventArgumentHolder.InjectArgument(holder));
    }

    public static void Result(PersistentEvent<FloatReference>? e, float value)
    {
        if (e is { HasListeners: true })
            Event(e, new FloatReference { constValue = value });
    }

    public static void Result(PersistentEvent<IntReference>? e, int value)
    {
        if (e is { HasListeners: true })
            Event(e, new IntReference { constValue = value });
    }

    public static void Result(PersistentEvent<BooleanReference>? e, bool value)
    {
        if (e is { HasListeners: true })
            Event(e, new BooleanReference { constValue = value });
    }

    public static void Result(PersistentEvent<StringReference>? e, string? value)
    {
        if (e is { HasListeners: true })
            Event(e, new StringReference { constValue = value });
    }

    public static void Result(PersistentEvent<VectorReference>? e, Vector3 value)
    {
        if (e is { HasListeners: true })
            Event(e, new VectorReference { constValue = value });
    }

    public static void Result(PersistentEvent<SceneObjectReference>? e, SceneObject? value)
    {
        if (e is { HasListeners: true })
            Event(e, new SceneObjectReference { constValue = value });
    }
}
