/*
 * Tests what happens when an AR marker is lost or found. The first class checks that a loss counts
 * only when it comes from the marker the scanner currently tracks. The second drives one marker
 * through found and lost against a fake backend, and counts the requests to see when its
 * experience is asked for again. Tracking events are called directly on MarkerController, with no
 * camera involved.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Shell;

namespace Tolvena.App.Tests.AR;

public sealed class MarkerTrackingTests : IDisposable
{
    readonly ShellFixture app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void Only_the_current_marker_s_loss_hides_the_experience_and_the_tool_bar()
    {
        var controller = ApplicationController.Create();
        var screen = new SceneObject("Scanner").AddComponent<ScannerController>();
        var tools = new SceneObject("AR Tools");
        screen.ARSceneTools = tools;
        // Both markers have the same object name, so only the reference in CurrentTrackedMarker
        // tells them apart.
        var left = new SceneObject("Image Observer").AddComponent<MarkerController>();
        var current = new SceneObject("Image Observer").AddComponent<MarkerController>();
        var scene = new SceneObject("ARScene").AddComponent<ARScene>();
        scene.ReadyToShow = true;
        scene.ShowWhenLoaded = true;
        controller.CurrentARObject = scene.SceneObject;
        screen.CurrentTrackedMarker = current;
        screen.ActiveTracking = true;

        // Losing the other marker must leave tracking, tool bar and scene as they were.
        left.OnTrackingLost();
        Assert.True(screen.ActiveTracking);
        Assert.True(tools.ActiveSelf);
        Assert.True(scene.ShowWhenLoaded);

        current.OnTrackingLost();
        Assert.False(screen.ActiveTracking);
        Assert.False(tools.ActiveSelf);
        // The loss also withdraws the wish to show the scene, although it is ready to be shown.
        Assert.False(scene.ShowWhenLoaded);
    }
}

public sealed class MarkerRequestTests
{
    [Fact]
    public void A_marker_whose_experience_could_not_be_had_asks_again_when_it_is_found_again()
    {
        // The handler reads this variable at each request, so changing it later changes the next
        // reply.
        var fail = true;
        using var backend = new Tolvena.App.Tests.Backend.AppUnderTest(request => fail
            ? Tolvena.Testing.Reply.Json(500, "")
            : Tolvena.Testing.Reply.Json(200, "{\"error\":true,\"data\":{}}"));
        var screen = new SceneObject("Scanner").AddComponent<ScannerController>();
        var marker = new SceneObject("Image Observer").AddComponent<MarkerController>();
        marker.markerID = "poster-mountains";

        marker.OnTrackingFound();
        backend.UntilFinished();
        // The failed request tells the user once.
        Assert.Single(backend.Messages);
        marker.OnTrackingLost();
        fail = false;
        marker.OnTrackingFound();
        backend.UntilFinished();
        // One failed request and one answered: the failure did not count as an answer, so finding
        // the marker again asked anew.
        Assert.Equal(2, backend.Server.Received.Count);
        Assert.All(backend.Server.Received, r => Assert.EndsWith("/app/experiences/vuforia/poster-mountains", r.Path));

        // An answer, even one that names no experience, is not asked for again.
        marker.OnTrackingLost();
        marker.OnTrackingFound();
        backend.UntilFinished();
        // The count stays at 2, so finding the marker a third time sent nothing.
        Assert.Equal(2, backend.Server.Received.Count);
    }
}
