/*
 * Turns the sizes of a rectangle's children into places in a row, a column or a grid. For each
 * axis LayoutRebuilder calls CalculateInput from the deepest rectangles up, then Apply from the
 * root down, and it finishes X before it starts Y. Both take their children from Children, and
 * Apply hands each one to Place, which writes its anchors, position and size. Groups keep no
 * results: what a child asks for is read from the inputs stored on its RectTransform, or from its
 * current size.
 */
using System.Numerics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.UI;

/// <summary>Space kept free inside a rectangle, in canvas units.</summary>
public readonly record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public RectOffset(float all) : this(all, all, all, all) { }

    /// <summary>
    /// Positions on Y are counted downwards, so that axis starts at the top edge, as Place expects.
    /// </summary>
    internal float Start(int axis) => axis == 0 ? Left : Top;

    internal float Sum(int axis) => axis == 0 ? Left + Right : Top + Bottom;
}

/// <summary>Places the active children of its rectangle, skipping those whose layout element ignores layout.</summary>
public abstract class LayoutGroup : Behaviour
{
    [Stored] RectOffset padding;
    /// <summary>
    /// Read as row times 3 plus column. The value 5 gives 5 % 3 * 0.5 = 1 across and, by
    /// whole-number division, 5 / 3 * 0.5 = 0.5 down.
    /// </summary>
    [Stored] TextAnchor childAlignment;

    public RectOffset Padding { get => padding; set => Set(ref padding, value); }

    public TextAnchor ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }

    /// <summary>Minimum, preferred and flexible size of the group along <paramref name="axis"/> (0 = X, 1 = Y).</summary>
    internal abstract (float Min, float Preferred, float Flexible) CalculateInput(RectTransform rt, int axis);

    /// <summary>
    /// Places the children along one axis. The group's own size on that axis must be settled first,
    /// which is why the rebuilder applies parents before their children.
    /// </summary>
    internal abstract void Apply(RectTransform rt, int axis);

    /// <summary>
    /// Subclass settings must change through here too, or the canvas is not marked and the old
    /// layout stays until something else marks it.
    /// </summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        LayoutRebuilder.MarkDirty(this);
    }

    protected override void OnEnabled() => LayoutRebuilder.MarkDirty(this);

    protected override void OnDisabled() => LayoutRebuilder.MarkDirty(this);

    /// <summary>0 at the start of the axis (left or top), 1 at its end.</summary>
    protected float AlignmentAlong(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>The children that take part, in order; the list is reused.</summary>
    protected List<RectTransform> Children(RectTransform rt)
    {
        // One list serves all groups, so a result holds only until the next call to Children.
        // Apply must finish with it before the rebuilder goes down into nested groups.
        var list = UiSystem.State.LayoutChildren;
        list.Clear();
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && child.SceneObject.ActiveInHierarchy
                && child.SceneObject.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true })
                list.Add(child);
        }
        return list;
    }

    /// <summary>Puts a child at <paramref name="position"/> from the start of the axis (left or top), optionally sizing it.</summary>
    protected static void Place(RectTransform child, int axis, float position, float size, bool setSize)
    {
        // The passed size is ignored here, but a size is still needed below to find where the
        // pivot falls.
        if (!setSize)
            size = child.Rect.Size[axis];
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var anchored = child.AnchoredPosition;
        var delta = child.SizeDelta;
        if (axis == 0)
        {
            // With both anchors on the parent's left edge the size delta is the width itself.
            // Position 10, width 100 and pivot 0.5 put the pivot at 10 + 50 = 60.
            anchorMin.X = anchorMax.X = 0;
            anchored.X = position + size * child.Pivot.X;
            if (setSize)
                delta.X = size;
        }
        else
        {
            // Anchored to the top edge, where +Y is up, so the distance down is negated and
            // measured to the pivot from the child's top. Position 10, height 40 and pivot 0.5
            // give -(10 + 20) = -30.
            anchorMin.Y = anchorMax.Y = 1;
            anchored.Y = -(position + size * (1 - child.Pivot.Y));
            if (setSize)
                delta.Y = size;
        }
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.SizeDelta = delta;
        child.AnchoredPosition = anchored;
    }
}

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Stored] float spacing;
    [Stored] bool childControlWidth = true;
    [Stored] bool childControlHeight = true;
    [Stored] bool childForceExpandWidth;
    [Stored] bool childForceExpandHeight;

    /// <summary>
    /// Must be the same number that the subclass passes to the constructor, which can't read this
    /// property's meaning from its defaults alone.
    /// </summary>
    protected abstract int MainAxis { get; }

    /// <summary>By default children fill the group across its axis and keep their preferred size along it.</summary>
    protected HorizontalOrVerticalLayoutGroup(int mainAxis)
    {
        childForceExpandWidth = mainAxis == 1;
        childForceExpandHeight = mainAxis == 0;
    }

    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    /// <summary>Whether the group sets its children's widths from their layout sizes.</summary>
    public bool ChildControlWidth { get => childControlWidth; set => Set(ref childControlWidth, value); }

    public bool ChildControlHeight { get => childControlHeight; set => Set(ref childControlHeight, value); }

    /// <summary>Whether the children share the free width as though each were flexible.</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    (float Min, float Preferred, float Flexible) ChildInput(RectTransform child, int axis)
    {
        float min, preferred, flexible;
        if (Controls(axis))
        {
            // These inputs were written by LayoutRebuilder.Calculate earlier in the same pass,
            // children before parents, so they are current for this axis.
            min = LayoutRebuilder.Get(child.LayoutMin, axis);
            preferred = LayoutRebuilder.Get(child.LayoutPreferred, axis);
            flexible = LayoutRebuilder.Get(child.LayoutFlexible, axis);
        }
        else
        {
            // An uncontrolled child counts with its present size as both minimum and preferred, so
            // it is never squeezed.
            min = preferred = child.Rect.Size[axis];
            flexible = 0;
        }
        // Raises the weight to at least 1 and leaves larger ones: a child with flexible 3 still
        // gets three times the share of one with 0.
        if (Expands(axis))
            flexible = MathF.Max(flexible, 1);
        return (min, preferred, flexible);
    }

    internal override (float Min, float Preferred, float Flexible) CalculateInput(RectTransform rt, int axis)
    {
        var children = Children(rt);
        float min = 0, preferred = 0, flexible = 0;
        // Sizes add up along the main axis, while across it the largest child decides. Preferred
        // sizes 50 and 70 with spacing 10 and padding 5 + 5 ask for 140 along and 80 across.
        var along = axis == MainAxis;
        foreach (var child in children)
        {
            var c = ChildInput(child, axis);
            if (along)
            {
                min += c.Min;
                preferred += c.Preferred;
                flexible += c.Flexible;
            }
            else
            {
                min = MathF.Max(min, c.Min);
                preferred = MathF.Max(preferred, c.Preferred);
                flexible = MathF.Max(flexible, c.Flexible);
            }
        }
        var gaps = along && children.Count > 1 ? spacing * (children.Count - 1) : 0;
        var pad = Padding.Sum(axis);
        return (min + gaps + pad, preferred + gaps + pad, flexible);
    }

    internal override void Apply(RectTransform rt, int axis)
    {
        var children = Children(rt);
        if (children.Count == 0)
            return;
        var inner = rt.Rect.Size[axis] - Padding.Sum(axis);
        var start = Padding.Start(axis);
        var control = Controls(axis);
        var alignment = AlignmentAlong(axis);
        if (axis != MainAxis)
        {
            foreach (var child in children)
            {
                var c = ChildInput(child, axis);
                // A flexible child fills the inner size, others stop at their preferred size, and
                // none goes below its minimum even if it overflows. With minimum 50 and preferred
                // 300, an inner size of 200 gives 200 and one of 30 gives 50.
                var size = control ? Math.Max(c.Min, c.Flexible > 0 ? inner : MathF.Min(c.Preferred, inner)) : c.Preferred;
                Place(child, axis, start + (inner - size) * alignment, size, control);
            }
            return;
        }

        float totalMin = 0, totalPreferred = 0, totalFlexible = 0;
        foreach (var child in children)
        {
            var c = ChildInput(child, axis);
            totalMin += c.Min;
            totalPreferred += c.Preferred;
            totalFlexible += c.Flexible;
        }
        var gaps = spacing * (children.Count - 1);
        var available = inner - gaps;
        // Only space beyond all preferred sizes is shared out by flexible weight.
        var extra = MathF.Max(0, available - totalPreferred);
        // How far children get from minimum to preferred size: totals of 100 and 200 with 150
        // available give 0.5. The test avoids dividing by zero when the totals are equal.
        var shrink = totalPreferred > totalMin ? Math.Clamp((available - totalMin) / (totalPreferred - totalMin), 0, 1) : 1;
        var used = gaps;
        foreach (var child in children)
        {
            var c = ChildInput(child, axis);
            used += SizeOf(c, extra, shrink, totalFlexible, control);
        }
        // Flexible slots use up the extra space, so nothing is left to align. Otherwise the
        // remainder is shifted: inner 300, used 200 and centre alignment start 50 in. A negative
        // remainder makes centred children overflow at both ends.
        var position = start + (totalFlexible > 0 && extra > 0 ? 0 : (inner - used) * alignment);
        foreach (var child in children)
        {
            var c = ChildInput(child, axis);
            // The slot includes the flexible share even for an uncontrolled child, which keeps its
            // size and is aligned inside: a child of 100 in a slot of 150, centred, moves by 25.
            var slot = SizeOf(c, extra, shrink, totalFlexible, true);
            var size = control ? slot : c.Preferred;
            Place(child, axis, position + (slot - size) * alignment, size, control);
            position += slot + spacing;
        }
    }

    static float SizeOf((float Min, float Preferred, float Flexible) c, float extra, float shrink, float totalFlexible, bool flexible)
    {
        // Minimum 40, preferred 100 and shrink 0.5 give 70. Extra space exists only when shrink is
        // 1, so squeezing and growing never mix.
        var size = c.Min + (c.Preferred - c.Min) * shrink;
        if (flexible && totalFlexible > 0)
            size += extra * c.Flexible / totalFlexible;
        return size;
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup() : HorizontalOrVerticalLayoutGroup(0)
{
    protected override int MainAxis => 0;
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup() : HorizontalOrVerticalLayoutGroup(1)
{
    protected override int MainAxis => 1;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Puts children into equal cells, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Stored] Vector2 cellSize = new(100, 100);
    [Stored] Vector2 spacing;
    [Stored] GridConstraint constraint;
    [Stored] int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }

    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }

    public GridConstraint Constraint { get => constraint; set => Set(ref constraint, value); }

    /// <summary>
    /// Kept at 1 or more because the column and row counts are divided by it.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set => Set(ref constraintCount, Math.Max(1, value)); }

    int Columns(RectTransform rt, int count)
    {
        // Fixed rows round the columns up: 7 children in 3 rows need (7 + 2) / 3 = 3. A flexible
        // grid adds one spacing to the width because n cells have n - 1 gaps: width 320, cell 100
        // and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps rounding from losing a column
        // that just fits.
        return constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (count + constraintCount - 1) / constraintCount),
            _ => Math.Max(1, (int)MathF.Floor((rt.Rect.Width - Padding.Sum(0) + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
    }

    internal override (float Min, float Preferred, float Flexible) CalculateInput(RectTransform rt, int axis)
    {
        var count = Children(rt).Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            // The width is not settled while X is being calculated, so a flexible grid can't count
            // fitting columns yet. It asks for a roughly square block instead: 7 children prefer 3
            // columns, and 1 is the minimum.
            if (constraint == GridConstraint.Flexible)
            {
                minColumns = 1;
                preferredColumns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
            }
            else
                minColumns = preferredColumns = Columns(rt, count);
            return (Extent(minColumns, 0), Extent(preferredColumns, 0), 0);
        }
        // X has been applied by the time Y is calculated, so the columns counted here come from
        // the final width. Seven children in 3 columns need 3 rows, and none need 0.
        var columns = Columns(rt, count);
        var rows = constraint == GridConstraint.FixedRowCount ? constraintCount : (count + columns - 1) / columns;
        var height = Extent(rows, 1);
        return (height, height, 0);
    }

    /// <summary>
    /// Three cells of 100 with spacing 10 and padding 5 + 5 take 10 + 300 + 20 = 330. The lower
    /// bound stops zero cells from subtracting a gap.
    /// </summary>
    float Extent(int cells, int axis) =>
        Padding.Sum(axis) + cells * cellSize[axis] + Math.Max(0, cells - 1) * spacing[axis];

    internal override void Apply(RectTransform rt, int axis)
    {
        var children = Children(rt);
        var count = children.Count;
        if (count == 0)
            return;
        var fitting = Columns(rt, count);
        // Capping at the child count leaves the wrapping unchanged, since fewer children than
        // columns fill one row either way.
        var columns = Math.Min(fitting, count);
        var rows = (count + columns - 1) / columns;
        // A flexible grid aligns the block of every column that fits, so that a few cells start where a full row
        // would, under the page's edge, rather than gathering in the middle.
        var cells = axis == 0 ? (constraint == GridConstraint.Flexible ? fitting : columns) : rows;
        var block = cells * cellSize[axis] + (cells - 1) * spacing[axis];
        var inner = rt.Rect.Size[axis] - Padding.Sum(axis);
        var start = Padding.Start(axis) + (inner - block) * AlignmentAlong(axis);
        for (var i = 0; i < count; i++)
        {
            // Child 4 of a grid with 3 columns lands in column 1 and row 1, both counted from 0.
            // Cells take the grid's own size, whatever sizes the child asks for.
            var cell = axis == 0 ? i % columns : i / columns;
            Place(children[i], axis, start + cell * (cellSize[axis] + spacing[axis]), cellSize[axis], true);
        }
    }
}
