/*
 * Refuses or repairs a glTF description while it is still plain JSON, so that faults surface as a
 * GltfException in clear words instead of a failure inside the reader. Json is the way in: it runs
 * the checks in turn, and the first fatal fault throws. Broken animations are the exception:
 * BrokenAnimations finds them, WithoutAnimations writes a new text without them, and each costs
 * only a warning. References runs last, on whichever text the reader will get. Nothing is kept
 * between calls; the static sets are only looked up.
 */
using System.Text.Json;

namespace Tolvena.Engine.Models;

/// <summary>
/// Checks a model's description before it is read: required extensions, file references, node counts, cycles and depth.
/// A cycle would otherwise send a reader round for ever.
/// </summary>
internal static class GltfCheck
{
    /// <summary>Extensions this importer honours; a model may require only these.</summary>
    public static readonly HashSet<string> Supported =
    [
        "KHR_materials_unlit",
        "KHR_texture_transform",
        "KHR_mesh_quantization",
        "KHR_materials_emissive_strength",
        "EXT_texture_webp",
        "KHR_materials_pbrSpecularGlossiness",
    ];

    /// <summary>Checks the description, UTF-8 JSON; returns nothing when it may be read as it is, else a copy without the animations that could not be read.</summary>
    /// <param name="warnings">Receives a sentence for each animation left out.</param>
    public static string? Json(ReadOnlyMemory<byte> json, GltfLimits limits, bool allowFiles, List<string> warnings)
    {
        // Nesting beyond 256 levels of JSON also arrives as a JsonException and is reported as a
        // GltfException. This is the nesting of brackets, not of nodes, which the description
        // keeps in a flat list.
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 }); }
        catch (JsonException e) { throw new GltfException("The model's description is not valid JSON: " + e.Message, e); }
        // Every JsonElement below is a view into this document, so all checks must end before it
        // is disposed. The returned text is a string of its own and outlives it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new GltfException("The model's description is not a JSON object");
            // Another major version is another format: glTF 1.0 names its objects where 2.0 counts them.
            if (root.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.Object
                && asset.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.String
                && version.GetString() is { } v && !(v == "2" || v.StartsWith("2.", StringComparison.Ordinal)))
                throw new GltfException($"The model is glTF {Shorten(v)}; only glTF 2.0 models are loaded");
            if (root.TryGetProperty("extensionsRequired", out var required) && required.ValueKind == JsonValueKind.Array)
            {
                foreach (var e in required.EnumerateArray())
                {
                    // An entry that is not a string is turned into its text, so a number such as 7
                    // is refused as an unknown extension rather than skipped.
                    var name = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.ToString();
                    if (!Supported.Contains(name))
                        throw new GltfException($"The model requires the extension {(name.Length > 0 ? Shorten(name) : "\"\"")}, which is not supported");
                }
            }
            // With files allowed the loop has nothing to visit. Otherwise an item passes if it has
            // no uri, as when its data lies in the binary chunk or a buffer view, or if the uri
            // carries the data itself.
            foreach (var list in allowFiles ? [] : new[] { "buffers", "images" })
            {
                if (!root.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array)
                    continue;
                foreach (var item in items.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("uri", out var uri) && uri.GetString() is { } u
                        && !u.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
                        throw new GltfException($"The model refers to the file \"{Shorten(u)}\"; a model loaded from bytes reads no files");
                }
            }
            // Node and accessor limits are enforced before the animation checks, so an oversized
            // model is refused before a second copy of its description is made.
            if (root.TryGetProperty("nodes", out var nodes) && nodes.ValueKind == JsonValueKind.Array)
                Nodes(nodes, limits);
            if (root.TryGetProperty("accessors", out var accessors) && accessors.ValueKind == JsonValueKind.Array)
                Accessors(accessors, limits);
            // An empty result means the text can be used unchanged; null then tells the caller to
            // keep its own bytes and spares rewriting the JSON.
            var broken = BrokenAnimations(root);
            if (broken.Count == 0)
            {
                References(root);
                return null;
            }
            foreach (var (_, name, why) in broken)
                warnings.Add($"The animation {name} could not be read and is left out ({why})");
            // The positions found in the present text are what WithoutAnimations matches against,
            // so both must work from the same JSON.
            var kept = WithoutAnimations(json, broken.Select(b => b.Index).ToHashSet());
            // What the animations left out named is no longer read.
            using (var rest = JsonDocument.Parse(kept, new JsonDocumentOptions { MaxDepth = 256 }))
                References(rest.RootElement);
            return kept;
        }
    }

    /// <summary>
    /// Animations whose samplers the reader would refuse, failing the whole model: a missing accessor or view, a
    /// key time that is not a float, or outputs that do not match the key times.
    /// </summary>
    static List<(int Index, string Name, string Why)> BrokenAnimations(JsonElement root)
    {
        // Each entry holds the animation's position in the list, its name for the warning and the
        // reason. The position matters most, since names may be missing or repeated.
        var broken = new List<(int, string, string)>();
        if (!root.TryGetProperty("animations", out var animations) || animations.ValueKind != JsonValueKind.Array)
            return broken;
        // Copied to an array because samplers refer to accessors by index; for buffer views and
        // nodes the count is enough to test a reference.
        var accessors = root.TryGetProperty("accessors", out var a) && a.ValueKind == JsonValueKind.Array ? [.. a.EnumerateArray()] : Array.Empty<JsonElement>();
        var views = root.TryGetProperty("bufferViews", out var v) && v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
        var nodes = root.TryGetProperty("nodes", out var n) && n.ValueKind == JsonValueKind.Array ? n.GetArrayLength() : 0;
        var index = 0;
        foreach (var animation in animations.EnumerateArray())
        {
            var name = animation.ValueKind == JsonValueKind.Object && animation.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String && nm.GetString() is { Length: > 0 } text
                ? text : "Animation " + index;
            if (animation.ValueKind == JsonValueKind.Object && Fault(animation, accessors, views, nodes) is { } why)
                broken.Add((index, name, why));
            // Counts every animation, faulty or not, so that the number stays the position in the
            // JSON array.
            index++;
        }
        return broken;
    }

    /// <summary>
    /// Follows each channel to its sampler and on to the two accessors, and returns the first fault
    /// as a phrase that fits the brackets of the warning, or null when there is none. Only samplers
    /// that a channel names are looked at.
    /// </summary>
    static string? Fault(JsonElement animation, JsonElement[] accessors, int views, int nodes)
    {
        var samplers = animation.TryGetProperty("samplers", out var s) && s.ValueKind == JsonValueKind.Array ? [.. s.EnumerateArray()] : Array.Empty<JsonElement>();
        if (!animation.TryGetProperty("channels", out var channels) || channels.ValueKind != JsonValueKind.Array)
            return "it has no channels";
        foreach (var channel in channels.EnumerateArray())
        {
            if (channel.ValueKind != JsonValueKind.Object)
                return "a channel is not an object";
            if (!Index(channel, "sampler", samplers.Length, out var si))
                return "a channel names a sampler that does not exist";
            // A target without a node is accepted; only a node that is given must exist.
            if (channel.TryGetProperty("target", out var target) && target.ValueKind == JsonValueKind.Object && target.TryGetProperty("node", out _)
                && !Index(target, "node", nodes, out _))
                return "a channel moves a node that does not exist";
            var sampler = samplers[si];
            if (sampler.ValueKind != JsonValueKind.Object || !Index(sampler, "input", accessors.Length, out var input) || !Index(sampler, "output", accessors.Length, out var output))
                return "a sampler names an accessor that does not exist";
            foreach (var used in new[] { input, output })
            {
                if (accessors[used].ValueKind != JsonValueKind.Object)
                    return $"accessor {used} is not an object";
                // An accessor need not name a buffer view, so only a name that is present is
                // tested.
                if (accessors[used].TryGetProperty("bufferView", out _) && !Index(accessors[used], "bufferView", views, out _))
                    return $"accessor {used} names a buffer view that does not exist";
            }
            if (Number(accessors[input], "componentType") != 5126)
                return "its key times are not floats";
            // A missing count comes back as -1 and so falls into the "per <= 0" case below.
            var keys = Number(accessors[input], "count");
            var values = Number(accessors[output], "count");
            var cubic = sampler.TryGetProperty("interpolation", out var i) && i.ValueKind == JsonValueKind.String && i.GetString() == "CUBICSPLINE";
            // A cubic spline stores an in-tangent, a value and an out-tangent for each key, so 10
            // keys need 30 outputs where other interpolations need 10.
            var per = keys * (cubic ? 3 : 1);
            var weights = target.ValueKind == JsonValueKind.Object && target.TryGetProperty("path", out var path) && path.ValueKind == JsonValueKind.String && path.GetString() == "weights";
            // Morph weights store one value per target for each key, so any multiple fits: 10 keys
            // with 30 values would be 3 targets. Testing for per <= 0 first keeps the remainder
            // from dividing by zero, and lets no keys go only with no values.
            if (per <= 0 ? values != 0 : weights ? values % per != 0 : values != per)
                return $"{values} values for {keys} key times";
        }
        return null;

        // True only for an index from 0 to count - 1; the value may be used only then.
        static bool Index(JsonElement e, string name, int count, out int value)
        {
            value = -1;
            return e.TryGetProperty(name, out var p) && p.TryGetInt32(out value) && value >= 0 && value < count;
        }

        // Gives -1 for a missing property, which can match neither the float code nor a usable
        // count.
        static long Number(JsonElement e, string name) => e.TryGetProperty(name, out var p) && p.TryGetInt64(out var value) ? value : -1;
    }

    /// <summary>
    /// The description without those animations. Accessors that only they used become one float of zero, so that
    /// what is wrong with them fails nothing else and every other index stays as it was.
    /// </summary>
    static string WithoutAnimations(ReadOnlyMemory<byte> json, HashSet<int> drop)
    {
        // JsonDocument is read-only, so the text is parsed again into nodes that can be edited.
        // The caller has already found a broken animation, so the root is an object and
        // "animations" is an array.
        var root = System.Text.Json.Nodes.JsonNode.Parse(json.Span)!.AsObject();
        var animations = root["animations"]!.AsArray();
        // The accessors named by the samplers of animations that stay, against those of animations
        // that go. An accessor may land in both sets.
        var kept = new HashSet<int>();
        var dropped = new HashSet<int>();
        for (var i = 0; i < animations.Count; i++)
        {
            foreach (var sampler in animations[i]?["samplers"] as System.Text.Json.Nodes.JsonArray ?? [])
            {
                foreach (var key in new[] { "input", "output" })
                {
                    if (sampler?[key] is System.Text.Json.Nodes.JsonValue value && value.TryGetValue<int>(out var accessor))
                        (drop.Contains(i) ? dropped : kept).Add(accessor);
                }
            }
        }
        if (root["accessors"] is System.Text.Json.Nodes.JsonArray accessors)
        {
            foreach (var i in dropped.Except(kept).Where(i => i >= 0 && i < accessors.Count))
                accessors[i] = new System.Text.Json.Nodes.JsonObject { ["componentType"] = 5126, ["count"] = 1, ["type"] = "SCALAR" };
        }
        // Goes backwards because removing an item shifts those after it: dropping 1 and 3 from the
        // front would make the old 3 answer to 2.
        for (var i = animations.Count - 1; i >= 0; i--)
        {
            if (drop.Contains(i))
                animations.RemoveAt(i);
        }
        // glTF does not allow an empty list here, so the property goes with its last animation.
        if (animations.Count == 0)
            root.Remove("animations");
        return root.ToJsonString();
    }

    /// <summary>
    /// An accessor without data of its own stands for zeros (then sparse values): its count alone decides what
    /// reading it costs, so it is held to the vertex limit before anything is allocated.
    /// </summary>
    static void Accessors(JsonElement accessors, GltfLimits limits)
    {
        // The position in the list, by which the messages name the accessor.
        var i = 0;
        foreach (var a in accessors.EnumerateArray())
        {
            // The reader has no answer for other kinds of values, only a failure of its own.
            if (a.ValueKind != JsonValueKind.Object)
                throw new GltfException($"Accessor {i} is not an object");
            if (!a.TryGetProperty("componentType", out var kind) || !(kind.TryGetInt32(out var k) && ComponentTypes.Contains(k)))
                throw new GltfException($"Accessor {i} does not say what kind of numbers it holds");
            if (!a.TryGetProperty("type", out var type) || !(type.ValueKind == JsonValueKind.String && Types.Contains(type.GetString()!)))
                throw new GltfException($"Accessor {i} does not say whether it holds numbers, vectors or matrices");
            if (a.ValueKind == JsonValueKind.Object && a.TryGetProperty("count", out var c) && c.TryGetInt64(out var count))
            {
                // What an accessor with a buffer view is used for is not known here, so it gets
                // the larger of the index and key limits: 30,000,000 by default, against 8,000,000
                // for one without.
                var limit = a.TryGetProperty("bufferView", out _) ? Math.Max(limits.MaxIndices, limits.MaxAnimationKeys) : limits.MaxVertices;
                if (count > limit)
                    throw new GltfException($"Accessor {i} holds {count} values; at most {limit} are read");
            }
            i++;
        }
    }

    /// <summary>
    /// The links between a model's data that its reader follows without saying which one broke: from primitives to
    /// accessors and materials, from accessors to buffer views and from those to their buffers, and their bounds.
    /// </summary>
    static void References(JsonElement root)
    {
        // A list that is absent counts as 0, so any index into it is refused.
        var (accessors, views, materials) = (Items(root, "accessors").Count(), Items(root, "bufferViews").Count(), Items(root, "materials").Count());
        var buffers = Items(root, "buffers").ToArray();

        // Throws when a link is present but out of range; an absent link passes. The message is
        // built only on failure, and at once, so the counters m, p and i that it captures still
        // point at the culprit.
        void Check(JsonElement e, string key, int count, Func<long, string> fault)
        {
            if (Names(e, key, out var index) && (index < 0 || index >= count))
                throw new GltfException(fault(index));
        }

        var m = 0;
        foreach (var mesh in Items(root, "meshes"))
        {
            var p = 0;
            foreach (var primitive in Items(mesh, "primitives"))
            {
                // Attributes and morph targets are both objects that map a name to an accessor, so
                // one loop serves both. The default element stands in for missing attributes and
                // is filtered out below by its kind.
                var sets = Items(primitive, "targets").Prepend(primitive.ValueKind == JsonValueKind.Object && primitive.TryGetProperty("attributes", out var a) ? a : default);
                foreach (var set in sets.Where(a => a.ValueKind == JsonValueKind.Object))
                {
                    foreach (var attribute in set.EnumerateObject())
                        Check(set, attribute.Name, accessors, a => $"Mesh {m} (part {p}) names accessor {a} for its {attribute.Name}, and the model has {accessors} accessors");
                }
                Check(primitive, "indices", accessors, a => $"Mesh {m} (part {p}) names accessor {a} for its indices, and the model has {accessors} accessors");
                Check(primitive, "material", materials, a => $"Mesh {m} (part {p}) names material {a}, and the model has {materials} materials");
                p++;
            }
            m++;
        }
        var i = 0;
        foreach (var accessor in Items(root, "accessors"))
        {
            Check(accessor, "bufferView", views, v => $"Accessor {i} names buffer view {v}, and the model has {views} buffer views");
            i++;
        }
        // Starts again because the same counter now numbers buffer views.
        i = 0;
        foreach (var view in Items(root, "bufferViews"))
        {
            Check(view, "buffer", buffers.Length, n => $"Buffer view {i} names buffer {n}, and the model has {buffers.Length} buffers");
            // Indexing the buffers is in range here because the check above has thrown for any
            // number outside the array. The bounds are compared only when both lengths are given.
            if (Names(view, "buffer", out var buffer) && Names(view, "byteLength", out var length) && Names(buffers[buffer], "byteLength", out var size))
            {
                // The offset counts as 0 when absent. The end is exclusive: offset 100 and length
                // 50 reach 150, which fits a buffer of 150 bytes but not one of 149.
                var end = (Names(view, "byteOffset", out var offset) ? offset : 0) + length;
                if (end > size)
                    throw new GltfException($"Buffer view {i} reaches byte {end} of buffer {buffer}, which holds {size}");
            }
            i++;
        }
    }

    /// <summary>The items of a list in an object; none when the object or the list is not there.</summary>
    static IEnumerable<JsonElement> Items(JsonElement parent, string key) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : [];

    /// <summary>
    /// Reads a whole number without throwing when the element is no object or the property is
    /// missing, of another kind or not an integer. The range is left to the caller.
    /// </summary>
    static bool Names(JsonElement e, string key, out long index)
    {
        index = -1;
        return e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out index);
    }

    static readonly HashSet<int> ComponentTypes = [5120, 5121, 5122, 5123, 5125, 5126];

    static readonly HashSet<string> Types = ["SCALAR", "VEC2", "VEC3", "VEC4", "MAT2", "MAT3", "MAT4"];

    /// <summary>
    /// Keeps text taken from the model from swelling a message: 100 characters become the first 80
    /// and an ellipsis.
    /// </summary>
    static string Shorten(string s) => s.Length > 80 ? s[..80] + "…" : s;

    /// <summary>
    /// Works in two passes: the first records children and the single parent of each node, the
    /// second walks down from the nodes without a parent and measures depth.
    /// </summary>
    static void Nodes(JsonElement nodes, GltfLimits limits)
    {
        var count = nodes.GetArrayLength();
        if (count > limits.MaxNodes)
            throw new GltfException($"The model has {count} nodes; at most {limits.MaxNodes} are loaded");
        var children = new int[count][];
        var parents = new int[count];
        // Node 0 is a valid parent, so -1 has to mean none.
        Array.Fill(parents, -1);
        var i = 0;
        foreach (var node in nodes.EnumerateArray())
        {
            var list = new List<int>();
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var c) && c.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in c.EnumerateArray())
                {
                    if (!child.TryGetInt32(out var k) || k < 0 || k >= count)
                        throw new GltfException($"Node {i} names a child {child} that does not exist");
                    if (k == i)
                        throw new GltfException($"Node {i} is its own child");
                    // This also catches a child listed twice by the same node. With one parent at
                    // most, the walk below reaches a node no more than once and must end.
                    if (parents[k] >= 0)
                        throw new GltfException($"Node {k} has two parents ({parents[k]} and {i})");
                    parents[k] = i;
                    list.Add(k);
                }
            }
            children[i++] = [.. list];
        }
        // Every node must hang from a root within the depth limit; one that never reaches a root is in a cycle.
        var depth = new int[count];
        // Here -1 means not reached yet.
        Array.Fill(depth, -1);
        var stack = new Stack<int>();
        for (var n = 0; n < count; n++)
        {
            // Only roots start a walk; other nodes are reached through their parents.
            if (parents[n] >= 0)
                continue;
            depth[n] = 0;
            stack.Push(n);
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                foreach (var k in children[p])
                {
                    depth[k] = depth[p] + 1;
                    // Roots are at depth 0, so a limit of 256 accepts a node at 256 and refuses
                    // one at 257.
                    if (depth[k] > limits.MaxNodeDepth)
                        throw new GltfException($"The model's nodes nest deeper than {limits.MaxNodeDepth} levels");
                    stack.Push(k);
                }
            }
        }
        // If node 1 has child 2 and node 2 has child 1, both have a parent, no walk starts at
        // either, and both keep -1.
        var lost = Array.IndexOf(depth, -1);
        if (lost >= 0)
            throw new GltfException($"The model's nodes form a cycle (node {lost} is its own ancestor)");
    }
}
