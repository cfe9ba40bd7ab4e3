/*
 * Turns the tracking observer's found and lost events into building, showing and hiding one
 * experience. ObjectTrackingController adds this component to the observer's object, hands it the
 * description and subscribes both handlers. The first find starts an asynchronous import and
 * disables the event handler; the import's callback places the result, publishes it through
 * CurrentARScene and enables the handler again. From then on both handlers reach the experience
 * only through CurrentARScene, and keep the screen's ActiveTracking flag, sketch and tools in step
 * with it.
 */
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// Sits on the observer the tracking engine made for the object: the first find builds the experience on it, later
/// finds and losses show and hide it, with the sketch of what to point at shown while the object is lost.
/// </summary>
public sealed class ObjectController : Behaviour
{
    [NotStored] public ObjectTrackingController? objectTrackingController;
    public bool scannedOnce;
    [NotStored] public ARSceneClass ARSceneData = new();

    public ARScene? CurrentARScene
    {
        get => ApplicationController.Instance?.CurrentARObject.OrNone()?.GetComponent<ARScene>();
        set
        {
            if (ApplicationController.Instance is { } app)
                app.CurrentARObject = value.OrNone()?.SceneObject;
        }
    }

    ObserverEventHandler? Events => GetComponent<ObserverEventHandler>();

    protected override void OnStart() => objectTrackingController = ObjectTrackingController.Instance;

    public void OnTrackingFound()
    {
        // Falls back to the singleton when the cached reference is missing, for instance when a
        // find comes before OnStart.
        var screen = objectTrackingController.OrNone() ?? ObjectTrackingController.Instance;
        if (screen is not null)
        {
            screen.ActiveTracking = true;
            screen.ObjectSketch.OrNone()?.SceneObject.SetActive(false);
        }
        if (!scannedOnce)
        {
            scannedOnce = true;
            BuildScene(screen);
            // No found or lost until the experience exists: the handler catches up when it is enabled again.
            if (Events is { } events)
                events.Enabled = false;
            return;
        }
        if (CurrentARScene.OrNone() is not { } scene)
            return;
        if (scene.ReadyToShow)
        {
            scene.Display();
            screen?.ARSceneTools.OrNone()?.SetActive(true);
        }
        else
            scene.ShowWhenLoaded = true;
    }

    public void OnTrackingLost()
    {
        // A loss before the first find changes nothing: there is no experience to hide.
        if (!scannedOnce)
            return;
        var screen = objectTrackingController.OrNone() ?? ObjectTrackingController.Instance;
        if (screen is not null)
        {
            screen.ActiveTracking = false;
            screen.ARSceneTools.OrNone()?.SetActive(false);
            screen.ObjectSketch.OrNone()?.SceneObject.SetActive(true);
        }
        if (CurrentARScene.OrNone() is { } scene)
        {
            // Withdraws a pending request, so an experience that finishes loading while the object
            // is lost does not appear.
            scene.ShowWhenLoaded = false;
            if (scene.ReadyToShow)
                scene.Hide();
        }
    }

    void BuildScene(ObjectTrackingController? screen)
    {
        var o = new SceneObject("ARScene");
        o.Transform.SetParent(Transform, false);
        var importer = o.AddComponent<ARSceneImporter>();
        var tracker = ARSceneData.Experience.ObjectTracker;
        importer.InitScene(ARSceneData, 1, _ =>
        {
            var place = tracker.Transform;
            o.Transform.LocalPosition = place.Position;
            o.Transform.LocalRotation = QuaternionExtensions.FromEuler(place.Rotation);
            // Position and rotation are replaced, but scale is multiplied: an imported scale of 2
            // with a place scale of 0.5 ends at 1.
            o.Transform.LocalScale *= place.Scale;
            screen.OrNone()?.ARSceneTools.OrNone()?.SetActive(true);
            CurrentARScene = o.GetComponent<ARScene>();
            if (Events is { } events)
                events.Enabled = true;
        }, null, true);
        // Set after InitScene, which provides arScene; the object is already in view, so the
        // experience appears once loaded.
        importer.arScene.ShowWhenLoaded = true;
    }
}
