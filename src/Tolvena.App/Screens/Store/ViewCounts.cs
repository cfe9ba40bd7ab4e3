/*
 * Shortens a view count for a tile, cutting the extra digits off instead of rounding them.
 */
using System.Globalization;

namespace Tolvena.App.Screens;

/// <summary>View counts as tiles show them: 999, 1K, 1.5K, 2.1M.</summary>
public static class ViewCounts
{
    public static string NormalizeViewCount(long n)
    {
        if (n < 1000)
            return n.ToString(CultureInfo.InvariantCulture);
        var (scale, letter) = n < 1_000_000 ? (1000d, "K") : (1_000_000d, "M");
        // 1,999 becomes 1.9 and 999,999 stays at 999.9K; 1,040 becomes 1.0, printed as 1K.
        var v = Math.Floor(n / scale * 10) / 10;
        var format = Math.Abs(v - Math.Floor(v)) < 1e-9 ? "F0" : "F1";
        return v.ToString(format, CultureInfo.InvariantCulture) + letter;
    }
}
