namespace Tolvena.App.Experiences;

public abstract partial class AbstarctARSceneItem
{
    /// <summary>Sets the download kind and makes the item's hidden scene object, bound to this record; none for a kind this build does not make.</summary>
    public virtual AbstractARSceneObject? Create() => null;

    /// <summary>A new object carrying a scene-object component of type T for this item.</summary>
    protected T NewObject<T>() where T : AbstractARSceneObject, new()
    {
        var o = new Tolvena.Engine.SceneObject(typeof(T).Name);
        o.SetActive(false);
        var component = o.AddComponent<T>(c => c.ARSceneItem = this);
        return component;
    }
}
