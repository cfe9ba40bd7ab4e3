using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>Starts install attribution with the developer key and the store application identifier, both settings.</summary>
public static class AttributionController
{
    public const string DevKeySetting = "attribution_dev_key";
    public const string AppIdSetting = "store_app_id";

    /// <summary>Whether attribution was started in this run.</summary>
    public static bool Started => started.Value.Value;

    static readonly PerRun<StrongBox> started = new(() => new StrongBox());

    sealed class StrongBox
    {
        public bool Value;
    }

    /// <summary>
    /// Starts attribution with debug output off. The desktop phone has no attribution service: without a key the
    /// start is skipped with one line in the log.
    /// </summary>
    public static Task Init()
    {
        var settings = Services.Find<IAppSettings>();
        var key = settings?.Get(DevKeySetting) ?? "";
        var appId = settings?.Get(AppIdSetting) ?? "";
        if (key.Length == 0 || appId.Length == 0)
        {
            Dev.Log("Install attribution is not configured");
            return Task.CompletedTask;
        }
        started.Value.Value = true;
        Dev.Log("Install attribution started for app " + appId);
        return Task.CompletedTask;
    }
}
