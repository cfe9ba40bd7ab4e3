using System.Numerics;

namespace Tolvena.App.Core;

/// <summary>Address helpers: completing content-delivery names, query strings and address tests.</summary>
public static partial class AppExtensions
{
    /// <summary>Whether the text is an absolute HTTP or HTTPS address.</summary>
    public static bool IsURL(this string? source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The full address of a file the backend names relative to the content-delivery base (with or without one
    /// leading slash); an absolute address comes back as it is; nothing for an absent or empty name.
    /// </summary>
    public static string? ToCDNUrl(this string? source)
    {
        if (string.IsNullOrEmpty(source))
            return null;
        var name = source.StartsWith('/') ? source[1..] : source;
        return name.IsURL() ? name : TolvenaBackend.CDN_URL + name;
    }

    /// <summary>"?" and the percent-encoded pairs joined by "&amp;", in the caller's order; the empty text for none.</summary>
    public static string ToURLParameter(this IEnumerable<KeyValuePair<string, string>> values)
    {
        var pairs = values.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)).ToList();
        return pairs.Count == 0 ? "" : "?" + string.Join("&", pairs);
    }

    /// <summary>The largest of the three components.</summary>
    public static float Max(this Vector3 vector) => MathF.Max(vector.X, MathF.Max(vector.Y, vector.Z));
}
