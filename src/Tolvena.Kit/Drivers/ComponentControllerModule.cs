/*
 * Content names a component type in text, and this module finds, switches, destroys or adds it on
 * one target object. ComponentKinds turns the name into a kind, and the first live component of
 * that kind is the one acted on. Enabling, disabling and reversing share Switch, differing only in
 * the function that computes the next state. The trigger and kinematic setters look up physics
 * components directly. With no target the operations do nothing and log nothing; most failed
 * lookups on a live target log a warning.
 */
using Tolvena.Engine.Physics;

namespace Tolvena.Kit;

/// <summary>Switches, destroys and adds components of one object by type name (see <see cref="ComponentKinds"/>).</summary>
public class ComponentControllerModule : TolvenaModule
{
    public SceneObjectReference sceneObjectReference = new();

    /// <summary>
    /// Resolved at each read, so a link stored in the content is followed as it changes.
    /// </summary>
    SceneObject? Target => sceneObjectReference.GetValue;

    /// <summary>Adds a controller with no target to the object.</summary>
    public static ComponentControllerModule CreateInstance(SceneObject sceneObject) => sceneObject.AddComponent<ComponentControllerModule>();

    /// <summary>
    /// Stores the object the holder gives now as a constant, dropping any link; later changes of
    /// the holder are not followed. A missing holder clears the target.
    /// </summary>
    public void SetTargetObject(ModuleValueHolder holder) => sceneObjectReference.Constant(holder.OrNone()?.GetSceneObject);

    public void SetTargetObject(SceneObject sceneObject) => sceneObjectReference.Constant(sceneObject);

    public void SetTargetObject(SceneObjectReference reference) => sceneObjectReference.Constant(reference?.GetValue);

    public void EnableComponent(string typeName) => Switch(typeName, _ => true);

    public void DisableComponent(string typeName) => Switch(typeName, _ => false);

    /// <summary>
    /// Receives the component's present state, unlike the two above, which ignore it.
    /// </summary>
    public void ReverseComponentEnabledState(string typeName) => Switch(typeName, on => !on);

    public void DestroyComponent(string typeName)
    {
        if (!Target.Exists())
            return;
        if (Found(typeName) is { } component)
            Destroy(component);
        else
            Log.Warning("Error: No Attached Component Found For " + typeName);
    }

    public void AddComponent(string typeName)
    {
        if (Target is not { } target)
            return;
        // An exact concrete type name wins, then the kind's own type. A name that gives neither
        // adds nothing and is logged.
        if (ComponentKinds.Addable(typeName) is { } type)
            target.AddComponent(type);
        else
            Log.Warning("Error: Can not Add Component Type Off<" + typeName + ">");
    }

    public void SetIsTrigger(bool isTrigger)
    {
        // Only one collider changes: the first 3D one, or the first 2D one when there is no 3D
        // collider. With neither, nothing is logged.
        if (Target?.GetComponent<Collider>().OrNone() is { } collider)
            collider.IsTrigger = isTrigger;
        else if (Target?.GetComponent<Collider2D>().OrNone() is { } collider2D)
            collider2D.IsTrigger = isTrigger;
    }

    public void SetIsTrigger(BooleanReference reference) => Argument.Use(reference, SetIsTrigger);

    public void SetIsTrigger(ModuleValueHolder holder) => Argument.Use(holder, h => SetIsTrigger(h.GetBoolean));

    public void SetIsKinematic(bool isKinematic)
    {
        if (Target is not { } target)
            return;
        // Only a 3D body counts here; an object without one gets the warning and is not changed.
        if (target.GetComponent<Rigidbody>().OrNone() is { } body)
            body.IsKinematic = isKinematic;
        else
            Log.Warning("Error: NO Rigidbody Component found to make it " + (isKinematic ? "Kinematic " : "Not Kinematic"));
    }

    public void SetIsKinematic(BooleanReference reference) => Argument.Use(reference, SetIsKinematic);

    public void SetIsKinematic(ModuleValueHolder holder) => Argument.Use(holder, h => SetIsKinematic(h.GetBoolean));

    /// <summary>
    /// Null covers both an unknown name and a kind the object lacks, so callers log the same
    /// warning for each.
    /// </summary>
    Component? Found(string? typeName) => ComponentKinds.For(typeName) is { } kind ? ComponentKinds.First(Target, kind) : null;

    /// <summary>
    /// Sets a component's enabled switch from its present state. A rigid body's switch is its kinematic one, so
    /// enabling a body stops the simulation moving it: stored content relies on that.
    /// </summary>
    void Switch(string typeName, Func<bool, bool> next)
    {
        if (!Target.Exists())
            return;
        // A component that is found but is neither a Rigidbody nor a Behaviour matches no case and
        // stays as it is, without a warning.
        switch (Found(typeName))
        {
            case null:
                Log.Warning("Error: No Attached Component Found For " + typeName);
                break;
            case Rigidbody body:
                body.IsKinematic = next(body.IsKinematic);
                break;
            case Behaviour behaviour:
                behaviour.Enabled = next(behaviour.Enabled);
                break;
        }
    }
}
