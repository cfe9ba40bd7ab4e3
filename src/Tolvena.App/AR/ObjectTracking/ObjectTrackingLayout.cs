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
        var eye = new SceneObject("Tracking Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
        });
        eye.AddComponent<ImageTrackingBackground>();

        var engineObjects = new SceneObject("Tracking Engine");
        engineObjects.SetActive(false);
        var sun = new SceneObject("Directional Light", engineObjects.Transform);
        sun.Transform.Rotation = QuaternionExtensions.FromEuler(50, -30, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1;
            l.Color = new Color(1, 0.97f, 0.92f);
        });
        sun.AddComponent<AmbientLightManager>();
        engineObjects.AddComponent<CameraSettings>();
        engineObjects.AddComponent<FrameRateSettings>();

        var o = new SceneObject("Object Tracking");
        o.SetActive(false);
        var controller = o.AddComponent<ObjectTrackingController>();
        controller.TrackingEngineObjects = engineObjects;
        controller.OnInitialized.AddListener(controller.Init);

        var header = Ui.CameraHeader(controller.GoBack);

        var sketch = SceneObject.Create<RectTransform>("Object Sketch").AddComponent<RawImage>(r => r.Color = new Color(1, 1, 1, 0.92f));
        sketch.Sized(Metrics.CardWidth * 0.7f, Metrics.CardWidth * 0.7f);
        sketch.SceneObject.SetActive(false);
        controller.ObjectSketch = sketch;
        var hint = Hint(Icons.Scanner, "_point_at_object", "Point your camera at the object shown");

        var spinner = Ui.Pill(Ui.Spinner(Palette.OnPill)).Sized(Metrics.ControlHeight, Metrics.ControlHeight);
        spinner.SceneObject.Name = "Tracking Engine Loader";
        spinner.SceneObject.SetActive(false);
        controller.TrackingEngineLoader = spinner.SceneObject;

        var wake = Ui.Button("_tap_to_wake", "Tap to continue scanning");
        wake.SceneObject.Name = "Wake";
        wake.OnClick.AddListener(controller.WakeUp);
        var sleep = Ui.Fill(Ui.Column(Metrics.Gap, Ui.Flexible(), Centred(wake.GetComponent<Image>()!, Metrics.ControlHeight), Ui.Flexible()));
        sleep.SceneObject.Name = "Sleep Mode";
        sleep.SceneObject.AddComponent<SleepModeController>();
        sleep.SceneObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.72f));
        controller.SleepModeScreen = sleep.SceneObject;

        var screen = Ui.Canvas("Object Tracking Screen", null, sortingOrder: 0, background: null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding * 2),
                header.Height(Metrics.TouchTarget),
                Ui.Flexible(),
                Centred(spinner, Metrics.ControlHeight),
                Centred(sketch, Metrics.CardWidth * 0.7f),
                Centred(hint, Metrics.ControlHeight),
                // Above the navigation bar and the capture row over it.
                Ui.Space(Metrics.BarHeight * 2 + Metrics.Unit * 3))),
            sleep);
        sleep.SceneObject.SetActive(false);
        var tools = ARContentToolsLayout.Build(screen, new PersistentEvent(), new PersistentEvent());
        controller.ARSceneTools = tools.SceneObject;
        tools.SceneObject.SetActive(false);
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

    static Image Hint(string icon, string id, string english)
    {
        var label = Ui.Label(id, english, Metrics.BodySize, Palette.OnPill);
        label.Sized(Metrics.CardWidth - 2 * Metrics.Padding - Metrics.IconSize - Metrics.Gap, Metrics.ControlHeight);
        var pill = Ui.Pill(Ui.Icon(icon, Palette.OnPill, Metrics.IconSize), label).Sized(Metrics.CardWidth, Metrics.ControlHeight);
        pill.SceneObject.SetActive(false);
        return pill;
    }

    static HorizontalLayoutGroup Centred(Graphic item, float height)
    {
        var row = Ui.Row(item);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandHeight = false;
        row.Height(height);
        return row;
    }
}
