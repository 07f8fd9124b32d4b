namespace Tiltini.Platform.Services;

/// <summary>A channel of notifications: on a phone the player sees and switches notifications by channel.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>One local notification: what the game fills in before handing it to the service.</summary>
public sealed class LocalNotification
{
    /// <summary>Given by the service when the notification is scheduled.</summary>
    public int Id { get; set; }
    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    /// <summary>The group (channel) it belongs to.</summary>
    public string Group { get; set; } = "";
    /// <summary>Local date and time at which it is delivered.</summary>
    public DateTime DeliveryTime { get; set; }
    public string? SmallIcon { get; set; }
    public string? LargeIcon { get; set; }
    /// <summary>The number on the application's badge; null leaves the badge alone.</summary>
    public int? BadgeNumber { get; set; }
}

/// <summary>What the application was opened from: the notification the player tapped, when it is known.</summary>
public sealed record NotificationIntent(LocalNotification? Notification);

/// <summary>
/// The system's local-notification service: notifications scheduled for a local date and time, which the
/// system delivers then, also while the game is not running on a phone.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>Registers the channels; the other calls work after it.</summary>
    void Initialize(IReadOnlyList<NotificationChannel> channels);
    /// <summary>Withdraws every notification of this game that is still waiting for its time.</summary>
    void CancelAllScheduled();
    /// <summary>An empty notification to fill in, or null when the service cannot make one.</summary>
    LocalNotification? CreateNotification();
    /// <summary>Schedules <paramref name="notification"/> and returns its id.</summary>
    int Schedule(LocalNotification notification);
    /// <summary>Withdraws the pending notification with that id, if there is one.</summary>
    void Cancel(int id);
    /// <summary>The notifications waiting for their time, earliest first.</summary>
    IReadOnlyList<LocalNotification> Pending { get; }
    /// <summary>Present when the application was opened from a notification.</summary>
    NotificationIntent? LastNotificationIntent { get; }
    /// <summary>Clears this game's notifications from the system's tray.</summary>
    void CancelAllDisplayed();
    /// <summary>True when the schedule kept from an earlier run could not be read: the game should schedule again.</summary>
    bool StoredScheduleLost => false;
}

/// <summary>A desktop's own notification service, where there is one: a bubble outside the game's window.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification; completes with a handle that can close it again (also from a later run), or null when nothing was shown.</summary>
    Task<string?> ShowAsync(string title, string body);
    /// <summary>Closes a notification shown earlier; does nothing when it is gone or the handle is not the current service's.</summary>
    Task CloseAsync(string handle);
}

/// <summary>A desktop notifier that also hears whether the player clicked a notification it showed.</summary>
public interface IClickableNotifier : IDesktopNotifier, IDisposable
{
    /// <summary>True when the notification of <paramref name="handle"/> is clicked; false when it is closed unclicked or <paramref name="limit"/> passes.</summary>
    Task<bool> WaitForClickAsync(string handle, TimeSpan limit);
}

/// <summary>Registered when the game was started as a tap on a reminder does (the command line's --from-notification).</summary>
public sealed class NotificationLaunch
{
    public static readonly NotificationLaunch Tapped = new();
}
