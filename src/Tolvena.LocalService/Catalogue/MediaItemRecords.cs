namespace Tolvena.LocalService.Catalogue;

// Item records of the media kinds beyond pictures and models, as the app reads them (snake_case keys).

/// <summary>A content package: its zip, and whether it holds videos that must be prepared before it shows.</summary>
internal sealed record AssetBundleItem(SceneTransform Transform, PlatformUrl FileName, string? Metadata, bool HasVideos);
