using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;
using Tolvena.Engine.Rendering;

namespace Tolvena.Gif;

/// <summary>
/// Decodes an animated GIF (87a or 89a) frame by frame into whole-canvas pictures, bottom row first.
/// One thread at a time; the tables and the canvas are allocated once and reused for every frame.
/// </summary>
/// <remarks>
/// Frames are composed as GIF89a says: a graphic control block covers only the image that follows it, and a frame's
/// disposal is applied once the frame has been shown, to its own rectangle, before the next frame is drawn
/// ("restore to background" clears the rectangle to transparent, "restore to previous" puts back what lay under it).
/// </remarks>
/// <remarks>
/// A file's header can ask for any size, so a canvas larger than other pictures may be is refused
/// with an <see cref="InvalidDataException"/> rather than allocated. Damaged data ends with the same exception.
/// </remarks>
public sealed class Decoder : IDisposable
{
    public const ushort NoCode = 65535;
    public const ushort NoTransparency = 65535;

    /// <summary>The largest canvas side accepted, in pixels: a GIF may be as large as any other picture.</summary>
    public const int MaxSide = Texture2D.MaxSide;

    /// <summary>
    /// The most pixels a canvas may hold (64 MB decoded): an animation keeps several canvases at once, so a few bytes
    /// declaring a vast screen must not ask for gigabytes.
    /// </summary>
    public const long MaxPixels = 4096L * 4096;

    const int MaxCodes = 4096;

    readonly byte[] data;
    int position;
    bool headerRead;
    Image? image;

    // The disposal that the graphic control block asked of the image that follows it, and that of the frame last
    // returned, with the part of the canvas that frame covered.
    int disposal, shownDisposal;
    int shownLeft, shownTop, shownRight, shownBottom;

    // LZW work tables: each code's start in the frame's colours and its length.
    public readonly int[] Pow2 = new int[13];
    public readonly int[] Indices = new int[MaxCodes];
    public readonly ushort[] Codes = new ushort[MaxCodes];
    public readonly uint[] CurBlock = new uint[64];

    // Colours by index for the image being drawn, 0 for those that draw nothing; every index a code can hold has one.
    readonly uint[] lookup = new uint[MaxCodes];

    // The colours of the image being decoded, in the order they arrive; grown as an image needs.
    uint[] frame = new uint[Slack];

    public Decoder(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
        for (var i = 0; i < Pow2.Length; i++)
            Pow2[i] = 1 << i;
        GlobalColourTable = new uint[256];
        LocalColourTable = new uint[256];
        ActiveColourTable = GlobalColourTable;
    }

    /// <summary>The 6-character signature, read with the header.</summary>
    public string Version { get; private set; } = "";

    public ushort Width { get; private set; }

    public ushort Height { get; private set; }

    public uint BackgroundColour { get; private set; }

    public uint[] GlobalColourTable { get; }

    public uint[] LocalColourTable { get; }

    public uint[] ActiveColourTable { get; private set; }

    public ushort TransparentIndex { get; private set; } = NoTransparency;

    public ushort ImageLeft { get; private set; }

    public ushort ImageTop { get; private set; }

    public ushort ImageWidth { get; private set; }

    public ushort ImageHeight { get; private set; }

    /// <summary>The canvas being drawn.</summary>
    public uint[]? Output { get; private set; }

    /// <summary>What lay under the frame last drawn, kept for a "restore to previous" disposal.</summary>
    public uint[]? PreviousImage { get; private set; }

    /// <summary>The delay of the frame being read, in milliseconds; 0 for an image without a graphic control block.</summary>
    public int Delay { get; private set; }

    /// <summary>
    /// The next frame, or null after the trailer. The same <see cref="Image"/> is returned each time and its pixels
    /// are the live canvas: copy a frame (<see cref="Image.Clone"/> or <see cref="Image.CreateTexture"/>) before asking for the next.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is no GIF, is damaged or cut short, or is too large.</exception>
    public Image? NextImage()
    {
        if (!headerRead)
        {
            ReadHeader();
            headerRead = true;
        }
        else if (image is not null)
        {
            DisposeShownFrame();
        }
        while (true)
        {
            switch (ReadByte())
            {
                case 0x2C:
                    if (ReadImage())
                        return image;
                    break;
                case 0x21:
                    if (ReadByte() == 0xF9)
                        ReadGraphicControl();
                    else
                        SkipSubBlocks();
                    break;
                case 0x3B:
                    return null;
                default:
                    throw new InvalidDataException("Unexpected block type");
            }
        }
    }

    /// <summary>
    /// How many whole frames the file holds, read without decoding their pixels: those before its trailer, or before
    /// the place where a cut or damaged file stops making sense.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is no GIF, or holds no whole frame.</exception>
    public static int CountFrames(byte[] data)
    {
        var decoder = new Decoder(data) { countOnly = true };
        var count = 0;
        try
        {
            while (decoder.NextImage() is not null)
                count++;
        }
        catch (InvalidDataException) when (count > 0)
        {
        }
        return count;
    }

    bool countOnly;

    /// <summary>Releases nothing: the decoder holds managed arrays only.</summary>
    public void Dispose() { }

    void ReadHeader()
    {
        if (data.Length < 13)
            throw new InvalidDataException("Invalid data");
        Version = Encoding.ASCII.GetString(data, 0, 6);
        if (Version is not ("GIF87a" or "GIF89a"))
            throw new InvalidDataException("Unsupported GIF version");
        position = 6;
        Width = ReadUInt16();
        Height = ReadUInt16();
        if (Width > MaxSide || Height > MaxSide || (long)Width * Height > MaxPixels)
            throw new InvalidDataException($"The GIF's canvas of {Width}×{Height} pixels is larger than a picture may be");
        var flags = ReadByte();
        var background = ReadByte();
        ReadByte();
        if ((flags & 0x80) != 0)
        {
            ReadColourTable(GlobalColourTable, Pow2[(flags & 7) + 1]);
            BackgroundColour = GlobalColourTable[background];
        }
    }

    /// <summary>Reads a table of <paramref name="count"/> colours; the indices past it draw opaque black, as browsers show them.</summary>
    void ReadColourTable(uint[] table, int count)
    {
        if (position + count * 3 > data.Length)
            throw new InvalidDataException("The GIF ends inside a colour table");
        for (var i = 0; i < count; i++, position += 3)
            table[i] = data[position] | (uint)data[position + 1] << 8 | (uint)data[position + 2] << 16 | 0xFF000000u;
        table.AsSpan(count).Fill(0xFF000000u);
    }

    void ReadGraphicControl()
    {
        ReadByte();
        var flags = ReadByte();
        Delay = ReadUInt16() * 10;
        var transparent = ReadByte();
        ReadByte();
        TransparentIndex = (flags & 1) != 0 ? transparent : NoTransparency;
        // Some writers set the field's third bit (4) for "restore to previous" and others write 3: both mean it.
        disposal = (flags >> 2 & 7) switch
        {
            2 => RestoreBackground,
            3 or 4 => RestorePrevious,
            _ => Keep,
        };
    }

    const int Keep = 0, RestoreBackground = 2, RestorePrevious = 3;

    /// <summary>Applies the disposal of the frame last returned, which has been shown, and ends its control block's reach.</summary>
    void DisposeShownFrame()
    {
        int width = Width, count = shownRight - shownLeft;
        if (Output is { } canvas && count > 0)
        {
            for (var r = shownTop; r < shownBottom; r++)
            {
                var at = (Height - 1 - r) * width + shownLeft;
                if (shownDisposal == RestoreBackground)
                    canvas.AsSpan(at, count).Clear();
                else if (shownDisposal == RestorePrevious)
                    PreviousImage.AsSpan(at, count).CopyTo(canvas.AsSpan(at, count));
            }
        }
        shownDisposal = Keep;
        disposal = Keep;
        Delay = 0;
        TransparentIndex = NoTransparency;
    }

    uint[] NewCanvas() => new uint[Width * Height];

    bool ReadImage()
    {
        ImageLeft = ReadUInt16();
        ImageTop = ReadUInt16();
        ImageWidth = ReadUInt16();
        ImageHeight = ReadUInt16();
        var flags = ReadByte();
        if (ImageWidth == 0 || ImageHeight == 0)
        {
            if ((flags & 0x80) != 0)
                position += Pow2[(flags & 7) + 1] * 3;
            ReadByte();
            SkipSubBlocks();
            return false;
        }
        if ((flags & 0x80) != 0)
        {
            ReadColourTable(LocalColourTable, Pow2[(flags & 7) + 1]);
            ActiveColourTable = LocalColourTable;
        }
        else
        {
            ActiveColourTable = GlobalColourTable;
        }
        if (countOnly)
        {
            ReadByte();
            SkipSubBlocks();
            image ??= new Image(Width, Height, Delay, []);
            return true;
        }
        Output ??= NewCanvas();
        // The part of the canvas this frame covers: what its disposal will clear or put back.
        shownLeft = Math.Min((int)ImageLeft, Width);
        shownTop = Math.Min((int)ImageTop, Height);
        shownRight = Math.Min(ImageLeft + ImageWidth, Width);
        shownBottom = Math.Min(ImageTop + ImageHeight, Height);
        shownDisposal = disposal;
        if (disposal == RestorePrevious && shownRight > shownLeft)
        {
            PreviousImage ??= NewCanvas();
            for (var r = shownTop; r < shownBottom; r++)
            {
                var at = (Height - 1 - r) * Width + shownLeft;
                Output.AsSpan(at, shownRight - shownLeft).CopyTo(PreviousImage.AsSpan(at));
            }
        }
        Decompress((flags & 0x40) != 0);
        image ??= new Image(Width, Height, Delay, Output);
        image.Delay = Delay;
        image.RawImage = Output;
        return true;
    }

    /// <summary>
    /// Decodes the image's LZW data into <see cref="frame"/>, the image's colours in the order they arrive (0 where an
    /// index draws nothing), then lays them over the canvas. Every code stands for a run of colours already written
    /// there: its start in <see cref="Indices"/> and its length in <see cref="Codes"/>, so a new code costs nothing to
    /// make and a code's colours are one copy from earlier in the frame.
    /// </summary>
    void Decompress(bool interlaced)
    {
        var data = this.data;
        var colours = ActiveColourTable;
        var lookup = this.lookup;
        for (var i = 0; i < 256; i++)
            lookup[i] = colours[i];
        if (TransparentIndex < lookup.Length)
            lookup[TransparentIndex] = 0;
        var starts = Indices;
        var lengths = Codes;

        var size = Math.Min((int)ReadByte(), 11);
        var clear = Pow2[size];
        var end = clear + 1;
        var codeCount = clear + 2;
        var codeWidth = size + 1;
        var previous = -1;
        var previousLength = 0;

        // Rows below the canvas are never shown: an image that is not interlaced stops above them.
        var rows = interlaced ? ImageHeight : Math.Clamp(Height - ImageTop, 0, (int)ImageHeight);
        var wanted = (long)ImageWidth * rows;
        if (wanted > MaxPixels)
            throw new InvalidDataException($"The GIF's image of {ImageWidth}×{ImageHeight} pixels is larger than a picture may be");
        var pixels = frame;
        var at = 0;

        ulong bits = 0;
        var bitCount = 0;
        // The sub-block being read: its bytes are data[blockAt..blockEnd).
        int blockAt = 0, blockEnd = 0;
        while (at < wanted)
        {
            if (bitCount < codeWidth)
            {
                if (blockEnd - blockAt >= 4)
                {
                    bits |= (ulong)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(blockAt)) << bitCount;
                    blockAt += 4;
                    bitCount += 32;
                }
                else
                {
                    while (bitCount < codeWidth)
                    {
                        if (blockAt == blockEnd)
                        {
                            var length = LoadBlock();
                            if (length == 0)
                            {
                                Compose(pixels, at, interlaced);
                                return;
                            }
                            blockAt = position - length;
                            blockEnd = position;
                        }
                        bits |= (ulong)data[blockAt++] << bitCount;
                        bitCount += 8;
                    }
                }
            }
            var code = (int)(bits & ((1u << codeWidth) - 1));
            bits >>= codeWidth;
            bitCount -= codeWidth;

            if (code == clear)
            {
                codeCount = clear + 2;
                codeWidth = size + 1;
                previous = -1;
                continue;
            }
            if (code == end)
                break;
            var known = code < codeCount;
            if (!known && previous < 0)
                continue;
            int count = known ? (code < clear ? 1 : lengths[code]) : previousLength + 1;
            if (at + count > pixels.Length - Slack)
            {
                if (pixels.Length - Slack < wanted)
                {
                    Array.Resize(ref frame, (int)Math.Min(wanted, Math.Max(at + count, 2L * (pixels.Length - Slack))) + Slack);
                    pixels = frame;
                }
                count = (int)Math.Min(count, wanted - at);
            }
            if (known)
            {
                if (code < clear)
                    pixels[at] = lookup[code];
                else
                    Copy(pixels, starts[code], at, count);
            }
            else
            {
                // The code being made: the previous code's colours, then their first once more.
                if (previous < clear)
                    pixels[at] = lookup[previous];
                else
                    Copy(pixels, starts[previous], at, Math.Min(count, previousLength));
                if (count > previousLength)
                    pixels[at + previousLength] = pixels[at];
                code = codeCount;
            }
            if (previous >= 0 && codeCount < MaxCodes)
            {
                // The previous code's colours followed by the first of this one's: they lie just before and at `at`.
                starts[codeCount] = at - previousLength;
                lengths[codeCount] = (ushort)(previousLength + 1);
                codeCount++;
                if (codeCount == Pow2[codeWidth] && codeWidth < 12)
                    codeWidth++;
            }
            previous = code;
            previousLength = count;
            at += count;
        }
        SkipSubBlocks();
        Compose(pixels, at, interlaced);
    }

    // The frame's colours run this far past the last one written, so that copies may move whole vectors.
    const int Slack = 16;

    /// <summary>Copies a code's colours from earlier in the frame, a vector at a time, past the end into the colours still to come.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Copy(uint[] pixels, int from, int to, int count)
    {
        ref var source = ref Unsafe.As<uint, byte>(ref pixels[from]);
        ref var target = ref Unsafe.As<uint, byte>(ref pixels[to]);
        var bytes = count * 4;
        for (var k = 0; k < bytes; k += 32)
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref target, k), Unsafe.ReadUnaligned<Vector256<uint>>(ref Unsafe.Add(ref source, k)));
    }

    /// <summary>Lays the first <paramref name="count"/> colours of the frame over the canvas, row by row; 0 leaves the canvas alone.</summary>
    void Compose(uint[] pixels, int count, bool interlaced)
    {
        var canvas = Output!;
        int width = Width, height = Height, imageWidth = ImageWidth, left = ImageLeft;
        var inside = Math.Min(imageWidth, width - left);
        row = 0;
        pass = 0;
        rowAt = 0;
        var rowBase = CanvasRowBase(0, width, height);
        for (var from = 0; from < count && rowBase != Finished; from += imageWidth, rowBase = NextRow(interlaced, width, height))
        {
            var n = Math.Min(inside, count - from);
            if (rowBase < 0 || n <= 0)
                continue;
            var source = pixels.AsSpan(from, n);
            var target = canvas.AsSpan(rowBase + left, n);
            var k = 0;
            for (; k + Vector<uint>.Count <= n; k += Vector<uint>.Count)
            {
                var s = new Vector<uint>(source[k..]);
                Vector.ConditionalSelect(Vector.Equals(s, Vector<uint>.Zero), new Vector<uint>(target[k..]), s).CopyTo(target[k..]);
            }
            for (; k < n; k++)
            {
                if (source[k] != 0)
                    target[k] = source[k];
            }
        }
    }

    // The image row being filled: how many rows have arrived, the interlace pass, and the row they fill.
    int row, pass, rowAt;

    const int Finished = int.MinValue;

    /// <summary>Moves to the next arriving row; its canvas start, −1 below the canvas, or <see cref="Finished"/>.</summary>
    int NextRow(bool interlaced, int width, int height)
    {
        if (++row >= ImageHeight)
            return Finished;
        if (!interlaced)
        {
            rowAt++;
            if (ImageTop + rowAt >= height)
                return Finished;
        }
        else
        {
            ReadOnlySpan<int> steps = [8, 8, 4, 2];
            ReadOnlySpan<int> starts = [0, 4, 2, 1];
            var next = rowAt + steps[pass];
            while (next >= ImageHeight && pass < 3)
            {
                pass++;
                next = starts[pass];
            }
            rowAt = next;
        }
        return CanvasRowBase(rowAt, width, height);
    }

    /// <summary>Where an image row starts in the bottom-row-first canvas, or −1 when it lies below the canvas.</summary>
    int CanvasRowBase(int imageRow, int width, int height)
    {
        var r = ImageTop + imageRow;
        return r < height ? (height - 1 - r) * width : -1;
    }

    /// <summary>Loads the next data sub-block into <see cref="CurBlock"/>; its length, 0 at the end of the chain.</summary>
    int LoadBlock()
    {
        int length = ReadByte();
        if (length == 0)
            return 0;
        if (position + length > data.Length)
            throw new InvalidDataException("The GIF ends inside an image");
        Buffer.BlockCopy(data, position, CurBlock, 0, length);
        position += length;
        return length;
    }

    void SkipSubBlocks()
    {
        while (true)
        {
            int length = ReadByte();
            if (length == 0)
                return;
            position += length;
            if (position > data.Length)
                throw new InvalidDataException("The GIF ends inside a block");
        }
    }

    byte ReadByte()
    {
        if (position >= data.Length)
            throw new InvalidDataException("The GIF ends before its trailer");
        return data[position++];
    }

    ushort ReadUInt16()
    {
        if (position + 2 > data.Length)
            throw new InvalidDataException("The GIF ends before its trailer");
        var v = (ushort)(data[position] | data[position + 1] << 8);
        position += 2;
        return v;
    }
}
