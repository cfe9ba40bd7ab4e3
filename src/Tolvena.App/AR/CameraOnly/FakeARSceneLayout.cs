using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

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
        var eye = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.SetParent(pivot.Transform, false);
        var camera = eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
            c.FieldOfView = 60;
        });
        eye.AddComponent<CameraBackground>(b => b.Source = CameraPictureSource.Feed);

        var sun = new SceneObject("Directional Light");
        sun.Transform.Rotation = QuaternionExtensions.FromEuler(62, 35, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1.1f;
            l.Color = Palette.Sunlight;
            l.Shadows = LightShadows.Soft;
            l.ShadowStrength = 0.75f;
        });

        var o = new SceneObject("Fake AR Controller");
        o.SetActive(false);
        var controller = o.AddComponent<FakeARController>();
        controller.CameraPivot = pivot.Transform;

        var header = Ui.CameraHeader(controller.GoBack);
        var top = Ui.Rect(header);
        top.AnchorMin = new System.Numerics.Vector2(0, 1);
        top.AnchorMax = new System.Numerics.Vector2(1, 1);
        top.Pivot = new System.Numerics.Vector2(0.5f, 1);
        top.AnchoredPosition = new System.Numerics.Vector2(0, -Metrics.Padding * 2);
        top.SizeDelta = new System.Numerics.Vector2(0, Metrics.TouchTarget);
        var ui = Ui.Canvas("Camera Screen", null, sortingOrder: 0, background: null, header);

        var tools = ARContentToolsLayout.Build(ui, controller.OnPreviewModeEnabled, controller.OnPreviewModeDisabled);
        controller.ARSceneTool = tools.SceneObject;
        tools.SceneObject.SetActive(false);

        HeadMountedView.DrawnOn(camera, controller.OnMRModeEnabled, controller.OnMRModeDisabled);
        HeadMountedView.Wire(camera, controller.SwitchMRMode, controller.OnMRModeEnabled, controller.OnMRModeDisabled, ui);
        o.SetActive(true);
    }
}
