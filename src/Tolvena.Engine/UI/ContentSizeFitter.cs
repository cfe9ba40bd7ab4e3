namespace Tolvena.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its content asks for: a layout group's children or a text.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    [Stored] FitMode horizontalFit;
    [Stored] FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => Set(ref horizontalFit, value); }

    public FitMode VerticalFit { get => verticalFit; set => Set(ref verticalFit, value); }

    void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
            return;
        field = value;
        LayoutRebuilder.MarkDirty(this);
    }

    protected override void OnEnabled() => LayoutRebuilder.MarkDirty(this);

    protected override void OnDisabled() => LayoutRebuilder.MarkDirty(this);
}
