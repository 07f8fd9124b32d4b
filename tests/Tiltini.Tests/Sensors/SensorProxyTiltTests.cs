/*
 * Checks how SensorProxyTilt turns replies and signals from a D-Bus sensor service into the pose
 * of the VirtualPhone. FakeSensorProxy plays the service on a private bus: it answers property and
 * claim calls, counts the claims and releases, and announces a turn by signal. The tests must have
 * it registered and named on the bus before they build SensorProxyTilt, then wait for Started
 * before reading Active. One test compares a sensor-driven game with a key-driven one, and another
 * covers a bus with no service and a service with no accelerometer.
 */
using Tiltini.Platform.Raylib;
using Tiltini.Tests.Drink;
using Tiltini.Tests.Services;
using Tmds.DBus.Protocol;

namespace Tiltini.Tests.Sensors;

/// <summary>A stand-in of the system's sensor service: its properties, the claim, and the change signal.</summary>
public sealed class FakeSensorProxy(DBusConnection connection, bool hasAccelerometer) : IPathMethodHandler
{
    public string Orientation = "normal", Tilt = "vertical";
    /// <summary>
    /// Raised by the bus handler while a test waits elsewhere, hence the Interlocked increments
    /// below and the Volatile read in the release loop.
    /// </summary>
    public int Claims, Releases;
    public string Path => "/net/hadess/SensorProxy";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // Interface and member are matched together: properties are asked for on the standard
        // D-Bus interface, the claim on the service's own.
        switch (request.InterfaceAsString, request.MemberAsString)
        {
            case ("org.freedesktop.DBus.Properties", "GetAll"):
            {
                // A using variable can't be passed by ref, and Entry needs the writer by ref, so
                // this one is a plain local and is disposed by hand after the reply.
                var w = context.CreateReplyWriter("a{sv}");
                var d = w.WriteDictionaryStart();
                Entry(ref w, "HasAccelerometer", hasAccelerometer);
                Entry(ref w, "AccelerometerOrientation", Orientation);
                Entry(ref w, "AccelerometerTilt", Tilt);
                w.WriteDictionaryEnd(d);
                context.Reply(w.CreateMessage());
                w.Dispose();
                break;
            }
            case ("net.hadess.SensorProxy", "ClaimAccelerometer" or "ReleaseAccelerometer"):
            {
                if (request.MemberAsString == "ClaimAccelerometer") Interlocked.Increment(ref Claims);
                else Interlocked.Increment(ref Releases);
                // A null signature makes a reply without a body: the caller learns only that the
                // call went through.
                using var w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
                break;
            }
        }
        return default;
    }

    /// <summary>The device turned: the service says so as it does, in a PropertiesChanged signal.</summary>
    public void Turn(string orientation, string tilt)
    {
        // Stored before the signal goes out, so that a GetAll made in answer to it already reads
        // the new pose.
        Orientation = orientation; Tilt = tilt;
        var w = connection.GetMessageWriter();
        w.WriteSignalHeader(null, Path, "org.freedesktop.DBus.Properties", "PropertiesChanged", "sa{sv}as");
        w.WriteString("net.hadess.SensorProxy");
        var d = w.WriteDictionaryStart();
        Entry(ref w, "AccelerometerOrientation", orientation);
        Entry(ref w, "AccelerometerTilt", tilt);
        w.WriteDictionaryEnd(d);
        // The last part of the signal's body lists properties that changed without their values
        // being sent. It is empty here, as both new values travel in the dictionary, but the
        // signature still requires it.
        w.WriteArray(Array.Empty<string>());
        connection.TrySendMessage(w.CreateMessage());
        w.Dispose();
    }

    // The writer is a struct that keeps its place: it goes by reference, or the entries are lost.
    private static void Entry(ref MessageWriter w, string key, object value)
    {
        w.WriteDictionaryEntryStart();
        w.WriteString(key);
        // A variant carries its own type, so the reader can tell the bool from the strings. A
        // value of another type would fail at the cast.
        if (value is bool b) w.WriteVariantBool(b); else w.WriteVariantString((string)value);
    }
}

public class SensorProxyTiltTests
{
    /// <summary>
    /// The longest that one wait on the bus may take, so a lost message ends in a failed test
    /// rather than a hang.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData("normal", "vertical", 0f, 0f)]
    [InlineData("left-up", "vertical", 90f, 0f)]
    [InlineData("right-up", "tilted-up", -90f, -35f)]
    [InlineData("bottom-up", "face-down", 180f, 90f)]
    public void Orientations_and_tilts_are_poses_of_the_phone(string orientation, string tilt, float roll, float pitch)
    {
        Assert.Equal(roll, SensorOrientation.Roll(orientation));
        Assert.Equal(pitch, SensorOrientation.Pitch(tilt));
    }

    /// <summary>
    /// Null is not the same as 0, which is the upright pose that "normal" and "vertical" give: an
    /// unknown word must leave the pose alone, not set the phone upright.
    /// </summary>
    [Fact]
    public void An_undefined_orientation_says_nothing()
    {
        Assert.Null(SensorOrientation.Roll("undefined"));
        Assert.Null(SensorOrientation.Pitch("sideways"));
    }

    [Fact]
    public async Task The_sensor_service_turns_the_liquid_as_the_keys_would_and_is_released_at_the_end()
    {
        using var bus = PrivateBus.Start();
        if (bus is null) return; // no message bus on this machine: nothing to talk to

        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync().AsTask().WaitAsync(Limit);
        var service = new FakeSensorProxy(server, hasAccelerometer: true);
        // The handler goes in before the name is requested; otherwise a caller could find the name
        // owned and nobody there to answer.
        server.AddMethodHandler(service);
        await server.RequestNameAsync(SensorProxyTilt.ServiceName).WaitAsync(Limit);

        using var log = Log.Capture();
        using var bySensor = new DrinkFixture();
        var sensor = new SensorProxyTilt(bySensor.Rt, bus.Address);
        await sensor.Started.WaitAsync(Limit);
        // The captured log lines about the tilt become the failure message, because Active alone
        // can't tell which part of the start-up went wrong.
        Assert.True(sensor.Active, string.Join("\n", log.Entries.Where(e => e.Message.Contains("Tilt"))));
        Assert.Equal(1, service.Claims);
        bySensor.Run(0.2f);
        Assert.Equal(SensorProxyTilt.SourceName, VirtualPhone.For(bySensor.Rt).source);

        service.Turn("left-up", "vertical");
        // The reading comes on the bus's own time; the game plays on meanwhile.
        var until = DateTime.UtcNow + Limit;
        // Ends on the new target or on the deadline; the assertion after the loop tells the two
        // apart.
        while (VirtualPhone.For(bySensor.Rt).targetRoll != 90f && DateTime.UtcNow < until)
        {
            await Task.Delay(5);
            bySensor.Game.Host.Step();
        }
        Assert.Equal(90f, VirtualPhone.For(bySensor.Rt).targetRoll);
        bySensor.Run(1.5f);

        // The same turn by the keys (which set where the phone turns to) from the same moment.
        using var byKeys = new DrinkFixture();
        // The same 0.2 s of play before the turn and 1.5 s after it as the sensor's game had, so
        // the two liquid angles can be compared.
        byKeys.Run(0.2f);
        VirtualPhone.For(byKeys.Rt).SetTarget(90f, 0f);
        byKeys.Run(1.5f);
        // Two liquids that had both stayed still would also agree within 3 degrees, so a real turn
        // is required first.
        Assert.True(MathF.Abs(bySensor.LiquidAngle) > 45f, $"the liquid turned only {bySensor.LiquidAngle:0.0} degrees");
        Assert.InRange(bySensor.LiquidAngle - byKeys.LiquidAngle, -3f, 3f);

        sensor.Dispose();
        // The release crosses the bus and may reach the fake after Dispose has returned, so its
        // counter is polled until it moves or the limit passes.
        for (var end = DateTime.UtcNow + Limit; Volatile.Read(ref service.Releases) == 0 && DateTime.UtcNow < end;) await Task.Delay(10);
        Assert.Equal(1, service.Releases);
    }

    [Fact]
    public async Task Without_an_accelerometer_or_a_service_the_keys_keep_the_phone_and_one_line_says_why()
    {
        using var bus = PrivateBus.Start();
        if (bus is null) return;
        using var game = new DrinkFixture(waitForFill: false);
        using var log = Log.Capture();
        // The bus runs but nobody owns the service name yet. Started must still complete, with
        // Active false, instead of waiting for a service to appear.
        using (var none = new SensorProxyTilt(game.Rt, bus.Address))
        {
            await none.Started.WaitAsync(Limit);
            Assert.False(none.Active);
        }
        Assert.Equal(1, log.Count(LogLevel.Info, "no sensor service"));

        using var server = new DBusConnection(bus.Address);
        await server.ConnectAsync().AsTask().WaitAsync(Limit);
        var service = new FakeSensorProxy(server, hasAccelerometer: false);
        server.AddMethodHandler(service);
        await server.RequestNameAsync(SensorProxyTilt.ServiceName).WaitAsync(Limit);
        using (var flat = new SensorProxyTilt(game.Rt, bus.Address))
        {
            await flat.Started.WaitAsync(Limit);
            Assert.False(flat.Active);
        }
        // The missing accelerometer must be noticed from the properties, before a claim is made.
        Assert.Equal(0, service.Claims);
        Assert.Equal(1, log.Count(LogLevel.Info, "no accelerometer"));
        game.Run(0.1f);
        Assert.Equal(VirtualPhone.KeysSource, VirtualPhone.For(game.Rt).source);
    }
}
