/*
 * Render first colours each pixel of the ground, then draws roads and lastly place names over it,
 * and encodes the result as PNG. Positions are world units from 0 to 1, which TileView turns into
 * pixels only when drawing. Ground, roads and names all consult Elevation and Urban, so a change
 * to either, or to the thresholds, moves them together. Roads and places stand on lattices whose
 * points, links and names are computed afresh from cell indices and fixed seeds; no state passes
 * from one tile to the next.
 */
using SkiaSharp;

namespace Tolvena.LocalService.Map;

/// <summary>
/// Draws a 256-pixel Web Mercator tile of an imagined world: land and water, parks, built-up areas, roads of five
/// ranks, and place and street names. Everything follows from the tile's coordinates, so tiles agree at their edges
/// and across zooms, and the same tile is always drawn the same.
/// </summary>
internal static class TileRenderer
{
    const int Size = WebMercator.TileSize;

    /// <summary>
    /// Rgb swaps red and blue and sets full alpha: 0xAAD3E2 becomes 0xFFE2D3AA, whose little-endian
    /// bytes AA D3 E2 FF are in the bitmap's Rgba8888 order.
    /// </summary>
    static readonly uint Water = Rgb(0xAAD3E2);
    static readonly uint Land = Rgb(0xF2EFE9);
    static readonly uint Town = Rgb(0xEAE6DF);
    static readonly uint Park = Rgb(0xCFE6C4);

    const double SeaLevel = 0.47;
    /// <summary>
    /// Suburb and City are compared with Urban, SeaLevel with Elevation; the two scales are
    /// separate.
    /// </summary>
    const double Suburb = 0.52;
    const double City = 0.6;

    static readonly (double U, double V) Home = WebMercator.ToWorld(DemoPlace.Latitude, DemoPlace.Longitude);

    /// <summary>
    /// Level sets a lattice of 2^Level cells across the world. A link needs noise below Chance and,
    /// where Urban is above zero, a middle at least that built-up. Metres is the width on the
    /// ground, MinPixels the thinnest stroke.
    /// </summary>
    sealed record RoadRank(int Level, double Chance, double Urban, int MinZoom, double Metres, float MinPixels, SKColor Fill, SKColor Casing);

    /// <summary>
    /// Listed from main roads to the smallest; Roads relies on this order when it reverses the
    /// list.
    /// </summary>
    static readonly RoadRank[] Ranks =
    [
        new(8, 0.6, 0, 5, 34, 1.4f, new SKColor(0xF7, 0xD7, 0x9B), new SKColor(0xE0, 0xB5, 0x6F)),
        new(13, 0.7, Suburb, 10, 20, 1.1f, SKColors.White, new SKColor(0xD2, 0xCB, 0xC0)),
        new(15, 0.85, Suburb + 0.03, 12, 12, 0.9f, SKColors.White, new SKColor(0xDA, 0xD4, 0xCB)),
        new(17, 0.75, City, 15, 8, 0.8f, SKColors.White, new SKColor(0xDF, 0xDA, 0xD2)),
        new(18, 0.7, City + 0.06, 16, 6, 0.8f, SKColors.White, new SKColor(0xE2, 0xDD, 0xD6)),
    ];

    static SKTypeface Typeface(SKFontStyle style) => SKTypeface.FromFamilyName("Noto Sans", style) ?? SKTypeface.Default;

    /// <summary>
    /// The zoom is tested first, so the shifts stay in range. Zoom 3 allows 0 to 7 on both axes.
    /// </summary>
    public static bool IsValid(int z, long x, long y) => z is >= 0 and <= WebMercator.MaxZoom && x >= 0 && y >= 0 && x < 1L << z && y < 1L << z;

    /// <summary>The tile as PNG bytes.</summary>
    public static byte[] Render(int z, long x, long y)
    {
        if (!IsValid(z, x, y))
            throw new ArgumentOutOfRangeException(nameof(z), $"There is no tile {z}/{x}/{y}.");
        // The tile's side in world units: at zoom 2 it is 0.25, so column 3 starts at 0.75.
        var scale = 1.0 / (1L << z);
        var originU = x * scale;
        var originV = y * scale;
        var pixel = scale / Size;

        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var pixels = new uint[Size * Size];
        // Each row fills its own stretch of the array, so the parallel rows need no lock.
        Parallel.For(0, Size, row =>
        {
            // Sampling at pixel centres keeps the spacing even across tile edges: the last sample
            // lies half a pixel before the edge, the neighbour's first half a pixel after it.
            var v = originV + (row + 0.5) * pixel;
            for (var column = 0; column < Size; column++)
                pixels[row * Size + column] = Ground(originU + (column + 0.5) * pixel, v, z);
        });
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
        // One block of 256 × 256 × 4 = 262,144 bytes, which relies on bitmap rows without padding.
        // It must come before the canvas work, or the ground would cover the roads.
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);

        using (var canvas = new SKCanvas(bitmap))
        {
            var tile = new TileView(z, originU, originV, scale);
            Roads(canvas, tile);
            Places(canvas, tile);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    sealed record TileView(int Zoom, double U, double V, double Scale)
    {
        public SKPoint ToPixel(double u, double v) => new((float)((u - U) / Scale * Size), (float)((v - V) / Scale * Size));

        /// <summary>
        /// The scale at the tile's middle latitude serves the whole tile. On the equator a pixel is
        /// about 4,892 m at zoom 5 and 2.39 m at zoom 16.
        /// </summary>
        public double MetresPerPixel => WebMercator.MetresPerUnit(V + Scale / 2) * Scale / Size;
    }

    // Colours are kept as RGBA bytes in memory order.
    static uint Rgb(uint rgb) => 0xFF000000 | ((rgb & 0xFF) << 16) | (rgb & 0xFF00) | ((rgb >> 16) & 0xFF);

    static uint Ground(double u, double v, int zoom)
    {
        // The first match wins: water, then park, then town. The octave count grows with the zoom,
        // 8 at zoom 3 and 15 at zoom 10.
        if (Elevation(u, v, Math.Min(zoom + 5, 26)) < SeaLevel)
            return Water;
        if (zoom >= 9 && WorldNoise.Fractal(u, v, 20000, 6, 7) > 0.71)
            return Park;
        return zoom >= 8 && Urban(u, v) > City ? Town : Land;
    }

    /// <summary>Above <see cref="SeaLevel"/> is land. The demo's city always stands on land.</summary>
    static double Elevation(double u, double v, int octaves) =>
        WorldNoise.Fractal(u, v, 6, octaves, 1) + 0.14 * NearHome(u, v, 0.02);

    /// <summary>How built-up a place is: above <see cref="City"/> is a town's centre.</summary>
    static double Urban(double u, double v) => WorldNoise.Fractal(u, v, 600, 5, 11) + 0.26 * NearHome(u, v, 0.0012);

    /// <summary>
    /// A bell curve around the demo's city: 1 at its centre, about 0.37 at a distance of reach and
    /// 0.02 at twice that. Urban's reach of 0.0012 is roughly 37 km there. At the centre,
    /// Elevation's lift of 0.14 makes noise of 0.33 enough for land.
    /// </summary>
    static double NearHome(double u, double v, double reach)
    {
        var du = u - Home.U;
        var dv = v - Home.V;
        return Math.Exp(-(du * du + dv * dv) / (reach * reach));
    }

    /// <summary>
    /// The octaves depend on the lattice level, not the zoom, so a road or town passes or fails
    /// alike at every zoom.
    /// </summary>
    static bool OnLand(double u, double v, int level) => Elevation(u, v, Math.Min(level + 4, 26)) >= SeaLevel;

    /// <summary>A lattice point of a road rank, shifted within its cell so that the network does not look ruled.</summary>
    static (double U, double V) Junction(long i, long j, int level)
    {
        var cell = 1.0 / (1L << level);
        var seed = 100UL + (ulong)level;
        // Noise of 0.5 leaves the point at its cell's centre, while 0 and 1 put it at 0.25 and
        // 0.75 of the cell. The two axes use different seeds so that they shift independently.
        return ((i + 0.5 + 0.5 * (WorldNoise.Unit(i, j, seed) - 0.5)) * cell, (j + 0.5 + 0.5 * (WorldNoise.Unit(i, j, seed + 50) - 0.5)) * cell);
    }

    static IEnumerable<(double U0, double V0, double U1, double V1, long Key)> Segments(TileView tile, RoadRank rank)
    {
        var cells = 1L << rank.Level;
        // One extra cell on each side catches links that start outside the tile and run into it.
        // For level 8 and column 512 at zoom 10 this gives cells 127 to 129.
        var first = (long)Math.Floor(tile.U * cells) - 1;
        var last = (long)Math.Floor((tile.U + tile.Scale) * cells) + 1;
        var top = (long)Math.Floor(tile.V * cells) - 1;
        var bottom = (long)Math.Floor((tile.V + tile.Scale) * cells) + 1;
        for (var j = top; j <= bottom; j++)
        {
            for (var i = first; i <= last; i++)
            {
                var a = Junction(i, j, rank.Level);
                // Each junction owns only its links to the right and downwards, so no link is
                // produced twice.
                for (var direction = 0; direction < 2; direction++)
                {
                    var seed = 200UL + (ulong)(rank.Level * 2 + direction);
                    if (WorldNoise.Unit(i, j, seed) >= rank.Chance)
                        continue;
                    var b = direction == 0 ? Junction(i + 1, j, rank.Level) : Junction(i, j + 1, rank.Level);
                    var middle = ((a.U + b.U) / 2, (a.V + b.V) / 2);
                    // Rank one has Urban at 0 and skips this test, so main roads also cross open
                    // country.
                    if (rank.Urban > 0 && Urban(middle.Item1, middle.Item2) < rank.Urban)
                        continue;
                    if (!OnLand(a.U, a.V, rank.Level) || !OnLand(b.U, b.V, rank.Level) || !OnLand(middle.Item1, middle.Item2, rank.Level))
                        continue;
                    // The key comes from the link's own cell and direction, so neighbouring tiles
                    // give the road the same name.
                    yield return (a.U, a.V, b.U, b.V, (long)WorldNoise.Hash(i, j, seed));
                }
            }
        }
    }

    static void Roads(SKCanvas canvas, TileView tile)
    {
        // Reversed, so that smaller roads are drawn first and main roads lie over them.
        var shown = Ranks.Where(rank => tile.Zoom >= rank.MinZoom).Reverse().ToList();
        if (shown.Count == 0)
            return;
        // The lists are kept because both passes below and the street names walk them. A 34 m road
        // is about 14 pixels wide at zoom 16 on the equator; at zoom 5 the 1.4 pixel minimum
        // applies.
        var drawn = shown.Select(rank => (Rank: rank, Segments: Segments(tile, rank).ToList(),
            Width: Math.Max(rank.MinPixels, (float)(rank.Metres / tile.MetresPerPixel)))).ToList();
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        // All casings go down before any fill, so at a crossing the fills join up with no outline
        // cutting through.
        foreach (var casing in new[] { true, false })
        {
            foreach (var (rank, segments, width) in drawn)
            {
                paint.Color = casing ? rank.Casing : rank.Fill;
                paint.StrokeWidth = casing ? width + Math.Max(1f, width * 0.25f) : width;
                foreach (var s in segments)
                    canvas.DrawLine(tile.ToPixel(s.U0, s.V0), tile.ToPixel(s.U1, s.V1), paint);
            }
        }
        if (tile.Zoom >= 16)
            StreetNames(canvas, tile, drawn.Where(d => d.Rank.Level >= 15).SelectMany(d => d.Segments));
    }

    static void StreetNames(SKCanvas canvas, TileView tile, IEnumerable<(double U0, double V0, double U1, double V1, long Key)> segments)
    {
        using var font = new SKFont(Typeface(SKFontStyle.Normal), 11);
        using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x6B, 0x66, 0x5F) };
        foreach (var s in segments)
        {
            var a = tile.ToPixel(s.U0, s.V0);
            var b = tile.ToPixel(s.U1, s.V1);
            // With the ends ordered left to right, the angle stays between -90 and 90 degrees and
            // no name is upside down.
            if (b.X < a.X)
                (a, b) = (b, a);
            var name = Names.Street((ulong)s.Key);
            var width = font.MeasureText(name);
            var length = SKPoint.Distance(a, b);
            var middle = new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            // A name is drawn only where it fits whole on its road and inside the tile, so none is cut at an edge.
            if (length < width + 24 || !Inside(middle, width / 2 + 6))
                continue;
            var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180 / MathF.PI;
            canvas.Save();
            // The origin moves to the road's middle and turns with it; Restore undoes both before
            // the next name. The 4 pixel drop of the baseline roughly centres the letters on the
            // road.
            canvas.Translate(middle.X, middle.Y);
            canvas.RotateDegrees(angle);
            canvas.DrawText(name, 0, 4, SKTextAlign.Center, font, halo);
            canvas.DrawText(name, 0, 4, SKTextAlign.Center, font, ink);
            canvas.Restore();
        }
    }

    /// <summary>
    /// The margin holds on both axes, whatever the text's angle: an 80 pixel street name asks for
    /// 46, so its middle must lie between 46 and 210.
    /// </summary>
    static bool Inside(SKPoint p, float margin) => p.X >= margin && p.Y >= margin && p.X <= Size - margin && p.Y <= Size - margin;

    /// <summary>Towns at the lower zooms, districts of the bigger ones closer in.</summary>
    static void Places(SKCanvas canvas, TileView tile)
    {
        // Level 0 means no place names: below zoom 4, and from 16, where street names take over.
        // Zooms 6 to 8 share level 8, the main roads' lattice, so town names there sit on its
        // junctions.
        var (level, minUrban, size, style, color) = tile.Zoom switch
        {
            < 4 => (0, 0.0, 0f, SKFontStyle.Normal, SKColors.Empty),
            < 6 => (7, City, 12f, SKFontStyle.Bold, new SKColor(0x4A, 0x47, 0x43)),
            < 9 => (8, City + 0.04, 13f, SKFontStyle.Bold, new SKColor(0x4A, 0x47, 0x43)),
            < 12 => (10, City + 0.04, 13f, SKFontStyle.Bold, new SKColor(0x4A, 0x47, 0x43)),
            < 16 => (12, City, 12f, SKFontStyle.Normal, new SKColor(0x6E, 0x69, 0x62)),
            _ => (0, 0.0, 0f, SKFontStyle.Normal, SKColors.Empty),
        };
        if (level == 0)
            return;
        using var font = new SKFont(Typeface(style), size);
        using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, Color = SKColors.White.WithAlpha(230) };
        using var ink = new SKPaint { IsAntialias = true, Color = color };
        var cells = 1L << level;
        // No extra cells are needed, as a point stays inside its cell and its name must fit in the
        // tile. The far edge can add a neighbouring cell, whose points Inside then rejects.
        for (var j = (long)Math.Floor(tile.V * cells); j <= (long)Math.Floor((tile.V + tile.Scale) * cells); j++)
        {
            for (var i = (long)Math.Floor(tile.U * cells); i <= (long)Math.Floor((tile.U + tile.Scale) * cells); i++)
            {
                var (u, v) = Junction(i, j, level);
                if (Urban(u, v) < minUrban || !OnLand(u, v, level))
                    continue;
                var name = level == 12 ? Names.District(WorldNoise.Hash(i, j, 12)).ToUpperInvariant() : Names.Town(WorldNoise.Hash(i, j, (ulong)level));
                var width = font.MeasureText(name);
                var at = tile.ToPixel(u, v);
                // The second test matters for short names: one 20 pixels wide at size 13 has a
                // margin of 14, but needs 17 pixels above it.
                if (!Inside(at, width / 2 + 4) || at.Y < size + 4)
                    continue;
                canvas.DrawText(name, at.X, at.Y + size / 3, SKTextAlign.Center, font, halo);
                canvas.DrawText(name, at.X, at.Y + size / 3, SKTextAlign.Center, font, ink);
            }
        }
    }
}
