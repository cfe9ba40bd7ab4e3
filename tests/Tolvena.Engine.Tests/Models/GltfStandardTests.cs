/*
 * Feeds GltfModel models written with SharpGLTF or as JSON text, some with bytes changed
 * afterwards, and checks the objects and meshes that come out, the exception's message or the
 * warnings logged. Helpers build the bytes; theory data carries either finished text or a function
 * that changes a good binary; the test then parses the result. xUnit makes a new instance of the
 * class for each case, so the engine in the field, and the log read from it, belong to that case
 * alone. Import negates X, so expected positions are mirrored against the authored ones.
 */
using System.Text;
using SharpGLTF.Schema2;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Models;

/// <summary>Models as the glTF 2.0 standard allows other writers to make them, read as the standard says.</summary>
public sealed class GltfStandardTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so it is already there to collect what parsing and
    /// instantiating log.
    /// </summary>
    readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>A square on a node placed by translation, rotation and scale, with a clip that only scales it.</summary>
    static byte[] ScaledNode(Quaternion rotation, Vector3 scale, Vector3? animatedTo = null)
    {
        var m = GltfFixtures.Empty(out var node, "Sign");
        var mesh = m.CreateMesh("Square");
        GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices, [.. Enumerable.Repeat(Vector3.UnitZ, 4)]);
        node.Mesh = mesh;
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(scale, rotation, new Vector3(1, 0, 0));
        // The clip goes from the node's own scale at 0 s to the given one at 1 s. It has no
        // channel for rotation or position, so those must come from the node and outlast the clip.
        if (animatedTo is { } to)
            m.CreateAnimation("Appear").CreateScaleChannel(node, new Dictionary<float, Vector3> { [0] = scale, [1] = to }, linear: true);
        // The library's own validation is skipped, so it does not judge an odd placement, such as
        // a quaternion slightly longer than 1, before the importer sees it.
        return m.WriteGLB(new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }).ToArray();
    }

    /// <summary>
    /// These placements cannot be recovered from a combined matrix: a scale of zero wipes out its
    /// axis, and the rotation with it. The rounded quaternion has a squared length of 2 × 0.71² =
    /// 1.0082, so used without normalizing it could pass for a slight scale.
    /// </summary>
    public static TheoryData<string, Quaternion, Vector3> Placements => new()
    {
        // A sign that grows from nothing keeps the turn it was given.
        { "grows from nothing", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6), Vector3.Zero },
        // Rotations as exporters round them (0.71 for √½) turn the node and do not stretch it.
        { "rounded rotation", new Quaternion(0, 0.71f, 0, 0.71f), Vector3.One },
        { "flat in one axis", Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), new Vector3(1, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_node_placed_by_translation_rotation_and_scale_keeps_each_of_them(string _, Quaternion rotation, Vector3 scale)
    {
        // Nothing below starts the clip by hand, so the animation system has to be in place for
        // the frames to move the sign.
        Tolvena.Engine.Animation.AnimationSystem.Install(test.Engine);
        using var model = GltfModel.Parse(ScaledNode(rotation, scale, animatedTo: Vector3.One));
        var sign = model.Instantiate().Transform.Find("Sign")!;
        // Seen in the engine's mirror: X flips, so a turn about Y or Z goes the other way.
        var q = Quaternion.Normalize(rotation);
        var mirrored = new Quaternion(q.X, -q.Y, -q.Z, q.W);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared: 1 means equal, whichever sign the importer settled on.
        Assert.True(MathF.Abs(Quaternion.Dot(mirrored, sign.LocalRotation)) > 0.99999f, $"{mirrored} ≠ {sign.LocalRotation}");
        Assert.Equal(scale, sign.LocalScale);
        Assert.Equal(new Vector3(-1, 0, 0), sign.LocalPosition);
        // Half way through the clip (which loops), half way to its full size.
        test.Frames(30);
        // A start of (1, 0, 2) is expected at (1, 0.5, 1.5) here, and a start of zero at 0.5 on
        // each axis.
        Assert.True(Vector3.Distance((scale + Vector3.One) / 2, sign.LocalScale) < 0.02f, $"{sign.LocalScale}");
        Assert.True(MathF.Abs(Quaternion.Dot(mirrored, sign.LocalRotation)) > 0.99999f, $"after the clip {mirrored} ≠ {sign.LocalRotation}");
    }

    /// <summary>
    /// A triangle in a text model written by hand, its buffer inlined as a data URI: positions first, then any
    /// <paramref name="more"/> floats (a normal a vertex, say); <paramref name="extra"/> adds members.
    /// </summary>
    static string Triangle(string extra = "", float[]? more = null, string attributes = "", string accessors = "", string primitive = "")
    {
        // Nine floats for three positions take 36 bytes, so whatever is passed in more starts at
        // byte 36; an accessor that reads it needs that as its byteOffset.
        float[] floats = [0, 0, 0, 1, 0, 0, 0, 1, 0, .. more ?? []];
        var buffer = Convert.ToBase64String(floats.SelectMany(BitConverter.GetBytes).ToArray());
        // With two dollar signs, single braces are plain JSON and double braces are filled in. The
        // optional fragments land behind existing members, so each must bring its own leading
        // comma or the JSON is broken.
        return $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [{ "nodes": [0] }], "nodes": [{ "name": "Tri", "mesh": 0 }],
              "meshes": [{ "primitives": [{ "attributes": { "POSITION": 0 {{attributes}} } {{primitive}} }] }],
              "accessors": [{ "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] } {{accessors}}],
              "bufferViews": [{ "buffer": 0, "byteLength": {{floats.Length * 4}} }],
              "buffers": [{ "byteLength": {{floats.Length * 4}}, "uri": "data:application/octet-stream;base64,{{buffer}}" }] {{extra}} }
            """;
    }

    [Fact]
    public void A_text_model_saved_with_a_byte_order_mark_loads()
    {
        // The three-byte UTF-8 mark stands before the opening brace, so a reader that tells text
        // from binary by the first byte, or hands the bytes straight to a strict JSON parser,
        // would fail.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Triangle())).ToArray();
        using var model = GltfModel.Parse(bytes);
        Assert.Equal(1, model.TriangleCount);
    }

    /// <summary>
    /// Replace does nothing when its search text is absent, so a change of spacing or order in
    /// Triangle's template can leave a case unbroken, and it then fails because nothing is thrown.
    /// The byte in the buffer view case is worked out: offset 8 + length 36 = 44, against a buffer
    /// of 36. The NaN case puts its normals at byte 36, right behind the positions.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { Triangle().Replace("\"2.0\"", "\"1.0\""), "glTF 1.0; only glTF 2.0" },
        { Triangle().Replace("\"2.0\"", "\"3.0\""), "glTF 3.0; only glTF 2.0" },
        { Triangle().Replace("\"scene\": 0, \"scenes\": [{ \"nodes\": [0] }],", ""), "no scene to show" },
        { Triangle(attributes: ", \"NORMAL\": 9"), "Mesh 0 (part 0) names accessor 9 for its NORMAL" },
        { Triangle(primitive: ", \"material\": 2"), "names material 2, and the model has 0 materials" },
        { Triangle(accessors: ", { \"bufferView\": 4, \"componentType\": 5126, \"count\": 3, \"type\": \"VEC3\" }"), "Accessor 1 names buffer view 4" },
        { Triangle().Replace("\"bufferViews\": [{ \"buffer\": 0,", "\"bufferViews\": [{ \"buffer\": 0, \"byteOffset\": 8,"), "Buffer view 0 reaches byte 44 of buffer 0, which holds 36" },
        { Triangle(more: [0, 0, float.NaN, 0, 0, 1, 0, 0, 1], attributes: ", \"NORMAL\": 1", accessors: ", { \"bufferView\": 0, \"byteOffset\": 36, \"componentType\": 5126, \"count\": 3, \"type\": \"VEC3\" }"), "a value that is no number" },
        { Triangle("\"extensionsRequired\": [\"\"]".Insert(0, ",")), "the extension \"\", which" },
        { Triangle().Replace("\"name\": \"Tri\",", "\"name\": \"Tri\", \"extensions\": { \"VENDOR_x\": {} },"), "uses the extension VENDOR_x in a way" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_model_that_cannot_be_shown_is_refused_saying_why(string json, string expected)
    {
        // Throws accepts exactly GltfException and no derived or other type, so a JSON or index
        // error escaping from the parser fails the case too.
        var e = Assert.Throws<GltfException>(() => GltfModel.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>The first bytes of a KTX2 picture, which a viewer without a Basis decoder cannot show.</summary>
    static byte[] Ktx2()
    {
        byte[] identifier = [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x32, 0x30, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A];
        uint[] header = [37, 1, 8, 8, 0, 0, 1, 1, 0];
        // The result is 12 + 9 × 4 + 64 = 112 bytes. It holds no picture that could be decoded, so
        // a picture on the material can only be the fallback.
        return [.. identifier, .. header.SelectMany(BitConverter.GetBytes), .. new byte[64]];
    }

    [Fact]
    public void A_texture_in_a_format_it_cannot_decode_shows_the_fallback_picture_the_model_names()
    {
        var m = GltfFixtures.Empty(out var node);
        var material = m.CreateMaterial("Page");
        material.InitializeUnlit();
        // The first image is the one the texture prefers, the second the fallback that the file
        // names beside it.
        material.FindChannel("BaseColor")!.Value.SetTexture(0, m.UseImage(new SharpGLTF.Memory.MemoryImage(Ktx2())), m.UseImage(new SharpGLTF.Memory.MemoryImage(GltfFixtures.LetteredPicture())));
        var mesh = m.CreateMesh("Square");
        GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices, uv: GltfFixtures.SquareUv).Material = material;
        node.Mesh = mesh;
        var bytes = m.WriteGLB().ToArray();
        // Guards the test itself: if the library wrote the picture without the extension, the
        // checks below would no longer be about a fallback.
        Assert.Contains("KHR_texture_basisu", Encoding.UTF8.GetString(bytes));

        using var model = GltfModel.Parse(bytes);
        var picture = Assert.IsType<Texture2D>(model.Instantiate().GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal((64, 64), (picture.Width, picture.Height));
        // Using a fallback the model offers is ordinary, so nothing at warning level or above may
        // be logged for it.
        Assert.DoesNotContain(test.Logged, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>A binary model laid out again chunk by chunk: each chunk's data changed, its padding and the header's length as asked.</summary>
    static byte[] Relaid(byte[] glb, Func<int, byte[], byte[]> data, bool pad = true, int lengthChange = 0, byte[]? after = null)
    {
        var chunks = new List<(uint Type, byte[] Data)>();
        // A binary model is a 12-byte header and then chunks, each with a 4-byte length, a 4-byte
        // type and its data. The walk trusts the lengths, so the input must be well formed; damage
        // is applied only on the way out.
        for (var at = 12; at < glb.Length; at += 8 + BitConverter.ToInt32(glb, at))
            chunks.Add((BitConverter.ToUInt32(glb, at + 4), glb.AsSpan(at + 8, BitConverter.ToInt32(glb, at)).ToArray()));
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(glb.AsSpan(0, 12));
        for (var i = 0; i < chunks.Count; i++)
        {
            var bytes = data(i, chunks[i].Data);
            // Rounds up to a multiple of four: 5 bytes become 8, and 8 stay 8. The length written
            // next includes the padding.
            var padded = pad ? (bytes.Length + 3) / 4 * 4 : bytes.Length;
            writer.Write(padded);
            writer.Write(chunks[i].Type);
            writer.Write(bytes);
            // The first chunk is JSON and is filled up with spaces, which a JSON parser skips; the
            // others are filled up with zeros.
            writer.Write(new byte[padded - bytes.Length].Select(_ => i == 0 ? (byte)' ' : (byte)0).ToArray());
        }
        // Appended as it is, so a caller adding a chunk must supply its length and type as well as
        // its data.
        writer.Write(after ?? []);
        writer.Flush();
        var laid = stream.ToArray();
        // The copied header still holds the old total at byte 8, and the new one is known only
        // now. A positive change makes the header promise more bytes than there are; a negative
        // one ends the model inside its last chunk.
        BitConverter.TryWriteBytes(laid.AsSpan(8), laid.Length + lengthChange);
        return laid;
    }

    /// <summary>The description without its padding, and the binary data one byte longer than the buffer needs.</summary>
    static byte[] Trimmed(int chunk, byte[] data) => chunk == 0 ? [.. Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(data).TrimEnd())] : [.. data, 7];

    /// <summary>
    /// The third case's extra chunk spells out its own header: length 4, a four-byte type, then
    /// four bytes of data. Relaid measures the total after adding it, so the header covers it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Containers => new()
    {
        { "chunks without their padding", glb => Relaid(glb, Trimmed, pad: false) },
        { "a description padded with zeros", glb => Relaid(glb, (i, d) => i == 0 ? [.. Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(d).TrimEnd()), 0, 0, 0, 0] : d) },
        { "a chunk of a kind it does not know after the data", glb => Relaid(glb, (_, d) => d, after: [4, 0, 0, 0, (byte)'X', (byte)'Y', (byte)'Z', 0, 1, 2, 3, 4]) },
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void A_binary_model_laid_out_loosely_loads_with_everything_in_it(string _, Func<byte[], byte[]> change)
    {
        using var model = GltfModel.Parse(change(GltfFixtures.LetteredSquare()));
        var material = model.Instantiate().GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(2, model.TriangleCount);
        Assert.Equal(64, Assert.IsType<Texture2D>(material.MainTexture).Width);
    }

    /// <summary>
    /// Direct patches go by fixed offsets: byte 4 is the version, bytes 12 to 15 the first chunk's
    /// length and byte 16 the start of its type. They work on a clone, leaving the array passed in
    /// unchanged.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BrokenContainers => new()
    {
        { "a header longer than the file", glb => Relaid(glb, (_, d) => d, lengthChange: 40), "cut short: its header gives" },
        { "a description longer than the file", glb => { var b = (byte[])glb.Clone(); BitConverter.TryWriteBytes(b.AsSpan(12), 100_000); return b; }, "cut short: its description claims 100000 bytes" },
        { "cut in the binary data", glb => Relaid(glb, (_, d) => d, lengthChange: -40), "cut short or damaged: a chunk of it claims" },
        { "data before the description", glb => { var b = (byte[])glb.Clone(); b[16] = (byte)'B'; return b; }, "first chunk is not the description" },
        { "a binary of glTF 1.0", glb => { var b = (byte[])glb.Clone(); b[4] = 1; return b; }, "glTF 1.0 binary" },
    };

    [Theory]
    [MemberData(nameof(BrokenContainers))]
    public void A_binary_model_whose_container_lies_is_refused_saying_where(string _, Func<byte[], byte[]> change, string expected)
    {
        var e = Assert.Throws<GltfException>(() => GltfModel.Parse(change(GltfFixtures.LetteredSquare())));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Found again by its bytes, so it must be exact as a float, as 777.25 is, and must not occur
    /// elsewhere in the model's data.
    /// </summary>
    const float Marker = 777.25f;

    [Fact]
    public void Values_that_are_no_numbers_move_nothing_and_a_clip_of_them_is_left_out()
    {
        var m = GltfFixtures.Empty(out var node, "Face");
        var mesh = m.CreateMesh("Square");
        var p = GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices, [.. Enumerable.Repeat(Vector3.UnitZ, 4)]);
        p.SetMorphTargetAccessors(0, new Dictionary<string, Accessor>
        {
            ["POSITION"] = GltfFixtures.Data(m, new Vector3[] { new(0, 0, 0), new(0, 0, 0), new(0, 1, 0), new(Marker, 1, 0) }, DimensionType.VEC3),
        });
        // A weight of 1 applies the morph target in full, so its offsets show in the drawn
        // vertices without playing a clip.
        mesh.SetMorphWeights([1]);
        node.Mesh = mesh;
        m.CreateAnimation("Drift").CreateTranslationChannel(node, new Dictionary<float, Vector3> { [0] = Vector3.Zero, [1] = new(Marker, 0, 0) });
        m.CreateAnimation("Smile").CreateMorphChannel(node, new Dictionary<float, float[]> { [0] = [0f], [1] = [1f] }, 1, true);
        var bytes = m.WriteGLB(new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }).ToArray();
        // The library writes no such value itself: markers are written and then turned into them.
        var replaced = 0;
        // Each round overwrites the marker it found, so the next search from the start finds the
        // following one, and −1 ends the loop. Without the overwrite it would never end.
        for (var at = bytes.AsSpan().IndexOf(BitConverter.GetBytes(Marker)); at > 0; at = bytes.AsSpan().IndexOf(BitConverter.GetBytes(Marker)), replaced++)
            BitConverter.TryWriteBytes(bytes.AsSpan(at), float.NaN);
        // One marker is in the morph target and one in the Drift clip; any other count means the
        // test is not feeding in what it claims.
        Assert.Equal(2, replaced);

        using var model = GltfModel.Parse(bytes);
        var renderer = model.Instantiate().GetComponentInChildren<SkinnedMeshRenderer>()!;
        var drawn = renderer.DrawnMesh!.Vertices;
        // Vertex 2 has a sound offset of (0, 1, 0) and ends at y = 2, which shows the target still
        // works for it although vertex 3 has a value that is no number.
        Assert.Equal(new Vector3(-1, 2, 0), drawn[2]);
        Assert.Equal(new Vector3(1, 1, 0), drawn[3]);
        Assert.True(float.IsFinite(renderer.Bounds.Size.X) && float.IsFinite(renderer.Bounds.Size.Y), $"{renderer.Bounds}");
        // Smile lives in the same model and must survive: one unreadable clip does not take the
        // others with it.
        Assert.Equal(["Smile"], model.AnimationClips.Select(c => c.Name));
        Assert.Contains(test.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("Drift", StringComparison.Ordinal));
        Assert.Contains(test.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("Morph target 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_mapped_by_a_third_set_of_coordinates_is_told_of()
    {
        var m = GltfFixtures.Empty(out var node);
        var material = m.CreateMaterial("Page");
        material.InitializeUnlit();
        // Sets are counted from 0, so 2 is the third.
        material.FindChannel("BaseColor")!.Value.SetTexture(2, m.UseImage(new SharpGLTF.Memory.MemoryImage(GltfFixtures.LetteredPicture())));
        var mesh = m.CreateMesh("Square");
        var p = GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices, uv: GltfFixtures.SquareUv);
        // Set 1 is filled in too, so the numbering runs without a gap and the only unusual thing
        // is which set the picture uses.
        p.SetVertexAccessor("TEXCOORD_1", GltfFixtures.Data(m, GltfFixtures.SquareUv, DimensionType.VEC2));
        p.SetVertexAccessor("TEXCOORD_2", GltfFixtures.Data(m, GltfFixtures.SquareUv, DimensionType.VEC2));
        p.Material = material;
        node.Mesh = mesh;

        using var model = GltfModel.Parse(m.WriteGLB().ToArray());
        model.Instantiate();
        // Read after both Parse and Instantiate, so the warning may come from either step.
        Assert.Contains(test.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("texture coordinates 2", StringComparison.Ordinal));
    }
}
