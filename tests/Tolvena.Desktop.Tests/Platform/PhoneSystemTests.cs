using System.Diagnostics;
using Tolvena.Desktop.Platform;
using Tolvena.Desktop.Startup;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Platform;

public sealed class PhoneSystemTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tolvena-phone-system-" + Guid.NewGuid().ToString("N"));
    readonly Runtime engine;
    readonly List<LogEntry> logged = [];

    public PhoneSystemTests()
    {
        engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = new ManualClock() });
        Log.MessageReceived += logged.Add;
    }

    public void Dispose()
    {
        // Two delegates made from logged.Add are equal, having the same target and method, so this
        // removes the one added in the constructor. The event is static, and a handler left on it
        // would go on collecting during later tests.
        Log.MessageReceived -= logged.Add;
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    static DesktopSettings Settings(params (string Key, string Value)[] values) =>
        new(values.ToDictionary(v => v.Key, v => v.Value));

    /// <summary>Permissions whose questions wait in a list for the test to answer.</summary>
    (DesktopPermissions Permissions, List<(AppPermission Permission, Action<bool?> Answer)> Asked) Phone(string? allow = null)
    {
        // A question is only stored here. The test later calls its Answer with true, false, or
        // null for backing out.
        var asked = new List<(AppPermission, Action<bool?>)>();
        // Null leaves the setting out altogether, whereas an empty text is a setting that grants
        // nothing.
        var settings = allow is null ? Settings() : Settings((SettingKeys.Allow, allow));
        return (new DesktopPermissions(settings, new PhoneStateFile(folder), (p, answer) => asked.Add((p, answer))), asked);
    }

    /// <summary>
    /// The list ignores case, spaces round a name and a trailing comma, and "location" stands for
    /// FineLocation.
    /// </summary>
    [Theory]
    [InlineData("all", new[] { AppPermission.Camera, AppPermission.Microphone, AppPermission.FineLocation, AppPermission.Notifications })]
    [InlineData("camera, location", new[] { AppPermission.Camera, AppPermission.FineLocation })]
    [InlineData("Microphone,notifications,", new[] { AppPermission.Microphone, AppPermission.Notifications })]
    [InlineData("", new AppPermission[0])]
    public void Permissions_granted_ahead_are_granted_without_a_question(string allow, AppPermission[] granted)
    {
        var (permissions, asked) = Phone(allow);
        foreach (var p in Enum.GetValues<AppPermission>())
        {
            var answers = new List<bool>();
            permissions.Request(p, answers.Add);
            Assert.Equal(granted.Contains(p), ((IPermissions)permissions).IsGranted(p));
            // A granted permission answers before Request returns. For the others the question is
            // still waiting, so there is no answer yet.
            Assert.Equal(granted.Contains(p) ? [true] : [], answers);
        }
        // One question for each of the four permissions not granted ahead: "camera, location"
        // leaves 4 - 2 = 2.
        Assert.Equal(4 - granted.Length, asked.Count);
    }

    [Fact]
    public void An_allow_is_remembered_by_the_next_run_and_the_next_request_asks_nothing()
    {
        var (first, asked) = Phone();
        var answers = new List<bool>();
        first.Request(AppPermission.Camera, answers.Add);
        // This request comes while the first question is still open. It joins that question, and
        // the single answer reaches both callers.
        first.Request(AppPermission.Camera, answers.Add);
        Assert.Single(asked);
        asked[0].Answer(true);
        Assert.Equal([true, true], answers);

        // A new phone file object on the same folder has to find the permission on disk.
        var (next, askedNext) = Phone();
        Assert.Equal(PermissionState.Granted, next.State(AppPermission.Camera));
        next.Request(AppPermission.Camera, answers.Add);
        Assert.Empty(askedNext);
        Assert.True(File.Exists(Path.Combine(folder, "phone.json")));
    }

    [Fact]
    public void The_second_refusal_is_for_good_and_backing_out_does_not_count()
    {
        var (permissions, asked) = Phone();
        var answers = new List<bool>();
        permissions.Request(AppPermission.Microphone, answers.Add);
        asked[^1].Answer(false);
        Assert.Equal(PermissionState.Denied, permissions.State(AppPermission.Microphone));
        permissions.Request(AppPermission.Microphone, answers.Add);
        // Backing out gives the caller false like a refusal, but the count stays at one and the
        // state at Denied.
        asked[^1].Answer(null);
        Assert.Equal(PermissionState.Denied, permissions.State(AppPermission.Microphone));
        permissions.Request(AppPermission.Microphone, answers.Add);
        asked[^1].Answer(false);

        // Two refusals have been counted by now, so this fourth request is answered false at once:
        // three questions, four answers.
        permissions.Request(AppPermission.Microphone, answers.Add);
        Assert.Equal(3, asked.Count);
        Assert.Equal([false, false, false, false], answers);
        // Read through a new phone file, so the final refusal is shown to be saved as well.
        Assert.Equal(PermissionState.DeniedForGood, Phone().Permissions.State(AppPermission.Microphone));
    }

    [Fact]
    public void A_damaged_phone_file_starts_afresh()
    {
        // The damage has to be on disk before Phone builds its PhoneStateFile. Creating the folder
        // does nothing if it is already there.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "phone.json"), "{ not json");
        var (permissions, _) = Phone();
        Assert.Equal(PermissionState.NotAsked, permissions.State(AppPermission.Camera));
        Assert.Contains(logged, l => l.Level == LogLevel.Warning && l.Message.Contains("start afresh"));
    }

    [Theory]
    [InlineData("https://tolvena.example/experiences/12?x=1&y=2", true)]
    [InlineData("http://localhost:5000/", true)]
    [InlineData("mailto:hello@tolvena.example?subject=Hi", true)]
    [InlineData("tel:+4912345", true)]
    [InlineData("HTTPS://TOLVENA.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://", false)]
    [InlineData("https://a.example/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_mail_and_phone_addresses_leave_the_app_each_as_one_argument_and_never_through_a_shell(string address, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        // Takes the place of starting a process: it records the start information and reports
        // success, so no browser opens during the test.
        var opener = new DesktopLinkOpener(info => { started.Add(info); return Task.FromResult(true); });
        Assert.Equal(opens, opener.Open(address));
        if (!opens)
        {
            Assert.Empty(started);
            Assert.Contains(logged, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Refused to open"));
            return;
        }
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address is a single list element exactly as given, so "&" and "?" need no quoting.
        // Arguments has to stay empty, because a process cannot be started with both set.
        Assert.Equal([address], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// The commands true and false ignore their arguments and exit with 0 and 1, and the third
    /// program cannot be started. Only the exit code 0 counts as opened.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("no-such-opener-on-this-desktop", false)]
    public async Task An_address_counts_as_opened_only_when_the_opener_ends_well(string program, bool opened)
    {
        var opener = new DesktopLinkOpener(program: program);
        Assert.Equal(opened, await opener.OpenAsync("https://tolvena.example/"));
        if (!opened)
            Assert.Contains(logged, l => l.Level == LogLevel.Warning && l.Message.Contains("opened", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, ArServiceState.Ready)]
    [InlineData("room", ArServiceState.Ready)]
    [InlineData("webcam", ArServiceState.Unsupported)]
    [InlineData("/videos/street.mp4", ArServiceState.Unsupported)]
    public async Task The_AR_service_runs_only_on_the_simulated_room(string? camera, ArServiceState state)
    {
        var ar = new DesktopArSupport(camera is null ? Settings() : Settings((SettingKeys.Camera, camera)));
        // The state stays None until CheckAvailability has been awaited; only then does the camera
        // setting decide it.
        Assert.Equal(ArServiceState.None, ar.State);
        await ar.CheckAvailability();
        Assert.Equal(state, ar.State);
    }

    [Fact]
    public void Sharing_copies_the_link_and_says_so_and_a_buzz_is_a_log_line()
    {
        var clipboard = new MemoryClipboard();
        var toasts = new List<string>();
        new DesktopShareSheet(clipboard, new ToastList(toasts)).Share("Paper Fox", "https://tolvena.example/experiences/7");
        Assert.Equal("https://tolvena.example/experiences/7", clipboard.Text);
        Assert.Equal([DesktopShareSheet.Copied], toasts);

        new LogVibrator().Vibrate(20);
        Assert.Contains(logged, l => l.Message == "Vibrate 20 ms");
    }

    [Fact]
    public void The_location_switch_is_on_until_turned_off_and_remembered()
    {
        Func<bool>? shownState = null;
        Action<bool>? turn = null;
        // In place of a settings page, this keeps the two functions the page would get: one reads
        // the switch, the other turns it.
        var location = new DesktopLocationSettings(new PhoneStateFile(folder), (isOn, t) => (shownState, turn) = (isOn, t));
        var heard = new List<bool>();
        location.Changed += heard.Add;
        Assert.True(location.IsEnabled);

        location.OpenSettings();
        Assert.True(shownState!());
        turn!(false);
        // Turning it off again changes nothing, so Changed is heard only once.
        turn(false);
        Assert.Equal([false], heard);
        Assert.False(new DesktopLocationSettings(new PhoneStateFile(folder), (_, _) => { }).IsEnabled);
    }

    sealed class MemoryClipboard : IClipboard
    {
        public string Text = "";

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }

    sealed class ToastList(List<string> toasts) : ISystemUi
    {
        public void ShowToast(string message, bool isLong) => toasts.Add(message);

        public void ShowBanner(string title, string text, Action? onTap = null) { }

        public void ShowDialog(string title, string message, string positive, string negative, Action<bool> answered) { }
    }
}
