using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>The app-wide part of the remote configuration, made with the built-in defaults.</summary>
public sealed class GlobalCfg
{
    public string API_DOMAIN = BackendSettings.ApiDomain;

    /// <summary>The application versions allowed to run; by default exactly the running one.</summary>
    public List<string> AppVersions = [Application.Version];

    public string CDN_DOMAIN = BackendSettings.CdnDomain;

    public string DISCORD_WEBHOOK = BackendSettings.DiscordWebhook;

    /// <summary>The build index of the first screen after start-up (2, Home).</summary>
    public int StartSceneIndex = 2;

    public string SUPPORT_URL = BackendSettings.StudioUrl + "mobile-chat";

    public string VIDEO_FEED_URL = BackendSettings.ApiDomain + "feed";

    /// <summary>Assigns every field; the version list is split at each "," with empty pieces kept and nothing trimmed.</summary>
    public void ApplyValues(string api_domain, string appVersions, string cdn_domain, string discord_webhook, int startSceneIndex, string supportUrl, string videoFeedUrl)
    {
        API_DOMAIN = api_domain;
        AppVersions.Clear();
        AppVersions.AddRange(appVersions.Split(','));
        CDN_DOMAIN = cdn_domain;
        DISCORD_WEBHOOK = discord_webhook;
        StartSceneIndex = startSceneIndex;
        SUPPORT_URL = supportUrl;
        VIDEO_FEED_URL = videoFeedUrl;
    }
}
