using System.Numerics;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// A finely divided sphere with equirectangular texture coordinates: U runs once round the vertical from −Z,
/// V from the bottom pole (0) to the top (1). Facing inwards, it is a panorama seen from its centre.
/// </summary>
public static class SphereMesh
{
    public static Mesh Build(float radius, int segments, int rings, bool inward)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var latitude = (v - 0.5f) * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var longitude = u * 2 * MathF.PI;
                var n = new Vector3(MathF.Cos(latitude) * MathF.Sin(longitude), MathF.Sin(latitude), -MathF.Cos(latitude) * MathF.Cos(longitude));
                vertices.Add(n * radius);
                normals.Add(inward ? -n : n);
                uvs.Add(new Vector2(u, v));
            }
        }
        var triangles = new List<int>();
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // Clockwise fronts, seen from outside; turned round for an inward sphere.
                if (inward)
                    triangles.AddRange([a, b, d, a, d, c]);
                else
                    triangles.AddRange([a, d, b, a, c, d]);
            }
        }
        var mesh = new Mesh { Name = inward ? "Panorama" : "Sphere", Vertices = [.. vertices], Normals = [.. normals] };
        mesh.SetUVs(0, uvs.ToArray());
        mesh.Triangles = [.. triangles];
        mesh.RecalculateBounds();
        return mesh;
    }
}
