namespace Tolvena.Platform;

/// <summary>
/// The product analytics service: events with typed properties, super properties sent with every event,
/// timed events, and a people profile of the current identity.
/// </summary>
public interface IProductAnalytics
{
    /// <summary>The identity events are sent under; a new anonymous one after <see cref="Reset"/>.</summary>
    string DistinctId { get; }

    /// <summary>Sends one event. Property values are int, float, double, bool or string.
    /// An event whose duration is being timed carries that duration and ends it.</summary>
    void Track(string name, IReadOnlyList<KeyValuePair<string, object>> properties);

    /// <summary>Starts timing the event of that name, until it is next tracked.</summary>
    void TimeEvent(string name);

    void RegisterSuperProperty(string name, object value);

    void UnregisterSuperProperty(string name);

    /// <summary>Forgets the identity and its super properties and starts a new anonymous one.</summary>
    void Reset();

    /// <summary>Sets a people-profile property only when the profile does not hold it yet.</summary>
    void SetOnce(string property, object value);

    void Set(string property, object value);

    /// <summary>Adds to a numeric people-profile property; a missing one counts as 0.</summary>
    void Increment(string property, double by);

    /// <summary>Sends what is queued now.</summary>
    void Flush();
}
