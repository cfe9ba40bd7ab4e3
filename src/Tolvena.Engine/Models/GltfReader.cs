/*
 * Walks a loaded model once and gathers the outcome in a single result object, which Read hands
 * back. The order in ReadAll matters: pictures are decoded before the materials that show them,
 * meshes need to know which materials have a normal map, and clips need the node paths. Pictures
 * and meshes are worked on in parallel and the other steps run on the calling thread. Materials,
 * meshes, skins and nodes refer to each other by list position, which equals the model's logical
 * index, so nothing may be left out of those lists. Going over a limit throws and ends the load,
 * while an unusable picture or clip costs a warning.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Rendering;
using GMaterial = SharpGLTF.Schema2.Material;
using GMesh = SharpGLTF.Schema2.Mesh;
using Mesh = Tolvena.Engine.Rendering.Mesh;
using Texture2D = Tolvena.Engine.Rendering.Texture2D;

namespace Tolvena.Engine.Models;

/// <summary>
/// Turns a parsed model into the engine's own data, off the main thread: meshes, decoded pictures, material
/// descriptions, nodes and clips. The model's right-handed space (+Z towards the viewer) becomes the engine's
/// left-handed one by mirroring X: positions, normals and tangents flip X, rotations flip Y and Z, winding reverses.
/// </summary>
internal sealed class GltfReader
{
    readonly ModelRoot model;
    readonly GltfLimits limits;
    readonly GltfModel result = new();
    /// <summary>
    /// Finished textures, one for each mix of picture, colour space and sampler settings. A null
    /// value records that the picture could not be made, so it is not tried again.
    /// </summary>
    readonly Dictionary<(int Image, bool Linear, Sampling Look), Texture2D?> pictures = [];
    /// <summary>
    /// Pixels by the picture's logical index. An entry with a null value means decoding was tried
    /// and failed, which differs from having no entry; the reason is then in pictureFailures.
    /// </summary>
    readonly Dictionary<int, DecodedPicture?> decodedPictures = [];
    readonly Dictionary<int, string> pictureFailures = [];
    /// <summary>
    /// Pictures already warned about, so that one shown by many materials is reported once.
    /// </summary>
    readonly HashSet<int> warnedPictures = [];
    /// <summary>
    /// Running totals over the whole model. Meshes read in parallel add to them, so vertices and
    /// indices are changed through Interlocked.
    /// </summary>
    int vertices;
    int indices;
    /// <summary>
    /// Needs no atomic add, because clips are read one after another on one thread.
    /// </summary>
    int keys;

    GltfReader(ModelRoot model, GltfLimits limits)
    {
        this.model = model;
        this.limits = limits;
    }

    /// <summary>
    /// Each call gets a reader of its own, so the caches and counts belong to one model. If ReadAll
    /// throws, the half-filled result is never handed out.
    /// </summary>
    public static GltfModel Read(ModelRoot model, GltfLimits limits)
    {
        var reader = new GltfReader(model, limits);
        reader.ReadAll();
        return reader.result;
    }

    void ReadAll()
    {
        // Checked before any picture is decoded, so that an oversized model is refused before the
        // expensive work starts. A count equal to the limit still passes.
        if (model.LogicalImages.Count > limits.MaxImages)
            throw new GltfException($"The model has {model.LogicalImages.Count} pictures; at most {limits.MaxImages} are loaded");
        DecodePictures();
        foreach (var m in model.LogicalMaterials)
            result.Materials.Add(ReadMaterial(m));
        // Indexed by material, in the order the materials were just added. A material whose normal
        // picture could not be decoded has a null map here, so no tangents are generated on its
        // account.
        var normalMapped = result.Materials.Select(m => m.NormalMap is not null).ToArray();
        result.Meshes.AddRange(ReadMeshes(normalMapped));
        foreach (var s in model.LogicalSkins)
            result.Skins.Add(ReadSkin(s));
        // Must come before the clips: it fills result.Paths, which ReadClip uses to address its
        // tracks.
        ReadNodes();
        foreach (var a in model.LogicalAnimations)
        {
            // A clip that cannot be read is left out; the model shows without it.
            try
            {
                if (ReadClip(a) is { } clip)
                    result.Clips.Add(clip);
            }
            catch (Exception e) when (e is not (GltfException or OutOfMemoryException))
            {
                // GltfException is let through by the filter above, so running over the key limit
                // still fails the whole load, while a broken value costs just this one clip.
                result.Warnings.Add($"The animation {ClipName(a)} could not be read and is left out ({e.Message})");
            }
        }
    }

    // ---- space ----

    static Vector3 Point(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Mirroring X keeps the X part of the turning axis and reverses the sense of turns about Y and
    /// Z. A quarter turn about Y that took +Z to +X now takes +Z to -X, which is the mirror image
    /// of the same move.
    /// </summary>
    static Quaternion Turn(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>
    /// Its own inverse, so it stands on both sides of a matrix: once to leave the engine's space
    /// and once to come back to it.
    /// </summary>
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>
    /// Carries a whole transform over to the mirrored space. A translation of (1, 2, 3) comes out
    /// as (-1, 2, 3), in agreement with Point.
    /// </summary>
    static Matrix4x4 Matrix(Matrix4x4 m) => Mirror * m * Mirror;

    /// <summary>The model's colours are linear; the engine stores colours sRGB-encoded.</summary>
    static Color SrgbOf(Vector4 linear) => new(Encode(linear.X), Encode(linear.Y), Encode(linear.Z), linear.W);

    /// <summary>
    /// The standard sRGB curve, with a straight piece near black. Negative input becomes 0, but
    /// nothing is cut off above 1, so strong emission survives: 0.5 gives about 0.735 and 4 gives
    /// about 1.82.
    /// </summary>
    static float Encode(float c) => c <= 0.0031308f ? Math.Max(c, 0) * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    // ---- nodes ----

    void ReadNodes()
    {
        var nodes = model.LogicalNodes;
        // Filled by logical index, as the nodes refer to their children and parents by that
        // number.
        var names = new string[nodes.Count];
        // Names are made unique among siblings so that clip paths find one object each.
        var used = new Dictionary<int, HashSet<string>>();
        foreach (var n in nodes)
        {
            // Nodes without a parent share the key -1 and so are kept unique among themselves,
            // even when they belong to different scenes.
            var parent = n.VisualParent?.LogicalIndex ?? -1;
            if (!used.TryGetValue(parent, out var set))
                used[parent] = set = [];
            // A slash inside a name would read as a step in the path, since Walk joins names with
            // it, so it is replaced.
            var name = string.IsNullOrWhiteSpace(n.Name) ? "Node " + n.LogicalIndex : n.Name.Replace('/', '_');
            var unique = name;
            // Add returns false while the name is taken, and the loop moves on to the next number.
            // Three siblings called Arm become Arm, Arm 1 and Arm 2.
            for (var k = 1; !set.Add(unique); k++)
                unique = name + " " + k;
            names[n.LogicalIndex] = unique;
        }
        foreach (var n in nodes)
        {
            Vector3 scale, position;
            Quaternion rotation;
            var placement = n.LocalTransform;
            if (placement.IsSRT)
            {
                // Taken as written: a matrix made of them loses the turn of a node scaled to nothing (which a clip
                // may grow later) and stretches one whose rotation is not quite of unit length.
                position = Point(placement.Translation);
                // A rotation of all zeros has no direction, and normalising it further down would
                // give values that are no numbers, so it is read as no turn.
                rotation = placement.Rotation.LengthSquared() > 0 ? Turn(placement.Rotation) : Quaternion.Identity;
                scale = placement.Scale;
            }
            else
            {
                // The matrix is mirrored before it is split, so position and rotation come out in
                // the engine's space and must not go through Point or Turn again.
                var local = Matrix(n.LocalMatrix);
                if (!Matrix4x4.Decompose(local, out scale, out rotation, out position))
                {
                    // A matrix that cannot be split into scale, rotation and translation keeps its
                    // place but gets a scale of zero, instead of whatever the failed split left in
                    // the outputs.
                    position = local.Translation;
                    rotation = Quaternion.Identity;
                    scale = Vector3.Zero;
                }
            }
            // Weights on the node take precedence over the defaults of its mesh. With neither, the
            // value stays null.
            var weights = n.MorphWeights is { Count: > 0 } w ? w.ToArray() : n.Mesh?.MorphWeights?.ToArray();
            // Added in the order of the model's nodes, so a node's place in this list is its
            // logical index. Children, Roots, Paths and the joints of skins all count on that.
            result.Nodes.Add(new GltfModel.NodeData
            {
                Name = names[n.LogicalIndex],
                Children = [.. n.VisualChildren.Select(c => c.LogicalIndex)],
                Position = position,
                Rotation = Quaternion.Normalize(rotation),
                Scale = scale,
                Mesh = n.Mesh?.LogicalIndex ?? -1,
                Skin = n.Skin?.LogicalIndex ?? -1,
                Weights = weights,
            });
        }
        // Without a scene a model is, as the standard has it, a library of parts: there is nothing of it to place.
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0]
            : throw new GltfException($"The model has no scene to show (it holds {nodes.Count} nodes and {model.LogicalMeshes.Count} meshes but no scene that places them)"));
        // The default scene is used if the model names one, otherwise the first. Nodes outside it
        // are still in result.Nodes, but Roots does not lead to them.
        result.SceneName = string.IsNullOrWhiteSpace(scene.Name) ? "Model" : scene.Name;
        result.Roots.AddRange(scene.VisualChildren.Select(n => n.LogicalIndex));
        // Paths from the model's root object, for the clips.
        var path = new string[nodes.Count];
        // Builds a node's path from its parent's, so a parent has to be visited first: a root Hips
        // with a child Spine gives Hips and Hips/Spine.
        void Walk(int node, string prefix)
        {
            path[node] = prefix.Length == 0 ? names[node] : prefix + "/" + names[node];
            foreach (var c in result.Nodes[node].Children)
                Walk(c, path[node]);
        }
        // Starts from the nodes without a parent rather than from the chosen scene's roots, so
        // nodes outside that scene have a path too and a clip that moves one of them does not meet
        // a null.
        foreach (var n in nodes.Where(n => n.VisualParent is null))
            Walk(n.LogicalIndex, "");
        result.Paths = path;
    }

    // ---- meshes ----

    /// <summary>
    /// The meshes side by side on the worker pool: they share nothing but the running counts of the limits, which
    /// are added atomically. A failure stops the meshes not yet begun and is thrown as it was.
    /// </summary>
    GltfModel.MeshData[] ReadMeshes(bool[] normalMapped)
    {
        var meshes = model.LogicalMeshes;
        // One mesh is read where it is: handing it to the pool costs more than it saves.
        if (meshes.Count == 1)
            return [ReadMesh(meshes[0], normalMapped)];
        // Every mesh has a slot of its own in both arrays, so the workers can write without a lock
        // and the order of the model is kept whichever finishes first.
        var read = new GltfModel.MeshData[meshes.Count];
        var failures = new Exception?[meshes.Count];
        // Besides the two counts, the workers also share the accessor cache, which is a concurrent
        // dictionary, and the list of warnings, which has to be locked wherever code reached from
        // ReadMesh adds to it.
        Parallel.For(0, meshes.Count, (i, loop) =>
        {
            try
            {
                read[i] = ReadMesh(meshes[i], normalMapped);
            }
            catch (Exception e)
            {
                // Caught here because an exception leaving the loop body would reach the caller
                // wrapped in an AggregateException, and code that expects a GltfException would
                // not recognise it.
                failures[i] = e;
                loop.Stop();
            }
        });
        // Of several failures the one with the lowest mesh index is thrown, with its own type and
        // stack trace. Slots left empty by the stop are never returned, since a stop goes with a
        // recorded failure.
        if (failures.FirstOrDefault(f => f is not null) is { } failure)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return read;
    }

    /// <summary>
    /// Joins the primitives of a mesh into one set of vertex lists, with a sub-mesh for each. All
    /// the lists must grow by the same number of entries per primitive, so an attribute that a
    /// primitive lacks is padded with a default, and the any flags tell afterwards whether a list
    /// holds real data worth storing.
    /// </summary>
    GltfModel.MeshData ReadMesh(GMesh gm, bool[] normalMapped)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>[4];
        for (var c = 0; c < 4; c++)
            uvs[c] = [];
        var joints = new List<Vector4>();
        var weights = new List<Vector4>();
        bool anyNormals = false, missingNormals = false, anyTangents = false, anyColors = false, anyBones = false, wantTangents = false;
        var anyUv = new bool[4];
        var subMeshes = new List<(int[] Indices, MeshTopology Topology)>();
        var materials = new List<int>();
        // The largest number of targets among the primitives. Those with fewer are padded with
        // zero moves, so a target number means the same over the whole mesh.
        var targetCount = gm.Primitives.Count == 0 ? 0 : gm.Primitives.Max(p => p.MorphTargetsCount);
        var shapes = new List<Vector3>[targetCount];
        var shapeNormals = new List<Vector3>[targetCount];
        for (var t = 0; t < targetCount; t++)
        {
            shapes[t] = [];
            shapeNormals[t] = [];
        }

        foreach (var p in gm.Primitives)
        {
            // Skipped before anything is added, so subMeshes and materials stay in step: entry i
            // of one belongs to entry i of the other.
            if (p.GetVertexAccessor("POSITION") is not { } positionAccessor)
            {
                lock (result.Warnings)
                    result.Warnings.Add($"A part of the mesh {gm.Name} has no positions and is left out");
                continue;
            }
            var count = positionAccessor.Count;
            // An early refusal that saves reading the attributes. Nothing is added yet, because
            // flat shading below may still change the count; the binding check is the atomic add
            // further down.
            if (Volatile.Read(ref vertices) + count > limits.MaxVertices)
                throw new GltfException($"The model has more than {limits.MaxVertices} vertices");
            // This array comes from the shared cache and other meshes may be using it, so it must
            // not be written to. The steps below copy from it or replace it with a new one.
            var pos = Mirrored(positionAccessor);
            var n = Attribute(p, "NORMAL", count, Mirrored);
            // W gives the side on which the bitangent lies. Mirroring reverses the result of a
            // cross product, so W changes sign along with X to keep the bitangent on the surface's
            // proper side.
            var t = Attribute(p, "TANGENT", count, a => a.AsVector4Array().Select(v => new Vector4(-v.X, v.Y, v.Z, -v.W)).ToArray());
            // Colours stored without alpha are read with an alpha of 1.
            var c = Attribute(p, "COLOR_0", count, a => a.AsColorArray(1f).Select(SrgbOf).ToArray());
            var uv = new Vector2[]?[4];
            for (var set = 0; set < 4; set++)
                uv[set] = Attribute(p, "TEXCOORD_" + set, count, FromBottom);
            var j = Attribute(p, "JOINTS_0", count, a => a.AsVector4Array().ToArray());
            var w = Attribute(p, "WEIGHTS_0", count, a => a.AsVector4Array().Select(NormaliseWeights).ToArray());
            // Joints mean nothing without weights, nor weights without joints, so a primitive with
            // just one of them is treated as having neither.
            if (j is null || w is null)
                j = w = null;
            var dp = new Vector3[]?[targetCount];
            var dn = new Vector3[]?[targetCount];
            for (var k = 0; k < targetCount && k < p.MorphTargetsCount; k++)
            {
                var target = p.GetMorphTargetAccessors(k);
                // The moves are read into a new array instead of through the cache, because Finite
                // overwrites bad entries in place. A target whose length does not match is passed
                // over and padded later, whereas a base attribute of the wrong length fails the
                // load.
                if (target.TryGetValue("POSITION", out var tp) && tp.Count == count)
                    dp[k] = Finite(tp.AsVector3Array().Select(Point).ToArray(), gm, k);
                if (target.TryGetValue("NORMAL", out var tn) && tn.Count == count)
                    dn[k] = Finite(tn.AsVector3Array().Select(Point).ToArray(), gm, k);
            }
            // Read with a start of 0, so the indices count from this primitive's first vertex.
            // They serve as a map into its own arrays below and are shifted to their place in the
            // mesh only after that.
            var (list, topology) = Indices(p, count, 0);
            if (n is null && topology == MeshTopology.Triangles)
            {
                // Without normals a surface is drawn flat: each triangle gets corners of its own, facing its way.
                var map = list;
                // Every attribute goes through the same map before the list and the count are
                // replaced. A square of 4 vertices and 6 indices ends up with 6 vertices and the
                // indices 0 to 5.
                pos = Remap(pos, map)!;
                t = Remap(t, map);
                c = Remap(c, map);
                for (var set = 0; set < 4; set++)
                    uv[set] = Remap(uv[set], map);
                j = Remap(j, map);
                w = Remap(w, map);
                for (var k = 0; k < targetCount; k++)
                {
                    dp[k] = Remap(dp[k], map);
                    dn[k] = Remap(dn[k], map);
                }
                n = new Vector3[pos.Length];
                for (var i = 0; i + 2 < pos.Length; i += 3)
                {
                    // Clockwise in a left-handed space: (b − a) × (c − a) points out of the front.
                    var face = Vector3.Cross(pos[i + 1] - pos[i], pos[i + 2] - pos[i]);
                    // Three different vertices can still lie on one line or at one point.
                    // Normalising their zero cross product would give values that are no numbers,
                    // so such a triangle faces up.
                    face = face.LengthSquared() > 0 ? Vector3.Normalize(face) : Vector3.UnitY;
                    n[i] = n[i + 1] = n[i + 2] = face;
                }
                list = [.. Enumerable.Range(0, pos.Length)];
                count = pos.Length;
            }
            // Counts the vertices really stored, flat-shaded copies included. Interlocked.Add
            // returns the new total, so two meshes adding at once cannot both miss the crossing of
            // the limit.
            if (Interlocked.Add(ref vertices, count) > limits.MaxVertices)
                throw new GltfException($"The model has more than {limits.MaxVertices} vertices");
            // Taken before the vertices are appended: it is where this primitive begins in the
            // joined lists.
            var start = positions.Count;
            positions.AddRange(pos);
            anyNormals |= n is not null;
            // True only for parts drawn as points or lines, since triangles without normals were
            // given flat ones above.
            missingNormals |= n is null;
            // Zero vectors mark the places without a given normal; the merge near the end of the
            // method looks for them.
            normals.AddRange(n ?? new Vector3[count]);
            anyTangents |= t is not null;
            tangents.AddRange(t ?? Enumerable.Repeat(new Vector4(1, 0, 0, 1), count));
            anyColors |= c is not null;
            colors.AddRange(c ?? Enumerable.Repeat(Color.White, count));
            for (var set = 0; set < 4; set++)
            {
                anyUv[set] |= uv[set] is not null;
                uvs[set].AddRange(uv[set] ?? new Vector2[count]);
            }
            anyBones |= j is not null;
            joints.AddRange(j ?? new Vector4[count]);
            weights.AddRange(w ?? new Vector4[count]);
            for (var k = 0; k < targetCount; k++)
            {
                shapes[k].AddRange(dp[k] ?? new Vector3[count]);
                shapeNormals[k].AddRange(dn[k] ?? new Vector3[count]);
            }
            var material = p.Material?.LogicalIndex ?? -1;
            // A primitive without a material has -1 here, and the test on the left keeps that from
            // being used as an index.
            wantTangents |= material >= 0 && normalMapped[material];
            // Indices hands out a new array each time, so shifting in place does not touch the
            // cached values. After a part of 24 vertices, 0, 2, 1 becomes 24, 26, 25.
            for (var i = 0; i < list.Length; i++)
                list[i] += start;
            // Counted after triangles with a repeated corner have been dropped, so the limit
            // applies to what is stored and not to what the model lists.
            if (Interlocked.Add(ref indices, list.Length) > limits.MaxIndices)
                throw new GltfException($"The model has more than {limits.MaxIndices} indices");
            subMeshes.Add((list, topology));
            materials.Add(material);
        }

        var mesh = new Mesh { Name = string.IsNullOrWhiteSpace(gm.Name) ? "Mesh " + gm.LogicalIndex : gm.Name };
        mesh.Vertices = [.. positions];
        if (anyColors)
            mesh.Colors = [.. colors];
        for (var set = 0; set < 4; set++)
        {
            if (anyUv[set])
                mesh.SetUVs(set, uvs[set].ToArray());
        }
        // Set before the normals and tangents, because RecalculateNormals and
        // MeshTangents.Generate have nothing but the mesh to work from.
        for (var s = 0; s < subMeshes.Count; s++)
            mesh.SetIndices(subMeshes[s].Indices, subMeshes[s].Topology, s);
        if (anyNormals && !missingNormals)
            mesh.Normals = [.. normals];
        else
        {
            // Parts without normals get smooth ones from their triangles; given normals are kept.
            mesh.RecalculateNormals();
            if (anyNormals)
            {
                var made = mesh.Normals!;
                for (var i = 0; i < made.Length; i++)
                {
                    // A zero is either padding or a given normal without direction, and in both
                    // cases the computed one stays.
                    if (normals[i] != Vector3.Zero)
                        made[i] = normals[i];
                }
                mesh.Normals = made;
            }
        }
        // Tangents from the model win: if any part brings them, none are generated and parts
        // without keep the padding. Otherwise they are made only when a normal map needs them and
        // there are texture coordinates in set 0 to follow.
        if (anyTangents)
            mesh.Tangents = [.. tangents];
        else if (wantTangents && anyUv[0])
            mesh.Tangents = MeshTangents.Generate(mesh);
        if (anyBones)
        {
            mesh.BoneIndices = [.. joints];
            mesh.BoneWeights = [.. weights];
        }
        for (var k = 0; k < targetCount; k++)
        {
            // When no vertex has a normal move the shape gets null instead of an array of zeros.
            mesh.BlendShapes.Add(new BlendShape("Target " + k, [.. shapes[k]], shapeNormals[k].Any(v => v != Vector3.Zero) ? [.. shapeNormals[k]] : null));
        }
        return new GltfModel.MeshData(mesh, [.. materials], anyBones);
    }

    /// <summary>
    /// Accessors as read, by accessor and kind of reading: models often share one accessor among many meshes, and
    /// the library decodes values one at a time. The arrays are never changed once read.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<(int Accessor, int Kind), Lazy<Array>> accessors = new();

    // Lazy, so that meshes read side by side wait for the one reading rather than all reading it.
    T[] Once<T>(Accessor accessor, int kind, Func<Accessor, T[]> read) =>
        (T[])accessors.GetOrAdd((accessor.LogicalIndex, kind), static (_, a) => new Lazy<Array>(() => a.Read(a.Accessor)), (Accessor: accessor, Read: read)).Value;

    /// <summary>Points or directions in the engine's space.</summary>
    Vector3[] Mirrored(Accessor accessor) => Once(accessor, 0, static a =>
    {
        // Positions, normals and any other vectors that just flip X share kind 0. A different
        // conversion needs a number of its own, or Once would return values converted another way
        // or fail on its cast to T[].
        var values = a.AsVector3Array();
        var result = new Vector3[values.Count];
        values.CopyTo(result, 0);
        for (var i = 0; i < result.Length; i++)
            result[i].X = -result[i].X;
        return result;
    });

    /// <summary>Texture coordinates counted from the picture's bottom row, as the engine counts them.</summary>
    Vector2[] FromBottom(Accessor accessor) => Once(accessor, 1, static a =>
    {
        var values = a.AsVector2Array();
        var result = new Vector2[values.Count];
        values.CopyTo(result, 0);
        // Turns the count from the top row into one from the bottom: 0.25 becomes 0.75.
        // Coordinates beyond 0 to 1 are turned by the same rule, so 1.5 becomes -0.5.
        for (var i = 0; i < result.Length; i++)
            result[i].Y = 1 - result[i].Y;
        return result;
    });

    /// <summary>Indices as read; whether they fit the vertices is checked by each use.</summary>
    int[] IndexValues(Accessor accessor) => Once(accessor, 2, static a =>
    {
        var read = a.AsIndicesArray();
        var values = new uint[read.Count];
        read.CopyTo(values, 0);
        var result = new int[values.Length];
        // A value too large for an int becomes -1, which the range check in Indices then refuses
        // for any number of vertices.
        for (var i = 0; i < values.Length; i++)
            result[i] = values[i] > int.MaxValue ? -1 : (int)values[i];
        return result;
    });

    /// <summary>
    /// A morph target's moves, with any that is not a finite number read as none: one such value would carry the
    /// whole mesh, and the bounds it is measured and touched by, off to nowhere.
    /// </summary>
    Vector3[] Finite(Vector3[] moves, GMesh mesh, int target)
    {
        // Works in place and returns the same array, so it must be given one that nobody else
        // holds. One bad component clears the whole move, since a half-kept one would push the
        // vertex in a direction the model never asked for.
        var broken = false;
        for (var i = 0; i < moves.Length; i++)
        {
            if (!float.IsFinite(moves[i].X) || !float.IsFinite(moves[i].Y) || !float.IsFinite(moves[i].Z))
            {
                moves[i] = Vector3.Zero;
                broken = true;
            }
        }
        if (broken)
        {
            // Locked because meshes on other threads may be adding warnings at the same moment.
            lock (result.Warnings)
                result.Warnings.Add($"Morph target {target} of the mesh {mesh.Name} holds values that are no numbers; those vertices keep their place");
        }
        return moves;
    }

    /// <summary>
    /// Gives entry i the value at map[i], so the result is as long as the map. The map must have
    /// been checked against the length of the values, which Indices does; an absent attribute stays
    /// absent.
    /// </summary>
    static T[]? Remap<T>(T[]? values, int[] map)
    {
        if (values is null)
            return null;
        var result = new T[map.Length];
        for (var i = 0; i < map.Length; i++)
            result[i] = values[map[i]];
        return result;
    }

    /// <summary>
    /// Makes the four weights sum to 1, with negative ones counted as 0: (2, 1, 1, 0) becomes (0.5,
    /// 0.25, 0.25, 0). A vertex without any weight stays at zero, which avoids a division by zero.
    /// </summary>
    static Vector4 NormaliseWeights(Vector4 w)
    {
        w = Vector4.Max(w, Vector4.Zero);
        var sum = w.X + w.Y + w.Z + w.W;
        return sum > 0 ? w / sum : Vector4.Zero;
    }

    /// <summary>
    /// Returns null for an attribute the primitive does not have, which the caller pads. A length
    /// other than the vertex count throws, because it would put the joined lists of ReadMesh out of
    /// step.
    /// </summary>
    static T[]? Attribute<T>(MeshPrimitive p, string name, int count, Func<Accessor, T[]> read)
    {
        if (p.GetVertexAccessor(name) is not { } a)
            return null;
        if (a.Count != count)
            throw new GltfException($"The attribute {name} has {a.Count} values for {count} vertices");
        return read(a);
    }

    (int[] Indices, MeshTopology Topology) Indices(MeshPrimitive p, int count, int start)
    {
        int[] raw;
        if (p.IndexAccessor is { } ia)
        {
            // Checked here so that a bad index fails the load rather than a draw.
            raw = IndexValues(ia);
            foreach (var i in raw)
            {
                // The cast to uint turns a negative index into a very large number, so one
                // comparison covers both ends of the range.
                if ((uint)i >= (uint)count)
                    throw new GltfException($"An index ({(i < 0 ? "over " + int.MaxValue : i)}) of the mesh {p.LogicalParent.Name} is out of range (it has {count} vertices)");
            }
        }
        else
            raw = [.. Enumerable.Range(0, count)];
        var list = new List<int>(raw.Length);
        switch (p.DrawPrimitiveType)
        {
            case SharpGLTF.Schema2.PrimitiveType.POINTS:
                list.AddRange(raw.Select(i => start + i));
                return ([.. list], MeshTopology.Points);
            case SharpGLTF.Schema2.PrimitiveType.LINES:
                // Takes the indices in pairs; an odd one at the end is ignored.
                for (var i = 0; i + 1 < raw.Length; i += 2)
                    list.AddRange([start + raw[i], start + raw[i + 1]]);
                return ([.. list], MeshTopology.Lines);
            case SharpGLTF.Schema2.PrimitiveType.LINE_STRIP:
            case SharpGLTF.Schema2.PrimitiveType.LINE_LOOP:
                for (var i = 0; i + 1 < raw.Length; i++)
                    list.AddRange([start + raw[i], start + raw[i + 1]]);
                // With just two points the closing line would be the first one drawn again, so it
                // is added from three points on.
                if (p.DrawPrimitiveType == SharpGLTF.Schema2.PrimitiveType.LINE_LOOP && raw.Length > 2)
                    list.AddRange([start + raw[^1], start + raw[0]]);
                return ([.. list], MeshTopology.Lines);
            default:
                // Anticlockwise fronts in a right-handed space are clockwise once mirrored, as the engine draws them:
                // the mirror reverses the order seen from the front, so the order is reversed back.
                void Add(int x, int y, int z)
                {
                    // A triangle with a repeated corner has no area. Strips often contain such
                    // triangles to jump from one piece to the next, so they are dropped without a
                    // word.
                    if (x == y || y == z || x == z)
                        return;
                    // Writes the second and third corner in exchanged order: 0, 1, 2 is stored as
                    // 0, 2, 1.
                    list.Add(start + x);
                    list.Add(start + z);
                    list.Add(start + y);
                }
                if (p.DrawPrimitiveType == SharpGLTF.Schema2.PrimitiveType.TRIANGLE_STRIP)
                {
                    // Every other triangle of a strip is listed the other way round, to keep one facing.
                    for (var i = 0; i + 2 < raw.Length; i++)
                    {
                        // The parity follows the place in the strip and not the number of
                        // triangles kept, so dropped ones do not upset the facing of those after
                        // them. From 0, 1, 2, 3 come (0, 1, 2) and (2, 1, 3), before Add exchanges
                        // two corners.
                        if (i % 2 == 0)
                            Add(raw[i], raw[i + 1], raw[i + 2]);
                        else
                            Add(raw[i + 1], raw[i], raw[i + 2]);
                    }
                }
                else if (p.DrawPrimitiveType == SharpGLTF.Schema2.PrimitiveType.TRIANGLE_FAN)
                {
                    // All triangles share the first point: 0, 1, 2, 3 gives (0, 1, 2) and (0, 2,
                    // 3).
                    for (var i = 1; i + 1 < raw.Length; i++)
                        Add(raw[0], raw[i], raw[i + 1]);
                }
                else
                {
                    // One or two indices left over at the end make no triangle and are ignored.
                    for (var i = 0; i + 2 < raw.Length; i += 3)
                        Add(raw[i], raw[i + 1], raw[i + 2]);
                }
                return ([.. list], MeshTopology.Triangles);
        }
    }

    // ---- skins ----

    GltfModel.SkinData ReadSkin(Skin skin)
    {
        // The order of the joints has to stay as the skin lists it, because the joint numbers
        // stored with the vertices count into that order. The values themselves are positions in
        // result.Nodes.
        var joints = new int[skin.JointsCount];
        var poses = new Matrix4x4[skin.JointsCount];
        for (var i = 0; i < skin.JointsCount; i++)
        {
            var (joint, inverseBind) = skin.GetJoint(i);
            joints[i] = joint.LogicalIndex;
            // The inverse bind matrices are mirrored like the vertices, so that both are in the
            // same space when they are multiplied.
            poses[i] = Matrix(inverseBind);
        }
        return new GltfModel.SkinData(joints, poses);
    }

    // ---- materials and pictures ----

    GltfModel.MaterialData ReadMaterial(GMaterial m)
    {
        var data = new GltfModel.MaterialData
        {
            Name = string.IsNullOrWhiteSpace(m.Name) ? "Material " + m.LogicalIndex : m.Name,
            Unlit = m.Unlit,
            Alpha = m.Alpha,
            Cutoff = m.AlphaCutoff,
            DoubleSided = m.DoubleSided,
        };
        // The library builds its channel list anew at each look-up, so it is taken once.
        var channels = m.Channels.ToArray();
        MaterialChannel? Channel(string key)
        {
            foreach (var c in channels)
            {
                if (c.Key == key)
                    return c;
            }
            return null;
        }
        // A Diffuse channel marks a specular-glossiness material and takes precedence over a base
        // colour.
        if (Channel("Diffuse") is { } diffuse)
            ReadSpecularGlossiness(data, diffuse, Channel("SpecularGlossiness"));
        else if (Channel("BaseColor") is { } baseColor)
        {
            data.BaseColor = SrgbOf(baseColor.Color);
            data.BaseMap = Map(baseColor, linear: false);
        }
        // Tests for Diffuse once more, so that the metallic and roughness values converted above
        // are not overwritten.
        if (Channel("Diffuse") is null && Channel("MetallicRoughness") is { } mr)
        {
            data.Metallic = mr.GetFactor("MetallicFactor");
            data.Roughness = mr.GetFactor("RoughnessFactor");
            data.MetallicRoughnessMap = Map(mr, linear: true);
        }
        // Normal, occlusion and metallic-roughness pictures hold measurements rather than colours,
        // so they are read as linear; base and emission pictures are read as sRGB.
        if (Channel("Normal") is { } normal)
        {
            data.NormalScale = normal.GetFactor("NormalScale");
            data.NormalMap = Map(normal, linear: true);
        }
        if (Channel("Occlusion") is { } occlusion)
        {
            data.OcclusionStrength = occlusion.GetFactor("OcclusionStrength");
            data.OcclusionMap = Map(occlusion, linear: true);
        }
        if (Channel("Emissive") is { } emissive)
        {
            // The strength is not there for every material, and 1 leaves the colour as it is.
            var strength = emissive.Parameters.Any(p => p.Name == "EmissiveStrength") ? emissive.GetFactor("EmissiveStrength") : 1;
            var rgb = emissive.Color;
            // The strength is applied while the colour is still linear. A channel of 0.5 at
            // strength 4 is 2, which encodes to about 1.35; encoding first and multiplying
            // afterwards would give about 2.94.
            data.Emission = SrgbOf(new Vector4(rgb.X * strength, rgb.Y * strength, rgb.Z * strength, 1));
            data.EmissionMap = Map(emissive, linear: false);
        }
        return data;
    }

    /// <summary>
    /// An older specular-glossiness surface, converted: the diffuse picture stays the base picture, and a
    /// specular-glossiness picture becomes a metallic-roughness one.
    /// </summary>
    void ReadSpecularGlossiness(GltfModel.MaterialData data, MaterialChannel diffuse, MaterialChannel? specularGlossiness)
    {
        // The values that hold when a factor is missing: full specular colour and full glossiness,
        // which means a roughness of 0.
        var specular = Vector3.One;
        var glossiness = 1f;
        if (specularGlossiness is { } sg)
        {
            foreach (var p in sg.Parameters)
            {
                if (p.Name == "SpecularFactor" && p.Value is Vector3 v)
                    specular = v;
                else if (p.Name == "GlossinessFactor" && p.Value is float g)
                    glossiness = g;
            }
        }
        var (baseColor, metallic) = SpecularGlossiness.Convert(diffuse.Color, specular);
        data.BaseColor = SrgbOf(baseColor);
        data.BaseMap = Map(diffuse, linear: false);
        // These plain factors are the final answer when there is no specular-glossiness picture
        // that can be used, as the method then returns early.
        data.Metallic = metallic;
        data.Roughness = 1 - glossiness;
        if (specularGlossiness?.Texture is not { } texture || Usable(texture) is not (var image, var decoded))
            return;
        var look = Sampling.Of(texture.Sampler);
        var pixels = SpecularGlossiness.MetallicRoughnessPixels(decoded.Rgba, specular, glossiness, diffuse.Color);
        // Not entered in the pictures cache, because its pixels depend on this material's factors
        // and another material showing the same picture may have different ones.
        var picture = new Texture2D(decoded.Width, decoded.Height, pixels, look.Mipmaps, linear: true)
        {
            Name = (string.IsNullOrWhiteSpace(image.Name) ? "Picture " + image.LogicalIndex : image.Name) + " (metallic-roughness)",
            WrapModeU = look.WrapU,
            WrapModeV = look.WrapV,
            FilterMode = look.Filter,
            MagnifyMode = look.Magnify,
        };
        result.Textures.Add(picture);
        var transform = specularGlossiness.Value.TextureTransform;
        // A set named by the texture transform overrides the one named by the channel.
        var set = transform?.TextureCoordinateOverride ?? specularGlossiness.Value.TextureCoordinate;
        data.MetallicRoughnessMap = new GltfModel.TextureMap(picture, DrawnSet(set, specularGlossiness.Value), transform?.Scale ?? Vector2.One, transform?.Offset ?? Vector2.Zero, transform?.Rotation ?? 0);
        // The picture carries both values per pixel; the factors are already in it.
        data.Metallic = 1;
        data.Roughness = 1;
    }

    /// <summary>
    /// Returns null when the channel has no texture or none of its pictures can be decoded; the
    /// material then keeps its plain factors. The linear flag says whether the picture holds data
    /// or sRGB colours.
    /// </summary>
    GltfModel.TextureMap? Map(MaterialChannel channel, bool linear)
    {
        if (channel.Texture is not { } texture || Usable(texture) is not (var image, _))
            return null;
        var picture = Picture(image, linear, texture.Sampler);
        if (picture is null)
            return null;
        var set = channel.TextureCoordinate;
        var transform = channel.TextureTransform;
        if (transform?.TextureCoordinateOverride is { } over)
            set = over;
        return new GltfModel.TextureMap(picture, DrawnSet(set, channel), transform?.Scale ?? Vector2.One, transform?.Offset ?? Vector2.Zero, transform?.Rotation ?? 0);
    }

    /// <summary>The set of texture coordinates a map is drawn with: the first two are drawn, a later one is told of.</summary>
    int DrawnSet(int set, MaterialChannel channel)
    {
        // Adds its warning without a lock, which holds because materials are read on one thread
        // before the parallel reading of meshes begins.
        if (set > 1)
            result.Warnings.Add($"The material {channel.LogicalParent.Name} maps its {channel.Key} picture with texture coordinates {set}; only the first two sets are drawn, so the second is used");
        return Math.Clamp(set, 0, 1);
    }

    /// <summary>
    /// The picture as one sampler sees it. A texture is its picture and its sampler together, so two samplers on one
    /// picture give two textures; the picture is decoded once.
    /// </summary>
    Texture2D? Picture(Image image, bool linear, TextureSampler? sampler)
    {
        // The key is made of the sampler's settings and not its index, so two samplers that ask
        // for the same thing share one texture. The linear flag is part of it because the same
        // picture may serve as colour in one place and as data in another.
        var look = Sampling.Of(sampler);
        if (pictures.TryGetValue((image.LogicalIndex, linear, look), out var known))
            return known;
        Texture2D? picture = null;
        if (Decoded(image) is { } decoded)
        {
            // Each texture owns its pixels: the first one of a picture takes them, later ones a copy.
            var rgba = decoded.Taken ? (byte[])decoded.Rgba.Clone() : decoded.Rgba;
            decoded.Taken = true;
            picture = new Texture2D(decoded.Width, decoded.Height, rgba, look.Mipmaps, linear)
            {
                Name = string.IsNullOrWhiteSpace(image.Name) ? "Picture " + image.LogicalIndex : image.Name,
                WrapModeU = look.WrapU,
                WrapModeV = look.WrapV,
                FilterMode = look.Filter,
                MagnifyMode = look.Magnify,
            };
            result.Textures.Add(picture);
        }
        // A failure is stored too, as null, so the next request ends at the look-up above.
        pictures[(image.LogicalIndex, linear, look)] = picture;
        return picture;
    }

    /// <summary>
    /// A class and not a struct, so that the cached entry and the one in use are the same object.
    /// Picture sets Taken on it, and a copy would lose the mark and let two textures hold the same
    /// array.
    /// </summary>
    sealed class DecodedPicture(int width, int height, byte[] rgba)
    {
        public int Width = width, Height = height;
        public byte[] Rgba = rgba;
        public bool Taken;
    }

    /// <summary>
    /// Every picture a material shows, decoded side by side on the worker pool before the materials take them;
    /// pictures are the slowest part of most models.
    /// </summary>
    void DecodePictures()
    {
        // Collects just the pictures that materials refer to, each once. A fallback beside a
        // primary picture is not decoded here; Usable asks for it if the primary fails.
        var used = model.LogicalMaterials
            .SelectMany(m => m.Channels)
            .Select(c => c.Texture is { } t ? t.PrimaryImage ?? t.FallbackImage : null)
            .OfType<Image>()
            .DistinctBy(i => i.LogicalIndex)
            .ToArray();
        // Nothing is gained by parallel work on a single picture; Decoded reads it when a material
        // first asks.
        if (used.Length < 2)
            return;
        var decoded = new DecodedPicture?[used.Length];
        var failures = new string?[used.Length];
        // Each worker fills its own slots, and the dictionaries are written afterwards on one
        // thread, since Dictionary does not allow writes from several at once.
        Parallel.For(0, used.Length, i => (decoded[i], failures[i]) = Decode(used[i]));
        for (var i = 0; i < used.Length; i++)
        {
            decodedPictures[used[i].LogicalIndex] = decoded[i];
            if (failures[i] is { } failure)
                pictureFailures[used[i].LogicalIndex] = failure;
        }
    }

    /// <summary>
    /// The first picture of a texture that can be decoded: its own, or the fallback that a texture in a format of an
    /// extension (KTX2, WebP) names for viewers that cannot read that format. Nothing, with a warning, when neither can be.
    /// </summary>
    (Image Image, DecodedPicture Decoded)? Usable(SharpGLTF.Schema2.Texture texture)
    {
        // Remembered so that the warning names the reason the preferred picture failed, not the
        // fallback's. A texture that names no picture at all gives null without a warning.
        Image? first = null;
        foreach (var image in new[] { texture.PrimaryImage, texture.FallbackImage })
        {
            if (image is null)
                continue;
            first ??= image;
            if (Decoded(image) is { } decoded)
                return (image, decoded);
        }
        if (first is not null && warnedPictures.Add(first.LogicalIndex))
            result.Warnings.Add($"A picture of the model could not be used ({pictureFailures.GetValueOrDefault(first.LogicalIndex)}); its surfaces are drawn without it");
        return null;
    }

    /// <summary>
    /// Touches no state of the reader, so it can run on several threads. The three kinds of
    /// exception caught are turned into a message for a warning; any other still ends the load.
    /// </summary>
    static (DecodedPicture? Picture, string? Failure) Decode(Image image)
    {
        try
        {
            var (w, h, rgba) = Texture2D.Decode(image.Content.Content.ToArray());
            return (new DecodedPicture(w, h, rgba), null);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>
    /// Decodes on first request and remembers the outcome, failures included. Pictures handled by
    /// DecodePictures are already in the dictionary and are just looked up.
    /// </summary>
    DecodedPicture? Decoded(Image image)
    {
        if (decodedPictures.TryGetValue(image.LogicalIndex, out var known))
            return known;
        var (decoded, failure) = Decode(image);
        if (failure is not null)
            pictureFailures[image.LogicalIndex] = failure;
        decodedPictures[image.LogicalIndex] = decoded;
        return decoded;
    }

    /// <summary>What a glTF sampler asks of a texture, in the engine's words.</summary>
    internal readonly record struct Sampling(Rendering.TextureWrapMode WrapU, Rendering.TextureWrapMode WrapV, FilterMode Filter, FilterMode? Magnify, bool Mipmaps)
    {
        /// <summary>Without a sampler: repeat both ways, mipmapped and smooth.</summary>
        public static Sampling Of(TextureSampler? sampler)
        {
            if (sampler is null)
                return new(Rendering.TextureWrapMode.Repeat, Rendering.TextureWrapMode.Repeat, FilterMode.Trilinear, null, true);
            // In these names the first word is the filter within a mipmap level and the last the
            // one between levels; names without MIPMAP use the full picture alone. Modes that
            // blend between levels, and an unset one, become trilinear.
            var (filter, mipmaps) = sampler.MinFilter switch
            {
                TextureMipMapFilter.NEAREST => (FilterMode.Point, false),
                TextureMipMapFilter.LINEAR => (FilterMode.Bilinear, false),
                TextureMipMapFilter.NEAREST_MIPMAP_NEAREST => (FilterMode.Point, true),
                TextureMipMapFilter.LINEAR_MIPMAP_NEAREST => (FilterMode.Bilinear, true),
                _ => (FilterMode.Trilinear, true),
            };
            // Null means that the sampler asks for no particular filter when the picture is
            // enlarged.
            FilterMode? magnify = sampler.MagFilter switch
            {
                TextureInterpolationFilter.NEAREST => FilterMode.Point,
                TextureInterpolationFilter.LINEAR => FilterMode.Bilinear,
                _ => null,
            };
            return new(Wrap(sampler.WrapS), Wrap(sampler.WrapT), filter, magnify, mipmaps);
        }

        static Rendering.TextureWrapMode Wrap(SharpGLTF.Schema2.TextureWrapMode mode) => mode switch
        {
            SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE => Rendering.TextureWrapMode.Clamp,
            SharpGLTF.Schema2.TextureWrapMode.MIRRORED_REPEAT => Rendering.TextureWrapMode.Mirror,
            _ => Rendering.TextureWrapMode.Repeat,
        };
    }

    // ---- animations ----

    static string ClipName(SharpGLTF.Schema2.Animation a) => string.IsNullOrWhiteSpace(a.Name) ? "Animation " + a.LogicalIndex : a.Name;

    /// <summary>
    /// Returns null when no channel gives a track, so that no empty clip reaches the result.
    /// </summary>
    AnimationClip? ReadClip(SharpGLTF.Schema2.Animation a)
    {
        var name = ClipName(a);
        // Looks at the clips kept so far and appends until the name is free: three clips called
        // Walk become Walk, Walk 1 and Walk 1 1.
        while (result.Clips.Any(c => c.Name == name))
            name += " 1";
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        foreach (var channel in a.Channels)
        {
            if (channel.TargetNode is not { } node)
                continue;
            var path = result.Paths[node.LogicalIndex];
            switch (channel.TargetNodePath)
            {
                // A channel without a sampler of the expected kind fails its guard, matches no
                // other case and is passed over.
                case PropertyPath.translation when channel.GetTranslationSampler() is { } s:
                    // The same change of sign as in Point, so that the keys agree with the node's
                    // resting position.
                    clip.AddTrack(path, AnimatedProperty.LocalPosition, Curve(s, v => [-v.X, v.Y, v.Z], 3));
                    break;
                case PropertyPath.rotation when channel.GetRotationSampler() is { } s:
                    clip.AddTrack(path, AnimatedProperty.LocalRotation, Curve(s, q => { var t = Turn(q); return [t.X, t.Y, t.Z, t.W]; }, 4, rotation: true));
                    break;
                case PropertyPath.scale when channel.GetScaleSampler() is { } s:
                    // Mirroring leaves a scale along the axes unchanged, so the values are taken
                    // as they are.
                    clip.AddTrack(path, AnimatedProperty.LocalScale, Curve(s, v => [v.X, v.Y, v.Z], 3));
                    break;
                case PropertyPath.weights when channel.GetMorphSampler() is { } s:
                    // The same largest target count that ReadMesh uses, so the track has one
                    // weight for each blend shape of the mesh.
                    var width = node.Mesh?.Primitives.Max(p => p.MorphTargetsCount) ?? 0;
                    if (width > 0)
                        clip.AddTrack(path, AnimatedProperty.BlendShapeWeights, Curve(s, w => Fit(w, width), width));
                    break;
            }
        }
        return clip.Tracks.Count > 0 ? clip : null;
    }

    /// <summary>
    /// Cuts or pads with zeros to the given width, because a curve needs the same number of floats
    /// in every value: weights for 2 targets on a mesh with 4 become a, b, 0, 0.
    /// </summary>
    static float[] Fit(float[] weights, int width)
    {
        if (weights.Length == width)
            return weights;
        var fitted = new float[width];
        Array.Copy(weights, fitted, Math.Min(width, weights.Length));
        return fitted;
    }

    /// <summary>
    /// Flattens the keys into one list of floats. Step and linear keys take width floats each and
    /// cubic ones three times that, so 5 rotation keys make 20 or 60 floats. The function passed in
    /// must return exactly width floats and move them to the engine's space.
    /// </summary>
    AnimationCurve Curve<T>(IAnimationSampler<T> sampler, Func<T, float[]> values, int width, bool rotation = false)
    {
        var times = new List<float>();
        var data = new List<float>();
        Interpolation mode;
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            mode = Interpolation.CubicSpline;
            foreach (var (time, (tangentIn, value, tangentOut)) in sampler.GetCubicKeys())
            {
                // The tangents go through the same conversion as the value. That is right because
                // the conversions just change signs or copy, and add nothing that would shift a
                // slope.
                times.Add(time);
                data.AddRange(values(tangentIn));
                data.AddRange(values(value));
                data.AddRange(values(tangentOut));
            }
        }
        else
        {
            mode = sampler.InterpolationMode == AnimationInterpolationMode.STEP ? Interpolation.Step : Interpolation.Linear;
            foreach (var (time, value) in sampler.GetLinearKeys())
            {
                times.Add(time);
                data.AddRange(values(value));
            }
        }
        // Thrown as InvalidDataException on purpose: ReadAll turns it into a warning and drops the
        // clip, where a GltfException would end the load.
        if (data.Any(v => !float.IsFinite(v)))
            throw new InvalidDataException("a key holds a value that is no number");
        // Adds up over all the clips and counts moments rather than floats, so a key with ten
        // weights counts as one.
        keys += times.Count;
        if (keys > limits.MaxAnimationKeys)
            throw new GltfException($"The model's animations have more than {limits.MaxAnimationKeys} keys");
        return new AnimationCurve([.. times], [.. data], width, mode, rotation);
    }
}
