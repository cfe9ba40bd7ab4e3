using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Tolvena.Testing;

/// <summary>Rigged models as exporters write them, in the model format's own right-handed space.</summary>
public static class RiggedModels
{
    /// <summary>The figure's body: 1 wide, 2 tall and 0.5 deep, where its hips bone carries it.</summary>
    public static readonly Vector3 BodySize = new(1, 2, 0.5f);

    /// <summary>Where the hips bone stands at rest; the mesh itself is authored round the origin.</summary>
    public static readonly Vector3 Hips = new(3, 0, 0);

    /// <summary>
    /// A box-shaped body carried whole by a hips bone that stands away from the mesh's own origin, and a second bone
    /// (a lantern held out on a pole, say) 30 units in front that no vertex follows.
    /// </summary>
    public static byte[] FarBoneFigure()
    {
        var m = ModelRoot.CreateModel();
        var scene = m.UseScene("Scene");
        var rig = scene.CreateNode("Rig");
        var hips = rig.CreateNode("Hips");
        hips.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, Hips);
        var lantern = rig.CreateNode("Lantern");
        lantern.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 1, 30));
        var (x, y, z) = (BodySize.X / 2, BodySize.Y, BodySize.Z / 2);
        Vector3[] corners =
        [
            new(-x, 0, -z), new(x, 0, -z), new(x, y, -z), new(-x, y, -z),
            new(-x, 0, z), new(x, 0, z), new(x, y, z), new(-x, y, z),
        ];
        uint[] indices = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        var mesh = m.CreateMesh("Body");
        var p = mesh.CreatePrimitive();
        p.SetVertexAccessor("POSITION", Data(m, corners, DimensionType.VEC3));
        p.SetVertexAccessor("JOINTS_0", Data(m, Enumerable.Repeat(Vector4.Zero, 8).ToArray(), DimensionType.VEC4));
        p.SetVertexAccessor("WEIGHTS_0", Data(m, Enumerable.Repeat(new Vector4(1, 0, 0, 0), 8).ToArray(), DimensionType.VEC4));
        var view = m.UseBufferView(new ArraySegment<byte>(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray()), 0, null);
        var ia = m.CreateAccessor();
        ia.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        p.SetIndexAccessor(ia);
        var material = m.CreateMaterial("Clay");
        material.InitializePBRMetallicRoughness();
        material.FindChannel("BaseColor")!.Value.Parameters[0].Value = new Vector4(0.85f, 0.45f, 0.25f, 1);
        p.Material = material;
        var skin = m.CreateSkin("Skin");
        // Bound with the identity: the bones carry the mesh from its own origin to where they stand.
        skin.BindJoints(new[] { (hips, Matrix4x4.Identity), (lantern, Matrix4x4.Identity) });
        var body = scene.CreateNode("Figure");
        body.Mesh = mesh;
        body.Skin = skin;
        return m.WriteGLB().ToArray();
    }

    static Accessor Data<T>(ModelRoot m, T[] values, DimensionType dimensions) where T : unmanaged
    {
        var view = m.UseBufferView(new ArraySegment<byte>(MemoryMarshal.AsBytes(values.AsSpan()).ToArray()), 0, null);
        var a = m.CreateAccessor();
        a.SetData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return a;
    }
}
