using System.Numerics;

namespace Tolvena.Engine.UI;

/// <summary>
/// A rectangle placed relative to its parent's: anchors pick a point or a stretch of the parent (0 to 1 on each axis),
/// the pivot is the rectangle's own fixed point, and the anchored position and size delta place it from there.
/// Units are canvas units, +Y up. The transform's local position follows the pivot's place.
/// </summary>
public sealed class RectTransform : Transform, ICloneableTransform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);
    Rect rect;
    bool placementDirty = true;
    Transform? placedUnder;
    int knownIndex = -1;

    // Layout inputs of the current pass, per axis.
    internal Vector2 LayoutMin, LayoutPreferred, LayoutFlexible;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>The pivot's offset from the anchors. Moving a rectangle changes no sizes, so it asks for no layout.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value)
                return;
            anchoredPosition = value;
            placementDirty = true;
        }
    }

    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetEdges(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetEdges(offsetMin, value);
        }
    }

    /// <summary>The rectangle in this object's own space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Place();
            return rect;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Sets the size along one axis (0 = X, 1 = Y), keeping the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = sizeDelta;
        if (axis == 0)
            delta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else
            delta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The canvas this rectangle is drawn on, or null: the one on the top rectangle of its chain, which may itself
    /// hang under a plain object, as a world-space panel of content does.</summary>
    public Canvas? Canvas
    {
        get
        {
            Transform t = this;
            while (t.Parent is RectTransform up)
                t = up;
            return t.SceneObject.GetComponent<Canvas>();
        }
    }

    /// <summary>Whether this rectangle tops its chain: no rectangle above it.</summary>
    internal bool IsTop => Parent is not RectTransform;

    /// <summary>Where a screen point (pixels from the bottom left) falls in this rectangle's own space.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        Place();
        return Canvas is { } canvas && UiGeometry.ScreenRay(canvas, screen, out var ray) && UiGeometry.Intersect(this, ray, out local, out _);
    }

    /// <summary>Whether a screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && UiGeometry.Contains(Rect, local);

    Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    void SetEdges(Vector2 offsetMin, Vector2 offsetMax)
    {
        var size = offsetMax - offsetMin;
        var position = offsetMin + size * pivot;
        if (size == sizeDelta && position == anchoredPosition)
            return;
        sizeDelta = size;
        anchoredPosition = position;
        Invalidate();
    }

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        Invalidate();
    }

    /// <summary>Marks this rectangle and every rectangle below it for placing again, and the canvas for layout.</summary>
    internal void Invalidate()
    {
        InvalidatePlacement();
        LayoutRebuilder.MarkDirty(this);
    }

    void InvalidatePlacement()
    {
        placementDirty = true;
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.InvalidatePlacement();
        }
    }

    /// <summary>Computes the rectangle from the parent's and moves the transform to the pivot's place.</summary>
    internal void Place()
    {
        // The parent first: this rectangle hangs from its, and the world matrix from its place.
        if (Parent is RectTransform up)
            up.Place();
        if (placedUnder != Parent)
        {
            placedUnder = Parent;
            placementDirty = true;
        }
        if (!placementDirty)
            return;
        var parentRect = Parent is RectTransform placedParent ? placedParent.rect : default;
        var anchorLow = parentRect.Min + parentRect.Size * anchorMin;
        var anchorHigh = parentRect.Min + parentRect.Size * anchorMax;
        var size = anchorHigh - anchorLow + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        placementDirty = false;
        if (Parent is RectTransform)
        {
            var at = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
            LocalPosition = new Vector3(at, LocalPosition.Z);
        }
    }

    /// <summary>Sets the root rectangle of a canvas: its size and the place of its pivot in the world.</summary>
    internal void SetRoot(Vector2 size, Vector3 position, float scale)
    {
        pivot = new Vector2(0.5f, 0.5f);
        anchorMin = anchorMax = new Vector2(0.5f, 0.5f);
        if (sizeDelta != size)
        {
            sizeDelta = size;
            Invalidate();
        }
        LocalPosition = position;
        LocalScale = new Vector3(scale, scale, scale);
    }

    protected override void OnChanged()
    {
        if (placedUnder != Parent)
        {
            InvalidatePlacement();
            if (placedUnder is RectTransform old)
                LayoutRebuilder.MarkDirty(old);
            LayoutRebuilder.MarkDirty(this);
        }
        // A new place among the siblings reorders a layout group.
        if (Parent is { } p && (knownIndex < 0 || knownIndex >= p.ChildCount || p.GetChild(knownIndex) != this))
        {
            knownIndex = SiblingIndex;
            LayoutRebuilder.MarkDirty(this);
        }
    }

    void ICloneableTransform.CopyFrom(Transform source)
    {
        if (source is not RectTransform r)
            return;
        anchorMin = r.anchorMin;
        anchorMax = r.anchorMax;
        pivot = r.pivot;
        anchoredPosition = r.anchoredPosition;
        sizeDelta = r.sizeDelta;
        Invalidate();
    }
}
