using System.Collections;
using Newtonsoft.Json.Linq;
using Tolvena.Platform;

namespace Tolvena.Desktop.Startup;

/// <summary>
/// Settings from <c>settings.json</c>, then <c>TOLVENA_*</c> environment variables, then the command line;
/// a later source wins. <c>TOLVENA_LOG_INPUT</c> is the key <c>log_input</c>.
/// </summary>
public sealed class DesktopSettings : IAppSettings
{
    public const string EnvironmentPrefix = "TOLVENA_";

    readonly Dictionary<string, string> values;

    public DesktopSettings(IReadOnlyDictionary<string, string> values) =>
        this.values = new Dictionary<string, string>(values, StringComparer.OrdinalIgnoreCase);

    public IReadOnlyDictionary<string, string> Values => values;

    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;

    /// <summary>Merges the three sources. A settings file that cannot be read is a usage error.</summary>
    public static DesktopSettings Load(string? settingsFile, IDictionary environment, IReadOnlyDictionary<string, string> flags)
    {
        var merged = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (settingsFile is not null && File.Exists(settingsFile))
        {
            foreach (var (key, value) in ReadFile(settingsFile))
                merged[key] = value;
        }
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is string name && name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) && name.Length > EnvironmentPrefix.Length && e.Value is string v)
                merged[name[EnvironmentPrefix.Length..].ToLowerInvariant()] = v;
        }
        foreach (var (key, value) in flags)
            merged[key] = value;
        return new DesktopSettings(merged);
    }

    /// <summary>A flat JSON object; numbers and booleans are read as their text, nested values as JSON.</summary>
    static IEnumerable<(string, string)> ReadFile(string path)
    {
        JObject root;
        try
        {
            root = JObject.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the settings file '{path}' cannot be read: {e.Message.Split('\n')[0]}");
        }
        foreach (var (key, token) in root)
        {
            if (token is null || token.Type == JTokenType.Null)
                continue;
            yield return (key, token.Type switch
            {
                JTokenType.String => token.Value<string>()!,
                JTokenType.Boolean => token.Value<bool>() ? "true" : "false",
                JTokenType.Integer or JTokenType.Float => token.ToString(Newtonsoft.Json.Formatting.None),
                _ => token.ToString(Newtonsoft.Json.Formatting.None),
            });
        }
    }
}
