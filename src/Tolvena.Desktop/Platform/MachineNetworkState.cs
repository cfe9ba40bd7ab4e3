using System.Net;
using System.Net.NetworkInformation;
using Tolvena.Platform;

namespace Tolvena.Desktop.Platform;

/// <summary>
/// Reachability as the machine's network interfaces report it, kept up to date by the system's change events.
/// A backend on loopback is always reachable (it needs no network), and tests can force any answer.
/// </summary>
public sealed class MachineNetworkState : INetworkReachability, IDisposable
{
    const int NotForced = -1;

    readonly Func<string?> backendAddress;
    volatile int machine;
    volatile int forced = NotForced;

    /// <param name="backendAddress">The backend's base address as it stands now, read at every question.</param>
    public MachineNetworkState(Func<string?> backendAddress)
    {
        this.backendAddress = backendAddress;
        machine = (int)ReadMachine();
        NetworkChange.NetworkAddressChanged += OnChanged;
        NetworkChange.NetworkAvailabilityChanged += OnChanged;
    }

    /// <summary>An answer that overrides the machine and the loopback rule; null follows them again.</summary>
    public NetworkReachability? Forced
    {
        get => forced == NotForced ? null : (NetworkReachability)forced;
        set => forced = value is { } v ? (int)v : NotForced;
    }

    public NetworkReachability Reachability
    {
        get
        {
            if (Forced is { } answer)
                return answer;
            if (IsLoopback(backendAddress()))
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            return (NetworkReachability)machine;
        }
    }

    public void Dispose()
    {
        NetworkChange.NetworkAddressChanged -= OnChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnChanged;
    }

    void OnChanged(object? sender, EventArgs e) => machine = (int)ReadMachine();

    internal static bool IsLoopback(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return false;
        if (uri.IsLoopback)
            return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>Any interface that is up and is neither loopback nor a tunnel; a mobile-broadband one alone counts as carrier data.</summary>
    static NetworkReachability ReadMachine()
    {
        NetworkInterface[] all;
        try { all = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        var up = all.Where(n => n.OperationalStatus == OperationalStatus.Up
            && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)).ToList();
        if (up.Count == 0)
            return NetworkReachability.NotReachable;
        return up.All(n => n.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
            ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
