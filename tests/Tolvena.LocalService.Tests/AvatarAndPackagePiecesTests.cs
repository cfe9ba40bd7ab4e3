/*
 * Checks the demo catalogue's generated files directly on disk, without starting the service. The
 * constructor installs the catalogue into a new folder and Dispose deletes it; xUnit creates one
 * instance per test, so each test gets its own installation. One test reads the avatar model and
 * its metadata, the other opens the kiosk package and follows its references to the video file it
 * names.
 */
using System.IO.Compression;
using System.Text.Json;
using SharpGLTF.Schema2;
using Tolvena.LocalService.Catalogue.Demo;

namespace Tolvena.LocalService.Tests;

/// <summary>The demo's avatar and content package, as files the app will read.</summary>
public sealed class AvatarAndPackagePiecesTests : IDisposable
{
    readonly string folder = TestService.NewFolder();
    readonly ContentFiles files;

    public AvatarAndPackagePiecesTests()
    {
        files = new ContentFiles(folder, "http://127.0.0.1/cdn/");
        DemoCatalogue.Install(files);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Turns a piece and a file name into a disk path, by way of the folder the catalogue assigns
    /// to the piece.
    /// </summary>
    string PathOf(string piece, string file) => files.PathOf($"{DemoCatalogue.FolderOf(piece)}/{file}");

    [Fact]
    public void Kai_is_rigged_with_four_clips_walks_forward_and_his_metadata_says_masculine()
    {
        var kai = ModelRoot.ParseGLB(File.ReadAllBytes(PathOf("avatar-kai", "avatar.glb")));
        Assert.Equal(18, Assert.Single(kai.LogicalSkins).JointsCount);
        Assert.Equal(["Idle", "Walk", "Wave", "Dance"], kai.LogicalAnimations.Select(a => a.Name));
        var walk = kai.LogicalAnimations.Single(a => a.Name == "Walk");
        // Single demands exactly one translation channel on Root, so the forward movement has one
        // source.
        var travel = walk.Channels.Single(c => c.TargetNode.Name == "Root" && c.TargetNodePath == PropertyPath.translation).GetTranslationSampler().CreateCurveSampler();
        // The clip itself carries the travel: Z at its end minus Z at its start must be 0.75,
        // compared to three decimals.
        Assert.Equal(0.75f, travel.GetPoint(walk.Duration).Z - travel.GetPoint(0).Z, 3);
        // The other clips stay where they are, so only walking moves him.
        Assert.DoesNotContain(kai.LogicalAnimations.Where(a => a.Name != "Walk").SelectMany(a => a.Channels), c => c.TargetNode.Name == "Root");

        using var metadata = JsonDocument.Parse(File.ReadAllText(PathOf("avatar-kai", "avatar.json")));
        Assert.Equal(1, metadata.RootElement.GetProperty("outfitGender").GetInt32());
    }

    [Fact]
    public void The_kiosk_is_a_package_of_data_whose_film_and_display_hook_are_wired_by_id()
    {
        using var zip = new ZipArchive(File.OpenRead(PathOf("cinema-kiosk", "kiosk.zip")));
        var entry = Assert.Single(zip.Entries);
        Assert.Equal("package.json", entry.FullName);
        using var package = JsonDocument.Parse(entry.Open());
        var kiosk = package.RootElement.GetProperty("objects")[0];
        var ids = new HashSet<string>();
        Collect(kiosk, ids);
        var hook = kiosk.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "ContentDisplayEventHandler");
        // Each field of the hook is an array of listeners; they are flattened into one list, so
        // the count of six covers all events together.
        var listeners = hook.GetProperty("fields").EnumerateObject().SelectMany(e => e.Value.EnumerateArray()).ToList();
        Assert.Equal(6, listeners.Count);
        Assert.All(listeners, l => Assert.Contains(l.GetProperty("target").GetString()!, ids));

        // Looks only at the kiosk's direct children and skips those without components. A video
        // controller nested deeper would not be found, and Single would throw.
        var video = kiosk.GetProperty("children").EnumerateArray()
            .SelectMany(c => c.TryGetProperty("components", out var list) ? list.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Single(c => c.GetProperty("type").GetString() == "VideoComponentController");
        var reel = video.GetProperty("fields").GetProperty("VideoURL").GetString()!;
        Assert.True(files.Exists(reel), $"the package names {reel}, which is served");

        // A motion-JPEG AVI with an index entry for every frame.
        var avi = File.ReadAllBytes(files.PathOf(reel));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(avi, 0, 4));
        Assert.Equal("AVI ", System.Text.Encoding.ASCII.GetString(avi, 8, 4));
        // The RIFF size field at offset 4 leaves out its own eight bytes of tag and size.
        Assert.Equal(avi.Length - 8, BitConverter.ToInt32(avi, 4));
        // ASCII decoding gives one character per byte, so the character position is also the byte
        // offset. The last match is taken because frame data could contain the same four letters.
        var index = System.Text.Encoding.ASCII.GetString(avi).LastIndexOf("idx1", StringComparison.Ordinal);
        // The size after the tag counts 16 bytes per index entry: 100 frames would need 1600.
        Assert.Equal((int)(CountdownReel.Seconds * CountdownReel.FramesPerSecond) * 16, BitConverter.ToInt32(avi, index + 4));
    }

    /// <summary>
    /// Gathers the ids of an object, its components and, by recursion, its children, which are the
    /// possible targets of a listener. Ids elsewhere in the JSON are ignored.
    /// </summary>
    static void Collect(JsonElement o, HashSet<string> ids)
    {
        if (o.TryGetProperty("id", out var id))
            ids.Add(id.GetString()!);
        if (o.TryGetProperty("components", out var components))
        {
            foreach (var c in components.EnumerateArray())
            {
                if (c.TryGetProperty("id", out var cid))
                    ids.Add(cid.GetString()!);
            }
        }
        if (o.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
                Collect(child, ids);
        }
    }
}
