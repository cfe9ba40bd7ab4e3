namespace Tolvena.Platform;

/// <summary>The four object gestures that the AR screens teach.</summary>
public enum CoachedGesture
{
    Move,
    Turn,
    Scale,
    Lift,
}

/// <summary>How a pointing device makes a gesture: drag in any direction, sideways, up and down, or turn the wheel.</summary>
public enum PointerMotion
{
    Drag,
    DragSideways,
    DragUpDown,
    Wheel,
}

/// <summary>A gesture made without fingers: a key held (as printed on it, or none) and a motion of the mouse.</summary>
public readonly record struct GestureHint(string? Key, PointerMotion Motion);

/// <summary>What a device without a touch screen does for each finger gesture; absent on a phone.</summary>
public interface IGestureHints
{
    GestureHint? HintFor(CoachedGesture gesture);
}
