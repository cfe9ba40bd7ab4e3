/*
 * Holds channels and notifications in one object that the constructor reads from disk and that is
 * written back whole after a change. Schedule adds an undelivered entry; Deliver, given the
 * current time, marks the due ones and shows their banners; a tap on a banner runs Open, which
 * records the notification and tells the listeners. A delivered entry stays in the list until its
 * id is cancelled or scheduled again.
 */
using System.Text.Json;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// Scheduled local notifications kept in notifications.json in the data folder, so that they outlive the app. Each frame
/// the engine's clock decides which are due; a due one is shown once as a banner, and tapping it opens the app from it.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    /// <summary>
    /// The root of the JSON file. The property names are its keys, so after a rename the values
    /// stored under the old name are no longer read.
    /// </summary>
    sealed class Stored
    {
        public List<NotificationChannel> Channels { get; set; } = [];
        public List<Entry> Notifications { get; set; } = [];
    }

    sealed class Entry
    {
        public LocalNotification Notification { get; set; } = null!;
        /// <summary>
        /// Saved with the entry, so a banner shown in one run is not shown again in the next.
        /// </summary>
        public bool Delivered { get; set; }
    }

    readonly string path;
    readonly ISystemUi? systemUi;
    readonly Stored stored;

    public DesktopNotifications(string folder, ISystemUi? systemUi)
    {
        path = Path.Combine(folder, "notifications.json");
        this.systemUi = systemUi;
        stored = Read(path);
    }

    /// <summary>
    /// Null until Open runs; it is not stored, so a new run starts without it.
    /// </summary>
    public LocalNotification? OpenedFrom { get; private set; }

    public event Action<LocalNotification>? Opened;

    /// <summary>
    /// Subscribers through the interface join the public event's list, so one Invoke reaches both
    /// kinds.
    /// </summary>
    event Action<LocalNotification> ILocalNotifications.Opened
    {
        add => Opened += value;
        remove => Opened -= value;
    }

    /// <summary>The notifications waiting or shown, in id order.</summary>
    public IReadOnlyList<LocalNotification> Pending => stored.Notifications.Select(e => e.Notification).OrderBy(n => n.Id).ToList();

    public void RegisterChannel(NotificationChannel channel)
    {
        stored.Channels.RemoveAll(c => c.Id == channel.Id);
        stored.Channels.Add(channel);
        Save();
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        // An id is held once: scheduling it again drops the old entry, and the new one starts
        // undelivered, so it can fire again.
        stored.Notifications.RemoveAll(e => e.Notification.Id == notification.Id);
        stored.Notifications.Add(new Entry { Notification = notification });
        Save();
    }

    public bool IsDelivered(int id) => stored.Notifications.Any(e => e.Notification.Id == id && e.Delivered);

    public void Cancel(int id)
    {
        if (stored.Notifications.RemoveAll(e => e.Notification.Id == id) > 0)
            Save();
    }

    /// <summary>Shows every notification that has fallen due at <paramref name="nowUtc"/>; called once a frame.</summary>
    public void Deliver(DateTime nowUtc)
    {
        // A time that passed while the app was closed still counts: due at 10:00 and first checked
        // at 12:30, it is shown at 12:30. ToList makes a copy, so the stored list may change while
        // the loop runs.
        var due = stored.Notifications.Where(e => !e.Delivered && e.Notification.FireTimeUtc <= nowUtc).ToList();
        if (due.Count == 0)
            return;
        foreach (var entry in due)
        {
            entry.Delivered = true;
            var notification = entry.Notification;
            Log.Info($"Notification {notification.Id} delivered: {notification.Title}");
            // Without a system UI no banner appears, yet the entry counts as delivered.
            systemUi?.ShowBanner(notification.Title, notification.Text, () => Open(notification));
        }
        Save();
    }

    /// <summary>The user opened the app from <paramref name="notification"/>.</summary>
    public void Open(LocalNotification notification)
    {
        // Set before the event is raised, so listeners can already read it.
        OpenedFrom = notification;
        try { Opened?.Invoke(notification); }
        catch (Exception e) { Log.Exception(e, "A notification listener failed"); }
    }

    static Stored Read(string path)
    {
        try
        {
            if (File.Exists(path))
                return JsonSerializer.Deserialize<Stored>(File.ReadAllText(path)) ?? new Stored();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The scheduled notifications could not be read and start afresh: {e.Message}");
        }
        return new Stored();
    }

    void Save()
    {
        try
        {
            Files.WriteAtomic(path, JsonSerializer.Serialize(stored, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory, and the next save that succeeds writes it too.
            Log.Warning($"The scheduled notifications could not be saved: {e.Message}");
        }
    }
}
