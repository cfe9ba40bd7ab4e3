/*
 * Registers the desktop capture services on a test engine and looks them up through Services, as
 * the app would. One test checks which feed the camera setting selects, the other that disposing
 * the engine completes a recording in progress.
 */
using Tolvena.Desktop.CameraFeeds;
using Tolvena.Desktop.Capture;
using Tolvena.Desktop.Speech;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Capture;

public sealed class DesktopCaptureTests
{
    /// <summary>
    /// Answers for the camera key alone; any other setting reads as unset.
    /// </summary>
    sealed class Settings(string? camera) : IAppSettings
    {
        public string? Get(string key) => key == SettingKeys.Camera ? camera : null;
    }

    /// <summary>
    /// With no setting, or with "room", no feed is registered, so the lookup gives null and so does
    /// its type. The other capture services must be there in every case.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("room", null)]
    [InlineData("webcam", typeof(WebcamFeed))]
    [InlineData("clip.mp4", typeof(VideoFileFeed))]
    public void The_camera_setting_chooses_the_feed(string? camera, Type? expected)
    {
        using var test = new TestEngine();
        DesktopCapture.Register(test.Engine, new Settings(camera), test.Folder);

        Assert.Equal(expected, Services.Find<ICameraFeed>()?.GetType());
        Assert.NotNull(Services.Find<IGallerySaver>());
        Assert.NotNull(Services.Find<IGifEncoder>());
        Assert.NotNull(Services.Find<IMp4Recorder>());
        Assert.NotNull(Services.Find<IMicrophone>());
    }

    [Fact]
    public void A_recording_still_running_when_the_app_quits_lands_in_the_gallery()
    {
        var folder = Media.Folder();
        try
        {
            // Nothing stops the recording by hand: leaving this block disposes the engine, which
            // has to finish the file before the asserts below look for it.
            using (var test = new TestEngine(folder))
            {
                DesktopCapture.Register(test.Engine, new Settings(null), folder);
                DesktopSpeech.Register(test.Engine, new Settings(null));
                var recording = Services.Get<IMp4Recorder>().Start(new Mp4Settings(64, 48));
                recording.CommitFrame(new byte[64 * 48 * 4], 0);
                test.Frame();
            }

            var saved = Assert.Single(Directory.GetFiles(Path.Combine(folder, "gallery", "TOLVENA")));
            Assert.Matches(@"TOLVENA_Video_\d{18}\.mp4$", saved);
            Assert.Single(Media.Streams(saved));
            Assert.Equal(0, Media.ToolsRunning);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
