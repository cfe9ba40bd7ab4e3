/*
 * Checks what AppAnalytics, AppVendorDetector and Dev send to the services registered in Services.
 * Two recording fakes stand for the app's analytics and the product analytics, because one
 * LogMessage call reaches both in different forms. The constructor registers them after the engine
 * is made; a test that needs device data or settings adds those itself before the call under test.
 * Results are read from the fakes' lists, from Preferences or from the engine's log.
 */
using Tolvena.App.Core;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Analytics;

public sealed class AppAnalyticsTests : IDisposable
{
    sealed class AppService : IAppAnalytics
    {
        public readonly List<(string Name, KeyValuePair<string, string>[] Parameters)> Events = [];

        /// <summary>
        /// Copying the parameters into an array keeps the record unaffected if the caller changes
        /// its list later.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => Events.Add((name, [.. parameters]));
    }

    /// <summary>Records each call as one line, so a test reads the conversation with the service in order.</summary>
    sealed class ProductService : IProductAnalytics
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Holds the properties already set once, so a repeated SetOnce leaves no line until Reset
        /// clears the set.
        /// </summary>
        readonly HashSet<string> people = [];

        public string DistinctId => "d1";

        /// <summary>
        /// Each property is written as key=value:type, so a test can tell a number from its text.
        /// TrimEnd drops the blank left behind when there are no properties.
        /// </summary>
        public void Track(string name, IReadOnlyList<KeyValuePair<string, object>> properties) =>
            Calls.Add($"track {name} {string.Join(",", properties.Select(p => $"{p.Key}={p.Value}:{p.Value.GetType().Name}"))}".TrimEnd());

        public void TimeEvent(string name) => Calls.Add($"time {name}");

        public void RegisterSuperProperty(string name, object value) => Calls.Add($"super {name}={value}");

        public void UnregisterSuperProperty(string name) => Calls.Add($"unsuper {name}");

        public void Reset()
        {
            people.Clear();
            Calls.Add("reset");
        }

        public void SetOnce(string property, object value)
        {
            if (people.Add(property))
                Calls.Add($"once {property}={value}");
        }

        public void Set(string property, object value) => Calls.Add($"set {property}={value}");

        public void Increment(string property, double by) => Calls.Add($"add {property}+{by}");

        public void Flush() => Calls.Add("flush");
    }

    readonly TestEngine run = new();
    readonly AppService app = new();
    readonly ProductService product = new();

    public AppAnalyticsTests()
    {
        Services.Set<IAppAnalytics>(app);
        Services.Set<IProductAnalytics>(product);
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void An_event_with_parameters_has_underscores_for_blanks_and_a_plain_or_timed_one_keeps_its_name()
    {
        AppAnalytics.LogMessage("Level Start", new Dictionary<string, object?> { ["Name"] = "Home" });
        // A timed call only starts the product service's timer, and the later plain "Support" is
        // what gets tracked there. The app service has no timer and receives an event both times.
        AppAnalytics.LogMessage("Support", timed: true);
        AppAnalytics.LogMessage("Wrong Activation Code");
        AppAnalytics.LogMessage("Support");

        Assert.Equal(["Level_Start", "Support", "Wrong Activation Code", "Support"], app.Events.Select(e => e.Name));
        Assert.Equal([new("Name", "Home")], app.Events[0].Parameters);
        Assert.Equal(["track Level_Start Name=Home:String", "time Support", "track Wrong Activation Code", "track Support"], product.Calls);
    }

    [Fact]
    public void The_app_service_gets_every_value_as_text_and_the_product_service_only_plain_typed_ones()
    {
        // The null entry is dropped for both services. The list becomes "4, 5" for the app service
        // but is left out for the product service, which keeps the number and Boolean types.
        AppAnalytics.LogMessage("Media View", new Dictionary<string, object?>
        {
            ["Object count"] = 3,
            ["Load Time"] = 1.5f,
            ["Ids"] = new List<int> { 4, 5 },
            ["Scene"] = null,
            ["Ok"] = true,
        });

        Assert.Equal(
            [new("Object count", "3"), new("Load Time", "1.5"), new("Ids", "4, 5"), new("Ok", "True")],
            Assert.Single(app.Events).Parameters);
        Assert.Equal(["track Media_View Object count=3:Int32,Load Time=1.5:Single,Ok=True:Boolean"], product.Calls);
    }

    [Fact]
    public void Signing_in_attaches_the_id_and_signing_out_starts_a_new_identity_with_seeded_counters()
    {
        AppAnalytics.IdentifyUser("42");
        AppAnalytics.IncrementUserData(ProfileIncrementalValues.photo, 1);
        // An empty id signs out: the super property goes, the identity is reset and four counters
        // are seeded with 0. The second sign-out repeats all of it, since Reset has emptied the
        // fake's set and the seeds are recorded again.
        AppAnalytics.IdentifyUser("");
        AppAnalytics.IdentifyUser("");

        Assert.Equal(
            [
                "super User_ID_p=42", "once User_ID=42", "add photo+1",
                "unsuper User_ID_p", "reset", "once mediaViews=0", "once video=0", "once photo=0", "once gif=0",
                "unsuper User_ID_p", "reset", "once mediaViews=0", "once video=0", "once photo=0", "once gif=0",
            ],
            product.Calls);
    }

    [Fact]
    public void The_installer_is_reported_once_after_installation()
    {
        Services.Set<IDeviceInfo>(new Device());

        AppVendorDetector.Detect();
        // The first call stored FIRST_OPEN, so this one sends nothing, neither the event nor the
        // counters.
        AppVendorDetector.Detect();

        var vendor = Assert.Single(app.Events);
        Assert.Equal("App_Vendor", vendor.Name);
        Assert.Equal([new("Message", "Vendor: com.android.vending")], vendor.Parameters);
        Assert.Equal(["once mediaViews=0", "once video=0", "once photo=0", "once gif=0", "track App_Vendor Message=Vendor: com.android.vending:String"], product.Calls);
        Assert.Equal(1, Preferences.GetInt("FIRST_OPEN"));
    }

    [Fact]
    public void Without_services_every_call_is_skipped()
    {
        // Replaces the prepared engine with one for which no service is registered. The fixture's
        // Dispose runs again after the test, so TestEngine has to accept being disposed twice.
        // FIRST_OPEN is still stored, although nothing could be sent.
        run.Dispose();
        using var bare = new TestEngine();
        AppAnalytics.LogMessage("Search", new Dictionary<string, object?> { ["Text"] = "fox" });
        AppAnalytics.IdentifyUser("");
        AppVendorDetector.Detect();
        Assert.Empty(bare.Errors);
        Assert.Equal(1, Preferences.GetInt("FIRST_OPEN"));
    }

    /// <summary>
    /// Answers for the developer device key alone; other keys give null, as if they were not set.
    /// </summary>
    sealed class DeveloperSetting(string value) : IAppSettings
    {
        public string? Get(string key) => key == Dev.DeveloperDeviceSetting ? value : null;
    }

    /// <summary>
    /// The device below identifies itself as "0123". With the switch off, a matching setting lets
    /// Log through, while another or an empty one does not. The last case matches too, yet LogError
    /// stays silent.
    /// </summary>
    [Theory]
    [InlineData("0123", true, false)]
    [InlineData("4567", false, false)]
    [InlineData("", false, false)]
    [InlineData("0123", false, true)]
    public void With_the_switch_off_only_the_developer_device_of_the_settings_writes_and_never_errors(string setting, bool infoWritten, bool asError)
    {
        Services.Set<IDeviceInfo>(new Device());
        Services.Set<IAppSettings>(new DeveloperSetting(setting));
        Dev.AllowDebugger = false;
        if (asError)
            Dev.LogError("developer line");
        else
            Dev.Log("developer line");
        Assert.Equal(infoWritten, run.Logged.Any(l => l.Message == "developer line"));
    }

    sealed class Device : IDeviceInfo
    {
        public string OperatingSystem => "Android 14";
        public string Model => "Desk";
        public string UniqueIdentifier => "0123";
        public string InstallerPackageName => "com.android.vending";
    }
}
