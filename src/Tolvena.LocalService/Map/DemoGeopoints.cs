namespace Tolvena.LocalService.Map;

/// <summary>A place on the map that opens an experience.</summary>
internal sealed record Geopoint(string Id, string ExperienceId, string Name, double Latitude, double Longitude, bool IsHidden);

/// <summary>
/// The demo's geopoints around <see cref="DemoPlace"/>: one a few steps away (near enough to open in AR), the rest
/// spread outwards on a spiral, from a few hundred metres to 20 km.
/// </summary>
internal static class DemoGeopoints
{
    public const int Count = 30;

    public const double NearestMetres = 50;
    public const double FirstFarMetres = 300;
    public const double FarthestMetres = 20_000;

    /// <summary>The mean Earth radius the app measures great-circle distances with, in metres.</summary>
    public const double EarthRadius = 6_371_009;

    public static IReadOnlyList<Geopoint> Create(IReadOnlyList<(string Id, string Name)> experiences)
    {
        var points = new List<Geopoint>(Count);
        var golden = Math.PI * (3 - Math.Sqrt(5));
        for (var i = 0; i < Count; i++)
        {
            var metres = i == 0 ? NearestMetres : FirstFarMetres * Math.Pow(FarthestMetres / FirstFarMetres, (i - 1) / (double)(Count - 2));
            var (latitude, longitude) = Offset(DemoPlace.Latitude, DemoPlace.Longitude, metres, 0.6 + i * golden);
            var experience = experiences[i % experiences.Count];
            points.Add(new Geopoint($"geo-{i + 1:00}", experience.Id, experience.Name, Math.Round(latitude, 6), Math.Round(longitude, 6), false));
        }
        return points;
    }

    /// <summary>The point reached by going <paramref name="metres"/> from a start along a bearing (radians from north).</summary>
    public static (double Latitude, double Longitude) Offset(double latitude, double longitude, double metres, double bearing)
    {
        var d = metres / EarthRadius;
        var lat = latitude * Math.PI / 180;
        var lon = longitude * Math.PI / 180;
        var lat2 = Math.Asin(Math.Sin(lat) * Math.Cos(d) + Math.Cos(lat) * Math.Sin(d) * Math.Cos(bearing));
        var lon2 = lon + Math.Atan2(Math.Sin(bearing) * Math.Sin(d) * Math.Cos(lat), Math.Cos(d) - Math.Sin(lat) * Math.Sin(lat2));
        return (lat2 * 180 / Math.PI, lon2 * 180 / Math.PI);
    }

    /// <summary>The great-circle (haversine) distance in metres.</summary>
    public static double Distance(double lat1, double lon1, double lat2, double lon2)
    {
        var dLat = (lat2 - lat1) * Math.PI / 180;
        var dLon = (lon2 - lon1) * Math.PI / 180;
        var a = Math.Pow(Math.Sin(dLat / 2), 2) + Math.Cos(lat1 * Math.PI / 180) * Math.Cos(lat2 * Math.PI / 180) * Math.Pow(Math.Sin(dLon / 2), 2);
        return 2 * EarthRadius * Math.Asin(Math.Min(1, Math.Sqrt(a)));
    }
}
