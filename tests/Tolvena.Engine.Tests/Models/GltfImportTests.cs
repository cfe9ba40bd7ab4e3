/*
 * Checks what the glTF importer makes of a model, from node placement and mesh data to materials,
 * animation, lifetime and refusals. Most tests build a model with SharpGLTF or take one from
 * GltfFixtures, write it to bytes, parse it with GltfModel and inspect the instantiated objects. A
 * TestEngine is created before models are instantiated, and it also steps the frames where time or
 * destruction matters. Expected positions are mirrored in X, because the importer turns the
 * format's right-handed space into the engine's left-handed one. The bad-input tests expect a
 * GltfException and, in most cases, look for a telling word in its message.
 */
using System.Text;
using SharpGLTF.Schema2;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;
using EngineMaterial = Tolvena.Engine.Rendering.Material;
using Mesh = Tolvena.Engine.Rendering.Mesh;
using PrimitiveType = SharpGLTF.Schema2.PrimitiveType;

namespace Tolvena.Engine.Tests.Models;

public sealed class GltfImportTests
{
    /// <summary>
    /// Negating X changes handedness, and doing it twice gives the first vector back, so the same
    /// helper converts in both directions.
    /// </summary>
    static Vector3 Mirrored(Vector3 v) => new(-v.X, v.Y, v.Z);

    [Fact]
    public void Nodes_keep_their_tree_and_land_where_the_model_puts_them_seen_in_a_mirror()
    {
        var m = GltfFixtures.Empty(out var parent, "Arm");
        // Uneven scale, a turn about three axes and a move are combined so that a mistake in the
        // order or sign of any of them shifts the probes.
        parent.LocalTransform = new SharpGLTF.Transforms.AffineTransform(new Vector3(1, 2, 1), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f), new Vector3(1, 2, 3));
        var child = parent.CreateNode("Hand");
        // A matrix node: turned and moved.
        child.LocalMatrix = Matrix4x4.CreateRotationZ(0.9f) * Matrix4x4.CreateTranslation(0.5f, -1, 2);
        // A grandchild with its parent's name shows that equal names are kept and that a path
        // finds the right level.
        child.CreateNode("Hand");
        using var test = new TestEngine();
        using var model = GltfModel.Parse(m.WriteGLB().ToArray());
        var root = model.Instantiate();
        var hand = root.Transform.Find("Arm/Hand")!;
        Assert.NotNull(hand.Find("Hand"));
        // The origin shows errors in translation alone; the other two points also bring in
        // rotation and scale.
        foreach (var probe in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -2, 5) })
        {
            // Two routes must meet: through the model's own matrix and then the mirror, or through
            // the mirror first and then the engine's matrix.
            var expected = Mirrored(Vector3.Transform(probe, child.WorldMatrix));
            var actual = Vector3.Transform(Mirrored(probe), hand.LocalToWorld);
            Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{probe}: {expected} ≠ {actual}");
        }
    }

    /// <summary>
    /// The expected counts follow from splitting up each mode. Five vertices of a strip or fan make
    /// 3 triangles, so 9 indices; four of a line strip make 3 lines, so 6; a loop adds the closing
    /// line and reaches 8.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.TRIANGLES, 6, MeshTopology.Triangles, 6)]
    [InlineData(PrimitiveType.TRIANGLE_STRIP, 5, MeshTopology.Triangles, 9)]
    [InlineData(PrimitiveType.TRIANGLE_FAN, 5, MeshTopology.Triangles, 9)]
    [InlineData(PrimitiveType.LINES, 4, MeshTopology.Lines, 4)]
    [InlineData(PrimitiveType.LINE_STRIP, 4, MeshTopology.Lines, 6)]
    [InlineData(PrimitiveType.LINE_LOOP, 4, MeshTopology.Lines, 8)]
    [InlineData(PrimitiveType.POINTS, 5, MeshTopology.Points, 5)]
    public void Every_primitive_mode_becomes_triangles_lines_or_points(PrimitiveType mode, int vertexCount, MeshTopology topology, int indexCount)
    {
        var m = GltfFixtures.Empty(out var node);
        var mesh = m.CreateMesh("M");
        // A zig-zag in the X–Y plane; strips and fans of it face +Z.
        var positions = Enumerable.Range(0, vertexCount).Select(i => new Vector3(i / 2, i % 2, 0)).ToArray();
        // With null indices the primitive is drawn in plain vertex order, so the index list
        // checked below has to be made by the importer.
        GltfFixtures.Primitive(m, mesh, positions, null, mode: mode);
        node.Mesh = mesh;
        using var test = new TestEngine();
        using var model = GltfModel.Parse(m.WriteGLB().ToArray());
        var drawn = model.Instantiate().GetComponentInChildren<MeshFilter>()!.Mesh!;
        Assert.Equal(topology, drawn.GetTopology(0));
        Assert.Equal(indexCount, drawn.GetIndices(0).Length);
    }

    [Fact]
    public void Triangles_without_normals_are_drawn_flat_facing_the_model_s_front()
    {
        var m = GltfFixtures.Empty(out var node);
        var mesh = m.CreateMesh("M");
        // Normals are left out on purpose, which makes the importer work them out from the
        // triangles.
        GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices);
        node.Mesh = mesh;
        using var test = new TestEngine();
        using var model = GltfModel.Parse(m.WriteGLB().ToArray());
        var drawn = model.Instantiate().GetComponentInChildren<MeshFilter>()!.Mesh!;
        // Made from the engine's clockwise fronts, the normals must point where the model's front (+Z) went.
        Assert.All(drawn.Normals!, n => Assert.True(Vector3.Distance(n, Vector3.UnitZ) < 1e-4f, n.ToString()));
        // Each triangle has corners of its own, at the mirrored corners of the square.
        Assert.Equal(6, drawn.VertexCount);
        // Mirroring a drawn vertex again takes it back to model space, where it must match a
        // corner of the source square.
        Assert.All(drawn.Vertices, v => Assert.Contains(Mirrored(v), GltfFixtures.SquarePositions));
    }

    [Fact]
    public void Sparse_and_interleaved_accessors_are_read_as_their_values()
    {
        var m = GltfFixtures.Empty(out var node);
        var mesh = m.CreateMesh("M");
        // Interleaved: position and normal side by side in one view of stride 24.
        var interleaved = new float[4 * 6];
        for (var i = 0; i < 4; i++)
        {
            var p = GltfFixtures.SquarePositions[i];
            (interleaved[i * 6], interleaved[i * 6 + 1], interleaved[i * 6 + 2]) = (p.X, p.Y, p.Z);
            // Slot 5 of each group of six is the normal's Z; slots 3 and 4 stay 0, which gives (0,
            // 0, 1).
            interleaved[i * 6 + 5] = 1;
        }
        // The stride is 24 bytes: six floats of 4 bytes, three for the position and three for the
        // normal.
        var view = m.UseBufferView(new ArraySegment<byte>(System.Runtime.InteropServices.MemoryMarshal.AsBytes(interleaved.AsSpan()).ToArray()), 24, null);
        var positions = m.CreateAccessor();
        positions.SetVertexData(view, 0, 4, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        var normals = m.CreateAccessor();
        // The normals start 12 bytes in, just past the first position, and share the stride. A
        // reader that ignored it would mix positions into the normals.
        normals.SetVertexData(view, 12, 4, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", positions);
        primitive.SetVertexAccessor("NORMAL", normals);
        primitive.SetIndexAccessor(GltfFixtures.Indices(m, GltfFixtures.SquareIndices));
        // Sparse: zero colours but for vertex 2.
        var colors = GltfFixtures.Data(m, new Vector4[4], DimensionType.VEC4);
        colors.CreateSparseData(new Dictionary<int, Vector4> { [2] = new(1, 0, 0, 1) });
        primitive.SetVertexAccessor("COLOR_0", colors);
        node.Mesh = mesh;
        using var test = new TestEngine();
        using var model = GltfModel.Parse(m.WriteGLB().ToArray());
        var drawn = model.Instantiate().GetComponentInChildren<MeshFilter>()!.Mesh!;
        // Corner 2 is (1, 1, 0) in the model, so its X arrives negated; the normals along Z are
        // unchanged by the mirror.
        Assert.Equal(new Vector3(-1, 1, 0), drawn.Vertices[2]);
        Assert.All(drawn.Normals!, n => Assert.Equal(Vector3.UnitZ, n));
        Assert.Equal(1, drawn.Colors![2].R, 3);
        Assert.Equal(0, drawn.Colors![2].G, 3);
        // Vertex 1 has no sparse entry, so it keeps the base value, including an alpha of 0.
        Assert.Equal(new Color(0, 0, 0, 0), drawn.Colors![1]);
    }

    /// <summary>
    /// Puts one material on a textured square, sends it through the importer and returns what the
    /// renderer uses. The metallic-roughness channels exist before the callback runs, so it can
    /// look them up at once. The caller must keep a TestEngine alive around the call.
    /// </summary>
    static EngineMaterial ImportMaterial(Action<ModelRoot, SharpGLTF.Schema2.Material> setUp)
    {
        var m = GltfFixtures.Empty(out var node);
        var material = m.CreateMaterial("Surface");
        material.InitializePBRMetallicRoughness();
        setUp(m, material);
        var mesh = m.CreateMesh("M");
        GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices, uv: GltfFixtures.SquareUv).Material = material;
        node.Mesh = mesh;
        var model = GltfModel.Parse(m.WriteGLB().ToArray());
        return model.Instantiate().GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
    }

    [Fact]
    public void Materials_carry_their_factors_maps_alpha_modes_and_sides()
    {
        using var test = new TestEngine();
        var masked = ImportMaterial((m, mat) =>
        {
            mat.Alpha = SharpGLTF.Schema2.AlphaMode.MASK;
            mat.AlphaCutoff = 0.3f;
            mat.DoubleSided = true;
            var mr = mat.FindChannel("MetallicRoughness")!.Value;
            // The two factors differ, so an importer that swapped them would be caught.
            mr.SetFactor("MetallicFactor", 0.25f);
            mr.SetFactor("RoughnessFactor", 0.75f);
        });
        Assert.Equal(GltfModel.MetallicRoughnessShader, masked.Shader.Name);
        Assert.True(masked.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(0.3f, masked.GetFloat("_Cutoff"), 4);
        // Culling reads 0 for this double-sided material and 2 for the single-sided one below.
        Assert.Equal(0, masked.GetFloat("_Cull"));
        Assert.True(masked.DoubleSided);
        Assert.Equal(0.25f, masked.GetFloat("metallicFactor"), 4);
        Assert.Equal(0.75f, masked.GetFloat("roughnessFactor"), 4);

        var blended = ImportMaterial((m, mat) =>
        {
            mat.Alpha = SharpGLTF.Schema2.AlphaMode.BLEND;
            // The format's colour factors are linear, so red should come back converted to about
            // 0.5, while alpha isn't a colour and must stay exactly as given.
            mat.FindChannel("BaseColor")!.Value.Parameters[0].Value = new Vector4(0.2140411f, 1, 0, 0.5f);
            mat.FindChannel("Emissive")!.Value.Parameters[0].Value = new Vector3(1, 0, 0);
            var picture = m.UseImage(new SharpGLTF.Memory.MemoryImage(GltfFixtures.LetteredPicture()));
            var baseColor = mat.FindChannel("BaseColor")!.Value;
            baseColor.SetTexture(0, picture, null, SharpGLTF.Schema2.TextureWrapMode.REPEAT, SharpGLTF.Schema2.TextureWrapMode.REPEAT,
                TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
            // Offset and scale differ on each axis, which exposes swapped components; the rotation
            // of 0.5 is read back from the Y part of the map vector.
            baseColor.SetTransform(new Vector2(0.25f, 0.5f), new Vector2(2, 3), 0.5f, null);
            // The same picture serves as base colour and normal map. It must yield two textures,
            // since colours need sRGB decoding and normals must be read as plain linear numbers.
            mat.FindChannel("Normal")!.Value.SetTexture(0, picture, null, SharpGLTF.Schema2.TextureWrapMode.REPEAT, SharpGLTF.Schema2.TextureWrapMode.REPEAT,
                TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        });
        Assert.Equal(Shader.QueueTransparent, blended.RenderQueue);
        Assert.False(blended.ZWrite);
        Assert.Equal(2, blended.GetFloat("_Cull"));
        // Linear 0.214 is sRGB 0.5: colours are stored sRGB-encoded.
        Assert.Equal(0.5f, blended.Color.R, 2);
        Assert.Equal(0.5f, blended.Color.A, 4);
        Assert.True(blended.IsKeywordEnabled("_EMISSION"));
        Assert.True(blended.IsKeywordEnabled("_NORMALMAP"));
        Assert.Equal(new Vector2(2, 3), blended.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0.5f), blended.GetTextureOffset("_MainTex"));
        Assert.Equal(0.5f, blended.GetVector("_MainTex_Map").Y, 4);
        Assert.True(((Texture2D)blended.GetTexture("_BumpMap")!).Linear);
        Assert.False(((Texture2D)blended.MainTexture!).Linear);

        // Making the material unlit replaces the metallic-roughness setup that the helper applied,
        // so the other shader must be chosen.
        var unlit = ImportMaterial((m, mat) => mat.InitializeUnlit());
        Assert.Equal(GltfModel.UnlitShader, unlit.Shader.Name);
    }

    [Fact]
    public void A_morph_target_moves_vertices_by_its_weight()
    {
        using var test = new TestEngine();
        using var model = GltfModel.Parse(GltfFixtures.MorphSquare(0.5f));
        var renderer = model.Instantiate().GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(0.5f, renderer.GetBlendShapeWeight(0));
        // The target lifts corner 2 by 1, so half the weight gives 1 + 0.5 = 1.5. Corner 0 has a
        // zero offset and stays at -1.
        Assert.Equal(1.5f, renderer.DrawnMesh!.Vertices[2].Y, 4);
        Assert.Equal(-1f, renderer.DrawnMesh!.Vertices[0].Y, 4);
        renderer.SetBlendShapeWeight(0, 0);
        // At zero weight there is nothing to deform, and the shared mesh itself must be drawn, not
        // an equal copy.
        Assert.Same(renderer.SharedMesh, renderer.DrawnMesh);
    }

    [Fact]
    public void The_first_animation_plays_by_itself_looped()
    {
        using var test = new TestEngine();
        // The animation system is installed on this engine before the model is built, so the
        // frames stepped below can advance its clip.
        Tolvena.Engine.Animation.AnimationSystem.Install(test.Engine);
        using var model = GltfModel.Parse(GltfFixtures.MorphSquare(0));
        var root = model.Instantiate();
        var renderer = root.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Fifteen frames of 1/60 s reach 0.25 s, where the clip's weight is 0.25. The model starts
        // at weight 0, so the value can only come from playback that began without a call.
        test.Frames(15, 1.0 / 60);
        Assert.Equal(0.25f, renderer.GetBlendShapeWeight(0), 2);
        // Sixty more frames add one whole clip length. At 1.25 s a looped clip is back at 0.25,
        // while one that held its end would read 1.
        test.Frames(60, 1.0 / 60);
        Assert.Equal(0.25f, renderer.GetBlendShapeWeight(0), 2);
        Assert.True(root.GetComponent<Tolvena.Engine.Animation.Animation>()!.IsPlayingClip("Smile"));
    }

    [Fact]
    public void The_meshes_and_pictures_go_with_the_last_object_built_from_them()
    {
        using var test = new TestEngine();
        // The model has no using here, because the test is about it being disposed together with
        // its last instance.
        var model = GltfModel.Parse(GltfFixtures.LetteredSquare());
        var first = model.Instantiate();
        var second = model.Instantiate();
        var mesh = first.GetComponentInChildren<MeshFilter>()!.Mesh!;
        EngineObject.Destroy(first);
        // A frame is stepped after each Destroy so that the destruction has taken effect before
        // the mesh is checked.
        test.Frame();
        Assert.False(mesh.IsDisposed);
        EngineObject.Destroy(second);
        test.Frame();
        Assert.True(mesh.IsDisposed);
        Assert.True(model.IsDisposed);
    }

    // ---- bad input ----

    static string Json(string body) => "{\"asset\":{\"version\":\"2.0\"}," + body + "}";

    /// <summary>
    /// Each pair is a JSON text and a fragment its error must contain. In the first, nodes 1 and 2
    /// are each other's child while the scene reaches only node 0, so the cycle must be found
    /// outside the scene too. In the last, a billion VEC4 floats would need 16 GB though no data is
    /// present, so the declared count alone must lead to the refusal.
    /// </summary>
    public static TheoryData<string, string> BadModels => new()
    {
        { Json("\"scenes\":[{\"nodes\":[0]}],\"nodes\":[{},{\"children\":[2]},{\"children\":[1]}]"), "cycle" },
        { Json("\"nodes\":[{\"children\":[1]},{\"children\":[2]},{\"children\":[1]}]"), "two parents" },
        { Json("\"nodes\":[{\"children\":[0]}]"), "own child" },
        { Json("\"extensionsUsed\":[\"KHR_future_thing\"],\"extensionsRequired\":[\"KHR_future_thing\"]"), "KHR_future_thing" },
        { Json("\"buffers\":[{\"uri\":\"/etc/passwd\",\"byteLength\":4}]"), "reads no files" },
        { Json("\"images\":[{\"uri\":\"file:///etc/hostname\"}]"), "reads no files" },
        { Json("\"nodes\":[{\"children\":[7]}]"), "does not exist" },
        { "{\"asset\":{\"version\":\"2.0\"},\"nodes\":[{\"na", "JSON" },
        { Json("\"accessors\":[{\"componentType\":5126,\"type\":\"VEC4\",\"count\":1000000000}]"), "at most" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public async Task A_bad_model_fails_its_load_with_a_clear_error(string json, string expected)
    {
        // The bytes are bare JSON without a GLB header, and the error is awaited because Load
        // reports it through its task.
        var e = await Assert.ThrowsAsync<GltfException>(() => GltfModel.Load(Encoding.UTF8.GetBytes(json)));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void An_index_beyond_the_vertices_fails_the_load()
    {
        var m = GltfFixtures.Empty(out var node);
        var mesh = m.CreateMesh("M");
        GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, [0, 1, 9]);
        node.Mesh = mesh;
        // The square has vertices 0 to 3, so index 9 is invalid. Validation is skipped on writing
        // so that the library lets it through and the importer is the one to object.
        var bytes = m.WriteGLB(new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }).ToArray();
        var e = Assert.Throws<GltfException>(() => GltfModel.Parse(bytes));
        Assert.Contains("out of", e.Message);
    }

    [Fact]
    public void A_cut_short_model_fails_at_every_length()
    {
        var whole = GltfFixtures.TwoBoneColumn();
        // The uncut model must parse first, or the failures below would prove nothing about the
        // cuts.
        Assert.NotNull(GltfModel.Parse(whole));
        // The lengths stop at telling places: no bytes, inside the 12-byte header, right after it,
        // after the JSON chunk's header, inside the JSON, and at last a single byte short.
        foreach (var length in new[] { 0, 5, 12, 20, 40, whole.Length / 3, whole.Length / 2, whole.Length - 30, whole.Length - 1 })
            Assert.Throws<GltfException>(() => GltfModel.Parse(whole[..length]));
    }

    [Fact]
    public void A_model_over_the_limits_is_refused()
    {
        // The column just needs to exceed each limit in turn: it has 6 vertices against 5, 4 nodes
        // against 2, and a chain of Rig, Lower and Upper against a depth of 1. The word sought in
        // each message shows which limit refused it.
        var bytes = GltfFixtures.TwoBoneColumn();
        Assert.Contains("vertices", Assert.Throws<GltfException>(() => GltfModel.Parse(bytes, new GltfLimits { MaxVertices = 5 })).Message);
        Assert.Contains("MB", Assert.Throws<GltfException>(() => GltfModel.Parse(bytes, new GltfLimits { MaxBytes = 100 })).Message);
        Assert.Contains("nodes", Assert.Throws<GltfException>(() => GltfModel.Parse(bytes, new GltfLimits { MaxNodes = 2 })).Message);
        Assert.Contains("deeper", Assert.Throws<GltfException>(() => GltfModel.Parse(bytes, new GltfLimits { MaxNodeDepth = 1 })).Message);
    }
}
