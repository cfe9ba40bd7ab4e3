using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tolvena.LocalService.Catalogue.Demo;

namespace Tolvena.LocalService;

/// <summary>
/// The marker scanner's side of the service: the pictures that real cameras are searched for, and the experience
/// that each known picture leads to, with its image tracker.
/// </summary>
internal sealed class RecognitionRoutes : IRouteGroup
{
    /// <summary>Each picture's PNG, painted at its first request.</summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> pictures = new();

    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;
        // The pictures a camera is searched for: the room's posters and the marker to print, widths in metres.
        routes.Root.MapGet("recognition/targets", () => Answers.Bare(MarkerPosters.All.Select(p => new
        {
            id = p.Id,
            name = p.Name,
            image = $"{service.BaseUrl}recognition/pictures/{p.Id}.png",
            width = p.Width,
        }).ToArray()));
        routes.Root.MapGet("recognition/pictures/{file}", (string file) =>
            file.EndsWith(".png", StringComparison.Ordinal) && MarkerPosters.Find(file[..^4]) is { } poster
                ? Results.Bytes(pictures.GetOrAdd(poster.Id, _ => MarkerPosters.Png(poster)), "image/png")
                : Results.NotFound());

        routes.Api.MapGet("app/experiences/vuforia/{targetId}", (string targetId, HttpRequest request) =>
        {
            if (DemoMarkers.Find(targetId) is not { } marker
                || service.Catalogue.Open(marker.ExperienceId, service.SignedIn(request)?.User.Id) is not { } description)
                return Answers.Refused<object?>(null);
            var experience = description["experience"]!.AsObject();
            experience["is_active"] = marker.Active;
            experience["image_tracker"] = new JsonObject
            {
                ["scene_transform"] = JsonSerializer.SerializeToNode(marker.Place, Json.Options),
                ["vuforia_id"] = marker.TargetId,
                ["image_name"] = marker.TargetId,
                ["is_content_ground_placement_enabled"] = false,
                ["after_scan"] = (int)marker.AfterScan,
                // The demo's page addresses are the service's own.
                ["redirect_url"] = marker.AfterScan == DemoMarkers.AfterScan.RedirectToUrl ? service.BaseUrl + marker.Redirect : "",
                ["redirect_experience"] = marker.AfterScan == DemoMarkers.AfterScan.RedirectToExperience ? marker.Redirect : "",
                ["command"] = marker.AfterScan == DemoMarkers.AfterScan.RunCommand ? marker.Redirect : "",
            };
            return Answers.Data(description);
        });
    }
}
