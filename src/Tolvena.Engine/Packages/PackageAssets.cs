/*
 * Makes and caches the assets listed in package.json, each on first request. The constructor
 * indexes the definitions by id and logs mistakes in them; Get then looks in the cache, or runs
 * Make, which picks a maker by kind and may call Get again for assets referred to. Pictures and
 * models arrive already decoded from ContentPackage.Load, so their makers only pick them up and
 * finish them. An asset that fails is logged and remembered as null rather than stopping the
 * build, and Release disposes what was made except shared primitive meshes. The caches have no
 * locks, so calls belong on one thread.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Packages;

/// <summary>
/// The assets of one package, made on the main thread the first time something refers to them, and then shared
/// by every object built from the package: textures, sounds, meshes, materials, models, animation clips and state machines.
/// </summary>
sealed class PackageAssets
{
    readonly PackageArchive archive;
    /// <summary>
    /// Holds the first definition of each id, those of unknown kind included.
    /// </summary>
    readonly Dictionary<string, JObject> definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value means that making the asset was tried and gave nothing, which keeps Get from
    /// trying again. An id that is absent has not been made yet.
    /// </summary>
    readonly Dictionary<string, object?> made = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2DData> pictures;
    readonly Dictionary<string, ModelData> models;
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from made because a sprite shares its id with the texture it is copied from.
    /// </summary>
    readonly Dictionary<string, SKImage?> sprites = new(StringComparer.Ordinal);

    /// <summary>Assets the engine shares (the primitives' meshes), which the package only borrows.</summary>
    readonly HashSet<object> borrowed = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Indexes the definitions without making anything. The two dictionaries are copied because
    /// ContentPackage.Unload clears its own, while objects already built may still ask for assets
    /// here; the pictures and models inside are the same objects, not copies.
    /// </summary>
    public PackageAssets(PackageArchive archive, JObject description, Dictionary<string, Texture2DData> pictures, Dictionary<string, ModelData> models)
    {
        this.archive = archive;
        this.pictures = new(pictures);
        this.models = new(models);
        foreach (var item in description["assets"] as JArray ?? [])
        {
            if (item is not JObject asset)
            {
                Warn($"The package lists {PackageValues.Shown(item)} among its assets, which is no object; it is left out");
                continue;
            }
            string? id;
            try
            {
                id = PackageValues.Text(asset["id"]);
            }
            catch (FormatException)
            {
                Warn($"The package gives an asset the id {PackageValues.Shown(asset["id"]!)}, which is no text; the asset is left out");
                continue;
            }
            // The branches run in this order so that only an asset with a new, non-empty id has
            // its keys checked. One of unknown kind stays indexed, and asking for it later repeats
            // the same message, which Warn drops.
            if (id is not { Length: > 0 })
                Warn($"The package gives an asset without an id ({PackageValues.Shown(asset)}); nothing can refer to it");
            else if (!definitions.TryAdd(id, asset))
                Warn($"The package gives the asset id \"{id}\" twice; the first is used");
            else if (AssetKeys.TryGetValue(PackageValues.Given(asset["kind"])?.ToString() ?? "", out var keys))
                WarnUnknownKeys(asset, keys, $"asset \"{id}\"");
            else
                Warn($"The package asset \"{id}\" is of an unknown kind \"{PackageValues.Given(asset["kind"])}\"");
        }
    }

    /// <summary>
    /// Must stay above AssetKeys: static fields are initialised in the order they are written, and
    /// AssetKeys spreads this set into its own.
    /// </summary>
    static readonly HashSet<string> Common = ["id", "kind", "name"];
    /// <summary>
    /// The keys of a texture reference inside a material's properties, not those of a texture
    /// asset.
    /// </summary>
    static readonly HashSet<string> TextureKeys = ["ref", "scale", "offset"];

    /// <summary>The keys each kind of asset reads.</summary>
    static readonly Dictionary<string, HashSet<string>> AssetKeys = new()
    {
        ["texture"] = [.. Common, "file", "wrap", "filter", "mipmaps", "linear"],
        ["audio"] = [.. Common, "file"],
        ["mesh"] = [.. Common, "primitive", "vertices", "triangles", "normals", "uv", "colors"],
        ["material"] = [.. Common, "shader", "properties", "keywords", "alphaMode", "renderState"],
        ["model"] = [.. Common, "file"],
        ["animationClip"] = [.. Common, "wrap", "tracks"],
        ["stateMachine"] = [.. Common, "parameters", "layers"],
    };

    /// <summary>Logs each key of a part of package.json that nothing reads, so that a misspelt one is found.</summary>
    public void WarnUnknownKeys(JObject part, HashSet<string> known, string where)
    {
        foreach (var (key, _) in part)
        {
            if (!known.Contains(key))
                Warn($"The package's {where} has an unknown key \"{key}\"; it is left out");
        }
    }

    /// <summary>Logs a problem with the package once, however often it comes up.</summary>
    public void Warn(string message)
    {
        // The whole text is what is compared, so two messages that differ in an id or key are both
        // logged.
        if (warned.Add(message))
            Log.Warning(message);
    }

    public byte[]? File(string name) => archive.Get(name);

    /// <summary>Gives back every asset made for the package (its meshes, pictures, models and sounds), never a borrowed one.</summary>
    public void Release()
    {
        // A borrowed mesh is skipped because other users of the engine's primitives still draw
        // with it. Null entries from failed assets do not match the pattern.
        foreach (var value in made.Values)
        {
            if (value is IDisposable own && !borrowed.Contains(value))
                own.Dispose();
        }
        made.Clear();
        foreach (var sprite in sprites.Values)
            sprite?.Dispose();
        sprites.Clear();
    }

    /// <summary>
    /// Tells only that package.json defines the id; making the asset may still fail, and Get then
    /// gives null.
    /// </summary>
    public bool IsAsset(string id) => definitions.ContainsKey(id);

    /// <summary>A texture asset as a UI picture (a sprite), made once from its pixels with the UI's top row first.</summary>
    public SKImage? Sprite(string id)
    {
        if (sprites.TryGetValue(id, out var sprite))
            return sprite;
        // Starts with an empty cycle guard, as this is a request of its own. A failure is not
        // stored in sprites, but repeating it is cheap because Get remembers it.
        if (Get(id, typeof(Texture2D), []) is not Texture2D { Width: > 0, Height: > 0 } texture)
            return null;
        // The texture's rows run the opposite way to the picture's, so they are flipped first.
        // Each RGBA pixel takes 4 bytes, which makes a row of a 256 pixel wide texture 1024 bytes.
        var pixels = Texture2D.FlipRows(texture.GetPixels32(), texture.Width, texture.Height);
        sprite = SKImage.FromPixelCopy(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), pixels, texture.Width * 4);
        sprites[id] = sprite;
        return sprite;
    }

    /// <summary>The asset of that id if it is of the wanted type (or converts to it), else null. <paramref name="making"/> guards against cycles.</summary>
    public object? Get(string id, Type wanted, HashSet<string> making)
    {
        if (!made.TryGetValue(id, out var value))
        {
            // Add returns false when the id is already being made further up the chain. A material
            // "m" whose texture reference is "m" gets null here instead of recursing without end,
            // and that null is not cached, so the outer call can still finish.
            if (!definitions.TryGetValue(id, out var definition) || !making.Add(id))
                return null;
            try
            {
                value = Make(id, definition, making);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                Warn($"The package asset \"{id}\" could not be made: {e.Message}");
                value = null;
            }
            // Stored after a failure too, so a broken asset is tried and logged once, however many
            // objects refer to it.
            made[id] = value;
            making.Remove(id);
        }
        // The type is tested after caching, so asking for a texture's id as a Mesh gives null but
        // leaves the texture ready for a caller that wants it. A base type of the asset also
        // matches.
        return value is not null && wanted.IsInstanceOfType(value) ? value : null;
    }

    /// <summary>
    /// Exceptions thrown by the makers are meant to reach Get, which puts their message after
    /// "could not be made:"; hence messages such as "it names no file".
    /// </summary>
    object? Make(string id, JObject d, HashSet<string> making)
    {
        var name = PackageValues.Text(d["name"]) ?? id;
        void Unknown(JObject part, HashSet<string> known, string what) => WarnUnknownKeys(part, known, $"asset \"{id}\" ({what})");
        switch (PackageValues.Text(d["kind"]))
        {
            case "texture":
                return MakeTexture(id, name, d);
            case "audio":
                return AudioClip.Load(Required(id, d), name);
            case "mesh":
                var mesh = MakeMesh(id, name, d);
                // This must be the same test by which MakeMesh returns a shared primitive.
                // Otherwise Release would dispose a mesh the package does not own, or leave one of
                // its own behind.
                if (d["primitive"] is not null)
                    borrowed.Add(mesh);
                return mesh;
            case "material":
                return MakeMaterial(id, name, d, making);
            case "model":
                return MakeModel(id, d);
            case "animationClip":
                return PackageAnimation.ReadClip(name, d, Unknown);
            case "stateMachine":
                // The same guard set is passed on, so clips made for the state machine belong to
                // the chain of the request that started it.
                return PackageAnimation.ReadStateMachine(name, d, clip => Get(clip, typeof(AnimationClip), making) as AnimationClip, Unknown);
            default:
                Warn($"The package asset \"{id}\" is of an unknown kind \"{PackageValues.Given(d["kind"])}\"");
                return null;
        }
    }

    /// <summary>
    /// The asset's file bytes, or an exception that says which is missing: the key or the file.
    /// </summary>
    byte[] Required(string id, JObject d)
    {
        var file = PackageValues.Text(d["file"]) ?? throw new InvalidDataException("it names no file");
        return archive.Get(file) ?? throw new InvalidDataException($"the package holds no file \"{file}\"");
    }

    GltfModel? MakeModel(string id, JObject d)
    {
        // Called for its exceptions only: Load passes silently over an asset whose file is
        // missing, and this is where the reason gets logged. The bytes were parsed there already.
        Required(id, d);
        if (!models.TryGetValue(id, out var model))
            return null;
        if (model.Model is null)
            throw new InvalidDataException(model.Error ?? "the model could not be read");
        return model.Model;
    }

    Texture2D? MakeTexture(string id, string name, JObject d)
    {
        // No decoded picture means that Load skipped the asset, so Required is called to throw the
        // reason. If it finds the file after all, the result is null.
        if (!pictures.TryGetValue(id, out var data))
        {
            Required(id, d);
            return null;
        }
        if (data.Texture is null)
            throw new InvalidDataException(data.Error ?? "the picture could not be decoded");
        var texture = data.Texture;
        // The decoded texture itself is finished and handed out, not a copy. The keys mipmaps and
        // linear are not read here because Load already used them for decoding.
        texture.Name = name;
        if (d["wrap"] is { } wrap)
            texture.WrapMode = PackageValues.EnumValue<TextureWrapMode>(wrap);
        if (d["filter"] is { } filter)
            texture.FilterMode = PackageValues.EnumValue<FilterMode>(filter);
        return texture;
    }

    static Mesh MakeMesh(string id, string name, JObject d)
    {
        // The engine's shared mesh is returned untouched: the asset's name and any geometry keys
        // beside primitive are not applied to it.
        if (d["primitive"] is { } primitive)
            return Primitives.GetMesh(PackageValues.EnumValue<PrimitiveType>(primitive));
        var mesh = new Mesh { Name = name };
        // Set first, because the triangle check below compares against VertexCount.
        mesh.Vertices = PackageValues.Vectors3(d["vertices"]) ?? throw new InvalidDataException("a mesh needs vertices or a primitive");
        var normals = PackageValues.Vectors3(d["normals"]);
        if (normals is not null)
            mesh.Normals = normals;
        if (d["uv"] is JArray uv)
            mesh.Uv = [.. uv.Select(PackageValues.Vector2Value)];
        if (d["colors"] is JArray colors)
            mesh.Colors = [.. colors.Select(PackageValues.ColorValue)];
        var triangles = (d["triangles"] as JArray)?.Select(t => (int)t).ToArray() ?? throw new InvalidDataException("a mesh needs triangles");
        // With 4 vertices, [0, 1, 2, 0, 2, 3] passes as two triangles, while an index of 4 or a
        // list of 7 fails. The check precedes the assignment, so the mesh never receives an index
        // outside its vertices.
        if (triangles.Length % 3 != 0 || triangles.Any(i => i < 0 || i >= mesh.VertexCount))
            throw new InvalidDataException("its triangles are not whole or point past its vertices");
        mesh.Triangles = triangles;
        // Worked out only when the package gives none, and after the triangles are set, since they
        // define the faces the normals come from.
        if (normals is null)
            mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    Material MakeMaterial(string id, string name, JObject d, HashSet<string> making)
    {
        var shaderName = PackageValues.Text(d["shader"]) ?? "Standard";
        var shader = Shader.Find(shaderName);
        if (shader is null)
        {
            Warn($"The package material \"{id}\" asks for an unknown shader \"{shaderName}\"; Standard is used");
            shader = Shader.Find("Standard")!;
        }
        var material = new Material(shader) { Name = name };
        // Applied before the properties and render state, so that explicit settings come last. It
        // stands outside Each, so an alphaMode that cannot be read fails the whole material.
        if (d["alphaMode"] is { } alpha)
            material.SetAlphaMode(PackageValues.EnumValue<AlphaMode>(alpha));
        // Each property, keyword and render state that cannot be read costs only itself.
        foreach (var (property, value) in d["properties"] as JObject ?? [])
        {
            if (PackageValues.Given(value) is null)
                continue;
            Each($"its property {property}", () => SetProperty(material, id, property, value!, making));
        }
        foreach (var keyword in d["keywords"] as JArray ?? [])
            Each("a keyword", () => material.EnableKeyword(PackageValues.Text(keyword) ?? ""));
        if (d["renderState"] is JObject state)
            ApplyRenderState(material, id, state);
        return material;

        // Runs one setting and turns the exceptions of an unreadable value into a warning, so the
        // loop goes on to the next. Other exceptions pass through to the caller.
        void Each(string what, Action apply)
        {
            try
            {
                apply();
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException)
            {
                Warn($"The package material \"{id}\" has {what} that cannot be read: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Chooses the setter by the JSON form of the value, as the shader's own property type is not
    /// consulted. A bare array is always a colour, so a vector must be written as {"vector":
    /// [...]}. In an object, ref is looked for before vector, and vector before color.
    /// </summary>
    void SetProperty(Material material, string id, string property, JToken value, HashSet<string> making)
    {
        switch (value)
        {
            case JValue { Type: JTokenType.Integer or JTokenType.Float or JTokenType.Boolean } number:
                // A truth value goes this way too: true is set as 1 and false as 0.
                material.SetFloat(property, Convert.ToSingle(number.Value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case JArray or JValue { Type: JTokenType.String }:
                // A colour in any of the forms a field takes: [r, g, b, a] or "#RRGGBB".
                material.SetColor(property, PackageValues.ColorValue(value));
                return;
            case JObject o when o["ref"] is { } reference:
                WarnUnknownKeys(o, TextureKeys, $"material \"{id}\" (its {property})");
                // A reference that cannot be resolved, or is no texture, sets null; scale and
                // offset are still applied.
                material.SetTexture(property, Get((string)reference!, typeof(Texture), making) as Texture);
                if (o["scale"] is { } scale)
                    material.SetTextureScale(property, PackageValues.Vector2Value(scale));
                if (o["offset"] is { } offset)
                    material.SetTextureOffset(property, PackageValues.Vector2Value(offset));
                return;
            case JObject o when o["vector"] is { } vector:
                material.SetVector(property, PackageValues.Vector4Value(vector));
                return;
            case JObject o when o["color"] is { } color:
                material.SetColor(property, PackageValues.ColorValue(color));
                return;
            default:
                Warn($"The package material \"{id}\" gives {property} a value of no known form");
                return;
        }
    }

    /// <summary>
    /// Applies the keys in the order written, each in its own try, so one unreadable value leaves
    /// the others in force. Key names are matched exactly, including case, and an unknown one is
    /// only logged.
    /// </summary>
    void ApplyRenderState(Material m, string id, JObject state)
    {
        foreach (var (key, value) in state)
        {
            if (PackageValues.Given(value) is null)
                continue;
            try
            {
                Apply(key, value!);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException)
            {
                Warn($"The package material \"{id}\" has a render state {key} that cannot be read: {e.Message}");
            }
        }

        void Apply(string key, JToken value)
        {
            switch (key)
            {
                case "renderQueue": m.RenderQueue = Whole(value); break;
                case "blend": m.Blend = PackageValues.EnumValue<BlendMode>(value); break;
                case "cull": m.Cull = PackageValues.EnumValue<CullMode>(value); break;
                case "doubleSided": m.DoubleSided = Flag(value); break;
                case "zWrite": m.ZWrite = Flag(value); break;
                case "zTest": m.ZTest = PackageValues.EnumValue<CompareFunction>(value); break;
                case "colorWrite": m.ColorWrite = Flag(value); break;
                case "stencilRef": m.StencilRef = Whole(value); break;
                case "stencilCompare": m.StencilCompare = PackageValues.EnumValue<CompareFunction>(value); break;
                case "stencilPass": m.StencilPass = PackageValues.EnumValue<StencilOp>(value); break;
                case "stencilReadMask": m.StencilReadMask = Whole(value); break;
                case "stencilWriteMask": m.StencilWriteMask = Whole(value); break;
                default: Warn($"The package material \"{id}\" sets an unknown render state \"{key}\""); break;
            }
        }

        // Falls back to 0 when there is no number, as Flag below falls back to false.
        static int Whole(JToken value) => PackageValues.Whole(value) ?? 0;

        static bool Flag(JToken value) => PackageValues.Flag(value) ?? false;
    }
}
