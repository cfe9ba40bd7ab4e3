namespace Strokeline.Tests;

/// <summary>The glTF 1 sample models of the system's test-model package, when it is installed.</summary>
public sealed class SampleModelTests : IDisposable
{
    const string Folder = "/usr/share/assimp/models/glTF";

    readonly SketchEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void Sample_gltf1_files_import_or_fail_with_an_error()
    {
        if (!Directory.Exists(Folder))
            return;
        var files = Directory.EnumerateFiles(Folder, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".glb", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.NotEmpty(files);
        var imported = new List<string>();
        var failed = new List<string>();
        foreach (var file in files)
        {
            try
            {
                var result = test.Import(file);
                if (result.meshes.Count > 0 && result.meshes.All(m => m.VertexCount > 0))
                    imported.Add(Path.GetFileName(file));
                ImportGltf.Discard(result);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or NotSupportedException or BadJson or GlbError
                or Newtonsoft.Json.JsonException or InvalidOperationException)
            {
                failed.Add($"{Path.GetFileName(file)}: {e.GetType().Name}: {e.Message}");
            }
        }
        // Files with external buffers read; embedded data uris are not supported; the binary sample's length field
        // claims more bytes than the file has.
        Assert.True(imported.Contains("CesiumMilkTruck.gltf") && imported.Contains("TwoBoxes.gltf"), string.Join("\n", failed));
        Assert.Contains("BoxTextured.glb: GlbError: glb length", failed);
    }
}
