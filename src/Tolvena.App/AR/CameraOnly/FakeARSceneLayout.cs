using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The camera-only screen's tree: the camera rig at the origin with the camera's picture behind it, a sun for the
/// experience's shadow, the controller, and the back button over the picture.
/// </summary>
public static class FakeARSceneLayout
{
    public static void Build(Scene scene)
    {
        var pivot = new SceneObject("Camera Pivot");
        var camera = ARScreenParts.MainCamera("Camera", CameraPictureSource.Feed, fieldOfView: 60, parent: pivot.Transform);
        ARScreenParts.Sun(shadows: true);

        var o = new SceneObject("Fake AR Controller");
        o.SetActive(false);
        var controller = o.AddComponent<FakeARController>();
        controller.CameraPivot = pivot.Transform;

        var header = ARScreenParts.TopHeader(controller.GoBack);
        var ui = Ui.Canvas("Camera Screen", null, sortingOrder: 0, background: null, header);

        var tools = ARContentToolsLayout.Build(ui, controller.OnPreviewModeEnabled, controller.OnPreviewModeDisabled);
        controller.ARSceneTool = tools.SceneObject;
        tools.SceneObject.SetActive(false);

        HeadMountedView.DrawnOn(camera, controller.OnMRModeEnabled, controller.OnMRModeDisabled);
        HeadMountedView.Wire(camera, controller.SwitchMRMode, controller.OnMRModeEnabled, controller.OnMRModeDisabled, ui);
        o.SetActive(true);
    }
}
