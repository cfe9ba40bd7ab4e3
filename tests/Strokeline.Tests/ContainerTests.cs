/*
 * Writes small containers and files to a temporary folder and checks how GlbParser, SubStream and
 * BufferedStreamLoader read or refuse them. Container builds a header whose claims may disagree
 * with the bytes behind it, and the broken ones must fail with an exact text. Dispose deletes the
 * folder with all that the test wrote there.
 */
namespace Strokeline.Tests;

public sealed class ContainerTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("strokeline-glb-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Write(byte[] bytes)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".glb");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The lengths are what the header claims; jsonBytes and binBytes are what really follows. A
    /// null length means the true total, and a null binLength leaves out the second chunk. One
    /// layout serves both versions, because the two words after the total are content length and
    /// format in version 1, chunk length and type in version 2.
    /// </summary>
    static byte[] Container(uint version, uint? length, uint jsonLength, uint jsonType, int jsonBytes, uint? binLength = null, uint binType = GlbParser.kFourCC_BIN_, int binBytes = 0)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write(GlbParser.kFourCC_glTF);
        w.Write(version);
        // The total belongs at offset 8 but is known only once everything is written, so it is
        // filled in below.
        w.Write(0u);
        w.Write(jsonLength);
        w.Write(jsonType);
        w.Write(new byte[jsonBytes]);
        if (binLength is { } b)
        {
            w.Write(b);
            w.Write(binType);
            w.Write(new byte[binBytes]);
        }
        var bytes = s.ToArray();
        BitConverter.GetBytes(length ?? (uint)bytes.Length).CopyTo(bytes, 8);
        return bytes;
    }

    /// <summary>
    /// Each row breaks one rule. For example, "glb length" claims 10,000 bytes for a file of 12 + 8
    /// + 4 + 8 = 32, and "bin length overflow" claims 400 bytes where 4 follow.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "json length%4", Container(2, null, 1001, GlbParser.kFourCC_JSON, 1004, 0) },
        { "no 'BIN ' chunk", Container(2, null, 4, GlbParser.kFourCC_JSON, 4, 4, GlbParser.kFourCC_JSON, 4) },
        { "glb length", Container(2, 10_000, 4, GlbParser.kFourCC_JSON, 4, 0) },
        { "glb format version", Container(3, null, 4, GlbParser.kFourCC_JSON, 4, 0) },
        { "no 'JSON' chunk", Container(1, null, 4, GlbParser.kFourCC_JSON, 4) },
        { "bin length overflow", Container(2, null, 4, GlbParser.kFourCC_JSON, 4, 400, GlbParser.kFourCC_BIN_, 4) },
        { "bin length%4", Container(2, null, 4, GlbParser.kFourCC_JSON, 4, 3, GlbParser.kFourCC_BIN_, 4) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_container_fails_with_its_fixed_text(string text, byte[] bytes)
    {
        var path = Write(bytes);
        var e = Assert.Throws<GlbError>(() =>
        {
            // Some rows damage the first chunk and others the second, so either call may be the
            // one that throws.
            GlbParser.GetJsonChunk(path);
            GlbParser.GetBinChunk(path);
        });
        Assert.Equal(text, e.Message);
    }

    [Fact]
    public void A_version_one_container_has_its_body_after_the_json_and_underflow_is_refused()
    {
        // The body starts at 20 + 80 = 100, which is also the claimed total, so it is empty. With
        // 84 below, it would start at 104, past the total.
        var ok = Write(Container(1, 100, 80, 0, 80));
        Assert.Equal(new GlbParser.Range(100, 0), GlbParser.GetBinChunk(ok));
        Assert.Equal(1u, GlbParser.GetGlbVersion(ok));
        var under = Write(Container(1, 100, 84, 0, 80));
        Assert.Equal("bin length underflow", Assert.Throws<GlbError>(() => GlbParser.GetBinChunk(under)).Message);
        Assert.Null(GlbParser.GetGlbVersion(Write("{\"asset\":{}}"u8.ToArray())));
    }

    [Fact]
    public void A_sub_stream_is_a_window_with_its_own_positions()
    {
        var bytes = Enumerable.Range(0, 200).Select(i => (byte)i).ToArray();
        using var sub = new SubStream(new MemoryStream(bytes), 100, 50);
        Assert.Equal(50, sub.Length);
        // The window covers bytes 100 to 149, so from 40 only 10 of the 20 requested bytes remain.
        sub.Seek(40, SeekOrigin.Begin);
        var buffer = new byte[20];
        Assert.Equal(10, sub.Read(buffer, 0, 20));
        Assert.Equal(140, buffer[0]);
        sub.Position = 60;
        Assert.Equal(0, sub.Read(buffer, 0, 20));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SubStream(new MemoryStream(bytes), 190, 20));
    }

    [Theory]
    [InlineData("../x.bin")]
    [InlineData("/etc/hostname")]
    [InlineData("a/../../x.bin")]
    public void A_uri_outside_the_model_folder_is_a_missing_file(string uri)
    {
        var model = Directory.CreateDirectory(Path.Combine(folder, "model")).FullName;
        // The file exists one level above the model folder, so its absence cannot explain the
        // refusal.
        File.WriteAllBytes(Path.Combine(folder, "x.bin"), [1, 2, 3, 4]);
        var loader = new BufferedStreamLoader(Path.Combine(model, "m.gltf"), model, 4096);
        Assert.Throws<FileNotFoundException>(() => loader.Load(uri));
    }

    [Fact]
    public void The_reader_copies_through_its_small_bounce_buffer()
    {
        var model = Directory.CreateDirectory(Path.Combine(folder, "m2")).FullName;
        // The pattern repeats only after 256 bytes, so a 16-byte step copied one place off would
        // show.
        var data = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(model, "d.bin"), data);
        using var reader = new BufferedStreamLoader(Path.Combine(model, "m.gltf"), model, 16).Load("d.bin");
        var target = new byte[5000];
        unsafe
        {
            fixed (byte* p = target)
                reader.Read((IntPtr)p, 3000, 5000);
        }
        Assert.Equal(data[3000..8000], target);
        Assert.Equal(10_000, reader.GetContentLength());
    }
}
