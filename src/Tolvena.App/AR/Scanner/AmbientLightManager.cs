/*
 * Matches the light on its own object and the scene's ambient light to the tracking service's
 * reading, frame by frame. OnStart finds the service and subscribes to its start; until tracking
 * runs, OnFrame changes nothing.
 */
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>Dims the marker screen's light and ambient light to the light the camera sees.</summary>
public sealed class AmbientLightManager : Behaviour
{
    [NotStored] public Light? mSceneLight;
    public float mMaxIntensity;
    [NotStored] public IImageTracking? mTrackingWorld;

    IImageTracking? engine;

    protected override void OnStart()
    {
        engine = Services.Find<IImageTracking>();
        if (engine is not null)
            engine.Started += OnTrackingStarted;
        mSceneLight = GetComponent<Light>();
        // The light's own starting intensity becomes its upper limit.
        mMaxIntensity = mSceneLight?.Intensity ?? 1;
        // Covers tracking that was already running before the subscription above.
        if (engine is { IsInitialized: true })
            mTrackingWorld = engine;
    }

    void OnTrackingStarted() => mTrackingWorld = engine;

    protected override void OnFrame()
    {
        if (mTrackingWorld is null || mSceneLight is null)
            return;
        // With no reading the light returns to its limit and the ambient setting stays as it was.
        if (mTrackingWorld.AmbientIntensity is { } ambient)
        {
            var v = ambient / 1000;
            if (v < 0)
            {
                mSceneLight.Intensity = 0;
                RenderSettings.AmbientIntensity = 0;
            }
            else
            {
                // A reading of 2000 gives 2: a light limited to 1.5 gets 1.5, the ambient light 1.
                mSceneLight.Intensity = Math.Min(v, mMaxIntensity);
                RenderSettings.AmbientIntensity = Math.Min(v, 1);
            }
        }
        else
            mSceneLight.Intensity = mMaxIntensity;
    }

    protected override void OnDestroyed()
    {
        if (engine is not null)
            engine.Started -= OnTrackingStarted;
    }
}
