using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.App.AR;

/// <summary>
/// The object-tracking screen's tree: the tracking camera with its picture behind it, the tracking engine's objects
/// (a light that follows the room's, the camera's focus and frame rate), and over the camera the back button, the
/// sketch of what to point at with its hint, the engine's start-up spinner, the tools row and the sleep overlay.
/// </summary>
public static class ObjectTrackingLayout
{
    public static void Build(Scene scene)
    {
        var eye = ARScreenParts.MainCamera("Tracking Camera", CameraPictureSource.ImageTracking).SceneObject;

        var engineObjects = new SceneObject("Tracking Engine");
        engineObjects.SetActive(false);
        ARScreenParts.Sun(followsRoom: true, parent: engineObjects.Transform);
        engineObjects.AddComponent<CameraSettings>();
        engineObjects.AddComponent<FrameRateSettings>();

        var o = new SceneObject("Object Tracking");
        o.SetActive(false);
        var controller = o.AddComponent<ObjectTrackingController>();
        controller.TrackingEngineObjects = engineObjects;
        controller.OnInitialized.AddListener(controller.Init);

        var header = Ui.CameraHeader(controller.GoBack);

        var sketch = SceneObject.Create<RectTransform>("Object Sketch").AddComponent<RawImage>(r => r.Color = Palette.ObjectSketch);
        sketch.Sized(Metrics.CardWidth * 0.7f, Metrics.CardWidth * 0.7f);
        sketch.SceneObject.SetActive(false);
        controller.ObjectSketch = sketch;
        // On a phone turned on its side the sketch gives up height, so that the hint below it and the capture bar
        // under that keep their places.
        sketch.SceneObject.AddComponent<FitOnScreen>(f => f.Margin = 0);
        var sketchRow = Ui.Centred(sketch).Height(Metrics.CardWidth * 0.7f);
        sketchRow.GetComponent<LayoutElement>()!.MinHeight = Metrics.ControlHeight;
        var hint = ARScreenParts.Hint(Icons.Scanner, "_point_at_object", "Point your camera at the object");
        hint.SceneObject.SetActive(false);

        var spinner = Ui.Pill(Ui.Spinner(Palette.OnPill)).Sized(Metrics.ControlHeight, Metrics.ControlHeight);
        spinner.SceneObject.Name = "Tracking Engine Loader";
        spinner.SceneObject.SetActive(false);
        controller.TrackingEngineLoader = spinner.SceneObject;

        var sleep = ARScreenParts.SleepOverlay(controller.WakeUp, controller.OnMRModeEnabled, controller.OnMRModeDisabled);
        controller.SleepModeScreen = sleep;

        var screen = Ui.Canvas("Object Tracking Screen", null, sortingOrder: 0, background: null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding * 2),
                header.Height(Metrics.TouchTarget),
                Ui.Flexible(),
                Ui.Centred(spinner).Height(Metrics.ControlHeight),
                sketchRow,
                Ui.Centred(hint).Height(Metrics.ControlHeight),
                // Above the capture row, however little room the screen has.
                Ui.Space(ARSceneLayout.CaptureRowTop + Metrics.Unit).Height(ARSceneLayout.CaptureRowTop + Metrics.Unit))));
        var tools = ARContentToolsLayout.Build(screen, new PersistentEvent(), new PersistentEvent());
        controller.ARSceneTools = tools.SceneObject;
        tools.SceneObject.SetActive(false);
        HeadMountedView.DrawnOn(eye.GetComponent<Camera>()!, controller.OnMRModeEnabled, controller.OnMRModeDisabled);
        HeadMountedView.Wire(eye.GetComponent<Camera>()!, controller.SwitchMRMode, controller.OnMRModeEnabled, controller.OnMRModeDisabled, screen);
        o.AddComponent<SearchHint>(h => (h.Hint, h.Sketch, h.Screen) = (hint.SceneObject, sketch, controller));
        o.SetActive(true);
    }

    /// <summary>Shows the hint while the sketch is up: once the target is loaded, and until the object is found.</summary>
    sealed class SearchHint : Behaviour
    {
        [NotStored] public SceneObject Hint = null!;
        [NotStored] public RawImage Sketch = null!;
        [NotStored] public ObjectTrackingController Screen = null!;

        protected override void OnLateFrame()
        {
            var show = Screen.createdObserver.Exists() && !Screen.ActiveTracking && !Screen.Asleep;
            if (Hint.ActiveSelf != show)
                Hint.SetActive(show);
        }
    }
}
