/*
 * Serves the pages for the app's web view, and the one call the avatar creator needs: choosing a
 * look, which sees to its model file and answers with the address.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The web pages the app shows in its web view: the video feed, support and the avatar creator.</summary>
internal sealed class PageRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        routes.Root.MapGet("feed", (HttpRequest request) =>
        {
            var video = request.Query["video_id"].ToString();
            // An id that is not among the known videos is passed on as null, so the feed still
            // opens instead of failing.
            return FeedPage.Render(service, FeedVideos.All.Any(v => v.Id == video) ? video : null);
        });

        routes.Root.MapGet("studio/mobile-chat", () => SupportPage.Render());

        routes.Root.MapGet("avatar-creator", () => AvatarCreatorPage.Render());

        routes.Root.MapPost("avatar-creator/looks/{look}", (string look) =>
        {
            if (AvatarLooks.All.FirstOrDefault(l => l.Id == look) is not { } chosen)
                return Answers.NotFound();
            // Runs before the address is given out, so that the address has a file to lead to.
            AvatarLooks.Ensure(chosen, service.Files);
            return Answers.Bare(new { Url = service.Files.UrlOf(chosen.ModelPath) });
        });
    }
}
