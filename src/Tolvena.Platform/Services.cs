using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>
/// The platform's offerings to the app, chosen once at start-up (by the host's Program) and looked up by contract.
/// They belong to the running engine, so a relaunched test phone starts with none.
/// </summary>
public static class Services
{
    static readonly PerRun<Dictionary<Type, object>> registered = new(() => []);

    public static void Set<T>(T service) where T : class => registered.Value[typeof(T)] = service;

    /// <summary>The service of this contract; a missing one is a fault of the start-up code.</summary>
    public static T Get<T>() where T : class =>
        registered.Value.TryGetValue(typeof(T), out var service)
            ? (T)service
            : throw new InvalidOperationException($"No {typeof(T).Name} was provided at start-up");

    public static T? Find<T>() where T : class => registered.Value.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
