/*
 * Lays out a GIF byte by byte on a stream that the caller keeps open. Write checks the frames,
 * writes the header and then each frame, using MedianCut to choose colours and turn pixels into
 * indices, and LzwEncoder to compress those indices. With a global palette one histogram is built
 * over all frames before the first image; otherwise the histogram and palette are rebuilt for each
 * frame. The header fields go through a BinaryWriter while the compressed data goes straight to
 * the stream, so the writer is flushed before each handover.
 */
using Tolvena.Platform;

namespace Tolvena.Desktop.Capture;

/// <summary>
/// Writes GIF89a: a logical screen the size of the largest frame, the looping extension, and for each frame its
/// delay, its palette (its own or the clip's) and its LZW-compressed indices. Frames come with rows from the bottom.
/// </summary>
public static class GifWriter
{
    public static void Write(Stream output, IReadOnlyList<GifFrame> frames, GifOptions options, Action<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0)
            throw new ArgumentException("A GIF needs at least one frame", nameof(frames));
        // Every frame is checked before the first byte is written, so a bad one leaves the output
        // untouched.
        foreach (var f in frames)
            if (f.Width <= 0 || f.Height <= 0 || f.Width > ushort.MaxValue || f.Height > ushort.MaxValue || f.Rgba.Length != f.Width * f.Height * 4)
                throw new ArgumentException($"A {f.Width}×{f.Height} frame with {f.Rgba.Length} bytes cannot be written");

        // Quality sets how many pixels the histogram skips: 100 gives step 1, 50 gives 6 and 1
        // gives 10. Mapping still visits every pixel.
        var step = 1 + (100 - Math.Clamp(options.Quality, 1, 100)) / 10;
        var quantiser = new MedianCut();
        var width = frames.Max(f => f.Width);
        var height = frames.Max(f => f.Height);
        var writer = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        writer.Write("GIF89a"u8);
        writer.Write((ushort)width);
        writer.Write((ushort)height);

        if (options.GlobalPalette)
        {
            foreach (var f in frames)
                quantiser.Add(f.Rgba, step);
            quantiser.Build();
            var bits = TableBits(quantiser.ColourCount);
            // Table present, eight bits per colour channel, and the table size as bits - 1: 256
            // colours give 8 bits and 0xF7.
            writer.Write((byte)(0x80 | 0x70 | (bits - 1)));
            writer.Write((byte)0); // background colour
            writer.Write((byte)0); // square pixels
            WriteTable(writer, quantiser.Palette, bits);
        }
        else
        {
            writer.Write((byte)0x70);
            writer.Write((byte)0);
            writer.Write((byte)0);
        }

        // A negative Repeat leaves the extension out, so the clip plays once; 0 loops for ever.
        if (options.Repeat >= 0)
        {
            writer.Write([0x21, 0xFF, 0x0B]);
            writer.Write("NETSCAPE2.0"u8);
            writer.Write([0x03, 0x01]);
            writer.Write((ushort)Math.Min(options.Repeat, ushort.MaxValue));
            writer.Write((byte)0);
        }

        // GIF counts delays in hundredths of a second: 33 ms becomes 3, and 25 ms, a tie, goes to
        // the even 2.
        var delay = (ushort)Math.Clamp((int)Math.Round(options.DelayMilliseconds / 10.0, MidpointRounding.ToEven), 0, ushort.MaxValue);
        var lzw = new LzwEncoder();
        byte[] indices = [];
        for (var n = 0; n < frames.Count; n++)
        {
            cancel.ThrowIfCancellationRequested();
            var frame = frames[n];
            if (!options.GlobalPalette)
            {
                quantiser.Clear();
                quantiser.Add(frame.Rgba, step);
                quantiser.Build();
            }
            var bits = TableBits(quantiser.ColourCount);

            // Graphic control: leave the frame in place, this delay, no transparency.
            writer.Write([0x21, 0xF9, 0x04, 0x04]);
            writer.Write(delay);
            writer.Write([0x00, 0x00]);

            writer.Write((byte)0x2C);
            writer.Write((ushort)0);
            writer.Write((ushort)0);
            writer.Write((ushort)frame.Width);
            writer.Write((ushort)frame.Height);
            if (options.GlobalPalette)
                writer.Write((byte)0);
            else
            {
                writer.Write((byte)(0x80 | (bits - 1)));
                WriteTable(writer, quantiser.Palette, bits);
            }

            var count = frame.Width * frame.Height;
            // The buffer only grows and is reused, so it may be longer than this frame; only the
            // first count entries are encoded.
            if (indices.Length < count)
                indices = new byte[count];
            var rgba = frame.Rgba;
            for (var y = 0; y < frame.Height; y++)
            {
                // GIF rows run from the top; the frame's from the bottom.
                var source = (frame.Height - 1 - y) * frame.Width * 4;
                var target = y * frame.Width;
                for (var x = 0; x < frame.Width; x++, source += 4)
                    indices[target + x] = quantiser.Map(rgba[source], rgba[source + 1], rgba[source + 2]);
            }
            writer.Flush();
            // GIF allows no code size below 2, so a two-colour table of 1 bit is still compressed
            // with 2.
            lzw.Encode(output, indices.AsSpan(0, count), Math.Max(2, bits), cancel);
            progress?.Invoke((n + 1f) / frames.Count);
        }
        writer.Write((byte)0x3B);
        writer.Flush();
    }

    /// <summary>The colour table holds 2^bits entries, 2 at least.</summary>
    static int TableBits(int colours)
    {
        // Five colours need 3 bits, a table of 8 entries; 256 need 8.
        var bits = 1;
        while ((1 << bits) < colours)
            bits++;
        return bits;
    }

    static void WriteTable(BinaryWriter writer, ReadOnlySpan<byte> palette, int bits)
    {
        // The decoder expects the full table, so black fills the rest: 5 colours are 15 bytes of
        // 24, and 9 zeros follow.
        writer.Write(palette);
        for (var i = palette.Length; i < (1 << bits) * 3; i++)
            writer.Write((byte)0);
    }
}
