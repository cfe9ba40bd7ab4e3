/*
 * Drives TouchGesturesDetector with posted pointer events on a manual clock and checks which
 * gestures it reports. Finger posts an event and runs one frame, the detector reads the input
 * during that frame, and the registered Recorder notes the calls it receives in order. Tests
 * compare that list, and sometimes the detector's current gesture, with what the path and timing
 * should give. The thresholds depend on screen size and elapsed time, so the pixel distances and
 * frame counts here hold only for the screen set in the constructor and for frames of 1/60 second.
 */
using System.Numerics;
using Tolvena.App.AR;
using Tolvena.Testing;
using Gestures = Tolvena.App.AR.TouchGesturesDetector.Gestures;

namespace Tolvena.App.Tests.AR;

public sealed class TouchGesturesDetectorTests : IDisposable
{
    // A 1080 × 2340 phone: the diagonal is about 2577 pixels.
    readonly TestEngine run = new();
    readonly TouchGesturesDetector detector;
    readonly Recorder recorder = new();

    public TouchGesturesDetectorTests()
    {
        // The size is set before the detector exists, because its distances are shares of the
        // screen's diagonal.
        Screen.Set(1080, 2340, 400);
        detector = new SceneObject("Detector").AddComponent<TouchGesturesDetector>();
        detector.RegisterGesturesEventHandler(recorder);
        run.Frame();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Keeps one word per call, so that order and repetition can be compared at once; Drags keeps
    /// the vectors as well, for checking the gain.
    /// </summary>
    sealed class Recorder : ITouchGesturesHandler
    {
        public readonly List<string> Calls = [];
        public readonly List<Vector2> Drags = [];

        public void OnVerticalMultiTouchDragGesture(float v) => Calls.Add("lift");
        public void OnMultiTouchDragGesture(Vector2 v) => Calls.Add("turn");
        public void OnSingleTouchDragGesture(Vector2 v, bool first)
        {
            Calls.Add(first ? "first drag" : "drag");
            Drags.Add(v);
        }
        public void OnRotateAroundGesture(float v) => Calls.Add("rotate");
        public void OnPinchZoomGesture(float v) => Calls.Add("pinch");
        public void OnEndSingleDrag() => Calls.Add("end drag");
        public void OnDoubleTapGesture(Vector2 at) => Calls.Add("double tap");
        public void OnLongPressGesture() => Calls.Add("long press");
        public void OnEndAnyTouchGesture() => Calls.Add("end");
    }

    /// <summary>
    /// Each event gets a frame of its own. To move two fingers within the same frame, post the
    /// first one's event directly and use this for the second.
    /// </summary>
    void Finger(int id, TouchPhase phase, Vector2 at, double seconds = 1.0 / 60)
    {
        Input.Post(new PointerEvent(id, phase, at));
        run.Frame(seconds);
    }

    /// <summary>
    /// Three percent of 2577 is about 77.3 pixels, so 77 falls short and 78 passes. The distance
    /// counts from the first Moved position, one pixel above the touch, which is why the later
    /// points add 1.
    /// </summary>
    [Theory]
    [InlineData(77, false)]
    [InlineData(78, true)]
    public void A_finger_drags_once_it_is_three_percent_of_the_diagonal_from_where_it_first_moved(float distance, bool drags)
    {
        var start = new Vector2(500, 1000);
        Finger(0, TouchPhase.Began, start);
        Finger(0, TouchPhase.Moved, start + new Vector2(0, 1));
        Finger(0, TouchPhase.Moved, start + new Vector2(0, 1 + distance));
        // Sideways, so that the next frame moves without going farther along.
        Finger(0, TouchPhase.Moved, start + new Vector2(1, 1 + distance));
        Assert.Equal(drags ? Gestures.SingleTouchDrag_Both : Gestures.noInputDetected, detector.currentGesture);
        if (drags)
        {
            Finger(0, TouchPhase.Moved, start + new Vector2(1, 41 + distance));
            Assert.Equal(["first drag", "drag"], recorder.Calls);
            // 40 pixels up, times the gain of 10, over the diagonal.
            Assert.Equal(40 * 10 / detector.screen_diagonal_size, recorder.Drags[^1].Y, 4);
            Finger(0, TouchPhase.Ended, start + new Vector2(1, 41 + distance));
            Assert.Equal(["end drag", "end"], recorder.Calls[^2..]);
        }
    }

    [Theory]
    [InlineData(0.3, 100, true)]
    [InlineData(0.3, 150, false)]
    [InlineData(0.45, 100, false)]
    public void A_second_tap_near_and_soon_is_a_double_tap(double after, float apart, bool doubleTap)
    {
        var at = new Vector2(500, 1000);
        Finger(0, TouchPhase.Began, at);
        Finger(0, TouchPhase.Ended, at);
        // The first tap has used two frames, and the second tap's own frame is the last of the
        // interval. For 0.3 s, or 18 frames, the loop therefore adds 15: 2 + 15 + 1 = 18. The 1e-6
        // keeps rounding from adding another frame.
        var waited = 2 / 60.0;
        while (waited < after - 1 / 60.0 - 1e-6)
        {
            run.Frame();
            waited += 1 / 60.0;
        }
        Finger(0, TouchPhase.Began, at + new Vector2(apart, 0));
        Assert.Equal(doubleTap, recorder.Calls.Contains("double tap"));
        // Too late, the second tap is a new first tap; near but too far, it is none.
        Assert.Equal(after > 0.4, detector.tapedOnce);
    }

    [Fact]
    public void A_resting_finger_long_presses_after_half_a_second_of_rest()
    {
        var at = new Vector2(500, 1000);
        Finger(0, TouchPhase.Began, at);
        // With the frame of the touch this makes 29 frames, about 0.48 s, still under the half
        // second. Four more reach 0.55 s, and the 30 after that show that one rest gives a single
        // long press.
        run.Frames(28);
        Assert.DoesNotContain("long press", recorder.Calls);
        run.Frames(4);
        Assert.Equal(["long press"], recorder.Calls);
        run.Frames(30);
        Assert.Single(recorder.Calls);
    }

    /// <summary>
    /// Rotates counterclockwise for positive degrees, with Y pointing up.
    /// </summary>
    static Vector2 Turned(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180;
        return new Vector2(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
    }

    public static TheoryData<string, Vector2, Vector2, Gestures> TwoFingers()
    {
        var up = new Vector2(0, 80);
        // Paths 35° apart whose difference lies along the fingers' line: they spread by 12 %.
        var spread = 48 / (2 * MathF.Sin(17.5f * MathF.PI / 180));
        // Turning the paths by ±12.5° sets them 25° apart, which counts as moving together, even
        // though the upward pair spreads by almost 9 %. At ±17.5° they are 35° apart and the
        // spread decides: each finger of the pinch goes 24 pixels outwards, so 400 becomes 448.
        // The last pair drifts apart mostly across the line between the fingers, which lengthens
        // it by less than 1 %.
        return new()
        {
            { "together at 25°, sideways", Turned(new Vector2(100, 0), 12.5f), Turned(new Vector2(100, 0), -12.5f), Gestures.MultiTouchDragGesture },
            { "together at 25°, upwards", Turned(up, 12.5f), Turned(up, -12.5f), Gestures.MultiTouchVerticalDragGesture },
            { "35° apart, spreading by 12 %", Turned(new Vector2(0, spread), 17.5f), Turned(new Vector2(0, spread), -17.5f), Gestures.PinchGesture },
            { "35° apart, not spreading", Turned(new Vector2(80, 0), 17.5f), Turned(new Vector2(80, 0), -17.5f), Gestures.MultiTouchRotateAroundGesture },
        };
    }

    [Theory]
    [MemberData(nameof(TwoFingers))]
    public void Two_fingers_drag_pinch_or_rotate_by_the_angle_of_their_paths(string what, Vector2 move0, Vector2 move1, Gestures expected)
    {
        // The fingers start 400 pixels apart on a level line, the distance that the spreads in
        // TwoFingers are worked out for.
        Vector2 first0 = new(300, 1000), first1 = new(700, 1000);
        Assert.True(expected == TouchGesturesDetector.ClassifyTwoFingers(first0, first1, first0 + move0, first1 + move1), what);
    }

    [Fact]
    public void Two_fingers_moving_together_report_the_turn_every_frame_until_the_first_lifts()
    {
        Vector2 a = new(300, 1000), b = new(700, 1000);
        Finger(0, TouchPhase.Began, a);
        Finger(1, TouchPhase.Began, b);
        for (var i = 1; i <= 5; i++)
        {
            Input.Post(new PointerEvent(0, TouchPhase.Moved, a + new Vector2(40 * i, 0)));
            Finger(1, TouchPhase.Moved, b + new Vector2(40 * i, 0));
        }
        Assert.Equal(Gestures.MultiTouchDragGesture, detector.currentGesture);
        Assert.Contains("turn", recorder.Calls);
        // Finger 1 is still down here; lifting the first is enough to end the gesture.
        Finger(0, TouchPhase.Ended, a + new Vector2(200, 0));
        Assert.Equal(Gestures.noInputDetected, detector.currentGesture);
        Assert.Equal("end", recorder.Calls[^1]);
    }

    [Fact]
    public void A_handler_registered_twice_hears_twice_and_an_unregistered_one_not_at_all()
    {
        // The constructor has already registered the recorder once, so the single tap below is
        // heard as two "end" calls.
        detector.RegisterGesturesEventHandler(recorder);
        var at = new Vector2(500, 1000);
        Finger(0, TouchPhase.Began, at);
        Finger(0, TouchPhase.Ended, at);
        Assert.Equal(["end", "end"], recorder.Calls);
        // Three removals against two registrations: the surplus one must pass without an
        // exception.
        detector.UnregisterGesturesEventHandler(recorder);
        detector.UnregisterGesturesEventHandler(recorder);
        detector.UnregisterGesturesEventHandler(recorder);
        Finger(0, TouchPhase.Began, at);
        Finger(0, TouchPhase.Ended, at);
        Assert.Equal(2, recorder.Calls.Count);
    }
}
