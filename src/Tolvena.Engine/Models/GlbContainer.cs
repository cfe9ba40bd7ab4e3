using System.Buffers.Binary;

namespace Tolvena.Engine.Models;

/// <summary>
/// The binary container of a glTF model: a 12-byte header (magic, version 2, total length), then chunks of a length,
/// a type and data, the JSON first. Its faults are told in its own words before the model is read. Writers that leave
/// a chunk short of its 4-byte padding, or pad the JSON with zeros instead of spaces, lose nothing of the model: such
/// a container is laid out again as the standard asks, every byte of its data kept.
/// </summary>
internal static class GlbContainer
{
    const uint Magic = 0x46546C67;
    const uint Json = 0x4E4F534A;
    const uint Bin = 0x004E4942;

    public static bool IsContainer(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == Magic;

    /// <summary>The container as the reader expects it: the same array when it already is, else one laid out again.</summary>
    /// <exception cref="GltfException">The container is cut short, of another version or holds no description first.</exception>
    public static byte[] Normalise(byte[] bytes)
    {
        if (bytes.Length < 20)
            throw new GltfException($"The model is cut short: {bytes.Length} bytes are fewer than a binary model's header");
        var version = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        if (version != 2)
            throw new GltfException(version == 1
                ? "The model is a glTF 1.0 binary; only glTF 2.0 models are loaded"
                : $"The model is a binary of version {version}; only glTF 2.0 binaries (version 2) are loaded");
        var declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8));
        if (declared > bytes.Length)
            throw new GltfException($"The model is cut short: its header gives {declared} bytes and the file holds {bytes.Length}");
        var chunks = new List<(uint Type, int Start, int Length)>();
        var at = 12L;
        while (at + 8 <= declared)
        {
            var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at));
            var type = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at + 4));
            if (at + 8 + length > declared)
                throw new GltfException(chunks.Count == 0
                    ? $"The model is cut short: its description claims {length} bytes and {declared - at - 8} follow"
                    : $"The model is cut short or damaged: a chunk of it claims {length} bytes and {declared - at - 8} follow");
            chunks.Add((type, (int)at + 8, (int)length));
            // The next chunk starts at the 4-byte boundary; a writer that did not pad puts it straight after.
            var next = at + 8 + length;
            var padded = (next + 3) & ~3L;
            at = padded + 8 <= declared && padded != next && !StartsChunk(bytes, next, declared) ? padded : next;
        }
        if (chunks.Count == 0 || chunks[0].Type != Json)
            throw new GltfException("The model's container is damaged: its first chunk is not the description");
        var tidy = declared == bytes.Length && chunks.All(c => c.Start % 4 == 0 && c.Length % 4 == 0)
            && !bytes.AsSpan(chunks[0].Start, chunks[0].Length).Contains((byte)0);
        return tidy ? bytes : Laid(bytes, chunks);
    }

    /// <summary>Whether a chunk of a known type begins at that offset (so that the data before it was not padded).</summary>
    static bool StartsChunk(byte[] bytes, long at, uint end)
    {
        if (at + 8 > end)
            return false;
        var type = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at + 4));
        return type is Json or Bin;
    }

    static byte[] Laid(byte[] bytes, List<(uint Type, int Start, int Length)> chunks)
    {
        var size = 12L + chunks.Sum(c => 8L + ((c.Length + 3) & ~3));
        var laid = new byte[size];
        BinaryPrimitives.WriteUInt32LittleEndian(laid, Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(laid.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(laid.AsSpan(8), (uint)size);
        var at = 12;
        foreach (var (type, start, length) in chunks)
        {
            var padded = (length + 3) & ~3;
            BinaryPrimitives.WriteUInt32LittleEndian(laid.AsSpan(at), (uint)padded);
            BinaryPrimitives.WriteUInt32LittleEndian(laid.AsSpan(at + 4), type);
            var data = laid.AsSpan(at + 8, padded);
            bytes.AsSpan(start, length).CopyTo(data);
            if (type == Json)
            {
                // The description is padded with spaces; zeros after the JSON are padding too.
                var end = data[..length].TrimEnd("\0 \t\r\n"u8).Length;
                data[end..].Fill((byte)' ');
            }
            at += 8 + padded;
        }
        return laid;
    }
}
