/*
 * Scrolls content by writing its AnchoredPosition, from drags, the wheel, scrollbars or code. The
 * handlers place the content at once, while OnLateFrame adds the glide and the spring back from an
 * edge. OnLateFrame then compares the position with the one it saw last, which is how moves from
 * any source reach the scrollbars and OnValueChanged. Edge tests work in the viewport's space,
 * through Bounds and Offset. Axis 0 is horizontal and axis 1 vertical throughout.
 */
using System.Numerics;

namespace Tolvena.Engine.UI;

public enum MovementType
{
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    Clamped,
}

/// <summary>
/// A view onto content larger than itself: dragged with a finger, it glides on and slows down after the finger
/// lets go, springs back from its edges, and scrolls with the wheel over it. Positions are canvas units.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;

    public bool Vertical = true;

    public MovementType MovementType = MovementType.Elastic;

    /// <summary>Seconds, roughly, for the content to spring back from an edge.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>The share of its speed the content keeps after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per line of wheel scrolling.</summary>
    public float ScrollSensitivity = 60;

    public Scrollbar? HorizontalScrollbar;

    public Scrollbar? VerticalScrollbar;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public PersistentEvent<Vector2> OnValueChanged = new();

    /// <summary>
    /// Canvas units per second. Estimated while dragging, spent by the glide after release, and
    /// handed to the spring when the content is past an edge.
    /// </summary>
    Vector2 velocity;
    bool dragging;
    /// <summary>
    /// Pointer and content positions at the start of the drag. Each drag step is measured from
    /// these, not from the previous step, so the damping past an edge does not build up.
    /// </summary>
    Vector2 pointerStart;
    Vector2 contentStart;
    Vector2 previousPosition;
    /// <summary>
    /// False until the first late frame with content has stored a position, so the starting
    /// position is not reported as a move.
    /// </summary>
    bool hasPrevious;

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    /// <summary>
    /// Kept in fields because removing a listener needs the same delegate that was added.
    /// </summary>
    Action<float>? horizontalBarMoved, verticalBarMoved;
    /// <summary>
    /// The bars actually subscribed to. The public fields may be reassigned while enabled, and
    /// OnDisabled must still detach from the old bars.
    /// </summary>
    Scrollbar? wiredHorizontal, wiredVertical;

    protected override void OnEnabled()
    {
        wiredHorizontal = HorizontalScrollbar;
        wiredVertical = VerticalScrollbar;
        wiredHorizontal?.OnValueChanged.AddListener(horizontalBarMoved ??= v => SetNormalized(0, v));
        wiredVertical?.OnValueChanged.AddListener(verticalBarMoved ??= v => SetNormalized(1, v));
        UpdateBars();
    }

    protected override void OnDisabled()
    {
        if (horizontalBarMoved is not null)
            wiredHorizontal?.OnValueChanged.RemoveListener(horizontalBarMoved);
        if (verticalBarMoved is not null)
            wiredVertical?.OnValueChanged.RemoveListener(verticalBarMoved);
        // A drag cut short by disabling must not resume when the view is enabled again.
        dragging = false;
    }

    void UpdateBars()
    {
        if (!Bounds(out var content, out var view))
            return;
        for (var axis = 0; axis < 2; axis++)
        {
            var bar = axis == 0 ? HorizontalScrollbar : VerticalScrollbar;
            if (!bar.Exists())
                continue;
            // A view of 200 over content of 800 gives a handle of 0.25. Empty content fills the
            // bar.
            bar.Size = content.Size[axis] > 0 ? Math.Clamp(view.Size[axis] / content.Size[axis], 0, 1) : 1;
            // Set without notifying: a notification would come back through SetNormalized, which
            // clears the velocity and would stop a glide.
            bar.SetValueWithoutNotify(GetNormalized(axis));
        }
    }

    public bool IsDragging => dragging;

    RectTransform View => Viewport ?? (RectTransform)Transform;

    /// <summary>0 to 1 on each axis: 0 shows the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>The content's rectangle in the viewport's space, and the viewport's own.</summary>
    bool Bounds(out Rect content, out Rect view)
    {
        view = View.Rect;
        content = default;
        if (!Content.Exists())
            return false;
        var r = Content.Rect;
        var toView = Content.LocalToWorld * View.WorldToLocal;
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        // Sorted again because a transform with a negative scale swaps the corners.
        content = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    float GetNormalized(int axis)
    {
        if (!Bounds(out var content, out var view))
            return 0;
        var hidden = content.Size[axis] - view.Size[axis];
        // Nothing is hidden, so there is no range to divide by and the answer can only be one end
        // or the other.
        if (hidden <= 0)
            return view.Min[axis] > content.Min[axis] + 0.01f ? 1 : 0;
        // With the view at 0 to 100 and the content at -300 to 100, 300 units are hidden and the
        // result is 300 / 300 = 1, the top end.
        return (view.Min[axis] - content.Min[axis]) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var content, out var view))
            return;
        var hidden = content.Size[axis] - view.Size[axis];
        // The inverse of GetNormalized: with the view starting at 0 and 300 units hidden, a value
        // of 0.5 puts the content's lower edge at -150.
        var target = view.Min[axis] - value * hidden;
        var shift = target - content.Min[axis];
        if (MathF.Abs(shift) < 1e-4f)
            return;
        var p = Content!.AnchoredPosition;
        p[axis] += shift;
        Content.AnchoredPosition = p;
        // Otherwise a glide in progress would carry the content away from the place just set.
        velocity[axis] = 0;
    }

    /// <summary>How far the content must move so that it covers the view, after moving by <paramref name="delta"/>.</summary>
    Vector2 Offset(Vector2 delta)
    {
        // Zero means the content needs no correction; an axis that does not scroll keeps zero.
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted || !Bounds(out var content, out var view))
            return offset;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical)
                continue;
            // For a view at 0 to 100, content at -300 to 100 and a delta of -20, the upper edge
            // lands at 80 and the offset is +20.
            var min = content.Min[axis] + delta[axis];
            var max = content.Max[axis] + delta[axis];
            if (content.Size[axis] <= view.Size[axis])
                // Short content sits at the start: the left edge, or the top.
                offset[axis] = axis == 0 ? view.Min[axis] - min : view.Max[axis] - max;
            else if (min > view.Min[axis])
                offset[axis] = view.Min[axis] - min;
            else if (max < view.Max[axis])
                offset[axis] = view.Max[axis] - max;
        }
        return offset;
    }

    /// <summary>
    /// Turns a pull past the edge into the smaller distance shown, keeping its sign. Small pulls
    /// show about 0.55 of their length, and long ones approach the view's size. In a view of 200, a
    /// pull of 100 shows 200 * (1 - 1 / 1.275), about 43.
    /// </summary>
    static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// An axis that is switched off keeps its present coordinate, whatever the caller worked out
    /// for it.
    /// </summary>
    void Move(Vector2 position)
    {
        if (!Content.Exists())
            return;
        var current = Content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        Content.AnchoredPosition = position;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !Content.Exists() || !View.ScreenPointToLocal(e.Position, out pointerStart))
            return;
        contentStart = Content.AnchoredPosition;
        // Touching the content stops a glide.
        velocity = Vector2.Zero;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !Content.Exists() || !View.ScreenPointToLocal(e.Position, out var local))
            return;
        var position = contentStart + (local - pointerStart);
        // Offset expects a movement from where the content is now, not a position.
        var offset = Offset(position - Content.AnchoredPosition);
        // Adding the offset would put the content exactly on the edge; subtracting the rubber
        // distance leaves it past the edge by the damped amount. For a pull of 100 in a view of
        // 200, the offset is -100, the correction about -57, and the content shows 43 past.
        if (MovementType == MovementType.Elastic)
        {
            var view = View.Rect.Size;
            // Past an edge, the content follows the finger ever more reluctantly.
            if (offset.X != 0)
                position.X += offset.X - Rubber(offset.X, view.X);
            if (offset.Y != 0)
                position.Y += offset.Y - Rubber(offset.Y, view.Y);
        }
        else if (MovementType == MovementType.Clamped)
            position += offset;
        Move(position);
    }

    /// <summary>
    /// The velocity is left as it is, and OnLateFrame glides on with it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !Content.Exists())
            return;
        var delta = e.ScrollDelta;
        // A view that only scrolls sideways takes the ordinary wheel too: a Y of 1 becomes an X of
        // -1, which moves the content right by one ScrollSensitivity.
        if (!Vertical && delta.X == 0)
            delta = new Vector2(-delta.Y, 0);
        // Wheel away from the user shows what lies above: the content moves down.
        var position = Content.AnchoredPosition + new Vector2(-delta.X, -delta.Y) * ScrollSensitivity;
        // The wheel stops at the edge in Elastic mode as well, without stretching past it.
        if (MovementType != MovementType.Unrestricted)
            position += Offset(position - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        Move(position);
    }

    protected override void OnLateFrame()
    {
        if (!Content.Exists())
            return;
        var dt = Time.UnscaledDelta;
        var position = Content.AnchoredPosition;
        if (!dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var moved = position;
            for (var axis = 0; axis < 2; axis++)
            {
                // Past an edge the spring takes over this axis with the glide's remaining speed;
                // the other axis may still be gliding.
                if (MovementType == MovementType.Elastic && offset[axis] != 0)
                {
                    var v = velocity[axis];
                    moved[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    velocity[axis] = v;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: a speed of 1000
                    // falls to 135 after one second, in however many frames. Below 1 unit per
                    // second it is cut to zero, since decay alone would only creep towards it.
                    velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1)
                        velocity[axis] = 0;
                    moved[axis] += velocity[axis] * dt;
                }
                else
                    velocity[axis] = 0;
            }
            if (MovementType == MovementType.Clamped)
                moved += Offset(moved - position);
            if (moved != position)
                Move(moved);
        }
        position = Content.AnchoredPosition;
        // Blends in this frame's speed by a share of dt * 10, so 0.16 for a 16 ms frame. This
        // evens out jerky input, and a finger that rests before letting go brings the speed down,
        // so the content is not flung.
        if (dragging && Inertia && dt > 0 && hasPrevious)
            velocity = Vector2.Lerp(velocity, (position - previousPosition) / dt, MathF.Min(1, dt * 10));
        if (hasPrevious && position != previousPosition)
        {
            UpdateBars();
            OnValueChanged.Invoke(NormalizedPosition);
        }
        // Stores the position read before the event was raised, so a move made by a listener is
        // reported in the next frame.
        previousPosition = position;
        hasPrevious = true;
    }

    /// <summary>
    /// A critically damped spring step. It updates the velocity as well as returning the new
    /// position, and needs dt above zero, which the caller checks.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below valid when Elasticity is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2 / smoothTime;
        var x = omega * dt;
        // Approximates e to the power of -x. It stays between 0 and 1 for a long frame, so the
        // spring does not blow up.
        var exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step went past the target: the content then stops exactly on it, with no
        // speed left.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
