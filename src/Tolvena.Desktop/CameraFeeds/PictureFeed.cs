/*
 * Serves one image file as a camera feed. Open decodes and scales it into a bottom-up RGBA buffer,
 * and the base class's Update then pulls it through NextFrame, which hands it over once per start.
 * The texture keeps the picture afterwards, so later updates copy nothing.
 */
using SkiaSharp;

namespace Tolvena.Desktop.CameraFeeds;

/// <summary>A still picture as the camera: decoded once, shown for as long as the feed runs.</summary>
public sealed class PictureFeed(string path) : DesktopCameraFeed
{
    /// <summary>Longer sides are scaled down to this: a background needs no more.</summary>
    public const int MaxSide = 2048;

    byte[]? decoded;
    /// <summary>
    /// Set once the picture has been handed over since the last Open.
    /// </summary>
    bool given;

    public override string Name { get; } = Path.GetFileName(path);

    public override bool Mirrored => false;

    /// <summary>Whether Skia can read this file as a picture.</summary>
    public static bool IsPicture(string path)
    {
        try
        {
            using var codec = SKCodec.Create(path);
            return codec is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    protected override Task Open()
    {
        // The decoded pixels outlive Close, so a restart only offers them again without reading
        // the file.
        if (decoded is not null)
        {
            given = false;
            return Task.CompletedTask;
        }
        try
        {
            using var original = SKBitmap.Decode(path) ?? throw new InvalidDataException("not a picture");
            // A 4096 by 1024 picture gets scale 0.5 and becomes 2048 by 512; smaller ones are
            // never enlarged. The floor of 1 below keeps a very thin picture from rounding to no
            // pixels.
            var scale = Math.Min(1.0, (double)MaxSide / Math.Max(original.Width, original.Height));
            var info = new SKImageInfo(Math.Max(1, (int)Math.Round(original.Width * scale)), Math.Max(1, (int)Math.Round(original.Height * scale)), SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            using (var image = SKImage.FromBitmap(original))
            {
                // Transparent parts of the picture end up over black.
                canvas.Clear(SKColors.Black);
                canvas.DrawImage(image, new SKRect(0, 0, info.Width, info.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
            var row = info.Width * 4;
            var rows = bitmap.GetPixelSpan();
            var pixels = new byte[row * info.Height];
            // Textures keep their rows from the bottom.
            for (var y = 0; y < info.Height; y++)
                rows.Slice(y * bitmap.RowBytes, row).CopyTo(pixels.AsSpan((info.Height - 1 - y) * row, row));
            decoded = pixels;
            Width = info.Width;
            Height = info.Height;
            FrameRate = 0;
            given = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Fail($"The camera file '{Name}' could not be read: {e.Message}");
        }
        return Task.CompletedTask;
    }

    protected override void Close()
    {
    }

    protected override bool NextFrame(byte[] target)
    {
        if (given || decoded is null)
            return false;
        // Update sizes the target from Width and Height, which Open set to match decoded.
        Buffer.BlockCopy(decoded, 0, target, 0, decoded.Length);
        given = true;
        return true;
    }
}
