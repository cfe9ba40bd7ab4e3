using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// Finds a place for the experience: a ray from the screen centre meets the detected planes, the indicator follows
/// the hit and a touch places the experience there. Without any plane for 7.5 s the experience goes in front of the
/// user and the first plane found later moves it (or its loader) down onto it.
/// </summary>
public sealed class ARPlaneController : Behaviour
{
    /// <summary>Seconds without a plane before the experience is placed in front of the user.</summary>
    public const float FallbackSeconds = 7.5f;

    /// <summary>Seconds of plane hits before the indicator first shows.</summary>
    public const float SettleSeconds = 1;

    [NotStored] public SceneObject Indicator = null!;
    [NotStored] public SceneObject ScanGroundMessage = null!;
    [NotStored] public SceneObject TapToPlaceMessage = null!;
    [NotStored] public ARController Controller = null!;

    [NotStored] public Camera? mainCamera;
    public Vector2 screenCenter;
    [NotStored] public List<ArRaycastHit> raycastHits = [];
    public bool repositionCurrentModel;
    public DateTime startTime;
    public float holder;
    public bool placeInVoid;
    public bool hitOnce;

    readonly Dictionary<TrackableId, ARFeatheredPlaneMeshVisualizer> visuals = [];
    IArSession? session;

    protected override void OnStart() => mainCamera = Camera.Main;

    long enabledFrame = -1;

    protected override void OnEnabled()
    {
        placeInVoid = false;
        hitOnce = false;
        startTime = Runtime.Current.Clock.UtcNow;
        enabledFrame = Time.Frame;
        session = Services.Find<IArSession>();
        if (session is null)
            return;
        session.Planes.Enabled = true;
        session.Planes.DetectionMode = PlaneDetectionMode.Horizontal;
        session.Raycasts.Enabled = true;
        session.Planes.Changed += PlanesChanged;
        foreach (var plane in session.Planes.Trackables)
            AddVisual(plane);
        SetVisualsShown(true);
    }

    protected override void OnDisabled()
    {
        if (session is null)
            return;
        session.Planes.Changed -= PlanesChanged;
        session.Planes.Enabled = false;
        session.Raycasts.Enabled = false;
        SetVisualsShown(false);
    }

    protected override void OnDestroyed()
    {
        foreach (var visual in visuals.Values)
            Destroy(visual.OrNone()?.SceneObject);
    }

    /// <summary>The next plane hit moves the loader or the current experience (a double tap asks for it).</summary>
    public void RepositionModel()
    {
        repositionCurrentModel = true;
        Enabled = true;
    }

    protected override void OnFrame()
    {
        if (session is null)
            return;
        screenCenter = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        session.Raycasts.Raycast(screenCenter, raycastHits, TrackableTypes.Planes);
        if (raycastHits.Count == 0)
        {
            var waited = (Runtime.Current.Clock.UtcNow - startTime).TotalSeconds;
            if (hitOnce || waited < FallbackSeconds || placeInVoid || mainCamera is null)
                return;
            var forward = mainCamera.Transform.Forward;
            var at = new Vector3(5 * forward.X, mainCamera.Transform.Position.Y - 0.75f, 5 * forward.Z);
            Controller.ReceiveARPlacePosition(at, false);
            ScanGroundMessage.SetActive(false);
            placeInVoid = true;
            return;
        }

        hitOnce = true;
        // A plane carried on without end (a table top's) is often met before the floor the ray really points at:
        // a hit inside a plane's boundary comes first.
        var hit = raycastHits.Find(h => h.HitType.HasFlag(TrackableTypes.PlaneWithinPolygon));
        if (hit.HitType == TrackableTypes.None)
            hit = raycastHits[0];
        if (repositionCurrentModel)
        {
            if (SceneLoadIndicator.Current is { } loading)
                loading.Transform.Position = hit.Position;
            else if (Controller.CurrentARObject is { } current)
                current.Transform.Position = hit.Position;
            repositionCurrentModel = false;
            Enabled = false;
            return;
        }

        holder += Time.Delta;
        if (holder < SettleSeconds)
            return;
        ScanGroundMessage.SetActive(false);
        if (!placeInVoid)
        {
            TapToPlaceMessage.SetActive(true);
            Indicator.SetActive(true);
            Indicator.Transform.Position = hit.Position;
            Indicator.Transform.Rotation = hit.Rotation;
            // The tap that brought the controller back (a catalogue tile over the camera) is not a placement.
            if ((Input.Touches.Count == 0 && !Input.GetMouseButtonUp(0)) || Time.Frame == enabledFrame)
                return;
            Indicator.SetActive(false);
            TapToPlaceMessage.SetActive(false);
            Indicator.Transform.Position = new Vector3(1000, 1000, 1000);
        }
        else if (SceneLoadIndicator.Current is { } loader)
        {
            // The importer moves the experience to its loader when the build ends.
            loader.Transform.Position = hit.Position;
            Enabled = false;
            return;
        }
        Controller.ReceiveARPlacePosition(hit.Position, true);
        Enabled = false;
    }

    void PlanesChanged(ArPlanesChanged change)
    {
        foreach (var plane in change.Added)
            AddVisual(plane);
        foreach (var plane in change.Removed)
        {
            if (visuals.Remove(plane.Id, out var visual))
                Destroy(visual.OrNone()?.SceneObject);
        }
    }

    void AddVisual(ArPlane plane)
    {
        if (visuals.ContainsKey(plane.Id))
            return;
        visuals[plane.Id] = ARFeatheredPlaneMeshVisualizer.Create(plane);
    }

    // Once a place is chosen the planes' visuals go, each stopping to follow its plane, until the next search.
    void SetVisualsShown(bool shown)
    {
        foreach (var visual in visuals.Values)
        {
            if (visual.OrNone() is not { } v)
                continue;
            if (shown)
                v.SceneObject.SetActive(true);
            else
                v.OnAnimEventInvoked();
        }
    }
}
