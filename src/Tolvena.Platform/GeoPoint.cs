namespace Tolvena.Platform;

/// <summary>A place on the Earth, in degrees.</summary>
public readonly record struct GeoPoint(double Latitude, double Longitude)
{
    /// <summary>The mean Earth radius that great-circle distances use, in metres.</summary>
    public const double EarthRadius = 6_371_009;

    /// <summary>The great-circle (haversine) distance to <paramref name="other"/>, in metres.</summary>
    public double DistanceTo(GeoPoint other)
    {
        const double toRadians = Math.PI / 180;
        var dLat = (other.Latitude - Latitude) * toRadians;
        var dLon = (other.Longitude - Longitude) * toRadians;
        var a = Math.Sin(dLat / 2) * Math.Sin(dLat / 2)
            + Math.Cos(Latitude * toRadians) * Math.Cos(other.Latitude * toRadians) * Math.Sin(dLon / 2) * Math.Sin(dLon / 2);
        return 2 * EarthRadius * Math.Asin(Math.Min(1, Math.Sqrt(a)));
    }
}
