/*
 * Tests the desktop analytics services and the crash reporter by reading back the files they write
 * under a data folder of its own for each test. An engine runs on that folder for the life of the
 * test, with a clock moved by hand, so a timed event has an exact duration. Both analytics
 * services write through one AnalyticsFile, which Lines reads back; a second service built on the
 * same folder plays a restart.
 */
using Newtonsoft.Json.Linq;
using Tolvena.Desktop.Platform;

namespace Tolvena.Desktop.Tests.Platform;

public sealed class DesktopServicesTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tolvena-desktop-" + Guid.NewGuid().ToString("N"));
    readonly ManualClock clock = new();
    readonly Runtime engine;

    public DesktopServicesTests() => engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });

    /// <summary>
    /// The engine stops before its data folder is deleted; the other order would pull the folder
    /// from under it.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each line has to parse as one JSON object, so an event spread over two lines fails here.
    /// </summary>
    JObject[] Lines() => [.. File.ReadAllLines(Path.Combine(folder, "logs", "analytics.jsonl")).Select(JObject.Parse)];

    [Fact]
    public void Both_services_append_one_line_an_event_and_product_events_carry_super_properties_and_durations()
    {
        var file = new AnalyticsFile(folder);
        var app = new DesktopAppAnalytics(file);
        var product = new DesktopProductAnalytics(file, folder);

        app.LogEvent("Media_View", [new("Name", "Paper Fox"), new("Id", "7")]);
        product.RegisterSuperProperty("User_ID_p", "42");
        product.TimeEvent("Support");
        // These 2.5 seconds between TimeEvent and Track become "duration":2.5.
        clock.Advance(2.5);
        product.Track("Support", []);
        // No TimeEvent came before this one, so it has no duration; the super property follows its
        // own parameters.
        product.Track("Media_View", [new("Name", "Paper Fox"), new("Object count", 3)]);

        var lines = Lines();
        Assert.Equal("""{"service":"app","event":"Media_View","parameters":{"Name":"Paper Fox","Id":"7"}}""", lines[0].ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("""{"service":"product","event":"Support","parameters":{"User_ID_p":"42","duration":2.5}}""", lines[1].ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("""{"Name":"Paper Fox","Object count":3,"User_ID_p":"42"}""", lines[2]["parameters"]!.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void The_people_profile_survives_a_restart_and_a_reset_starts_a_new_identity()
    {
        var file = new AnalyticsFile(folder);
        var first = new DesktopProductAnalytics(file, folder);
        first.SetOnce("photo", 0);
        first.Increment("photo", 1);
        first.Increment("photo", 1);
        // The count is already 2 (0, then two increments), and a second SetOnce must not set it
        // back to 0.
        first.SetOnce("photo", 0);
        first.Set("pushT", "token");

        var second = new DesktopProductAnalytics(file, folder);
        Assert.Equal(first.DistinctId, second.DistinctId);
        Assert.Equal(2, second.People["photo"]!.Value<int>());
        Assert.Equal("token", second.People["pushT"]!.Value<string>());

        second.Reset();
        var third = new DesktopProductAnalytics(file, folder);
        Assert.NotEqual(first.DistinctId, third.DistinctId);
        Assert.Empty(third.People);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "logs"), "*.tmp"));
    }

    [Fact]
    public void The_crash_reporter_appends_each_line_whole()
    {
        var reporter = new DesktopCrashReporter(folder);
        reporter.Log("first");
        // The line break is written as " | ", which keeps one call on one line.
        reporter.Log("an error : at A\nat B");

        var lines = File.ReadAllLines(Path.Combine(folder, "logs", "crash.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" first", lines[0]);
        Assert.EndsWith(" an error : at A | at B", lines[1]);
    }
}
