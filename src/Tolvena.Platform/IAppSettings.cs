namespace Tolvena.Platform;

/// <summary>
/// Addresses, keys and switches the app was started with. The host merges them from a settings file,
/// then the environment, then its command line; a later source wins.
/// </summary>
public interface IAppSettings
{
    /// <summary>The value of a key, or null when no source gives one. Keys are case-insensitive.</summary>
    string? Get(string key);

    string GetString(string key, string fallback) => Get(key) ?? fallback;

    bool GetBool(string key, bool fallback = false) => Get(key)?.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => fallback,
    };

    int GetInt(string key, int fallback = 0) =>
        int.TryParse(Get(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    double GetDouble(string key, double fallback = 0) =>
        double.TryParse(Get(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>An absolute address, or null when the key is missing or not an address.</summary>
    Uri? GetUri(string key) => Uri.TryCreate(Get(key), UriKind.Absolute, out var uri) ? uri : null;
}

/// <summary>The keys that the host itself fills from its command line.</summary>
public static class SettingKeys
{
    /// <summary>"room", "webcam", or the path of a video or picture.</summary>
    public const string Camera = "camera";

    /// <summary>The backend's base address, ending in "/"; when set, no local service is started.</summary>
    public const string Service = "service";

    /// <summary>"all", or a comma-separated list of camera, microphone, location and notifications.</summary>
    public const string Allow = "allow";

    /// <summary>"LAT,LON" in degrees.</summary>
    public const string Location = "location";

    /// <summary>Writes every input event to the log when true.</summary>
    public const string LogInput = "log_input";
}
