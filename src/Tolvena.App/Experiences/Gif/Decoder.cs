using System.Runtime.InteropServices;
using System.Text;

namespace Tolvena.Gif;

/// <summary>
/// Decodes an animated GIF (87a or 89a) frame by frame into whole-canvas pictures, bottom row first.
/// Main thread only; the tables are allocated once and one canvas is reused unless a disposal replaces it.
/// </summary>
/// <remarks>
/// A file's header can ask for any size, so a canvas wider or taller than <see cref="MaxSide"/> pixels, or frames
/// that together hold more than <see cref="MaxTotalPixels"/> pixels, are refused with an
/// <see cref="InvalidDataException"/> rather than allocated. Damaged data ends with the same exception.
/// </remarks>
public sealed class Decoder : IDisposable
{
    public const ushort NoCode = 65535;
    public const ushort NoTransparency = 65535;

    /// <summary>The largest canvas side accepted, in pixels.</summary>
    public const int MaxSide = 4096;

    /// <summary>The most pixels all frames of one file may hold together (canvas pixels × frames).</summary>
    public const long MaxTotalPixels = 64L * 1024 * 1024;

    const int MaxCodes = 4096;

    readonly byte[] data;
    int position;
    bool headerRead;
    long pixelsReturned;
    Image? image;

    // LZW work tables.
    public readonly int[] Pow2 = new int[13];
    public readonly int[] Indices = new int[MaxCodes];
    public ushort[] Codes = new ushort[131072];
    public readonly uint[] CurBlock = new uint[64];
    int curBlockLength;
    int curBlockAt;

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

    /// <summary>The canvas that a "return to previous" disposal goes back to.</summary>
    public uint[]? PreviousImage { get; private set; }

    /// <summary>The frame delay in force, in milliseconds.</summary>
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
        if (Width > MaxSide || Height > MaxSide)
            throw new InvalidDataException($"The GIF's canvas of {Width}×{Height} pixels is larger than the {MaxSide}×{MaxSide} allowed");
        var flags = ReadByte();
        var background = ReadByte();
        ReadByte();
        if ((flags & 0x80) != 0)
        {
            ReadColourTable(GlobalColourTable, Pow2[(flags & 7) + 1]);
            BackgroundColour = GlobalColourTable[background];
        }
    }

    void ReadColourTable(uint[] table, int count)
    {
        if (position + count * 3 > data.Length)
            throw new InvalidDataException("The GIF ends inside a colour table");
        for (var i = 0; i < count; i++, position += 3)
            table[i] = data[position] | (uint)data[position + 1] << 8 | (uint)data[position + 2] << 16 | 0xFF000000u;
    }

    void ReadGraphicControl()
    {
        ReadByte();
        var flags = ReadByte();
        Delay = ReadUInt16() * 10;
        var transparent = ReadByte();
        ReadByte();
        TransparentIndex = (flags & 1) != 0 ? transparent : NoTransparency;
        // The disposal is applied as soon as it is read, before the frame that follows is drawn.
        switch (flags & 0x0C)
        {
            case 8:
                Output = NewCanvas();
                PreviousImage = Output;
                break;
            case 12:
                var canvas = NewCanvas();
                if (PreviousImage is not null)
                    Array.Copy(PreviousImage, canvas, canvas.Length);
                Output = canvas;
                break;
            default:
                PreviousImage = Output;
                break;
        }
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
        var canvasPixels = (long)Width * Height;
        if (pixelsReturned + canvasPixels > MaxTotalPixels)
            throw new InvalidDataException($"The GIF's frames hold more than the {MaxTotalPixels / (1024 * 1024)} million pixels allowed");
        if (Output is null)
        {
            Output = NewCanvas();
            PreviousImage = Output;
        }
        Decompress((flags & 0x40) != 0);
        pixelsReturned += canvasPixels;
        image ??= new Image(Width, Height, Delay, Output);
        image.Delay = Delay;
        image.RawImage = Output;
        return true;
    }

    void Decompress(bool interlaced)
    {
        var canvas = Output!;
        var colours = ActiveColourTable;
        var transparent = TransparentIndex;
        int width = Width, height = Height;

        var size = Math.Min((int)ReadByte(), 11);
        var clear = Pow2[size];
        var end = clear + 1;
        for (var c = 0; c < clear + 2; c++)
        {
            Indices[c] = c * 2;
            Codes[c * 2] = 1;
            Codes[c * 2 + 1] = (ushort)c;
        }
        var codeCount = clear + 2;
        var codeWidth = size + 1;
        var nextCell = codeCount * 2;
        var previous = -1;

        uint bits = 0;
        var bitCount = 0;
        curBlockLength = 0;
        curBlockAt = 0;

        // Where the next index lands: its column, and the image row (in arrival order) it belongs to.
        var column = 0;
        var row = 0;
        var pass = 0;
        var rowAt = RowStart(0, interlaced, ref pass, 0);
        var rowBase = CanvasRowBase(rowAt, width, height);

        while (true)
        {
            while (bitCount < codeWidth)
            {
                if (curBlockAt == curBlockLength && !LoadBlock())
                    return;
                bits |= (uint)MemoryMarshal.AsBytes(CurBlock.AsSpan())[curBlockAt++] << bitCount;
                bitCount += 8;
            }
            var code = (int)(bits & ((1u << codeWidth) - 1));
            bits >>= codeWidth;
            bitCount -= codeWidth;

            if (code == clear)
            {
                codeCount = clear + 2;
                codeWidth = size + 1;
                nextCell = codeCount * 2;
                previous = -1;
                continue;
            }
            if (code == end)
            {
                SkipRemainingBlocks();
                return;
            }

            int start, length;
            if (code < codeCount)
            {
                start = Indices[code];
                length = Codes[start];
                if (previous >= 0)
                    AddCode(previous, Codes[start + 1], ref codeCount, ref nextCell, ref codeWidth);
            }
            else if (previous >= 0)
            {
                var first = Codes[Indices[previous] + 1];
                // With 12-bit codes a full dictionary holds every code, so this addition always succeeds.
                var added = AddCode(previous, first, ref codeCount, ref nextCell, ref codeWidth);
                if (added < 0)
                    continue;
                start = Indices[added];
                length = Codes[start];
                code = added;
            }
            else
            {
                continue;
            }
            previous = code;

            // Output the entry's indices.
            var cells = Codes;
            for (var i = 1; i <= length; i++)
            {
                var index = cells[start + i];
                if (rowBase >= 0)
                {
                    var x = ImageLeft + column;
                    // Indices past the 256-entry table come only from damaged data; they draw nothing.
                    if (index != transparent && x < width && index < 256)
                        canvas[rowBase + x] = colours[index];
                }
                if (++column == ImageWidth)
                {
                    column = 0;
                    if (!NextRow(interlaced, width, height, ref row, ref pass, ref rowAt, ref rowBase))
                    {
                        SkipRemainingBlocks();
                        return;
                    }
                }
            }
        }
    }

    /// <summary>Adds the previous code's sequence plus one index; the new code, or −1 when the dictionary is full.</summary>
    int AddCode(int previous, ushort first, ref int codeCount, ref int nextCell, ref int codeWidth)
    {
        if (codeCount >= MaxCodes)
            return -1;
        var from = Indices[previous];
        int length = Codes[from];
        if (nextCell + length + 2 > Codes.Length)
            Array.Resize(ref Codes, Codes.Length * 2);
        var code = codeCount++;
        Indices[code] = nextCell;
        Codes[nextCell] = (ushort)(length + 1);
        Array.Copy(Codes, from + 1, Codes, nextCell + 1, length);
        Codes[nextCell + 1 + length] = first;
        nextCell += length + 2;
        if (codeCount == Pow2[codeWidth] && codeWidth < 12)
            codeWidth++;
        return code;
    }

    bool NextRow(bool interlaced, int width, int height, ref int row, ref int pass, ref int rowAt, ref int rowBase)
    {
        if (++row >= ImageHeight)
            return false;
        if (!interlaced)
        {
            rowAt++;
            if (ImageTop + rowAt >= height)
                return false;
        }
        else
        {
            rowAt = RowStart(rowAt, true, ref pass, row);
        }
        rowBase = CanvasRowBase(rowAt, width, height);
        return true;
    }

    /// <summary>The image row that the next arriving row fills: in order, or in the four interlaced passes.</summary>
    int RowStart(int rowAt, bool interlaced, ref int pass, int row)
    {
        if (!interlaced)
            return row;
        if (row == 0)
            return 0;
        ReadOnlySpan<int> steps = [8, 8, 4, 2];
        ReadOnlySpan<int> starts = [0, 4, 2, 1];
        var next = rowAt + steps[pass];
        while (next >= ImageHeight && pass < 3)
        {
            pass++;
            next = starts[pass];
        }
        return next;
    }

    /// <summary>Where an image row starts in the bottom-row-first canvas, or −1 when it lies below the canvas.</summary>
    int CanvasRowBase(int imageRow, int width, int height)
    {
        var r = ImageTop + imageRow;
        return r < height ? (height - 1 - r) * width : -1;
    }

    /// <summary>Loads the next data sub-block into <see cref="CurBlock"/>; false at the zero-length end.</summary>
    bool LoadBlock()
    {
        int length = ReadByte();
        if (length == 0)
            return false;
        if (position + length > data.Length)
            throw new InvalidDataException("The GIF ends inside an image");
        Buffer.BlockCopy(data, position, CurBlock, 0, length);
        position += length;
        curBlockLength = length;
        curBlockAt = 0;
        return true;
    }

    void SkipRemainingBlocks()
    {
        curBlockAt = curBlockLength;
        SkipSubBlocks();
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
