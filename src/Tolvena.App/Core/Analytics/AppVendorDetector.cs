using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>Reports, once after installation, which store installed the app, and seeds the people profile.</summary>
public static class AppVendorDetector
{
    /// <summary>Preference key (integer 1) stored once the first-start report was made.</summary>
    public const string FIRST_OPEN = "FIRST_OPEN";

    public static Task Detect()
    {
        if (Preferences.HasKey(FIRST_OPEN))
            return Task.CompletedTask;
        if (AppAnalytics.ProductService is { } product)
            AppAnalytics.SeedCounters(product);
        Preferences.SetInt(FIRST_OPEN, 1);
        var installer = Services.Find<IDeviceInfo>()?.InstallerPackageName ?? "";
        AppAnalytics.LogMessage("App Vendor", [new KeyValuePair<string, object?>("Message", "Vendor: " + installer)]);
        return Task.CompletedTask;
    }
}
