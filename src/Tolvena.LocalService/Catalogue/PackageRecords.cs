namespace Tolvena.LocalService.Catalogue;

/// <summary>A content package item of a scene: the package's zip, and whether it holds video components.</summary>
internal sealed record PackageItem(SceneTransform Transform, PlatformUrl FileName, string? Metadata, bool HasVideos, int AnimationAfterRetrack);
