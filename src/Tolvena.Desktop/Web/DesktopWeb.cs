using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Web;

/// <summary>The desktop's web views and the sign-in services that run in them, offered to the app.</summary>
public static class DesktopWeb
{
    /// <summary>
    /// Registers <see cref="IWebViews"/> and <see cref="IFacebookSignIn"/>. The browser behind the web views starts
    /// when the first page opens and ends with the engine.
    /// </summary>
    public static void Register(Runtime engine, IAppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        var browser = ChromiumBrowser.For(settings, engine.Options.DataFolder);
        engine.Disposing += browser.Dispose;
        Services.Set<IWebViews>(new ChromiumWebViews(browser));
        // As on Android: Facebook's service is there, Apple's is not.
        Services.Set<IFacebookSignIn>(new WebFacebookSignIn());
    }
}
