using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The marker screen's tree: the tracking camera with its picture behind it and a light that follows the room's,
/// the recognition objects, and over the camera the back button, the hint and the sleep overlay.
/// </summary>
public static class ScannerLayout
{
    public static void Build(Scene scene)
    {
        var eye = ARScreenParts.MainCamera("Tracking Camera", CameraPictureSource.ImageTracking).SceneObject;
        ARScreenParts.Sun(followsRoom: true);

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

        var hint = ARScreenParts.Hint(Icons.Scanner, "_point_at_marker", "Point your camera at a picture");

        var sleep = ARScreenParts.SleepOverlay(controller.WakeUp, controller.OnMRModeEnabled, controller.OnMRModeDisabled);
        controller.SleepModeScreen = sleep;

        var screen = Ui.Canvas("Scanner Screen", null, sortingOrder: 0, background: null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding * 2),
                header.Height(Metrics.TouchTarget),
                Ui.Flexible(),
                Ui.Centred(hint).Height(Metrics.ControlHeight),
                // Above the navigation bar and the capture row over it.
                Ui.Space(Metrics.BarHeight * 2 + Metrics.Unit * 3))));
        var tools = ARContentToolsLayout.Build(screen, controller.OnPreviewModeEnabled, controller.OnPreviewModeDisabled);
        controller.ARSceneTools = tools.SceneObject;
        tools.SceneObject.SetActive(false);
        HeadMountedView.DrawnOn(eye.GetComponent<Camera>()!, controller.OnMRModeEnabled, controller.OnMRModeDisabled);
        HeadMountedView.Wire(eye.GetComponent<Camera>()!, controller.SwitchMRMode, controller.OnMRModeEnabled, controller.OnMRModeDisabled, screen, showsNavBar: true);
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
}
