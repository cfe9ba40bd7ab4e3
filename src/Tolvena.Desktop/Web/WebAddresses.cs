namespace Tolvena.Desktop.Web;

/// <summary>What the web view lets through: the addresses it loads, where extra headers go, and page messages.</summary>
public static class WebAddresses
{
    /// <summary>The scheme by which pages send the app a message.</summary>
    public const string MessageScheme = "tolvena-page";

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsLoadable(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme is not ("http" or "https") || parsed.Host.Length == 0)
            return false;
        address = parsed;
        return true;
    }

    /// <summary>Scheme, host and port agree: a request there may carry the page's extra headers.</summary>
    public static bool SameOrigin(Uri origin, string requestUrl) =>
        Uri.TryCreate(requestUrl, UriKind.Absolute, out var request)
        && string.Equals(origin.Scheme, request.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(origin.IdnHost, request.IdnHost, StringComparison.OrdinalIgnoreCase)
        && origin.Port == request.Port;

    /// <summary>
    /// The message of a <c>tolvena-page:VERB:ARGUMENT</c> navigation, "VERB:ARGUMENT" with the argument unescaped;
    /// null for any other address.
    /// </summary>
    public static string? MessageOf(string url)
    {
        var prefix = MessageScheme + ":";
        if (!url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            return null;
        var path = url[prefix.Length..].TrimStart('/');
        var colon = path.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
            return Unescape(path);
        return Unescape(path[..colon]) + ":" + Unescape(path[(colon + 1)..]);
    }

    static string Unescape(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
