namespace Tolvena.Engine.UI;

/// <summary>
/// Sizes and places rectangles under layout groups and size fitters. A canvas is laid out again only after
/// something in it was marked: a rectangle, a text, a layout setting, or a child added, removed, shown or hidden.
/// Widths are settled before heights, so wrapped text knows its width when it tells its height.
/// </summary>
static class LayoutRebuilder
{
    public static void MarkDirty(Component component)
    {
        if (component.IsAttached)
            MarkDirty(component.Transform as RectTransform);
    }

    /// <summary>Marks the canvas only when a layout reads this object: a fitter or element on it, or a group on its parent.</summary>
    public static void MarkDirtyIfLaidOut(Component component)
    {
        if (!component.IsAttached || component.Transform is not RectTransform rt)
            return;
        var o = rt.SceneObject;
        if (o.GetComponent<ContentSizeFitter>() is not null || o.GetComponent<LayoutElement>() is not null
            || o.GetComponent<LayoutGroup>() is not null || rt.Parent?.SceneObject.GetComponent<LayoutGroup>() is not null)
            MarkDirty(rt);
    }

    public static void MarkDirty(RectTransform? rt)
    {
        if (rt is null || !Runtime.HasCurrent || UiSystem.State.ApplyingLayout)
            return;
        Transform t = rt;
        while (t.Parent is { } p)
            t = p;
        if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
            canvas.layoutDirty = true;
    }

    public static void Rebuild(Canvas canvas)
    {
        canvas.layoutDirty = false;
        if (canvas.RectTransform is not { } root)
            return;
        var state = UiSystem.State;
        state.LayoutPasses++;
        state.ApplyingLayout = true;
        try
        {
            for (var axis = 0; axis < 2; axis++)
            {
                Calculate(root, axis);
                Apply(root, axis);
            }
            PlaceAll(root);
        }
        finally
        {
            state.ApplyingLayout = false;
        }
    }

    /// <summary>Moves every transform to its rectangle's place, so that world positions read right after layout.</summary>
    static void PlaceAll(RectTransform rt)
    {
        rt.Place();
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child)
                PlaceAll(child);
        }
    }

    static void Calculate(RectTransform rt, int axis)
    {
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && child.SceneObject.ActiveInHierarchy)
                Calculate(child, axis);
        }
        float min = 0, preferred = 0, flexible = 0;
        var o = rt.SceneObject;
        if (o.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
            (min, preferred, flexible) = group.CalculateInput(rt, axis);
        else if (o.GetComponent<Text>() is { IsActiveAndEnabled: true } text)
            preferred = axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        if (o.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } element)
        {
            var m = axis == 0 ? element.MinWidth : element.MinHeight;
            var p = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            var f = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
            if (m >= 0)
                min = m;
            if (p >= 0)
                preferred = p;
            if (f >= 0)
                flexible = f;
        }
        preferred = MathF.Max(min, preferred);
        Set(ref rt.LayoutMin, axis, min);
        Set(ref rt.LayoutPreferred, axis, preferred);
        Set(ref rt.LayoutFlexible, axis, flexible);
    }

    static void Apply(RectTransform rt, int axis)
    {
        var o = rt.SceneObject;
        if (o.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter)
        {
            var fit = axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit;
            if (fit != FitMode.Unconstrained)
                rt.SetSize(axis, fit == FitMode.MinSize ? Get(rt.LayoutMin, axis) : Get(rt.LayoutPreferred, axis));
        }
        if (o.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
            group.Apply(rt, axis);
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && child.SceneObject.ActiveInHierarchy)
                Apply(child, axis);
        }
    }

    internal static float Get(System.Numerics.Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void Set(ref System.Numerics.Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
