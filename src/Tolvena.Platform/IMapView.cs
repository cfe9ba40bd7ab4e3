using Tolvena.Engine.UI;

namespace Tolvena.Platform;

/// <summary>How a marker is drawn: the near pin invites a tap, the far one is quieter.</summary>
public enum MarkerKind
{
    Near,
    Far,
}

/// <summary>A pin on the map; <paramref name="Title"/> identifies it to the tap event.</summary>
public sealed record MapMarker(GeoPoint Position, string Title, MarkerKind Kind, float Alpha = 1);

/// <summary>
/// What a tap hit: a single marker (with its title), or a cluster of several (no title, how many it holds).
/// </summary>
public sealed record MarkerTap(GeoPoint Position, string? Title, int Count);

/// <summary>Where the map looks: its centre, zoom level (0 shows the whole world), bearing and tilt in degrees.</summary>
public readonly record struct MapCamera(GeoPoint Target, float Zoom, float Bearing = 0, float Tilt = 0);

/// <summary>The gestures and controls a map view offers; all on unless turned off.</summary>
public sealed record MapViewOptions
{
    public bool Compass { get; init; } = true;
    public bool RotateGestures { get; init; } = true;
    public bool ScrollGestures { get; init; } = true;
    public bool TiltGestures { get; init; } = true;
    public bool ZoomGestures { get; init; } = true;
    public bool ZoomControls { get; init; } = true;
}

/// <summary>
/// A map of the world on the screen: tiles, pins gathered into counted clusters where they crowd, the user's
/// own place, and the camera. Events arrive on the main thread.
/// </summary>
public interface IMapView
{
    MapCamera Camera { get; }

    /// <summary>Jumps to a place.</summary>
    void MoveCamera(GeoPoint target, float zoom);

    /// <summary>Glides to a place; a null zoom keeps the current one.</summary>
    void AnimateCamera(GeoPoint target, float? zoom = null);

    /// <summary>
    /// Applies a style given as JSON (<c>{"theme":"light"|"dark"}</c>, with optional colours); false when the
    /// text is not a style the view understands. An empty text restores the default style.
    /// </summary>
    bool SetStyle(string json);

    /// <summary>Replaces every marker; crowded markers are shown as one cluster with their count.</summary>
    void SetMarkers(IReadOnlyList<MapMarker> markers);

    void ClearMarkers();

    /// <summary>Shows the user's place and the button that centres on it.</summary>
    bool MyLocationEnabled { get; set; }

    /// <summary>Where the user's dot is drawn; null hides it.</summary>
    GeoPoint? MyLocation { get; set; }

    /// <summary>Moves the view into a rectangle of the app's layout; it fills it.</summary>
    void Place(RectTransform area);

    /// <summary>Removes the view from the screen for good.</summary>
    void Dismiss();

    event Action<MarkerTap>? MarkerClicked;

    event Action<GeoPoint>? MapClicked;

    /// <summary>The camera came to rest after a gesture or a camera move.</summary>
    event Action? CameraIdle;
}

/// <summary>Makes map views.</summary>
public interface IMapViews
{
    /// <summary>Creates a view in <paramref name="area"/>; <paramref name="ready"/> runs on the main thread once it can be used.</summary>
    void Create(RectTransform area, MapViewOptions options, Action<IMapView> ready);
}
