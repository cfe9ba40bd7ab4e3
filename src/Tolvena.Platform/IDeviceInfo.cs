namespace Tolvena.Platform;

/// <summary>What the device says about itself.</summary>
public interface IDeviceInfo
{
    string OperatingSystem { get; }

    string Model { get; }

    /// <summary>A stable identifier of this installation's device.</summary>
    string UniqueIdentifier { get; }

    /// <summary>The package name of the store that installed the app, or empty.</summary>
    string InstallerPackageName { get; }
}
