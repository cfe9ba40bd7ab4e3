/*
 * Track merges the caller's properties, the super properties and a running timer's elapsed time
 * into one JSON object and hands it to the analytics file. The methods that change the profile
 * edit it in memory and then save it whole, so a failed save is made good by the next one that
 * succeeds. Timers live in memory alone and end with the process. The identity is kept in the
 * profile and is not added to the event lines.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// The product analytics service as lines of "service":"product" in the analytics file. Each event carries its own
/// properties, then the super properties, then "duration" (seconds) when it ends a timed event. The identity, the
/// super properties and the people profile live in logs/analytics-profile.json, rewritten whole on each change.
/// </summary>
public sealed class DesktopProductAnalytics : IProductAnalytics
{
    public const string ProfileRelativePath = "logs/analytics-profile.json";

    readonly AnalyticsFile file;
    readonly string profilePath;
    /// <summary>
    /// Start times by event name, in seconds of the engine's clock.
    /// </summary>
    readonly Dictionary<string, double> timedSince = [];
    Profile profile;

    /// <summary>
    /// The initialisers make a complete new profile; when one is loaded, the values in the file
    /// replace them.
    /// </summary>
    sealed class Profile
    {
        [JsonProperty("distinctId")]
        public string DistinctId = NewId();

        [JsonProperty("superProperties")]
        public JObject SuperProperties = [];

        [JsonProperty("people")]
        public JObject People = [];
    }

    public DesktopProductAnalytics(AnalyticsFile file, string dataFolder)
    {
        this.file = file;
        profilePath = Path.Combine(dataFolder, ProfileRelativePath);
        profile = Load(profilePath);
    }

    public string DistinctId => profile.DistinctId;

    /// <summary>The people profile as stored.</summary>
    public JObject People => (JObject)profile.People.DeepClone();

    public void Track(string name, IReadOnlyList<KeyValuePair<string, object>> properties)
    {
        var values = new JObject();
        foreach (var (key, value) in properties)
            values[key] = JToken.FromObject(value);
        // Super properties only fill gaps: if the event brings "plan" as "a" and the super
        // property says "b", "a" is logged. The clone keeps the event's values apart from the
        // profile's.
        foreach (var (key, value) in profile.SuperProperties)
        {
            if (!values.ContainsKey(key))
                values[key] = value?.DeepClone();
        }
        // Removing the start time makes one TimeEvent count for one Track: started at 12.5 and
        // tracked at 15.75, the event gets 3.25 and the next of that name gets no duration. It
        // replaces a property already called "duration".
        if (timedSince.Remove(name, out var since))
            values["duration"] = Math.Round(Runtime.Current.Clock.Seconds - since, 3);
        file.Append("product", name, values);
    }

    /// <summary>
    /// Calling it again before Track restarts the timer.
    /// </summary>
    public void TimeEvent(string name) => timedSince[name] = Runtime.Current.Clock.Seconds;

    public void RegisterSuperProperty(string name, object value)
    {
        profile.SuperProperties[name] = JToken.FromObject(value);
        Save();
    }

    public void UnregisterSuperProperty(string name)
    {
        if (profile.SuperProperties.Remove(name))
            Save();
    }

    public void Reset()
    {
        // A new profile brings a new identity as well as empty super properties and people data.
        profile = new Profile();
        timedSince.Clear();
        Save();
    }

    public void SetOnce(string property, object value)
    {
        // The first value stays, whatever it is, until Set, Increment or Reset changes it.
        if (profile.People.ContainsKey(property))
            return;
        profile.People[property] = JToken.FromObject(value);
        Save();
    }

    public void Set(string property, object value)
    {
        profile.People[property] = JToken.FromObject(value);
        Save();
    }

    public void Increment(string property, double by)
    {
        // A property that is missing or not a number counts as 0, so adding 3 to a text leaves 3.
        var current = profile.People[property] is JValue { Type: JTokenType.Integer or JTokenType.Float } number ? number.Value<double>() : 0;
        var sum = current + by;
        // Whole sums are stored as integers, so 2 + 1 gives 3 and not 3.0, while 0.5 + 0.25 stays
        // 0.75. The size check keeps the cast within the range of long; larger sums stay floating
        // point.
        profile.People[property] = sum == Math.Floor(sum) && Math.Abs(sum) < long.MaxValue ? new JValue((long)sum) : new JValue(sum);
        Save();
    }

    /// <summary>Nothing is queued: every event is already in the file.</summary>
    public void Flush() { }

    void Save()
    {
        try
        {
            Files.WriteAtomic(profilePath, JsonConvert.SerializeObject(profile, Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics profile could not be saved: {e.Message}");
        }
    }

    static Profile Load(string path)
    {
        try
        {
            if (File.Exists(path) && JsonConvert.DeserializeObject<Profile>(File.ReadAllText(path)) is { } stored)
            {
                // The other methods use these members without a null check, so gaps in the file
                // are filled here.
                stored.SuperProperties ??= [];
                stored.People ??= [];
                if (string.IsNullOrEmpty(stored.DistinctId))
                    stored.DistinctId = NewId();
                return stored;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics profile could not be read and starts anew: {e.Message}");
        }
        return new Profile();
    }

    static string NewId() => Guid.NewGuid().ToString("N");
}
