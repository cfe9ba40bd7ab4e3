using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// The 360° portal: an arched door one unit tall and the inside of a sphere behind it, on which the picture or video
/// is wrapped. The door faces +Z (the viewer, once the experience is turned to the camera). From outside, the
/// sphere is seen only through the door; walking through the door puts the viewer inside, where the sphere replaces
/// the world all round and the world is seen back through the door. The template hands back its view, whose sphere's
/// material the portal object replaces.
/// </summary>
public static class PortalTemplate
{
    public const float DoorHalfWidth = 0.35f, DoorHalfHeight = 0.5f;

    /// <summary>The sphere's radius and how far its centre lies behind the door: the whole door opens into it.</summary>
    public const float SphereRadius = 1.2f, SphereDepth = 0.9f;

    /// <summary>Stencil value the door writes; the sphere is drawn only where it is (outside) or is not (inside).</summary>
    public const int DoorStencil = 1;

    public static readonly Template<PortalView> Template = new("ARSceneMediaPortal", Build);

    static PortalView Build()
    {
        var o = new SceneObject("ARSceneMediaPortal");
        o.SetActive(false);
        var outline = ArchOutline(48);

        var door = new SceneObject("Door", o.Transform);
        var doorMesh = DoorMesh(outline);
        door.AddComponent<MeshFilter>(f => f.Mesh = doorMesh);
        door.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Unlit/Color")
        {
            Name = "Portal door",
            ColorWrite = false,
            ZWrite = false,
            Cull = CullMode.Off,
            RenderQueue = 1990,
            StencilRef = DoorStencil,
            StencilCompare = CompareFunction.Always,
            StencilPass = StencilOp.Replace,
        });

        var frame = new SceneObject("Frame", o.Transform);
        var frameMesh = FrameMesh(outline, 0.035f, 0.04f);
        frame.AddComponent<MeshFilter>(f => f.Mesh = frameMesh);
        frame.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Unlit/Color") { Name = "Portal frame", Color = Palette.Accent, Cull = CullMode.Off });

        var sphere = new SceneObject("Sphere", o.Transform);
        sphere.Transform.LocalPosition = new Vector3(0, 0, -SphereDepth);
        var sphereMesh = SphereMesh.Build(SphereRadius, 96, 48, inward: true);
        sphere.AddComponent<MeshFilter>(f => f.Mesh = sphereMesh);
        var renderer = sphere.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Tolvena.Engine.Models.GltfModel.UnlitShader) { Name = "Portal sphere" });

        var view = o.AddComponent<PortalView>(v => v.Sphere = renderer);
        o.AddComponent<OwnedMesh>(m => m.Mesh = doorMesh);
        o.AddComponent<OwnedMesh>(m => m.Mesh = frameMesh);
        o.AddComponent<OwnedMesh>(m => m.Mesh = sphereMesh);
        o.SetActive(true);
        return view;
    }

    /// <summary>True when a point in the portal's own space lies in the door's opening.</summary>
    public static bool InDoor(Vector3 p)
    {
        if (p.Y < -DoorHalfHeight || p.Y > DoorHalfHeight || MathF.Abs(p.X) > DoorHalfWidth)
            return false;
        var springing = DoorHalfHeight - DoorHalfWidth;
        return p.Y <= springing || new Vector2(p.X, p.Y - springing).Length() <= DoorHalfWidth;
    }

    /// <summary>The arch's edge, anticlockwise from the bottom right: straight sides and a round top.</summary>
    static List<Vector2> ArchOutline(int arcSteps)
    {
        var springing = DoorHalfHeight - DoorHalfWidth;
        var points = new List<Vector2> { new(DoorHalfWidth, -DoorHalfHeight) };
        for (var i = 0; i <= arcSteps; i++)
        {
            var a = MathF.PI * i / arcSteps;
            points.Add(new Vector2(DoorHalfWidth * MathF.Cos(a), springing + DoorHalfWidth * MathF.Sin(a)));
        }
        points.Add(new Vector2(-DoorHalfWidth, -DoorHalfHeight));
        return points;
    }

    static Mesh DoorMesh(List<Vector2> outline)
    {
        var vertices = new List<Vector3> { new(0, 0, 0) };
        vertices.AddRange(outline.Select(p => new Vector3(p, 0)));
        var triangles = new List<int>();
        // A fan from the centre, the bottom edge closing it.
        for (var i = 1; i <= outline.Count; i++)
            triangles.AddRange([0, i, i % outline.Count + 1]);
        var mesh = new Mesh { Name = "Portal door", Vertices = [.. vertices] };
        mesh.Triangles = [.. triangles];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A flat band round the arch's sides and top, a little in front of the door, and a sill at its foot.</summary>
    static Mesh FrameMesh(List<Vector2> outline, float width, float depth)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var prev = outline[Math.Max(0, i - 1)];
            var next = outline[Math.Min(outline.Count - 1, i + 1)];
            var along = Vector2.Normalize(next - prev);
            var outward = new Vector2(along.Y, -along.X);
            foreach (var z in (ReadOnlySpan<float>)[0.002f, depth])
            {
                vertices.Add(new Vector3(p, z));
                vertices.Add(new Vector3(p + outward * width, z));
            }
            if (i == 0)
                continue;
            var a = (i - 1) * 4;
            var b = i * 4;
            // Front band and the band's outer side.
            triangles.AddRange([a + 2, b + 2, b + 3, a + 2, b + 3, a + 3]);
            triangles.AddRange([a + 1, b + 1, b + 3, a + 1, b + 3, a + 3]);
            triangles.AddRange([a, b, b + 2, a, b + 2, a + 2]);
        }
        var mesh = new Mesh { Name = "Portal frame", Vertices = [.. vertices] };
        mesh.Triangles = [.. triangles];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
