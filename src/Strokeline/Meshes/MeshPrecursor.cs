using System.Numerics;
using Tolvena.Engine;

namespace Strokeline;

/// <summary>One piece of a primitive, in engine axes and units; every array has one element per vertex except <see cref="triangles"/>.</summary>
public sealed class MeshPrecursor
{
    public Vector3[] vertices = [];
    public Vector3[]? normals;
    public Color[]? colors;
    public Color32[]? colors32;
    public Vector4[]? tangents;
    public readonly Array?[] uvSets = new Array?[4];
    public int[] triangles = [];
}

/// <summary>An 8-bit RGBA colour as files store it.</summary>
public record struct Color32(byte r, byte g, byte b, byte a);

/// <summary>The half-open range [min, max).</summary>
public readonly record struct IntRange(int min, int max)
{
    public int Size => max - min;

    public static IntRange Union(IntRange a, IntRange b) => new(Math.Min(a.min, b.min), Math.Max(a.max, b.max));

    public static IntRange Union(IntRange? a, IntRange b) => a is { } r ? Union(r, b) : b;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{min}, {max})");
}

public readonly record struct MeshSubset(IntRange vertices, IntRange triangles);

