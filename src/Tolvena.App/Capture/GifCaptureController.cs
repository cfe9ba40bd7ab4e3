using System.Collections;
using Clipwell;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Capture;

/// <summary>
/// Records a short forward-and-back GIF of the view: the controls go while it records, the preview window shows the
/// clip and the encoder's progress, and the file goes into the gallery.
/// </summary>
public sealed class GifCaptureController : Behaviour
{
    [NotStored] public SceneObject? GIFFlashEffect;
    [NotStored] public Image? saveProgress;
    [NotStored] public Recorder? recorder;

    Routine? recording;

    // The screen keeps the way it stands while a GIF records, since every frame is grabbed at the size of the first;
    // what the screen asked for before, and what the hold asks for.
    ScreenOrientation? before, held;

    /// <summary>A GIF is being grabbed now (the controls are away).</summary>
    public bool IsRecording => recording is not null;

    public void TakeGif()
    {
        if (recording is not null)
            return;
        FractalController.Instance.OrNone()?.ChangeVisibility(false);
        if (NavBarController.Instance.OrNone()?.CanvasGroup is { } nav)
        {
            nav.Interactable = false;
            nav.Alpha = 0;
        }
        GIFFlashEffect.OrNone()?.SetActive(true);
        before = Screen.RequestedOrientation;
        held = Screen.IsPortrait ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
        Screen.RequestedOrientation = held;
        recording = StartRoutine(Record());
    }

    /// <summary>The screen may turn again, as it was asked to before, unless something else has asked since.</summary>
    void ReleaseOrientation()
    {
        if (held is not null && Screen.RequestedOrientation == held)
            Screen.RequestedOrientation = before;
        held = null;
    }

    IEnumerator Record()
    {
        if (recorder is null)
        {
            recorder = GetComponent<Recorder>() ?? SceneObject.AddComponent<Recorder>();
            recorder.Enabled = false;
        }
        // Sized to the screen each time: the window may have turned since the last GIF.
        var (width, height) = GraphicsDevice.Current is { } device ? (device.Width, device.Height) : (Screen.Width, Screen.Height);
        recorder.AutoAspect = false;
        recorder.Width = width;
        recorder.Height = height;
        recorder.FlushMemory();
        yield return Wait.EndOfFrame;
        recorder.Enabled = true;
        recorder.Record();
        yield return Wait.Until(() => recorder.State == RecorderState.FinishedRecording);
        yield return Wait.Seconds(0.1f);
        recorder.Save();
        if (recorder.State != RecorderState.PreProcessing)
        {
            // Nothing was grabbed: there is no GIF to save.
            Abandon();
            CaptureMessages.SaveFailed();
            yield break;
        }
        yield return Wait.Until(() => recorder.GetPreviewTexture is not null || recorder.State != RecorderState.PreProcessing);
        recording = null;
        CaptureDone(recorder.GetPreviewTexture);
        recorder.Enabled = false;
        CaptureAnalytics.Step("GIF", "Capture");
        AppAnalytics.IncrementUserData(ProfileIncrementalValues.gif, 1);
    }

    void CaptureDone(Texture2D? preview)
    {
        // The buttons show again but stay unpressable until the file is in the gallery.
        if (FractalController.Instance.OrNone()?.Tools is { } tools)
            tools.Alpha = 1;
        if (NavBarController.Instance.OrNone()?.CanvasGroup is { } nav)
        {
            nav.Interactable = true;
            nav.Alpha = 1;
        }
        GIFFlashEffect.OrNone()?.SetActive(false);
        ReleaseOrientation();
        CapturePreviewWindowController.CreatePreviewer(CaptureType.Gif).InitGifPreview(preview, recorder!, saveProgress);
        recorder!.FlushMemory();
    }

    // The bar went (the screen changed) in the middle of a recording: nothing is kept, and the controls come back.
    protected override void OnDisabled() => Abandon();

    void Abandon()
    {
        if (recording is null)
            return;
        recording = null;
        GIFFlashEffect.OrNone()?.SetActive(false);
        ReleaseOrientation();
        recorder.OrNone()?.Pause();
        recorder.OrNone()?.FlushMemory();
        FractalController.Instance.OrNone()?.GiveBack();
        if (NavBarController.Instance.OrNone()?.CanvasGroup is { } nav)
        {
            nav.Interactable = true;
            nav.Alpha = 1;
        }
    }
}
