namespace Tolvena.Testing;

/// <summary>Sound for the recogniser to hear, as a WAV file's bytes.</summary>
internal static class Waves
{
    /// <summary>A WAV file of little-endian 16-bit mono samples at <paramref name="rate"/>.</summary>
    public static byte[] Of(byte[] samples, int rate)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + samples.Length);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length);
        writer.Write(samples);
        writer.Flush();
        return stream.ToArray();
    }
}
