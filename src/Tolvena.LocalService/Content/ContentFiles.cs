using Microsoft.AspNetCore.StaticFiles;

namespace Tolvena.LocalService;

/// <summary>
/// The files served under <c>cdn/</c>, kept in <c>service/files/</c>. Paths are relative, with "/" between
/// segments; a path that would leave the folder, or names a hidden file, is refused.
/// </summary>
public sealed class ContentFiles
{
    static readonly FileExtensionContentTypeProvider Types = CreateTypes();

    readonly string root;
    readonly string cdnUrl;

    internal ContentFiles(string root, string cdnUrl)
    {
        this.root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        this.cdnUrl = cdnUrl;
        Directory.CreateDirectory(this.root);
    }

    /// <summary>The folder the files live in.</summary>
    public string Folder => root;

    /// <summary>The address a file is served at; throws <see cref="ArgumentException"/> for a path that is not allowed.</summary>
    public string UrlOf(string path)
    {
        PathOf(path);
        return cdnUrl + string.Join('/', Segments(path).Select(Uri.EscapeDataString));
    }

    public bool Exists(string path) => Resolve(path) is { } full && File.Exists(full);

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Task>> promised = new(StringComparer.Ordinal);

    /// <summary>
    /// Notes that a file is made on demand: the first request for it (or <see cref="WhenMade"/>) starts
    /// <paramref name="make"/>, and requests wait until it ends. Files made together share one making.
    /// </summary>
    internal void Promise(string path, Lazy<Task> make) => promised[PathOf(path)] = make;

    /// <summary>The making of a file not yet there, started by this call; null when nothing is promised for it.</summary>
    internal Task? PromiseOf(string fullPath) => promised.TryGetValue(fullPath, out var make) ? make.Value : null;

    /// <summary>Makes every promised file and completes when all are made (or their making failed).</summary>
    public Task WhenMade() => Task.WhenAll(promised.Values.Select(make => make.Value.ContinueWith(_ => { }, TaskScheduler.Default)));

    /// <summary>Stores the file, replacing an older one whole (readers see the old or the new, never a mix).</summary>
    public async Task PutAsync(string path, Stream content, CancellationToken cancel = default) =>
        await AtomicFile.WriteAsync(PathOf(path), content, cancel);

    public Task PutAsync(string path, byte[] bytes, CancellationToken cancel = default) =>
        PutAsync(path, new MemoryStream(bytes, writable: false), cancel);

    public bool Delete(string path)
    {
        var full = PathOf(path);
        if (!File.Exists(full))
            return false;
        File.Delete(full);
        return true;
    }

    /// <summary>The file's place on disk; throws <see cref="ArgumentException"/> for a path that is not allowed.</summary>
    public string PathOf(string path) =>
        Resolve(path) ?? throw new ArgumentException($"'{path}' is not a path inside the served files.", nameof(path));

    /// <summary>The file's place on disk, or null for a path that is not allowed.</summary>
    internal string? Resolve(string path)
    {
        var segments = Segments(path);
        if (segments.Length == 0 || segments.Any(segment => !IsPlainName(segment)))
            return null;
        var full = Path.GetFullPath(Path.Combine([root, .. segments]));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    internal static string ContentTypeOf(string path) =>
        Types.TryGetContentType(path, out var type) ? type : "application/octet-stream";

    static string[] Segments(string path) => path.Split('/');

    // A plain name: not empty, not "." or "..", not hidden, no separator or drive of any system, no control character.
    static bool IsPlainName(string segment) =>
        segment.Length is > 0 and <= 255
        && segment[0] != '.'
        && segment.IndexOfAny(['\\', ':', '\0']) < 0
        && !segment.Any(char.IsControl);

    static FileExtensionContentTypeProvider CreateTypes()
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".glb"] = "model/gltf-binary";
        types.Mappings[".gltf"] = "model/gltf+json";
        types.Mappings[".webp"] = "image/webp";
        types.Mappings[".webm"] = "video/webm";
        types.Mappings[".xml"] = "application/xml";
        return types;
    }
}
