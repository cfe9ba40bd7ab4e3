using System.Numerics;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Capture;

/// <summary>
/// The capture tool bar, kept for the whole run: photo, GIF, video and the head-mounted view over every AR screen,
/// hidden elsewhere. A change of screen finishes a running video and leaves the head-mounted view; a screen opened over
/// an AR screen (the catalogue) hides the bar, and closing it gives the bar back.
/// </summary>
public sealed class FractalController : SingletonBehaviour<FractalController>
{
    /// <summary>Where the bar sits on the screens with a top bar of their own (in the layout's units).</summary>
    public static readonly Vector2 LoweredPosition = new(0, -130);

    [NotStored] public CanvasGroup? Tools;
    [NotStored] public SceneObject? StopRecording;
    [NotStored] public SceneObject? BackFromMRModeButton;
    [NotStored] public PhotoCaptureController? Photo;
    [NotStored] public GifCaptureController? Gif;
    [NotStored] public VideoCaptureController? Video;
    [NotStored] public MRModeController? MRMode;

    bool subscribed;

    /// <summary>Whether the bar is over the screen now.</summary>
    public bool IsShown => SceneObject.ActiveInHierarchy;

    protected override void OnEnabled()
    {
        if (subscribed)
            return;
        subscribed = true;
        SceneObject.KeepAcrossLoads();
        Runtime.Current.Scenes.SceneLoaded += OnSceneChanged;
        Runtime.Current.Scenes.SceneUnloaded += OnSceneClosed;
        NativeBridge.ToastClearance = ToastClearance;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (!subscribed)
            return;
        Runtime.Current.Scenes.SceneLoaded -= OnSceneChanged;
        Runtime.Current.Scenes.SceneUnloaded -= OnSceneClosed;
    }

    /// <summary>
    /// While the bar is over the screen, toasts stand above it: above its buttons and the recording timer, whichever
    /// shows, with a gap. In pixels from the bottom of the screen.
    /// </summary>
    float ToastClearance()
    {
        if (!IsShown || Transform is not RectTransform root)
            return 0;
        var top = 0f;
        foreach (var layer in new[] { Tools?.SceneObject, StopRecording })
        {
            if (layer.OrNone()?.Transform is { ChildCount: > 0 } t && t.GetChild(0) is RectTransform pill)
                top = MathF.Max(top, TopFromBottom(root, pill));
        }
        return top > 0 ? top + Metrics.Gap * Screen.Height / MathF.Max(1, root.Rect.Height) : 0;
    }

    /// <summary>The top edge of <paramref name="part"/>, in screen pixels from the bottom of <paramref name="root"/>.</summary>
    static float TopFromBottom(RectTransform root, RectTransform part)
    {
        Span<Vector3> whole = stackalloc Vector3[4];
        Span<Vector3> piece = stackalloc Vector3[4];
        root.GetWorldCorners(whole);
        part.GetWorldCorners(piece);
        var height = whole[1].Y - whole[0].Y;
        return MathF.Abs(height) < 1e-3f ? 0 : (piece[1].Y - whole[0].Y) / height * Screen.Height;
    }

    /// <summary>Shows the buttons and lets them be pressed, or hides them.</summary>
    public void ChangeVisibility(bool visible)
    {
        if (Tools is null)
            return;
        Tools.Interactable = visible;
        Tools.Alpha = visible ? 1 : 0;
    }

    /// <summary>The bar back after a capture: shown and pressable, or (while a file is still written) shown only.</summary>
    public void GiveBack(bool interactableOnly = false)
    {
        if (Tools is null)
            return;
        Tools.Interactable = true;
        if (!interactableOnly)
            Tools.Alpha = 1;
    }

    void OnSceneChanged(Scene scene, LoadMode mode)
    {
        // The screen that was recorded has gone: its video is finished and saved.
        Video.OrNone()?.FinishIfRecording();
        MRMode.OrNone()?.LeaveAtOnce();
        FollowScreen();
    }

    /// <summary>A screen closed over another one: the one below is current again, and the bar follows it.</summary>
    void OnSceneClosed(Scene scene) => FollowScreen();

    /// <summary>Shows the bar where the current screen wants it, or hides it on a screen that is not an AR one.</summary>
    void FollowScreen()
    {
        var position = SceneLoader.CurrentLoadedScene switch
        {
            TolvenaScenes.Scanner => Vector2.Zero,
            TolvenaScenes.FakeARScene or TolvenaScenes.ARScene or TolvenaScenes.FaceTracking or TolvenaScenes.ObjectsTracking or TolvenaScenes.Brackmoor_VPS => LoweredPosition,
            _ => (Vector2?)null,
        };
        if (position is not { } at)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (Tools?.Transform is RectTransform tools)
            tools.AnchoredPosition = at;
        if (StopRecording?.Transform is RectTransform stop)
            stop.AnchoredPosition = at;
        SceneObject.SetActive(true);
    }
}
