using System.Numerics;

namespace Tolvena.Engine.UI;

public enum ScrollbarDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>
/// A bar whose handle shows which part of a scroll view's content is in view, and moves it when dragged.
/// The handle is a rectangle inside the bar (or inside a track under it) that the bar stretches and places.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    [Stored] float value;
    [Stored] float size = 0.2f;

    public RectTransform? Handle;

    public ScrollbarDirection Direction = ScrollbarDirection.BottomToTop;

    public PersistentEvent<float> OnValueChanged = new();

    Vector2 grab;

    /// <summary>0 to 1: where the handle stands along the bar.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>0 to 1: the handle's share of the bar.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(value, 0, 1);
            UpdateHandle();
        }
    }

    int Axis => Direction == ScrollbarDirection.LeftToRight ? 0 : 1;

    void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0, 1);
        if (v == value)
            return;
        value = v;
        UpdateHandle();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateHandle();
    }

    void UpdateHandle()
    {
        if (!Handle.Exists())
            return;
        var start = value * (1 - size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        min[Axis] = start;
        max[Axis] = start + size;
        Handle.AnchorMin = min;
        Handle.AnchorMax = max;
        Handle.OffsetMin = Vector2.Zero;
        Handle.OffsetMax = Vector2.Zero;
    }

    RectTransform Track => Handle?.Parent as RectTransform ?? (RectTransform)Transform;

    public void OnBeginDrag(PointerEventData e)
    {
        grab = Vector2.Zero;
        if (Handle.Exists() && Handle.ScreenPointToLocal(e.Position, out var inHandle) && UiGeometry.Contains(Handle.Rect, inHandle))
            grab = inHandle - Handle.Rect.Center;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable() && !(Handle.Exists() && Handle.ContainsScreenPoint(e.Position)))
            MoveTo(e.Position, Vector2.Zero);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
            MoveTo(e.Position, grab);
    }

    void MoveTo(Vector2 screen, Vector2 offset)
    {
        if (!Track.ScreenPointToLocal(screen, out var local))
            return;
        var track = Track.Rect;
        var free = track.Size[Axis] * (1 - size);
        if (free <= 0)
            return;
        var handleStart = local[Axis] - offset[Axis] - track.Min[Axis] - track.Size[Axis] * size / 2;
        Value = handleStart / free;
    }
}
