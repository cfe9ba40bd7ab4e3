namespace Tolvena.LocalService.Map;

/// <summary>Latitude and longitude to the Web Mercator square: u from west to east, v from north to south, 0 to 1.</summary>
internal static class WebMercator
{
    public const int TileSize = 256;

    public const int MaxZoom = 19;

    // Where the projection stops, so that the square stays square.
    public const double MaxLatitude = 85.05112878;

    public static (double U, double V) ToWorld(double latitude, double longitude)
    {
        var lat = Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180;
        var u = (longitude + 180) / 360;
        var v = (1 - Math.Log(Math.Tan(lat) + 1 / Math.Cos(lat)) / Math.PI) / 2;
        return (u, v);
    }

    public static (double Latitude, double Longitude) ToGeo(double u, double v)
    {
        var n = Math.PI * (1 - 2 * v);
        return (Math.Atan(Math.Sinh(n)) * 180 / Math.PI, u * 360 - 180);
    }

    /// <summary>Metres that one world unit spans at a latitude (the square is 40,075 km wide at the equator).</summary>
    public static double MetresPerUnit(double v)
    {
        var (latitude, _) = ToGeo(0.5, v);
        return 40_075_016.686 * Math.Cos(latitude * Math.PI / 180);
    }
}
