using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.Physics;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.AR;

/// <summary>
/// The object gestures of the AR screens: one finger moves the current experience over the floor, two fingers
/// sideways turn it and up or down lift it, a pinch scales it, a double tap re-places it on the next plane hit and a
/// long press selects the placed experience under the finger. A locked experience is left where it is.
/// </summary>
public sealed class ARGestureHandler : Behaviour, ITouchGesturesHandler
{
    /// <summary>Farther than this from the camera a drag does not take an experience.</summary>
    public const float MaxDistance = 200;

    /// <summary>The scale's largest component stays strictly between these.</summary>
    public const float MinScale = 0.1f, MaxScale = 50;

    [NotStored] public TouchGesturesDetector? Detector;

    protected override void OnEnabled() => Detector?.RegisterGesturesEventHandler(this);

    protected override void OnDisabled() => Detector?.UnregisterGesturesEventHandler(this);

    /// <summary>The current experience, unless there is none or it is locked.</summary>
    Transform? Target
    {
        get
        {
            var current = ApplicationController.Instance?.CurrentARObject;
            if (current is null || current.GetComponent<ARScene>() is { Locked: true })
                return null;
            return current.Transform;
        }
    }

    // The distance gain: nearer experiences move less for the same finger movement.
    static float Reach(Transform target) =>
        Camera.Main is { } camera ? Math.Clamp(Vector3.Distance(camera.Transform.Position, target.Position) + 1, 1, 300) : 1;

    static Vector3 Direction(Vector3 v) => v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    public void OnSingleTouchDragGesture(Vector2 newDeltaDragValue, bool isFirstDrag)
    {
        if (Target is not { } target || Camera.Main is not { } camera)
            return;
        var before = target.Position;
        var right = Direction(camera.Transform.Right);
        var forward = Direction(camera.Transform.Forward);
        var moved = before + (right * newDeltaDragValue.X * 0.5f + forward * newDeltaDragValue.Y) * Reach(target) * Time.Delta;
        moved.Y = before.Y;
        target.Position = Vector3.Distance(moved, camera.Transform.Position) > MaxDistance ? before : moved;
    }

    public void OnMultiTouchDragGesture(Vector2 newDeltaDragValue)
    {
        if (Target is { } target)
            target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -newDeltaDragValue.X * MathF.PI / 180) * target.Rotation;
    }

    public void OnVerticalMultiTouchDragGesture(float newDeltaVerticalDragValue)
    {
        if (Target is { } target)
            target.Position += Vector3.UnitY * newDeltaVerticalDragValue * Time.Delta * 0.08f * Reach(target);
    }

    public void OnPinchZoomGesture(float zoomValue)
    {
        if (Target is not { } target)
            return;
        var scale = target.LocalScale;
        var s = zoomValue / Math.Clamp(1 / scale.GetGreatestAxisValue(), 0.1f, 10) * Time.Delta;
        // X is negative on a mirrored experience: all three magnitudes grow by s.
        var next = new Vector3(scale.X - s, scale.Y + s, scale.Z + s);
        // Measured by magnitude, and never through zero: a strong pinch inwards would otherwise turn the
        // experience inside out, its mirrored X becoming the largest component.
        var largest = Vector3.Abs(next).GetGreatestAxisValue();
        var flips = MathF.Sign(next.X) != MathF.Sign(scale.X) || MathF.Sign(next.Y) != MathF.Sign(scale.Y) || MathF.Sign(next.Z) != MathF.Sign(scale.Z);
        target.LocalScale = flips || largest <= MinScale || largest >= MaxScale ? scale : next;
    }

    public void OnDoubleTapGesture(Vector2 touchPosition)
    {
        if (SceneLoader.CurrentLoadedScene != TolvenaScenes.ARScene || ARController.Instance is not { } screen)
            return;
        if (Target is not null || SceneLoadIndicator.Current is not null)
            screen.PlaneController.RepositionModel();
    }

    public void OnLongPressGesture() => OnLongPress();

    /// <summary>Selects the placed experience under the first finger, locked ones too.</summary>
    public void OnLongPress()
    {
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene)
            StartRoutine(Select());
    }

    IEnumerator Select()
    {
        yield return Wait.EndOfFrame;
        if (Camera.Main is not { } camera || Input.TouchCount == 0)
            yield break;
        var ray = camera.ScreenPointToRay(Input.GetTouch(0).Position);
        foreach (var hit in Physics.RaycastAll(ray))
        {
            if (hit.SceneObject.Name != AbstractARSceneObject.SelectionColliderName)
                continue;
            if (hit.SceneObject.GetComponentInParent<ARScene>() is { } scene && ApplicationController.Instance is { } app)
            {
                app.CurrentARObject = scene.SceneObject;
                TapticManager.Notification(NotificationFeedback.Warning);
            }
            yield break;
        }
    }

    public void OnRotateAroundGesture(float rotationValue)
    {
    }

    public void OnEndSingleDrag()
    {
    }

    public void OnEndAnyTouchGesture()
    {
    }
}
