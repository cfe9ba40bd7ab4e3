/*
 * Sums each triangle's tangent and bitangent into its three corners, then turns every vertex's
 * sums into one unit tangent perpendicular to the normal, with the handedness in w.
 */
using System.Numerics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Models;

/// <summary>Tangents from positions and the first texture coordinates, for normal maps on meshes that lack them.</summary>
internal static class MeshTangents
{
    public static Vector4[] Generate(Mesh mesh)
    {
        var p = mesh.Vertices;
        // Without coordinates every det below is 0, so each vertex ends with the fallback tangent.
        var uv = mesh.GetUVs(0) ?? new Vector2[p.Length];
        var n = mesh.Normals ?? new Vector3[p.Length];
        var tan = new Vector3[p.Length];
        var bit = new Vector3[p.Length];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTopology(s) != MeshTopology.Triangles)
                continue;
            var idx = mesh.GetIndices(s);
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var e1 = p[b] - p[a];
                var e2 = p[c] - p[a];
                var d1 = uv[b] - uv[a];
                var d2 = uv[c] - uv[a];
                var det = d1.X * d2.Y - d2.X * d1.Y;
                // det is twice the signed UV area; near zero, the division below would blow up.
                if (MathF.Abs(det) < 1e-12f)
                    continue;
                var r = 1 / det;
                // The directions in which u and v grow across the triangle.
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var bt = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bit[a] += bt; bit[b] += bt; bit[c] += bt;
            }
        }
        var result = new Vector4[p.Length];
        for (var i = 0; i < p.Length; i++)
        {
            // Removes the part along the normal, which is exact only for unit normals.
            var t = tan[i] - n[i] * Vector3.Dot(n[i], tan[i]);
            // Catches vertices without usable triangles or with cancelling sums, which Normalize
            // could turn into NaN.
            if (t.LengthSquared() < 1e-12f)
            {
                result[i] = new Vector4(1, 0, 0, 1);
                continue;
            }
            t = Vector3.Normalize(t);
            // The shaders build the bitangent as cross(n, t) × w.
            var w = Vector3.Dot(Vector3.Cross(n[i], t), bit[i]) < 0 ? -1 : 1;
            result[i] = new Vector4(t, w);
        }
        return result;
    }
}
