using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Desktop.Web;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Web;

public class WebViewJourneys
{
    static ChromiumWebView? View => SceneObject.Find("WebView")?.GetComponent<WebViewController>()?.pageWebView as ChromiumWebView;

    [Fact]
    public void A_web_page_opens_inside_the_app_and_back_closes_it()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        var browser = ((ChromiumWebViews)Tolvena.Platform.Services.Get<Tolvena.Platform.IWebViews>()).Browser;
        Assert.False(browser.Started);

        CommandsController.ProcessCommand("openwebview:" + RemoteConfigurations.GlobalCfg.SUPPORT_URL);
        try { phone.Until(() => View is { HasFrame: true }, "the support page", 20); }
        catch (Exception) { throw new Exception($"view={View is not null} problem={View?.Problem} open={WebViewController.AnyOpen} w={Screen.Width} h={Screen.Height}\n" + string.Join("\n", phone.Logged.Where(l => l.Message.Contains("DEBUG viewport") || l.Message.Contains("screencast") || l.Message.Contains("Web view")).Select(l => l.Message))); }
        phone.Frames(30).Shot("web-support");
        Assert.True(WebViewController.AnyOpen);

        phone.TapObject("Back").Frames(5);
        Assert.False(WebViewController.AnyOpen);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
    }
}
