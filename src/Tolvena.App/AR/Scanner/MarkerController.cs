using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>One recognised marker: asks which experience belongs to its target and builds it on the picture, shown while the picture is tracked.</summary>
public sealed class MarkerController : Behaviour
{
    public string markerID = "";
    [NotStored] public RequestMaker<ARSceneClass>? request;

    /// <summary>The last request for this marker's experience failed (the wrapper told why).</summary>
    bool fetchFailed;
    [NotStored] public ScannerController? scannerController;

    public ARScene? CurrentARScene
    {
        get => ApplicationController.Instance?.CurrentARObject.OrNone()?.GetComponent<ARScene>();
        set
        {
            if (ApplicationController.Instance is { } app)
                app.CurrentARObject = value.OrNone()?.SceneObject;
        }
    }

    protected override void OnCreated() => scannerController = ScannerController.Instance;

    public void OnTrackingFound()
    {
        if (SceneLoadIndicator.Current.OrNone() is { } loader)
            loader.SetOnTransform();
        if (!scannerController.Exists())
            return;
        var screen = scannerController!;
        screen.ActiveTracking = true;
        if (!screen.CurrentTrackedMarker.Exists() || screen.CurrentTrackedMarker != this)
        {
            screen.CurrentTrackedMarker.OrNone()?.Dispose();
            screen.CurrentTrackedMarker = this;
            GetMarkerData(markerID);
            return;
        }
        // Found again after its experience could not be had: it is asked for once more, or the poster would stay
        // blank for as long as the scanner is open.
        if (CurrentARScene.OrNone() is null && fetchFailed)
        {
            GetMarkerData(markerID);
            return;
        }
        if (CurrentARScene.OrNone() is { } scene)
        {
            if (scene.ReadyToShow)
            {
                scene.Display();
                screen.ARSceneTools.OrNone()?.SetActive(true);
            }
            else
                scene.ShowWhenLoaded = true;
        }
    }

    public void OnTrackingLost()
    {
        if (!scannerController.Exists())
            return;
        var screen = scannerController!;
        // A marker left behind keeps following its picture; the tracking state and the shown experience belong
        // to the current marker, so its loss must not hide them.
        if (screen.CurrentTrackedMarker.Exists() && screen.CurrentTrackedMarker != this)
            return;
        screen.ActiveTracking = false;
        screen.ARSceneTools.OrNone()?.SetActive(false);
        if (CurrentARScene.OrNone() is { } scene)
        {
            scene.ShowWhenLoaded = false;
            if (scene.ReadyToShow)
                scene.Hide();
            SceneLoadIndicator.Current.OrNone()?.SetOnScreen();
        }
    }

    public void GetMarkerData(string targetId)
    {
        fetchFailed = false;
        request = new RequestMaker<ARSceneClass>(TolvenaBackend.MEDIA_BY_TARGET_URL + Uri.EscapeDataString(targetId), RequestType.Get, saveRequest: true);
        request.SendRequest(response =>
        {
            if (!this.Exists() || response.error || response.data is not { } description)
                return;
            var experience = description.Experience ?? new Experience();
            AppAnalytics.LogMessage("Marker Scan", [new("Vuforia Id", targetId), new("Media Id", experience.Id ?? "")]);
            if (!experience.IsActive)
            {
                PopUp.GeneratePopUp(LanguageController.GetTranslationForId("_media_inactive", "The experience is no longer available. Please contact the owner."));
                return;
            }
            if (experience.ObjectTracker is { Enabled: true })
            {
                ObjectTrackingController.ARSceneData = description;
                SceneLoader.LoadScene(TolvenaScenes.ObjectsTracking, LoadMode.Single, enableBlur: true);
                return;
            }
            var tracker = experience.ImageTracker;
            if (tracker is not null && tracker.AfterScan != AfterScan.Show_Scene)
            {
                tracker.Redirect();
                return;
            }
            Build(description, tracker);
        }, () => fetchFailed = true);
    }

    void Build(ARSceneClass description, ImageTracker? tracker)
    {
        var o = new SceneObject("ARScene");
        o.Transform.SetParent(Transform, false);
        var importer = o.AddComponent<ARSceneImporter>();
        importer.InitScene(description, 1, _ =>
        {
            var place = tracker?.Transform ?? new ARSceneTransform();
            o.Transform.LocalPosition = place.Position;
            o.Transform.LocalRotation = QuaternionExtensions.FromEuler(place.Rotation);
            o.Transform.LocalScale *= place.Scale;
            if (CurrentARScene.OrNone() is { ShowWhenLoaded: true })
                scannerController.OrNone()?.ARSceneTools.OrNone()?.SetActive(true);
        }, null, false);
        CurrentARScene = importer.arScene;
        // The answer may come after the picture was lost: the experience then waits to be found again.
        importer.arScene.ShowWhenLoaded = scannerController is { ActiveTracking: true } screen && screen.CurrentTrackedMarker == this;
    }

    public void Dispose()
    {
        request?.Dispose();
        request = null;
        if (CurrentARScene.OrNone() is { } scene)
            scene.Dispose();
        StopAllRoutines();
    }
}
