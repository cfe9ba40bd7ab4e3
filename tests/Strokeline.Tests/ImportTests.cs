/*
 * Imports small sketches and glTF documents and checks the scene objects, meshes, materials and
 * textures that result. Files come from SketchWriter where strokes matter, and from Fixtures where
 * a JSON field has to be edited or broken before packing. Each test object owns a SketchEngine,
 * writes its files through that engine or into its folder, and reads the warnings it gathered. A
 * damaged file must raise the expected exception type and leave no root object in the scene.
 * TextureTests works the same way with an image made at run time.
 */
using Newtonsoft.Json.Linq;
using Tolvena.Engine.Rendering;

namespace Strokeline.Tests;

public sealed class ImportTests : IDisposable
{
    readonly SketchEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The root itself is left out, and objects without a MeshFilter drop out because OfType skips
    /// nulls.
    /// </summary>
    static IEnumerable<MeshFilter> Filters(GltfImportResult result) => result.root.Transform.Children
        .SelectMany(Flatten).Select(t => t.SceneObject.GetComponent<MeshFilter>()).OfType<MeshFilter>();

    /// <summary>
    /// Parents come before their children, depth first.
    /// </summary>
    static IEnumerable<Transform> Flatten(Transform t) => [t, .. t.Children.SelectMany(Flatten)];

    [Fact]
    public void A_written_sketch_comes_back_in_engine_axes_with_shared_brush_materials_and_linear_colours()
    {
        var flat = Sketches.Brush("Flat");
        var tube = Sketches.Brush("Tube");
        var path = test.WriteFile("sketch.glb", SketchWriter.WriteGlb([
            new Stroke(flat, Sketches.Line(new Vector3(0, 0, 0), new Vector3(1, 0, 0), 5), new Color(0.5f, 1, 0), 0.1f),
            new Stroke(tube, Sketches.Line(new Vector3(0, 1, 0), new Vector3(0, 2, 0), 4), Color.White, 0.2f, StrokeShape.Tube),
        ]));

        // Without recentring, the vertices can be compared directly with the coordinates of the
        // strokes.
        var result = test.Import(path, GltfImportOptions.Default with { recenter = false });

        Assert.Equal("GltfImport", result.root.Name);
        Assert.Equal(2, result.meshes.Count);
        // A brush found in the manifest lends its own material, so the import has made none of its
        // own to list.
        Assert.Empty(result.materials);
        var byBrush = Filters(result).ToDictionary(f => f.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Same(StrokelineSettings.Instance.BrushManifest.BrushesByGuid[flat].m_Material, byBrush["Flat"].SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        var ribbon = byBrush["Flat"].Mesh!;
        Assert.Equal(0, ribbon.Vertices.Min(v => v.X), 3);
        Assert.Equal(1, ribbon.Vertices.Max(v => v.X), 3);
        // Two vertices for each of the line's 5 points.
        Assert.Equal(10, ribbon.VertexCount);
        // 8-bit sRGB 128 becomes about 0.216 in linear; alpha stays as it was.
        Assert.Equal(0.216f, ribbon.Colors![0].R, 2);
        Assert.Equal(1f, ribbon.Colors![0].G, 3);
        var tubeMesh = byBrush["Tube"].Mesh!;
        Assert.InRange(tubeMesh.Bounds.Center.Y, 1.49f, 1.51f);
        // Front faces are clockwise: seen from outside, each triangle's edges turn along its outward normal.
        var v = tubeMesh.Vertices;
        var t = tubeMesh.Triangles;
        Assert.All(Enumerable.Range(0, t.Length / 3), i =>
            Assert.True(Vector3.Dot(Vector3.Cross(v[t[3 * i + 1]] - v[t[3 * i]], v[t[3 * i + 2]] - v[t[3 * i]]), tubeMesh.Normals![t[3 * i]]) > 0));
        Assert.Empty(test.Errors);
    }

    [Fact]
    public void A_sketch_is_recentred_on_its_root_and_a_huge_one_is_scaled_into_its_top_level_objects()
    {
        var flat = Sketches.Brush("Flat");
        var small = test.WriteFile("small.glb", SketchWriter.WriteGlb([new Stroke(flat, Sketches.Line(new(4, 4, 4), new(14, 4, 4), 3), Color.White, 0.01f)]));
        var mesh = Filters(test.Import(small)).Single();
        // The mesh's centre and the object's offset are added, so the check holds whichever of the
        // two the importer moved. The stroke's own centre was near (9, 4, 4).
        var world = mesh.Mesh!.Bounds.Center + mesh.Transform.LocalPosition;
        Assert.True(world.Length() < 0.01f, $"centre {world}");

        var huge = test.WriteFile("huge.glb", SketchWriter.WriteGlb([new Stroke(flat, Sketches.Line(new(-371, 0, 0), new(371, 0, 0), 3), Color.White, 0.01f)]));
        var big = Filters(test.Import(huge, GltfImportOptions.Default with { recenter = false })).Single();
        // The stroke is 742 long. Its vertices are halved, from 371 to 185.5, and a scale of 2 on
        // the object restores the size.
        Assert.Equal(185.5f, big.Mesh!.Vertices.Max(v => v.X), 1);
        Assert.Equal(2, big.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void An_unknown_brush_falls_back_to_a_template_copy_that_keeps_the_painted_colours()
    {
        // A fresh Guid is in no manifest, which forces the fallback.
        var path = test.WriteFile("unknown.glb", SketchWriter.WriteGlb([new Stroke(Guid.NewGuid(), Sketches.Line(Vector3.Zero, Vector3.UnitX, 3), Color.Red, 0.1f)]));

        var result = test.Import(path);

        var material = Assert.Single(result.materials);
        Assert.Same(StrokelineSettings.Instance.m_PbrOpaqueDoubleSided.material.Shader, material.Shader);
        Assert.Equal(CullMode.Off, material.Cull);
        Assert.Equal(1, Filters(result).Single().Mesh!.Colors![0].R, 3);
    }

    [Fact]
    public void A_gltf1_file_splits_nodes_of_several_meshes_and_copies_the_brush_named_by_its_shader()
    {
        // The document names its buffer by a relative uri, so the file must lie beside the sketch.
        test.WriteFile("data.bin", Fixtures.TriangleBin());
        var path = test.WriteFile("sketch.gltf", System.Text.Encoding.UTF8.GetBytes(Fixtures.Triangle1("data.bin").ToString()));

        var result = test.Import(path);

        var node = Assert.Single(result.root.Transform.Children);
        Assert.Equal("n", node.SceneObject.Name);
        // The node lists meshes a and b, but only b gets a child object, named after the mesh with
        // a number added.
        Assert.Equal("b_0", Assert.Single(node.Children).SceneObject.Name);
        Assert.Equal(2, result.meshes.Count);
        var material = Assert.Single(result.materials);
        // The brush is found through the Guid in the shader's uri. The material is a copy, since
        // it carries the file's own roughness of 0.25.
        Assert.Same(StrokelineSettings.Instance.BrushManifest.BrushesByName["Tube"].First().m_Material.Shader, material.Shader);
        Assert.Equal(0.25f, material.GetFloat("_RoughnessFactor"));
    }

    [Fact]
    public void A_primitive_without_indices_or_material_is_a_plain_triangle_list_with_the_opaque_template()
    {
        var json = Fixtures.Triangle2();
        var prim = (JObject)json["meshes"]![0]!["primitives"]![0]!;
        prim.Remove("indices");
        prim.Remove("material");

        var result = test.Import(test.WriteFile("plain.glb", Fixtures.Glb(json)));

        var mesh = Filters(result).Single().Mesh!;
        // Without indices the vertices count as 0, 1, 2. The last two swap places because glTF's
        // front faces are counter-clockwise and the engine's are clockwise.
        Assert.Equal([0, 2, 1], mesh.Triangles);
        Assert.Same(StrokelineSettings.Instance.m_PbrOpaqueSingleSided.material.Shader, Assert.Single(result.materials).Shader);
    }

    /// <summary>
    /// Each name matches a case in the test below. A row without a case would leave the document
    /// valid, and the test would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string, Type> Faults => new()
    {
        { "uri-outside-folder", typeof(FileNotFoundException) },
        { "node-own-ancestor", typeof(InvalidDataException) },
        { "node-two-parents", typeof(InvalidDataException) },
        { "absurd-depth", typeof(InvalidDataException) },
        { "negative-count", typeof(InvalidDataException) },
        { "count-beyond-file", typeof(InvalidDataException) },
        { "index-beyond-vertices", typeof(InvalidDataException) },
        { "missing-accessor", typeof(InvalidDataException) },
        { "texture-without-image", typeof(InvalidDataException) },
        { "fraction-for-an-index", typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_or_hostile_file_fails_with_an_error_and_leaves_nothing_built(string fault, Type expected)
    {
        var json = Fixtures.Triangle2();
        var bin = Fixtures.TriangleBin();
        switch (fault)
        {
            // The file really exists one level above the model folder, so the refusal is about
            // where it lies.
            case "uri-outside-folder":
                File.WriteAllBytes(Path.Combine(test.Folder, "secret.bin"), bin);
                json["buffers"]![0]!["uri"] = "../secret.bin";
                // The buffer with the uri moves to slot 1, behind a plain one in slot 0 that
                // stands for the container's binary chunk. Json.NET copies a token that already
                // has a parent, so the old entry can be passed in directly. The positions' view is
                // then pointed at slot 1.
                json["buffers"]!.Replace(new JArray(new JObject { ["byteLength"] = 56 }, json["buffers"]![0]!));
                json["bufferViews"]![0]!["buffer"] = 1;
                break;
            case "node-own-ancestor":
                // Node 0 lists itself as its child, the shortest possible cycle.
                json["nodes"]![0]!["children"] = new JArray(0);
                break;
            case "node-two-parents":
                // Nodes 0 and 1 both claim node 2. There is no cycle, so a plain walk would end,
                // but it would meet node 2 twice.
                json["nodes"] = new JArray(new JObject { ["children"] = new JArray(2) }, new JObject { ["children"] = new JArray(2) }, new JObject { ["mesh"] = 0 });
                json["scenes"]![0]!["nodes"] = new JArray(0, 1);
                break;
            case "absurd-depth":
                // Each node holds the next, and the last holds the mesh. The chain has no cycle
                // and no shared child, so its depth of 5000 is what gets refused.
                json["nodes"] = new JArray(Enumerable.Range(0, 5000).Select(i => i < 4999 ? new JObject { ["children"] = new JArray(i + 1) } : new JObject { ["mesh"] = 0 }));
                break;
            case "negative-count":
                json["accessors"]![0]!["count"] = -3;
                break;
            case "count-beyond-file":
                // 150,000,000 positions of 12 bytes make 1,800,000,000. The view is widened to
                // match, so accessor and view agree with each other and only the real size of the
                // buffer contradicts them.
                json["accessors"]![0]!["count"] = 150_000_000;
                json["bufferViews"]![0]!["byteLength"] = 1_800_000_000;
                break;
            case "index-beyond-vertices":
                // Byte 50 is the low byte of the second index, which turns from 1 into 9 while
                // there are 3 vertices.
                bin[50] = 9;
                break;
            case "missing-accessor":
                json["meshes"]![0]!["primitives"]![0]!["indices"] = 7;
                break;
            case "fraction-for-an-index":
                // A fraction must not be rounded or cut to a usable index.
                json["nodes"]![0]!["mesh"] = 1.5;
                break;
            case "texture-without-image":
                // The texture entry exists but has no source, so the material's reference leads to
                // a texture that names no image.
                json["textures"] = new JArray(new JObject());
                json["materials"]![0]!["pbrMetallicRoughness"]!["baseColorTexture"] = new JObject { ["index"] = 0 };
                break;
        }
        var folder = Path.Combine(test.Folder, "model");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "bad.glb");
        File.WriteAllBytes(path, Fixtures.Glb(json, bin));

        // Any exception is caught here so that the next check can report its exact type; IsType
        // does not accept a derived one. The loader is rooted in the model folder, which is what
        // puts the file above it out of reach.
        var e = Assert.ThrowsAny<Exception>(() => ImportGltf.Import(path, new BufferedStreamLoader(path, folder, 4096), null, GltfImportOptions.Default));

        Assert.IsType(expected, e);
        // A frame runs before the search, so objects whose removal waits for the next frame are
        // not mistaken for leftovers.
        test.Frame();
        Assert.Null(SceneObject.Find("GltfImport"));
    }

    [Fact]
    public void Wide_indices_over_too_many_vertices_are_refused_and_lines_make_no_mesh()
    {
        // This is more than the 65,536 vertices that a 16-bit index can tell apart.
        const int n = 70_000;
        var json = Fixtures.Triangle2();
        json["accessors"] = new JArray(
            new JObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = n, ["type"] = "VEC3" },
            new JObject { ["bufferView"] = 1, ["componentType"] = 5125, ["count"] = 3, ["type"] = "SCALAR" });
        json["bufferViews"] = new JArray(
            new JObject { ["buffer"] = 0, ["byteOffset"] = 0, ["byteLength"] = n * 12 },
            new JObject { ["buffer"] = 0, ["byteOffset"] = n * 12, ["byteLength"] = 12 });
        json["meshes"]![0]!["primitives"]![0]!["attributes"] = new JObject { ["POSITION"] = 0 };
        json["meshes"]![0]!["primitives"]![0]!["indices"] = 1;
        // All bytes are zero, so the three indices are 0 and within range. The refusal comes from
        // the vertex count together with the index width, not from a bad index.
        var bin = new byte[n * 12 + 12];
        var wide = test.WriteFile("wide.glb", Fixtures.Glb(json, bin));
        var e = Assert.Throws<NotSupportedException>(() => test.Import(wide));
        Assert.Equal("Unsupported: UInt32[] indices", e.Message);

        var lines = Fixtures.Triangle2();
        // Mode 1 is LINES in glTF. The import still succeeds, with a warning in place of a mesh.
        lines["meshes"]![0]!["primitives"]![0]!["mode"] = 1;
        var result = test.Import(test.WriteFile("lines.glb", Fixtures.Glb(lines)));
        Assert.Empty(result.meshes);
        Assert.Contains("Cannot create mesh from 1", test.Warnings);
    }

    /// <summary>
    /// The importer counts as 23.0: an equal or older requirement passes quietly and a newer one
    /// warns. "v24.1" does not read as a version, so it gives no warning either.
    /// </summary>
    [Theory]
    [InlineData("24.1", true)]
    [InlineData("23.1", true)]
    [InlineData("23.0", false)]
    [InlineData("22.9", false)]
    [InlineData("v24.1", false)]
    public void A_file_that_asks_for_a_newer_importer_is_read_with_a_warning(string required, bool warned)
    {
        var json = Fixtures.Triangle2();
        json["asset"]!["extras"] = new JObject { ["requiredStrokelineVersion"] = required };

        var result = test.Import(test.WriteFile("needs.glb", Fixtures.Glb(json)));

        Assert.Single(result.meshes);
        var warnings = test.Warnings.Where(w => w.StartsWith("This file specifies", StringComparison.Ordinal));
        Assert.Equal(warned ? [$"This file specifies requiredStrokelineVersion {required}; you are currently using 23.0"] : [], warnings);
    }

    [Fact]
    public void Bare_nodes_are_kept_only_as_empty_markers_and_a_shared_mesh_is_made_once()
    {
        var json = Fixtures.Triangle2();
        var prim = json["meshes"]![0]!["primitives"]![0]!;
        ((JArray)json["meshes"]!).Add(new JObject { ["name"] = "two", ["primitives"] = new JArray(prim.DeepClone(), prim.DeepClone()) });
        json["nodes"] = new JArray(
            new JObject { ["name"] = "a", ["mesh"] = 0 },
            new JObject { ["name"] = "b", ["mesh"] = 0 },
            new JObject { ["name"] = "empty_anchor" },
            new JObject { ["name"] = "bare" },
            new JObject(),
            new JObject { ["name"] = "c", ["mesh"] = 1 });
        json["scenes"]![0]!["nodes"] = new JArray(0, 1, 2, 3, 4, 5);

        var result = test.Import(test.WriteFile("nodes.glb", Fixtures.Glb(json)));

        var top = result.root.Transform.Children;
        // Of the three nodes without a mesh, empty_anchor stays, while "bare" and the nameless one
        // are dropped.
        Assert.Equal(["a", "b", "empty_anchor", "c"], top.Select(t => t.SceneObject.Name));
        Assert.Same(top[0].SceneObject.GetComponent<MeshFilter>()!.Mesh, top[1].SceneObject.GetComponent<MeshFilter>()!.Mesh);
        Assert.Null(top[2].SceneObject.GetComponent<MeshFilter>());
        // Two primitives in one mesh become two children, named after the mesh with _p and their
        // position.
        Assert.Equal(["two_p0", "two_p1"], top[3].Children.Select(t => t.SceneObject.Name));
        // Nodes a and b both use "tri", yet it is listed once.
        Assert.Equal(["tri", "two_p0", "two_p1"], result.meshes.Select(m => m.Name));
    }

    [Fact]
    public void Fitting_scales_the_largest_side_to_the_desired_size_and_options_that_cannot_work_are_refused()
    {
        var path = test.WriteFile("fit.glb", Fixtures.Glb(Fixtures.Triangle2()));
        var mesh = test.Import(path, GltfImportOptions.Default with { rescalingMode = RescalingMode.FIT, desiredSize = 2 }).meshes.Single();
        // The triangle is 1 by 1, so fitting to 2 doubles its height.
        Assert.Equal(2, mesh.Vertices.Max(v => v.Y) - mesh.Vertices.Min(v => v.Y), 4);

        var bin = Fixtures.TriangleBin();
        // The first 36 bytes are the three positions. With all of them at zero the size is 0 and
        // no factor can reach the desired size, so the mesh is kept as it is and a warning is
        // logged.
        Array.Clear(bin, 0, 36);
        var point = test.WriteFile("point.glb", Fixtures.Glb(Fixtures.Triangle2(), bin));
        Assert.Single(test.Import(point, GltfImportOptions.Default with { rescalingMode = RescalingMode.FIT, desiredSize = 2 }).meshes);
        Assert.Contains("Could not automatically resize object; object is too small or empty.", test.Warnings);

        // The file at this path imported well above, so the exceptions here come from the options
        // alone.
        Assert.Equal("desiredSize must be > 0 for GltfImportOptions FIT mode. Did you forget to set desiredSize?",
            Assert.Throws<ArgumentException>(() => test.Import(path, GltfImportOptions.Default with { rescalingMode = RescalingMode.FIT, desiredSize = 0 })).Message);
        Assert.Equal("scaleFactor must be != 0 for GltfImportOptions CONVERT mode. Did you forget to set scaleFactor?",
            Assert.Throws<ArgumentException>(() => test.Import(path, GltfImportOptions.Default with { scaleFactor = 0 })).Message);
        Assert.Equal("uriLoader", Assert.Throws<ArgumentNullException>(() => ImportGltf.Import(path, null!, null, GltfImportOptions.Default)).ParamName);
    }

    [Theory]
    [InlineData(null, GltfSchemaVersion.GLTF2)]
    [InlineData("{}", GltfSchemaVersion.GLTF2)]
    [InlineData("{\"version\":\"1.0\"}", GltfSchemaVersion.GLTF1)]
    [InlineData("{\"version\":\"2.0\"}", GltfSchemaVersion.GLTF2)]
    public void A_text_file_is_read_as_gltf_1_only_when_its_version_says_so(string? asset, GltfSchemaVersion expected)
    {
        // The body has the version 2 form in every row; only the asset entry changes, so the
        // result can depend on nothing else.
        var json = Fixtures.Triangle2();
        json.Remove("asset");
        if (asset is not null)
            json["asset"] = JObject.Parse(asset);
        var path = test.WriteFile("text.gltf", System.Text.Encoding.UTF8.GetBytes(json.ToString()));

        using var info = ImportGltf.GetGltfFileInfo(path);

        Assert.False(info.IsGlb);
        Assert.Equal(expected, info.Version);
    }

    [Fact]
    public void Texture_coordinates_of_other_tools_are_flipped_and_the_sketch_prefix_is_stripped()
    {
        var json = Fixtures.Triangle2();
        json["asset"]!["generator"] = "Someone's exporter 2.0";
        // Accessor 1 held the colours and now holds texture coordinates. They are added behind the
        // existing 56 bytes, 3 times 8 bytes long, which makes 80 in all.
        json["accessors"]![1] = new JObject { ["bufferView"] = 3, ["componentType"] = 5126, ["count"] = 3, ["type"] = "VEC2" };
        ((JArray)json["bufferViews"]!).Add(new JObject { ["buffer"] = 0, ["byteOffset"] = 56, ["byteLength"] = 24 });
        json["buffers"]![0]!["byteLength"] = 80;
        json["meshes"]![0]!["primitives"]![0]!["attributes"] = new JObject { ["POSITION"] = 0, ["_TB_UNITY_TEXCOORD_0"] = 1 };
        var bin = new byte[80];
        Fixtures.TriangleBin().CopyTo(bin, 0);
        // This is the second float of the first vertex, its V. Flipping turns 0.25 into 0.75, and
        // the zeros of the other vertices into 1.
        BitConverter.GetBytes(0.25f).CopyTo(bin, 56 + 4);

        var mesh = test.Import(test.WriteFile("uv.glb", Fixtures.Glb(json, bin))).meshes.Single();

        Assert.Equal(0.75f, mesh.GetUVs(0)![0].Y, 5);
        Assert.Equal(1f, mesh.GetUVs(0)![1].Y, 5);
    }

    [Fact]
    public void Big_primitives_split_into_pieces_that_start_on_a_multiple_of_four()
    {
        const int n = 65_534;
        // Triangle i uses vertices i to i + 2, so neighbouring triangles share vertices across any
        // cut.
        var indices = Enumerable.Range(0, n - 2).SelectMany(i => new[] { i, i + 1, i + 2 }).ToArray();
        var subsets = ImportGltf.GenerateMeshSubsets(indices, n).ToList();
        Assert.Equal(2, subsets.Count);
        // The end is exclusive, so the last triangle of the first piece is 65,527, 65,528, 65,529.
        // The next one starts at vertex 65,528, a multiple of four.
        Assert.Equal(new IntRange(0, 65_530), subsets[0].vertices);
        // The second piece begins where the first ends, so no triangle is lost or repeated.
        Assert.Equal(subsets[0].triangles.max, subsets[1].triangles.min);

        // One triangle spans 70,001 vertices, too many for a piece, and it cannot be split. The
        // splitter must give up with a warning instead of trying forever.
        Assert.Empty(ImportGltf.GenerateMeshSubsets([0, 70_000, 1], 70_001));
        Assert.Contains("No forward progress", test.Warnings);
    }
}

public sealed class TextureTests : IDisposable
{
    readonly SketchEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// No test looks at the pixels, so a small image of one colour is enough.
    /// </summary>
    static byte[] Png()
    {
        using var bitmap = new SkiaSharp.SKBitmap(2, 2);
        bitmap.Erase(new SkiaSharp.SKColor(200, 40, 10));
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void A_texture_shared_by_two_materials_loads_once_and_a_missing_one_leaves_the_copy_without_it()
    {
        test.WriteFile("textures/wood_01.png", Png());
        var json = Fixtures.Triangle2();
        json["images"] = new JArray(new JObject { ["uri"] = "textures/wood_01.png" }, new JObject { ["uri"] = "gone.png" });
        json["textures"] = new JArray(new JObject { ["source"] = 0 }, new JObject { ["source"] = 1 });
        JObject Material(int texture) => new()
        {
            ["pbrMetallicRoughness"] = new JObject { ["baseColorTexture"] = new JObject { ["index"] = texture } },
        };
        // The first two are separate materials that share texture 0; the third uses the texture
        // whose file is missing.
        json["materials"] = new JArray(Material(0), Material(0), Material(1));
        var prim = json["meshes"]![0]!["primitives"]![0]!;
        json["meshes"]![0]!["primitives"] = new JArray(prim, prim.DeepClone(), prim.DeepClone());
        // The edit goes through json, because Json.NET put a copy of prim into the new array and
        // changing prim itself would no longer reach the document.
        json["meshes"]![0]!["primitives"]![1]!["material"] = 1;
        json["meshes"]![0]!["primitives"]![2]!["material"] = 2;

        var result = test.Import(test.WriteFile("textured.glb", Fixtures.Glb(json)));

        var texture = Assert.Single(result.textures);
        // The name is the uri without its slash and extension.
        Assert.Equal("textureswood_01", texture.Name);
        Assert.Equal(3, result.materials.Count);
        Assert.Same(texture, result.materials[0].GetTexture("_BaseColorTex"));
        Assert.Same(texture, result.materials[1].GetTexture("_BaseColorTex"));
        // The copy is named after its template and then its texture.
        Assert.Equal("PbrOpaqueSingleSided_textureswood_01", result.materials[0].Name);
        // A missing image costs the material its texture, but the material and its mesh are still
        // made.
        Assert.Null(result.materials[2].GetTexture("_BaseColorTex"));
        Assert.Contains(test.Warnings, w => w.StartsWith("Cannot read uri gone.png", StringComparison.Ordinal));
        Assert.Equal(["tri_p0", "tri_p1", "tri_p2"], result.meshes.Select(m => m.Name));
    }
}
