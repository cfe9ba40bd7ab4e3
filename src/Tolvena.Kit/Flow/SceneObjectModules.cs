/*
 * Clones, destroys and looks up scene objects, and raises events with the outcome. In each module
 * the overloads unwrap a reference, holder or event argument and lead to one method that does the
 * work. Cloning and finding report alike: first the object's value holder, if it has one, then the
 * object itself. The modules share no state.
 */
namespace Tolvena.Kit;

/// <summary>Clones a template object with its children and components, at the top of the hierarchy.</summary>
public class InstantiateModule : TolvenaModule
{
    public SceneObjectReference sourceSceneObjectReference = new();
    public EventWithValuHolderArgument onReferenceHolderInstantiated = new();
    public EventWithSceneObjectRefArgument onSceneObjectInstantiated = new();

    public void InstantiateTargetObject() => Clone(sourceSceneObjectReference.GetValue);

    public void InstantiateSceneObject(SceneObject template) => Clone(template);

    public void InstantiateFromObjectReference(SceneObjectReference reference) => Clone(reference?.GetValue);

    /// <summary>
    /// A missing holder turns into a null template, which Clone ignores without raising an event.
    /// </summary>
    public void InstantiateFromHolder(ModuleValueHolder holder) => Clone(holder.OrNone()?.GetSceneObject);

    public void InstantiateFromHolderArgument(EventArgumentHolder argument) => InstantiateFromHolder(argument?.ValueHolder!);

    public void SetNewTargetTemplateObject(SceneObject template) => sourceSceneObjectReference.Constant(template);

    public void SetNewTargetTemplateObject(SceneObjectReference reference) => sourceSceneObjectReference.Snapshot(reference);

    public void SetNewTargetTemplateObject(ModuleValueHolder holder) => sourceSceneObjectReference.Link(holder);

    void Clone(SceneObject? template)
    {
        if (!template.Exists())
            return;
        var clone = SceneObject.Instantiate(template);
        // Sets the template's exact name on the clone before any listener sees it, so code that
        // compares names treats both alike.
        clone.Name = template.Name;
        if (clone.GetComponent<ModuleValueHolder>() is { } holder)
            Raise.Holder(onReferenceHolderInstantiated, holder);
        Raise.Result(onSceneObjectInstantiated, clone);
    }
}

/// <summary>Destroys an object at the end of the frame and says so at once.</summary>
public class DestroyModule : TolvenaModule
{
    public SceneObjectReference sourceSceneObjectReference = new();
    public PersistentEvent onDestroyed = new();

    public void DestroySceneObject() => DestroySceneObject(sourceSceneObjectReference.GetValue!);

    public void DestroySceneObject(SceneObject target)
    {
        // Only the destruction depends on the target; the event below is raised for a missing
        // object too.
        if (target.Exists())
            Destroy(target);
        Raise.Event(onDestroyed);
    }

    public void DestroySceneObject(ModuleValueHolder holder)
    {
        // A missing holder raises nothing, while a present holder with no object still leads to
        // onDestroyed.
        if (holder.Exists())
            DestroySceneObject(holder.GetSceneObject!);
    }
}

/// <summary>Finds an active scene object by name.</summary>
public class SceneObjectFinderModule : TolvenaModule
{
    public EventWithValuHolderArgument onReferenceHolderWithNameFound = new();
    public EventWithSceneObjectRefArgument onSceneObjectWithNameFound = new();
    public PersistentEvent noSceneObjectFound = new();

    public void FindObjectWithName(string name)
    {
        // A null or empty name skips the search and counts as not found.
        var found = string.IsNullOrEmpty(name) ? null : SceneObject.Find(name);
        if (found is null)
        {
            Raise.Event(noSceneObjectFound);
            return;
        }
        if (found.GetComponent<ModuleValueHolder>() is { } holder)
            Raise.Holder(onReferenceHolderWithNameFound, holder);
        Raise.Result(onSceneObjectWithNameFound, found);
    }

    public void FindObjectWithName(StringReference reference) => FindObjectWithName(reference?.GetValue!);

    public void FindObjectWithName(ModuleValueHolder holder)
    {
        // A missing holder ends here without noSceneObjectFound, unlike a null StringReference,
        // which becomes a null name and raises it.
        if (holder.Exists())
            FindObjectWithName(holder.GetString!);
    }
}
