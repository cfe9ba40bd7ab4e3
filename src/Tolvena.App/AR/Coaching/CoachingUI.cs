using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>
/// Teaches the four object gestures one after another (move, turn, scale, lift) the first time an experience is
/// shown. A step ends when its gesture is made, in order, or after four seconds. Shown once per installation; the
/// help button shows it again.
/// </summary>
public sealed class CoachingUI : SingletonBehaviour<CoachingUI>, ITouchGesturesHandler
{
    public const string COACHING_DONE = "COACHING_DONE";

    /// <summary>Seconds a step waits for its gesture.</summary>
    public const float StepSeconds = 4;

    [NotStored] public List<SceneObject> Steps = [];
    public int stepIndex;
    public bool onceMoved, onceRotated, oncePinched, onceMovedUp;
    [NotStored] public TouchGesturesDetector? Detector;
    [NotStored] public Action? OnFinished;

    Routine? timer;

    public static bool HasFinished => Preferences.HasKey(COACHING_DONE);

    /// <summary>Starts at the current step; the key is stored at once, so an interrupted coaching does not come back by itself.</summary>
    public void Init(Action? onStarted = null, Action? onFinished = null)
    {
        if (Detector is { } detector)
        {
            // Shown again while it runs: still one registration.
            detector.UnregisterGesturesEventHandler(this);
            detector.RegisterGesturesEventHandler(this);
        }
        OnFinished = onFinished;
        foreach (var step in Steps)
            step.OrNone()?.SetActive(false);
        if (stepIndex < Steps.Count)
            Steps[stepIndex].OrNone()?.SetActive(true);
        onStarted?.Invoke();
        StartTimer();
        Preferences.SetInt(COACHING_DONE, 1);
    }

    /// <summary>
    /// After an experience is built: the coaching starts unless it has been seen, and the screen's tool bar steps
    /// aside while it runs.
    /// </summary>
    public static void StartAfterBuild(SceneObject? toolBar)
    {
        if (Instance is { } coaching && !HasFinished)
            coaching.Init(() => toolBar.OrNone()?.SetActive(false), () => toolBar.OrNone()?.SetActive(true));
    }

    /// <summary>From the first step again, with no finishing action.</summary>
    public void ShowAgain()
    {
        stepIndex = 0;
        onceMoved = onceRotated = oncePinched = onceMovedUp = false;
        Init();
    }

    /// <summary>Whether a step is on the screen.</summary>
    public bool Showing => stepIndex < Steps.Count && Steps[stepIndex].OrNone()?.ActiveSelf == true;

    void StartTimer()
    {
        StopTimer();
        if (IsActiveAndEnabled)
            timer = StartRoutine(StepTimer(StepSeconds));
    }

    void StopTimer()
    {
        if (timer is not null)
            StopRoutine(timer);
        timer = null;
    }

    IEnumerator StepTimer(float seconds)
    {
        yield return Wait.Seconds(seconds);
        timer = null;
        switch (stepIndex)
        {
            case 0: onceMoved = true; break;
            case 1: onceRotated = true; break;
            case 2: oncePinched = true; break;
            case 3: onceMovedUp = true; break;
        }
        GoToNextStep();
    }

    public void GoToNextStep()
    {
        StopTimer();
        if (stepIndex < Steps.Count)
            Steps[stepIndex].OrNone()?.SetActive(false);
        stepIndex++;
        if (stepIndex < Steps.Count)
        {
            Steps[stepIndex].OrNone()?.SetActive(true);
            StartTimer();
            return;
        }
        Preferences.SetInt(COACHING_DONE, 1);
        OnFinished?.Invoke();
    }

    protected override void OnDisabled()
    {
        Detector?.UnregisterGesturesEventHandler(this);
        timer = null;
    }

    public void OnSingleTouchDragGesture(Vector2 newDeltaDragValue, bool isFirstDrag)
    {
        if (onceMoved)
            return;
        GoToNextStep();
        onceMoved = true;
    }

    public void OnMultiTouchDragGesture(Vector2 newDeltaDragValue)
    {
        if (!onceMoved || onceRotated)
            return;
        GoToNextStep();
        onceRotated = true;
    }

    public void OnPinchZoomGesture(float zoomValue)
    {
        if (!onceRotated || oncePinched)
            return;
        GoToNextStep();
        oncePinched = true;
    }

    public void OnVerticalMultiTouchDragGesture(float newDeltaVerticalDragValue)
    {
        if (!oncePinched || onceMovedUp)
            return;
        GoToNextStep();
        onceMovedUp = true;
    }

    public void OnRotateAroundGesture(float rotationValue)
    {
    }

    public void OnEndSingleDrag()
    {
    }

    public void OnDoubleTapGesture(Vector2 touchPosition)
    {
    }

    public void OnLongPressGesture()
    {
    }

    public void OnEndAnyTouchGesture()
    {
    }
}
