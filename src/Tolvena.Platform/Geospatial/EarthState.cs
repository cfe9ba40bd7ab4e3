namespace Tolvena.Platform;

/// <summary>Whether the Earth can be localised against at all, or why not.</summary>
public enum EarthState
{
    Enabled,
    ErrorInternal,
    ErrorGeospatialModeDisabled,
    ErrorNotAuthorized,
    ErrorResourceExhausted,
}

/// <summary>The answer to whether a feature of the extension runs on this device.</summary>
public enum FeatureSupported
{
    Unknown,
    Unsupported,
    Supported,
}

public enum GeospatialMode
{
    Disabled,
    Enabled,
}

public enum StreetscapeGeometryMode
{
    Disabled,
    Enabled,
}
