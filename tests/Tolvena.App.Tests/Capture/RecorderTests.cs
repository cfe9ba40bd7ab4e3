/*
 * Checks the recorder component's defaults, the limits its setup applies and what it refuses, then
 * two static calculations of the video capture. xUnit builds a new RecorderTests for each case, so
 * each one gets its own engine and a recorder with untouched settings. VideoCaptureTests calls
 * static methods only and needs no engine.
 */
using Clipwell;
using Tolvena.App.Capture;

namespace Tolvena.App.Tests.Capture;

public sealed class RecorderTests : IDisposable
{
    readonly TestEngine test = new();
    readonly Recorder recorder;

    public RecorderTests()
    {
        var o = new SceneObject("Recorder");
        recorder = o.AddComponent<Recorder>();
        test.Frame();
    }

    public void Dispose() => test.Dispose();

    [Fact]
    public void The_defaults_keep_sixteen_grabs_at_twenty_six_a_second_shown_for_thirty_eight_milliseconds()
    {
        Assert.Equal(RecorderState.Paused, recorder.State);
        // The frame count comes from 0.6 s at 26 frames a second: 15.6 rounds to 16. The delay is
        // 1000 / 26 = 38.46, kept as 38.
        Assert.Equal(16, recorder.MaxFrameCount);
        Assert.Equal(38, recorder.FrameDelayMilliseconds);
        Assert.Equal(test.Folder, recorder.SaveFolder);
        // The estimate takes the unrounded 15.6 frames and gives about 6.09; with the rounded 16
        // it would be 6.25 and fail here.
        Assert.Equal(0.6f * 26 * 512 * 200 * 4 / 1_048_576f, recorder.EstimatedMemoryUse, 4);
    }

    /// <summary>
    /// Each row holds the values given, then the tuple expected back. In the last row 0.2 s at 1
    /// frame a second rounds to a MaxFrameCount of 0, so a short buffer may hold no frame at all.
    /// </summary>
    public static TheoryData<string, int, int, int, float, int, int, (int W, int H, int Fps, float Buffer, int Repeat, int Quality)> Settings => new()
    {
        { "within the limits", 320, 240, 20, 1.5f, 2, 80, (320, 240, 20, 1.5f, 2, 80) },
        { "beyond them", 4, 2, 60, 0.01f, -7, 400, (8, 8, 30, 0.1f, -1, 100) },
        { "below the ranges", 100, 100, 0, 0.2f, 0, 0, (100, 100, 1, 0.2f, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Setup_keeps_every_setting_inside_its_declared_limits(string what, int width, int height, int fps, float buffer, int repeat, int quality, (int W, int H, int Fps, float Buffer, int Repeat, int Quality) stored)
    {
        _ = what;
        recorder.Setup(false, width, height, fps, buffer, repeat, quality);
        Assert.Equal(stored, (recorder.Width, recorder.Height, recorder.FramePerSecond, recorder.BufferSize, recorder.Repeat, recorder.Quality));
        Assert.Equal((int)Math.Round(stored.Buffer * stored.Fps, MidpointRounding.ToEven), recorder.MaxFrameCount);
    }

    [Fact]
    public void With_auto_aspect_the_height_follows_the_main_camera_and_the_given_one_is_ignored()
    {
        var eye = new SceneObject("Eye") { Tag = Tolvena.Engine.Rendering.Camera.MainCameraTag };
        var camera = eye.AddComponent<Tolvena.Engine.Rendering.Camera>();
        test.Frame();
        recorder.Setup(true, 300, 999, 26, 0.6f, 0, 100);
        // Computed from the camera's own aspect, because the width of 300 is the only given size
        // that counts; 999 would show up if it were used.
        Assert.Equal((int)Math.Round(300 / camera.Aspect, MidpointRounding.ToEven), recorder.Height);
    }

    [Fact]
    public void Saving_with_nothing_recorded_is_refused_and_changes_nothing()
    {
        recorder.Save("empty");
        Assert.Equal(RecorderState.Paused, recorder.State);
        Assert.Contains(test.Logged, l => l.Message == "Nothing to save. Maybe you forgot to start the recorder ?");
        Assert.False(File.Exists(Path.Combine(test.Folder, "empty.gif")));
    }

    [Fact]
    public void A_setting_read_through_anything_but_a_field_is_refused()
    {
        var settings = new ReflectionUtils<Recorder>(recorder);
        // The product is a binary expression, not a member access, so it names no field to read.
        var e = Assert.Throws<ArgumentException>(() => settings.GetFieldValue(r => r.Width * 2));
        Assert.StartsWith("Member expression expected", e.Message, StringComparison.Ordinal);
    }
}

public sealed class VideoCaptureTests
{
    /// <summary>
    /// The scale comes from the short side: 432 by 912 grows by 720 / 432 to 720 by 1520. An odd
    /// result drops to the even number below, as 1601 does. Equal sides are not brought to 720:
    /// 1001 by 1001 only becomes 1000 by 1000.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 720, 1560)]
    [InlineData(2400, 1080, 1600, 720)]
    [InlineData(720, 1601, 720, 1600)]
    [InlineData(432, 912, 720, 1520)]
    [InlineData(1001, 1001, 1000, 1000)]
    public void The_video_is_720_on_the_short_side_and_even_both_ways(int width, int height, int videoWidth, int videoHeight) =>
        Assert.Equal((videoWidth, videoHeight), VideoCaptureController.VideoSize(width, height));

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(75, "01:15")]
    [InlineData(3599, "59:59")]
    public void The_elapsed_time_reads_minutes_and_seconds(int seconds, string shown) => Assert.Equal(shown, VideoCaptureController.Duration(seconds));
}
