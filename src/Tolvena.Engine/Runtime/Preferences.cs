/*
 * Keeps settings in memory as one JSON object and mirrors them to disk. Runtime.Start calls Open
 * once the engine is current, which binds the store to a folder and loads it. Getters read memory
 * alone and return the fallback for a missing key or a token of another type; setters and deletes
 * change memory and then call Save. The state sits in a PerRun slot, so these calls need a running
 * engine.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tolvena.Engine;

/// <summary>
/// The key-value store that survives restarts: a JSON object in the data folder, rewritten whole
/// (write, then rename) after every change, so that a killed app loses nothing it had stored.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    sealed class Store
    {
        /// <summary>
        /// Null until Open has run; until then Save returns without writing and changes stay in
        /// memory.
        /// </summary>
        public string? Path;
        public JObject Values = [];
    }

    static readonly PerRun<Store> store = new(() => new Store());

    /// <summary>Opens the store kept in the given folder. An unreadable file is set aside, never overwritten.</summary>
    public static void Open(string folder)
    {
        var s = store.Value;
        s.Path = System.IO.Path.Combine(folder, FileName);
        s.Values = [];
        if (!File.Exists(s.Path))
            return;
        try
        {
            // Assigned after the parse succeeds, so a failed read leaves the empty object set
            // above.
            s.Values = JObject.Parse(File.ReadAllText(s.Path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            var aside = s.Path + $".unreadable-{Runtime.Current.Clock.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(s.Path, aside); }
            catch (IOException) { }
            Log.Warning($"The preferences file could not be read and was set aside as {System.IO.Path.GetFileName(aside)}: {e.Message}");
        }
    }

    public static bool HasKey(string key) => store.Value.Values.ContainsKey(key);

    public static int GetInt(string key, int fallback = 0) =>
        store.Value.Values.TryGetValue(key, out var token) && token.Type is JTokenType.Integer or JTokenType.Float ? SafeInt(token, fallback) : fallback;

    public static float GetFloat(string key, float fallback = 0) =>
        store.Value.Values.TryGetValue(key, out var token) && token.Type is JTokenType.Integer or JTokenType.Float ? token.Value<float>() : fallback;

    /// <summary>
    /// A null string stored under the key also gives the fallback, although HasKey reports the key.
    /// </summary>
    public static string GetString(string key, string fallback = "") =>
        store.Value.Values.TryGetValue(key, out var token) && token.Type == JTokenType.String ? token.Value<string>() ?? fallback : fallback;

    public static void SetInt(string key, int value) => Set(key, new JValue(value));

    public static void SetFloat(string key, float value) => Set(key, new JValue(value));

    public static void SetString(string key, string value) => Set(key, new JValue(value));

    public static void DeleteKey(string key)
    {
        if (store.Value.Values.Remove(key))
            Save();
    }

    public static void DeleteAll()
    {
        store.Value.Values = [];
        Save();
    }

    /// <summary>Writes the store now; every change already does.</summary>
    public static void Save()
    {
        var s = store.Value;
        if (s.Path is null)
            return;
        try
        {
            // The whole object is written, so after a failed save the next successful one carries
            // the missed changes too.
            Files.WriteAtomic(s.Path, s.Values.ToString(Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    static void Set(string key, JValue value)
    {
        var values = store.Value.Values;
        // Setting a value equal to the stored one ends here and costs no disk write.
        if (values.TryGetValue(key, out var old) && JToken.DeepEquals(old, value))
            return;
        values[key] = value;
        Save();
    }

    /// <summary>
    /// Goes through double and drops the fraction: 2.9 gives 2 and -2.9 gives -2. A number beyond
    /// the int range, such as 3000000000, gives the fallback.
    /// </summary>
    static int SafeInt(JToken token, int fallback)
    {
        var number = token.Value<double>();
        return number is >= int.MinValue and <= int.MaxValue ? (int)number : fallback;
    }
}
