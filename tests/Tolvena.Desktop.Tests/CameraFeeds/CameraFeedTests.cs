/*
 * Runs the picture, video file and webcam feeds, and the crop calculation, against small clips
 * made with ffmpeg. xUnit builds a new instance for each test, so each works in its own folder,
 * deleted by Dispose. The feed tests share one path: Start begins the work, Show waits for it and
 * calls Update until enough frames or an error have come, and the asserts then read the feed.
 * Tests that may start a decoder process also check that Media.ToolsRunning is back to zero.
 */
using Tolvena.Desktop.CameraFeeds;
using Tolvena.Desktop.Capture;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.CameraFeeds;

public sealed class CameraFeedTests : IDisposable
{
    readonly string folder = Media.Folder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Updates the feed as frames do until it has shown <paramref name="count"/> frames or failed.</summary>
    static async Task<List<byte[]>> Show(DesktopCameraFeed feed, int count)
    {
        await feed.Started;
        var shown = new List<byte[]>();
        // The limit on tries makes a stalled feed return a short list instead of hanging the run,
        // so callers check the count or the error afterwards.
        for (var tries = 0; shown.Count < count && feed.Error is null && tries < 20_000; tries++)
        {
            var before = feed.FrameCount;
            feed.Update();
            // Update may bring nothing new, so only a rise in FrameCount counts as a frame. The
            // clone keeps each frame's pixels even if the texture's array is written again.
            if (feed.FrameCount > before)
                shown.Add((byte[])feed.Texture!.GetPixels32().Clone());
            else
                await Task.Delay(1);
        }
        return shown;
    }

    [Fact]
    public async Task A_picture_file_shows_its_pixels_the_right_way_up()
    {
        var path = Path.Combine(folder, "picture.png");
        // Red above blue, 64 × 32.
        Media.Ffmpeg("-f", "lavfi", "-i", "color=red:s=64x16", "-f", "lavfi", "-i", "color=blue:s=64x16", "-filter_complex", "vstack", "-frames:v", "1", path);
        using var feed = DesktopCapture.CreateFeed(path)!;
        Assert.IsType<PictureFeed>(feed);

        feed.Start();
        var shown = await Show(feed, 1);

        Assert.Null(feed.Error);
        Assert.Single(shown);
        Assert.Equal((64, 32, false), (feed.Texture!.Width, feed.Texture.Height, feed.Mirrored));
        var bottom = feed.Texture.GetPixel(10, 2); // rows from the bottom
        // Of the 32 rows, 0 to 15 are blue and 16 to 31 red, so rows 2 and 29 lie well inside each
        // half.
        var top = feed.Texture.GetPixel(10, 29);
        Assert.True(bottom is { R: < 0.05f, B: > 0.95f } && top is { R: > 0.95f, B: < 0.05f }, $"bottom {bottom}, top {top}");
        // The picture is twice as wide as high, so a square view takes half its width and starts a
        // quarter in.
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), ((ICameraFeed)feed).UvRect(1f));
        feed.Update();
        Assert.Equal(1, feed.FrameCount); // a still picture is given once
    }

    /// <summary>
    /// The side that is too long is cut equally at both ends. For 1280 × 720 in a view of 432 /
    /// 912, the width kept is 0.47368 / 1.77778 = 0.26645, and x is (1 - 0.26645) / 2 = 0.36678. A
    /// size of 0 × 0, as before any frame, gives the whole picture.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1f, 0.25f, 0f, 0.5f, 1f)]
    [InlineData(100, 200, 1f, 0f, 0.25f, 1f, 0.5f)]
    [InlineData(1280, 720, 432f / 912, 0.3667763f, 0f, 0.2664474f, 1f)]
    [InlineData(100, 100, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(0, 0, 1f, 0f, 0f, 1f, 1f)]
    public void The_crop_fills_the_view_without_stretching(int w, int h, float aspect, float x, float y, float cw, float ch)
    {
        var uv = CameraCrop.Uv(w, h, aspect);
        Assert.Equal(x, uv.X, 4);
        Assert.Equal(y, uv.Y, 4);
        Assert.Equal(cw, uv.Width, 4);
        Assert.Equal(ch, uv.Height, 4);
        // The part kept, measured in pixels, must have the view's own shape. With no size this
        // would divide zero by zero.
        if (w > 0)
            Assert.Equal(aspect, uv.Width * w / (uv.Height * h), 3);
    }

    [Fact]
    public async Task A_video_file_advances_loops_and_leaves_no_decoder_when_stopped()
    {
        var path = Path.Combine(folder, "clip.mp4");
        // Ten frames growing brighter, 48 × 32.
        Media.Ffmpeg("-f", "lavfi", "-i", "color=black:s=48x32:r=10:d=1", "-vf", "geq=lum='16+N*20':cb=128:cr=128",
            "-c:v", "libx264", "-qp", "0", "-pix_fmt", "yuv420p", path);
        using var feed = new VideoFileFeed(path, FeedPacing.Stepped);

        feed.Start();
        // 25 frames of a ten-frame clip cross its end twice, at indexes 10 and 20.
        var shown = await Show(feed, 25);

        Assert.Null(feed.Error);
        Assert.Equal((48, 32, 10f), (feed.Width, feed.Height, feed.FrameRate));
        // Takes one channel of the pixel at column 24, row 16, the centre. The clip is grey, so
        // one colour channel is enough.
        var brightness = shown.Select(p => (int)p[(16 * 48 + 24) * 4]).ToList();
        Assert.Equal(25, brightness.Count);
        // Luma climbs by 20 a frame and drops by 180 at the wrap, so the margins of 10 and 100
        // tolerate rounding in colour conversion but catch a skipped wrap or a repeated frame.
        for (var i = 1; i < brightness.Count; i++)
            if (i % 10 == 0)
                Assert.True(brightness[i] < brightness[i - 1] - 100, $"frame {i} starts the clip again: {string.Join(",", brightness)}");
            else
                Assert.True(brightness[i] > brightness[i - 1] + 10, $"frame {i} is brighter: {string.Join(",", brightness)}");

        feed.Stop();
        // Checked while the feed is not yet disposed, so Stop alone must have ended the decoder.
        Assert.Equal(0, Media.ToolsRunning);
    }

    [Fact]
    public async Task An_unreadable_file_or_no_webcam_says_so_and_shows_nothing()
    {
        var path = Path.Combine(folder, "broken.mp4");
        // The content is a playlist naming another local file, whatever the extension says. The
        // feed must report an error and not show anything from it.
        File.WriteAllText(path, "#EXTM3U\nfile:///etc/passwd\n");
        using var file = DesktopCapture.CreateFeed(path)!;
        using var webcam = new WebcamFeed(Path.Combine(folder, "no-devices"));

        file.Start();
        webcam.Start();
        await Show(file, 1);
        await Show(webcam, 1);

        Assert.StartsWith("The camera file 'broken.mp4' could not be read", file.Error);
        Assert.Equal("No camera was found", webcam.Error);
        Assert.Equal((0, 0), (file.FrameCount, webcam.FrameCount));
        Assert.Null(file.Texture);
        Assert.Equal(0, Media.ToolsRunning);
    }

    [Fact]
    public void Webcam_devices_are_tried_in_number_order()
    {
        var devices = Path.Combine(folder, "dev");
        Directory.CreateDirectory(devices);
        foreach (var name in new[] { "video10", "video2", "video0", "audio" })
            File.WriteAllText(Path.Combine(devices, name), "");
        // Sorting the names as text would put video10 before video2. Names that are not video
        // devices are left out.
        Assert.Equal(["video0", "video2", "video10"], WebcamFeed.Devices(devices).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_video_turned_a_quarter_is_shown_upright_without_stretching()
    {
        var plain = Path.Combine(folder, "plain.mp4");
        var turned = Path.Combine(folder, "turned.mp4");
        Media.Ffmpeg("-f", "lavfi", "-i", "color=red:s=48x32:r=10:d=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", plain);
        // The stream is copied and only its rotation tag set, so the stored frames stay 48 × 32
        // and the swapped size must come from the feed honouring the tag.
        Media.Ffmpeg("-i", plain, "-c", "copy", "-metadata:s:v:0", "rotate=90", turned);
        using var feed = new VideoFileFeed(turned, FeedPacing.Stepped);

        feed.Start();
        await Show(feed, 1);

        Assert.Null(feed.Error);
        Assert.Equal((32, 48), (feed.Texture!.Width, feed.Texture.Height));
    }
}
