using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>The phone's run-time permissions, asked for as a screen needs them.</summary>
public static class PermissionManager
{
    public enum PermissionType
    {
        Camera = 0,
        Microphone = 1,
        FineLocation = 2,
    }

    /// <summary>The system's name of each permission.</summary>
    public static string AndroidName(PermissionType type) => type switch
    {
        PermissionType.Camera => "android.permission.CAMERA",
        PermissionType.Microphone => "android.permission.RECORD_AUDIO",
        PermissionType.FineLocation => "android.permission.ACCESS_FINE_LOCATION",
        _ => "",
    };

    static AppPermission? ToPlatform(PermissionType type) => type switch
    {
        PermissionType.Camera => AppPermission.Camera,
        PermissionType.Microphone => AppPermission.Microphone,
        PermissionType.FineLocation => AppPermission.FineLocation,
        _ => null,
    };

    /// <summary>Whether the user granted it; a value outside the three types counts as granted.</summary>
    public static bool HasPermission(PermissionType type)
    {
        if (ToPlatform(type) is not { } permission)
            return true;
        return Services.Find<IPermissions>()?.IsGranted(permission) ?? false;
    }

    /// <summary>
    /// Asks the user; <paramref name="Granted"/> runs when the permission is granted, <paramref name="Denied"/> when
    /// it is refused, for now or for good. A value outside the three types asks nothing and runs neither.
    /// </summary>
    public static void GetPermission(PermissionType type, Action Granted, Action Denied)
    {
        ArgumentNullException.ThrowIfNull(Granted);
        ArgumentNullException.ThrowIfNull(Denied);
        if (ToPlatform(type) is not { } permission)
            return;
        if (Services.Find<IPermissions>() is not { } permissions)
        {
            Denied();
            return;
        }
        permissions.Request(permission, granted =>
        {
            if (granted)
                Granted();
            else
                Denied();
        });
    }
}
