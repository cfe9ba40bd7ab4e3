using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Packages;

/// <summary>
/// A content package: a zip of package.json and its media. It is data, never code: only registered component
/// types are made, only their stored fields set, and only public methods of their targets called by stored listeners.
/// Load it off the main thread with <see cref="LoadAsync"/>, then build its first object with <see cref="Instantiate"/>
/// on the main thread.
/// </summary>
public sealed class ContentPackage : IDisposable
{
    public const string DescriptionFile = "package.json";

    readonly JObject description;
    readonly Dictionary<string, Texture2DData> pictures;
    readonly Dictionary<string, ModelData> models;
    PackageArchive? archive;
    PackageAssets? assets;

    ContentPackage(PackageArchive archive, JObject description, Dictionary<string, Texture2DData> pictures, Dictionary<string, ModelData> models)
    {
        this.archive = archive;
        this.description = description;
        this.pictures = pictures;
        this.models = models;
        Objects = [.. (description["objects"] as JArray ?? []).OfType<JObject>().Select(o => TextOrNone(o["name"]) ?? "Object")];
    }

    /// <summary>The names of the package's top-level objects, in order; the first is the one <see cref="Instantiate"/> builds.</summary>
    public IReadOnlyList<string> Objects { get; }

    /// <summary>Whether <see cref="Unload"/> has let go of the package's files.</summary>
    public bool IsUnloaded => archive is null;

    /// <summary>
    /// Unpacks and reads a package on a worker thread. Pictures and glTF models are decoded there too; everything that belongs to
    /// the engine (materials, meshes, sounds, objects) is made later, on the main thread.
    /// </summary>
    /// <exception cref="PackageException">No package (not a zip, no package.json, bad JSON), an entry that escapes
    /// the archive, or more than <see cref="PackageLimits"/> allow.</exception>
    public static Task<ContentPackage> LoadAsync(byte[] zip) => Task.Run(() => Load(zip));

    /// <summary>As <see cref="LoadAsync"/>, on the calling thread.</summary>
    public static ContentPackage Load(byte[] zip)
    {
        var archive = PackageArchive.Open(zip);
        var json = archive.Get(DescriptionFile) ?? throw new PackageException(
            archive.Names.Where(n => n.Split('/')[^1].Equals(DescriptionFile, StringComparison.OrdinalIgnoreCase)).OrderBy(n => n.Length).FirstOrDefault() is { } elsewhere
                ? $"This is no content package: it holds no {DescriptionFile} at its top, but \"{elsewhere}\"; a package is zipped from within its folder, its {DescriptionFile} first in the archive's top"
                : $"This is no content package: it holds no {DescriptionFile}");
        var description = Parse(json);
        var pictures = new Dictionary<string, Texture2DData>(StringComparer.Ordinal);
        var models = new Dictionary<string, ModelData>(StringComparer.Ordinal);
        foreach (var asset in (description["assets"] as JArray ?? []).OfType<JObject>())
        {
            // An asset whose keys are of the wrong kinds is told of when it is made, on the main thread.
            if (TextOrNone(asset["id"]) is not { } id || TextOrNone(asset["file"]) is not { } file || archive.Get(file) is not { } bytes)
                continue;
            switch (TextOrNone(asset["kind"]))
            {
                case "texture":
                    try
                    {
                        pictures[id] = new Texture2DData(Texture2D.FromImage(bytes, mipmaps: PackageValues.Flag(asset["mipmaps"]) ?? true, linear: PackageValues.Flag(asset["linear"]) ?? false), null);
                    }
                    catch (Exception e) when (e is InvalidDataException or ArgumentException or FormatException)
                    {
                        pictures[id] = new Texture2DData(null, e.Message);
                    }
                    break;
                case "model":
                    try
                    {
                        models[id] = new ModelData(GltfModel.Parse(bytes, resources: name => Beside(archive, file, name)), null);
                    }
                    catch (GltfException e)
                    {
                        models[id] = new ModelData(null, e.Message);
                    }
                    break;
            }
        }
        return new ContentPackage(archive, description, pictures, models);
    }

    /// <summary>
    /// A file that a glTF model names, looked up in the package only. The name is a URI reference resolved against
    /// the model's own place, as the standard resolves it ("../textures/wood.png" from models/chair.gltf is
    /// textures/wood.png; one starting with "/" counts from the package's top); one with a scheme or a host, or
    /// one that climbs above the package's top, names nothing in it.
    /// </summary>
    static byte[] Beside(PackageArchive archive, string model, string name)
    {
        var path = Uri.UnescapeDataString(name).Replace('\\', '/');
        var (colon, slash) = (path.IndexOf(':'), path.IndexOf('/'));
        if (colon >= 0 && (slash < 0 || colon < slash) || path.StartsWith("//", StringComparison.Ordinal))
            throw new GltfException($"The model names \"{name}\", which is outside the package");
        var parts = new List<string>();
        if (!path.StartsWith('/'))
            parts.AddRange(model.Replace('\\', '/').Split('/')[..^1]);
        foreach (var part in path.Split('/'))
        {
            if (part == "..")
            {
                if (parts.Count == 0)
                    throw new GltfException($"The model names \"{name}\", which is outside the package");
                parts.RemoveAt(parts.Count - 1);
            }
            else if (part.Length > 0 && part != ".")
                parts.Add(part);
        }
        return archive.Get(string.Join('/', parts)) ?? throw new GltfException($"The model names \"{name}\", which the package does not hold");
    }

    static string? TextOrNone(JToken? token)
    {
        try
        {
            return PackageValues.Text(token);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static JObject Parse(byte[] json)
    {
        try
        {
            using var reader = new JsonTextReader(new StreamReader(new MemoryStream(json), System.Text.Encoding.UTF8)) { MaxDepth = PackageLimits.MaxJsonDepth, DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader);
            if (reader.Read())
                throw new PackageException($"The package's {DescriptionFile} holds more than one value");
            return token as JObject ?? throw new PackageException($"The package's {DescriptionFile} is not an object");
        }
        catch (JsonException e)
        {
            throw new PackageException($"The package's {DescriptionFile} is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds the package's first object (or the one of that name) under a parent: the tree is built inactive, its
    /// components' fields and references set and its events wired, and then it wakes. Names the package gives that
    /// are unknown here (types, fields, methods) are logged once each and left out.
    /// </summary>
    /// <exception cref="PackageException">The package holds no such object.</exception>
    public SceneObject Instantiate(Transform? parent, string? objectName = null)
    {
        var objects = (description["objects"] as JArray ?? []).OfType<JObject>().ToList();
        var root = objectName is null ? objects.FirstOrDefault() : objects.FirstOrDefault(o => TextOrNone(o["name"]) == objectName);
        if (root is null)
            throw new PackageException(objectName is null ? "The package holds no object to build" : $"The package holds no object \"{objectName}\"");
        var files = archive ?? throw new InvalidOperationException("The package was unloaded");
        assets ??= new PackageAssets(files, description, pictures, models);
        return new PackageBuilder(assets).Build(root, parent);
    }

    /// <summary>
    /// The package's assets of a kind by id, made on first use: Material, Texture2D, Mesh, AudioClip, GltfModel,
    /// AnimationClip or AnimatorController.
    /// </summary>
    public T? GetAsset<T>(string id) where T : class
    {
        var files = archive ?? throw new InvalidOperationException("The package was unloaded");
        assets ??= new PackageAssets(files, description, pictures, models);
        return assets.Get(id, typeof(T), new HashSet<string>()) as T;
    }

    /// <summary>
    /// Lets go of the package's files and gives back every asset it made (meshes, pictures, models, sounds) with
    /// their GL objects; what was built from it must go first, as it goes with the experience that showed it.
    /// </summary>
    public void Dispose()
    {
        assets?.Release();
        foreach (var picture in pictures.Values)
            picture.Texture?.Dispose();
        foreach (var model in models.Values)
            model.Model?.Dispose();
        Unload();
    }

    /// <summary>Lets go of the package's files; objects already built and the assets they use stay.</summary>
    public void Unload()
    {
        archive = null;
        pictures.Clear();
        models.Clear();
    }
}

/// <summary>A picture decoded off the main thread, or why it could not be.</summary>
sealed record Texture2DData(Texture2D? Texture, string? Error);

/// <summary>A glTF model read off the main thread, or why it could not be.</summary>
sealed record ModelData(GltfModel? Model, string? Error);
