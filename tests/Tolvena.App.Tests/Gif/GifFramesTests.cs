/*
 * Checks GifFrames, which decodes a GIF on a worker and hands out frames through TryTake. Rows
 * builds a file whose frames are easy to tell apart, Expected decodes it directly with Decoder,
 * and Next polls until the worker delivers. The budget decides the mode: frames that fit come
 * once, while others repeat with a few waiting ahead.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Tolvena.App.Experiences;
using Tolvena.Gif;

namespace Tolvena.App.Tests.Gif;

public class GifFramesTests
{
    static readonly uint[] Palette = [0xFF0000, 0x00FF00, 0x0000FF, 0x000000];

    const int FrameBytes = 16 * 8 * 4;

    /// <summary>A 16 × 8 GIF whose frame i paints row i % 8 with colour i % 4 over the frames before.</summary>
    static byte[] Rows(int frames)
    {
        var gif = new GifWriter(16, 8, Palette);
        for (var i = 0; i < frames; i++)
            gif.Control(0, 4).Frame(0, i % 8, 16, 1, [.. Enumerable.Repeat((byte)(i % 4), 16)]);
        return gif.End();
    }

    static byte[][] Expected(byte[] data)
    {
        using var decoder = new Decoder(data);
        var frames = new List<byte[]>();
        // The bytes are copied at once because the decoder reuses its image for the next frame.
        while (decoder.NextImage() is { } image)
            frames.Add(MemoryMarshal.AsBytes(image.RawImage.AsSpan()).ToArray());
        return [.. frames];
    }

    /// <summary>The next frame, waited for; a worker that never delivers fails the test instead of hanging it.</summary>
    static GifFrames.Frame Next(GifFrames frames)
    {
        var waited = Stopwatch.StartNew();
        GifFrames.Frame frame;
        while (!frames.TryTake(out frame))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "no frame came");
            Thread.Sleep(1);
        }
        return frame;
    }

    /// <summary>
    /// A frame takes 16 × 8 × 4 = 512 bytes, so ten need 5120. That budget just fits, and 5119 is
    /// one byte short.
    /// </summary>
    [Theory]
    [InlineData(10, 10 * FrameBytes, true)]
    [InlineData(10, 10 * FrameBytes - 1, false)]
    [InlineData(1, 1, true)] // a still picture is kept whatever its size
    public void Frames_that_fit_the_budget_come_once_and_longer_ones_repeat_a_few_at_a_time(int count, long budget, bool keepsAll)
    {
        var data = Rows(count);
        var expected = Expected(data);
        using var frames = new GifFrames(data, budget);
        // The size, count and mode are read only after the first frame has come from the worker.
        var shown = Next(frames);
        Assert.Equal((16, 8, count, keepsAll), (frames.Width, frames.Height, frames.Count, frames.KeepsAll));
        Assert.Equal(expected[0], shown.Pixels);
        Assert.Equal(40, shown.Delay);

        var index = 1;
        if (!keepsAll)
        {
            // The worker gets a few frames ahead, and stays there.
            var waited = Stopwatch.StartNew();
            while (frames.Waiting < GifFrames.Ahead && waited.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(1);
            // The pause gives the worker time to run past its limit if it were going to.
            Thread.Sleep(50);
            Assert.Equal(GifFrames.Ahead, frames.Waiting);
        }
        // Frame 0 is already taken, so counting starts at 1. A repeating GIF is followed to index
        // 29, three full rounds.
        for (; index < 3 * count; index++)
        {
            if (keepsAll && index == count)
            {
                Thread.Sleep(50);
                Assert.False(frames.TryTake(out _), "a kept GIF hands each frame over once");
                return;
            }
            var frame = Next(frames);
            Assert.True(expected[index % count].SequenceEqual(frame.Pixels), $"frame {index} is not frame {index % count}");
            // The pixels are compared first, because the array is out of this test's hands once
            // given back.
            frames.GiveBack(frame.Pixels);
        }
    }

    [Fact]
    public void A_cut_file_plays_its_whole_frames_and_one_without_any_fails()
    {
        var data = Rows(5);
        // Twelve bytes are the trailer, the block terminator and the fifth frame's ten bytes of
        // pixel data, so four frames stay whole.
        var cut = data[..^12];
        using (var frames = new GifFrames(cut))
        {
            Next(frames);
            Assert.Equal(4, frames.Count);
        }
        // Forty bytes end inside the first image's descriptor, before any pixels.
        using var none = new GifFrames(data[..40]);
        var e = Assert.ThrowsAny<InvalidDataException>(() => none.First.GetAwaiter().GetResult());
        Assert.Contains("ends", e.Message, StringComparison.Ordinal);
    }
}
