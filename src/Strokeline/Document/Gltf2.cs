/*
 * Models a glTF 2 document, in which objects refer to one another by position in the root's lists.
 * The JSON reader fills the public fields, then Dereference turns the indexes into object links,
 * kept in fields marked JsonIgnore, and opens a reader per buffer. The overrides that hand out
 * those links return null, an empty sequence or a failed lookup until Dereference has run. Dispose
 * closes the buffer readers, so data has to be read from them before that.
 */
using System.Numerics;
using Newtonsoft.Json;
using Tolvena.Engine;

namespace Strokeline;

public sealed class Gltf2Root : GltfRootBase
{
    public List<Gltf2Buffer>? buffers;
    public List<Gltf2Accessor>? accessors;
    public List<Gltf2BufferView>? bufferViews;
    public List<Gltf2Mesh>? meshes;
    public List<Gltf2Material>? materials;
    public List<Gltf2Node>? nodes;
    public List<Gltf2Scene>? scenes;
    public List<Gltf2Texture>? textures;
    public List<Gltf2Image>? images;
    /// <summary>
    /// Stays 0 when the document omits it, so the first scene is then the one shown.
    /// </summary>
    public int scene;
    [JsonIgnore] public Gltf2Scene? scenePtr;
    [JsonIgnore] bool disposed;

    public override GltfSceneBase? ScenePtr => scenePtr;

    /// <summary>
    /// An absent list reads as empty, so callers can loop without a null check. Textures, Materials
    /// and Meshes follow the same rule.
    /// </summary>
    public override IEnumerable<GltfImageBase> Images => images ?? [];

    public override IEnumerable<GltfTextureBase> Textures => textures ?? [];

    public override IEnumerable<GltfMaterialBase> Materials => materials ?? [];

    public override IEnumerable<GltfMeshBase> Meshes => meshes ?? [];

    /// <summary>
    /// Run this once per document: a second call with a loader would overwrite the readers in
    /// buffer.data, and Dispose could no longer reach the first ones. A missing required list or an
    /// index out of range ends it with InvalidDataException, leaving the links made so far in
    /// place.
    /// </summary>
    public override void Dereference(bool isGlb, IUriLoader? uriLoader)
    {
        // Need also proves here that scenes is not null, which the last loop relies on when it
        // writes scenes!.
        scenePtr = At(Need(scenes, "scenes"), scene, "scene");
        var bufferList = Need(buffers, "buffers");
        for (var i = 0; i < bufferList.Count; i++)
        {
            var buffer = bufferList[i];
            buffer.gltfIndex = i;
            // A buffer may lack a uri just when it is the first one of a binary container; the
            // null is then passed on to the loader. Buffer 1 of a container, or buffer 0 of a text
            // file, fails here.
            if (buffer.uri is null && !(isGlb && i == 0))
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Buffer {0} isGlb {1} has null uri", i, isGlb));
                throw new InvalidDataException($"Buffer {i} has no uri");
            }
            // Readers are stored as they open, so Dispose still finds them if a later step throws.
            // Without a loader, data stays null and the links alone are made.
            if (uriLoader is not null)
                buffer.data = uriLoader.Load(buffer.uri);
        }
        var views = Need(bufferViews, "bufferViews");
        var accessorList = Need(accessors, "accessors");
        for (var i = 0; i < accessorList.Count; i++)
        {
            accessorList[i].gltfIndex = i;
            accessorList[i].bufferViewPtr = At(views, accessorList[i].bufferView, "buffer view");
        }
        // Accessors already point at these view objects, so filling in bufferPtr afterwards
        // reaches them too; the order of the two loops does not matter.
        for (var i = 0; i < views.Count; i++)
        {
            views[i].gltfIndex = i;
            views[i].bufferPtr = At(bufferList, views[i].buffer, "buffer");
        }
        var meshList = Need(meshes, "meshes");
        for (var i = 0; i < meshList.Count; i++)
        {
            meshList[i].gltfIndex = i;
            foreach (var prim in Need(meshList[i].primitives, "primitives"))
            {
                prim.attributePtrs = [];
                foreach (var (semantic, index) in Need(prim.attributes, "attributes"))
                    prim.attributePtrs[semantic] = At(accessorList, index, "accessor");
                // Index 0 is a real accessor, so absence is told by null and not by a number. The
                // same holds for material and for a texture's source.
                prim.indicesPtr = prim.indices is { } ix ? At(accessorList, ix, "accessor") : null;
                prim.materialPtr = prim.material is { } m ? At(materials, m, "material") : null;
            }
        }
        if (images is not null)
        {
            for (var i = 0; i < images.Count; i++)
                images[i].gltfIndex = i;
        }
        if (textures is not null)
        {
            for (var i = 0; i < textures.Count; i++)
            {
                textures[i].gltfIndex = i;
                textures[i].sourcePtr = textures[i].source is { } s ? At(images, s, "image") : null;
            }
        }
        if (materials is not null)
        {
            for (var i = 0; i < materials.Count; i++)
            {
                var material = materials[i];
                material.gltfIndex = i;
                // Links the textures that TextureInfos yields and no others; a new texture slot
                // must be added there, or its texture link stays null.
                foreach (var info in material.TextureInfos)
                    info.texture = At(textures, info.index, "texture");
            }
        }
        var nodeList = Need(nodes, "nodes");
        for (var i = 0; i < nodeList.Count; i++)
        {
            var node = nodeList[i];
            node.gltfIndex = i;
            // A negative index means no mesh and is accepted, while one past the end of the list
            // is an error.
            node.meshPtr = node.mesh >= 0 ? At(meshList, node.mesh, "mesh") : null;
            // Children may come later in the list than their parent, since the lookup needs the
            // node object and not its finished links. Cycles and shared children pass here; the
            // importer rejects them in ValidateSceneTree.
            node.childPtrs = node.children?.Select(c => At(nodeList, c, "node")).ToList();
        }
        for (var i = 0; i < scenes!.Count; i++)
        {
            scenes[i].gltfIndex = i;
            scenes[i].nodePtrs = scenes[i].nodes?.Select(n => At(nodeList, n, "node")).ToList();
        }
    }

    /// <summary>
    /// A second call returns at once. Clearing data after closing it keeps a closed reader from
    /// being picked up later through the buffer.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposed)
            return;
        if (disposing)
        {
            foreach (var buffer in buffers ?? [])
            {
                buffer.data?.Dispose();
                buffer.data = null;
            }
        }
        disposed = true;
    }
}

public sealed class Gltf2Buffer : GltfBufferBase
{
    [JsonIgnore] public int gltfIndex;
}

public sealed class Gltf2Accessor : GltfAccessorBase
{
    public int bufferView;
    [JsonIgnore] public int gltfIndex;
    [JsonIgnore] public Gltf2BufferView? bufferViewPtr;

    public override GltfBufferViewBase? BufferViewPtr => bufferViewPtr;
}

public sealed class Gltf2BufferView : GltfBufferViewBase
{
    public int buffer;
    [JsonIgnore] public int gltfIndex;
    [JsonIgnore] public Gltf2Buffer? bufferPtr;

    public override GltfBufferBase? BufferPtr => bufferPtr;
}

public sealed class Gltf2Primitive : GltfPrimitiveBase
{
    /// <summary>
    /// Maps an attribute name to an accessor index; attributePtrs holds the same names with the
    /// accessors themselves.
    /// </summary>
    public Dictionary<string, int>? attributes;

    /// <summary>Absent: the vertices are a plain list of triangles.</summary>
    public int? indices;

    /// <summary>Absent: drawn with the opaque template.</summary>
    public int? material;

    [JsonIgnore] public Dictionary<string, Gltf2Accessor> attributePtrs = [];
    [JsonIgnore] public Gltf2Accessor? indicesPtr;
    [JsonIgnore] public Gltf2Material? materialPtr;

    public override GltfMaterialBase? MaterialPtr => materialPtr;

    public override GltfAccessorBase? IndicesPtr => indicesPtr;

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name, so check GetAttributeNames first for an
    /// attribute that may be missing.
    /// </summary>
    public override GltfAccessorBase GetAttributePtr(string attribute) => attributePtrs[attribute];

    /// <summary>
    /// Renames in both maps so that indexes and links keep agreeing. An unknown original changes
    /// nothing, and an entry already stored under the replacement name is overwritten.
    /// </summary>
    public override void ReplaceAttribute(string original, string replacement)
    {
        if (attributes is not null && attributes.Remove(original, out var id))
            attributes[replacement] = id;
        if (attributePtrs.Remove(original, out var ptr))
            attributePtrs[replacement] = ptr;
    }

    /// <summary>
    /// Builds a new set per call, so a caller may rename attributes while looping over the result.
    /// </summary>
    public override HashSet<string> GetAttributeNames() => [.. attributePtrs.Keys];
}

public sealed class TextureInfo
{
    /// <summary>
    /// Position in the root's texture list; Dereference stores the object found there in texture.
    /// </summary>
    public int index;
    public int texCoord;
    [JsonIgnore] public Gltf2Texture? texture;
}

public sealed class PbrMetallicRoughness
{
    /// <summary>
    /// The initial values here stand for members the JSON omits: a material without metallicFactor
    /// gets 1, not 0.
    /// </summary>
    public Color baseColorFactor = Color.White;
    public float metallicFactor = 1;
    public float roughnessFactor = 1;
    public TextureInfo? baseColorTexture;
    public TextureInfo? metallicRoughnessTexture;
}

#pragma warning disable IDE1006 // the extension's own name
public sealed class KHR_materials_pbrSpecularGlossiness
{
    public Color diffuseFactor = Color.White;
    public TextureInfo? diffuseTexture;
    public float glossinessFactor = 1;
}

public sealed class GOOGLE_tilt_brush_material
{
    public string? guid;
}
#pragma warning restore IDE1006

public sealed class Gltf2Material : GltfMaterialBase
{
    public const string kAlphaModeOpaque = "OPAQUE", kAlphaModeMask = "MASK", kAlphaModeBlend = "BLEND";

    public Dictionary<string, string>? extras;
    public PbrMetallicRoughness? pbrMetallicRoughness;
    public TextureInfo? normalTexture;
    public TextureInfo? emissiveTexture;
    public Vector3 emissiveFactor;
    public string? alphaMode;
    public bool doubleSided;
    public Extensions? extensions;
    [JsonIgnore] public int gltfIndex;

    public sealed class Extensions
    {
        public GOOGLE_tilt_brush_material? GOOGLE_tilt_brush_material;
        public KHR_materials_pbrSpecularGlossiness? KHR_materials_pbrSpecularGlossiness;
    }

    public override Dictionary<string, string>? TechniqueExtras => extras;

    /// <summary>
    /// Yields the slots in use, skipping null ones. Dereference relies on it to link textures, and
    /// ReferencedTextures to list them.
    /// </summary>
    public IEnumerable<TextureInfo> TextureInfos
    {
        get
        {
            if (normalTexture is not null)
                yield return normalTexture;
            if (emissiveTexture is not null)
                yield return emissiveTexture;
            // The metallic-roughness block takes precedence: the extension's diffuse texture is
            // considered just when that block is absent, even if the block has no textures itself.
            if (pbrMetallicRoughness is not null)
            {
                if (pbrMetallicRoughness.baseColorTexture is not null)
                    yield return pbrMetallicRoughness.baseColorTexture;
                if (pbrMetallicRoughness.metallicRoughnessTexture is not null)
                    yield return pbrMetallicRoughness.metallicRoughnessTexture;
            }
            else if (extensions?.KHR_materials_pbrSpecularGlossiness?.diffuseTexture is { } diffuse)
            {
                yield return diffuse;
            }
        }
    }

    /// <summary>
    /// OfType drops null entries, so infos not yet linked by Dereference are left out instead of
    /// appearing as null.
    /// </summary>
    public override IEnumerable<GltfTextureBase> ReferencedTextures =>
        TextureInfos.Select(t => t.texture).OfType<GltfTextureBase>();
}

public sealed class Gltf2Texture : GltfTextureBase
{
    public int? source;
    [JsonIgnore] public int gltfIndex;
    [JsonIgnore] public Gltf2Image? sourcePtr;

    /// <summary>
    /// Boxes the list position, so compare two ids with Equals, not by reference. It reads 0 until
    /// Dereference has numbered the textures.
    /// </summary>
    public override object GltfId => gltfIndex;

    public override GltfImageBase? SourcePtr => sourcePtr;
}

public sealed class Gltf2Image : GltfImageBase
{
    public string? name;
    public string? mimeType;
    [JsonIgnore] public int gltfIndex;
}

public sealed class Gltf2Mesh : GltfMeshBase
{
    public List<Gltf2Primitive>? primitives;
    [JsonIgnore] public int gltfIndex;

    public override IEnumerable<GltfPrimitiveBase> Primitives => primitives ?? [];

    public override int PrimitiveCount => primitives?.Count ?? 0;

    /// <summary>
    /// Valid from 0 up to PrimitiveCount - 1. An absent list gives a count of 0 and so has no valid
    /// index.
    /// </summary>
    public override GltfPrimitiveBase GetPrimitiveAt(int i) => primitives![i];
}

public sealed class Gltf2Node : GltfNodeBase
{
    public List<int>? children;
    /// <summary>
    /// Starts at -1 because 0 names the first mesh; a node that omits the member would otherwise
    /// draw that mesh.
    /// </summary>
    public int mesh = -1;
    [JsonIgnore] public int gltfIndex;
    [JsonIgnore] public Gltf2Mesh? meshPtr;
    /// <summary>
    /// Null when the node lists no children; Children turns that into an empty sequence.
    /// </summary>
    [JsonIgnore] public List<Gltf2Node>? childPtrs;

    public override GltfMeshBase? Mesh => meshPtr;

    public override IEnumerable<GltfNodeBase> Children => childPtrs ?? [];
}

public sealed class Gltf2Scene : GltfSceneBase
{
    public List<int>? nodes;
    [JsonIgnore] public int gltfIndex;
    [JsonIgnore] public List<Gltf2Node>? nodePtrs;

    public override IEnumerable<GltfNodeBase> Nodes => nodePtrs ?? [];
}
