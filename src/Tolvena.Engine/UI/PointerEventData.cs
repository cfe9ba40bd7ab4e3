using System.Numerics;

namespace Tolvena.Engine.UI;

/// <summary>A graphic under a screen point, with its place in the drawing order (higher is nearer the viewer).</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, int Depth, float Distance)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

/// <summary>One pointer (a finger, or the hovering mouse) as the event system follows it. Positions are screen pixels from the bottom left.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger's id, or -1 for the hovering mouse.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Scrolling of this frame, in lines (+Y away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>What the pointer is over now, if anything.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    /// <summary>What lay under the pointer when it went down.</summary>
    public RaycastResult? PressRaycast { get; internal set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drags from this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still a tap: the pointer has not been dragged away.</summary>
    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    internal readonly List<SceneObject> Hovered = [];
    internal readonly List<SceneObject> NextHovered = [];
}
