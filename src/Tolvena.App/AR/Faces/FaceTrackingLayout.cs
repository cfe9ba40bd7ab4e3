using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The face-tracking screen's tree: the camera that follows the face engine's with its picture behind, a light for
/// the faces' content, the face engine's target with its anchor template, the controller, and the back button.
/// </summary>
public static class FaceTrackingLayout
{
    public static void Build(Scene scene)
    {
        var camera = ARScreenParts.MainCamera("Camera", CameraPictureSource.FaceTracking, fieldOfView: 60);
        ARScreenParts.Sun();

        var template = new SceneObject("Face Anchor");
        template.SetActive(false);
        template.AddComponent<FaceController>();
        var anchors = new SceneObject("Face Anchors");
        anchors.SetActive(false);
        anchors.AddComponent<FaceAnchorTarget>().FaceAnchorTemplate = template;

        var o = new SceneObject("Face Tracking Controller");
        o.SetActive(false);
        var controller = o.AddComponent<FaceTrackingController>();
        controller.FaceAnchorsRoot = anchors;
        controller.FaceAnchorTemplate = template;

        var header = ARScreenParts.TopHeader(controller.GoBack);
        var ui = Ui.Canvas("Camera Screen", null, sortingOrder: 0, background: null, header);

        var tools = ARContentToolsLayout.Build(ui, new PersistentEvent(), new PersistentEvent());
        controller.ARSceneTool = tools.SceneObject;
        tools.SceneObject.SetActive(false);
        o.SetActive(true);
    }
}
