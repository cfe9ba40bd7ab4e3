using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.AR;

/// <summary>
/// Turns the fingers into one gesture at a time (tap, double tap, long press, one- and two-finger drags, pinch,
/// two-finger turn) and reports it every frame to its handlers. A gesture, once recognised, lasts until the first
/// finger lifts. Values are divided by the screen's diagonal, so the same movement gives the same value on any screen.
/// </summary>
public sealed class TouchGesturesDetector : Behaviour
{
    public enum Gestures
    {
        noInputDetected = 0,
        MultiTouchDragGesture = 1,
        PinchGesture = 2,
        SingleTouchDrag_X = 3,
        SingleTouchDrag_Y = 4,
        SingleTouchDrag_Both = 5,
        MultiTouchRotateAroundGesture = 6,
        MultiTouchVerticalDragGesture = 7,
        DoubleTap = 8,
        LongPress = 9,
    }

    /// <summary>Fractions of the screen diagonal: a finger that far from where it began drags; a second tap that near is a double tap.</summary>
    public const float SingleDragThreshold = 0.03f, TwoFingerDragThreshold = 0.05f, DoubleTapRadius = 0.05f;

    /// <summary>Degrees: fingers whose paths differ by no more move together; finger lines turned by no more may pinch.</summary>
    public const float TogetherAngle = 30, PinchLineAngle = 20;

    /// <summary>A pinch changes the fingers' distance by at least this fraction.</summary>
    public const float PinchSpread = 0.1f;

    public float pinchSpeed = 10;
    public float singleTouchDragSpeed = 10;
    public float multiTouchDragSpeed = 10;
    public float multiTouchAroundRotationSpeed = 10;
    public float LongPressDetectionInterval = 0.5f;
    public float DoubleTapDetectionInterval = 0.4f;
    public bool ignoreOtherActionsForSingleTouch;

    /// <summary>Where the gesture began, and a later sample: one or two finger positions each, or none.</summary>
    [NotStored] public Vector2[]? initial_touches, next_touches;

    public Gestures currentGesture;
    public Gestures previousGesture;
    [NotStored] public List<ITouchGesturesHandler?> registeredHandlers = [];

    public float screen_diagonal_size;
    public float screen_pixel_kaef;

    public float holdElapsedTime;
    public float tapElapsedTime;
    public bool tapedOnce;
    public Vector2 tapPosition;

    protected override void OnCreated()
    {
        screen_diagonal_size = MathF.Sqrt((float)Screen.Width * Screen.Width + (float)Screen.Height * Screen.Height);
        screen_pixel_kaef = 1 / MathF.Max(1, screen_diagonal_size);
    }

    /// <summary>Appends the handler; one registered twice is called twice.</summary>
    public void RegisterGesturesEventHandler(ITouchGesturesHandler handler) => registeredHandlers.Add(handler);

    public void UnregisterGesturesEventHandler(ITouchGesturesHandler handler) => registeredHandlers.Remove(handler);

    static bool IsSingleDrag(Gestures g) => g is Gestures.SingleTouchDrag_X or Gestures.SingleTouchDrag_Y or Gestures.SingleTouchDrag_Both;

    protected override void OnFrame()
    {
        if (registeredHandlers.Count == 0)
            return;
        var dt = Time.Delta;
        var touches = Input.Touches;
        var count = touches.Count;

        // 1. The first finger lifted: the gesture ends.
        if (Input.GetMouseButtonUp(0) || (count > 0 && touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled))
        {
            initial_touches = next_touches = null;
            holdElapsedTime = 0;
            if (currentGesture != Gestures.noInputDetected)
            {
                tapedOnce = false;
                tapElapsedTime = 0;
                if (IsSingleDrag(currentGesture))
                    Report(h => h.OnEndSingleDrag());
            }
            currentGesture = Gestures.noInputDetected;
            Report(h => h.OnEndAnyTouchGesture());
        }

        // 2. Fingers that start on the interface, or while a control has the focus, are the interface's.
        if (count > 0 && (EventSystem.Current.IsPointerOverUI(touches[0].FingerId) || EventSystem.Current.Selected is not null))
            return;

        var idle = currentGesture == Gestures.noInputDetected;

        // 3. Taps.
        if (idle && count == 1 && touches[0].Phase == TouchPhase.Began)
        {
            var at = touches[0].Position;
            if (tapedOnce)
            {
                if (Vector2.Distance(at, tapPosition) <= DoubleTapRadius * screen_diagonal_size)
                {
                    currentGesture = Gestures.DoubleTap;
                    Report(h => h.OnDoubleTapGesture(at));
                }
                tapedOnce = false;
                tapElapsedTime = 0;
            }
            else
            {
                tapedOnce = true;
                tapElapsedTime = 0;
                tapPosition = at;
            }
        }

        // 4. The second tap must begin within the interval of the first.
        if (tapedOnce)
        {
            tapElapsedTime += dt;
            if (tapElapsedTime > DoubleTapDetectionInterval)
            {
                tapedOnce = false;
                tapElapsedTime = 0;
            }
        }

        // 5. Long press: only the frames the finger rests count.
        if (currentGesture == Gestures.noInputDetected && count == 1 && touches[0].Phase == TouchPhase.Stationary)
        {
            holdElapsedTime += dt;
            if (holdElapsedTime > LongPressDetectionInterval)
            {
                Report(h => h.OnLongPressGesture());
                currentGesture = Gestures.LongPress;
            }
        }

        // 6. One finger that has gone far enough drags.
        if (currentGesture == Gestures.noInputDetected && count == 1 && touches[0].Phase == TouchPhase.Moved)
            ClassifyOneFinger(touches[0].Position);

        // 7. Two fingers: together, spreading or turning.
        if (currentGesture == Gestures.noInputDetected && count == 2 && (touches[0].Phase == TouchPhase.Moved || touches[1].Phase == TouchPhase.Moved))
            ClassifyTwoFingers(touches[0].Position, touches[1].Position);

        // 8. Report what is going on.
        ReportCurrent(touches, count);
        previousGesture = currentGesture;
    }

    void ClassifyOneFinger(Vector2 at)
    {
        if (initial_touches is { Length: not 1 })
            initial_touches = null;
        if (next_touches is { Length: not 1 })
            next_touches = null;
        if (initial_touches is null)
        {
            initial_touches = [at];
            return;
        }
        if (next_touches is null)
        {
            if (Vector2.Distance(at, initial_touches[0]) >= SingleDragThreshold * screen_diagonal_size)
                next_touches = [at];
            return;
        }
        if (!ignoreOtherActionsForSingleTouch)
            currentGesture = Gestures.SingleTouchDrag_Both;
        else
        {
            var d = next_touches[0] - initial_touches[0];
            currentGesture = MathF.Abs(d.X) > MathF.Abs(d.Y) ? Gestures.SingleTouchDrag_X : Gestures.SingleTouchDrag_Y;
        }
    }

    void ClassifyTwoFingers(Vector2 a, Vector2 b)
    {
        if (initial_touches is { Length: 1 })
            initial_touches = null;
        if (next_touches is { Length: 1 })
            next_touches = null;
        if (initial_touches is null)
        {
            initial_touches = [a, b];
            return;
        }
        if (next_touches is null)
        {
            if (Vector2.Distance(a, initial_touches[0]) + Vector2.Distance(b, initial_touches[1]) >= TwoFingerDragThreshold * screen_diagonal_size)
                next_touches = [a, b];
            return;
        }
        currentGesture = ClassifyTwoFingers(initial_touches[0], initial_touches[1], next_touches[0], next_touches[1]);
    }

    /// <summary>What two fingers that moved from (first0, first1) to (second0, second1) are doing.</summary>
    public static Gestures ClassifyTwoFingers(Vector2 first0, Vector2 first1, Vector2 second0, Vector2 second1)
    {
        var m0 = first0 - second0;
        var m1 = first1 - second1;
        var l1 = first0 - first1;
        var l2 = second0 - second1;
        if (Angle(m0, m1) <= TogetherAngle)
            return MathF.Abs(m0.Y) > MathF.Abs(m0.X) && MathF.Abs(m1.Y) > MathF.Abs(m1.X) ? Gestures.MultiTouchVerticalDragGesture : Gestures.MultiTouchDragGesture;
        var spread = MathF.Abs(l2.Length() - l1.Length()) >= PinchSpread * l1.Length();
        return spread && Angle(l1, l2) <= PinchLineAngle ? Gestures.PinchGesture : Gestures.MultiTouchRotateAroundGesture;
    }

    /// <summary>The angle between two vectors in degrees, 0 when either is (almost) nothing.</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths < 1e-15f)
            return 0;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1, 1)) * 180 / MathF.PI;
    }

    void ReportCurrent(IReadOnlyList<Touch> touches, int count)
    {
        var k = screen_pixel_kaef;
        switch (currentGesture)
        {
            case Gestures.MultiTouchDragGesture when count == 2:
                {
                    var value = k * multiTouchDragSpeed * (touches[0].DeltaPosition + touches[1].DeltaPosition) / 2;
                    Report(h => h.OnMultiTouchDragGesture(value));
                    break;
                }
            case Gestures.PinchGesture when count == 2 && next_touches is { Length: 2 } last:
                {
                    var value = (Vector2.Distance(touches[0].Position, touches[1].Position) - Vector2.Distance(last[0], last[1])) * pinchSpeed * k;
                    Report(h => h.OnPinchZoomGesture(value));
                    next_touches = [touches[0].Position, touches[1].Position];
                    break;
                }
            case Gestures.SingleTouchDrag_X or Gestures.SingleTouchDrag_Y or Gestures.SingleTouchDrag_Both when count == 1:
                {
                    var d = touches[0].DeltaPosition * singleTouchDragSpeed * k;
                    var value = currentGesture switch
                    {
                        Gestures.SingleTouchDrag_X => new Vector2(d.X, 0),
                        Gestures.SingleTouchDrag_Y => new Vector2(0, d.Y),
                        _ => d,
                    };
                    var first = !IsSingleDrag(previousGesture);
                    Report(h => h.OnSingleTouchDragGesture(value, first));
                    break;
                }
            case Gestures.MultiTouchRotateAroundGesture when count == 2 && next_touches is { Length: 2 } last:
                {
                    var p = last[0] - last[1];
                    var c = touches[0].Position - touches[1].Position;
                    var theta = Angle(p, c);
                    if (p.X * c.Y - p.Y * c.X < 0)
                        theta = -theta;
                    var value = k * multiTouchAroundRotationSpeed * theta * -10;
                    Report(h => h.OnRotateAroundGesture(value));
                    next_touches = [touches[0].Position, touches[1].Position];
                    break;
                }
            case Gestures.MultiTouchVerticalDragGesture when count == 2:
                {
                    var value = k * multiTouchDragSpeed * (touches[0].DeltaPosition.Y + touches[1].DeltaPosition.Y) / 2;
                    Report(h => h.OnVerticalMultiTouchDragGesture(value));
                    break;
                }
        }
    }

    void Report(Action<ITouchGesturesHandler> call)
    {
        // A handler may register or unregister from inside its call.
        foreach (var handler in registeredHandlers.ToArray())
        {
            if (handler is null || (handler is Component c && !c.Exists()))
                continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, "gesture handler");
            }
        }
    }
}
