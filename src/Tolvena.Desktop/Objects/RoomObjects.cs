using System.Numerics;
using Tolvena.Desktop.AR;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Objects;

/// <summary>
/// One thing of the simulated room that object tracking follows: its name in a target database, its kind, where it
/// rests (its pose: +Y up from that point), the ball that holds it (for sight and hiding) and how far off it can
/// still be told apart.
/// </summary>
internal sealed record RoomObject(string Name, ObjectTargetKind Kind, Vector3 Rest, float Turn, Vector3 Centre, float Radius, float MaxDistance)
{
    public Quaternion Rotation => QuaternionExtensions.FromEuler(0, Turn, 0);
}

/// <summary>
/// The room's tracked things: a tea tin and a tea box on the table, a stone sculpture on the sideboard between the
/// busts, and the corner by the lamp as a scanned area. A thing is seen when its middle is in the camera's view,
/// it is near enough, and no solid of the room stands between.
/// </summary>
internal static class RoomObjects
{
    public static readonly Vector3 TinBase = RoomGeometry.TableCentre + new Vector3(-0.3f, 0, -0.08f);
    public const float TinRadius = 0.045f, TinHeight = 0.12f;

    public static readonly Vector3 BoxBase = RoomGeometry.TableCentre + new Vector3(0.25f, 0, 0.02f);
    public static readonly Vector3 BoxHalf = new(0.11f, 0.07f, 0.06f);

    public static readonly Vector3 SculptureBase = new(RoomGeometry.Left + 0.22f, RoomGeometry.SideboardMax.Y, 1.8f);
    public const float SculptureHeight = 0.3f;

    /// <summary>The area's origin: on the floor in the front-left corner, beside the lamp.</summary>
    public static readonly Vector3 CornerRest = new(-1.55f, 0, 3.55f);

    public static readonly RoomObject[] All =
    [
        new("TolvenaTeaTin", ObjectTargetKind.Cylinder, TinBase, 0, TinBase + new Vector3(0, TinHeight / 2, 0), 0.07f, 2.6f),
        new("TolvenaTeaBox", ObjectTargetKind.Multi, BoxBase, 0, BoxBase + new Vector3(0, BoxHalf.Y, 0), 0.13f, 3.2f),
        new("StoneCairn", ObjectTargetKind.Model, SculptureBase, 90, SculptureBase + new Vector3(0, SculptureHeight / 2, 0), 0.15f, 3.5f),
        new("LampCorner", ObjectTargetKind.Area, CornerRest, 135, CornerRest + new Vector3(0, 0.4f, 0), 0.5f, 7f),
    ];

    public static RoomObject? Find(ObjectTargetKind kind, string name) => All.FirstOrDefault(o => o.Kind == kind && o.Name == name);

    /// <summary>The room's solids that the tracked things add (the area adds none: it is the room).</summary>
    public static IEnumerable<RoomSolid> Solids()
    {
        yield return new(TinBase - new Vector3(TinRadius, 0, TinRadius), TinBase + new Vector3(TinRadius, TinHeight, TinRadius));
        yield return new(BoxBase - new Vector3(BoxHalf.X, 0, BoxHalf.Z), BoxBase + new Vector3(BoxHalf.X, BoxHalf.Y * 2, BoxHalf.Z));
        yield return new(SculptureBase - new Vector3(0.08f, 0, 0.08f), SculptureBase + new Vector3(0.08f, SculptureHeight, 0.08f));
    }

    /// <summary>Whether a camera at this pose sees the thing; <paramref name="verticalFov"/> in degrees, aspect width ÷ height.</summary>
    public static bool Sees(RoomObject thing, Vector3 camera, Quaternion rotation, float verticalFov, float aspect)
    {
        var toThing = thing.Centre - camera;
        var distance = toThing.Length();
        if (distance > thing.MaxDistance || distance < 0.05f)
            return false;
        var local = Vector3.Transform(toThing, Quaternion.Inverse(rotation));
        // The thing's middle must be inside the picture, a little in from its edges.
        var tanV = MathF.Tan(verticalFov * MathF.PI / 360) * 0.9f;
        var tanH = tanV * aspect;
        if (local.Z <= 0 || MathF.Abs(local.X / local.Z) > tanH || MathF.Abs(local.Y / local.Z) > tanV)
            return false;
        // Its own surface stops the ray a radius short of its middle; anything nearer hides it.
        return RoomGeometry.Cast(camera, toThing / distance) >= distance - thing.Radius - 0.02f;
    }
}
