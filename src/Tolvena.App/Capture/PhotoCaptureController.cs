using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Capture;

/// <summary>Takes a photo of the rendered view (without the controls over it) at the end of the next frame.</summary>
public sealed class PhotoCaptureController : Behaviour
{
    public bool capturing;

    bool subscribed;

    // Read while the frame draws; the window opens at the next frame, outside drawing.
    Texture2D? taken;

    protected override void OnEnabled()
    {
        if (subscribed)
            return;
        subscribed = true;
        RenderSystem.FrameRendered += Grab;
    }

    protected override void OnDisabled()
    {
        if (!subscribed)
            return;
        subscribed = false;
        RenderSystem.FrameRendered -= Grab;
    }

    public void TakePhoto() => capturing = true;

    void Grab()
    {
        if (!capturing || GraphicsDevice.Current is not { } device)
            return;
        capturing = false;
        var picture = new Texture2D(device.Width, device.Height, mipmaps: false) { Name = "Photo" };
        picture.ReadPixels(null, new Tolvena.Engine.Rect(0, 0, device.Width, device.Height));
        picture.Apply();
        taken?.Dispose();
        taken = picture;
    }

    protected override void OnFrame()
    {
        if (taken is not { } picture)
            return;
        taken = null;
        CapturePreviewWindowController.CreatePreviewer(CaptureType.Photo).InitPhotoPreview(picture);
        CaptureAnalytics.Step("Photo", "Capture");
        AppAnalytics.IncrementUserData(ProfileIncrementalValues.photo, 1);
    }

    protected override void OnDestroyed() => taken?.Dispose();
}
