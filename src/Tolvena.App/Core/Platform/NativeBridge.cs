using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>The app's calls into the phone's system.</summary>
public static partial class NativeBridge
{
    sealed class State
    {
        public string? PrevMessage;
        public double LastToastRequestSec = double.NegativeInfinity;
        public ISystemUi? Context;
        public bool Held;
        public Func<float>? Clearance;
        public readonly List<string> Waiting = [];
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>
    /// The phone's system surface that toasts and dialogs are shown on, fetched once from the platform and kept;
    /// none when the app does not run on a phone.
    /// </summary>
    public static ISystemUi? currentContext => state.Value.Context ??= Services.Find<ISystemUi>();

    /// <summary>Text of the last toast shown.</summary>
    public static string? prevMessage => state.Value.PrevMessage;

    /// <summary>Real seconds since start-up when the last toast was shown.</summary>
    public static double lastToastRequestSec => state.Value.LastToastRequestSec;

    /// <summary>
    /// A toast with the platform's long duration (<paramref name="isLong"/> does not change it). The same text within
    /// 2 s of the last toast is not shown again.
    /// </summary>
    public static void ShowToast(string message, bool isLong = true)
    {
        _ = isLong;
        var system = currentContext;
        if (system is null)
            return;
        var s = state.Value;
        if (s.Held)
        {
            if (!s.Waiting.Contains(message))
                s.Waiting.Add(message);
            return;
        }
        var now = Time.Realtime;
        if (s.PrevMessage == message && now - s.LastToastRequestSec < 2)
            return;
        s.PrevMessage = message;
        s.LastToastRequestSec = now;
        if (s.Clearance?.Invoke() is > 0 and var clearance)
            system.ShowToast(message, isLong: true, clearance);
        else
            system.ShowToast(message, isLong: true);
    }

    /// <summary>
    /// How far above the bottom of the screen, in pixels, toasts must stand to keep clear of the app's own controls
    /// there (the capture bar); zero or none leaves them where the system puts them.
    /// </summary>
    public static Func<float>? ToastClearance
    {
        get => state.Value.Clearance;
        set => state.Value.Clearance = value;
    }

    /// <summary>
    /// Holds toasts back while the app shows something that nothing may be drawn over (the head-mounted view): the
    /// toast on the screen goes, and those asked for meanwhile are shown once the hold ends.
    /// </summary>
    public static void HoldToasts(bool hold)
    {
        var s = state.Value;
        if (s.Held == hold)
            return;
        s.Held = hold;
        if (hold)
        {
            currentContext?.CancelToasts();
            return;
        }
        var waiting = s.Waiting.ToArray();
        s.Waiting.Clear();
        foreach (var message in waiting)
            ShowToast(message);
    }
}
