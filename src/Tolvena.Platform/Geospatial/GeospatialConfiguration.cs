namespace Tolvena.Platform;

/// <summary>What the geospatial extension is asked to do in the running session; the app switches the modes on.</summary>
public sealed class GeospatialConfiguration
{
    public GeospatialMode GeospatialMode { get; set; }

    public StreetscapeGeometryMode StreetscapeGeometryMode { get; set; }
}
