using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>The app's own outside addresses, settings with built-in defaults.</summary>
public static class AppLinks
{
    public const string WebsiteKey = "website_url";
    public const string ContactKey = "contact_address";
    public const string StorePageKey = "store_page_url";

    /// <summary>The maker's web site, ending in "/".</summary>
    public static string Website => WithSlash(Setting(WebsiteKey, "https://tolvena.app/"));

    /// <summary>Where the forced-update screen sends the user: the web site's download page.</summary>
    public static string DownloadPage => Website + "d";

    /// <summary>The contact address, a "mailto:" link.</summary>
    public static string Contact => Setting(ContactKey, "mailto:hello@tolvena.app");

    /// <summary>The app's page in the Android app store.</summary>
    public static string StorePage => Setting(StorePageKey, "https://play.google.com/store/apps/details?id=com.tolvena.tolvena");

    static string Setting(string key, string fallback) => Services.Find<IAppSettings>()?.Get(key) is { Length: > 0 } value ? value : fallback;

    static string WithSlash(string address) => address.EndsWith('/') ? address : address + "/";
}
