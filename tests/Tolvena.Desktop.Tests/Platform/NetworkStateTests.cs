/*
 * Checks when the app counts as online: a backend on the machine itself needs no network, and a
 * forced answer outranks the address. One test puts addresses straight to the loopback check, the
 * other asks InternetConnectionChecker after registering the state as a service.
 */
using Tolvena.App.Core;
using Tolvena.Desktop.Platform;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.Platform;

public class NetworkStateTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://127.8.0.1/", true)]
    [InlineData("https://api.example.org/", false)]
    [InlineData("http://10.0.0.2/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_backend_on_loopback_needs_no_network(string? address, bool loopback) =>
        Assert.Equal(loopback, MachineNetworkState.IsLoopback(address));

    [Fact]
    public void A_loopback_backend_is_reachable_and_a_forced_answer_beats_everything()
    {
        using var run = new TestEngine();
        // The address comes from a function, so the API_DOMAIN set afterwards still counts.
        using var network = new MachineNetworkState(() => TolvenaBackend.BACKEND_URL);
        Services.Set<INetworkReachability>(network);
        RemoteConfigurations.GlobalCfg.API_DOMAIN = "http://127.0.0.1:5080/";
        Assert.True(InternetConnectionChecker.IsOnline());

        network.Forced = NetworkReachability.NotReachable;
        Assert.False(InternetConnectionChecker.IsOnline());
        network.Forced = NetworkReachability.ReachableViaCarrierDataNetwork;
        RemoteConfigurations.GlobalCfg.API_DOMAIN = "https://api.example.org/";
        Assert.True(InternetConnectionChecker.IsOnline());
        network.Forced = null;
        Assert.Null(network.Forced);
    }
}
