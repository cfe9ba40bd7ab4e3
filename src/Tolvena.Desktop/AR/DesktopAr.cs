using Tolvena.Desktop.Faces;
using Tolvena.Desktop.Markers;
using Tolvena.Desktop.Objects;
using Tolvena.Desktop.Platform;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>
/// Chooses the AR framework the desktop phone offers: the simulated room, or none for real pixels, and the trackers
/// that go with each.
/// </summary>
public static class DesktopAr
{
    /// <summary>
    /// Registers every AR contract for the running engine, after the camera setting: <see cref="IArSupport"/>, the
    /// session (see <see cref="Register(Runtime, IAppSettings)"/>), image, object and face tracking, Earth anchors
    /// and visual positioning. Markers are found in the pixels of every camera; faces in a webcam's or a file's, and
    /// on the room's heads. Objects, Earth anchors and the partner place come from the room's known geometry, so
    /// only the room has them. Call after <c>DesktopCapture.Register</c>, whose camera feed the trackers watch;
    /// <paramref name="serviceUrl"/> gives the backend's address once it is known, for the marker pictures.
    /// </summary>
    public static IArSession Register(Runtime engine, IAppSettings settings, Func<string?> serviceUrl)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(serviceUrl);
        Services.Set<IArSupport>(new DesktopArSupport(settings));
        var session = Register(engine, settings);
        if (session is RoomSession room)
        {
            Services.Set<IImageTracking>(new DesktopImageTracking(engine, new RoomMarkerCamera(room), serviceUrl));
            Services.Set<IObjectTracking>(new RoomObjectTracking(engine, room, () => Services.Find<IImageTracking>()?.CameraEnabled == true));
            Services.Set<IFaceTracking>(new RoomFaceTracking(engine, room));
            Services.Set<IEarthManager>(new RoomEarth(room, App.AR.GeoSpatialController.DefaultLatitude,
                App.AR.GeoSpatialController.DefaultLongitude, App.AR.GeoSpatialController.DefaultAltitude));
            Services.Set<IVisualPositioning>(new RoomPositioning(room));
        }
        else
        {
            Services.Set<IEarthManager>(new UnsupportedEarth());
            Services.Set<IVisualPositioning>(new UnsupportedPositioning());
            if (Services.Find<ICameraFeed>() is { } feed)
            {
                Services.Set<IImageTracking>(new DesktopImageTracking(engine, new FeedMarkerCamera(feed), serviceUrl));
                Services.Set<IFaceTracking>(new FeedFaceTracking(engine, feed));
            }
        }
        return session;
    }

    /// <summary>
    /// Registers the <see cref="IArSession"/> alone for the running engine, after the camera setting: the simulated
    /// room for "room" (the default), and for a webcam or a file a session that reports itself unsupported, as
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
