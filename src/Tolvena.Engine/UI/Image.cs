/*
 * Paints a rectangle of the interface with a picture or a flat colour, then strokes an active
 * outline over it. Draw runs the whole sequence: ClipFill narrows the canvas for a partial fill, a
 * rounded clip follows for pictures, and DrawPicture chooses between a nine-patch and a stretched
 * or fitted picture. Every Save is undone before the outline is stroked, so neither clip cuts it.
 * The path for radial fills is kept between draws and disposed when the object is destroyed.
 */
using System.Numerics;
using SkiaSharp;

namespace Tolvena.Engine.UI;

public enum ImageType
{
    /// <summary>
    /// Stretches over the whole rectangle, unless PreserveAspect fits it inside.
    /// </summary>
    Simple,

    /// <summary>Nine-patch: the <see cref="Image.Border"/> keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part, <see cref="Image.FillAmount"/>, is shown.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, starting at the top.</summary>
    Radial360,
}

/// <summary>A picture, or a plain colour when it has none, optionally with rounded corners.</summary>
public class Image : Graphic
{
    [NotStored] public SKImage? Sprite;

    public ImageType Type;

    /// <summary>Left, bottom, right and top edges of a sliced picture, in picture pixels.</summary>
    public Vector4 Border;

    public FillMethod FillMethod;

    /// <summary>0 fills from the left, bottom (or clockwise from the top); 1 from the right, top (or anticlockwise).</summary>
    public int FillOrigin;

    /// <summary>
    /// Read only when Type is Filled. At 1 or above nothing is clipped; at 0 or below nothing is
    /// drawn, the outline included.
    /// </summary>
    public float FillAmount = 1;

    /// <summary>Fits the picture inside the rectangle without stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>Radius of the corners, in canvas units.</summary>
    public float CornerRadius;

    SKPath? sweep;
    float sweepAmount = -1;
    SKSize sweepSize;

    protected override void Draw(SKCanvas canvas, SKSize size, float alpha, GRContext? gpu)
    {
        var color = PaintColor(alpha);
        // A fully transparent fill must still go on when an outline is active, because the outline
        // has a colour of its own.
        if (color.Alpha == 0 && ActiveOutline is null)
            return;
        var bounds = new SKRect(0, 0, size.Width, size.Height);
        var filled = Type == ImageType.Filled && FillAmount < 1;
        if (filled)
        {
            // Leaving before Save keeps the canvas's save stack balanced.
            if (FillAmount <= 0)
                return;
            canvas.Save();
            ClipFill(canvas, size);
        }
        // Corners can't exceed half the shorter side: a radius of 30 on a 100 by 20 rectangle
        // becomes 10.
        var radius = Math.Min(CornerRadius, Math.Min(size.Width, size.Height) / 2);
        if (Sprite is { } picture)
        {
            var rounded = radius > 0;
            if (rounded)
            {
                // A partial fill has already saved the canvas, and its single Restore drops this
                // clip too.
                if (!filled)
                    canvas.Save();
                canvas.ClipRoundRect(new SKRoundRect(bounds, radius), antialias: true);
            }
            DrawPicture(canvas, picture, bounds, color);
            if (rounded && !filled)
                canvas.Restore();
        }
        else if (radius > 0)
            canvas.DrawRoundRect(bounds, radius, radius, UiPaint.Fill(color));
        else
            canvas.DrawRect(bounds, UiPaint.Fill(color));
        if (filled)
            canvas.Restore();

        if (ActiveOutline is { } outline)
        {
            var width = MathF.Max(outline.EffectDistance.X, outline.EffectDistance.Y);
            var inset = bounds;
            // A stroke is centred on its path, so moving in by half its width puts the outer edge
            // on the rectangle: width 4 with radius 10 gives an inset of 2 and a radius of 8.
            inset.Inflate(-width / 2, -width / 2);
            var r = MathF.Max(0, radius - width / 2);
            canvas.DrawRoundRect(inset, r, r, UiPaint.Stroke(outline.EffectColor.ToSkia(alpha), width));
        }
    }

    void DrawPicture(SKCanvas canvas, SKImage picture, SKRect bounds, SKColor color)
    {
        var paint = UiPaint.Picture(color);
        // Without a border there is nothing to hold fixed, so a sliced picture is then drawn like
        // a simple one. PreserveAspect has no effect on a nine-patch.
        if (Type == ImageType.Sliced && Border != Vector4.Zero)
        {
            // The stretching middle runs left, top, right, bottom, while Border runs left, bottom,
            // right, top. A 64 by 64 picture with Border (8, 4, 8, 12) gives (8, 12, 56, 60).
            var center = new SKRectI((int)Border.X, (int)Border.W, picture.Width - (int)Border.Z, picture.Height - (int)Border.Y);
            canvas.DrawImageNinePatch(picture, center, bounds, SKFilterMode.Linear, paint);
            return;
        }
        var target = bounds;
        if (PreserveAspect && picture.Height > 0 && bounds.Height > 0)
        {
            var aspect = (float)picture.Width / picture.Height;
            // A rectangle wider than the picture's shape limits the height: a 200 by 100 picture
            // in 300 by 100 is drawn 200 wide from X 50. In 100 by 100 the width limits it, giving
            // height 50 from Y 25.
            if (bounds.Width / bounds.Height > aspect)
            {
                var w = bounds.Height * aspect;
                target = SKRect.Create(bounds.MidX - w / 2, 0, w, bounds.Height);
            }
            else
            {
                var h = bounds.Width / aspect;
                target = SKRect.Create(0, bounds.MidY - h / 2, bounds.Width, h);
            }
        }
        canvas.DrawImage(picture, new SKRect(0, 0, picture.Width, picture.Height), target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
    }

    void ClipFill(SKCanvas canvas, SKSize size)
    {
        var amount = Math.Clamp(FillAmount, 0, 1);
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                var w = size.Width * amount;
                canvas.ClipRect(FillOrigin == 0 ? new SKRect(0, 0, w, size.Height) : new SKRect(size.Width - w, 0, size.Width, size.Height));
                break;
            case FillMethod.Vertical:
                var h = size.Height * amount;
                canvas.ClipRect(FillOrigin == 0 ? new SKRect(0, size.Height - h, size.Width, size.Height) : new SKRect(0, 0, size.Width, h));
                break;
            default:
                if (sweep is null || sweepAmount != amount || sweepSize != size)
                {
                    sweep?.Dispose();
                    using var builder = new SKPathBuilder();
                    var c = new SKPoint(size.Width / 2, size.Height / 2);
                    // Half the diagonal plus one unit, so the arc passes beyond the corners and
                    // only the wedge's straight edges cut the rectangle.
                    var r = MathF.Sqrt(c.X * c.X + c.Y * c.Y) + 1;
                    builder.MoveTo(c);
                    // Skia's positive angles run clockwise with Y down, and -90 is the top. An
                    // amount of 0.25 sweeps 90 degrees over the upper right quarter, or -90 over
                    // the upper left when FillOrigin isn't 0.
                    var degrees = 360 * amount * (FillOrigin == 0 ? 1 : -1);
                    builder.ArcTo(new SKRect(c.X - r, c.Y - r, c.X + r, c.Y + r), -90, degrees, false);
                    builder.Close();
                    sweep = builder.Detach();
                    sweepAmount = amount;
                    sweepSize = size;
                }
                canvas.ClipPath(sweep, antialias: true);
                break;
        }
    }

    protected override void OnDestroyed() => sweep?.Dispose();
}
