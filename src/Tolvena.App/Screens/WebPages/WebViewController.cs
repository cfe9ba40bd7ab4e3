using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>
/// The in-app browser page: a web view with a back button that goes back in the page's history, and closes the
/// page at its start. The device back key and the page's "back" message do the same.
/// </summary>
public sealed class WebViewController : Behaviour
{
    static readonly PerRun<List<WebViewController>> open = new(() => []);

    [NotStored] public IWebView? pageWebView;

    /// <summary>The back button's pill, at the place of every screen's back button.</summary>
    [NotStored] public RectTransform? BackPill;

    /// <summary>Makes the back button stand out over a page that fills the screen.</summary>
    [NotStored] public Action? FloatBack;

    /// <summary>The rectangle the web view fills; stretched over the whole page when <see cref="fullscreen"/>.</summary>
    [NotStored] public RectTransform? WebViewArea;

    [NotStored] public Button? Back;

    public bool fullscreen;
    public string url = "";

    [NotStored] public Action? OnClose;

    /// <summary>When set, a navigation to an address starting so closes the page and is handed to <see cref="OnCaught"/>.</summary>
    [NotStored] public string? CatchPrefix;

    [NotStored] public Action<string>? OnCaught;

    /// <summary>Whether a browser page is open; the back key then belongs to it.</summary>
    public static bool AnyOpen => open.Value.Count > 0;

    protected override void OnCreated() => open.Value.Add(this);

    protected override void OnStart()
    {
        Back?.OnClick.AddListener(GoBackOrClose);
        if (WebViewArea is not null && Services.Find<IWebViews>() is { } views)
            pageWebView = views.Create(WebViewArea);
        if (pageWebView is null)
        {
            Log.Warning("This device has no web view; the address opens outside the app");
            OpenURL.OpenUrl(url);
            Destroy(SceneObject);
            return;
        }
        pageWebView.MessageReceived += OnMessage;
        if (CatchPrefix is { Length: > 0 } prefix)
        {
            pageWebView.CatchAddresses(prefix);
            pageWebView.AddressCaught += address =>
            {
                var caught = OnCaught;
                OnCaught = null;
                Destroy(SceneObject);
                caught?.Invoke(address);
            };
        }
        OpenUrl(url);
    }

    void OnMessage(string message)
    {
        if (message.Split(':')[0] == "back")
            GoBackOrClose();
    }

    void GoBackOrClose()
    {
        if (pageWebView is { CanGoBack: true } view)
            view.GoBack();
        else
            Destroy(SceneObject);
    }

    /// <summary>Loads an address into the page and fades it in.</summary>
    public void OpenUrl(string address)
    {
        if (pageWebView is null)
            return;
        if (fullscreen && WebViewArea is not null)
        {
            WebViewArea.Stretch();
            FloatBack?.Invoke();
        }
        pageWebView.Load(address);
        pageWebView.Show(0.4f);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyUp(Key.Escape))
            Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        open.Value.Remove(this);
        OnClose?.Invoke();
        Screen.RequestedOrientation = null;
    }
}
