/*
 * Forwards trigger enter, stay and exit callbacks to three events, which 3D and 2D physics share.
 * Each callback reduces the collider to its scene object and hands it to Report with the matching
 * event. The handler methods are explicit interface implementations, so they can be called only
 * through the interfaces.
 */
using Tolvena.Engine.Physics;

namespace Tolvena.Kit;

/// <summary>Reports overlaps of triggers on its object (or of its colliders with triggers), in 3D and 2D alike.</summary>
public class TriggerDetectionModule : ColliderModule, ITriggerHandler, ITriggerHandler2D
{
    public EventWithSceneObjectRefArgument onTriggerEnter = new();
    public EventWithSceneObjectRefArgument onTriggerExit = new();
    public EventWithSceneObjectRefArgument onTriggerStay = new();

    void ITriggerHandler.OnTriggerEnter(Collider other) => Report(onTriggerEnter, other.SceneObject);

    void ITriggerHandler.OnTriggerStay(Collider other) => Report(onTriggerStay, other.SceneObject);

    void ITriggerHandler.OnTriggerExit(Collider other) => Report(onTriggerExit, other.SceneObject);

    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other) => Report(onTriggerEnter, other.SceneObject);

    void ITriggerHandler2D.OnTriggerStay2D(Collider2D other) => Report(onTriggerStay, other.SceneObject);

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other) => Report(onTriggerExit, other.SceneObject);

    void Report(EventWithSceneObjectRefArgument e, SceneObject other)
    {
        // The inherited filter decides first; a refused object raises nothing.
        if (Passes(other))
            Raise.Result(e, other);
    }
}
