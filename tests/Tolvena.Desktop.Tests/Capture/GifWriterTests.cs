/*
 * Encodes small frames to GIF and reads them back, mostly with Skia's decoder, so that the output
 * is judged by an independent reader. GifWriter is tested directly on memory streams for exact
 * pixels and the loop field, while GifEncoderThread is tested on files for progress, cancelling
 * and cleaning up. The last tests cover GifSequence, which orders frames for forward-and-back
 * play. Frames hold RGBA rows from the bottom up, whereas decoded bitmaps start at the top.
 */
using SkiaSharp;
using Tolvena.Desktop.Capture;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Capture;

public sealed class GifWriterTests : IDisposable
{
    readonly string folder = Media.Folder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false, 40, 40)]
    [InlineData(true, 38, 40)] // GIF keeps hundredths: 38 ms is written as 4
    public async Task Frames_size_delays_and_loop_survive_a_decoder(bool global, int delay, int decodedDelay)
    {
        List<GifFrame> frames =
        [
            new(33, 20, Media.Halves(33, 20, (0, 0, 255), (255, 0, 0))),
            new(33, 20, Media.Halves(33, 20, (0, 255, 0), (255, 255, 0))),
            new(33, 20, Media.Halves(33, 20, (255, 255, 255), (0, 0, 0))),
        ];
        var path = Path.Combine(folder, "clip.gif");
        var progress = new List<float>();
        // The lock is there because progress may be reported from a thread other than the test's.
        var written = await new GifEncoderThread().Encode(path, frames, new GifOptions { DelayMilliseconds = delay, GlobalPalette = global }, p => { lock (progress) progress.Add(p); });

        Assert.Equal(path, written);
        // The temporary name used while writing must be gone once the encoding is done.
        Assert.False(File.Exists(path + ".part"));
        using var codec = SKCodec.Create(path);
        Assert.Equal(3, codec.FrameCount);
        Assert.Equal(new SKSizeI(33, 20), codec.Info.Size);
        Assert.All(codec.FrameInfo, f => Assert.Equal(decodedDelay, f.Duration));
        Assert.Equal(-1, codec.RepetitionCount); // for ever
        Assert.Equal(1f, progress[^1]);

        // The frames are the right way up: the top half of the first frame is red.
        using var bitmap = new SKBitmap(new SKImageInfo(33, 20, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(bitmap.Info, bitmap.GetPixels(), new SKCodecOptions(0)));
        Assert.Equal(new SKColor(255, 0, 0), bitmap.GetPixel(5, 2));
        Assert.Equal(new SKColor(0, 0, 255), bitmap.GetPixel(5, 17));
        // Frame 2 is white below and black above, so row 1 from the top is black. Reading it as
        // well as frame 0 shows that later frames keep their own colours.
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(bitmap.Info, bitmap.GetPixels(), new SKCodecOptions(2)));
        Assert.Equal(new SKColor(0, 0, 0), bitmap.GetPixel(30, 1));
    }

    [Fact]
    public void A_busy_frame_of_few_colours_comes_back_exactly_through_table_resets()
    {
        // 200 colours scattered at random fill the 4096-code table many times over.
        const int W = 301, H = 257;
        // The fixed seed makes a failure repeatable.
        var random = new Random(7);
        // The first part repeats after 32 steps, just when the second moves on, so all 200 colours
        // differ. They fit in a GIF palette of 256, which is why an exact match can be demanded.
        var colours = Enumerable.Range(0, 200).Select(i => ((byte)(i * 8 % 256), (byte)(i / 32 * 40), (byte)(i % 7 * 36))).Distinct().ToArray();
        var rgba = new byte[W * H * 4];
        for (var i = 0; i < W * H; i++)
        {
            var (r, g, b) = colours[random.Next(colours.Length)];
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (r, g, b, 255);
        }
        using var file = new MemoryStream();
        GifWriter.Write(file, [new GifFrame(W, H, rgba)], new GifOptions());

        file.Position = 0;
        using var codec = SKCodec.Create(file);
        using var bitmap = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(bitmap.Info, bitmap.GetPixels()));
        var decoded = bitmap.GetPixelSpan().ToArray();
        // The decoder gives the top row first, so the source is flipped before comparing. Every
        // alpha is 255, which leaves no transparency to alter the result.
        Assert.Equal(Media.Flipped(rgba, W, H), decoded);
    }

    /// <summary>
    /// A repeat of -1 writes no loop block at all, 0 means for ever, and a positive number is
    /// written as it is.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void The_loop_count_is_written_for_players(int repeat, int? loops)
    {
        using var file = new MemoryStream();
        GifWriter.Write(file, [new GifFrame(8, 8, new byte[256]), new GifFrame(8, 8, new byte[256])], new GifOptions { Repeat = repeat });
        var bytes = file.ToArray();
        // The loop count follows this 11-byte name, a size byte and an id byte, hence the offset
        // of 13. It is stored as 16 bits, low byte first.
        var at = bytes.AsSpan().IndexOf("NETSCAPE2.0"u8);
        if (loops is null)
            Assert.Equal(-1, at);
        else
            Assert.Equal(loops, BitConverter.ToUInt16(bytes, at + 13));
    }

    [Fact]
    public async Task A_cancelled_or_failed_encoding_leaves_no_file()
    {
        var frames = new[] { new GifFrame(64, 64, new byte[64 * 64 * 4]) };
        using var cancelled = new CancellationTokenSource();
        // Cancelled before the call, so the encoder must notice the token and leave neither the
        // target nor a partial file.
        cancelled.Cancel();
        var path = Path.Combine(folder, "cancelled.gif");
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => new GifEncoderThread().Encode(path, frames, new GifOptions(), cancel: cancelled.Token));
        Assert.Empty(Directory.GetFiles(folder));

        // A path below a plain file cannot be opened, which forces an IOException. The one file
        // left afterwards is this blocker.
        var blocked = Path.Combine(folder, "a-file");
        File.WriteAllText(blocked, "");
        await Assert.ThrowsAnyAsync<IOException>(() => new GifEncoderThread().Encode(Path.Combine(blocked, "x.gif"), frames, new GifOptions()));
        Assert.Single(Directory.GetFiles(folder));
    }

    /// <summary>
    /// The frames run forward and then back with the last one doubled, and the second of every
    /// three is dropped. Four frames give 0 1 2 3 3 2 1 0, and without positions 1, 4 and 7 that
    /// leaves 0 2 3 2 1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(3, new[] { 0, 2, 2, 0 })]
    [InlineData(4, new[] { 0, 2, 3, 2, 1 })]
    public void Forward_and_back_turns_and_thins(int count, int[] expected) =>
        Assert.Equal(expected, GifSequence.ForwardAndBack(Enumerable.Range(0, count).ToList()));

    /// <summary>
    /// There and back makes 30 entries, of which every third goes, leaving 20.
    /// </summary>
    [Fact]
    public void Fifteen_recorded_frames_make_twenty() => Assert.Equal(20, GifSequence.ForwardAndBack(Enumerable.Range(0, 15).ToList()).Count);
}
