/*
 * Checks how encoded pictures become textures, using images that are built in memory so the
 * expected pixels are known in advance. Two ways in are covered: Texture2D.FromImage and LoadImage
 * take the picture as stored, while FromPicture also turns it upright, converts its colours to
 * sRGB and shrinks a vast one. Textures count rows from the bottom and bitmaps from the top, so
 * expected positions are flipped vertically. The helpers make a bitmap of four coloured quarters,
 * wrap it as a JPEG or hand-build a PNG, and read the result back as four letters.
 */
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
        // Row 0 of the file is the top and row 0 of the texture is the bottom, so in this two-row
        // picture red moves from (0, 0) to (0, 1) and blue from (1, 1) to (1, 0).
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
        // The cases fail at different depths: no known signature, a signature with no usable
        // header, and a well-formed GIF whose declared screen is too big. The last must be refused
        // for its size, hence the extra message check below.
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
        // The texture began as 1 × 1, so a width of 1 shows that the failed load did not resize
        // it.
        Assert.Equal(1, texture.Width);
    }

    // A 60 × 40 picture of four flat quarters: red top left, green top right, blue bottom left, white bottom right.
    static readonly SKColor[] Quarters = [SKColors.Red, SKColors.Lime, SKColors.Blue, SKColors.White];

    static SKBitmap QuarterBitmap(int width = 60, int height = 40, SKColorSpace? space = null)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul, space));
        // The index adds 1 for the right half and 2 for the lower half. In a 60 × 40 bitmap, (45,
        // 10) gives 1 + 0, green, and (10, 30) gives 0 + 2, blue.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, Quarters[(x < width / 2 ? 0 : 1) + (y < height / 2 ? 0 : 2)]);
        return bitmap;
    }

    /// <summary>The colour of each quarter of a texture read as shown: top left, top right, bottom left, bottom right.</summary>
    static string ShownQuarters(Texture2D t) => string.Join(" ", new[] { (1, 3), (3, 3), (1, 1), (3, 1) }.Select(q =>
    {
        // Samples lie at a quarter and three quarters of each side, well away from the seams where
        // JPEG loss or scaling blends colours. A 60 × 40 texture is read at x 15 and 45 and y 10
        // and 30, with the larger y being the top.
        var c = t.GetPixel(q.Item1 * t.Width / 4, q.Item2 * t.Height / 4);
        // Picks the reference colour with the smallest summed channel difference, so slightly
        // altered pixels still get the right letter. Texture channels run from 0 to 1 and are
        // scaled to 255 to match.
        var named = Quarters.Select((k, i) => (k, i)).MinBy(k => Math.Abs(k.k.Red - c.R * 255) + Math.Abs(k.k.Green - c.G * 255) + Math.Abs(k.k.Blue - c.B * 255));
        return "RGBW"[named.i].ToString();
    }));

    /// <summary>A JPEG with an EXIF block (APP1, little-endian TIFF) holding only the orientation tag.</summary>
    static byte[] JpegTurned(int orientation)
    {
        using var bitmap = QuarterBitmap();
        using var jpeg = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);
        var stored = jpeg.ToArray();
        byte[] tiff = [(byte)'I', (byte)'I', 42, 0, 8, 0, 0, 0, 1, 0, 0x12, 0x01, 3, 0, 1, 0, 0, 0, (byte)orientation, 0, 0, 0, 0, 0, 0, 0];
        byte[] exif = [.. "Exif"u8, 0, 0, .. tiff];
        // A JPEG segment's length counts its own two bytes but not the marker, and is written high
        // byte first. Here that is 32 + 2 = 34.
        var length = exif.Length + 2;
        // The start-of-image marker is written afresh and the first two stored bytes are skipped,
        // so the file has one such marker with the EXIF segment straight after it.
        return [0xFF, 0xD8, 0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. exif, .. stored.AsSpan(2)];
    }

    /// <summary>
    /// Every orientation is applied to the same stored picture, R G over B W. Value 6 means a
    /// quarter turn clockwise: the left column B, R becomes the top row, giving B R over W G.
    /// Values 5 to 8 swap the axes, so 60 × 40 is shown as 40 × 60.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 40, "R G B W")]
    [InlineData(2, 60, 40, "G R W B")]
    [InlineData(3, 60, 40, "W B G R")]
    [InlineData(4, 60, 40, "B W R G")]
    [InlineData(5, 40, 60, "R B G W")]
    [InlineData(6, 40, 60, "B R W G")]
    [InlineData(7, 40, 60, "W G B R")]
    [InlineData(8, 40, 60, "G W R B")]
    public void A_shown_picture_is_turned_upright_by_its_exif_orientation(int orientation, int width, int height, string shown)
    {
        var texture = Texture2D.FromPicture(JpegTurned(orientation));
        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(shown, ShownQuarters(texture));
    }

    [Fact]
    public void A_shown_picture_with_a_colour_profile_is_brought_into_srgb()
    {
        // sRGB's mid green stored as Display P3 numbers, with the P3 profile in the file, as a phone's camera writes it.
        var p3 = SKColorSpace.CreateRgb(SKColorSpaceTransferFn.Srgb, SKColorSpaceXyz.DisplayP3);
        using var srgb = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul, SKColorSpace.CreateSrgb()));
        srgb.Erase(new SKColor(0, 160, 0));
        using var stored = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul, p3));
        // ReadPixels converts between the colour spaces of the two bitmaps, so the same visible
        // green is stored under different numbers.
        Assert.True(srgb.PeekPixels().ReadPixels(stored.PeekPixels()));
        // Guards the test itself: the source has no red, so a clear red value proves the
        // conversion happened. Without it, a loader that ignores profiles could pass.
        Assert.True(stored.GetPixel(0, 0).Red > 40, "the stored numbers differ from the shown colour");
        using var png = stored.Encode(SKEncodedImageFormat.Png, 100);

        var shown = Texture2D.FromPicture(png.ToArray()).GetPixel(1, 1);
        // The three channel errors together must stay under 4 steps of 255, which leaves room for
        // rounding in the two conversions.
        Assert.True(Math.Abs(shown.R * 255) + Math.Abs(shown.G * 255 - 160) + Math.Abs(shown.B * 255) < 4, $"shown as {shown}");
    }

    [Fact]
    public void A_vast_picture_is_shown_smaller_and_a_small_file_declaring_a_vaster_one_is_refused()
    {
        using var wide = QuarterBitmap(9000, 10);
        using var png = wide.Encode(SKEncodedImageFormat.Png, 100);
        var shown = Texture2D.FromPicture(png.ToArray());
        // Both sides are halved, keeping the proportions. With five rows the samples fall on rows
        // 1 and 3, missing the middle row where upper and lower colours meet.
        Assert.Equal((4500, 5), (shown.Width, shown.Height));
        Assert.Equal("R G B W", ShownQuarters(shown));

        // 74 bytes that declare 16384 × 16384 pixels: a gigabyte decoded.
        var bomb = Png(16384, 16384);
        Assert.True(bomb.Length < 100);
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.FromPicture(bomb));
        Assert.Contains("too large", e.Message);
    }

    /// <summary>A PNG of this size holding a few hundred bytes of image data.</summary>
    static byte[] Png(int width, int height)
    {
        static byte[] Chunk(string type, byte[] data)
        {
            byte[] body = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
            // The PNG checksum covers the chunk type and data but not the length. It starts with
            // all bits set, works from the low bit up, and is inverted at the end; the mask 0 - (c
            // & 1) is all ones when the low bit is set, so the polynomial is applied just then.
            var crc = ~body.Aggregate(~0u, (c, b) =>
            {
                c ^= b;
                for (var k = 0; k < 8; k++)
                    c = (c >> 1) ^ (0xEDB88320u & (0u - (c & 1)));
                return c;
            });
            return [.. BigEndian((uint)data.Length), .. body, .. BigEndian(crc)];
        }
        static byte[] BigEndian(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
        using var packed = new MemoryStream();
        // The compressor must be closed before the bytes are taken, as closing writes the final
        // block and checksum. ToArray still works on the memory stream that this closes too.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal))
            z.Write(new byte[1000]);
        return [137, 80, 78, 71, 13, 10, 26, 10,
            .. Chunk("IHDR", [.. BigEndian((uint)width), .. BigEndian((uint)height), 8, 6, 0, 0, 0]),
            .. Chunk("IDAT", packed.ToArray()), .. Chunk("IEND", [])];
    }

    /// <summary>A GIF of one tiny frame on a 20,000 × 20,000 screen.</summary>
    static readonly byte[] HugeGif =
    [
        .. "GIF89a"u8, 0x20, 0x4E, 0x20, 0x4E, 0x00, 0x00, 0x00,
        0x2C, 0, 0, 0, 0, 0x01, 0x00, 0x01, 0x00, 0x00,
        0x02, 0x02, 0x44, 0x01, 0x00, 0x3B,
    ];
}
