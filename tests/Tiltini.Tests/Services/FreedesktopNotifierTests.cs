/*
 * Drives the desktop notifier over a real message bus started for the test, so nothing reaches the
 * user's own desktop. PrivateBus starts the daemon and hands out its address. The test first uses
 * a notifier while no service exists there, then connects a server to the same bus, adds
 * FakeNotificationService to it and claims the service name. A second notifier then shows and
 * closes a notification, and the test compares the lists the fake filled with the handles the
 * notifier returned.
 */
using System.Diagnostics;
using Tiltini.Platform.Raylib;
using Tiltini.Tests.Storage;
using Tmds.DBus.Protocol;

namespace Tiltini.Tests.Services;

/// <summary>A private message bus of its own (the system's dbus-daemon), ended with the test.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;
    private readonly TempDir _dir;
    public string Address { get; }

    private PrivateBus(Process daemon, TempDir dir, string address) { _daemon = daemon; _dir = dir; Address = address; }

    /// <summary>A running bus, or null where the machine has no dbus-daemon.</summary>
    public static PrivateBus? Start()
    {
        var exe = new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);
        if (exe is null) return null;
        var dir = new TempDir();
        var config = dir.File("bus.conf");
        // The socket lives in the temporary directory and goes away with it. The open policy is
        // what lets the test's server own the notification service's name.
        File.WriteAllText(config, $"""
            <busconfig>
              <type>session</type>
              <auth>EXTERNAL</auth>
              <listen>unix:tmpdir={dir.Path}</listen>
              <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--config-file=" + config);
        // Without forking, the started process is the daemon itself, so Dispose ends the right
        // one.
        psi.ArgumentList.Add("--nofork");
        psi.ArgumentList.Add("--print-address=1");
        var p = Process.Start(psi)!;
        // Blocks until the daemon prints its address. A daemon that exits first, say over its
        // configuration, gives null here and is treated like a missing bus.
        var address = p.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address)) { p.Kill(); dir.Dispose(); return null; }
        return new PrivateBus(p, dir, address.Trim());
    }

    public void Dispose()
    {
        // The daemon has to end before its directory is removed, because its socket and
        // configuration are in there.
        try { _daemon.Kill(); _daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        _daemon.Dispose();
        _dir.Dispose();
    }
}

/// <summary>A desktop notification service that records the calls it gets.</summary>
public sealed class FakeNotificationService : IPathMethodHandler
{
    public readonly List<(string app, string title, string body)> Notified = new();
    public readonly List<uint> Closed = new();
    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications") return default;
        var r = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // Arguments are read in the order of the Notify signature: application, replaced
                // id, icon, summary, body. The two values in between must be read to get past
                // them; what follows the body is left unread.
                string app = r.ReadString();
                r.ReadUInt32();
                r.ReadString();
                string title = r.ReadString(), body = r.ReadString();
                uint id;
                // The id is taken from the count after adding, inside the lock, so the first
                // notification gets 40 + 1 = 41, the number the test looks for.
                lock (Notified) { Notified.Add((app, title, body)); id = (uint)(40 + Notified.Count); }
                using var w = context.CreateReplyWriter("u");
                w.WriteUInt32(id);
                context.Reply(w.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                lock (Closed) Closed.Add(r.ReadUInt32());
                // CloseNotification returns no value, but the caller still waits for a reply, so
                // an empty one is sent.
                using var w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
                break;
            }
        }
        return default;
    }
}

public class FreedesktopNotifierTests
{
    /// <summary>
    /// Turns a bus call that never answers into a failed test instead of a hung run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Shows_and_closes_through_the_notification_service_and_says_once_when_there_is_none()
    {
        using var bus = PrivateBus.Start();
        if (bus is null) return; // no message bus on this machine: nothing to talk to

        using var log = Log.Capture();
        using (var lonely = new FreedesktopNotifier("Tiltini", bus.Address))
        {
            Assert.False(await lonely.IsAvailableAsync().WaitAsync(Limit));
            Assert.Null(await lonely.ShowAsync("Tiltini", "nobody listens").WaitAsync(Limit));
        }
        // Both calls above found no service, yet they share one log line.
        Assert.Equal(1, log.Count(LogLevel.Info, "No desktop notifications"));

        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync().AsTask().WaitAsync(Limit);
        var service = new FakeNotificationService();
        server.AddMethodHandler(service);
        // The name is claimed after the handler is in place, so a caller that finds the service
        // also finds its methods.
        await server.RequestNameAsync(FreedesktopNotifier.ServiceName).WaitAsync(Limit);

        using var notifier = new FreedesktopNotifier("Tiltini", bus.Address);
        var handle = await notifier.ShowAsync("Tiltini", "Your glass is waiting.").WaitAsync(Limit);
        Assert.Equal(("Tiltini", "Tiltini", "Your glass is waiting."), Assert.Single(service.Notified));
        // A handle is the service's unique bus name, a slash and the notification id. The name
        // part is how a handle from an earlier service is told apart, even when the id is the
        // same.
        Assert.Equal(server.UniqueName + "/41", handle);

        // A handle from another service's run closes nothing; the right one closes its notification.
        await notifier.CloseAsync(":1.999/41").WaitAsync(Limit);
        await notifier.CloseAsync("not a handle").WaitAsync(Limit);
        Assert.Empty(service.Closed);
        await notifier.CloseAsync(handle!).WaitAsync(Limit);
        Assert.Equal([41u], service.Closed);
    }
}
