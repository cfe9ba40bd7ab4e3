using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.AR;

/// <summary>
/// The pin preview's camera rig: this object is the pivot at the experience's origin, and the camera, its child,
/// looks at it from in front. Two fingers turn the view, one finger pans, a pinch moves the camera in or out.
/// </summary>
public sealed class PreviewCameraController : Behaviour, ITouchGesturesHandler
{
    public enum PreviewDirection
    {
        Up = 0,
        Left = 1,
        Front = 2,
    }

    /// <summary>Seconds a change of direction takes.</summary>
    public const float TurnTime = 0.25f;

    /// <summary>The pivot's largest scale component stays strictly between these.</summary>
    public const float MinScale = 0.3f, MaxScale = 3;

    [NotStored] public Transform? CameraTransform;
    [NotStored] public TouchGesturesDetector? TouchGesturesDetector;

    public PreviewDirection curretnDirection = PreviewDirection.Front;

    /// <summary>Where the camera stands on the pivot's Z: 2 at first, then the framing distance, negative.</summary>
    public float cameraDistance = 2;

    Routine? turning;

    /// <summary>Frames the current experience and starts listening to the fingers.</summary>
    public void Init()
    {
        if (ApplicationController.Instance?.CurrentARObject is { } target)
        {
            // At the experience's origin, unturned.
            Transform.SetParent(target.Transform, false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.Rotation = Quaternion.Identity;
            Transform.SetParent(null, true);
            // The rig keeps the experience's mirror but not its size: the camera stands in world units.
            var scale = Transform.LossyScale;
            Transform.LocalScale = new Vector3(Sign(scale.X), Sign(scale.Y), Sign(scale.Z));
            var bounds = target.Transform.GetBounds();
            var fov = CameraTransform?.GetComponent<Camera>()?.FieldOfView ?? 60;
            cameraDistance = -FramingDistance(bounds.Size, fov, cameraDistance);
        }
        CameraTransform?.LocalPosition = new Vector3(0, 0, cameraDistance);
        TouchGesturesDetector?.RegisterGesturesEventHandler(this);
    }

    static float Sign(float v) => v < 0 ? -1 : 1;

    /// <summary>How far in front of a box of that size the camera stands to see it whole: half the box plus <paramref name="distance"/> times what fills the view.</summary>
    public static float FramingDistance(Vector3 size, float fieldOfView, float distance)
    {
        var side = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360);
        var h = side * 0.5f + distance * side / (2 * tan);
        return h == 0 ? 2 * tan : h;
    }

    protected override void OnDestroyed() => TouchGesturesDetector?.UnregisterGesturesEventHandler(this);

    /// <summary>Front, then from above, then from the side, then front again.</summary>
    public void ChangePreviewDirection()
    {
        (curretnDirection, var target) = curretnDirection switch
        {
            PreviewDirection.Front => (PreviewDirection.Up, new Vector3(90, 0, 0)),
            PreviewDirection.Up => (PreviewDirection.Left, new Vector3(0, 90, 0)),
            _ => (PreviewDirection.Front, Vector3.Zero),
        };
        if (turning is not null)
            StopRoutine(turning);
        turning = StartRoutine(Turn(target));
    }

    IEnumerator Turn(Vector3 target)
    {
        var start = Transform.EulerAngles;
        var from = CameraTransform?.LocalPosition ?? Vector3.Zero;
        var to = new Vector3(0, 0, cameraDistance);
        var elapsed = 0f;
        while (elapsed < TurnTime)
        {
            var t = Math.Clamp(elapsed / TurnTime, 0, 1);
            // The three angles are interpolated each on its own.
            Transform.EulerAngles = start + (target - start) * t;
            CameraTransform?.LocalPosition = Vector3.Lerp(from, to, t);
            yield return null;
            elapsed += Time.Delta;
        }
        Transform.EulerAngles = target;
        CameraTransform?.LocalPosition = to;
        turning = null;
    }

    public void OnMultiTouchDragGesture(Vector2 newDeltaDragValue) =>
        Transform.Rotate(new Vector3(0, 2 * newDeltaDragValue.X, 0));

    public void OnSingleTouchDragGesture(Vector2 newDeltaDragValue, bool isFirstDrag)
    {
        if (CameraTransform is not { } camera)
            return;
        var d = Vector3.Distance(camera.Position, Transform.Position);
        camera.Translate(new Vector3(newDeltaDragValue.X * d * Time.Delta, newDeltaDragValue.Y * d * Time.Delta, 0));
    }

    public void OnPinchZoomGesture(float zoomValue)
    {
        var scale = Transform.LocalScale;
        var s = zoomValue / Math.Clamp(1 / scale.GetGreatestAxisValue(), 0.1f, 10);
        // The rig takes the experience's mirror on X, so all three magnitudes grow by s.
        var next = new Vector3(scale.X - s, scale.Y + s, scale.Z + s);
        var largest = next.GetGreatestAxisValue();
        Transform.LocalScale = largest <= MinScale || largest >= MaxScale ? scale : next;
    }

    public void OnVerticalMultiTouchDragGesture(float newDeltaVerticalDragValue)
    {
    }

    public void OnRotateAroundGesture(float rotationValue)
    {
    }

    public void OnEndSingleDrag()
    {
    }

    public void OnDoubleTapGesture(Vector2 touchPosition)
    {
    }

    public void OnLongPressGesture()
    {
    }

    public void OnEndAnyTouchGesture()
    {
    }
}
