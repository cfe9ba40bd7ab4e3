using Tolvena.Desktop.SystemUi;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The phone's system on the desktop: its drawn surfaces over the app and the platform contracts behind them.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Puts the system's layer over the host's window and offers the app toasts and banners, permissions, the link
    /// opener, the vibrator, the location switch, the share sheet and scheduled notifications. Call once, after the host opened.
    /// </summary>
    public static SystemLayer Register(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var layer = new SystemLayer(host.Engine);
        host.AddLayer(layer);
        var state = new PhoneStateFile(Application.DataFolder);
        Services.Set<ISystemUi>(layer);
        Services.Set<IPermissions>(new DesktopPermissions(host.Settings, state,
            (permission, answered) => layer.Ask(SystemLayer.IconOf(permission), DesktopPermissions.Question(permission), answered)));
        Services.Set<ILinkOpener>(new DesktopLinkOpener());
        Services.Set<IVibrator>(new LogVibrator());
        var locationSwitch = new DesktopLocationSettings(state, layer.ShowLocationPage);
        Services.Set<ILocationSettings>(locationSwitch);
        Services.Set<ILocationService>(new Map.DesktopLocationService(host.Settings, locationSwitch));
        Services.Set<IShareSheet>(new DesktopShareSheet(host.Platform.Clipboard, layer));
        Services.Set<IGestureHints>(new Input.MouseGestureHints());
        var notifications = new DesktopNotifications(Application.DataFolder, layer);
        Services.Set<ILocalNotifications>(notifications);
        host.Engine.AddSystem(FrameStage.Input, "Local notifications", () => notifications.Deliver(host.Engine.Clock.UtcNow));
        return layer;
    }
}
