namespace Tolvena.Platform;

/// <summary>Whether the display may dim and sleep while the app is shown.</summary>
public interface IScreenSleep
{
    /// <summary>True keeps the display on; false gives the choice back to the system's own setting.</summary>
    void SetNeverSleep(bool neverSleep);
}
