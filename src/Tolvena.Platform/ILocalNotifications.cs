namespace Tolvena.Platform;

/// <summary>A channel the app's notifications are posted on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = 3);

/// <summary>A notification scheduled by the app: its own id, its channel, what it shows, when, and the data it opens the app with.</summary>
public sealed record LocalNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTimeUtc, string IntentData);

/// <summary>The phone's scheduled local notifications. They outlive the app: a restart keeps them, and the system shows them when due.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules, replacing a notification of the same id.</summary>
    void Schedule(LocalNotification notification);

    /// <summary>True once the notification of this id has been shown and not yet cancelled.</summary>
    bool IsDelivered(int id);

    /// <summary>The notification the app was opened from, or null.</summary>
    LocalNotification? OpenedFrom { get; }

    /// <summary>Withdraws a scheduled or delivered notification.</summary>
    void Cancel(int id);

    /// <summary>Raised on the main thread when the user opens the running app from a notification.</summary>
    event Action<LocalNotification> Opened;
}
