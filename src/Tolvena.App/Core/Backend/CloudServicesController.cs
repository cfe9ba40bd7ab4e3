using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>Start-up's cloud step: check the cloud services, then fetch the remote configuration when they are there.</summary>
public static class CloudServicesController
{
    /// <summary>Completes also when the services are unavailable, with the built-in defaults in force.</summary>
    public static async Task Init()
    {
        Dev.Log("Cloud services initialising");
        var cloud = Services.Get<ICloudServices>();
        cloud.LogLevel = CloudLogLevel.Assert;
        var status = await cloud.CheckAndFixDependenciesAsync();
        if (status == DependencyStatus.Available)
        {
            Dev.Log("Cloud services available");
            await RemoteConfigurations.FetchData();
        }
        else
        {
            Dev.Log("Cloud services unavailable: " + status, Color.Red);
            RemoteConfigurations.InitDefaultValues();
        }
    }
}
