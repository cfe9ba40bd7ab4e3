using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// The base of every component that exists once. The first one created registers itself; a later duplicate
/// stays alive but is never returned. <see cref="Instance"/> otherwise searches the loaded objects, inactive ones too.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    static readonly Color Cyan = new(0, 1, 1, 1);

    // One slot per concrete type T, belonging to the running engine.
    static readonly PerRun<Slot> slot = new(() => new Slot());

    sealed class Slot
    {
        public T? Instance;
    }

    /// <summary>The registered component, or the one found among all loaded objects, or none.</summary>
    public static T? Instance
    {
        get
        {
            var registered = slot.Value.Instance;
            if (registered.Exists())
                return registered;
            var found = SceneObject.FindObjects<T>(includeInactive: true);
            switch (found.Length)
            {
                case 0:
                    Dev.Log("Instance Not found", Cyan);
                    slot.Value.Instance = null;
                    return null;
                case 1:
                    Dev.Log($"{typeof(T).Name} instance found", Cyan);
                    break;
                default:
                    Dev.Log($"More then one {typeof(T).Name} instances were found", Cyan);
                    break;
            }
            slot.Value.Instance = found[0];
            return found[0];
        }
    }

    /// <summary>Destroys the registered instance's object and empties the slot.</summary>
    public static void Dispose()
    {
        var registered = slot.Value.Instance;
        if (registered.Exists())
            Destroy(registered.SceneObject);
        slot.Value.Instance = null;
    }

    /// <summary>Registers this component when the slot is empty. A subclass that overrides this without calling it registers only through <see cref="Instance"/>.</summary>
    protected override void OnCreated()
    {
        if (!slot.Value.Instance.Exists())
            slot.Value.Instance = (T)this;
    }
}
