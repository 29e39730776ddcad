/*
 * Checks how the state of the network interfaces becomes one reachability answer, and when that
 * answer is renewed. Classify is tested alone on a table of interfaces. The timing tests pass in
 * their own read function and a fake clock, so a background read happens when the test advances
 * the time. The last test reads this machine's real interfaces and compares two ways of doing so.
 */
using System.Net;
using System.Net.NetworkInformation;
using HouseEscape.Engine.Platform;
using HouseEscape.Services.Network;
using Microsoft.Extensions.Time.Testing;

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
        // Dropping empty entries turns "" into no addresses at all; otherwise IPAddress.Parse
        // would throw on the empty text.
        var parsed = addresses.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse);
        Assert.Equal(expected, OsNetworkReachability.Classify(status, type, parsed));
    }

    [Fact]
    public void OfflineForcesNotReachable()
    {
        // The flag has to win over whatever the real interfaces say, so the result does not depend
        // on the machine's own connection.
        using var forced = new OsNetworkReachability(TimeProvider.System) { ForcedOffline = true };
        Assert.Equal(NetworkReachability.NotReachable, forced.Reachability);
    }

    [Fact]
    public void TheInterfacesAreReadAgainAsideUntilTheReaderIsDisposed()
    {
        // The fake clock runs due timers inside Advance, so the read is finished when the next
        // line looks at the answer.
        var time = new FakeTimeProvider();
        var state = NetworkReachability.ViaLocalAreaNetwork;
        var reads = 0;
        var reader = new OsNetworkReachability(time, () =>
        {
            reads++;
            return state;
        });
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, reader.Reachability);

        // The cable comes out: asking does not read, the next background read sees it.
        state = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, reader.Reachability);
        // Two questions and still one read: the answer comes from what was last read, so asking
        // costs no look at the interfaces.
        Assert.Equal(1, reads);
        time.Advance(OsNetworkReachability.RefreshInterval);
        Assert.Equal(NetworkReachability.NotReachable, reader.Reachability);

        reader.Dispose();
        state = NetworkReachability.ViaLocalAreaNetwork;
        // Three intervals would bring the count to 5 if the timer still ran. It stays at 2, and
        // the answer stays the last one read before disposal.
        time.Advance(OsNetworkReachability.RefreshInterval * 3);
        Assert.Equal(NetworkReachability.NotReachable, reader.Reachability);
        Assert.Equal(2, reads);
    }

    [Fact]
    public void AFailedReadKeepsTheLastAnswerAndAFailedFirstReadIsNotReachable()
    {
        var time = new FakeTimeProvider();
        var fail = true;
        // The lambda sees later changes of fail, so the test can break and mend the reading
        // between intervals.
        using var reader = new OsNetworkReachability(time, () => fail
            ? throw new NetworkInformationException(99)
            : NetworkReachability.ViaCarrierDataNetwork);
        // The failed first read must not throw out of the constructor or the property, and with no
        // earlier answer to keep it counts as not reachable.
        Assert.Equal(NetworkReachability.NotReachable, reader.Reachability);

        fail = false;
        time.Advance(OsNetworkReachability.RefreshInterval);
        Assert.Equal(NetworkReachability.ViaCarrierDataNetwork, reader.Reachability);

        fail = true;
        time.Advance(OsNetworkReachability.RefreshInterval);
        // One failed read says nothing about the connection, so the carrier answer from the read
        // before it stands.
        Assert.Equal(NetworkReachability.ViaCarrierDataNetwork, reader.Reachability);
    }

    [Fact]
    public void TheSystemsInterfacesAreReadAgainWithoutGarbageAndAsTheFrameworkReadsThem()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the garbage-free reader is Linux's");
        using var reader = new OsNetworkReachability(TimeProvider.System);
        // One refresh outside the measurement, so that what is set up on first use does not count
        // as steady allocation.
        reader.Refresh();

        // Every two seconds for the whole session: anything made here is garbage a collection has to clear.
        var allocated = SteadyAllocation.Of(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                reader.Refresh();
            }
        });

        // Exactly zero over twenty refreshes, so even one small object per refresh fails the test.
        Assert.Equal(0, allocated);
        // The allocation-free reader must agree with the framework's own view of the same
        // interfaces, or it would be cheap but wrong.
        Assert.Equal(OsNetworkReachability.ReadInterfacesManaged(), reader.Reachability);
    }
}
