using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>Short vibrations for success, a warning or an error, each vibration a request of its own, back to back.</summary>
public static class TapticManager
{
    static readonly PerRun<Holder> vibrator = new(() => new Holder());

    sealed class Holder
    {
        public bool Fetched;
        public IVibrator? Vibrator;
    }

    /// <summary>The lengths, in milliseconds, of the vibrations for each kind of feedback.</summary>
    public static long[] Pattern(NotificationFeedback type) => type switch
    {
        NotificationFeedback.Success => [5],
        NotificationFeedback.Warning => [20, 150],
        NotificationFeedback.Error => [20, 20, 20],
        _ => [],
    };

    public static void Notification(NotificationFeedback type)
    {
        var holder = vibrator.Value;
        if (!holder.Fetched)
        {
            // The vibrator service is fetched once, on first use.
            holder.Fetched = true;
            holder.Vibrator = Services.Find<IVibrator>();
        }
        if (holder.Vibrator is not { } device)
            return;
        foreach (var milliseconds in Pattern(type))
            device.Vibrate((int)milliseconds);
    }
}
