using Newtonsoft.Json;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Networking;

namespace Tolvena.App.Screens;

/// <summary>The calls that Mavik sends itself rather than through the request wrapper: with the same headers, read the same way.</summary>
public static class MavikRequests
{
    public static WebRequest Get(string url) => WithHeaders(new WebRequest(url));

    public static WebRequest PostJson(string url, object body) =>
        WithHeaders(new WebRequest(url, "POST") { Body = System.Text.Encoding.UTF8.GetBytes(BackendJson.Write(body)) });

    static WebRequest WithHeaders(WebRequest request)
    {
        foreach (var (name, value) in AppHeaders.All())
            request.SetHeader(name, value);
        // A call that never answers ends as a failed one after the wrapper's half a minute: a stalled progress poll is
        // then asked again, instead of holding the processing page for ever.
        request.Timeout = TimeSpan.FromSeconds(RequestMaker<Empty>.TIME_OUT);
        return request;
    }

    /// <summary>The record of a successful answer, bare or inside the envelope; null for a failure, an error flag or anything unreadable.</summary>
    public static T? Read<T>(WebRequest web, bool bare) where T : class
    {
        if (web.Result != WebResult.Success)
            return null;
        try
        {
            if (bare)
                return BackendJson.Read<T>(web.Text);
            var envelope = BackendJson.Read<ResponseT<T>>(web.Text);
            return envelope.error ? null : envelope.data;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            return null;
        }
    }
}
