/*
 * Installs the demo catalogue into temporary folders and inspects the files it makes, without
 * starting a service. Models are parsed as GLB and checked for geometry, animation, materials and
 * orientation, while pictures are decoded and sampled through the Spread and Distance helpers. The
 * last test runs the installation into two folders to compare the results, then repeats it over a
 * folder with one altered and one missing file. Each test calls DemoCatalogue.Install before
 * reading, and paths come from the ContentFiles it was given.
 */
using SharpGLTF.Schema2;
using SkiaSharp;
using Tolvena.LocalService.Catalogue.Demo;

namespace Tolvena.LocalService.Tests;

public sealed class DemoCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this folder
    /// and Dispose removes only what its own test made.
    /// </summary>
    readonly string folder = TestService.NewFolder();

    /// <summary>
    /// The address only completes the ContentFiles; no test here sends a request to it. Passing a
    /// root gives a second, separate store.
    /// </summary>
    ContentFiles Files(string? root = null) => new(root ?? folder, "http://127.0.0.1/cdn/");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_model_reads_back_and_is_small()
    {
        var files = Files();
        DemoCatalogue.Install(files);
        var models = DemoCatalogue.FileNames.Where(name => name.EndsWith(".glb", StringComparison.Ordinal)).ToList();
        // Without this minimum, an empty name list would let the loop below pass with nothing
        // checked.
        Assert.True(models.Count >= 6);
        foreach (var name in models)
        {
            var bytes = File.ReadAllBytes(files.PathOf(name));
            Assert.InRange(bytes.Length, 1, 300 * 1024);
            var model = ModelRoot.ParseGLB(bytes);
            Assert.NotEmpty(model.LogicalMeshes);
            Assert.All(model.LogicalMeshes.SelectMany(mesh => mesh.Primitives), primitive =>
            {
                Assert.NotNull(primitive.GetVertexAccessor("POSITION"));
                Assert.NotNull(primitive.GetVertexAccessor("NORMAL"));
                // Three indices make one triangle, so a remainder means a broken list: 36 indices
                // are 12 triangles, 37 would leave one over.
                Assert.Equal(0, primitive.GetIndices().Count % 3);
            });
        }
    }

    [Fact]
    public void The_pieces_have_what_they_promise()
    {
        var files = Files();
        DemoCatalogue.Install(files);
        ModelRoot Read(string piece, string file = "model.glb") =>
            ModelRoot.ParseGLB(File.ReadAllBytes(files.PathOf($"demo/{DemoCatalogue.Version}/{piece}/{file}")));

        var cactus = Read("dancing-cactus");
        var skin = Assert.Single(cactus.LogicalSkins);
        Assert.True(skin.JointsCount >= 2);
        var dance = Assert.Single(cactus.LogicalAnimations);
        Assert.True(dance.Duration > 0);
        var skinnedNode = cactus.LogicalNodes.Single(node => node.Skin != null);
        // JOINTS_0 holds up to four joint indices per vertex, and X is the first of them. Counting
        // distinct values shows that vertices refer to different bones, which the skin's joint
        // count alone would not prove.
        var joints = skinnedNode.Mesh.Primitives.SelectMany(p => p.GetVertexAccessor("JOINTS_0").AsVector4Array()).Select(j => (int)j.X).Distinct();
        Assert.True(joints.Count() >= 3, "the body follows several bones");
        // The loop closes: its last pose is its first.
        foreach (var channel in dance.Channels)
        {
            // Each channel is read as a rotation, so adding a translation or scale channel to the
            // dance means changing this loop too.
            var sampler = channel.GetRotationSampler().CreateCurveSampler();
            var start = sampler.GetPoint(0);
            var end = sampler.GetPoint(dance.Duration);
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // A dot product of 0.9999 allows the two poses to differ by about 1.6 degrees, enough
            // for rounding.
            Assert.True(Math.Abs(Quaternion.Dot(start, end)) > 0.9999f);
        }

        var stillLife = Read("still-life");
        Assert.True(stillLife.LogicalMeshes.Count >= 4);
        var metals = stillLife.LogicalMaterials.Select(m => m.FindChannel("MetallicRoughness")!.Value.GetFactor("MetallicFactor")).ToList();
        var roughness = stillLife.LogicalMaterials.Select(m => m.FindChannel("MetallicRoughness")!.Value.GetFactor("RoughnessFactor")).ToList();
        // The factors are compared exactly, so one material must be fully metallic and another not
        // at all; 0.99 would not count. Roughness only needs a spread, for example 0.1 to 0.8.
        Assert.Contains(1f, metals);
        Assert.Contains(0f, metals);
        Assert.True(roughness.Max() - roughness.Min() > 0.6f);

        var rocketScene = Read("rocket-launch", "rocket.glb");
        Assert.NotEmpty(rocketScene.LogicalMeshes);
        Assert.True(files.Exists($"demo/{DemoCatalogue.Version}/rocket-launch/poster.jpg"));
    }

    [Fact]
    public void The_lettering_reads_from_the_front_in_gltf_terms()
    {
        var files = Files();
        DemoCatalogue.Install(files);
        var sign = ModelRoot.ParseGLB(File.ReadAllBytes(files.PathOf($"demo/{DemoCatalogue.Version}/welcome-sign/model.glb")));
        // The board is recognised as the one primitive with a base colour texture. Single throws
        // if a second textured primitive is added to the sign, or if none is left.
        var board = sign.LogicalMeshes.SelectMany(m => m.Primitives).Single(p => p.Material.FindChannel("BaseColor")!.Value.Texture != null);
        // Positions are taken in stored order, not through the index list, and the winding check
        // below treats each run of three as a triangle. The board's vertices therefore have to be
        // laid out triangle by triangle.
        var positions = board.GetVertexAccessor("POSITION").AsVector3Array();
        var uvs = board.GetVertexAccessor("TEXCOORD_0").AsVector2Array();
        var normals = board.GetVertexAccessor("NORMAL").AsVector3Array();

        // glTF's front is +Z; seen from there +X is to the right. The picture's first column and row sit top left.
        Assert.All(normals, n => Assert.True(n.Z > 0.99f));
        for (var i = 0; i < positions.Count; i++)
        {
            // U grows to the right like X, but V grows downwards while Y grows upwards, so the
            // second comparison is turned round. A vertex with UV (0, 0) must have a negative X
            // and a Y above the average; mirrored lettering fails the first check, upside-down
            // lettering the second.
            Assert.Equal(uvs[i].X < 0.5f, positions[i].X < 0);
            Assert.Equal(uvs[i].Y < 0.5f, positions[i].Y > positions.Average(p => p.Y));
        }
        // Front faces wind counter-clockwise seen from +Z.
        for (var i = 0; i + 2 < positions.Count; i += 3)
            Assert.True(Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]).Z > 0);
    }

    [Fact]
    public void Every_picture_is_a_small_image_with_its_subject_in_the_middle()
    {
        var files = Files();
        DemoCatalogue.Install(files);
        var pictures = DemoCatalogue.FileNames.Where(name => name.EndsWith(".jpg", StringComparison.Ordinal)).ToList();
        Assert.Contains(pictures, name => name.EndsWith("/preview.jpg", StringComparison.Ordinal));
        foreach (var name in pictures)
        {
            var path = files.PathOf(name);
            Assert.InRange(new FileInfo(path).Length, 1, 200 * 1024);
            using var bitmap = SKBitmap.Decode(path);
            Assert.NotNull(bitmap);
            Assert.True(Spread(bitmap) > 40, $"{name} looks blank");
            if (name.EndsWith("/preview.jpg", StringComparison.Ordinal))
            {
                Assert.Equal((DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize), (bitmap.Width, bitmap.Height));
                // The subject covers the middle: the centre differs from the corner's backdrop.
                Assert.True(Distance(bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2), bitmap.GetPixel(4, 4)) > 30, $"{name} has nothing in the middle");
            }
        }
    }

    [Fact]
    public async Task Generation_is_deterministic_keeps_existing_files_and_drops_old_versions()
    {
        // Dispose knows nothing of this second folder, so the finally block deletes it even when
        // an assertion fails.
        var other = TestService.NewFolder();
        try
        {
            var files = Files();
            // Plants a folder for version "0" before installing; the first Install has to remove
            // it.
            var old = Path.Combine(folder, "demo", "0", "paper-fox");
            Directory.CreateDirectory(old);
            File.WriteAllText(Path.Combine(old, "model.glb"), "old");
            DemoCatalogue.Install(files);
            var others = Files(other);
            DemoCatalogue.Install(others);
            // Both stores are awaited before the old folder is looked for and the two sets of
            // files are compared byte by byte.
            await files.WhenMade();
            await others.WhenMade();
            Assert.False(Directory.Exists(Path.Combine(folder, "demo", "0")));
            foreach (var name in DemoCatalogue.FileNames)
                Assert.Equal(File.ReadAllBytes(files.PathOf(name)), File.ReadAllBytes(Path.Combine(other, name)));

            var kept = DemoCatalogue.PreviewOf("paper-fox");
            var removed = DemoCatalogue.PreviewOf("still-life");
            // Three bytes that are no valid JPEG mark the file: if the second Install wrote it
            // again, they would be gone.
            File.WriteAllBytes(files.PathOf(kept), [1, 2, 3]);
            // Has to be read before the deletion, as it is what the regenerated file is compared
            // with.
            var expected = File.ReadAllBytes(files.PathOf(removed));
            File.Delete(files.PathOf(removed));
            DemoCatalogue.Install(files);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(files.PathOf(kept)));
            Assert.Equal(expected, File.ReadAllBytes(files.PathOf(removed)));
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    // The largest difference of any channel between the darkest and lightest sampled pixels.
    static int Spread(SKBitmap bitmap)
    {
        // Works on the sum of red, green and blue, which runs from 0 to 765. Starting at the
        // opposite extremes lets the first sampled pixel set both values.
        int min = 255 * 3, max = 0;
        // Looking at each seventh pixel in both directions reads about one in 49, which is plenty
        // to tell a picture from a blank one.
        for (var y = 0; y < bitmap.Height; y += 7)
        {
            for (var x = 0; x < bitmap.Width; x += 7)
            {
                var c = bitmap.GetPixel(x, y);
                var sum = c.Red + c.Green + c.Blue;
                min = Math.Min(min, sum);
                max = Math.Max(max, sum);
            }
        }
        // Dividing by three turns the sums into an average per channel: a darkest sum of 90 and a
        // lightest of 240 give 50, above the 40 the test asks for.
        return (max - min) / 3;
    }

    /// <summary>
    /// Adds up the three channel differences and ignores alpha, so the result lies between 0 and
    /// 765. Colours (200, 200, 200) and (190, 185, 180) are 10 + 15 + 20 = 45 apart.
    /// </summary>
    static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
