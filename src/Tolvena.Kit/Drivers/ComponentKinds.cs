using Tolvena.Engine.Animation;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Physics;

namespace Tolvena.Kit;

/// <summary>
/// Which components a type name stands for, as content names them: the name need only contain a kind's word
/// (case-sensitive), so "MeshRenderer" means any renderer and "BoxCollider" any collider.
/// </summary>
public static class ComponentKinds
{
    /// <summary>A kind: how to tell its components, and the type to add when the name names no exact type.</summary>
    public sealed record Kind(string Word, Func<Component, bool> Matches, Type? Addable);

    static readonly Kind AudioListenerKind = Of<AudioListener>("AudioListener");
    static readonly Kind RigidbodyKind = Of<Rigidbody>("Rigidbody");
    static readonly Kind AnimatorKind = Of<Animator>("Animator");

    // The first of these that the name contains wins; "UIBehaviour" is never reached, as it contains "Behaviour".
    static readonly Kind[] firstWins =
    [
        Of<Renderer>("Renderer"),
        new("Collider", c => c is Collider or Collider2D, null),
        Of<RawImage>("RawImage"),
        Of<Canvas>("Canvas"),
        Of<Button>("Button"),
        Of<Image>("Image"),
        Of<Graphic>("MaskableGraphic"),
        Of<AudioSource>("AudioSource"),
        Of<Light>("Light"),
        Of<Camera>("Camera"),
        Of<Behaviour>("Behaviour"),
        Of<Behaviour>("UIBehaviour"),
    ];

    static Kind Of<T>(string word) where T : Component => new(word, c => c is T, typeof(T).IsAbstract ? null : typeof(T));

    /// <summary>The kind a name stands for, or none.</summary>
    public static Kind? For(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        Kind? early = null;
        if (name.Contains(AudioListenerKind.Word, StringComparison.Ordinal))
            early = AudioListenerKind;
        if (name.Contains(RigidbodyKind.Word, StringComparison.Ordinal))
            early = RigidbodyKind;
        if (name.Contains(AnimatorKind.Word, StringComparison.Ordinal))
            early = AnimatorKind;
        foreach (var kind in firstWins)
        {
            if (name.Contains(kind.Word, StringComparison.Ordinal))
                return kind;
        }
        return early;
    }

    /// <summary>The first live component of the kind on the object.</summary>
    public static Component? First(SceneObject? target, Kind kind)
    {
        if (!target.Exists())
            return null;
        foreach (var component in target.Components)
        {
            if (component.Exists() && kind.Matches(component))
                return component;
        }
        return null;
    }

    static readonly Dictionary<string, Type?> exact = [];

    /// <summary>
    /// The component type to add for a name: a concrete kit or engine component of exactly that name, else the
    /// concrete type of the kind the name stands for.
    /// </summary>
    public static Type? Addable(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        Type? found;
        lock (exact)
        {
            if (!exact.TryGetValue(name, out found))
            {
                found = new[] { typeof(TolvenaModule).Assembly, typeof(Component).Assembly }
                    .SelectMany(a => a.GetExportedTypes())
                    .FirstOrDefault(t => t.Name == name && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null);
                exact[name] = found;
            }
        }
        return found ?? For(name)?.Addable;
    }
}
