namespace Tolvena.App.Core;

/// <summary>The app-wide in-memory cache of response bodies by address; the first body stored for an address wins.</summary>
public interface IResponseCache
{
    string? GetSavedResponse(string url);

    void SaveResponse(string url, string response);

    void ClearAllSavedResponses();
}
