namespace Tolvena.Engine.Rendering;

public enum AmbientMode
{
    /// <summary>Sky, equator and ground colours blended by the surface's direction.</summary>
    Trilight,

    /// <summary>One colour from every direction: the sky colour.</summary>
    Flat,
}

public enum FogMode
{
    Linear,
    Exponential,
}

/// <summary>The scene's lighting: ambient light, environment reflection, skybox and fog. Colours are sRGB.</summary>
public static class RenderSettings
{
    sealed class State
    {
        public AmbientMode AmbientMode = AmbientMode.Trilight;
        public Color AmbientSkyColor = new(0.54f, 0.6f, 0.7f);
        public Color AmbientEquatorColor = new(0.45f, 0.45f, 0.45f);
        public Color AmbientGroundColor = new(0.3f, 0.28f, 0.26f);
        public float AmbientIntensity = 1;
        public float ReflectionIntensity = 1;
        public Cubemap? CustomReflection;
        public Material? Skybox;
        public Light? Sun;
        public bool Fog;
        public FogMode FogMode = FogMode.Exponential;
        public Color FogColor = Color.Gray;
        public float FogDensity = 0.01f;
        public float FogStart;
        public float FogEnd = 300;
        public float ShadowDistance = 150;
        public float ShadowNearPlaneOffset;
    }

    static readonly PerRun<State> state = new(() => new State());

    static State S => state.Value;

    public static AmbientMode AmbientMode { get => S.AmbientMode; set => S.AmbientMode = value; }

    public static Color AmbientSkyColor { get => S.AmbientSkyColor; set => S.AmbientSkyColor = value; }

    public static Color AmbientEquatorColor { get => S.AmbientEquatorColor; set => S.AmbientEquatorColor = value; }

    public static Color AmbientGroundColor { get => S.AmbientGroundColor; set => S.AmbientGroundColor = value; }

    /// <summary>The flat ambient colour; the same as the sky colour.</summary>
    public static Color AmbientLight { get => S.AmbientSkyColor; set => S.AmbientSkyColor = value; }

    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }

    /// <summary>Strength of environment reflections, from 0 to 1.</summary>
    public static float ReflectionIntensity { get => S.ReflectionIntensity; set => S.ReflectionIntensity = value; }

    /// <summary>The reflected environment; without one, reflections come from the ambient colours.</summary>
    public static Cubemap? CustomReflection { get => S.CustomReflection; set => S.CustomReflection = value; }

    /// <summary>The material drawn behind everything by cameras that clear to the skybox.</summary>
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }

    /// <summary>The directional light that casts the shadow; without one, the first enabled directional light with shadows.</summary>
    public static Light? Sun { get => S.Sun; set => S.Sun = value; }

    public static bool Fog { get => S.Fog; set => S.Fog = value; }

    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }

    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }

    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }

    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }

    /// <summary>World units from the viewing camera beyond which objects cast no shadow.</summary>
    public static float ShadowDistance { get => S.ShadowDistance; set => S.ShadowDistance = MathF.Max(0, value); }

    /// <summary>World units by which the sun's shadow volume starts before the nearest caster it holds (0: at that caster).</summary>
    public static float ShadowNearPlaneOffset { get => S.ShadowNearPlaneOffset; set => S.ShadowNearPlaneOffset = MathF.Max(0, value); }
}
