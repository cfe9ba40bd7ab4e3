using CsCheck;
using Tolvena.Engine.Models;

namespace Tolvena.Engine.Tests.Models;

/// <summary>Any change to a valid model ends in a model or in the importer's own refusal, never in another exception or a hang.</summary>
public sealed class GltfBadInputTests : IDisposable
{
    readonly TestEngine test = new();

    /// <summary>A skinned figure, a morphing square with a clip, and a square with a picture and a texture transform.</summary>
    readonly byte[][] valid = [RiggedModels.FarBoneFigure(), GltfFixtures.MorphSquare(0.5f), GltfFixtures.LetteredSquare(new Vector2(0.25f, 0), 0.3f)];

    public void Dispose() => test.Dispose();

    /// <summary>
    /// A refusal is a <see cref="GltfException"/> with a sentence. One that only wraps a fault of code (a null
    /// reference, an index or a cast gone wrong, ours or the library's) is no refusal: the file found a bug.
    /// </summary>
    static bool IsRefusal(Exception e)
    {
        if (e is not GltfException)
            return false;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (inner is NullReferenceException or IndexOutOfRangeException or InvalidCastException or KeyNotFoundException or NotImplementedException)
                return false;
        }
        return true;
    }

    void LoadSurvives(byte[] bytes) => ImportFuzzing.Survives(() =>
    {
        using var model = GltfModel.Parse(bytes);
        EngineObject.Destroy(model.Instantiate());
    }, IsRefusal, Convert.ToBase64String(bytes));

    [Fact]
    public void Changed_bytes_anywhere_in_a_model()
    {
        var change = Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte);
        Gen.Select(Gen.Int[0, valid.Length - 1], change.Array[1, 6], Gen.Int[0, 64]).Sample(t =>
        {
            var (which, changes, cut) = t;
            var bytes = (byte[])valid[which].Clone();
            foreach (var (at, value) in changes)
                bytes[at % bytes.Length] = value;
            LoadSurvives(bytes[..(bytes.Length - cut)]);
        }, iter: 300, threads: 1);
    }

    /// <summary>Every number of the description, in document order, with its place (parent and key or index).</summary>
    static List<(System.Text.Json.Nodes.JsonNode Parent, object Key)> Numbers(System.Text.Json.Nodes.JsonNode node)
    {
        var found = new List<(System.Text.Json.Nodes.JsonNode, object)>();
        void Walk(System.Text.Json.Nodes.JsonNode n)
        {
            if (n is System.Text.Json.Nodes.JsonObject o)
            {
                foreach (var (key, child) in o.ToList())
                    Visit(n, key, child);
            }
            else if (n is System.Text.Json.Nodes.JsonArray a)
            {
                for (var i = 0; i < a.Count; i++)
                    Visit(n, i, a[i]);
            }
        }
        void Visit(System.Text.Json.Nodes.JsonNode parent, object key, System.Text.Json.Nodes.JsonNode? child)
        {
            if (child is System.Text.Json.Nodes.JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number)
                found.Add((parent, key));
            else if (child is not null)
                Walk(child);
        }
        Walk(node);
        return found;
    }

    [Fact]
    public void Changed_numbers_in_the_description()
    {
        var value = Gen.OneOf(Gen.Int[-3, 40], Gen.Int[int.MinValue, int.MaxValue], Gen.Const(65_535), Gen.Const(1 << 30));
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Select(Gen.Int[0, int.MaxValue], value).Array[1, 4]).Sample(t =>
        {
            var (which, changes) = t;
            var bytes = GltfFixtures.EditJson(valid[which], json =>
            {
                var numbers = Numbers(json);
                foreach (var (at, v) in changes)
                {
                    var (parent, key) = numbers[at % numbers.Count];
                    if (key is string name)
                        parent[name] = v;
                    else
                        parent[(int)key] = v;
                }
            });
            LoadSurvives(bytes);
        }, iter: 300, threads: 1);
    }
}
