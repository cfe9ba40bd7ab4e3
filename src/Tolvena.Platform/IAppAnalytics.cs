namespace Tolvena.Platform;

/// <summary>The app analytics service: named events with text parameters.</summary>
public interface IAppAnalytics
{
    /// <summary>Logs one event; the parameters keep their order.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}
