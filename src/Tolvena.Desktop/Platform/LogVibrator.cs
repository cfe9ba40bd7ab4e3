using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The desktop has no motor: each buzz is a line in the log.</summary>
public sealed class LogVibrator : IVibrator
{
    public void Vibrate(int milliseconds) => Log.Info($"Vibrate {Math.Max(0, milliseconds)} ms");
}
