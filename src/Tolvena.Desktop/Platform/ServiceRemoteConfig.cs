/*
 * Fetches a JSON object over HTTP and answers typed lookups by key. FetchAsync parses the answer
 * into fetched, ActivateAsync makes that set the active one, and the getters read active alone, so
 * a fetch changes no answer by itself. Failed transfers and unparsable answers are reported
 * through LastFetchStatus and LastFetchFailureReason and leave both sets as they were. A missing
 * key yields 0, false or an empty string.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tolvena.Engine;
using Tolvena.Platform;
using WebRequest = Tolvena.Engine.Networking.WebRequest;
using WebResult = Tolvena.Engine.Networking.WebResult;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// Remote configuration from the backend service: a GET of "remote-config" under its base address answers one
/// JSON object of the keys. Fetched values wait until they are activated; the transfer is polled once a frame.
/// </summary>
public sealed class ServiceRemoteConfig : IRemoteConfigService
{
    /// <summary>How long a fetch may take before it counts as failed.</summary>
    static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(30);

    readonly Func<string> baseAddress;
    readonly LocalCloudServices cloud;
    Dictionary<string, JToken>? fetched;
    Dictionary<string, JToken> active = [];
    DateTime? fetchedAt;

    /// <param name="baseAddress">The service's base address, ending in "/".</param>
    public ServiceRemoteConfig(Func<string> baseAddress, LocalCloudServices cloud)
    {
        this.baseAddress = baseAddress;
        this.cloud = cloud;
    }

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.NoFetchYet;

    /// <summary>
    /// Meaningful only while LastFetchStatus is Failure: it holds Error before any fetch, and a
    /// later success does not reset it.
    /// </summary>
    public FetchFailureReason LastFetchFailureReason { get; private set; } = FetchFailureReason.Error;

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = Runtime.Current.Clock.UtcNow;
        // With an expiration of one hour, a success 20 minutes old ends the call here. After a
        // failure the status is no longer Success, so the next call asks the service again however
        // recent fetchedAt is.
        if (fetchedAt is { } at && now - at < cacheExpiration && LastFetchStatus == LastFetchStatus.Success)
            return;
        LastFetchStatus = LastFetchStatus.Pending;
        using var request = new WebRequest(baseAddress() + "remote-config") { Timeout = FetchTimeout };
        request.SetHeader("Accept", "application/json");
        request.Send();
        while (!request.IsDone)
            await Runtime.Current.NextFrame();

        if (request.Result != WebResult.Success)
        {
            Failed(request.ResponseCode == 429 ? FetchFailureReason.Throttled : FetchFailureReason.Error,
                $"the service answered {request.ResponseCode}: {request.Error}");
            return;
        }
        try
        {
            var values = JObject.Parse(request.Text);
            fetched = values.Properties().ToDictionary(p => p.Name, p => p.Value);
            fetchedAt = now;
            LastFetchStatus = LastFetchStatus.Success;
        }
        catch (JsonException e)
        {
            Failed(FetchFailureReason.Invalid, "the answer is not an object of keys: " + e.Message);
        }
    }

    public Task<bool> ActivateAsync()
    {
        if (fetched is null)
            return Task.FromResult(false);
        // Comparing counts catches removed keys: with a and b active and only an unchanged a
        // fetched, the per-key test finds no difference, but 1 against 2 does.
        var changed = fetched.Count != active.Count
            || fetched.Any(p => !active.TryGetValue(p.Key, out var old) || !JToken.DeepEquals(old, p.Value));
        active = fetched;
        fetched = null;
        return Task.FromResult(changed);
    }

    /// <summary>
    /// Fractions are cut towards zero, so 2.9 gives 2; the string "12" gives 12, but "1.5" does not
    /// parse as an integer and gives 0.
    /// </summary>
    public long GetLong(string key) => Value(key) switch
    {
        { Type: JTokenType.Integer } v => v.Value<long>(),
        { Type: JTokenType.Float } v => (long)v.Value<double>(),
        { Type: JTokenType.Boolean } v => v.Value<bool>() ? 1 : 0,
        { Type: JTokenType.String } v when long.TryParse(v.Value<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };

    public double GetDouble(string key) => Value(key) switch
    {
        { Type: JTokenType.Integer or JTokenType.Float } v => v.Value<double>(),
        { Type: JTokenType.String } v when double.TryParse(v.Value<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };

    /// <summary>
    /// Strings match exactly, so "True" gives false; an integer is true unless it is 0, while a
    /// float falls through to false.
    /// </summary>
    public bool GetBool(string key) => Value(key) switch
    {
        { Type: JTokenType.Boolean } v => v.Value<bool>(),
        { Type: JTokenType.String } v => v.Value<string>() is "true" or "1",
        { Type: JTokenType.Integer } v => v.Value<long>() != 0,
        _ => false,
    };

    /// <summary>
    /// Numbers are written with the invariant culture, so 1.5 keeps its point under any system
    /// locale; objects and arrays come back as compact JSON.
    /// </summary>
    public string GetString(string key) => Value(key) switch
    {
        null or { Type: JTokenType.Null } => "",
        { Type: JTokenType.String } v => v.Value<string>() ?? "",
        JValue v => Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "",
        var v => v.ToString(Formatting.None),
    };

    JToken? Value(string key) => active.GetValueOrDefault(key);

    void Failed(FetchFailureReason reason, string why)
    {
        LastFetchStatus = LastFetchStatus.Failure;
        LastFetchFailureReason = reason;
        if (cloud.LogLevel <= CloudLogLevel.Warning)
            Log.Warning("Remote configuration fetch failed: " + why);
    }
}
