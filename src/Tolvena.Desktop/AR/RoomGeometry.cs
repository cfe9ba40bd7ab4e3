using System.Numerics;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>A solid of the room that rays stop at: a box (axis-aligned) or a ball.</summary>
readonly record struct RoomSolid(Vector3 Min, Vector3 Max, float Radius = 0)
{
    public static RoomSolid Ball(Vector3 centre, float radius) => new(centre, centre, radius);

    public bool IsBall => Radius > 0;

    /// <summary>The distance along a unit ray to the solid's surface, or +∞; a ray starting inside a box hits its far side.</summary>
    public float Hit(Vector3 origin, Vector3 direction)
    {
        if (IsBall)
        {
            var oc = origin - Min;
            var b = Vector3.Dot(oc, direction);
            var c = oc.LengthSquared() - Radius * Radius;
            var disc = b * b - c;
            if (disc < 0)
                return float.PositiveInfinity;
            var t = -b - MathF.Sqrt(disc);
            return t >= 0 ? t : float.PositiveInfinity;
        }
        var inv = Vector3.One / direction;
        var t0 = (Min - origin) * inv;
        var t1 = (Max - origin) * inv;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        var exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        if (exit < MathF.Max(enter, 0))
            return float.PositiveInfinity;
        return enter >= 0 ? enter : float.PositiveInfinity;
    }
}

/// <summary>A flat part of the room that tracking can find as a plane.</summary>
sealed record RoomSurface(string Name, PlaneAlignment Alignment, PlaneClassification Classification, Vector3 Origin, Vector3 U, Vector3 V, Vector3 Normal);

/// <summary>A light of the room: where it is, its linear colour and how strong it looks from across the room.</summary>
readonly record struct RoomLamp(string Name, Vector3 Position, Color Colour, float Strength, float Kelvin);

/// <summary>
/// The simulated room, in metres, with the floor at y = 0 and the phone starting over the origin looking along +Z.
/// Everything that is drawn, tracked, lit and measured comes from these figures.
/// </summary>
static class RoomGeometry
{
    public const float Left = -2.5f, Right = 2.5f, Back = -2f, Front = 4.5f, Height = 2.7f;

    public static readonly Vector3 TableCentre = new(0.95f, 0.76f, 2.75f);
    public static readonly Vector2 TableHalf = new(0.6f, 0.4f);
    public const float TableTop = 0.04f, TableLeg = 0.05f;

    public static readonly Vector3 SideboardMin = new(Left, 0, 0.9f), SideboardMax = new(Left + 0.45f, 0.8f, 2.7f);

    public static readonly Vector3[] Heads = [new(Left + 0.22f, 1.17f, 1.35f), new(Left + 0.22f, 1.17f, 2.25f)];
    public const float HeadRadius = 0.12f;

    public static readonly Vector3 LampBase = new(-1.95f, 0, 3.95f);
    public const float LampHeight = 1.55f;

    public static readonly RoomLamp Lamp = new("Lamp", LampBase + new Vector3(0, LampHeight, 0), new Color(1f, 0.72f, 0.42f), 1f, 2700);

    /// <summary>The window in the right wall, from (z, y) to (z, y).</summary>
    public static readonly Vector2 WindowMin = new(0.3f, 0.9f), WindowMax = new(1.9f, 2.25f);

    public static readonly RoomLamp Window = new("Window", new Vector3(Right, (WindowMin.Y + WindowMax.Y) / 2, (WindowMin.X + WindowMax.X) / 2), new Color(0.78f, 0.88f, 1f), 0.85f, 6500);

    public static readonly Color Ambient = new(0.5f, 0.5f, 0.52f);

    public static readonly RoomSurface[] Surfaces =
    [
        new("Floor", PlaneAlignment.HorizontalUp, PlaneClassification.Floor, new(Left, 0, Back), new(Right - Left, 0, 0), new(0, 0, Front - Back), Vector3.UnitY),
        new("Table", PlaneAlignment.HorizontalUp, PlaneClassification.Table, TableCentre + new Vector3(-TableHalf.X, 0, -TableHalf.Y), new(TableHalf.X * 2, 0, 0), new(0, 0, TableHalf.Y * 2), Vector3.UnitY),
        new("Front wall", PlaneAlignment.Vertical, PlaneClassification.Wall, new(Left, 0, Front), new(Right - Left, 0, 0), new(0, Height, 0), -Vector3.UnitZ),
        new("Left wall", PlaneAlignment.Vertical, PlaneClassification.Wall, new(Left, 0, Back), new(0, 0, Front - Back), new(0, Height, 0), Vector3.UnitX),
        new("Right wall", PlaneAlignment.Vertical, PlaneClassification.Wall, new(Right, 0, Back), new(0, 0, Front - Back), new(0, Height, 0), -Vector3.UnitX),
        new("Back wall", PlaneAlignment.Vertical, PlaneClassification.Wall, new(Left, 0, Back), new(Right - Left, 0, 0), new(0, Height, 0), Vector3.UnitZ),
    ];

    public static readonly RoomSolid[] Solids = BuildSolids();

    static RoomSolid[] BuildSolids()
    {
        const float t = 0.2f;
        var list = new List<RoomSolid>
        {
            new(new(Left - t, -t, Back - t), new(Right + t, 0, Front + t)),
            new(new(Left - t, Height, Back - t), new(Right + t, Height + t, Front + t)),
            new(new(Left - t, 0, Front), new(Right + t, Height, Front + t)),
            new(new(Left - t, 0, Back - t), new(Left, Height, Front + t)),
            new(new(Right, 0, Back - t), new(Right + t, Height, Front + t)),
            new(new(Left - t, 0, Back - t), new(Right + t, Height, Back)),
            new(TableCentre - new Vector3(TableHalf.X, TableTop, TableHalf.Y), TableCentre + new Vector3(TableHalf.X, 0, TableHalf.Y)),
            new(SideboardMin, SideboardMax),
            new(LampBase - new Vector3(0.02f, 0, 0.02f), LampBase + new Vector3(0.02f, LampHeight, 0.02f)),
            new(LampBase + new Vector3(-0.2f, LampHeight - 0.12f, -0.2f), LampBase + new Vector3(0.2f, LampHeight + 0.16f, 0.2f)),
        };
        list.Add(new(new(-2.3f, 0, -1.8f), new(-1.9f, 1.15f, -1.4f)));
        list.AddRange(Objects.RoomObjects.Solids());
        foreach (var (x, z) in TableLegs())
            list.Add(new(new(x - TableLeg / 2, 0, z - TableLeg / 2), new(x + TableLeg / 2, TableCentre.Y - TableTop, z + TableLeg / 2)));
        foreach (var h in Heads)
        {
            list.Add(RoomSolid.Ball(h, HeadRadius));
            list.Add(new(h + new Vector3(-0.1f, -0.37f, -0.17f), h + new Vector3(0.1f, -0.12f, 0.17f)));
        }
        return [.. list];
    }

    public static IEnumerable<(float X, float Z)> TableLegs()
    {
        var inset = new Vector2(TableHalf.X - 0.08f, TableHalf.Y - 0.08f);
        foreach (var sx in (float[])[-1, 1])
        {
            foreach (var sz in (float[])[-1, 1])
                yield return (TableCentre.X + sx * inset.X, TableCentre.Z + sz * inset.Y);
        }
    }

    /// <summary>The nearest distance along a unit ray at which it meets the room, or +∞ when it leaves through nothing.</summary>
    public static float Cast(Vector3 origin, Vector3 direction)
    {
        var best = float.PositiveInfinity;
        foreach (var s in Solids)
            best = MathF.Min(best, s.Hit(origin, direction));
        return best;
    }
}
