using System.Numerics;
using SharpGLTF.Schema2;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Rendering;
using Material = Tolvena.Engine.Rendering.Material;
using Mesh = Tolvena.Engine.Rendering.Mesh;
using Texture2D = Tolvena.Engine.Rendering.Texture2D;

namespace Tolvena.Engine.Models;

/// <summary>
/// A glTF 2.0 model (binary or JSON with embedded data), read and decoded off the main thread by <see cref="Load"/>,
/// then built as scene objects on the main thread by <see cref="Instantiate"/>. Its meshes and pictures are
/// released when the last object built from it is destroyed, or by <see cref="Dispose"/>.
/// </summary>
public sealed class GltfModel : IDisposable
{
    /// <summary>The shader of lit surfaces.</summary>
    public const string MetallicRoughnessShader = "Model/MetallicRoughness";

    /// <summary>The shader of unlit surfaces.</summary>
    public const string UnlitShader = "Model/Unlit";

    internal sealed class NodeData
    {
        public required string Name;
        public required int[] Children;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public int Mesh = -1;
        public int Skin = -1;
        public float[]? Weights;
    }

    internal sealed record MeshData(Mesh Mesh, int[] Materials, bool Skinned);

    internal sealed record SkinData(int[] Joints, Matrix4x4[] InverseBinds);

    internal sealed record TextureMap(Texture2D Texture, int Set, Vector2 Scale, Vector2 Offset, float Rotation);

    internal sealed class MaterialData
    {
        public required string Name;
        public bool Unlit;
        public SharpGLTF.Schema2.AlphaMode Alpha;
        public float Cutoff = 0.5f;
        public bool DoubleSided;
        public Color BaseColor = Color.White;
        public TextureMap? BaseMap;
        public float Metallic = 1;
        public float Roughness = 1;
        public TextureMap? MetallicRoughnessMap;
        public float NormalScale = 1;
        public TextureMap? NormalMap;
        public float OcclusionStrength = 1;
        public TextureMap? OcclusionMap;
        public Color Emission = Color.Black;
        public TextureMap? EmissionMap;
    }

    internal readonly List<NodeData> Nodes = [];
    internal readonly List<int> Roots = [];
    internal readonly List<MeshData> Meshes = [];
    internal readonly List<SkinData> Skins = [];
    internal readonly List<MaterialData> Materials = [];
    internal readonly List<Texture2D> Textures = [];
    internal readonly List<AnimationClip> Clips = [];
    internal string[] Paths = [];

    // Gathered on the worker thread, written to the log by the first build on the main thread.
    internal readonly List<string> Warnings = [];
    internal string SceneName = "Model";

    readonly Dictionary<(int Material, bool Skinned), Material> built = [];
    int instances;

    internal GltfModel() { }

    public bool IsDisposed { get; private set; }

    /// <summary>The clips of the model's animations, in the model's order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => Clips;

    public int MeshCount => Meshes.Count;

    public int TextureCount => Textures.Count;

    /// <summary>Triangles over every mesh.</summary>
    public int TriangleCount => Meshes.Sum(m => Enumerable.Range(0, m.Mesh.SubMeshCount).Where(s => m.Mesh.GetTopology(s) == MeshTopology.Triangles).Sum(s => m.Mesh.GetIndices(s).Length / 3));

    /// <summary>Reads and decodes a model on a worker thread; the task fails with a <see cref="GltfException"/> for a model that cannot be loaded.</summary>
    /// <param name="resources">Gives the bytes of a file the model names beside itself; without it such a model is refused.</param>
    public static Task<GltfModel> Load(byte[] bytes, GltfLimits? limits = null, Func<string, byte[]>? resources = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Task.Run(() => Parse(bytes, limits, resources));
    }

    /// <summary>Reads and decodes a model on the calling thread.</summary>
    /// <exception cref="GltfException">The model is damaged, too large, refers to files or needs what is not supported.</exception>
    public static GltfModel Parse(byte[] bytes, GltfLimits? limits = null, Func<string, byte[]>? resources = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        limits ??= GltfLimits.Default;
        if (bytes.Length > limits.MaxBytes)
            throw new GltfException($"The model is {bytes.Length / (1024 * 1024)} MB; at most {limits.MaxBytes / (1024 * 1024)} MB are loaded");
        if (bytes.Length < 12)
            throw new GltfException("The model is empty or cut short");
        if (GlbContainer.IsContainer(bytes))
            bytes = GlbContainer.Normalise(bytes);
        ModelRoot root;
        var warnings = new List<string>();
        try
        {
            // The description is checked where it lies; only one that must change goes through the reader's text hook.
            var settings = new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix };
            var allowFiles = resources is not null;
            if (Description(bytes) is { } json)
            {
                if (GltfCheck.Json(json, limits, allowFiles, warnings) is { } changed)
                    settings.JsonPreprocessor = _ => changed;
            }
            else
                settings.JsonPreprocessor = text => GltfCheck.Json(System.Text.Encoding.UTF8.GetBytes(text), limits, allowFiles, warnings) ?? text;
            var context = ReadContext.Create(name => resources is null
                    ? throw new GltfException($"The model refers to the file \"{name}\"; a model loaded from bytes reads no files")
                    : new ArraySegment<byte>(resources(name)))
                .WithSettingsFrom(settings);
            // A byte order mark that an editor left before a text model is no part of its JSON.
            var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            using var stream = new MemoryStream(bytes, start, bytes.Length - start, writable: false);
            root = context.ReadSchema2(stream);
        }
        catch (GltfException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new GltfException(Unwrap(e), e);
        }
        try
        {
            var model = GltfReader.Read(root, limits);
            model.Warnings.InsertRange(0, warnings);
            return model;
        }
        catch (GltfException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new GltfException("The model's data is damaged: " + e.Message, e);
        }
    }

    /// <summary>The JSON of a binary model's first chunk, or the whole of a text model; nothing for a container it cannot place.</summary>
    static ReadOnlyMemory<byte>? Description(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (!span.StartsWith("glTF"u8))
            return span.StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes.AsMemory();
        if (bytes.Length < 20 || BitConverter.ToUInt32(bytes, 16) != 0x4E4F534A)
            return null;
        var length = BitConverter.ToUInt32(bytes, 12);
        return length <= (uint)(bytes.Length - 20) ? bytes.AsMemory(20, (int)length) : null;
    }

    static string Unwrap(Exception e)
    {
        if (e.InnerException is GltfException g)
            return g.Message;
        // The reader appends where the file came from and where to check it; the first sentence is the fault.
        var message = e.Message;
        var tail = message.IndexOf("Model generated by", StringComparison.Ordinal);
        if (tail > 0)
            message = message[..tail].TrimEnd();
        // Some of the reader's refusals name only what they checked.
        if (message.StartsWith("Extensions: ", StringComparison.Ordinal))
            return $"The model could not be read: it uses the extension {message["Extensions: ".Length..]} in a way this viewer cannot read (or without listing it as used)";
        return e switch
        {
            NotFiniteNumberException => "The model could not be read: its data holds a value that is no number",
            EndOfStreamException or ArgumentOutOfRangeException => "The model is cut short or damaged: " + message,
            _ => "The model could not be read: " + message,
        };
    }

    /// <summary>
    /// Builds the main scene under a parent (main thread only): one root object named after the scene, its nodes
    /// below, renderers for meshes, and an <see cref="Animation.Animation"/> with every clip that plays the first, looped.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        foreach (var warning in Warnings)
            Log.Warning(warning);
        Warnings.Clear();
        var root = new SceneObject(SceneName);
        if (parent is not null)
            root.Transform.SetParent(parent, false);
        var objects = new SceneObject?[Nodes.Count];
        foreach (var r in Roots)
            Build(r, root.Transform, objects);
        foreach (var (node, i) in Nodes.Select((n, i) => (n, i)))
        {
            if (objects[i] is { } obj && node.Mesh >= 0)
                AddRenderer(obj, node, objects);
        }
        if (Clips.Count > 0)
        {
            var animation = root.AddComponent<Animation.Animation>(a => a.PlayAutomatically = false);
            foreach (var clip in Clips)
                animation.AddClip(clip);
            animation.Clip = Clips[0];
            animation.PlayAutomatically = true;
            animation.Play();
        }
        instances++;
        root.AddComponent<ModelInstance>(m => m.Model = this);
        return root;
    }

    void Build(int index, Transform parent, SceneObject?[] objects)
    {
        var node = Nodes[index];
        var obj = new SceneObject(node.Name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        objects[index] = obj;
        foreach (var c in node.Children)
            Build(c, obj.Transform, objects);
    }

    void AddRenderer(SceneObject obj, NodeData node, SceneObject?[] objects)
    {
        var data = Meshes[node.Mesh];
        var skin = node.Skin >= 0 && data.Skinned ? Skins[node.Skin] : null;
        if (skin is not null && skin.Joints.Length > ShaderProgram.MaxBones)
        {
            Log.Warning($"The skin of {node.Name} has {skin.Joints.Length} bones; at most {ShaderProgram.MaxBones} bend a mesh, so it is drawn unbent");
            skin = null;
        }
        var skinned = skin is not null;
        var materials = data.Materials.Select(m => MaterialFor(m, skinned)).ToArray();
        if (skin is null && data.Mesh.BlendShapes.Count == 0)
        {
            obj.AddComponent<MeshFilter>(f => f.Mesh = data.Mesh);
            obj.AddComponent<MeshRenderer>(r => r.SharedMaterials = materials);
            return;
        }
        if (skin is not null)
            data.Mesh.BindPoses = skin.InverseBinds;
        obj.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.SharedMesh = data.Mesh;
            r.SharedMaterials = materials;
            if (skin is not null)
                r.Bones = [.. skin.Joints.Select(j => objects[j]?.Transform ?? obj.Transform)];
            if (node.Weights is { } w)
            {
                for (var i = 0; i < w.Length; i++)
                    r.SetBlendShapeWeight(i, w[i]);
            }
        });
    }

    Material MaterialFor(int index, bool skinned)
    {
        if (built.TryGetValue((index, skinned), out var m))
            return m;
        var data = index >= 0 && index < Materials.Count ? Materials[index] : new MaterialData { Name = "Default", Metallic = 1, Roughness = 1 };
        m = new Material(data.Unlit ? UnlitShader : MetallicRoughnessShader) { Name = data.Name };
        m.Color = data.BaseColor;
        SetMap(m, "_MainTex", data.BaseMap);
        if (!data.Unlit)
        {
            m.SetFloat("metallicFactor", data.Metallic);
            m.SetFloat("roughnessFactor", data.Roughness);
            SetMap(m, "_MetallicRoughnessMap", data.MetallicRoughnessMap);
            if (data.NormalMap is not null)
            {
                SetMap(m, "_BumpMap", data.NormalMap);
                m.SetFloat("_BumpScale", data.NormalScale);
                m.EnableKeyword("_NORMALMAP");
            }
            if (data.OcclusionMap is not null)
            {
                SetMap(m, "_OcclusionMap", data.OcclusionMap);
                m.SetFloat("_OcclusionStrength", data.OcclusionStrength);
            }
            if (data.Emission.R > 0 || data.Emission.G > 0 || data.Emission.B > 0)
            {
                m.SetColor("_EmissionColor", data.Emission);
                SetMap(m, "_EmissionMap", data.EmissionMap);
                m.EnableKeyword("_EMISSION");
            }
        }
        m.SetAlphaMode(data.Alpha switch
        {
            SharpGLTF.Schema2.AlphaMode.MASK => Rendering.AlphaMode.Mask,
            SharpGLTF.Schema2.AlphaMode.BLEND => Rendering.AlphaMode.Blend,
            _ => Rendering.AlphaMode.Opaque,
        });
        m.SetFloat("_Cutoff", data.Cutoff);
        // 0 draws both faces, 2 only the front ones.
        m.SetFloat("_Cull", data.DoubleSided ? 0 : 2);
        if (skinned)
            m.EnableKeyword("_SKINNING");
        built[(index, skinned)] = m;
        return m;
    }

    static void SetMap(Material m, string name, TextureMap? map)
    {
        if (map is null)
            return;
        m.SetTexture(name, map.Texture);
        m.SetTextureScale(name, map.Scale);
        m.SetTextureOffset(name, map.Offset);
        m.SetVector(name + "_Map", new Vector4(map.Set, map.Rotation, 0, 0));
    }

    internal void Released()
    {
        if (--instances <= 0)
            Dispose();
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        foreach (var m in Meshes)
            m.Mesh.Dispose();
        foreach (var t in Textures)
            t.Dispose();
        built.Clear();
    }
}

/// <summary>Marks an object built from a model, and releases the model's meshes and pictures with the last one.</summary>
public sealed class ModelInstance : Behaviour
{
    [NotStored]
    internal GltfModel? Model;

    protected override void OnDestroyed() => Model?.Released();
}
