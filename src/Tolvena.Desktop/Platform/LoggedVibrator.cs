using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The desktop has no vibrator: each vibration is a line in the log.</summary>
public sealed class LoggedVibrator : IVibrator
{
    public void Vibrate(long milliseconds) => Log.Info($"Vibration of {milliseconds} ms");
}
