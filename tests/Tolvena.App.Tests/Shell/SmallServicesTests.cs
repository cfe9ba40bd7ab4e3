/*
 * Checks which addresses the app passes on to the system and which vibrations each kind of
 * feedback asks for, by reading the lists of a ShellFixture. xUnit makes a new instance of the
 * class for each data row, so each case starts with empty lists and disposes its own engine.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Shell;

public sealed class SmallServicesTests : IDisposable
{
    readonly ShellFixture app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The accepted rows begin with a web, mail or phone scheme. The row with "xdg-open" in front
    /// shows that merely containing a web address is not enough.
    /// </summary>
    [Theory]
    [InlineData("https://tolvena.app/d", true)]
    [InlineData("http://127.0.0.1:20001/", true)]
    [InlineData("mailto:hello@tolvena.app", true)]
    [InlineData("tel:+37400000000", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("xdg-open https://a.b", false)]
    [InlineData("", false)]
    public void Only_web_mail_and_phone_addresses_are_handed_to_the_system(string url, bool opened)
    {
        Assert.Equal(opened, OpenURL.OpenUrl(url));
        // The return value and the recorded call must agree: a refused address returns false and
        // also never reaches the link opener.
        Assert.Equal(opened ? 1 : 0, app.Opened.Count);
    }

    [Theory]
    [InlineData(NotificationFeedback.Success, new long[] { 5 })]
    [InlineData(NotificationFeedback.Warning, new long[] { 20, 150 })]
    [InlineData(NotificationFeedback.Error, new long[] { 20, 20, 20 })]
    [InlineData((NotificationFeedback)7, new long[0])]
    public void Each_feedback_is_its_own_run_of_vibration_requests(NotificationFeedback type, long[] expected)
    {
        // Order and number of requests both count: Warning must give 20 and then 150, while the
        // value cast from 7 must give an empty list.
        TapticManager.Notification(type);
        Assert.Equal(expected, app.Vibrations);
    }
}
