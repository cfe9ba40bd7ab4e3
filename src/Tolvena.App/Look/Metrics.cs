namespace Tolvena.App.Look;

/// <summary>
/// Sizes on the 1080 × 2280 reference layout, where one density-independent point is three pixels:
/// everything sits on an 8-point grid (<see cref="Unit"/>).
/// </summary>
public static class Metrics
{
    /// <summary>One step of the 8-point grid, in reference pixels.</summary>
    public const float Unit = 24;

    public const float Gap = Unit;
    public const float Padding = Unit * 2;
    public const float ControlHeight = Unit * 6;
    public const float IconSize = Unit * 3;
    public const float TouchTarget = Unit * 6;
    public const float CornerRadius = Unit * 2;
    public const float CardWidth = 912;

    /// <summary>The width of the reference layout held upright; what a card across the screen keeps when it turns.</summary>
    public const float ScreenWidth = 1080;
    public const float BarHeight = Unit * 8;

    public const float DisplaySize = 84;
    public const float TitleSize = 63;
    public const float HeadingSize = 51;
    public const float BodySize = 45;
    public const float CaptionSize = 36;

    /// <summary>How long a short transition lasts, in seconds.</summary>
    public const float TransitionTime = 0.22f;
}
