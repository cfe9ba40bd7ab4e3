/*
 * Installs the demo catalogue into a new folder and inspects the finished media from outside, with
 * ffprobe and ffmpeg for pictures and videos and by reading the header and samples for sounds.
 * xUnit creates a new instance for each test case, so InitializeAsync and DisposeAsync surround
 * every case and no files are shared between them. Both tools must be installed where a process
 * can be started by name.
 */
using System.Diagnostics;
using System.Text.Json;
using Tolvena.LocalService.Catalogue.Demo;

namespace Tolvena.LocalService.Tests;

/// <summary>The demo's videos, GIF, panorama and sounds are real media of the promised shape, made on demand.</summary>
public sealed class MediaPiecesTests : IAsyncLifetime
{
    readonly string folder = TestService.NewFolder();
    ContentFiles files = null!;

    public async Task InitializeAsync()
    {
        files = new ContentFiles(folder, "http://127.0.0.1/cdn/");
        DemoCatalogue.Install(files);
        // These two checks describe the state right after Install, so they have to come before the
        // wait on WhenMade.
        Assert.False(files.Exists("demo/1/evening-sea/sea.mp4"), "videos are made when first asked for, not at start");
        Assert.True(files.Exists(DemoCatalogue.PreviewOf("evening-sea")), "a piece's preview is there at once");
        await files.WhenMade();
    }

    public Task DisposeAsync()
    {
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData("sunny-loop/sun.gif", "gif", 240, 240, false, 24)]
    [InlineData("evening-sea/sea.mp4", "h264", 640, 360, true, 90)]
    [InlineData("floating-jellyfish/jellyfish.mp4", "h264", 480, 480, false, 120)]
    [InlineData("fireflies/fireflies.mp4", "h264", 960, 480, false, 120)]
    [InlineData("aurora-night/aurora.mp4", "h264", 768, 384, true, 180)]
    [InlineData("alpine-lake/lake.jpg", "mjpeg", 2048, 1024, false, 1)]
    public void Each_picture_file_has_its_size_frames_and_sound(string name, string codec, int width, int height, bool sound, int frames)
    {
        var probe = Probe(name);
        var streams = probe.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal(codec, video.GetProperty("codec_name").GetString());
        Assert.Equal(width, video.GetProperty("width").GetInt32());
        Assert.Equal(height, video.GetProperty("height").GetInt32());
        // Works in both directions: a missing sound track fails, and so does an unexpected one.
        Assert.Equal(sound, streams.Any(s => s.GetProperty("codec_type").GetString() == "audio"));
        // The count is left unchecked for the still picture. For the others ffprobe gives it as a
        // JSON string, hence the parsing, and only because Probe passes -count_frames.
        if (frames > 1)
            Assert.Equal(frames, int.Parse(video.GetProperty("nb_read_frames").GetString()!));
    }

    [Fact]
    public void The_keyed_video_stands_on_pure_green_and_the_masked_one_carries_its_mask_in_the_right_half()
    {
        var jelly = FirstFrame("floating-jellyfish/jellyfish.mp4", 480, 480);
        var corner = Pixel(jelly, 480, 4, 4);
        // The limits leave some room because H.264 is lossy and pure green does not come back as
        // exactly 0, 255, 0.
        Assert.True(corner.G > 230 && corner.R < 30 && corner.B < 30, $"the corner is {corner}, not key green");
        var middle = Pixel(jelly, 480, 240, 200);
        Assert.True(middle.G < 200 || middle.R > 100, "the jellyfish is in the middle");

        var flies = FirstFrame("fireflies/fireflies.mp4", 960, 480);
        // The frame is 960 wide: the picture fills columns 0 to 479, and the mask for column x
        // sits at x + 480 in the same row. Every third pixel both ways gives 160 × 160 samples.
        int coloured = 0, lit = 0;
        for (var y = 0; y < 480; y += 3)
        {
            for (var x = 0; x < 480; x += 3)
            {
                var picture = Pixel(flies, 960, x, y);
                var mask = Pixel(flies, 960, x + 480, y);
                Assert.True(Math.Abs(mask.R - mask.B) < 24, $"the mask at {x + 480},{y} is {mask}, not grey");
                if (picture.R - picture.B > 40)
                    coloured++;
                if (mask.R > 60)
                    lit++;
                // Where the picture glows the mask is open, and where it is dark the mask is closed.
                if (picture.R > 120)
                    Assert.True(mask.R > 40, $"the glow at {x},{y} has a closed mask");
            }
        }
        // Without these counts an entirely black frame would pass every check in the loop.
        Assert.True(coloured > 40 && lit > 40, $"{coloured} coloured and {lit} open samples");
    }

    [Theory]
    [InlineData("music-box-duet/melody.wav")]
    [InlineData("music-box-duet/bass.wav")]
    public void The_duets_parts_are_stereo_sounds_of_some_length(string name)
    {
        var bytes = File.ReadAllBytes(files.PathOf("demo/1/" + name));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The offsets belong to a plain 44-byte WAV header: channels at 22, sample rate at 24,
        // length of the sample data at 40.
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(Tunes.Rate, BitConverter.ToInt32(bytes, 24));
        // One moment of sound takes 4 bytes, two channels of 2 bytes each. At a rate of 44100, for
        // example, 3528000 bytes would be 20 seconds.
        var seconds = BitConverter.ToInt32(bytes, 40) / 4.0 / Tunes.Rate;
        Assert.InRange(seconds, 15, 30);
        var loudest = 0;
        // The cast to int comes before Abs because Abs of the short -32768 would throw. As an int
        // it gives 32768, which the range below then refuses.
        for (var i = 44; i + 1 < bytes.Length; i += 2)
            loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        Assert.InRange(loudest, 4000, 32767);
    }

    JsonElement Probe(string name)
    {
        var text = Run("ffprobe", ["-v", "error", "-count_frames", "-show_streams", "-of", "json", files.PathOf("demo/1/" + name)]);
        return JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(text)).RootElement;
    }

    /// <summary>
    /// Decodes one frame to bare RGB, 3 bytes a pixel, so a 480 × 480 frame must be 691200 bytes.
    /// The length check protects Pixel from reading with a wrong row width.
    /// </summary>
    byte[] FirstFrame(string name, int w, int h)
    {
        var raw = Run("ffmpeg", ["-v", "error", "-i", files.PathOf("demo/1/" + name), "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1"]);
        Assert.Equal(w * h * 3, raw.Length);
        return raw;
    }

    /// <summary>
    /// Rows follow each other without padding: with w = 480, the pixel at 4,4 starts at (4 × 480 +
    /// 4) × 3 = 5772.
    /// </summary>
    static (int R, int G, int B) Pixel(byte[] rgb, int w, int x, int y) => (rgb[(y * w + x) * 3], rgb[(y * w + x) * 3 + 1], rgb[(y * w + x) * 3 + 2]);

    static byte[] Run(string tool, string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        // Errors are read alongside the output. If they waited, a tool that filled the error pipe
        // would stall while CopyTo waited for its output. The base stream is copied because the
        // reader on top would decode the bytes as text.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, errors.GetAwaiter().GetResult());
        return output.ToArray();
    }
}
