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

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly Dictionary<string, string> values;

    public DesktopSettings(IReadOnlyDictionary<string, string> values) =>
        this.values = new Dictionary<string, string>(values, StringComparer.OrdinalIgnoreCase);

    public IReadOnlyDictionary<string, string> Values => values;

    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// Merges the three sources. A settings file that cannot be read is a usage error, and so is a value of a key
    /// the host reads itself (camera, service, allow, location) that its flag would refuse.
    /// </summary>
    public static DesktopSettings Load(string? settingsFile, IDictionary environment, IReadOnlyDictionary<string, string> flags)
    {
        var merged = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (settingsFile is not null && File.Exists(settingsFile))
        {
            foreach (var (key, value) in ReadFile(settingsFile))
            {
                if (!flags.ContainsKey(key))
                    CommandLine.CheckSetting(key, value, $"the setting '{key}' in {settingsFile}");
                merged[key] = value;
            }
        }
        foreach (DictionaryEntry e in environment)
        {
            if (e.Key is string name && name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) && name.Length > EnvironmentPrefix.Length && e.Value is string v)
            {
                var key = name[EnvironmentPrefix.Length..].ToLowerInvariant();
                if (!flags.ContainsKey(key))
                    CommandLine.CheckSetting(key, v, name);
                merged[key] = v;
            }
        }
        foreach (var (key, value) in flags)
            merged[key] = value;
        return new DesktopSettings(merged);
    }

    /// <summary>
    /// A flat JSON object in UTF-8 (a byte order mark may lead); numbers and booleans are read as their text, nested
    /// values as JSON.
    /// </summary>
    static IEnumerable<(string, string)> ReadFile(string path)
    {
        JObject root;
        try
        {
            var text = StrictUtf8.GetString(File.ReadAllBytes(path));
            if (text.StartsWith('\uFEFF'))
                text = text[1..];
            if (text.Trim().Length == 0)
                throw new UsageException($"the settings file '{path}' is empty: it holds one JSON object, such as {{\"location\": \"48.8584,2.2945\"}}");
            root = JToken.Parse(text) as JObject
                ?? throw new UsageException($"the settings file '{path}' holds no JSON object: it holds one, such as {{\"location\": \"48.8584,2.2945\"}}");
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new UsageException($"the settings file '{path}' is not UTF-8 text");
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
