using Tmds.DBus.Protocol;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// The tilt of a real device: the accelerometer of a convertible or tablet through the system's sensor
/// service (iio-sensor-proxy on the system bus). When the service is there and has an accelerometer, the
/// phone follows its orientation and tilt (smoothly, as for the keys) and says so as its tilt source; where
/// it is not, nothing changes and one log line says why. Talks to the bus with the same client as the
/// desktop notifications; every call runs off the main thread, and readings reach the game through the
/// main-thread dispatcher.
/// </summary>
public sealed class SensorProxyTilt : IDisposable
{
    public const string ServiceName = "net.hadess.SensorProxy";
    private const string ObjectPath = "/net/hadess/SensorProxy";
    private const string Interface = "net.hadess.SensorProxy";
    private const string Properties = "org.freedesktop.DBus.Properties";
    public const string SourceName = "sensor (iio-sensor-proxy)";

    private readonly Runtime _rt;
    private readonly Task _started;
    private DBusConnection? _connection;
    private IDisposable? _watch;
    private string? _orientation, _tilt;
    private volatile bool _disposed;

    /// <param name="address">The bus address; null: the system bus.</param>
    public SensorProxyTilt(Runtime rt, string? address = null)
    {
        _rt = rt;
        _started = Task.Run(() => StartAsync(address ?? DBusAddress.System));
    }

    /// <summary>Done once the service answered (or was found missing); tests wait on it.</summary>
    public Task Started => _started;

    /// <summary>Whether the accelerometer is claimed and drives the tilt.</summary>
    public bool Active { get; private set; }

    private async Task StartAsync(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("Tilt sensor: there is no system bus; the keys, the stick and the mouse tilt the phone.");
            return;
        }
        DBusConnection? c = null;
        try
        {
            c = new DBusConnection(address);
            await c.ConnectAsync().ConfigureAwait(false);
            if (!await c.CallMethodAsync(BusCall(c, "NameHasOwner", ServiceName), static (m, _) => m.GetBodyReader().ReadBool()).ConfigureAwait(false))
            {
                Log.Info("Tilt sensor: no sensor service (iio-sensor-proxy) runs; the keys, the stick and the mouse tilt the phone.");
                c.Dispose();
                return;
            }
            // Watch first, then read, so that no change between the two is missed. Signals carry the
            // service's own connection name, which the watch names.
            var owner = await c.CallMethodAsync(BusCall(c, "GetNameOwner", ServiceName), static (m, _) => m.GetBodyReader().ReadString()).ConfigureAwait(false);
            var rule = new MatchRule { Type = MessageType.Signal, Sender = owner, Path = ObjectPath, Interface = Properties, Member = "PropertiesChanged" };
            _watch = await c.AddMatchAsync(rule, static (m, _) => ReadChanged(m), (Notification<Dictionary<string, VariantValue>> n) =>
            {
                if (n.HasValue) Changed(n.Value);
            }, emitOnCapturedContext: false, ObserverFlags.None, null).ConfigureAwait(false);
            var all = await c.CallMethodAsync(GetAllCall(c), static (m, _) => m.GetBodyReader().ReadDictionaryOfStringToVariantValue()).ConfigureAwait(false);
            if (!all.TryGetValue("HasAccelerometer", out var has) || !has.GetBool())
            {
                Log.Info("Tilt sensor: this machine has no accelerometer; the keys, the stick and the mouse tilt the phone.");
                _watch.Dispose();
                c.Dispose();
                return;
            }
            await c.CallMethodAsync(Call(c, "ClaimAccelerometer")).ConfigureAwait(false);
            _connection = c;
            Active = true;
            Log.Info("Tilt sensor: the accelerometer tilts the phone (iio-sensor-proxy).");
            Apply(all);
            if (_disposed) Release();
        }
        catch (Exception e)
        {
            Log.Info($"Tilt sensor: the sensor service did not answer ({e.Message}); the keys, the stick and the mouse tilt the phone.");
            _watch?.Dispose();
            c?.Dispose();
        }
    }

    private static Dictionary<string, VariantValue> ReadChanged(Message m)
    {
        var r = m.GetBodyReader();
        r.ReadString(); // the interface, which the match names
        return r.ReadDictionaryOfStringToVariantValue();
    }

    private void Changed(Dictionary<string, VariantValue> changed)
    {
        if (_disposed) return;
        if (changed.TryGetValue("HasAccelerometer", out var has) && !has.GetBool())
        {
            // Unplugged: the keys have the phone again.
            _rt.Dispatcher.Enqueue(() => { if (!_disposed) VirtualPhone.For(_rt).source = VirtualPhone.KeysSource; });
            return;
        }
        Apply(changed);
    }

    private void Apply(Dictionary<string, VariantValue> values)
    {
        lock (this)
        {
            if (values.TryGetValue("AccelerometerOrientation", out var o)) _orientation = o.GetString();
            if (values.TryGetValue("AccelerometerTilt", out var t)) _tilt = t.GetString();
        }
        string? orientation, tilt;
        lock (this) { orientation = _orientation; tilt = _tilt; }
        var roll = SensorOrientation.Roll(orientation);
        if (roll is null) return; // "undefined": the device lies too flat to say; the phone stays where it is
        float pitch = SensorOrientation.Pitch(tilt) ?? 0f;
        _rt.Dispatcher.Enqueue(() =>
        {
            if (_disposed) return;
            var phone = VirtualPhone.For(_rt);
            phone.source = SourceName;
            phone.SetTarget(roll.Value, pitch);
        });
    }

    private static MessageBuffer BusCall(DBusConnection c, string member, string name)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus", member: member, signature: "s");
        w.WriteString(name);
        return w.CreateMessage();
    }

    private static MessageBuffer GetAllCall(DBusConnection c)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Properties, member: "GetAll", signature: "s");
        w.WriteString(Interface);
        return w.CreateMessage();
    }

    private static MessageBuffer Call(DBusConnection c, string member)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface, member: member);
        return w.CreateMessage();
    }

    private void Release()
    {
        var c = _connection;
        _connection = null;
        _watch?.Dispose();
        if (c is null) return;
        // The service stops reading the device once nobody claims it.
        _ = c.CallMethodAsync(Call(c, "ReleaseAccelerometer")).ContinueWith(_ => c.Dispose(), TaskScheduler.Default);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_started.IsCompleted) Release();
    }
}
