using System.Globalization;
using Tolvena.Engine;
using Tolvena.LocalService.Map;
using Tolvena.Platform;

namespace Tolvena.Desktop.Map;

/// <summary>
/// The phone's location on the desktop: the place from the settings (<c>location</c> = "LAT,LON"), else the demo's
/// city centre. The first fix arrives shortly after starting, unless the settings make it time out; the user's
/// switch is the phone's location switch.
/// </summary>
public sealed class DesktopLocationService(IAppSettings settings, ILocationSettings locationSwitch) : ILocationService
{
    DateTime startedAt;
    bool started;

    public bool IsEnabledByUser => locationSwitch.IsEnabled;

    public LocationServiceStatus Status
    {
        get
        {
            if (!started)
                return LocationServiceStatus.Stopped;
            if (!locationSwitch.IsEnabled)
                return LocationServiceStatus.Failed;
            if (settings.GetBool(MapSettings.LocationTimesOut))
                return LocationServiceStatus.Initializing;
            return (Runtime.Current.Clock.UtcNow - startedAt).TotalSeconds >= MapSettings.FixDelay
                ? LocationServiceStatus.Running
                : LocationServiceStatus.Initializing;
        }
    }

    public GeoPoint? LastLocation => Status == LocationServiceStatus.Running ? Place(settings) : null;

    public void Start()
    {
        if (started)
            return;
        started = true;
        startedAt = Runtime.Current.Clock.UtcNow;
    }

    public void Stop() => started = false;

    /// <summary>The device's place: the settings' "LAT,LON" when it reads as one, else the demo's centre.</summary>
    public static GeoPoint Place(IAppSettings settings)
    {
        var parts = settings.Get(SettingKeys.Location)?.Split(',');
        if (parts is { Length: 2 }
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)
            && Math.Abs(lat) <= 90 && Math.Abs(lon) <= 180)
            return new GeoPoint(lat, lon);
        return new GeoPoint(DemoPlace.Latitude, DemoPlace.Longitude);
    }
}
