namespace Tolvena.Kit;

/// <summary>
/// Carries actions from other threads (the speech service's events) to the main thread, where they run at the next
/// frame in the order they were queued. A frame in which nothing was queued takes no lock.
/// </summary>
public sealed class ThreadDispatcher : Behaviour
{
    sealed class State
    {
        public List<Action> _actions = new(8);
        public List<Action> _backlog = new(8);
        public readonly object gate = new();
        public ThreadDispatcher? _instance;
        public int _mainThreadId;
        public volatile bool _queued;
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>Makes the one dispatcher, kept across screens, on the thread that calls it first (the main thread).</summary>
    public static void _initialize()
    {
        var s = state.Value;
        if (s._instance.Exists())
            return;
        s._mainThreadId = Environment.CurrentManagedThreadId;
        var holder = new SceneObject("WebView Thread Dispatcher");
        holder.KeepAcrossLoads();
        s._instance = holder.AddComponent<ThreadDispatcher>();
    }

    public static bool CurrentlyOnMainThread
    {
        get
        {
            var id = state.Value._mainThreadId;
            return id == 0 || id == Environment.CurrentManagedThreadId;
        }
    }

    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (CurrentlyOnMainThread)
        {
            action();
            return;
        }
        var s = state.Value;
        lock (s.gate)
        {
            s._backlog.Add(action);
            s._queued = true;
        }
    }

    protected override void OnFrame()
    {
        var s = state.Value;
        if (!s._queued)
            return;
        lock (s.gate)
        {
            (s._backlog, s._actions) = (s._actions, s._backlog);
            s._queued = false;
        }
        foreach (var action in s._actions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        s._actions.Clear();
    }
}
