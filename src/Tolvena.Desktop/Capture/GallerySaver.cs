using SkiaSharp;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Capture;

/// <summary>
/// The gallery on the desktop: a folder (the user's pictures, or the data folder's "gallery" when one was given)
/// holding one folder per album. Every file is written beside its place and renamed into it; a name already taken
/// gets a number rather than replacing what is there.
/// </summary>
public sealed class GallerySaver(string root) : IGallerySaver
{
    public string Root { get; } = root;

    /// <summary>The user's pictures folder, or ~/Pictures where the system names none; DIR/gallery for a data folder given.</summary>
    public static string DefaultRoot(string? dataFolder)
    {
        if (dataFolder is not null)
            return Path.Combine(dataFolder, "gallery");
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(pictures)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures")
            : pictures;
    }

    public Task<GallerySaveResult> SaveImage(Texture2D picture, string album, string name)
    {
        ArgumentNullException.ThrowIfNull(picture);
        // Copied here, on the caller's thread, so the texture may change as soon as this returns.
        var width = picture.Width;
        var height = picture.Height;
        var pixels = (byte[])picture.GetPixels32().Clone();
        return Task.Run(() => Save(album, name, ".png", target =>
        {
            var png = EncodePng(width, height, pixels);
            Files.WriteAtomic(target, png);
        }));
    }

    public Task<GallerySaveResult> SaveImageFile(string path, string album, string name) => Task.Run(() => SaveFileNow(path, album, name, mayMove: false));

    public Task<GallerySaveResult> SaveVideoFile(string path, string album, string name) => Task.Run(() => SaveFileNow(path, album, name));

    /// <summary>
    /// Copies a file in on this thread: for the app's last moments. A video that a full disk has no room to copy
    /// (<paramref name="mayMove"/>) is moved in instead, which on the same disk needs no room at all.
    /// </summary>
    public GallerySaveResult SaveFileNow(string path, string album, string name, bool mayMove = true) =>
        File.Exists(path)
            ? Save(album, name, Path.GetExtension(path), target => Copy(path, target, mayMove))
            : GallerySaveResult.Failed($"There is no file {Path.GetFileName(path)} to save");

    GallerySaveResult Save(string album, string name, string extension, Action<string> write)
    {
        if (!IsPlainName(album) || !IsPlainName(name))
            return GallerySaveResult.Failed($"'{album}/{name}' is not a name for the gallery");
        try
        {
            var folder = Path.Combine(Root, album);
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, name + extension);
            for (var n = 2; File.Exists(target); n++)
                target = Path.Combine(folder, $"{name} ({n}){extension}");
            write(target);
            return GallerySaveResult.Saved(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"The gallery {Root} cannot be written: {e.Message}";
            Log.Warning(message);
            return GallerySaveResult.Failed(message);
        }
    }

    // The copy is made under a hidden name, so that nothing that watches the album sees a video half written.
    static void Copy(string source, string target, bool mayMove)
    {
        var temporary = Path.Combine(Path.GetDirectoryName(target)!, "." + Path.GetFileName(target) + ".part");
        try
        {
            File.Copy(source, temporary, overwrite: true);
        }
        catch (IOException copying) when (mayMove)
        {
            Files.TryDelete(temporary);
            Move(source, temporary, copying);
        }
        try
        {
            File.Move(temporary, target, overwrite: false);
        }
        finally
        {
            // Only a copy is ever removed here: a moved file left the source behind it.
            if (File.Exists(temporary))
            {
                if (File.Exists(source))
                    File.Delete(temporary);
                else
                    File.Move(temporary, source);
            }
        }
    }

    // Across disks a move is a copy too: when that fails, the source is still whole and the copy's reason is told.
    static void Move(string source, string temporary, IOException copying)
    {
        try
        {
            File.Move(source, temporary, overwrite: true);
        }
        catch (IOException)
        {
            if (File.Exists(source))
                Files.TryDelete(temporary);
            throw copying;
        }
    }

    static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != "..";

    /// <summary>PNG of RGBA pixels whose rows run from the bottom.</summary>
    internal static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var row = width * 4;
        var target = bitmap.GetPixelSpan();
        for (var y = 0; y < height; y++)
            rgba.AsSpan((height - 1 - y) * row, row).CopyTo(target.Slice(y * bitmap.RowBytes, row));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
