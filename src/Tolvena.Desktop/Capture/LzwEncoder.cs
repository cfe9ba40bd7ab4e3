/*
 * Compresses one image's palette indices into the form GIF stores. Encode resets all state, then
 * extends the current string, held as its code in prefix, for as long as the hash table knows the
 * longer one; otherwise it emits the code and records the new string. Output packs codes into
 * bytes from the lowest bit up, and AddByte and FlushBlock cut the bytes into length-prefixed
 * blocks. The state lives in fields, so an instance can be reused for image after image but not by
 * two threads at once.
 */
namespace Tolvena.Desktop.Capture;

/// <summary>
/// GIF's variable-length LZW: codes grow from one bit more than the palette's index size up to 12 bits, and the
/// table starts again with a clear code when it is full. Strings are found in an open-addressed hash table.
/// </summary>
internal sealed class LzwEncoder
{
    const int MaxBits = 12;
    const int MaxMaxCode = 1 << MaxBits;
    const int HashSize = 5003; // a prime a little over 4096 × 1.2
    const int HashShift = 4;

    readonly int[] hashKeys = new int[HashSize];
    readonly int[] hashCodes = new int[HashSize];
    readonly byte[] block = new byte[255];
    int blockLength;
    int bitBuffer;
    int bitCount;
    int bits;
    int maxCode;
    int freeCode;
    bool clearing;
    int initialBits;
    int clearCode;
    int endCode;
    Stream output = Stream.Null;

    /// <summary>Writes the code size, then the indices as data sub-blocks, then the block terminator.</summary>
    public void Encode(Stream stream, ReadOnlySpan<byte> indices, int minCodeSize, CancellationToken cancel)
    {
        output = stream;
        output.WriteByte((byte)minCodeSize);
        initialBits = minCodeSize + 1;
        clearCode = 1 << minCodeSize;
        endCode = clearCode + 1;
        bits = initialBits;
        maxCode = (1 << bits) - 1;
        // With a code size of 2, clear is 4, end is 5, the first string gets 6 and codes start 3
        // bits wide. The indices 1 1 1 then come out as 4, 1, 6, 5.
        freeCode = clearCode + 2;
        clearing = false;
        bitBuffer = bitCount = blockLength = 0;
        Array.Fill(hashKeys, -1);

        Output(clearCode);
        if (indices.Length > 0)
        {
            var prefix = (int)indices[0];
            for (var i = 1; i < indices.Length; i++)
            {
                if ((i & 0xFFFF) == 0)
                    cancel.ThrowIfCancellationRequested();
                int c = indices[i];
                // Prefix stays below 4096, so each pair has its own key, and none equals the -1
                // that marks an empty slot.
                var key = (c << MaxBits) + prefix;
                // Both parts fit in 12 bits, so the slot is below 4096 and inside the table.
                var h = (c << HashShift) ^ prefix;
                if (hashKeys[h] == key)
                {
                    prefix = hashCodes[h];
                    continue;
                }
                var found = false;
                if (hashKeys[h] >= 0)
                {
                    // The table size is prime, so any step reaches every slot. Slot 0 needs its
                    // own step, since 5003 would lead back to itself.
                    var step = h == 0 ? 1 : HashSize - h;
                    do
                    {
                        h -= step;
                        if (h < 0)
                            h += HashSize;
                        if (hashKeys[h] == key)
                        {
                            prefix = hashCodes[h];
                            found = true;
                            break;
                        }
                    }
                    while (hashKeys[h] >= 0);
                }
                // When nothing was found, h rests on an empty slot, where the new string is stored
                // below.
                if (found)
                    continue;
                Output(prefix);
                prefix = c;
                if (freeCode < MaxMaxCode)
                {
                    hashCodes[h] = freeCode++;
                    hashKeys[h] = key;
                }
                else
                {
                    Array.Fill(hashKeys, -1);
                    freeCode = clearCode + 2;
                    // Set before the call, so that the clear code still goes out at the old width
                    // and the next code at the initial one.
                    clearing = true;
                    Output(clearCode);
                }
            }
            Output(prefix);
        }
        Output(endCode);
        while (bitCount > 0)
        {
            AddByte((byte)bitBuffer);
            bitBuffer >>= 8;
            bitCount = Math.Max(0, bitCount - 8);
        }
        FlushBlock();
        output.WriteByte(0);
    }

    void Output(int code)
    {
        bitBuffer |= code << bitCount;
        bitCount += bits;
        while (bitCount >= 8)
        {
            AddByte((byte)bitBuffer);
            bitBuffer >>= 8;
            bitCount -= 8;
        }
        // The decoder widens its codes once the table passes the current width; follow it exactly.
        if (freeCode > maxCode || clearing)
        {
            if (clearing)
            {
                bits = initialBits;
                maxCode = (1 << bits) - 1;
                clearing = false;
            }
            else
            {
                bits++;
                // At 12 bits the limit is 4096, which freeCode never passes, so codes grow no
                // wider.
                maxCode = bits == MaxBits ? MaxMaxCode : (1 << bits) - 1;
            }
        }
    }

    void AddByte(byte b)
    {
        block[blockLength++] = b;
        if (blockLength == block.Length)
            FlushBlock();
    }

    void FlushBlock()
    {
        // An empty block would be read as the terminator.
        if (blockLength == 0)
            return;
        output.WriteByte((byte)blockLength);
        output.Write(block, 0, blockLength);
        blockLength = 0;
    }
}
