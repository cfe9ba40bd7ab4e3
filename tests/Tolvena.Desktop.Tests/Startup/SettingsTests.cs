/*
 * Loads DesktopSettings from a JSON file, an environment table and a dictionary of flags, and
 * checks which source wins and how bad input is refused. The environment is passed in as a
 * Hashtable, so the variables of the test machine play no part. Refusals are UsageExceptions whose
 * text names the source of the bad value. The tests share one file path, unique to each test
 * object, and Dispose removes whatever was written there.
 */
using System.Collections;
using Tolvena.Desktop.Startup;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Startup;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// This makes a path but no file, so a test can start with the file missing. File.Delete
    /// accepts that too.
    /// </summary>
    readonly string file = Path.Combine(Path.GetTempPath(), "tolvena-settings-" + Guid.NewGuid().ToString("N") + ".json");

    [Fact]
    public void The_file_then_the_environment_then_the_flags_win()
    {
        File.WriteAllText(file, """{ "service": "http://file.test/", "camera": "webcam", "map_key": "from-file", "retries": 3, "log_input": true, "nothing": null }""");
        // The prefix is cut off and the rest becomes the key, so TOLVENA_CAMERA sets "camera".
        // HOME lacks the prefix and must stay out, and "TOLVENA_" leaves no key and must do no
        // harm.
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
        // The lookup ignores case: "MAP_KEY" finds the key the file spells "map_key", here with
        // the environment's value over the file's.
        Assert.Equal("from-environment", settings.Get("MAP_KEY"));
        Assert.Equal("film.mp4", settings.Get(SettingKeys.Camera));
        Assert.Equal(3, settings.GetInt("retries"));
        Assert.True(settings.GetBool(SettingKeys.LogInput));
        Assert.Null(settings.Get("home"));
        // A JSON null counts as a setting that was not given.
        Assert.Null(settings.Get("nothing"));
        Assert.Equal(new Uri("http://file.test/"), settings.GetUri("service"));
        Assert.Equal("fallback", settings.GetString("absent", "fallback"));
    }

    [Fact]
    public void A_missing_file_is_no_settings_and_a_broken_one_is_a_usage_error()
    {
        // The file does not exist yet, which is no error, and the text "1" reads as true.
        var none = DesktopSettings.Load(file, new Hashtable { ["TOLVENA_LOG_INPUT"] = "1" }, new Dictionary<string, string>());
        Assert.True(((IAppSettings)none).GetBool(SettingKeys.LogInput));

        File.WriteAllText(file, "{ this is not json");
        var e = Assert.Throws<UsageException>(() => DesktopSettings.Load(file, new Hashtable(), new Dictionary<string, string>()));
        Assert.Contains(file, e.Message);
    }

    /// <summary>
    /// The rows run from a file that cannot be read as a JSON object to one that parses but holds
    /// an unusable value. A known setting of the wrong JSON type, such as the number 5 for
    /// location, is refused rather than turned into text.
    /// </summary>
    [Theory]
    [InlineData("", "is empty")]
    [InlineData("  \n", "is empty")]
    [InlineData("[\"camera\", \"webcam\"]", "holds no JSON object")]
    [InlineData("null", "holds no JSON object")]
    [InlineData("{\"location\": \"\u00FF\u00FE48\"}", "is not UTF-8 text")]
    [InlineData("{\"location\": 5}", "the setting 'location' in")]
    [InlineData("{\"location\": \"NaN,0\"}", "takes LAT,LON")]
    [InlineData("{\"service\": \"bogus\"}", "needs an http or https address")]
    [InlineData("{\"allow\": [\"camera\"]}", "takes all or some of")]
    [InlineData("{\"camera\": \"/nowhere/film.mp4\"}", "no file '/nowhere/film.mp4'")]
    public void A_settings_file_the_app_cannot_use_is_one_line_that_says_why(string content, string part)
    {
        // The text's characters are its bytes: "\u00FF" stands for a byte that is no UTF-8.
        File.WriteAllBytes(file, [.. content.Select(c => (byte)c)]);
        var e = Assert.Throws<UsageException>(() => DesktopSettings.Load(file, new Hashtable(), new Dictionary<string, string>()));
        Assert.Contains(file, e.Message);
        Assert.Contains(part, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_byte_order_mark_unknown_keys_and_the_host_keys_in_their_own_case_are_read()
    {
        // The first three bytes are the UTF-8 byte order mark. "Room" and "Camera" must pass the
        // value checks despite their capitals, or Load would throw here.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "{\"location\": \"48.85,2.29\", \"camera\": \"Room\", \"allow\": \"Camera,location\", \"made_up\": {\"a\": 1}}"u8]);
        IAppSettings settings = DesktopSettings.Load(file, new Hashtable(), new Dictionary<string, string>());
        Assert.Equal("48.85,2.29", settings.Get(SettingKeys.Location));
        // An unknown key is kept, and an object value comes back as compact JSON text, without the
        // space it had in the file.
        Assert.Equal("{\"a\":1}", settings.Get("made_up"));
    }

    [Fact]
    public void A_bad_host_value_in_the_environment_is_named_and_one_a_flag_overrides_is_not_read()
    {
        // A null path means there is no settings file, so the message has to start with the
        // variable's name instead.
        var e = Assert.Throws<UsageException>(() => DesktopSettings.Load(null, new Hashtable { ["TOLVENA_SERVICE"] = "bogus" }, new Dictionary<string, string>()));
        Assert.StartsWith("TOLVENA_SERVICE needs an http or https address", e.Message);

        File.WriteAllText(file, """{ "location": "somewhere" }""");
        // "somewhere" is no valid location, yet Load succeeds because the flag replaces it: the
        // value that wins is the one checked.
        IAppSettings settings = DesktopSettings.Load(file, new Hashtable(), new Dictionary<string, string> { ["location"] = "1,2" });
        Assert.Equal("1,2", settings.Get(SettingKeys.Location));
    }

    public void Dispose() => File.Delete(file);
}
