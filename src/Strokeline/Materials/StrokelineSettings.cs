using System.Reflection;
using Newtonsoft.Json.Linq;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Strokeline;

/// <summary>
/// The package's settings asset: the brush catalogue and the four PBR templates, read from the embedded
/// data file of that name. Its shaders are registered with the engine when it is first loaded.
/// </summary>
public sealed class StrokelineSettings
{
    public const string kAssetName = "StrokelineSettings";

    /// <summary>
    /// The global keyword that tells the sketch shaders their vertex colours arrive linear, as the importer
    /// writes them; without it they read vertex colours as sRGB, as every other engine mesh stores them.
    /// The app switches it on once at start-up.
    /// </summary>
    public const string kLinearTargetKeyword = "STROKELINE_LINEAR_TARGET";

    /// <summary>The package version.</summary>
    public static readonly Version StrokelineVersion = new(23, 0);

    // One asset per running engine: its materials belong to that engine's shaders.
    static readonly PerRun<StrokelineSettings> sm_Instance = new(() =>
        Load(ReadResource(kAssetName + ".json") ?? throw new InvalidOperationException("Cannot find StrokelineSettings.asset")));

    public BrushManifest m_BrushManifest = new();
    public PbrMaterialInfo m_PbrOpaqueSingleSided;
    public PbrMaterialInfo m_PbrOpaqueDoubleSided;
    public PbrMaterialInfo m_PbrBlendSingleSided;
    public PbrMaterialInfo m_PbrBlendDoubleSided;

    /// <exception cref="InvalidOperationException">The asset is missing.</exception>
    public static StrokelineSettings Instance => sm_Instance.Value;

    public BrushManifest BrushManifest => m_BrushManifest;

    public bool TryGetBrush(Guid guid, out BrushDescriptor brush) => BrushManifest.BrushesByGuid.TryGetValue(guid, out brush!);

    /// <summary>Registers every shader of the package with the engine (once per process is enough).</summary>
    public static void RegisterShaders()
    {
        var assembly = typeof(StrokelineSettings).Assembly;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (name.StartsWith("Strokeline.Shaders.", StringComparison.Ordinal) && name.EndsWith(".glsl", StringComparison.Ordinal))
                Shader.Register(ReadResource(name["Strokeline.".Length..])!);
        }
    }

    static string? ReadResource(string file)
    {
        using var stream = typeof(StrokelineSettings).Assembly.GetManifestResourceStream("Strokeline." + file);
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Builds the settings from the data file's text.</summary>
    internal static StrokelineSettings Load(string json)
    {
        RegisterShaders();
        var data = JObject.Parse(json);
        var settings = new StrokelineSettings();
        var templates = (JObject)data["templates"]!;
        settings.m_PbrOpaqueSingleSided = new(MakeMaterial((JObject)templates["PbrOpaqueSingleSided"]!));
        settings.m_PbrOpaqueDoubleSided = new(MakeMaterial((JObject)templates["PbrOpaqueDoubleSided"]!));
        settings.m_PbrBlendSingleSided = new(MakeMaterial((JObject)templates["PbrBlendSingleSided"]!));
        settings.m_PbrBlendDoubleSided = new(MakeMaterial((JObject)templates["PbrBlendDoubleSided"]!));
        settings.m_BrushManifest.m_Brushes = [.. ((JArray)data["brushes"]!).Cast<JObject>().Select(b => new BrushDescriptor
        {
            m_Guid = new SerializableGuid((string?)b["guid"]),
            m_DurableName = (string?)b["name"] ?? "",
            m_Material = MakeMaterial((JObject)b["material"]!),
            m_IsParticle = (bool?)b["particle"] ?? false,
            m_uv0Size = (int?)b["uv0Size"] ?? 2,
            m_uv0Semantic = Enum.Parse<BrushDescriptor.Semantic>((string?)b["uv0Semantic"] ?? "XyIsUv"),
            m_uv1Size = (int?)b["uv1Size"] ?? 0,
            m_uv1Semantic = Enum.Parse<BrushDescriptor.Semantic>((string?)b["uv1Semantic"] ?? "Unspecified"),
            m_bUseNormals = (bool?)b["useNormals"] ?? true,
            m_normalSemantic = Enum.Parse<BrushDescriptor.Semantic>((string?)b["normalSemantic"] ?? "UnitlessVector"),
            m_bFbxExportNormalAsTexcoord1 = (bool?)b["normalAsTexcoord1"] ?? false,
        })];
        return settings;
    }

    static Material MakeMaterial(JObject m)
    {
        var material = new Material((string)m["shader"]!) { Name = (string?)m["name"] ?? "Material" };
        if ((string?)m["cull"] is { } cull)
            material.Cull = Enum.Parse<CullMode>(cull, ignoreCase: true);
        foreach (var (key, value) in (JObject?)m["floats"] ?? [])
            material.SetFloat(key, (float)value!);
        foreach (var (key, value) in (JObject?)m["colors"] ?? [])
        {
            var c = value!.Values<float>().ToArray();
            material.SetColor(key, new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1));
        }
        return material;
    }
}
