using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using HouseEscape.Engine.Platform;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Services.Network;

/// <summary>
/// Reachability from the operating system's network interfaces: an interface that is up and has
/// an address other than loopback counts. No request is sent, so a network without a way to the
/// internet still reads as reachable, as a phone's reachability does. The interfaces are read
/// again only after the system reports a change: one reading costs tens of kilobytes, and the
/// game asks every few seconds.
/// </summary>
public sealed class OsNetworkReachability : INetworkReachabilitySource
{
    // One cache for the process: it follows the machine's interfaces, not any game's state.
    private static readonly object Gate = new();
    private static NetworkReachability cached;
    private static bool stale = true;
    private static bool listening;

    public OsNetworkReachability()
    {
        // The first reading is the costly one: take it while the game starts, not in a frame.
        _ = Current();
    }

    /// <summary>When set, reads "not reachable" whatever the interfaces say (the host's --offline).</summary>
    public bool ForcedOffline { get; set; }

    public NetworkReachability Reachability => ForcedOffline ? NetworkReachability.NotReachable : Current();

    /// <summary>What one interface gives: a local network beats a carrier's, both beat none.</summary>
    public static NetworkReachability Classify(OperationalStatus status, NetworkInterfaceType type, IEnumerable<IPAddress> addresses)
    {
        if (status != OperationalStatus.Up || type == NetworkInterfaceType.Loopback || !addresses.Any(IsRoutable))
        {
            return NetworkReachability.NotReachable;
        }

        return type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
            ? NetworkReachability.ViaCarrierDataNetwork
            : NetworkReachability.ViaLocalAreaNetwork;
    }

    private static NetworkReachability Current()
    {
        lock (Gate)
        {
            if (!listening)
            {
                try
                {
                    NetworkChange.NetworkAddressChanged += (_, _) => MarkStale();
                    NetworkChange.NetworkAvailabilityChanged += (_, _) => MarkStale();
                    listening = true;
                }
                catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
                {
                    // No change notices here: read the interfaces every time.
                    return ReadInterfaces();
                }
            }

            if (stale)
            {
                // Cleared before the read, so a change during it marks the result stale again.
                stale = false;
                cached = ReadInterfaces();
            }

            return cached;
        }
    }

    private static void MarkStale()
    {
        lock (Gate)
        {
            stale = true;
        }
    }

    private static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
        {
            return false;
        }

        // Link-local addresses come with any interface that is merely up (Wi-Fi not joined, cable
        // without a peer); they reach nothing beyond the wire.
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            return !address.IsIPv6LinkLocal;
        }

        var bytes = address.GetAddressBytes();
        return !(bytes.Length == 4 && bytes[0] == 169 && bytes[1] == 254);
    }

    private static NetworkReachability ReadInterfaces()
    {
        var best = NetworkReachability.NotReachable;
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            IEnumerable<IPAddress> addresses;
            try
            {
                addresses = nic.GetIPProperties().UnicastAddresses.Select(u => u.Address);
            }
            catch (NetworkInformationException)
            {
                continue;
            }

            var kind = Classify(nic.OperationalStatus, nic.NetworkInterfaceType, addresses);
            if (kind > best)
            {
                best = kind;
            }
        }

        return best;
    }
}
