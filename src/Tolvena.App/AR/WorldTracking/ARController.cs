using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Screens;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The world-tracking screen: runs the AR session with plane detection, fetches the experience the app holds once a
/// place for it is chosen, builds it there standing on the floor, and keeps the list of placed experiences.
/// </summary>
public sealed class ARController : ARScreenController<ARController>
{
    /// <summary>The shadow surface's size is the plane primitive's 10 units times this.</summary>
    public const float ShadowPlaneScale = 20;

    [NotStored] public SceneObject MainARScene = null!;
    public bool shadowPlanePlaced;
    [NotStored] public ARPlaneController PlaneController = null!;
    [NotStored] public SceneObject? ARSceneTool;
    [NotStored] public SceneObject? FakeBlackbackground;
    [NotStored] public List<SceneObject> SceneARObjects = [];

    /// <summary>Head-mounted view: the texture the main camera renders into, and the curved screen that shows it.</summary>
    [NotStored] public RenderTexture? renderTexture;
    [NotStored] public Transform? curvedPlaneTransform;


    /// <summary>A description is on its way from the backend.</summary>
    public bool RequestInFlight { get; private set; }

    // A place chosen while the description is on its way: the coming build goes there.
    Vector3? pendingPosition;

    // The importer of the build that runs now.
    ARSceneImporter? building;

    protected override void OnCreated()
    {
        base.OnCreated();
        MainARScene = new SceneObject("ARScenes");
        StoreOverAr.AddToRunningScreen = AddSceneByID;
        StoreOverAr.ResumeSession = ResumeSession;
        XRController.Ensure().StartXR(XRController.XR_LOADERS.ARCore);
        if (Services.Find<IArSession>() is { } session)
        {
            session.Enabled = true;
            session.Camera.LightEstimationEnabled = true;
            var occlusion = session.Occlusion;
            if (Settings.UseSegmentation)
            {
                occlusion.Preference = OcclusionPreference.PreferHuman;
                occlusion.EnvironmentDepth = OcclusionQuality.Best;
                occlusion.HumanSegmentationStencil = OcclusionQuality.Best;
                occlusion.HumanSegmentationDepth = OcclusionQuality.Best;
                occlusion.Enabled = true;
            }
            else
                occlusion.Enabled = false;
        }
    }

    protected override void OnDestroyed()
    {
        StoreOverAr.AddToRunningScreen = null;
        StoreOverAr.ResumeSession = null;
        renderTexture?.Dispose();
        XRController.Instance?.StopXR(XRController.XR_LOADERS.ARCore);
        if (Services.Find<IArSession>() is { } session)
            session.Occlusion.Enabled = false;
    }

    /// <summary>A place was chosen (by a tap, or in front of the user when no plane was found).</summary>
    public void ReceiveARPlacePosition(Vector3 position, bool placeShadow)
    {
        TapticManager.Notification(NotificationFeedback.Success);
        if (placeShadow && !shadowPlanePlaced)
            PlaceShadowPlane(position);
        // While the description is on its way or the build has not shown its loader yet, there is no current
        // experience to move: the place goes to the coming build.
        if (RequestInFlight)
        {
            pendingPosition = position;
            return;
        }
        if (building.Exists())
        {
            building.Transform.Position = position;
            SceneLoadIndicator.Current.OrNone()?.Transform.Position = position;
            return;
        }
        InitMediaSceneByID(ApplicationController.MediaIDToBeLoadedInAR ?? "", position);
    }

    /// <summary>A surface that shows only the shadows cast on it, just under the floor.</summary>
    public void PlaceShadowPlane(Vector3 position)
    {
        var plane = Primitives.Create(PrimitiveType.Plane);
        plane.Name = "Shadow Plane";
        plane.Transform.Position = new Vector3(position.X, position.Y - 0.002f, position.Z);
        plane.Transform.LocalScale *= ShadowPlaneScale;
        var renderer = plane.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = new Material("Unlit/ShadowOnly") { Name = "Shadow Plane" };
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = true;
        shadowPlanePlaced = true;
    }

    public void InitMediaSceneByID(string mediaID, Vector3? position = null)
    {
        var camera = Camera.Main;
        if (string.IsNullOrEmpty(mediaID))
        {
            // An experience carried over from another screen.
            if (CurrentARObject is not { } current)
                return;
            current.Transform.SetParent(MainARScene.Transform, true);
            current.Transform.Position = position ?? (camera is null ? Vector3.Zero : camera.Transform.Forward * 2.5f);
            current.GetComponent<ARScene>()?.Display();
            ARSceneTool.OrNone()?.SetActive(true);
            return;
        }
        ApplicationController.MediaIDToBeLoadedInAR = null;
        RequestInFlight = true;
        pendingPosition = position;
        ARScreenNotices.FetchDescription(this, mediaID, description => Build(description, pendingPosition), answered: () => RequestInFlight = false);
    }

    void Build(ARSceneClass description, Vector3? position)
    {
        var o = new SceneObject("ARScene");
        o.Transform.SetParent(MainARScene.Transform, false);
        if (position is { } at)
            o.Transform.Position = at;
        ARSceneTool.OrNone()?.SetActive(false);
        var importer = o.AddComponent<ARSceneImporter>();
        building = importer;
        importer.InitScene(description, 1, experience => Placed(o, experience), null, false);
        importer.arScene.ShowWhenLoaded = true;
    }

    void Placed(SceneObject o, Experience experience)
    {
        var floor = experience.FloorTracker?.Transform ?? new ARSceneTransform();
        o.Transform.LocalPosition += floor.Position;
        o.Transform.LocalRotation = QuaternionExtensions.FromEuler(o.Transform.LocalRotation.ToEuler() + floor.Rotation);
        o.Transform.LocalScale *= floor.Scale;
        ARSceneTool.OrNone()?.SetActive(true);
        SceneARObjects.Add(o);
        CurrentARObject = o;
        CoachingUI.StartAfterBuild(ARSceneTool);
    }

    void ResumeSession()
    {
        if (Services.Find<IArSession>() is { } session)
            session.Enabled = true;
        ARSceneTool.OrNone()?.SetActive(true);
    }

    /// <summary>Loads another experience from the catalogue at the next placement.</summary>
    public void AddSceneByID(string mediaID)
    {
        if (Services.Find<IArSession>() is { } session)
            session.Enabled = true;
        ApplicationController.MediaIDToBeLoadedInAR = mediaID;
        PlaneController.Enabled = true;
        ARSceneTool.OrNone()?.SetActive(true);
    }

    public void GoBack() => SceneLoader.LoadPreviousScene();

    /// <summary>Switches the head-mounted view: the camera draws into a texture shown on a curved screen in front of it.</summary>
    public void SwitchMRMode(bool enable)
    {
        var camera = Camera.Main;
        if (!enable)
        {
            OnMRModeDisabled.Invoke();
            Destroy(curvedPlaneTransform.OrNone()?.SceneObject);
            curvedPlaneTransform = null;
            if (camera is not null)
                camera.TargetTexture = null;
            renderTexture?.Dispose();
            renderTexture = null;
            return;
        }
        StartRoutine(EnableMRMode());
    }

    System.Collections.IEnumerator EnableMRMode()
    {
        var camera = Camera.Main;
        if (camera is null)
            yield break;
        FakeBlackbackground.OrNone()?.SetActive(true);
        renderTexture?.Dispose();
        renderTexture = HeadMountedView.CreateTexture();
        camera.TargetTexture = renderTexture;
        for (var i = 0; i < 4; i++)
        {
            yield return Wait.EndOfFrame;
            yield return Wait.PhysicsStep;
        }
        FakeBlackbackground.OrNone()?.SetActive(false);
        OnMRModeEnabled.Invoke();
        if (curvedPlaneTransform.Exists())
            yield break;
        curvedPlaneTransform = HeadMountedView.CreateScreen(camera, renderTexture);
    }
}
