using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The content-delivery files, with ranges (videos seek) and modification dates.</summary>
internal sealed class CdnRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var files = routes.Service.Files;
        routes.Root.MapMethods("cdn/{**path}", [HttpMethods.Get, HttpMethods.Head], (string? path) =>
        {
            // The server leaves an escaped "/" escaped; decode it here so that it is checked like any other.
            var full = path is null ? null : files.Resolve(Uri.UnescapeDataString(path));
            if (full is null || !File.Exists(full))
                return Answers.NotFound();
            return TypedResults.PhysicalFile(full, ContentFiles.ContentTypeOf(full),
                lastModified: File.GetLastWriteTimeUtc(full), enableRangeProcessing: true);
        });
    }
}
