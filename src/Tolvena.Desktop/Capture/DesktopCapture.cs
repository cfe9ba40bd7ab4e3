using Tolvena.Desktop.Audio;
using Tolvena.Desktop.CameraFeeds;
using Tolvena.Engine;
using Tolvena.Engine.Video;
using Tolvena.Platform;

namespace Tolvena.Desktop.Capture;

/// <summary>The desktop's camera feed, microphone, recorders and gallery, offered to the app.</summary>
public static class DesktopCapture
{
    /// <summary>
    /// Registers <see cref="IGallerySaver"/>, <see cref="IGifEncoder"/>, <see cref="IMp4Recorder"/>,
    /// <see cref="IMicrophone"/> and, for a webcam or a file as the camera, <see cref="ICameraFeed"/>. The gallery is
    /// the user's pictures folder, or DIR/gallery when the data folder was given on the command line
    /// (<paramref name="dataFolderGiven"/>, null otherwise). When the engine goes, a recording still running is
    /// finished and saved in the gallery, and every decoder is ended. Call before <c>DesktopSpeech.Register</c>, which
    /// hears the microphone registered here.
    /// </summary>
    public static void Register(Runtime engine, IAppSettings settings, string? dataFolderGiven)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        var gallery = new GallerySaver(GallerySaver.DefaultRoot(dataFolderGiven));
        var recorder = new Mp4Recorder(Path.Combine(Application.DataFolder, "recordings"));
        var microphone = new SdlMicrophone();
        Services.Set<IGallerySaver>(gallery);
        Services.Set<IGifEncoder>(new GifEncoderThread());
        Services.Set<IMp4Recorder>(recorder);
        Services.Set<IMicrophone>(microphone);
        // The encoder list is read before the first recording needs it. An app that ends meanwhile kills the
        // question, which says nothing about recording.
        var ending = false;
        _ = Task.Run(() =>
        {
            try { H264Encoders.Choose(); }
            catch (InvalidOperationException e) when (!Volatile.Read(ref ending)) { Log.Info($"Videos cannot be recorded: {e.Message}"); }
            catch (InvalidOperationException) { }
        });

        var feed = CreateFeed(settings.GetString(SettingKeys.Camera, "room"));
        if (feed is not null)
        {
            Services.Set<ICameraFeed>(feed);
            engine.AddSystem(FrameStage.Input, "Camera feed", feed.Update);
        }

        engine.Disposing += () =>
        {
            Volatile.Write(ref ending, true);
            // Recordings first: the speech service, registered after this, ends every program of its kinds, the
            // encoder's among them.
            foreach (var recording in recorder.Unfinished)
                SaveOnQuit(recording, gallery, engine.Clock);
            microphone.Dispose();
            feed?.Dispose();
            ChildProcesses.KillAll("ffmpeg", "ffprobe");
        };
    }

    /// <summary>The feed for a camera setting: none for the room, the webcam, or a picture or video file.</summary>
    public static DesktopCameraFeed? CreateFeed(string? camera)
    {
        var choice = camera?.Trim() ?? "";
        if (choice.Length == 0 || choice.Equals("room", StringComparison.OrdinalIgnoreCase))
            return null;
        if (choice.Equals("webcam", StringComparison.OrdinalIgnoreCase))
            return new WebcamFeed();
        return PictureFeed.IsPicture(choice) ? new PictureFeed(choice) : new VideoFileFeed(choice);
    }

    /// <summary>A recording is never lost: the app's end finishes it and puts it in the gallery.</summary>
    static void SaveOnQuit(Mp4Recording recording, GallerySaver gallery, IClock clock)
    {
        var path = recording.FinishNow();
        if (path.Length == 0)
            return;
        var stamp = CaptureNames.Stamp(clock.UtcNow.ToLocalTime());
        var saved = gallery.SaveFileNow(path, CaptureNames.Album, CaptureNames.Video + stamp);
        if (saved.Success)
        {
            Log.Info($"The video being recorded was saved as {saved.Path}");
            File.Delete(path);
        }
    }
}
