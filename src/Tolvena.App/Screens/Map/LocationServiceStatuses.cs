namespace Tolvena.App.Screens;

/// <summary>Where the map's location flow ended.</summary>
public enum LocationServiceStatuses
{
    Checking = 0,
    SuccessfullyActivated = 1,
    InitializationTimeOut = 2,
    PermissionDenied = 3,
    IsDisabled = 4,
}
