namespace Tolvena.Platform;

/// <summary>The outcome of the remote configuration's last fetch.</summary>
public enum LastFetchStatus
{
    NoFetchYet,
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>
/// The remote configuration service: values are fetched, then activated, then read by key.
/// A key that the active values lack reads as the empty value (0, false or the empty text).
/// Its tasks complete on the main thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Fetches unless the values fetched last are younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Puts the fetched values in force; true when they differ from those in force before.</summary>
    Task<bool> ActivateAsync();

    LastFetchStatus LastFetchStatus { get; }

    /// <summary>Why the last fetch failed; meaningful only after a failure.</summary>
    FetchFailureReason LastFetchFailureReason { get; }

    long GetLong(string key);

    double GetDouble(string key);

    bool GetBool(string key);

    string GetString(string key);
}
