using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// The phone's run-time permissions. Answers are remembered in the data folder; the second refusal is for good, and
/// the question is not shown again. Permissions granted ahead on the command line count as granted on every run.
/// </summary>
public sealed class DesktopPermissions : IPermissions
{
    /// <summary>Refusals after which the system stops asking.</summary>
    public const int RefusalsForGood = 2;

    readonly HashSet<AppPermission> grantedAhead;
    readonly PhoneStateFile state;
    readonly Action<AppPermission, Action<bool?>> ask;
    readonly Dictionary<AppPermission, List<Action<bool>>> asking = [];

    /// <param name="ask">Shows the system's question; its answer is null when the user backed out of it.</param>
    public DesktopPermissions(IAppSettings settings, PhoneStateFile state, Action<AppPermission, Action<bool?>> ask)
    {
        grantedAhead = ParseAllowed(settings.Get(SettingKeys.Allow));
        this.state = state;
        this.ask = ask;
    }

    /// <summary>"all", or names among camera, microphone, location and notifications, separated by commas.</summary>
    public static HashSet<AppPermission> ParseAllowed(string? allow)
    {
        var granted = new HashSet<AppPermission>();
        foreach (var name in (allow ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (name.ToLowerInvariant())
            {
                case "all":
                    granted.UnionWith(Enum.GetValues<AppPermission>());
                    break;
                case "camera":
                    granted.Add(AppPermission.Camera);
                    break;
                case "microphone":
                    granted.Add(AppPermission.Microphone);
                    break;
                case "location":
                    granted.Add(AppPermission.FineLocation);
                    break;
                case "notifications":
                    granted.Add(AppPermission.Notifications);
                    break;
            }
        }
        return granted;
    }

    /// <summary>The system's question for each permission.</summary>
    public static string Question(AppPermission permission) => permission switch
    {
        AppPermission.Camera => "Allow Tolvena to take pictures and record video?",
        AppPermission.Microphone => "Allow Tolvena to record audio?",
        AppPermission.FineLocation => "Allow Tolvena to access this device's precise location?",
        _ => "Allow Tolvena to send you notifications?",
    };

    static string Key(AppPermission permission) => "permission." + permission.ToString().ToLowerInvariant();

    int Refusals(AppPermission permission) => int.TryParse(state.Get(Key(permission) + ".refusals"), out var n) ? n : 0;

    public PermissionState State(AppPermission permission)
    {
        if (grantedAhead.Contains(permission))
            return PermissionState.Granted;
        return state.Get(Key(permission)) switch
        {
            "granted" => PermissionState.Granted,
            "denied" => Refusals(permission) >= RefusalsForGood ? PermissionState.DeniedForGood : PermissionState.Denied,
            _ => PermissionState.NotAsked,
        };
    }

    public void Request(AppPermission permission, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        switch (State(permission))
        {
            case PermissionState.Granted:
                answered(true);
                return;
            case PermissionState.DeniedForGood:
                answered(false);
                return;
        }
        // Asking again while the question is up waits for the same answer.
        if (asking.TryGetValue(permission, out var waiting))
        {
            waiting.Add(answered);
            return;
        }
        asking[permission] = [answered];
        ask(permission, answer => Answered(permission, answer));
    }

    void Answered(AppPermission permission, bool? answer)
    {
        if (answer == true)
        {
            state.Set(Key(permission), "granted");
            Log.Info($"Permission {permission} granted");
        }
        else if (answer == false)
        {
            state.Set(Key(permission) + ".refusals", (Refusals(permission) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            state.Set(Key(permission), "denied");
            Log.Info($"Permission {permission} refused{(State(permission) == PermissionState.DeniedForGood ? " for good" : "")}");
        }
        asking.Remove(permission, out var waiting);
        foreach (var callback in waiting ?? [])
            callback(answer == true);
    }
}
