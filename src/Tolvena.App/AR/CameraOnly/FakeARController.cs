using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The camera-only screen, for phones without world tracking: the camera's picture behind, and the experience the
/// app holds standing four units in front of the camera, turned towards it. A camera that cannot start says why in
/// one line, and the experience is shown all the same.
/// </summary>
public sealed class FakeARController : ARScreenController<FakeARController>
{
    /// <summary>Seconds to wait for the camera's first picture before showing the experience without it.</summary>
    public const float CameraStartSeconds = 5;

    /// <summary>How far in front of the camera the experience stands.</summary>
    public const float Distance = 4;

    [NotStored] public Transform CameraPivot = null!;
    [NotStored] public SceneObject? ARSceneTool;
    [NotStored] public SceneObject MainARScene = null!;

    public PersistentEvent OnInitialized = new();

    /// <summary>Whether the camera has started (or given up), as the tracking engine's initialised notice.</summary>
    public bool Initialized { get; private set; }

    /// <summary>A description is on its way from the backend.</summary>
    public bool RequestInFlight { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        MainARScene = new SceneObject("ARScenes");
        ARScreenNotices.AskCamera(Init, PermissionDenied);
    }

    protected override void OnDestroyed() => Services.Find<ICameraFeed>()?.Stop();

    public void PermissionDenied() => ARScreenNotices.CameraDenied();

    public void Init()
    {
        if (!this.Exists())
            return;
        var feed = Services.Find<ICameraFeed>();
        if (feed is null || Initialized)
        {
            Initialized = true;
            InitMediaSceneByID(ApplicationController.MediaIDToBeLoadedInAR ?? "");
            OnInitialized.Invoke();
        }
        else
        {
            feed.Start();
            StartRoutine(WaitForCamera(feed));
        }
        PlaceShadowPlane();
    }

    IEnumerator WaitForCamera(ICameraFeed feed)
    {
        var until = Time.Realtime + CameraStartSeconds;
        yield return Wait.Until(() => feed.Texture is not null || feed.Error is not null || Time.Realtime >= until);
        OnTrackingEngineInitialized(feed.Error ?? (feed.Texture is null ? $"The camera {feed.Name} shows no picture" : null));
    }

    /// <summary>The camera has started, or could not: the experience is fetched either way.</summary>
    public void OnTrackingEngineInitialized(string? error)
    {
        Initialized = true;
        OnInitialized.Invoke();
        if (error is not null)
        {
            Log.Warning(error);
            NativeBridge.ShowToast(error);
        }
        InitMediaSceneByID(ApplicationController.MediaIDToBeLoadedInAR ?? "");
    }

    /// <summary>A surface that shows only the shadows cast on it, at the world's origin.</summary>
    public void PlaceShadowPlane()
    {
        var plane = Primitives.Create(PrimitiveType.Plane);
        plane.Name = "Shadow Plane";
        plane.Transform.LocalScale *= ARController.ShadowPlaneScale;
        var renderer = plane.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = new Material("Unlit/ShadowOnly") { Name = "Shadow Plane" };
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = true;
    }

    /// <summary>Starts or stops the camera's picture (the pin preview stops it).</summary>
    public void PlayCamera(bool play)
    {
        if (Services.Find<ICameraFeed>() is not { } feed)
            return;
        if (play)
            feed.Start();
        else
            feed.Stop();
    }

    public void InitMediaSceneByID(string mediaID)
    {
        if (string.IsNullOrEmpty(mediaID))
        {
            // An experience carried over from another screen.
            if (CurrentARObject is not { } current)
                return;
            current.Transform.SetParent(MainARScene.Transform, true);
            current.Transform.LocalPosition = Vector3.Zero;
            // Where a built experience stands: in front of the camera, not on it.
            StandInFront(current);
            current.GetComponent<ARScene>()?.Display();
            ARSceneTool.OrNone()?.SetActive(true);
            return;
        }
        ApplicationController.MediaIDToBeLoadedInAR = null;
        RequestInFlight = true;
        ARScreenNotices.FetchDescription(this, mediaID, Build, answered: () => RequestInFlight = false);
    }

    void Build(ARSceneClass description)
    {
        var o = new SceneObject("ARScene");
        o.Transform.SetParent(MainARScene.Transform, false);
        ARSceneTool.OrNone()?.SetActive(false);
        var importer = o.AddComponent<ARSceneImporter>();
        importer.InitScene(description, 1, experience => Placed(o, experience), null, true);
        importer.arScene.ShowWhenLoaded = true;
    }

    void Placed(SceneObject o, Experience experience)
    {
        var floor = experience.FloorTracker?.Transform ?? new ARSceneTransform();
        o.Transform.LocalPosition += floor.Position;
        o.Transform.LocalRotation = QuaternionExtensions.FromEuler(o.Transform.LocalRotation.ToEuler() + floor.Rotation);
        o.Transform.LocalScale *= floor.Scale;
        ARSceneTool.OrNone()?.SetActive(true);
        CurrentARObject = o;
        StandInFront(o);
    }

    /// <summary>Moves the experiences' root <see cref="Distance"/> along the camera's view and turns the experience to face the camera.</summary>
    void StandInFront(SceneObject o)
    {
        MainARScene.Transform.Position = (CameraPivot.Exists() ? CameraPivot.Forward : Vector3.UnitZ) * Distance;
        // Turned to face the camera at the origin: this replaces the whole turn, the offset's included.
        o.Transform.LookAt(Vector3.Zero);
        CoachingUI.StartAfterBuild(ARSceneTool);
    }

    public void GoBack() => SceneLoader.LoadPreviousScene();

    /// <summary>Raises the head-mounted view's events; the screen's bindings draw it.</summary>
    public void SwitchMRMode(bool enable)
    {
        if (enable)
            OnMRModeEnabled.Invoke();
        else
            OnMRModeDisabled.Invoke();
    }
}
