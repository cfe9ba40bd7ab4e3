using Tolvena.Platform;

namespace Tolvena.Desktop.Map;

/// <summary>A drawn group: one marker alone, or several that share a grid cell at the current zoom.</summary>
public sealed record Cluster(double X, double Y, int Count, MapMarker First)
{
    public bool IsSingle => Count == 1;
}

/// <summary>
/// Gathers markers into clusters on a grid of cells a fixed size on screen, once per whole zoom level; the result
/// is kept until the markers change, so panning costs nothing here.
/// </summary>
public sealed class MarkerClusters
{
    readonly Dictionary<int, IReadOnlyList<Cluster>> byZoom = [];
    (double X, double Y, MapMarker Marker)[] points = [];

    /// <summary>The size of a cell, in world units at zoom 0 times 2^zoom, matching the pin's size on screen.</summary>
    public double CellFraction { get; init; } = 0.5;

    public int MarkerCount => points.Length;

    public void Set(IReadOnlyList<MapMarker> markers)
    {
        points = [.. markers.Select(m => { var (x, y) = WebMercator.ToWorld(m.Position); return (x, y, m); })];
        byZoom.Clear();
    }

    /// <summary>The clusters at a whole zoom level; each single marker stays at its own position.</summary>
    public IReadOnlyList<Cluster> At(int zoom)
    {
        if (byZoom.TryGetValue(zoom, out var found))
            return found;
        var cells = Math.Pow(2, zoom) / CellFraction;
        var groups = new Dictionary<(long, long), (double Sx, double Sy, int Count, MapMarker First, double Fx, double Fy)>();
        foreach (var (x, y, marker) in points)
        {
            var key = ((long)Math.Floor(x * cells), (long)Math.Floor(y * cells));
            groups[key] = groups.TryGetValue(key, out var g)
                ? (g.Sx + x, g.Sy + y, g.Count + 1, g.First, g.Fx, g.Fy)
                : (x, y, 1, marker, x, y);
        }
        var list = new List<Cluster>(groups.Count);
        foreach (var g in groups.Values)
            list.Add(g.Count == 1 ? new Cluster(g.Fx, g.Fy, 1, g.First) : new Cluster(g.Sx / g.Count, g.Sy / g.Count, g.Count, g.First));
        byZoom[zoom] = list;
        return list;
    }
}
