using System.Text;
using SkiaSharp;
using Tolvena.Engine.UI;

namespace Tolvena.Desktop.SystemUi;

/// <summary>
/// Text as the phone's system draws it: Noto Sans, other fonts for the characters it lacks, wrapped at word
/// breaks (or anywhere, in scripts without blanks).
/// </summary>
public sealed class SystemText : IDisposable
{
    const string Family = "Noto Sans";

    readonly bool bold;
    readonly SKFont font;

    public SystemText(float size, bool bold = false)
    {
        this.bold = bold;
        font = new SKFont(FontCache.Current.Typeface(Family, bold, false), size) { Subpixel = true };
    }

    public float Size => font.Size;

    /// <summary>The distance from one line's baseline to the next.</summary>
    public float LineHeight => font.Size * 1.4f;

    /// <summary>Runs of the text, each with a typeface that has its characters.</summary>
    IEnumerable<(string Text, SKFont Font)> Runs(string text)
    {
        var run = new StringBuilder();
        SKFont? current = null;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var codepoint = char.ConvertToUtf32(text, i);
            var f = font.ContainsGlyph(codepoint) || codepoint < 0x20 ? font : FallbackFor(codepoint);
            if (current is not null && f != current)
            {
                yield return (run.ToString(), current);
                run.Clear();
            }
            current = f;
            run.Append(char.ConvertFromUtf32(codepoint));
        }
        if (current is not null && run.Length > 0)
            yield return (run.ToString(), current);
    }

    readonly Dictionary<SKTypeface, SKFont> fallbacks = new(ReferenceEqualityComparer.Instance);

    SKFont FallbackFor(int codepoint)
    {
        if (FontCache.Current.Fallback(Family, bold, false, codepoint) is not { } typeface)
            return font;
        if (!fallbacks.TryGetValue(typeface, out var f))
            fallbacks[typeface] = f = new SKFont(typeface, font.Size) { Subpixel = true };
        return f;
    }

    public float Measure(string text)
    {
        var width = 0f;
        foreach (var (run, f) in Runs(text))
            width += f.MeasureText(run);
        return width;
    }

    /// <summary>The text broken into lines no wider than <paramref name="width"/>.</summary>
    public List<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var joined = line.Length == 0 ? word : line + " " + word;
                if (Measure(joined) <= width)
                {
                    line = joined;
                    continue;
                }
                if (line.Length > 0)
                    lines.Add(line);
                line = word;
                // A word wider than the line breaks between characters.
                while (line.Length > 1 && Measure(line) > width)
                {
                    var fits = 1;
                    while (fits < line.Length && Measure(line[..(fits + 1)]) <= width)
                        fits++;
                    if (char.IsHighSurrogate(line[fits - 1]) && fits < line.Length)
                        fits++;
                    lines.Add(line[..fits]);
                    line = line[fits..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Draws one line with its baseline at <paramref name="baseline"/>, aligned to <paramref name="x"/>.</summary>
    public void Draw(SKCanvas canvas, string text, float x, float baseline, SKPaint paint, SKTextAlign align = SKTextAlign.Left)
    {
        var width = align == SKTextAlign.Left ? 0 : Measure(text);
        x -= align switch { SKTextAlign.Center => width / 2, SKTextAlign.Right => width, _ => 0 };
        foreach (var (run, f) in Runs(text))
        {
            canvas.DrawText(run, x, baseline, SKTextAlign.Left, f, paint);
            x += f.MeasureText(run);
        }
    }

    /// <summary>Draws wrapped lines from the top; returns the height they took.</summary>
    public float DrawLines(SKCanvas canvas, IReadOnlyList<string> lines, float x, float top, SKPaint paint, SKTextAlign align = SKTextAlign.Left)
    {
        var baseline = top + font.Size * 1.05f;
        foreach (var line in lines)
        {
            Draw(canvas, line, x, baseline, paint, align);
            baseline += LineHeight;
        }
        return Height(lines.Count);
    }

    public float Height(int lines) => lines <= 0 ? 0 : font.Size * 1.05f + (lines - 1) * LineHeight + font.Size * 0.3f;

    public void Dispose()
    {
        font.Dispose();
        foreach (var f in fallbacks.Values)
            f.Dispose();
    }
}
