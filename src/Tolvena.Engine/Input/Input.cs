using System.Collections.Concurrent;
using System.Numerics;

namespace Tolvena.Engine;

/// <summary>
/// The input state of the current frame, as on a phone: fingers, the mouse that the first finger also drives,
/// keys, typed and composed text, scrolling and the device's motion.
/// </summary>
public static class Input
{
    internal sealed class State
    {
        public readonly ConcurrentQueue<InputEvent> Queue = new();
        public readonly List<InputEvent> Deferred = [];
        public readonly List<InputEvent> Events = [];
        public readonly HashSet<int> Changed = [];
        public readonly List<Touch> Touches = [];
        public readonly Dictionary<int, Touch> Fingers = [];
        public readonly Dictionary<int, (double Time, Vector2 Position, int Count)> LastTaps = [];
        public readonly HashSet<Key> Held = [];
        public readonly HashSet<Key> Down = [];
        public readonly HashSet<Key> Up = [];
        public readonly bool[] MouseHeld = new bool[3];
        public readonly bool[] MouseDown = new bool[3];
        public readonly bool[] MouseUp = new bool[3];
        public Vector2 MousePosition;
        public Vector2? Hover;
        public Vector2 Scroll;
        public Vector2 ScrollPosition;
        public string Typed = "";
        public string Composition = "";
        public int CompositionCursor;
        public KeyModifiers Modifiers;
        public Quaternion Attitude = Quaternion.Identity;
        public Vector3 Acceleration = new(0, -1, 0);
        public Vector3 DevicePosition;
        public int PrimaryFinger = -1;
    }

    internal static readonly PerRun<State> state = new(() => new State());

    public static IReadOnlyList<Touch> Touches => state.Value.Touches;

    public static int TouchCount => state.Value.Touches.Count;

    public static Touch GetTouch(int index) => state.Value.Touches[index];

    /// <summary>Where the first finger is, or where the mouse hovers.</summary>
    public static Vector2 MousePosition => state.Value.MousePosition;

    /// <summary>Where a mouse hovers without touching, when there is one over the window.</summary>
    public static Vector2? HoverPosition => state.Value.Hover;

    /// <summary>Button 0 is the first finger.</summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && state.Value.MouseHeld[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && state.Value.MouseDown[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && state.Value.MouseUp[button];

    /// <summary>Scrolling of this frame, in lines (+Y away from the user).</summary>
    public static Vector2 ScrollDelta => state.Value.Scroll;

    public static Vector2 ScrollPosition => state.Value.ScrollPosition;

    public static bool GetKey(Key key) => state.Value.Held.Contains(key);

    public static bool GetKeyDown(Key key) => state.Value.Down.Contains(key);

    public static bool GetKeyUp(Key key) => state.Value.Up.Contains(key);

    public static bool AnyKeyDown => state.Value.Down.Count > 0;

    public static KeyModifiers Modifiers => state.Value.Modifiers;

    /// <summary>Text committed during this frame.</summary>
    public static string TypedText => state.Value.Typed;

    /// <summary>Text being composed by an input method.</summary>
    public static string CompositionText => state.Value.Composition;

    public static int CompositionCursor => state.Value.CompositionCursor;

    /// <summary>The phone's turn in the room, from its sensors.</summary>
    public static Quaternion Attitude => state.Value.Attitude;

    public static Vector3 Acceleration => state.Value.Acceleration;

    /// <summary>Where the phone is in the room, in metres, as its tracking tells it.</summary>
    public static Vector3 DevicePosition => state.Value.DevicePosition;

    /// <summary>Hands an event to the engine; safe from any thread.</summary>
    public static void Post(InputEvent e) => state.Value.Queue.Enqueue(e);

    /// <summary>The input stage: turns the events that arrived since the last frame into this frame's state.</summary>
    internal static void BeginFrame(float delta, double now)
    {
        var s = state.Value;
        s.Down.Clear();
        s.Up.Clear();
        Array.Clear(s.MouseDown);
        Array.Clear(s.MouseUp);
        s.Scroll = Vector2.Zero;
        s.Typed = "";

        // Fingers that ended last frame are gone; the rest stand still until told otherwise.
        foreach (var t in s.Touches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                s.Fingers.Remove(t.FingerId);
            else
                s.Fingers[t.FingerId] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero, DeltaTime = delta };
        }

        // Kept from frame to frame: an idle frame allocates nothing.
        var changed = s.Changed;
        changed.Clear();
        var events = s.Events;
        events.Clear();
        events.AddRange(s.Deferred);
        s.Deferred.Clear();
        while (s.Queue.TryDequeue(out var e))
            events.Add(e);
        foreach (var e in events)
        {
            switch (e)
            {
                case PointerEvent p:
                    if (!ApplyPointer(s, p, changed, now))
                        s.Deferred.Add(p);
                    break;
                case HoverEvent h:
                    s.Hover = h.Position;
                    if (h.Position is { } hover && s.PrimaryFinger < 0)
                        s.MousePosition = hover;
                    break;
                case ScrollEvent w:
                    s.Scroll += w.Delta;
                    s.ScrollPosition = w.Position;
                    break;
                case KeyEvent k:
                    s.Modifiers = k.Modifiers;
                    if (k.Down)
                    {
                        if (s.Held.Add(k.Key))
                            s.Down.Add(k.Key);
                    }
                    else if (s.Held.Remove(k.Key))
                        s.Up.Add(k.Key);
                    break;
                case TextEvent text:
                    s.Typed += text.Text;
                    break;
                case CompositionEvent c:
                    s.Composition = c.Text;
                    s.CompositionCursor = c.Cursor;
                    break;
                case MotionEvent m:
                    s.Attitude = m.Attitude;
                    s.Acceleration = m.Acceleration;
                    break;
                case PoseEvent pose:
                    s.Attitude = pose.Attitude;
                    s.DevicePosition = pose.Position;
                    break;
            }
        }

        s.Touches.Clear();
        foreach (var t in s.Fingers.Values)
            s.Touches.Add(t);
        if (s.Touches.Count > 1)
            s.Touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));

        // The first finger drives mouse button 0, as phones do.
        var primary = s.PrimaryFinger >= 0 && s.Fingers.TryGetValue(s.PrimaryFinger, out var p0) ? p0 : (Touch?)null;
        var wasHeld = s.MouseHeld[0];
        var held = primary is { Phase: not (TouchPhase.Ended or TouchPhase.Canceled) };
        if (primary is { } first)
            s.MousePosition = first.Position;
        if (held && !wasHeld)
            s.MouseDown[0] = true;
        if (!held && wasHeld)
            s.MouseUp[0] = true;
        s.MouseHeld[0] = held;
        if (primary is { Phase: TouchPhase.Ended or TouchPhase.Canceled })
            s.PrimaryFinger = -1;
    }

    static bool ApplyPointer(State s, PointerEvent p, HashSet<int> changed, double now)
    {
        // A finger that began or ended this frame keeps that phase; its later events wait for the next frame.
        if (changed.Contains(p.FingerId) && s.Fingers.TryGetValue(p.FingerId, out var seen) && seen.Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled)
            return false;
        var has = s.Fingers.TryGetValue(p.FingerId, out var old);
        switch (p.Phase)
        {
            case TouchPhase.Began:
                if (has && old.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                    return true;
                var taps = 1;
                if (s.LastTaps.TryGetValue(p.FingerId, out var last) && now - last.Time < 0.3 && Vector2.Distance(last.Position, p.Position) < 40)
                    taps = last.Count + 1;
                s.Fingers[p.FingerId] = new Touch
                {
                    FingerId = p.FingerId,
                    Phase = TouchPhase.Began,
                    Position = p.Position,
                    RawPosition = p.Position,
                    TapCount = taps,
                    Pressure = p.Pressure,
                    MaximumPossiblePressure = 1,
                    Radius = p.Radius,
                };
                if (s.PrimaryFinger < 0)
                    s.PrimaryFinger = p.FingerId;
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (!has)
                    return true;
                s.Fingers[p.FingerId] = old with
                {
                    Phase = old.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved,
                    DeltaPosition = old.DeltaPosition + (p.Position - old.Position),
                    Position = p.Position,
                    Pressure = p.Pressure,
                    Radius = p.Radius,
                };
                break;
            default:
                if (!has)
                    return true;
                s.Fingers[p.FingerId] = old with { Phase = p.Phase, DeltaPosition = old.DeltaPosition + (p.Position - old.Position), Position = p.Position };
                s.LastTaps[p.FingerId] = (now, p.Position, old.TapCount);
                break;
        }
        changed.Add(p.FingerId);
        return true;
    }
}
