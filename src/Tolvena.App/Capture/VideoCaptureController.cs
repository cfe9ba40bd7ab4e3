using System.Collections;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Capture;

/// <summary>
/// Records the view as an H.264 MP4 with the microphone's sound: the other controls go while it records, a stop
/// button with the elapsed time stays, and the file goes into the gallery. Pausing the app, or leaving the screen,
/// finishes and saves the recording; an app that quits leaves it to the recorder, which saves it as it closes.
/// </summary>
public sealed class VideoCaptureController : Behaviour
{
    public int videoWidth;
    public int videoHeight;
    public bool recording;
    public int defaultBitRate = 4_000_000;

    /// <summary>The canvases that are hidden while recording: those of the screen, not the kept ones.</summary>
    [NotStored] public List<Canvas> SceneUIs = [];

    [NotStored] public Text? VideoCaptureDuration;

    IMp4Recording? recorder;
    ScreenVideoInput? cameraInput;
    IMicrophone? microphone;
    bool withMicrophone;
    Routine? recordingRoutine;
    int seconds;
    bool finishing;

    /// <summary>The size a screen of <paramref name="width"/> × <paramref name="height"/> records at: 720 on the short side, both even.</summary>
    public static (int Width, int Height) VideoSize(int width, int height)
    {
        int w = width, h = height;
        if (width < height)
        {
            w = 720;
            h = height * 720 / width / 2 * 2;
        }
        else if (height < width)
        {
            h = 720;
            w = width * 720 / height / 2 * 2;
        }
        return (w / 2 * 2, h / 2 * 2);
    }

    /// <summary>"mm:ss" of a count of seconds.</summary>
    public static string Duration(int totalSeconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", totalSeconds / 60, totalSeconds % 60);

    public void RecordVideo()
    {
        if (recording || finishing)
            return;
        StopRoutine(recordingRoutine);
        if (PermissionManager.HasPermission(PermissionManager.PermissionType.Microphone))
        {
            withMicrophone = true;
            recordingRoutine = StartRoutine(Recording());
            return;
        }
        PermissionManager.GetPermission(PermissionManager.PermissionType.Microphone,
            // Granted: the user presses record again.
            () => { },
            () =>
            {
                CaptureMessages.NoMicrophoneSound();
                withMicrophone = false;
                if (this.Exists() && IsActiveAndEnabled)
                    recordingRoutine = StartRoutine(Recording());
            });
    }

    IEnumerator Recording()
    {
        recording = true;
        if (!StartStep())
        {
            recording = false;
            recordingRoutine = null;
            yield break;
        }
        seconds = 0;
        ShowDuration();
        // Counted on the recording's own clock, so the time shown is the length the file will have.
        while (recording && recorder is { } running)
        {
            if (running.Error is { } failed)
            {
                // The recorder stopped taking frames (its encoder ended, or the disk filled up): what it holds is
                // saved now rather than after more time the user thinks is recorded.
                Log.Warning($"The recording ends early: {failed}");
                recordingRoutine = null;
                StopRecording();
                yield break;
            }
            var now = (int)running.Time;
            if (now != seconds)
            {
                seconds = now;
                ShowDuration();
            }
            yield return null;
        }
    }

    void ShowDuration()
    {
        if (VideoCaptureDuration is not null)
            VideoCaptureDuration.Value = Duration(seconds);
    }

    bool StartStep()
    {
        var (screenWidth, screenHeight) = GraphicsDevice.Current is { } device ? (device.Width, device.Height) : (Screen.Width, Screen.Height);
        (videoWidth, videoHeight) = VideoSize(screenWidth, screenHeight);
        CaptureAnalytics.Step("Video", "Start");
        if (Services.Find<IMp4Recorder>() is not { } mp4)
        {
            Log.Warning("This device cannot record videos");
            CaptureMessages.SomethingWrong();
            return false;
        }
        try
        {
            recorder = mp4.Start(new Mp4Settings(videoWidth, videoHeight)
            {
                InputWidth = screenWidth,
                InputHeight = screenHeight,
                FrameRate = 30,
                AudioSampleRate = 44_100,
                AudioChannels = 1,
                VideoBitRate = defaultBitRate,
                KeyFrameInterval = 2,
                AudioBitRate = 64_000,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The video could not start: {e.Message}");
            CaptureMessages.SomethingWrong();
            return false;
        }
        cameraInput = new ScreenVideoInput(Runtime.Current, recorder);
        if (withMicrophone)
            StartMicrophone(recorder);
        HideInterface(true);
        return true;
    }

    void StartMicrophone(IMp4Recording into)
    {
        microphone = Services.Find<IMicrophone>();
        if (microphone is null || microphone.Devices.Count == 0 || !microphone.Start(44_100, 1, samples => into.CommitSamples(samples)))
        {
            // No microphone after all: the video goes on without sound, and the user is told so.
            microphone = null;
            CaptureMessages.NoMicrophoneSound();
        }
    }

    public void StopRecording()
    {
        CaptureAnalytics.Step("Video", "Stop");
        AppAnalytics.IncrementUserData(ProfileIncrementalValues.video, 1);
        if (recording)
            _ = Finish();
        StopRoutine(recordingRoutine);
        recordingRoutine = null;
        recording = false;
        HideInterface(false);
    }

    /// <summary>Finishes and saves a recording under way; the bar calls it when its screen goes.</summary>
    public void FinishIfRecording()
    {
        if (recording)
            StopRecording();
    }

    async Task Finish()
    {
        if (recorder is not { } finished)
            return;
        finishing = true;
        recorder = null;
        microphone?.Stop();
        microphone = null;
        cameraInput?.Dispose();
        cameraInput = null;
        var length = (float)finished.Time;
        string path;
        try { path = await finished.Finish(); }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning($"The video could not be finished: {e.Message}");
            path = "";
        }
        finished.Dispose();
        finishing = false;
        CapturePreviewWindowController.CreatePreviewer(CaptureType.Video).InitVideoPreview(path, videoWidth, videoHeight, length);
    }

    void HideInterface(bool hide)
    {
        if (NavBarController.Instance.OrNone() is { } nav && nav.SceneObject.GetComponent<Canvas>() is { } navCanvas)
            navCanvas.Enabled = !hide;
        FractalController.Instance.OrNone()?.ChangeVisibility(!hide);
        FractalController.Instance.OrNone()?.StopRecording.OrNone()?.SetActive(hide);
        if (hide)
        {
            SceneUIs = [.. SceneObject.FindObjects<Canvas>().Where(c => c.SceneObject.Scene != Runtime.Current.Scenes.Kept && c.SceneObject.ActiveSelf)];
            foreach (var canvas in SceneUIs)
                canvas.SceneObject.SetActive(false);
        }
        else
        {
            foreach (var canvas in SceneUIs)
                canvas.OrNone()?.SceneObject.SetActive(true);
            SceneUIs = [];
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused && recording)
            StopRecording();
    }

    protected override void OnQuitting()
    {
        // The recorder finishes what is left when the app closes; only the inputs stop here.
        microphone?.Stop();
        cameraInput?.Dispose();
    }
}
