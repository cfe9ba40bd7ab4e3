using System.Numerics;

namespace Tolvena.Engine.UI;

/// <summary>
/// Routes the pointer to the top-most graphic that takes taps: canvases by sorting order (overlays over the world),
/// then later siblings over earlier ones; a canvas group that does not block lets taps through. Also keeps the
/// selected object (keyboard focus), moves it with Tab and submits it with Enter. One per run.
/// </summary>
public sealed class EventSystem
{
    static readonly PerRun<EventSystem> current = new(() => new EventSystem());

    public static EventSystem Current => current.Value;

    readonly Dictionary<int, PointerEventData> pointers = [];
    readonly List<int> gone = [];
    readonly List<RaycastResult> hits = [];
    readonly PointerEventData hover = new() { PointerId = -1 };
    readonly PointerEventData wheel = new() { PointerId = -1 };
    SceneObject? selected;
    Vector2 lastClickPosition;
    double lastClickTime = double.NegativeInfinity;
    bool changedSinceClick;

    /// <summary>Seconds after a click within which a press near it counts as the second tap of a double tap.</summary>
    public float DoubleTapTime = 0.3f;

    /// <summary>How far, in points, the second tap of a double tap may land from the first.</summary>
    public float DoubleTapSlop = 48;

    /// <summary>Distance in points (at 160 dots per inch) a pointer moves before a press becomes a drag.</summary>
    public float DragThreshold = 10;

    public float DragThresholdPixels => DragThreshold * MathF.Max(1, Screen.Dpi / 160);

    /// <summary>The object with the keyboard focus, if any.</summary>
    public SceneObject? Selected => selected.OrNone();

    public void SetSelected(SceneObject? target)
    {
        target = target.OrNone();
        if (target == Selected)
            return;
        var old = Selected;
        selected = target;
        if (old is not null)
            Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        if (target is not null)
            Execute<ISelectHandler>(target, static h => h.OnSelect());
    }

    /// <summary>Whether a finger (or, with -1, the mouse or first finger) is over a graphic that takes taps.</summary>
    public bool IsPointerOverUI(int fingerId = -1)
    {
        Vector2 position;
        if (fingerId >= 0)
        {
            var found = false;
            position = default;
            foreach (var t in Input.Touches)
            {
                if (t.FingerId == fingerId)
                {
                    position = t.Position;
                    found = true;
                }
            }
            if (!found)
                return false;
        }
        else
            position = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.HoverPosition ?? Input.MousePosition;
        return Raycast(position) is not null;
    }

    /// <summary>Whether the wheel over this screen point would scroll something (a list, a page).</summary>
    public bool IsScrollableAt(Vector2 screenPoint) => GetHandler<IScrollHandler>(Raycast(screenPoint)?.SceneObject) is not null;

    /// <summary>Every graphic under a screen point that takes taps, the top-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screenPoint, results);
        return results;
    }

    public RaycastResult? Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = UiSystem.State.Canvases;
        UiSystem.State.Sort();
        var depth = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.RectTransform is { IsTop: true } root && GraphicRaycaster.Allows(canvas.SceneObject) && UiGeometry.ScreenRay(canvas, screenPoint, out var ray))
                Collect(canvas, root, ray, true, ref depth, results);
        }
        // Later drawn is nearer: overlays over world canvases, higher sorting order first, then later siblings.
        results.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    static void Collect(Canvas canvas, RectTransform rt, Ray ray, bool blocking, ref int depth, List<RaycastResult> results)
    {
        var o = rt.SceneObject;
        if (!o.ActiveInHierarchy)
            return;
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            blocking = group.IgnoreParentGroups ? group.BlocksRaycasts : blocking && group.BlocksRaycasts;
            if (group.Alpha <= 0.001f && !group.BlocksRaycasts)
                return;
        }
        var rect = rt.Rect;
        var inside = UiGeometry.Intersect(rt, ray, out var local, out var distance) && UiGeometry.Contains(rect, local);
        if (o.GetComponent<Mask>() is { IsActiveAndEnabled: true } && !inside)
            return;
        depth++;
        if (blocking && inside && o.GetComponent<Graphic>() is { IsActiveAndEnabled: true, RaycastTarget: true } graphic)
            results.Add(new RaycastResult(graphic, canvas, depth, distance));
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child)
                Collect(canvas, child, ray, blocking, ref depth, results);
        }
    }

    /// <summary>The first object from <paramref name="start"/> up that has an enabled handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    static bool HasHandler<T>(SceneObject o) where T : class
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i] is not Behaviour { IsActiveAndEnabled: false })
                return true;
        }
        return false;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on the object.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (!target.Exists())
            return false;
        var any = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is not Behaviour { IsActiveAndEnabled: false } && components[i].Exists())
            {
                any = true;
                try { call(handler); }
                catch (Exception e) { Log.Exception(e, $"A UI event handler on {target.Name} failed"); }
            }
        }
        return any;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on the object with an argument, without a closure.</summary>
    public static bool Execute<T, TArg>(SceneObject? target, TArg argument, Action<T, TArg> call) where T : class
    {
        if (!target.Exists())
            return false;
        var any = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is not Behaviour { IsActiveAndEnabled: false } && components[i].Exists())
            {
                any = true;
                try { call(handler, argument); }
                catch (Exception e) { Log.Exception(e, $"A UI event handler on {target.Name} failed"); }
            }
        }
        return any;
    }

    /// <summary>The input stage: follows every finger and the hovering mouse, then the wheel and the keys.</summary>
    internal void Process()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (!pointers.TryGetValue(touch.FingerId, out var data))
            {
                if (touch.Phase != TouchPhase.Began)
                    continue;
                data = new PointerEventData { PointerId = touch.FingerId };
                pointers[touch.FingerId] = data;
            }
            data.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.DeltaPosition;
            data.Position = touch.Position;
            data.CurrentRaycast = Raycast(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    UpdateHover(data, data.CurrentRaycast?.SceneObject);
                    if (TakesPress(data))
                        Press(data);
                    else
                        data.IsPressed = false;
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    UpdateHover(data, data.CurrentRaycast?.SceneObject);
                    Drag(data);
                    break;
                default:
                    Drag(data);
                    Release(data, touch.Phase == TouchPhase.Canceled);
                    UpdateHover(data, null);
                    gone.Add(touch.FingerId);
                    break;
            }
        }
        foreach (var id in gone)
            pointers.Remove(id);
        gone.Clear();
        // Fingers that vanished without an end are let go.
        if (pointers.Count > touches.Count)
            ReleaseLost(touches);

        if (touches.Count == 0 && Input.HoverPosition is { } at)
        {
            hover.Position = at;
            hover.CurrentRaycast = Raycast(at);
            UpdateHover(hover, hover.CurrentRaycast?.SceneObject);
        }
        else
            UpdateHover(hover, null);

        if (Input.ScrollDelta != Vector2.Zero)
        {
            var position = Input.ScrollPosition;
            wheel.Position = position;
            wheel.ScrollDelta = Input.ScrollDelta;
            wheel.CurrentRaycast = Raycast(position);
            Execute<IScrollHandler, PointerEventData>(GetHandler<IScrollHandler>(wheel.CurrentRaycast?.SceneObject), wheel, static (h, d) => h.OnScroll(d));
        }

        if (Input.GetKeyDown(Key.Tab))
            Navigate((Input.Modifiers & KeyModifiers.Shift) != 0 || Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1);
        if (Input.GetKeyDown(Key.Enter) && Selected is { } focus)
            Execute<ISubmitHandler>(focus, static h => h.OnSubmit());
    }

    void ReleaseLost(IReadOnlyList<Touch> touches)
    {
        foreach (var (id, data) in pointers)
        {
            var present = false;
            for (var i = 0; i < touches.Count; i++)
                present |= touches[i].FingerId == id;
            if (!present)
            {
                Release(data, canceled: true);
                UpdateHover(data, null);
                gone.Add(id);
            }
        }
        foreach (var id in gone)
            pointers.Remove(id);
        gone.Clear();
    }

    /// <summary>
    /// The screen under the fingers has changed: a scene loaded, a page or a layer took the place of what was shown. The
    /// tap that brought the change is the only one it takes; the second tap of a double tap, landing on the new screen,
    /// is dropped. Scene loads say so by themselves; the app says so for its pages.
    /// </summary>
    public void ScreenChanged() => changedSinceClick = true;

    /// <summary>
    /// While a scene loads, the screen on its way out takes no presses; a press that ends a double tap whose first tap
    /// changed the screen is not taken either. The new screen takes taps once it is shown and the double tap is over.
    /// </summary>
    bool TakesPress(PointerEventData data)
    {
        if (Runtime.Current.Scenes.IsLoading)
            return false;
        return !changedSinceClick
            || Time.UnscaledElapsed - lastClickTime > DoubleTapTime
            || Vector2.Distance(data.Position, lastClickPosition) > DoubleTapSlop * MathF.Max(1, Screen.Dpi / 160);
    }

    void Press(PointerEventData data)
    {
        data.PressPosition = data.Position;
        data.PressRaycast = data.CurrentRaycast;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.IsPressed = true;
        var target = data.CurrentRaycast?.SceneObject;

        // Focus follows the press: a control takes it, anything else clears it.
        var control = GetHandler<Selectable>(target)?.GetComponent<Selectable>();
        if (control is null || !control.IsInteractable())
            SetSelected(null);

        var press = GetHandler<IPointerDownHandler>(target);
        Execute<IPointerDownHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = press ?? GetHandler<IPointerClickHandler>(target);
        data.PointerDrag = GetHandler<IDragHandler>(target);
    }

    void Drag(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag is null)
            return;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThresholdPixels)
        {
            data.PointerDrag = ScrollerOf(data.PointerDrag, data.Position - data.PressPosition);
            Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            data.EligibleForClick = false;
            if (data.PointerPress is { } press && press != data.PointerDrag)
            {
                Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    /// <summary>
    /// A list that scrolls only across the finger's way hands the drag to the next handler around it, so that
    /// a row of banners inside a page lets an upward swipe scroll the page.
    /// </summary>
    static SceneObject ScrollerOf(SceneObject handler, Vector2 moved)
    {
        var along = MathF.Abs(moved.X) >= MathF.Abs(moved.Y) ? 0 : 1;
        var current = handler;
        while (current.GetComponent<ScrollRect>() is { } scroll && !(along == 0 ? scroll.Horizontal : scroll.Vertical)
            && GetHandler<IDragHandler>(current.Transform.Parent?.SceneObject) is { } outer)
            current = outer;
        return current;
    }

    void Release(PointerEventData data, bool canceled)
    {
        if (!data.IsPressed)
            return;
        data.IsPressed = false;
        var press = data.PointerPress;
        Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
        var click = GetHandler<IPointerClickHandler>(data.CurrentRaycast?.SceneObject);
        if (!canceled && data.EligibleForClick && press is not null && click == press)
        {
            changedSinceClick = false;
            lastClickPosition = data.Position;
            lastClickTime = Time.UnscaledElapsed;
            Execute<IPointerClickHandler, PointerEventData>(click, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging)
            Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Raises exit and enter on the objects with those handlers, from the one under the pointer up.</summary>
    static void UpdateHover(PointerEventData data, SceneObject? over)
    {
        var next = data.NextHovered;
        next.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            next.Add(t.SceneObject);
        var old = data.Hovered;
        for (var i = 0; i < old.Count; i++)
        {
            if (!next.Contains(old[i]))
                Execute<IPointerExitHandler, PointerEventData>(old[i], data, static (h, d) => h.OnPointerExit(d));
        }
        for (var i = 0; i < next.Count; i++)
        {
            if (!old.Contains(next[i]))
                Execute<IPointerEnterHandler, PointerEventData>(next[i], data, static (h, d) => h.OnPointerEnter(d));
        }
        old.Clear();
        old.AddRange(next);
    }

    /// <summary>Moves the focus to the next (or previous) enabled field or button, in drawing order.</summary>
    void Navigate(int step)
    {
        // Within the focused control's canvas, or else the top-most canvas that has any.
        var order = new List<Selectable>();
        var canvases = UiSystem.State.Canvases;
        var focusCanvas = Selected?.Transform is RectTransform f ? f.Canvas : null;
        for (var i = canvases.Count - 1; i >= 0 && order.Count == 0; i--)
        {
            if (focusCanvas is not null && canvases[i] != focusCanvas)
                continue;
            foreach (var s in canvases[i].SceneObject.GetComponentsInChildren<Selectable>())
            {
                if (s.IsActiveAndEnabled && s.IsInteractable() && s is InputField or Button)
                    order.Add(s);
            }
        }
        if (order.Count == 0)
            return;
        var at = order.FindIndex(s => s.SceneObject == Selected);
        var next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        SetSelected(order[next].SceneObject);
    }
}
