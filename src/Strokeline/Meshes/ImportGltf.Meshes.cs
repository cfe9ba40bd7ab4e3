/*
 * Turns a glTF triangle primitive into engine meshes in two stages.
 * CreateMeshPrecursorsFromPrimitive reads the indices, has GenerateMeshSubsets cut them into runs
 * small enough for one mesh, and for each run reads the attributes over its vertex range, converts
 * them and stores them in a MeshPrecursor. FixInvalidNormals then repairs zero normals, and
 * EngineMeshFromPrecursor builds the Mesh in a separate call. Attribute data comes through
 * TryGetDataAsArray, which checks the range against the buffer before it allocates. Axis, scale
 * and UV conversions overwrite the array they are given, so an array must be converted once and
 * belong to one piece.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Strokeline;

public static partial class ImportGltf
{
    /// <summary>
    /// As a wanted space, Unknown means the colours are passed on unconverted; as the space of the
    /// file's data, StoreColors logs it and takes it as Srgb.
    /// </summary>
    public enum ColorSpace
    {
        Unknown = 0,
        Srgb = 1,
        Linear = 2,
    }

    /// <summary>Largest vertex count for which 32-bit indices are narrowed to 16 bits.</summary>
    public const int kEngineMeshMaxVerts = 65534;

    /// <summary>Largest vertex range of one piece.</summary>
    public const int kMaxVertexRange = 65530;

    /// <summary>The smallest positive float: only normals of length exactly zero are invalid.</summary>
    public static readonly float MIN_VALID_NORMAL_SQRMAGNITUDE = BitConverter.Int32BitsToSingle(1);

    /// <summary>
    /// Indexed by a colour byte, so 8-bit colours need no power function per channel. Float colours
    /// call SrgbToLinear directly.
    /// </summary>
    static readonly float[] srgbToLinear = BuildSrgbTable();

    static float[] BuildSrgbTable()
    {
        var table = new float[256];
        for (var i = 0; i < 256; i++)
            table[i] = SrgbToLinear(i / 255f);
        return table;
    }

    /// <summary>
    /// The sRGB transfer curve: a straight segment near black, a power curve above it. For example
    /// 0.5 gives (0.555 / 1.055)^2.4, about 0.214. Nothing is clamped, so inputs above 1 give
    /// results above 1.
    /// </summary>
    static float SrgbToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>The pieces of a triangle primitive, or null for one of another kind.</summary>
    public static List<MeshPrecursor>? CreateMeshPrecursorsFromPrimitive(ImportState state, GltfPrimitiveBase prim)
    {
        if (prim.mode != Mode.TRIANGLES)
        {
            Log.Warning($"Cannot create mesh from {(int)prim.mode}");
            return null;
        }
        var brush = GltfMaterialConverter.LookupBrushDescriptor(prim.MaterialPtr);
        var names = prim.GetAttributeNames();
        // For such a brush the normal slot carries shader data, so it must be renamed before the
        // attributes are read. The loop below asks for the names again and meets it as TEXCOORD_1,
        // converted by the brush's uv1 semantic. With no NORMAL left, the normals are recalculated
        // in EngineMeshFromPrecursor.
        if (brush is { m_bFbxExportNormalAsTexcoord1: true } && names.Contains("NORMAL"))
            prim.ReplaceAttribute("NORMAL", "TEXCOORD_1");
        if (!names.Contains("POSITION"))
            throw new InvalidDataException("A primitive has no POSITION attribute");
        // POSITION sets the vertex count that indices and the other attributes are measured
        // against.
        var vertexCount = prim.GetAttributePtr("POSITION").count;
        if (vertexCount < 0)
            throw new InvalidDataException($"The vertex count {vertexCount} is negative");
        var indices = ReadIndices(prim, vertexCount);
        var pieces = new List<MeshPrecursor>();
        foreach (var subset in GenerateMeshSubsets(indices, vertexCount, kMaxVertexRange))
        {
            // Rounds the start down to a multiple of 4, so a vertex keeps its number modulo 4
            // within the piece: a minimum of 65531 starts at 65528. This adds at most 3 vertices,
            // so a full range of 65530 grows to 65533, still below kEngineMeshMaxVerts.
            var first = subset.vertices.min & ~3;
            var end = subset.vertices.max;
            var size = end - first;
            var piece = new MeshPrecursor();
            foreach (var name in prim.GetAttributeNames())
            {
                var accessor = prim.GetAttributePtr(name);
                var wanted = new IntRange(first, end);
                // The attribute ends before this piece begins, so there is nothing to read; the
                // piece goes without it, though earlier pieces may have it.
                if (first >= accessor.count)
                {
                    Log.Warning($"Attribute {name} has no data: wanted range {wanted}, count was {accessor.count}");
                    continue;
                }
                var range = wanted;
                // A short attribute is read as far as it goes and then padded with zeros. With a
                // wanted range of 65528 to 70000 and a count of 66000, 472 elements are read and
                // 4000 are padding.
                if (accessor.count < end)
                {
                    Log.Warning($"Attribute {name} is missing data: wanted range {wanted}, count was {accessor.count}");
                    range = new IntRange(first, accessor.count);
                }
                if (!TryGetDataAsArray(accessor, range, name, out var data))
                    continue;
                // Padding comes before conversion, so filler is converted too: a padded UV of (0,
                // 0) ends as (0, 1) when V is flipped.
                StoreDataInMesh(state, prim.MaterialPtr, name, PadArrayToSize(data, size), piece);
            }
            var triangles = new int[subset.triangles.Size];
            for (int t = 0, p = subset.triangles.min; t + 2 < triangles.Length; t += 3, p += 3)
            {
                // Indices are rebased to the piece and the last two corners swapped, which
                // reverses the winding to suit a mirroring axis change. With first at 8, the
                // triangle 10, 11, 12 becomes 2, 4, 3.
                triangles[t] = indices[p] - first;
                triangles[t + 1] = indices[p + 2] - first;
                triangles[t + 2] = indices[p + 1] - first;
            }
            piece.triangles = triangles;
            // The rebased indices assume exactly this many vertices. The check catches a POSITION
            // that was skipped above for lack of data or an unsupported type.
            if (piece.vertices.Length != size)
                throw new InvalidDataException("POSITION did not give the vertices of a piece");
            pieces.Add(piece);
        }
        // Repair needs the converted positions and the final triangles, so it runs once the pieces
        // are complete.
        foreach (var piece in pieces)
            FixInvalidNormals(piece);
        return pieces;
    }

    /// <summary>The primitive's triangle indices, checked against the vertex count; a primitive without indices is a plain triangle list.</summary>
    static int[] ReadIndices(GltfPrimitiveBase prim, int vertexCount)
    {
        int[] indices;
        if (prim.IndicesPtr is not { } accessor)
        {
            // Vertices left over after the last whole triangle are dropped: 8 vertices give 6
            // indices.
            indices = new int[vertexCount - vertexCount % 3];
            for (var i = 0; i < indices.Length; i++)
                indices[i] = i;
            return indices;
        }
        // Indices are read whole, before any splitting. A component type that ElementTypeOf does
        // not know, such as bytes, already throws here and does not reach the switch.
        var data = GetDataAsArray(accessor, new IntRange(0, accessor.count), "indices");
        switch (data)
        {
            // 32-bit indices are accepted up to kEngineMeshMaxVerts vertices; with more, the guard
            // fails and the default case throws. Primitives beyond that size therefore pass with
            // 16-bit indices or with none.
            case uint[] wide when vertexCount <= kEngineMeshMaxVerts:
                indices = new int[wide.Length - wide.Length % 3];
                for (var i = 0; i < indices.Length; i++)
                {
                    var v = wide[i];
                    // Compared while still unsigned: after the cast, a value above int.MaxValue
                    // would be negative and slip past an upper bound.
                    if (v >= (uint)vertexCount)
                        throw new InvalidDataException($"The index {v} is beyond the {vertexCount} vertices");
                    indices[i] = (int)v;
                }
                return indices;
            case ushort[] narrow:
                indices = new int[narrow.Length - narrow.Length % 3];
                for (var i = 0; i < indices.Length; i++)
                {
                    var v = narrow[i];
                    if (v >= vertexCount)
                        throw new InvalidDataException($"The index {v} is beyond the {vertexCount} vertices");
                    indices[i] = v;
                }
                return indices;
            default:
                throw new NotSupportedException($"Unsupported: {data.GetType().Name} indices");
        }
    }

    /// <summary>The element type and size the accessor's type pair reads as, or null when the pair is not supported.</summary>
    static (Type Element, int Size)? ElementTypeOf(GltfAccessorBase accessor, string attributeName)
    {
        var color = attributeName.StartsWith("COLOR", StringComparison.Ordinal);
        // The attribute name matters as well as the type: four floats are a Color under a COLOR
        // name and a Vector4 otherwise, and four bytes are accepted for colours alone. The size
        // must equal the element's size in memory, because the bytes are copied raw.
        return (accessor.type, accessor.componentType) switch
        {
            ("VEC2", ComponentType.FLOAT) => (typeof(Vector2), 8),
            ("VEC3", ComponentType.FLOAT) => (typeof(Vector3), 12),
            ("VEC4", ComponentType.FLOAT) => color ? (typeof(Color), 16) : (typeof(Vector4), 16),
            ("VEC4", ComponentType.UNSIGNED_BYTE) when color => (typeof(Color32), 4),
            ("SCALAR", ComponentType.FLOAT) => (typeof(float), 4),
            ("SCALAR", ComponentType.UNSIGNED_SHORT) => (typeof(ushort), 2),
            ("SCALAR", ComponentType.UNSIGNED_INT) => (typeof(uint), 4),
            _ => null,
        };
    }

    /// <summary>
    /// For callers that cannot go on without the data, such as ReadIndices: an unsupported type
    /// becomes an exception instead of a logged skip.
    /// </summary>
    public static Array GetDataAsArray(GltfAccessorBase accessor, IntRange range, string attributeName) =>
        TryGetDataAsArray(accessor, range, attributeName, out var data) ? data
            : throw new InvalidDataException($"Failed to get GLTF data as array from accessor type {accessor.type} {accessor.componentType} with semantic '{attributeName}'");

    /// <summary>
    /// Returns false for an unsupported type pair. A range the buffer cannot hold throws, and one
    /// that merely leaves the buffer view still returns true, with the array all zeros.
    /// </summary>
    public static bool TryGetDataAsArray(GltfAccessorBase accessor, IntRange range, string attributeName, out Array data)
    {
        data = Array.Empty<byte>();
        if (ElementTypeOf(accessor, attributeName) is not { } type)
        {
            Log.Warning($"Unknown accessor type {accessor.type} componentType {accessor.componentType} for {attributeName}");
            return false;
        }
        CheckAccessorRange(accessor, range, type.Size, attributeName);
        var n = range.Size;
        // The element types here must match those of ElementTypeOf. A type added there without a
        // branch here would fall through to uint[], and the byte span below, sized by type.Size,
        // could then run past the array.
        data = type.Element == typeof(Vector2) ? new Vector2[n]
            : type.Element == typeof(Vector3) ? new Vector3[n]
            : type.Element == typeof(Vector4) ? new Vector4[n]
            : type.Element == typeof(Color) ? new Color[n]
            : type.Element == typeof(Color32) ? new Color32[n]
            : type.Element == typeof(float) ? new float[n]
            : type.Element == typeof(ushort) ? new ushort[n]
            : new uint[n];
        // The copy goes through a raw pointer, so the array is pinned to keep the garbage
        // collector from moving it. The finally block releases the pin even when the read throws,
        // as a leaked handle would keep the array alive and fixed in place.
        var handle = GCHandle.Alloc(data, GCHandleType.Pinned);
        try
        {
            unsafe
            {
                ReadAccessorData(accessor, range, type.Size, new Span<byte>((void*)handle.AddrOfPinnedObject(), n * type.Size));
            }
        }
        finally
        {
            handle.Free();
        }
        return true;
    }

    /// <summary>
    /// Fails before any memory is taken when the wanted elements cannot be in the buffer: a negative count or
    /// offset, or more bytes than the file holds.
    /// </summary>
    static void CheckAccessorRange(GltfAccessorBase accessor, IntRange range, int elementSize, string attributeName)
    {
        if (accessor.count < 0)
            throw new InvalidDataException($"The accessor of {attributeName} has a negative count {accessor.count}");
        if (range.min < 0 || range.max < range.min)
            throw new InvalidDataException($"The elements {range} of {attributeName} are no range");
        // ReadAccessorData dereferences the view, buffer and reader without null checks of its
        // own; it relies on the ones made here.
        var view = accessor.BufferViewPtr ?? throw new InvalidDataException($"The accessor of {attributeName} has no buffer view");
        if (view.byteOffset < 0 || view.byteLength < 0 || accessor.byteOffset < 0)
            throw new InvalidDataException($"The accessor of {attributeName} has a negative offset or length");
        var reader = view.BufferPtr?.data ?? throw new InvalidDataException($"The buffer of {attributeName} is not open");
        // Summed as long because the file's values could overflow an int. Elements are taken as
        // packed end to end: view offset 100, accessor offset 20 and 10 elements of 12 bytes end
        // at 240. The int.MaxValue limit is what allows ReadAccessorData to cast its offsets to
        // int.
        var end = (long)view.byteOffset + accessor.byteOffset + (long)elementSize * range.max;
        if (end > reader.GetContentLength() || end > int.MaxValue)
            throw new InvalidDataException($"The accessor of {attributeName} wants {(long)elementSize * range.max} bytes that its buffer of {reader.GetContentLength()} bytes cannot hold");
    }

    /// <summary>Copies the raw little-endian elements of a range; a range outside the buffer view is logged and left zero.</summary>
    public static unsafe void ReadAccessorData(GltfAccessorBase accessor, IntRange range, int elementSize, Span<byte> destination)
    {
        // Expects CheckAccessorRange to have passed and the destination to hold elementSize times
        // the range's size in bytes; neither is tested here.
        var view = accessor.BufferViewPtr!;
        var reader = view.BufferPtr!.data!;
        var origin = (long)view.byteOffset + accessor.byteOffset;
        var start = origin + (long)elementSize * range.min;
        var end = origin + (long)elementSize * range.max;
        // The earlier check covers the whole buffer; this one keeps the read inside the accessor's
        // own view, so that it does not pick up bytes of a neighbouring view.
        if (start < view.byteOffset || end > (long)view.byteOffset + view.byteLength)
        {
            Log.Error($"Read error: {new LongRange(view.byteOffset, (long)view.byteOffset + view.byteLength)} doesn't contain {new LongRange(start, end)}");
            return;
        }
        fixed (byte* d = destination)
            reader.Read((IntPtr)d, (int)start, (int)(end - start));
    }

    /// <summary>
    /// A half-open byte range for the error message above, printed like [100, 240). It holds longs
    /// because the sum of two int offsets may exceed an int.
    /// </summary>
    readonly record struct LongRange(long Min, long Max)
    {
        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{Min}, {Max})");
    }

    /// <summary>
    /// Returns the same array when it is long enough, without trimming it; otherwise a copy with
    /// zeroed elements at the end. Zero normals added this way are later picked up by
    /// FixInvalidNormals.
    /// </summary>
    public static Array PadArrayToSize(Array array, int size)
    {
        if (array.Length >= size)
            return array;
        var padded = Array.CreateInstance(array.GetType().GetElementType()!, size);
        Array.Copy(array, padded, array.Length);
        return padded;
    }

    /// <summary>
    /// Converts one attribute in place and hands the array to the precursor. A wrong element type
    /// throws for positions, normals and tangents; unsuitable colours and unknown names are logged
    /// and leave the mesh as it was.
    /// </summary>
    public static void StoreDataInMesh(ImportState state, GltfMaterialBase? material, string attributeName, Array data, MeshPrecursor mesh)
    {
        switch (attributeName)
        {
            case "POSITION":
                ChangeBasisAndApplyScale(data, BrushDescriptor.Semantic.Position, state.scaleFactor, state.engineFromGltf);
                mesh.vertices = data as Vector3[] ?? throw new InvalidDataException("POSITION is not made of 3-vectors");
                break;
            case "NORMAL":
                ChangeBasisAndApplyScale(data, BrushDescriptor.Semantic.UnitlessVector, state.scaleFactor, state.engineFromGltf);
                mesh.normals = data as Vector3[] ?? throw new InvalidDataException("NORMAL is not made of 3-vectors");
                break;
            case "TANGENT":
                ChangeBasisAndApplyScale(data, BrushDescriptor.Semantic.UnitlessVector, state.scaleFactor, state.engineFromGltf);
                mesh.tangents = data as Vector4[] ?? throw new InvalidDataException("TANGENT is not made of 4-vectors");
                // The axis change mirrors: the bitangent's side turns with it.
                if (state.engineFromGltf.GetDeterminant() < 0)
                {
                    foreach (ref var t in mesh.tangents.AsSpan())
                        t.W = -t.W;
                }
                break;
            case "TEXCOORD_0" or "TEXCOORD_1" or "TEXCOORD_2" or "TEXCOORD_3":
                {
                    // The last character gives the channel, so TEXCOORD_2 goes to uvSets[2]. The
                    // case labels keep it within 0 to 3.
                    var channel = attributeName[^1] - '0';
                    var semantic = GetTexcoordSemantic(state, material, channel);
                    ChangeBasisAndApplyScale(data, semantic, state.scaleFactor, state.engineFromGltf);
                    ChangeUvBasis(data, semantic);
                    mesh.uvSets[channel] = data;
                    break;
                }
            // Stored raw, with no axis, scale or V change. It shares slot 2 with TEXCOORD_2, so if
            // a primitive has both, the one handled later wins.
            case "_TB_TIMESTAMP":
                mesh.uvSets[2] = data;
                break;
            case "COLOR" or "COLOR_0":
                StoreColors(state.root, data, mesh);
                break;
            // A known attribute that the mesh does not use; the case keeps it from being logged as
            // unhandled.
            case "VERTEXID":
                break;
            default:
                Log.Warning($"Unhandled attribute {attributeName}");
                break;
        }
    }

    /// <summary>
    /// Stores colours as floats, linearised when the root has a tiltBrushVersion or blocksVersion
    /// and otherwise unchanged. Alpha is never put through the curve. Refused data, such as
    /// three-float colours, leaves mesh.colors unset.
    /// </summary>
    static void StoreColors(GltfRootBase root, Array data, MeshPrecursor mesh)
    {
        if (data is not (Color[] or Color32[]))
        {
            Log.Warning($"Unsupported: color buffer of type {data.GetType().Name}");
            return;
        }
        var desired = GetDesiredColorSpace(root);
        var actual = GetActualColorSpace(root);
        if (actual == ColorSpace.Unknown)
        {
            Log.Warning("Reading color buffer in unknown color space");
            actual = ColorSpace.Srgb;
        }
        var toLinear = desired == ColorSpace.Linear && actual == ColorSpace.Srgb;
        if (data is Color32[] bytes)
        {
            var colors = new Color[bytes.Length];
            for (var i = 0; i < bytes.Length; i++)
            {
                var b = bytes[i];
                colors[i] = toLinear
                    ? new Color(srgbToLinear[b.r], srgbToLinear[b.g], srgbToLinear[b.b], b.a / 255f)
                    : new Color(b.r / 255f, b.g / 255f, b.b / 255f, b.a / 255f);
            }
            mesh.colors = colors;
            return;
        }
        var floats = (Color[])data;
        if (toLinear)
        {
            foreach (ref var c in floats.AsSpan())
                c = new Color(SrgbToLinear(c.R), SrgbToLinear(c.G), SrgbToLinear(c.B), c.A);
        }
        mesh.colors = floats;
    }

    /// <summary>
    /// Conversion happens when this returns Linear and GetActualColorSpace returns Srgb. Both test
    /// the same two version fields, so a change to one condition usually needs the same change in
    /// the other.
    /// </summary>
    public static ColorSpace GetDesiredColorSpace(GltfRootBase root) =>
        root.tiltBrushVersion is not null || root.blocksVersion is not null ? ColorSpace.Linear : ColorSpace.Unknown;

    public static ColorSpace GetActualColorSpace(GltfRootBase root) =>
        root.tiltBrushVersion is not null || root.blocksVersion is not null ? ColorSpace.Srgb : ColorSpace.Unknown;

    /// <summary>
    /// The semantic decides what happens: positions and vectors are scaled and turned, unitless
    /// vectors only turned, and a distance in Z only scaled. Other semantics leave the data
    /// untouched.
    /// </summary>
    public static void ChangeBasisAndApplyScale(Array data, BrushDescriptor.Semantic semantic, float scaleFactor, Matrix4x4 basis)
    {
        switch (semantic)
        {
            case BrushDescriptor.Semantic.Position or BrushDescriptor.Semantic.Vector:
                ApplyLinear(data, Matrix4x4.CreateScale(scaleFactor) * basis);
                break;
            case BrushDescriptor.Semantic.UnitlessVector:
                ApplyLinear(data, basis);
                break;
            case BrushDescriptor.Semantic.XyIsUvZIsDistance:
                // A length has no direction, so the basis plays no part: with a scale of 10, a Z
                // of 0.5 becomes 5. At scale 1 the type check is skipped too, so two-component
                // data gives no warning.
                if (scaleFactor == 1)
                    break;
                if (data is Vector3[] v3)
                {
                    foreach (ref var v in v3.AsSpan())
                        v.Z *= scaleFactor;
                }
                else if (data is Vector4[] v4)
                {
                    foreach (ref var v in v4.AsSpan())
                        v.Z *= scaleFactor;
                }
                else
                {
                    Log.Warning($"Cannot change basis of type {data.GetType().Name}");
                }
                break;
        }
    }

    /// <summary>
    /// Transforms the first three components and carries W over, which keeps a tangent's side for
    /// the caller to deal with. Other element types are logged and left unchanged.
    /// </summary>
    static void ApplyLinear(Array data, Matrix4x4 m)
    {
        if (data is Vector3[] v3)
        {
            foreach (ref var v in v3.AsSpan())
                v = MathUtils.TransformVector(m, v);
        }
        else if (data is Vector4[] v4)
        {
            foreach (ref var v in v4.AsSpan())
            {
                var t = MathUtils.TransformVector(m, new Vector3(v.X, v.Y, v.Z));
                v = new Vector4(t, v.W);
            }
        }
        else
        {
            Log.Warning($"Cannot change basis of type {data.GetType().Name}");
        }
    }

    /// <summary>
    /// Flips V for semantics that hold a texture coordinate in XY, so 0.25 becomes 0.75; Z and W
    /// stay as they are. Applying it twice would undo it.
    /// </summary>
    public static void ChangeUvBasis(Array data, BrushDescriptor.Semantic semantic)
    {
        if (semantic is not (BrushDescriptor.Semantic.XyIsUv or BrushDescriptor.Semantic.XyIsUvZIsDistance))
            return;
        switch (data)
        {
            case Vector2[] v2:
                foreach (ref var v in v2.AsSpan())
                    v.Y = 1 - v.Y;
                break;
            case Vector3[] v3:
                foreach (ref var v in v3.AsSpan())
                    v.Y = 1 - v.Y;
                break;
            case Vector4[] v4:
                foreach (ref var v in v4.AsSpan())
                    v.Y = 1 - v.Y;
                break;
        }
    }

    /// <summary>
    /// Without a tiltBrushVersion, texture coordinates are plain UVs. With one, the brush decides
    /// for channels 0 and 1. Unspecified means the data is stored with no scaling and no V flip.
    /// </summary>
    public static BrushDescriptor.Semantic GetTexcoordSemantic(ImportState state, GltfMaterialBase? material, int channel)
    {
        if (state.root.tiltBrushVersion is null)
            return BrushDescriptor.Semantic.XyIsUv;
        if (GltfMaterialConverter.LookupBrushDescriptor(material) is { } brush)
        {
            switch (channel)
            {
                case 0: return brush.m_uv0Semantic;
                case 1: return brush.m_uv1Semantic;
                default:
                    Log.Warning($"Unexpected TB texcoord: {channel}");
                    return BrushDescriptor.Semantic.Unspecified;
            }
        }
        if (material is Gltf2Material m2)
        {
            if (m2.pbrMetallicRoughness is null)
                Log.Warning("Unexpected: Non-BrushDescriptor, non-PBR geometry in gltf2");
            return BrushDescriptor.Semantic.XyIsUv;
        }
        Log.Warning("Unexpected: Non-BrushDescriptor geometry in gltf1");
        return BrushDescriptor.Semantic.Unspecified;
    }

    /// <summary>Splits a triangle list into runs whose vertices fit one 16-bit mesh; neighbouring triangles are expected to use nearby vertices.</summary>
    public static IEnumerable<MeshSubset> GenerateMeshSubsets(int[] indices, int vertexCount, int maxRange = kMaxVertexRange)
    {
        // A small mesh stays whole, including vertices that no triangle uses. The split path below
        // covers just the ranges its triangles touch and yields nothing for an empty index list.
        if (vertexCount <= maxRange)
        {
            yield return new MeshSubset(new IntRange(0, vertexCount), new IntRange(0, indices.Length));
            yield break;
        }
        MeshSubset? open = null;
        for (var p = 0; p + 2 < indices.Length;)
        {
            var a = indices[p];
            var b = indices[p + 1];
            var c = indices[p + 2];
            // The range is half-open, hence the + 1: the triangle 7, 5, 9 covers 5 up to but not
            // including 10.
            var tri = new IntRange(Math.Min(a, Math.Min(b, c)), Math.Max(a, Math.Max(b, c)) + 1);
            var vertices = IntRange.Union(open?.vertices, tri);
            var positions = IntRange.Union(open?.triangles, new IntRange(p, p + 3));
            // Runs grow greedily until a triangle would make them too wide. With 0 to 65530 open,
            // the triangle 65529, 65530, 65531 would need 65532 vertices, so the run is closed.
            // Vertices used on both sides of a cut are read into both pieces.
            if (vertices.Size > maxRange)
            {
                if (open is { } done)
                {
                    yield return done;
                    open = null;
                    // The position p is not advanced, so the same triangle is tried again as the
                    // start of a new run.
                    continue;
                }
                // A single triangle spans more than maxRange, for example 0, 1, 70000. Retrying
                // could never succeed, so the split stops; runs already yielded stand, and this
                // triangle and those after it are left out.
                Log.Warning("No forward progress");
                yield break;
            }
            open = new MeshSubset(vertices, positions);
            p += 3;
        }
        if (open is { } last)
            yield return last;
    }

    /// <summary>
    /// Replaces zero normals with the face normal of a triangle that uses the vertex. If there are
    /// fewer normals than vertices they are all discarded, which makes EngineMeshFromPrecursor
    /// recalculate them.
    /// </summary>
    public static void FixInvalidNormals(MeshPrecursor mesh)
    {
        if (mesh.normals is not { } normals)
            return;
        if (normals.Length < mesh.vertices.Length)
        {
            Log.Warning("Unexpected: not enough data in mesh.normals. Regenerating.");
            mesh.normals = null;
            return;
        }
        var invalid = new List<int>();
        for (var i = 0; i < mesh.vertices.Length; i++)
        {
            // The squared length is compared, so a tiny normal such as (1e-30, 0, 0), whose square
            // underflows to zero, counts as invalid too.
            if (normals[i].LengthSquared() < MIN_VALID_NORMAL_SQRMAGNITUDE)
                invalid.Add(i);
        }
        if (invalid.Count == 0)
            return;
        var lastTriangle = new int[mesh.vertices.Length];
        // Marks vertices that no triangle uses; these keep their zero normal. For the rest, later
        // triangles overwrite earlier ones, so the last triangle using a vertex supplies its
        // normal, with no averaging.
        Array.Fill(lastTriangle, -1);
        var tris = mesh.triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            lastTriangle[tris[t]] = t;
            lastTriangle[tris[t + 1]] = t;
            lastTriangle[tris[t + 2]] = t;
        }
        var v = mesh.vertices;
        foreach (var i in invalid)
        {
            var t = lastTriangle[i];
            if (t >= 0)
                normals[i] = MathUtils.CalculateNormal(v[tris[t]], v[tris[t + 1]], v[tris[t + 2]]);
        }
    }

    public static Mesh EngineMeshFromPrecursor(MeshPrecursor precursor)
    {
        var mesh = new Mesh { Vertices = precursor.vertices };
        if (precursor.normals is not null)
            mesh.Normals = precursor.normals;
        if (precursor.colors is not null)
        {
            mesh.Colors = precursor.colors;
        }
        else if (precursor.colors32 is { } c32)
        {
            // Used when there are no float colours. The bytes are just divided by 255, with no
            // colour space conversion.
            mesh.Colors = [.. c32.Select(c => new Color(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f))];
        }
        else
        {
            // Templates multiply by the vertex colour: without one they show their own colour.
            var white = new Color[precursor.vertices.Length];
            Array.Fill(white, Color.White);
            mesh.Colors = white;
        }
        if (precursor.tangents is not null)
            mesh.Tangents = precursor.tangents;
        for (var channel = 0; channel < 4; channel++)
        {
            if (precursor.uvSets[channel] is { } uv)
                GenericSetUv(mesh, channel, uv);
        }
        mesh.Triangles = precursor.triangles;
        // Comes after the triangles are assigned, since the normals are computed from them.
        if (precursor.normals is null)
            mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// The engine call depends on the array's element type. Scalar data, such as a float[] stored
    /// raw in a UV slot, is logged and the channel stays unset.
    /// </summary>
    public static void GenericSetUv(Mesh mesh, int channel, Array data)
    {
        switch (data)
        {
            case Vector2[] v2: mesh.SetUVs(channel, v2); break;
            case Vector3[] v3: mesh.SetUVs(channel, v3); break;
            case Vector4[] v4: mesh.SetUVs(channel, v4); break;
            default: Log.Warning($"Cannot assign {data.GetType().Name} to uv{channel}"); break;
        }
    }
}
