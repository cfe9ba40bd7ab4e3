/*
 * Holds the values that pass between the stages of a glTF import: the options that go in, the
 * state one phase hands to the next, and the lists of built objects that come out. AxisConvention
 * turns a file's axes into change-of-basis matrices, and Version parses and orders version
 * strings. ImportState and GltfFileInfo each own a resource, the document and the text reader, so
 * their holder must dispose them.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Strokeline;

public enum RescalingMode
{
    CONVERT = 0,
    FIT = 1,
}

public record struct GltfImportOptions(AxisConvention? axisConventionOverride, RescalingMode rescalingMode, float scaleFactor, float desiredSize, bool recenter)
{
    /// <summary>
    /// Start from this rather than from default(GltfImportOptions), whose fields are all zero: that
    /// would mean a scale factor of 0 and no recentering.
    /// </summary>
    public static GltfImportOptions Default => new(null, RescalingMode.CONVERT, 1, 1, true);
}

/// <summary>What an import built. Owned by the caller.</summary>
public sealed class GltfImportResult
{
    public SceneObject root = null!;
    public List<Mesh> meshes = [];
    public List<Material> materials = [];
    public List<Texture2D> textures = [];
    public IImportMaterialCollector? materialCollector;
}

/// <summary>Told of every primitive that receives a material.</summary>
public interface IImportMaterialCollector
{
    void Add(EngineMaterial material, GltfMaterialBase gltfMaterial);
}

/// <summary>The element of step sequences: a step carries no value.</summary>
public readonly struct Null;

/// <summary>The engine's right, up and forward directions written in a file's coordinates.</summary>
public readonly record struct AxisConvention(Vector3 right, Vector3 up, Vector3 forward)
{
    public static readonly AxisConvention kEngine = new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
    public static readonly AxisConvention kFbxAccordingToEngine = new(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
    public static readonly AxisConvention kGltfAccordingToPoly = new(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
    public static readonly AxisConvention kUsd = new(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
    public static readonly AxisConvention kGltf2 = new(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
    public static readonly AxisConvention kUnreal = new(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);

    /// <summary>Maps engine coordinates to this convention's (column-vector matrix: columns right, up, forward).</summary>
    public static Matrix4x4 GetFromEngine(AxisConvention c) => new(
        c.right.X, c.up.X, c.forward.X, 0,
        c.right.Y, c.up.Y, c.forward.Y, 0,
        c.right.Z, c.up.Z, c.forward.Z, 0,
        0, 0, 0, 1);

    /// <summary>
    /// The transpose is the inverse only while the three directions are perpendicular unit vectors,
    /// so a new convention must keep to that.
    /// </summary>
    public static Matrix4x4 GetToEngine(AxisConvention c) => Matrix4x4.Transpose(GetFromEngine(c));

    /// <summary>
    /// The right-hand factor applies first: source to engine, then engine to destination. With dst
    /// kUnreal and src kEngine, the point (1, 2, 3) becomes (3, 1, 2), since right lies on Y, up on
    /// Z and forward on X. Vector3.Transform multiplies row vectors, so it would apply the inverse
    /// of this matrix.
    /// </summary>
    public static Matrix4x4 GetToDstFromSrc(AxisConvention dst, AxisConvention src) => GetFromEngine(dst) * GetToEngine(src);
}

/// <summary>A major.minor version.</summary>
public readonly partial record struct Version(int major, int minor) : IComparable<Version>
{
    /// <summary>
    /// Anchored at the start only: "2.0.1" reads as 2.0, while "2" has no minor part and does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"^([0-9]+)\.([0-9]+)")]
    private static partial Regex Pattern();

    public static Version Parse(string text)
    {
        var m = Pattern().Match(text ?? "");
        // int.TryParse turns a number too large for an int into the same FormatException as a
        // mismatch, which is the one exception TryParse catches.
        if (!m.Success || !int.TryParse(m.Groups[1].Value, out var major) || !int.TryParse(m.Groups[2].Value, out var minor))
            throw new FormatException("Cannot parse");
        return new Version(major, minor);
    }

    public static bool TryParse(string? text, out Version version)
    {
        try
        {
            version = Parse(text ?? "");
            return true;
        }
        catch (FormatException)
        {
            version = default;
            return false;
        }
    }

    /// <summary>
    /// Compares numbers, not text, so 2.10 ranks above 2.9.
    /// </summary>
    public int CompareTo(Version other) => major != other.major ? major.CompareTo(other.major) : minor.CompareTo(other.minor);

    public static bool operator <(Version a, Version b) => a.CompareTo(b) < 0;

    public static bool operator >(Version a, Version b) => a.CompareTo(b) > 0;

    public static bool operator <=(Version a, Version b) => a.CompareTo(b) <= 0;

    public static bool operator >=(Version a, Version b) => a.CompareTo(b) >= 0;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{major}.{minor}");
}

/// <summary>The first phase's output, handed to the second. Disposing it releases the document and its buffer readers.</summary>
public sealed class ImportState : IDisposable
{
    public Matrix4x4 gltfFromEngine;
    public Matrix4x4 engineFromGltf;
    public GltfRootBase root = null!;
    public GltfSceneBase desiredScene = null!;
    public float scaleFactor = 1;
    public float nodeScaleFactor = 1;
    public Vector3 translation;

    /// <summary>
    /// The root is null until a document is assigned, so disposing a state that was never filled
    /// does nothing.
    /// </summary>
    public void Dispose() => root?.Dispose();
}

/// <summary>A file's container, schema and JSON text.</summary>
public sealed class GltfFileInfo : IDisposable
{
    public string Path = "";
    public GltfSchemaVersion Version;
    public bool IsGlb;
    /// <summary>
    /// Starting with the null reader lets Dispose run even if no file was opened.
    /// </summary>
    public TextReader Reader = TextReader.Null;

    public void Dispose() => Reader.Dispose();
}

/// <summary>Just enough of a document to read its version.</summary>
public sealed class Gltf1Or2
{
    public GltfAsset? asset;
}
