namespace Tolvena.Engine.Video;

/// <summary>
/// Where a video comes from, checked before any tool sees it: a local file (a path or a file: address) or an http or
/// https address. Other schemes, playlists and lists of files are refused, and the tools are only allowed the
/// protocols that the address itself needs.
/// </summary>
public sealed class VideoSource
{
    VideoSource(string input, string protocols, string name, string? localPath)
    {
        Input = input;
        Protocols = protocols;
        Name = name;
        LocalPath = localPath;
    }

    /// <summary>The address as handed to the tools.</summary>
    public string Input { get; }

    /// <summary>The protocols the tools may open for this address.</summary>
    public string Protocols { get; }

    /// <summary>A short name for messages.</summary>
    public string Name { get; }

    public string? LocalPath { get; }

    /// <exception cref="VideoException">The address is empty, of another kind, a playlist, or a missing file.</exception>
    public static VideoSource Parse(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
            throw new VideoException("The video has no address");
        if (LooksLikePlaylist(address))
            throw new VideoException($"The video {ShortName(address)} is a playlist, which is not played");
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            return new VideoSource(uri.AbsoluteUri, "http,https,tcp,tls", ShortName(uri.AbsolutePath), null);

        string path;
        if (uri is { IsFile: true })
            path = uri.LocalPath;
        else if (address.Contains("://", StringComparison.Ordinal) || (address.IndexOf(':') > 1 && !Path.IsPathRooted(address)))
            throw new VideoException($"The video address {address} is neither a file nor a web address");
        else
            path = Path.GetFullPath(address);
        if (!File.Exists(path))
            throw new VideoException($"The video file {path} does not exist");
        if (StartsLikePlaylist(path))
            throw new VideoException($"The video {Path.GetFileName(path)} is a playlist, which is not played");
        return new VideoSource("file:" + path, "file", Path.GetFileName(path), path);
    }

    /// <summary>The arguments that open this source for reading, starting at a time in seconds.</summary>
    internal IEnumerable<string> InputArguments(double start)
    {
        yield return "-protocol_whitelist";
        yield return Protocols;
        yield return "-format_whitelist";
        yield return MediaTools.Formats;
        if (start > 0)
        {
            yield return "-ss";
            yield return start.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
        }
        yield return "-i";
        yield return Input;
    }

    static bool LooksLikePlaylist(string address)
    {
        var end = address.Split('?', '#')[0];
        return end.EndsWith(".m3u8", StringComparison.OrdinalIgnoreCase) || end.EndsWith(".m3u", StringComparison.OrdinalIgnoreCase)
            || end.EndsWith(".ffconcat", StringComparison.OrdinalIgnoreCase);
    }

    static bool StartsLikePlaylist(string path)
    {
        var head = new byte[64];
        int read;
        using (var file = File.OpenRead(path))
            read = file.Read(head, 0, head.Length);
        var text = System.Text.Encoding.UTF8.GetString(head, 0, read).TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        return text.StartsWith("#EXT", StringComparison.Ordinal) || text.StartsWith("ffconcat", StringComparison.Ordinal);
    }

    static string ShortName(string address)
    {
        var name = Path.GetFileName(address.Split('?', '#')[0]);
        return name.Length > 0 ? name : address;
    }
}
