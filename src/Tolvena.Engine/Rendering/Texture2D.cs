using Silk.NET.OpenGL;
using SkiaSharp;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// A 2D picture of RGBA bytes, rows from the bottom. Colour pictures are sRGB and are decoded to linear when
/// sampled; data such as normal maps are made with <c>linear: true</c>.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Pictures larger than this on a side, or in all, are refused rather than decoded.</summary>
    public const int MaxSide = 16384;
    public const long MaxPixels = 256L * 1024 * 1024;

    byte[] pixels;
    bool pixelsDirty = true;
    bool allocated;

    /// <summary>Counts changes of the pixels, for drawings that must follow them (the shadow of a cut-out picture).</summary>
    internal int PixelsVersion { get; private set; }

    public Texture2D(int width, int height, bool mipmaps = true, bool linear = false)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Mipmaps = mipmaps;
        Linear = linear;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture of RGBA bytes, rows from the bottom; it keeps the array.</summary>
    public Texture2D(int width, int height, byte[] rgba, bool mipmaps = true, bool linear = false)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        CheckSize(width, height);
        Width = width;
        Height = height;
        Mipmaps = mipmaps;
        Linear = linear;
        pixels = [];
        SetPixels(rgba);
    }

    public bool Mipmaps { get; }

    /// <summary>True for data textures, false for sRGB colour pictures.</summary>
    public bool Linear { get; }

    private protected override TextureTarget Target => TextureTarget.Texture2D;

    private protected override bool HasMipmaps => Mipmaps;

    /// <summary>The pixels as RGBA bytes, rows from the bottom; call <see cref="Apply"/> after changing them.</summary>
    public byte[] GetPixels32() => pixels;

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"{Width}×{Height} RGBA pixels need {Width * Height * 4} bytes, not {rgba.Length}");
        pixels = rgba;
        pixelsDirty = true;
        PixelsVersion++;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height)
            return;
        var i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
        pixelsDirty = true;
        PixelsVersion++;
    }

    /// <summary>Sends changed pixels to the GPU at the next draw.</summary>
    public void Apply()
    {
        pixelsDirty = true;
        PixelsVersion++;
    }

    /// <summary>A new texture decoded from PNG, JPEG, WebP or GIF (first frame) bytes.</summary>
    public static Texture2D FromImage(byte[] data, bool mipmaps = true, bool linear = false)
    {
        var (w, h, rgba) = Decode(data);
        return new Texture2D(w, h, rgba, mipmaps, linear);
    }

    /// <summary>
    /// A new colour texture of a picture shown as picture viewers show it: upright by its EXIF orientation, in sRGB
    /// from its own colour profile, and decoded smaller when it is vast (see <see cref="ShownPicture"/>).
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are no picture, or one too large to show.</exception>
    public static Texture2D FromPicture(byte[] data, bool mipmaps = true)
    {
        var (w, h, rgba) = ShownPicture.Decode(data);
        return new Texture2D(w, h, rgba, mipmaps);
    }

    /// <summary>Replaces this texture's size and pixels with a decoded picture.</summary>
    /// <exception cref="InvalidDataException">The bytes are no picture, or an absurdly large one.</exception>
    public void LoadImage(byte[] data)
    {
        var (w, h, rgba) = Decode(data);
        Width = w;
        Height = h;
        pixels = rgba;
        pixelsDirty = true;
        PixelsVersion++;
        PixelsVersion++;
        allocated = false;
    }

    /// <summary>Decodes a picture to RGBA bytes, rows from the bottom.</summary>
    /// <exception cref="InvalidDataException">The bytes are no picture, or an absurdly large one.</exception>
    internal static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData) ?? throw new InvalidDataException("The picture could not be decoded: its format is unknown or the data is damaged");
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide || (long)size.Width * size.Height > MaxPixels)
            throw new InvalidDataException($"The picture is too large to show ({size.Width}×{size.Height} pixels)");
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var top = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = top)
            {
                var result = codec.GetPixels(info, (nint)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    throw new InvalidDataException($"The picture could not be decoded ({result})");
            }
        }
        FlipRowsInPlace(top, size.Width, size.Height);
        return (size.Width, size.Height, top);
    }

    /// <summary>Turns rows from the top into rows from the bottom, and back, in the same array.</summary>
    internal static void FlipRowsInPlace(byte[] rgba, int width, int height)
    {
        var row = width * 4;
        var spare = new byte[row];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * row, row);
            var b = rgba.AsSpan(bottom * row, row);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
    }

    /// <summary>Turns rows from the top into rows from the bottom, and back.</summary>
    internal static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        var row = width * 4;
        var flipped = new byte[rgba.Length];
        for (var y = 0; y < height; y++)
            System.Buffer.BlockCopy(rgba, y * row, flipped, (height - 1 - y) * row, row);
        return flipped;
    }

    /// <summary>
    /// Copies pixels of a render texture (or of the screen when null) into this texture at (x, y); rows from the bottom.
    /// Call <see cref="Apply"/> to show them.
    /// </summary>
    public unsafe void ReadPixels(RenderTexture? source, Rect area, int x = 0, int y = 0)
    {
        var device = GraphicsDevice.Current ?? throw new InvalidOperationException("Reading pixels needs a graphics device");
        var g = device.Gl;
        int ax = (int)area.X, ay = (int)area.Y, aw = (int)area.Width, ah = (int)area.Height;
        aw = Math.Min(aw, Width - x);
        ah = Math.Min(ah, Height - y);
        if (aw <= 0 || ah <= 0)
            return;
        g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, source?.ResolvedFramebuffer ?? 0);
        g.PixelStore(PixelStoreParameter.PackAlignment, 1);
        if (x == 0 && aw == Width)
        {
            // Whole rows: straight into the pixels, without a copy (captures read the full screen each frame).
            fixed (byte* p = &pixels[y * Width * 4])
                g.ReadPixels(ax, ay, (uint)aw, (uint)ah, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }
        else
        {
            var read = new byte[aw * ah * 4];
            fixed (byte* p = read)
                g.ReadPixels(ax, ay, (uint)aw, (uint)ah, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            for (var r = 0; r < ah; r++)
                System.Buffer.BlockCopy(read, r * aw * 4, pixels, ((y + r) * Width + x) * 4, aw * 4);
        }
        g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        pixelsDirty = true;
        PixelsVersion++;
    }

    private protected override unsafe uint Upload(GL g)
    {
        if (handle == 0)
            Create(g);
        if (!pixelsDirty)
            return handle;
        g.BindTexture(TextureTarget.Texture2D, handle);
        g.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        var format = Linear ? InternalFormat.Rgba8 : InternalFormat.Srgb8Alpha8;
        fixed (byte* p = pixels)
        {
            if (!allocated)
                g.TexImage2D(TextureTarget.Texture2D, 0, format, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            else
                g.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)Width, (uint)Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }
        allocated = true;
        if (Mipmaps)
            g.GenerateMipmap(TextureTarget.Texture2D);
        pixelsDirty = false;
        samplerDirty = true;
        return handle;
    }

    private protected override void ReleaseGpu()
    {
        base.ReleaseGpu();
        allocated = false;
        pixelsDirty = true;
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}×{height} pixels cannot be made");
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>A texture of one colour, for defaults.</summary>
    public static Texture2D Solid(Color c, bool linear = false)
    {
        var t = new Texture2D(1, 1, mipmaps: false, linear: linear);
        t.SetPixel(0, 0, c);
        return t;
    }
}
