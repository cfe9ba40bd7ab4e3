/*
 * Each frame, compares the touch at TouchIndex with what was seen before and raises events for the
 * differences. While the touch exists, the order is found, phase change, then movement. When it
 * disappears, the lost event carries the last known position. LastTouch is kept after that, so
 * other components can still read it.
 */
namespace Tolvena.Kit;

/// <summary>Follows one finger by its index: when it is found and lost, each change of phase, and each movement.</summary>
public class TouchHandler : Behaviour
{
    /// <summary>A squared movement below this is no movement.</summary>
    const float Still = 9.99999944e-11f;

    [Serializable]
    public class TouchEvent : PersistentEvent<Vector3>;

    public int TouchIndex;
    public TouchEvent onTouchFound = new();
    public TouchEvent onTouchLost = new();
    public TouchEvent onTouchBegan = new();
    public TouchEvent onTouchMoved = new();
    public TouchEvent onDeltaPositionChanged = new();
    public TouchEvent onTouchStationary = new();
    public TouchEvent onTouchEnded = new();
    public TouchEvent onTouchCanceled = new();

    /// <summary>
    /// Starting at Ended means a first touch in phase Began counts as a change and is announced.
    /// </summary>
    [NotStored] TouchPhase lastPhaseState = TouchPhase.Ended;
    [NotStored] bool touchFound;

    /// <summary>The last touch of the finger seen.</summary>
    public Touch LastTouch { get; private set; }

    protected override void OnFrame()
    {
        // Index 0 needs one touch and index 1 needs two; a negative index follows nothing.
        if (TouchIndex >= 0 && Input.TouchCount > TouchIndex)
        {
            var touch = Input.GetTouch(TouchIndex);
            // Stored before the events, so listeners that read LastTouch get this frame's touch.
            LastTouch = touch;
            var at = touch.Position.XY0();
            if (!touchFound)
                Raise.Event(onTouchFound, at);
            ChangePhase(touch.Phase, at);
            if (touch.DeltaPosition.LengthSquared() >= Still)
                Raise.Event(onDeltaPositionChanged, touch.DeltaPosition.XY0());
            touchFound = true;
        }
        else if (touchFound)
        {
            var at = LastTouch.Position.XY0();
            Raise.Event(onTouchLost, at);
            ChangePhase(LastTouch.Phase, at);
            touchFound = false;
        }
    }

    void ChangePhase(TouchPhase phase, Vector3 at)
    {
        // Phase events mark transitions, not frames: Began, Moved, Moved, Ended raises three
        // events, with onTouchMoved once. Continuous movement is reported by
        // onDeltaPositionChanged.
        if (phase == lastPhaseState)
            return;
        lastPhaseState = phase;
        Raise.Event(phase switch
        {
            TouchPhase.Began => onTouchBegan,
            TouchPhase.Moved => onTouchMoved,
            TouchPhase.Stationary => onTouchStationary,
            TouchPhase.Ended => onTouchEnded,
            _ => onTouchCanceled,
        }, at);
    }
}
