using System.Net;
using System.Net.NetworkInformation;
using Tiltini.Platform;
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
