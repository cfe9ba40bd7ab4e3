/*
 * Records short videos with Mp4Recorder into a temporary folder and reads them back through the
 * Media helpers. A recording comes from Start, takes pictures and sound samples with their times
 * in seconds, and is ended by Finish, FinishNow or Dispose. The tests then look at what is left:
 * the file, its streams, the recorder's Unfinished list and Media.ToolsRunning, which must be back
 * at 0. Free disk space is passed in as a function, so a full disk can be played without filling
 * one. The last test needs no recording and checks how an encoder is picked from a listing.
 */
using System.Globalization;
using Tolvena.Desktop.Capture;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Capture;

public sealed class Mp4RecorderTests : IDisposable
{
    const int W = 320, H = 240;
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs once per case and Dispose
    /// removes that case's folder with all it holds.
    /// </summary>
    readonly string folder = Media.Folder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<double[], bool> Timings => new()
    {
        // Even frames at the frame rate, with a microphone.
        { Enumerable.Range(0, 60).Select(i => i / 30.0).ToArray(), true },
        // Pictures that come late and unevenly still fill the real time, here without sound.
        { [0, 0.5, 0.52, 1.5, 1.9], false },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public async Task The_file_has_the_size_frames_and_length_of_the_recording(double[] times, bool sound)
    {
        // The sample rate is set in the silent case too: it is the samples committed, not this
        // setting, that must decide whether the file gets an audio stream.
        var recording = new Mp4Recorder(folder).Start(new Mp4Settings(W, H) { AudioSampleRate = 48_000 });
        // Top rows (as the screen is read) red, bottom blue.
        var picture = Media.Flipped(Media.Halves(W, H, (0, 0, 255), (255, 0, 0)), W, H);
        foreach (var t in times)
            recording.CommitFrame(picture, t);
        // 200 blocks of 480 samples at 48 000 Hz make 96 000 samples, the same 2 s as the video.
        // Counting the phase from block * 480 + i keeps the tone unbroken from one block to the
        // next.
        if (sound)
            for (var block = 0; block < 200; block++)
            {
                // A 440 Hz tone in 10 ms blocks: the synthetic microphone.
                var samples = Enumerable.Range(0, 480).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * (block * 480 + i) / 48_000f)).ToArray();
                recording.CommitSamples(samples, block * 0.01);
            }
        // The end time sets the length: in the uneven case the last picture comes at 1.9 s and has
        // to be held until 2.0.
        var path = await recording.Finish(2.0);

        Assert.Null(recording.Error);
        Assert.True(File.Exists(path));
        Assert.Equal(0, Media.ToolsRunning);
        var streams = Media.Streams(path);
        var video = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal("h264", video.GetProperty("codec_name").GetString());
        Assert.Equal("yuv420p", video.GetProperty("pix_fmt").GetString());
        Assert.Equal(W, video.GetProperty("width").GetInt32());
        Assert.Equal(H, video.GetProperty("height").GetInt32());
        // 2 s at 30 frames a second are 60 frames, also when only five pictures were committed, so
        // the gaps must be filled with repeats.
        Assert.Equal(60, int.Parse(video.GetProperty("nb_read_frames").GetString()!, CultureInfo.InvariantCulture));
        Assert.InRange(Media.Duration(path), 2.0 * 0.98, 2.0 * 1.02);
        var audio = streams.Where(s => s.GetProperty("codec_type").GetString() == "audio").ToList();
        if (sound)
            Assert.Equal("aac", Assert.Single(audio).GetProperty("codec_name").GetString());
        else
            Assert.Empty(audio);

        // The frame has four bytes a pixel, with rows from the top. Pixel (10, 10) starts at (10 *
        // 320 + 10) * 4 = 12840, its red byte; blue is two bytes further on. The ranges start at
        // 200 because H.264 and yuv420p do not keep colours exactly.
        var first = Media.FirstFrame(path);
        Assert.InRange(first[(10 * W + 10) * 4], 200, 255); // top: red
        Assert.InRange(first[((H - 10) * W + 10) * 4 + 2], 200, 255); // bottom: blue
    }

    [Fact]
    public void A_recording_given_up_ends_its_encoder_and_leaves_no_file()
    {
        var recording = new Mp4Recorder(folder).Start(new Mp4Settings(W, H));
        recording.CommitFrame(new byte[W * H * 4], 0);
        recording.CommitSamples(new float[4800], 0);
        Assert.Equal(1, Media.ToolsRunning);
        recording.Dispose();
        // Checked straight after Dispose, with no wait, so Dispose may return only once the
        // encoder has ended.
        Assert.Equal(0, Media.ToolsRunning);
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_recording_left_running_is_finished_on_the_spot()
    {
        var recorder = new Mp4Recorder(folder);
        var recording = (Mp4Recording)recorder.Start(new Mp4Settings(W, H));
        recording.CommitFrame(new byte[W * H * 4], 0);
        Assert.Single(recorder.Unfinished);

        // Unlike Finish, this takes no end time and returns the path directly, without a task to
        // await.
        var path = recording.FinishNow();

        Assert.Empty(recorder.Unfinished);
        Assert.True(File.Exists(path));
        // No samples were committed, so video is the one stream.
        Assert.Single(Media.Streams(path));
        Assert.Equal(0, Media.ToolsRunning);
    }

    [Fact]
    public async Task A_disk_that_fills_up_ends_the_recording_where_it_is_and_keeps_what_was_recorded()
    {
        // The recorder reads this through the lambda, perhaps on another thread, hence the
        // Volatile calls.
        var free = long.MaxValue;
        var recording = new Mp4Recorder(folder, _ => Volatile.Read(ref free)).Start(new Mp4Settings(W, H));
        var picture = new byte[W * H * 4];
        for (var i = 0; i < 30; i++)
            recording.CommitFrame(picture, i / 30.0);
        // One byte under the reserve is already too little.
        Volatile.Write(ref free, Mp4Recording.ReserveBytes - 1);
        // Frames go on arriving until the disk is next looked at, half a second of recording at most.
        for (var i = 30; i < 90; i++)
            recording.CommitFrame(picture, i / 30.0);

        Assert.Contains("disk is full", recording.Error);
        var path = await recording.Finish(3.0);

        Assert.True(File.Exists(path));
        // 30 frames make 1 s, and up to 0.5 s more may pass before the disk is looked at; 0.05 s
        // is allowed on either side. The 3.0 given to Finish must not stretch the file.
        Assert.InRange(Media.Duration(path), 0.95, 1.55);
        Assert.Equal(0, Media.ToolsRunning);
    }

    [Fact]
    public void A_disk_without_room_for_a_video_refuses_to_start_one()
    {
        var recorder = new Mp4Recorder(folder, _ => 1024);
        var e = Assert.Throws<IOException>(() => recorder.Start(new Mp4Settings(W, H)));
        Assert.Contains("no room for a video", e.Message);
        Assert.Equal(0, Media.ToolsRunning);
        // A refused start must not stay listed as a recording to be finished.
        Assert.Empty(recorder.Unfinished);
    }

    /// <summary>
    /// The cases are: libx264 wins over a hardware encoder; libx264rgb must not be taken for
    /// libx264, so names have to match whole; and an unknown name is still taken when it is the one
    /// H.264 encoder listed.
    /// </summary>
    [Theory]
    [InlineData(" V....D libx264              libx264 H.264 (codec h264)\n V..... h264_vaapi           VAAPI (codec h264)\n", "libx264")]
    [InlineData(" V....D libx264rgb           RGB (codec h264)\n V..... h264_v4l2m2m         V4L2 (codec h264)\n V..... mpeg4 MPEG-4\n", "h264_v4l2m2m")]
    [InlineData(" V..... h264_weird           other (codec h264)\n", "h264_weird")]
    public void The_best_listed_h264_encoder_is_chosen(string listed, string expected) =>
        Assert.Equal(expected, H264Encoders.Pick(listed));
}
