/*
 * Keeps mesh data in arrays and mirrors it to one vertex array object with an interleaved vertex
 * buffer and an index buffer. The vertex and index setters only store their array and call
 * Changed; Bind creates the GL objects on first use and runs Upload while the mesh is dirty.
 * DrawSubMesh relies on the index width and start table that Upload recorded, so Bind must have
 * returned true first. ReleaseGpu drops the GL objects but keeps the arrays, which lets an
 * undisposed mesh be uploaded again later. Arrays are stored by reference, so after editing
 * elements in place, assign the array again to have the change uploaded.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

public enum MeshTopology
{
    Triangles,
    Lines,
    LineStrip,
    Points,
}

/// <summary>
/// Vertices with optional normals, tangents, colours and four texture-coordinate channels, and one or more
/// sub-meshes of indices, each with its topology. Changes reach the GPU at the next draw.
/// Triangles are clockwise seen from their front.
/// </summary>
public sealed class Mesh : IDisposable, IGpuResource
{
    Vector3[] vertices = [];
    Vector3[]? normals;
    Vector4[]? tangents;
    Color[]? colors;
    /// <summary>
    /// Channels are held as Vector4 whatever width they were given in; uvSizes says how many of the
    /// components are uploaded.
    /// </summary>
    readonly Vector4[]?[] uvs = new Vector4[]?[4];
    readonly int[] uvSizes = [2, 2, 2, 2];
    Vector4[]? boneIndices;
    Vector4[]? boneWeights;
    readonly List<(int[] Indices, MeshTopology Topology)> subMeshes = [];
    bool dirty = true;
    GL? gl;
    uint vao, vbo, ebo;
    /// <summary>
    /// Has one entry more than there are sub-meshes, so a count is the difference of two
    /// neighbours: sub-meshes of 6 and 3 indices give [0, 6, 9].
    /// </summary>
    int[] subMeshStarts = [];
    bool shortIndices;

    public string Name { get; set; } = "Mesh";

    /// <summary>Marks a mesh that changes often, so that its buffers are made for rewriting.</summary>
    public bool IsDynamic { get; set; }

    public Bounds Bounds { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Bumped on every change; shadows are redrawn when a caster's mesh changes.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            Changed();
            // Replaces any Bounds set by hand, so custom bounds must be assigned after the
            // vertices.
            RecalculateBounds();
        }
    }

    public Vector3[]? Normals
    {
        get => normals;
        set
        {
            normals = value;
            Changed();
        }
    }

    /// <summary>Tangent directions, with w = ±1 for the side of the bitangent.</summary>
    public Vector4[]? Tangents
    {
        get => tangents;
        set
        {
            tangents = value;
            Changed();
        }
    }

    /// <summary>Vertex colours, sRGB as every stored colour.</summary>
    public Color[]? Colors
    {
        get => colors;
        set
        {
            colors = value;
            Changed();
        }
    }

    /// <summary>Up to four bone numbers per vertex, for skinned meshes (as floats; the shader rounds them).</summary>
    public Vector4[]? BoneIndices
    {
        get => boneIndices;
        set
        {
            boneIndices = value;
            Changed();
        }
    }

    /// <summary>The weights of <see cref="BoneIndices"/>, summing to 1.</summary>
    public Vector4[]? BoneWeights
    {
        get => boneWeights;
        set
        {
            boneWeights = value;
            Changed();
        }
    }

    /// <summary>Per bone, the inverse of its world matrix at binding, in the mesh's own space.</summary>
    public Matrix4x4[]? BindPoses { get; set; }

    /// <summary>Morph targets: position and normal offsets per vertex, blended by a skinned renderer's weights.</summary>
    public List<BlendShape> BlendShapes { get; } = [];

    /// <summary>Texture coordinates of channel 0.</summary>
    public Vector2[]? Uv
    {
        get => GetUVs(0);
        set => SetUVs(0, value);
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            // Growing adds empty triangle lists, which draw nothing until they are filled;
            // shrinking drops sub-meshes from the end.
            while (subMeshes.Count < value)
                subMeshes.Add(([], MeshTopology.Triangles));
            if (subMeshes.Count > value)
                subMeshes.RemoveRange(value, subMeshes.Count - value);
            Changed();
        }
    }

    /// <summary>The triangles of sub-mesh 0; setting it makes this a mesh of one sub-mesh.</summary>
    public int[] Triangles
    {
        get => subMeshes.Count > 0 ? subMeshes[0].Indices : [];
        set
        {
            subMeshes.Clear();
            subMeshes.Add((value ?? [], MeshTopology.Triangles));
            Changed();
        }
    }

    public void SetUVs(int channel, Vector2[]? values) => SetUVs(channel, values?.Select(v => new Vector4(v, 0, 0)).ToArray(), 2);

    public void SetUVs(int channel, Vector3[]? values) => SetUVs(channel, values?.Select(v => new Vector4(v, 0)).ToArray(), 3);

    public void SetUVs(int channel, Vector4[]? values) => SetUVs(channel, values, 4);

    void SetUVs(int channel, Vector4[]? values, int size)
    {
        // The cast turns negative channels into huge numbers (-1 becomes 4294967295), so one
        // comparison covers both ends of the range.
        if ((uint)channel >= 4)
            throw new ArgumentOutOfRangeException(nameof(channel), "Meshes have texture-coordinate channels 0 to 3");
        uvs[channel] = values;
        uvSizes[channel] = size;
        Changed();
    }

    /// <summary>
    /// Builds a new array on each call, so editing the result does not alter the mesh. GetUVs4
    /// hands out the stored array itself.
    /// </summary>
    public Vector2[]? GetUVs(int channel) => uvs[channel]?.Select(v => new Vector2(v.X, v.Y)).ToArray();

    public Vector4[]? GetUVs4(int channel) => uvs[channel];

    /// <summary>How many components channel <paramref name="channel"/> carries (2, 3 or 4).</summary>
    public int GetUVSize(int channel) => uvSizes[channel];

    public void SetTriangles(int[] indices, int subMesh) => SetIndices(indices, MeshTopology.Triangles, subMesh);

    public void SetIndices(int[] indices, MeshTopology topology, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(indices);
        // Setting sub-mesh 2 on an empty mesh also creates 0 and 1 as empty ones. Growing calls
        // Changed as well, so Version then rises by two.
        if (subMesh >= subMeshes.Count)
            SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = (indices, topology);
        Changed();
    }

    public int[] GetIndices(int subMesh) => subMeshes[subMesh].Indices;

    public MeshTopology GetTopology(int subMesh) => subMeshes[subMesh].Topology;

    /// <summary>
    /// Name, IsDynamic and the GL objects stay, so the mesh can be refilled. Until it has vertices
    /// again, Bind returns false.
    /// </summary>
    public void Clear()
    {
        vertices = [];
        normals = null;
        tangents = null;
        colors = null;
        boneIndices = null;
        boneWeights = null;
        BindPoses = null;
        BlendShapes.Clear();
        Array.Clear(uvs);
        subMeshes.Clear();
        Bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from the first vertex instead of zero keeps the origin out of the box: x values
        // from 4 to 6 give a minimum of 4, not 0.
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles, weighted by area; clockwise fronts face the normal.</summary>
    public void RecalculateNormals()
    {
        var sum = new Vector3[vertices.Length];
        foreach (var (indices, topology) in subMeshes)
        {
            if (topology != MeshTopology.Triangles)
                continue;
            // Leftover indices that do not complete a triangle are ignored: 7 indices make two
            // triangles.
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                // Clockwise in a left-handed space: (b − a) × (c − a) points out of the front.
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                // The cross product is left unnormalised on purpose of the weighting: its length
                // is twice the triangle's area, so larger triangles pull the sum further.
                sum[a] += n;
                sum[b] += n;
                sum[c] += n;
            }
        }
        // A vertex in no triangle, or whose contributions cancel out, has a zero sum. It gets the
        // up direction, since normalising zero would give NaN.
        for (var i = 0; i < sum.Length; i++)
            sum[i] = sum[i].LengthSquared() > 0 ? Vector3.Normalize(sum[i]) : Vector3.UnitY;
        Normals = sum;
    }

    /// <summary>
    /// Must follow each change to data that Upload reads: dirty triggers the upload, while Version
    /// lets others notice the change.
    /// </summary>
    void Changed()
    {
        dirty = true;
        Version++;
    }

    /// <summary>Binds the mesh's vertex array, uploading it first if it changed. False when there is nothing to draw.</summary>
    internal unsafe bool Bind(GL g)
    {
        // Leaving here, before any GL object is made, also guarantees Upload at least one vertex,
        // which its index clamping needs.
        if (IsDisposed || vertices.Length == 0)
            return false;
        // A zero vao means that no GL objects exist, either because none were made yet or because
        // ReleaseGpu reset them.
        if (vao == 0)
        {
            gl = g;
            vao = g.GenVertexArray();
            vbo = g.GenBuffer();
            ebo = g.GenBuffer();
            GpuResources.Track(this);
        }
        // Has to come before Upload, because the attribute layout and the index buffer binding are
        // recorded in the vertex array bound at that moment.
        g.BindVertexArray(vao);
        if (dirty)
            Upload(g);
        return true;
    }

    unsafe void Upload(GL g)
    {
        dirty = false;
        var n = vertices.Length;
        // An optional array counts only if it has exactly one entry per vertex; otherwise it is
        // left out without an error. Checking here rather than in the setters lets arrays of a new
        // length be assigned one after another.
        var hasNormals = normals?.Length == n;
        var hasTangents = tangents?.Length == n;
        var hasColors = colors?.Length == n;
        var hasBones = boneIndices?.Length == n && boneWeights?.Length == n;
        // Counted in floats. Position, normal and a two-component channel make 3 + 3 + 2 = 8
        // floats, or 32 bytes per vertex.
        var stride = 3 + (hasNormals ? 3 : 0) + (hasTangents ? 4 : 0) + (hasColors ? 4 : 0) + (hasBones ? 8 : 0);
        for (var c = 0; c < 4; c++)
        {
            if (uvs[c]?.Length == n)
                stride += uvSizes[c];
        }
        var data = new float[n * stride];
        for (var i = 0; i < n; i++)
        {
            // Runs through the floats of vertex i. The order of the writes below must match the
            // order of the Attribute calls, and the number written must equal stride, or later
            // vertices shift.
            var o = i * stride;
            var p = vertices[i];
            data[o++] = p.X;
            data[o++] = p.Y;
            data[o++] = p.Z;
            if (hasNormals)
            {
                var v = normals![i];
                data[o++] = v.X;
                data[o++] = v.Y;
                data[o++] = v.Z;
            }
            if (hasTangents)
            {
                var v = tangents![i];
                data[o++] = v.X;
                data[o++] = v.Y;
                data[o++] = v.Z;
                data[o++] = v.W;
            }
            if (hasColors)
            {
                var v = colors![i];
                data[o++] = v.R;
                data[o++] = v.G;
                data[o++] = v.B;
                data[o++] = v.A;
            }
            for (var c = 0; c < 4; c++)
            {
                if (uvs[c]?.Length != n)
                    continue;
                var v = uvs[c]![i];
                var size = uvSizes[c];
                data[o++] = v.X;
                data[o++] = v.Y;
                if (size > 2)
                    data[o++] = v.Z;
                if (size > 3)
                    data[o++] = v.W;
            }
            if (hasBones)
            {
                var j = boneIndices![i];
                var w = boneWeights![i];
                data[o++] = j.X;
                data[o++] = j.Y;
                data[o++] = j.Z;
                data[o++] = j.W;
                data[o++] = w.X;
                data[o++] = w.Y;
                data[o++] = w.Z;
                data[o++] = w.W;
            }
        }
        // Read only during an upload, so switching IsDynamic takes effect with the next change to
        // the mesh.
        var usage = IsDynamic ? BufferUsageARB.DynamicDraw : BufferUsageARB.StaticDraw;
        g.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        fixed (float* d = data)
            g.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(data.Length * sizeof(float)), d, usage);
        var bytes = (uint)(stride * sizeof(float));
        var offset = 0;
        // Describes one attribute and moves offset past it. With position, normal and channel 0
        // present, the byte offsets are 0, 12 and 24. An absent attribute takes no space but must
        // be disabled, since the vertex array may still have it enabled from an earlier upload.
        void Attribute(uint slot, int size, bool present)
        {
            if (!present)
            {
                g.DisableVertexAttribArray(slot);
                return;
            }
            g.EnableVertexAttribArray(slot);
            g.VertexAttribPointer(slot, size, VertexAttribPointerType.Float, false, bytes, (void*)(offset * sizeof(float)));
            offset += size;
        }
        Attribute(ShaderProgram.Position, 3, true);
        Attribute(ShaderProgram.Normal, 3, hasNormals);
        Attribute(ShaderProgram.Tangent, 4, hasTangents);
        Attribute(ShaderProgram.Color, 4, hasColors);
        for (var c = 0; c < 4; c++)
            Attribute(ShaderProgram.Uv0 + (uint)c, uvSizes[c], uvs[c]?.Length == n);
        Attribute(ShaderProgram.Joints, 4, hasBones);
        Attribute(ShaderProgram.Weights, 4, hasBones);

        // With at most 65535 vertices the highest index is 65534, which fits 16 bits and halves
        // the index buffer.
        shortIndices = n <= ushort.MaxValue;
        var total = 0;
        subMeshStarts = new int[subMeshes.Count + 1];
        for (var s = 0; s < subMeshes.Count; s++)
        {
            subMeshStarts[s] = total;
            total += subMeshes[s].Indices.Length;
        }
        subMeshStarts[subMeshes.Count] = total;
        g.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
        if (shortIndices)
        {
            var indices = new ushort[total];
            // Indices are clamped to existing vertices, so with 10 vertices an index of 12 becomes
            // 9. A bad index thus distorts a shape instead of reading beyond the vertex buffer.
            for (var s = 0; s < subMeshes.Count; s++)
            {
                var src = subMeshes[s].Indices;
                for (var i = 0; i < src.Length; i++)
                    indices[subMeshStarts[s] + i] = (ushort)Math.Clamp(src[i], 0, n - 1);
            }
            fixed (ushort* d = indices)
                g.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(total * 2), d, usage);
        }
        else
        {
            var indices = new uint[total];
            for (var s = 0; s < subMeshes.Count; s++)
            {
                var src = subMeshes[s].Indices;
                for (var i = 0; i < src.Length; i++)
                    indices[subMeshStarts[s] + i] = (uint)Math.Clamp(src[i], 0, n - 1);
            }
            fixed (uint* d = indices)
                g.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(total * 4), d, usage);
        }
    }

    /// <summary>Draws one sub-mesh of the bound mesh.</summary>
    internal unsafe void DrawSubMesh(GL g, int subMesh)
    {
        // The second test covers a sub-mesh added since the last upload: it has no entry in the
        // start table yet and is skipped until Bind runs again.
        if (subMesh >= subMeshes.Count || subMesh + 1 >= subMeshStarts.Length)
            return;
        var start = subMeshStarts[subMesh];
        var count = subMeshStarts[subMesh + 1] - start;
        if (count == 0)
            return;
        // The GL enum is written in full because this namespace has a PrimitiveType of its own.
        var mode = subMeshes[subMesh].Topology switch
        {
            MeshTopology.Lines => Silk.NET.OpenGL.PrimitiveType.Lines,
            MeshTopology.LineStrip => Silk.NET.OpenGL.PrimitiveType.LineStrip,
            MeshTopology.Points => Silk.NET.OpenGL.PrimitiveType.Points,
            _ => Silk.NET.OpenGL.PrimitiveType.Triangles,
        };
        // DrawElements takes a byte offset into the bound index buffer, so start 6 becomes 12 with
        // 16-bit indices and 24 with 32-bit ones.
        var size = shortIndices ? 2 : 4;
        g.DrawElements(mode, (uint)count, shortIndices ? DrawElementsType.UnsignedShort : DrawElementsType.UnsignedInt, (void*)(start * size));
    }

    void IGpuResource.ReleaseGpu() => ReleaseGpu();

    void ReleaseGpu()
    {
        // GL names mean something only in the context that made them. If the current GL is a
        // different one, they are just forgotten, as deleting them there could hit unrelated
        // objects.
        if (vao != 0 && gl is not null && GpuResources.Gl == gl)
        {
            gl.DeleteVertexArray(vao);
            gl.DeleteBuffer(vbo);
            gl.DeleteBuffer(ebo);
        }
        vao = vbo = ebo = 0;
        gl = null;
        // New buffers start empty, so the next Bind has to upload even if the data did not change.
        dirty = true;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        // Set first, so that Bind refuses the mesh from here on. The arrays remain readable, and a
        // second Dispose does nothing.
        IsDisposed = true;
        ReleaseGpu();
        GpuResources.Forget(this);
    }

    public override string ToString() => $"{Name} ({vertices.Length} vertices)";
}

/// <summary>One morph target: offsets added to positions and normals in proportion to its weight.</summary>
public sealed record BlendShape(string Name, Vector3[] DeltaPositions, Vector3[]? DeltaNormals);
