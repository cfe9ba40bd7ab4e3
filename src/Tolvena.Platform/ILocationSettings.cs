namespace Tolvena.Platform;

/// <summary>The phone's location switch and the system page that holds it.</summary>
public interface ILocationSettings
{
    /// <summary>Whether the phone's location service is on.</summary>
    bool IsEnabled { get; }

    /// <summary>Opens the system's location page over the app; the user turns the switch there.</summary>
    void OpenSettings();

    /// <summary>Raised on the main thread when the switch was turned.</summary>
    event Action<bool>? Changed;
}
