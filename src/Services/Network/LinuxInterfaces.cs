using System.Runtime.InteropServices;
using HouseEscape.Engine.Platform;

namespace HouseEscape.Services.Network;

/// <summary>
/// The interfaces read straight from the C library's list (getifaddrs), walked in place: the
/// framework's reader parses a dozen files under /proc and /sys into objects, some 70 KB of
/// garbage a read, every two seconds for the whole session. Same rules as
/// <see cref="OsNetworkReachability.Classify"/>: up and running, not loopback, an address beyond
/// its own wire; a point-to-point link (PPP) counts as the carrier's network.
/// </summary>
internal static class LinuxInterfaces
{
    private const ushort AfInet = 2;
    private const ushort AfInet6 = 10;
    private const ushort AfPacket = 17;
    private const uint IffUp = 0x1;
    private const uint IffLoopback = 0x8;
    private const uint IffRunning = 0x40;
    private const ushort ArphrdPpp = 512;

    // struct ifaddrs: next, name, flags (unsigned int), then the address pointer, aligned.
    private static readonly int NameOffset = IntPtr.Size;
    private static readonly int FlagsOffset = 2 * IntPtr.Size;
    private static readonly int AddressOffset = (2 * IntPtr.Size) + Math.Max(4, IntPtr.Size);

    /// <summary>The best reachability of the system's interfaces; null when the list cannot be had.</summary>
    public static NetworkReachability? TryRead()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        nint list;
        try
        {
            if (getifaddrs(out list) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        try
        {
            var best = NetworkReachability.NotReachable;
            for (var entry = list; entry != 0; entry = Marshal.ReadIntPtr(entry))
            {
                var flags = (uint)Marshal.ReadInt32(entry, FlagsOffset);
                var address = Marshal.ReadIntPtr(entry, AddressOffset);
                if ((flags & (IffUp | IffRunning)) != (IffUp | IffRunning) || (flags & IffLoopback) != 0
                    || address == 0 || !IsRoutable(address))
                {
                    continue;
                }

                var kind = IsPointToPoint(list, Marshal.ReadIntPtr(entry, NameOffset))
                    ? NetworkReachability.ViaCarrierDataNetwork
                    : NetworkReachability.ViaLocalAreaNetwork;
                if (kind > best)
                {
                    best = kind;
                }
            }

            return best;
        }
        finally
        {
            freeifaddrs(list);
        }
    }

    private static bool IsRoutable(nint sockaddr)
    {
        switch ((ushort)Marshal.ReadInt16(sockaddr))
        {
            case AfInet:
                var a = Marshal.ReadByte(sockaddr, 4);
                var b = Marshal.ReadByte(sockaddr, 5);
                return a != 127 && !(a == 169 && b == 254) && (a | b | Marshal.ReadByte(sockaddr, 6) | Marshal.ReadByte(sockaddr, 7)) != 0;
            case AfInet6:
                // sin6_addr at 8: not ::, ::1 or link-local fe80::/10.
                var first = Marshal.ReadByte(sockaddr, 8);
                if (first == 0xfe && (Marshal.ReadByte(sockaddr, 9) & 0xc0) == 0x80)
                {
                    return false;
                }

                var high = 0;
                for (var i = 8; i < 23; i++)
                {
                    high |= Marshal.ReadByte(sockaddr, i);
                }

                return high != 0 || Marshal.ReadByte(sockaddr, 23) > 1;
            default:
                return false;
        }
    }

    /// <summary>Whether the interface named <paramref name="name"/> is a PPP link, from its link-layer entry.</summary>
    private static bool IsPointToPoint(nint list, nint name)
    {
        for (var entry = list; entry != 0; entry = Marshal.ReadIntPtr(entry))
        {
            var address = Marshal.ReadIntPtr(entry, AddressOffset);
            if (address == 0 || (ushort)Marshal.ReadInt16(address) != AfPacket || !SameName(name, Marshal.ReadIntPtr(entry, NameOffset)))
            {
                continue;
            }

            // struct sockaddr_ll: family, protocol, ifindex, then the hardware type.
            return (ushort)Marshal.ReadInt16(address, 8) == ArphrdPpp;
        }

        return false;
    }

    private static bool SameName(nint a, nint b)
    {
        if (a == b)
        {
            return true;
        }

        if (a == 0 || b == 0)
        {
            return false;
        }

        for (var i = 0; ; i++)
        {
            var x = Marshal.ReadByte(a, i);
            if (x != Marshal.ReadByte(b, i))
            {
                return false;
            }

            if (x == 0)
            {
                return true;
            }
        }
    }

#pragma warning disable SA1300, IDE1006 // the C library's names
    [DllImport("libc", SetLastError = false)]
    private static extern int getifaddrs(out nint list);

    [DllImport("libc", SetLastError = false)]
    private static extern void freeifaddrs(nint list);
#pragma warning restore SA1300, IDE1006
}
