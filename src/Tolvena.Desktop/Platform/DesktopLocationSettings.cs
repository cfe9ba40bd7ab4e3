using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The phone's location switch, on until the user turns it off on the system's page; remembered across runs.</summary>
public sealed class DesktopLocationSettings(PhoneStateFile state, Action<Func<bool>, Action<bool>> showPage) : ILocationSettings
{
    const string Key = "location.enabled";

    /// <summary>The system's name of the screen that holds the switch.</summary>
    public const string Activity = "android.settings.LOCATION_SOURCE_SETTINGS";

    public bool IsEnabled => state.Get(Key) != "false";

    public event Action<bool>? Changed;

    public void OpenSettings()
    {
        Log.Info($"Activity {Activity} started");
        showPage(() => IsEnabled, Turn);
    }

    /// <summary>The user turned the switch.</summary>
    public void Turn(bool on)
    {
        if (on == IsEnabled)
            return;
        state.Set(Key, on ? "true" : "false");
        Changed?.Invoke(on);
    }
}
