using System.Numerics;
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>A surface's look, in glTF's metal/roughness terms. Colours are sRGB, 0 to 1.</summary>
internal sealed class DemoMaterial(string name)
{
    public string Name { get; } = name;
    public Vector4 BaseColor { get; init; } = Vector4.One;
    public float Metallic { get; init; }
    public float Roughness { get; init; } = 0.8f;
    public bool DoubleSided { get; init; }

    /// <summary>A PNG picture that the base colour is multiplied by, or null.</summary>
    public SKBitmap? Texture { get; init; }
}

/// <summary>
/// Triangles of one material, flat-shaded: every triangle has its own three vertices and its face normal.
/// Positions are in glTF's convention (right-handed, +Y up, the front facing +Z); fronts wind counter-clockwise.
/// </summary>
internal sealed class Surface(DemoMaterial material)
{
    public DemoMaterial Material { get; } = material;
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector4> Colors { get; } = [];
    public List<Vector2> Uvs { get; } = [];

    /// <summary>For a skinned surface: the one joint each vertex follows (weight 1), else empty.</summary>
    public List<int> Joints { get; } = [];

    /// <summary>The joint that vertices added from now on follow.</summary>
    public int Joint { get; set; }

    public bool Skinned { get; init; }

    public bool Textured => Material.Texture != null;

    public int TriangleCount => Positions.Count / 3;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector4 color, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-14f)
            return;
        normal = Vector3.Normalize(normal);
        foreach (var (p, uv) in new[] { (a, ua), (b, ub), (c, uc) })
        {
            Positions.Add(p);
            Normals.Add(normal);
            Colors.Add(color);
            Uvs.Add(uv);
            if (Skinned)
                Joints.Add(Joint);
        }
    }

    /// <summary>A triangle turned so that its front faces away from <paramref name="inside"/>.</summary>
    public void Outward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector4 color)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, (a + b + c) / 3 - inside) < 0)
            (b, c) = (c, b);
        Triangle(a, b, c, color);
    }

    /// <summary>A quad a, b, c, d given counter-clockwise as seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }
}

/// <summary>A node of the model: its place relative to its parent, its surfaces, and its children.</summary>
internal sealed class DemoNode(string name)
{
    public string Name { get; } = name;
    public Vector3 Translation { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<Surface> Surfaces { get; } = [];
    public List<DemoNode> Children { get; } = [];

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Translation);

    public DemoNode Add(DemoNode child)
    {
        Children.Add(child);
        return child;
    }

    public Surface Surface(DemoMaterial material, bool skinned = false)
    {
        var surface = new Surface(material) { Skinned = skinned };
        Surfaces.Add(surface);
        return surface;
    }
}

/// <summary>Key frames of one node's rotation, played linearly and looped.</summary>
internal sealed record RotationTrack(DemoNode Node, float[] Times, Quaternion[] Values);

/// <summary>Key frames of one node's position relative to its parent, played linearly.</summary>
internal sealed record TranslationTrack(DemoNode Node, float[] Times, Vector3[] Values);

/// <summary>A named clip of rotation and position tracks.</summary>
internal sealed class DemoClip(string name)
{
    public string Name { get; } = name;
    public List<RotationTrack> Rotations { get; } = [];
    public List<TranslationTrack> Translations { get; } = [];
}

/// <summary>A whole model: its root nodes, an optional skeleton for its skinned surfaces, one looping clip and any further clips.</summary>
internal sealed class DemoModel(string name)
{
    public string Name { get; } = name;
    public List<DemoNode> Roots { get; } = [];

    /// <summary>The joints, in joint-index order, for the node holding skinned surfaces; empty without a skin.</summary>
    public List<DemoNode> Joints { get; } = [];
    public DemoNode? SkinnedNode { get; set; }

    public List<RotationTrack> Clip { get; } = [];
    public string ClipName { get; set; } = "Loop";

    /// <summary>Further clips, written after <see cref="Clip"/>.</summary>
    public List<DemoClip> Clips { get; } = [];

    public DemoNode Root(DemoNode node)
    {
        Roots.Add(node);
        return node;
    }

    /// <summary>Every node with its world matrix at rest, parents first.</summary>
    public IEnumerable<(DemoNode Node, Matrix4x4 World)> Walk()
    {
        var stack = new Stack<(DemoNode, Matrix4x4)>();
        for (var i = Roots.Count - 1; i >= 0; i--)
            stack.Push((Roots[i], Roots[i].LocalMatrix));
        while (stack.Count > 0)
        {
            var (node, world) = stack.Pop();
            yield return (node, world);
            for (var i = node.Children.Count - 1; i >= 0; i--)
                stack.Push((node.Children[i], node.Children[i].LocalMatrix * world));
        }
    }
}
