using SkiaSharp;

namespace Tolvena.Engine.UI;

/// <summary>The engine's colours in Skia's bytes, as the interface paints them.</summary>
public static class SkiaColors
{
    /// <summary>
    /// The colour with its alpha multiplied by <paramref name="alpha"/> (a fade), each channel clamped to [0, 1] and
    /// rounded to the nearest byte.
    /// </summary>
    public static SKColor ToSkia(this Color color, float alpha = 1) =>
        new((byte)(Math.Clamp(color.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(color.G, 0, 1) * 255 + 0.5f),
            (byte)(Math.Clamp(color.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(color.A * alpha, 0, 1) * 255 + 0.5f));
}
