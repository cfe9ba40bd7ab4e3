using System.Numerics;
using System.Text.Json;
using SkiaSharp;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.Desktop.Map;

/// <summary>
/// The map drawn into its rectangle: Web Mercator tiles under a camera that pans with inertia, zooms by wheel,
/// pinch and buttons, turns and tilts with two fingers; pins and counted clusters; the compass, the user's dot and
/// the button that centres on it; the attribution in a corner. Where a tile is missing, the background shows.
/// </summary>
public sealed partial class SlippyMap : Graphic, IMapView, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler
{
    /// <summary>The size of one tile on screen, in layout units (a 1080-wide phone shows about two).</summary>
    public const float TileUnits = 512;
    public const float MaxZoom = 19;
    public const float MaxTilt = 45;

    const float ControlSize = Metrics.Unit * 5;
    const float PinHit = Metrics.Unit * 3;

    [NotStored] public TileCache? Tiles;
    [NotStored] public string AttributionText = "";
    [NotStored] public MapViewOptions Options = new();

    readonly MarkerClusters clusters = new();
    double cx = 0.5, cy = 0.5;
    // A new view opens at the scale of a town.
    float zoom = 12, bearing, tilt;
    SKSize size = new(1080, 1920);
    bool dark;
    SKColor background = new(236, 238, 241);

    Vector2 velocity;
    bool dragging, moved, twoFingers;
    (double X, double Y, float Zoom)? glide;
    float glideTime;
    float northGlide = -1;

    public MapCamera Camera => new(WebMercator.ToGeo(cx, cy), zoom, bearing, tilt);

    public bool MyLocationEnabled { get; set; }

    public GeoPoint? MyLocation { get; set; }

    public bool IsDark => dark;

    /// <summary>The size the map was last drawn at, in layout units.</summary>
    public SKSize DrawnSize => size;

    /// <summary>Where a place is drawn, in layout units from the rectangle's top left.</summary>
    public SKPoint ToScreen(GeoPoint place)
    {
        var (x, y) = WebMercator.ToWorld(place);
        return ToScreen(x, y);
    }

    /// <summary>The centres of the zoom buttons, the my-location button and the compass, in layout units from the top left.</summary>
    public (SKPoint ZoomIn, SKPoint ZoomOut, SKPoint MyLocation, SKPoint Compass) Controls => ControlPlaces();

    public IReadOnlyList<Cluster> VisibleClusters => clusters.At(ClusterZoom);

    public event Action<MarkerTap>? MarkerClicked;
    public event Action<GeoPoint>? MapClicked;
    public event Action? CameraIdle;

    int ClusterZoom => (int)Math.Floor(zoom);

    double Scale => TileUnits * Math.Pow(2, zoom);

    public void MoveCamera(GeoPoint target, float zoomLevel)
    {
        (cx, cy) = WebMercator.ToWorld(target);
        zoom = Math.Clamp(zoomLevel, 0, MaxZoom);
        glide = null;
        velocity = Vector2.Zero;
        moved = true;
    }

    public void AnimateCamera(GeoPoint target, float? zoomLevel = null)
    {
        var (x, y) = WebMercator.ToWorld(target);
        glide = (x, y, Math.Clamp(zoomLevel ?? zoom, 0, MaxZoom));
        glideTime = 0;
        velocity = Vector2.Zero;
    }

    public bool SetStyle(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            ApplyTheme(false, null);
            return true;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("theme", out var theme)
                || theme.GetString() is not ("light" or "dark"))
                return false;
            SKColor? colour = doc.RootElement.TryGetProperty("background", out var b) && SKColor.TryParse(b.GetString(), out var c) ? c : null;
            ApplyTheme(theme.GetString() == "dark", colour);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    void ApplyTheme(bool isDark, SKColor? colour)
    {
        dark = isDark;
        background = colour ?? (dark ? new SKColor(28, 31, 38) : new SKColor(236, 238, 241));
    }

    public void SetMarkers(IReadOnlyList<MapMarker> markers) => clusters.Set(markers);

    public void ClearMarkers() => clusters.Set([]);

    public void Place(RectTransform area)
    {
        Transform.SetParent(area, false);
        ((RectTransform)Transform).Stretch();
    }

    public void Dismiss()
    {
        if (SceneObject.Exists())
            Destroy(SceneObject);
    }

    protected override void OnDestroyed() => Tiles?.Dispose();
}
