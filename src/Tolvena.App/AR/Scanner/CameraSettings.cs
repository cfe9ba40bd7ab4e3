/*
 * Sends focus and torch requests to the image-tracking engine and keeps the resulting state in
 * public flags. OnStart looks the engine up once and subscribes to its events; without an engine
 * the event handlers never run and the null-conditional calls do nothing. The engine's start event
 * turns continuous autofocus on, and the flag this leaves decides which focus mode comes back
 * after a manual focus or a resume.
 */
using System.Collections;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>The marker camera's focus and torch: a double tap focuses once, and autofocus and torch follow the engine's pauses.</summary>
public sealed class CameraSettings : Behaviour
{
    public bool mHasTrackingEngineStarted;
    public bool mIsAutofocusEnabled = true;
    public bool mIsFlashTorchEnabled;
    /// <summary>
    /// Set by a double tap and cleared by RestoreFocus. While it is true OnFrame ignores double
    /// taps, since the same touch can be reported for several frames and would trigger again on
    /// each.
    /// </summary>
    public bool mIsFocusing;

    IImageTracking? engine;

    public bool IsFlashTorchEnabled => mIsFlashTorchEnabled;

    public bool IsAutofocusEnabled => mIsAutofocusEnabled;

    protected override void OnStart()
    {
        engine = Services.Find<IImageTracking>();
        if (engine is null)
            return;
        engine.Started += OnTrackingStarted;
        engine.Paused += OnPaused;
    }

    protected override void OnDestroyed()
    {
        if (engine is null)
            return;
        engine.Started -= OnTrackingStarted;
        engine.Paused -= OnPaused;
    }

    protected override void OnFrame()
    {
        if (Input.TouchCount > 0 && Input.GetTouch(0).TapCount == 2 && !mIsFocusing)
        {
            mIsFocusing = true;
            TriggerAutofocusEvent();
        }
    }

    public void TriggerAutofocusEvent()
    {
        Dev.Log("Manual Focus Triggered", Color.White);
        engine?.SetFocusMode(CameraFocusMode.TriggerAuto);
        StartRoutine(RestoreFocus());
    }

    IEnumerator RestoreFocus()
    {
        yield return Wait.Seconds(1.5f);
        // The autofocus flag is read after the wait, so a switch made during those 1.5 seconds
        // decides the mode restored.
        engine?.SetFocusMode(mIsAutofocusEnabled ? CameraFocusMode.ContinuousAuto : CameraFocusMode.Fixed);
        mIsFocusing = false;
    }

    public void SwitchAutofocus(bool on)
    {
        if (on)
        {
            // Without an engine this compares null with true, which is false, so a missing engine
            // takes the same branch as a refused mode.
            if (engine?.SetFocusMode(CameraFocusMode.ContinuousAuto) == true)
            {
                Dev.Log("Successfully enabled continuous autofocus.");
                mIsAutofocusEnabled = true;
            }
            else
            {
                Dev.Log("Failed to enable continuous autofocus, switching to normal focus mode");
                mIsAutofocusEnabled = false;
                engine?.SetFocusMode(CameraFocusMode.Fixed);
            }
        }
        else
        {
            Dev.Log("Disabling continuous autofocus (enabling normal focus mode).");
            mIsAutofocusEnabled = false;
            engine?.SetFocusMode(CameraFocusMode.Fixed);
        }
    }

    public void SwitchFlashTorch(bool on)
    {
        if (engine?.SetTorch(on) == true)
        {
            Dev.Log("Successfully turned flash " + on);
            mIsFlashTorchEnabled = on;
        }
        else
        {
            Dev.Log("Failed to set the flash torch " + on);
            mIsFlashTorchEnabled = false;
        }
    }

    void OnTrackingStarted()
    {
        mHasTrackingEngineStarted = true;
        SwitchAutofocus(true);
    }

    void OnPaused(bool paused)
    {
        // A resume before the first start event also takes this branch, so no focus mode is
        // requested until tracking has started.
        if (paused || !mHasTrackingEngineStarted)
            mIsFlashTorchEnabled = false;
        else
            engine?.SetFocusMode(mIsAutofocusEnabled ? CameraFocusMode.ContinuousAuto : CameraFocusMode.Fixed);
    }
}
