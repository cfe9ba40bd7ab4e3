using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.App.AR;

/// <summary>
/// What the two screens of the image-tracking engine (markers and objects) are both made of: the tracking camera,
/// the light that follows the room's, the hint pill, the sleep overlay, and the sleep rule itself.
/// </summary>
public static class TrackingScreenParts
{
    /// <summary>The main camera, following the engine's, with the engine's camera picture behind everything.</summary>
    public static Camera TrackingCamera()
    {
        var eye = new SceneObject("Tracking Camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
        });
        eye.AddComponent<CameraBackground>(b => b.Source = CameraPictureSource.ImageTracking);
        return camera;
    }

    /// <summary>A warm sun whose strength follows the light the engine reads.</summary>
    public static SceneObject Sun(Transform? parent = null)
    {
        var sun = new SceneObject("Directional Light", parent);
        sun.Transform.Rotation = QuaternionExtensions.FromEuler(50, -30, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1;
            l.Color = Palette.Sunlight;
        });
        sun.AddComponent<AmbientLightManager>();
        return sun;
    }

    /// <summary>Drawn over the capture bar (8) and the tool bar (10), under the coaching.</summary>
    const int SleepOrder = 11;

    /// <summary>
    /// The veil of a sleeping screen, over everything the screen shows (its bars included), with what to do in the
    /// middle: a tap anywhere on it wakes the screen. Built inactive.
    /// </summary>
    public static SceneObject SleepOverlay(Action wake)
    {
        var icon = Ui.Icon(Icons.Scanner, Palette.OnPill, Metrics.IconSize * 2);
        var label = Ui.Label("_tap_to_wake", "Tap to continue scanning", Metrics.HeadingSize, Palette.OnPill, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.Sized(Metrics.CardWidth, Metrics.ControlHeight);
        var middle = Ui.Fill(Ui.Column(Metrics.Gap, Ui.Flexible(), Ui.Centred(icon).Height(Metrics.IconSize * 2), Ui.Centred(label).Height(Metrics.ControlHeight), Ui.Flexible()));
        var sleep = Ui.Canvas("Sleep Mode", null, SleepOrder, Palette.SleepVeil, middle);
        sleep.AddComponent<SleepModeController>();
        var button = sleep.AddComponent<Button>(b =>
        {
            b.TargetGraphic = sleep.GetComponent<Image>();
            b.ColorTransition = false;
        });
        button.OnClick.AddListener(wake);
        sleep.SetActive(false);
        return sleep;
    }

    /// <summary>A pill with an icon and a line of text, a card wide.</summary>
    public static Image Hint(string icon, string id, string english)
    {
        var label = Ui.Label(id, english, Metrics.BodySize, Palette.OnPill);
        label.Sized(Metrics.CardWidth - 2 * Metrics.Padding - Metrics.IconSize - Metrics.Gap, Metrics.ControlHeight);
        return Ui.Pill(Ui.Icon(icon, Palette.OnPill, Metrics.IconSize), label).Sized(Metrics.CardWidth, Metrics.ControlHeight);
    }

    /// <summary>
    /// One frame of the sleep rule: a touch beginning now or tracking keeps the screen awake; after more than
    /// <paramref name="maxInactiveMinutes"/> of neither the overlay shows and the engine's camera stops.
    /// </summary>
    public static void Sleep(ref DateTime lastCheckTime, bool activeTracking, float maxInactiveMinutes, SceneObject? overlay)
    {
        var now = Runtime.Current.Clock.UtcNow;
        if (Input.GetMouseButtonDown(0) || activeTracking)
        {
            lastCheckTime = now;
            return;
        }
        if ((now - lastCheckTime).TotalSeconds > maxInactiveMinutes * 60)
        {
            overlay.OrNone()?.SetActive(true);
            if (Services.Find<IImageTracking>() is { } engine)
                engine.CameraEnabled = false;
        }
    }

    /// <summary>Wakes a sleeping screen: the overlay goes and the camera runs again.</summary>
    public static void Wake(ref DateTime lastCheckTime, SceneObject? overlay)
    {
        lastCheckTime = Runtime.Current.Clock.UtcNow;
        overlay.OrNone()?.SetActive(false);
        if (Services.Find<IImageTracking>() is { } engine)
            engine.CameraEnabled = true;
    }
}
