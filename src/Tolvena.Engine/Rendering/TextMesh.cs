using System.Numerics;
using SkiaSharp;

namespace Tolvena.Engine.Rendering;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// Text in the world: Skia draws the string into a texture shown on a quad that faces −Z, like the quad primitive.
/// The picture is redrawn only when the text, its size or its font changes.
/// </summary>
public sealed class TextMesh : Renderer
{
    /// <summary>Texture pixels per line: enough to stay sharp at phone sizes without costing much.</summary>
    const int PixelsPerLine = 64;

    /// <summary>The size a font size of 0 stands for: at it a line is <see cref="CharacterSize"/> high.</summary>
    public const int DefaultFontSize = 10;

    [Stored]
    string text = "";
    [Stored]
    float characterSize = 0.1f;
    [Stored]
    int fontSize;
    [Stored]
    TextAnchor anchor = TextAnchor.MiddleCenter;
    [Stored]
    string fontFamily = "Noto Sans";
    [Stored]
    Color color = Color.White;
    bool dirty = true;
    Mesh? mesh;
    Texture2D? texture;
    Material? material;

    public string Text
    {
        get => text;
        set => Set(ref text, value ?? "");
    }

    /// <summary>Height of one line in world units.</summary>
    public float CharacterSize
    {
        get => characterSize;
        set
        {
            if (characterSize == value)
                return;
            characterSize = value;
            dirty = true;
        }
    }

    /// <summary>
    /// The font's size, which scales the text with <see cref="CharacterSize"/>: a line is CharacterSize ×
    /// FontSize / <see cref="DefaultFontSize"/> high; 0 (or less) draws at the default size.
    /// </summary>
    public int FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value)
                return;
            fontSize = value;
            dirty = true;
        }
    }

    /// <summary>Height of one line in world units, after the font size.</summary>
    public float LineHeight => characterSize * (fontSize > 0 ? (float)fontSize / DefaultFontSize : 1);

    /// <summary>Which point of the text block sits at the object's origin.</summary>
    public TextAnchor Anchor
    {
        get => anchor;
        set
        {
            if (anchor == value)
                return;
            anchor = value;
            dirty = true;
        }
    }

    public string FontFamily
    {
        get => fontFamily;
        set => Set(ref fontFamily, value ?? "Noto Sans");
    }

    /// <summary>sRGB colour of the glyphs.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            material?.SetColor("_Color", value);
        }
    }

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (dirty)
                Rebuild();
            return text.Length == 0 ? null : mesh;
        }
    }

    void Set(ref string field, string value)
    {
        if (field == value)
            return;
        field = value;
        dirty = true;
    }

    void Rebuild()
    {
        dirty = false;
        if (text.Length == 0)
            return;
        var lines = text.Split('\n');
        using var typeface = SKTypeface.FromFamilyName(fontFamily) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, PixelsPerLine * 0.8f);
        var metrics = font.Metrics;
        var lineHeight = PixelsPerLine;
        var widest = 1f;
        foreach (var line in lines)
            widest = MathF.Max(widest, font.MeasureText(line));
        var width = Math.Min((int)MathF.Ceiling(widest) + 4, Texture2D.MaxSide);
        var height = Math.Min(lines.Length * lineHeight, Texture2D.MaxSide);
        var pixels = new byte[width * height * 4];
        using (var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            var baseline = (lineHeight - (metrics.Descent - metrics.Ascent)) / 2 - metrics.Ascent;
            for (var i = 0; i < lines.Length; i++)
            {
                var x = anchor switch
                {
                    TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (width - font.MeasureText(lines[i])) / 2,
                    TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - 2 - font.MeasureText(lines[i]),
                    _ => 2,
                };
                canvas.DrawText(lines[i], x, i * lineHeight + baseline, SKTextAlign.Left, font, paint);
            }
            canvas.Flush();
            System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
        }
        pixels = Texture2D.FlipRows(pixels, width, height);
        if (texture is null || texture.Width != width || texture.Height != height)
        {
            texture?.Dispose();
            texture = new Texture2D(width, height, pixels) { Name = "Text", WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Trilinear };
        }
        else
            texture.SetPixels(pixels);
        material ??= new Material("Text/3D") { Name = "Text" };
        material.SetColor("_Color", color);
        material.MainTexture = texture;
        if (SharedMaterial is null)
            SharedMaterial = material;

        var h = LineHeight * lines.Length;
        var w = h * width / height;
        var left = anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => -w / 2,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -w,
            _ => 0,
        };
        var bottom = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -h,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => -h / 2,
            _ => 0,
        };
        mesh ??= new Mesh { Name = "Text", IsDynamic = true };
        mesh.Vertices = [new(left, bottom, 0), new(left, bottom + h, 0), new(left + w, bottom + h, 0), new(left + w, bottom, 0)];
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        mesh?.Dispose();
        texture?.Dispose();
        mesh = null;
        texture = null;
    }
}
