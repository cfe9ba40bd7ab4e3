using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>The phone played here sits on Wi-Fi; a host or a test may take it offline.</summary>
public sealed class DesktopNetwork : INetworkReachability
{
    public bool Offline { get; set; }

    public NetworkReachability Reachability => Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
}
