using System.Numerics;
using Tolvena.Engine;

namespace Tolvena.Desktop.AR;

/// <summary>
/// The room's lighting, worked out once per vertex when the room is built: soft ambient from above, the lamp's warm
/// pool, the window's cool light, darker corners and a contact shadow under the table. Values are linear factors.
/// </summary>
static class BakedLight
{
    public static Vector3 At(Vector3 p, Vector3 n)
    {
        var ambient = RoomGeometry.Ambient;
        var light = new Vector3(ambient.R, ambient.G, ambient.B) * (0.78f + 0.22f * n.Y);
        light += Point(RoomGeometry.Lamp, p, n, 1.9f);
        light += Window(p, n);
        return light * Occlusion(p, n);
    }

    static Vector3 Point(RoomLamp lamp, Vector3 p, Vector3 n, float power)
    {
        var to = lamp.Position - p;
        var d = to.Length();
        if (d < 1e-4f)
            return Vector3.Zero;
        var l = to / d;
        // Wrapped diffuse keeps the far side of things from going black.
        var lambert = MathF.Max(0, (Vector3.Dot(n, l) + 0.25f) / 1.25f);
        var fall = power / (1 + d * d * 0.9f);
        return new Vector3(lamp.Colour.R, lamp.Colour.G, lamp.Colour.B) * lambert * fall * lamp.Strength;
    }

    static Vector3 Window(Vector3 p, Vector3 n)
    {
        var w = RoomGeometry.Window;
        var to = w.Position - p;
        var d = to.Length();
        if (d < 1e-4f)
            return Vector3.Zero;
        var l = to / d;
        var facing = MathF.Max(0, -l.X);
        var lambert = MathF.Max(0, (Vector3.Dot(n, l) + 0.35f) / 1.35f);
        var fall = 1.5f / (1 + d * d * 0.45f);
        return new Vector3(w.Colour.R, w.Colour.G, w.Colour.B) * lambert * fall * facing * w.Strength;
    }

    /// <summary>Corners, the floor under the table and around the furniture are darker.</summary>
    static float Occlusion(Vector3 p, Vector3 n)
    {
        var k = 1f;
        // Distances to the room's six sides, counting only sides across from the surface.
        if (MathF.Abs(n.Y) < 0.5f)
        {
            k *= Corner(p.Y);
            k *= Corner(RoomGeometry.Height - p.Y);
        }
        if (MathF.Abs(n.X) < 0.5f)
        {
            k *= Corner(p.X - RoomGeometry.Left);
            k *= Corner(RoomGeometry.Right - p.X);
        }
        if (MathF.Abs(n.Z) < 0.5f)
        {
            k *= Corner(p.Z - RoomGeometry.Back);
            k *= Corner(RoomGeometry.Front - p.Z);
        }
        if (n.Y > 0.5f && p.Y < 0.05f)
        {
            k *= Footprint(p, RoomGeometry.TableCentre, RoomGeometry.TableHalf, 0.45f, 0.55f);
            var sb = (RoomGeometry.SideboardMin + RoomGeometry.SideboardMax) / 2;
            var half = (RoomGeometry.SideboardMax - RoomGeometry.SideboardMin) / 2;
            k *= Footprint(p, sb, new Vector2(half.X, half.Z), 0.25f, 0.6f);
            k *= Footprint(p, RoomGeometry.LampBase, new Vector2(0.12f), 0.25f, 0.45f);
        }
        return k;
    }

    static float Corner(float distance) => 1 - 0.32f * MathF.Exp(-MathF.Max(distance, 0) / 0.22f);

    static float Footprint(Vector3 p, Vector3 centre, Vector2 half, float reach, float depth)
    {
        var dx = MathF.Max(MathF.Abs(p.X - centre.X) - half.X, 0);
        var dz = MathF.Max(MathF.Abs(p.Z - centre.Z) - half.Y, 0);
        var d = MathF.Sqrt(dx * dx + dz * dz);
        return 1 - depth * MathF.Exp(-(d * d) / (reach * reach));
    }

    /// <summary>A linear factor as the vertex colour the unlit shader decodes.</summary>
    public static Color ToVertexColour(Vector3 linear)
    {
        static float E(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
        return new Color(E(MathF.Max(linear.X, 0)), E(MathF.Max(linear.Y, 0)), E(MathF.Max(linear.Z, 0)), 1);
    }
}
