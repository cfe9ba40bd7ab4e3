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
        var left = new SceneObject("Image Observer").AddComponent<MarkerController>();
        var current = new SceneObject("Image Observer").AddComponent<MarkerController>();
        var scene = new SceneObject("ARScene").AddComponent<ARScene>();
        scene.ReadyToShow = true;
        scene.ShowWhenLoaded = true;
        controller.CurrentARObject = scene.SceneObject;
        screen.CurrentTrackedMarker = current;
        screen.ActiveTracking = true;

        left.OnTrackingLost();
        Assert.True(screen.ActiveTracking);
        Assert.True(tools.ActiveSelf);
        Assert.True(scene.ShowWhenLoaded);

        current.OnTrackingLost();
        Assert.False(screen.ActiveTracking);
        Assert.False(tools.ActiveSelf);
        Assert.False(scene.ShowWhenLoaded);
    }
}
