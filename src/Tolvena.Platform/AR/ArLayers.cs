namespace Tolvena.Platform;

/// <summary>
/// Layers the AR framework keeps for itself. Only the AR camera (with <see cref="CameraBackground"/>) should show
/// <see cref="Occluders"/>; no camera of the app shows <see cref="Device"/>.
/// </summary>
public static class ArLayers
{
    /// <summary>What the device itself draws (such as a simulated camera picture); the app's cameras leave it out.</summary>
    public const int Device = 31;

    /// <summary>Depth-only stand-ins for real things, drawn before the app's content so that it hides behind them.</summary>
    public const int Occluders = 30;

    public const int DeviceMask = 1 << Device;

    public const int OccludersMask = 1 << Occluders;
}
