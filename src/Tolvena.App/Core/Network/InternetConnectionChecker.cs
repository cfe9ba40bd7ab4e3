using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>Whether the network can be reached, as the platform reports it.</summary>
public static class InternetConnectionChecker
{
    /// <summary>False only when the platform reports the network as not reachable.</summary>
    public static bool IsOnline => Services.Find<INetworkState>()?.Reachability != NetworkReachability.NotReachable;
}
