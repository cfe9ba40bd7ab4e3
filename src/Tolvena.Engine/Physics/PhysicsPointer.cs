using System.Numerics;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Physics;

/// <summary>A finger on a collider: where it is on the screen and where its ray met the collider.</summary>
public readonly record struct ColliderPointer(int FingerId, Vector2 ScreenPosition, Vector3 WorldPoint, SceneObject Target);

/// <summary>
/// Told when a finger presses on a collider of its object, every frame while that finger stays down (dragging or
/// not), and when it lifts. Nothing is told while the finger is over the interface.
/// </summary>
public interface IColliderPointerHandler
{
    void OnPointerPressed(ColliderPointer pointer) { }

    void OnPointerDragged(ColliderPointer pointer) { }

    void OnPointerReleased(ColliderPointer pointer) { }
}

/// <summary>Casts each new touch from the main camera into the 3D and 2D worlds and follows the finger on what it hit.</summary>
internal static class PhysicsPointer
{
    sealed class Held
    {
        public Behaviour Collider = null!;
        public Vector3 WorldPoint;
        public float Distance;
    }

    static readonly PerRun<Dictionary<int, Held>> held = new(() => []);

    public static void Run()
    {
        var pressed = held.Value;
        var touches = Input.Touches;
        if (touches.Count == 0 && pressed.Count == 0)
            return;
        foreach (var touch in touches)
        {
            var overUi = EventSystem.Current.IsPointerOverUI(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    pressed.Remove(touch.FingerId);
                    if (!overUi && Cast(touch.Position) is { } hit)
                    {
                        pressed[touch.FingerId] = hit;
                        Send(hit, touch, static (h, p) => h.OnPointerPressed(p));
                    }
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (pressed.TryGetValue(touch.FingerId, out var drag) && !overUi)
                        Send(drag, touch, static (h, p) => h.OnPointerDragged(p));
                    break;
                default:
                    if (pressed.Remove(touch.FingerId, out var up) && !overUi)
                        Send(up, touch, static (h, p) => h.OnPointerReleased(p));
                    break;
            }
        }
        // A finger that went away without ending lets go of what it held.
        foreach (var finger in pressed.Keys.ToArray())
        {
            if (!touches.Any(t => t.FingerId == finger))
                pressed.Remove(finger);
        }
    }

    static Held? Cast(Vector2 screen)
    {
        if (Camera.Main is not { } camera)
            return null;
        var ray = camera.ScreenPointToRay(screen);
        Held? best = null;
        // A trigger that nothing on it listens to is a volume, not a surface: the press goes on through it, so
        // the box an app puts round content to select it does not take the taps meant for the content inside.
        foreach (var hit in Physics.RaycastAll(ray))
        {
            if (hit.Collider.IsTrigger && !Listens(hit.Collider))
                continue;
            best = new Held { Collider = hit.Collider, WorldPoint = hit.Point, Distance = hit.Distance };
            break;
        }
        if (PhysicsWorld2D.Current.RayIntersection(ray.Origin, ray.Direction, best?.Distance ?? float.PositiveInfinity, Physics.DefaultRaycastLayers, out var flat, out var distance))
            best = new Held { Collider = flat, WorldPoint = ray.Origin + Vector3.Normalize(ray.Direction) * distance, Distance = distance };
        return best;
    }

    static bool Listens(Collider collider) =>
        collider.SceneObject.GetComponent<IColliderPointerHandler>() is not null
        || collider.AttachedRigidbody?.SceneObject.GetComponent<IColliderPointerHandler>() is not null;

    static void Send(Held target, Touch touch, Action<IColliderPointerHandler, ColliderPointer> call)
    {
        if (!target.Collider.Exists())
            return;
        var pointer = new ColliderPointer(touch.FingerId, touch.Position, target.WorldPoint, target.Collider.SceneObject);
        var body = target.Collider switch
        {
            Collider c => c.AttachedRigidbody?.SceneObject,
            Collider2D c => c.AttachedRigidbody?.SceneObject,
            _ => null,
        };
        ContactDelivery.Send<IColliderPointerHandler>(target.Collider, body, h => call(h, pointer));
    }
}
