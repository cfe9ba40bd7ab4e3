using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>
/// Opens addresses outside the app. Only web addresses (http, https), "mailto:" and "tel:" are handed to the
/// system, directly and never through a shell; anything else is refused with a warning.
/// </summary>
public sealed class OpenURL : Behaviour
{
    static readonly string[] allowedSchemes = ["http", "https", "mailto", "tel"];

    public string URL = "";
    public bool OpenOnAwake;

    protected override void OnEnabled()
    {
        if (OpenOnAwake && URL.Length > 0)
            OpenUrl(URL);
        Enabled = false;
    }

    /// <summary>Opens the address in the external browser (or the mail or phone app); false when it was refused or could not open.</summary>
    public static bool OpenUrl(string url)
    {
        if (!IsOpenable(url, out var address))
        {
            Log.Warning($"Not an address to open outside the app: {url}");
            return false;
        }
        if (Services.Find<ILinkOpener>() is not { } opener)
        {
            Log.Warning("This device has no way to open addresses");
            CannotOpen();
            return false;
        }
        var opening = opener.OpenAsync(address.AbsoluteUri);
        TellIfNotOpened(opening);
        // A finished answer is read without waiting; one still to come counts as handed over.
        return !opening.IsCompleted || opening.GetAwaiter().GetResult();
    }

    // The device may find only later that no app takes the address; the user hears of it then.
    static async void TellIfNotOpened(Task<bool> opening)
    {
        if (!await opening)
            CannotOpen();
    }

    /// <summary>Says that no app on the device could open the address, which would otherwise do nothing visible.</summary>
    static void CannotOpen() =>
        PopUp.GeneratePopUp(LanguageController.GetTranslationForId("_link_not_opened", "No app on this device can open this link."));

    /// <summary>
    /// Opens the in-app browser page on <paramref name="url"/> once the screen stands upright; <paramref name="onClose"/>
    /// runs when the page closes.
    /// </summary>
    public static void OpenUrlWebView(string url, bool fullscreen, Action? onClose, bool keepAcrossSceneLoads)
    {
        var runner = RoutineRunner.Create("Open web view", false);
        runner.StartRoutine(OpenWhenUpright(runner, url, fullscreen, onClose, keepAcrossSceneLoads));
    }

    static System.Collections.IEnumerator OpenWhenUpright(RoutineRunner runner, string url, bool fullscreen, Action? onClose, bool keep)
    {
        Screen.RequestedOrientation = ScreenOrientation.Portrait;
        while (Screen.Width >= Screen.Height)
            yield return null;
        var template = ApplicationController.Instance?.WebView ?? Screens.WebViewLayout.Template;
        var page = template.Instantiate();
        page.url = url;
        page.fullscreen = fullscreen;
        page.OnClose = onClose;
        runner.Finished = true;
        if (keep)
            page.SceneObject.KeepAcrossLoads();
    }

    /// <summary>True for an absolute http, https, mailto or tel address.</summary>
    public static bool IsOpenable(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (!allowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase))
            return false;
        if (parsed.Scheme is "http" or "https" && parsed.Host.Length == 0)
            return false;
        address = parsed;
        return true;
    }
}
