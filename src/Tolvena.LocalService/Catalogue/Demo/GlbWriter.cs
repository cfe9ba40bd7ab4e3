/*
 * Turns a DemoModel into the bytes of one GLB file through SharpGLTF's schema classes. Both public
 * methods lead to one private Write, which builds the node tree first and only then the skin and
 * the animations, because these find their nodes in the map that AddNode fills. Each surface with
 * vertices becomes one mesh primitive, and materials are created on first use and shared within
 * the call. ColorMath turns the demo's sRGB colours into the linear ones glTF expects.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>Writes a <see cref="DemoModel"/> as one binary glTF file.</summary>
internal static class GlbWriter
{
    /// <summary>The generator that marks a file in the blocks painters' conventions.</summary>
    public const string BlocksGenerator = "Blocks 1.0";

    public static byte[] Write(DemoModel demo) => Write(demo, blocks: false);

    /// <summary>
    /// A model in the blocks painters' conventions: their generator, and vertex colours in sRGB as they write them
    /// (plain glTF has them linear), so that the sketch importer reads it as one of theirs.
    /// </summary>
    public static byte[] WriteBlocks(DemoModel demo) => Write(demo, blocks: true);

    static byte[] Write(DemoModel demo, bool blocks)
    {
        var model = ModelRoot.CreateModel();
        if (blocks)
            model.Asset.Generator = BlocksGenerator;
        var scene = model.UseScene(demo.Name);
        // Both maps are keyed by instance, as neither class defines equality: two materials with
        // the same name stay two. A joint or track node that is not below one of the roots is
        // missing here, and looking it up throws.
        var materials = new Dictionary<DemoMaterial, Material>();
        var nodes = new Dictionary<DemoNode, Node>();

        foreach (var root in demo.Roots)
            AddNode(model, scene.CreateNode(root.Name), root, nodes, materials, blocks);

        if (demo.SkinnedNode is { } skinned && demo.Joints.Count > 0)
        {
            var skin = model.CreateSkin("Skeleton");
            // The array's order gives the numbers that JOINTS_0 refers to, so it must stay that of
            // demo.Joints. AddNode has already set the joints' rest places, which serve as the
            // bind pose; the identity says that the mesh itself is bound untransformed.
            skin.BindJoints(Matrix4x4.Identity, [.. demo.Joints.Select(joint => nodes[joint])]);
            nodes[skinned].Skin = skin;
        }

        if (demo.Clip.Count > 0)
        {
            var animation = model.CreateAnimation(demo.ClipName);
            foreach (var track in demo.Clip)
            {
                var keys = new Dictionary<float, Quaternion>();
                for (var i = 0; i < track.Times.Length; i++)
                    keys[track.Times[i]] = track.Values[i];
                animation.CreateRotationChannel(nodes[track.Node], keys, true);
            }
        }

        foreach (var clip in demo.Clips)
        {
            var animation = model.CreateAnimation(clip.Name);
            foreach (var track in clip.Rotations)
                animation.CreateRotationChannel(nodes[track.Node], Keys(track.Times, track.Values), true);
            foreach (var track in clip.Translations)
                animation.CreateTranslationChannel(nodes[track.Node], Keys(track.Times, track.Values), true);
        }

        // The buffer views so far each came with bytes of their own; a GLB has one binary chunk,
        // so they are joined before writing.
        model.MergeBuffers();
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// Pairs each time with the value at the same index, so values must be at least as long as
    /// times. Of two keys at the same time the later one wins, where Add would throw.
    /// </summary>
    static Dictionary<float, T> Keys<T>(float[] times, T[] values)
    {
        var keys = new Dictionary<float, T>();
        for (var i = 0; i < times.Length; i++)
            keys[times[i]] = values[i];
        return keys;
    }

    static void AddNode(ModelRoot model, Node node, DemoNode demo, Dictionary<DemoNode, Node> nodes, Dictionary<DemoMaterial, Material> materials, bool blocks)
    {
        nodes[demo] = node;
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(demo.Scale, demo.Rotation, demo.Translation);
        // Triangle drops degenerate triangles, so a surface can end up without vertices. It is
        // then left out, since glTF allows no accessor with a count of zero.
        var surfaces = demo.Surfaces.Where(surface => surface.Positions.Count > 0).ToList();
        if (surfaces.Count > 0)
        {
            var mesh = model.CreateMesh(demo.Name);
            foreach (var surface in surfaces)
                AddPrimitive(model, mesh.CreatePrimitive(), surface, materials, blocks);
            node.Mesh = mesh;
        }
        foreach (var child in demo.Children)
            AddNode(model, node.CreateNode(child.Name), child, nodes, materials, blocks);
    }

    static void AddPrimitive(ModelRoot model, MeshPrimitive primitive, Surface surface, Dictionary<DemoMaterial, Material> materials, bool blocks)
    {
        primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        primitive.Material = MaterialFor(model, surface.Material, materials);
        primitive.SetVertexAccessor("POSITION", Accessor(model, surface.Positions, DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", Accessor(model, surface.Normals, DimensionType.VEC3));
        primitive.SetVertexAccessor("COLOR_0", Accessor(model, blocks ? surface.Colors : [.. surface.Colors.Select(ColorMath.ToLinear)], DimensionType.VEC4));
        if (surface.Textured)
            primitive.SetVertexAccessor("TEXCOORD_0", Accessor(model, surface.Uvs, DimensionType.VEC2));
        if (surface.Skinned)
        {
            // glTF wants four joints per vertex, and only the first slot is used: vertex 2
            // following joint 5 sets joints[8] to 5 and leaves 9 to 11 at zero, where the weights
            // are zero too.
            var joints = new ushort[surface.Joints.Count * 4];
            for (var i = 0; i < surface.Joints.Count; i++)
                joints[i * 4] = (ushort)surface.Joints[i];
            var weights = surface.Joints.Select(_ => new Vector4(1, 0, 0, 0)).ToList();
            primitive.SetVertexAccessor("JOINTS_0", Accessor(model, MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), surface.Joints.Count,
                new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT)));
            primitive.SetVertexAccessor("WEIGHTS_0", Accessor(model, weights, DimensionType.VEC4));
        }

        var count = surface.Positions.Count;
        // No vertex is shared, so the indices just count up. At 16 bits they suit a surface of up
        // to 65,535 vertices, which is 21,845 triangles.
        var indices = new ushort[count];
        for (var i = 0; i < count; i++)
            indices[i] = (ushort)i;
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(indexView, 0, count, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(indexAccessor);
    }

    /// <summary>
    /// Copies the values as raw memory, so T must consist of as many floats as dimensions names: a
    /// Vector3 gives 12 bytes for VEC3.
    /// </summary>
    static Accessor Accessor<T>(ModelRoot model, IReadOnlyList<T> values, DimensionType dimensions) where T : unmanaged =>
        Accessor(model, MemoryMarshal.AsBytes(values.ToArray().AsSpan()).ToArray(), values.Count, new AttributeFormat(dimensions));

    static Accessor Accessor(ModelRoot model, byte[] bytes, int count, AttributeFormat format)
    {
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, format);
        return accessor;
    }

    static Material MaterialFor(ModelRoot model, DemoMaterial demo, Dictionary<DemoMaterial, Material> materials)
    {
        if (materials.TryGetValue(demo, out var known))
            return known;
        var material = model.CreateMaterial(demo.Name);
        // This creates the channels that FindChannel looks up below, so it has to come first.
        material.InitializePBRMetallicRoughness();
        material.DoubleSided = demo.DoubleSided;
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = ColorMath.ToLinear(demo.BaseColor);
        if (demo.Texture is { } texture)
        {
            var image = model.CreateImage(demo.Name);
            using (var data = texture.Encode(SKEncodedImageFormat.Png, 100))
                image.Content = new MemoryImage(data.ToArray());
            baseColor.SetTexture(0, image, null, TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE,
                TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
        }
        var metalRough = material.FindChannel("MetallicRoughness")!.Value;
        metalRough.SetFactor("MetallicFactor", demo.Metallic);
        metalRough.SetFactor("RoughnessFactor", demo.Roughness);
        materials[demo] = material;
        return material;
    }
}

/// <summary>sRGB and linear light.</summary>
internal static class ColorMath
{
    /// <summary>
    /// Up to the threshold the curve is a straight line, above it a power: 0.5 gives (0.555 /
    /// 1.055)^2.4, about 0.214.
    /// </summary>
    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float c)
    {
        // Light outside 0 to 1 is cut off first, so 1.7 gives 1.
        c = Math.Clamp(c, 0, 1);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
    }

    /// <summary>
    /// Alpha is coverage, not light, and passes unchanged.
    /// </summary>
    public static Vector4 ToLinear(Vector4 c) => new(ToLinear(c.X), ToLinear(c.Y), ToLinear(c.Z), c.W);
}
