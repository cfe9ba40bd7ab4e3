using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>The developer log switch. Tokens and passwords are never passed to it.</summary>
public static class Dev
{
    sealed class State
    {
        public bool AllowDebugger = true;
        public string? DeveloperDeviceId;
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>Whether developer logging is on; the app-wide controller sets it from its own setting.</summary>
    public static bool AllowDebugger
    {
        get => state.Value.AllowDebugger;
        set => state.Value.AllowDebugger = value;
    }

    /// <summary>The setting that names the developer device.</summary>
    public const string DeveloperDeviceSetting = "developer_device_id";

    /// <summary>
    /// The one device (32 lowercase hexadecimal characters) that logs even with the switch off; empty for none.
    /// The <see cref="DeveloperDeviceSetting"/> setting gives it unless one is set here.
    /// </summary>
    public static string DeveloperDeviceId
    {
        get => state.Value.DeveloperDeviceId ?? Services.Find<IAppSettings>()?.Get(DeveloperDeviceSetting)?.Trim() ?? "";
        set => state.Value.DeveloperDeviceId = value ?? "";
    }

    /// <summary>Writes to the information log while the switch is on, or on the developer device. The colour is not used.</summary>
    public static void Log(string message, Color? colour = null)
    {
        _ = colour;
        if (AllowDebugger || IsDeveloperDevice())
            Tolvena.Engine.Log.Info(message);
    }

    /// <summary>Writes to the error log, only while the switch is on.</summary>
    public static void LogError(string message)
    {
        if (AllowDebugger)
            Tolvena.Engine.Log.Error(message);
    }

    static bool IsDeveloperDevice()
    {
        var id = DeveloperDeviceId;
        return id.Length > 0 && Services.Find<IDeviceInfo>()?.UniqueIdentifier == id;
    }
}
