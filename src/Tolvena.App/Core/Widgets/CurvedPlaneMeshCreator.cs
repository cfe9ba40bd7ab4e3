using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Core;

/// <summary>The screen of the head-mounted camera view: a plane that bends back towards its left and right edges.</summary>
public static class CurvedPlaneMeshCreator
{
    /// <summary>The exponent of the bend.</summary>
    public enum CurvGraph
    {
        x_1 = 1,
        x_2 = 2,
        x_3 = 3,
        x_4 = 4,
    }

    /// <summary>
    /// A new object "CurvedPlane" at the origin with the bent plane, drawn unlit. <paramref name="vertecesCount"/>
    /// holds whole numbers of columns and rows, at least 2 each; texture coordinates are the raw column and row numbers.
    /// </summary>
    public static SceneObject CreateCurvedPlane(CurvGraph curvGraph, Vector2 planeScale, Vector2 vertecesCount, Vector2 curviness)
    {
        var plane = new SceneObject("CurvedPlane");
        plane.AddComponent<MeshFilter>().Mesh = BuildMesh(curvGraph, planeScale, vertecesCount, curviness);
        plane.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Texture");
        return plane;
    }

    public static Mesh BuildMesh(CurvGraph curvGraph, Vector2 planeScale, Vector2 vertecesCount, Vector2 curviness)
    {
        var nx = Math.Max(2, (int)vertecesCount.X);
        var ny = Math.Max(2, (int)vertecesCount.Y);
        var n = (int)curvGraph;
        var vertices = new Vector3[nx * ny];
        var uv = new Vector2[nx * ny];
        var normals = new Vector3[nx * ny];
        for (var j = 0; j < ny; j++)
        {
            var b = MathF.Pow(MathF.Abs(1 - j / ((ny - 1) / 2f)), n);
            for (var k = 0; k < nx; k++)
            {
                var d = MathF.Pow(MathF.Abs(1 - k / ((nx - 1) / 2f)), n);
                var i = j * nx + k;
                vertices[i] = new Vector3(
                    planeScale.X / (nx - 1) * k - planeScale.X / 2,
                    planeScale.Y / (ny - 1) * j - planeScale.Y / 2,
                    -curviness.X * d * (1 + curviness.Y * b));
                uv[i] = new Vector2(k, j);
                normals[i] = new Vector3(0, 0, -1);
            }
        }
        var triangles = new int[(nx - 1) * (ny - 1) * 6];
        var t = 0;
        for (var j = 0; j < ny - 1; j++)
        {
            for (var k = 0; k < nx - 1; k++)
            {
                int a = j * nx + k, c = (j + 1) * nx + k;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = a + 1;
                triangles[t++] = c;
                triangles[t++] = c + 1;
                triangles[t++] = a + 1;
            }
        }
        var mesh = new Mesh { Name = "CurvedPlane", Vertices = vertices, Uv = uv, Normals = normals, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
