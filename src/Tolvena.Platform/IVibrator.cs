namespace Tolvena.Platform;

/// <summary>The phone's vibrator.</summary>
public interface IVibrator
{
    /// <summary>One vibration of the given length; requests given back to back play one after another.</summary>
    void Vibrate(long milliseconds);
}
