using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Capture;

/// <summary>The capture window: a framed thumbnail in the lower left corner, with a spinner while the file is written.</summary>
public static class CapturePreviewLayout
{
    /// <summary>The thumbnail's width; its height follows the capture's shape.</summary>
    public const float ThumbnailWidth = Metrics.Unit * 11;

    public static readonly Template<CapturePreviewWindowController> Template = new("Capture Preview", Build);

    /// <summary>The frame's size for a capture of this aspect (width ÷ height), with its white border.</summary>
    public static Vector2 FrameSize(float aspect)
    {
        var a = aspect > 0 ? Math.Clamp(aspect, 0.3f, 3f) : 0.5f;
        return new Vector2(ThumbnailWidth, ThumbnailWidth / a) + new Vector2(Metrics.Unit / 2);
    }

    static CapturePreviewWindowController Build()
    {
        var window = new CapturePreviewWindowController();
        var frame = Ui.Surface(Color.White, Metrics.Unit / 2);
        frame.SceneObject.Name = "Capture Frame";
        var rt = Ui.Rect(frame);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(Metrics.Padding, Metrics.BarHeight + Metrics.Padding * 3);
        rt.SizeDelta = FrameSize(0.5f);

        var pictureObject = Ui.Node("Captured Picture");
        var picture = pictureObject.AddComponent<RawImage>(r => r.Color = Palette.SurfaceDark);
        Ui.Add(frame, picture);
        Ui.Rect(picture).Stretch(Metrics.Unit / 4);

        var spinner = Ui.Spinner(Color.White);
        Ui.Add(frame, spinner);
        var srt = Ui.Rect(spinner);
        srt.AnchorMin = srt.AnchorMax = srt.Pivot = new Vector2(0.5f, 0.5f);
        srt.AnchoredPosition = Vector2.Zero;

        window.Picture = picture;
        window.Frame = rt;
        window.Spinner = spinner.SceneObject;
        var root = Ui.Canvas("Capture Preview", window, sortingOrder: 60, background: null, frame);
        root.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        return window;
    }
}
