using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>Chooses the AR framework the desktop phone offers: the simulated room, or none for real pixels.</summary>
public static class DesktopAr
{
    /// <summary>
    /// Registers <see cref="IArSession"/> for the running engine. <paramref name="camera"/> is the camera source of the
    /// command line: null or "room" gives the simulated room; "webcam" or a file gives a service that reports itself unsupported.
    /// </summary>
    public static IArSession Register(Runtime engine, string? camera)
    {
        if (Services.Find<IArSession>() is RoomSession previous)
            previous.Dispose();
        IArSession session = camera is null or "room" ? new RoomSession(engine) : new UnsupportedArSession();
        Services.Set(session);
        return session;
    }
}
