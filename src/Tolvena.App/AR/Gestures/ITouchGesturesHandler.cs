using System.Numerics;

namespace Tolvena.App.AR;

/// <summary>What a <see cref="TouchGesturesDetector"/> reports, once a frame, to each handler registered with it.</summary>
public interface ITouchGesturesHandler
{
    void OnVerticalMultiTouchDragGesture(float newDeltaVerticalDragValue);

    void OnMultiTouchDragGesture(Vector2 newDeltaDragValue);

    /// <param name="isFirstDrag">The previous frame's gesture was not a one-finger drag.</param>
    void OnSingleTouchDragGesture(Vector2 newDeltaDragValue, bool isFirstDrag);

    void OnRotateAroundGesture(float rotationValue);

    void OnPinchZoomGesture(float zoomValue);

    void OnEndSingleDrag();

    /// <param name="touchPosition">Where the second tap began, in screen pixels.</param>
    void OnDoubleTapGesture(Vector2 touchPosition);

    void OnLongPressGesture();

    void OnEndAnyTouchGesture();
}
