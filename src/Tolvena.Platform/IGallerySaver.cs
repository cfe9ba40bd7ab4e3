using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>The outcome of a save: the file's path, or why there is none.</summary>
public sealed record GallerySaveResult(bool Success, string Path, string? Error)
{
    public static GallerySaveResult Saved(string path) => new(true, path, null);

    public static GallerySaveResult Failed(string error) => new(false, "", error);
}

/// <summary>Puts captured media into an album of the user's gallery.</summary>
public interface IGallerySaver
{
    /// <summary>Saves a picture (encoded as PNG) as <paramref name="name"/> plus its extension in <paramref name="album"/>.</summary>
    Task<GallerySaveResult> SaveImage(Texture2D picture, string album, string name);

    /// <summary>Copies an existing picture file into the album; the file keeps its extension.</summary>
    Task<GallerySaveResult> SaveImageFile(string path, string album, string name);

    /// <summary>
    /// Copies an existing video file into the album; the file keeps its extension. A disk with no room for the copy
    /// may have the file moved in instead, so the caller finds it gone once saved.
    /// </summary>
    Task<GallerySaveResult> SaveVideoFile(string path, string album, string name);
}
