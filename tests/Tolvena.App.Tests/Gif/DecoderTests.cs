/*
 * Checks the GIF decoder in three ways: against Skia's pixels and delays, against small files with
 * hand-worked results, and against refused, cut or damaged input. Files come from ffmpeg through
 * MediaTool or byte by byte from GifWriter. Most checks go through DecodeAll, which copies the
 * frames because the decoder hands back one image object again and again. Expected colours are
 * written as 0xRRGGBB and turned by Px into the stored order, while At turns rows counted from the
 * top into the bottom-up rows of RawImage.
 */
using Tolvena.Gif;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Gif;

public class DecoderTests
{
    const uint Red = 0xFF0000, Green = 0x00FF00, Blue = 0x0000FF, Black = 0x000000;
    const uint T = 0; // a fully transparent pixel

    static readonly uint[] Palette = [Red, Green, Blue, Black];

    /// <summary>
    /// ffmpeg runs once, on first use, and the tests share the resulting array, so a test that
    /// alters bytes must work on a copy.
    /// </summary>
    static readonly Lazy<byte[]> Testsrc = new(() => MediaTool.Make(".gif", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=10:duration=0.5"));

    /// <summary>0xRRGGBB as the decoder stores an opaque pixel.</summary>
    static uint Px(uint rgb) => 0xFF000000u | (rgb & 0xFF) << 16 | (rgb & 0xFF00) | (rgb >> 16 & 0xFF);

    /// <summary>The pixel at column x of row y counted from the top.</summary>
    static uint At(Image image, int x, int y) => image.RawImage[(image.Height - 1 - y) * image.Width + x];

    static List<Image> DecodeAll(byte[] data)
    {
        // The using also releases the decoder when NextImage throws, as it does for the refused
        // files.
        using var decoder = new Decoder(data);
        var frames = new List<Image>();
        while (decoder.NextImage() is { } image)
            frames.Add(image.Clone());
        return frames;
    }

    /// <summary>Every frame against Skia's, composed as the standard says.</summary>
    static void AssertMatchesSkia(string name, byte[] data)
    {
        var frames = DecodeAll(data);
        // Skia calls back once per frame with its composed pixels. The callback checks only frames
        // Skia has, so the count returned is compared afterwards to catch extra frames on our
        // side.
        var count = SkiaGif.Decode(data, (i, pixels, info) =>
        {
            // This must come before frames[i] is read, or a missing frame would show as an index
            // error without the file's name.
            Assert.True(i < frames.Count, $"{name}: Skia has more than our {frames.Count} frames");
            Assert.True(info.Duration == frames[i].Delay, $"{name}: frame {i} lasts {frames[i].Delay} ms, Skia says {info.Duration}");
            var width = frames[i].Width;
            for (var at = 0; at < pixels.Length; at++)
            {
                int x = at % width, y = at / width;
                if (pixels[at] != At(frames[i], x, y))
                    Assert.Fail($"{name}: frame {i} differs at ({x}, {y}): {At(frames[i], x, y):X8} where Skia has {pixels[at]:X8}");
            }
        });
        Assert.True(count == frames.Count, $"{name}: {frames.Count} frames, Skia has {count}");
    }

    /// <summary>
    /// The three graphs differ in how frames and palettes change: one palette for the whole clip, a
    /// new palette for each frame, and small changes over a still picture.
    /// </summary>
    public static TheoryData<string, string> FfmpegFiles => new()
    {
        { "testsrc, one palette", "testsrc=size=160x120:rate=10:duration=1" },
        { "moving gradient, a palette per frame", "testsrc2=size=96x64:rate=10:duration=0.6,split[a][b];[a]palettegen=stats_mode=single[p];[b][p]paletteuse=new=1" },
        { "a small object moving over a still background", "color=c=navy:size=96x64:rate=10:duration=1[bg];color=c=yellow:size=12x12:rate=10[fg];[bg][fg]overlay=x='t*60':y='t*30':shortest=1" },
    };

    [Theory]
    [MemberData(nameof(FfmpegFiles))]
    public void Frames_of_ffmpeg_files_match_skia_pixel_for_pixel(string name, string graph) =>
        AssertMatchesSkia(name, MediaTool.Make(".gif", "-f", "lavfi", "-i", graph));

    /// <summary>
    /// GIFs as encoders and web pages write them: partial frames anywhere on the canvas (some past its edge), every
    /// disposal (4 too, which some writers use for "restore to previous"), transparency or none, frames without a
    /// control block, local colour tables smaller than the global one, interlaced images.
    /// </summary>
    public static IEnumerable<object[]> MadeByHand()
    {
        // Seeding with the case number gives the same file on each run, so a failing seed can be
        // repeated. Adding or moving a call to random changes what follows it in every file.
        for (var seed = 0; seed < 40; seed++)
        {
            var random = new Random(seed);
            int width = random.Next(1, 24), height = random.Next(1, 24);
            var gif = new GifWriter(width, height, [.. Enumerable.Range(0, 8).Select(_ => (uint)random.Next(1 << 24))]);
            var first = true;
            for (var f = random.Next(1, 9); f > 0; f--)
            {
                // About one frame in five goes without a control block. The rest draw a disposal
                // from 0 to 4, a delay of 1 to 19 hundredths and, half the time, a transparent
                // index.
                if (random.Next(5) > 0)
                    gif.Control(random.Next(5), random.Next(1, 20), random.Next(2) == 0 ? random.Next(8) : null);
                // Readers differ on a first frame larger than the canvas (some grow the canvas): keep that one inside.
                int w = random.Next(1, width + 3), h = random.Next(1, height + 3);
                var local = random.Next(3) == 0 ? Enumerable.Range(0, 4).Select(_ => (uint)random.Next(1 << 24)).ToArray() : null;
                int left = random.Next(width), top = random.Next(height);
                // The right side is worked out from the old values before any is assigned. On a
                // canvas 10 wide, left 8 and w 11 become left 4 and w 6, which ends exactly at the
                // edge.
                if (first)
                    (left, top, w, h) = (left / 2, top / 2, Math.Min(w, width - left / 2), Math.Min(h, height - top / 2));
                first = false;
                // A local table holds four colours, yet indices run to 5, so 4 and 5 point past
                // its end and the decoder must treat them as Skia does. All indices stay below 8,
                // as code size 3 requires.
                var indices = Enumerable.Range(0, w * h).Select(_ => (byte)random.Next(local is null ? 8 : 6)).ToArray();
                gif.Frame(left, top, w, h, indices, local, interlaced: random.Next(4) == 0, codeSize: 3);
            }
            yield return [seed, gif.End()];
        }
    }

    [Theory]
    [MemberData(nameof(MadeByHand))]
    public void Frames_of_hand_made_files_match_skia_pixel_for_pixel(int seed, byte[] data) =>
        AssertMatchesSkia($"seed {seed}", data);

    // Frame 1 paints both pixels red; frame 2 paints the right one green; frame 3 the left one blue. A frame's
    // disposal is applied after it was shown, to its own rectangle only.
    [Theory]
    [InlineData(0, 0, new[] { Red, Green }, new[] { Blue, Green })]
    [InlineData(1, 1, new[] { Red, Green }, new[] { Blue, Green })]
    [InlineData(2, 0, new[] { T, Green }, new[] { Blue, Green })]
    [InlineData(0, 2, new[] { Red, Green }, new[] { Blue, T })]
    [InlineData(2, 2, new[] { T, Green }, new[] { Blue, T })]
    [InlineData(0, 3, new[] { Red, Green }, new[] { Blue, Red })]
    [InlineData(0, 4, new[] { Red, Green }, new[] { Blue, Red })]
    [InlineData(3, 0, new[] { T, Green }, new[] { Blue, Green })]
    [InlineData(3, 3, new[] { T, Green }, new[] { Blue, T })]
    public void Disposal_applies_after_the_frame_to_its_rectangle(int first, int second, uint[] frame2, uint[] frame3)
    {
        // The background index names blue, so a decoder that cleared to the background colour
        // would show blue where the cases expect transparent. Disposal 3 on the second frame puts
        // back red, while on the first it goes back to the empty canvas.
        var data = new GifWriter(2, 1, Palette, background: 2)
            .Control(first, 5).Frame(0, 0, 2, 1, [0, 0])
            .Control(second, 5).Frame(1, 0, 1, 1, [1])
            .Control(0, 5).Frame(0, 0, 1, 1, [2])
            .End();

        var frames = DecodeAll(data);

        Assert.Equal(3, frames.Count);
        Assert.Equal([Px(Red), Px(Red)], frames[0].RawImage);
        // Px would turn 0 into opaque black, so T is kept as plain 0. Black has the same value as
        // T, so a case in this table cannot expect black.
        Assert.Equal(frame2.Select(c => c == T ? 0 : Px(c)), frames[1].RawImage);
        Assert.Equal(frame3.Select(c => c == T ? 0 : Px(c)), frames[2].RawImage);
    }

    [Fact]
    public void A_control_block_covers_only_the_image_that_follows_it()
    {
        // The control block gives the first frame 7 hundredths, read as 70 ms, a transparent index
        // 1 and disposal 2. Neither the comment nor the empty image yields a frame, and the later
        // images have delay 0 and nothing transparent.
        var data = new GifWriter(2, 1, Palette)
            .Control(2, 7, transparent: 1).Frame(0, 0, 2, 1, [0, 1])
            .Comment("made by hand")
            .Frame(0, 0, 0, 1, []) // no pixels, so no frame
            .Frame(0, 0, 2, 1, [1, 2])
            .Frame(1, 0, 1, 1, [0])
            .End();

        var frames = DecodeAll(data);

        Assert.Equal([70, 0, 0], frames.Select(f => f.Delay));
        Assert.Equal([Px(Red), T], frames[0].RawImage);
        // Index 1 is green again, and the second frame is not cleared after it was shown.
        Assert.Equal([Px(Green), Px(Blue)], frames[1].RawImage);
        Assert.Equal([Px(Green), Px(Red)], frames[2].RawImage);
    }

    [Fact]
    public void Interlaced_rows_land_in_the_four_passes_and_rows_run_from_the_top()
    {
        // Ten shades of red, 20 apart, make each stored row recognisable by its colour. Indices up
        // to 9 need the code size of 4 used below.
        uint[] colours = [.. Enumerable.Range(0, 10).Select(i => (uint)(i * 20) << 16)];
        var data = new GifWriter(1, 10, colours)
            .Frame(0, 0, 1, 10, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9], interlaced: true, codeSize: 4)
            .End();

        var frame = DecodeAll(data).Single();

        // The passes fill rows 0 and 8, then 4, then 2 and 6, then the odd rows. Stored row 1
        // therefore lands in row 8, and stored row 5 in row 1.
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
        // There is no global table, so the colours can only come from the local one. For a
        // declared 12 the writer still packs codes for size 11, which are 12 bits wide, the widest
        // GIF allows.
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
        // Both copies are taken before the second NextImage, which overwrites the shared image.
        // Comparing them with each other afterwards shows that neither follows it.
        var kept = first.Clone();
        var texture = first.CreateTexture();
        var second = decoder.NextImage()!;

        Assert.Same(first, second);
        Assert.NotEqual(kept.RawImage, second.RawImage);
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        // The raw bytes can be compared directly because a stored pixel lies in memory as red,
        // green, blue, alpha on a little-endian machine.
        Assert.Equal(System.Runtime.InteropServices.MemoryMarshal.AsBytes(kept.RawImage.AsSpan()).ToArray(), texture.GetPixels32());
        Assert.False(texture.Mipmaps);
        Assert.Equal(Tolvena.Engine.Rendering.FilterMode.Point, texture.FilterMode);
    }

    public static TheoryData<string, byte[], string> Refused
    {
        get
        {
            // This file is 41 bytes long and ends with the trailer, the byte badBlock replaces.
            // Dropping the last four leaves a sub-block length of 2 with no data after it.
            var good = new GifWriter(2, 1, Palette).Frame(0, 0, 2, 1, [0, 1]).End();
            var badBlock = (byte[])good.Clone();
            badBlock[^1] = 0x99;
            return new()
            {
                { "short", "GIF89a\0\0"u8.ToArray(), "Invalid data" },
                { "version", [.. "GIF88a"u8, .. good[6..]], "Unsupported GIF version" },
                { "block", badBlock, "Unexpected block type" },
                { "cut", good[..^4], "ends" },
                { "canvas", new GifWriter(20000, 10, Palette).Frame(0, 0, 1, 1, [0]).End(), "larger than a picture may be" },
                { "vast canvas", new GifWriter(8000, 8000, Palette).Frame(0, 0, 1, 1, [0]).End(), "larger than a picture may be" },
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

    /// <summary>Far longer than any of these small files takes: an input still decoding then has hung.</summary>
    static readonly TimeSpan HangBound = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task Cut_or_damaged_files_end_in_frames_or_a_refusal_and_never_otherwise()
    {
        // The cases are built lazily from this one generator while the loop runs. They must be
        // walked once and in order to give the same damage on each run.
        var random = new Random(5);
        var files = new[] { Testsrc.Value, (byte[])MadeByHand().ElementAt(11)[1] };
        // Each file is cut at every length from 0 to one byte short of whole, then damaged 300
        // times in one to five places.
        var cases = files.SelectMany(data => Enumerable.Range(0, data.Length).Select(n => data[..n])
            .Concat(Enumerable.Range(0, 300).Select(_ =>
            {
                // The clone keeps the shared ffmpeg file intact for other tests and for the last
                // check. Damage starts at offset 6, so the signature and version still pass and
                // the later blocks get exercised.
                var damaged = (byte[])data.Clone();
                for (var k = random.Next(1, 6); k > 0; k--)
                    damaged[random.Next(6, damaged.Length)] = (byte)random.Next(256);
                return damaged;
            })));
        var n = 0;
        foreach (var bytes in cases)
        {
            // Decoding runs on another thread so that a hang can be reported; the wait gives up
            // but does not stop the decoder. Only InvalidDataException with a message starting in
            // upper case is accepted, and any other exception comes out of the await and fails the
            // test.
            var decoding = Task.Run(() =>
            {
                try { DecodeAll(bytes); }
                catch (InvalidDataException e) when (e.Message.Length > 0 && char.IsUpper(e.Message[0])) { }
            });
            try { await decoding.WaitAsync(HangBound); }
            catch (TimeoutException) { Assert.Fail($"input {n} of {bytes.Length} bytes still decodes after {HangBound.TotalSeconds} s"); }
            n++;
        }
        // Half a second at ten frames a second makes five frames, so the undamaged file must still
        // decode whole.
        Assert.Equal(5, DecodeAll(Testsrc.Value).Count);
    }
}
