using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.App.AR;

/// <summary>
/// The marker screen's tree: the tracking camera with its picture behind it and a light that follows the room's,
/// the recognition objects, and over the camera the back button, the hint, the torch and the sleep overlay.
/// </summary>
public static class ScannerLayout
{
    public static void Build(Scene scene)
    {
        var eye = new SceneObject("Tracking Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
        });
        eye.AddComponent<CameraBackground>(b => b.Source = CameraPictureSource.ImageTracking);

        var sun = new SceneObject("Directional Light");
        sun.Transform.Rotation = QuaternionExtensions.FromEuler(50, -30, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1;
            l.Color = new Color(1, 0.97f, 0.92f);
        });
        sun.AddComponent<AmbientLightManager>();

        var o = new SceneObject("Scanner");
        o.SetActive(false);
        var controller = o.AddComponent<ScannerController>();
        o.AddComponent<CameraSettings>();
        o.AddComponent<FrameRateSettings>();
        var recognition = new SceneObject("Cloud Recognition");
        recognition.Transform.SetParent(o.Transform, false);
        recognition.AddComponent<CloudRecoEventHandler>();
        recognition.AddComponent<CloudRecoErrorHandler>();

        var header = Ui.CameraHeader(controller.GoBack);

        var hint = Hint(Icons.Scanner, "_point_at_marker", "Point your camera at a picture");

        var wake = Ui.Button("_tap_to_wake", "Tap to continue scanning");
        wake.SceneObject.Name = "Wake";
        wake.OnClick.AddListener(controller.WakeUp);
        var sleep = Ui.Fill(Ui.Column(Metrics.Gap, Ui.Flexible(), Centred(wake.GetComponent<Image>()!), Ui.Flexible()));
        sleep.SceneObject.Name = "Sleep Mode";
        sleep.SceneObject.AddComponent<SleepModeController>();
        sleep.SceneObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.72f));
        controller.SleepModeScreen = sleep.SceneObject;

        var screen = Ui.Canvas("Scanner Screen", null, sortingOrder: 0, background: null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding * 2),
                header.Height(Metrics.TouchTarget),
                Ui.Flexible(),
                Centred(hint),
                // Above the navigation bar and the capture row over it.
                Ui.Space(Metrics.BarHeight * 2 + Metrics.Unit * 3))),
            sleep);
        sleep.SceneObject.SetActive(false);
        var tools = ARContentToolsLayout.Build(screen, controller.OnPreviewModeEnabled, controller.OnPreviewModeDisabled);
        controller.ARSceneTools = tools.SceneObject;
        tools.SceneObject.SetActive(false);
        HeadMountedView.Wire(eye.GetComponent<Camera>()!, controller.SwitchMRMode, controller.OnMRModeEnabled, controller.OnMRModeDisabled, screen);
        o.AddComponent<SearchHint>(h => (h.Hint, h.Screen) = (hint.SceneObject, controller));
        o.SetActive(true);
    }

    /// <summary>Shows the hint only while no marker is tracked.</summary>
    sealed class SearchHint : Behaviour
    {
        [NotStored] public SceneObject Hint = null!;
        [NotStored] public ScannerController Screen = null!;

        protected override void OnLateFrame()
        {
            var show = !Screen.ActiveTracking && !Screen.Asleep;
            if (Hint.ActiveSelf != show)
                Hint.SetActive(show);
        }
    }

    static Image Hint(string icon, string id, string english)
    {
        var label = Ui.Label(id, english, Metrics.BodySize, Palette.OnPill);
        label.Sized(Metrics.CardWidth - 2 * Metrics.Padding - Metrics.IconSize - Metrics.Gap, Metrics.ControlHeight);
        return Ui.Pill(Ui.Icon(icon, Palette.OnPill, Metrics.IconSize), label).Sized(Metrics.CardWidth, Metrics.ControlHeight);
    }

    static HorizontalLayoutGroup Centred(Image pill)
    {
        var row = Ui.Row(pill);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandHeight = false;
        row.Height(Metrics.ControlHeight);
        return row;
    }
}
