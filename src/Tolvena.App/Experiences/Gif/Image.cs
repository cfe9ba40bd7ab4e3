using System.Runtime.InteropServices;
using Tolvena.Engine.Rendering;

namespace Tolvena.Gif;

/// <summary>One decoded frame of an animated GIF: the whole canvas after the frame was drawn.</summary>
public sealed class Image
{
    public Image(int width, int height, int delay, uint[] rawImage)
    {
        Width = width;
        Height = height;
        Delay = delay;
        RawImage = rawImage;
    }

    /// <summary>The canvas width in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>The canvas height in pixels.</summary>
    public int Height { get; internal set; }

    /// <summary>How long the frame is shown, in milliseconds.</summary>
    public int Delay { get; internal set; }

    /// <summary>
    /// The canvas pixels, Width × Height, bottom row first; each value holds red, green, blue and alpha bytes in
    /// that order in memory. The decoder draws the next frame into this same array.
    /// </summary>
    public uint[] RawImage { get; internal set; }

    /// <summary>A texture of the frame: no mipmaps, point filtering, clamped, its pixels sent.</summary>
    public Texture2D CreateTexture() => Texture(Width, Height, MemoryMarshal.AsBytes(RawImage.AsSpan(0, Width * Height)).ToArray());

    /// <summary>A texture for a frame's RGBA bytes, rows from the bottom, which it keeps.</summary>
    public static Texture2D Texture(int width, int height, byte[] rgba)
    {
        var texture = new Texture2D(width, height, rgba, mipmaps: false)
        {
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        texture.Apply();
        return texture;
    }

    /// <summary>A frame of the same size and delay with a copy of the pixels, for keeping.</summary>
    public Image Clone() => new(Width, Height, Delay, (uint[])RawImage.Clone());
}
