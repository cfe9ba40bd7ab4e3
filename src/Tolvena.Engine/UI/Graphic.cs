using SkiaSharp;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.UI;

/// <summary>
/// Something drawn in a rectangle of a canvas. Subclasses draw in the rectangle's own top-left space:
/// (0, 0) is its upper-left corner, X runs right and Y down, one unit per canvas unit.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>
    /// A material the content gives the graphic. The canvas paints graphics with Skia, not with shaders, so of the
    /// material only its main colour counts: it tints the graphic as <see cref="Color"/> does.
    /// </summary>
    public Material? Material;

    /// <summary>Whether taps on this graphic reach its controls (and stop there).</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour a control's state gives on top of <see cref="Color"/>.</summary>
    internal Color Tint = Color.White;

    /// <summary>Frame on which it was last drawn or found visible, and where, in screen pixels from the bottom left.</summary>
    internal long visibleStamp = -1;
    internal Rect screenRect;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{SceneObject.Name} needs a RectTransform to show a graphic");

    /// <summary>The colour to paint with: own colour, control tint, material colour and the faded groups above.</summary>
    protected SKColor PaintColor(float alpha) => (Color * Tint * MaterialColor).ToSkia(alpha);

    Color MaterialColor => Material is { } m && m.HasProperty("_Color") ? m.Color : Color.White;

    /// <summary>Draws the graphic; <paramref name="size"/> is the rectangle's width and height.</summary>
    protected abstract void Draw(SKCanvas canvas, SKSize size, float alpha, GRContext? gpu);

    /// <summary>How the interface's renderer has the graphic drawn.</summary>
    internal void DrawOn(SKCanvas canvas, SKSize size, float alpha, GRContext? gpu) => Draw(canvas, size, alpha, gpu);

    /// <summary>The outline effect on the same object, if one is on.</summary>
    protected Outline? ActiveOutline => SceneObject.GetComponent<Outline>() is { IsActiveAndEnabled: true } o ? o : null;

    protected override void OnEnabled() => LayoutRebuilder.MarkDirtyIfLaidOut(this);

    protected override void OnDisabled() => LayoutRebuilder.MarkDirtyIfLaidOut(this);
}

/// <summary>Paints shared by every graphic, so that drawing a frame allocates nothing.</summary>
static class UiPaint
{
    static readonly PerRun<Paints> paints = new(() => new Paints());

    sealed class Paints
    {
        public readonly SKPaint Fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
        public readonly SKPaint Stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
        public readonly SKPaint Picture = new() { IsAntialias = true };
    }

    public static SKPaint Fill(SKColor color)
    {
        var p = paints.Value.Fill;
        p.Color = color;
        return p;
    }

    public static SKPaint Stroke(SKColor color, float width)
    {
        var p = paints.Value.Stroke;
        p.Color = color;
        p.StrokeWidth = width;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        return p;
    }

    /// <summary>A paint that tints a picture by multiplying its colours.</summary>
    public static SKPaint Picture(SKColor color)
    {
        var p = paints.Value.Picture;
        if (p.Color != color || p.ColorFilter is null)
        {
            p.ColorFilter?.Dispose();
            p.ColorFilter = color == SKColors.White ? null : SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
            p.Color = color;
        }
        return p;
    }
}
