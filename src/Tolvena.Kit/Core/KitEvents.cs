/*
 * Gives named, non-generic, serializable types to events that carry one argument; they add no
 * members, so Raise accepts them wherever it takes the matching PersistentEvent<T>, as
 * Raise.Result does for a FloatReference.
 */
namespace Tolvena.Kit;

[Serializable]
public class EventWithValuHolderArgument : PersistentEvent<EventArgumentHolder>;

[Serializable]
public class EventWithVectorReferenceArgument : PersistentEvent<VectorReference>;

[Serializable]
public class EventWithFloatReferenceArgument : PersistentEvent<FloatReference>;

[Serializable]
public class EventWithBoolReferenceArgument : PersistentEvent<BooleanReference>;

[Serializable]
public class EventWithStringReferenceArgument : PersistentEvent<StringReference>;

[Serializable]
public class EventWithIntReferenceArgument : PersistentEvent<IntReference>;

/// <summary>
/// Carries a bare Vector3, so it goes through Raise.Event; for vectors, Raise.Result takes only the
/// VectorReference event.
/// </summary>
[Serializable]
public class EventWithVector : PersistentEvent<Vector3>;

[Serializable]
public class EventWithSceneObjectRefArgument : PersistentEvent<SceneObjectReference>;

/// <summary>Kept for stored content that names it; it has no members.</summary>
public class ModulePublicEnums;
