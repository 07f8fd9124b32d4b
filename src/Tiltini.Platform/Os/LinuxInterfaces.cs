using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Tiltini.Platform.Os;

/// <summary>
/// Reachability read straight from Linux: the interfaces and their addresses from getifaddrs, their state from
/// /sys/class/net/NAME/operstate and their gateways from /proc/net/route and /proc/net/ipv6_route, parsed as
/// bytes into buffers kept between reads. The framework's reader builds objects and strings for every interface
/// and address, which over a session is most of what the process allocates; this one allocates nothing. It decides as <see cref="ReachabilityMonitor.Classify"/> does on the framework's facts.
/// Not thread-safe: one instance serves one worker at a time.
/// </summary>
internal sealed unsafe class LinuxInterfaces
{
    private const int NameSize = 16; // IFNAMSIZ, with its terminating zero
    private const int MaxInterfaces = 64;
    private const int AfInet = 2, AfInet6 = 10, AfPacket = 17;
    private const uint IffLoopback = 0x8;
    private const int ORdOnly = 0, OCloExec = 0x80000;

    private struct Slot
    {
        public fixed byte Name[NameSize];
        public int NameLength;
        public int HardwareType;
        public bool Loopback, Routable;
    }

    private readonly Slot[] _slots = new Slot[MaxInterfaces];
    private readonly byte[] _file = new byte[256];
    private readonly byte[] _route = new byte[64 * 1024];
    private readonly byte[] _route6 = new byte[64 * 1024];
    private readonly byte[] _path = new byte[64];
    private int _routeLength, _route6Length;

    /// <summary>Whether this system has what the reader needs; elsewhere the framework's reader serves.</summary>
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/proc/net/route") && Directory.Exists("/sys/class/net");

    /// <summary>The reachability now; throws <see cref="IOException"/> when the interfaces cannot be listed.</summary>
    public NetworkReachability Read()
    {
        int count = ListInterfaces();
        _routeLength = ReadFile("/proc/net/route"u8, _route);
        _route6Length = ReadFile("/proc/net/ipv6_route"u8, _route6);
        bool lan = false, carrier = false;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref _slots[i];
            var name = MemoryMarshal.CreateReadOnlySpan(ref s.Name[0], s.NameLength);
            var type = s.Loopback ? NetworkInterfaceType.Loopback : TypeOf(s.HardwareType);
            bool gateway = RouteTable.HasGateway(_route.AsSpan(0, _routeLength), name, ipv6: false)
                || RouteTable.HasGateway(_route6.AsSpan(0, _route6Length), name, ipv6: true);
            // Cheap checks first: the state file is read only for an interface that could count.
            if (type == NetworkInterfaceType.Loopback || (!gateway && !s.Routable)) continue;
            var status = RouteTable.ParseOperState(ReadState(name));
            if (!ReachabilityMonitor.Counts(type, status, gateway, s.Routable, out bool viaCarrier)) continue;
            if (viaCarrier) carrier = true; else lan = true;
        }
        return lan ? NetworkReachability.ReachableViaLocalAreaNetwork
            : carrier ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.NotReachable;
    }

    // Link types as the framework names them from the ARPHRD value; only loopback and point-to-point decide anything.
    private static NetworkInterfaceType TypeOf(int arphrd) => arphrd switch
    {
        1 => NetworkInterfaceType.Ethernet,
        512 => NetworkInterfaceType.Ppp,
        772 => NetworkInterfaceType.Loopback,
        801 or 802 or 803 => NetworkInterfaceType.Wireless80211,
        768 or 769 or 776 or 778 => NetworkInterfaceType.Tunnel,
        _ => NetworkInterfaceType.Unknown,
    };

    private int ListInterfaces()
    {
        if (getifaddrs(out var list) != 0) throw new IOException("getifaddrs failed: " + Marshal.GetLastPInvokeError());
        int count = 0;
        try
        {
            for (var a = list; a != null; a = a->Next)
            {
                if (a->Name == null) continue;
                var name = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(a->Name);
                if (name.Length >= NameSize) continue;
                int i = Find(name, count);
                if (i < 0)
                {
                    if (count == MaxInterfaces) continue;
                    i = count++;
                    ref var fresh = ref _slots[i];
                    name.CopyTo(MemoryMarshal.CreateSpan(ref fresh.Name[0], NameSize));
                    fresh.NameLength = name.Length;
                    fresh.HardwareType = -1;
                    fresh.Loopback = fresh.Routable = false;
                }
                ref var s = ref _slots[i];
                if ((a->Flags & IffLoopback) != 0) s.Loopback = true;
                if (a->Address == null) continue;
                int family = *(ushort*)a->Address;
                if (family == AfPacket) s.HardwareType = *(ushort*)(a->Address + 8);      // sockaddr_ll.sll_hatype
                else if (family == AfInet) s.Routable |= RouteTable.IsRoutable(new ReadOnlySpan<byte>(a->Address + 4, 4));
                else if (family == AfInet6) s.Routable |= RouteTable.IsRoutable(new ReadOnlySpan<byte>(a->Address + 8, 16));
            }
        }
        finally { freeifaddrs(list); }
        return count;
    }

    private int Find(ReadOnlySpan<byte> name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref var s = ref _slots[i];
            if (MemoryMarshal.CreateReadOnlySpan(ref s.Name[0], s.NameLength).SequenceEqual(name)) return i;
        }
        return -1;
    }

    private ReadOnlySpan<byte> ReadState(ReadOnlySpan<byte> name)
    {
        var prefix = "/sys/class/net/"u8;
        var suffix = "/operstate"u8;
        var path = _path.AsSpan();
        prefix.CopyTo(path);
        name.CopyTo(path[prefix.Length..]);
        suffix.CopyTo(path[(prefix.Length + name.Length)..]);
        path[prefix.Length + name.Length + suffix.Length] = 0;
        int n = ReadInto(_path, _file);
        return n < 0 ? default : _file.AsSpan(0, n);
    }

    // A missing file reads as empty.
    private int ReadFile(ReadOnlySpan<byte> path, byte[] target)
    {
        path.CopyTo(_path);
        _path[path.Length] = 0;
        return Math.Max(0, ReadInto(_path, target));
    }

    // Whole file into buffer, up to its size: route tables past 64 KB are cut, which only drops far routes.
    private static int ReadInto(byte[] path, byte[] buffer)
    {
        int fd;
        fixed (byte* p = path) fd = open(p, ORdOnly | OCloExec);
        if (fd < 0) return -1;
        int total = 0;
        try
        {
            fixed (byte* b = buffer)
            {
                while (total < buffer.Length)
                {
                    nint n = read(fd, b + total, buffer.Length - total);
                    if (n < 0 && Marshal.GetLastPInvokeError() == 4) continue; // EINTR
                    if (n <= 0) break;
                    total += (int)n;
                }
            }
        }
        finally { _ = close(fd); }
        return total;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct IfAddrs
    {
        public IfAddrs* Next;
        public byte* Name;
        public uint Flags;
        public byte* Address;
        public byte* Netmask;
        public byte* BroadcastOrDestination;
        public void* Data;
    }

    [DllImport("libc", SetLastError = true)] private static extern int getifaddrs(out IfAddrs* list);
    [DllImport("libc")] private static extern void freeifaddrs(IfAddrs* list);
    [DllImport("libc", SetLastError = true)] private static extern int open(byte* path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, byte* buffer, nint count);
    [DllImport("libc")] private static extern int close(int fd);
}

/// <summary>The byte-level reading of Linux's route tables and interface state files.</summary>
internal static class RouteTable
{
    /// <summary>
    /// Whether a route table (/proc/net/route, or /proc/net/ipv6_route when <paramref name="ipv6"/>) has a route
    /// through a gateway on interface <paramref name="name"/>. Lines that are not well-formed count for nothing.
    /// </summary>
    public static bool HasGateway(ReadOnlySpan<byte> table, ReadOnlySpan<byte> name, bool ipv6)
    {
        int nameField = ipv6 ? 9 : 0, gatewayField = ipv6 ? 4 : 2, gatewayDigits = ipv6 ? 32 : 8;
        while (!table.IsEmpty)
        {
            int end = table.IndexOf((byte)'\n');
            var line = end < 0 ? table : table[..end];
            table = end < 0 ? default : table[(end + 1)..];
            if (!Field(line, nameField, out var iface) || !iface.SequenceEqual(name)) continue;
            if (!Field(line, gatewayField, out var gw) || gw.Length != gatewayDigits) continue;
            bool hex = true, zero = true;
            foreach (byte c in gw)
            {
                if (!char.IsAsciiHexDigit((char)c)) { hex = false; break; }
                if (c != (byte)'0') zero = false;
            }
            if (hex && !zero) return true;
        }
        return false;
    }

    // The index-th field of a line split on spaces and tabs.
    private static bool Field(ReadOnlySpan<byte> line, int index, out ReadOnlySpan<byte> field)
    {
        int i = 0;
        for (int f = 0; ; f++)
        {
            while (i < line.Length && line[i] is (byte)' ' or (byte)'\t' or (byte)'\r') i++;
            int start = i;
            while (i < line.Length && line[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r')) i++;
            if (start == i) { field = default; return false; }
            if (f == index) { field = line[start..i]; return true; }
        }
    }

    /// <summary>An interface's state as its operstate file gives it; unreadable or unknown words are Unknown.</summary>
    public static OperationalStatus ParseOperState(ReadOnlySpan<byte> text)
    {
        text = text.Trim(" \t\r\n"u8);
        if (text.SequenceEqual("up"u8)) return OperationalStatus.Up;
        if (text.SequenceEqual("down"u8)) return OperationalStatus.Down;
        if (text.SequenceEqual("dormant"u8)) return OperationalStatus.Dormant;
        if (text.SequenceEqual("lowerlayerdown"u8)) return OperationalStatus.LowerLayerDown;
        if (text.SequenceEqual("notpresent"u8)) return OperationalStatus.NotPresent;
        if (text.SequenceEqual("testing"u8)) return OperationalStatus.Testing;
        return OperationalStatus.Unknown;
    }

    /// <summary><see cref="ReachabilityMonitor.IsRoutable"/> on an address's bytes (4 for IPv4, 16 for IPv6).</summary>
    public static bool IsRoutable(ReadOnlySpan<byte> a)
    {
        if (a.Length == 4) return a[0] != 127 && !(a[0] == 0 && a[1] == 0 && a[2] == 0 && a[3] == 0) && !(a[0] == 169 && a[1] == 254);
        if (a.Length != 16) return false;
        if (a.IndexOfAnyExcept((byte)0) < 0) return false;                          // ::
        if (a[..15].IndexOfAnyExcept((byte)0) < 0 && a[15] == 1) return false;      // ::1
        if (a[0] == 0xfe && (a[1] & 0xc0) == 0x80) return false;                    // link-local
        return a[0] != 0xff;                                                        // multicast
    }
}
