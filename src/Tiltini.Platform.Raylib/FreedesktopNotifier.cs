using Tiltini.Platform.Services;
using Tmds.DBus.Protocol;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus (Linux and BSD
/// desktops). Without a session bus or a notification service it shows nothing and says so in one log line.
/// Every call runs off the main thread; failures are logged, never thrown at the game.
/// </summary>
public sealed class FreedesktopNotifier : IClickableNotifier
{
    public const string ServiceName = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";

    /// <summary>The desktop entry the notifications belong to (its file name without ".desktop"), which names and groups them.</summary>
    public const string DesktopEntry = "com.tiltini.game";
    /// <summary>The action a click on the notification's body invokes.</summary>
    public const string DefaultAction = "default";

    private readonly string _appName;
    private readonly string _icon;
    private readonly Task<DBusConnection?> _connection;
    private readonly HashSet<uint> _mine = new();
    // What became of each notification of ours, for a waiter that starts listening after the player answered.
    private readonly Dictionary<uint, bool> _answered = new();
    private readonly Queue<uint> _unclaimed = new();
    private const int UnclaimedKept = 64;

    /// <summary>A notification of ours was clicked (its default action): the notification's id.</summary>
    public event Action<uint>? Activated;
    /// <summary>A notification of ours went away without a click (dismissed or expired).</summary>
    public event Action<uint>? Closed;

    /// <param name="address">The bus address; null: the session bus of this login, if any.</param>
    /// <param name="icon">the icon's name in the icon theme or a picture file; empty: the service's own</param>
    public FreedesktopNotifier(string appName, string? address = null, string icon = "")
    {
        _appName = appName;
        _icon = icon;
        _connection = Task.Run(() => ConnectAsync(address ?? DBusAddress.Session));
    }

    /// <summary>
    /// Registers a notifier for the desktop of this run; the caller disposes it when the run ends. A click on
    /// one of its notifications brings the window up and clears the reminders on show, as starting from one does.
    /// </summary>
    public static FreedesktopNotifier Install(Runtime rt)
    {
        var notifier = new FreedesktopNotifier(rt.Platform.ProductName, icon: IconFor(RenderAssets.LocateAssets()));
        notifier.Activated += _ => rt.Dispatcher.Enqueue(() =>
        {
            if (Raylib_cs.Raylib.IsWindowReady())
            {
                if (Raylib_cs.Raylib.IsWindowMinimized()) Raylib_cs.Raylib.RestoreWindow();
                Raylib_cs.Raylib.SetWindowFocused();
            }
            rt.GetService<ILocalNotificationService>()?.CancelAllDisplayed();
        });
        rt.SetService<IDesktopNotifier>(notifier);
        return notifier;
    }

    /// <summary>
    /// The notification's icon: the installed icon theme's (the game installed with its desktop entry), else
    /// the picture beside the game's assets, else none.
    /// </summary>
    public static string IconFor(string? assetsRoot)
    {
        foreach (var dir in IconThemeDirs())
            if (File.Exists(Path.Combine(dir, "hicolor", "128x128", "apps", DesktopEntry + ".png"))) return DesktopEntry;
        if (assetsRoot is not null)
        {
            var file = Path.Combine(assetsRoot, "desktop", "icons", "128x128", "apps", DesktopEntry + ".png");
            if (File.Exists(file)) return new Uri(Path.GetFullPath(file)).AbsoluteUri;
        }
        return "";
    }

    private static IEnumerable<string> IconThemeDirs()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        yield return Path.Combine(string.IsNullOrEmpty(dataHome) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : dataHome, "icons");
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        foreach (var d in (string.IsNullOrEmpty(dataDirs) ? "/usr/local/share:/usr/share" : dataDirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
            yield return Path.Combine(d, "icons");
    }

    /// <summary>Whether a notification service answers (false once the connection attempt failed).</summary>
    public async Task<bool> IsAvailableAsync() => await _connection.ConfigureAwait(false) is not null;

    private bool IsMine(uint id) { lock (_mine) return _mine.Contains(id); }

    // A click counts over the closing that services send after it. On a busy machine the service can answer
    // before the reply to our Notify call has been read, so answers to ids not yet ours are kept too, the
    // latest few, for a waiter to find.
    private void Answer(uint id, bool clicked)
    {
        lock (_mine)
        {
            if (!_mine.Contains(id) && !_answered.ContainsKey(id))
            {
                _unclaimed.Enqueue(id);
                if (_unclaimed.Count > UnclaimedKept && _unclaimed.TryDequeue(out uint old) && !_mine.Contains(old)) _answered.Remove(old);
            }
            _answered[id] = clicked || _answered.GetValueOrDefault(id);
        }
    }

    private static async Task<DBusConnection?> OpenAsync(string? address)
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

    private async Task<DBusConnection?> ConnectAsync(string? address)
    {
        var c = await OpenAsync(address).ConfigureAwait(false);
        if (c is null) return null;
        try
        {
            // Only the notification service's signals about notifications this notifier showed count.
            await c.AddMatchAsync(new MatchRule { Type = MessageType.Signal, Interface = Interface, Member = "ActionInvoked", Path = ObjectPath },
                static (m, _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
                n => { if (n.HasValue && n.Value.Item2 == DefaultAction) { Answer(n.Value.Item1, true); if (IsMine(n.Value.Item1)) Activated?.Invoke(n.Value.Item1); } },
                false, ObserverFlags.None, null).ConfigureAwait(false);
            await c.AddMatchAsync(new MatchRule { Type = MessageType.Signal, Interface = Interface, Member = "NotificationClosed", Path = ObjectPath },
                static (m, _) => m.GetBodyReader().ReadUInt32(),
                n => { if (n.HasValue) { Answer(n.Value, false); if (IsMine(n.Value)) Closed?.Invoke(n.Value); } },
                false, ObserverFlags.None, null).ConfigureAwait(false);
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
            lock (_mine) _mine.Add(id);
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
        w.WriteString(_icon);
        w.WriteString(title);
        w.WriteString(body);
        w.WriteArray(new[] { DefaultAction, "Open " + _appName }); // a click on the body opens the game
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("urgency");
        w.WriteVariantByte(1);    // normal
        w.WriteDictionaryEntryStart();
        w.WriteString("desktop-entry");
        w.WriteVariantString(DesktopEntry);
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);         // the service's own display time
        return w.CreateMessage();
    }

    public async Task<bool> WaitForClickAsync(string handle, TimeSpan limit)
    {
        int slash = handle.LastIndexOf('/');
        if (slash <= 0 || !uint.TryParse(handle.AsSpan(slash + 1), out uint id)) return false;
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Click(uint x) { if (x == id) answer.TrySetResult(true); }
        void Gone(uint x) { if (x == id) answer.TrySetResult(false); }
        Activated += Click;
        Closed += Gone;
        try
        {
            lock (_mine)
                if (_answered.TryGetValue(id, out bool clicked)) answer.TrySetResult(clicked);
            var first = await Task.WhenAny(answer.Task, Task.Delay(limit)).ConfigureAwait(false);
            return first == answer.Task && answer.Task.Result;
        }
        finally
        {
            Activated -= Click;
            Closed -= Gone;
        }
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
