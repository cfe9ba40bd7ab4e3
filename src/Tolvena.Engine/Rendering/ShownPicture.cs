using SkiaSharp;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// Decodes a picture that is shown as a picture, the way picture viewers show it: turned upright by its EXIF
/// orientation, its colours brought from its own colour profile into sRGB, and, when it is larger than
/// <see cref="MaxShownSide"/> on a side or <see cref="MaxShownPixels"/> in all, decoded smaller, so that a small
/// file that declares a vast picture costs a bounded amount of memory. Textures that hold data (a model's maps)
/// are decoded as stored instead, by <see cref="Texture2D.Decode"/>.
/// </summary>
internal static class ShownPicture
{
    /// <summary>The longest side a shown picture keeps; larger ones are decoded smaller.</summary>
    public const int MaxShownSide = 8192;

    /// <summary>The most pixels a shown picture keeps (an 8192 × 4096 panorama, 128 MB); larger ones are decoded smaller.</summary>
    public const long MaxShownPixels = 8192L * 4096;

    /// <summary>Decodes to RGBA bytes, rows from the bottom.</summary>
    /// <exception cref="InvalidDataException">The bytes are no picture, or one too large to decode even smaller.</exception>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData) ?? throw new InvalidDataException("The picture could not be decoded: its format is unknown or the data is damaged");
        var stored = codec.Info;
        if (stored.Width <= 0 || stored.Height <= 0 || stored.Width > Texture2D.MaxSide || stored.Height > Texture2D.MaxSide
            || (long)stored.Width * stored.Height > Texture2D.MaxPixels)
            throw new InvalidDataException($"The picture is too large to show ({stored.Width}×{stored.Height} pixels)");

        var (width, height, top) = DecodeFitting(codec, stored.Width, stored.Height);
        return Orient(top, width, height, codec.EncodedOrigin);
    }

    /// <summary>The sRGB pixels of the stored picture, rows from the top, at a size within the limits.</summary>
    static (int Width, int Height, byte[] Rgba) DecodeFitting(SKCodec codec, int width, int height)
    {
        var step = 1;
        while (!Fits((width + step - 1) / step, (height + step - 1) / step))
            step++;
        if (step == 1)
            return (width, height, Pixels(codec, width, height));

        // JPEG and WebP decode straight at a smaller size, which costs only that size.
        var scaled = codec.GetScaledDimensions(1f / step);
        if (scaled.Width > 0 && scaled.Height > 0 && scaled.Width < width && Fits(scaled.Width, scaled.Height))
        {
            try { return (scaled.Width, scaled.Height, Pixels(codec, scaled.Width, scaled.Height)); }
            catch (InvalidDataException) { }
        }
        return Shrunk(codec, width, height, step);
    }

    static bool Fits(int width, int height) => width <= MaxShownSide && height <= MaxShownSide && (long)width * height <= MaxShownPixels;

    static SKImageInfo Target(int width, int height) =>
        new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul, SKColorSpace.CreateSrgb());

    static byte[] Pixels(SKCodec codec, int width, int height)
    {
        var info = Target(width, height);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(info, (nint)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    throw new InvalidDataException($"The picture could not be decoded ({result})");
            }
        }
        return pixels;
    }

    /// <summary>
    /// Averages each <paramref name="step"/> × <paramref name="step"/> block of the stored picture into one pixel.
    /// Where the codec reads a row at a time the whole picture is never held; otherwise it is decoded whole first,
    /// which only a picture of at most <see cref="MaxDecodedPixels"/> may. Rows that a cut file lacks stay clear.
    /// </summary>
    static (int Width, int Height, byte[] Rgba) Shrunk(SKCodec codec, int width, int height, int step)
    {
        var outWidth = (width + step - 1) / step;
        var outHeight = (height + step - 1) / step;
        var result = new byte[outWidth * outHeight * 4];
        var shrinking = new Shrinking(width, height, step, outWidth, result);
        if (codec.StartScanlineDecode(Target(width, height)) == SKCodecResult.Success)
        {
            var row = new byte[width * 4];
            unsafe
            {
                fixed (byte* p = row)
                {
                    for (var i = 0; i < height && codec.GetScanlines((nint)p, 1, row.Length) == 1; i++)
                        shrinking.Add(row, codec.GetOutputScanline(i));
                }
            }
        }
        else if ((long)width * height <= MaxDecodedPixels)
        {
            var whole = Pixels(codec, width, height);
            var row = new byte[width * 4];
            for (var y = 0; y < height; y++)
            {
                System.Buffer.BlockCopy(whole, y * row.Length, row, 0, row.Length);
                shrinking.Add(row, y);
            }
        }
        else
        {
            throw new InvalidDataException($"The picture is too large to show ({width}×{height} pixels)");
        }
        shrinking.End();
        return (outWidth, outHeight, result);
    }

    /// <summary>The most pixels decoded whole for a picture that is then made smaller (256 MB).</summary>
    public const long MaxDecodedPixels = 8192L * 8192;

    /// <summary>Sums rows of stored pixels into blocks, and writes each block's average once its rows are in.</summary>
    sealed class Shrinking(int width, int height, int step, int outWidth, byte[] result)
    {
        // Per output pixel: red, green and blue weighted by alpha, then alpha, and the pixels counted.
        readonly long[] sums = new long[outWidth * 5];
        readonly int[] rowsIn = new int[(height + step - 1) / step];
        int pending = -1;

        public void Add(byte[] row, int y)
        {
            if ((uint)y >= (uint)height)
                return;
            var outY = y / step;
            if (pending >= 0 && pending != outY)
                Emit(pending);
            Accumulate(row, width, step, sums);
            pending = outY;
            if (++rowsIn[outY] == Math.Min(step, height - outY * step))
                Emit(outY);
        }

        public void End()
        {
            if (pending >= 0)
                Emit(pending);
        }

        void Emit(int outY)
        {
            ShownPicture.Emit(sums, result, outY, outWidth);
            pending = -1;
        }
    }

    static void Accumulate(byte[] row, int width, int step, long[] sums)
    {
        for (var x = 0; x < width; x++)
        {
            var i = x * 4;
            var s = x / step * 5;
            long a = row[i + 3];
            sums[s] += row[i] * a;
            sums[s + 1] += row[i + 1] * a;
            sums[s + 2] += row[i + 2] * a;
            sums[s + 3] += a;
            sums[s + 4]++;
        }
    }

    static void Emit(long[] sums, byte[] result, int outY, int outWidth)
    {
        for (var x = 0; x < outWidth; x++)
        {
            var s = x * 5;
            var o = (outY * outWidth + x) * 4;
            var alpha = sums[s + 3];
            if (sums[s + 4] > 0 && alpha > 0)
            {
                result[o] = (byte)((sums[s] + alpha / 2) / alpha);
                result[o + 1] = (byte)((sums[s + 1] + alpha / 2) / alpha);
                result[o + 2] = (byte)((sums[s + 2] + alpha / 2) / alpha);
                result[o + 3] = (byte)((alpha + sums[s + 4] / 2) / sums[s + 4]);
            }
        }
        Array.Clear(sums);
    }

    /// <summary>
    /// Turns stored pixels (rows from the top) as the EXIF orientation says and returns them upright, rows from the
    /// bottom. The orientation names where the stored picture's first row and first column belong when shown.
    /// </summary>
    internal static (int Width, int Height, byte[] Rgba) Orient(byte[] top, int width, int height, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft or (< SKEncodedOrigin.TopLeft or > SKEncodedOrigin.LeftBottom))
        {
            Texture2D.FlipRowsInPlace(top, width, height);
            return (width, height, top);
        }
        var turned = origin >= SKEncodedOrigin.LeftTop;
        var (shownWidth, shownHeight) = turned ? (height, width) : (width, height);
        var shown = new byte[top.Length];
        for (var y = 0; y < shownHeight; y++)
        {
            // Shown row y from the top is stored as row shownHeight - 1 - y from the bottom.
            var into = (shownHeight - 1 - y) * shownWidth * 4;
            for (var x = 0; x < shownWidth; x++)
            {
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (width - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (width - 1 - x, height - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, height - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, height - 1 - x),
                    SKEncodedOrigin.RightBottom => (width - 1 - y, height - 1 - x),
                    _ => (width - 1 - y, x), // LeftBottom
                };
                System.Buffer.BlockCopy(top, (sy * width + sx) * 4, shown, into + x * 4, 4);
            }
        }
        return (shownWidth, shownHeight, shown);
    }
}
