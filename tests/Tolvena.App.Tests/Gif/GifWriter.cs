/*
 * Builds a GIF in memory by appending to one byte list, so the order of calls is the order of
 * blocks in the file. The constructor writes the header and global table, Control goes just before
 * the Frame it applies to, and End adds the trailer and returns a copy. Frame packs its indices
 * with Lzw and splits the result with SubBlocks. Values are written unchecked, which lets tests
 * make odd files.
 */
namespace Tolvena.App.Tests.Gif;

/// <summary>
/// Writes small GIFs by hand for decoder cases. Its LZW stream sends a clear code before every two indices, so the
/// dictionary never grows past the first code width: plain to read, and enough to drive every decoder path.
/// </summary>
sealed class GifWriter
{
    readonly List<byte> bytes = [];

    public GifWriter(int width, int height, uint[]? globalColours = null, byte background = 0)
    {
        bytes.AddRange("GIF89a"u8.ToArray());
        U16(width);
        U16(height);
        bytes.Add(globalColours is null ? (byte)0 : (byte)(0x80 | TableBits(globalColours.Length)));
        bytes.Add(background);
        bytes.Add(0);
        if (globalColours is not null)
            Table(globalColours);
    }

    /// <summary>Colours as 0xRRGGBB.</summary>
    public GifWriter Control(int disposal, int delayCs, int? transparent = null)
    {
        // The disposal sits above the two lowest bits and the lowest marks transparency: disposal
        // 2 with a transparent index gives 9.
        bytes.AddRange([0x21, 0xF9, 4, (byte)(disposal << 2 | (transparent is null ? 0 : 1))]);
        U16(delayCs);
        bytes.Add((byte)(transparent ?? 0));
        bytes.Add(0);
        return this;
    }

    public GifWriter Comment(string text)
    {
        // The text goes out as one sub-block with a one-byte length, so it must be ASCII of at
        // most 255 characters.
        bytes.AddRange([0x21, 0xFE, (byte)text.Length]);
        bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(text));
        bytes.Add(0);
        return this;
    }

    /// <summary>An image of indices given row by row in the order they are stored (interlaced order when so flagged).</summary>
    public GifWriter Frame(int left, int top, int width, int height, byte[] indices, uint[]? localColours = null,
        bool interlaced = false, int codeSize = 2, int? declaredCodeSize = null)
    {
        bytes.Add(0x2C);
        U16(left);
        U16(top);
        U16(width);
        U16(height);
        var flags = (localColours is null ? 0 : 0x80 | TableBits(localColours.Length)) | (interlaced ? 0x40 : 0);
        bytes.Add((byte)flags);
        if (localColours is not null)
            Table(localColours);
        bytes.Add((byte)(declaredCodeSize ?? codeSize));
        SubBlocks(Lzw(indices, Math.Min(codeSize, 11)));
        return this;
    }

    public byte[] End()
    {
        bytes.Add(0x3B);
        return [.. bytes];
    }

    /// <summary>
    /// Indices must be below the clear code, 1 &lt;&lt; size. For size 2, [0, 1] becomes the codes
    /// 4, 0, 1, 5 at three bits each, packed as 0x44, 0x0A.
    /// </summary>
    static byte[] Lzw(byte[] indices, int size)
    {
        var clear = 1 << size;
        var width = size + 1;
        var output = new List<byte>();
        ulong bits = 0;
        var count = 0;
        void Put(int code)
        {
            // Codes fill each byte from its lowest bit, and fewer than eight bits are left over
            // between calls.
            bits |= (ulong)code << count;
            count += width;
            while (count >= 8)
            {
                output.Add((byte)bits);
                bits >>= 8;
                count -= 8;
            }
        }
        for (var i = 0; i < indices.Length; i++)
        {
            // At size 2 a pair adds only entry 6. A third index would add 7 and make the next code
            // four bits wide, which Put does not do.
            if (i % 2 == 0)
                Put(clear);
            Put(indices[i]);
        }
        Put(clear + 1);
        if (count > 0)
            output.Add((byte)bits);
        return [.. output];
    }

    void SubBlocks(byte[] data)
    {
        // A sub-block holds at most 255 bytes: 600 become 255, 255 and 90. The closing zero is
        // written even for empty data.
        for (var i = 0; i < data.Length; i += 255)
        {
            var n = Math.Min(255, data.Length - i);
            bytes.Add((byte)n);
            bytes.AddRange(data.AsSpan(i, n).ToArray());
        }
        bytes.Add(0);
    }

    void Table(uint[] colours)
    {
        // The table must have the length its flags declare, so ten colours are filled up with
        // black to 16.
        var size = 1 << (TableBits(colours.Length) + 1);
        for (var i = 0; i < size; i++)
        {
            var c = i < colours.Length ? colours[i] : 0;
            bytes.AddRange([(byte)(c >> 16), (byte)(c >> 8), (byte)c]);
        }
    }

    /// <summary>
    /// A stored n stands for 2^(n + 1) colours: up to 2 give 0, 4 give 1 and 10 give 3. The field
    /// has three bits, so 256 colours is the limit.
    /// </summary>
    static int TableBits(int count)
    {
        var bits = 0;
        while (1 << (bits + 1) < count)
            bits++;
        return bits;
    }

    void U16(int v)
    {
        // Low byte first, as GIF stores numbers; bits above the sixteenth are dropped.
        bytes.Add((byte)v);
        bytes.Add((byte)(v >> 8));
    }
}
