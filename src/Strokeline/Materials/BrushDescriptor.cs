using Tolvena.Engine.Rendering;

namespace Strokeline;

/// <summary>One brush of the catalogue: its shared material and how its exported vertex data are to be read.</summary>
public sealed class BrushDescriptor
{
    /// <summary>What a vector-valued attribute means.</summary>
    public enum Semantic
    {
        Unspecified = 0,
        Position = 1,
        Vector = 2,
        XyIsUvZIsDistance = 3,
        UnitlessVector = 4,
        XyIsUv = 5,
    }

    public SerializableGuid m_Guid;
    public string m_DurableName = "";
    public Material m_Material = null!;
    public bool m_IsParticle;
    public int m_uv0Size = 2;
    public Semantic m_uv0Semantic = Semantic.XyIsUv;
    public int m_uv1Size;
    public Semantic m_uv1Semantic = Semantic.Unspecified;
    public bool m_bUseNormals = true;
    public Semantic m_normalSemantic = Semantic.UnitlessVector;
    public bool m_bFbxExportNormalAsTexcoord1;

    public override string ToString() => m_DurableName;
}

/// <summary>A GUID kept as its text.</summary>
public readonly record struct SerializableGuid(string? m_storage)
{
    public static implicit operator Guid(SerializableGuid g) => Guid.TryParse(g.m_storage, out var guid) ? guid : Guid.Empty;

    public static implicit operator SerializableGuid(Guid g) => new(g.ToString());

    public override string ToString() => ((Guid)this).ToString();
}

/// <summary>The brush catalogue, with indexes built on first use.</summary>
public sealed class BrushManifest
{
    public BrushDescriptor[] m_Brushes = [];
    Dictionary<Guid, BrushDescriptor>? m_ByGuid;
    ILookup<string, BrushDescriptor>? m_ByName;

    public IReadOnlyList<BrushDescriptor> AllBrushes => m_Brushes;

    /// <exception cref="ArgumentException">Two brushes share a GUID.</exception>
    public Dictionary<Guid, BrushDescriptor> BrushesByGuid => m_ByGuid ??= m_Brushes.ToDictionary(b => (Guid)b.m_Guid);

    public ILookup<string, BrushDescriptor> BrushesByName => m_ByName ??= m_Brushes.ToLookup(b => b.m_DurableName);
}

/// <summary>A PBR template: its shader has "_BaseColorTex", "_BaseColorFactor", "_MetallicFactor" and "_RoughnessFactor".</summary>
public readonly record struct PbrMaterialInfo(Material material);

/// <summary>The material to draw with, and the one it was copied from (for a catalogue brush, both are the brush's).</summary>
public readonly record struct EngineMaterial(Material material, Material template);
