/*
 * Checks how GltfModel reads what other exporters write: texture samplers, sparse or faulty
 * animation clips, specular-glossiness materials and skinned meshes with far-off bones. Models are
 * built with SharpGLTF or taken from fixtures, and where the library would not write the wanted
 * form, the JSON inside the finished binary is edited before parsing. Each test makes its own
 * TestEngine before it parses and instantiates, then reads the resulting materials, clips,
 * transforms or bounds. Positions come out with X negated, which is why a move of 2 is expected as
 * −2.
 */
using SharpGLTF.Schema2;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;
using EngineMaterial = Tolvena.Engine.Rendering.Material;
using EngineWrap = Tolvena.Engine.Rendering.TextureWrapMode;
using GltfWrap = SharpGLTF.Schema2.TextureWrapMode;

namespace Tolvena.Engine.Tests.Models;

/// <summary>What files written by other programs carry: samplers, broken or sparse clips, older material models.</summary>
public sealed class GltfWildTests
{
    /// <summary>A model whose squares each show one picture through its own sampler, one square a sampler.</summary>
    static byte[] SharedPicture(params (GltfWrap S, GltfWrap T, TextureMipMapFilter Min, TextureInterpolationFilter Mag)[] samplers)
    {
        var m = GltfFixtures.Empty(out var node);
        // Registered once and used by each material, so the textures differ only in their
        // samplers.
        var image = m.UseImage(new SharpGLTF.Memory.MemoryImage(GltfFixtures.LetteredPicture()));
        var mesh = m.CreateMesh("M");
        // Each sampler gets a material and a primitive of its own, in the order given; callers
        // rely on that order to match the renderer's materials with their samplers.
        foreach (var (s, t, min, mag) in samplers)
        {
            var material = m.CreateMaterial("Surface");
            material.InitializeUnlit();
            material.FindChannel("BaseColor")!.Value.SetTexture(0, image, null, s, t, min, mag);
            GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices, uv: GltfFixtures.SquareUv).Material = material;
        }
        node.Mesh = mesh;
        return m.WriteGLB().ToArray();
    }

    [Fact]
    public void Each_sampler_on_a_shared_picture_gives_a_texture_that_wraps_and_filters_as_it_says()
    {
        using var test = new TestEngine();
        using var model = GltfModel.Parse(SharedPicture(
            (GltfWrap.REPEAT, GltfWrap.CLAMP_TO_EDGE, TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST),
            (GltfWrap.MIRRORED_REPEAT, GltfWrap.REPEAT, TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.NEAREST),
            (GltfWrap.CLAMP_TO_EDGE, GltfWrap.MIRRORED_REPEAT, TextureMipMapFilter.LINEAR_MIPMAP_NEAREST, TextureInterpolationFilter.LINEAR)));
        var materials = model.Instantiate().GetComponentInChildren<MeshRenderer>()!.SharedMaterials;
        var textures = materials.Select(mt => (Texture2D)mt!.GetTexture("_MainTex")!).ToArray();
        // Three samplers on one picture must make three textures, because here wrapping and
        // filtering belong to the texture and cannot be shared between different settings.
        Assert.Equal(3, textures.Distinct().Count());
        Assert.Equal(3, model.TextureCount);
        // The minifying filter decides both FilterMode and mipmaps: plain NEAREST gives Point
        // without them, LINEAR_MIPMAP_NEAREST gives Bilinear with them and LINEAR_MIPMAP_LINEAR
        // gives Trilinear with them. The magnifying filter is kept apart, so the second texture is
        // Trilinear from afar and Point close up.
        var expected = new (EngineWrap U, EngineWrap V, FilterMode Filter, FilterMode? Magnify, bool Mipmaps)[]
        {
            (EngineWrap.Repeat, EngineWrap.Clamp, FilterMode.Point, FilterMode.Point, false),
            (EngineWrap.Mirror, EngineWrap.Repeat, FilterMode.Trilinear, FilterMode.Point, true),
            (EngineWrap.Clamp, EngineWrap.Mirror, FilterMode.Bilinear, FilterMode.Bilinear, true),
        };
        for (var i = 0; i < 3; i++)
            Assert.Equal(expected[i], (textures[i].WrapModeU, textures[i].WrapModeV, textures[i].FilterMode, textures[i].MagnifyMode, textures[i].Mipmaps));
        // One picture, decoded once, but each texture owns its pixels.
        Assert.Equal(textures[0].GetPixels32(), textures[1].GetPixels32());
        // Equal above compares the contents, NotSame the array objects, so one shared array would
        // pass the first check and fail this one.
        Assert.NotSame(textures[0].GetPixels32(), textures[1].GetPixels32());
    }

    [Fact]
    public void Two_materials_with_one_sampler_on_one_picture_share_a_texture()
    {
        using var test = new TestEngine();
        var sampler = (GltfWrap.CLAMP_TO_EDGE, GltfWrap.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        using var model = GltfModel.Parse(SharedPicture(sampler, sampler));
        // Together with the three-sampler test this pins down when textures are shared: the
        // picture and the whole sampler must match, not the material.
        Assert.Equal(1, model.TextureCount);
    }
}

/// <summary>
/// Clips whose output is stored sparsely, and clips with faults in their JSON, sampled straight
/// from the imported clip at a given time rather than played over frames.
/// </summary>
public sealed class GltfClipTests
{
    /// <summary>A square on a node that two clips move: "Slide" along X with a sparse output, "Hop" up.</summary>
    internal static ModelRoot TwoClips(out Accessor slideOutput, out Accessor hopOutput)
    {
        var m = GltfFixtures.Empty(out var node, "Mover");
        var mesh = m.CreateMesh("M");
        GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices);
        node.Mesh = mesh;
        // The output is the last accessor a channel makes.
        m.CreateAnimation("Slide").CreateTranslationChannel(node, new Dictionary<float, Vector3> { [0] = Vector3.Zero, [1] = Vector3.Zero });
        // Must be read before anything else adds an accessor, since it simply takes the last one.
        // Both of Slide's keys are zero, so any movement seen later can only come from the sparse
        // values.
        slideOutput = m.LogicalAccessors[^1];
        m.CreateAnimation("Hop").CreateTranslationChannel(node, new Dictionary<float, Vector3> { [0] = Vector3.Zero, [1] = Vector3.UnitY });
        hopOutput = m.LogicalAccessors[^1];
        return m;
    }

    [Fact]
    public void A_sparse_clip_output_is_read_with_its_sparse_values()
    {
        var m = TwoClips(out var slide, out _);
        // Index 1 is the second key, at 1 s. It replaces zero with (2, 0, 0), so sampling at 1 s
        // gives x = −2 after mirroring, while a reader that ignores sparse data would give 0.
        slide.CreateSparseData(new Dictionary<int, Vector3> { [1] = new(2, 0, 0) });
        using var test = new TestEngine();
        using var model = GltfModel.Parse(m.WriteGLB().ToArray());
        var root = model.Instantiate();
        model.AnimationClips.Single(c => c.Name == "Slide").SampleAnimation(root, 1);
        Assert.Equal(-2, root.Transform.Find("Mover")!.LocalPosition.X, 3);
    }

    /// <summary>
    /// Each case breaks "Hop" as writers in the wild do, or not at all; "Slide" keeps a sparse output that has no
    /// data of its own (zeros and then its sparse values).
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("fewer outputs than key times", false)]
    [InlineData("a buffer view that does not exist", false)]
    [InlineData("key times that are not floats", false)]
    [InlineData("a sampler that does not exist", false)]
    public void A_clip_that_cannot_be_read_is_left_out_with_a_warning_and_the_rest_plays(string fault, bool hopKept)
    {
        var m = TwoClips(out var slide, out var hop);
        slide.CreateSparseData(new Dictionary<int, Vector3> { [1] = new(2, 0, 0) });
        // The accessors' positions in the library's model serve as indices into the written JSON
        // array.
        int si = slide.LogicalIndex, hi = hop.LogicalIndex;
        var bytes = GltfFixtures.EditJson(m.WriteGLB().ToArray(), json =>
        {
            var accessors = json["accessors"]!.AsArray();
            // With no buffer view an accessor starts as zeros and the sparse values are laid over
            // them, so Slide must still reach 2 at its second key.
            accessors[si]!.AsObject().Remove("bufferView");
            accessors[si]!.AsObject().Remove("byteOffset");
            // Hop was created second, so it is animation 1, and its key times are found through
            // its only sampler.
            var hopInput = (int)json["animations"]![1]!["samplers"]![0]!["input"]!;
            // The case "none" matches no branch and leaves Hop whole; it shows that the edit to
            // Slide alone neither drops a clip nor logs a warning about Hop.
            switch (fault)
            {
                // Hop has two key times, so a single output leaves the second key without a value.
                case "fewer outputs than key times": accessors[hi]!["count"] = 1; break;
                case "a buffer view that does not exist": accessors[hi]!["bufferView"] = 99; break;
                case "key times that are not floats": accessors[hopInput]!["componentType"] = 5123; break;
                case "a sampler that does not exist": json["animations"]![1]!["channels"]![0]!["sampler"] = 4; break;
            }
        });
        using var test = new TestEngine();
        using var model = GltfModel.Parse(bytes);
        var root = model.Instantiate();
        Assert.Equal(hopKept, model.AnimationClips.Any(c => c.Name == "Hop"));
        // The warning must appear exactly when the clip is missing: a silent loss fails, and so
        // does a warning about a clip that was kept.
        Assert.Equal(!hopKept, test.Logged.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("animation Hop", StringComparison.Ordinal)));
        model.AnimationClips.Single(c => c.Name == "Slide").SampleAnimation(root, 1);
        Assert.Equal(-2, root.Transform.Find("Mover")!.LocalPosition.X, 3);
    }
}

/// <summary>
/// Materials given only as specular and glossiness must come out as metallic-roughness ones. Import
/// builds each model and returns its material; the tests compare factors in one case and converted
/// pixels in the other.
/// </summary>
public sealed class GltfSpecularGlossinessTests
{
    /// <summary>
    /// A square whose material is written only in the older extension, as exporters of its day wrote it; the
    /// picture, when given, is 2 × 1: a dull dielectric pixel and a glossy gold one.
    /// </summary>
    static EngineMaterial Import(string extension, bool picture = false)
    {
        var m = GltfFixtures.Empty(out var node);
        var mesh = m.CreateMesh("M");
        var material = m.CreateMaterial("Old");
        // Only holds the place of material 0, so that the primitive has something to refer to; the
        // JSON edit below replaces it whole.
        material.InitializePBRMetallicRoughness();
        GltfFixtures.Primitive(m, mesh, GltfFixtures.SquarePositions, GltfFixtures.SquareIndices, uv: GltfFixtures.SquareUv).Material = material;
        node.Mesh = mesh;
        if (picture)
        {
            // Unpremultiplied, because alpha carries glossiness here, not coverage. Premultiplying
            // would darken the first pixel's 59 to about 12 (59 × 51 / 255) and spoil its specular
            // colour.
            using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(2, 1, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
            // Alpha 51 / 255 is a glossiness of 0.2, expected back as roughness 0.8; the next
            // pixel's 230 / 255 is about 0.9, giving 0.1.
            bitmap.SetPixel(0, 0, new SkiaSharp.SKColor(59, 59, 59, 51));
            bitmap.SetPixel(1, 0, new SkiaSharp.SKColor(255, 228, 157, 230));
            using var png = SkiaSharp.SKImage.FromBitmap(bitmap).Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            m.UseImage(new SharpGLTF.Memory.MemoryImage(png.ToArray()));
            // No material made through the library uses the picture, so the texture is added by
            // hand; the extension's JSON refers to it as index 0.
            m.UseTexture(m.LogicalImages[0]);
        }
        var bytes = GltfFixtures.EditJson(m.WriteGLB().ToArray(), json =>
        {
            var old = System.Text.Json.Nodes.JsonNode.Parse(extension)!;
            // Replacing the whole object also removes the metallic-roughness block, so no values
            // are left to fall back on and the result has to come from the extension.
            json["materials"]![0] = new System.Text.Json.Nodes.JsonObject
            {
                ["name"] = "Old",
                ["extensions"] = new System.Text.Json.Nodes.JsonObject { ["KHR_materials_pbrSpecularGlossiness"] = old },
            };
            json["extensionsUsed"] = new System.Text.Json.Nodes.JsonArray("KHR_materials_pbrSpecularGlossiness");
            // Listed as required, the extension has to be one the importer accepts, or parsing
            // would refuse the model.
            json["extensionsRequired"] = new System.Text.Json.Nodes.JsonArray("KHR_materials_pbrSpecularGlossiness");
        });
        var model = GltfModel.Parse(bytes);
        return model.Instantiate().GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
    }

    /// <summary>
    /// The sRGB curve back to linear light, with a straight piece near black. For example, 0.8
    /// gives (0.855 / 1.055)^2.4, about 0.60.
    /// </summary>
    static float Linear(float srgb) => srgb <= 0.04045f ? srgb / 12.92f : MathF.Pow((srgb + 0.055f) / 1.055f, 2.4f);

    [Theory]
    // A painted dielectric: its diffuse colour is its base colour, no metal, rough as it is not glossy.
    [InlineData("""{"diffuseFactor":[0.6,0.1,0.1,1],"specularFactor":[0.04,0.04,0.04],"glossinessFactor":0.7}""", 0.6f, 0.1f, 0.1f, 1f, 0f, 0.3f)]
    // Gold: black diffuse, a golden specular colour: all metal, whose colour is the specular one.
    [InlineData("""{"diffuseFactor":[0,0,0,1],"specularFactor":[1.0,0.766,0.336],"glossinessFactor":1}""", 1f, 0.766f, 0.336f, 1f, 1f, 0f)]
    // Nothing but a translucent diffuse: the extension's defaults (white specular, full gloss) make a mirror.
    [InlineData("""{"diffuseFactor":[1,1,1,0.5]}""", 1f, 1f, 1f, 0.5f, 1f, 0f)]
    public void A_specular_glossiness_surface_is_drawn_as_the_metallic_roughness_one_that_looks_the_same(
        string extension, float r, float g, float b, float alpha, float metallic, float roughness)
    {
        using var test = new TestEngine();
        var material = Import(extension);
        Assert.Equal(GltfModel.MetallicRoughnessShader, material.Shader.Name);
        var colour = material.Color;
        // The factors in the file are linear while the material's colour is held in sRGB, so the
        // three channels are converted before comparing; alpha has no curve and is compared as it
        // is.
        Assert.Equal(new[] { r, g, b, alpha }, new[] { Linear(colour.R), Linear(colour.G), Linear(colour.B), colour.A }, (x, y) => MathF.Abs(x - y) < 0.02f);
        Assert.Equal(metallic, material.GetFloat("metallicFactor"), 2);
        // Roughness is one minus glossiness: 0.7 gives 0.3, and a missing glossiness counts as 1
        // and gives 0.
        Assert.Equal(roughness, material.GetFloat("roughnessFactor"), 2);
    }

    [Fact]
    public void A_specular_glossiness_picture_becomes_a_metallic_roughness_picture()
    {
        using var test = new TestEngine();
        // The specular and glossiness factors are left out and default to 1, so the converted
        // pixels depend on the picture's own values there.
        var material = Import("""{"diffuseFactor":[0.5,0.5,0.5,1],"specularGlossinessTexture":{"index":0},"diffuseTexture":{"index":0}}""", picture: true);
        var map = (Texture2D)material.GetTexture("_MetallicRoughnessMap")!;
        // The map holds measurements, not colours; putting it through the sRGB curve would change
        // the roughness read from it.
        Assert.True(map.Linear);
        // The factors multiply the map, so they must be 1 or they would scale values already
        // worked out for each pixel.
        Assert.Equal(1, material.GetFloat("metallicFactor"));
        Assert.Equal(1, material.GetFloat("roughnessFactor"));
        // The dull pixel (sRGB 59 is 4 % specular, 20 % gloss) is a rough dielectric; the gold one a smooth metal.
        var dull = map.GetPixel(0, 0);
        var gold = map.GetPixel(1, 0);
        // Green holds roughness and blue metalness, as in glTF's own metallic-roughness textures.
        // Rounding to one decimal absorbs the loss from eight-bit storage.
        Assert.Equal((0.8f, 0f), (MathF.Round(dull.G, 1), MathF.Round(dull.B, 1)));
        Assert.Equal((0.1f, 1f), (MathF.Round(gold.G, 1), MathF.Round(gold.B, 1)));
        Assert.NotNull(material.MainTexture);
    }
}

/// <summary>
/// Tells apart two boxes of a skinned renderer: DrawnBounds, which fits the posed vertices, and
/// Bounds, which is wider because it reaches to each bone.
/// </summary>
public sealed class PosedBoundsTests
{
    static Vector3 Mirrored(Vector3 v) => new(-v.X, v.Y, v.Z);

    [Fact]
    public void A_bent_mesh_is_measured_by_its_posed_vertices_not_by_its_box_carried_by_every_bone()
    {
        using var test = new TestEngine();
        using var model = GltfModel.Parse(RiggedModels.FarBoneFigure());
        var root = model.Instantiate();
        // Lifting the root by 5 shows that the box is measured in world space; the expected centre
        // below includes the same 5.
        root.Transform.Position = new Vector3(0, 5, 0);
        var renderer = root.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var drawn = renderer.DrawnBounds;
        // The body where its hips carry it, seen in the import's mirror, and nothing of the far bone.
        var body = new Bounds(Mirrored(RiggedModels.Hips) + new Vector3(0, 5 + RiggedModels.BodySize.Y / 2, 0), RiggedModels.BodySize / 2);
        Assert.True(Vector3.Distance(body.Min, drawn.Min) < 1e-4f && Vector3.Distance(body.Max, drawn.Max) < 1e-4f, $"{drawn.Min} {drawn.Max}");
        Assert.True(renderer.Bounds.Max.Z > 30, "the box for culling still covers every bone");

        // Moving the hips carries what is measured.
        root.Transform.Find("Rig/Hips")!.LocalPosition += new Vector3(0, 0, 2);
        // Read again right after the bone moved, with no frame or draw between, so the box must
        // follow the current pose and not one kept from the first reading.
        Assert.Equal(body.Center.Z + 2, renderer.DrawnBounds.Center.Z, 4);
    }
}
