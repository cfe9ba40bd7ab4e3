using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.App.AR;

/// <summary>
/// What the AR screens are made of: the main camera with the camera's picture behind it, the sun, the header at the
/// top of the view, the hint pill, and for the image-tracking screens the sleep overlay and the sleep rule itself.
/// </summary>
public static class ARScreenParts
{
    /// <summary>
    /// The main camera, following the camera whose picture it shows behind everything; the AR session's carries the
    /// session's light estimate too.
    /// </summary>
    public static Camera MainCamera(string name, CameraPictureSource source, float? fieldOfView = null, Transform? parent = null)
    {
        var eye = new SceneObject(name) { Tag = Camera.MainCameraTag };
        if (parent is not null)
            eye.Transform.SetParent(parent, false);
        var camera = eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
            if (fieldOfView is { } degrees)
                c.FieldOfView = degrees;
        });
        eye.AddComponent<CameraBackground>(b => b.Source = source);
        if (source == CameraPictureSource.ArSession)
            eye.AddComponent<ARLightProvider>();
        return camera;
    }

    /// <summary>
    /// A warm sun, high and a little to the side, so that a shadow (when it casts one) falls short and soft beside
    /// what stands on the floor. The sun of the image-tracking screens (<paramref name="followsRoom"/>) stands
    /// lower on the other side and dims to the light the tracking engine reads.
    /// </summary>
    public static Light Sun(bool shadows = false, bool followsRoom = false, Transform? parent = null)
    {
        var sun = new SceneObject("Directional Light", parent);
        sun.Transform.Rotation = followsRoom ? QuaternionExtensions.FromEuler(50, -30, 0) : QuaternionExtensions.FromEuler(62, 35, 0);
        var light = sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = followsRoom ? 1 : 1.1f;
            l.Color = Palette.Sunlight;
            if (!shadows)
                return;
            l.Shadows = LightShadows.Soft;
            l.ShadowStrength = 0.75f;
        });
        if (followsRoom)
            sun.AddComponent<AmbientLightManager>();
        return light;
    }

    /// <summary>The header with the back button, held at the top of a view that has no column to stand in.</summary>
    public static HorizontalLayoutGroup TopHeader(Action back)
    {
        var header = Ui.CameraHeader(back);
        var top = Ui.Rect(header);
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = new Vector2(1, 1);
        top.Pivot = new Vector2(0.5f, 1);
        top.AnchoredPosition = new Vector2(0, -Metrics.Padding * 2);
        top.SizeDelta = new Vector2(0, Metrics.TouchTarget);
        return header;
    }

    /// <summary>Drawn over the capture bar (8) and the tool bar (10), under the coaching.</summary>
    const int SleepOrder = 11;

    /// <summary>
    /// The veil of a sleeping screen, over everything the screen shows (its bars included) and over the head-mounted
    /// view as well, with what to do in the middle: a tap anywhere on it wakes the screen. While the view is on
    /// (from <paramref name="viewOn"/> to <paramref name="viewOff"/>) the words stand once in each half of the
    /// screen, where each lens reads them whole. Built inactive.
    /// </summary>
    public static SceneObject SleepOverlay(Action wake, PersistentEvent viewOn, PersistentEvent viewOff)
    {
        var whole = SleepWords(0, 1);
        var left = SleepWords(0, 0.5f);
        var right = SleepWords(0.5f, 1);
        var sleep = Ui.Canvas("Sleep Mode", null, SleepOrder, Palette.SleepVeil, whole, left, right);
        sleep.AddComponent<SleepModeController>();
        sleep.AddComponent<OverHeadMountedView>();
        void Lenses(bool on)
        {
            whole.SceneObject.SetActive(!on);
            left.SceneObject.SetActive(on);
            right.SceneObject.SetActive(on);
        }
        Lenses(false);
        viewOn.AddListener(() => Lenses(true));
        viewOff.AddListener(() => Lenses(false));
        var button = sleep.AddComponent<Button>(b =>
        {
            b.TargetGraphic = sleep.GetComponent<Image>();
            b.ColorTransition = false;
        });
        button.OnClick.AddListener(wake);
        sleep.SetActive(false);
        return sleep;
    }

    /// <summary>The sleep overlay's icon and words, in the middle of the share of its width from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static RectTransform SleepWords(float from, float to)
    {
        var icon = Ui.Icon(Icons.Scanner, Palette.OnPill, Metrics.IconSize * 2);
        var label = Ui.Label("_tap_to_wake", "Tap to continue scanning", Metrics.HeadingSize, Palette.OnPill, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.Sized(Metrics.CardWidth, Metrics.ControlHeight);
        var words = Ui.Fill(Ui.Column(Metrics.Gap, Ui.Flexible(), Ui.Centred(icon).Height(Metrics.IconSize * 2), Ui.Centred(label).Height(Metrics.ControlHeight), Ui.Flexible()));
        words.AnchorMin = new Vector2(from, 0);
        words.AnchorMax = new Vector2(to, 1);
        return words;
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
