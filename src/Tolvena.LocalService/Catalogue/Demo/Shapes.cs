/*
 * Builds the triangles of simple solids and hands them to a surface, which collects them. Each
 * method works out corner points from a few sizes and passes them on in threes, or in fours for
 * the flat ring. The closed solids send a point from their interior with each triangle as the
 * reference for which way is out, so their corner order is not worked out by hand. Nothing is kept
 * between calls, so shapes can be added in any order.
 */
using System.Numerics;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>Low-poly solids added to a surface: boxes, tapered tubes, spheres and rings.</summary>
internal static class Shapes
{
    /// <summary>
    /// Takes 0xRRGGBB, ignores bits above the low 24 and sets alpha to 1: 0x7D8791 gives 125, 135
    /// and 145 over 255, about (0.49, 0.53, 0.57, 1).
    /// </summary>
    public static Vector4 Rgb(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    public static void Box(this Surface surface, Vector3 center, Vector3 size, Vector4 color, Quaternion? turn = null)
    {
        var h = size / 2;
        var rotation = turn ?? Quaternion.Identity;
        // The corner is scaled by the half size before it is rotated, so the box turns about its
        // own centre and keeps its edge lengths.
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3[] c = [P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1)];
        // Corners 0 to 3 lie on the -Z side and 4 to 7 on the +Z side. Each row walks round one
        // face, so the two triangles cut from it share the diagonal from its first to its third
        // corner.
        int[][] faces = [[0, 3, 2, 1], [4, 5, 6, 7], [0, 4, 7, 3], [1, 2, 6, 5], [3, 7, 6, 2], [0, 1, 5, 4]];
        foreach (var f in faces)
        {
            surface.Outward(c[f[0]], c[f[1]], c[f[2]], center, color);
            surface.Outward(c[f[0]], c[f[2]], c[f[3]], center, color);
        }
    }

    /// <summary>
    /// A prism from <paramref name="from"/> to <paramref name="to"/> whose radius goes from r0 to r1
    /// (0 at either end makes a cone), with <paramref name="sides"/> faces and closed ends.
    /// </summary>
    public static void Tube(this Surface surface, Vector3 from, Vector3 to, float r0, float r1, int sides, Vector4 color,
        float turn = 0, Vector4? capColor = null)
    {
        // The two ends must differ, since a zero-length axis normalizes to NaN and spoils each
        // point of the tube.
        var axis = Vector3.Normalize(to - from);
        // A helper parallel to the axis would give a zero cross product, so a near-vertical tube
        // uses X instead of Y.
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        var inside = (from + to) / 2;
        Vector3 Rim(Vector3 center, float r, int i)
        {
            // At i = sides the angle is a full turn past the start, so the last face meets the
            // first.
            var angle = turn + i * MathF.Tau / sides;
            return center + r * (MathF.Cos(angle) * u + MathF.Sin(angle) * v);
        }
        for (var i = 0; i < sides; i++)
        {
            Vector3 a = Rim(from, r0, i), b = Rim(from, r0, i + 1), c = Rim(to, r1, i + 1), d = Rim(to, r1, i);
            // A zero radius puts both rim points of that end in one place, so the wall triangle
            // and cap there would have no area. A cone with 8 sides therefore gets 16 triangles, a
            // tube with two open radii 32.
            if (r0 > 0)
                surface.Outward(a, b, c, inside, color);
            if (r1 > 0)
                surface.Outward(a, c, d, inside, color);
            if (r0 > 0)
                surface.Outward(from, b, a, inside, capColor ?? color);
            if (r1 > 0)
                surface.Outward(to, d, c, inside, capColor ?? color);
        }
    }

    /// <summary>An ellipsoid of latitude bands; the colour is chosen per face from its direction off the centre.</summary>
    public static void Sphere(this Surface surface, Vector3 center, Vector3 radii, int bands, int slices, Func<Vector3, Vector4> color)
    {
        Vector3 P(int band, int slice)
        {
            // Latitude runs from -90 degrees at band 0 to +90 at band = bands, so the rows start
            // at the bottom pole.
            var lat = MathF.PI * band / bands - MathF.PI / 2;
            var lon = MathF.Tau * slice / slices;
            return center + radii * new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
        }
        for (var b = 0; b < bands; b++)
        {
            for (var s = 0; s < slices; s++)
            {
                Vector3 a = P(b, s), c = P(b + 1, s + 1), d = P(b + 1, s), e = P(b, s + 1);
                var mid = Vector3.Normalize((a + c + d + e) / 4 - center);
                var shade = color(mid);
                // At the poles two corners of the patch coincide, so one of its two triangles is
                // dropped: 4 bands and 8 slices give 8 * (2 * 4 - 2) = 48 triangles.
                if (b > 0)
                    surface.Outward(a, e, c, center, shade);
                if (b < bands - 1)
                    surface.Outward(a, c, d, center, shade);
            }
        }
    }

    /// <summary>A flat ring in the X–Z plane, its faces pointing up (give the material two sides to see it from below).</summary>
    public static void Ring(this Surface surface, Vector3 center, float inner, float outer, int segments, Func<float, Vector4> color)
    {
        const int Bands = 4;
        for (var band = 0; band < Bands; band++)
        {
            var r0 = inner + (outer - inner) * band / Bands;
            var r1 = inner + (outer - inner) * (band + 1) / Bands;
            // The colour is asked for once per band at its middle, as a fraction of the way from
            // inner to outer: 0.125, 0.375, 0.625 and 0.875.
            var shade = color((band + 0.5f) / Bands);
            for (var i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                Vector3 P(float r, float a) => center + new Vector3(r * MathF.Sin(a), 0, r * MathF.Cos(a));
                // There is no interior point here, so the corner order alone sets the facing:
                // outwards first, then round from +Z towards +X, which is counter-clockwise seen
                // from above.
                surface.Quad(P(r0, a0), P(r1, a0), P(r1, a1), P(r0, a1), shade);
            }
        }
    }
}
