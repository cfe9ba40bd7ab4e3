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
    ];

    public static void Json(string json, GltfLimits limits, bool allowFiles)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 }); }
        catch (JsonException e) { throw new GltfException("The model's description is not valid JSON: " + e.Message, e); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new GltfException("The model's description is not a JSON object");
            if (root.TryGetProperty("extensionsRequired", out var required) && required.ValueKind == JsonValueKind.Array)
            {
                foreach (var e in required.EnumerateArray())
                {
                    var name = e.GetString() ?? "";
                    if (!Supported.Contains(name))
                        throw new GltfException($"The model requires the extension {name}, which is not supported");
                }
            }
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
            if (root.TryGetProperty("nodes", out var nodes) && nodes.ValueKind == JsonValueKind.Array)
                Nodes(nodes, limits);
            if (root.TryGetProperty("accessors", out var accessors) && accessors.ValueKind == JsonValueKind.Array)
                Accessors(accessors, limits);
        }
    }

    /// <summary>
    /// An accessor without data of its own stands for zeros (then sparse values): its count alone decides what
    /// reading it costs, so it is held to the vertex limit before anything is allocated.
    /// </summary>
    static void Accessors(JsonElement accessors, GltfLimits limits)
    {
        var i = 0;
        foreach (var a in accessors.EnumerateArray())
        {
            if (a.ValueKind == JsonValueKind.Object && a.TryGetProperty("count", out var c) && c.TryGetInt64(out var count))
            {
                var limit = a.TryGetProperty("bufferView", out _) ? Math.Max(limits.MaxIndices, limits.MaxAnimationKeys) : limits.MaxVertices;
                if (count > limit)
                    throw new GltfException($"Accessor {i} holds {count} values; at most {limit} are read");
            }
            i++;
        }
    }

    static string Shorten(string s) => s.Length > 80 ? s[..80] + "…" : s;

    static void Nodes(JsonElement nodes, GltfLimits limits)
    {
        var count = nodes.GetArrayLength();
        if (count > limits.MaxNodes)
            throw new GltfException($"The model has {count} nodes; at most {limits.MaxNodes} are loaded");
        var children = new int[count][];
        var parents = new int[count];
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
        Array.Fill(depth, -1);
        var stack = new Stack<int>();
        for (var n = 0; n < count; n++)
        {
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
                    if (depth[k] > limits.MaxNodeDepth)
                        throw new GltfException($"The model's nodes nest deeper than {limits.MaxNodeDepth} levels");
                    stack.Push(k);
                }
            }
        }
        var lost = Array.IndexOf(depth, -1);
        if (lost >= 0)
            throw new GltfException($"The model's nodes form a cycle (node {lost} is its own ancestor)");
    }
}
