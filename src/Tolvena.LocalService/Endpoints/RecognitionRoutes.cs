using Microsoft.AspNetCore.Builder;

namespace Tolvena.LocalService;

/// <summary>The pictures the marker scanner knows: none yet.</summary>
internal sealed class RecognitionRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes) =>
        routes.Root.MapGet("recognition/targets", () => Answers.Bare(Array.Empty<object>()));
}
