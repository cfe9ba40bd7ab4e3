namespace Tolvena.Engine;

/// <summary>
/// State that would otherwise live in a static field. It belongs to the engine that is running,
/// so a second engine in the same process (a relaunched test phone) starts from a clean slate.
/// </summary>
public sealed class PerRun<T> where T : class
{
    readonly Func<T> create;

    public PerRun(Func<T> create) => this.create = create;

    public T Value => Runtime.CurrentStore.GetOrAdd(this, create);
}

/// <summary>Per-run values of one engine, keyed by their <see cref="PerRun{T}"/> slot.</summary>
public sealed class RunStore
{
    readonly Dictionary<object, object> values = new(ReferenceEqualityComparer.Instance);

    internal T GetOrAdd<T>(PerRun<T> slot, Func<T> create) where T : class
    {
        if (values.TryGetValue(slot, out var value))
            return (T)value;
        var made = create();
        values[slot] = made;
        return made;
    }
}
