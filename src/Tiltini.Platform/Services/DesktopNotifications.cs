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
    private readonly IReminderScheduler? _system;
    private bool _systemStale;
    private Task _systemWork = Task.CompletedTask;

    public IReadOnlyList<NotificationChannel> Channels { get; private set; } = [];
    public bool IsInitialized { get; private set; }
    public IReadOnlyList<LocalNotification> Pending => _pending;
    public NotificationIntent? LastNotificationIntent { get; }
    public bool StoredScheduleLost { get; private set; }
    /// <summary>Handles of the desktop notifications shown and not cleared yet.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>Finishes when the system's scheduler has the schedule as it stood at the last frame.</summary>
    public Task SystemScheduleWritten => _systemWork;

    /// <param name="system">the computer's scheduler, which delivers the reminders while the game is closed</param>
    /// <param name="dueWithin">reminders this far past their time are still due rather than stale (a run that delivers them)</param>
    public DesktopNotifications(Runtime rt, IDesktopNotifier? desktop = null, bool openedFromNotification = false,
        IReminderScheduler? system = null, TimeSpan dueWithin = default)
    {
        _rt = rt;
        _desktop = desktop;
        _system = system;
        Load();
        // Made on the thread that builds the game: writing the state once here readies the serializer,
        // so that the first schedule (on the first frame of a month) does not wait for it.
        _ = Serialize();
        var now = rt.Platform.Now();
        int stale = 0;
        while (stale < _pending.Count && _pending[stale].DeliveryTime <= now - dueWithin) stale++;
        if (stale > 0)
        {
            _pending.RemoveRange(0, stale);
            Log.Info($"{stale} reminder(s) fell due while the game was closed; they are not shown late.");
            Save();
        }
        // The tapped reminder is the last one shown, as far as the desktop knows.
        if (openedFromNotification) LastNotificationIntent = new NotificationIntent(_lastShown);
        // The system's timers may hold an older schedule (a crash, a copied save): they are set from this one.
        _systemStale = system is not null;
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
        Save(scheduleChanged: false);
    }

    // Once per frame; allocates nothing until a reminder is due or the schedule changed.
    private void Tick()
    {
        if (_systemStale) HandScheduleToSystem();
        if (_pending.Count == 0) return;
        if (_pending[0].DeliveryTime > _rt.Platform.Now()) return;
        ShowDue();
    }

    /// <summary>
    /// Shows the reminder that is due now (several at once only after the clock jumped, a sleeping computer:
    /// the latest stands for them all) and takes the due ones off the schedule; null when none is due. The
    /// task finishes when the desktop has it.
    /// </summary>
    public Task<string?>? ShowDue()
    {
        var now = _rt.Platform.Now();
        int due = 0;
        while (due < _pending.Count && _pending[due].DeliveryTime <= now) due++;
        if (due == 0) return null;
        var show = _pending[due - 1];
        _pending.RemoveRange(0, due);
        var shown = Show(show);
        Save();
        return shown;
    }

    private Task<string?> Show(LocalNotification n)
    {
        _lastShown = n;
        Log.Info($"Reminder: {n.Title}: {n.Body}");
        _rt.Platform.Toast(n.Body.Length > 0 ? n.Body : n.Title);
        if (_desktop is null) return Task.FromResult<string?>(null);
        var dispatcher = _rt.Dispatcher;
        Task<string?> shown;
        try { shown = _desktop.ShowAsync(n.Title, n.Body); }
        catch (Exception e)
        {
            Log.Warning($"Desktop notification failed: {e.Message}");
            return Task.FromResult<string?>(null);
        }
        // What is returned finishes once the handle is queued for keeping, so that a run which waits for it
        // keeps it on its next frame.
        return shown.ContinueWith(t =>
        {
            var handle = t.IsCompletedSuccessfully ? t.Result : null;
            if (handle is not null) dispatcher.Enqueue(() => Remember(handle));
            return handle;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The pending times go to the system's scheduler off the frame, one hand-over after another.</summary>
    private void HandScheduleToSystem()
    {
        _systemStale = false;
        if (_system is not { } system) return;
        var times = _pending.Select(static n => n.DeliveryTime).ToArray();
        _systemWork = _systemWork.ContinueWith(_ =>
        {
            try { system.Replace(times); }
            catch (Exception e) { Log.Warning($"The reminders could not be handed to the system: {e.Message}"); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Remember(string handle)
    {
        _shown.Add(handle);
        if (_shown.Count > ShownKept) _shown.RemoveAt(0);
        Save(scheduleChanged: false);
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

    // Written into the store's memory; it reaches the disk with the store's next save. The system's scheduler
    // follows at the next frame, once a whole month's scheduling is done.
    private void Save(bool scheduleChanged = true)
    {
        _rt.Prefs.SetString(StoreKey, Serialize());
        if (scheduleChanged) _systemStale = true;
    }

    private string Serialize() =>
        JsonSerializer.Serialize(new Stored { nextId = _nextId, pending = _pending, shown = _shown, last = _lastShown }, StoredJson.Default.Stored);
}
