using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tiltini.Platform.Services;

/// <summary>
/// Local notifications on a desktop, where nothing delivers them while the game is closed. The schedule is
/// kept in the preference store, so it reaches the disk in the same save as whatever the game wrote beside it
/// (a half-written schedule cannot outlive a crash). While the game runs, a reminder that falls due shows once
/// as a toast and, where the desktop has a notification service, as a desktop notification. A reminder whose
/// time passed while the game was closed is dropped at start: a reminder to come back is no use to a player
/// who is back.
/// </summary>
public sealed partial class DesktopNotifications : ILocalNotificationService
{
    public const string StoreKey = "LocalNotifications";
    // Handles of desktop notifications kept for clearing the tray; older ones have long expired.
    private const int ShownKept = 16;

    private readonly Runtime _rt;
    private readonly IDesktopNotifier? _desktop;
    private readonly List<LocalNotification> _pending = new(); // earliest first
    private readonly List<string> _shown = new();
    private LocalNotification? _lastShown;
    private int _nextId = 1;

    public IReadOnlyList<NotificationChannel> Channels { get; private set; } = [];
    public bool IsInitialized { get; private set; }
    public IReadOnlyList<LocalNotification> Pending => _pending;
    public NotificationIntent? LastNotificationIntent { get; }
    public bool StoredScheduleLost { get; private set; }
    /// <summary>Handles of the desktop notifications shown and not cleared yet.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public DesktopNotifications(Runtime rt, IDesktopNotifier? desktop = null, bool openedFromNotification = false)
    {
        _rt = rt;
        _desktop = desktop;
        Load();
        // Made on the thread that builds the game: writing the state once here readies the serializer,
        // so that the first schedule (on the first frame of a month) does not wait for it.
        _ = Serialize();
        var now = rt.Platform.Now();
        int stale = 0;
        while (stale < _pending.Count && _pending[stale].DeliveryTime <= now) stale++;
        if (stale > 0)
        {
            _pending.RemoveRange(0, stale);
            Log.Info($"{stale} reminder(s) fell due while the game was closed; they are not shown late.");
            Save();
        }
        // The tapped reminder is the last one shown, as far as the desktop knows.
        if (openedFromNotification) LastNotificationIntent = new NotificationIntent(_lastShown);
        rt.PreUpdate += Tick;
    }

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        Channels = channels.ToArray();
        IsInitialized = true;
    }

    public LocalNotification? CreateNotification() => new();

    public int Schedule(LocalNotification notification)
    {
        notification.Id = _nextId++;
        int at = _pending.Count;
        while (at > 0 && _pending[at - 1].DeliveryTime > notification.DeliveryTime) at--;
        _pending.Insert(at, notification);
        Save();
        return notification.Id;
    }

    public void Cancel(int id)
    {
        if (_pending.RemoveAll(n => n.Id == id) > 0) Save();
    }

    public void CancelAllScheduled()
    {
        _pending.Clear();
        Save();
    }

    public void CancelAllDisplayed()
    {
        if (_desktop is not null)
            foreach (var handle in _shown) Guard(() => _desktop.CloseAsync(handle));
        _shown.Clear();
        Save();
    }

    // Once per frame; allocates nothing until a reminder is due.
    private void Tick()
    {
        if (_pending.Count == 0) return;
        var now = _rt.Platform.Now();
        if (_pending[0].DeliveryTime > now) return;
        int due = 0;
        while (due < _pending.Count && _pending[due].DeliveryTime <= now) due++;
        // Several at once only after the clock jumped (a sleeping computer): the latest stands for them all.
        var show = _pending[due - 1];
        _pending.RemoveRange(0, due);
        Show(show);
        Save();
    }

    private void Show(LocalNotification n)
    {
        _lastShown = n;
        Log.Info($"Reminder: {n.Title}: {n.Body}");
        _rt.Platform.Toast(n.Body.Length > 0 ? n.Body : n.Title);
        if (_desktop is null) return;
        var dispatcher = _rt.Dispatcher;
        Guard(() => _desktop.ShowAsync(n.Title, n.Body).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result is { } handle) dispatcher.Enqueue(() => Remember(handle));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
    }

    private void Remember(string handle)
    {
        _shown.Add(handle);
        if (_shown.Count > ShownKept) _shown.RemoveAt(0);
        Save();
    }

    private static void Guard(Func<Task> call)
    {
        try { call(); }
        catch (Exception e) { Log.Warning($"Desktop notification failed: {e.Message}"); }
    }

    // ---------------- the stored form ----------------

    private sealed class Stored
    {
        public int nextId { get; set; } = 1;
        public List<LocalNotification> pending { get; set; } = new();
        public List<string> shown { get; set; } = new();
        public LocalNotification? last { get; set; }
    }

    // Read and written by code generated at build time: the first reminders of a month are scheduled on the
    // first frame, which should not wait for type metadata built by reflection.
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(Stored))]
    private sealed partial class StoredJson : JsonSerializerContext;

    private void Load()
    {
        var text = _rt.Prefs.GetString(StoreKey, "");
        if (text.Length == 0) return;
        Stored? s;
        try { s = JsonSerializer.Deserialize(text, StoredJson.Default.Stored); }
        catch (JsonException e)
        {
            Lost(e.Message);
            return;
        }
        // Members written as null (by hand, or by another program) read as absent; a schedule without its
        // list of reminders is rebuilt by the game.
        if (s?.pending is null)
        {
            Lost(s is null ? "null" : "no list of reminders");
            s ??= new Stored();
        }
        foreach (var n in s.pending ?? [])
        {
            if (n is null) continue;
            n.Title ??= "";
            n.Body ??= "";
            n.Group ??= "";
        }
        _pending.AddRange((s.pending ?? []).Where(n => n is not null).OrderBy(n => n.DeliveryTime));
        foreach (var h in s.shown ?? [])
            if (!string.IsNullOrEmpty(h)) _shown.Add(h);
        _lastShown = s.last;
        if (_lastShown is not null) { _lastShown.Title ??= ""; _lastShown.Body ??= ""; _lastShown.Group ??= ""; }
        _nextId = Math.Max(s.nextId, _pending.Count == 0 ? 1 : _pending.Max(n => n.Id) + 1);
    }

    private void Lost(string why)
    {
        StoredScheduleLost = true;
        Log.Warning($"The stored reminders could not be read ({why}); the month's reminders are scheduled again.");
    }

    // Written into the store's memory; it reaches the disk with the store's next save.
    private void Save() => _rt.Prefs.SetString(StoreKey, Serialize());

    private string Serialize() =>
        JsonSerializer.Serialize(new Stored { nextId = _nextId, pending = _pending, shown = _shown, last = _lastShown }, StoredJson.Default.Stored);
}
