/*
 * The object model of a glTF 1.0 document, where objects sit in dictionaries and name each other
 * by string id. The JSON fills the plain fields; Dereference then turns the ids into object
 * references in the JsonIgnore fields ending in Ptr or Ptrs and opens the buffers. The overrides
 * expose those references through the version-neutral base types, so before Dereference they give
 * null or nothing. Dispose on the root closes the buffer readers.
 */
using Newtonsoft.Json;
using Tolvena.Engine;

namespace Strokeline;

public sealed class Gltf1Root : GltfRootBase
{
    public Dictionary<string, Gltf1Buffer>? buffers;
    public Dictionary<string, Gltf1Accessor>? accessors;
    public Dictionary<string, Gltf1BufferView>? bufferViews;
    public Dictionary<string, Gltf1Mesh>? meshes;
    public Dictionary<string, Gltf1Shader>? shaders;
    public Dictionary<string, Gltf1Program>? programs;
    public Dictionary<string, Gltf1Technique>? techniques;
    public Dictionary<string, Gltf1Image>? images;
    public Dictionary<string, Gltf1Texture>? textures;
    public Dictionary<string, Gltf1Material>? materials;
    public Dictionary<string, Gltf1Node>? nodes;
    public Dictionary<string, Gltf1Scene>? scenes;
    /// <summary>
    /// The id of the scene to show; Dereference looks it up in scenes and puts the result into
    /// scenePtr.
    /// </summary>
    public string? scene;
    [JsonIgnore] public Gltf1Scene? scenePtr;
    [JsonIgnore] bool disposed;

    public override GltfSceneBase? ScenePtr => scenePtr;

    /// <summary>
    /// A section absent from the JSON reads as empty here and in the properties below, so callers
    /// can loop without a null test.
    /// </summary>
    public override IEnumerable<GltfImageBase> Images => images?.Values ?? Enumerable.Empty<GltfImageBase>();

    public override IEnumerable<GltfTextureBase> Textures => textures?.Values ?? Enumerable.Empty<GltfTextureBase>();

    public override IEnumerable<GltfMaterialBase> Materials => materials?.Values ?? Enumerable.Empty<GltfMaterialBase>();

    public override IEnumerable<GltfMeshBase> Meshes => meshes?.Values ?? Enumerable.Empty<GltfMeshBase>();

    /// <summary>
    /// Links the whole document in one pass. The objects all exist already, so a reference may
    /// point to one whose own links are filled in later, as accessors do with buffer views. If a
    /// step throws, readers opened so far stay in their buffers, and Dispose closes them.
    /// </summary>
    public override void Dereference(bool isGlb, IUriLoader? uriLoader)
    {
        scenePtr = At(Need(scenes, "scenes"), scene, "scene");
        foreach (var (id, buffer) in Need(buffers, "buffers"))
        {
            buffer.gltfId = id;
            // In a binary container the buffer with the id "binary_glTF" is the container's own
            // chunk, which the loader is asked for with a null uri; any other buffer needs a uri.
            // Without a loader the links are made but no data is opened.
            if (uriLoader is not null)
                buffer.data = uriLoader.Load(isGlb && id == "binary_glTF" ? null : buffer.uri ?? throw new InvalidDataException($"The buffer \"{id}\" has no uri"));
        }
        var views = Need(bufferViews, "bufferViews");
        foreach (var (id, accessor) in Need(accessors, "accessors"))
        {
            accessor.gltfId = id;
            accessor.bufferViewPtr = At(views, accessor.bufferView, "buffer view");
        }
        foreach (var (id, view) in views)
        {
            view.gltfId = id;
            view.bufferPtr = At(buffers, view.buffer, "buffer");
        }
        foreach (var (id, mesh) in Need(meshes, "meshes"))
        {
            mesh.gltfId = id;
            foreach (var prim in Need(mesh.primitives, "primitives"))
            {
                // Starts afresh, so entries from an earlier call or rename don't linger.
                prim.attributePtrs = [];
                foreach (var (semantic, accessorId) in Need(prim.attributes, "attributes"))
                    prim.attributePtrs[semantic] = At(accessors, accessorId, "accessor");
                prim.indicesPtr = At(accessors, prim.indices, "accessor");
                prim.materialPtr = At(materials, prim.material, "material");
            }
        }
        // Shaders, programs and techniques may be missing altogether, unlike the sections that go
        // through Need.
        foreach (var (id, shader) in shaders ?? [])
            shader.gltfId = id;
        foreach (var (id, program) in programs ?? [])
        {
            program.gltfId = id;
            if (program.vertexShader is not null)
                program.vertexShaderPtr = At(shaders, program.vertexShader, "shader");
            if (program.fragmentShader is not null)
                program.fragmentShaderPtr = At(shaders, program.fragmentShader, "shader");
        }
        foreach (var (id, technique) in techniques ?? [])
        {
            technique.gltfId = id;
            if (technique.program is not null)
                technique.programPtr = At(programs, technique.program, "program");
        }
        // Textures are linked only when there are images; otherwise they keep an empty gltfId and
        // a null sourcePtr.
        if (images is not null)
        {
            foreach (var (id, image) in images)
                image.gltfId = id;
            foreach (var (id, texture) in Need(textures, "textures"))
            {
                texture.gltfId = id;
                if (texture.source is not null)
                    texture.sourcePtr = At(images, texture.source, "image");
            }
        }
        foreach (var (id, material) in Need(materials, "materials"))
        {
            material.gltfId = id;
            if (material.technique is not null)
                material.techniquePtr = At(techniques, material.technique, "technique");
            // Covers a material without values and one without a base colour texture alike; both
            // keep a null pointer.
            if (material.values?.BaseColorTex is { } tex)
                material.values.BaseColorTexPtr = At(textures, tex, "texture");
        }
        foreach (var (id, node) in nodes!)
        {
            node.gltfId = id;
            // ToList does the lookups now, once, and not anew at each enumeration. A node without
            // a list keeps a null one, which Mesh and Children read as none.
            node.meshPtrs = node.meshes?.Select(m => At(meshes, m, "mesh")).ToList();
            node.childPtrs = node.children?.Select(c => At(nodes, c, "node")).ToList();
        }
        foreach (var (id, s) in scenes!)
        {
            s.gltfId = id;
            s.nodePtrs = s.nodes?.Select(n => At(nodes, n, "node")).ToList();
        }
    }

    /// <summary>
    /// Closes each buffer's reader and clears the reference, so that a closed reader can't be
    /// picked up from the buffer. The flag makes a second call do nothing; with disposing false the
    /// readers are left alone.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposed)
            return;
        if (disposing)
        {
            foreach (var buffer in buffers?.Values ?? Enumerable.Empty<Gltf1Buffer>())
            {
                buffer.data?.Dispose();
                buffer.data = null;
            }
        }
        disposed = true;
    }
}

public sealed class Gltf1Buffer : GltfBufferBase
{
    public string? type;
    /// <summary>
    /// The buffer's key in the root's dictionary, copied in by Dereference because the JSON object
    /// doesn't repeat it. The other types here get theirs the same way.
    /// </summary>
    [JsonIgnore] public string gltfId = "";
}

public sealed class Gltf1Accessor : GltfAccessorBase
{
    public string? bufferView;
    [JsonIgnore] public string gltfId = "";
    [JsonIgnore] public Gltf1BufferView? bufferViewPtr;

    public override GltfBufferViewBase? BufferViewPtr => bufferViewPtr;
}

public sealed class Gltf1BufferView : GltfBufferViewBase
{
    public string? buffer;
    [JsonIgnore] public string gltfId = "";
    [JsonIgnore] public Gltf1Buffer? bufferPtr;

    public override GltfBufferBase? BufferPtr => bufferPtr;
}

public sealed class Gltf1Primitive : GltfPrimitiveBase
{
    /// <summary>
    /// Semantic to accessor id, as in the JSON; attributePtrs holds the same semantics with the
    /// accessors themselves.
    /// </summary>
    public Dictionary<string, string>? attributes;
    public string? indices;
    public string? material;
    [JsonIgnore] public Dictionary<string, Gltf1Accessor> attributePtrs = [];
    [JsonIgnore] public Gltf1Accessor? indicesPtr;
    [JsonIgnore] public Gltf1Material? materialPtr;

    public override GltfMaterialBase? MaterialPtr => materialPtr;

    public override GltfAccessorBase? IndicesPtr => indicesPtr;

    /// <summary>
    /// Throws KeyNotFoundException for a semantic the primitive lacks; GetAttributeNames tells
    /// which there are.
    /// </summary>
    public override GltfAccessorBase GetAttributePtr(string attribute) => attributePtrs[attribute];

    /// <summary>
    /// Renames a semantic in the ids and in the references, so the two stay in step. Nothing
    /// happens when the original is absent, and an entry already under the replacement name is
    /// overwritten.
    /// </summary>
    public override void ReplaceAttribute(string original, string replacement)
    {
        if (attributes is not null && attributes.Remove(original, out var id))
            attributes[replacement] = id;
        if (attributePtrs.Remove(original, out var ptr))
            attributePtrs[replacement] = ptr;
    }

    /// <summary>
    /// A new set each time, so a caller may rename attributes while looping over the names.
    /// </summary>
    public override HashSet<string> GetAttributeNames() => [.. attributePtrs.Keys];
}

public sealed class Gltf1Shader
{
    /// <summary>
    /// The OpenGL constants that glTF 1.0 stores in a shader's type.
    /// </summary>
    public const int kFragmentShader = 35632, kVertexShader = 35633;

    public string? uri;
    public int type;
    [JsonIgnore] public string gltfId = "";
}

public sealed class Gltf1Program
{
    public string? vertexShader;
    public string? fragmentShader;
    [JsonIgnore] public string gltfId = "";
    [JsonIgnore] public Gltf1Shader? vertexShaderPtr;
    [JsonIgnore] public Gltf1Shader? fragmentShaderPtr;
}

public sealed class Gltf1Technique
{
    public string? program;
    /// <summary>
    /// Free-form strings from the JSON, which a material hands on as its TechniqueExtras.
    /// </summary>
    public Dictionary<string, string>? extras;
    [JsonIgnore] public string gltfId = "";
    [JsonIgnore] public Gltf1Program? programPtr;
}

public sealed class Gltf1Image : GltfImageBase
{
    [JsonIgnore] public string gltfId = "";
}

public sealed class Gltf1Texture : GltfTextureBase
{
    public string? source;
    [JsonIgnore] public string gltfId = "";
    [JsonIgnore] public Gltf1Image? sourcePtr;

    /// <summary>
    /// Typed as object by the base class; here it is the string key, empty until Dereference has
    /// set it.
    /// </summary>
    public override object GltfId => gltfId;

    public override GltfImageBase? SourcePtr => sourcePtr;
}

public sealed class TiltBrushGltf1PbrValues
{
    /// <summary>
    /// The factors are nullable so that a value left out of the JSON can be told from a real 0.
    /// </summary>
    public Color? BaseColorFactor;
    public float? MetallicFactor;
    public float? RoughnessFactor;
    /// <summary>
    /// The id of a texture, not of an image; the image is one step further, through the texture's
    /// SourcePtr.
    /// </summary>
    public string? BaseColorTex;
    [JsonIgnore] public Gltf1Texture? BaseColorTexPtr;
}

public sealed class Gltf1Material : GltfMaterialBase
{
    public string? technique;
    public TiltBrushGltf1PbrValues? values;
    [JsonIgnore] public string gltfId = "";
    [JsonIgnore] public Gltf1Technique? techniquePtr;

    /// <summary>
    /// Null when the material names no technique or the technique has no extras.
    /// </summary>
    public override Dictionary<string, string>? TechniqueExtras => techniquePtr?.extras;

    /// <summary>
    /// The base colour texture is the one texture these values can name, so this gives one item or
    /// none.
    /// </summary>
    public override IEnumerable<GltfTextureBase> ReferencedTextures =>
        values?.BaseColorTexPtr is { } t ? [t] : [];
}

public sealed class Gltf1Mesh : GltfMeshBase
{
    public List<Gltf1Primitive>? primitives;
    [JsonIgnore] public string gltfId = "";

    public override IEnumerable<GltfPrimitiveBase> Primitives => primitives ?? [];

    public override int PrimitiveCount => primitives?.Count ?? 0;

    /// <summary>
    /// Valid from 0 to PrimitiveCount − 1; with no list the count is 0, so no index is valid.
    /// </summary>
    public override GltfPrimitiveBase GetPrimitiveAt(int i) => primitives![i];
}

public sealed class Gltf1Node : GltfNodeBase
{
    public List<string>? children;
    public List<string>? meshes;
    [JsonIgnore] public string gltfId = "";
    [JsonIgnore] public List<Gltf1Mesh>? meshPtrs;
    [JsonIgnore] public List<Gltf1Node>? childPtrs;

    /// <summary>
    /// The format lets a node list several meshes, while the base type has room for one: an empty
    /// or missing list gives null, one entry gives that mesh, and two or more throw when the
    /// property is read, not when the document is linked.
    /// </summary>
    public override GltfMeshBase? Mesh => meshPtrs is null or { Count: 0 } ? null
        : meshPtrs.Count == 1 ? meshPtrs[0] : throw new InvalidOperationException("Multiple meshes");

    public override IEnumerable<GltfNodeBase> Children => childPtrs ?? [];
}

public sealed class Gltf1Scene : GltfSceneBase
{
    public List<string>? nodes;
    [JsonIgnore] public string gltfId = "";
    /// <summary>
    /// The root nodes of the scene; deeper nodes are reached through each node's Children.
    /// </summary>
    [JsonIgnore] public List<Gltf1Node>? nodePtrs;

    public override IEnumerable<GltfNodeBase> Nodes => nodePtrs ?? [];
}
