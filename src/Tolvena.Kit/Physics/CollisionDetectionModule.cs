/*
 * Turns 3D and 2D collision callbacks into one shared set of events. Each callback picks the event
 * for its stage and extracts the first contact point, then hands both to Report. Report applies
 * the inherited name or tag filter before raising anything.
 */
using Tolvena.Engine.Physics;

namespace Tolvena.Kit;

/// <summary>Reports the contacts of its object's colliders, in 3D and 2D alike: the other object, then the first contact point.</summary>
public class CollisionDetectionModule : ColliderModule, ICollisionHandler, ICollisionHandler2D
{
    public EventWithSceneObjectRefArgument onCollisionEnter = new();
    public EventWithSceneObjectRefArgument onCollisionExit = new();
    public EventWithSceneObjectRefArgument onCollisionStay = new();
    /// <summary>
    /// Raised for enter, stay and exit alike, so the point alone does not tell which stage it
    /// belongs to.
    /// </summary>
    public EventWithVectorReferenceArgument onCollisionPointDetected = new();

    void ICollisionHandler.OnCollisionEnter(Collision collision) => Report(onCollisionEnter, collision.SceneObject, First(collision.Contacts));

    void ICollisionHandler.OnCollisionStay(Collision collision) => Report(onCollisionStay, collision.SceneObject, First(collision.Contacts));

    void ICollisionHandler.OnCollisionExit(Collision collision) => Report(onCollisionExit, collision.SceneObject, First(collision.Contacts));

    void ICollisionHandler2D.OnCollisionEnter2D(Collision2D collision) => Report(onCollisionEnter, collision.SceneObject, First(collision.Contacts));

    void ICollisionHandler2D.OnCollisionStay2D(Collision2D collision) => Report(onCollisionStay, collision.SceneObject, First(collision.Contacts));

    void ICollisionHandler2D.OnCollisionExit2D(Collision2D collision) => Report(onCollisionExit, collision.SceneObject, First(collision.Contacts));

    static Vector3? First(IReadOnlyList<ContactPoint> contacts) => contacts.Count > 0 ? contacts[0].Point : null;

    /// <summary>
    /// A 2D point gets z = 0, so (3, 4) is reported as (3, 4, 0).
    /// </summary>
    static Vector3? First(IReadOnlyList<ContactPoint2D> contacts) => contacts.Count > 0 ? new Vector3(contacts[0].Point, 0) : null;

    void Report(EventWithSceneObjectRefArgument e, SceneObject other, Vector3? point)
    {
        // A filtered-out object suppresses the point event as well.
        if (!Passes(other))
            return;
        Raise.Result(e, other);
        // Null means there were no contacts, which keeps a real contact at the origin distinct
        // from none.
        if (point is { } p)
            Raise.Result(onCollisionPointDetected, p);
    }
}
