/*
 * Imports a sketch in two stages. BeginImport finds the schema version, parses the JSON, links the
 * document, checks the node tree, works out scale and centring, and prepares mesh data, leaving it
 * all in an ImportState. EndImport makes the root object and returns a lazy sequence whose steps
 * create textures, then objects, meshes and materials. The state must stay undisposed until that
 * sequence has been run to its end. Import does both stages in one go, and Discard undoes a
 * result.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Strokeline;

/// <summary>
/// Turns one glTF 1, glTF 2 or binary-container sketch file into scene objects under a new root, with meshes and
/// materials. <see cref="BeginImport"/> reads and prepares everything; <see cref="EndImport"/> makes the root and
/// hands back the steps that build the rest, so that a caller may spread a large sketch over several frames.
/// </summary>
public static partial class ImportGltf
{
    /// <summary>Largest size, in file units, that vertex data may have under CONVERT.</summary>
    public const float kExtremeSizeMeters = 371.0f;
    /// <summary>
    /// Below this longest side, ComputeScaleFactorToFit refuses to scale, as dividing by a size
    /// near zero would give a huge factor.
    /// </summary>
    public const float MIN_BOUNDING_BOX_SIZE_FOR_SIZE_FIT = 0.001f;
    /// <summary>
    /// Cut from the front of attribute names in BeginImport, so "_TB_UNITY_NORMAL" is later found
    /// as "NORMAL".
    /// </summary>
    public const string kSketchAttributePrefix = "_TB_UNITY_";
    public const string kRequiredVersionKey = "requiredStrokelineVersion";

    /// <summary>Deepest node tree accepted; deeper ones are damaged or hostile files.</summary>
    public const int kMaxNodeDepth = 256;

    /// <summary>
    /// Unknown members are skipped, and a JSON null leaves a field at its initial value, so the
    /// defaults set in the document classes survive both.
    /// </summary>
    public static readonly JsonSerializer kSerializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new GltfJsonContractResolver(),
        MaxDepth = 64,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
    });

    [GeneratedRegex(@"^Tilt Brush ([0-9]+)\.([0-9]+)")]
    private static partial Regex TiltBrushGenerator();

    [GeneratedRegex(@"^Blocks ([0-9]+)\.([0-9]+)")]
    private static partial Regex BlocksGenerator();

    /// <summary>
    /// The state is disposed when this method returns, by which time the steps have been run to the
    /// end.
    /// </summary>
    public static GltfImportResult Import(string gltfOrGlbPath, IUriLoader uriLoader, IImportMaterialCollector? materialCollector, GltfImportOptions options)
    {
        using var state = BeginImport(gltfOrGlbPath, uriLoader, options);
        var result = EndImport(state, uriLoader, materialCollector, out var meshCreator);
        try
        {
            // Running the loop is what does the work: the steps execute as the sequence is
            // enumerated, so the empty body is intended.
            foreach (var _ in meshCreator)
            {
            }
        }
        catch
        {
            // The caller does not get the result when a step throws, so whatever was built up to
            // then has to be removed here.
            Discard(result);
            throw;
        }
        return result;
    }

    /// <summary>Removes what an import built: its meshes, textures and objects (after a failure, or once its sketch goes).</summary>
    public static void Discard(GltfImportResult result)
    {
        foreach (var mesh in result.meshes)
            mesh.Dispose();
        foreach (var texture in result.textures)
            texture.Dispose();
        result.meshes.Clear();
        result.textures.Clear();
        result.materials.Clear();
        if (result.root.Exists())
            EngineObject.Destroy(result.root);
    }

    /// <summary>
    /// The caller owns the returned state and disposes it after the EndImport steps have finished.
    /// If preparation fails, the state is disposed here and the error passed on.
    /// </summary>
    public static ImportState BeginImport(string gltfOrGlbPath, IUriLoader uriLoader, GltfImportOptions options)
    {
        ArgumentNullException.ThrowIfNull(uriLoader);
        SanityCheckImportOptions(options);
        GltfRootBase root;
        bool isGlb;
        using (var info = GetGltfFileInfo(gltfOrGlbPath))
        {
            root = DeserializeGltfRoot(info.Version, info.Reader);
            isGlb = info.IsGlb;
        }
        // Created before Dereference, so that the catch below covers buffer readers opened by a
        // call that fails halfway.
        var state = new ImportState { root = root };
        try
        {
            root.Dereference(isGlb, uriLoader);
            foreach (var mesh in root.Meshes)
            {
                foreach (var prim in mesh.Primitives)
                {
                    // The names come as a separate set, so renaming in the primitive's own maps
                    // does not disturb this loop.
                    foreach (var name in prim.GetAttributeNames())
                    {
                        if (name.StartsWith(kSketchAttributePrefix, StringComparison.Ordinal))
                            prim.ReplaceAttribute(name, name[kSketchAttributePrefix.Length..]);
                    }
                }
            }
            if (root.asset is { } asset)
            {
                if (asset.generator is { } generator)
                {
                    root.tiltBrushVersion = GetTiltBrushVersion(generator);
                    if (root.tiltBrushVersion is null)
                        root.blocksVersion = GetBlocksVersion(generator);
                }
                CheckCompatibility(asset, kRequiredVersionKey, StrokelineSettings.StrokelineVersion);
            }
            var convention = options.axisConventionOverride ?? AxisConvention.kGltf2;
            state.gltfFromEngine = AxisConvention.GetFromEngine(convention);
            state.engineFromGltf = AxisConvention.GetToEngine(convention);
            state.desiredScene = root.ScenePtr ?? throw new InvalidDataException("The document has no scene");
            // Has to precede the bounding-box and precursor walks: both recurse and would not end
            // on a cycle.
            ValidateSceneTree(state.desiredScene);
            var box = ComputeSceneBoundingBoxInGltfSpace(state.desiredScene);
            // Without any vertices there is no box, and the scale and translation keep the values
            // ImportState starts with.
            if (box is { } b)
            {
                ComputeScaleFactor(state, b, options);
                // Needs the scale just computed. With a centre of (2, 0, 0) and a scale of 10, the
                // shift is (-20, 0, 0) before the change of axes, which brings the scaled centre
                // to the origin.
                if (options.recenter)
                    state.translation = MathUtils.TransformVector(state.engineFromGltf, -state.scaleFactor * b.Center);
            }
            if (uriLoader.CanLoadImages())
                LoadImages(root, uriLoader);
            CreateMeshPrecursorsFromScene(state);
            return state;
        }
        catch
        {
            state.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes just the root object. Nothing else is built until the caller enumerates meshCreator,
    /// which should be done once, since each enumeration would build the objects again.
    /// </summary>
    public static GltfImportResult EndImport(ImportState state, IUriLoader uriLoader, IImportMaterialCollector? materialCollector, out IEnumerable<Null> meshCreator)
    {
        var result = new GltfImportResult { root = new SceneObject("GltfImport"), materialCollector = materialCollector };
        meshCreator = CreateSceneObjectsFromNodes(state, result, uriLoader);
        return result;
    }

    public static T ListPop<T>(List<T> list)
    {
        if (list.Count == 0)
            throw new InvalidOperationException("empty");
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>
    /// Zero is refused for CONVERT because it would collapse node translations onto the origin; for
    /// FIT the size has to be positive. Other modes pass here and are rejected in
    /// ComputeScaleFactor if unknown.
    /// </summary>
    static void SanityCheckImportOptions(GltfImportOptions options)
    {
        if (options.rescalingMode == RescalingMode.FIT && options.desiredSize <= 0)
            throw new ArgumentException("desiredSize must be > 0 for GltfImportOptions FIT mode. Did you forget to set desiredSize?");
        if (options.rescalingMode == RescalingMode.CONVERT && options.scaleFactor == 0)
            throw new ArgumentException("scaleFactor must be != 0 for GltfImportOptions CONVERT mode. Did you forget to set scaleFactor?");
    }

    /// <summary>
    /// The caller disposes the result once the JSON has been parsed. A binary container is told
    /// apart first, through its version number; other files are treated as JSON text.
    /// </summary>
    public static GltfFileInfo GetGltfFileInfo(string path)
    {
        var glbVersion = GlbParser.GetGlbVersion(path);
        if (glbVersion is { } v)
        {
            return new GltfFileInfo
            {
                Path = path,
                IsGlb = true,
                Version = v == 1 ? GltfSchemaVersion.GLTF1 : GltfSchemaVersion.GLTF2,
                Reader = new StringReader(GlbParser.GetJsonChunkAsString(path)),
            };
        }
        var text = File.ReadAllText(path);
        Gltf1Or2? probe;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = 64 };
            // This first pass is just for the version. The text is kept in memory so that the full
            // parse can start again from the beginning with a new reader.
            probe = kSerializer.Deserialize<Gltf1Or2>(reader);
        }
        catch (JsonException e)
        {
            // Neither a container nor JSON: a damaged or foreign file.
            throw new InvalidDataException($"The sketch is neither a binary container nor JSON text: {e.Message}", e);
        }
        // A file without a version is taken as glTF 2. "1.0" and "1.1" select glTF 1.
        var version = probe?.asset?.version ?? "2";
        return new GltfFileInfo
        {
            Path = path,
            IsGlb = false,
            Version = version.StartsWith('1') ? GltfSchemaVersion.GLTF1 : GltfSchemaVersion.GLTF2,
            Reader = new StringReader(text),
        };
    }

    /// <exception cref="InvalidDataException">The JSON is damaged or holds a value of the wrong kind.</exception>
    public static GltfRootBase DeserializeGltfRoot(GltfSchemaVersion gltfVersion, TextReader text)
    {
        try
        {
            return Deserialize(gltfVersion, text);
        }
        catch (JsonException e)
        {
            // A damaged file is the file's fault, not the reader's: it fails as every other damage does.
            throw new InvalidDataException($"The model's JSON cannot be read: {e.Message}", e);
        }
    }

    static GltfRootBase Deserialize(GltfSchemaVersion gltfVersion, TextReader text)
    {
        // CloseInput is off so that the text reader stays with its owner, which closes it.
        using var reader = new JsonTextReader(text) { MaxDepth = 64, CloseInput = false };
        switch (gltfVersion)
        {
            case GltfSchemaVersion.GLTF2:
                {
                    var root = kSerializer.Deserialize<Gltf2Root>(reader);
                    // Empty input deserializes to a null root, so this one test catches both an
                    // empty file and JSON without nodes.
                    if (root?.nodes is null)
                        throw new InvalidDataException("Failed to parse GLTF2. File is empty or in the wrong format.");
                    return root;
                }
            case GltfSchemaVersion.GLTF1:
                {
                    var root = kSerializer.Deserialize<Gltf1Root>(reader);
                    if (root?.nodes is null)
                        throw new InvalidDataException("Failed to parse GLTF1. File is empty or in the wrong format.");
                    // Must happen before Dereference, because it adds nodes and child ids that
                    // still have to be resolved into links.
                    PostProcessRemoveMultipleMeshes(root);
                    return root;
                }
            default:
                throw new ArgumentException("Invalid gltfVersion" + gltfVersion);
        }
    }

    /// <summary>Gives each glTF 1 node at most one mesh, moving the others onto new child nodes.</summary>
    public static void PostProcessRemoveMultipleMeshes(Gltf1Root root)
    {
        // Loops over a copy because nodes are added to the dictionary on the way. The added ones
        // hold a single mesh and need no visit.
        foreach (var (_, node) in root.nodes!.ToList())
        {
            // Meshes [a, b, c] become [a] on the node, with new children "c_0" and then "b_0". The
            // children have no matrix, so their meshes stay where the node put them.
            while (node.meshes is { Count: > 1 })
            {
                var mesh = ListPop(node.meshes);
                string id;
                // Takes the first free id: if another node has already split off mesh c as "c_0",
                // this one becomes "c_1".
                for (var n = 0; ; n++)
                {
                    id = $"{mesh}_{n}";
                    if (!root.nodes!.ContainsKey(id))
                        break;
                }
                root.nodes![id] = new Gltf1Node { name = id, meshes = [mesh] };
                (node.children ??= []).Add(id);
            }
        }
    }

    /// <summary>
    /// "Tilt Brush 22.3 beta" gives 22.3, as text after the second number is ignored. Null means
    /// another program or a number too large for int.
    /// </summary>
    public static Version? GetTiltBrushVersion(string generator) =>
        TiltBrushGenerator().Match(generator) is { Success: true } m && TryNumbers(m, out var v) ? v : null;

    /// <summary>
    /// "Blocks 1.4" gives 1.4. A Blocks name without readable numbers counts as 1.0, and other
    /// generators give null.
    /// </summary>
    public static Version? GetBlocksVersion(string generator)
    {
        if (BlocksGenerator().Match(generator) is { Success: true } m && TryNumbers(m, out var v))
            return v;
        if (generator.StartsWith("Blocks", StringComparison.Ordinal) || generator.Contains("Google Blocks", StringComparison.Ordinal))
            return new Version(1, 0);
        return null;
    }

    /// <summary>
    /// The pattern guarantees digits, so the parse can fail just when a number overflows int.
    /// </summary>
    static bool TryNumbers(Match m, out Version v)
    {
        v = default;
        if (!int.TryParse(m.Groups[1].Value, out var major) || !int.TryParse(m.Groups[2].Value, out var minor))
            return false;
        v = new Version(major, minor);
        return true;
    }

    static void CheckCompatibility(GltfAsset asset, string key, Version current)
    {
        // Warns without stopping the import. A missing or unreadable version and one equal to the
        // current version pass silently.
        if (asset.extras?.TryGetValue(key, out var text) == true && Version.TryParse(text, out var required) && required > current)
            Log.Warning($"This file specifies {key} {required}; you are currently using {current}");
    }

    /// <summary>Fails on a node that is its own ancestor or has two parents, and on absurdly deep trees, before any walk recurses.</summary>
    static void ValidateSceneTree(GltfSceneBase scene)
    {
        // Compares nodes by identity, so two separate nodes with equal contents are not taken for
        // one.
        var seen = new HashSet<GltfNodeBase>(ReferenceEqualityComparer.Instance);
        // An explicit stack instead of recursion, so a very deep file reaches the depth check
        // without exhausting the call stack.
        var stack = new Stack<(GltfNodeBase Node, int Depth)>();
        foreach (var top in scene.Nodes)
            stack.Push((top, 1));
        while (stack.Count > 0)
        {
            var (node, depth) = stack.Pop();
            // The second arrival at a node is the error, whichever way it was reached. This also
            // ends the loop on a cycle: with A holding B and B holding A, A is found again and
            // refused.
            if (!seen.Add(node))
                throw new InvalidDataException($"The node \"{node.name}\" is its own ancestor or has more than one parent");
            // Top nodes count as depth 1, so 256 levels pass and the 257th fails.
            if (depth > kMaxNodeDepth)
                throw new InvalidDataException($"The node tree is deeper than {kMaxNodeDepth} levels");
            foreach (var child in node.Children)
                stack.Push((child, depth + 1));
        }
    }

    // ---- bounds and scale ----

    static Bounds? ComputeSceneBoundingBoxInGltfSpace(GltfSceneBase scene)
    {
        // Null stands for "no vertex seen yet", which an empty Bounds could not be told apart from
        // a real point.
        Bounds? box = null;
        foreach (var node in scene.Nodes)
            EncapsulateNodeInBoundingBox(node, Matrix4x4.Identity, ref box);
        return box;
    }

    static void EncapsulateNodeInBoundingBox(GltfNodeBase node, Matrix4x4 parent, ref Bounds? box)
    {
        // With column vectors the node's own matrix acts first and the parent's after it, so the
        // order of this product matters. A mesh shared by several nodes is measured once under
        // each node's matrix.
        var m = node.matrix is { } own ? parent * own : parent;
        if (node.Mesh is { } mesh)
        {
            foreach (var prim in mesh.Primitives)
                EncapsulatePrimInBoundingBoxExact(prim, m, ref box);
        }
        foreach (var child in node.Children)
            EncapsulateNodeInBoundingBox(child, m, ref box);
    }

    /// <summary>
    /// Transforms the vertices themselves instead of the corners of a local box, which would give
    /// too large a result for rotated nodes. A primitive without positions adds nothing.
    /// </summary>
    static void EncapsulatePrimInBoundingBoxExact(GltfPrimitiveBase prim, Matrix4x4 m, ref Bounds? box)
    {
        if (!prim.GetAttributeNames().Contains("POSITION"))
            return;
        var accessor = prim.GetAttributePtr("POSITION");
        if (ElementTypeOf(accessor, "POSITION") is not { } type || type.Element != typeof(Vector3))
            throw new InvalidDataException("Vertex accessor didn't convert to Vector3[]. We got: " + (ElementTypeOf(accessor, "POSITION")?.Element.Name + "[]"));
        // Read in small chunks: the bounds need every vertex but no array of them all.
        Span<Vector3> chunk = stackalloc Vector3[512];
        // Starting from opposite infinities lets the first vertex set both limits.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // Checks the whole range once before reading, at 12 bytes for three floats.
        CheckAccessorRange(accessor, new IntRange(0, accessor.count), 12, "POSITION");
        // With 1300 vertices the chunks hold 512, 512 and 276.
        for (var start = 0; start < accessor.count; start += chunk.Length)
        {
            var n = Math.Min(chunk.Length, accessor.count - start);
            var part = chunk[..n];
            // The same memory serves for each chunk, so the previous one's values are wiped before
            // the read.
            part.Clear();
            ReadAccessorData(accessor, new IntRange(start, start + n), 12, System.Runtime.InteropServices.MemoryMarshal.AsBytes(part));
            foreach (var p in part)
            {
                var q = MathUtils.TransformPoint(m, p);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        // An empty accessor leaves min and max at their infinities, which must not reach the
        // scene's box.
        if (accessor.count == 0)
            return;
        var found = Bounds.FromMinMax(min, max);
        box = box is { } b ? b.Encapsulate(found) : found;
    }

    /// <summary>
    /// scaleFactor is applied to node translations and centring, while nodeScaleFactor is applied
    /// at the end to the objects directly under the root. Their product is the overall scale.
    /// </summary>
    static void ComputeScaleFactor(ImportState state, Bounds box, GltfImportOptions options)
    {
        switch (options.rescalingMode)
        {
            case RescalingMode.FIT:
                // A longest side of 8 with a desired size of 2 gives a factor of 0.25.
                if (ComputeScaleFactorToFit(box, options.desiredSize, out var fit))
                {
                    state.scaleFactor = fit;
                    state.nodeScaleFactor = 1;
                }
                else
                {
                    state.scaleFactor = state.nodeScaleFactor = 1;
                    Log.Warning("Could not automatically resize object; object is too small or empty.");
                }
                break;
            case RescalingMode.CONVERT:
                state.scaleFactor = options.scaleFactor;
                state.nodeScaleFactor = 1;
                // Scales down oversized scenes and makes up for it on the top objects. With a side
                // of 742 and a requested scale of 10, f is 0.5, scaleFactor becomes 5 and
                // nodeScaleFactor 2, so the product is still 10. Smaller scenes give f of 1 or
                // more and are left alone.
                if (ComputeScaleFactorToFit(box, kExtremeSizeMeters, out var f) && f < 1)
                {
                    state.scaleFactor *= f;
                    state.nodeScaleFactor /= f;
                }
                break;
            default:
                throw new InvalidOperationException("Invalid rescaling mode: " + options.rescalingMode);
        }
    }

    static bool ComputeScaleFactorToFit(Bounds box, float size, out float factor)
    {
        var side = Math.Max(box.Size.X, Math.Max(box.Size.Y, box.Size.Z));
        // The finite test also catches NaN, for which the comparison before it is false. On false
        // the factor is 1, so no caller divides by a bad value.
        if (side < MIN_BOUNDING_BOX_SIZE_FOR_SIZE_FIT || !float.IsFinite(side))
        {
            factor = 1;
            return false;
        }
        factor = size / side;
        return true;
    }

    static void LoadImages(GltfRootBase root, IUriLoader loader)
    {
        // Relies on Dereference for SourcePtr. Textures without an image, or whose image has no
        // uri, are skipped, and their data is not set here.
        foreach (var texture in GltfMaterialConverter.NecessaryTextures(root))
        {
            if (texture.SourcePtr is not { uri: { } uri } image)
                continue;
            if (GltfMaterialConverter.IsTiltBrushHostedUri(uri))
            {
                Log.Warning($"Incorrectly considered image {uri} as necessary");
                continue;
            }
            image.data = loader.LoadAsImage(uri);
        }
    }

    static void CreateMeshPrecursorsFromScene(ImportState state)
    {
        // A mesh used by several nodes is visited once per node, but its primitives are converted
        // the first time alone.
        var done = new HashSet<GltfPrimitiveBase>(ReferenceEqualityComparer.Instance);
        void Visit(GltfNodeBase node)
        {
            if (node.Mesh is { } mesh)
            {
                foreach (var prim in mesh.Primitives)
                {
                    if (done.Add(prim))
                        prim.precursorMeshes = CreateMeshPrecursorsFromPrimitive(state, prim);
                }
            }
            foreach (var child in node.Children)
                Visit(child);
        }
        foreach (var node in state.desiredScene.Nodes)
            Visit(node);
    }

    // ---- the step sequence ----

    static IEnumerable<Null> CreateSceneObjectsFromNodes(ImportState state, GltfImportResult result, IUriLoader loader)
    {
        var textures = new List<Texture2D>();
        // Shared with the result before the first texture is loaded, so that Discard also reaches
        // textures made before a failure.
        result.textures = textures;
        foreach (var step in GltfMaterialConverter.LoadTexturesRoutine(state.root, loader, textures))
            yield return step;
        var converter = new GltfMaterialConverter();
        foreach (var node in state.desiredScene.Nodes)
        {
            foreach (var step in CreateSceneObjectsFromNode(state, result, converter, result.root, node, state.translation))
                yield return step;
        }
        // Runs after the objects exist and on the root's direct children alone, as deeper objects
        // inherit the scale. Positions are scaled as well, which brings translation and centring
        // back to the requested size.
        foreach (var child in result.root.Transform.Children)
        {
            child.LocalScale *= state.nodeScaleFactor;
            child.LocalPosition *= state.nodeScaleFactor;
        }
        // Set by the last step, so a sequence abandoned early does not deliver its materials.
        result.materials = converter.GetGeneratedMaterials();
    }

    static IEnumerable<Null> CreateSceneObjectsFromNode(ImportState state, GltfImportResult result, GltfMaterialConverter converter,
        SceneObject parent, GltfNodeBase node, Vector3 translation)
    {
        var mesh = node.Mesh;
        // A leaf without a mesh produces no object, unless its name starts with "empty_". A node
        // with children is kept even if those children are dropped in turn.
        if (mesh is null && !node.Children.Any() && !(node.name?.StartsWith("empty_", StringComparison.Ordinal) ?? false))
            yield break;
        var obj = new SceneObject(node.name ?? "Node", parent.Transform);
        if (node.matrix is { } m)
        {
            var engine = ChangeBasisAndApplyScale(m, state);
            MathUtils.DecomposeToTrs(engine, out var position, out var rotation, out var scale);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            obj.Transform.LocalScale = scale;
        }
        // Added after the matrix has been applied, since setting LocalPosition there would
        // overwrite it. Children are given zero because they already move with their parent.
        obj.Transform.LocalPosition += translation;
        if (mesh is not null)
        {
            foreach (var step in CreateSceneObjectsFromMesh(state, result, converter, obj, mesh, allowMeshInParent: true))
                yield return step;
        }
        foreach (var child in node.Children)
        {
            foreach (var step in CreateSceneObjectsFromNode(state, result, converter, obj, child, Vector3.Zero))
                yield return step;
        }
    }

    /// <summary>A node matrix in engine axes, with its translation in engine units.</summary>
    static Matrix4x4 ChangeBasisAndApplyScale(Matrix4x4 m, ImportState state)
    {
        // Read from right to left: engine axes to glTF axes, the node's transform, then back to
        // engine axes.
        var e = state.engineFromGltf * m * state.gltfFromEngine;
        // Just the translation carries a length, so it alone is scaled: an offset of 3 at a scale
        // of 10 becomes 30, while rotation and the node's own scale keep their values.
        e.M14 *= state.scaleFactor;
        e.M24 *= state.scaleFactor;
        e.M34 *= state.scaleFactor;
        return e;
    }

    static IEnumerable<Null> CreateSceneObjectsFromMesh(ImportState state, GltfImportResult result, GltfMaterialConverter converter,
        SceneObject parent, GltfMeshBase mesh, bool allowMeshInParent)
    {
        var count = mesh.PrimitiveCount;
        for (var i = 0; i < count; i++)
        {
            var prim = mesh.GetPrimitiveAt(i);
            // Fetched before the precursor test, so the collector also hears of materials whose
            // primitive yields no mesh.
            var material = converter.GetMaterial(prim.MaterialPtr);
            if (result.materialCollector is not null && material is { } found && prim.MaterialPtr is { } gltfMaterial)
                result.materialCollector.Add(found, gltfMaterial);
            if (prim.precursorMeshes is not { } pieces)
                continue;
            // The second primitive of mesh "leaf", split into pieces, gives "leaf_p1_m0",
            // "leaf_p1_m1" and so on. A lone primitive in one piece is plainly "leaf".
            var name = count > 1 ? $"{mesh.name}_p{i}" : mesh.name ?? "Mesh";
            // Null means no node has built this primitive yet. Later nodes with the same mesh skip
            // the build and reuse these meshes, along with the names given here.
            if (prim.engineMeshes is null)
            {
                prim.engineMeshes = [];
                for (var k = 0; k < pieces.Count; k++)
                {
                    var made = EngineMeshFromPrecursor(pieces[k]);
                    made.Name = pieces.Count > 1 ? $"{name}_m{k}" : name;
                    prim.engineMeshes.Add(made);
                    // Recorded before the pause that follows, so Discard can dispose of the mesh
                    // if the import stops there.
                    result.meshes.Add(made);
                    yield return default;
                }
            }
            foreach (var engineMesh in prim.engineMeshes)
            {
                // The mesh goes onto the node's own object when there is exactly one to show. With
                // more, each gets a child object of its own, since one object would otherwise
                // receive several filters and renderers.
                var target = allowMeshInParent && count == 1 && prim.engineMeshes.Count == 1
                    ? parent
                    : new SceneObject(engineMesh.Name, parent.Transform);
                target.AddComponent<MeshFilter>(f => f.Mesh = engineMesh);
                target.AddComponent<MeshRenderer>(r => r.SharedMaterial = material?.material);
            }
        }
    }
}
