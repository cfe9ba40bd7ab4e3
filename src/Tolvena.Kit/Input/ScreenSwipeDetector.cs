namespace Tolvena.Kit;

/// <summary>
/// Turns the first finger's travel into swipes, measured in millimetres on the glass: a touch that stays put is a
/// hold (and times out), one that travels far enough starts a swipe, and its release ends it in one of four directions
/// unless it was too slow or too long.
/// </summary>
public class ScreenSwipeDetector : Behaviour
{
    /// <summary>Millimetres per inch as content was tuned with: 25, not 25.4.</summary>
    public const float ONE_INCH_IS_MILIMETER = 25.0f;

    /// <summary>The density used when the screen reports none.</summary>
    const float FallbackDpi = 160;

    [Serializable]
    public class SwipeDoneWithFloatArg : PersistentEvent<float>;

    [Serializable]
    public class SwipeDoneWithVectorArg : PersistentEvent<Vector3>;

    public float MAX_SWIPE_TIME = 1;
    public float MIN_SWIPE_TIME = 0;
    public float MAX_HOLD_TIME_BEFORE_SWIPE = 2;
    public float MIN_SWIPE_DISTANCE = 5;
    public float MIN_SWIPE_SPEED = 5;

    public SwipeDoneWithFloatArg onSwipeWithSpeedArg = new();
    public SwipeDoneWithFloatArg onSwipeWithDistanceArg = new();
    public SwipeDoneWithFloatArg onSwipeWithTimeArg = new();
    public SwipeDoneWithFloatArg swipeTimeOutListener = new();
    public SwipeDoneWithFloatArg onTouchHoldListener = new();

    public SwipeDoneWithVectorArg onStartSwipeWithStartPosition = new();
    public SwipeDoneWithVectorArg onSwipeUp = new();
    public SwipeDoneWithVectorArg onSwipeDown = new();
    public SwipeDoneWithVectorArg onSwipeLeft = new();
    public SwipeDoneWithVectorArg onSwipeRight = new();
    public SwipeDoneWithVectorArg onSwipeAutoCanceled = new();

    [NotStored] Vector2 startPos;
    [NotStored] float startTime;
    [NotStored] float startTouchHoldTimer;
    [NotStored] float swipeSpeed;
    [NotStored] bool holdTimeOut;
    [NotStored] bool swipeStarted;

    static float Dpi => Screen.Dpi > 0 ? Screen.Dpi : FallbackDpi;

    static float Now => (float)Time.Elapsed;

    protected override void OnFrame()
    {
        if (Input.TouchCount == 0)
            return;
        var touch = Input.GetTouch(0);
        var position = touch.Position;
        if (touch.Phase == TouchPhase.Began)
        {
            startPos = position;
            startTime = Now;
            holdTimeOut = false;
            swipeStarted = false;
            startTouchHoldTimer = 0;
        }

        // Measured from the start as it stood when this frame began: a swipe starting below does not move it.
        var measuredFrom = startPos;
        var distance = Vector2.Distance(measuredFrom, position) / Dpi * ONE_INCH_IS_MILIMETER;
        if (distance < MIN_SWIPE_DISTANCE && !holdTimeOut && !swipeStarted)
            Hold();
        else if (!swipeStarted && !holdTimeOut)
        {
            startPos = position;
            startTime = Now;
            swipeStarted = true;
            Raise.Event(onStartSwipeWithStartPosition, position.XY0());
        }

        if (touch.Phase == TouchPhase.Ended)
            End(position, measuredFrom, distance);
    }

    void Hold()
    {
        startTouchHoldTimer += Time.Delta;
        Raise.Event(onTouchHoldListener, startTouchHoldTimer / MAX_HOLD_TIME_BEFORE_SWIPE);
        if (startTouchHoldTimer <= MAX_HOLD_TIME_BEFORE_SWIPE)
            return;
        holdTimeOut = true;
        startTouchHoldTimer = 0;
        Raise.Event(swipeTimeOutListener, 0f);
    }

    void End(Vector2 position, Vector2 measuredFrom, float distance)
    {
        holdTimeOut = false;
        startTouchHoldTimer = 0;
        if (!swipeStarted)
            return;
        var time = Now - startTime;
        swipeSpeed = distance / time;
        var at = position.XY0();
        if (time >= MAX_SWIPE_TIME || time <= MIN_SWIPE_TIME || swipeSpeed <= MIN_SWIPE_SPEED)
        {
            Raise.Event(onSwipeAutoCanceled, at);
            return;
        }
        Raise.Event(onSwipeWithSpeedArg, swipeSpeed);
        Raise.Event(onSwipeWithDistanceArg, distance);
        Raise.Event(onSwipeWithTimeArg, time);
        swipeStarted = false;
        var travel = (position - measuredFrom) / Dpi;
        if (MathF.Abs(travel.X) > MathF.Abs(travel.Y))
            Raise.Event(travel.X > 0 ? onSwipeRight : onSwipeLeft, at);
        else
            Raise.Event(travel.Y > 0 ? onSwipeUp : onSwipeDown, at);
    }
}
