using Tiltini.Core;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;
using Tiltini.Services.Notifications;

namespace Tiltini.Tests.Services;

/// <summary>A desktop notifier that remembers what it was asked to show and close.</summary>
public sealed class RecordingNotifier : IDesktopNotifier
{
    public readonly List<(string title, string body)> Shown = new();
    public readonly List<string> Closed = new();

    public Task<string?> ShowAsync(string title, string body)
    {
        lock (Shown) Shown.Add((title, body));
        return Task.FromResult<string?>("svc/" + Shown.Count);
    }

    public Task CloseAsync(string handle)
    {
        lock (Closed) Closed.Add(handle);
        return Task.CompletedTask;
    }
}

/// <summary>
/// One launch of the game with reminders on, at a fixed local date-time, in an empty scene. Launches that
/// share a preference store follow one another as a player's launches do.
/// </summary>
public sealed class ReminderGame : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public List<string> Toasts { get; } = new();

    public ReminderGame(DateTime now, IPreferenceStore prefs, bool fromNotification = false, IDesktopNotifier? desktop = null,
        Action<NotificationManager>? scene = null, IReminderScheduler? system = null)
    {
        var settings = new GameSettings { seed = 7, reminders = true };
        Host = new HeadlessHost(prefs, settings.seed, now);
        Runtime.Platform.Toast = Toasts.Add;
        var ads = new ScriptedAdNetwork();
        Runtime.SetService<IAdMediationSdk>(ads);
        Runtime.SetService<IAppOpenAdSdk>(ads);
        if (desktop is not null) Runtime.SetService(desktop);
        if (system is not null) Runtime.SetService(system);
        if (fromNotification) Runtime.SetService(NotificationLaunch.Tapped);
        GameLauncher.Configure(Runtime, settings, Path.GetTempPath());
        Runtime.Scenes.Register("Empty", static _ => { });
        GameScenes.Start(Runtime, settings, "Empty");
        scene?.Invoke(SceneEntity.FindObjectOfType<NotificationManager>()!);
        // The persistent managers wake in the first frame and start in the next.
        Host.RunUntil(() => NotificationManager.instance?.isInited == true, 1f);
    }

    public DesktopNotifications Service => (DesktopNotifications)Runtime.GetService<ILocalNotificationService>()!;
    public NotificationManager? Manager => NotificationManager.instance;

    /// <summary>The pending reminders as "day:hour,hour day:hour" in time order.</summary>
    public string Schedule() => string.Join(" ", Service.Pending
        .GroupBy(n => n.DeliveryTime.Day)
        .Select(g => g.Key + ":" + string.Join(",", g.Select(n => n.DeliveryTime.Hour))));

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Closes the game as a player does (the store is saved).</summary>
    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
    }
}
