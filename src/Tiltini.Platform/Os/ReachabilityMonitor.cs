using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Tiltini.Platform.Os;

/// <summary>What matters about one network interface for reachability.</summary>
public readonly record struct InterfaceFacts(NetworkInterfaceType Type, OperationalStatus Status, bool HasGateway, IReadOnlyList<IPAddress> Addresses);

/// <summary>
/// Internet reachability from the network interfaces: an interface that is up, not a loopback, and has a
/// gateway or a routable address counts. The answer is cached and read again on a worker thread when the
/// system reports a change of addresses or links, and otherwise once a minute (every few seconds while
/// offline, so that the way back is seen promptly), so the per-frame question costs nothing and allocates
/// nothing. The first read starts at once on a worker; only a question asked before it is done waits for it.
/// </summary>
public sealed class ReachabilityMonitor : IDisposable
{
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan OfflineRefreshInterval = TimeSpan.FromSeconds(3);

    private readonly Func<NetworkReachability> _read;
    private readonly long _intervalTicks, _offlineTicks;
    private readonly ManualResetEventSlim _first = new();
    private readonly AutoResetEvent _due = new(false);
    private volatile int _value = (int)NetworkReachability.ReachableViaLocalAreaNetwork;
    private long _lastRefresh;
    private int _refreshing;
    private bool _disposed;

    /// <param name="read">Reads the interfaces; defaults to the system's.</param>
    public ReachabilityMonitor(Func<IReadOnlyList<InterfaceFacts>>? read = null)
    {
        _read = read is not null ? () => Classify(read()) : SystemReader();
        _intervalTicks = (long)(RefreshInterval.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        _offlineTicks = (long)(OfflineRefreshInterval.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        _lastRefresh = System.Diagnostics.Stopwatch.GetTimestamp();
        _refreshing = 1;
        // A thread of its own rather than the pool's: a pool thread retired while idle for a minute is made
        // anew, with its objects, at the next read.
        new Thread(Run) { IsBackground = true, Name = "Reachability" }.Start();
        NetworkChange.NetworkAddressChanged += OnChanged;
        NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
    }

    /// <summary>The cached answer; asks a worker thread for a fresh one when it is due.</summary>
    public NetworkReachability Current
    {
        get
        {
            if (!_first.IsSet) _first.Wait();
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            long interval = _value == (int)NetworkReachability.NotReachable ? _offlineTicks : _intervalTicks;
            if (now - Interlocked.Read(ref _lastRefresh) >= interval && Interlocked.CompareExchange(ref _refreshing, 1, 0) == 0)
                _due.Set();
            return (NetworkReachability)_value;
        }
    }

    // A change makes the next question refresh at once.
    private void OnChanged(object? sender, EventArgs e) => Interlocked.Exchange(ref _lastRefresh, long.MinValue / 2);
    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => OnChanged(sender, e);

    private void Run()
    {
        while (!Volatile.Read(ref _disposed))
        {
            RefreshOnWorker();
            _due.WaitOne();
        }
    }

    private void RefreshOnWorker()
    {
        try { Refresh(); }
        finally
        {
            Volatile.Write(ref _refreshing, 0);
            _first.Set();
        }
    }

    private void Refresh()
    {
        Interlocked.Exchange(ref _lastRefresh, System.Diagnostics.Stopwatch.GetTimestamp());
        try { _value = (int)_read(); }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // Unknown is not offline: keep the last answer rather than raise a popup on a read error.
            Log.Warning($"Reading the network interfaces failed: {e.Message}");
        }
    }

    // On Linux the tables are read as bytes, allocating nothing; elsewhere, or when that read fails, the framework's.
    private static Func<NetworkReachability> SystemReader()
    {
        if (!LinuxInterfaces.Available) return static () => Classify(ReadSystem());
        var linux = new LinuxInterfaces();
        return () =>
        {
            try { return linux.Read(); }
            catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException) { return Classify(ReadSystem()); }
        };
    }

    /// <summary>The reachability those interfaces give: carrier data for mobile broadband, else the local network.</summary>
    public static NetworkReachability Classify(IEnumerable<InterfaceFacts> interfaces)
    {
        bool lan = false, carrier = false;
        foreach (var i in interfaces)
        {
            if (!Counts(i.Type, i.Status, i.HasGateway, i.Addresses.Any(IsRoutable), out bool viaCarrier)) continue;
            if (viaCarrier) carrier = true; else lan = true;
        }
        return lan ? NetworkReachability.ReachableViaLocalAreaNetwork
            : carrier ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.NotReachable;
    }

    /// <summary>Whether one interface can reach beyond this machine, and whether through mobile data.</summary>
    internal static bool Counts(NetworkInterfaceType type, OperationalStatus status, bool gateway, bool routable, out bool carrier)
    {
        carrier = type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp;
        // Linux reports tunnels (and some virtual links) as "unknown" although they carry traffic.
        if (status is not (OperationalStatus.Up or OperationalStatus.Unknown)) return false;
        return type != NetworkInterfaceType.Loopback && (gateway || routable);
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
        Volatile.Write(ref _disposed, true);
        _due.Set();
        NetworkChange.NetworkAddressChanged -= OnChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
    }
}
