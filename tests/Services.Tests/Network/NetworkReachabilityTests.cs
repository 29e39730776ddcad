using System.Net;
using System.Net.NetworkInformation;
using HouseEscape.Engine.Platform;
using HouseEscape.Services.Network;

namespace HouseEscape.Services.Tests.Network;

public class NetworkReachabilityTests
{
    [Theory]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "192.168.1.20", NetworkReachability.ViaLocalAreaNetwork)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Wireless80211, "10.0.0.5", NetworkReachability.ViaLocalAreaNetwork)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Wwanpp, "100.64.1.1", NetworkReachability.ViaCarrierDataNetwork)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "::1 2001:db8::5", NetworkReachability.ViaLocalAreaNetwork)]
    [InlineData(OperationalStatus.Down, NetworkInterfaceType.Ethernet, "192.168.1.20", NetworkReachability.NotReachable)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Loopback, "127.0.0.1", NetworkReachability.NotReachable)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "127.0.0.2", NetworkReachability.NotReachable)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Wireless80211, "fe80::1", NetworkReachability.NotReachable)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "169.254.7.9", NetworkReachability.NotReachable)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "", NetworkReachability.NotReachable)]
    public void AnInterfaceCountsWhenItIsUpWithAnAddressBeyondItsOwnWire(OperationalStatus status, NetworkInterfaceType type, string addresses, NetworkReachability expected)
    {
        var parsed = addresses.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse);
        Assert.Equal(expected, OsNetworkReachability.Classify(status, type, parsed));
    }

    [Fact]
    public void OfflineForcesNotReachable()
    {
        Assert.Equal(NetworkReachability.NotReachable, new OsNetworkReachability { ForcedOffline = true }.Reachability);
    }
}
