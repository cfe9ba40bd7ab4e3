/*
 * Looks up the mouse motion and held key for a coached gesture; the answers must stay in step with
 * what InputMapper does with Shift, drags and the wheel.
 */
using Tolvena.Platform;

namespace Tolvena.Desktop.Input;

/// <summary>The mouse and key that <see cref="InputMapper"/> turns into each object gesture.</summary>
public sealed class MouseGestureHints : IGestureHints
{
    public const string TwoFingerKey = "Shift";

    /// <summary>
    /// A null key means the motion alone is enough; a gesture without an arm has no hint.
    /// </summary>
    public GestureHint? HintFor(CoachedGesture gesture) => gesture switch
    {
        CoachedGesture.Move => new GestureHint(null, PointerMotion.Drag),
        CoachedGesture.Turn => new GestureHint(TwoFingerKey, PointerMotion.DragSideways),
        CoachedGesture.Scale => new GestureHint(null, PointerMotion.Wheel),
        CoachedGesture.Lift => new GestureHint(TwoFingerKey, PointerMotion.DragUpDown),
        _ => null,
    };
}
