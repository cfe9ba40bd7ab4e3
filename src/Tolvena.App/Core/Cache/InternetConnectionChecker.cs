using Tolvena.Platform;

namespace Tolvena.App.Core;

public static class InternetConnectionChecker
{
    /// <summary>False only when the platform reports the network as not reachable.</summary>
    public static bool IsOnline() =>
        Services.Find<INetworkReachability>()?.Reachability != NetworkReachability.NotReachable;
}
