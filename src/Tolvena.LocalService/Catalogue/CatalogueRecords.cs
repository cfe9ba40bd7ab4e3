using System.Text.Json.Serialization;

namespace Tolvena.LocalService.Catalogue;

// The records of the catalogue as the app reads them. Member names become snake_case keys (see Json.Options);
// language maps keep their codes as keys.

internal sealed record Vec(float X, float Y, float Z)
{
    public static readonly Vec Zero = new(0, 0, 0);
    public static readonly Vec One = new(1, 1, 1);
}

internal sealed record SceneTransform(Vec Position, Vec Rotation, Vec Scale)
{
    public static readonly SceneTransform Identity = new(Vec.Zero, Vec.Zero, Vec.One);
}

/// <summary>A file reference: the same name for both platforms.</summary>
internal sealed record PlatformUrl(string Ios, string Android)
{
    public static PlatformUrl Of(string name) => new(name, name);
}

internal sealed record FloorTrackerRecord(SceneTransform SceneTransform);

internal sealed record FaceTrackerRecord(SceneTransform SceneTransform, bool Enabled, int? MaximumFaceCounts);

internal sealed record ObjectTrackerRecord(SceneTransform SceneTransform, bool Enabled, string SketchName, string FileName, int Type);

internal sealed record AuthorRecord(string Name, string Url);

/// <summary>An experience's identity, texts, flags and trackers: the tile of a list, and the head of a full description.</summary>
internal sealed record ExperienceRecord(
    string Id,
    IReadOnlyDictionary<string, string> Name,
    IReadOnlyDictionary<string, string> Description,
    string PreviewImageName,
    long ViewsCount,
    bool IsFavorite,
    bool IsPrivate,
    AuthorRecord? ThirdPartyAuthor,
    FaceTrackerRecord FaceTracker,
    FloorTrackerRecord FloorTracker,
    ObjectTrackerRecord ObjectTracker,
    bool IsActive);

internal sealed record ImageItem(SceneTransform Transform, PlatformUrl FileName, string? Metadata);

internal sealed record GlbItem(SceneTransform Transform, PlatformUrl FileName, string? Metadata, int? ImporterType, bool OldScalingSystem);

/// <summary>The media items of an experience; all six lists are always present.</summary>
internal sealed record ModelSceneRecord(
    string Id,
    IReadOnlyList<object> Videos,
    IReadOnlyList<object> Audios,
    IReadOnlyList<ImageItem> Images,
    IReadOnlyList<GlbItem> GlbModels,
    IReadOnlyList<object> UnityAssetBundles,
    IReadOnlyList<object> Portals);

internal sealed record CategoryRecord(string Id, IReadOnlyDictionary<string, string> Name, string PreviewImageName, bool IsVisible);

/// <summary>One page of a list: how many were asked for, how many there are in all, and the page's records.</summary>
internal sealed record ListPage<T>(int PerPage, int Total, IReadOnlyList<T> Data);

internal sealed record FeaturedContentRecord(
    string Id,
    string Command,
    [property: JsonPropertyName("preview_image_name")] IReadOnlyDictionary<string, string> Images,
    string CampaignId,
    bool IsVisible);

internal sealed record FeaturedContentList(bool Error, IReadOnlyList<FeaturedContentRecord> Data);
