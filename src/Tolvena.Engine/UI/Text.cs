using System.Numerics;
using SkiaSharp;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.UI;

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are left out.</summary>
    Truncate,
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>
/// Text in a rectangle: shaped, with fallback fonts for every script, wrapped, aligned, optionally shrunk to fit
/// (<see cref="BestFit"/>), with the tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB&gt;. Sizes are canvas units.
/// </summary>
public class Text : Graphic
{
    [Stored] string value = "";
    [Stored] string font = "Noto Sans";
    [Stored] float fontSize = 40;
    [Stored] FontStyle fontStyle;
    [Stored] TextAnchor alignment;
    [Stored] HorizontalWrapMode horizontalOverflow;
    [Stored] VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    [Stored] float lineSpacing = 1;
    [Stored] bool richText = true;
    [Stored] bool bestFit;
    [Stored] float minSize = 10;
    [Stored] float maxSize = 40;

    readonly TextLayout layout = new();
    Func<TextLayout.Line, float>? lineX;
    bool shapeDirty = true;
    float laidOffsetY;
    Vector2 laidBox = new(-1, -1);

    /// <summary>The input field that edits this text, which draws its caret and selection here.</summary>
    internal InputField? Editor;

    /// <summary>How far an input field has scrolled this text to the left to keep its caret in view.</summary>
    internal float EditorScroll;

    public string Value { get => value; set => Change(ref this.value, value ?? "", true); }

    public string Font { get => font; set => Change(ref font, value ?? "Noto Sans", true); }

    public float FontSize { get => fontSize; set => Change(ref fontSize, value, true); }

    public FontStyle FontStyle { get => fontStyle; set => Change(ref fontStyle, value, true); }

    public TextAnchor Alignment { get => alignment; set => Change(ref alignment, value, false); }

    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => Change(ref horizontalOverflow, value, false); }

    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => Change(ref verticalOverflow, value, false); }

    public float LineSpacing { get => lineSpacing; set => Change(ref lineSpacing, value, false); }

    public bool RichText { get => richText; set => Change(ref richText, value, true); }

    /// <summary>Chooses the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits its rectangle.</summary>
    public bool BestFit { get => bestFit; set => Change(ref bestFit, value, false); }

    public float MinSize { get => minSize; set => Change(ref minSize, value, false); }

    public float MaxSize { get => maxSize; set => Change(ref maxSize, value, false); }

    /// <summary>The size the text is drawn at, after best fit.</summary>
    public float DrawnFontSize
    {
        get
        {
            Refresh();
            return layout.Scale * fontSize;
        }
    }

    /// <summary>The text without tags.</summary>
    public string PlainText
    {
        get
        {
            Shape();
            return layout.Plain;
        }
    }

    /// <summary>Number of lines at the current size and width.</summary>
    public int LineCount
    {
        get
        {
            Refresh();
            return layout.Lines.Count;
        }
    }

    /// <summary>Height the lines take, in canvas units.</summary>
    public float TextHeight
    {
        get
        {
            Refresh();
            return layout.Height;
        }
    }

    /// <summary>Width of the widest line, in canvas units.</summary>
    public float TextWidth
    {
        get
        {
            Refresh();
            return layout.MaxLineWidth;
        }
    }

    /// <summary>Whether a word is cut across two lines, because no size allowed kept it whole on one.</summary>
    public bool CutsAWord
    {
        get
        {
            Refresh();
            return layout.BrokeWord;
        }
    }

    /// <summary>Width of the text on one line (without wrapping) at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            Shape();
            layout.Lay(1, float.PositiveInfinity, false, lineSpacing);
            var w = layout.MaxLineWidth;
            laidBox = new Vector2(-1, -1);
            return w;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Shape();
            var width = RectTransform.Rect.Width;
            layout.Lay(1, width, horizontalOverflow == HorizontalWrapMode.Wrap, lineSpacing);
            var h = layout.Height;
            laidBox = new Vector2(-1, -1);
            return h;
        }
    }

    internal TextLayout Layout
    {
        get
        {
            Refresh();
            return layout;
        }
    }

    internal float OffsetY => laidOffsetY;

    void Change<T>(ref T field, T value, bool reshape)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (reshape)
            shapeDirty = true;
        laidBox = new Vector2(-1, -1);
        LayoutRebuilder.MarkDirtyIfLaidOut(this);
    }

    void Shape()
    {
        if (!shapeDirty)
            return;
        var bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        layout.Shape(value, richText, font, MathF.Max(fontSize, 0.01f), bold, italic);
        shapeDirty = false;
        laidBox = new Vector2(-1, -1);
    }

    /// <summary>Lays the text out for the rectangle's current size, when the text or the size changed.</summary>
    void Refresh()
    {
        Shape();
        var box = RectTransform.Rect.Size;
        if (box == laidBox)
            return;
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var scale = 1f;
        if (bestFit && fontSize > 0)
        {
            // Shrinking keeps words whole where it can: a word cut in two reads as two words.
            var min = (int)MathF.Ceiling(MathF.Max(1, minSize));
            var best = LargestFit(min, box, wrap, wholeWords: true) ?? LargestFit(min, box, wrap, wholeWords: false) ?? min;
            scale = best / fontSize;
        }
        layout.Lay(scale, box.X, wrap, lineSpacing);
        if (verticalOverflow == VerticalWrapMode.Truncate)
            layout.Truncate(box.Y);
        var vertical = (int)alignment / 3;
        var used = layout.Lines.Count > 0 ? layout.Lines[^1].Top + layout.Lines[^1].Height : 0;
        laidOffsetY = vertical switch
        {
            0 => 0,
            1 => (box.Y - used) / 2,
            _ => box.Y - used,
        };
        layout.InvalidateBlobs();
        laidBox = box;
    }

    /// <summary>
    /// The largest whole size, from <see cref="MinSize"/> up to <see cref="FontSize"/>, at which the text would fit a
    /// rectangle of <paramref name="box"/> without cutting a word (wrapped at its spaces, when it wraps); null when
    /// none does. A layout asks it to learn whether a text keeps its size in a place it might give the text.
    /// </summary>
    public int? LargestWholeSize(Vector2 box)
    {
        Shape();
        var min = (int)MathF.Ceiling(MathF.Max(1, minSize));
        var best = LargestFit(min, box, horizontalOverflow == HorizontalWrapMode.Wrap, wholeWords: true, max: fontSize);
        laidBox = new Vector2(-1, -1);
        return best;
    }

    /// <summary>The largest whole size from <paramref name="min"/> up to the maximum that fits the box, found by halving; null when none does.</summary>
    int? LargestFit(int min, Vector2 box, bool wrap, bool wholeWords, float? max = null)
    {
        var low = min;
        var high = (int)MathF.Floor(MathF.Max(low, max ?? maxSize));
        int? best = null;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            layout.Lay(mid / fontSize, box.X, wrap, lineSpacing);
            if (layout.Height <= box.Y + 0.01f && layout.MaxLineWidth <= box.X + 0.01f && !(wholeWords && layout.BrokeWord))
            {
                best = mid;
                low = mid + 1;
            }
            else
                high = mid - 1;
        }
        return best;
    }

    /// <summary>Where a line starts, in the rectangle's top-left space.</summary>
    internal float LineX(TextLayout.Line line)
    {
        var width = laidBox.X;
        return ((int)alignment % 3) switch
        {
            0 => 0,
            1 => (width - line.Width) / 2,
            _ => width - line.Width,
        };
    }

    protected override void Draw(SKCanvas canvas, SKSize size, float alpha, GRContext? gpu)
    {
        Refresh();
        layout.BuildBlobs(lineX ??= LineX, laidOffsetY);
        var editor = Editor.Exists() && Editor!.IsActiveAndEnabled ? Editor : null;
        if (editor is not null)
        {
            editor.KeepCaretInView(this);
            canvas.Save();
            canvas.ClipRect(new SKRect(-2, -size.Height, size.Width + 2, size.Height * 2));
            canvas.Translate(-EditorScroll, 0);
        }
        editor?.DrawBehindText(canvas, this, alpha);
        if (ActiveOutline is { } outline)
        {
            var paint = UiPaint.Fill(outline.EffectColor.ToSkia(alpha));
            var d = outline.EffectDistance;
            for (var i = 0; i < layout.Pieces.Count; i++)
            {
                var blob = layout.Pieces[i].Blob;
                canvas.DrawText(blob, d.X, d.Y, paint);
                canvas.DrawText(blob, -d.X, d.Y, paint);
                canvas.DrawText(blob, d.X, -d.Y, paint);
                canvas.DrawText(blob, -d.X, -d.Y, paint);
            }
        }
        var own = PaintColor(alpha);
        for (var i = 0; i < layout.Pieces.Count; i++)
        {
            var (blob, color) = layout.Pieces[i];
            var c = color is { } rich ? (rich * Tint).ToSkia(alpha * Color.A) : own;
            if (c.Alpha > 0)
                canvas.DrawText(blob, 0, 0, UiPaint.Fill(c));
        }
        if (editor is not null)
        {
            editor.DrawOverText(canvas, this, alpha);
            canvas.Restore();
        }
    }

    protected override void OnDestroyed() => layout.Dispose();
}
