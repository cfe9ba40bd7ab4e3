using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Physics;

/// <summary>
/// A collider shaped by a mesh: its convex hull when <see cref="Convex"/>, else its triangles. Triangles only stand still
/// (no body, or a kinematic one); on a moving body the hull is used.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Stored] Mesh? sharedMesh;
    [Stored] bool convex;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            Changed();
        }
    }

    public bool Convex
    {
        get => convex;
        set
        {
            convex = value;
            Changed();
        }
    }

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 scale, bool dynamic)
    {
        if (sharedMesh is not { VertexCount: > 0 } mesh)
            yield break;
        var points = mesh.Vertices.Select(v => Shapes.ToJ((v + Center) * scale)).ToArray();
        if (convex || dynamic)
        {
            if (!convex)
                Log.Warning($"The mesh collider on {Name} moves with a body, so it collides as its convex hull");
            RigidBodyShape? hull = null;
            try { hull = new PointCloudShape(points); }
            catch (ArgumentException) { Log.Warning($"The mesh of {Name} is flat or empty and cannot collide as a hull"); }
            if (hull is not null)
                yield return hull;
            yield break;
        }
        var indices = mesh.Triangles.ToArray();
        if (scale.X * scale.Y * scale.Z < 0)
        {
            // A mirror turns the winding over; put it back so that faces keep pointing outwards.
            for (var i = 0; i + 2 < indices.Length; i += 3)
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        if (indices.Length < 3)
            yield break;
        var triangles = new TriangleMesh(points, indices, true);
        for (var i = 0; i < triangles.Indices.Length; i++)
            yield return new TriangleShape(triangles, i);
    }
}
