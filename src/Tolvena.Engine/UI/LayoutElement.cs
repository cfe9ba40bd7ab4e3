/*
 * Holds size overrides that LayoutRebuilder.Calculate reads after it has asked the object's group
 * or text, so a value of 0 or more here wins over theirs. The properties write through Set, which
 * marks the canvas for layout on a real change, as enabling and disabling do.
 */
namespace Tolvena.Engine.UI;

/// <summary>Overrides the sizes a layout group reads from a child; a negative value leaves that size alone.</summary>
public sealed class LayoutElement : Behaviour
{
    [Stored] bool ignoreLayout;
    [Stored] float minWidth = -1;
    [Stored] float minHeight = -1;
    /// <summary>
    /// On either axis a preferred size below the minimum is raised to it: minimum 80 with preferred
    /// 50 lays out as 80.
    /// </summary>
    [Stored] float preferredWidth = -1;
    [Stored] float preferredHeight = -1;
    [Stored] float flexibleWidth = -1;
    [Stored] float flexibleHeight = -1;

    /// <summary>The groups above leave this child where it is.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }

    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }

    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }

    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }

    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }

    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }

    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    /// <summary>
    /// An equal value returns early, because a mark costs a layout pass over the whole canvas.
    /// </summary>
    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        LayoutRebuilder.MarkDirty(this);
    }

    protected override void OnEnabled() => LayoutRebuilder.MarkDirty(this);

    protected override void OnDisabled() => LayoutRebuilder.MarkDirty(this);
}
