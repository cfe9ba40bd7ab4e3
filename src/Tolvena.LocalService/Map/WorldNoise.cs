namespace Tolvena.LocalService.Map;

/// <summary>
/// Smooth deterministic noise over the Web Mercator square (0 to 1 on each axis), the same at every zoom, so that
/// neighbouring tiles and tiles of different zooms agree on where the land, the water and the towns are.
/// </summary>
internal static class WorldNoise
{
    public static ulong Hash(long x, long y, ulong seed)
    {
        var h = seed ^ 0x9E3779B97F4A7C15UL;
        h ^= (ulong)x * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 31)) * 0x94D049BB133111EBUL;
        h ^= (ulong)y * 0xD6E8FEB86659FD93UL;
        h = (h ^ (h >> 29)) * 0xBF58476D1CE4E5B9UL;
        return h ^ (h >> 32);
    }

    /// <summary>A number from 0 (inclusive) to 1 for a lattice point.</summary>
    public static double Unit(long x, long y, ulong seed) => (Hash(x, y, seed) >> 11) * (1.0 / (1UL << 53));

    /// <summary>Value noise at a point measured in lattice cells: 0 to 1, smooth between lattice points.</summary>
    public static double Value(double x, double y, ulong seed)
    {
        var ix = (long)Math.Floor(x);
        var iy = (long)Math.Floor(y);
        var fx = Smooth(x - ix);
        var fy = Smooth(y - iy);
        var a = Unit(ix, iy, seed);
        var b = Unit(ix + 1, iy, seed);
        var c = Unit(ix, iy + 1, seed);
        var d = Unit(ix + 1, iy + 1, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>
    /// Octaves of value noise starting at <paramref name="cells"/> cells across the world; each octave doubles the
    /// frequency and halves the weight. The result lies between 0 and 1.
    /// </summary>
    public static double Fractal(double u, double v, double cells, int octaves, ulong seed)
    {
        double sum = 0, weight = 0.5, total = 0, frequency = cells;
        for (var i = 0; i < octaves; i++)
        {
            sum += weight * Value(u * frequency, v * frequency, seed + (ulong)i);
            total += weight;
            weight *= 0.5;
            frequency *= 2;
        }
        return sum / total;
    }

    static double Smooth(double t) => t * t * (3 - 2 * t);

    static double Lerp(double a, double b, double t) => a + (b - a) * t;
}
