using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.AR;

/// <summary>
/// The head-mounted view of a screen whose switch only raises its events: shown, the main camera draws into a
/// texture that the curved screen and the eye cameras show; hidden, the camera draws to the display again.
/// </summary>
public sealed class HeadMountedScreen : Behaviour
{
    [NotStored] public RenderTexture? renderTexture;
    [NotStored] public Transform? curvedPlaneTransform;

    /// <summary>Whether the view is drawn now.</summary>
    public bool IsShown => curvedPlaneTransform.Exists();

    public void Show()
    {
        if (Camera.Main is not { } camera || IsShown)
            return;
        renderTexture?.Dispose();
        renderTexture = HeadMountedView.CreateTexture();
        camera.TargetTexture = renderTexture;
        curvedPlaneTransform = HeadMountedView.CreateScreen(camera, renderTexture);
    }

    public void Hide()
    {
        Destroy(curvedPlaneTransform.OrNone()?.SceneObject);
        curvedPlaneTransform = null;
        if (Camera.Main is { } camera && camera.TargetTexture == renderTexture)
            camera.TargetTexture = null;
        renderTexture?.Dispose();
        renderTexture = null;
    }

    protected override void OnDestroyed() => Hide();
}
