using System.Globalization;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>
/// The video feed: the remote feed page full screen in a web view. Its messages open an experience ("experience")
/// and note the clip being watched ("videoid"), which the next visit starts from.
/// </summary>
public sealed class VideoFeedController : Behaviour
{
    public const string sessionKey = "VIDEO_FEED_SESSION_ID";
    public const string LastVideoKey = "LAST_FEED_VIDEO_ID";

    public string LastVideoId = "";

    [NotStored] public IWebView? webView;

    /// <summary>The rectangle the feed fills.</summary>
    [NotStored] public RectTransform? WebViewArea;

    protected override void OnCreated() => NavBarController.Instance?.ChangeColors(Color.Black);

    protected override void OnStart()
    {
        if (WebViewArea is not null && Services.Find<IWebViews>() is { } views)
            webView = views.Create(WebViewArea);
        if (webView is null)
        {
            Log.Warning("This device has no web view for the feed");
            return;
        }
        webView.ClearCache();
        webView.MessageReceived += OnMessage;
        webView.Background = Color.Black;
        if (!Preferences.HasKey(sessionKey))
            Preferences.SetString(sessionKey, NewSessionId(Runtime.Current.Clock.UtcNow.ToLocalTime(), Random.Shared.Next(100000, 1000000)));
        var headers = new Dictionary<string, string>();
        if (ProfileController.IsAuthTokenExist())
            headers["Authorization"] = ProfileController.GetTokenType + " " + ProfileController.GetAccessToken;
        webView.Load(FeedAddress(RemoteConfigurations.GlobalCfg.VIDEO_FEED_URL, Preferences.GetString(sessionKey),
            Preferences.HasKey(LastVideoKey) ? Preferences.GetString(LastVideoKey) : null), headers);
        webView.Show(0.4f);
    }

    /// <summary>The session id of a first visit: the local time to a ten-thousandth of a second, "_" and six random digits.</summary>
    public static string NewSessionId(DateTime localTime, int random) =>
        localTime.ToString("yyyyMMddHHmmssffff", CultureInfo.InvariantCulture) + "_" + random.ToString(CultureInfo.InvariantCulture);

    /// <summary>The feed's address for a visit; the values are escaped, so none can add parameters of its own.</summary>
    public static string FeedAddress(string feedUrl, string sessionId, string? lastVideoId)
    {
        var address = feedUrl + "?session_id=" + Uri.EscapeDataString(sessionId);
        if (lastVideoId is not null)
            address += "&video_id=" + Uri.EscapeDataString(lastVideoId);
        return address;
    }

    /// <summary>A page message, "VERB:ARGUMENT"; one without its argument, or with an unknown verb, is ignored.</summary>
    public void OnMessage(string message)
    {
        var pieces = message.Split(':');
        if (pieces.Length < 2 || pieces[1].Length == 0)
            return;
        var argument = pieces[1];
        switch (pieces[0])
        {
            case "experience":
                AppAnalytics.LogMessage("Try Feed Media", [new("Media Id", argument)]);
                webView?.Hide(0.4f);
                CommandsController.ProcessCommand("openmedia:" + argument);
                break;
            case "videoid" when argument != LastVideoId:
                AppAnalytics.LogMessage("Feed Video View", [new("Video Id", argument)]);
                Preferences.SetString(LastVideoKey, argument);
                LastVideoId = argument;
                break;
        }
    }

    protected override void OnDestroyed() => NavBarController.Instance?.ChangeColors(Color.White);
}
