using Newtonsoft.Json.Linq;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The app analytics service as lines of "service":"app" in the analytics file.</summary>
public sealed class DesktopAppAnalytics(AnalyticsFile file) : IAppAnalytics
{
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var values = new JObject();
        foreach (var (key, value) in parameters)
            values[key] = value;
        file.Append("app", name, values);
    }
}
