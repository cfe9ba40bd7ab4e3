/*
 * Holds what the two schema versions have in common, so that the importer can walk a document
 * without knowing which one it reads. Fields match JSON members, while abstract properties give
 * the links that a version's root makes in Dereference. Fields marked JsonIgnore carry results
 * from later import stages, such as buffer readers, decoded images and built meshes. The static
 * helpers At and Need turn a broken reference or a missing member into InvalidDataException.
 */
using System.Numerics;
using Newtonsoft.Json;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Strokeline;

public enum GltfSchemaVersion
{
    GLTF1 = 0,
    GLTF2 = 1,
}

/// <summary>
/// The values are the numbers written in the file, so the JSON integer becomes the enum directly.
/// The JSON reader does not reject unlisted numbers, so code that switches on this needs a default
/// case.
/// </summary>
public enum ComponentType
{
    BYTE = 5120,
    UNSIGNED_BYTE = 5121,
    SHORT = 5122,
    UNSIGNED_SHORT = 5123,
    UNSIGNED_INT = 5125,
    FLOAT = 5126,
}

public enum Mode
{
    POINTS = 0,
    LINES = 1,
    LINE_LOOP = 2,
    LINE_STRIP = 3,
    TRIANGLES = 4,
    TRIANGLE_STRIP = 5,
    TRIANGLE_FAN = 6,
}

public sealed class GltfAsset
{
    public Dictionary<string, string>? extensions;
    public Dictionary<string, string>? extras;
    /// <summary>
    /// BeginImport matches this text against known program names to set tiltBrushVersion or
    /// blocksVersion.
    /// </summary>
    public string? generator;
    public bool premultipliedAlpha;
    public string? version;
}

/// <summary>The parsed document of either schema version. Owns the buffer readers it opened.</summary>
public abstract class GltfRootBase : IDisposable
{
    public GltfAsset? asset;
    /// <summary>
    /// Set by BeginImport from the generator text. At most one of the two versions is filled in, as
    /// the Blocks pattern is tried when the Tilt Brush one gives nothing.
    /// </summary>
    [JsonIgnore] public Version? tiltBrushVersion;
    [JsonIgnore] public Version? blocksVersion;

    /// <summary>
    /// Derived classes put their cleanup in Dispose(bool) and have to tolerate repeated calls,
    /// because nothing here guards against them.
    /// </summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract GltfSceneBase? ScenePtr { get; }

    public abstract IEnumerable<GltfImageBase> Images { get; }

    public abstract IEnumerable<GltfTextureBase> Textures { get; }

    public abstract IEnumerable<GltfMaterialBase> Materials { get; }

    public abstract IEnumerable<GltfMeshBase> Meshes { get; }

    /// <summary>Resolves every id or index into a link and opens one reader per buffer.</summary>
    public abstract void Dereference(bool isGlb, IUriLoader? uriLoader);

    protected virtual void Dispose(bool disposing) { }

    /// <summary>The object an id or index names, or an error naming the problem.</summary>
    internal static T At<T>(IReadOnlyList<T>? list, int index, string what) =>
        list is not null && index >= 0 && index < list.Count ? list[index]
            : throw new InvalidDataException($"The {what} {index} does not exist");

    /// <summary>
    /// The twin of the list lookup for documents keyed by string id; a null map, a null id and an
    /// unknown id give the same error.
    /// </summary>
    internal static T At<T>(Dictionary<string, T>? map, string? id, string what) =>
        map is not null && id is not null && map.TryGetValue(id, out var found) ? found
            : throw new InvalidDataException($"The {what} \"{id}\" does not exist");

    internal static T Need<T>(T? member, string what) where T : class =>
        member ?? throw new InvalidDataException($"The document has no \"{what}\"");
}

public abstract class GltfBufferBase
{
    public long byteLength;
    public string? uri;
    /// <summary>
    /// Opened by Dereference and closed by the root's Dispose; null before and after.
    /// </summary>
    [JsonIgnore] public IBufferReader? data;
}

public abstract class GltfAccessorBase
{
    public int byteOffset;
    public int byteStride;
    public ComponentType componentType;
    /// <summary>
    /// Counts elements, not bytes: 10 positions of three floats give 10, not 120.
    /// </summary>
    public int count;
    public List<float>? max;
    public List<float>? min;
    public string? type;

    public abstract GltfBufferViewBase? BufferViewPtr { get; }
}

public abstract class GltfBufferViewBase
{
    public int byteLength;
    public int byteOffset;
    public int target;

    public abstract GltfBufferBase? BufferPtr { get; }
}

public abstract class GltfPrimitiveBase
{
    /// <summary>
    /// Triangles apply when the JSON omits the mode.
    /// </summary>
    public Mode mode = Mode.TRIANGLES;
    /// <summary>
    /// Made once per primitive in BeginImport and turned into engineMeshes by the EndImport steps.
    /// Keeping both on the primitive lets nodes that share a mesh share the built result.
    /// </summary>
    [JsonIgnore] public List<MeshPrecursor>? precursorMeshes;
    [JsonIgnore] public List<Mesh>? engineMeshes;

    public abstract GltfMaterialBase? MaterialPtr { get; }

    /// <summary>The index accessor, or null when the primitive is a plain list of triangles.</summary>
    public abstract GltfAccessorBase? IndicesPtr { get; }

    public abstract GltfAccessorBase GetAttributePtr(string attribute);

    public abstract void ReplaceAttribute(string original, string replacement);

    public abstract HashSet<string> GetAttributeNames();
}

public abstract class GltfImageBase
{
    public string? uri;
    /// <summary>
    /// Filled by LoadImages for textures the materials need; otherwise null at that stage.
    /// </summary>
    [JsonIgnore] public RawImage? data;
}

public abstract class GltfTextureBase
{
    [JsonIgnore] public Texture2D? engineTexture;

    public abstract object GltfId { get; }

    public abstract GltfImageBase? SourcePtr { get; }
}

public abstract class GltfMaterialBase
{
    public string? name;

    public abstract Dictionary<string, string>? TechniqueExtras { get; }

    public abstract IEnumerable<GltfTextureBase> ReferencedTextures { get; }
}

public abstract class GltfMeshBase
{
    public string? name;

    public abstract IEnumerable<GltfPrimitiveBase> Primitives { get; }

    public abstract int PrimitiveCount { get; }

    public abstract GltfPrimitiveBase GetPrimitiveAt(int i);
}

public abstract class GltfNodeBase
{
    public string? name;
    /// <summary>
    /// Null means the node has no transform of its own and sits where its parent does. Translation
    /// is in M14, M24 and M34.
    /// </summary>
    public Matrix4x4? matrix;

    public abstract GltfMeshBase? Mesh { get; }

    public abstract IEnumerable<GltfNodeBase> Children { get; }
}

public abstract class GltfSceneBase
{
    public Dictionary<string, string>? extras;

    public abstract IEnumerable<GltfNodeBase> Nodes { get; }
}
