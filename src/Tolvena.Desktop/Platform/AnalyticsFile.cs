using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// The file both analytics services write to instead of sending: logs/analytics.jsonl in the data folder, one
/// event a line, {"service":…,"event":…,"parameters":{…}}. Each line is appended whole and the file closed again,
/// so a killed app leaves every earlier line intact. Analytics leave the machine nowhere.
/// </summary>
public sealed class AnalyticsFile
{
    public const string RelativePath = "logs/analytics.jsonl";

    readonly object gate = new();

    public AnalyticsFile(string dataFolder) => Path = System.IO.Path.Combine(dataFolder, RelativePath);

    public string Path { get; }

    public void Append(string service, string name, JObject parameters)
    {
        var line = new JObject { ["service"] = service, ["event"] = name, ["parameters"] = parameters }.ToString(Formatting.None) + "\n";
        var bytes = System.Text.Encoding.UTF8.GetBytes(line);
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Usage reports are never worth failing the app for.
                Console.Error.WriteLine($"An analytics event could not be written: {e.Message}");
            }
        }
    }
}
