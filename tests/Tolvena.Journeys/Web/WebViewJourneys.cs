/*
 * Tests the web pages shown inside the app and the Chromium process behind them: opening, closing,
 * crashing, refusing and the video feed. Pages are drawn by a separate browser that keeps its own
 * time, so the tests poll the view's state (PagesLoaded, HasFrame, FramesShown, Problem) with a
 * time limit and do not count on a number of frames. The feed tests also read what the app stored
 * and logged, through its preferences and the analytics file in the phone's folder.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Desktop.Web;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Web;

public class WebViewJourneys
{
    /// <summary>
    /// Evaluated anew at each use, so one expression follows a page that opens, closes and opens
    /// again; null while there is none.
    /// </summary>
    static ChromiumWebView? View => SceneObject.Find("WebView")?.GetComponent<WebViewController>()?.pageWebView as ChromiumWebView;

    [Fact]
    public void A_web_page_opens_inside_the_app_back_closes_it_and_the_browser_ends_with_the_app()
    {
        // Not in a using statement, because the test ends the phone itself and then checks what is
        // left running.
        var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        var browser = ((ChromiumWebViews)Tolvena.Platform.Services.Get<Tolvena.Platform.IWebViews>()).Browser;
        // The browser is started by the first page, not by the launch of the app.
        Assert.False(browser.Started);

        CommandsController.ProcessCommand("openwebview:" + RemoteConfigurations.GlobalCfg.SUPPORT_URL);
        phone.Until(() => View is { HasFrame: true }, "the support page", 20).Frames(30).Shot("web-support");
        Assert.True(WebViewController.AnyOpen);

        phone.TapObject("Back").Frames(5);
        Assert.False(WebViewController.AnyOpen);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);

        // The page is closed but the browser still runs. Its process is taken hold of now, since
        // looking up an id throws once the process has ended.
        var process = System.Diagnostics.Process.GetProcessById(browser.ProcessId!.Value);
        phone.Dispose();
        // Waits up to five seconds and gives false if the process is still alive then.
        Assert.True(process.WaitForExit(5000), "the browser still runs after the app ended");
    }

    [Fact]
    public void A_page_opened_by_a_command_stays_over_the_next_screen_until_back_closes_it()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.ProcessCommand("openwebview:" + RemoteConfigurations.GlobalCfg.SUPPORT_URL);
        phone.Until(() => View is { PagesLoaded: > 0 }, "the support page", 20);

        SceneLoader.LoadScene(TolvenaScenes.Store);
        phone.OnScreen(TolvenaScenes.Store).Frames(5);
        // The page was opened over Home and must survive that scene being replaced; back then
        // closes the page alone and leaves Store loaded.
        Assert.True(WebViewController.AnyOpen, "the page outlived the scene load");
        phone.TapObject("Back").Frames(5);
        Assert.False(WebViewController.AnyOpen);
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);
    }

    [Fact]
    public void A_browser_that_dies_leaves_a_message_back_works_and_the_next_page_starts_it_again()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        var browser = ((ChromiumWebViews)Tolvena.Platform.Services.Get<Tolvena.Platform.IWebViews>()).Browser;
        OpenURL.OpenUrlWebView(RemoteConfigurations.GlobalCfg.SUPPORT_URL, false, null, false);
        phone.Until(() => View is { PagesLoaded: > 0 }, "the support page", 20);
        // The process id is there because a page has loaded by now. Chromium runs as several
        // processes, so the whole tree is killed.
        System.Diagnostics.Process.GetProcessById(browser.ProcessId!.Value).Kill(entireProcessTree: true);
        phone.Until(() => View?.Problem is { Length: > 0 }, "the message", 20).Frames(5).Shot("web-crashed");
        Assert.Equal("The page stopped: the web browser closed unexpectedly.", View!.Problem);
        phone.TapObject("Back").Frames(5);
        Assert.False(WebViewController.AnyOpen);

        OpenURL.OpenUrlWebView(RemoteConfigurations.GlobalCfg.SUPPORT_URL, false, null, false);
        // Asking for a loaded page and no problem together shows that a working browser is back,
        // not the old view with its message.
        phone.Until(() => View is { PagesLoaded: > 0, Problem: null }, "the page in a new browser", 20);
    }

    /// <summary>
    /// The first row keeps the usual browser and gives it an address that is not a web one; the
    /// second gives a proper address but a program path that does not exist. Attribute values must
    /// be constants, so {support} marks where the configured address goes in at run time.
    /// </summary>
    [Theory]
    [InlineData(null, "file:///etc/passwd", "Only web addresses (http and https) open here.")]
    [InlineData("/nowhere/chromium", "{support}", "Chromium is not installed, so web pages cannot be shown.")]
    public void A_page_that_cannot_show_says_why_and_back_still_works(string? program, string address, string message)
    {
        using var phone = Phone.LaunchApp(settings: program is null ? null : new() { [ChromiumBrowser.ProgramSetting] = program });
        phone.OnScreen(TolvenaScenes.Home);
        OpenURL.OpenUrlWebView(address.Replace("{support}", RemoteConfigurations.GlobalCfg.SUPPORT_URL), false, null, false);
        phone.Until(() => View?.Problem == message, message, 20).Frames(10).Shot("web-problem");
        phone.Back().Frames(5);
        Assert.False(WebViewController.AnyOpen);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
    }

    /// <summary>
    /// Null until the feed screen has made its view, and again after the screen is left.
    /// </summary>
    static ChromiumWebView? Feed => SceneObject.FindObject<VideoFeedController>()?.webView as ChromiumWebView;

    /// <summary>
    /// Each line of the file is one event. The name is matched with its quotes, so a longer name
    /// that merely contains it is not counted.
    /// </summary>
    static string[] Analytics(Phone phone, string name) =>
        [.. File.ReadAllLines(Path.Combine(phone.Folder, "logs", "analytics.jsonl")).Where(line => line.Contains("\"service\":\"app\"", StringComparison.Ordinal) && line.Contains($"\"{name}\"", StringComparison.Ordinal))];

    [Fact]
    public void The_feed_plays_reports_its_clip_once_and_opens_an_experience()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        NavBarController.Instance!.OpenPage((int)TolvenaScenes.VideoFeed);
        phone.Until(() => Feed is { } feed && feed.IsVisible, "the feed's view").Frames(3);
        // The browser takes a moment to start: until the page's first picture, the black screen shows a loader.
        if (Feed is { HasFrame: false, Problem: null })
        {
            using var shot = phone.Shot("web-feed-loading");
            var light = 0;
            // Looks at each pixel in the middle fifth of both directions: on a shot 1000 high,
            // rows 400 to 599. Light ones there can only come from the loader, as the rest is
            // black.
            for (var y = shot.Height * 2 / 5; y < shot.Height * 3 / 5; y++)
                for (var x = shot.Width * 2 / 5; x < shot.Width * 3 / 5; x++)
                    if (shot.GetPixel(x, y) is { Red: > 150, Green: > 150, Blue: > 150 })
                        light++;
            Assert.True(light > 20, $"a loader in the middle of the black feed ({light} light pixels)");
        }
        phone.OnScreen(TolvenaScenes.VideoFeed);
        phone.Until(() => Feed is { HasFrame: true } && SceneObject.FindObject<VideoFeedController>()!.LastVideoId.Length > 0, "the first clip", 20).Frames(30);
        using (var shot = phone.Shot("web-feed"))
        {
            // The feed's own dark page, never the blank white one a new tab paints first.
            var white = 0;
            // Samples each fourth pixel of the middle half. A few white ones are allowed for text
            // and icons; a blank page would give far more than 50.
            for (var y = shot.Height / 4; y < shot.Height * 3 / 4; y += 4)
                for (var x = shot.Width / 4; x < shot.Width * 3 / 4; x += 4)
                    if (shot.GetPixel(x, y) is { Red: > 240, Green: > 240, Blue: > 240 })
                        white++;
            Assert.True(white < 50, $"{white} white samples in the middle of the feed");
        }
        var session = Preferences.GetString(VideoFeedController.sessionKey);
        Assert.Matches(@"^\d{18}_\d{6}$", session);
        var first = SceneObject.FindObject<VideoFeedController>()!.LastVideoId;
        // The clip on show is also stored, and a single view is reported for it although it has
        // been playing for many frames.
        Assert.Equal(first, Preferences.GetString(VideoFeedController.LastVideoKey));
        Assert.Single(Analytics(phone, "Feed_Video_View"));

        // The page's own button, in the lower part of the clip.
        var frames = Feed!.FramesShown;
        // More than 24 new frames show that the clip is moving, not a still first picture.
        phone.Until(() => Feed!.FramesShown > frames + 24, "the clip playing", 20);
        var button = UiQuery.FindObject("FeedArea")!.Value;
        // Subscribed before the tap, so the page's answer cannot come too early to be heard.
        Feed!.MessageReceived += m => lastMessage = m;
        // A fifth of the way across and 8.5% up from the bottom edge, as y grows upwards.
        phone.Tap(new Vector2(button.X + button.Width * 0.2f, button.Y + button.Height * 0.085f));
        phone.Until(() => lastMessage.StartsWith("experience:", StringComparison.Ordinal), "the page's experience message", 20);
        phone.Until(() => SceneLoader.CurrentLoadedScene != TolvenaScenes.VideoFeed, "the experience", 30);
        // The report must name the experience the page asked for: from "experience:welcome-sign"
        // the part compared is "welcome-sign".
        Assert.Contains(Analytics(phone, "Try_Feed_Media"), line => line.Contains(lastMessage["experience:".Length..], StringComparison.Ordinal));
    }

    [Fact]
    public void The_feed_moves_clip_by_clip_with_a_swipe_the_wheel_and_the_arrow_keys()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        NavBarController.Instance!.OpenPage((int)TolvenaScenes.VideoFeed);
        phone.OnScreen(TolvenaScenes.VideoFeed);
        var feed = SceneObject.FindObject<VideoFeedController>()!;
        // The steps below rely on the feed's order: aurora, lift-off, garden.
        phone.Until(() => Feed is { HasFrame: true } && feed.LastVideoId == "aurora", "the first clip", 20).Frames(30);
        var middle = UiQuery.FindObject("FeedArea")!.Value.Center;
        // The page takes wheel events less than a quarter of a second apart, by its own clock, for one gesture; a
        // person's next gesture comes later than that, after the last of a swipe's steps has reached the page,
        // however fast the test phone's frames run.
        Phone Settled(string clip, string how)
        {
            // Waits for the clip first, then for the page to have caught up with the input. The
            // sleep is in real time because the phone's frames do not move the page's clock; 400
            // ms is well past its 250 ms limit.
            phone.Until(() => feed.LastVideoId == clip, $"{clip} after {how}", 20).Frames(40);
            phone.Until(() => Feed!.Caught, $"the page to have every step of {how}", 20);
            Thread.Sleep(TimeSpan.FromMilliseconds(400));
            return phone.Frames(2);
        }

        // A swipe up shows the next clip, one swipe one clip.
        phone.Drag(middle - new Vector2(0, phone.Size.Y * 0.2f), middle + new Vector2(0, phone.Size.Y * 0.2f), 10);
        Settled("lift-off", "a swipe up").Shot("web-feed-second");
        // One notch of -1 goes forward like the swipe, from lift-off to garden; the up arrow then
        // goes back one clip and the down arrow forward again.
        phone.Host.Mapper.Wheel(new Vector2(0, -1), middle, phone.Clock.Seconds);
        Settled("garden", "the wheel");
        phone.Press(Tolvena.Engine.Key.Up);
        Settled("lift-off", "the up arrow");
        phone.Press(Tolvena.Engine.Key.Down);
        Settled("garden", "the down arrow");
        Assert.Equal("garden", Preferences.GetString(VideoFeedController.LastVideoKey));
    }

    /// <summary>
    /// Holds just the latest message from the feed's page: the handler set in the feed test
    /// overwrites it, and that test's waits read it.
    /// </summary>
    static string lastMessage = "";
}
