namespace Tolvena.Kit;

/// <summary>The contact callbacks of physics, each with the other object of the contact.</summary>
public interface IContactListener
{
    void TriggerEnter(SceneObject other);

    void TriggerStay(SceneObject other);

    void TriggerExit(SceneObject other);

    void CollisionEnter(SceneObject other);

    void CollisionStay(SceneObject other);

    void CollisionExit(SceneObject other);
}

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
public class ColliderEventsHandler : Behaviour, IContactListener
{
    public CollidableObject[] CollidableObjects = [];

    void IContactListener.TriggerEnter(SceneObject other) => Raise(other, e => e.TriggerEnterEvent);

    void IContactListener.TriggerStay(SceneObject other) => Raise(other, e => e.TriggerStayEvent);

    void IContactListener.TriggerExit(SceneObject other) => Raise(other, e => e.TriggerExitEvent);

    void IContactListener.CollisionEnter(SceneObject other) => Raise(other, e => e.CollisionEnterEvent);

    void IContactListener.CollisionStay(SceneObject other) => Raise(other, e => e.CollisionStayEvent);

    void IContactListener.CollisionExit(SceneObject other) => Raise(other, e => e.CollisionExitEvent);

    void Raise(SceneObject other, Func<CollidableObject, PersistentEvent<SceneObject>> kind)
    {
        if (!other.Exists())
            return;
        var entry = (CollidableObjects ?? []).FirstOrDefault(e => e is not null && string.Equals(e.ObjectName, other.Name, StringComparison.Ordinal));
        if (entry is not null)
            Kit.Raise.Event(kind(entry), other);
    }
}
