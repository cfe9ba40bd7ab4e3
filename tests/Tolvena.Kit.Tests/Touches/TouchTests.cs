/*
 * Plays posted touches, clicks and scrolls to the touch components and checks which events they
 * raise, with what values and in what order. A test opens a TestEngine, adds a component through
 * Wiring.Add, subscribes its listeners, and then steps through the gesture frame by frame. Input
 * waits until a frame runs, so Finger does both, and the seconds given to the frames are the time
 * the components measure. Comparing the whole list also proves that the other subscribed events
 * stayed silent.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Touches;

using Input = Tolvena.Engine.Input;

public class TouchTests
{
    /// <summary>
    /// Posts one event and runs one frame of the given length, so the components meet the event in
    /// that frame. The seconds are therefore the time that passes up to this event, not after it.
    /// </summary>
    static void Finger(TestEngine run, TouchPhase phase, float x, float y, int finger = 0, double seconds = 1.0 / 60)
    {
        Input.Post(new PointerEvent(finger, phase, new Vector2(x, y)));
        run.Frame(seconds);
    }

    /// <summary>
    /// Returns the live list that the listeners go on filling. All events share it, which keeps
    /// their order relative to each other; call it before the first touch.
    /// </summary>
    static List<string> Listen(ScreenSwipeDetector swipe)
    {
        var heard = new List<string>();
        void Vector(ScreenSwipeDetector.SwipeDoneWithVectorArg e, string name) => e.AddListener(v => heard.Add($"{name} {v.X},{v.Y}"));
        void Number(ScreenSwipeDetector.SwipeDoneWithFloatArg e, string name) => e.AddListener(f => heard.Add($"{name} {f:0.###}"));
        Vector(swipe.onStartSwipeWithStartPosition, "start");
        Vector(swipe.onSwipeUp, "up");
        Vector(swipe.onSwipeDown, "down");
        Vector(swipe.onSwipeLeft, "left");
        Vector(swipe.onSwipeRight, "right");
        Vector(swipe.onSwipeAutoCanceled, "cancelled");
        Number(swipe.onSwipeWithSpeedArg, "speed");
        Number(swipe.onSwipeWithDistanceArg, "distance");
        Number(swipe.onSwipeWithTimeArg, "time");
        Number(swipe.swipeTimeOutListener, "timeout");
        return heard;
    }

    [Fact]
    public void A_finger_holds_within_five_millimetres_and_a_swipe_is_measured_from_where_it_started()
    {
        using var run = new TestEngine();
        Screen.Set(1080, 2280, 400);
        var swipe = Wiring.Add<ScreenSwipeDetector>("swipe");
        var heard = Listen(swipe);

        // These figures work out at 16 pixels per millimetre for 400 dots per inch. Moving 40
        // pixels is 2.5 mm and still a hold; 80 pixels is 5 mm and starts the swipe at the point
        // reached, not at the first touch.
        Finger(run, TouchPhase.Began, 100, 100);
        Finger(run, TouchPhase.Moved, 140, 100, seconds: 0.1);
        Assert.Empty(heard);

        Finger(run, TouchPhase.Moved, 180, 100, seconds: 0.1);
        Assert.Equal(["start 180,100"], heard);

        // 160 pixels past the start in 0.2 s: 10 mm at 50 mm/s, to the right.
        Finger(run, TouchPhase.Moved, 260, 110, seconds: 0.1);
        Finger(run, TouchPhase.Ended, 340, 110, seconds: 0.1);
        // From 180,100 to 340,110 is √(160² + 10²) ≈ 160.31 pixels, or 10.02 mm, in two frames of
        // 0.1 s. The measurements are raised before the direction.
        Assert.Equal(["start 180,100", "speed 50.098", "distance 10.02", "time 0.2", "right 340,110"], heard);
    }

    [Theory]
    [InlineData(6, 5f)]
    [InlineData(1, 1000f)]
    public void A_swipe_too_long_or_too_slow_is_only_cancelled(int quarterSeconds, float minimumSpeed)
    {
        using var run = new TestEngine();
        Screen.Set(1080, 2280, 400);
        var swipe = Wiring.Add<ScreenSwipeDetector>("swipe", s => s.MIN_SWIPE_SPEED = minimumSpeed);
        var heard = Listen(swipe);
        Finger(run, TouchPhase.Began, 100, 100);
        // 200 pixels are 12.5 mm, so the swipe starts here and lasts quarterSeconds × 0.25 s,
        // counting the frame that lifts the finger. Six quarters give 8.3 mm/s, above the minimum
        // of 5, so only the duration cancels it; one quarter gives 50 mm/s, so only the minimum of
        // 1000 does.
        Finger(run, TouchPhase.Moved, 100, 300);
        run.Frames(quarterSeconds - 1, 0.25);
        Finger(run, TouchPhase.Ended, 100, 500, seconds: 0.25);
        Assert.Equal(["start 100,300", "cancelled 100,500"], heard);
    }

    [Fact]
    public void A_finger_held_still_past_two_seconds_times_out_and_cannot_swipe()
    {
        using var run = new TestEngine();
        Screen.Set(1080, 2280, 400);
        var swipe = Wiring.Add<ScreenSwipeDetector>("swipe");
        var heard = Listen(swipe);
        var holds = new List<float>();
        swipe.onTouchHoldListener.AddListener(holds.Add);

        Finger(run, TouchPhase.Began, 100, 100, seconds: 0.25);
        run.Frames(9, 0.25);
        // The frame of the first touch reports no hold, so ten frames give nine values. The last
        // is 2.25 s as a share of the two-second limit, 2.25 / 2 = 1.125, so the value is not
        // capped at 1.
        Assert.Equal(9, holds.Count);
        Assert.Equal(1.125f, holds[^1]);
        Assert.True(holds.Zip(holds.Skip(1)).All(p => p.Second > p.First));
        Assert.Equal(["timeout 0"], heard);

        // 300 pixels would be enough to start a swipe, but a touch that has timed out stays
        // ignored until it ends.
        Finger(run, TouchPhase.Moved, 100, 400);
        Finger(run, TouchPhase.Ended, 100, 600);
        Assert.Equal(["timeout 0"], heard);
    }

    [Fact]
    public void A_touch_handler_reports_finding_each_change_of_phase_movement_and_losing()
    {
        using var run = new TestEngine();
        var handler = Wiring.Add<TouchHandler>("touch");
        var heard = new List<string>();
        void On(TouchHandler.TouchEvent e, string name) => e.AddListener(v => heard.Add($"{name} {v.X},{v.Y}"));
        On(handler.onTouchFound, "found");
        On(handler.onTouchLost, "lost");
        On(handler.onTouchBegan, "began");
        On(handler.onTouchMoved, "moved");
        On(handler.onDeltaPositionChanged, "delta");
        On(handler.onTouchStationary, "still");
        On(handler.onTouchEnded, "ended");

        Finger(run, TouchPhase.Began, 10, 20);
        Finger(run, TouchPhase.Moved, 15, 20);
        Finger(run, TouchPhase.Moved, 18, 20);
        run.Frame();
        Finger(run, TouchPhase.Ended, 18, 20);
        run.Frame();
        // The second move raises only a delta (18 − 15 = 3), because the phase has not changed. A
        // frame without input makes the finger stationary, and the loss follows one frame after
        // the end.
        Assert.Equal(["found 10,20", "began 10,20", "moved 15,20", "delta 5,0", "delta 3,0", "still 18,20", "ended 18,20", "lost 18,20"], heard);

        var property = Wiring.Add<TouchPropertyValueHolder>("tap count", p => { p.targetTouchHandler = handler; p.touchPropertyType = TouchProperties.tapCount; });
        // The touch is lost by now, yet the holder still answers from the last state of it.
        Assert.Equal(1, property.GetFloat);
        property.touchPropertyType = TouchProperties.touchCount;
        Assert.Equal(1, property.GetFloat);
        property.touchPropertyType = TouchProperties.deltaPosition;
        Assert.Equal(new Vector3(0, 0, 0), property.GetVector);
        property.touchPropertyType = TouchProperties.position;
        Assert.Equal(new Vector3(18, 20, 0), property.GetVector);
    }

    [Fact]
    public void A_touch_property_without_a_handler_logs_and_gives_zero()
    {
        using var run = new TestEngine();
        var property = Wiring.Add<TouchPropertyValueHolder>("orphan", p => p.touchPropertyType = TouchProperties.pressure);
        Assert.Equal(0, property.GetFloat);
        Assert.Equal(Vector3.Zero, property.GetVector);
        Assert.Contains(run.Errors, e => e.Message.Contains("Target 'TouchHandler' reference is null"));
    }

    [Fact]
    public void Input_detection_of_the_second_finger_waits_for_two_fingers_and_reads_report_again()
    {
        using var run = new TestEngine();
        var reports = new List<Vector3>();
        var module = Wiring.Add<InputDetectionModule>("input", m => m.inputIndex = 1);
        module.onInputDoneWithPositionResult.AddListener(r => reports.Add(r.GetValue));

        Finger(run, TouchPhase.Began, 10, 10, finger: 0);
        Assert.Empty(reports);
        Finger(run, TouchPhase.Began, 50, 60, finger: 1);
        Assert.Equal([new Vector3(50, 60, 0)], reports);
        // Reading GetBoolean checks the input anew and raises the event again, so the count goes
        // from one to two.
        Assert.True(module.GetBoolean);
        Assert.Equal(2, reports.Count);
        Assert.Equal("50,60", module.GetString);

        // Names match whatever their case, and an unknown one falls back to InputTouchPosition. An
        // index is taken without such a fallback: 42 stays and detects nothing.
        module.SetInputTypeByEnumName("getmousebuttondown");
        Assert.Equal(InputTypes.GetMouseButtonDown, module.inputType);
        module.SetInputTypeByEnumName("no such input");
        Assert.Equal(InputTypes.InputTouchPosition, module.inputType);
        module.SetInputTypeByEnumIndex(42);
        Assert.Equal(42, (int)module.inputType);
        Assert.False(module.GetBoolean);
    }

    [Fact]
    public void Mouse_buttons_and_scrolling_report_the_pointer_and_the_scroll()
    {
        using var run = new TestEngine();
        var down = Wiring.Add<InputDetectionModule>("down", m => m.inputType = InputTypes.GetMouseButtonDown);
        var scroll = Wiring.Add<InputDetectionModule>("scroll", m => m.inputType = InputTypes.MouseScrollDelta);
        var heard = new List<string>();
        // Reading GetVector inside the listener must not raise the event again, or the list would
        // hold repeats.
        down.onInputDone.AddListener(() => heard.Add("down " + down.GetVector));
        scroll.onInputDone.AddListener(() => heard.Add("scroll " + scroll.GetVector));
        Finger(run, TouchPhase.Began, 30, 40);
        Finger(run, TouchPhase.Moved, 35, 40);
        Input.Post(new ScrollEvent(new Vector2(0, -2), new Vector2(5, 5)));
        run.Frame();
        Assert.Equal(["down <30, 40, 0>", "scroll <0, -2, 0>"], heard);
    }
}
