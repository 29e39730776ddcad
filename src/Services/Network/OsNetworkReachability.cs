using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using HouseEscape.Engine;
using HouseEscape.Engine.Platform;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Services.Network;

/// <summary>
/// Reachability from the operating system's network interfaces: an interface that is up and has
/// an address other than loopback counts. No request is sent, so a network without a way to the
/// internet still reads as reachable, as a phone's reachability does. The interfaces are read
/// again every couple of seconds on a worker thread, so the game's frames never wait on it (on
/// Linux from the C library's list, which makes no garbage; elsewhere the framework's reader, at
/// tens of kilobytes a read), and the system's address-change reports would bring in a socket
/// stack that keeps about 2 MiB resident for the whole session.
/// </summary>
public sealed class OsNetworkReachability : INetworkReachabilitySource, IDisposable
{
    /// <summary>How stale the answer can be: the checks ask every few seconds at the most.</summary>
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(2);

    private readonly Func<NetworkReachability> read;
    private readonly ITimer timer;
    private volatile int current;

    /// <param name="time">Runs the background reads: a wall clock, which moves whether or not frames run.</param>
    public OsNetworkReachability(TimeProvider time)
        : this(time, ReadInterfaces)
    {
    }

    /// <param name="time">Runs the background reads.</param>
    /// <param name="read">Reads the interfaces once.</param>
    internal OsNetworkReachability(TimeProvider time, Func<NetworkReachability> read)
    {
        this.read = read;
        current = (int)(TryRead() ?? NetworkReachability.NotReachable);
        timer = time.CreateTimer(static state => ((OsNetworkReachability)state!).Refresh(), this, RefreshInterval, RefreshInterval);
    }

    /// <summary>
    /// Registers a reader in <paramref name="world"/> that stops reading when the world shuts down; <paramref name="startup"/>'s when it made one.
    /// <paramref name="wrap"/>, when given, is registered in the reader's place around it (a journal pinning its answers).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The world's shutdown disposes it.")]
    public static void RegisterIn(World world, bool forcedOffline, ServiceStartup? startup = null, Func<INetworkReachabilitySource, INetworkReachabilitySource>? wrap = null)
    {
        var reader = startup?.TakeReachability() ?? new OsNetworkReachability(world.Options.WallClock);
        reader.ForcedOffline = forcedOffline;
        world.ShuttingDown += reader.Dispose;
        world.Services.Register(wrap is null ? reader : wrap(reader));
    }

    /// <summary>When set, reads "not reachable" whatever the interfaces say (the host's --offline).</summary>
    public bool ForcedOffline { get; set; }

    public NetworkReachability Reachability =>
        ForcedOffline ? NetworkReachability.NotReachable : (NetworkReachability)current;

    public void Dispose() => timer.Dispose();

    internal void Refresh()
    {
        // A read that fails keeps the last answer: the state is unknown, not gone.
        if (TryRead() is { } now)
        {
            current = (int)now;
        }
    }

    private NetworkReachability? TryRead()
    {
        try
        {
            return read();
        }
        catch (Exception)
        {
            // Whatever the system throws: on the timer's thread it would end the game.
            return null;
        }
    }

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

    private static NetworkReachability ReadInterfaces() => LinuxInterfaces.TryRead() ?? ReadInterfacesManaged();

    /// <summary>The framework's own reader: every system, at tens of kilobytes a read.</summary>
    internal static NetworkReachability ReadInterfacesManaged()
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
