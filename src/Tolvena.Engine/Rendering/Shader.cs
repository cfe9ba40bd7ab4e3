using System.Reflection;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// A built-in GLSL 330 program found by name. Each shader declares the keywords it knows; a variant is compiled
/// the first time a material draws with a given set of them. Global inputs and keywords reach every shader.
/// </summary>
public sealed class Shader
{
    /// <summary>Render queues: opaque geometry first, then alpha-tested, then blended surfaces back to front.</summary>
    public const int QueueBackground = 1000, QueueGeometry = 2000, QueueAlphaTest = 2450, QueueTransparent = 3000, QueueOverlay = 4000;

    static readonly Dictionary<string, int> ids = [];
    static readonly List<string> names = [];

    static readonly PerRun<Library> library = new(() => new Library());

    // A variant that failed to build is kept as null, so that it is reported once and then skipped.
    readonly Dictionary<string, ShaderProgram?> variants = [];
    readonly string[] keywords;

    Shader(ShaderSource source)
    {
        Source = source;
        keywords = source.Keywords;
    }

    public string Name => Source.Name;

    /// <summary>The queue materials of this shader draw in unless they set their own.</summary>
    public int RenderQueue => Source.Queue;

    /// <summary>Keywords this shader has variants for.</summary>
    public IReadOnlyList<string> Keywords => keywords;

    internal ShaderSource Source { get; }

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        var shaders = library.Value.Shaders;
        if (shaders.TryGetValue(name, out var shader))
            return shader;
        var source = ShaderSource.Builtin(name);
        if (source is null)
            return null;
        shader = new Shader(source);
        shaders[name] = shader;
        return shader;
    }

    /// <summary>
    /// Adds a shader written in the built-in shaders' format (header lines, then "#pragma vertex" and
    /// "#pragma fragment" parts) that <see cref="Find"/> then finds by the name of its first line. A library
    /// of its own shaders registers them once; registering a name again replaces its text for later runs.
    /// </summary>
    /// <returns>The shader's name.</returns>
    public static string Register(string glsl) => ShaderSource.Register(glsl);

    /// <summary>The names of the built-in shaders.</summary>
    public static IReadOnlyCollection<string> BuiltinNames => ShaderSource.BuiltinNames;

    public bool HasProperty(string name) => Source.Defaults.ContainsKey(PropertyToID(name));

    /// <summary>A number that stands for a property name, for faster lookups.</summary>
    public static int PropertyToID(string name)
    {
        lock (ids)
        {
            if (ids.TryGetValue(name, out var id))
                return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    internal static string IdToName(int id)
    {
        lock (ids)
            return names[id];
    }

    // ---- global inputs ----

    internal static ShaderGlobals Globals => library.Value.Globals;

    public static void SetGlobalFloat(string name, float value) => Globals.Properties.SetFloat(PropertyToID(name), value);

    public static void SetGlobalInt(string name, int value) => Globals.Properties.SetFloat(PropertyToID(name), value);

    public static void SetGlobalVector(string name, System.Numerics.Vector4 value) => Globals.Properties.SetVector(PropertyToID(name), value);

    public static void SetGlobalColor(string name, Color value) => Globals.Properties.SetColor(PropertyToID(name), value);

    public static void SetGlobalMatrix(string name, System.Numerics.Matrix4x4 value) => Globals.Properties.SetMatrix(PropertyToID(name), value);

    public static void SetGlobalTexture(string name, Texture? value) => Globals.Properties.SetTexture(PropertyToID(name), value);

    public static float GetGlobalFloat(string name) => Globals.Properties.TryGet(PropertyToID(name), out var p) ? p.Value.X : 0;

    public static void EnableKeyword(string keyword)
    {
        if (Globals.Keywords.Add(keyword))
            Globals.KeywordVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        if (Globals.Keywords.Remove(keyword))
            Globals.KeywordVersion++;
    }

    public static bool IsKeywordEnabled(string keyword) => Globals.Keywords.Contains(keyword);

    /// <summary>The program for the keywords a material and the globals have enabled, compiled on first use; null when it cannot be built.</summary>
    /// <param name="maps">Bit i set: the material or the globals hold the texture of the shader's i-th map keyword.</param>
    /// <param name="caster">The form that draws into the shadow map: only where its alpha is at least the cut-off.</param>
    internal ShaderProgram? GetProgram(HashSet<string> materialKeywords, int maps = 0, bool caster = false)
    {
        // The key lists the shader's own keywords that are on, in declaration order, then the maps that are held.
        var key = caster ? ShaderProgram.CasterKeyword : "";
        foreach (var k in keywords)
        {
            if (materialKeywords.Contains(k) || Globals.Keywords.Contains(k))
                key = key.Length == 0 ? k : key + " " + k;
        }
        var mapKeywords = Source.MapKeywords;
        for (var i = 0; i < mapKeywords.Length; i++)
        {
            var k = mapKeywords[i].Keyword;
            if ((maps & (1 << i)) != 0 || materialKeywords.Contains(k) || Globals.Keywords.Contains(k))
                key = key.Length == 0 ? k : key + " " + k;
        }
        if (!variants.TryGetValue(key, out var program))
        {
            try
            {
                program = ShaderProgram.Compile(this, key.Length == 0 ? [] : key.Split(' '));
                library.Value.Programs.Add(program);
            }
            catch (InvalidOperationException e)
            {
                Log.Exception(e, $"The shader {Name} cannot draw");
            }
            variants[key] = program;
        }
        return program;
    }

    /// <summary>Deletes every compiled program of the running engine.</summary>
    internal static void ReleaseAll()
    {
        foreach (var program in library.Value.Programs)
            program.Dispose();
        library.Value.Programs.Clear();
        foreach (var shader in library.Value.Shaders.Values)
            shader.variants.Clear();
    }

    public override string ToString() => Name;

    sealed class Library
    {
        public readonly Dictionary<string, Shader> Shaders = [];
        public readonly List<ShaderProgram> Programs = [];
        public readonly ShaderGlobals Globals = new();
    }
}

/// <summary>Inputs and keywords that reach every shader.</summary>
internal sealed class ShaderGlobals
{
    public readonly PropertyBlock Properties = new();
    public readonly HashSet<string> Keywords = [];
    public int KeywordVersion;
}

/// <summary>A shader file: its header lines (//# name values), then a vertex and a fragment part.</summary>
internal sealed class ShaderSource
{
    static readonly Lazy<Dictionary<string, string>> files = new(LoadFiles);

    public required string Name { get; init; }
    public required string Vertex { get; init; }
    public required string Fragment { get; init; }
    public string[] Keywords { get; init; } = [];

    /// <summary>
    /// Textures whose keyword is on while a material (or the globals) holds them, so that a shader samples only the
    /// maps it was given: software GL pays for every texture lookup of every fragment.
    /// </summary>
    public (int Id, string Keyword)[] MapKeywords { get; init; } = [];

    /// <summary>The bits of <see cref="MapKeywords"/> whose texture the material's or the global inputs hold.</summary>
    public int HeldMaps(PropertyBlock material, PropertyBlock globals)
    {
        var maps = 0;
        for (var i = 0; i < MapKeywords.Length; i++)
        {
            var id = MapKeywords[i].Id;
            if ((material.TryGet(id, out var p) && p.Texture is not null) || (globals.TryGet(id, out p) && p.Texture is not null))
                maps |= 1 << i;
        }
        return maps;
    }

    public int Queue { get; init; } = Shader.QueueGeometry;
    public BlendMode Blend { get; init; } = BlendMode.Off;
    public bool ZWrite { get; init; } = true;
    public CullMode Cull { get; init; } = CullMode.Back;
    public Dictionary<int, MaterialProperty> Defaults { get; init; } = [];

    public static IReadOnlyCollection<string> BuiltinNames => files.Value.Keys;

    public static string Common => Read("Common.glsl") + Read("Lighting.glsl");

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> registered = new();

    public static ShaderSource? Builtin(string name) =>
        files.Value.TryGetValue(name, out var text) || registered.TryGetValue(name, out text) ? Parse(text) : null;

    public static string Register(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var first = text.Split('\n', 2)[0];
        if (!first.StartsWith("//# shader ", StringComparison.Ordinal) || !text.Contains("#pragma vertex", StringComparison.Ordinal)
            || !text.Contains("#pragma fragment", StringComparison.Ordinal))
            throw new ArgumentException("A shader starts with \"//# shader NAME\" and has a vertex and a fragment part", nameof(text));
        var name = first["//# shader ".Length..].Trim();
        registered[name] = text;
        return name;
    }

    static string Read(string file)
    {
        var assembly = typeof(ShaderSource).Assembly;
        using var stream = assembly.GetManifestResourceStream("Tolvena.Engine.Rendering.Shaders." + file)
            ?? throw new InvalidOperationException($"The shader file {file} is missing from the engine");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    static Dictionary<string, string> LoadFiles()
    {
        var found = new Dictionary<string, string>();
        var assembly = typeof(ShaderSource).Assembly;
        const string prefix = "Tolvena.Engine.Rendering.Shaders.";
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith(prefix, StringComparison.Ordinal) || !resource.EndsWith(".glsl", StringComparison.Ordinal))
                continue;
            var text = Read(resource[prefix.Length..]);
            var first = text.Split('\n', 2)[0];
            if (first.StartsWith("//# shader ", StringComparison.Ordinal))
                found[first["//# shader ".Length..].Trim()] = text;
        }
        return found;
    }

    static ShaderSource Parse(string text)
    {
        var vertexAt = text.IndexOf("#pragma vertex", StringComparison.Ordinal);
        var fragmentAt = text.IndexOf("#pragma fragment", StringComparison.Ordinal);
        string name = "";
        string[] keywords = [];
        int queue = Shader.QueueGeometry;
        var blend = BlendMode.Off;
        var zwrite = true;
        var cull = CullMode.Back;
        var defaults = new Dictionary<int, MaterialProperty>();
        var maps = new List<(int, string)>();
        foreach (var raw in text[..vertexAt].Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("//#", StringComparison.Ordinal))
                continue;
            var parts = line[3..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            switch (parts[0])
            {
                case "shader": name = string.Join(' ', parts[1..]); break;
                case "keywords": keywords = parts[1..]; break;
                case "queue": queue = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "blend": blend = Enum.Parse<BlendMode>(parts[1], ignoreCase: true); break;
                case "zwrite": zwrite = parts[1] == "on"; break;
                case "cull": cull = Enum.Parse<CullMode>(parts[1], ignoreCase: true); break;
                case "color":
                    defaults[Shader.PropertyToID(parts[1])] = MaterialProperty.OfColor(new Color(F(parts[2]), F(parts[3]), F(parts[4]), F(parts[5])));
                    break;
                case "float": defaults[Shader.PropertyToID(parts[1])] = MaterialProperty.OfFloat(F(parts[2])); break;
                case "texture":
                    // //# texture NAME DEFAULT [KEYWORD]: the keyword is on while a texture of that name is held.
                    defaults[Shader.PropertyToID(parts[1])] = MaterialProperty.OfDefaultTexture(parts[2]);
                    if (parts.Length > 3 && maps.Count < 31)
                        maps.Add((Shader.PropertyToID(parts[1]), parts[3]));
                    break;
            }
        }
        return new ShaderSource
        {
            Name = name,
            Vertex = text[(vertexAt + "#pragma vertex".Length)..fragmentAt],
            Fragment = text[(fragmentAt + "#pragma fragment".Length)..],
            Keywords = keywords,
            MapKeywords = [.. maps],
            Queue = queue,
            Blend = blend,
            ZWrite = zwrite,
            Cull = cull,
            Defaults = defaults,
        };
    }
}
