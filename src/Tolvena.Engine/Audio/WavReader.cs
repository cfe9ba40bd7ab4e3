using System.Buffers.Binary;

namespace Tolvena.Engine.Audio;

/// <summary>The sample layout of a RIFF/WAVE stream.</summary>
/// <param name="DataBytes">Bytes of sample data, or -1 when the writer could not know them (a pipe).</param>
internal sealed record WavFormat(int Channels, int Frequency, int BitsPerSample, bool IsFloat, long DataBytes)
{
    public int FrameBytes => Channels * BitsPerSample / 8;
}

/// <summary>Reads RIFF/WAVE sound: 8, 16, 24 and 32-bit integer PCM and 32 and 64-bit float, plain or extensible.</summary>
internal static class WavReader
{
    const ushort Pcm = 1;
    const ushort IeeeFloat = 3;
    const ushort Extensible = 0xFFFE;
    const int MaxChannels = 32;
    const int MaxFrequency = 768_000;

    public static bool LooksLikeWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>
    /// Whether this reader plays a WAVE file itself: plain PCM or float of one or two channels. Other encodings
    /// (µ-law and A-law, ADPCM, MP3 inside WAVE) and surround sound are left to ffmpeg, which decodes them and mixes
    /// surround down to stereo. A damaged header is read here, for its clearer error.
    /// </summary>
    public static bool ReadsItself(byte[] data)
    {
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            return ReadHeader(stream).Channels <= 2;
        }
        catch (OtherEncodingException)
        {
            return false;
        }
        catch (InvalidDataException)
        {
            return true;
        }
    }

    sealed class OtherEncodingException(string message) : IOException(message);

    /// <summary>Reads up to the start of the sample data; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static WavFormat ReadHeader(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (!TryFill(stream, head) || !LooksLikeWav(head))
            throw new InvalidDataException("it is not a RIFF/WAVE file");
        WavFormat? format = null;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            if (!TryFill(stream, chunk))
                throw new InvalidDataException(format is null ? "it has no format chunk" : "it has no data chunk");
            var id = chunk[..4];
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size is < 16 or > 1024)
                    throw new InvalidDataException($"its format chunk has an impossible size of {size} bytes");
                var fmt = new byte[size + (size & 1)];
                if (!TryFill(stream, fmt))
                    throw new InvalidDataException("its format chunk is cut short");
                format = ParseFormat(fmt);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                    throw new InvalidDataException("its data comes before its format");
                // A writer on a pipe cannot go back to fill the size in: it leaves 0 or all ones.
                var known = size is not (0 or uint.MaxValue);
                return format with { DataBytes = known ? size : -1 };
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
    }

    static WavFormat ParseFormat(ReadOnlySpan<byte> fmt)
    {
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (tag == Extensible && fmt.Length >= 26)
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        if (channels is 0 or > MaxChannels)
            throw new InvalidDataException($"it claims {channels} channels");
        if (frequency is 0 or > MaxFrequency)
            throw new InvalidDataException($"it claims {frequency} samples a second");
        var isFloat = tag == IeeeFloat;
        var supported = tag == Pcm ? bits is 8 or 16 or 24 or 32 : isFloat && bits is 32 or 64;
        if (!supported)
            throw new OtherEncodingException($"its encoding (format {tag}, {bits} bits) is not plain PCM");
        return new WavFormat(channels, (int)frequency, bits, isFloat, -1);
    }

    /// <summary>Converts sample data to floats in blocks until the data or the stream ends.</summary>
    public static void ReadData(Stream stream, WavFormat format, Action<ReadOnlySpan<float>> sink, CancellationToken cancel)
    {
        var frameBytes = format.FrameBytes;
        var block = new byte[frameBytes * 4096];
        var samples = new float[block.Length / (format.BitsPerSample / 8)];
        var remaining = format.DataBytes < 0 ? long.MaxValue : format.DataBytes;
        var carried = 0;
        while (remaining > 0)
        {
            cancel.ThrowIfCancellationRequested();
            var want = (int)Math.Min(block.Length - carried, remaining);
            var read = stream.Read(block, carried, want);
            if (read <= 0)
                break;
            remaining -= read;
            var have = carried + read;
            var whole = have - have % frameBytes;
            var n = Convert(block.AsSpan(0, whole), format, samples);
            sink(samples.AsSpan(0, n));
            carried = have - whole;
            block.AsSpan(whole, carried).CopyTo(block);
        }
    }

    static int Convert(ReadOnlySpan<byte> bytes, WavFormat format, Span<float> into)
    {
        var width = format.BitsPerSample / 8;
        var n = bytes.Length / width;
        for (var i = 0; i < n; i++)
        {
            var b = bytes.Slice(i * width, width);
            into[i] = (format.BitsPerSample, format.IsFloat) switch
            {
                (8, false) => (b[0] - 128) / 128f,
                (16, false) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (24, false) => ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f,
                (32, false) => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(b),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(b),
            };
        }
        return n;
    }

    static bool TryFill(Stream stream, Span<byte> into)
    {
        var done = 0;
        while (done < into.Length)
        {
            var n = stream.Read(into[done..]);
            if (n <= 0)
                return false;
            done += n;
        }
        return true;
    }

    static void Skip(Stream stream, long bytes)
    {
        Span<byte> scratch = stackalloc byte[4096];
        while (bytes > 0)
        {
            var n = stream.Read(scratch[..(int)Math.Min(bytes, scratch.Length)]);
            if (n <= 0)
                throw new InvalidDataException("it ends inside a chunk");
            bytes -= n;
        }
    }
}
