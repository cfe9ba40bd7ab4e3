using System.Numerics;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// A shader with its inputs by name, its keywords and its render state (queue, blending, culling, depth and stencil).
/// Colours are given in sRGB and converted to linear for lighting.
/// </summary>
public sealed class Material
{
    static readonly int ColorId = Shader.PropertyToID("_Color");
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    static readonly int CullId = Shader.PropertyToID("_Cull");
    static readonly int CutoffId = Shader.PropertyToID("_Cutoff");

    /// <summary>Where a blended surface is at least this opaque, it casts a shadow.</summary>
    const float BlendedShadowCutoff = 0.5f;

    readonly HashSet<string> keywords = [];
    Shader shader;
    ShaderProgram? program, casterProgram, casterFor;
    int programKeywordVersion = -1;
    Shader? programShader;
    int programMaps, mapsVersion = -1, globalMapsVersion = -1;
    int renderQueue = -1;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        ResetState();
    }

    /// <summary>A material of the built-in shader of that name.</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName) ?? throw new ArgumentException($"There is no shader \"{shaderName}\"", nameof(shaderName))) { }

    /// <summary>A copy with the same shader, inputs, keywords and state.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        Name = source.Name;
        Properties.CopyFrom(source.Properties);
        keywords.UnionWith(source.keywords);
        renderQueue = source.renderQueue;
        Blend = source.Blend;
        Cull = source.Cull;
        ZWrite = source.ZWrite;
        ZTest = source.ZTest;
        ColorWrite = source.ColorWrite;
        StencilRef = source.StencilRef;
        StencilCompare = source.StencilCompare;
        StencilPass = source.StencilPass;
        StencilReadMask = source.StencilReadMask;
        StencilWriteMask = source.StencilWriteMask;
    }

    public string Name { get; set; } = "Material";

    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (shader == value)
                return;
            shader = value;
            Reselect();
            ResetState();
        }
    }

    internal PropertyBlock Properties { get; } = new();

    /// <summary>Draw order: lower queues first. Unset (−1) means the shader's queue.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set => renderQueue = value;
    }

    public BlendMode Blend { get; set; }

    public CullMode Cull { get; set; }

    public bool ZWrite { get; set; }

    public CompareFunction ZTest { get; set; } = CompareFunction.LessEqual;

    /// <summary>False for surfaces that only write depth or stencil, such as portal masks.</summary>
    public bool ColorWrite { get; set; } = true;

    public int StencilRef { get; set; }

    /// <summary>The stencil test; with Always and a Keep pass the stencil is left alone.</summary>
    public CompareFunction StencilCompare { get; set; } = CompareFunction.Always;

    public StencilOp StencilPass { get; set; } = StencilOp.Keep;

    public int StencilReadMask { get; set; } = 0xFF;

    public int StencilWriteMask { get; set; } = 0xFF;

    internal bool UsesStencil => StencilCompare != CompareFunction.Always || StencilPass != StencilOp.Keep;

    /// <summary>The culling in effect: a "_Cull" input (0 both faces, 1 front, 2 back) overrides <see cref="Cull"/>.</summary>
    internal CullMode EffectiveCull => Properties.TryGet(CullId, out var p) ? (CullMode)Math.Clamp((int)p.Value.X, 0, 2) : Cull;

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Properties.Contains(id) || shader.Source.Defaults.ContainsKey(id);

    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    public float GetFloat(string name) => Get(Shader.PropertyToID(name)) is { } p ? p.Value.X : 0;

    public void SetInt(string name, int value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Properties.SetColor(id, value);

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => Get(id) is { } p ? new Color(p.Value.X, p.Value.Y, p.Value.Z, p.Value.W) : Color.Clear;

    public void SetVector(string name, Vector4 value) => Properties.SetVector(Shader.PropertyToID(name), value);

    public Vector4 GetVector(string name) => Get(Shader.PropertyToID(name))?.Value ?? Vector4.Zero;

    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(Shader.PropertyToID(name), value);

    public Matrix4x4 GetMatrix(string name) => Get(Shader.PropertyToID(name))?.Matrix ?? Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => Properties.TryGet(id, out var p) ? p.Texture : null;

    public void SetTextureScale(string name, Vector2 scale) => Properties.SetScaleOffset(Shader.PropertyToID(name), scale, GetTextureOffset(name));

    public void SetTextureOffset(string name, Vector2 offset) => Properties.SetScaleOffset(Shader.PropertyToID(name), GetTextureScale(name), offset);

    public Vector2 GetTextureScale(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out var p) && p.ScaleOffset != Vector4.Zero ? new Vector2(p.ScaleOffset.X, p.ScaleOffset.Y) : Vector2.One;

    public Vector2 GetTextureOffset(string name) =>
        Properties.TryGet(Shader.PropertyToID(name), out var p) ? new Vector2(p.ScaleOffset.Z, p.ScaleOffset.W) : Vector2.Zero;

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
            Reselect();
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
            Reselect();
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>Sets keywords, blending, depth writing and queue together for an alpha mode.</summary>
    public void SetAlphaMode(AlphaMode mode)
    {
        DisableKeyword("_ALPHATEST_ON");
        DisableKeyword("_ALPHABLEND_ON");
        switch (mode)
        {
            case AlphaMode.Opaque:
                Blend = BlendMode.Off;
                ZWrite = true;
                RenderQueue = Shader.QueueGeometry;
                break;
            case AlphaMode.Mask:
                EnableKeyword("_ALPHATEST_ON");
                Blend = BlendMode.Off;
                ZWrite = true;
                RenderQueue = Shader.QueueAlphaTest;
                break;
            case AlphaMode.Blend:
                EnableKeyword("_ALPHABLEND_ON");
                Blend = BlendMode.Alpha;
                ZWrite = false;
                RenderQueue = Shader.QueueTransparent;
                break;
        }
    }

    /// <summary>Both faces drawn (normals turn towards the viewer), or only the front ones.</summary>
    public bool DoubleSided
    {
        get => EffectiveCull == CullMode.Off;
        set
        {
            Cull = value ? CullMode.Off : CullMode.Back;
            if (Properties.Contains(CullId))
                SetFloat(CullId, (float)Cull);
        }
    }

    /// <summary>The program for the keywords on now, compiled on first use; null when the shader cannot be built.</summary>
    internal ShaderProgram? GetProgram()
    {
        var globals = Shader.Globals;
        if (shader.Source.MapKeywords.Length > 0 && (Properties.Version != mapsVersion || globals.Properties.Version != globalMapsVersion))
        {
            mapsVersion = Properties.Version;
            globalMapsVersion = globals.Properties.Version;
            var maps = shader.Source.HeldMaps(Properties, globals.Properties);
            if (maps != programMaps)
            {
                programMaps = maps;
                programKeywordVersion = -1;
            }
        }
        var globalVersion = globals.KeywordVersion;
        if (programKeywordVersion != globalVersion || programShader != shader || program is { Handle: 0 })
        {
            programShader = shader;
            program = shader.GetProgram(keywords, programMaps);
            programKeywordVersion = globalVersion;
        }
        return program;
    }

    /// <summary>
    /// Cut out or blended: its shadow is the shape its alpha draws, not its mesh's outline. Additive and multiplied
    /// surfaces light or tint what lies behind them and keep casting as solids.
    /// </summary>
    internal bool CastsWithAlpha => keywords.Contains("_ALPHATEST_ON") || Blend is BlendMode.Alpha or BlendMode.Premultiplied;

    /// <summary>The alpha from which it casts: a cut-out's own cut-off, else the middle.</summary>
    internal float ShadowCutoff => keywords.Contains("_ALPHATEST_ON") && Get(CutoffId) is { } p ? p.Value.X : BlendedShadowCutoff;

    /// <summary>The shadow-map form of <see cref="GetProgram"/>, with the same keywords; null when it cannot be built.</summary>
    internal ShaderProgram? GetCasterProgram()
    {
        if (GetProgram() is not { } drawn)
            return null;
        if (casterFor != drawn || casterProgram is { Handle: 0 })
        {
            casterProgram = shader.GetProgram(keywords, programMaps, caster: true);
            casterFor = drawn;
        }
        return casterProgram;
    }

    void Reselect()
    {
        program = null;
        programKeywordVersion = -1;
        mapsVersion = -1;
    }

    MaterialProperty? Get(int id) =>
        Properties.TryGet(id, out var p) ? p : shader.Source.Defaults.TryGetValue(id, out p) ? p : null;

    void ResetState()
    {
        var s = shader.Source;
        Blend = s.Blend;
        Cull = s.Cull;
        ZWrite = s.ZWrite;
    }

    public override string ToString() => $"{Name} ({shader.Name})";
}
