/*
 * Tests remote configuration fetched over HTTP from a small server on the loopback address.
 * Fetching and activating are separate steps: a fetch only brings values in, and they can be read
 * after ActivateAsync. RunToEnd starts each fetch inside an engine frame and keeps running frames
 * until it ends. The last test takes the same path through CloudServicesController.Init and checks
 * what arrives in the app's configuration.
 */
using System.Diagnostics;
using Tolvena.App.Core;
using Tolvena.Desktop.Platform;
using Tolvena.Platform;
using Tolvena.Testing;

namespace Tolvena.Desktop.Tests.Platform;

public class ServiceRemoteConfigTests
{
    /// <summary>
    /// The kinds are mixed on purpose of the checks below: a number, a number as text, a list in
    /// one text, a fraction, a flag and a null.
    /// </summary>
    const string Keys = "{\"start_scene_index\":3,\"rate_popup_max_count\":\"7\",\"available_app_versions\":\"0.9,1.0\",\"api_domain\":\"http://127.0.0.1:1/\",\"ratio\":0.5,\"on\":true,\"nothing\":null}";

    /// <summary>Starts the task inside a frame, as the app does, and runs frames until it completes.</summary>
    static void RunToEnd(TestEngine run, Func<Task> start)
    {
        Task? task = null;
        // The system runs in each frame, but ??= calls start only in the first and keeps that
        // task.
        run.Engine.AddSystem(FrameStage.Input, "start", () => task ??= start());
        var bound = Stopwatch.StartNew();
        // Also true while task is null, so the first frame is run before there is anything to wait
        // for.
        while (task is not { IsCompleted: true })
        {
            // Real time, not engine time: a task that hangs fails the test after 20 seconds
            // instead of blocking it.
            Assert.True(bound.Elapsed < TimeSpan.FromSeconds(20), "the task never completed");
            run.Frame();
            // Gives the server's answer time to arrive from other threads between frames.
            Thread.Sleep(1);
        }
        run.Engine.RemoveSystem(FrameStage.Input, "start");
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
    }

    [Fact]
    public void Fetched_values_are_read_only_after_activation_with_empty_values_for_missing_keys()
    {
        using var run = new TestEngine();
        using var server = new LoopbackServer(_ => Reply.Json(200, Keys));
        var config = new ServiceRemoteConfig(() => server.Base, new LocalCloudServices());
        Assert.Equal(LastFetchStatus.NoFetchYet, config.LastFetchStatus);
        RunToEnd(run, () => config.FetchAsync(TimeSpan.Zero));

        Assert.Equal("/remote-config", server.Received.Single().Path);
        Assert.Equal(LastFetchStatus.Success, config.LastFetchStatus);
        // The value 3 has been fetched but not activated, so the key still reads as missing, which
        // is 0.
        Assert.Equal(0, config.GetLong("start_scene_index"));
        Assert.True(config.ActivateAsync().IsCompletedSuccessfully);
        Assert.Equal(3, config.GetLong("start_scene_index"));
        // The server sent "7" as text and it reads as a number; two lines on, the number 3 reads
        // as text.
        Assert.Equal(7, config.GetLong("rate_popup_max_count"));
        Assert.Equal("0.9,1.0", config.GetString("available_app_versions"));
        Assert.Equal("3", config.GetString("start_scene_index"));
        Assert.Equal(0.5, config.GetDouble("ratio"));
        Assert.True(config.GetBool("on"));
        Assert.Equal(("", 0L, false), (config.GetString("nothing"), config.GetLong("missing"), config.GetBool("missing")));

        // The last fetch is younger than 12 hours, so no request goes out and the server's count
        // stays at one. An age of zero makes the next call ask again.
        RunToEnd(run, () => config.FetchAsync(TimeSpan.FromHours(12)));
        Assert.Single(server.Received);
        RunToEnd(run, () => config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(2, server.Received.Count);
    }

    public static TheoryData<string, FetchFailureReason> Failures => new()
    {
        { "500", FetchFailureReason.Error },
        { "429", FetchFailureReason.Throttled },
        { "garbage", FetchFailureReason.Invalid },
        { "list", FetchFailureReason.Invalid },
        { "drop", FetchFailureReason.Error },
        { "dead", FetchFailureReason.Error },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_bad_answer_is_a_failed_fetch_and_nothing_is_activated(string answer, FetchFailureReason reason)
    {
        using var run = new TestEngine();
        // "drop" and "dead" share the last arm, but only "drop" reaches it: for "dead" the server
        // is disposed before the fetch, so there is nothing to connect to.
        using var server = new LoopbackServer(_ => answer switch
        {
            "500" => Reply.Json(500, "{}"),
            "429" => Reply.Json(429, "{}"),
            "garbage" => Reply.Json(200, "<html>hello</html>"),
            "list" => Reply.Json(200, "[1,2]"),
            _ => Reply.Dropped(),
        });
        if (answer == "dead")
            server.Dispose();
        var config = new ServiceRemoteConfig(() => server.Base, new LocalCloudServices());
        RunToEnd(run, () => config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Failure, config.LastFetchStatus);
        Assert.Equal(reason, config.LastFetchFailureReason);
        // A failed fetch leaves nothing to activate, which ActivateAsync reports as false without
        // throwing.
        Assert.False(await config.ActivateAsync());
    }

    [Fact]
    public void The_start_up_step_reads_the_service_into_the_configuration()
    {
        using var run = new TestEngine();
        using var server = new LoopbackServer(_ => Reply.Json(200, Keys));
        var cloud = new LocalCloudServices();
        // Both services have to be registered before Init runs, since it is given neither of them.
        Services.Set<ICloudServices>(cloud);
        Services.Set<IRemoteConfigService>(new ServiceRemoteConfig(() => server.Base, cloud));
        RunToEnd(run, CloudServicesController.Init);

        Assert.Equal(CloudLogLevel.Assert, cloud.LogLevel);
        Assert.Equal(3, RemoteConfigurations.GlobalCfg.StartSceneIndex);
        Assert.Equal(["0.9", "1.0"], RemoteConfigurations.GlobalCfg.AppVersions);
        // The fetched api_domain has become the base of the backend's addresses.
        Assert.Equal("http://127.0.0.1:1/api/v1.2/profile/", TolvenaBackend.PROFILE_URL);
        // Nothing in Keys feeds this setting, so it takes the 0 of a missing key.
        Assert.Equal(0, RemoteConfigurations.RateUsPopUpCfg.MediaCountForPopUp);
    }
}
