/*
 * Checks how the remote configuration replaces the built-in defaults, and when it must not. Start
 * creates an engine, sets the local default addresses and registers one fake, Remote, as both the
 * configuration service and the cloud services. A test then starts the initialisation or the fetch
 * and lets Await run frames until the task ends. After that it reads the static settings in
 * RemoteConfigurations and the addresses TolvenaBackend builds from them. Start hands the engine
 * to the caller, who has to dispose it.
 */
using Tolvena.App.Core;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Backend;

public class RemoteConfigurationTests
{
    /// <summary>A configuration service whose fetch ends as the test says, holding the given values.</summary>
    sealed class Remote(LastFetchStatus status, Dictionary<string, object> values) : IRemoteConfigService, ICloudServices
    {
        public DependencyStatus Dependencies = DependencyStatus.Available;
        public Exception? FetchThrows;
        /// <summary>
        /// Stays null until a fetch is asked for, and is noted even when that fetch then fails.
        /// </summary>
        public TimeSpan? AskedAge;
        public bool Activated;

        /// <summary>
        /// Starts at Verbose so that the change to Assert during initialisation is visible.
        /// </summary>
        public CloudLogLevel LogLevel { get; set; } = CloudLogLevel.Verbose;

        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Dependencies);

        public Task FetchAsync(TimeSpan cacheExpiration)
        {
            AskedAge = cacheExpiration;
            // Both outcomes are finished tasks; a failure arrives through the task when it is
            // awaited and not as a throw from this call.
            return FetchThrows is null ? Task.CompletedTask : Task.FromException(FetchThrows);
        }

        public Task<bool> ActivateAsync()
        {
            Activated = true;
            return Task.FromResult(true);
        }

        /// <summary>
        /// Fixed by the test and independent of FetchAsync, so a fetch may complete while the
        /// status still says Failure or Pending.
        /// </summary>
        public LastFetchStatus LastFetchStatus => status;

        public FetchFailureReason LastFetchFailureReason => FetchFailureReason.Throttled;

        /// <summary>
        /// Fetched values count only after ActivateAsync; before that, or for an unknown key, the
        /// result is 0, and "" from GetString. Code that reads too early would therefore get empty
        /// values.
        /// </summary>
        public long GetLong(string key) => Activated && values.TryGetValue(key, out var v) ? Convert.ToInt64(v) : 0;

        /// <summary>
        /// Goes through GetLong, so fractions are rounded away; the keys used here hold whole
        /// numbers.
        /// </summary>
        public double GetDouble(string key) => GetLong(key);

        public bool GetBool(string key) => GetLong(key) != 0;

        public string GetString(string key) => Activated && values.TryGetValue(key, out var v) ? Convert.ToString(v)! : "";
    }

    /// <summary>
    /// The numbers differ from the defaults checked further down, such as 3 against 2 for the start
    /// scene, so a value that was not replaced shows. The webhook and the video feed have no key on
    /// purpose: the success test expects them to come out empty.
    /// </summary>
    static readonly Dictionary<string, object> Keys = new()
    {
        ["rate_popup_max_count"] = 9L,
        ["media_count_for_rate_popup"] = 4L,
        ["usage_time_for_rate_popup"] = 60L,
        ["api_domain"] = "https://api.example.org/",
        ["available_app_versions"] = "1.4.0, 1.5.0",
        ["cdn_domain"] = "https://cdn.example.org/",
        ["start_scene_index"] = 3L,
        ["support_url_iframe"] = "https://studio.example.org/mobile-chat",
    };

    static (TestEngine Run, Remote Remote) Start(LastFetchStatus status, Dictionary<string, object>? values = null)
    {
        var run = new TestEngine();
        // These local addresses are the source of the defaults, so they are set before a test
        // starts any initialisation.
        BackendSettings.ApiDomain = "http://127.0.0.1:5173/";
        BackendSettings.CdnDomain = "http://127.0.0.1:5173/cdn/";
        BackendSettings.StudioUrl = "http://127.0.0.1:5173/studio/";
        var remote = new Remote(status, values ?? Keys);
        Services.Set<IRemoteConfigService>(remote);
        Services.Set<ICloudServices>(remote);
        return (run, remote);
    }

    static void Await(TestEngine run, Task task)
    {
        // Ten frames are the bound. A task still pending then, or one that ended in an exception,
        // fails the assertion.
        for (var i = 0; i < 10 && !task.IsCompleted; i++)
            run.Frame();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_successful_fetch_replaces_every_value_and_moves_every_address()
    {
        var (run, remote) = Start(LastFetchStatus.Success);
        using var _ = run;
        Await(run, CloudServicesController.Init());

        // An age of zero asks for fresh values instead of accepting cached ones.
        Assert.Equal(TimeSpan.Zero, remote.AskedAge);
        Assert.Equal(CloudLogLevel.Assert, remote.LogLevel);
        var global = RemoteConfigurations.GlobalCfg;
        Assert.Equal(3, global.StartSceneIndex);
        // The list is split at the comma only, so the second version keeps its leading blank.
        Assert.Equal(["1.4.0", " 1.5.0"], global.AppVersions);
        Assert.Equal("", global.DISCORD_WEBHOOK);
        Assert.Equal("", global.VIDEO_FEED_URL);
        Assert.Equal((9, 4, 60), (RemoteConfigurations.RateUsPopUpCfg.MaxPopUpCount, RemoteConfigurations.RateUsPopUpCfg.MediaCountForPopUp, RemoteConfigurations.RateUsPopUpCfg.TimeUsageForPopUp));
        Assert.Equal("https://api.example.org/api/v1.2/profile/", TolvenaBackend.PROFILE_URL);
        // The domain ends with a slash and the path begins with one, yet the result holds a single
        // slash.
        Assert.Equal("https://cdn.example.org/a.png", "/a.png".ToCDNUrl());
        Assert.Equal(["Fetching Try", "Fetched", "Remote Cfg Activated", "Remote Cfg Fetch Succeeded"],
            run.Logged.Select(l => l.Message).Where(m => m.StartsWith("Fetch") || m.StartsWith("Remote")));
    }

    [Fact]
    public void A_server_without_a_key_gives_its_empty_value()
    {
        var (run, _) = Start(LastFetchStatus.Success, []);
        using var __ = run;
        Await(run, RemoteConfigurations.FetchData());
        // Once the fetch succeeds, a missing key overwrites its default: splitting empty text
        // gives one empty version, the start scene drops from 2 to 0 and the login address loses
        // its domain.
        Assert.Equal([""], RemoteConfigurations.GlobalCfg.AppVersions);
        Assert.Equal(0, RemoteConfigurations.GlobalCfg.StartSceneIndex);
        Assert.Equal("api/v1.2/login/", TolvenaBackend.LOGIN_URL);
    }

    /// <summary>
    /// Only a failed status is posted, and once, whether or not the fetch also threw. A pending
    /// fetch and a missing dependency keep the defaults without a post, the latter even though the
    /// service would report success.
    /// </summary>
    public static TheoryData<LastFetchStatus, DependencyStatus, bool, string[]> Fallbacks => new()
    {
        // fetch status, dependency check, fetch throws, diagnostic posts
        { LastFetchStatus.Failure, DependencyStatus.Available, false, ["yellow|Remote Config Failed|Message:  :: Throttled\n"] },
        { LastFetchStatus.Failure, DependencyStatus.Available, true, ["yellow|Remote Config Failed|Message:  :: Throttled\n"] },
        { LastFetchStatus.Pending, DependencyStatus.Available, false, [] },
        { LastFetchStatus.Success, DependencyStatus.UnavailableMissing, false, [] },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Without_a_successful_fetch_the_built_in_defaults_stay(LastFetchStatus status, DependencyStatus dependencies, bool throws, string[] posts)
    {
        var (run, remote) = Start(status);
        using var _ = run;
        remote.Dependencies = dependencies;
        remote.FetchThrows = throws ? new InvalidOperationException("no route") : null;
        // Created before Init runs, since its constructor installs the hook that catches the
        // posts.
        var app = new HooksOnly();
        Await(run, CloudServicesController.Init());

        var global = RemoteConfigurations.GlobalCfg;
        Assert.Equal([Application.Version], global.AppVersions);
        Assert.Equal(2, global.StartSceneIndex);
        Assert.Equal("http://127.0.0.1:5173/studio/mobile-chat", global.SUPPORT_URL);
        Assert.Equal("http://127.0.0.1:5173/feed", global.VIDEO_FEED_URL);
        Assert.Equal(30000, RemoteConfigurations.RateUsPopUpCfg.TimeUsageForPopUp);
        Assert.Equal("http://127.0.0.1:5173/api/v1.2/app/experiences/vuforia/", TolvenaBackend.MEDIA_BY_TARGET_URL);
        Assert.Equal(posts, app.Posts);
        // The exception's message reaches the log only in the row where the fetch throws.
        Assert.Equal(throws, run.Logged.Any(l => l.Message == "======CATCH: no route"));
        // In none of the rows may the fetched values be activated.
        Assert.False(remote.Activated);
    }

    sealed class HooksOnly : IDiagnosticPosts
    {
        public readonly List<string> Posts = [];

        public HooksOnly() => AppHooks.Diagnostics = this;

        public void LogToDiscord(string message, string parameters, string color) => Posts.Add($"{color}|{message}|{parameters}");
    }

    [Fact]
    public void Addresses_follow_the_api_version_and_signed_addresses_know_two_kinds()
    {
        var (run, _) = Start(LastFetchStatus.Success);
        using var __ = run;
        RemoteConfigurations.InitDefaultValues();
        Assert.Equal("http://127.0.0.1:5173/api/v1.2/signed-url/experience-preview-image?file_name=preview.png", TolvenaBackend.GetSignedURL(TolvenaBackend.SignedURLType.PreviewImage));
        // The addresses read after this carry "v2", so the version is applied when an address is
        // asked for and not once at the start.
        TolvenaBackend.API_VERSION = "v2";
        Assert.Equal("http://127.0.0.1:5173/api/v2/signed-url/scene-glb-model-file?file_name=mavik.glb", TolvenaBackend.GetSignedURL(TolvenaBackend.SignedURLType.GLB));
        Assert.Equal("http://127.0.0.1:5173/api/v2/avatars", TolvenaBackend.SAVE_AVATARS_URL);
        // 5 is no defined kind, and it must be rejected instead of giving an address.
        Assert.Throws<ArgumentOutOfRangeException>(() => TolvenaBackend.GetSignedURL((TolvenaBackend.SignedURLType)5));
    }
}
