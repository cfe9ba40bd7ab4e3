namespace Tolvena.App.Core;

/// <summary>A post to the diagnostic chat webhook (colour "red" or "yellow").</summary>
public interface IDiagnosticPosts
{
    void LogToDiscord(string message, string parameters, string color);
}
