using System.Diagnostics;
using Tolvena.App.Core;
using Tolvena.Platform;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Backend;

/// <summary>
/// The app's backend side on a manual clock, pointed at a loopback server, with the hooks recorded:
/// pop-up texts, analytics identities, the response cache, diagnostic posts and profile page sign-outs.
/// </summary>
public sealed class AppUnderTest : IDisposable, IUserMessages, ITranslations, IResponseCache, IAnalyticsIdentity, IDiagnosticPosts, IProfilePage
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
    public string Language = "en";

    public AppUnderTest(Func<ReceivedRequest, Reply>? handler = null)
    {
        Server = new LoopbackServer(handler ?? (_ => Reply.Json(200, "{\"error\":false,\"data\":{}}")));
        Services.Set<ISecureStore>(Secrets);
        Services.Set<INetworkState>(Net);
        AppHooks.Messages = this;
        AppHooks.Translations = this;
        AppHooks.ResponseCache = this;
        AppHooks.Analytics = this;
        AppHooks.Diagnostics = this;
        AppHooks.ProfilePage = this;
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

    public void SignIn(string token) => Secrets.Set(ProfileController.ACCESS_TOKEN, token);

    public void Dispose()
    {
        Server.Dispose();
        Run.Dispose();
    }

    void IUserMessages.ShowMessage(string text) => Messages.Add(text);

    string ITranslations.CurrentSelectedLanguageCode => Language;

    string ITranslations.GetTranslationForId(string id, string defaultText) => defaultText;

    string? IResponseCache.GetSavedResponse(string url) => Cache.GetValueOrDefault(url);

    void IResponseCache.SaveResponse(string url, string response) => Cache.TryAdd(url, response);

    void IResponseCache.ClearAllSavedResponses()
    {
        Cache.Clear();
        CacheClears++;
    }

    void IAnalyticsIdentity.IdentifyUser(string id) => Identities.Add(id);

    void IDiagnosticPosts.LogToDiscord(string message, string parameters, string color) => Posts.Add($"{color}|{message}|{parameters}");

    void IProfilePage.SignOutIfShown() => ProfilePageSignOuts++;

    public sealed class Network : INetworkState
    {
        public volatile bool Online = true;

        public NetworkReachability Reachability => Online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }
}

/// <summary>Protected storage kept in memory.</summary>
public sealed class MemorySecureStore : ISecureStore
{
    readonly Dictionary<string, string> values = [];

    public bool Has(string key) => values.ContainsKey(key);

    public string? Get(string key) => values.GetValueOrDefault(key);

    public void Set(string key, string value) => values[key] = value;

    public void Delete(string key) => values.Remove(key);
}
