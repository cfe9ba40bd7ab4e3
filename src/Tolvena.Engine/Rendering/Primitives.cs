/*
 * Generates simple shapes and keeps one mesh per shape for reuse. Create gives a new object the
 * cached mesh and the default material, and GetMesh calls Build when the cache has no usable
 * entry. Build describes each shape as functions of (s, t), which the Builder samples into grids;
 * its Triangle method settles the winding from the normals, so a shape function need not care
 * which way its grid runs. Since meshes and material are shared, modifying one shows on the other
 * objects that use it.
 */
using System.Numerics;

namespace Tolvena.Engine.Rendering;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}

/// <summary>
/// Ready-made shapes: a unit cube, sphere (diameter 1), capsule and cylinder (diameter 1, height 2), a 10 × 10
/// plane in X–Z facing up, and a 1 × 1 quad facing −Z. Their meshes are shared and released with the engine.
/// </summary>
public static class Primitives
{
    static readonly PerRun<Dictionary<PrimitiveType, Mesh>> meshes = new(() => []);
    static readonly PerRun<Material[]> material = new(() => [new Material("Standard") { Name = "Default" }]);

    /// <summary>A new object with the shape's mesh and the default lit material.</summary>
    public static SceneObject Create(PrimitiveType type, Transform? parent = null)
    {
        var o = new SceneObject(type.ToString(), parent);
        o.AddComponent<MeshFilter>(f => f.Mesh = GetMesh(type));
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = DefaultMaterial);
        return o;
    }

    /// <summary>The lit white material that primitives start with.</summary>
    public static Material DefaultMaterial => material.Value[0];

    public static Mesh GetMesh(PrimitiveType type)
    {
        var cache = meshes.Value;
        // A caller may have disposed the shared mesh, in which case a fresh one takes its place in
        // the cache.
        if (!cache.TryGetValue(type, out var mesh) || mesh.IsDisposed)
        {
            mesh = Build(type);
            mesh.Name = type.ToString();
            cache[type] = mesh;
        }
        return mesh;
    }

    static Mesh Build(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube:
                foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
                {
                    // For the top and bottom, Y × n would be zero, so X serves as the first axis.
                    // On the sides v always comes out as +Y: n = X gives u = -Z and v = Y, which
                    // keeps textures upright.
                    var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
                    var v = Vector3.Cross(n, u);
                    // Each face gets four vertices of its own, 24 in all, so normals are not
                    // shared across edges and the edges stay sharp.
                    b.Grid(1, 1, (s, t) => (n * 0.5f + u * (s - 0.5f) + v * (t - 0.5f), n));
                }
                break;
            case PrimitiveType.Sphere:
                b.Lathe(24, 16, t =>
                {
                    // Runs from -π/2 at the bottom pole to π/2 at the top, so t = 0.5 is the
                    // equator with radius 0.5 and height 0.
                    var a = (t - 0.5f) * MathF.PI;
                    return (0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
                });
                break;
            case PrimitiveType.Cylinder:
                b.Lathe(24, 1, t => (0.5f, t * 2 - 1, 1, 0));
                // The caps have their own rim vertices, because the side needs horizontal normals
                // there and the caps vertical ones.
                b.Disc(1, 0.5f, 24);
                b.Disc(-1, 0.5f, 24);
                break;
            case PrimitiveType.Capsule:
                // Using 18 rings puts 6 in each third of t, so rings fall exactly on the joints at
                // 1/3 and 2/3. Keep the count a multiple of 3.
                b.Lathe(24, 18, t =>
                {
                    // Lower half sphere, then the straight side, then the upper half sphere.
                    if (t < 1f / 3)
                    {
                        var a = (t * 3 - 1) * MathF.PI / 2;
                        return (0.5f * MathF.Cos(a), -0.5f + 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
                    }
                    if (t > 2f / 3)
                    {
                        var a = (t * 3 - 2) * MathF.PI / 2;
                        return (0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
                    }
                    // Height goes from -0.5 at t = 1/3 through 0 at t = 1/2 to 0.5 at t = 2/3,
                    // meeting both half spheres.
                    return (0.5f, (t * 3 - 1) - 0.5f, 1, 0);
                });
                break;
            case PrimitiveType.Plane:
                b.Grid(10, 10, (s, t) => (new Vector3((s - 0.5f) * 10, 0, (t - 0.5f) * 10), Vector3.UnitY));
                break;
            case PrimitiveType.Quad:
                b.Grid(1, 1, (s, t) => (new Vector3(s - 0.5f, t - 0.5f, 0), -Vector3.UnitZ));
                break;
        }
        return b.ToMesh();
    }

    sealed class Builder
    {
        readonly List<Vector3> positions = [];
        readonly List<Vector3> normals = [];
        readonly List<Vector2> uvs = [];
        readonly List<int> indices = [];

        /// <summary>A grid of quads over (s, t) in [0, 1]²; each triangle is wound clockwise seen from its normal's side.</summary>
        public void Grid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> at)
        {
            // Indices are offset by the vertices already present, which lets several grids go into
            // one mesh.
            var first = positions.Count;
            // Both ends are included, so there is one more row and column of vertices than of
            // quads: the 10 × 10 plane has 121 vertices.
            for (var y = 0; y <= rows; y++)
            {
                for (var x = 0; x <= columns; x++)
                {
                    var s = (float)x / columns;
                    var t = (float)y / rows;
                    var (p, n) = at(s, t);
                    positions.Add(p);
                    normals.Add(Vector3.Normalize(n));
                    uvs.Add(new Vector2(s, t));
                }
            }
            for (var y = 0; y < rows; y++)
            {
                for (var x = 0; x < columns; x++)
                {
                    // Corners of one quad, with c and d in the next row. In a 1 × 1 grid they are
                    // 0, 1, 2 and 3, split along the diagonal from a to d.
                    var a = first + y * (columns + 1) + x;
                    var b = a + 1;
                    var c = a + columns + 1;
                    var d = c + 1;
                    Triangle(a, c, d);
                    Triangle(a, d, b);
                }
            }
        }

        /// <summary>A surface of revolution about Y from a profile (radius, height, normal radius, normal height).</summary>
        public void Lathe(int segments, int rings, Func<float, (float R, float Y, float NR, float NY)> profile) =>
            Grid(segments, rings, (s, t) =>
            {
                var (r, y, nr, ny) = profile(t);
                // The columns s = 0 and s = 1 coincide in space but keep separate vertices, so the
                // texture coordinate can reach 1 at the seam instead of running back to 0.
                var a = s * 2 * MathF.PI;
                var (sin, cos) = MathF.SinCos(a);
                return (new Vector3(r * cos, y, r * sin), new Vector3(nr * cos, ny, nr * sin));
            });

        public void Disc(float y, float radius, int segments)
        {
            // The sign of y decides which way the disc faces, so y must not be 0: the normal would
            // then have no length.
            var n = new Vector3(0, MathF.Sign(y), 0);
            // The whole row t = 0 sits at the centre, so one triangle of each quad collapses and
            // Triangle drops it.
            Grid(segments, 1, (s, t) =>
            {
                var a = s * 2 * MathF.PI;
                var r = t * radius;
                return (new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), n);
            });
        }

        void Triangle(int a, int b, int c)
        {
            // Points out of the side from which a, b, c appear clockwise. If that disagrees with
            // the summed vertex normals, swapping b and c turns the triangle over.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
                return; // collapsed at a pole or centre
            var n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, n) < 0)
                (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh ToMesh()
        {
            var mesh = new Mesh
            {
                Vertices = [.. positions],
                Normals = [.. normals],
                Uv = [.. uvs],
                Triangles = [.. indices],
            };
            mesh.Tangents = Tangents();
            return mesh;
        }

        Vector4[] Tangents()
        {
            var result = new Vector4[positions.Count];
            for (var i = 0; i < result.Length; i++)
            {
                var n = normals[i];
                // Y × n shrinks towards zero as the normal nears vertical and could not be
                // normalised, so Z takes over above 0.9.
                var t = Vector3.Cross(MathF.Abs(n.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY, n);
                result[i] = new Vector4(Vector3.Normalize(t), 1);
            }
            return result;
        }
    }
}
