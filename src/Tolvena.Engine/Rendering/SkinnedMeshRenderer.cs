using System.Numerics;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// Draws a mesh bent by bones and morph targets. Bones are skinned on the GPU (materials with the "_SKINNING"
/// keyword); morph targets are blended on the CPU into a copy of the mesh when their weights change.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? sharedMesh;
    Mesh? morphed;
    float[] weights = [];
    float[] appliedWeights = [];
    int appliedVersion = -1;
    Matrix4x4[] skin = [];

    /// <summary>The mesh as authored; it is never changed by drawing.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            appliedVersion = -1;
        }
    }

    /// <summary>The bones, one per bind pose of the mesh.</summary>
    public Transform[] Bones = [];

    /// <summary>The bone the skeleton hangs from, for bounds; optional.</summary>
    public Transform? RootBone;

    public int BlendShapeCount => sharedMesh?.BlendShapes.Count ?? 0;

    /// <summary>The weight of one morph target, 0 to 1 (values beyond are allowed and extrapolate).</summary>
    public float GetBlendShapeWeight(int index) => index < weights.Length ? weights[index] : 0;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)BlendShapeCount)
            return;
        if (weights.Length < BlendShapeCount)
            Array.Resize(ref weights, BlendShapeCount);
        weights[index] = weight;
    }

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (sharedMesh is not { IsDisposed: false } mesh)
                return null;
            return BlendShapeCount == 0 || weights.All(w => w == 0) ? mesh : Morph(mesh);
        }
    }

    Mesh Morph(Mesh mesh)
    {
        if (morphed is not null && appliedVersion == mesh.Version && weights.AsSpan().SequenceEqual(appliedWeights))
            return morphed;
        morphed ??= new Mesh { Name = mesh.Name + " (morphed)", IsDynamic = true };
        var positions = (Vector3[])mesh.Vertices.Clone();
        var normals = mesh.Normals is { } n ? (Vector3[])n.Clone() : null;
        for (var s = 0; s < weights.Length && s < mesh.BlendShapes.Count; s++)
        {
            var w = weights[s];
            if (w == 0)
                continue;
            var shape = mesh.BlendShapes[s];
            var count = Math.Min(positions.Length, shape.DeltaPositions.Length);
            for (var i = 0; i < count; i++)
                positions[i] += shape.DeltaPositions[i] * w;
            if (normals is not null && shape.DeltaNormals is { } dn)
            {
                for (var i = 0; i < Math.Min(normals.Length, dn.Length); i++)
                    normals[i] += dn[i] * w;
            }
        }
        if (normals is not null)
        {
            for (var i = 0; i < normals.Length; i++)
                normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : normals[i];
        }
        morphed.Clear();
        morphed.Vertices = positions;
        morphed.Normals = normals;
        morphed.Tangents = mesh.Tangents;
        morphed.Colors = mesh.Colors;
        for (var c = 0; c < 4; c++)
        {
            if (mesh.GetUVs4(c) is { } uv)
                morphed.SetUVs(c, uv);
        }
        morphed.BoneIndices = mesh.BoneIndices;
        morphed.BoneWeights = mesh.BoneWeights;
        morphed.BindPoses = mesh.BindPoses;
        for (var s = 0; s < mesh.SubMeshCount; s++)
            morphed.SetIndices(mesh.GetIndices(s), mesh.GetTopology(s), s);
        appliedWeights = (float[])weights.Clone();
        appliedVersion = mesh.Version;
        return morphed;
    }

    /// <summary>Bone matrices in this renderer's space: bind pose, then the bone's world pose, then back into this object.</summary>
    internal override ReadOnlySpan<Matrix4x4> SkinMatrices
    {
        get
        {
            var poses = sharedMesh?.BindPoses;
            if (poses is null || Bones.Length == 0)
                return default;
            var count = Math.Min(Math.Min(poses.Length, Bones.Length), ShaderProgram.MaxBones);
            if (skin.Length != count)
                skin = new Matrix4x4[count];
            Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
            for (var i = 0; i < count; i++)
            {
                var bone = Bones[i];
                skin[i] = bone.Exists() ? poses[i] * bone.LocalToWorld * toLocal : Matrix4x4.Identity;
            }
            return skin;
        }
    }

    /// <summary>The mesh's box carried by every bone, so that a bent mesh is never culled while in view.</summary>
    internal override Bounds WorldBounds()
    {
        if (DrawnMesh is not { } mesh)
            return new Bounds(Transform.Position, Vector3.Zero);
        var world = Transform.LocalToWorld;
        var matrices = SkinMatrices;
        if (matrices.IsEmpty)
            return mesh.Bounds.Transformed(world);
        var box = mesh.Bounds.Transformed(matrices[0] * world);
        for (var i = 1; i < matrices.Length; i++)
            box = box.Encapsulate(mesh.Bounds.Transformed(matrices[i] * world));
        return box;
    }

    /// <summary>The posed vertices, each carried by its bones as the drawing does, boxed in world space.</summary>
    internal override Bounds MeasureDrawn()
    {
        if (DrawnMesh is not { } mesh || mesh.VertexCount == 0)
            return new Bounds(Transform.Position, Vector3.Zero);
        var world = Transform.LocalToWorld;
        var matrices = SkinMatrices;
        var vertices = mesh.Vertices;
        var indices = mesh.BoneIndices;
        var weights = mesh.BoneWeights;
        if (matrices.IsEmpty || indices is null || weights is null || indices.Length != vertices.Length || weights.Length != vertices.Length)
            return mesh.Bounds.Transformed(world);
        var bones = new Matrix4x4[matrices.Length];
        for (var i = 0; i < bones.Length; i++)
            bones[i] = matrices[i] * world;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var v = 0; v < vertices.Length; v++)
        {
            var p = Posed(vertices[v], indices[v], weights[v], bones, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>A vertex carried by up to four bones by weight; bones beyond those drawn leave it where the object puts it, as the shader does.</summary>
    static Vector3 Posed(Vector3 vertex, Vector4 index, Vector4 weight, Matrix4x4[] bones, Matrix4x4 world)
    {
        var total = weight.X + weight.Y + weight.Z + weight.W;
        if (total <= 0)
            return Vector3.Transform(vertex, world);
        var sum = Vector3.Zero;
        Add(index.X, weight.X);
        Add(index.Y, weight.Y);
        Add(index.Z, weight.Z);
        Add(index.W, weight.W);
        return sum / total;

        void Add(float bone, float w)
        {
            if (w == 0)
                return;
            var b = (int)(bone + 0.5f);
            sum += Vector3.Transform(vertex, b >= 0 && b < bones.Length ? bones[b] : world) * w;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        morphed?.Dispose();
        morphed = null;
    }
}
