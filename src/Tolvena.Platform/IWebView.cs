using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.Platform;

/// <summary>
/// A web page inside the app's layout. Only http and https addresses load. Pages speak to the app by navigating to
/// <c>tolvena-page:VERB:ARGUMENT</c> (the argument URI-escaped); the view stops such a navigation and reports its
/// path, "VERB:ARGUMENT" with the argument unescaped, as a message. Events arrive on the main thread.
/// </summary>
public interface IWebView
{
    /// <summary>
    /// Loads an address. <paramref name="headers"/> go with every request to the address's own origin and to no
    /// other; false (and a message on the page) when the address is not http or https.
    /// </summary>
    bool Load(string url, IReadOnlyDictionary<string, string>? headers = null);

    /// <summary>The address the page shows now, or null before the first load.</summary>
    string? Url { get; }

    /// <summary>Whether the page's history has an earlier page.</summary>
    bool CanGoBack { get; }

    /// <summary>Goes one page back in the history; nothing at its start.</summary>
    void GoBack();

    /// <summary>Fades the page in over <paramref name="fadeSeconds"/>; 0 shows it at once.</summary>
    void Show(float fadeSeconds = 0);

    /// <summary>Fades the page out; a hidden page takes no fingers.</summary>
    void Hide(float fadeSeconds = 0);

    bool IsVisible { get; }

    /// <summary>What shows before the page has drawn and where it draws nothing.</summary>
    Color Background { get; set; }

    /// <summary>Removes the cookies and the cached files of every page.</summary>
    void ClearCache();

    /// <summary>Moves the view into a rectangle of the app's layout; it fills it.</summary>
    void Place(RectTransform area);

    /// <summary>Removes the view for good.</summary>
    void Dismiss();

    /// <summary>
    /// From now on, a page navigation to an address that starts with <paramref name="prefix"/> is stopped and reported
    /// by <see cref="AddressCaught"/> instead of loading: the return address of a sign-in, say.
    /// </summary>
    void CatchAddresses(string prefix);

    /// <summary>A navigation that <see cref="CatchAddresses"/> stopped, with its whole address.</summary>
    event Action<string>? AddressCaught;

    /// <summary>A page's message, "VERB:ARGUMENT".</summary>
    event Action<string>? MessageReceived;

    /// <summary>A page finished loading, with its address.</summary>
    event Action<string>? PageFinished;
}

/// <summary>Makes web views.</summary>
public interface IWebViews
{
    /// <summary>A new, shown view filling <paramref name="area"/>; it loads nothing until asked.</summary>
    IWebView Create(RectTransform area);

    /// <summary>
    /// Readies the views for a new start: pages may play media without a tap and inline, and every cookie of an
    /// earlier start is forgotten, so a sign-in made in a page never outlives the run.
    /// </summary>
    void PrepareForStart();
}
