namespace Tolvena.Platform;

/// <summary>How the device reaches the network, as the phone reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>The device's network reachability. May be read from any thread.</summary>
public interface INetworkState
{
    NetworkReachability Reachability { get; }
}
