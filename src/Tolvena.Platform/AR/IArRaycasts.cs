using System.Numerics;

namespace Tolvena.Platform;

/// <summary>What a ray may hit.</summary>
[Flags]
public enum TrackableTypes
{
    None = 0,

    /// <summary>A plane, inside its boundary.</summary>
    PlaneWithinPolygon = 1,

    /// <summary>A plane, inside the rectangle of its extents.</summary>
    PlaneWithinBounds = 2,

    /// <summary>A plane's surface carried on without end.</summary>
    PlaneWithinInfinity = 4,

    /// <summary>A surface guessed before a plane is found there.</summary>
    PlaneEstimated = 8,

    FeaturePoint = 16,
    Image = 32,
    Depth = 64,

    Planes = PlaneWithinPolygon | PlaneWithinBounds | PlaneWithinInfinity | PlaneEstimated,
    All = Planes | FeaturePoint | Image | Depth,
}

/// <summary>
/// Where a ray met something tracked: the point in session space, with a rotation whose up is the surface's normal
/// and whose forward faces away from the camera along the surface.
/// </summary>
public readonly record struct ArRaycastHit(Vector3 Position, Quaternion Rotation, float Distance, TrackableTypes HitType, TrackableId TrackableId)
{
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}

public interface IArRaycasts
{
    /// <summary>Whether rays can be cast; a disabled caster finds nothing.</summary>
    bool Enabled { get; set; }

    /// <summary>
    /// Casts a ray from the camera through a screen point (pixels from the bottom left) and fills <paramref name="hits"/>,
    /// nearest first; true when something was hit.
    /// </summary>
    bool Raycast(Vector2 screenPoint, List<ArRaycastHit> hits, TrackableTypes types = TrackableTypes.Planes);
}
