using System.Numerics;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Capture;

/// <summary>
/// The capture bar's tree, kept across screens: a column of round buttons on a dark pill at the right edge (photo,
/// GIF, video, head-mounted view), the stop pill with the elapsed time at the bottom while a video records, the way
/// back from the head-mounted view, the GIF's recording glow and the encoder's progress strip.
/// </summary>
public static class CaptureBarLayout
{
    /// <summary>The width of the row of capture buttons, in layout units.</summary>
    public const float RowWidth = 4 * Metrics.TouchTarget + 6 * Metrics.Unit + 2 * Metrics.Padding;

    /// <summary>Makes the bar unless it exists; it hides itself until an AR screen loads.</summary>
    public static FractalController Create()
    {
        if (FractalController.Instance is { } existing)
            return existing;
        var bar = new FractalController();
        var photo = new PhotoCaptureController();
        var gif = new GifCaptureController();
        var video = new VideoCaptureController();
        var mr = new MRModeController();
        bar.Photo = photo;
        bar.Gif = gif;
        bar.Video = video;
        bar.MRMode = mr;

        var photoButton = Button("Take Photo", Icons.Camera, photo.TakePhoto);
        var gifButton = Button("Record GIF", Icons.Gif, gif.TakeGif);
        var videoButton = Button("Record Video", Icons.Video, video.RecordVideo);
        var mrButton = Button("Head-mounted View", Icons.Headset, mr.SwitchMRMode);
        // A row along the bottom, as a camera's shutter is: the AR tools keep the right edge to themselves.
        var row = Ui.Row(photoButton, gifButton, videoButton, mrButton);
        row.Spacing = Metrics.Unit * 2;
        row.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit, Metrics.Unit);
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandHeight = false;
        var pill = Ui.Surface(Palette.Pill, (Metrics.TouchTarget + 2 * Metrics.Unit) / 2, row);
        pill.SceneObject.Name = "Capture Buttons";
        Ui.Rect(row).Stretch();
        var pillRect = Ui.Rect(pill);
        pillRect.AnchorMin = pillRect.AnchorMax = pillRect.Pivot = new Vector2(0.5f, 0);
        // Above the navigation bar on the marker screen; the AR screens, which have none, lower it by LoweredPosition.
        pillRect.AnchoredPosition = new Vector2(0, Metrics.BarHeight + Metrics.Unit);
        pillRect.SizeDelta = new Vector2(RowWidth, Metrics.TouchTarget + 2 * Metrics.Unit);
        var tools = Layer("Tools", pill);
        bar.Tools = tools.AddComponent<CanvasGroup>();

        // The stop pill: a red square button and the time recorded.
        video.VideoCaptureDuration = Ui.Text("00:00", Metrics.BodySize, Palette.OnPill, FontStyle.Bold, TextAnchor.MiddleCenter);
        video.VideoCaptureDuration.Sized(Metrics.Unit * 6, Metrics.TouchTarget);
        var stopButton = Button("Stop Video", Icons.Stop, video.StopRecording, Palette.Danger);
        var stopPill = Ui.Pill(stopButton, video.VideoCaptureDuration);
        stopPill.SceneObject.Name = "Stop Recording";
        var stopRect = Ui.Rect(stopPill);
        stopRect.AnchorMin = stopRect.AnchorMax = stopRect.Pivot = new Vector2(0.5f, 0);
        stopRect.AnchoredPosition = new Vector2(0, Metrics.BarHeight + Metrics.Padding);
        stopRect.SizeDelta = new Vector2(Metrics.TouchTarget + Metrics.Unit * 6 + Metrics.Gap + 2 * Metrics.Padding, Metrics.TouchTarget + 2 * Metrics.Unit);
        var stop = Layer("Stop", stopPill);
        bar.StopRecording = stop;

        // The back key leaves the view, as this button does, rather than the screen under it.
        var back = NativeBackButton.On(Button("Leave Head-mounted View", Icons.Back, mr.SwitchMRMode));
        var backPill = Ui.Surface(Palette.Pill, Metrics.TouchTarget / 2, back);
        backPill.SceneObject.Name = "Back From MR";
        Ui.Rect(back).Stretch();
        var backRect = Ui.Rect(backPill);
        // Between the two eyes, where it covers neither view.
        backRect.AnchorMin = backRect.AnchorMax = backRect.Pivot = new Vector2(0.5f, 1);
        backRect.AnchoredPosition = new Vector2(0, -Metrics.Unit);
        backRect.SizeDelta = new Vector2(Metrics.TouchTarget, Metrics.TouchTarget);
        bar.BackFromMRModeButton = backPill.SceneObject;

        // While a GIF records, a faint glow says so and keeps fingers off the view.
        var flash = Ui.Surface(Palette.CaptureFlash);
        flash.SceneObject.Name = "GIF Flash";
        Ui.Rect(flash).Stretch();
        gif.GIFFlashEffect = flash.SceneObject;

        var progress = Ui.Surface(Palette.Accent);
        progress.SceneObject.Name = "GIF Save Progress";
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0;
        var progressRect = Ui.Rect(progress);
        progressRect.AnchorMin = new Vector2(0, 1);
        progressRect.AnchorMax = new Vector2(1, 1);
        progressRect.Pivot = new Vector2(0.5f, 1);
        progressRect.SizeDelta = new Vector2(0, Metrics.Unit / 3);
        gif.saveProgress = progress;

        var root = Ui.Canvas("Capture Bar", bar, sortingOrder: 8, background: null, flash, tools.GetComponent<RectTransform>()!, stop.GetComponent<RectTransform>()!, backPill, progress);
        root.AddComponent<OverHeadMountedView>();
        // Shown only while a video records, the head-mounted view is on, or a GIF records.
        stop.SetActive(false);
        backPill.SceneObject.SetActive(false);
        flash.SceneObject.SetActive(false);
        root.Add(photo);
        root.Add(gif);
        root.Add(video);
        root.Add(mr);
        return bar;
    }

    static Button Button(string name, string icon, Action press, Color? colour = null)
    {
        var button = Ui.IconButton(icon, colour ?? Palette.OnPill);
        button.SceneObject.Name = name;
        button.Colors = new ColorBlock
        {
            Normal = Color.Clear,
            Highlighted = Palette.HoverGlow,
            Pressed = Palette.PressGlow,
            Selected = Color.Clear,
            Disabled = Color.Clear,
        };
        button.OnClick.AddListener(press);
        return button;
    }

    /// <summary>A screen-filling layer for one part of the bar, which the bar moves as a whole.</summary>
    static SceneObject Layer(string name, Component child)
    {
        var layer = Ui.Node(name);
        Ui.Add(layer, child);
        Ui.Rect(layer).Stretch();
        return layer;
    }
}
