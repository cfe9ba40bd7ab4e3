/*
 * Saves textures and existing files through GallerySaver, then reads the album folder back to
 * check names, contents and failures. Each test has its own temporary folder, with the gallery as
 * a subfolder that the saver creates when needed. Failures are expected as results with Success
 * false, not as exceptions.
 */
using SkiaSharp;
using Tolvena.Desktop.Capture;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Capture;

public sealed class GallerySaverTests : IDisposable
{
    readonly string folder = Media.Folder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_photo_lands_in_the_album_under_its_name_the_right_way_up()
    {
        var gallery = new GallerySaver(Path.Combine(folder, "gallery"));
        // Halves takes the bottom colour first, since texture rows run from the bottom: row 0 is
        // red and row 1 blue.
        using var picture = new Texture2D(4, 2, Media.Halves(4, 2, (255, 0, 0), (0, 0, 255)), mipmaps: false);
        // 4000 ticks are 0.4 ms, so the stamp's last four digits are 1234, tenths of a millisecond
        // included.
        var name = CaptureNames.Photo + CaptureNames.Stamp(new DateTime(2026, 12, 29, 16, 5, 2, 123).AddTicks(4000));

        var first = await gallery.SaveImage(picture, CaptureNames.Album, name);
        // Saving under a name already taken must keep the first file and number the second.
        var second = await gallery.SaveImage(picture, CaptureNames.Album, name);

        Assert.True(first.Success);
        Assert.Equal(Path.Combine(folder, "gallery", "TOLVENA", "TOLVENA_Photo_202612291605021234.png"), first.Path);
        Assert.Equal(Path.Combine(folder, "gallery", "TOLVENA", "TOLVENA_Photo_202612291605021234 (2).png"), second.Path);
        using var decoded = SKBitmap.Decode(first.Path);
        Assert.Equal(new SKColor(0, 0, 255), decoded.GetPixel(0, 0)); // the texture's top row
        // Skia counts rows from the top, so row 1 here is the texture's red bottom row.
        Assert.Equal(new SKColor(255, 0, 0), decoded.GetPixel(3, 1));
    }

    [Fact]
    public async Task Files_are_copied_in_with_their_extension_and_nothing_half_written()
    {
        var gallery = new GallerySaver(Path.Combine(folder, "gallery"));
        var video = Path.Combine(folder, "recording.mp4");
        File.WriteAllBytes(video, [1, 2, 3]);

        var saved = await gallery.SaveVideoFile(video, CaptureNames.Album, CaptureNames.Video + "1");
        var missing = await gallery.SaveImageFile(Path.Combine(folder, "none.gif"), CaptureNames.Album, CaptureNames.Gif + "1");

        Assert.Equal(Path.Combine(folder, "gallery", "TOLVENA", "TOLVENA_Video_1.mp4"), saved.Path);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(saved.Path));
        Assert.False(missing.Success);
        // The failed save must leave nothing behind, not even a partial file, so the video stays
        // alone in the album.
        Assert.Equal(["TOLVENA_Video_1.mp4"], Directory.GetFiles(Path.Combine(folder, "gallery", "TOLVENA")).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_file_being_copied_in_is_not_seen_in_the_album_until_it_is_whole()
    {
        var gallery = new GallerySaver(Path.Combine(folder, "gallery"));
        var album = Path.Combine(folder, "gallery", "TOLVENA");
        // Made beforehand because the listing below may run before the saver has created the
        // album, and GetFiles throws on a missing folder.
        Directory.CreateDirectory(album);
        var video = Path.Combine(folder, "recording.mp4");
        // 16 MiB keeps the copy going long enough to be watched; the fixed seed gives the same
        // bytes on every run.
        var bytes = new byte[16 << 20];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(video, bytes);

        // What a gallery app listing the album sees while the copy runs: names shown, each with its length.
        var saving = gallery.SaveVideoFile(video, CaptureNames.Album, CaptureNames.Video + "1");
        var seen = new List<(string Name, long Length)>();
        while (!saving.IsCompleted)
        {
            // Names that begin with a dot are skipped, as hidden files are in a gallery, so a copy
            // may grow under such a name.
            foreach (var file in new DirectoryInfo(album).GetFiles().Where(f => !f.Name.StartsWith('.')))
                seen.Add((file.Name, file.Length));
        }
        var saved = await saving;

        Assert.True(saved.Success);
        // A listing without the video adds nothing to the list. One that shows it must show the
        // final name with all 16,777,216 bytes.
        Assert.All(seen, s => Assert.Equal(("TOLVENA_Video_1.mp4", (long)bytes.Length), s));
    }

    /// <summary>
    /// One row tries to climb out of the gallery through the file name, the other through the album
    /// name.
    /// </summary>
    [Theory]
    [InlineData("TOLVENA", "../escape")]
    [InlineData("..", "TOLVENA_Photo_1")]
    public async Task An_unwritable_gallery_or_a_bad_name_is_a_clear_failure(string album, string name)
    {
        // A plain file stands where the gallery's root should be, so no album folder can be
        // created under it.
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        using var picture = new Texture2D(2, 2, mipmaps: false);

        var unwritable = await new GallerySaver(blocked).SaveImage(picture, CaptureNames.Album, CaptureNames.Photo + "1");
        var refused = await new GallerySaver(Path.Combine(folder, "gallery")).SaveImage(picture, album, name);

        Assert.False(unwritable.Success);
        Assert.Contains("cannot be written", unwritable.Error);
        Assert.False(refused.Success);
        // The bad name has to be refused before any folder is made.
        Assert.False(Directory.Exists(Path.Combine(folder, "gallery")));
    }

    [Fact]
    public void The_gallery_is_the_pictures_folder_or_the_data_folders()
    {
        Assert.Equal(Path.Combine(folder, "gallery"), GallerySaver.DefaultRoot(folder));
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        // GetFolderPath returns an empty string when the system has no such folder; the expected
        // path is then Pictures in the user's home.
        Assert.Equal(pictures.Length > 0 ? pictures : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures"), GallerySaver.DefaultRoot(null));
    }
}
