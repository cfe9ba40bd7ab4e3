using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// The kinds of component that show a translatable text. The UI registers its text element once at start-up;
/// an element's translation id is the name of its object.
/// </summary>
public static class TextElements
{
    sealed record Kind(Type Type, Func<SceneObject?, IEnumerable<Element>> Find);

    static readonly object gate = new();
    static Kind[] kinds = [];

    /// <summary>Makes components of type T translatable, reading and writing their text through the two functions.</summary>
    public static void Register<T>(Func<T, string> getText, Action<T, string> setText) where T : Component
    {
        IEnumerable<Element> Find(SceneObject? root)
        {
            var found = root is null ? SceneObject.FindObjects<T>(includeInactive: true) : root.GetComponentsInChildren<T>(includeInactive: true);
            foreach (var component in found)
                yield return new Element(component.SceneObject.Name, () => getText(component), text => setText(component, text));
        }

        lock (gate)
            kinds = [.. kinds.Where(k => k.Type != typeof(T)), new Kind(typeof(T), Find)];
    }

    /// <summary>Every translatable text below <paramref name="root"/> (inactive ones included), or in every loaded scene when it is null.</summary>
    public static IEnumerable<Element> All(SceneObject? root)
    {
        Kind[] current;
        lock (gate)
            current = kinds;
        return current.SelectMany(k => k.Find(root)).ToArray();
    }

    /// <summary>One text on screen: the id it is translated by and its current text.</summary>
    public readonly struct Element(string id, Func<string> read, Action<string> write)
    {
        public string Id => id;

        public string Text
        {
            get => read();
            set => write(value);
        }
    }
}
