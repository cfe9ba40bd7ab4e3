using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>The content-delivery files, with ranges (videos seek) and modification dates.</summary>
internal sealed class CdnRoutes : IRouteGroup
{
    /// <summary>The longest a request waits for a file still being made.</summary>
    static readonly TimeSpan MakingLimit = TimeSpan.FromMinutes(2);

    public void Map(ServiceRoutes routes)
    {
        var files = routes.Service.Files;
        routes.Root.MapMethods("cdn/{**path}", [HttpMethods.Get, HttpMethods.Head], async (string? path, CancellationToken cancel) =>
        {
            // The server leaves an escaped "/" escaped; decode it here so that it is checked like any other.
            var full = path is null ? null : files.Resolve(Uri.UnescapeDataString(path));
            // A file still being made (a demo video, say) is answered once it is there.
            if (full is not null && !File.Exists(full) && files.PromiseOf(full) is { } made)
            {
                try { await made.WaitAsync(MakingLimit, cancel); }
                catch (TimeoutException) { }
                catch (Exception) when (!cancel.IsCancellationRequested) { }
            }
            if (full is null || !File.Exists(full))
                return Answers.NotFound();
            return (IResult)TypedResults.PhysicalFile(full, ContentFiles.ContentTypeOf(full),
                lastModified: File.GetLastWriteTimeUtc(full), enableRangeProcessing: true);
        });
    }
}
