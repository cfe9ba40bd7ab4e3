/*
 * Sets 60 frames per second at first and adopts the engine's recommended rate when its start event
 * arrives; with no engine, the rate set here stays 60.
 */
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>Runs the marker screen at the camera's recommended frame rate, and puts 60 back when it closes.</summary>
public sealed class FrameRateSettings : Behaviour
{
    IImageTracking? engine;

    protected override void OnStart()
    {
        Application.TargetFrameRate = 60;
        engine = Services.Find<IImageTracking>();
        if (engine is not null)
            engine.Started += OnTrackingStarted;
    }

    void OnTrackingStarted()
    {
        if (engine is null)
            return;
        var rate = engine.RecommendedFrameRate;
        // An equal rate is left alone: a recommended 60 while 60 is set logs and changes nothing,
        // whereas 30 is logged and applied.
        if (rate != Application.TargetFrameRate)
        {
            Dev.Log("Setting frame rate to " + rate + "fps");
            Application.TargetFrameRate = rate;
        }
    }

    protected override void OnDestroyed()
    {
        if (engine is not null)
            engine.Started -= OnTrackingStarted;
        Application.TargetFrameRate = 60;
    }
}
