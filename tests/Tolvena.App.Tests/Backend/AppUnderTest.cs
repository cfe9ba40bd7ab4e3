/*
 * Gives backend tests a running app with its surroundings replaced: a manual clock, a loopback
 * server, storage in memory and a switchable network. The constructor registers these in Services,
 * installs the object itself behind the AppHooks and points both domains at the server. A test
 * then starts a request, calls Until or UntilFinished to let frames pass, and reads the public
 * lists and counters. Services, AppHooks and RemoteConfigurations are reached statically, so an
 * instance created later takes over the hooks of an earlier one.
 */
using System.Diagnostics;
using Tolvena.App.Core;
using Tolvena.Platform;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Backend;

/// <summary>
/// The app's backend side on a manual clock, pointed at a loopback server, with the hooks recorded:
/// pop-up texts, analytics identities, the response cache, diagnostic posts and profile page sign-outs.
/// </summary>
public sealed class AppUnderTest : IDisposable, IUserMessages, IResponseCache, IDiagnosticPosts, IProfilePage
{
    public readonly TestEngine Run = new();
    public readonly LoopbackServer Server;
    public readonly MemorySecureStore Secrets = new();
    public readonly Network Net = new();
    public readonly List<string> Messages = [];
    public readonly List<string> Identities = [];
    public readonly List<string> Posts = [];
    public readonly Dictionary<string, string> Cache = [];
    public int CacheClears;
    public int ProfilePageSignOuts;

    public AppUnderTest(Func<ReceivedRequest, Reply>? handler = null)
    {
        // Without a handler, every request gets a successful reply with empty data, enough for
        // tests that don't look at the server.
        Server = new LoopbackServer(handler ?? (_ => Reply.Json(200, "{\"error\":false,\"data\":{}}")));
        Services.Set<ISecureStore>(Secrets);
        Services.Set<INetworkReachability>(Net);
        Services.Set<IProductAnalytics>(new IdentityRecorder(Identities));
        AppHooks.Messages = this;
        AppHooks.ResponseCache = this;
        AppHooks.Diagnostics = this;
        AppHooks.ProfilePage = this;
        // Set last, once the server has an address. Paths are appended to these domains directly,
        // so they need the slash at the end.
        RemoteConfigurations.GlobalCfg.API_DOMAIN = Server.Base;
        RemoteConfigurations.GlobalCfg.CDN_DOMAIN = Server.Base + "cdn/";
    }

    public Func<ReceivedRequest, Reply> Handler
    {
        set => Server.Handler = value;
    }

    /// <summary>Runs short frames until the condition holds; the bound only keeps a broken test from hanging.</summary>
    public void Until(Func<bool> condition)
    {
        // Measures real time, not the engine's clock. The loopback traffic is real too, so the
        // short sleep gives it time to arrive between frames. A condition that already holds
        // returns without running a frame.
        var bound = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(bound.Elapsed < TimeSpan.FromSeconds(20), "the condition never came true");
            Run.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Frames until no request runner is left.</summary>
    public void UntilFinished() => Until(() => RoutineRunner.CurrentRunners.Count == 0);

    /// <summary>
    /// Puts the token straight into storage, so no request is sent and no identity is recorded.
    /// </summary>
    public void SignIn(string token) => Secrets.Set(ProfileController.ACCESS_TOKEN, token);

    public void Dispose()
    {
        Server.Dispose();
        Run.Dispose();
    }

    void IUserMessages.ShowMessage(string text) => Messages.Add(text);

    string? IResponseCache.GetSavedResponse(string url) => Cache.GetValueOrDefault(url);

    /// <summary>
    /// TryAdd keeps the first response saved for an address; a later one is ignored until the cache
    /// is cleared.
    /// </summary>
    void IResponseCache.SaveResponse(string url, string response) => Cache.TryAdd(url, response);

    void IResponseCache.ClearAllSavedResponses()
    {
        Cache.Clear();
        CacheClears++;
    }

    /// <summary>
    /// The colour goes first in the recorded line, unlike in the parameter order.
    /// </summary>
    void IDiagnosticPosts.LogToDiscord(string message, string parameters, string color) => Posts.Add($"{color}|{message}|{parameters}");

    void IProfilePage.SignOutIfShown() => ProfilePageSignOuts++;

    public sealed class Network : INetworkReachability
    {
        /// <summary>
        /// Volatile, so that a change made on one thread, such as in a server handler, is seen by a
        /// reader on another.
        /// </summary>
        public volatile bool Online = true;

        public NetworkReachability Reachability => Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }
}

/// <summary>Product analytics that note each identity: the user's id when one is attached, "" when it is reset.</summary>
sealed class IdentityRecorder(List<string> identities) : IProductAnalytics
{
    public string DistinctId => "test-device";

    public void RegisterSuperProperty(string name, object value)
    {
        // Other super properties are ignored. The id must be registered as a string, or the cast
        // throws.
        if (name == AppAnalytics.UserIdSuperProperty)
            identities.Add((string)value);
    }

    /// <summary>
    /// The empty entry comes from here alone, as UnregisterSuperProperty does nothing, so a
    /// sign-out that calls both leaves one entry.
    /// </summary>
    public void Reset() => identities.Add("");

    public void Track(string name, IReadOnlyList<KeyValuePair<string, object>> properties) { }

    public void TimeEvent(string name) { }

    public void UnregisterSuperProperty(string name) { }

    public void SetOnce(string property, object value) { }

    public void Set(string property, object value) { }

    public void Increment(string property, double by) { }

    public void Flush() { }
}

/// <summary>Protected storage kept in memory.</summary>
public sealed class MemorySecureStore : ISecureStore
{
    readonly Dictionary<string, string> values = [];

    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>
    /// A key that isn't stored gives null, and Delete accepts such a key without complaint.
    /// </summary>
    public string? Get(string key) => values.GetValueOrDefault(key);

    public void Set(string key, string value) => values[key] = value;

    public void Delete(string key) => values.Remove(key);
}
