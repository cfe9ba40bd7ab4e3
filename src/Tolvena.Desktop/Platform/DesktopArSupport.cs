using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// The AR service of the desktop phone: it runs on the simulated room, whose geometry is known; a webcam or a file
/// gives only pixels, so with those the service reports itself unsupported.
/// </summary>
public sealed class DesktopArSupport(IAppSettings settings) : IArSupport
{
    public ArServiceState State { get; private set; } = ArServiceState.None;

    public bool UsesRoom => string.Equals(settings.GetString(SettingKeys.Camera, "room").Trim(), "room", StringComparison.OrdinalIgnoreCase);

    public Task CheckAvailability()
    {
        State = UsesRoom ? ArServiceState.Ready : ArServiceState.Unsupported;
        return Task.CompletedTask;
    }

    /// <summary>Nothing to install: the room's service is always present.</summary>
    public Task RequestInstall() => CheckAvailability();
}
