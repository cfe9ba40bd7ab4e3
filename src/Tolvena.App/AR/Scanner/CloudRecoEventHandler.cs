/*
 * Listens for cloud search results and, for each one, makes a marker from the template, gives it
 * the target's id and attaches an observer to its object. The observer's found and lost events
 * switch searching off and on and are passed on to the marker, which fetches and shows the
 * experience. Destruction unsubscribes and clears the observers.
 */
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>Turns each picture that recognition finds into a marker object that follows it; searching pauses while one is tracked.</summary>
public sealed class CloudRecoEventHandler : SingletonBehaviour<CloudRecoEventHandler>
{
    [NotStored] public ICloudRecognition? cloudRecoBehaviour;
    [NotStored] public Template<MarkerController> ImageObserverTemplate = MarkerTemplate;

    static readonly Template<MarkerController> MarkerTemplate = new("Image Observer", () =>
    {
        var o = new SceneObject("Image Observer");
        // Inactive until OnNewSearchResult has set the id and attached the observer; activation is
        // the last step there.
        o.SetActive(false);
        return o.AddComponent<MarkerController>();
    });

    protected override void OnStart()
    {
        cloudRecoBehaviour = Services.Find<IImageTracking>()?.CloudRecognition;
        if (cloudRecoBehaviour is not null)
            cloudRecoBehaviour.NewSearchResult += OnNewSearchResult;
    }

    protected override void OnDestroyed()
    {
        if (cloudRecoBehaviour is not null)
        {
            cloudRecoBehaviour.NewSearchResult -= OnNewSearchResult;
            cloudRecoBehaviour.ClearObservers();
        }
        base.OnDestroyed();
    }

    void OnNewSearchResult(TargetSearchResult result)
    {
        if (cloudRecoBehaviour is not { } cloud)
            return;
        Dev.Log("================OnNewSearchResult(): " + result.UniqueTargetId + "\n" + result.TargetName, Color.Cyan);
        var marker = ImageObserverTemplate.Instantiate(Transform.Parent);
        marker.markerID = result.UniqueTargetId;
        var observer = cloud.Attach(result, marker.SceneObject);
        // These handlers outlive this call, so the marker may be gone when they run: searching is
        // switched regardless, and only the marker's part is skipped.
        observer.TargetFound += () =>
        {
            cloud.Enabled = false;
            if (marker.Exists())
                marker.OnTrackingFound();
        };
        observer.TargetLost += () =>
        {
            cloud.Enabled = true;
            if (marker.Exists())
                marker.OnTrackingLost();
        };
        marker.SceneObject.SetActive(true);
    }
}
