using System.Numerics;

namespace Tolvena.Engine.Rendering;

public enum ShadowCastingMode
{
    Off,
    On,
}

/// <summary>
/// Something drawn with materials, one per sub-mesh. <see cref="SharedMaterial"/> is the material as given;
/// reading <see cref="Material"/> gives this renderer its own copy, released with it.
/// </summary>
public abstract class Renderer : Behaviour
{
    static readonly PerRun<List<Renderer>> enabled = new(() => []);

    [Stored]
    Material?[] materials = [];
    List<Material>? ownCopies;

    public ShadowCastingMode ShadowCasting = ShadowCastingMode.On;

    public bool ReceiveShadows = true;

    /// <summary>Among transparent surfaces, higher orders draw later (on top) regardless of distance.</summary>
    public int SortingOrder;

    internal static List<Renderer> Live => enabled.Value;

    internal int ListIndex = -1;

    /// <summary>The materials as given, one per sub-mesh.</summary>
    public Material?[] SharedMaterials
    {
        get => materials;
        set => materials = value ?? [];
    }

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
                materials = [value];
            else
                materials[0] = value;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first reading.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < materials.Length; i++)
                materials[i] = OwnCopy(materials[i]);
            return materials;
        }
        set => materials = value ?? [];
    }

    /// <summary>This renderer's own copy of its first material; changing it leaves other renderers alone.</summary>
    public Material? Material
    {
        get
        {
            if (materials.Length == 0)
                return null;
            return materials[0] = OwnCopy(materials[0]);
        }
        set => SharedMaterial = value;
    }

    Material? OwnCopy(Material? m)
    {
        if (m is null || ownCopies?.Contains(m) == true)
            return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        (ownCopies ??= []).Add(copy);
        return copy;
    }

    /// <summary>The mesh drawn, or null.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>The box around what is drawn, in world space.</summary>
    public Bounds Bounds => WorldBounds();

    internal virtual Bounds WorldBounds() => DrawnMesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>
    /// The box around what is drawn as it stands now, in world space. For a mesh bent by bones this is measured
    /// from its posed vertices, where <see cref="Bounds"/> is a looser box that only keeps it from being culled.
    /// Use it to measure what a model shows.
    /// </summary>
    public Bounds DrawnBounds => MeasureDrawn();

    internal virtual Bounds MeasureDrawn() => WorldBounds();

    /// <summary>Skinning matrices for this draw, in the renderer's own space; empty for rigid renderers.</summary>
    internal virtual ReadOnlySpan<System.Numerics.Matrix4x4> SkinMatrices => default;

    /// <summary>The box around the mesh in the object's own space.</summary>
    public Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    protected override void OnEnabled()
    {
        if (ListIndex >= 0)
            return;
        ListIndex = enabled.Value.Count;
        enabled.Value.Add(this);
    }

    protected override void OnDisabled() => Unlist();

    protected override void OnDestroyed()
    {
        Unlist();
        ownCopies = null;
    }

    void Unlist()
    {
        if (ListIndex < 0)
            return;
        var list = enabled.Value;
        var last = list[^1];
        list[ListIndex] = last;
        last.ListIndex = ListIndex;
        list.RemoveAt(list.Count - 1);
        ListIndex = -1;
    }
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;

    /// <summary>The mesh as shared with other filters.</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (!filter.Exists())
                filter = GetComponent<MeshFilter>();
            return filter?.Mesh is { IsDisposed: false } m ? m : null;
        }
    }
}
