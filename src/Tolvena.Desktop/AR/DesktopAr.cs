using Tolvena.Desktop.Platform;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>Chooses the AR framework the desktop phone offers: the simulated room, or none for real pixels.</summary>
public static class DesktopAr
{
    /// <summary>
    /// Registers <see cref="IArSession"/> for the running engine, after the camera setting: the simulated room for
    /// "room" (the default), and for a webcam or a file a session that reports itself unsupported, as
    /// <see cref="DesktopArSupport"/> answers.
    /// </summary>
    public static IArSession Register(Runtime engine, IAppSettings settings) =>
        Register(engine, new DesktopArSupport(settings).UsesRoom ? "room" : settings.Get(SettingKeys.Camera));

    /// <summary>The same for a camera source as the command line gives it: null or "room" is the room.</summary>
    public static IArSession Register(Runtime engine, string? camera)
    {
        if (Services.Find<IArSession>() is RoomSession previous)
            previous.Dispose();
        var room = camera is null || string.Equals(camera.Trim(), "room", StringComparison.OrdinalIgnoreCase);
        IArSession session = room ? new RoomSession(engine) : new UnsupportedArSession();
        Services.Set(session);
        return session;
    }
}
