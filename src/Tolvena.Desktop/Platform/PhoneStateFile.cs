/*
 * Keeps a small string-to-string table in memory, loaded once from a JSON file at construction and
 * rewritten whole when Set changes an entry. Get answers from memory, so the file is not consulted
 * again during the run.
 */
using System.Text.Json;
using Tolvena.Engine;

namespace Tolvena.Desktop.Platform;

/// <summary>The phone's own settings that outlive the app's runs, such as answered permissions: phone.json in the data folder.</summary>
public sealed class PhoneStateFile
{
    readonly string path;
    readonly Dictionary<string, string> values;

    public PhoneStateFile(string folder)
    {
        path = Path.Combine(folder, "phone.json");
        values = Read(path);
    }

    static Dictionary<string, string> Read(string path)
    {
        try
        {
            // A missing file, or one holding the JSON literal null, gives an empty table.
            if (File.Exists(path))
                return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"The phone's settings could not be read and start afresh: {e.Message}");
        }
        return [];
    }

    public string? Get(string key) => values.GetValueOrDefault(key);

    public void Set(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        // Memory changes before the write, so when saving fails the new value still holds for this
        // run.
        values[key] = value;
        try
        {
            Files.WriteAtomic(path, JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The phone's settings could not be saved: {e.Message}");
        }
    }
}
