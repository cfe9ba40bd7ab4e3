namespace Tolvena.LocalService.Map;

/// <summary>
/// The place the demo is set in: a city centre that the demo's geopoints lie around, and where a device without a
/// location of its own stands.
/// </summary>
public static class DemoPlace
{
    public const double Latitude = 40.185027;

    public const double Longitude = 44.514959;
}
