/*
 * CloudServicesController calls FetchData when the cloud services are available and
 * InitDefaultValues when they are not. FetchData puts fresh defaults in force, fetches, then goes
 * by the service's last fetch status: success activates and copies the values, failure posts a
 * diagnostic, pending only logs. Both records sit in per-run state and are created on first read,
 * so a reader gets defaults even before either call.
 */
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>
/// The remote configuration, fetched once during start-up into two records that hold the built-in defaults
/// until a successful fetch replaces them.
/// </summary>
public static class RemoteConfigurations
{
    sealed class State
    {
        public GlobalCfg? Global;
        public RateUsPopUpCfg? RateUs;
    }

    static readonly PerRun<State> state = new(() => new State());

    public static GlobalCfg GlobalCfg
    {
        get => state.Value.Global ??= new GlobalCfg();
        set => state.Value.Global = value;
    }

    public static RateUsPopUpCfg RateUsPopUpCfg
    {
        get => state.Value.RateUs ??= new RateUsPopUpCfg();
        set => state.Value.RateUs = value;
    }

    public static void InitDefaultValues()
    {
        // The new record copies BackendSettings as it is now, so the host must have filled those
        // addresses before this runs.
        GlobalCfg = new GlobalCfg();
        RateUsPopUpCfg = new RateUsPopUpCfg();
    }

    /// <summary>Fetches from the server (no cached values), activates and reads them; completes when that has been handled.</summary>
    public static async Task FetchData()
    {
        InitDefaultValues();
        var service = Services.Get<IRemoteConfigService>();
        Dev.Log("Fetching Try");
        try
        {
            await service.FetchAsync(TimeSpan.Zero);
            Dev.Log("Fetched");
        }
        catch (Exception e)
        {
            // The exception is only logged, so a failed fetch does not end start-up; the status
            // below decides what follows.
            Dev.Log("======CATCH: " + e.Message);
        }
        switch (service.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Must come before OnFetchSuccess reads the values.
                await service.ActivateAsync();
                Dev.Log("Remote Cfg Activated");
                OnFetchSuccess(service);
                break;
            case LastFetchStatus.Failure:
                OnFetchFail(service);
                break;
            case LastFetchStatus.Pending:
                OnFetchPending();
                break;
        }
    }

    /// <summary>Reads every key; one the server lacks takes the service's empty value like any other.</summary>
    internal static void OnFetchSuccess(IRemoteConfigService service)
    {
        Dev.Log("Remote Cfg Fetch Succeeded");
        // Changed in place, so code already holding this record sees the fetched limits.
        var rate = RateUsPopUpCfg;
        rate.MaxPopUpCount = (int)service.GetLong("rate_popup_max_count");
        rate.MediaCountForPopUp = (int)service.GetLong("media_count_for_rate_popup");
        rate.TimeUsageForPopUp = (int)service.GetLong("usage_time_for_rate_popup");
        // Arguments go by position and most are strings, so a swapped pair would still compile. A
        // version list of "1.2, 1.3" gives "1.2" and " 1.3", the second with its leading blank.
        GlobalCfg.ApplyValues(
            service.GetString("api_domain"),
            service.GetString("available_app_versions"),
            service.GetString("cdn_domain"),
            service.GetString("discord_webhook"),
            (int)service.GetLong("start_scene_index"),
            service.GetString("support_url_iframe"),
            service.GetString("video_feed_url"));
    }

    /// <summary>
    /// Changes neither record, so the defaults set by FetchData stay in force.
    /// </summary>
    internal static void OnFetchFail(IRemoteConfigService service)
    {
        Dev.Log("Remote Cfg Fetch Failed");
        var parameters = Extensions.Stringify(new Dictionary<string, string> { ["Message: "] = service.LastFetchFailureReason.ToString() });
        AppHooks.Diagnostics?.LogToDiscord("Remote Config Failed", parameters, "yellow");
    }

    internal static void OnFetchPending() => Dev.Log("Remote Cfg Fetch Pending", Color.Yellow);
}
