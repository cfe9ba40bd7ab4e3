namespace Strokeline;

/// <summary>The one pixel layout decoded images come in.</summary>
public enum RawImageFormat
{
    RGBA32,
}

/// <summary>Decoded 8-bit RGBA pixels, rows from the bottom.</summary>
public sealed class RawImage
{
    public byte[] colorData = [];
    public int colorWidth;
    public int colorHeight;
    public RawImageFormat format;
}
