using System.Numerics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels scaled by the canvas scaler.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat panel placed in the world and seen through <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of interface rectangles. Canvases draw in the order of <see cref="SortingOrder"/>
/// (lowest first), then in the order they were enabled; within a canvas, in hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder;

    /// <summary>The view a world-space canvas is seen through; without one it is seen through the main camera, as a
    /// canvas that arrives in a content package must be (its author cannot point it at the app's camera).</summary>
    [NotStored] public ICameraView? WorldCamera;

    /// <summary>The view this canvas is drawn and tapped through; none for a world-space canvas while no camera is on.</summary>
    internal ICameraView? View => WorldCamera ?? (RenderMode == RenderMode.WorldSpace ? Camera.Main : null);

    internal bool layoutDirty = true;
    internal int enableOrder;

    /// <summary>Canvas units to screen pixels, as the scaler decided.</summary>
    public float ScaleFactor { get; internal set; } = 1;

    public RectTransform? RectTransform => Transform as RectTransform;

    protected override void OnEnabled()
    {
        layoutDirty = true;
        UiSystem.State.Register(this);
    }

    protected override void OnDisabled() => UiSystem.State.Unregister(this);

    /// <summary>Sizes an overlay canvas to the screen.</summary>
    internal void FitScreen(int width, int height)
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || RectTransform is not { } rt || rt.Parent is not null)
            return;
        var scale = SceneObject.GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFor(width, height) : 1;
        ScaleFactor = scale;
        rt.SetRoot(new Vector2(width, height) / scale, new Vector3(width / 2f, height / 2f, 0), scale);
    }
}
