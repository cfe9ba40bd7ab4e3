using System.Text.RegularExpressions;
using CsCheck;

namespace Strokeline.Tests;

/// <summary>Any change to a valid file ends in a result or in one of the importer's own refusals, never in another exception or a hang.</summary>
public sealed partial class BadInputTests : IDisposable
{
    readonly SketchEngine test = new();
    readonly byte[] valid;

    public BadInputTests()
    {
        valid = SketchWriter.WriteGlb([
            new Stroke(Sketches.Brush("Flat"), Sketches.Line(Vector3.Zero, Vector3.One, 4), Color.Red, 0.1f),
            new Stroke(Guid.NewGuid(), Sketches.Line(Vector3.UnitY, Vector3.UnitZ, 3), Color.Blue, 0.1f, StrokeShape.Tube),
        ]);
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// What the importer throws on purpose: the container's errors, damaged or unsupported data, a document that
    /// does not parse, and a file that is not beside the sketch.
    /// </summary>
    static bool IsRefusal(Exception e) => e is GlbError or InvalidDataException or BadJson or FileNotFoundException or NotSupportedException;

    void ImportSurvives(byte[] bytes)
    {
        var path = test.WriteFile("mutant.glb", bytes);
        Tolvena.Testing.ImportFuzzing.Survives(() => ImportGltf.Discard(test.Import(path)), IsRefusal, Convert.ToBase64String(bytes));
    }

    [Fact]
    public void Changed_bytes_anywhere_in_a_container()
    {
        var change = Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Byte);
        Gen.Select(change.Array[1, 6], Gen.Int[0, valid.Length]).Sample(t =>
        {
            var (changes, keep) = t;
            var bytes = (byte[])valid.Clone();
            foreach (var (at, value) in changes)
                bytes[at] = value;
            ImportSurvives(bytes[..Math.Max(keep, valid.Length - 64)]);
        }, iter: 400, threads: 1);
    }

    [GeneratedRegex("-?[0-9]+(\\.[0-9]+)?")]
    private static partial Regex Number();

    [Fact]
    public void Changed_numbers_in_the_document()
    {
        var json = GlbParserJson(valid);
        var bin = valid[(28 + JsonLength(valid))..];
        var numbers = Number().Matches(json).Count;
        var value = Gen.OneOf(Gen.Int[-3, 70], Gen.Int[int.MinValue, int.MaxValue], Gen.Const(65_535), Gen.Const(1 << 30));
        Gen.Select(Gen.Int[0, numbers - 1], value).Array[1, 4].Sample(changes =>
        {
            var picked = changes.DistinctBy(c => c.Item1).ToDictionary(c => c.Item1, c => c.Item2);
            var i = 0;
            var text = Number().Replace(json, m => picked.TryGetValue(i++, out var v) ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : m.Value);
            ImportSurvives(SketchWriter.Glb(text, bin));
        }, iter: 400, threads: 1);
    }

    static int JsonLength(byte[] glb) => BitConverter.ToInt32(glb, 12);

    static string GlbParserJson(byte[] glb) => System.Text.Encoding.UTF8.GetString(glb, 20, JsonLength(glb)).TrimEnd();
}
