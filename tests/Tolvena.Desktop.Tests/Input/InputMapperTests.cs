/*
 * Drives InputMapper with mouse, wheel, key and touch calls and compares the events it posts, in
 * order. The mapper posts into a list shared by the whole test, which is cleared between steps so
 * that later checks see only new events. Time is handed in through now and seconds, so gestures
 * that last over several frames are played by calling Tick, without waiting. Positions are in
 * pixels from the bottom left of a 400 x 800 screen. The Gesture helper replays one hand movement
 * at several frame rates, and the live view tests compare the sums it returns.
 */
using Tolvena.Desktop.Input;

namespace Tolvena.Desktop.Tests.Input;

public sealed class InputMapperTests
{
    /// <summary>
    /// The centre is (200, 400) and the diagonal about 894 pixels; expected values below rest on
    /// both.
    /// </summary>
    static readonly Vector2 Size = new(400, 800);

    readonly List<InputEvent> posted = [];
    /// <summary>
    /// Read through the lambda at the time of the call, so a test can change it after the mapper is
    /// built.
    /// </summary>
    bool scrollable = true;

    InputMapper Mapper() => new(posted.Add, _ => scrollable, Size);

    IEnumerable<PointerEvent> Fingers(TouchPhase phase) => posted.OfType<PointerEvent>().Where(p => p.Phase == phase);

    /// <summary>
    /// Points are multiplied by the density and y is then taken from the height in pixels: with
    /// density 2, y = 20 becomes 1600 - 40 = 1560.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 1f, 800f, 10f, 780f)]
    [InlineData(10f, 20f, 2f, 1600f, 20f, 1560f)]
    [InlineData(0f, 0f, 1.5f, 300f, 0f, 300f)]
    public void Window_points_become_pixels_from_the_bottom_left(float x, float y, float density, float height, float px, float py) =>
        Assert.Equal(new Vector2(px, py), InputMapper.ToScreen(x, y, density, height));

    [Fact]
    public void The_left_button_is_the_first_finger_and_hovering_is_not_touching()
    {
        var m = Mapper();
        m.MouseMove(new(50, 60));
        // The press ends the hovering first, with a null HoverEvent, and only then puts the finger
        // down.
        m.MouseDown(MouseButton.Left, new(50, 60), KeyModifiers.None);
        m.MouseMove(new(70, 90));
        // The button is let go at a new place, so the finger first moves there and then ends, and
        // hovering starts again at that point.
        m.MouseUp(MouseButton.Left, new(80, 100));

        Assert.Equal(
        [
            new HoverEvent(new Vector2(50, 60)),
            new HoverEvent(null),
            new PointerEvent(0, TouchPhase.Began, new(50, 60)),
            new PointerEvent(0, TouchPhase.Moved, new(70, 90)),
            new PointerEvent(0, TouchPhase.Moved, new(80, 100)),
            new PointerEvent(0, TouchPhase.Ended, new(80, 100)),
            new HoverEvent(new Vector2(80, 100)),
        ], posted);
    }

    [Fact]
    public void Shift_drag_moves_two_fingers_together()
    {
        var m = Mapper();
        m.MouseDown(MouseButton.Left, new(200, 400), KeyModifiers.Shift);
        m.MouseMove(new(200, 500));
        m.MouseUp(MouseButton.Left, new(200, 500));

        // Fingers 0 and 1 both travel the mouse's own (0, 100), so the distance between them stays
        // the same.
        var began = Fingers(TouchPhase.Began).ToList();
        var ended = Fingers(TouchPhase.Ended).ToList();
        Assert.Equal([0, 1], began.Select(p => p.FingerId));
        Assert.Equal([0, 1], ended.Select(p => p.FingerId));
        for (var i = 0; i < 2; i++)
            Assert.Equal(new Vector2(0, 100), ended[i].Position - began[i].Position);
        Assert.True(Vector2.Distance(began[0].Position, began[1].Position) > 10, "the two fingers are apart");
    }

    [Fact]
    public void Ctrl_drag_turns_two_fingers_about_the_centre()
    {
        var m = Mapper();
        m.MouseDown(MouseButton.Left, new(300, 400), KeyModifiers.Control);
        m.MouseMove(new(200, 500));
        // The second finger is the first one mirrored through the centre: (400, 800) - (200, 500)
        // = (200, 300).
        var moved = Fingers(TouchPhase.Moved).ToList();
        Assert.Equal(new Vector2(200, 500), moved[0].Position);
        Assert.Equal(new Vector2(200, 300), moved[1].Position);
        Assert.Equal(Size / 2, (moved[0].Position + moved[1].Position) / 2);
    }

    [Fact]
    public void The_wheel_scrolls_where_something_scrolls_and_pinches_elsewhere()
    {
        var m = Mapper();
        m.Wheel(new(0, 2), new(100, 100), now: 0);
        Assert.Equal([new ScrollEvent(new Vector2(0, 2), new Vector2(100, 100))], posted);

        posted.Clear();
        scrollable = false;
        m.Wheel(new(0, 1), new(200, 300), now: 1);
        m.Wheel(new(0, 1), new(200, 300), now: 1.05);
        // The next frames open the fingers just past a phone's pinch threshold, then the lines take effect.
        for (var i = 0; i < 4; i++)
            m.Tick(now: 1.06 + i * 0.01, seconds: 0.01f);
        Assert.Empty(Fingers(TouchPhase.Ended));
        m.Tick(now: 1.05 + InputMapper.PinchRest, seconds: 0.2f);

        var a = posted.OfType<PointerEvent>().Where(p => p.FingerId == InputMapper.PinchFingerA).ToList();
        var b = posted.OfType<PointerEvent>().Where(p => p.FingerId == InputMapper.PinchFingerB).ToList();
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended], a.Select(p => p.Phase));
        // Pairs the two fingers event by event: index 0 is where they begin, 1 to 3 are the moves.
        // The limits below come to about 54 and 268 pixels on this diagonal.
        var spreads = a.Zip(b, (p, q) => Vector2.Distance(p.Position, q.Position)).ToList();
        Assert.True(spreads[1] > spreads[0] && spreads[2] > spreads[1] && spreads[3] > spreads[2], "away from the user opens the fingers");
        // Before the lines count, each finger has gone 3 % of the diagonal: both together, past a phone's 5 %.
        Assert.InRange(spreads[2] - spreads[1], 0.06f * Size.Length(), 0.3f * Size.Length());
        // The pinch stays centred on the wheel's position all the way through.
        Assert.All(a.Zip(b), p => Assert.Equal(new Vector2(200, 300), (p.First.Position + p.Second.Position) / 2));

        posted.Clear();
        m.Wheel(new(0, -1), new(200, 300), now: 5);
        for (var i = 0; i < 4; i++)
            m.Tick(now: 5.01 + i * 0.01, seconds: 0.01f);
        var closing = posted.OfType<PointerEvent>().Where(p => p.FingerId == InputMapper.PinchFingerA).ToList();
        // Finger A stands on the left, so moving right brings it towards finger B.
        Assert.True(closing[^1].Position.X > closing[^2].Position.X, "towards the user closes them");
    }

    [Fact]
    public void Right_drag_turns_the_phone_and_held_keys_walk_it_along_its_heading()
    {
        var m = Mapper();
        // Start posts one pose, so that the app knows where the phone is before anything moves.
        m.Start();
        var start = Assert.IsType<PoseEvent>(Assert.Single(posted));
        Assert.Equal(InputMapper.StartPosition, start.Position);
        // It starts looking down at the floor ahead.
        Assert.True(Vector3.Transform(Vector3.UnitZ, start.Attitude).Y < -0.3f);

        // A quarter of the screen's width turns it by 45 degrees to the right.
        m.MouseDown(MouseButton.Right, new(100, 400), KeyModifiers.None);
        m.MouseMove(new(200, 400));
        m.MouseUp(MouseButton.Right, new(200, 400));
        // The right button turns the phone and must never reach the app as a finger.
        Assert.Empty(posted.OfType<PointerEvent>());
        Assert.Equal(45, m.Attitude.ToEuler().Y, 0.01);

        posted.Clear();
        // Heading 45 degrees to the right, one second's walk splits evenly between X and Z,
        // WalkSpeed / sqrt(2) each. Y stays 0 although the phone looks down, so walking follows
        // the heading and not the line of sight.
        Assert.Equal(HostCommand.None, m.KeyChanged(Key.W, true, KeyModifiers.None));
        m.Tick(now: 0, seconds: 1f);
        var walked = posted.OfType<PoseEvent>().Last().Position - InputMapper.StartPosition;
        Assert.Equal(InputMapper.WalkSpeed / MathF.Sqrt(2), walked.X, 0.001);
        Assert.Equal(0, walked.Y, 0.001);
        Assert.Equal(InputMapper.WalkSpeed / MathF.Sqrt(2), walked.Z, 0.001);

        m.KeyChanged(Key.W, false, KeyModifiers.None);
        // W is let go first; E then lifts the phone by WalkSpeed * 0.5 in half a second.
        m.KeyChanged(Key.E, true, KeyModifiers.None);
        m.Tick(now: 1, seconds: 0.5f);
        Assert.Equal(InputMapper.StartPosition.Y + InputMapper.WalkSpeed / 2, m.DevicePosition.Y, 0.001);

        // E is still held here and no key-up comes for it. Without this call the next Tick would
        // go on lifting the phone.
        m.KeysReleased();
        posted.Clear();
        m.Tick(now: 2, seconds: 1f);
        Assert.Empty(posted.OfType<PoseEvent>());
    }

    /// <summary>
    /// Ctrl+R and F1 are the host's own and are not posted; R alone and Shift+Enter go to the app
    /// and give no command.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, KeyModifiers.None, HostCommand.None, true)]
    [InlineData(Key.R, KeyModifiers.None, HostCommand.None, true)]
    [InlineData(Key.R, KeyModifiers.Control, HostCommand.Rotate, false)]
    [InlineData(Key.F1, KeyModifiers.None, HostCommand.ToggleHelp, false)]
    [InlineData(Key.Enter, KeyModifiers.Shift, HostCommand.None, true)]
    public void Keys_reach_the_app_unless_the_host_keeps_them(Key key, KeyModifiers modifiers, HostCommand command, bool reachesApp)
    {
        var m = Mapper();
        Assert.Equal(command, m.KeyChanged(key, true, modifiers));
        Assert.Equal(reachesApp, posted.Contains(new KeyEvent(key, true, modifiers)));
        // A held key repeats, and a repeat must give no command, or holding Ctrl+R would keep
        // turning the window.
        Assert.Equal(HostCommand.None, m.KeyChanged(key, true, modifiers, repeat: true));
    }

    [Fact]
    public void Real_touches_are_fingers_of_their_own_and_leaving_the_window_lifts_the_mouse_finger()
    {
        var m = Mapper();
        m.MouseDown(MouseButton.Left, new(10, 10), KeyModifiers.None);
        // Ids 0 and 1 are kept for the fingers the mouse makes, so real touches are numbered from
        // 2: 77 becomes 2 and 78 becomes 3. Touch 99 moves without having begun and must not start
        // a finger.
        m.Touch(77, TouchPhase.Began, new(100, 100), 0.5f);
        m.Touch(78, TouchPhase.Began, new(150, 100), 0.5f);
        m.Touch(77, TouchPhase.Ended, new(110, 100), 0.5f);
        m.Touch(99, TouchPhase.Moved, new(0, 0), 1);
        // Ends only the mouse's finger; touch 78 is still down, so finger 3 is missing from the
        // ended list.
        m.MouseLeave();

        Assert.Equal([0, 2, 3], Fingers(TouchPhase.Began).Select(p => p.FingerId));
        Assert.Equal([2, 0], Fingers(TouchPhase.Ended).Select(p => p.FingerId));
        Assert.Equal(new HoverEvent(null), posted.Last());
    }

    /// <summary>
    /// The same hand movement (0.5 s, 300 pixels) at a frame rate: what the phone's one-finger drag and two-finger
    /// lift do with it, the sum over frames of the finger's movement times the frame time, and the two-finger
    /// turn, the plain sum of its movement.
    /// </summary>
    (float Drag, float Lift, float Turn) Gesture(int fps, bool liveView)
    {
        var m = Mapper();
        m.LiveView = () => liveView;
        m.NoControlAt = _ => true;
        var dt = 1f / fps;
        // Half a second of frames at any rate: 10 at 20 frames a second, 60 at 120.
        var frames = fps / 2;
        // Plays one drag of 300 pixels in a direction and adds up what measure makes of finger 0's
        // step in each frame. The list is cleared before the press, so the last finger position
        // found belongs to this drag.
        float Sweep(KeyModifiers keys, Vector2 direction, Func<Vector2, float> measure)
        {
            // The app has run a while at this rate.
            for (var i = 0; i < 30; i++)
                m.Tick(0, dt);
            var from = new Vector2(200, 300);
            posted.Clear();
            m.MouseDown(MouseButton.Left, from, keys);
            var last = from;
            var sum = 0f;
            for (var i = 1; i <= frames; i++)
            {
                // Tick comes before the mouse moves, as the frame's time must be known to the
                // mapper when it scales the movement.
                m.Tick(i * dt, dt);
                m.MouseMove(from + direction * 300 * i / frames);
                var finger = posted.OfType<PointerEvent>().Last(p => p.FingerId == 0).Position;
                sum += measure(finger - last);
                last = finger;
            }
            m.MouseUp(MouseButton.Left, from + direction * 300);
            return sum;
        }
        // The three sweeps run in this order on one mapper, each lifting its fingers before the
        // next begins. Drag and lift are weighted by the frame time, turn is not.
        return (Sweep(KeyModifiers.None, Vector2.UnitY, d => d.Y * dt), Sweep(KeyModifiers.Shift, Vector2.UnitY, d => d.Y * dt), Sweep(KeyModifiers.Shift, Vector2.UnitX, d => d.X));
    }

    [Fact]
    public void Over_a_live_view_the_same_hand_movement_moves_turns_and_lifts_alike_at_any_frame_rate()
    {
        // One to one, the weighted sum would be 300 * dt: 5 at 60 frames a second but 2.5 at 120.
        // To come out alike the mapper must move the finger more per pixel at higher rates; 6 % is
        // allowed for uneven steps.
        var at60 = Gesture(60, liveView: true);
        foreach (var fps in new[] { 20, 30, 120 })
        {
            var other = Gesture(fps, liveView: true);
            Assert.Equal(at60.Drag, other.Drag, at60.Drag * 0.06f);
            Assert.Equal(at60.Lift, other.Lift, at60.Lift * 0.06f);
            Assert.Equal(at60.Turn, other.Turn, at60.Turn * 0.06f);
        }
        // Beyond the dead zone the fingers outrun the mouse there; elsewhere they follow it one to one.
        var plain = Gesture(60, liveView: false);
        // The gains are upper limits here, because the movement spent in the dead zone is not
        // enlarged.
        Assert.InRange(at60.Drag / plain.Drag, 5, InputMapper.ViewDragGain);
        Assert.InRange(at60.Lift / plain.Lift, 20, InputMapper.LiftGain);
        // Sideways movement with two fingers gets no gain, so a turn is the same with and without
        // a live view.
        Assert.Equal(plain.Turn, at60.Turn, 0.01f);
    }

    [Fact]
    public void A_tap_over_a_live_view_stays_where_the_mouse_is()
    {
        var m = Mapper();
        m.LiveView = () => true;
        m.NoControlAt = _ => true;
        // The mouse ends about 7 pixels from the press, inside the dead zone, so the finger must
        // end exactly where the mouse does, even with the live view's gain on.
        m.MouseDown(MouseButton.Left, new(100, 100), KeyModifiers.None);
        m.MouseMove(new(105, 103));
        m.MouseUp(MouseButton.Left, new(106, 104));
        Assert.Equal(new Vector2(106, 104), Fingers(TouchPhase.Ended).Single().Position);
    }
}
