using System.Numerics;

namespace Tolvena.Engine.Physics;

/// <summary>A point where two colliders touch. The normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a collider is told about a contact with another.</summary>
/// <param name="Collider">The other collider.</param>
/// <param name="Contacts">Where they touch (empty when the report has no points).</param>
/// <param name="RelativeVelocity">This body's velocity less the other's, as they met (world units per second).</param>
public sealed record Collision(Collider Collider, IReadOnlyList<ContactPoint> Contacts, Vector3 RelativeVelocity)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>Told about contacts of colliders on its object: once when they meet, each step while they touch, once when they part.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }

    void OnCollisionStay(Collision collision) { }

    void OnCollisionExit(Collision collision) { }
}

/// <summary>Told about overlaps of triggers on its object (or of other colliders with them), as contacts are.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}

/// <summary>A 2D point of contact, in the world's X–Y plane. The normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>What a 2D collider is told about a contact with another.</summary>
public sealed record Collision2D(Collider2D Collider, IReadOnlyList<ContactPoint2D> Contacts, Vector2 RelativeVelocity)
{
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}

public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }

    void OnCollisionStay2D(Collision2D collision) { }

    void OnCollisionExit2D(Collision2D collision) { }
}

public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }

    void OnTriggerStay2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>How a contact report goes out.</summary>
internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

internal static class ContactDelivery
{
    /// <summary>Calls every live behaviour of type <typeparamref name="T"/> on the object, and on the body's object when that is another.</summary>
    public static void Send<T>(Behaviour collider, SceneObject? bodyObject, Action<T> call) where T : class
    {
        if (!collider.Exists())
            return;
        SendTo(collider.SceneObject, call);
        if (bodyObject is not null && bodyObject.Exists() && bodyObject != collider.SceneObject)
            SendTo(bodyObject, call);
    }

    static void SendTo<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var component in target.Components.ToArray())
        {
            if (component is not T handler || component is not Behaviour { IsActiveAndEnabled: true } b)
                continue;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on {b.Name} failed on a contact"); }
        }
    }
}
