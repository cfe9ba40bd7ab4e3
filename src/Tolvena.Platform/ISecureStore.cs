namespace Tolvena.Platform;

/// <summary>
/// Protected storage for the few secrets the app keeps (the access token and the push token):
/// encrypted at rest and readable by this user only.
/// </summary>
public interface ISecureStore
{
    bool Has(string key);

    /// <summary>The stored text, or null when the key holds nothing (or what it held can no longer be read).</summary>
    string? Get(string key);

    void Set(string key, string value);

    void Delete(string key);
}
