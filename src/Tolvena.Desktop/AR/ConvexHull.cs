using System.Numerics;

namespace Tolvena.Desktop.AR;

static class ConvexHull
{
    /// <summary>The convex hull of the points, clockwise seen from +Y of the plane (X right, Z up the page), without repeated corners.</summary>
    public static List<Vector2> Of(IEnumerable<Vector2> input)
    {
        var points = input.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (points.Count < 3)
            return points;
        var hull = new List<Vector2>();
        // Andrew's monotone chain, lower then upper, giving an anticlockwise list in (X, Y) maths axes.
        foreach (var pass in (ReadOnlySpan<int>)[0, 1])
        {
            var start = hull.Count;
            var ordered = pass == 0 ? points : Enumerable.Reverse(points).ToList();
            foreach (var p in ordered)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        hull.Reverse();
        return hull;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
