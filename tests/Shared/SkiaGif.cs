using SkiaSharp;

namespace Tolvena.Testing;

/// <summary>
/// Skia's GIF decoder with its frames composed as GIF89a says: each frame is drawn over the canvas that the frame
/// before left once its disposal was applied to its own rectangle ("restore to previous" from a copy of what lay
/// under it). Skia draws every frame onto the canvas it is handed; the disposals are applied here.
/// </summary>
public static class SkiaGif
{
    /// <summary>Decodes every frame; each canvas (RGBA values, rows from the top) goes to <paramref name="frame"/> before the next is drawn.</summary>
    /// <returns>The number of frames.</returns>
    public static unsafe int Decode(byte[] data, Action<int, uint[], SKCodecFrameInfo>? frame = null)
    {
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData) ?? throw new InvalidDataException("Skia cannot read this GIF");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var frames = codec.FrameInfo;
        var canvas = new uint[info.Width * info.Height];
        var saved = new uint[canvas.Length];
        var prior = -1;
        fixed (uint* p = canvas)
        {
            for (var i = 0; i < frames.Length; i++)
            {
                if (i > 0)
                    Dispose(frames[i - 1], canvas, saved, info.Width, info.Height);
                if (frames[i].DisposalMethod == SKCodecAnimationDisposalMethod.RestorePrevious)
                    canvas.AsSpan().CopyTo(saved);
                var result = codec.GetPixels(info, (nint)p, new SKCodecOptions(i, prior));
                if (result == SKCodecResult.InvalidParameters)
                    result = codec.GetPixels(info, (nint)p, new SKCodecOptions(i));
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    throw new InvalidDataException($"Skia could not decode frame {i}: {result}");
                // Skia takes a canvas left by a frame whose disposal was not "restore to previous".
                if (frames[i].DisposalMethod != SKCodecAnimationDisposalMethod.RestorePrevious)
                    prior = i;
                frame?.Invoke(i, canvas, frames[i]);
            }
        }
        return frames.Length;
    }

    static void Dispose(SKCodecFrameInfo shown, uint[] canvas, uint[] saved, int width, int height)
    {
        var r = SKRectI.Intersect(shown.FrameRect, new SKRectI(0, 0, width, height));
        if (r.IsEmpty)
            return;
        for (var y = r.Top; y < r.Bottom; y++)
        {
            var row = canvas.AsSpan(y * width + r.Left, r.Width);
            if (shown.DisposalMethod == SKCodecAnimationDisposalMethod.RestoreBackgroundColor)
                row.Clear();
            else if (shown.DisposalMethod == SKCodecAnimationDisposalMethod.RestorePrevious)
                saved.AsSpan(y * width + r.Left, r.Width).CopyTo(row);
        }
    }
}
