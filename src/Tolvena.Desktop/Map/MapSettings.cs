namespace Tolvena.Desktop.Map;

/// <summary>The settings keys of the map and of the simulated location.</summary>
public static class MapSettings
{
    /// <summary>The tile address, with {z}, {x} and {y}; {base} stands for the service's base address.</summary>
    public const string TileTemplate = "map_tiles";

    /// <summary>The address of the attribution text shown in the map's corner.</summary>
    public const string Attribution = "map_attribution";

    public const string DefaultTileTemplate = "{base}tiles/{z}/{x}/{y}.png";

    public const string DefaultAttribution = "{base}tiles/attribution";

    /// <summary>When true, the location service never finds a fix.</summary>
    public const string LocationTimesOut = "location_times_out";

    /// <summary>Seconds that the simulated location service takes to find its first fix.</summary>
    public const double FixDelay = 0.4;
}
