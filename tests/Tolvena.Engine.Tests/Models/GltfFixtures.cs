/*
 * Builds small glTF models in memory and returns them as GLB bytes, so that tests need no asset
 * files. The model builders turn arrays into accessors, join them into a primitive, hang the mesh
 * on a node of a scene and serialise the whole. Tests that need an unusual model start from a bare
 * root and use the accessor and primitive helpers themselves. A separate path takes finished bytes
 * and rewrites their JSON in place of the library, which allows content the library's own writer
 * might refuse.
 */
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Tolvena.Engine.Tests.Models;

/// <summary>Small models written in the model format's own right-handed space, for the importer's tests.</summary>
public static class GltfFixtures
{
    /// <summary>
    /// The element type must have the layout that the dimensions name, such as Vector3 with VEC3,
    /// because the values are reinterpreted as raw floats without conversion. ToArray copies them,
    /// so later changes to the array don't reach the model.
    /// </summary>
    public static Accessor Data<T>(ModelRoot m, T[] values, DimensionType dimensions) where T : unmanaged
    {
        var view = m.UseBufferView(new ArraySegment<byte>(MemoryMarshal.AsBytes(values.AsSpan()).ToArray()), 0, null);
        var a = m.CreateAccessor();
        a.SetData(view, 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return a;
    }

    /// <summary>
    /// Indices are stored as 32-bit integers in a view of their own. Their range isn't checked
    /// against any vertices here, which lets a test pass an index that points past the end.
    /// </summary>
    public static Accessor Indices(ModelRoot m, uint[] values)
    {
        var view = m.UseBufferView(new ArraySegment<byte>(MemoryMarshal.AsBytes(values.AsSpan()).ToArray()), 0, null);
        var a = m.CreateAccessor();
        a.SetIndexData(view, 0, values.Length, IndexEncodingType.UNSIGNED_INT);
        return a;
    }

    /// <summary>A primitive of positions (and optional normals and coordinates) with indices.</summary>
    public static MeshPrimitive Primitive(ModelRoot m, SharpGLTF.Schema2.Mesh mesh, Vector3[] positions, uint[]? indices, Vector3[]? normals = null, Vector2[]? uv = null,
        PrimitiveType mode = PrimitiveType.TRIANGLES)
    {
        // Only positions are required. An attribute passed as null is left out of the primitive
        // altogether, so the importer meets a model that truly lacks it, not one with an empty
        // accessor.
        var p = mesh.CreatePrimitive();
        p.SetVertexAccessor("POSITION", Data(m, positions, DimensionType.VEC3));
        if (normals is not null)
            p.SetVertexAccessor("NORMAL", Data(m, normals, DimensionType.VEC3));
        if (uv is not null)
            p.SetVertexAccessor("TEXCOORD_0", Data(m, uv, DimensionType.VEC2));
        if (indices is not null)
            p.SetIndexAccessor(Indices(m, indices));
        p.DrawPrimitiveType = mode;
        return p;
    }

    /// <summary>A 2 × 2 square in the X–Y plane facing +Z (towards the viewer in the format's space), anticlockwise.</summary>
    public static readonly Vector3[] SquarePositions = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];

    /// <summary>Texture coordinates counted from the picture's top left, as the format counts them.</summary>
    public static readonly Vector2[] SquareUv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

    /// <summary>
    /// Two triangles share the diagonal from corner 0 to corner 2, and both run anticlockwise seen
    /// from +Z.
    /// </summary>
    public static readonly uint[] SquareIndices = [0, 1, 2, 0, 2, 3];

    /// <summary>The four corners of a page in reading order: red, green on the top line; blue, yellow below.</summary>
    public static readonly Color[] ReadingOrder = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0)];

    /// <summary>A picture whose quadrants follow <see cref="ReadingOrder"/>, with "AB" written across its top half.</summary>
    public static byte[] LetteredPicture()
    {
        using var bitmap = new SKBitmap(64, 64);
        using (var canvas = new SKCanvas(bitmap))
        {
            // The cast drops fractions, which loses nothing for the page colours because their
            // channels are 0 or 1 and become exactly 0 or 255.
            SKColor C(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));
            using var paint = new SKPaint();
            for (var q = 0; q < 4; q++)
            {
                paint.Color = C(ReadingOrder[q]);
                // Integer division gives the row and the remainder the column: q = 2 is drawn at
                // (0, 32), the lower left, in blue.
                canvas.DrawRect(q % 2 * 32, q / 2 * 32, 32, 32, paint);
            }
            using var font = new SKFont(SKTypeface.Default, 14);
            paint.Color = SKColors.White;
            // The y value is the text's baseline, so both letters stand in the top half: A starts
            // at x = 2 in the red quadrant, B at x = 34 in the green one.
            canvas.DrawText("A", 2, 14, SKTextAlign.Left, font, paint);
            canvas.DrawText("B", 34, 14, SKTextAlign.Left, font, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>An unlit square showing the lettered picture, optionally moved and turned by a texture transform.</summary>
    public static byte[] LetteredSquare(Vector2? offset = null, float rotation = 0)
    {
        var m = ModelRoot.CreateModel();
        var material = m.CreateMaterial("Page");
        material.InitializeUnlit();
        var channel = material.FindChannel("BaseColor")!.Value;
        // Nearest filtering keeps the borders between quadrants hard, so a sampled colour is one
        // from the picture and not a blend of neighbours.
        channel.SetTexture(0, m.UseImage(new MemoryImage(LetteredPicture())), null,
            TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST);
        // The offset decides whether a transform is written at all: with a null offset the
        // rotation is ignored too.
        if (offset is { } o)
            channel.SetTransform(o, Vector2.One, rotation, null);
        var mesh = m.CreateMesh("Square");
        Primitive(m, mesh, SquarePositions, SquareIndices, [.. Enumerable.Repeat(Vector3.UnitZ, 4)], SquareUv).Material = material;
        m.UseScene("Scene").CreateNode("Page").Mesh = mesh;
        return m.WriteGLB().ToArray();
    }

    /// <summary>A column of two segments, 0.5 wide and 2 tall, bent by two bones at heights 0 and 1.</summary>
    public static byte[] TwoBoneColumn()
    {
        var m = ModelRoot.CreateModel();
        var scene = m.UseScene("Scene");
        var root = scene.CreateNode("Rig");
        var lower = root.CreateNode("Lower");
        var upper = lower.CreateNode("Upper");
        // Lower stays at the origin, so this puts the Upper joint at height 1, level with the
        // middle row of vertices.
        upper.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 1, 0));
        var positions = new Vector3[6];
        var joints = new Vector4[6];
        var weights = new Vector4[6];
        for (var row = 0; row < 3; row++)
        {
            positions[row * 2] = new Vector3(-0.25f, row, 0);
            positions[row * 2 + 1] = new Vector3(0.25f, row, 0);
            for (var k = 0; k < 2; k++)
            {
                // The rows at heights 0 and 1 follow joint 0 alone, and the row at height 2
                // follows joint 1 alone. Turning Upper therefore moves just the top two vertices,
                // about the point at height 1.
                joints[row * 2 + k] = new Vector4(row == 2 ? 1 : 0, 0, 0, 0);
                weights[row * 2 + k] = new Vector4(1, 0, 0, 0);
            }
        }
        var mesh = m.CreateMesh("Column");
        var material = m.CreateMaterial("White");
        material.InitializeUnlit();
        material.DoubleSided = true;
        var p = Primitive(m, mesh, positions, [0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4], [.. Enumerable.Repeat(Vector3.UnitZ, 6)]);
        p.Material = material;
        p.SetVertexAccessor("JOINTS_0", Data(m, joints, DimensionType.VEC4));
        p.SetVertexAccessor("WEIGHTS_0", Data(m, weights, DimensionType.VEC4));
        var skin = m.CreateSkin("Skin");
        // The order of the joints here gives the numbers used in JOINTS_0: 0 is Lower and 1 is
        // Upper. Swapping them would tie the vertices to the wrong bones.
        skin.BindJoints(Matrix4x4.Identity, lower, upper);
        var body = scene.CreateNode("Body");
        body.Mesh = mesh;
        body.Skin = skin;
        return m.WriteGLB().ToArray();
    }

    /// <summary>A square with one morph target that lifts its top edge by 1.</summary>
    public static byte[] MorphSquare(float weight)
    {
        var m = ModelRoot.CreateModel();
        var mesh = m.CreateMesh("Square");
        var p = Primitive(m, mesh, SquarePositions, SquareIndices, [.. Enumerable.Repeat(Vector3.UnitZ, 4)]);
        // Target positions are offsets from the base, not places. Vertices 2 and 3 are the top
        // edge at y = 1, so a weight of 0.5 draws them at y = 1.5.
        p.SetMorphTargetAccessors(0, new Dictionary<string, Accessor>
        {
            ["POSITION"] = Data(m, new Vector3[] { new(0, 0, 0), new(0, 0, 0), new(0, 1, 0), new(0, 1, 0) }, DimensionType.VEC3),
        });
        mesh.SetMorphWeights([weight]);
        var node = m.UseScene("Scene").CreateNode("Face");
        node.Mesh = mesh;
        var animation = m.CreateAnimation("Smile");
        // The weight rises in a straight line from 0 at 0 s to 1 at 1 s, so it equals the time in
        // seconds during the first pass. Each key holds one number because there is one morph
        // target.
        animation.CreateMorphChannel(node, new Dictionary<float, float[]> { [0] = [0f], [1] = [1f] }, 1, true);
        return m.WriteGLB().ToArray();
    }

    /// <summary>
    /// Gives a model whose scene holds a single node with no mesh; the caller adds content through
    /// the out parameter before writing the model.
    /// </summary>
    public static ModelRoot Empty(out Node node, string name = "Node")
    {
        var m = ModelRoot.CreateModel();
        node = m.UseScene("Scene").CreateNode(name);
        return m;
    }

    /// <summary>A binary model with its description changed by hand, as a writer that breaks the rules would leave it.</summary>
    public static byte[] EditJson(byte[] glb, Action<System.Text.Json.Nodes.JsonObject> edit)
    {
        // A GLB starts with a 12-byte header, then the JSON chunk's length at 12, its type at 16
        // and its text from 20. The input must have that layout, as nothing here checks it.
        var jsonLength = BitConverter.ToInt32(glb, 12);
        var json = System.Text.Json.Nodes.JsonNode.Parse(glb.AsSpan(20, jsonLength))!.AsObject();
        edit(json);
        var text = System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
        // Chunks must end on a 4-byte boundary, so the length is rounded up: 41 bytes of text take
        // 44, and 44 stay 44.
        var padded = (text.Length + 3) / 4 * 4;
        // What follows the JSON, the binary chunk with its own header, is carried over untouched,
        // so offsets within its data still hold after an edit.
        var rest = glb[(20 + jsonLength)..];
        var bytes = new byte[20 + padded + rest.Length];
        // This copies the old total and chunk lengths along with the signature and type; both
        // lengths are overwritten below once the new sizes are known.
        glb.AsSpan(0, 20).CopyTo(bytes);
        text.CopyTo(bytes, 20);
        // Spaces are legal JSON whitespace, whereas the zeros of a new array would break the
        // parse.
        bytes.AsSpan(20 + text.Length, padded - text.Length).Fill((byte)' ');
        rest.CopyTo(bytes, 20 + padded);
        BitConverter.TryWriteBytes(bytes.AsSpan(8), bytes.Length);
        BitConverter.TryWriteBytes(bytes.AsSpan(12), padded);
        return bytes;
    }
}
