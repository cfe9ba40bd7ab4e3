using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using PuppeteerSharp;
using SkiaSharp;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;
using Color = Tolvena.Engine.Color;

namespace Tolvena.Desktop.Web;

/// <summary>
/// A Chromium page drawn into its rectangle: the page's screencast frames are the picture; taps become clicks,
/// drags and the wheel scroll, and typed text and editing keys go to the page while it has the focus.
/// Navigations to the message scheme are stopped and reported; headers given with a load go only to that
/// address's origin. When the browser is missing or has closed, the page says so.
/// </summary>
public sealed class ChromiumWebView : Graphic, IWebView, IPointerClickHandler, IDragHandler, IScrollHandler, IPointerDownHandler
{
    /// <summary>Layout units per CSS pixel: a 1080-unit-wide phone is a 411-pixel-wide page.</summary>
    public const float UnitsPerCssPixel = 2.625f;

    static readonly (Key Key, string Name)[] EditingKeys =
    [
        (Key.Backspace, "Backspace"), (Key.Delete, "Delete"), (Key.Enter, "Enter"), (Key.Tab, "Tab"),
        (Key.Left, "ArrowLeft"), (Key.Right, "ArrowRight"), (Key.Up, "ArrowUp"), (Key.Down, "ArrowDown"),
        (Key.Home, "Home"), (Key.End, "End"), (Key.PageUp, "PageUp"), (Key.PageDown, "PageDown"),
    ];

    /// <summary>The keys that move about a page: they reach the page in view while nothing else holds the focus.</summary>
    static readonly (Key Key, string Name)[] MovingKeys =
    [
        (Key.Up, "ArrowUp"), (Key.Down, "ArrowDown"), (Key.PageUp, "PageUp"), (Key.PageDown, "PageDown"), (Key.Home, "Home"), (Key.End, "End"),
    ];

    const string MessageBinding = "__tolvenaPageMessage";

    static readonly string StopMessageNavigations = $$"""
        if (window.navigation) navigation.addEventListener("navigate", e => {
          if (e.destination.url.startsWith("{{WebAddresses.MessageScheme}}:") && e.cancelable) {
            e.preventDefault();
            window.{{MessageBinding}}(e.destination.url);
          }
        });
        """;

    [NotStored] public ChromiumBrowser? Browser;

    readonly ConcurrentQueue<Action> mainThread = new();
    readonly SKFont messageFont = new(SKTypeface.FromFamilyName("Noto Sans"), Metrics.BodySize);
    Task chain = Task.CompletedTask;

    /// <summary>Whether every step asked of the page (a load, a tap, the wheel, a key) has been carried out.</summary>
    internal bool Caught => chain.IsCompleted;

    IPage? page;
    SKImage? frame;
    string? problem;
    Uri? headerOrigin;
    Dictionary<string, string> headers = [];
    float shown = 1, target = 1, fadeSpeed;

    /// <summary>Whether a page has replaced the blank one a new tab starts on.</summary>
    bool pageCommitted;

    /// <summary>Degrees the loader has turned, while the page has drawn nothing yet.</summary>
    float loaderTurn;
    (int Width, int Height, double Scale) viewport;
    bool closed;

    public string? Url { get; private set; }

    public bool CanGoBack { get; private set; }

    public bool IsVisible => target > 0;

    public Color Background { get; set; } = Color.White;

    /// <summary>The message shown instead of the page, or null while the page shows.</summary>
    public string? Problem => problem;

    /// <summary>Screencast frames drawn so far.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Pages that have finished loading so far.</summary>
    public int PagesLoaded { get; private set; }

    /// <summary>True once the page has drawn its first frame.</summary>
    public bool HasFrame => frame is not null;

    public event Action<string>? MessageReceived;
    public event Action<string>? PageFinished;
    public event Action<string>? AddressCaught;

    volatile string? caughtPrefix;

    public void CatchAddresses(string prefix) => caughtPrefix = prefix;

    public bool Load(string url, IReadOnlyDictionary<string, string>? extraHeaders = null)
    {
        if (!WebAddresses.IsLoadable(url, out var address))
        {
            Log.Warning("The web view loads only http and https addresses");
            ShowProblem("Only web addresses (http and https) open here.");
            return false;
        }
        problem = null;
        headerOrigin = address;
        headers = extraHeaders is null ? [] : new Dictionary<string, string>(extraHeaders);
        Url = address.AbsoluteUri;
        Run(p => p.GoToAsync(address.AbsoluteUri, new NavigationOptions { Timeout = 30000, WaitUntil = [WaitUntilNavigation.DOMContentLoaded] }));
        return true;
    }

    public void GoBack()
    {
        if (CanGoBack)
            Run(p => p.GoBackAsync(new NavigationOptions { Timeout = 30000, WaitUntil = [WaitUntilNavigation.DOMContentLoaded] }));
    }

    public void Show(float fadeSeconds = 0) => FadeTo(1, fadeSeconds);

    public void Hide(float fadeSeconds = 0) => FadeTo(0, fadeSeconds);

    void FadeTo(float value, float seconds)
    {
        target = value;
        if (seconds <= 0)
            shown = value;
        fadeSpeed = seconds <= 0 ? 0 : 1 / seconds;
        RaycastTarget = value > 0;
    }

    public void ClearCache() => Run(async p =>
    {
        await p.Client.SendAsync("Network.clearBrowserCache").ConfigureAwait(false);
        await p.Client.SendAsync("Network.clearBrowserCookies").ConfigureAwait(false);
    });

    public void Place(RectTransform area)
    {
        Transform.SetParent(area, keepWorld: false);
        RectTransform.Stretch();
    }

    public void Dismiss()
    {
        if (SceneObject.Exists())
            Destroy(SceneObject);
    }

    protected override void OnCreated()
    {
        if (Browser is null)
        {
            ShowProblem("This device cannot show web pages.");
            return;
        }
        var browser = Browser;
        chain = Task.Run(async () =>
        {
            var b = await browser.Get().ConfigureAwait(false);
            var p = await b.NewPageAsync().ConfigureAwait(false);
            if (closed)
            {
                await p.CloseAsync().ConfigureAwait(false);
                return;
            }
            page = p;
            await Attach(p).ConfigureAwait(false);
        });
        chain.ContinueWith(t => Post(() => ShowProblem(Describe(t.Exception))), TaskContinuationOptions.OnlyOnFaulted);
    }

    async Task Attach(IPage p)
    {
        p.Client.MessageReceived += (_, e) => OnProtocol(p, e.MessageID, e.MessageData);
        p.Error += (_, _) => Post(() => ShowProblem("The page stopped: the web browser closed unexpectedly."));
        p.Close += (_, _) => Post(() => ShowProblem("The page stopped: the web browser closed unexpectedly."));
        p.Client.Disconnected += (_, _) => Post(() => ShowProblem("The page stopped: the web browser closed unexpectedly."));
        p.FrameNavigated += (_, e) =>
        {
            if (e.Frame.ParentFrame is null)
            {
                _ = RefreshHistory(p, e.Frame.Url);
                // Any page but the blank one, the browser's own error page too (a failed load shows as the browser shows it).
                if (!e.Frame.Url.StartsWith("about:", StringComparison.OrdinalIgnoreCase))
                    Post(() => pageCommitted = true);
            }
        };
        p.Load += (_, _) => Post(() =>
        {
            PagesLoaded++;
            PageFinished?.Invoke(p.Url);
        });
        p.Request += (_, e) => _ = Filter(e.Request);
        // A navigation to the message scheme is stopped inside the page and handed over, so the page stays as it is;
        // where the page's browser cannot stop it, the requested navigation is caught below all the same.
        await p.ExposeFunctionAsync<string, bool>(MessageBinding, url =>
        {
            if (WebAddresses.MessageOf(url) is { } message)
                Post(() => MessageReceived?.Invoke(message));
            return true;
        }).ConfigureAwait(false);
        await p.EvaluateExpressionOnNewDocumentAsync(StopMessageNavigations).ConfigureAwait(false);
        await p.SetRequestInterceptionAsync(true).ConfigureAwait(false);
        await p.Client.SendAsync("Page.setInterceptFileChooserDialog", new { enabled = true }).ConfigureAwait(false);
        await ApplyViewport(p, viewport).ConfigureAwait(false);
    }

    /// <summary>Only http(s) pages and their parts load; headers go only to the loaded address's origin.</summary>
    async Task Filter(IRequest request)
    {
        try
        {
            var url = request.Url;
            if (url.StartsWith(WebAddresses.MessageScheme + ":", StringComparison.OrdinalIgnoreCase))
            {
                await request.AbortAsync().ConfigureAwait(false);
                return;
            }
            if (caughtPrefix is { Length: > 0 } prefix && request.IsNavigationRequest && url.StartsWith(prefix, StringComparison.Ordinal))
            {
                await request.AbortAsync().ConfigureAwait(false);
                Post(() => AddressCaught?.Invoke(url));
                return;
            }
            var scheme = url.Split(':', 2)[0].ToLowerInvariant();
            if (scheme is not ("http" or "https" or "data" or "blob"))
            {
                await request.AbortAsync().ConfigureAwait(false);
                return;
            }
            if (headers.Count > 0 && headerOrigin is { } origin && WebAddresses.SameOrigin(origin, url))
            {
                var merged = new Dictionary<string, string>(request.Headers);
                foreach (var (name, value) in headers)
                    merged[name] = value;
                await request.ContinueAsync(new Payload { Headers = merged }).ConfigureAwait(false);
            }
            else
                await request.ContinueAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or InvalidOperationException)
        {
            // The page went away while the request was held.
        }
    }

    async Task RefreshHistory(IPage p, string url)
    {
        try
        {
            var history = await p.Client.SendAsync("Page.getNavigationHistory").ConfigureAwait(false);
            var index = history?.GetProperty("currentIndex").GetInt32() ?? 0;
            // The blank page a new tab starts on is no page to go back to.
            var earlier = history?.GetProperty("entries").EnumerateArray().Take(index)
                .Count(entry => WebAddresses.IsLoadable(entry.GetProperty("url").GetString(), out _)) ?? 0;
            Post(() =>
            {
                CanGoBack = earlier > 0;
                if (WebAddresses.IsLoadable(url, out _))
                    Url = url;
            });
        }
        catch (Exception e) when (e is PuppeteerException or KeyNotFoundException or InvalidOperationException)
        {
        }
    }

    void OnProtocol(IPage p, string method, JsonElement? data)
    {
        switch (method)
        {
            case "Page.screencastFrame" when data is { } d:
                var session = d.GetProperty("sessionId").GetInt32();
                _ = p.Client.SendAsync("Page.screencastFrameAck", new { sessionId = session }, false);
                var image = SKImage.FromEncodedData(Convert.FromBase64String(d.GetProperty("data").GetString() ?? ""));
                if (image is not null)
                    Post(() => SetFrame(image));
                break;
            case "Page.frameRequestedNavigation" when data is { } d:
                if (WebAddresses.MessageOf(d.GetProperty("url").GetString() ?? "") is { } message)
                    Post(() => MessageReceived?.Invoke(message));
                break;
        }
    }

    void SetFrame(SKImage image)
    {
        // A new tab paints its blank white page first: the loader stays until the page asked for paints.
        if (closed || !pageCommitted)
        {
            image.Dispose();
            return;
        }
        frame?.Dispose();
        frame = image;
        FramesShown++;
    }

    void ShowProblem(string text)
    {
        if (closed)
            return;
        problem = text;
        frame?.Dispose();
        frame = null;
    }

    static string Describe(Exception? e)
    {
        var inner = e is AggregateException a ? a.InnerException : e;
        if (inner is WebViewUnavailableException unavailable)
            return unavailable.Message;
        Log.Warning("The web view failed: " + inner?.Message);
        return "The page cannot be shown: the web browser stopped.";
    }

    /// <summary>Queues a step for the page after the ones before it; steps run off the main thread.</summary>
    void Run(Func<IPage, Task> step)
    {
        chain = chain.ContinueWith(async previous =>
        {
            if (previous.IsFaulted || page is not { IsClosed: false } p)
                return;
            try
            {
                await step(p).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A failed step (a page that would not load, a closed page) leaves the next ones to run.
                Log.Info("Web view: " + e.GetType().Name + ": " + e.Message);
            }
        }, TaskScheduler.Default).Unwrap();
    }

    void Post(Action action) => mainThread.Enqueue(action);

    protected override void OnFrame()
    {
        while (mainThread.TryDequeue(out var action))
            action();
        if (shown != target)
            shown = fadeSpeed <= 0 ? target : MoveTowards(shown, target, fadeSpeed * Time.UnscaledDelta);
        if (frame is null)
            loaderTurn = (loaderTurn + 300 * Time.UnscaledDelta) % 360;
        var wanted = WantedViewport();
        if (wanted.Width > 0 && wanted != viewport)
        {
            viewport = wanted;
            Run(p => ApplyViewport(p, wanted));
        }
        var focus = EventSystem.Current.Selected;
        if (focus == SceneObject)
            ForwardKeys(EditingKeys, typing: true);
        else if (focus is null && IsVisible && ActiveAndOnTop())
            ForwardKeys(MovingKeys, typing: false);
    }

    static float MoveTowards(float from, float to, float step) => from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    (int Width, int Height, double Scale) WantedViewport()
    {
        var r = RectTransform.Rect;
        if (r.Width < 1 || r.Height < 1)
            return default;
        var width = (int)MathF.Round(r.Width / UnitsPerCssPixel);
        var height = (int)MathF.Round(r.Height / UnitsPerCssPixel);
        // Sharp on the window: as many picture pixels as the rectangle covers on screen, at least one per CSS pixel.
        var pixelsPerUnit = Screen.Height / 2280f;
        var scale = Math.Clamp(Math.Round(pixelsPerUnit * UnitsPerCssPixel, 2), 1, 3);
        return (width, height, scale);
    }

    static async Task ApplyViewport(IPage p, (int Width, int Height, double Scale) size)
    {
        if (size.Width <= 0)
            return;
        await p.SetViewportAsync(new ViewPortOptions { Width = size.Width, Height = size.Height, DeviceScaleFactor = size.Scale, IsMobile = true, HasTouch = false }).ConfigureAwait(false);
        await p.Client.SendAsync("Page.stopScreencast").ConfigureAwait(false);
        await p.Client.SendAsync("Page.startScreencast", new
        {
            format = "jpeg",
            quality = 70,
            maxWidth = (int)(size.Width * size.Scale),
            maxHeight = (int)(size.Height * size.Scale),
            everyNthFrame = 1,
        }).ConfigureAwait(false);
    }

    // ---- input ----

    Vector2 Css(Vector2 screen)
    {
        RectTransform.ScreenPointToLocal(screen, out var l);
        var r = RectTransform.Rect;
        return new Vector2(l.X - r.X, r.YMax - l.Y) / UnitsPerCssPixel;
    }

    public void OnPointerDown(PointerEventData e) => EventSystem.Current.SetSelected(SceneObject);

    public void OnPointerClick(PointerEventData e)
    {
        var at = Css(e.Position);
        Run(async p =>
        {
            await p.Mouse.MoveAsync((decimal)at.X, (decimal)at.Y).ConfigureAwait(false);
            await p.Mouse.DownAsync().ConfigureAwait(false);
            await p.Mouse.UpAsync().ConfigureAwait(false);
        });
    }

    // A finger dragging over a phone's page scrolls it, so a drag is sent as the wheel.
    public void OnDrag(PointerEventData e) => Wheel(e.Position, -e.Delta / UnitsPerCssPixel * new Vector2(1, -1) * DragScale());

    public void OnScroll(PointerEventData e) => Wheel(e.Position, new Vector2(-e.ScrollDelta.X, -e.ScrollDelta.Y) * 100);

    float DragScale()
    {
        // Delta is in screen pixels; a layout unit is this many of them.
        var pixelsPerUnit = MathF.Max(Screen.Height / 2280f, 0.01f);
        return 1 / pixelsPerUnit;
    }

    void Wheel(Vector2 screen, Vector2 delta)
    {
        if (delta == Vector2.Zero)
            return;
        var at = Css(screen);
        Run(async p =>
        {
            await p.Mouse.MoveAsync((decimal)at.X, (decimal)at.Y).ConfigureAwait(false);
            await p.Mouse.WheelAsync((decimal)delta.X, (decimal)delta.Y).ConfigureAwait(false);
        });
    }

    /// <summary>Whether a tap in the middle of the page would reach it: no pop-up or other page lies over it.</summary>
    bool ActiveAndOnTop() => UiQuery.Find(SceneObject) is { } place && EventSystem.Current.Raycast(place.Center)?.SceneObject == SceneObject;

    void ForwardKeys((Key Key, string Name)[] keys, bool typing)
    {
        var typed = Tolvena.Engine.Input.TypedText;
        if (typing && typed.Length > 0)
            Run(p => p.Keyboard.SendCharacterAsync(typed));
        foreach (var (key, name) in keys)
            if (Tolvena.Engine.Input.GetKeyDown(key))
                Run(p => p.Keyboard.PressAsync(name));
    }

    // ---- drawing ----

    protected override void Draw(SKCanvas canvas, SKSize area, float alpha, GRContext? gpu)
    {
        var a = alpha * shown;
        if (a <= 0)
            return;
        using (var fill = new SKPaint { Color = Background.ToSkia(a) })
            canvas.DrawRect(0, 0, area.Width, area.Height, fill);
        if (problem is not null)
        {
            DrawProblem(canvas, area, a);
            return;
        }
        if (frame is null)
        {
            DrawLoader(canvas, area, a);
            return;
        }
        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, area.Width, area.Height));
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * a)) };
        canvas.DrawImage(frame, new SKRect(0, 0, frame.Width, frame.Height), new SKRect(0, 0, area.Width, area.Width * frame.Height / frame.Width), new SKSamplingOptions(SKFilterMode.Linear), paint);
        canvas.Restore();
    }

    Color Ink => Background.R + Background.G + Background.B > 1.5f ? Palette.Ink : Color.White;

    /// <summary>Until the page's first picture arrives (starting the browser takes a moment), a turning arc says it is on its way.</summary>
    void DrawLoader(SKCanvas canvas, SKSize area, float alpha)
    {
        using var paint = new SKPaint
        {
            Color = Ink.WithAlpha(0.8f).ToSkia(alpha),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = Metrics.Unit * 0.75f,
            StrokeCap = SKStrokeCap.Round,
        };
        var radius = Metrics.IconSize / 2;
        var centre = new SKPoint(area.Width / 2, area.Height / 2);
        canvas.DrawArc(new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius), loaderTurn, 270, false, paint);
    }

    void DrawProblem(SKCanvas canvas, SKSize area, float alpha)
    {
        var ink = Ink;
        using var paint = new SKPaint { Color = ink.ToSkia(alpha), IsAntialias = true };
        var margin = Metrics.Padding * 2;
        var lines = Wrap(problem!, area.Width - margin * 2);
        var lineHeight = Metrics.BodySize * 1.4f;
        var y = area.Height / 2 - lines.Count * lineHeight / 2;
        foreach (var line in lines)
        {
            canvas.DrawText(line, area.Width / 2, y, SKTextAlign.Center, messageFont, paint);
            y += lineHeight;
        }
    }

    List<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && messageFont.MeasureText(next) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
                line = next;
        }
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }

    protected override void OnDestroyed()
    {
        closed = true;
        frame?.Dispose();
        frame = null;
        messageFont.Dispose();
        if (page is { } p)
            _ = Task.Run(async () =>
            {
                try
                {
                    await p.CloseAsync().ConfigureAwait(false);
                }
                catch (Exception)
                {
                    // The browser is gone already.
                }
            });
    }
}
