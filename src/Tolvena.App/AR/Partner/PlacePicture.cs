/*
 * Paints a fixed scene with SkiaSharp and shows it in the Image on the same object. OnCreated
 * paints it and hands it to the image; OnDestroyed takes it back and frees it. Paint works from
 * back to front, so the order of its steps decides what covers what, and its steps share one
 * SKPaint whose colour or shader is changed in between.
 */
using SkiaSharp;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.AR;

/// <summary>
/// The partner place's picture on its menu, painted once: the hall at dusk, its tall windows lit, between two trees.
/// The picture lives as long as its image.
/// </summary>
public sealed class PlacePicture : Behaviour
{
    /// <summary>
    /// Large positions are fractions of these, but offsets such as the window margins and the tree
    /// radii are fixed pixels, so another size changes the proportions.
    /// </summary>
    public const int Width = 912, Height = 540;

    SKImage? picture;

    protected override void OnCreated()
    {
        if (GetComponent<Image>() is not { } image)
            return;
        picture = Paint();
        image.Sprite = picture;
        image.Color = Color.White;
    }

    protected override void OnDestroyed()
    {
        // Clears the image only if it still shows this picture, so a sprite set since then stays.
        // It comes before Dispose so that the image does not keep a freed picture.
        if (GetComponent<Image>() is { } image && image.Sprite == picture)
            image.Sprite = null;
        picture?.Dispose();
    }

    /// <summary>
    /// The caller owns the returned image and must dispose it; the snapshot stays valid after the
    /// surface is gone.
    /// </summary>
    public static SKImage Paint()
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        using var paint = new SKPaint { IsAntialias = true };

        // Without given stops the three colours sit evenly at y 0, 202.5 and 405; Clamp carries
        // the last one on down to the ground at 421.2.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height * 0.75f),
            [new SKColor(0x24, 0x2B, 0x5C), new SKColor(0x8A, 0x5A, 0x9E), new SKColor(0xF2, 0xA0, 0x6B)], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, Width, Height, paint);
        paint.Shader = null;

        // A low sun behind the hall.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(Width * 0.68f, Height * 0.62f), 220,
            [new SKColor(0xFF, 0xE0, 0xA8, 0xE0), new SKColor(0xFF, 0xE0, 0xA8, 0)], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, Width, Height, paint);
        // A shader takes the place of the paint's colour, so it has to be off before the plain
        // fills that follow.
        paint.Shader = null;

        var ground = Height * 0.78f;
        paint.Color = new SKColor(0x2E, 0x4A, 0x3A);
        c.DrawRect(0, ground, Width, Height - ground, paint);
        paint.Color = new SKColor(0x3C, 0x5E, 0x48);
        using (var lawn = new SKPathBuilder())
        {
            lawn.MoveTo(0, ground + 30);
            // The curve passes halfway between its ends and its control point: at mid-width it is
            // 8 pixels below the ground line, so a darker strip stays visible above the lawn.
            lawn.QuadTo(Width / 2f, ground - 14, Width, ground + 30);
            lawn.LineTo(Width, Height);
            lawn.LineTo(0, Height);
            lawn.Close();
            Draw(c, lawn, paint);
        }

        // The hall: a stone front under a gabled roof, with a tower at its middle.
        float left = Width * 0.2f, right = Width * 0.8f, eaves = Height * 0.42f;
        paint.Color = new SKColor(0x5B, 0x4A, 0x52);
        c.DrawRect(left, eaves, right - left, ground - eaves, paint);
        paint.Color = new SKColor(0x3A, 0x2E, 0x3C);
        using (var roof = new SKPathBuilder())
        {
            roof.MoveTo(left - 18, eaves);
            roof.LineTo(Width / 2f, Height * 0.24f);
            roof.LineTo(right + 18, eaves);
            roof.Close();
            Draw(c, roof, paint);
        }
        float towerLeft = Width * 0.45f, towerRight = Width * 0.55f;
        paint.Color = new SKColor(0x4E, 0x3F, 0x48);
        // Drawn after the roof, whose peak at y 129.6 it covers, since the tower spans 86.4 to
        // 226.8.
        c.DrawRect(towerLeft, Height * 0.16f, towerRight - towerLeft, eaves - Height * 0.16f, paint);
        paint.Color = new SKColor(0x3A, 0x2E, 0x3C);
        using (var spire = new SKPathBuilder())
        {
            spire.MoveTo(towerLeft - 8, Height * 0.16f);
            spire.LineTo(Width / 2f, Height * 0.05f);
            spire.LineTo(towerRight + 8, Height * 0.16f);
            spire.Close();
            Draw(c, spire, paint);
        }

        // Tall arched windows, warmly lit.
        paint.Color = new SKColor(0xFF, 0xC8, 0x6A);
        const int windows = 6;
        var span = (right - left) / windows;
        for (var i = 0; i < windows; i++)
        {
            // Margins of 0.3 on both sides of a 0.4 wide window centre it in its span: with spans
            // of 91.2 the first starts at 209.76 and is 36.48 wide.
            var x = left + span * (i + 0.3f);
            var w = span * 0.4f;
            var top = eaves + 40;
            c.DrawRoundRect(new SKRoundRect(new SKRect(x, top, x + w, ground - 40), w / 2, w / 2), paint);
        }
        paint.Color = new SKColor(0xFF, 0xD9, 0x8C);
        c.DrawCircle(Width / 2f, Height * 0.27f, 14, paint);

        // Two round trees framing the hall.
        foreach (var (x, r) in new[] { (Width * 0.1f, 78f), (Width * 0.9f, 92f) })
        {
            paint.Color = new SKColor(0x2A, 0x22, 0x24);
            c.DrawRect(x - 7, ground - r * 0.9f, 14, r * 0.9f + 10, paint);
            paint.Color = new SKColor(0x24, 0x3F, 0x33);
            // The crown ends 0.2 r above the ground while the trunk reaches 0.9 r, so they overlap
            // without a gap.
            c.DrawCircle(x, ground - r * 1.2f, r, paint);
            paint.Color = new SKColor(0x2F, 0x52, 0x40);
            c.DrawCircle(x - r * 0.25f, ground - r * 1.35f, r * 0.55f, paint);
        }
        return surface.Snapshot();
    }

    static void Draw(SKCanvas c, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }
}
