using System.Numerics;

namespace Tolvena.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen during one frame. Positions are pixels from the bottom-left corner.</summary>
public readonly record struct Touch
{
    public int FingerId { get; init; }
    public TouchPhase Phase { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 RawPosition { get; init; }

    /// <summary>How far the finger moved since the last frame.</summary>
    public Vector2 DeltaPosition { get; init; }
    public float DeltaTime { get; init; }
    public int TapCount { get; init; }
    public float Pressure { get; init; }
    public float MaximumPossiblePressure { get; init; }
    public float Radius { get; init; }
    public float RadiusVariance { get; init; }
    public float AltitudeAngle { get; init; }
    public float AzimuthAngle { get; init; }
}

/// <summary>What the host tells the engine about input; applied at the input stage of the next frame.</summary>
public abstract record InputEvent;

/// <summary>A finger went down, moved or went up. <paramref name="Position"/> is in pixels from the bottom left.</summary>
public sealed record PointerEvent(int FingerId, TouchPhase Phase, Vector2 Position, float Pressure = 1, float Radius = 10) : InputEvent;

/// <summary>The pointer hovers without touching (a mouse); null when it left the window.</summary>
public sealed record HoverEvent(Vector2? Position) : InputEvent;

public sealed record ScrollEvent(Vector2 Delta, Vector2 Position) : InputEvent;

public sealed record KeyEvent(Key Key, bool Down, KeyModifiers Modifiers = KeyModifiers.None) : InputEvent;

/// <summary>Text committed by the keyboard or an input method.</summary>
public sealed record TextEvent(string Text) : InputEvent;

/// <summary>Text being composed by an input method, not yet committed; empty when composition ends.</summary>
public sealed record CompositionEvent(string Text, int Cursor) : InputEvent;

/// <summary>The phone's turn in the room and its acceleration, as its sensors tell them.</summary>
public sealed record MotionEvent(Quaternion Attitude, Vector3 Acceleration) : InputEvent;

/// <summary>Where the phone is in the room (metres) and how it is turned, as its tracking tells them.</summary>
public sealed record PoseEvent(Vector3 Position, Quaternion Attitude) : InputEvent;
