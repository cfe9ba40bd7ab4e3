using SkiaSharp;
using Tolvena.Gif;

namespace Tolvena.App.Tests.Gif;

public class DecoderTests
{
    const uint Red = 0xFF0000, Green = 0x00FF00, Blue = 0x0000FF, Black = 0x000000;
    const uint T = 0; // a fully transparent pixel

    static readonly uint[] Palette = [Red, Green, Blue, Black];

    static readonly Lazy<byte[]> Testsrc = new(() => MediaTool.Make(".gif", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10:duration=0.5"));

    /// <summary>0xRRGGBB as the decoder stores an opaque pixel.</summary>
    static uint Px(uint rgb) => 0xFF000000u | (rgb & 0xFF) << 16 | (rgb & 0xFF00) | (rgb >> 16 & 0xFF);

    /// <summary>The pixel at column x of row y counted from the top.</summary>
    static uint At(Image image, int x, int y) => image.RawImage[(image.Height - 1 - y) * image.Width + x];

    static List<Image> DecodeAll(byte[] data)
    {
        using var decoder = new Decoder(data);
        var frames = new List<Image>();
        while (decoder.NextImage() is { } image)
            frames.Add(image.Clone());
        return frames;
    }

    public static TheoryData<string, string> FfmpegFiles => new()
    {
        { "testsrc, one palette", "testsrc=size=160x120:rate=10:duration=1" },
        { "moving gradient, a palette per frame", "testsrc2=size=96x64:rate=10:duration=0.6,split[a][b];[a]palettegen=stats_mode=single[p];[b][p]paletteuse=new=1" },
    };

    [Theory]
    [MemberData(nameof(FfmpegFiles))]
    public void Frames_match_skia_pixel_for_pixel(string name, string graph)
    {
        var data = MediaTool.Make(".gif", "-f", "lavfi", "-i", graph);
        var frames = DecodeAll(data);

        using var codec = SKCodec.Create(SKData.CreateCopy(data));
        Assert.True(frames.Count == codec.FrameCount, name);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new uint[info.Width * info.Height];
        for (var i = 0; i < frames.Count; i++)
        {
            unsafe
            {
                fixed (uint* p = pixels)
                    Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, (nint)p, new SKCodecOptions(i, i - 1)));
            }
            Assert.Equal(codec.FrameInfo[i].Duration, frames[i].Delay);
            for (var y = 0; y < info.Height; y++)
            {
                for (var x = 0; x < info.Width; x++)
                {
                    if (pixels[y * info.Width + x] != At(frames[i], x, y))
                        Assert.Fail($"{name}: frame {i} differs at ({x}, {y})");
                }
            }
        }
    }

    // Frame 1 paints both pixels red; frame 2 paints the right one green; frame 3 the left one blue. Each frame's
    // disposal is applied as its control block is read, before that frame is drawn.
    [Theory]
    [InlineData(0, 0, new[] { Red, Green }, new[] { Blue, Green })]
    [InlineData(1, 1, new[] { Red, Green }, new[] { Blue, Green })]
    [InlineData(2, 0, new[] { T, Green }, new[] { Blue, Green })]
    [InlineData(2, 2, new[] { T, Green }, new[] { Blue, T })]
    [InlineData(3, 3, new[] { Red, Green }, new[] { Blue, Red })]
    [InlineData(0, 3, new[] { Red, Green }, new[] { Blue, Green })]
    [InlineData(3, 2, new[] { Red, Green }, new[] { Blue, T })]
    public void Disposal_applies_before_the_frame_that_follows(int second, int third, uint[] frame2, uint[] frame3)
    {
        var data = new GifWriter(2, 1, Palette, background: 2)
            .Control(0, 5).Frame(0, 0, 2, 1, [0, 0])
            .Control(second, 5).Frame(1, 0, 1, 1, [1])
            .Control(third, 5).Frame(0, 0, 1, 1, [2])
            .End();

        var frames = DecodeAll(data);

        Assert.Equal(3, frames.Count);
        Assert.Equal([Px(Red), Px(Red)], frames[0].RawImage);
        Assert.Equal(frame2.Select(c => c == T ? 0 : Px(c)), frames[1].RawImage);
        Assert.Equal(frame3.Select(c => c == T ? 0 : Px(c)), frames[2].RawImage);
    }

    [Fact]
    public void A_frame_without_control_block_keeps_the_delay_and_transparency_in_force()
    {
        var data = new GifWriter(2, 1, Palette)
            .Control(0, 7, transparent: 1).Frame(0, 0, 2, 1, [0, 0])
            .Comment("made by hand")
            .Frame(0, 0, 0, 1, []) // no pixels, so no frame
            .Frame(0, 0, 2, 1, [1, 2])
            .End();

        var frames = DecodeAll(data);

        Assert.Equal(2, frames.Count);
        Assert.All(frames, f => Assert.Equal(70, f.Delay));
        Assert.Equal([Px(Red), Px(Blue)], frames[1].RawImage);
    }

    [Fact]
    public void Interlaced_rows_land_in_the_four_passes_and_rows_run_from_the_top()
    {
        uint[] colours = [.. Enumerable.Range(0, 10).Select(i => (uint)(i * 20) << 16)];
        var data = new GifWriter(1, 10, colours)
            .Frame(0, 0, 1, 10, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9], interlaced: true, codeSize: 4)
            .End();

        var frame = DecodeAll(data).Single();

        int[] sourceOfRow = [0, 5, 3, 6, 2, 7, 4, 8, 1, 9];
        for (var row = 0; row < 10; row++)
            Assert.Equal(Px(colours[sourceOfRow[row]]), At(frame, 0, row));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(11, 11)]
    [InlineData(11, 12)] // a minimum code size above 11 reads as 11
    public void Code_sizes_decode_with_a_local_table(int size, int declared)
    {
        var data = new GifWriter(4, 1)
            .Frame(0, 0, 4, 1, [3, 2, 1, 0], localColours: Palette, codeSize: size, declaredCodeSize: declared)
            .End();

        var frame = DecodeAll(data).Single();

        Assert.Equal([Px(Black), Px(Blue), Px(Green), Px(Red)], frame.RawImage);
    }

    [Fact]
    public void The_same_image_is_returned_and_copies_keep_their_pixels()
    {
        using var decoder = new Decoder(Testsrc.Value);
        var first = decoder.NextImage()!;
        var kept = first.Clone();
        var texture = first.CreateTexture();
        var second = decoder.NextImage()!;

        Assert.Same(first, second);
        Assert.NotEqual(kept.RawImage, second.RawImage);
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        Assert.Equal(System.Runtime.InteropServices.MemoryMarshal.AsBytes(kept.RawImage.AsSpan()).ToArray(), texture.GetPixels32());
        Assert.False(texture.Mipmaps);
        Assert.Equal(Tolvena.Engine.Rendering.FilterMode.Point, texture.FilterMode);
    }

    public static TheoryData<string, byte[], string> Refused
    {
        get
        {
            var good = new GifWriter(2, 1, Palette).Frame(0, 0, 2, 1, [0, 1]).End();
            var badBlock = (byte[])good.Clone();
            badBlock[^1] = 0x99;
            var manyFrames = new GifWriter(2048, 2048, Palette);
            for (var i = 0; i < 17; i++)
                manyFrames.Frame(0, 0, 1, 1, [1]);
            return new()
            {
                { "short", "GIF89a\0\0"u8.ToArray(), "Invalid data" },
                { "version", [.. "GIF88a"u8, .. good[6..]], "Unsupported GIF version" },
                { "block", badBlock, "Unexpected block type" },
                { "cut", good[..^4], "ends" },
                { "canvas", new GifWriter(5000, 10, Palette).Frame(0, 0, 1, 1, [0]).End(), "larger than the 4096×4096 allowed" },
                { "frames", manyFrames.End(), "more than the 64 million pixels allowed" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_files_fail_with_a_clear_error(string name, byte[] data, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => DecodeAll(data));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    [Fact]
    public void Cut_or_damaged_files_end_in_frames_or_an_error_and_never_otherwise()
    {
        var data = Testsrc.Value;
        var random = new Random(5);
        var cases = Enumerable.Range(0, data.Length).Select(n => data[..n])
            .Concat(Enumerable.Range(0, 400).Select(_ =>
            {
                var damaged = (byte[])data.Clone();
                for (var k = 0; k < 4; k++)
                    damaged[random.Next(13, damaged.Length)] = (byte)random.Next(256);
                return damaged;
            }));
        foreach (var bytes in cases)
        {
            try { DecodeAll(bytes); }
            catch (InvalidDataException) { }
        }
        Assert.Equal(5, DecodeAll(data).Count);
    }
}
