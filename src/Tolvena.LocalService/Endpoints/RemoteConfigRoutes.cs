/*
 * Serves the remote configuration without a sign-in and outside the versioned API group, mixing
 * fixed numbers with addresses taken from the service context at each request.
 */
using Microsoft.AspNetCore.Builder;

namespace Tolvena.LocalService;

/// <summary>The remote configuration service: one object of every remote key.</summary>
internal sealed class RemoteConfigRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        // The naming policy does not touch dictionary keys, so they go out exactly as spelled
        // here. Paths are appended directly, so BaseUrl must end with a slash.
        routes.Root.MapGet("remote-config", () => Answers.Bare(new Dictionary<string, object>
        {
            ["rate_popup_max_count"] = 3,
            ["media_count_for_rate_popup"] = 5,
            ["usage_time_for_rate_popup"] = 30000,
            ["api_domain"] = service.BaseUrl,
            ["available_app_versions"] = service.AppVersion,
            ["cdn_domain"] = service.CdnUrl,
            ["discord_webhook"] = service.WebhookUrl,
            ["start_scene_index"] = 2,
            ["support_url_iframe"] = service.BaseUrl + "studio/mobile-chat",
            ["video_feed_url"] = service.BaseUrl + "feed",
        }));
    }
}
