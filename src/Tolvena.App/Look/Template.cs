using Tolvena.Engine;

namespace Tolvena.App.Look;

/// <summary>
/// Something screens instantiate, written as code: it builds a fresh, woken tree each time and hands back the
/// component that controls it.
/// </summary>
public sealed class Template<T>(string name, Func<T> build) where T : Component
{
    public string Name { get; } = name;

    /// <summary>Builds a new copy, optionally under a parent.</summary>
    public T Instantiate(Transform? parent = null)
    {
        var made = build();
        if (parent is not null)
            made.Transform.SetParent(parent, keepWorld: false);
        return made;
    }
}
