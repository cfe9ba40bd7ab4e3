/*
 * Carries text from a string to drawable Skia blobs in three steps that must run in order: Shape,
 * Lay, BuildBlobs. Shape fills parallel arrays with one entry per glyph plus a placeholder for
 * each newline. Lay walks those arrays, writes each glyph's x and records lines as index ranges,
 * so a new width or scale needs no new shaping. BuildBlobs places those ranges and groups the
 * glyphs by colour. Caret and IndexAt translate between characters and positions through clusters,
 * so the lines they read must come from the text last shaped.
 */
using System.Globalization;
using HarfBuzzSharp;
using SkiaSharp;

namespace Tolvena.Engine.UI;

/// <summary>
/// Shaped text: glyphs from HarfBuzz, with each character drawn by the first typeface that has it, broken into
/// lines for a width. Shaping is done once per text and style at the runs' own sizes; a layout at another size
/// (best fit) scales the advances.
/// </summary>
sealed class TextLayout
{
    public struct Line
    {
        /// <summary>
        /// Glyph indices, with End exclusive. The newline that ends a line lies outside its range;
        /// trailing spaces lie inside it but are not counted in Width.
        /// </summary>
        public int Start, End;
        public float Width, Top, Height, Baseline;
    }

    // Per glyph, in logical order.
    ushort[] glyphs = [];
    float[] advances = [];
    float[] offsetsY = [];
    /// <summary>
    /// The UTF-16 index in Plain that each glyph came from. Glyphs can share a value, and a
    /// ligature leaves some indices without a glyph.
    /// </summary>
    int[] clusters = [];
    /// <summary>
    /// Index into typefaces, or -1 for a newline placeholder.
    /// </summary>
    int[] fonts = [];
    int[] runOf = [];
    /// <summary>
    /// Left edge within the glyph's own line, already scaled, whereas advances and offsetsY stay at
    /// the shaped size.
    /// </summary>
    float[] x = [];
    int count;

    readonly List<SKTypeface> typefaces = [];
    readonly List<TextRun> runs = [];
    public readonly List<Line> Lines = [];
    readonly List<(SKTextBlob Blob, Color? Color)> pieces = [];

    public string Plain { get; private set; } = "";

    /// <summary>
    /// Distances above and below the baseline for a font of size 1; Lay multiplies them by each
    /// line's size.
    /// </summary>
    float ascent = 1.07f, descent = 0.3f;
    /// <summary>
    /// The arguments of the last Lay, kept so that a repeated call can return at once. A laidScale
    /// of -1 matches no real scale and so forces a new layout.
    /// </summary>
    float laidScale = -1, laidWidth = -1, laidSpacing;
    bool laidWrap;
    bool blobsValid;

    public float Scale { get; private set; } = 1;

    public float Height { get; private set; }

    public float MaxLineWidth { get; private set; }

    /// <summary>Whether the last lay-out had to cut a word, because one word was wider than the line.</summary>
    public bool BrokeWord { get; private set; }

    public IReadOnlyList<(SKTextBlob Blob, Color? Color)> Pieces => pieces;

    /// <summary>
    /// Includes the newline placeholders.
    /// </summary>
    public int GlyphCount => count;

    public void Shape(string source, bool rich, string family, float size, bool bold, bool italic)
    {
        Plain = RichText.Parse(source, rich, size, bold, italic, runs);
        var cache = FontCache.Current;
        typefaces.Clear();
        count = 0;
        Ensure(Plain.Length + 8);
        var primary = cache.Typeface(family, bold, italic);
        // Measuring at size 1 gives metrics that scale to any run. Skia reports the ascent as
        // negative, hence the sign change.
        using (var font = new SKFont(primary, 1))
        {
            var m = font.Metrics;
            ascent = -m.Ascent;
            descent = m.Descent;
        }
        foreach (var run in runs)
        {
            var runIndex = runs.IndexOf(run);
            var face = cache.Typeface(family, run.Bold, run.Italic);
            using var probe = new SKFont(face);
            var segmentStart = run.Start;
            SKTypeface? segmentFace = null;
            var end = run.Start + run.Length;
            // Cuts the run into the longest stretches that one typeface can draw. If the run's
            // face lacks only the middle character of three and a fallback has it, three segments
            // are shaped. A null segmentFace means no segment is open.
            for (var i = run.Start; i < end;)
            {
                var cp = CodepointAt(Plain, i, out var width);
                if (cp == '\n')
                {
                    if (segmentFace is not null)
                        ShapeSegment(segmentFace, segmentStart, i - segmentStart, run, runIndex);
                    // The placeholder has no advance and font -1, so it is never drawn, yet Lay
                    // can break on it and its cluster keeps the newline's character index.
                    Append(0, 0, 0, i, -1, runIndex);
                    segmentFace = null;
                    i += width;
                    segmentStart = i;
                    continue;
                }
                SKTypeface chosen;
                // A mark shaped apart from its base could not be positioned on it, so it stays in
                // the open segment even if that typeface lacks it. With no open segment it picks a
                // typeface like any other character.
                if (segmentFace is not null && Joins(cp))
                    chosen = segmentFace;
                else if (probe.ContainsGlyph(cp))
                    chosen = face;
                else
                    chosen = cache.Fallback(family, run.Bold, run.Italic, cp) ?? face;
                if (segmentFace is not null && !ReferenceEquals(chosen, segmentFace))
                {
                    ShapeSegment(segmentFace, segmentStart, i - segmentStart, run, runIndex);
                    segmentStart = i;
                }
                segmentFace = chosen;
                i += width;
            }
            if (segmentFace is not null && end > segmentStart)
                ShapeSegment(segmentFace, segmentStart, end - segmentStart, run, runIndex);
        }
        // The old lines index glyphs that have just been replaced, so the next Lay must run even
        // with unchanged arguments.
        laidScale = -1;
        blobsValid = false;
    }

    /// <summary>
    /// A valid surrogate pair gives one code point and width 2; a lone surrogate gives U+FFFD and
    /// width 1. The width is never 0, so the scan in Shape keeps advancing.
    /// </summary>
    static int CodepointAt(string s, int i, out int width)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        width = 1;
        return char.IsSurrogate(s[i]) ? 0xFFFD : s[i];
    }

    /// <summary>Marks, joiners and selectors stay with the character before them.</summary>
    static bool Joins(int cp)
    {
        // The zero-width joiner, skin tone modifiers and tag characters are not in the mark
        // categories tested below, so they need a test of their own.
        if (cp is 0x200D or >= 0xFE00 and <= 0xFE0F or >= 0x1F3FB and <= 0x1F3FF or >= 0xE0020 and <= 0xE007F)
            return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    void ShapeSegment(SKTypeface typeface, int start, int length, TextRun run, int runIndex)
    {
        var fontIndex = typefaces.IndexOf(typeface);
        if (fontIndex < 0)
        {
            fontIndex = typefaces.Count;
            typefaces.Add(typeface);
        }
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(Plain, start, length);
        buffer.GuessSegmentProperties();
        // HarfBuzz returns right-to-left text in visual order, with descending clusters. Forcing
        // the direction keeps the arrays in the ascending order that line breaking and caret
        // lookup depend on.
        if (buffer.Direction == Direction.RightToLeft)
            buffer.Direction = Direction.LeftToRight;
        using var font = new SKFont(typeface, run.Size);
        var result = FontCache.Current.Shaper(typeface).Shape(buffer, font);
        var n = result.Codepoints.Length;
        Ensure(count + n + 1);
        for (var g = 0; g < n; g++)
        {
            // The advance is the gap to the next glyph's point, and the last glyph runs to the
            // total width. Points at 0, 7 and 12 with a width of 20 give advances 7, 5 and 8.
            var next = g + 1 < n ? result.Points[g + 1].X : result.Width;
            Append((ushort)result.Codepoints[g], next - result.Points[g].X, result.Points[g].Y, (int)result.Clusters[g], fontIndex, runIndex);
        }
    }

    void Append(ushort glyph, float advance, float dy, int cluster, int font, int run)
    {
        Ensure(count + 1);
        glyphs[count] = glyph;
        advances[count] = advance;
        offsetsY[count] = dy;
        clusters[count] = cluster;
        fonts[count] = font;
        runOf[count] = run;
        count++;
    }

    /// <summary>
    /// The arrays are resized together, so the length of glyphs speaks for them all. Growth at
    /// least doubles: needing 41 entries when there are 40 gives 80.
    /// </summary>
    void Ensure(int n)
    {
        if (glyphs.Length >= n)
            return;
        n = Math.Max(n, glyphs.Length * 2);
        Array.Resize(ref glyphs, n);
        Array.Resize(ref advances, n);
        Array.Resize(ref offsetsY, n);
        Array.Resize(ref clusters, n);
        Array.Resize(ref fonts, n);
        Array.Resize(ref runOf, n);
        Array.Resize(ref x, n);
    }

    bool IsNewline(int g) => fonts[g] < 0;

    bool IsSpace(int g) => !IsNewline(g) && clusters[g] < Plain.Length && char.IsWhiteSpace(Plain[clusters[g]]);

    /// <summary>
    /// Lay allows a break on either side of such a character, since these scripts are written
    /// without spaces. It also asks about g + 1, so an index equal to count must be accepted.
    /// </summary>
    bool IsIdeograph(int g)
    {
        if (g >= count || IsNewline(g) || clusters[g] >= Plain.Length)
            return false;
        var c = Plain[clusters[g]];
        return c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF' || char.IsHighSurrogate(c) && CodepointAt(Plain, clusters[g], out _) is >= 0x20000 and < 0x30000;
    }

    /// <summary>Breaks into lines at <paramref name="scale"/> times the shaped sizes; unlimited width when not wrapping.</summary>
    public void Lay(float scale, float width, bool wrap, float lineSpacing)
    {
        // Without wrapping the width has no effect on the lines, so a change in it alone does not
        // cause a new layout.
        if (scale == laidScale && laidWrap == wrap && laidSpacing == lineSpacing && (!wrap || width == laidWidth))
            return;
        laidScale = scale;
        Scale = scale;
        laidWidth = width;
        laidWrap = wrap;
        laidSpacing = lineSpacing;
        blobsValid = false;
        Lines.Clear();
        BrokeWord = false;
        // The small tolerance keeps rounding from wrapping text laid at exactly its own measured
        // width.
        var maxWidth = wrap ? width + 0.01f : float.PositiveInfinity;
        var start = 0;
        var pen = 0f;
        // Index of the glyph that would start the next line, or -1 while the current line has no
        // place to break.
        var lastBreak = -1;
        var g = 0;
        while (g < count)
        {
            if (IsNewline(g))
            {
                EndLine(start, g, g + 1, scale);
                start = g + 1;
                pen = 0;
                lastBreak = -1;
                g++;
                continue;
            }
            var advance = advances[g] * scale;
            // A line takes at least one glyph however narrow the width, so the loop always moves
            // on. Spaces may hang past the edge. With letters 10 wide, a space of 5 and a width of
            // 30, "aa bb" overflows at the second b (pen 25 is reached after the space), and is
            // cut before the first b, leaving a visible width of 20.
            if (pen + advance > maxWidth && g > start && !IsSpace(g))
            {
                var cut = lastBreak > start ? lastBreak : g;
                BrokeWord |= lastBreak <= start;
                EndLine(start, cut, cut, scale);
                start = cut;
                // Goes back to the cut, because the glyphs between it and the overflow need new
                // positions on the next line.
                g = cut;
                pen = 0;
                lastBreak = -1;
                continue;
            }
            x[g] = pen;
            pen += advance;
            if (IsSpace(g) || IsIdeograph(g) || IsIdeograph(g + 1))
                lastBreak = g + 1;
            g++;
        }
        // Runs even when nothing is left, so empty text has one empty line and a final newline is
        // followed by one.
        EndLine(start, count, count, scale);

        // Stack the lines: each as tall as its largest run.
        var top = 0f;
        var widest = 0f;
        for (var i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            var size = LineSize(line, scale);
            line.Top = top;
            line.Height = size * (ascent + descent) * lineSpacing;
            // The extra spacing is shared equally above and below. With size 20, ascent 1, descent
            // 0.25 and spacing 1.2, the height is 30 and the baseline lies 22.5 below the top, 2.5
            // lower than without spacing.
            line.Baseline = top + size * ascent + size * (ascent + descent) * (lineSpacing - 1) / 2;
            top += line.Height;
            widest = MathF.Max(widest, line.Width);
            // Line is a struct, so the changed copy has to be written back.
            Lines[i] = line;
        }
        Height = top;
        MaxLineWidth = widest;
    }

    void EndLine(int start, int end, int next, float scale)
    {
        // Trailing spaces are left out of the width, so they do not shift aligned text, but they
        // keep their positions for the caret.
        var visibleEnd = end;
        while (visibleEnd > start && (IsSpace(visibleEnd - 1) || IsNewline(visibleEnd - 1)))
            visibleEnd--;
        // Glyphs after a cut start again from the left.
        var origin = start < count && start < end ? x[start] : 0;
        var w = 0f;
        for (var g = start; g < end; g++)
        {
            x[g] -= origin;
            if (g < visibleEnd)
                w = x[g] + advances[g] * scale;
        }
        Lines.Add(new Line { Start = start, End = end, Width = w });
    }

    float LineSize(Line line, float scale)
    {
        var size = 0f;
        for (var g = line.Start; g < line.End; g++)
        {
            if (runOf[g] >= 0)
                size = MathF.Max(size, runs[runOf[g]].Size);
        }
        // An empty line has no glyph to measure, so it takes the size at its Start, which is its
        // own newline. After a final newline Start equals count and is clamped back to that
        // newline; with no glyphs at all the first run decides.
        if (size == 0)
        {
            var at = Math.Min(line.Start, count - 1);
            size = at >= 0 && runOf[at] >= 0 ? runs[runOf[at]].Size : runs.Count > 0 ? runs[0].Size : 0;
        }
        return size * scale;
    }

    /// <summary>Builds the drawable blobs for the last layout, lines placed by <paramref name="lineX"/>.</summary>
    public void BuildBlobs(Func<Line, float> lineX, float offsetY)
    {
        // Positions are baked into the blobs, so a different lineX or offsetY has no effect until
        // InvalidateBlobs or a new layout.
        if (blobsValid)
            return;
        ClearBlobs();
        // Runs in parallel with builders: one blob per distinct colour, gathered over all lines. A
        // null colour forms a group of its own and is passed on as null.
        var colors = new List<Color?>();
        var builders = new List<SKTextBlobBuilder>();
        var fontsBySize = new Dictionary<(int, float), SKFont>();
        foreach (var line in Lines)
        {
            var lx = lineX(line);
            var g = line.Start;
            while (g < line.End)
            {
                if (IsNewline(g))
                {
                    g++;
                    continue;
                }
                var end = g + 1;
                // Extends the batch while typeface and run stay the same, since a positioned run
                // takes a single font.
                while (end < line.End && fonts[end] == fonts[g] && runOf[end] == runOf[g])
                    end++;
                var run = runs[runOf[g]];
                var colorIndex = colors.IndexOf(run.Color);
                if (colorIndex < 0)
                {
                    colorIndex = colors.Count;
                    colors.Add(run.Color);
                    builders.Add(new SKTextBlobBuilder());
                }
                var key = (fonts[g], run.Size * laidScale);
                if (!fontsBySize.TryGetValue(key, out var font))
                {
                    font = new SKFont(typefaces[fonts[g]], key.Item2) { Subpixel = true, Edging = SKFontEdging.Antialias };
                    // Bold and slant are imitated only where the typeface, often a fallback, does
                    // not have them itself.
                    if (run.Bold && !typefaces[fonts[g]].IsBold)
                        font.Embolden = true;
                    if (run.Italic && !typefaces[fonts[g]].IsItalic)
                        font.SkewX = -0.2f;
                    fontsBySize[key] = font;
                }
                var buffer = builders[colorIndex].AllocatePositionedRun(font, end - g);
                var glyphSpan = buffer.Glyphs;
                var positionSpan = buffer.Positions;
                for (var k = g; k < end; k++)
                {
                    glyphSpan[k - g] = glyphs[k];
                    positionSpan[k - g] = new SKPoint(lx + x[k], offsetY + line.Baseline + offsetsY[k] * laidScale);
                }
                g = end;
            }
        }
        for (var i = 0; i < builders.Count; i++)
        {
            if (builders[i].Build() is { } blob)
                pieces.Add((blob, colors[i]));
            builders[i].Dispose();
        }
        foreach (var font in fontsBySize.Values)
            font.Dispose();
        blobsValid = true;
    }

    /// <summary>
    /// The old pieces stay in place until the next BuildBlobs disposes of them.
    /// </summary>
    public void InvalidateBlobs() => blobsValid = false;

    /// <summary>Leaves out the lines that end below <paramref name="height"/>, keeping the first.</summary>
    public void Truncate(float height)
    {
        var cut = false;
        while (Lines.Count > 1 && Lines[^1].Top + Lines[^1].Height > height + 0.01f)
        {
            Lines.RemoveAt(Lines.Count - 1);
            cut = true;
        }
        if (!cut)
            return;
        // The next layout starts afresh rather than reusing the shortened lines.
        laidScale = -1;
        Height = Lines[^1].Top + Lines[^1].Height;
        // The widest line may be among those removed.
        MaxLineWidth = 0;
        foreach (var line in Lines)
            MaxLineWidth = MathF.Max(MaxLineWidth, line.Width);
    }

    /// <summary>
    /// The layout owns the blobs, so a piece obtained earlier must not be used after this.
    /// </summary>
    void ClearBlobs()
    {
        foreach (var (blob, _) in pieces)
            blob.Dispose();
        pieces.Clear();
    }

    /// <summary>The line holding the caret before character <paramref name="index"/>, and its X in line space.</summary>
    public (int Line, float X) Caret(int index)
    {
        if (Lines.Count == 0)
            return (0, 0);
        for (var l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            for (var g = line.Start; g < line.End; g++)
            {
                // Clusters ascend, so the first one at or past the index marks the caret. An index
                // inside a ligature moves on to the following glyph.
                if (!IsNewline(g) && clusters[g] >= index)
                    return (l, x[g]);
                if (IsNewline(g) && clusters[g] >= index)
                    return (l, EndX(line));
            }
            // Reached when the index lies past this line's glyphs. In "ab\ncd", index 2 is the
            // newline: the next line starts at 3, so the caret goes after b. Index 3 fails this
            // test and is found on the next line.
            if (l == Lines.Count - 1 || NextStartCluster(l) > index)
                return (l, EndX(line));
        }
        return (Lines.Count - 1, EndX(Lines[^1]));
    }

    int NextStartCluster(int l)
    {
        var next = Lines[l + 1];
        // An empty last line starts at count, where there is no glyph to ask. Callers must not
        // pass the last line.
        return next.Start < count ? clusters[next.Start] : Plain.Length;
    }

    /// <summary>
    /// Trailing spaces count here, unlike in Line.Width, so the caret moves as they are typed. An
    /// empty line gives 0.
    /// </summary>
    float EndX(Line line)
    {
        var g = line.End - 1;
        while (g >= line.Start && IsNewline(g))
            g--;
        return g >= line.Start ? x[g] + advances[g] * laidScale : 0;
    }

    /// <summary>The character index nearest to a point on line <paramref name="l"/> at <paramref name="lineSpaceX"/>.</summary>
    public int IndexAt(int l, float lineSpaceX)
    {
        if (Lines.Count == 0)
            return 0;
        var line = Lines[Math.Clamp(l, 0, Lines.Count - 1)];
        for (var g = line.Start; g < line.End; g++)
        {
            if (IsNewline(g))
                return clusters[g];
            // The midpoint decides: for a glyph at 10 drawn 8 wide, 13 gives its own index and 15
            // goes on to the next glyph.
            if (lineSpaceX < x[g] + advances[g] * laidScale / 2)
                return clusters[g];
        }
        // On a line ended by a newline this is the newline's index, which keeps the caret on that
        // line.
        return line.End < count ? clusters[line.End] : Plain.Length;
    }

    /// <summary>The glyph and typeface that draw the character at <paramref name="index"/>.</summary>
    public (ushort Glyph, SKTypeface? Typeface) GlyphAt(int index)
    {
        // Gives glyph 0 and no typeface for a newline or for an index inside a cluster.
        for (var g = 0; g < count; g++)
        {
            if (clusters[g] == index && !IsNewline(g))
                return (glyphs[g], typefaces[fonts[g]]);
        }
        return (0, null);
    }

    public float RunSize(int run) => runs[run].Size;

    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>
    /// The typefaces came from FontCache and are not disposed here.
    /// </summary>
    public void Dispose() => ClearBlobs();
}
