using Tolvena.Platform;

namespace Tolvena.Desktop.Map;

/// <summary>Web Mercator: the world as a unit square, x to the east and y to the south, from the top-left corner.</summary>
public static class WebMercator
{
    public const double MaxLatitude = 85.05112878;

    public static (double X, double Y) ToWorld(GeoPoint p)
    {
        var lat = Math.Clamp(p.Latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180;
        var x = (p.Longitude + 180) / 360;
        var y = (1 - Math.Log(Math.Tan(lat) + 1 / Math.Cos(lat)) / Math.PI) / 2;
        return (x, y);
    }

    public static GeoPoint ToGeo(double x, double y)
    {
        var lon = x * 360 - 180;
        var lat = Math.Atan(Math.Sinh(Math.PI * (1 - 2 * y))) * 180 / Math.PI;
        return new GeoPoint(lat, lon);
    }
}
