/*
 * Splits marked-up text into a plain string and runs that index into it. Parse scans once, and
 * each tag closes the run so far before it changes the counters and stacks that style the next
 * one. The runs come out in order, without gaps, and the list holds at least one run even for
 * empty text.
 */
using System.Globalization;
using System.Text;

namespace Tolvena.Engine.UI;

/// <summary>A stretch of text with one style; sizes are absolute, in canvas units.</summary>
readonly record struct TextRun(int Start, int Length, float Size, bool Bold, bool Italic, Color? Color);

/// <summary>Reads the tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB&gt; into runs; other text, unknown tags included, stays as it is.</summary>
static class RichText
{
    public static string Parse(string source, bool rich, float size, bool bold, bool italic, List<TextRun> runs)
    {
        runs.Clear();
        if (!rich || source.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(0, source.Length, size, bold, italic, null));
            return source;
        }
        var plain = new StringBuilder(source.Length);
        var bolds = 0;
        var italics = 0;
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var runStart = 0;

        // Ends the run with the styles in force now, so it has to run before a tag changes them.
        // Two tags in a row leave no text between them and add no run.
        void Close()
        {
            if (plain.Length > runStart)
                runs.Add(new TextRun(runStart, plain.Length - runStart, sizes.Count > 0 ? sizes.Peek() : size,
                    bold || bolds > 0, italic || italics > 0, colors.Count > 0 ? colors.Peek() : null));
            runStart = plain.Length;
        }

        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            // A '<' with no '>' anywhere after it is plain text.
            var end = c == '<' ? source.IndexOf('>', i + 1) : -1;
            if (end < 0)
            {
                plain.Append(c);
                continue;
            }
            var tag = source.AsSpan(i + 1, end - i - 1);
            var known = true;
            Close();
            if (tag is "b")
                bolds++;
            else if (tag is "/b")
                bolds = Math.Max(0, bolds - 1);
            else if (tag is "i")
                italics++;
            else if (tag is "/i")
                italics = Math.Max(0, italics - 1);
            else if (tag.StartsWith("size=") && float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
                sizes.Push(s);
            else if (tag is "/size" && sizes.Count > 0)
                sizes.Pop();
            else if (tag.StartsWith("color=") && Color.TryParseHex(tag[6..].ToString(), out var color))
                colors.Push(color);
            else if (tag is "/color" && colors.Count > 0)
                colors.Pop();
            else
                known = false;
            // An unknown tag gives up only its '<' and the scan goes on at the next character. In
            // "1 < 2 <b>x" the first '<' pairs with the '>' of <b>, fails as a tag, and <b> is
            // still found afterwards.
            if (known)
                i = end;
            else
                plain.Append(c);
        }
        Close();
        if (runs.Count == 0)
            runs.Add(new TextRun(0, 0, size, bold, italic, null));
        return plain.ToString();
    }
}
