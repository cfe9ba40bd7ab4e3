using SkiaSharp;
using Tolvena.Engine.UI;

namespace Tolvena.Kit;

/// <summary>
/// What the kit reads and changes on a UI graphic (an image, raw image or text). UI graphics are painted with a
/// colour and a picture; a material set on one is kept and reported, and its main colour tints the graphic.
/// </summary>
public static class UiGraphic
{
    public static Graphic? On(SceneObject sceneObject) => sceneObject.GetComponent<Graphic>().OrNone();

    public static Material? GetMaterial(Graphic graphic) => graphic.Material;

    public static void SetMaterial(Graphic graphic, Material? material) => graphic.Material = material;

    /// <summary>The texture a raw image shows, when the kit gave it one.</summary>
    public static Texture? GetMainTexture(Graphic graphic) => graphic is RawImage { Texture: TextureSource source } ? source.Texture : null;

    public static void SetColor(Graphic graphic, Color color) => graphic.Color = color;

    /// <summary>Sets the texture of a raw image (exactly that type); other graphics are left alone.</summary>
    public static void SetRawImageTexture(Graphic graphic, Texture? texture)
    {
        if (graphic.GetType() == typeof(RawImage))
            ((RawImage)graphic).Texture = texture is null ? null : new TextureSource(texture);
    }

    /// <summary>Sets the sprite of an image (exactly that type); other graphics are left alone.</summary>
    public static void SetImageSprite(Graphic graphic, SKImage? sprite)
    {
        if (graphic.GetType() == typeof(Image))
            ((Image)graphic).Sprite = sprite;
    }

    /// <summary>A texture shown by a raw image: a 2D texture's pixels, turned to the UI's top-first rows once.</summary>
    sealed class TextureSource(Texture texture) : IUiImageSource
    {
        SKImage? image;

        public Texture Texture { get; } = texture;

        public SKImage? GetImage(GRContext? context)
        {
            if (image is not null || Texture is not Texture2D { Width: > 0, Height: > 0 } pixels)
                return image;
            var (width, height) = (pixels.Width, pixels.Height);
            var source = pixels.GetPixels32();
            var flipped = new byte[source.Length];
            var row = width * 4;
            for (var y = 0; y < height; y++)
                Buffer.BlockCopy(source, (height - 1 - y) * row, flipped, y * row, row);
            image = SKImage.FromPixelCopy(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), flipped, row);
            return image;
        }
    }
}
