using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.Desktop.Web;

/// <summary>Web views drawn by the app's own UI, each a page of the one shared <see cref="ChromiumBrowser"/>.</summary>
public sealed class ChromiumWebViews(ChromiumBrowser browser) : IWebViews
{
    public ChromiumBrowser Browser => browser;

    public IWebView Create(RectTransform area)
    {
        var o = SceneObject.Create<RectTransform>("WebView", area);
        ((RectTransform)o.Transform).Stretch();
        return o.AddComponent<ChromiumWebView>(v => v.Browser = browser);
    }

    // Every page may play without a tap (a launch flag of the browser) and inline, as pages always do here.
    public void PrepareForStart() => browser.ClearCookies();
}
