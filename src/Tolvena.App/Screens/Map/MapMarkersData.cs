using Newtonsoft.Json;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>The shape of a geopoint's place.</summary>
public enum MapMarkerType
{
    Point = 0,
    Polygon = 1,
}

/// <summary>A geopoint's place: coordinates longitude first, as in GeoJSON.</summary>
public sealed class MarkerPosition
{
    [JsonProperty("Type")] public MapMarkerType Type;
    [JsonProperty("Coordinates")] public float[]? Coordinates;

    /// <summary>Whether the place has both of its coordinates, finite and in range.</summary>
    public bool HasPlace => Coordinates is { Length: >= 2 } c
        && float.IsFinite(c[0]) && float.IsFinite(c[1]) && MathF.Abs(c[1]) <= 90 && MathF.Abs(c[0]) <= 180;

    public GeoPoint GetLatLng() => new(Coordinates![1], Coordinates[0]);
}

/// <summary>A geopoint as the backend lists it: an experience at a place.</summary>
public sealed class MapMarkersData
{
    [JsonProperty("id")] public string MarkerId = "";
    [JsonProperty("Position")] public MarkerPosition? Position;
    [JsonProperty("experience")] public string MediaId = "";
    [JsonProperty("is_hidden")] public bool IsHidden;
    [JsonProperty("name")] public string Name = "";

    /// <summary>Worked out on the device: within reach of the user.</summary>
    [JsonIgnore] public bool IsNearMarker;
}
