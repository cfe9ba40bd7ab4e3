/*
 * Turns painted strokes into one binary glTF file held in memory. WriteGlb groups the strokes by
 * brush and gives each brush one material, mesh and node; each stroke is shaped alone in its own
 * Geometry, then appended to a batch. Each full batch, and the last one of a brush, is flushed:
 * its arrays go to the binary stream shared by the whole file, and its views and accessors to
 * shared JSON arrays. References between these are positions in the arrays, so an index is taken
 * from the count just before its entry is added. Glb finally wraps the JSON and the bytes in a
 * container.
 */
using System.Numerics;
using System.Text;
using Newtonsoft.Json.Linq;
using Tolvena.Engine;

namespace Strokeline;

/// <summary>How a stroke's points become geometry.</summary>
public enum StrokeShape
{
    /// <summary>A flat band across the stroke, v running from one edge to the other.</summary>
    Ribbon,

    /// <summary>A round tube with outward normals.</summary>
    Tube,

    /// <summary>One crossed pair of quads per point, uv running over each quad.</summary>
    Particles,
}

/// <summary>One painted stroke: the brush's GUID, its points in engine space (metres), colour and width.</summary>
public sealed record Stroke(Guid Brush, IReadOnlyList<Vector3> Points, Color Color, float Size, StrokeShape Shape = StrokeShape.Ribbon);

/// <summary>
/// Writes painted sketches as binary glTF 2 files in the painters' conventions: one material per brush named
/// after it with its GUID, 8-bit sRGB vertex colours, texture coordinates (u along in widths, v across, distance
/// along), and primitives small enough for 16-bit indices.
/// </summary>
public static class SketchWriter
{
    /// <summary>The generator text that marks a painted sketch (it selects colour space and brush lookups).</summary>
    public const string Generator = "Tilt Brush 23.0";

    /// <summary>
    /// Vertex indices are stored as ushort, which ends at 65535; staying below that keeps the casts
    /// in Triangle and Append from wrapping in a written batch.
    /// </summary>
    const int kMaxVerticesPerPrimitive = 65000;
    /// <summary>
    /// A ring has one vertex more than this, because the seam is doubled.
    /// </summary>
    const int kTubeSides = 8;

    /// <summary>
    /// The bytes are complete before the file is touched, so a stroke that is too long throws
    /// without writing anything.
    /// </summary>
    public static void Write(string path, IEnumerable<Stroke> strokes) => Files.WriteAtomic(path, WriteGlb(strokes));

    public static byte[] WriteGlb(IEnumerable<Stroke> strokes)
    {
        var bin = new MemoryStream();
        var accessors = new JArray();
        var views = new JArray();
        var meshes = new JArray();
        var materials = new JArray();
        var nodes = new JArray();
        // Strokes without points are dropped first, so a brush with only such strokes gets no
        // material or mesh. GroupBy keeps the order in which brushes first appear, and the
        // strokes' order within each.
        foreach (var group in strokes.Where(s => s.Points.Count > 0).GroupBy(s => s.Brush))
        {
            var material = materials.Count;
            materials.Add(new JObject
            {
                ["name"] = $"brush_{group.Key}",
                ["pbrMetallicRoughness"] = new JObject { ["metallicFactor"] = 0, ["roughnessFactor"] = 0.8 },
                ["doubleSided"] = true,
                ["extensions"] = new JObject { ["GOOGLE_tilt_brush_material"] = new JObject { ["guid"] = group.Key.ToString() } },
            });
            var primitives = new JArray();
            var batch = new Geometry();
            foreach (var stroke in group)
            {
                // The stroke is shaped on its own first because its vertex count must be known
                // before deciding whether it still fits the batch.
                var part = new Geometry();
                part.Add(stroke);
                // A stroke is never split over two primitives: with 64990 vertices in the batch, a
                // 9-point ribbon of 18 would make 65008, so the batch is written and the ribbon
                // starts the next. An empty batch is not flushed.
                if (batch.Count > 0 && batch.Count + part.Count > kMaxVerticesPerPrimitive)
                {
                    primitives.Add(batch.Flush(bin, views, accessors, material));
                    batch = new Geometry();
                }
                // An oversized stroke may already hold wrapped indices here, so it must be refused
                // before it is appended.
                if (part.Count > kMaxVerticesPerPrimitive)
                    throw new ArgumentException("A stroke is too long for one primitive; split it");
                batch.Append(part);
            }
            if (batch.Count > 0)
                primitives.Add(batch.Flush(bin, views, accessors, material));
            nodes.Add(new JObject { ["name"] = $"brush_{group.Key}", ["mesh"] = meshes.Count });
            meshes.Add(new JObject { ["name"] = $"brush_{group.Key}", ["primitives"] = primitives });
        }
        // Built after the loop, since the buffer's byteLength is the stream's final length.
        var json = new JObject
        {
            ["asset"] = new JObject { ["version"] = "2.0", ["generator"] = Generator },
            // Every material names its brush in this extension; a file declares the extensions it uses.
            ["extensionsUsed"] = new JArray("GOOGLE_tilt_brush_material"),
            ["scene"] = 0,
            ["scenes"] = new JArray(new JObject { ["nodes"] = new JArray(Enumerable.Range(0, nodes.Count)) }),
            ["nodes"] = nodes,
            ["meshes"] = meshes,
            ["materials"] = materials,
            ["accessors"] = accessors,
            ["bufferViews"] = views,
            ["buffers"] = new JArray(new JObject { ["byteLength"] = bin.Length }),
        };
        return Glb(json.ToString(Newtonsoft.Json.Formatting.None), bin.ToArray());
    }

    /// <summary>A version-2 container of a JSON text and a binary chunk, each padded to four bytes.</summary>
    public static byte[] Glb(string json, byte[] bin)
    {
        var text = Encoding.UTF8.GetBytes(json);
        // Rounds up to a multiple of four: 13 becomes 16, and 16 stays 16.
        var jsonLength = (text.Length + 3) & ~3;
        var binLength = (bin.Length + 3) & ~3;
        // 12 bytes of file header and 8 of header per chunk. A 13-byte text with 5 binary bytes
        // gives 12 + 8 + 16 + 8 + 8 = 52. The condition must match the one that writes the binary
        // chunk below.
        var total = 12 + 8 + jsonLength + (bin.Length > 0 ? 8 + binLength : 0);
        var output = new MemoryStream(total);
        using var w = new BinaryWriter(output);
        w.Write(GlbParser.kFourCC_glTF);
        w.Write(2u);
        w.Write((uint)total);
        w.Write((uint)jsonLength);
        w.Write(GlbParser.kFourCC_JSON);
        w.Write(text);
        // Padded with spaces because trailing whitespace is still valid JSON, which zero bytes
        // would not be.
        for (var i = text.Length; i < jsonLength; i++)
            w.Write((byte)' ');
        if (bin.Length > 0)
        {
            w.Write((uint)binLength);
            w.Write(GlbParser.kFourCC_BIN_);
            w.Write(bin);
            for (var i = bin.Length; i < binLength; i++)
                w.Write((byte)0);
        }
        w.Flush();
        return output.ToArray();
    }

    /// <summary>Vertices and triangles of one primitive, in file axes (X mirrored from the engine's).</summary>
    sealed class Geometry
    {
        /// <summary>
        /// The first four lists run in parallel, one element per vertex; indices holds three
        /// entries per triangle.
        /// </summary>
        readonly List<Vector3> positions = [];
        readonly List<Vector3> normals = [];
        readonly List<uint> colors = [];
        readonly List<Vector3> uvs = [];
        readonly List<ushort> indices = [];

        public int Count => positions.Count;

        static Vector3 ToFile(Vector3 v) => new(-v.X, v.Y, v.Z);

        void Vertex(Vector3 p, Vector3 n, uint color, Vector3 uv)
        {
            positions.Add(ToFile(p));
            normals.Add(ToFile(n));
            colors.Add(color);
            uvs.Add(uv);
        }

        // Triangles counter-clockwise seen from the front, as files have them (in file axes the mirror reverses them again).
        void Triangle(int a, int b, int c)
        {
            indices.Add((ushort)a);
            indices.Add((ushort)c);
            indices.Add((ushort)b);
        }

        public void Append(Geometry other)
        {
            // Read before the positions are added, since Count would then include them. With 18
            // vertices already here, the other's index 3 becomes 21.
            var o = Count;
            positions.AddRange(other.positions);
            normals.AddRange(other.normals);
            colors.AddRange(other.colors);
            uvs.AddRange(other.uvs);
            foreach (var i in other.indices)
                indices.Add((ushort)(i + o));
        }

        /// <summary>
        /// Red takes the lowest byte, so on a little-endian machine the bytes lie in memory as R,
        /// G, B, A, the order the colour accessor reads. Opaque red packs to 0xFF0000FF.
        /// </summary>
        static uint Pack(Color c) =>
            (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

        static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

        public void Add(Stroke stroke)
        {
            var color = Pack(stroke.Color);
            // The floor keeps a stroke of zero size from collapsing to a line and from dividing by
            // zero when u is computed.
            var half = Math.Max(stroke.Size, 1e-4f) / 2;
            var pts = stroke.Points;
            if (stroke.Shape == StrokeShape.Particles)
            {
                foreach (var p in pts)
                {
                    // Two upright quads, one in the XY plane and one in ZY, crossing along the
                    // vertical through the point: 8 vertices and 4 triangles per point, each quad
                    // 2 * half wide.
                    foreach (var (u, v) in new[] { (Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY) })
                    {
                        var b = Count;
                        var n = Vector3.Cross(u, v);
                        Vertex(p + (-u - v) * half, n, color, new Vector3(0, 0, 0));
                        Vertex(p + (u - v) * half, n, color, new Vector3(1, 0, 0));
                        Vertex(p + (u + v) * half, n, color, new Vector3(1, 1, 0));
                        Vertex(p + (-u + v) * half, n, color, new Vector3(0, 1, 0));
                        Triangle(b, b + 2, b + 1);
                        Triangle(b, b + 3, b + 2);
                    }
                }
                return;
            }
            var distance = 0f;
            var first = Count;
            // Vertices per point: 9 for a tube, 2 for a ribbon. The index arithmetic below relies
            // on every point adding exactly this many.
            var ring = stroke.Shape == StrokeShape.Tube ? kTubeSides + 1 : 2;
            for (var i = 0; i < pts.Count; i++)
            {
                if (i > 0)
                    distance += Vector3.Distance(pts[i], pts[i - 1]);
                var tangent = Tangent(pts, i);
                // A horizontal direction across the stroke. It vanishes where the stroke runs
                // straight up or down, and normalizing it would then give NaN, so the Z axis
                // stands in for Y there.
                var side = Vector3.Cross(Vector3.UnitY, tangent);
                if (side.LengthSquared() < 1e-8f)
                    side = Vector3.Cross(Vector3.UnitZ, tangent);
                side = Vector3.Normalize(side);
                var up = Vector3.Normalize(Vector3.Cross(tangent, side));
                // Length measured in stroke widths: 0.5 along a stroke of size 0.1 gives u = 5.
                var along = distance / (2 * half);
                if (stroke.Shape == StrokeShape.Tube)
                {
                    // The last vertex repeats the first one's place with v = 1 instead of 0;
                    // sharing one vertex would squeeze the whole texture backwards into the last
                    // side.
                    for (var k = 0; k <= kTubeSides; k++)
                    {
                        var angle = k * 2 * MathF.PI / kTubeSides;
                        var n = side * MathF.Cos(angle) + up * MathF.Sin(angle);
                        Vertex(pts[i] + n * half, n, color, new Vector3(along, k / (float)kTubeSides, distance));
                    }
                }
                else
                {
                    Vertex(pts[i] - side * half, up, color, new Vector3(along, 0, distance));
                    Vertex(pts[i] + side * half, up, color, new Vector3(along, 1, distance));
                }
                if (i == 0)
                    continue;
                // Joins the previous point's ring to this one. For a ribbon with first = 0 and i =
                // 1, a is 0 and b is 2, giving the triangles (0, 1, 3) and (0, 3, 2).
                var a = first + (i - 1) * ring;
                var b = first + i * ring;
                for (var k = 0; k < ring - 1; k++)
                {
                    Triangle(a + k, a + k + 1, b + k + 1);
                    Triangle(a + k, b + k + 1, b + k);
                }
            }
        }

        static Vector3 Tangent(IReadOnlyList<Vector3> pts, int i)
        {
            // Direction from the previous point to the next, or to the point itself at either end.
            // A single point, or neighbours that coincide, give no direction, and Z is used.
            var d = pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)];
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }

        /// <summary>
        /// Writes the arrays to the stream and returns the primitive that refers to them. It needs
        /// at least one vertex, or the bounds stay infinite, and it doesn't empty the lists, so the
        /// caller starts a new Geometry afterwards.
        /// </summary>
        public JObject Flush(MemoryStream bin, JArray views, JArray accessors, int material)
        {
            int View(ReadOnlySpan<byte> bytes, int target)
            {
                // Pads before the offset is recorded, so each view starts on a multiple of four.
                // Index data can end off one: a single triangle takes 6 bytes, and the next view
                // then starts 2 bytes later.
                while (bin.Length % 4 != 0)
                    bin.WriteByte(0);
                var view = views.Count;
                views.Add(new JObject { ["buffer"] = 0, ["byteOffset"] = bin.Length, ["byteLength"] = bytes.Length, ["target"] = target });
                bin.Write(bytes);
                return view;
            }
            int Accessor(int view, int componentType, int count, string type, bool normalized = false, JArray? min = null, JArray? max = null)
            {
                var a = new JObject { ["bufferView"] = view, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
                if (normalized)
                    a["normalized"] = true;
                if (min is not null)
                    a["min"] = min;
                if (max is not null)
                    a["max"] = max;
                accessors.Add(a);
                return accessors.Count - 1;
            }
            // Starting from opposite infinities lets the first position set both bounds. They are
            // taken from the mirrored file positions, the values the accessor describes.
            var lo = new Vector3(float.PositiveInfinity);
            var hi = new Vector3(float.NegativeInfinity);
            foreach (var p in positions)
            {
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            var n = Count;
            var position = Accessor(View(System.Runtime.InteropServices.MemoryMarshal.AsBytes(positions.ToArray().AsSpan()), 34962), 5126, n, "VEC3",
                min: [lo.X, lo.Y, lo.Z], max: [hi.X, hi.Y, hi.Z]);
            var normal = Accessor(View(System.Runtime.InteropServices.MemoryMarshal.AsBytes(normals.ToArray().AsSpan()), 34962), 5126, n, "VEC3");
            // Each packed uint is read as four unsigned bytes, and normalized maps 0 to 255 back
            // to 0 to 1.
            var color = Accessor(View(System.Runtime.InteropServices.MemoryMarshal.AsBytes(colors.ToArray().AsSpan()), 34962), 5121, n, "VEC4", normalized: true);
            // Three components rather than the usual two, as the third carries the distance along
            // the stroke.
            var uv = Accessor(View(System.Runtime.InteropServices.MemoryMarshal.AsBytes(uvs.ToArray().AsSpan()), 34962), 5126, n, "VEC3");
            // Counts indices rather than vertices, unlike the four accessors above.
            var index = Accessor(View(System.Runtime.InteropServices.MemoryMarshal.AsBytes(indices.ToArray().AsSpan()), 34963), 5123, indices.Count, "SCALAR");
            return new JObject
            {
                ["attributes"] = new JObject { ["POSITION"] = position, ["NORMAL"] = normal, ["COLOR_0"] = color, ["TEXCOORD_0"] = uv },
                ["indices"] = index,
                ["material"] = material,
                ["mode"] = 4,
            };
        }
    }
}
