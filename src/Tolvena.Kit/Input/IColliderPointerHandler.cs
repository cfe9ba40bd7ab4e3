namespace Tolvena.Kit;

/// <summary>
/// A component told when the pointer presses on its object's collider, drags after such a press and is released.
/// The pointer hit test belongs to physics, which calls these on the components of the object it hits.
/// </summary>
public interface IColliderPointerHandler
{
    void PointerDown();

    void PointerDrag();

    void PointerUp();
}
