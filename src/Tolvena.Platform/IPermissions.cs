namespace Tolvena.Platform;

/// <summary>The run-time permissions that the app asks the user for.</summary>
public enum AppPermission
{
    Camera,
    Microphone,
    FineLocation,
    Notifications,
}

/// <summary>Where a permission stands with the user.</summary>
public enum PermissionState
{
    /// <summary>Never answered: asking shows the system's question.</summary>
    NotAsked,
    Granted,

    /// <summary>Refused; asking shows the question again.</summary>
    Denied,

    /// <summary>Refused for good: asking answers at once, without a question.</summary>
    DeniedForGood,
}

/// <summary>The phone's run-time permissions: what the user granted, and the system's question to ask for more.</summary>
public interface IPermissions
{
    PermissionState State(AppPermission permission);

    bool IsGranted(AppPermission permission) => State(permission) == PermissionState.Granted;

    /// <summary>
    /// Asks the user, unless the permission is already granted or refused for good; <paramref name="answered"/>
    /// runs on the main thread with whether it is granted.
    /// </summary>
    void Request(AppPermission permission, Action<bool> answered);
}
