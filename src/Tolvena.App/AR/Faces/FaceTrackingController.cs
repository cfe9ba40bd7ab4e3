using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The face-tracking screen: the experience is built hidden, then the face engine's target is switched on and every
/// face it tracks gets its own copy of the experience, placed by the experience's face offset.
/// </summary>
public sealed class FaceTrackingController : ARScreenController<FaceTrackingController>
{
    /// <summary>Seconds the camera has to show its first picture before the screen says it shows none.</summary>
    public const float CameraStartSeconds = 5;

    [NotStored] public SceneObject? ARSceneTool;

    /// <summary>The engine's target for many faces; activated once the experience is built.</summary>
    [NotStored] public SceneObject FaceAnchorsRoot = null!;

    /// <summary>The anchor made for each face, carrying a <see cref="FaceController"/>.</summary>
    [NotStored] public SceneObject FaceAnchorTemplate = null!;

    /// <summary>A description is on its way from the backend.</summary>
    public bool RequestInFlight { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        ARScreenNotices.AskCamera(Init, PermissionDenied);
    }

    public void PermissionDenied() => ARScreenNotices.CameraDenied();

    public void Init()
    {
        if (!this.Exists())
            return;
        InitMediaSceneByID(ApplicationController.MediaIDToBeLoadedInAR ?? "");
    }

    public void GoBack() => SceneLoader.LoadPreviousScene();

    public void InitMediaSceneByID(string mediaID)
    {
        ApplicationController.MediaIDToBeLoadedInAR = null;
        if (string.IsNullOrEmpty(mediaID))
        {
            // Nothing to ask the backend for: the same answer as an id it does not know.
            ARScreenNotices.WrongMediaId();
            return;
        }
        RequestInFlight = true;
        ARScreenNotices.FetchDescription(this, mediaID, Build, answered: () => RequestInFlight = false);
    }

    void Build(ARSceneClass description)
    {
        var o = new SceneObject("ARScene");
        ARSceneTool.OrNone()?.SetActive(false);
        var importer = o.AddComponent<ARSceneImporter>();
        importer.InitScene(description, 1, experience => Placed(o, experience), null, true);
        // The built experience is never shown itself: each face shows its own copy.
        importer.arScene.ShowWhenLoaded = false;
    }

    void Placed(SceneObject o, Experience experience)
    {
        var face = experience.FaceTracker?.Transform ?? new ARSceneTransform();
        o.Transform.LocalPosition += face.Position;
        o.Transform.LocalRotation = QuaternionExtensions.FromEuler(o.Transform.LocalRotation.ToEuler() + face.Rotation + new Vector3(0, 180, 0));
        o.Transform.LocalScale *= face.Scale;
        ARSceneTool.OrNone()?.SetActive(true);
        CurrentARObject = o;
        FaceAnchorsRoot.OrNone()?.SetActive(true);
        StartRoutine(ReportCamera());
    }

    /// <summary>A face engine that is missing or whose camera shows nothing says so in one line.</summary>
    IEnumerator ReportCamera()
    {
        var engine = Services.Find<IFaceTracking>();
        var until = Time.Realtime + CameraStartSeconds;
        yield return Wait.Until(() => engine is null || engine.Error is not null || engine.CameraImage is not null || Time.Realtime >= until);
        var error = engine is null ? "Faces cannot be tracked on this device"
            : engine.Error ?? (engine.CameraImage is null ? "The camera shows no picture" : null);
        if (error is null)
            yield break;
        Log.Warning(error);
        NativeBridge.ShowToast(error);
    }
}
