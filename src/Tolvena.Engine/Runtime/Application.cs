/*
 * Passes notices from the Notify methods first to event subscribers and then, except for low
 * memory, to the engine's notice listeners. The flags and the subscribers live together in one
 * State object, reached through state.Value on each access. Quit only raises a flag for others to
 * read; the Quitting event is raised separately, by NotifyQuitting.
 */
namespace Tolvena.Engine;

/// <summary>The app as its host runs it: focus, pause, quit and low-memory notices, and where its files live.</summary>
public static class Application
{
    sealed class State
    {
        /// <summary>
        /// Starts true, so a first notice of gained focus changes nothing and raises no event.
        /// </summary>
        public bool Focused = true;
        public bool Paused;
        public bool QuitRequested;
        public int TargetFrameRate = DefaultFrameRate;
        public event Action<bool>? FocusChanged;
        public event Action<bool>? PauseChanged;
        public event Action? Quitting;
        public event Action? LowMemory;

        /// <summary>
        /// An event can be raised only inside the type that declares it, so the Notify methods go
        /// through these.
        /// </summary>
        public void RaiseFocus(bool v) => FocusChanged?.Invoke(v);
        public void RaisePause(bool v) => PauseChanged?.Invoke(v);
        public void RaiseQuitting() => Quitting?.Invoke();
        public void RaiseLowMemory() => LowMemory?.Invoke();
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>The folder where the app keeps its data (cache, preferences, logs).</summary>
    public static string DataFolder => Runtime.Current.Options.DataFolder;

    public static string Version => Runtime.Current.Options.Version;

    public static bool IsFocused => state.Value.Focused;

    public static bool IsPaused => state.Value.Paused;

    public static bool QuitRequested => state.Value.QuitRequested;

    public const int DefaultFrameRate = 60;

    /// <summary>The frames a second the host aims at while the app is shown; 0 or less means the default.</summary>
    public static int TargetFrameRate
    {
        get => state.Value.TargetFrameRate;
        set => state.Value.TargetFrameRate = value;
    }

    public static event Action<bool> FocusChanged
    {
        add => state.Value.FocusChanged += value;
        remove => state.Value.FocusChanged -= value;
    }

    public static event Action<bool> PauseChanged
    {
        add => state.Value.PauseChanged += value;
        remove => state.Value.PauseChanged -= value;
    }

    public static event Action Quitting
    {
        add => state.Value.Quitting += value;
        remove => state.Value.Quitting -= value;
    }

    public static event Action LowMemory
    {
        add => state.Value.LowMemory += value;
        remove => state.Value.LowMemory -= value;
    }

    /// <summary>Asks the host to end the app after this frame.</summary>
    public static void Quit() => state.Value.QuitRequested = true;

    internal static void NotifyFocus(Runtime engine, bool focused)
    {
        var s = state.Value;
        if (s.Focused == focused)
            return;
        // Set before the listeners run, so that one reading IsFocused sees the new value.
        s.Focused = focused;
        Safe(() => s.RaiseFocus(focused));
        engine.ForEachNoticeListener(b => b.CallFocusChanged(focused));
    }

    internal static void NotifyPause(Runtime engine, bool paused)
    {
        var s = state.Value;
        if (s.Paused == paused)
            return;
        s.Paused = paused;
        Safe(() => s.RaisePause(paused));
        engine.ForEachNoticeListener(b => b.CallPauseChanged(paused));
    }

    internal static void NotifyQuitting(Runtime engine)
    {
        var s = state.Value;
        // Unlike focus and pause there is no check for repeats, so each call tells the listeners
        // again.
        Safe(s.RaiseQuitting);
        engine.ForEachNoticeListener(b => b.CallQuitting());
    }

    internal static void NotifyLowMemory() => Safe(state.Value.RaiseLowMemory);

    /// <summary>
    /// Logs a failing subscriber so that the caller can go on to the engine's listeners. The
    /// subscribers of an event share one invocation, so an exception also skips those after it: if
    /// the first of three throws, the other two are not called.
    /// </summary>
    static void Safe(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Exception(e, "An application listener failed"); }
    }
}
