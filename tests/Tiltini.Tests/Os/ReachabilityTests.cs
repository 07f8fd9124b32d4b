using System.Net;
using System.Net.NetworkInformation;
using Tiltini.Platform.Os;

namespace Tiltini.Tests.Os;

public class ReachabilityTests
{
    private static InterfaceFacts Nic(NetworkInterfaceType type, OperationalStatus status, bool gateway, params string[] addresses) =>
        new(type, status, gateway, addresses.Select(IPAddress.Parse).ToArray());

    private static readonly InterfaceFacts Loopback = Nic(NetworkInterfaceType.Loopback, OperationalStatus.Unknown, false, "127.0.0.1", "::1");

    public static TheoryData<string, InterfaceFacts[], NetworkReachability> Cases => new()
    {
        { "only loopback", [Loopback], NetworkReachability.NotReachable },
        { "nothing at all", [], NetworkReachability.NotReachable },
        { "wired with a gateway", [Loopback, Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, true, "192.168.1.20")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wifi with an address but no gateway", [Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, false, "10.0.0.7")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "cable pulled", [Loopback, Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, true, "192.168.1.20")], NetworkReachability.NotReachable },
        { "self-assigned addresses only", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, false, "169.254.3.9", "fe80::1")], NetworkReachability.NotReachable },
        { "mobile broadband", [Loopback, Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, true, "100.64.2.1")], NetworkReachability.ReachableViaCarrierDataNetwork },
        { "wifi beats mobile", [Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, true, "100.64.2.1"), Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, true, "192.168.0.5")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "a tunnel Linux reports as unknown", [Nic(NetworkInterfaceType.Tunnel, OperationalStatus.Unknown, false, "10.8.0.2")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "global IPv6 only", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, false, "2001:db8::5")], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interfaces_decide_reachability(string situation, InterfaceFacts[] interfaces, NetworkReachability expected)
    {
        _ = situation;
        Assert.Equal(expected, ReachabilityMonitor.Classify(interfaces));
    }

    [Fact]
    public void The_first_answer_is_read_before_the_game_asks()
    {
        // Starting with a guess would flash the connectivity popup on an online machine, or hide it offline.
        int reads = 0;
        var online = new[] { Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, true, "192.168.1.2") };
        using var monitor = new ReachabilityMonitor(() => { reads++; return online; });

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, monitor.Current);
        Assert.Equal(1, reads);
    }
}

public class LinuxRouteTableTests
{
    private const string RouteHeader = "Iface\tDestination\tGateway \tFlags\tRefCnt\tUse\tMetric\tMask\t\tMTU\tWindow\tIRTT\n";

    public static TheoryData<string, string, string, bool, bool> Tables => new()
    {
        { "only loopback routes", RouteHeader + "lo\t0000007F\t00000000\t0001\t0\t0\t0\t000000FF\t0\t0\t0\n", "lo", false, false },
        { "default route on ethernet", RouteHeader + "eth0\t00000000\t0101A8C0\t0003\t0\t0\t100\t00000000\t0\t0\t0\n" + "eth0\t0001A8C0\t00000000\t0001\t0\t0\t100\t00FFFFFF\t0\t0\t0\n", "eth0", false, true },
        { "the gateway is another interface's", RouteHeader + "wlan0\t00000000\t0101A8C0\t0003\t0\t0\t600\t00000000\t0\t0\t0\n", "eth0", false, false },
        { "a name that only starts the same", RouteHeader + "eth01\t00000000\t0101A8C0\t0003\t0\t0\t0\t00000000\t0\t0\t0\n", "eth0", false, false },
        { "link route only, no gateway", RouteHeader + "eth0\t0001A8C0\t00000000\t0001\t0\t0\t100\t00FFFFFF\t0\t0\t0", "eth0", false, false },
        { "malformed lines are skipped", RouteHeader + "eth0\n eth0 \t\neth0\t00000000\tZZZZZZZZ\t0003\neth0\t00000000\t0101A8C0X\t0003\n\n", "eth0", false, false },
        { "a good line after malformed ones, no final newline", "garbage\neth0\t00000000\n eth0 00000000 0101A8C0 0003 0 0 0 00000000 0 0 0", "eth0", false, true },
        { "empty table", "", "eth0", false, false },
        { "IPv6 default route via a router",
            "00000000000000000000000000000000 00 00000000000000000000000000000000 00 fe800000000000000000000000000001 00000400 00000001 00000000 00000003   wlan0\n", "wlan0", true, true },
        { "IPv6 on-link and loopback routes only",
            "fe800000000000000000000000000000 40 00000000000000000000000000000000 00 00000000000000000000000000000000 00000100 00000001 00000000 00000001   wlan0\n" +
            "00000000000000000000000000000001 80 00000000000000000000000000000000 00 00000000000000000000000000000000 00000000 00000002 00000000 80200001       lo\n", "wlan0", true, false },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Route_tables_tell_which_interface_has_a_gateway(string situation, string table, string iface, bool ipv6, bool expected)
    {
        _ = situation;
        Assert.Equal(expected, RouteTable.HasGateway(System.Text.Encoding.ASCII.GetBytes(table), System.Text.Encoding.ASCII.GetBytes(iface), ipv6));
    }

    [Theory]
    [InlineData("up\n", OperationalStatus.Up)]
    [InlineData("down\n", OperationalStatus.Down)]
    [InlineData("dormant\n", OperationalStatus.Dormant)]       // wifi associated but not yet authenticated
    [InlineData("lowerlayerdown\n", OperationalStatus.LowerLayerDown)]
    [InlineData("unknown\n", OperationalStatus.Unknown)]
    [InlineData("", OperationalStatus.Unknown)]                 // the file could not be read
    [InlineData("upside\n", OperationalStatus.Unknown)]
    public void Operstate_files_give_the_interface_state(string text, OperationalStatus expected) =>
        Assert.Equal(expected, RouteTable.ParseOperState(System.Text.Encoding.ASCII.GetBytes(text)));

    [Theory]
    [InlineData("192.168.1.20")]
    [InlineData("127.0.0.1")]
    [InlineData("169.254.3.9")]
    [InlineData("0.0.0.0")]
    [InlineData("2001:db8::5")]
    [InlineData("::1")]
    [InlineData("::")]
    [InlineData("fe80::1")]
    [InlineData("febf::1")]
    [InlineData("ff02::1")]
    public void Address_bytes_are_routable_exactly_when_the_address_is(string address)
    {
        var a = IPAddress.Parse(address);
        Assert.Equal(ReachabilityMonitor.IsRoutable(a), RouteTable.IsRoutable(a.GetAddressBytes()));
    }

    [Fact]
    public void On_this_machine_the_byte_reader_agrees_with_the_framework_and_allocates_nothing_once_warm()
    {
        if (!LinuxInterfaces.Available) return;
        var reader = new LinuxInterfaces();
        Assert.Equal(ReachabilityMonitor.Classify(ReachabilityMonitor.ReadSystem()), reader.Read());
        reader.Read();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) reader.Read();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
