using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// The cloud services as the desktop offers them: the backend service stands in for them over HTTP, so there is
/// nothing on the machine to install, enable or update, and the dependency check always finds them available.
/// </summary>
public sealed class LocalCloudServices : ICloudServices
{
    public CloudLogLevel LogLevel { get; set; } = CloudLogLevel.Info;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
}
