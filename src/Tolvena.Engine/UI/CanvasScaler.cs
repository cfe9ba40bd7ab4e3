using System.Numerics;

namespace Tolvena.Engine.UI;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Layouts made for <see cref="CanvasScaler.ReferenceResolution"/> grow and shrink with the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>Decides how many screen pixels one unit of an overlay canvas covers.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode Mode = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(1080, 2280);

    /// <summary>0 follows the width, 1 the height, in between a blend in log space.</summary>
    public float MatchWidthOrHeight;

    public float ScaleFactor = 1;

    /// <summary>
    /// On a screen wider than tall the reference resolution is turned too, so that a layout made upright keeps
    /// its size on the turned phone and gains width instead of growing.
    /// </summary>
    public bool TurnsWithScreen;

    public float ScaleFor(int width, int height)
    {
        if (Mode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return MathF.Max(ScaleFactor, 1e-4f);
        var reference = TurnsWithScreen && width > height && ReferenceResolution.X < ReferenceResolution.Y
            ? new Vector2(ReferenceResolution.Y, ReferenceResolution.X)
            : ReferenceResolution;
        var logWidth = MathF.Log2(width / reference.X);
        var logHeight = MathF.Log2(height / reference.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }

    protected override void OnEnabled() => Mark();

    protected override void OnDisabled() => Mark();

    void Mark()
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas)
            canvas.layoutDirty = true;
    }
}
