namespace Tolvena.Engine;

/// <summary>Marks a private field as stored with the component: it is copied by cloning and can be set by content.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;

/// <summary>Marks a public field as run-time state only: cloning and content leave it alone.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute;
