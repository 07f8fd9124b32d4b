using Tiltini.Core;
using Tiltini.Platform.Services;

namespace Tiltini.Services.Notifications;

/// <summary>The reminders' scene data (channel, icons, texts) and their set-up with the persistent managers.</summary>
public static class Reminders
{
    public const string ChannelId = "tiltini_reminders";

    /// <summary>
    /// Whether reminders run: the setting, or by default only where a player sees them (not headless), and
    /// only while the player has not turned them off.
    /// </summary>
    public static bool Enabled(GameSettings settings, Runtime rt) => (settings.reminders ?? !rt.Platform.IsHeadless) && PlayerWants(rt.Prefs);

    /// <summary>The player's own switch on the settings panel.</summary>
    public static bool PlayerWants(Platform.Storage.IPreferenceStore prefs) => prefs.GetInt(PrefKeys.RemindersOn, 1) != 0;

    /// <summary>
    /// Stores the player's switch at once and applies it: off withdraws every scheduled reminder; on
    /// schedules the rest of this month again (bringing the manager up if the game started without it).
    /// </summary>
    public static void SetPlayerWants(Runtime rt, bool on)
    {
        rt.Prefs.SetInt(PrefKeys.RemindersOn, on ? 1 : 0);
        rt.Prefs.Flush();
        var manager = NotificationManager.instance;
        if (!on)
        {
            (manager?.manager ?? rt.GetService<ILocalNotificationService>())?.CancelAllScheduled();
            Log.Info("Reminders turned off: the scheduled reminders are withdrawn.");
            return;
        }
        if (manager is not null) manager.ScheduleNotification();
        else SetUp(rt, GameSettings.Current);
    }

    /// <summary>
    /// Installs the desktop notification service (unless a host or a test registered one) and the persistent
    /// manager, when reminders are on. The desktop's own notification bubble is used when the host registered one.
    /// </summary>
    public static NotificationManager? SetUp(Runtime rt, GameSettings settings)
    {
        if (!Enabled(settings, rt)) return null;
        if (rt.GetService<ILocalNotificationService>() is null)
            rt.SetService<ILocalNotificationService>(new DesktopNotifications(rt, rt.GetService<IDesktopNotifier>(),
                openedFromNotification: rt.GetService<NotificationLaunch>() is not null, system: rt.GetService<IReminderScheduler>()));
        var go = new GameObject("NotificationManager");
        var m = go.AddComponent<NotificationManager>();
        m.data = Config();
        m.contents = new List<string>(Texts);
        return m;
    }

    public static NotificationConfig Config()
    {
        var c = new NotificationConfig();
        foreach (var type in new[] { NotiType.DAILY_12_AM, NotiType.DAILY_9_PM, NotiType.WEEKEND_11AM, NotiType.WEEKEND_15PM, NotiType.WEEKEND_19PM, NotiType.WEEKEND_22PM })
        {
            c.dataList.Add(new NotificationConfig.NotiData
            {
                channelID = ChannelId,
                channelName = "Reminders",
                channelDes = "Now and then, a nudge to come back for a drink",
                smallIconName = "icon_small",
                largeIconName = "icon_large",
                notiType = type,
            });
        }
        return c;
    }

    public static readonly string[] Texts =
    [
        "Your glass is full and waiting. Time for a sip!",
        "Thirsty? A fresh cocktail is one tilt away.",
        "The bubbles miss you. Come back and drink up!",
        "New toppings are waiting to be tried.",
        "Shake up something fruity today!",
        "Knives sharp, fruits ready: Blendaria is calling.",
    ];
}
