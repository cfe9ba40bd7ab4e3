using SkiaSharp;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Look;

/// <summary>A downloaded picture shown by a raw image: the texture's rows, turned to the UI's top-first order once.</summary>
public sealed class TexturePicture(Texture2D texture) : IUiImageSource
{
    SKImage? image;

    public Texture2D Texture { get; } = texture;

    /// <summary>The texture's pixels changed: the next draw turns them again.</summary>
    public void Refresh()
    {
        image?.Dispose();
        image = null;
    }

    public SKImage? GetImage(GRContext? context)
    {
        if (image is not null || Texture.IsDisposed || Texture.Width <= 0 || Texture.Height <= 0)
            return image;
        var (width, height) = (Texture.Width, Texture.Height);
        var source = Texture.GetPixels32();
        var flipped = new byte[source.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++)
            Buffer.BlockCopy(source, (height - 1 - y) * row, flipped, y * row, row);
        image = SKImage.FromPixelCopy(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), flipped, row);
        return image;
    }

    /// <summary>Shows <paramref name="texture"/> on <paramref name="target"/>, cropped to fill it without stretching.</summary>
    public static void Show(RawImage target, Texture2D texture, float aspect)
    {
        target.Texture = new TexturePicture(texture);
        target.Color = Tolvena.Engine.Color.White;
        var picture = (float)texture.Width / Math.Max(1, texture.Height);
        if (aspect <= 0 || picture <= 0)
        {
            target.UvRect = new Tolvena.Engine.Rect(0, 0, 1, 1);
            return;
        }
        // Crop the longer side so the picture fills the frame.
        target.UvRect = picture > aspect
            ? new Tolvena.Engine.Rect((1 - aspect / picture) / 2, 0, aspect / picture, 1)
            : new Tolvena.Engine.Rect(0, (1 - picture / aspect) / 2, 1, picture / aspect);
    }
}
