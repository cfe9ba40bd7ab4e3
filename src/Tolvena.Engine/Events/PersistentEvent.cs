namespace Tolvena.Engine;

/// <summary>
/// An event stored with content: listeners saved as (target, method, argument) plus listeners added in code.
/// Raising it calls the stored listeners in order, then the added ones. A listener that throws is logged
/// and the rest still run.
/// </summary>
[Serializable]
public class PersistentEvent
{
    public List<StoredListener> Listeners = [];

    [NonSerialized] List<Action>? added;

    public int StoredCount => Listeners.Count;

    /// <summary>Whether raising it would call anything, so that callers can skip making an argument.</summary>
    public bool HasListeners => Listeners.Count > 0 || added is { Count: > 0 };

    public void AddListener(Action listener) => (added ??= []).Add(listener);

    public void RemoveListener(Action listener) => added?.Remove(listener);

    public void RemoveAllListeners() => added?.Clear();

    public void AddStored(EngineObject target, string method, ListenerArgument argument = ListenerArgument.None) =>
        Listeners.Add(new StoredListener { Target = target, Method = method, Argument = argument });

    public void Invoke()
    {
        InvokeStored(Listeners, null, null);
        if (added is null)
            return;
        foreach (var listener in added.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e, "An event listener failed"); }
        }
    }

    internal static void InvokeStored(List<StoredListener> listeners, object? argument, Type? argumentType)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i].Invoke(argument, argumentType);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, $"A stored listener {listeners[i].Method} failed");
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A stored listener {listeners[i].Method} failed");
            }
        }
    }
}

/// <summary>A persistent event with one argument, which stored listeners may take as theirs.</summary>
[Serializable]
public class PersistentEvent<T>
{
    public List<StoredListener> Listeners = [];

    [NonSerialized] List<Action<T>>? added;

    public int StoredCount => Listeners.Count;

    /// <summary>Whether raising it would call anything, so that callers can skip making an argument.</summary>
    public bool HasListeners => Listeners.Count > 0 || added is { Count: > 0 };

    public void AddListener(Action<T> listener) => (added ??= []).Add(listener);

    public void RemoveListener(Action<T> listener) => added?.Remove(listener);

    public void RemoveAllListeners() => added?.Clear();

    public void AddStored(EngineObject target, string method, ListenerArgument argument = ListenerArgument.EventArgument) =>
        Listeners.Add(new StoredListener { Target = target, Method = method, Argument = argument });

    public void Invoke(T argument)
    {
        PersistentEvent.InvokeStored(Listeners, argument, typeof(T));
        if (added is null)
            return;
        foreach (var listener in added.ToArray())
        {
            try { listener(argument); }
            catch (Exception e) { Log.Exception(e, "An event listener failed"); }
        }
    }
}
