using Tolvena.App.AR;
using Tolvena.Platform;

namespace Tolvena.Kit;

/// <summary>Keeps a light's reach in step with its object's world scale: range and intensity follow the x scale.</summary>
public class LightScaler : Behaviour
{
    const float SameSquared = 9.99999944e-11f;

    [NotStored] Vector3 PreviousLocalScale;
    [NotStored] Light? light;
    [NotStored] float startRange;

    protected override void OnStart()
    {
        light = GetComponent<Light>().OrNone();
        startRange = light?.Range ?? 0;
        PreviousLocalScale = Transform.LossyScale;
    }

    protected override void OnFrame()
    {
        var scale = Transform.LossyScale;
        if (light.OrNone() is not { } target || Vector3.DistanceSquared(scale, PreviousLocalScale) < SameSquared)
            return;
        // From a zero scale there is no ratio: the light keeps its reach until the scale is known again.
        if (PreviousLocalScale.X != 0)
        {
            var ratio = scale.X / PreviousLocalScale.X;
            target.Range *= ratio;
            target.Intensity *= ratio;
        }
        PreviousLocalScale = scale;
    }
}

/// <summary>
/// Keeps a reflection probe's box in step with its object's world scale, axis by axis, and sets its intensity
/// from the AR light estimate.
/// </summary>
public class ReflectionProbeScaler : Behaviour
{
    const float SameSquared = 9.99999944e-11f;

    [NotStored] Vector3 PreviousLocalScale;
    [NotStored] float defaultIntensity;
    [NotStored] ReflectionProbe? probe;
    [NotStored] bool listening;

    protected override void OnStart()
    {
        probe = GetComponent<ReflectionProbe>().OrNone();
        PreviousLocalScale = Transform.LossyScale;
        defaultIntensity = probe?.Intensity ?? 1;
        ARLightProvider.ARLightChanged.AddListener(OnARLightChanged);
        listening = true;
    }

    protected override void OnFrame()
    {
        var scale = Transform.LossyScale;
        if (probe.OrNone() is not { } target || Vector3.DistanceSquared(scale, PreviousLocalScale) < SameSquared)
            return;
        var ratio = new Vector3(Ratio(scale.X, PreviousLocalScale.X), Ratio(scale.Y, PreviousLocalScale.Y), Ratio(scale.Z, PreviousLocalScale.Z));
        target.Size *= ratio;
        target.Center *= ratio;
        PreviousLocalScale = scale;
    }

    /// <summary>From a zero scale there is no ratio: that axis is kept.</summary>
    static float Ratio(float now, float before) => before == 0 ? 1 : now / before;

    /// <summary>The probe's intensity becomes twice the estimate's average brightness.</summary>
    public void OnARLightChanged(ArLightEstimate estimate)
    {
        if (estimate?.AverageBrightness is not { } averageBrightness)
            return;
        defaultIntensity = 2 * averageBrightness;
        if (probe.OrNone() is { } target)
            target.Intensity = defaultIntensity;
    }

    protected override void OnDestroyed()
    {
        if (listening && Runtime.HasCurrent)
            ARLightProvider.ARLightChanged.RemoveListener(OnARLightChanged);
    }
}

/// <summary>Brightens or dims unlit materials with the AR light estimate: 0.5 leaves them as authored.</summary>
public class UnlitShaderLightControl : Behaviour
{
    public Material?[] UnlitMaterials = [];

    [NotStored] Color[] UnlitColors = [];
    [NotStored] bool listening;

    protected override void OnStart()
    {
        UnlitColors = (UnlitMaterials ?? []).Select(m => m?.Color ?? Color.White).ToArray();
        ARLightProvider.ARLightChanged.AddListener(OnARLightChanged);
        listening = true;
    }

    /// <summary>Each material's colour becomes its authored colour times twice the estimate's average brightness.</summary>
    public void OnARLightChanged(ArLightEstimate estimate)
    {
        if (estimate?.AverageBrightness is not { } averageBrightness)
            return;
        var materials = UnlitMaterials ?? [];
        for (var i = 0; i < materials.Length && i < UnlitColors.Length; i++)
        {
            if (materials[i] is { } material)
                material.Color = UnlitColors[i] * (2 * averageBrightness);
        }
    }

    protected override void OnDestroyed()
    {
        if (listening && Runtime.HasCurrent)
            ARLightProvider.ARLightChanged.RemoveListener(OnARLightChanged);
    }
}
