/*
 * Runs the glTF loader over sample models in one system folder and checks which load and which
 * fail with a GltfException. One theory takes its rows from the folder itself; the other tests
 * name samples picked for sound, broken or special content. Each test reads the model's bytes and,
 * except where the point is to leave it out, passes a callback that fetches the files a model
 * names. A test whose sample is absent returns early and passes, so the checks take effect where
 * the models are installed.
 */
using Tolvena.Engine.Models;

namespace Tolvena.Engine.Tests.Models;

/// <summary>
/// The glTF 2.0 files of the system's shared test models, when installed: each loads or fails with a clear error,
/// never a crash or a hang. Files beside a model are given from its own folder only.
/// </summary>
public sealed class SampleModelTests
{
    public const string Folder = "/usr/share/assimp/models/glTF2";

    /// <summary>
    /// xUnit fails a theory that has no rows, so a missing folder yields one placeholder row, and
    /// the test returns before using it. Ordinal sorting keeps the row order the same from run to
    /// run.
    /// </summary>
    public static IEnumerable<object[]> Files() =>
        Directory.Exists(Folder)
            ? Directory.EnumerateFiles(Folder, "*.*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".glb", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal)
                .Select(f => new object[] { Path.GetRelativePath(Folder, f) })
            : [["(not installed)"]];

    static Func<string, byte[]> Beside(string file) => name =>
    {
        var folder = Path.GetFullPath(Path.GetDirectoryName(file)!);
        // Unescaping comes before the path is made full, so "%2E%2E/x" is resolved as "../x".
        // Combine returns a rooted name unchanged, and the check below then refuses it.
        var path = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(name)));
        // The added separator matters: with the folder /m/Box, the path /m/Box2/a.bin begins with
        // "/m/Box" but not with "/m/Box/".
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new GltfException($"\"{name}\" lies outside the model's folder");
        return File.ReadAllBytes(path);
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task Each_sample_loads_or_fails_clearly(string relative)
    {
        if (!Directory.Exists(Folder))
            return;
        var file = Path.Combine(Folder, relative);
        using var test = new TestEngine();
        GltfModel model;
        try
        {
            // The catch below takes GltfException alone, so an exception of another kind escapes
            // and fails the test.
            model = await GltfModel.Load(File.ReadAllBytes(file), resources: Beside(file));
        }
        catch (GltfException e)
        {
            Assert.False(string.IsNullOrWhiteSpace(e.Message));
            return;
        }
        using (model)
        {
            var root = model.Instantiate();
            Assert.True(root.Exists());
            test.Frames(2);
        }
        // Checked after the model is disposed, so errors logged during disposal count as well as
        // those from the two frames.
        Assert.Empty(test.Errors);
    }

    [Theory]
    [InlineData("2CylinderEngine-glTF-Binary/2CylinderEngine.glb")]
    [InlineData("BoxTextured-glTF-Embedded/BoxTextured.gltf")]
    [InlineData("glTF-Sample-Models/AnimatedMorphCube-glTF/AnimatedMorphCube.gltf")]
    [InlineData("simple_skin/simple_skin.gltf")]
    [InlineData("textureTransform/TextureTransformTest.gltf")]
    public async Task Sound_samples_load_with_their_content(string relative)
    {
        var file = Path.Combine(Folder, relative);
        if (!File.Exists(file))
            return;
        using var test = new TestEngine();
        using var model = await GltfModel.Load(File.ReadAllBytes(file), resources: Beside(file));
        Assert.True(model.MeshCount > 0);
        Assert.NotNull(model.Instantiate().GetComponentInChildren<Tolvena.Engine.Rendering.Renderer>());
    }

    [Theory]
    [InlineData("IndexOutOfRange/IndexOutOfRange.gltf")]
    [InlineData("IndexOutOfRange/AllIndicesOutOfRange.gltf")]
    [InlineData("RecursiveNodes/RecursiveNodes.gltf")]
    [InlineData("MissingBin/BoxTextured.gltf")]
    public async Task Broken_samples_fail_their_load(string relative)
    {
        var file = Path.Combine(Folder, relative);
        if (!File.Exists(file))
            return;
        // ThrowsAsync accepts this exact type alone, so a file the callback cannot read must also
        // come out of Load as a GltfException.
        await Assert.ThrowsAsync<GltfException>(() => GltfModel.Load(File.ReadAllBytes(file), resources: Beside(file)));
    }

    [Fact]
    public async Task A_sample_that_names_files_is_refused_when_loaded_from_bytes_alone()
    {
        var file = Path.Combine(Folder, "BoxTextured-glTF/BoxTextured.gltf");
        if (!File.Exists(file))
            return;
        var e = await Assert.ThrowsAsync<GltfException>(() => GltfModel.Load(File.ReadAllBytes(file)));
        Assert.Contains("reads no files", e.Message);
    }

    [Fact]
    public async Task The_specular_glossiness_sample_shows_its_picture_as_a_glossy_surface()
    {
        var file = Path.Combine(Folder, "BoxTextured-glTF-pbrSpecularGlossiness/BoxTextured.gltf");
        if (!File.Exists(file))
            return;
        using var test = new TestEngine();
        using var model = await GltfModel.Load(File.ReadAllBytes(file), resources: Beside(file));
        var material = model.Instantiate().GetComponentInChildren<Tolvena.Engine.Rendering.MeshRenderer>()!.SharedMaterial!;
        Assert.NotNull(material.MainTexture);
        // Its glossiness of 1 is a smooth surface; the metallic-roughness fallback beside it would be a rough one.
        Assert.Equal(0, material.GetFloat("roughnessFactor"), 3);
    }

    [Fact]
    public async Task The_skinned_sample_is_measured_within_the_box_kept_for_culling()
    {
        var file = Path.Combine(Folder, "simple_skin/simple_skin.gltf");
        if (!File.Exists(file))
            return;
        using var test = new TestEngine();
        using var model = await GltfModel.Load(File.ReadAllBytes(file), resources: Beside(file));
        var renderer = model.Instantiate().GetComponentInChildren<Tolvena.Engine.Rendering.SkinnedMeshRenderer>()!;
        var (drawn, culled) = (renderer.DrawnBounds, renderer.Bounds);
        // The height above zero rules out an empty measurement, which could lie inside the culling
        // box without proving anything. Testing both extreme corners covers the whole drawn box.
        Assert.True(drawn.Size.Y > 0 && culled.Contains(drawn.Min) && culled.Contains(drawn.Max), $"{drawn} in {culled}");
    }
}
