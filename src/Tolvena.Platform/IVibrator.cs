namespace Tolvena.Platform;

/// <summary>The phone's vibration motor.</summary>
public interface IVibrator
{
    /// <summary>One buzz of <paramref name="milliseconds"/>.</summary>
    void Vibrate(int milliseconds);
}
