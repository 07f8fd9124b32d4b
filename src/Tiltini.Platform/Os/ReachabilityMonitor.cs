using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Tiltini.Platform.Os;

/// <summary>What matters about one network interface for reachability.</summary>
public readonly record struct InterfaceFacts(NetworkInterfaceType Type, OperationalStatus Status, bool HasGateway, IReadOnlyList<IPAddress> Addresses);

/// <summary>
/// Internet reachability from the network interfaces: an interface that is up, not a loopback, and has a
/// gateway or a routable address counts. The answer is cached and refreshed every few seconds on a
/// worker thread, so the per-frame question costs nothing on the main thread.
/// </summary>
public sealed class ReachabilityMonitor : IDisposable
{
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(3);

    private readonly Func<IReadOnlyList<InterfaceFacts>> _read;
    private readonly long _intervalTicks;
    private volatile int _value;
    private long _lastRefresh;
    private int _refreshing;
    private bool _disposed;

    /// <param name="read">Reads the interfaces; defaults to the system's.</param>
    public ReachabilityMonitor(Func<IReadOnlyList<InterfaceFacts>>? read = null)
    {
        _read = read ?? ReadSystem;
        _intervalTicks = (long)(RefreshInterval.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        Refresh();
        NetworkChange.NetworkAddressChanged += OnChanged;
    }

    /// <summary>The cached answer; asks a worker thread for a fresh one when it is older than the interval.</summary>
    public NetworkReachability Current
    {
        get
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (now - Interlocked.Read(ref _lastRefresh) >= _intervalTicks && Interlocked.CompareExchange(ref _refreshing, 1, 0) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(static m => { try { m.Refresh(); } finally { Volatile.Write(ref m._refreshing, 0); } }, this, false);
            return (NetworkReachability)_value;
        }
    }

    // An address change makes the next question refresh at once.
    private void OnChanged(object? sender, EventArgs e) => Interlocked.Exchange(ref _lastRefresh, long.MinValue / 2);

    private void Refresh()
    {
        Interlocked.Exchange(ref _lastRefresh, System.Diagnostics.Stopwatch.GetTimestamp());
        try { _value = (int)Classify(_read()); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // Unknown is not offline: keep the last answer rather than raise a popup on a read error.
            Log.Warning($"Reading the network interfaces failed: {e.Message}");
        }
    }

    /// <summary>The reachability those interfaces give: carrier data for mobile broadband, else the local network.</summary>
    public static NetworkReachability Classify(IEnumerable<InterfaceFacts> interfaces)
    {
        bool lan = false, carrier = false;
        foreach (var i in interfaces)
        {
            // Linux reports tunnels (and some virtual links) as "unknown" although they carry traffic.
            if (i.Status is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            if (i.Type == NetworkInterfaceType.Loopback) continue;
            if (!i.HasGateway && !i.Addresses.Any(IsRoutable)) continue;
            if (i.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp) carrier = true;
            else lan = true;
        }
        return lan ? NetworkReachability.ReachableViaLocalAreaNetwork
            : carrier ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.NotReachable;
    }

    /// <summary>An address that can talk beyond this machine's own link: not loopback, not link-local, not unset.</summary>
    public static bool IsRoutable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a) || a.Equals(IPAddress.Any) || a.Equals(IPAddress.IPv6Any)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6) return !a.IsIPv6LinkLocal && !a.IsIPv6Multicast;
        if (a.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = a.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254); // self-assigned when no network answered
    }

    public static IReadOnlyList<InterfaceFacts> ReadSystem()
    {
        var list = new List<InterfaceFacts>();
        foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
        {
            var props = ni.GetIPProperties();
            bool gateway = props.GatewayAddresses.Any(static g => g.Address is { } ga && !ga.Equals(IPAddress.Any) && !ga.Equals(IPAddress.IPv6Any));
            var addresses = props.UnicastAddresses.Select(static u => u.Address).ToArray();
            list.Add(new InterfaceFacts(ni.NetworkInterfaceType, ni.OperationalStatus, gateway, addresses));
        }
        return list;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NetworkChange.NetworkAddressChanged -= OnChanged;
    }
}
