/*
 * Reduces colours in four steps that must run in order: Clear for a fresh start, Add for each
 * picture, Build, then Map for each pixel. Add gathers counts and full 8-bit sums per bin, so
 * palette entries are averages of the real colours and not bin corners. Build divides the used
 * bins into boxes, each a range of one shared array, and makes one entry of each box. It also
 * empties the lookup table, which Map fills again from the new palette.
 */
namespace Tolvena.Desktop.Capture;

/// <summary>
/// Builds a palette of at most 256 colours by median cut over a 15-bit colour histogram, and maps pixels to their
/// nearest palette entry through a table filled as colours are met. A picture of at most 256 colours that differ in
/// their top five bits keeps them exactly.
/// </summary>
internal sealed class MedianCut
{
    const int Bins = 1 << 15;

    readonly int[] counts = new int[Bins];
    readonly long[] sums = new long[Bins * 3];
    /// <summary>
    /// A palette index per bin, or -1 while unknown; short, because a byte could not hold both 255
    /// and -1.
    /// </summary>
    readonly short[] lookup = new short[Bins];
    byte[] palette = [];

    /// <summary>The palette as RGB triplets, once <see cref="Build"/> ran.</summary>
    public ReadOnlySpan<byte> Palette => palette;

    public int ColourCount => palette.Length / 3;

    public void Clear()
    {
        Array.Clear(counts);
        Array.Clear(sums);
    }

    /// <summary>Counts every <paramref name="step"/>th pixel of RGBA bytes.</summary>
    public void Add(ReadOnlySpan<byte> rgba, int step)
    {
        // Step must be at least 1. Alpha is ignored, and repeated calls add to the same histogram.
        for (var i = 0; i + 3 < rgba.Length; i += 4 * step)
        {
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            var bin = Bin(r, g, b);
            counts[bin]++;
            sums[bin * 3] += r;
            sums[bin * 3 + 1] += g;
            sums[bin * 3 + 2] += b;
        }
    }

    /// <summary>
    /// At most 256 colours may be asked for, as Map answers with a byte.
    /// </summary>
    public void Build(int maxColours = 256)
    {
        var used = new List<int>();
        for (var bin = 0; bin < Bins; bin++)
            if (counts[bin] > 0)
                used.Add(bin);
        // With no pixels counted, bin 0 stands in and the palette becomes a single black entry.
        if (used.Count == 0)
            used.Add(0);
        var entries = used.ToArray();
        var boxes = new List<Box> { Measure(entries, 0, entries.Length) };
        while (boxes.Count < maxColours)
        {
            // Split the box whose longest side, weighted by the pixels in it, is largest.
            var best = -1;
            for (var k = 0; k < boxes.Count; k++)
                if (boxes[k].Score > 0 && (best < 0 || boxes[k].Score > boxes[best].Score))
                    best = k;
            // Boxes of a single bin score 0, so a picture with fewer used bins than maxColours
            // stops here with one entry per bin.
            if (best < 0)
                break;
            var box = boxes[best];
            var span = entries.AsSpan(box.Start, box.Length);
            // Moves the box's channel to the low five bits: 10 for red, 5 for green, 0 for blue.
            var shift = 10 - box.Channel * 5;
            // Sorting reorders only this box's own range, so the other boxes still point at their
            // own bins.
            span.Sort((a, b) => ((a >> shift) & 31).CompareTo((b >> shift) & 31));
            long running = 0;
            var cut = 1;
            // Cuts where half the pixels are reached. Counts of 1, 1 and 6 cut after the second
            // bin; stopping before the last bin leaves neither half empty.
            for (var j = 0; j < span.Length - 1; j++)
            {
                running += counts[span[j]];
                cut = j + 1;
                if (running * 2 >= box.Population)
                    break;
            }
            boxes[best] = Measure(entries, box.Start, cut);
            boxes.Add(Measure(entries, box.Start + cut, box.Length - cut));
        }

        palette = new byte[boxes.Count * 3];
        for (var k = 0; k < boxes.Count; k++)
        {
            long n = 0, r = 0, g = 0, b = 0;
            for (var j = boxes[k].Start; j < boxes[k].Start + boxes[k].Length; j++)
            {
                var e = entries[j];
                n += counts[e];
                r += sums[e * 3];
                g += sums[e * 3 + 1];
                b += sums[e * 3 + 2];
            }
            if (n == 0)
                n = 1;
            // Adding n / 2 rounds to nearest: a sum of 301 over 2 pixels gives 151.
            palette[k * 3] = (byte)((r + n / 2) / n);
            palette[k * 3 + 1] = (byte)((g + n / 2) / n);
            palette[k * 3 + 2] = (byte)((b + n / 2) / n);
        }
        Array.Fill(lookup, (short)-1);
    }

    /// <summary>The palette index nearest to this colour.</summary>
    public byte Map(int r, int g, int b)
    {
        // The first colour met in a bin settles the answer for the whole bin until the next Build;
        // on equal distances the lower index wins.
        var bin = Bin(r, g, b);
        var known = lookup[bin];
        if (known >= 0)
            return (byte)known;
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var k = 0; k < palette.Length / 3; k++)
        {
            int dr = palette[k * 3] - r, dg = palette[k * 3 + 1] - g, db = palette[k * 3 + 2] - b;
            var d = dr * dr + dg * dg + db * db;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        lookup[bin] = (short)best;
        return (byte)best;
    }

    /// <summary>
    /// Five bits each, red highest: 255, 128, 8 become 31, 16, 1 and bin 32257.
    /// </summary>
    static int Bin(int r, int g, int b) => ((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3);

    readonly record struct Box(int Start, int Length, int Channel, long Population, long Score);

    /// <summary>
    /// Finds the channel with the widest spread, red before green before blue on a tie. If green
    /// spreads most, from 0 to 20, over 100 pixels, the score is 2000.
    /// </summary>
    Box Measure(int[] entries, int start, int length)
    {
        Span<int> min = [31, 31, 31];
        Span<int> max = [0, 0, 0];
        long population = 0;
        for (var j = start; j < start + length; j++)
        {
            var e = entries[j];
            population += counts[e];
            for (var c = 0; c < 3; c++)
            {
                var v = (e >> (10 - c * 5)) & 31;
                min[c] = Math.Min(min[c], v);
                max[c] = Math.Max(max[c], v);
            }
        }
        var channel = 0;
        for (var c = 1; c < 3; c++)
            if (max[c] - min[c] > max[channel] - min[channel])
                channel = c;
        var range = length < 2 ? 0 : max[channel] - min[channel];
        return new Box(start, length, channel, population, range * population);
    }
}
