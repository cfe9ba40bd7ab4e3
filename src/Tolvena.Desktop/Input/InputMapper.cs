using System.Numerics;
using Tolvena.Engine;

namespace Tolvena.Desktop.Input;

public enum MouseButton
{
    Left,
    Middle,
    Right,
}

/// <summary>What a key asks of the host itself rather than of the app.</summary>
public enum HostCommand
{
    None,
    ToggleHelp,
    Rotate,
}

/// <summary>
/// Plays a phone with a mouse and a keyboard. The left button is one finger; Shift + drag, two fingers moving
/// together; Ctrl + drag, two fingers about the screen's centre; the wheel scrolls where something scrolls and
/// pinches elsewhere; right drag turns the phone, and W A S D, Q E move it in the room.
/// Positions are pixels from the bottom left; times are seconds.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Fingers of the wheel's pinch, apart from those of the mouse and the touch screen.</summary>
    public const int PinchFingerA = 8, PinchFingerB = 9;

    /// <summary>The wheel's pinch ends when the wheel has been still this long.</summary>
    public const double PinchRest = 0.25;

    /// <summary>How far one wheel line opens or closes the pinch.</summary>
    public const float PinchStep = 1.1f;

    /// <summary>Walking pace in the room, metres a second.</summary>
    public const float WalkSpeed = 1.2f;

    /// <summary>
    /// Over a live camera view the phone's gestures move things in the room by so much per pixel of a finger, and
    /// mostly per frame, that a mouse would barely stir them; there the fingers travel farther than the mouse, by
    /// these gains, once the mouse has left a small dead zone (so taps, holds and the start of a drag are as on
    /// glass). Gains marked per frame are scaled by the frame time, so the same hand movement does the same at any
    /// frame rate.
    /// </summary>
    public const float ViewDragGain = 10, LiftGain = 60;

    /// <summary>Two fingers sideways turn by so much per pixel, at any frame rate; this gain holds wherever no control lies.</summary>
    public const float TurnGain = 30;

    /// <summary>Over a live view a wheel line moves each pinching finger by this part of the screen diagonal (per frame).</summary>
    public const float ViewPinchStep = 0.18f;

    /// <summary>Part of the screen diagonal the mouse moves one to one before a gain applies.</summary>
    public const float DeadZone = 0.04f;

    /// <summary>The frame time the per-frame gains are made for.</summary>
    public const float ReferenceFrame = 1 / 60f;

    /// <summary>Where the phone starts: at eye height, looking down at the floor ahead.</summary>
    public static readonly Vector3 StartPosition = new(0, 1.4f, 0);
    public const float StartPitch = 35;

    enum Gesture
    {
        None,
        Finger,
        Together,
        AboutCentre,
        Turn,
    }

    readonly Action<InputEvent> post;
    readonly Func<Vector2, bool> scrollableAt;
    readonly HashSet<Key> moving = [];
    readonly Dictionary<ulong, int> touches = [];

    Gesture gesture;
    Vector2 pointer;
    Vector2 pressAt;
    Vector2 finger;
    bool amplified;
    bool overView, overNoControl;
    float frameSeconds = ReferenceFrame;
    Vector2 togetherOffset;
    bool pinching;
    float pinchHalf;
    bool pinchInView;
    float startHalf, rollOffset;
    int rollStage;
    bool skipTick;
    Vector2 pinchCentre;
    double lastWheel;
    float yaw, pitch = StartPitch;
    Vector3 position = StartPosition;

    /// <param name="post">Where the events go, such as <see cref="Engine.Input.Post"/>.</param>
    /// <param name="scrollableAt">Whether something scrolls under a point; where nothing does, the wheel pinches.</param>
    public InputMapper(Action<InputEvent> post, Func<Vector2, bool> scrollableAt, Vector2 screenSize)
    {
        this.post = post;
        this.scrollableAt = scrollableAt;
        ScreenSize = screenSize;
    }

    /// <summary>Whether a live camera view fills the screen (the AR session runs), so that drags and the wheel move things in the room.</summary>
    public Func<bool> LiveView { get; set; } = () => false;

    /// <summary>Whether no control lies under a screen point.</summary>
    public Func<Vector2, bool> NoControlAt { get; set; } = _ => false;

    float Diagonal => ScreenSize.Length();

    // Per-frame gains grow as frames get longer, so a hand movement does the same at any rate.
    float FrameScale => ReferenceFrame / Math.Clamp(frameSeconds, 1 / 240f, 0.25f);

    /// <summary>The screen in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    public Vector2 Centre => ScreenSize / 2;

    public Vector3 DevicePosition => position;

    public Quaternion Attitude => QuaternionExtensions.FromEuler(pitch, yaw, 0);

    /// <summary>Converts a window point (top-left origin, window units) to screen pixels from the bottom left.</summary>
    public static Vector2 ToScreen(float x, float y, float pixelDensity, float pixelHeight) =>
        new(x * pixelDensity, pixelHeight - y * pixelDensity);

    /// <summary>Tells the app where the phone starts.</summary>
    public void Start() => post(new PoseEvent(position, Attitude));

    public void MouseDown(MouseButton button, Vector2 at, KeyModifiers modifiers)
    {
        pointer = at;
        if (gesture != Gesture.None)
            return;
        pressAt = finger = at;
        amplified = false;
        overNoControl = NoControlAt(at);
        overView = overNoControl && LiveView();
        switch (button)
        {
            case MouseButton.Left when modifiers.HasFlag(KeyModifiers.Shift):
                gesture = Gesture.Together;
                togetherOffset = new Vector2(ScreenSize.X * 0.06f, 0);
                post(new PointerEvent(0, TouchPhase.Began, at - togetherOffset));
                post(new PointerEvent(1, TouchPhase.Began, at + togetherOffset));
                break;
            case MouseButton.Left when modifiers.HasFlag(KeyModifiers.Control):
                gesture = Gesture.AboutCentre;
                post(new PointerEvent(0, TouchPhase.Began, at));
                post(new PointerEvent(1, TouchPhase.Began, Mirror(at)));
                break;
            case MouseButton.Left:
                gesture = Gesture.Finger;
                post(new HoverEvent(null));
                post(new PointerEvent(0, TouchPhase.Began, at));
                break;
            case MouseButton.Right:
                gesture = Gesture.Turn;
                break;
        }
    }

    public void MouseMove(Vector2 at)
    {
        var delta = at - pointer;
        pointer = at;
        switch (gesture)
        {
            case Gesture.None:
                post(new HoverEvent(at));
                break;
            case Gesture.Finger:
                finger = Follow(at, delta, overView ? new Vector2(ViewDragGain * FrameScale) : Vector2.One);
                post(new PointerEvent(0, TouchPhase.Moved, finger));
                break;
            case Gesture.Together:
                finger = Follow(at, delta, new Vector2(overNoControl ? TurnGain : 1, overView ? LiftGain * FrameScale : 1));
                post(new PointerEvent(0, TouchPhase.Moved, finger - togetherOffset));
                post(new PointerEvent(1, TouchPhase.Moved, finger + togetherOffset));
                break;
            case Gesture.AboutCentre:
                post(new PointerEvent(0, TouchPhase.Moved, at));
                post(new PointerEvent(1, TouchPhase.Moved, Mirror(at)));
                break;
            case Gesture.Turn:
                // Half a turn across the screen's width; up the screen looks up.
                var degreesPerPixel = 180 / MathF.Max(1, ScreenSize.X);
                yaw = Wrap(yaw + delta.X * degreesPerPixel);
                pitch = Math.Clamp(pitch - delta.Y * degreesPerPixel, -89, 89);
                post(new PoseEvent(position, Attitude));
                break;
        }
    }

    public void MouseUp(MouseButton button, Vector2 at)
    {
        var ends = (gesture, button) switch
        {
            (Gesture.Finger or Gesture.Together or Gesture.AboutCentre, MouseButton.Left) => true,
            (Gesture.Turn, MouseButton.Right) => true,
            _ => false,
        };
        if (!ends)
            return;
        if (at != pointer)
            MouseMove(at);
        switch (gesture)
        {
            case Gesture.Finger:
                post(new PointerEvent(0, TouchPhase.Ended, finger));
                post(new HoverEvent(at));
                break;
            case Gesture.Together:
                post(new PointerEvent(0, TouchPhase.Ended, finger - togetherOffset));
                post(new PointerEvent(1, TouchPhase.Ended, finger + togetherOffset));
                break;
            case Gesture.AboutCentre:
                post(new PointerEvent(0, TouchPhase.Ended, at));
                post(new PointerEvent(1, TouchPhase.Ended, Mirror(at)));
                break;
        }
        gesture = Gesture.None;
    }

    /// <summary>The pointer left the window: a finger on the glass is lifted there.</summary>
    public void MouseLeave()
    {
        if (gesture is Gesture.Finger or Gesture.Together or Gesture.AboutCentre)
            MouseUp(MouseButton.Left, pointer);
        gesture = Gesture.None;
        post(new HoverEvent(null));
    }

    /// <summary>The wheel turned by <paramref name="lines"/> (+Y away from the user) with the pointer at <paramref name="at"/>.</summary>
    public void Wheel(Vector2 lines, Vector2 at, double now)
    {
        if (!pinching && scrollableAt(at))
        {
            post(new ScrollEvent(lines, at));
            return;
        }
        if (lines.Y == 0)
            return;
        lastWheel = now;
        // Over a live view the fingers start far apart (beyond the screen), so that they can close a long way.
        var view = pinching ? pinchInView : NoControlAt(at) && LiveView();
        if (pinching && view && pinchHalf + lines.Y * ViewPinchStep * Diagonal * FrameScale < 4)
            EndPinch();
        if (!pinching)
        {
            pinching = true;
            pinchInView = view;
            pinchCentre = at;
            pinchHalf = startHalf = view ? 3 * Diagonal : ScreenSize.X * 0.1f;
            rollOffset = 0;
            PostPinch(TouchPhase.Began, pinchHalf);
            // The next frames open the fingers just past what a phone needs to tell a pinch, so that the first
            // line already scales.
            rollStage = 1;
            skipTick = true;
        }
        // Away from the user opens the fingers: the picture grows.
        pinchHalf = view
            ? MathF.Max(4, pinchHalf + lines.Y * ViewPinchStep * Diagonal * FrameScale)
            : Math.Clamp(pinchHalf * MathF.Pow(PinchStep, lines.Y), 4, MathF.Max(8, Diagonal));
        if (rollStage == 0)
            PostPinch(TouchPhase.Moved, pinchHalf + rollOffset);
    }

    /// <summary>A key went down or up; keys the host keeps for itself give a command and do not reach the app.</summary>
    public HostCommand KeyChanged(Key key, bool down, KeyModifiers modifiers, bool repeat = false)
    {
        if (down && key == Key.F1)
            return repeat ? HostCommand.None : HostCommand.ToggleHelp;
        if (down && key == Key.R && modifiers.HasFlag(KeyModifiers.Control))
            return repeat ? HostCommand.None : HostCommand.Rotate;
        if (key is Key.W or Key.A or Key.S or Key.D or Key.Q or Key.E)
        {
            if (down && (modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) == 0)
                moving.Add(key);
            else if (!down)
                moving.Remove(key);
        }
        if (!repeat)
            post(new KeyEvent(key, down, modifiers));
        return HostCommand.None;
    }

    /// <summary>The window lost the keyboard: held keys are let go.</summary>
    public void KeysReleased() => moving.Clear();

    /// <summary>Moves time on: the phone walks while keys are held, and a resting wheel lifts its pinch.</summary>
    public void Tick(double now, float seconds)
    {
        if (seconds > 0)
            frameSeconds += (seconds - frameSeconds) * 0.25f;
        if (rollStage > 0)
            Roll();
        else if (pinching && now - lastWheel >= PinchRest)
            EndPinch();
        if (moving.Count == 0 || seconds <= 0)
            return;
        var local = Vector3.Zero;
        if (moving.Contains(Key.W)) local.Z += 1;
        if (moving.Contains(Key.S)) local.Z -= 1;
        if (moving.Contains(Key.D)) local.X += 1;
        if (moving.Contains(Key.A)) local.X -= 1;
        if (moving.Contains(Key.E)) local.Y += 1;
        if (moving.Contains(Key.Q)) local.Y -= 1;
        if (local == Vector3.Zero)
            return;
        // Walking follows the heading, not the tilt: looking down and pressing W walks ahead, not into the floor.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        var step = Vector3.Transform(Vector3.Normalize(local), heading) * WalkSpeed * seconds;
        position += step;
        post(new PoseEvent(position, Attitude));
    }

    /// <summary>A real finger touched, moved on or left the screen. <paramref name="at"/> is in pixels from the bottom left.</summary>
    public void Touch(ulong id, TouchPhase phase, Vector2 at, float pressure)
    {
        if (phase == TouchPhase.Began)
        {
            if (touches.ContainsKey(id))
                return;
            var finger = 0;
            while (touches.ContainsValue(finger) || (gesture != Gesture.None && finger is 0 or 1) || finger is PinchFingerA or PinchFingerB)
                finger++;
            touches[id] = finger;
            post(new PointerEvent(finger, TouchPhase.Began, at, pressure));
            return;
        }
        if (!touches.TryGetValue(id, out var known))
            return;
        post(new PointerEvent(known, phase, at, pressure));
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            touches.Remove(id);
    }

    /// <summary>
    /// Each finger's opening before a phone tells a pinch: past its threshold (5 % of the diagonal for both fingers)
    /// and more than a tenth of the fingers' distance.
    /// </summary>
    float RollSpread => MathF.Max(0.03f * Diagonal, 0.11f * (startHalf + 1));

    void Roll()
    {
        if (skipTick)
        {
            // The frame that takes the fingers down.
            skipTick = false;
            return;
        }
        switch (rollStage)
        {
            case 1:
                rollOffset = 1;
                PostPinch(TouchPhase.Moved, startHalf + rollOffset);
                rollStage = 2;
                break;
            case 2:
                rollOffset = 1 + RollSpread;
                PostPinch(TouchPhase.Moved, startHalf + rollOffset);
                rollStage = 3;
                break;
            default:
                PostPinch(TouchPhase.Moved, pinchHalf + rollOffset);
                rollStage = 0;
                break;
        }
    }

    void PostPinch(TouchPhase phase, float half)
    {
        post(new PointerEvent(PinchFingerA, phase, pinchCentre - new Vector2(half, 0)));
        post(new PointerEvent(PinchFingerB, phase, pinchCentre + new Vector2(half, 0)));
    }

    void EndPinch()
    {
        pinching = false;
        rollStage = 0;
        PostPinch(TouchPhase.Ended, pinchHalf + rollOffset);
    }

    /// <summary>Where the finger goes for a mouse now at <paramref name="at"/>: with it inside the dead zone, then on by the gains.</summary>
    Vector2 Follow(Vector2 at, Vector2 delta, Vector2 gain)
    {
        if (!amplified && Vector2.Distance(at, pressAt) <= DeadZone * Diagonal)
            return at;
        amplified = true;
        return finger + delta * gain;
    }

    Vector2 Mirror(Vector2 at) => Centre * 2 - at;

    static float Wrap(float degrees) => (degrees % 360 + 360) % 360;
}
