using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.Desktop.Map;

/// <summary>
/// Map views drawn by the app's own UI: each is a <see cref="SlippyMap"/> filling the rectangle it is given. The tile
/// and attribution addresses are settings; {base} in them stands for the backend's base address.
/// </summary>
public sealed class DesktopMapViews(IAppSettings settings, Func<string> baseAddress) : IMapViews
{
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Create(RectTransform area, MapViewOptions options, Action<IMapView> ready)
    {
        var root = baseAddress();
        string Expand(string key, string fallback) => settings.GetString(key, fallback).Replace("{base}", root);
        var o = SceneObject.Create<RectTransform>("MapView", area);
        ((RectTransform)o.Transform).Stretch();
        var map = o.AddComponent<SlippyMap>(m =>
        {
            m.Options = options;
            m.Tiles = new TileCache(Expand(MapSettings.TileTemplate, MapSettings.DefaultTileTemplate), Path.Combine(Application.DataFolder, "map-tiles"));
        });
        _ = LoadAttribution(map, Expand(MapSettings.Attribution, MapSettings.DefaultAttribution));
        // A native view is ready a frame after it was made; answering later keeps that order.
        _ = ReadyNextFrame(map, ready);
    }

    static async Task ReadyNextFrame(SlippyMap map, Action<IMapView> ready)
    {
        await Runtime.Current.NextFrame();
        if (map.Exists())
            ready(map);
    }

    static async Task LoadAttribution(SlippyMap map, string address)
    {
        if (await FetchAttribution(Http, address) is { } text && map.Exists())
            map.AttributionText = text;
    }

    /// <summary>Tries the attribution this many times: the map is not to be shown without its sources for long.</summary>
    const int AttributionTries = 3;

    /// <summary>The attribution line, at most 120 characters; asked again a moment after a failure; null when it cannot be had.</summary>
    internal static async Task<string?> FetchAttribution(HttpClient http, string address)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var text = (await Task.Run(() => http.GetStringAsync(address))).Trim();
                // A map always names its sources: an empty answer is a transfer that went wrong.
                if (text.Length == 0)
                    throw new IOException("the attribution came empty");
                return text.Length > 120 ? text[..120] : text;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException && attempt < AttributionTries)
            {
                await Task.Delay(TimeSpan.FromSeconds(attempt));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or UriFormatException)
            {
                Log.Warning($"Map: the attribution could not be read ({e.Message})");
                return null;
            }
        }
    }
}
