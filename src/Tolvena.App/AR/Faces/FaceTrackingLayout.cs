using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.App.AR;

/// <summary>
/// The face-tracking screen's tree: the camera that follows the face engine's with its picture behind, a light for
/// the faces' content, the face engine's target with its anchor template, the controller, and the back button.
/// </summary>
public static class FaceTrackingLayout
{
    public static void Build(Scene scene)
    {
        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
            c.FieldOfView = 60;
        });
        eye.AddComponent<CameraBackground>(b => b.Source = CameraPictureSource.FaceTracking);

        var sun = new SceneObject("Directional Light");
        sun.Transform.Rotation = QuaternionExtensions.FromEuler(62, 35, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1.1f;
            l.Color = Palette.Sunlight;
        });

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

        var header = Ui.CameraHeader(controller.GoBack);
        var top = Ui.Rect(header);
        top.AnchorMin = new System.Numerics.Vector2(0, 1);
        top.AnchorMax = new System.Numerics.Vector2(1, 1);
        top.Pivot = new System.Numerics.Vector2(0.5f, 1);
        top.AnchoredPosition = new System.Numerics.Vector2(0, -Metrics.Padding * 2);
        top.SizeDelta = new System.Numerics.Vector2(0, Metrics.TouchTarget);
        var ui = Ui.Canvas("Camera Screen", null, sortingOrder: 0, background: null, header);

        var tools = ARContentToolsLayout.Build(ui, new PersistentEvent(), new PersistentEvent());
        controller.ARSceneTool = tools.SceneObject;
        tools.SceneObject.SetActive(false);
        o.SetActive(true);
    }
}
