namespace Tolvena.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>How the device reaches the network right now.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
