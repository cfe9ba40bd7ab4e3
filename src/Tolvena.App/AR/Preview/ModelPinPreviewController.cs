/*
 * Runs a preview of the current experience over whichever screen is loaded. CreatePreviewPage
 * pauses that screen and instantiates the page, whose OnStart then sets up the orbiting camera rig
 * as a separate root object. ClosePreview undoes the pause screen by screen and destroys page and
 * rig, while OnDestroyed covers a page that goes away without being closed. What is paused in one
 * method must be resumed in the matching block of the other.
 */
using Tolvena.App.Capture;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The pin preview: the AR view pauses, the current experience is locked and shown alone, and a camera of its own
/// orbits it on a plain background. Closing brings the AR view back as it was.
/// </summary>
public sealed class ModelPinPreviewController : Behaviour
{
    /// <summary>
    /// Static because CreatePreviewPage stores the lock before a page instance exists; ClosePreview
    /// reads it back later.
    /// </summary>
    static readonly PerRun<State> state = new(() => new State());

    sealed class State
    {
        public bool WasModelLocked;
    }

    /// <summary>The experience's lock before the preview.</summary>
    public static bool wasModelLocked
    {
        get => state.Value.WasModelLocked;
        set => state.Value.WasModelLocked = value;
    }

    [NotStored] public PreviewCameraController? previewCamera;
    public bool isDarkMode;

    /// <summary>
    /// Tells OnDestroyed whether ClosePreview has already given the capture bar back.
    /// </summary>
    bool closed;

    /// <summary>
    /// Looked up anew at each use, and null when there is no application, no current object or no
    /// ARScene on it.
    /// </summary>
    static ARScene? Current => ApplicationController.Instance?.CurrentARObject?.GetComponent<ARScene>();

    public static ModelPinPreviewController? CreatePreviewPage()
    {
        // Without an experience nothing has been changed yet, so there is nothing to undo after
        // returning null.
        if (Current is not { } current)
            return null;
        FractalController.Instance?.ChangeVisibility(false);
        // On a screen that matches none of these three blocks nothing is paused, but the page
        // still opens.
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.FakeARScene && FakeARController.Instance is { } cameraOnly)
        {
            // The old lock must be read before it is overwritten, or closing would leave the
            // experience locked.
            wasModelLocked = current.Locked;
            current.Locked = true;
            cameraOnly.PlayCamera(false);
            cameraOnly.OnPreviewModeEnabled.Invoke();
        }
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Scanner && ScannerController.Instance is { } scanner)
        {
            // This screen leaves the lock alone, both here and on closing; it hides the navigation
            // bar and stops the tracking camera instead.
            NavBarController.Instance?.SceneObject.SetActive(false);
            if (Services.Find<IImageTracking>() is { } tracking)
                tracking.CameraEnabled = false;
            scanner.OnPreviewModeEnabled.Invoke();
        }
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene && ARController.Instance is { } screen)
        {
            wasModelLocked = current.Locked;
            current.Locked = true;
            if (Services.Find<IArSession>() is { } session)
                session.Enabled = false;
            foreach (var o in screen.SceneARObjects)
            {
                // Objects destroyed since they were listed are skipped, and the current one stays
                // visible as the subject of the preview.
                if (o.Exists() && o != current.SceneObject)
                    o.GetComponent<ARScene>()?.Hide();
            }
            screen.OnPreviewModeEnabled.Invoke();
        }
        // A page set on the application takes precedence over the one built in code.
        var template = ApplicationController.Instance?.ContentPreviewPage ?? PreviewLayout.Page;
        return template.Instantiate();
    }

    protected override void OnStart() => SetupCamera();

    void SetupCamera()
    {
        var template = ApplicationController.Instance?.ContentPreviewCamera ?? PreviewLayout.Camera;
        var rig = template.Instantiate();
        // Made a root object, so destroying the page does not take the rig along; that is why it
        // is destroyed by name below.
        rig.Transform.SetParent(null, true);
        if (ApplicationController.Instance?.CurrentARObject is { } target)
            rig.Transform.Position = target.Transform.Position;
        rig.SceneObject.Name = "Preview Camera Pivot";
        // Has to be set before ShowBackground, which finds the camera through this field.
        previewCamera = rig;
        // Places the rig at the experience, works out the viewing distance from its bounds and
        // registers for touch gestures.
        rig.Init();
        ShowBackground();
    }

    public void ClosePreview()
    {
        // Set before the page is destroyed, so that OnDestroyed does not show the capture bar a
        // second time.
        closed = true;
        FractalController.Instance?.ChangeVisibility(true);
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.FakeARScene && FakeARController.Instance is { } cameraOnly)
        {
            // Does nothing if the experience has gone in the meantime.
            Current?.Locked = wasModelLocked;
            cameraOnly.PlayCamera(true);
            cameraOnly.OnPreviewModeDisabled.Invoke();
        }
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Scanner && ScannerController.Instance is { } scanner)
        {
            NavBarController.Instance?.SceneObject.SetActive(true);
            if (Services.Find<IImageTracking>() is { } tracking)
                tracking.CameraEnabled = true;
            scanner.OnPreviewModeDisabled.Invoke();
        }
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene && ARController.Instance is { } screen)
        {
            Current?.Locked = wasModelLocked;
            foreach (var o in screen.SceneARObjects)
            {
                // Display goes to each listed object that still exists, the previewed one
                // included.
                if (o.Exists())
                    o.GetComponent<ARScene>()?.Display();
            }
            if (Services.Find<IArSession>() is { } session)
                session.Enabled = true;
            screen.OnPreviewModeDisabled.Invoke();
        }
        Destroy(SceneObject);
        Destroy(previewCamera.OrNone()?.SceneObject);
    }

    public void ChangeDarkMode()
    {
        isDarkMode = !isDarkMode;
        ShowBackground();
    }

    void ShowBackground()
    {
        // Does nothing while there is no rig or camera; SetupCamera calls this again once the rig
        // is ready.
        if (previewCamera.OrNone()?.CameraTransform?.GetComponent<Camera>() is { } camera)
            camera.BackgroundColor = isDarkMode ? Color.Black : Color.White;
    }

    public void ResetARObject() => Current?.Reset();

    public void ChangeCameraViewAxis() => previewCamera.OrNone()?.ChangePreviewDirection();

    // Leaving the screen with the preview open (the back key) takes the rig with it, and gives the capture bar,
    // which lives on across screens, its buttons back.
    protected override void OnDestroyed()
    {
        Destroy(previewCamera.OrNone()?.SceneObject);
        if (!closed)
            FractalController.Instance.OrNone()?.ChangeVisibility(true);
    }
}
