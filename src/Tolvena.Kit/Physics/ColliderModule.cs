namespace Tolvena.Kit;

/// <summary>The base of the contact and trigger modules: an optional filter on the other object's name or tag.</summary>
public abstract class ColliderModule : TolvenaModule
{
    public CollisionFilterTypes collisionFilterType;
    public bool useColliderFilter;
    public StringReference collidingFilterName = new();

    public void UseColliderFilter(bool use) => useColliderFilter = use;

    public void SetcollidingFilterName(StringReference reference)
    {
        collidingFilterName.Snapshot(reference);
        useColliderFilter = true;
    }

    public void SetFilterName(string name)
    {
        collidingFilterName.Constant(name);
        useColliderFilter = true;
    }

    public void SetFilterNameConstValue(ModuleValueHolder holder)
    {
        collidingFilterName.Constant(holder.OrNone()?.GetString);
        useColliderFilter = true;
    }

    /// <summary>Links the name to the holder; the filter stays as it was.</summary>
    public void SetcollidingFilterName(ModuleValueHolder holder) => collidingFilterName.Link(holder);

    /// <summary>Whether the other object is reported: exact, case-sensitive match of its tag or name when filtering.</summary>
    protected bool Passes(SceneObject other)
    {
        if (!useColliderFilter)
            return true;
        var wanted = collidingFilterName.GetValue;
        return collisionFilterType == CollisionFilterTypes.Tag ? other.Tag == wanted : other.Name == wanted;
    }
}
