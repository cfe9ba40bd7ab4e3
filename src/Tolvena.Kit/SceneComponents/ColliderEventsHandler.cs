/*
 * Turns physics contacts, 3D and 2D alike, into events that content hooks up by object name.
 * Physics calls one of the explicit interface methods; it passes the other side's scene object to
 * Raise, with a selector for the kind of contact. Raise looks the object up among the entries and
 * fires the selected event with that object as its argument. A 2D contact ends in the same event
 * as its 3D counterpart, so listeners serve both.
 */
using Tolvena.Engine.Physics;

namespace Tolvena.Kit;

/// <summary>Contact events for the objects of one name.</summary>
[Serializable]
public class CollidableObject
{
    public string ObjectName = "";
    public PersistentEvent<SceneObject> TriggerEnterEvent = new();
    public PersistentEvent<SceneObject> TriggerStayEvent = new();
    public PersistentEvent<SceneObject> TriggerExitEvent = new();
    public PersistentEvent<SceneObject> CollisionEnterEvent = new();
    public PersistentEvent<SceneObject> CollisionStayEvent = new();
    public PersistentEvent<SceneObject> CollisionExitEvent = new();
}

/// <summary>
/// Raises per-object contact events: the first entry whose name equals the other object's name exactly receives
/// the contact; an object that matches no entry raises nothing.
/// </summary>
public class ColliderEventsHandler : Behaviour, ICollisionHandler, ITriggerHandler, ICollisionHandler2D, ITriggerHandler2D
{
    public CollidableObject[] CollidableObjects = [];

    // Physics tells these to the components of a collider's object; stored content cannot call them by name.
    void ITriggerHandler.OnTriggerEnter(Collider other) => Raise(other.SceneObject, e => e.TriggerEnterEvent);

    void ITriggerHandler.OnTriggerStay(Collider other) => Raise(other.SceneObject, e => e.TriggerStayEvent);

    void ITriggerHandler.OnTriggerExit(Collider other) => Raise(other.SceneObject, e => e.TriggerExitEvent);

    void ICollisionHandler.OnCollisionEnter(Collision collision) => Raise(collision.Collider.SceneObject, e => e.CollisionEnterEvent);

    void ICollisionHandler.OnCollisionStay(Collision collision) => Raise(collision.Collider.SceneObject, e => e.CollisionStayEvent);

    void ICollisionHandler.OnCollisionExit(Collision collision) => Raise(collision.Collider.SceneObject, e => e.CollisionExitEvent);

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other) => Raise(other.SceneObject, e => e.TriggerEnterEvent);

    void ITriggerHandler2D.OnTriggerStay2D(Collider2D other) => Raise(other.SceneObject, e => e.TriggerStayEvent);

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other) => Raise(other.SceneObject, e => e.TriggerExitEvent);

    void ICollisionHandler2D.OnCollisionEnter2D(Collision2D collision) => Raise(collision.Collider.SceneObject, e => e.CollisionEnterEvent);

    void ICollisionHandler2D.OnCollisionStay2D(Collision2D collision) => Raise(collision.Collider.SceneObject, e => e.CollisionStayEvent);

    void ICollisionHandler2D.OnCollisionExit2D(Collision2D collision) => Raise(collision.Collider.SceneObject, e => e.CollisionExitEvent);

    /// <summary>
    /// The selector runs after an entry is found, so one lookup serves the six kinds of event.
    /// </summary>
    void Raise(SceneObject other, Func<CollidableObject, PersistentEvent<SceneObject>> kind)
    {
        // Checked first, because the search below reads the other object's name.
        if (!other.Exists())
            return;
        // A null array counts as empty and null slots are skipped. With two entries named "Ball"
        // the second stays silent, and "ball" or "Ball 1" match neither. Names are read anew at
        // each contact, so a change counts from the next one.
        var entry = (CollidableObjects ?? []).FirstOrDefault(e => e is not null && string.Equals(e.ObjectName, other.Name, StringComparison.Ordinal));
        // The Kit prefix below is needed: inside this class a plain Raise means this method, not
        // the type that raises events.
        if (entry is not null)
            Kit.Raise.Event(kind(entry), other);
    }
}
