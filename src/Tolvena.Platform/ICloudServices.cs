namespace Tolvena.Platform;

/// <summary>What the cloud services' dependency check answers.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The cloud services' own logging, from the most to the least talkative.</summary>
public enum CloudLogLevel
{
    Verbose,
    Debug,
    Info,
    Warning,
    Error,
    Assert,
}

/// <summary>The cloud services as a whole: their log level and the check of what they depend on.</summary>
public interface ICloudServices
{
    CloudLogLevel LogLevel { get; set; }

    /// <summary>Checks, and where the platform allows repairs, what the services need; completes on the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
