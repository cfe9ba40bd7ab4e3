using System.Numerics;

namespace Tolvena.Platform;

public enum PlaneAlignment
{
    /// <summary>Horizontal, facing up: floors and table tops.</summary>
    HorizontalUp,

    /// <summary>Horizontal, facing down: ceilings.</summary>
    HorizontalDown,

    Vertical,
    NotAxisAligned,
}

/// <summary>What a plane was recognised as, where the framework can tell.</summary>
public enum PlaneClassification
{
    None,
    Floor,
    Table,
    Wall,
    Ceiling,
}

[Flags]
public enum PlaneDetectionMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>Identifies one tracked thing (a plane, an image, an anchor) for the life of a session.</summary>
public readonly record struct TrackableId(ulong Value)
{
    public static readonly TrackableId Invalid = default;

    public override string ToString() => Value.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// A flat surface found by tracking. Its own space has the origin at <see cref="Center"/>, +Y along <see cref="Normal"/>
/// and the surface in X–Z; the boundary is a convex polygon in that space, in metres, clockwise seen from above.
/// A plane is one object from found to lost: it grows in place, and <see cref="BoundaryChanged"/> tells its visual.
/// </summary>
public sealed class ArPlane(TrackableId id, PlaneAlignment alignment, PlaneClassification classification)
{
    public TrackableId Id { get; } = id;

    public PlaneAlignment Alignment { get; } = alignment;

    public PlaneClassification Classification { get; } = classification;

    public ArTrackingState TrackingState { get; set; } = ArTrackingState.Tracking;

    /// <summary>The middle of the boundary, in session space.</summary>
    public Vector3 Center { get; private set; }

    /// <summary>The turn from plane space to session space.</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public Vector3 Normal => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Half the size of the boundary's rectangle along plane X and Z.</summary>
    public Vector2 Extents { get; private set; }

    public IReadOnlyList<Vector2> Boundary { get; private set; } = [];

    public event Action<ArPlane>? BoundaryChanged;

    /// <summary>A session-space point turned into plane space (X, Z on the surface; Y its height above it).</summary>
    public Vector3 ToPlaneSpace(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    /// <summary>Whether a point of the surface (plane space) lies within the boundary.</summary>
    public bool Contains(Vector2 p)
    {
        var b = Boundary;
        if (b.Count < 3)
            return false;
        var sign = 0;
        for (var i = 0; i < b.Count; i++)
        {
            var a = b[i];
            var c = b[(i + 1) % b.Count];
            var cross = (c.X - a.X) * (p.Y - a.Y) - (c.Y - a.Y) * (p.X - a.X);
            var s = Math.Sign(cross);
            if (s == 0)
                continue;
            if (sign == 0)
                sign = s;
            else if (s != sign)
                return false;
        }
        return true;
    }

    /// <summary>Sets where the plane lies and what it covers; for the framework that tracks it.</summary>
    public void Update(Vector3 center, Quaternion rotation, IReadOnlyList<Vector2> boundary)
    {
        Center = center;
        Rotation = rotation;
        Boundary = boundary;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in boundary)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Extents = boundary.Count == 0 ? Vector2.Zero : (max - min) / 2;
        BoundaryChanged?.Invoke(this);
    }
}

/// <summary>The planes that appeared, changed and went in one frame.</summary>
public sealed record ArPlanesChanged(IReadOnlyList<ArPlane> Added, IReadOnlyList<ArPlane> Updated, IReadOnlyList<ArPlane> Removed);
