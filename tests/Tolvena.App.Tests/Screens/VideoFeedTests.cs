/*
 * Drives the video feed controller against a recording web view and checks the address, headers,
 * saved session and analytics events that come out. Visit builds a feed with its own view and runs
 * it until the page has been asked for; the tests then pass page messages straight to OnMessage.
 * What one visit leaves in Preferences is what the next continues from, so the session and the
 * last clip are read back from there. A second, smaller class checks the query of the studio link,
 * which carries the access token.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.App.Tests.Backend;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Tests.Screens;

public sealed class VideoFeedTests
{
    /// <summary>A web view that only remembers what it was asked.</summary>
    sealed class RecordingWebView : IWebView, IWebViews
    {
        /// <summary>
        /// Loads are kept in call order, so Assert.Single on this list also proves that a visit
        /// does not load the page twice.
        /// </summary>
        public readonly List<(string Url, IReadOnlyDictionary<string, string>? Headers)> Loads = [];
        public int CacheClears;

        /// <summary>
        /// The view acts as its own factory, so the test holds the very object that the controller
        /// drives.
        /// </summary>
        public IWebView Create(RectTransform area) => this;

        public void PrepareForStart() { }

        public bool Load(string url, IReadOnlyDictionary<string, string>? headers = null)
        {
            Loads.Add((url, headers));
            return true;
        }

        /// <summary>
        /// Before the first load the list is empty and LastOrDefault gives a default tuple, so this
        /// is null instead of throwing.
        /// </summary>
        public string? Url => Loads.LastOrDefault().Url;
        public bool CanGoBack => false;
        public void GoBack() { }
        public void Show(float fadeSeconds = 0) => IsVisible = true;
        public void Hide(float fadeSeconds = 0) => IsVisible = false;
        public bool IsVisible { get; private set; }
        public Color Background { get; set; }
        public void ClearCache() => CacheClears++;
        public void Place(RectTransform area) { }
        public void Dismiss() { }
        public void CatchAddresses(string prefix) { }
#pragma warning disable CS0067 // The feed only listens.
        public event Action<string>? MessageReceived;
        public event Action<string>? PageFinished;
        public event Action<string>? AddressCaught;
#pragma warning restore CS0067
    }

    sealed class Events : IAppAnalytics
    {
        public readonly List<string> Logged = [];

        /// <summary>
        /// Flattens an event into its name followed by " key=value" for each parameter, such as
        /// "Feed_Video_View Video Id=v1", so that whole events compare as strings.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
            Logged.Add(name + string.Concat(parameters.Select(p => $" {p.Key}={p.Value}")));
    }

    static (VideoFeedController Feed, RecordingWebView View) Visit(AppUnderTest app)
    {
        var view = new RecordingWebView();
        // The recording view must be registered before the frames below run, or the feed would not
        // find it when it loads its page.
        Services.Set<IWebViews>(view);
        var o = SceneObject.Create<RectTransform>("Feed");
        var feed = o.AddComponent<VideoFeedController>(f => f.WebViewArea = (RectTransform)o.Transform);
        app.Run.Frames(2);
        return (feed, view);
    }

    [Fact]
    public void Visits_share_one_session_continue_at_the_last_clip_and_send_the_token_only_when_signed_in()
    {
        using var app = new AppUnderTest();
        RemoteConfigurations.GlobalCfg.VIDEO_FEED_URL = "https://feed.example/feed";

        var (first, view) = Visit(app);
        var (url, headers) = Assert.Single(view.Loads);
        var session = Preferences.GetString(VideoFeedController.sessionKey);
        Assert.Matches(@"^\d{18}_\d{6}$", session);
        Assert.Equal("https://feed.example/feed?session_id=" + session, url);
        Assert.Empty(headers!);
        Assert.Equal(1, view.CacheClears);
        Assert.True(view.IsVisible);

        // A clip id that would add its own parameters is escaped.
        first.OnMessage("videoid:a b&admin=1");
        // The second visit has its own view, so its Loads start empty and the single entry found
        // there belongs to the signed-in visit.
        EngineObject.Destroy(first.SceneObject);
        app.SignIn("t-9");
        var (_, again) = Visit(app);
        (url, headers) = Assert.Single(again.Loads);
        // The space became %20, the & %26 and the = %3D, so "a b&admin=1" stays one value of
        // video_id. The session is the one read after the first visit.
        Assert.Equal("https://feed.example/feed?session_id=" + session + "&video_id=a%20b%26admin%3D1", url);
        Assert.Equal("Bearer  t-9", headers!["Authorization"]);
    }

    [Fact]
    public void A_clip_is_counted_once_and_a_message_without_its_argument_does_nothing()
    {
        using var app = new AppUnderTest();
        var events = new Events();
        Services.Set<IAppAnalytics>(events);
        var (feed, view) = Visit(app);

        // Of these seven messages two are logged: the first v1 and v2. The repeated v1 is not
        // counted again, "videoid:" and "videoid" name no clip, and "unknown:v3" has no effect.
        // Neither may overwrite the last clip, which has to end as v2.
        foreach (var message in new[] { "videoid:v1", "videoid:v1", "videoid:", "videoid", "experience:", "unknown:v3", "videoid:v2" })
            feed.OnMessage(message);
        Assert.Equal(["Feed_Video_View Video Id=v1", "Feed_Video_View Video Id=v2"], events.Logged);
        Assert.Equal("v2", Preferences.GetString(VideoFeedController.LastVideoKey));
        // Still visible, because the "experience:" above had no id; with the id 41 below the same
        // message hides the feed.
        Assert.True(view.IsVisible);

        feed.OnMessage("experience:41");
        Assert.Equal("Try_Feed_Media Media Id=41", events.Logged[^1]);
        Assert.False(view.IsVisible);
    }
}

public sealed class StudioLinkTests
{
    /// <summary>
    /// Without a token the im parameter stays in the query with an empty value. In the second row
    /// "/", "&amp;" and "=" become %2F, %26 and %3D, so a "ref" inside the token cannot pass for
    /// the real referral.
    /// </summary>
    [Theory]
    [InlineData(null, "home", "?im=&ref=app_home")]
    [InlineData("t/1&ref=x", "menu", "?im=t%2F1%26ref%3Dx&ref=app_menu")]
    public void The_studio_link_carries_the_escaped_token_and_the_referral(string? token, string referral, string query)
    {
        using var app = new AppUnderTest();
        if (token is not null)
            app.SignIn(token);
        Assert.Equal(TolvenaBackend.STUDIO_URL.TrimEnd('/') + query, UISetter.StudioAddress(referral));
    }
}
