using System.Collections;
using Clipwell;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Capture;

/// <summary>
/// The window shown after a capture while its file goes into the gallery: a thumbnail of what was captured (the GIF
/// plays), the encoder's progress for a GIF; it reports the result as a toast and closes. One exists at a time; it
/// outlives a change of screen so that no capture is lost on the way.
/// </summary>
public sealed class CapturePreviewWindowController : SingletonBehaviour<CapturePreviewWindowController>
{
    /// <summary>The window stays at least this long, so the thumbnail is seen.</summary>
    public const float MinimumSeconds = 1;

    public CaptureType captureType;

    /// <summary>Made when the window starts; raised when it goes.</summary>
    [NotStored] public PersistentEvent? onDestoyEvent;

    [NotStored] public RawImage? Picture;
    [NotStored] public RectTransform? Frame;
    [NotStored] public SceneObject? Spinner;

    TexturePicture? shown;
    Texture2D? ownPicture;
    Recorder? playing;
    int previewShown;
    double openedAt;

    /// <summary>Closes an open window, then opens one for a capture of this type.</summary>
    public static CapturePreviewWindowController CreatePreviewer(CaptureType type)
    {
        Dispose();
        var template = ApplicationController.Instance?.CapturePreviewCanvas ?? CapturePreviewLayout.Template;
        var window = template.Instantiate();
        window.captureType = type;
        return window;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        SceneObject.KeepAcrossLoads();
        openedAt = Time.Realtime;
    }

    protected override void OnStart() => onDestoyEvent ??= new PersistentEvent();

    protected override void OnDestroyed()
    {
        FractalController.Instance.OrNone()?.GiveBack();
        if (NavBarController.Instance.OrNone()?.CanvasGroup is { } nav)
        {
            nav.Interactable = true;
            nav.Alpha = 1;
        }
        onDestoyEvent?.Invoke();
        ownPicture?.Dispose();
    }

    /// <summary>Saves the photo as "TOLVENA_Photo_" and the time; the window owns the texture from now on.</summary>
    public void InitPhotoPreview(Texture2D picture)
    {
        ownPicture = picture;
        Show(picture);
        StartRoutine(SavePhoto(picture));
    }

    /// <summary>Shows the clip's preview and the encoder's progress; once the file is whole, copies it into the gallery.</summary>
    public void InitGifPreview(Texture2D? preview, Recorder recorder, Image? progress)
    {
        if (preview is not null)
            Show(preview);
        playing = recorder;
        previewShown = recorder.PreviewVersion;
        StartRoutine(SaveGif(recorder, progress));
    }

    /// <summary>Copies the finished video into the gallery; an empty path means the recording failed.</summary>
    public void InitVideoPreview(string path, int width, int height, float seconds = 0)
    {
        Frame.OrNone()?.SizeDelta = CapturePreviewLayout.FrameSize((float)width / Math.Max(1, height));
        StartRoutine(SaveVideo(path, seconds));
    }

    protected override void OnFrame()
    {
        // The GIF's preview plays: show each new frame.
        if (playing.OrNone() is not { } recorder || recorder.PreviewVersion == previewShown)
            return;
        previewShown = recorder.PreviewVersion;
        if (recorder.GetPreviewTexture is { } preview && shown?.Texture != preview)
            Show(preview);
        else
            shown?.Refresh();
    }

    void Show(Texture2D picture)
    {
        if (Picture is null)
            return;
        shown = new TexturePicture(picture);
        Picture.Texture = shown;
        Picture.Color = Color.White;
        Frame.OrNone()?.SizeDelta = CapturePreviewLayout.FrameSize((float)picture.Width / Math.Max(1, picture.Height));
    }

    IEnumerator SavePhoto(Texture2D picture)
    {
        var saving = Gallery()?.SaveImage(picture, CaptureNames.Album, CaptureStamp.Now(CaptureNames.Photo));
        yield return Wait.Until(() => saving is null || saving.IsCompleted);
        yield return Linger();
        if (Succeeded(saving))
        {
            CaptureAnalytics.Step("Photo", "Save");
            CaptureMessages.PhotoSaved();
            RateUsPopUpManager.OpenRatePopUp();
        }
        else
            CaptureMessages.SaveFailed();
        Destroy(SceneObject);
    }

    IEnumerator SaveGif(Recorder recorder, Image? progress)
    {
        // The window's destroy event exists from its first frame on.
        yield return null;
        onDestoyEvent?.AddListener(() =>
        {
            if (progress.Exists())
                progress.FillAmount = 0;
        });
        if (progress.Exists())
            progress.SceneObject.SetActive(true);
        while (string.IsNullOrEmpty(recorder.OrNone()?.GetLastSavedGifPath))
        {
            if (!recorder.Exists() || recorder.GifSaveFailed)
            {
                // The encoder gave up: no file will come, and the bar must not wait for one.
                if (progress.Exists())
                    progress.FillAmount = 0;
                recorder.OrNone()?.Discard(true);
                CaptureMessages.SaveFailed();
                Destroy(SceneObject);
                yield break;
            }
            if (progress.Exists())
                progress.FillAmount = recorder.GetGifSaveProgress;
            yield return null;
        }
        if (progress.Exists())
            progress.FillAmount = 0;
        FractalController.Instance.OrNone()?.GiveBack(interactableOnly: true);
        var saving = Gallery()?.SaveImageFile(recorder.GetLastSavedGifPath!, CaptureNames.Album, CaptureStamp.Now(CaptureNames.Gif));
        yield return Wait.Until(() => saving is null || saving.IsCompleted);
        if (Succeeded(saving))
        {
            CaptureMessages.GifSaved();
            CaptureAnalytics.Step("GIF", "Save");
            if (recorder.Exists())
            {
                recorder.StopAllRoutines();
                recorder.Discard(true);
                recorder.Enabled = false;
            }
        }
        else
            CaptureMessages.SaveFailed();
        Destroy(SceneObject);
    }

    IEnumerator SaveVideo(string path, float seconds)
    {
        if (string.IsNullOrEmpty(path))
        {
            CaptureMessages.SomethingWrong();
            Destroy(SceneObject);
            yield break;
        }
        var saving = Gallery()?.SaveVideoFile(path, CaptureNames.Album, CaptureStamp.Now(CaptureNames.Video));
        yield return Wait.Until(() => saving is null || saving.IsCompleted);
        yield return Linger();
        if (Succeeded(saving))
        {
            CaptureMessages.VideoSaved();
            CaptureAnalytics.Step("Video", "Save", seconds);
            TryDelete(path);
        }
        else
        {
            // The recording stays where it was written, so that nothing is lost.
            Log.Warning($"The video stays at {path}");
            CaptureMessages.SaveFailed();
        }
        Destroy(SceneObject);
    }

    IWait Linger() => Wait.Until(() => Time.Realtime - openedAt >= MinimumSeconds);

    static IGallerySaver? Gallery()
    {
        var gallery = Services.Find<IGallerySaver>();
        if (gallery is null)
            Log.Warning("This device has no gallery to save captures in");
        return gallery;
    }

    static bool Succeeded(Task<GallerySaveResult>? saving)
    {
        if (saving is null)
            return false;
        if (saving.IsFaulted)
        {
            Log.Warning($"The gallery failed: {saving.Exception?.GetBaseException().Message}");
            return false;
        }
        return saving.IsCompletedSuccessfully && saving.GetAwaiter().GetResult().Success;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Info($"The recording {path} stays: {e.Message}"); }
    }
}
