namespace Tolvena.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

public enum LightShadows
{
    None,
    Soft,
}

/// <summary>A light. Directional lights shine along the object's forward axis; point and spot lights fall off to their range.</summary>
public sealed class Light : Behaviour
{
    static readonly PerRun<List<Light>> enabled = new(() => []);

    public LightType Type = LightType.Directional;

    /// <summary>sRGB colour of the light.</summary>
    public Color Color = Color.White;

    public float Intensity = 1;

    public float Range = 10;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle = 30;

    public LightShadows Shadows = LightShadows.None;

    /// <summary>How dark the shadow is, from 0 to 1.</summary>
    public float ShadowStrength = 1;

    /// <summary>Layers lit, one bit per layer.</summary>
    public int CullingMask = -1;

    internal static List<Light> Live => enabled.Value;

    protected override void OnEnabled()
    {
        if (!enabled.Value.Contains(this))
            enabled.Value.Add(this);
    }

    protected override void OnDisabled() => enabled.Value.Remove(this);

    protected override void OnDestroyed() => enabled.Value.Remove(this);
}
