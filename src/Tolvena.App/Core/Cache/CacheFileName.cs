using System.Globalization;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>The names of stored downloads: a local time stamp and a short plain extension taken from the address.</summary>
static class CacheFileName
{
    public const string StampFormat = "yyyyMMddHHmmssffff";

    /// <summary>Longest extension kept, without its dot.</summary>
    public const int MaxExtensionLength = 8;

    sealed class State
    {
        public long LastStamp;
    }

    static readonly PerRun<State> state = new(() => new State());

    public static string Stamp() => Runtime.Current.Clock.UtcNow.ToLocalTime().ToString(StampFormat, CultureInfo.InvariantCulture);

    /// <summary>The current stamp, or the next value not yet handed out nor taken by a file of that extension,
    /// so that two downloads stored within one clock tick get two files.</summary>
    public static string NextFree(string folder, string extension, Func<string, bool> isIndexed)
    {
        var stamp = long.Parse(Stamp(), CultureInfo.InvariantCulture);
        var s = state.Value;
        if (stamp <= s.LastStamp)
            stamp = s.LastStamp + 1;
        while (Taken(stamp))
            stamp++;
        s.LastStamp = stamp;
        return stamp.ToString(CultureInfo.InvariantCulture);

        bool Taken(long value)
        {
            var path = Path.Combine(folder, value.ToString(CultureInfo.InvariantCulture) + extension);
            return File.Exists(path) || isIndexed(path);
        }
    }

    /// <summary>Everything from the address's last dot; a query after it stays part of it.</summary>
    public static string ExtensionOf(string url)
    {
        var dot = url.LastIndexOf('.');
        return dot < 0 ? "" : url[dot..];
    }

    /// <summary>Video containers the players take as MP4: long extensions naming mp4, MOV or AVI, and ".mov" in any case.</summary>
    public static string VideoRule(string extension) =>
        (extension.Length > 5 && (extension.Contains("mp4", StringComparison.Ordinal) || extension.Contains("MOV", StringComparison.Ordinal) || extension.Contains("AVI", StringComparison.Ordinal)))
        || extension.Equals(".mov", StringComparison.OrdinalIgnoreCase)
            ? ".mp4"
            : extension;

    /// <summary>
    /// The extension as a dot and up to <see cref="MaxExtensionLength"/> letters or digits, ending where a query
    /// or fragment begins; empty when the dot was not in the file's own name or the run is too long.
    /// </summary>
    public static string Plain(string extension)
    {
        var start = extension.StartsWith('.') ? 1 : 0;
        var end = start;
        while (end < extension.Length && char.IsAsciiLetterOrDigit(extension[end]))
            end++;
        var length = end - start;
        if (length is 0 or > MaxExtensionLength)
            return "";
        var rest = extension[end..];
        var cut = rest.IndexOfAny(['?', '#']);
        if (cut >= 0)
            rest = rest[..cut];
        if (rest.Length > 0)
            return "";
        return "." + extension[start..end];
    }

    /// <summary>A caller's name reduced to letters, digits, '-' and '_' (at most 64 of them); empty when nothing usable is left.</summary>
    public static string PlainName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var kept = new string([.. name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').Take(64)]);
        return kept;
    }
}
