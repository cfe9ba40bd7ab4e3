using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// Relights the scene from the AR camera's light estimate: the ambient colours and the reflections follow the room's
/// brightness, and every estimate that carries one is republished on <see cref="ARLightChanged"/>.
/// </summary>
public sealed class ARLightProvider : Behaviour
{
    static readonly PerRun<PersistentEvent<ArLightEstimate>> changed = new(() => new PersistentEvent<ArLightEstimate>());

    /// <summary>Raised once for every camera frame whose estimate carries an average brightness.</summary>
    public static PersistentEvent<ArLightEstimate> ARLightChanged => changed.Value;

    public bool DebugMode;
    public Color SkyColorDefault;
    public Color EquatorColorDefault;
    public Color GroundolorDefault = new(0.3f, 0.28f, 0.26f);
    public float SkyboxExposure = 1;

    IArCamera? cameraManager;

    protected override void OnStart()
    {
        SkyColorDefault = RenderSettings.AmbientSkyColor;
        EquatorColorDefault = RenderSettings.AmbientEquatorColor;
        SkyboxExposure = RenderSettings.ReflectionIntensity;
        cameraManager = Services.Find<IArSession>()?.Camera;
        if (cameraManager is not null)
            cameraManager.FrameReceived += FrameChanged;
    }

    protected override void OnDestroyed()
    {
        if (cameraManager is not null)
            cameraManager.FrameReceived -= FrameChanged;
    }

    void FrameChanged(ArCameraFrame frame) => Apply(frame.LightEstimate);

    /// <summary>Relights from one estimate; one without an average brightness changes nothing.</summary>
    public void Apply(ArLightEstimate estimate)
    {
        if (estimate.AverageBrightness is not { } brightness)
            return;
        ARLightChanged.Invoke(estimate with { });
        var k = 2 * brightness;
        RenderSettings.AmbientSkyColor = SkyColorDefault * k;
        RenderSettings.AmbientEquatorColor = EquatorColorDefault * k;
        RenderSettings.AmbientGroundColor = GroundolorDefault * k;
        RenderSettings.ReflectionIntensity = Math.Clamp(k * SkyboxExposure, 0, 1);
    }
}
