using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>The map screen's arithmetic: how far the camera sees, when to fetch again, and what counts as near.</summary>
public static class MapRules
{
    /// <summary>Metres within which a geopoint opens in AR.</summary>
    public const double MaximumRadiusForActiveMarkers = 150.0;

    /// <summary>The visible radius at zoom 0, in kilometres.</summary>
    public const double MaximumRadiusInKilometers = 40000.0;

    /// <summary>The radius the camera sees at a zoom level, in metres.</summary>
    public static float VisibleRadius(float zoom) => (float)(MaximumRadiusInKilometers / Math.Pow(2, zoom) * 1000);

    /// <summary>
    /// Whether a camera at rest on <paramref name="centre"/> seeing <paramref name="radius"/> metres needs a new
    /// list: nothing was fetched yet, the camera moved by more than 0.8 of the last radius, or the radius changed
    /// by more than half.
    /// </summary>
    public static bool ShouldFetch(GeoPoint? previousCentre, float previousRadius, GeoPoint centre, float radius)
    {
        if (previousCentre is not { } before || previousRadius == 0)
            return true;
        if (before.DistanceTo(centre) > 0.8 * previousRadius)
            return true;
        return Math.Abs(MathF.Truncate(radius) - previousRadius) / previousRadius * 100 > 50;
    }

    /// <summary>The geopoint list's query for a camera at rest: plain decimal degrees and whole metres.</summary>
    public static string GeopointsQuery(GeoPoint centre, long radius) =>
        "?latitude=" + Core.PlainNumbers.Of(centre.Latitude)
        + "&longitude=" + Core.PlainNumbers.Of(centre.Longitude)
        + "&radius=" + radius.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether a place is within reach of a user with a running location service.</summary>
    public static bool IsNear(GeoPoint? user, GeoPoint place)
    {
        if (user is not { } here)
            return false;
        if (Math.Abs(here.Latitude - place.Latitude) >= 1 || Math.Abs(here.Longitude - place.Longitude) >= 1)
            return false;
        return here.DistanceTo(place) <= MaximumRadiusForActiveMarkers;
    }

    /// <summary>The geopoints that have a place, the others left out.</summary>
    public static IEnumerable<MapMarkersData> Placed(IEnumerable<MapMarkersData?>? list) =>
        list?.OfType<MapMarkersData>().Where(m => m.Position is { HasPlace: true }) ?? [];
}
