/*
 * Follows scheduled notifications across a restart: one DesktopNotifications schedules them,
 * another on the same folder reads them back, delivers them, reports a tap and cancels. The time
 * is an argument to Deliver, so nothing waits, and a recorder in place of the system UI keeps each
 * banner with its tap action.
 */
using Tolvena.Desktop.Platform;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Platform;

public class NotificationTests
{
    sealed class BannerRecorder : ISystemUi
    {
        public readonly List<(string Title, Action? OnTap)> Banners = [];

        public void ShowBanner(string title, string text, Action? onTap = null) => Banners.Add((title, onTap));

        public void ShowToast(string message, bool isLong) { }

        public void ShowDialog(string title, string message, string positive, string negative, Action<bool> answered) { }
    }

    static readonly DateTime Installed = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Scheduled_notifications_outlive_a_restart_show_once_when_due_and_open_the_app_with_their_data()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-notifications-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var first = new DesktopNotifications(folder, null);
            first.Schedule(new LocalNotification(0, "1616", "One", "a", Installed.AddDays(1), "openscenefree:3"));
            first.Schedule(new LocalNotification(1, "1616", "Two", "b", Installed.AddDays(2), "opencategory:x"));
            // The id is the same as in the line before, so this one replaces it and two stay
            // pending, not three.
            first.Schedule(new LocalNotification(1, "1616", "Two", "b", Installed.AddDays(2), "opencategory:y"));

            var ui = new BannerRecorder();
            var restarted = new DesktopNotifications(folder, ui);
            Assert.Equal(["opencategory:y", "openscenefree:3"], restarted.Pending.Select(n => n.IntentData).Order());
            restarted.Deliver(Installed.AddHours(23));
            Assert.Empty(ui.Banners);
            // "One" is due after 24 hours and "Two" after 48: 23 hours shows nothing, 36 shows
            // "One", and 38.4 must not show it again.
            restarted.Deliver(Installed.AddDays(1.5));
            restarted.Deliver(Installed.AddDays(1.6));
            Assert.Equal(["One"], ui.Banners.Select(b => b.Title));
            Assert.True(restarted.IsDelivered(0));
            Assert.False(restarted.IsDelivered(1));

            LocalNotification? opened = null;
            restarted.Opened += n => opened = n;
            ui.Banners[0].OnTap!();
            Assert.Equal("openscenefree:3", opened?.IntentData);
            Assert.Equal(opened, restarted.OpenedFrom);

            // Cancelling also clears the delivered mark, and the next run sees that too.
            restarted.Cancel(0);
            var again = new DesktopNotifications(folder, ui);
            Assert.Equal([1], again.Pending.Select(n => n.Id));
            Assert.False(again.IsDelivered(0));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
