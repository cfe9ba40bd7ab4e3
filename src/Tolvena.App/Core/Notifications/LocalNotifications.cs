/*
 * Schedules the reminders through the platform's notification service and handles those already
 * delivered or tapped. NotificationController.Init calls Create, which keeps one object across
 * scene loads. OnCreated deals with what was delivered before this run, OnOpened with taps during
 * it, and OnEnabled does the one-time scheduling. Commands go through
 * NotificationController.RunAfterStartUp, which queues them while the splash is current. Without a
 * notification service nothing is scheduled or reported.
 */
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>
/// The three reminders that bring a new user back: scheduled once per installation, reported and withdrawn once
/// delivered, and running their command when the user opens the app from one.
/// </summary>
public sealed class LocalNotifications : Behaviour
{
    public const string ChannelId = "1616";
    /// <summary>
    /// Only the key's presence is tested, so its stored value carries no meaning.
    /// </summary>
    public const string ScheduledKey = "RET_NOT";

    public static readonly NotificationChannel Channel = new(ChannelId, "TOLVENA Notifications", "Local Noticiations of TOLVENA", 3);

    /// <summary>The reminders: id, days after scheduling, title, text and command.</summary>
    public static IReadOnlyList<(int Id, int Days, string Title, string Text, string Command)> Reminders =>
    [
        (0, 1, "We miss you! 💔", "The AR world isn’t the same without you! Tap to discover more. 🌍", "openscenefree:3"),
        (1, 2, "Time to learn with AR! 🧑‍🎓", "Get impressed by AR Educational content. 🔥", "opencategory:6759388156c645215222f569"),
        (2, 3, "🔥 Create your own AR! 🔥 ", "You can create your own AR content.🧙 Tap to see how! ", "openwebview:" + TolvenaBackend.STUDIO_URL.TrimEnd('/') + "?ref=notification"),
    ];

    bool scheduledChecked;

    /// <summary>The reminders' object, kept across scene loads; one per run.</summary>
    public static LocalNotifications Create()
    {
        // Init may run again; reusing the live object avoids a second Opened subscription, which
        // would run and report each tap twice.
        if (SceneObject.FindObjects<LocalNotifications>().FirstOrDefault() is { } existing)
            return existing;
        var holder = new SceneObject("Local Notifications");
        holder.KeepAcrossLoads();
        return holder.AddComponent<LocalNotifications>();
    }

    static ILocalNotifications? Platform => Services.Find<ILocalNotifications>();

    protected override void OnCreated()
    {
        if (Platform is not { } platform)
            return;
        platform.Opened += OnOpened;
        var opened = platform.OpenedFrom;
        foreach (var (id, _, _, _, _) in Reminders)
        {
            // An undelivered reminder is left alone, so it stays scheduled.
            if (!platform.IsDelivered(id))
                continue;
            if (opened is not null && opened.Id == id && opened.IntentData.Length > 0)
                NotificationController.RunAfterStartUp(opened.IntentData);
            Report(id, opened is not null);
            // Cancelling after the report keeps the next start from finding the same reminder
            // delivered and reporting it again.
            platform.Cancel(id);
        }
    }

    protected override void OnDestroyed()
    {
        // The service's event would otherwise go on calling a destroyed object.
        if (Platform is { } platform)
            platform.Opened -= OnOpened;
    }

    /// <summary>The user tapped a reminder while the app runs.</summary>
    void OnOpened(LocalNotification notification)
    {
        if (notification.ChannelId != ChannelId)
            return;
        if (notification.IntentData.Length > 0)
            NotificationController.RunAfterStartUp(notification.IntentData);
        Report(notification.Id, true);
        Platform?.Cancel(notification.Id);
    }

    static void Report(int id, bool clicked) =>
        AppAnalytics.LogMessage("Local Notification",
        [
            new("Status", "Delivered"),
            new("Notif_Id", id),
            new("Clicked", clicked ? "Yes" : "No"),
        ]);

    protected override void OnEnabled()
    {
        if (scheduledChecked)
            return;
        // Set before the checks, so enabling this object again neither repeats the permission
        // request nor schedules twice.
        scheduledChecked = true;
        if (Preferences.HasKey(ScheduledKey) || Platform is not { } platform)
            return;
        // Scheduling does not wait for the user's answer, and a refusal does not stop it.
        if (Services.Find<IPermissions>() is { } permissions && !permissions.IsGranted(AppPermission.Notifications))
            permissions.Request(AppPermission.Notifications, _ => { });
        platform.RegisterChannel(Channel);
        var now = Runtime.Current.Clock.UtcNow;
        // Due times count from one shared UTC instant: scheduled on the 10th at 09:00, they fall
        // on the 11th, 12th and 13th at 09:00.
        foreach (var (id, days, title, text, command) in Reminders)
            platform.Schedule(new LocalNotification(id, ChannelId, title, text, now.AddDays(days), command));
        // Written last, so a run that returned early for lack of a service leaves the key unset
        // and a later run tries again.
        Preferences.SetInt(ScheduledKey, 1);
    }
}
