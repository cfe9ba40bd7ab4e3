using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvena.LocalService.Catalogue.Demo.Packages;

/// <summary>
/// Writes a content package as an author would: package.json (assets, then one tree of objects) and its media,
/// zipped. The words below are the JSON of the package format and nothing more: objects, components with fields by
/// name, references by id and stored listeners.
/// </summary>
internal sealed class PackageWriter
{
    static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    readonly JsonArray assets = [];
    readonly Dictionary<string, byte[]> media = new(StringComparer.Ordinal);

    public PackageWriter Asset(string id, string kind, object keys)
    {
        var asset = Node(keys).AsObject();
        asset.Insert(0, "id", id);
        asset.Insert(1, "kind", kind);
        assets.Add(asset);
        return this;
    }

    /// <summary>A media file of the archive, with the asset that names it.</summary>
    public PackageWriter File(string id, string kind, string name, byte[] bytes, object? keys = null)
    {
        media["media/" + name] = bytes;
        var asset = keys is null ? new JsonObject() : Node(keys).AsObject();
        asset.Insert(0, "file", "media/" + name);
        return Asset(id, kind, asset);
    }

    public PackageWriter Material(string id, string shader, object properties, object? renderState = null) =>
        Asset(id, "material", renderState is null ? new { shader, properties } : new { shader, properties, renderState });

    public byte[] Zip(JsonObject root)
    {
        var json = new JsonObject { ["assets"] = assets.DeepClone(), ["objects"] = new JsonArray(root.DeepClone()) };
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, "package.json", System.Text.Encoding.UTF8.GetBytes(json.ToJsonString(Options)));
            foreach (var (name, bytes) in media)
                Add(zip, name, bytes);
        }
        return stream.ToArray();
    }

    /// <summary>Every entry carries the same date, so that a package made twice is the same file.</summary>
    static readonly DateTimeOffset Made = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = Made;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    internal static JsonNode Node(object value) => value as JsonNode ?? JsonSerializer.SerializeToNode(value)!;
}

/// <summary>The pieces of package.json, as short words for the packages written here.</summary>
internal static class P
{
    /// <summary>An object with its components and children; position in metres, rotation in Euler degrees.</summary>
    public static JsonObject Obj(string id, float[]? position, float[]? rotation, float[]? scale, JsonNode[] components, params JsonObject[] children)
    {
        var transform = new JsonObject();
        if (position is not null)
            transform["position"] = Floats(position);
        if (rotation is not null)
            transform["rotation"] = Floats(rotation);
        if (scale is not null)
            transform["scale"] = Floats(scale);
        var o = new JsonObject { ["id"] = id, ["name"] = id, ["transform"] = transform, ["components"] = new JsonArray(components) };
        if (children.Length > 0)
            o["children"] = new JsonArray(children);
        return o;
    }

    /// <summary>A hidden object: it starts inactive.</summary>
    public static JsonObject Hidden(this JsonObject o)
    {
        o["active"] = false;
        return o;
    }

    /// <summary>A UI rectangle: its anchors, pivot, size and place in canvas units.</summary>
    public static JsonObject Rect(this JsonObject o, float[] anchorMin, float[] anchorMax, float[] sizeDelta, float[] anchoredPosition, float[]? pivot = null)
    {
        var rect = new JsonObject { ["anchorMin"] = Floats(anchorMin), ["anchorMax"] = Floats(anchorMax), ["sizeDelta"] = Floats(sizeDelta), ["anchoredPosition"] = Floats(anchoredPosition) };
        if (pivot is not null)
            rect["pivot"] = Floats(pivot);
        o["transform"]!["rect"] = rect;
        return o;
    }

    public static JsonObject C(string type, object? fields = null, string? id = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (id is not null)
            c.Insert(0, "id", id);
        if (fields is not null)
            c["fields"] = PackageWriter.Node(fields);
        return c;
    }

    public static JsonObject Ref(string id) => new() { ["ref"] = id };

    /// <summary>A reference linked to a holder: it reads the holder anew at every use.</summary>
    public static JsonObject Linked(string holder, object? extra = null)
    {
        var r = extra is null ? new JsonObject() : PackageWriter.Node(extra).AsObject();
        r["valueHolder"] = Ref(holder);
        r["referenceHolderType"] = "AnyValueHolder";
        return r;
    }

    /// <summary>A vector reference that reads a scene-object holder's transform attribute ("Position" and so on).</summary>
    public static JsonObject Attribute(string holder, string attribute) => new()
    {
        ["valueHolder"] = Ref(holder),
        ["referenceHolderType"] = "SceneObjectReferenceHolder",
        ["transformAttribute"] = attribute,
    };

    public static JsonObject Const(object value) => new() { ["constValue"] = PackageWriter.Node(value) };

    /// <summary>A stored listener: a target by id and one of its methods, with no value, a constant, or the event's own argument.</summary>
    public static JsonObject On(string target, string method, object? value = null, string? argument = null, string? objectType = null)
    {
        var l = new JsonObject { ["target"] = target, ["method"] = method };
        if (value is not null)
            l["value"] = value is string id && argument == "Object" ? Ref(id) : PackageWriter.Node(value);
        if (argument is not null and not "Object")
            l["argument"] = argument;
        if (objectType is not null)
            l["objectType"] = objectType;
        return l;
    }

    /// <summary>A listener passing an object of the package.</summary>
    public static JsonObject OnObject(string target, string method, string argumentId, string? objectType = null) => On(target, method, argumentId, "Object", objectType);

    /// <summary>A listener passing the event's own argument.</summary>
    public static JsonObject OnArgument(string target, string method) => On(target, method, argument: "EventArgument");

    public static JsonArray Listeners(params JsonObject[] listeners) => new(listeners);

    public static JsonArray Floats(params float[] values) => new([.. values.Select(v => (JsonNode)v)]);

    public static JsonArray Refs(params string[] ids) => new([.. ids.Select(id => (JsonNode)Ref(id))]);
}
