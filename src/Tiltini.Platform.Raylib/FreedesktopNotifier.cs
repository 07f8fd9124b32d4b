using Tiltini.Platform.Services;
using Tmds.DBus.Protocol;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus (Linux and BSD
/// desktops). Without a session bus or a notification service it shows nothing and says so in one log line.
/// Every call runs off the main thread; failures are logged, never thrown at the game.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";

    private readonly string _appName;
    private readonly Task<DBusConnection?> _connection;

    /// <param name="address">The bus address; null: the session bus of this login, if any.</param>
    public FreedesktopNotifier(string appName, string? address = null)
    {
        _appName = appName;
        _connection = Task.Run(() => ConnectAsync(address ?? DBusAddress.Session));
    }

    /// <summary>Registers a notifier for the desktop of this run; the caller disposes it when the run ends.</summary>
    public static FreedesktopNotifier Install(Runtime rt)
    {
        var notifier = new FreedesktopNotifier(rt.Platform.ProductName);
        rt.SetService<IDesktopNotifier>(notifier);
        return notifier;
    }

    /// <summary>Whether a notification service answers (false once the connection attempt failed).</summary>
    public async Task<bool> IsAvailableAsync() => await _connection.ConfigureAwait(false) is not null;

    private static async Task<DBusConnection?> ConnectAsync(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("No desktop notifications: there is no session bus; reminders show in the game only.");
            return null;
        }
        DBusConnection? c = null;
        try
        {
            c = new DBusConnection(address);
            await c.ConnectAsync().ConfigureAwait(false);
            if (!await HasServiceAsync(c).ConfigureAwait(false))
            {
                Log.Info("No desktop notifications: the desktop has no notification service; reminders show in the game only.");
                c.Dispose();
                return null;
            }
            return c;
        }
        catch (Exception e)
        {
            Log.Info($"No desktop notifications ({e.Message}); reminders show in the game only.");
            c?.Dispose();
            return null;
        }
    }

    private static async Task<bool> HasServiceAsync(DBusConnection c)
    {
        if (await c.CallMethodAsync(BusCall(c, "NameHasOwner", ServiceName), static (m, _) => m.GetBodyReader().ReadBool()).ConfigureAwait(false))
            return true;
        // A service the bus starts on the first call counts too.
        var names = await c.CallMethodAsync(BusCall(c, "ListActivatableNames", null), static (m, _) => m.GetBodyReader().ReadArrayOfString()).ConfigureAwait(false);
        return names.Contains(ServiceName);
    }

    private static MessageBuffer BusCall(DBusConnection c, string member, string? name)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus",
            @interface: "org.freedesktop.DBus", member: member, signature: name is null ? null : "s");
        if (name is not null) w.WriteString(name);
        return w.CreateMessage();
    }

    private static async Task<string?> OwnerAsync(DBusConnection c)
    {
        try
        {
            return await c.CallMethodAsync(BusCall(c, "GetNameOwner", ServiceName), static (m, _) => m.GetBodyReader().ReadString()).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException) { return null; }
    }

    public async Task<string?> ShowAsync(string title, string body)
    {
        try
        {
            var c = await _connection.ConfigureAwait(false);
            if (c is null) return null;
            uint id = await c.CallMethodAsync(NotifyCall(c, title, body), static (m, _) => m.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
            // Ids are numbered by the running service; the owner's unique name tells a later run whose they are.
            var owner = await OwnerAsync(c).ConfigureAwait(false);
            return owner is null ? null : owner + "/" + id;
        }
        catch (Exception e)
        {
            Log.Warning($"The desktop notification could not be shown: {e.Message}");
            return null;
        }
    }

    private MessageBuffer NotifyCall(DBusConnection c, string title, string body)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface, member: "Notify", signature: "susssasa{sv}i");
        w.WriteString(_appName);
        w.WriteUInt32(0);         // replaces no earlier notification
        w.WriteString("");        // the service's own icon for the application
        w.WriteString(title);
        w.WriteString(body);
        w.WriteArray(Array.Empty<string>());
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("urgency");
        w.WriteVariantByte(1);    // normal
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);         // the service's own display time
        return w.CreateMessage();
    }

    public async Task CloseAsync(string handle)
    {
        try
        {
            int slash = handle.LastIndexOf('/');
            if (slash <= 0 || !uint.TryParse(handle.AsSpan(slash + 1), out uint id)) return;
            var c = await _connection.ConfigureAwait(false);
            if (c is null) return;
            // A restarted service numbers anew: an old id could name another program's notification.
            if (await OwnerAsync(c).ConfigureAwait(false) != handle[..slash]) return;
            await c.CallMethodAsync(CloseCall(c, id)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"The desktop notification could not be closed: {e.Message}");
        }
    }

    private static MessageBuffer CloseCall(DBusConnection c, uint id)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: Interface, member: "CloseNotification", signature: "u");
        w.WriteUInt32(id);
        return w.CreateMessage();
    }

    public void Dispose()
    {
        if (_connection.IsCompletedSuccessfully) _connection.Result?.Dispose();
        else _connection.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
    }
}
