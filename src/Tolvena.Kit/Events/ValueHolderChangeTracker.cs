/*
 * Watches one value of a holder and reports when it differs from a remembered copy. UpdateValues
 * stores the copy in the field for trackedValueType, first in OnStart and later on request;
 * OnFrame compares and raises the event. With a copy of 3 and a value of 5, the event comes in
 * each frame until UpdateValues is called or the value returns to 3.
 */
namespace Tolvena.Kit;

/// <summary>
/// Raises <see cref="onValueChanged"/> in every frame in which a holder's value differs from the last snapshot.
/// It never takes a snapshot by itself after the first: content calls <see cref="UpdateValues"/>.
/// </summary>
public class ValueHolderChangeTracker : Behaviour
{
    [Serializable]
    public class EventWithValueHolderArg : PersistentEvent<ModuleValueHolder>;

    public VariableTypes trackedValueType;
    public ModuleValueHolder? targetValueHolder;
    /// <summary>
    /// One field per type, and only the tracked type's field is refreshed. After a change of
    /// trackedValueType, call UpdateValues, or the comparison uses an old or default copy.
    /// </summary>
    [NotStored] int m_LastIntValue;
    [NotStored] float m_LastFloatValue;
    [NotStored] string? m_LastStringValue;
    [NotStored] bool m_LastBoolValue;
    [NotStored] Vector3 m_LastVectorValue;
    [NotStored] Transform? m_LastTransformValue;
    [NotStored] DateTime m_LastDateTimeValue;
    public EventWithValueHolderArg onValueChanged = new();

    protected override void OnStart() => UpdateValues();

    public void UpdateValues()
    {
        // If the holder is missing at the start, the copies keep their defaults, and a holder set
        // later is compared with 0, null or false.
        if (!targetValueHolder.Exists())
            return;
        var holder = targetValueHolder;
        switch (trackedValueType)
        {
            case VariableTypes.Integer: m_LastIntValue = holder.GetInt; break;
            case VariableTypes.Float: m_LastFloatValue = holder.GetFloat; break;
            case VariableTypes.String: m_LastStringValue = holder.GetString; break;
            case VariableTypes.Vector:
                // A holder without a vector leaves the old copy in place; Changed likewise reports
                // no change for it. Dates follow the same rule.
                if (holder.GetVector is { } vector)
                    m_LastVectorValue = vector;
                break;
            case VariableTypes.Boolean: m_LastBoolValue = holder.GetBoolean; break;
            case VariableTypes.Transform: m_LastTransformValue = holder.GetTransform.OrNone(); break;
            case VariableTypes.DateTime:
                if (holder.GetDateTime is { } date)
                    m_LastDateTimeValue = date;
                break;
        }
    }

    protected override void OnFrame()
    {
        if (targetValueHolder.Exists() && Changed(targetValueHolder))
            Raise.Event(onValueChanged, targetValueHolder);
    }

    /// <summary>
    /// Floats are compared exactly, so the smallest difference counts and NaN always differs.
    /// Vectors must be apart by a squared distance of at least VectorTolerance, transforms are
    /// compared by identity, and types not listed never count as changed.
    /// </summary>
    bool Changed(ModuleValueHolder holder) => trackedValueType switch
    {
        VariableTypes.Integer => holder.GetInt != m_LastIntValue,
        VariableTypes.Float => holder.GetFloat != m_LastFloatValue,
        VariableTypes.String => !string.Equals(holder.GetString, m_LastStringValue, StringComparison.Ordinal),
        VariableTypes.Vector => holder.GetVector is { } v && Vector3.DistanceSquared(v, m_LastVectorValue) >= TolvenaReferenceHolderExtensions.VectorTolerance,
        VariableTypes.Boolean => holder.GetBoolean != m_LastBoolValue,
        VariableTypes.Transform => !ReferenceEquals(holder.GetTransform.OrNone(), m_LastTransformValue.OrNone()),
        VariableTypes.DateTime => holder.GetDateTime is { } d && d.Ticks != m_LastDateTimeValue.Ticks,
        _ => false,
    };
}
