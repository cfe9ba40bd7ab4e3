namespace Tolvena.Platform;

/// <summary>Layers the AR framework keeps for itself.</summary>
public static class ArLayers
{
    /// <summary>What the device itself draws (such as a simulated camera picture); the app's cameras leave it out.</summary>
    public const int Device = 31;

    public const int DeviceMask = 1 << Device;
}
