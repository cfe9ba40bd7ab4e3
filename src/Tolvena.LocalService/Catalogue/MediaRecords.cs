using System.Text.Json.Serialization;

namespace Tolvena.LocalService.Catalogue;

// The records of video, sound and portal items, as the app reads them (snake_case keys, enumerations as numbers).

internal sealed record ColorRecord(float Red, float Green, float Blue)
{
    public static ColorRecord Of(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}

/// <summary>How a video's frame is cut out: 0 by colour, 1 left half picture and right half mask, 2 upper and lower halves.</summary>
internal sealed record VideoMaskRecord(ColorRecord Color, bool Enabled, int? Type, float ChromaTolerance, float ChromaDifference, float LumaTolerance, float LumaDifference)
{
    public static readonly VideoMaskRecord None = new(new ColorRecord(0, 0, 0), false, null, 0, 0, 0, 0);
}

/// <summary>A video on a plane. After its end: 0 freeze, 1 loop, 2 open its address, 3 hide; when shown again: 0 from the start, 1 resume.</summary>
internal sealed record VideoItem(
    SceneTransform Transform,
    PlatformUrl FileName,
    string? Metadata,
    PlatformUrl UrlToOpen,
    VideoMaskRecord Mask,
    bool ShouldStream,
    int? AfterVideoEnd,
    int? AfterRetrack);

internal sealed record AudioDistanceRecord([property: JsonPropertyName("enabled3d")] bool Enabled3D, float? Min, float? Max);

/// <summary>The sound's visualiser: 0 chaotic spikes, 1 organic blobs.</summary>
internal sealed record AudioVisualizationRecord(
    bool Enabled,
    ColorRecord LowPointColor,
    ColorRecord HighPointColor,
    float RotationSpeed,
    float NoiseSpeed,
    float PowOfOffset,
    int Type);

internal sealed record AudioItem(
    SceneTransform Transform,
    PlatformUrl FileName,
    string? Metadata,
    [property: JsonPropertyName("distance_3d")] AudioDistanceRecord Distance3D,
    AudioVisualizationRecord Visualization,
    float? Volume,
    float? Pitch);

/// <summary>A 360° portal: type 0 a picture, 1 a looping video.</summary>
internal sealed record PortalItem(SceneTransform Transform, PlatformUrl FileName, string? Metadata, int Type, bool PlayOnEnter, bool ShouldStream);
