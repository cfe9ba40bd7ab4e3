using System.Numerics;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>
/// Finds the room's surfaces as a phone's tracking would: points of a surface that the camera has seen for a moment
/// become known, a surface with enough known points becomes a plane covering them, the plane grows as more are seen,
/// and a plane of which nothing has been in view for a while is lost.
/// </summary>
sealed class PlaneTracker
{
    /// <summary>Seconds a point must be in view before it counts.</summary>
    public const float SeeTime = 0.4f;

    /// <summary>Known points a surface needs before it is a plane.</summary>
    public const int FindPoints = 4;

    /// <summary>Seconds without any point of a plane in view before it is lost.</summary>
    public const float LoseTime = 3f;

    /// <summary>Tracking sees no further than this, in metres.</summary>
    public const float Range = 5f;

    /// <summary>Largest distance between the points of a surface, in metres.</summary>
    public const float Spacing = 0.25f;

    sealed class Surface(RoomSurface shape, Vector3[] points, Vector2[] onPlane, float cell)
    {
        public readonly float Cell = cell;
        public readonly RoomSurface Shape = shape;
        public readonly Vector3[] Points = points;
        public readonly Vector2[] OnPlane = onPlane;
        public readonly float[] Seen = new float[points.Length];
        public readonly bool[] Known = new bool[points.Length];
        public int KnownCount;
        public float Unseen;
        public ArPlane? Plane;
    }

    readonly List<Surface> surfaces = [];
    readonly Dictionary<TrackableId, ArPlane> tracked = [];
    readonly List<ArPlane> added = [], updated = [], removed = [];
    ulong nextId = 1;

    public PlaneTracker()
    {
        foreach (var s in RoomGeometry.Surfaces)
        {
            // Small surfaces such as the table top get at least six points a side.
            int nu = Math.Max(6, (int)MathF.Round(s.U.Length() / Spacing)), nv = Math.Max(6, (int)MathF.Round(s.V.Length() / Spacing));
            var points = new List<Vector3>();
            for (var j = 0; j < nv; j++)
            {
                for (var i = 0; i < nu; i++)
                    points.Add(s.Origin + s.U * ((i + 0.5f) / nu) + s.V * ((j + 0.5f) / nv));
            }
            var rotation = PlaneRotation(s);
            var inverse = Quaternion.Conjugate(rotation);
            var onPlane = points.Select(p => { var q = Vector3.Transform(p, inverse); return new Vector2(q.X, q.Z); }).ToArray();
            surfaces.Add(new Surface(s, [.. points], onPlane, MathF.Min(s.U.Length() / nu, s.V.Length() / nv)));
        }
    }

    public PlaneDetectionMode Mode = PlaneDetectionMode.Horizontal | PlaneDetectionMode.Vertical;

    public IReadOnlyCollection<ArPlane> Planes => tracked.Values;

    /// <summary>Looks through the camera for <paramref name="seconds"/>; returns what changed, or null when nothing did.</summary>
    public ArPlanesChanged? Update(Vector3 eye, in System.Numerics.Matrix4x4 viewProjection, float seconds)
    {
        added.Clear();
        updated.Clear();
        removed.Clear();
        foreach (var s in surfaces)
        {
            var wanted = s.Shape.Alignment == PlaneAlignment.Vertical ? Mode.HasFlag(PlaneDetectionMode.Vertical) : Mode.HasFlag(PlaneDetectionMode.Horizontal);
            var anyInView = false;
            var grew = false;
            for (var i = 0; i < s.Points.Length; i++)
            {
                // A known point stays known: it is looked at only while the surface has no point in view yet.
                if (s.Known[i] && anyInView)
                    continue;
                if (!InView(s, s.Points[i], eye, viewProjection))
                {
                    s.Seen[i] = 0;
                    continue;
                }
                anyInView = true;
                s.Seen[i] += seconds;
                if (wanted && !s.Known[i] && s.Seen[i] >= SeeTime)
                {
                    s.Known[i] = true;
                    s.KnownCount++;
                    grew = true;
                }
            }
            s.Unseen = anyInView ? 0 : s.Unseen + seconds;
            if (s.Plane is { } plane && s.Unseen >= LoseTime)
            {
                Forget(s);
                tracked.Remove(plane.Id);
                removed.Add(plane);
                continue;
            }
            if (!grew || s.KnownCount < FindPoints)
                continue;
            var isNew = s.Plane is null;
            s.Plane ??= new ArPlane(new TrackableId(nextId++), s.Shape.Alignment, s.Shape.Classification);
            Fit(s);
            if (isNew)
            {
                tracked[s.Plane.Id] = s.Plane;
                added.Add(s.Plane);
            }
            else
                updated.Add(s.Plane);
        }
        return added.Count + updated.Count + removed.Count == 0 ? null : new ArPlanesChanged([.. added], [.. updated], [.. removed]);
    }

    /// <summary>Forgets every plane, as a restarted session does; returns those that were lost.</summary>
    public IReadOnlyList<ArPlane> Reset()
    {
        var lost = tracked.Values.ToList();
        tracked.Clear();
        foreach (var s in surfaces)
            Forget(s);
        return lost;
    }

    static void Forget(Surface s)
    {
        Array.Clear(s.Known);
        Array.Clear(s.Seen);
        s.KnownCount = 0;
        s.Unseen = 0;
        s.Plane = null;
    }

    // Hidden behind something nearer: the table hides the floor under it, a wall what lies beyond.
    static bool InView(Surface s, Vector3 point, Vector3 eye, in System.Numerics.Matrix4x4 viewProjection) =>
        new RoomSight(eye, viewProjection).Sees(point, s.Shape.Normal, Range);

    /// <summary>The plane covers the hull of the known points, widened by half their spacing.</summary>
    static void Fit(Surface s)
    {
        var known = new List<Vector2>();
        for (var i = 0; i < s.OnPlane.Length; i++)
        {
            if (!s.Known[i])
                continue;
            var p = s.OnPlane[i];
            var h = s.Cell / 2;
            known.AddRange([p + new Vector2(-h, -h), p + new Vector2(h, -h), p + new Vector2(h, h), p + new Vector2(-h, h)]);
        }
        var hull = ConvexHull.Of(known);
        var centre = Vector2.Zero;
        foreach (var p in hull)
            centre += p;
        centre /= hull.Count;
        var rotation = PlaneRotation(s.Shape);
        var height = Vector3.Transform(s.Shape.Origin, Quaternion.Conjugate(rotation)).Y;
        var world = Vector3.Transform(new Vector3(centre.X, height, centre.Y), rotation);
        s.Plane!.Update(world, rotation, hull.Select(p => p - centre).ToArray());
    }

    /// <summary>Plane space: +Y along the surface's normal; for walls +Z points up, so a wall's boundary reads as it stands.</summary>
    static Quaternion PlaneRotation(RoomSurface s) => s.Alignment == PlaneAlignment.Vertical
        ? QuaternionExtensions.LookRotation(Vector3.UnitY, s.Normal)
        : Quaternion.Identity;
}
