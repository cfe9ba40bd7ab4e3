/*
 * Scales the scene's ambient colours and reflection intensity by the average brightness of each
 * camera frame's light estimate. OnStart records the scene's own values and subscribes to the
 * session's camera; from then on each frame reaches Apply, which raises the static event, relights
 * from the recorded values and, in debug mode, writes the estimate into the widgets. OnDestroyed
 * ends the subscription.
 */
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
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
    /// <summary>
    /// Unlike the sky and equator colours and the exposure, this is not overwritten from the scene
    /// in OnStart, so the value set here or on the component is the one that gets scaled.
    /// </summary>
    public Color GroundolorDefault = new(0.3f, 0.28f, 0.26f);
    public float SkyboxExposure = 1;

    /// <summary>The AR camera whose frames carry the estimates.</summary>
    [NotStored] public IArCamera? CameraManager;

    [NotStored] public Image? _mainLightColor;
    [NotStored] public Image? _colorCorrection;
    [NotStored] public Text? _mainLightColorTxt;
    [NotStored] public Text? _mainLightDirection;
    [NotStored] public Text? _mainLightIntensity;
    [NotStored] public Text? _colorCorrectionTxt;
    [NotStored] public Text? _avarageBrightnes;
    [NotStored] public Text? _avarageColorTemp;
    [NotStored] public Text? _avarageIntLumens;
    [NotStored] public Text? _avarageMainBrightnes;

    protected override void OnStart()
    {
        // Recorded before subscribing, so that these are the scene's values and not ones an
        // estimate has already scaled. Apply multiplies them afresh each time, which keeps
        // successive estimates from compounding.
        SkyColorDefault = RenderSettings.AmbientSkyColor;
        EquatorColorDefault = RenderSettings.AmbientEquatorColor;
        SkyboxExposure = RenderSettings.ReflectionIntensity;
        CameraManager = Services.Find<IArSession>()?.Camera;
        if (CameraManager is not null)
            CameraManager.FrameReceived += FrameChanged;
    }

    protected override void OnDestroyed()
    {
        // The camera's event would otherwise go on holding this provider and calling it. The
        // handler is removed from whatever CameraManager holds now, so the field must still be the
        // camera subscribed to in OnStart.
        if (CameraManager is not null)
            CameraManager.FrameReceived -= FrameChanged;
    }

    void FrameChanged(ArCameraFrame frame) => Apply(frame.LightEstimate);

    /// <summary>Relights from one estimate; one without an average brightness changes nothing.</summary>
    public void Apply(ArLightEstimate estimate)
    {
        if (estimate.AverageBrightness is { } brightness)
        {
            // Listeners receive a copy of the estimate and run before the lines below, so they
            // still see the previous RenderSettings.
            ARLightChanged.Invoke(estimate with { });
            // A brightness of 0.5 gives 1 and leaves the recorded values as they were; 0.25 halves
            // them. At 0.8 the factor is 1.6: the colours are multiplied by it in full, while
            // reflections with an exposure of 1 are held at 1.
            var k = 2 * brightness;
            RenderSettings.AmbientSkyColor = SkyColorDefault * k;
            RenderSettings.AmbientEquatorColor = EquatorColorDefault * k;
            RenderSettings.AmbientGroundColor = GroundolorDefault * k;
            RenderSettings.ReflectionIntensity = Math.Clamp(k * SkyboxExposure, 0, 1);
        }
        // Outside the brightness check, so an estimate without one still shows its other values.
        if (DebugMode)
            ShowDebug(estimate);
    }

    // Values the frame lacks leave their widget as it was.
    void ShowDebug(ArLightEstimate e)
    {
        if (e.MainLightColor is { } color)
        {
            Write(_mainLightColorTxt, "Color: ", color);
            _mainLightColor.OrNone()?.Color = color;
        }
        if (e.MainLightDirection is { } direction)
            Write(_mainLightDirection, "Main Direction: ", direction);
        if (e.MainLightIntensityInLumens is { } intensity)
            Write(_mainLightIntensity, "Main Intensity: ", intensity);
        if (e.ColorCorrection is { } correction)
        {
            Write(_colorCorrectionTxt, "Correction: ", correction);
            _colorCorrection.OrNone()?.Color = correction;
        }
        if (e.AverageBrightness is { } brightness)
            Write(_avarageBrightnes, "Avg. bright: ", brightness);
        if (e.AverageColorTemperature is { } temperature)
            Write(_avarageColorTemp, "Avg. col Temp: ", temperature);
        if (e.AverageIntensityInLumens is { } lumens)
            Write(_avarageIntLumens, "Avg. intensity Lumens: ", lumens);
        if (e.AverageMainLightBrightness is { } main)
            Write(_avarageMainBrightnes, "Avg. main bright: ", main);

        // A widget that is not there is skipped, and its text is then not even put together.
        static void Write(Text? field, string label, object value) => field.OrNone()?.Value = label + value;
    }
}
