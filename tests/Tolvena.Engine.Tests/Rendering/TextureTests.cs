using SkiaSharp;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void A_decoded_picture_keeps_its_colours_with_rows_from_the_bottom()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.SetPixel(0, 0, SKColors.Red); // top left in the file
        bitmap.SetPixel(1, 1, SKColors.Blue);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var texture = Texture2D.FromImage(png.ToArray());
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.Red, texture.GetPixel(0, 1));
        Assert.Equal(Color.Blue, texture.GetPixel(1, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_undecodable_or_absurd_picture_is_an_error(int which)
    {
        var data = which switch
        {
            0 => "not a picture"u8.ToArray(),
            1 => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0], // a PNG signature and nothing after
            _ => HugeGif,
        };
        var texture = new Texture2D(1, 1);
        var e = Assert.Throws<InvalidDataException>(() => texture.LoadImage(data));
        Assert.Contains("picture", e.Message);
        if (which == 2)
            Assert.Contains("too large", e.Message);
        Assert.Equal(1, texture.Width);
    }

    /// <summary>A GIF of one tiny frame on a 20,000 × 20,000 screen.</summary>
    static readonly byte[] HugeGif =
    [
        .. "GIF89a"u8, 0x20, 0x4E, 0x20, 0x4E, 0x00, 0x00, 0x00,
        0x2C, 0, 0, 0, 0, 0x01, 0x00, 0x01, 0x00, 0x00,
        0x02, 0x02, 0x44, 0x01, 0x00, 0x3B,
    ];
}
