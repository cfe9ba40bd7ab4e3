using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop.AR;

/// <summary>Gathers lit triangles for one piece of the room: positions, texture coordinates and baked vertex colours.</summary>
sealed class RoomMeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color> colours = [];
    readonly List<int> indices = [];

    /// <summary>Multiplies the baked light, for surfaces that are themselves lighter or darker than their texture.</summary>
    public Vector3 Tint = Vector3.One;

    /// <summary>Adds light of its own, for things that glow.</summary>
    public Vector3 Glow = Vector3.Zero;

    public int TriangleCount => indices.Count / 3;

    /// <summary>
    /// A flat patch from <paramref name="origin"/> along <paramref name="u"/> and <paramref name="v"/>, facing
    /// <paramref name="normal"/>, cut into cells so the baked light can vary across it; texture coordinates run
    /// from <paramref name="uv0"/> to <paramref name="uv1"/>.
    /// </summary>
    public void Patch(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal, int cellsU = 1, int cellsV = 1, Vector2? uv0 = null, Vector2? uv1 = null)
    {
        var a = uv0 ?? Vector2.Zero;
        var b = uv1 ?? Vector2.One;
        var start = positions.Count;
        for (var j = 0; j <= cellsV; j++)
        {
            for (var i = 0; i <= cellsU; i++)
            {
                float s = (float)i / cellsU, t = (float)j / cellsV;
                var p = origin + u * s + v * t;
                positions.Add(p);
                uvs.Add(new Vector2(a.X + (b.X - a.X) * s, a.Y + (b.Y - a.Y) * t));
                colours.Add(Lit(p, normal));
            }
        }
        // Fronts are clockwise as seen from the side the normal points to.
        var flip = Vector3.Dot(Vector3.Cross(u, v), normal) > 0;
        for (var j = 0; j < cellsV; j++)
        {
            for (var i = 0; i < cellsU; i++)
            {
                var p00 = start + j * (cellsU + 1) + i;
                var p10 = p00 + 1;
                var p01 = p00 + cellsU + 1;
                var p11 = p01 + 1;
                if (flip)
                    indices.AddRange([p00, p11, p01, p00, p10, p11]);
                else
                    indices.AddRange([p00, p01, p11, p00, p11, p10]);
            }
        }
    }

    /// <summary>A box's visible sides (the bottom is left out unless asked), with texture coordinates in metres × <paramref name="uvScale"/>.</summary>
    public void Box(Vector3 min, Vector3 max, float uvScale = 1, bool bottom = false, int cells = 1)
    {
        var s = max - min;
        Patch(new(min.X, max.Y, min.Z), new(s.X, 0, 0), new(0, 0, s.Z), Vector3.UnitY, cells, cells, Vector2.Zero, new Vector2(s.X, s.Z) * uvScale);
        if (bottom)
            Patch(min, new(s.X, 0, 0), new(0, 0, s.Z), -Vector3.UnitY, 1, 1, Vector2.Zero, new Vector2(s.X, s.Z) * uvScale);
        Patch(min, new(s.X, 0, 0), new(0, s.Y, 0), -Vector3.UnitZ, cells, cells, Vector2.Zero, new Vector2(s.X, s.Y) * uvScale);
        Patch(new(min.X, min.Y, max.Z), new(s.X, 0, 0), new(0, s.Y, 0), Vector3.UnitZ, cells, cells, Vector2.Zero, new Vector2(s.X, s.Y) * uvScale);
        Patch(min, new(0, 0, s.Z), new(0, s.Y, 0), -Vector3.UnitX, cells, cells, Vector2.Zero, new Vector2(s.Z, s.Y) * uvScale);
        Patch(new(max.X, min.Y, min.Z), new(0, 0, s.Z), new(0, s.Y, 0), Vector3.UnitX, cells, cells, Vector2.Zero, new Vector2(s.Z, s.Y) * uvScale);
    }

    /// <summary>A ball of <paramref name="segments"/> around and half as many rings, optionally squashed along each axis.</summary>
    public void Ball(Vector3 centre, float radius, int segments, Vector3? scale = null)
    {
        var k = scale ?? Vector3.One;
        var rings = segments / 2;
        var start = positions.Count;
        for (var j = 0; j <= rings; j++)
        {
            var phi = MathF.PI * j / rings;
            for (var i = 0; i <= segments; i++)
            {
                var theta = 2 * MathF.PI * i / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = centre + n * radius * k;
                positions.Add(p);
                uvs.Add(new Vector2((float)i / segments, (float)j / rings));
                colours.Add(Lit(p, Vector3.Normalize(n / k)));
            }
        }
        for (var j = 0; j < rings; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = start + j * (segments + 1) + i;
                var b = a + segments + 1;
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }
    }

    /// <summary>An open tube from radius <paramref name="r0"/> at <paramref name="y0"/> to <paramref name="r1"/> at <paramref name="y1"/> around a vertical axis.</summary>
    public void Tube(Vector3 axis, float y0, float r0, float y1, float r1, int segments, bool inside = false)
    {
        var start = positions.Count;
        var slope = (r0 - r1) / MathF.Max(y1 - y0, 1e-4f);
        for (var j = 0; j <= 1; j++)
        {
            var y = j == 0 ? y0 : y1;
            var r = j == 0 ? r0 : r1;
            for (var i = 0; i <= segments; i++)
            {
                var theta = 2 * MathF.PI * i / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var p = axis + dir * r + new Vector3(0, y, 0);
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                positions.Add(p);
                uvs.Add(new Vector2((float)i / segments, j));
                colours.Add(Lit(p, inside ? -n : n));
            }
        }
        for (var i = 0; i < segments; i++)
        {
            var a = start + i;
            var b = a + segments + 1;
            if (inside)
                indices.AddRange([a, a + 1, b + 1, a, b + 1, b]);
            else
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
        }
    }

    Color Lit(Vector3 p, Vector3 n) => BakedLight.ToVertexColour(BakedLight.At(p, n) * Tint + Glow);

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name, Vertices = [.. positions], Uv = [.. uvs], Colors = [.. colours] };
        mesh.SetTriangles([.. indices], 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
