using SkiaSharp;

namespace Tolvena.Engine.UI;

/// <summary>Where a raw image gets its picture each time it is drawn: a decoded file, a GPU texture, a camera frame.</summary>
public interface IUiImageSource
{
    /// <summary>The picture to draw now, or null when there is none yet. <paramref name="context"/> is null when drawing in memory.</summary>
    SKImage? GetImage(GRContext? context);
}

/// <summary>A fixed picture as an image source.</summary>
public sealed class PictureSource(SKImage image) : IUiImageSource
{
    public SKImage Image { get; } = image;

    public SKImage? GetImage(GRContext? context) => Image;
}

/// <summary>A picture from any source, showing the part of it that <see cref="UvRect"/> picks.</summary>
public class RawImage : Graphic
{
    [NotStored] public IUiImageSource? Texture;

    /// <summary>The part of the picture shown, in 0 to 1 from its bottom left.</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    protected override void Draw(SKCanvas canvas, SKSize size, float alpha, GRContext? gpu)
    {
        var color = PaintColor(alpha);
        if (color.Alpha == 0)
            return;
        var bounds = new SKRect(0, 0, size.Width, size.Height);
        if (Texture?.GetImage(gpu) is not { } picture)
        {
            canvas.DrawRect(bounds, UiPaint.Fill(color));
            return;
        }
        var source = SKRect.Create(UvRect.X * picture.Width, (1 - UvRect.YMax) * picture.Height, UvRect.Width * picture.Width, UvRect.Height * picture.Height);
        canvas.DrawImage(picture, source, bounds, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), UiPaint.Picture(color));
    }
}
