/*
 * Turns the program's arguments into one immutable record, or stops at the first wrong one with a
 * one-line UsageException. Parse walks the arguments once and passes option values through the
 * Check methods, storing what they return, so paths come out full and permission names in lower
 * case. Settings then offers some of those values under their settings keys. CheckSetting runs the
 * same checks on a value from another source, but gives only a verdict.
 */
using System.Globalization;

namespace Tolvena.Desktop.Startup;

/// <summary>A command line that cannot be used; its message is the one line shown to the user.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>What the command line asked for. Values are checked when parsed.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: ./run [LINK] [options]

          LINK                      an app link; if Tolvena already runs on the data folder, it receives the link
          --camera room|webcam|FILE the simulated room (default), the webcam, or a video or picture file
          --service URL             use this backend (ending in "/") instead of starting the local one
          --data DIR                the data folder (default: the user's data folder + Tolvena)
          --settings FILE           the settings file (default: settings.json in the data folder)
          --allow all|LIST          grant permissions ahead: all, or some of camera,microphone,location,notifications
          --location LAT,LON        where the phone says it is, in degrees
          --push COMMAND            start as a push message with this command would
          --help                    show this text
        """;

    /// <summary>
    /// Lower case, because CheckAllow lowers its input before comparing; "all" expands to these
    /// names in this order.
    /// </summary>
    static readonly string[] Permissions = ["camera", "microphone", "location", "notifications"];

    public string? Link { get; init; }

    public string? Camera { get; init; }

    public string? Service { get; init; }

    public string? DataFolder { get; init; }

    public string? SettingsFile { get; init; }

    public string? Allow { get; init; }

    public string? Location { get; init; }

    public string? Push { get; init; }

    public bool Help { get; init; }

    /// <summary>The settings that the flags give, by settings key.</summary>
    public IReadOnlyDictionary<string, string> Settings
    {
        // Built anew on each read. A flag that was not given leaves no key, so the reader can tell
        // it from one that was.
        get
        {
            var d = new Dictionary<string, string>();
            void Put(string key, string? value)
            {
                if (value is not null)
                    d[key] = value;
            }
            Put(Tolvena.Platform.SettingKeys.Camera, Camera);
            Put(Tolvena.Platform.SettingKeys.Service, Service);
            Put(Tolvena.Platform.SettingKeys.Allow, Allow);
            Put(Tolvena.Platform.SettingKeys.Location, Location);
            return d;
        }
    }

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> with one line when they are wrong.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help does not end the parsing: a wrong argument after it still throws.
            if (arg is "--help" or "-h")
            {
                result = result with { Help = true };
                continue;
            }
            // A lone "-" is treated as a link too, and CheckLink then refuses it because it has no
            // scheme.
            if (!arg.StartsWith('-') || arg == "-")
            {
                if (result.Link is not null)
                    throw new UsageException($"only one link can be given, and '{arg}' is a second one");
                result = result with { Link = CheckLink(arg) };
                continue;
            }

            string name, value;
            var equals = arg.IndexOf('=');
            // Only the first "=" splits, so "--push=a=b" gives the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
                // The name is checked before a value is looked for, so a mistyped option at the
                // end is reported as unknown, not as lacking a value.
                if (!IsKnown(name))
                    throw new UsageException($"unknown option '{arg}' (see --help)");
                // "--data --allow all" forgot the folder: the next option is no value.
                if (i + 1 >= args.Count || IsKnown(args[i + 1]) || args[i + 1] is "--help" or "-h")
                    throw new UsageException($"{name} needs a value (see --help)");
                // Moves i past the value, or the next turn would read it as an argument of its
                // own. A value may begin with a dash, as in "--location -33.9,151.2".
                value = args[++i];
            }
            if (!IsKnown(name))
                throw new UsageException($"unknown option '{name}' (see --help)");
            // Both spellings end in the same name, so "--data a --data=b" is caught here instead
            // of the second quietly replacing the first.
            if (!seen.Add(name))
                throw new UsageException($"{name} is given twice");
            // Reached by "--data=" or an empty quoted argument; Path.GetFullPath would throw its
            // own exception on an empty string.
            if (value.Length == 0)
                throw new UsageException($"{name} needs a value (see --help)");

            // Each arm copies the record with one property replaced. The last arm is reached only
            // if IsKnown accepts a name that has no arm here.
            result = name switch
            {
                "--camera" => result with { Camera = CheckCamera(value, name) },
                "--service" => result with { Service = CheckService(value, name) },
                "--data" => result with { DataFolder = Path.GetFullPath(value) },
                "--settings" => result with { SettingsFile = CheckSettings(value) },
                "--allow" => result with { Allow = CheckAllow(value, name) },
                "--location" => result with { Location = CheckLocation(value, name) },
                "--push" => result with { Push = value },
                _ => throw new UsageException($"unknown option '{name}' (see --help)"),
            };
        }
        return result;
    }

    /// <summary>
    /// A new option must be added here as well as to the switch in Parse, or it is refused as
    /// unknown. Case matters: "--Data" is not known.
    /// </summary>
    static bool IsKnown(string name) => name is "--camera" or "--service" or "--data" or "--settings" or "--allow" or "--location" or "--push";

    static string CheckLink(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme.Length == 0)
            throw new UsageException($"'{link}' is not a link (a link looks like scheme://host/path)");
        // Returned as typed, not as Uri would rewrite it.
        return link;
    }

    /// <summary>
    /// Checks a value of a key the host itself reads (camera, service, allow, location) as its flag is checked;
    /// <paramref name="source"/> names where it came from in the one-line error, such as "--camera".
    /// </summary>
    public static void CheckSetting(string key, string value, string source)
    {
        // Keys match in any letter case, which needs the constants below to be lower case. A key
        // not listed passes unchecked.
        switch (key.ToLowerInvariant())
        {
            case Tolvena.Platform.SettingKeys.Camera:
                CheckCamera(value, source);
                break;
            case Tolvena.Platform.SettingKeys.Service:
                CheckService(value, source);
                break;
            case Tolvena.Platform.SettingKeys.Allow:
                CheckAllow(value, source);
                break;
            case Tolvena.Platform.SettingKeys.Location:
                CheckLocation(value, source);
                break;
        }
    }

    static string CheckCamera(string value, string source)
    {
        // The two words win over files of the same name; a file called "room" can still be given
        // as "./room".
        if (value.Equals("room", StringComparison.OrdinalIgnoreCase) || value.Equals("webcam", StringComparison.OrdinalIgnoreCase))
            return value.ToLowerInvariant();
        if (!File.Exists(value))
            throw new UsageException($"{source} is room, webcam or a file, and there is no file '{value}'");
        return Path.GetFullPath(value);
    }

    static string CheckService(string value, string source)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new UsageException($"{source} needs an http or https address, not '{value}'");
        if (!value.EndsWith('/'))
            throw new UsageException($"{source} must end in \"/\": try '{value}/'");
        return value;
    }

    static string CheckSettings(string value)
    {
        // Tested first because File.Exists is false for a folder, and the user would be told that
        // nothing is there.
        if (Directory.Exists(value))
            throw new UsageException($"--settings: '{value}' is a folder, not a file");
        if (!File.Exists(value))
            throw new UsageException($"--settings: there is no file '{value}'");
        return Path.GetFullPath(value);
    }

    static string CheckAllow(string value, string source)
    {
        if (value.Equals("all", StringComparison.OrdinalIgnoreCase))
            return string.Join(',', Permissions);
        // "Camera, microphone,camera" becomes "camera,microphone". Empty entries are kept, so a
        // trailing comma is refused below, and "all" is refused inside a list.
        var parts = value.ToLowerInvariant().Split(',', StringSplitOptions.TrimEntries);
        foreach (var p in parts)
        {
            if (!Permissions.Contains(p))
                throw new UsageException($"{source} takes all or some of {string.Join(',', Permissions)}, not '{p}'");
        }
        return string.Join(',', parts.Distinct());
    }

    static string CheckLocation(string value, string source)
    {
        // The comma only separates the two numbers; decimals take a point whatever the system's
        // language, so "48,85,2,29" has four parts and fails.
        var parts = value.Split(',');
        // "NaN" reads as a number, and is no place.
        if (parts.Length != 2
            || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lon)
            || double.IsNaN(lat) || double.IsNaN(lon))
            throw new UsageException($"{source} takes LAT,LON in degrees, such as 48.8584,2.2945, not '{value}'");
        // The limits themselves are allowed. Infinity parses as a number and is stopped here,
        // whereas NaN would pass, since its comparisons are all false.
        if (lat is < -90 or > 90 || lon is < -180 or > 180)
            throw new UsageException($"{source} is out of range: latitude is within ±90 and longitude within ±180");
        // Written again from the parsed numbers, so "48.50, 2.0" becomes "48.5,2".
        return string.Create(CultureInfo.InvariantCulture, $"{lat},{lon}");
    }
}
