using System.Collections;
using Tolvena.Desktop.Startup;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Startup;

public sealed class SettingsTests : IDisposable
{
    readonly string file = Path.Combine(Path.GetTempPath(), "tolvena-settings-" + Guid.NewGuid().ToString("N") + ".json");

    [Fact]
    public void The_file_then_the_environment_then_the_flags_win()
    {
        File.WriteAllText(file, """{ "service": "http://file.test/", "camera": "webcam", "map_key": "from-file", "retries": 3, "log_input": true, "nothing": null }""");
        var environment = new Hashtable
        {
            ["TOLVENA_CAMERA"] = "room",
            ["TOLVENA_MAP_KEY"] = "from-environment",
            ["HOME"] = "/home/someone",
            ["TOLVENA_"] = "no key at all",
        };
        var flags = new Dictionary<string, string> { ["camera"] = "film.mp4" };

        IAppSettings settings = DesktopSettings.Load(file, environment, flags);

        Assert.Equal("http://file.test/", settings.Get("service"));
        Assert.Equal("from-environment", settings.Get("MAP_KEY"));
        Assert.Equal("film.mp4", settings.Get(SettingKeys.Camera));
        Assert.Equal(3, settings.GetInt("retries"));
        Assert.True(settings.GetBool(SettingKeys.LogInput));
        Assert.Null(settings.Get("home"));
        Assert.Null(settings.Get("nothing"));
        Assert.Equal(new Uri("http://file.test/"), settings.GetUri("service"));
        Assert.Equal("fallback", settings.GetString("absent", "fallback"));
    }

    [Fact]
    public void A_missing_file_is_no_settings_and_a_broken_one_is_a_usage_error()
    {
        var none = DesktopSettings.Load(file, new Hashtable { ["TOLVENA_LOG_INPUT"] = "1" }, new Dictionary<string, string>());
        Assert.True(((IAppSettings)none).GetBool(SettingKeys.LogInput));

        File.WriteAllText(file, "{ this is not json");
        var e = Assert.Throws<UsageException>(() => DesktopSettings.Load(file, new Hashtable(), new Dictionary<string, string>()));
        Assert.Contains(file, e.Message);
    }

    public void Dispose() => File.Delete(file);
}
