using System.Collections;
using Tiltini.Platform.Services;

namespace Tiltini.Services.Notifications;

/// <summary>
/// Schedules the reminders. On the first launch of a calendar month it withdraws what it scheduled before
/// and schedules the rest of the month: 12:00 and 21:00 on weekdays, 11:00, 15:00, 19:00 and 22:00 on
/// Saturdays and Sundays, each titled with the product name and carrying a random line of <see cref="contents"/>.
/// Later launches in the same month leave the schedule alone. Opened from a reminder, it clears the tray.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string MonthKey = "monthNoti", YearKey = "YeahNoti";

    public NotificationConfig? data;
    public List<string> contents = new();
    public ILocalNotificationService? manager;
    public bool isInited;
    public string channelId = "default_channel";
    public int monthNoti, yearNoti;
    public int target12am = 12, target9pm = 21;
    public int currentDay, currentMonth, currentYear;
    public DateTime dateValue;

    private bool _warnedNoTexts;

    /// <summary>The one manager of the running game, or null.</summary>
    public static NotificationManager? instance
    {
        get
        {
            var m = Runtime.CurrentOrNull?.GetService<NotificationManager>();
            return m.IsAlive() ? m : null;
        }
    }

    protected override void Awake()
    {
        // The schedule counts from the date the manager was made.
        var now = Application.Now;
        currentDay = now.Day;
        currentMonth = now.Month;
        currentYear = now.Year;
        manager ??= Runtime.Current.GetService<ILocalNotificationService>();
        // Claimed on waking, as the other persistent managers do, so that the first scene load keeps it.
        var current = instance;
        if (current is not null && current != this)
        {
            Destroy(gameObject);
            return;
        }
        Runtime.Current.SetService(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (instance != this) return;
        if (manager is null)
        {
            Log.Warning("No notification service: no reminders are scheduled.");
            return;
        }
        if (!isInited) OnInitChannelNoti();
        I_OnInit();
    }

    public void OnInitChannelNoti()
    {
        if (manager is null) return;
        var channels = new List<NotificationChannel>();
        foreach (var e in data?.dataList ?? [])
            if (e is not null) channels.Add(new NotificationChannel(e.ChannelID, e.ChannelName, e.ChannelDes));
        manager.Initialize(channels);
        isInited = true;
    }

    public void I_OnInit()
    {
        monthNoti = Prefs.GetInt(MonthKey, 0);
        yearNoti = Prefs.GetInt(YearKey, 0);
        bool healed = StampIsImpossible();
        if (healed)
            Log.Warning($"The stored reminder month ({monthNoti}/{yearNoti}) is not one this clock can have scheduled; the month's reminders are scheduled again.");
        if (healed || manager?.StoredScheduleLost == true || (monthNoti == 0 && yearNoti == 0) || currentYear > yearNoti || (currentYear == yearNoti && currentMonth > monthNoti))
            ScheduleNotification();
        if (manager?.LastNotificationIntent is not null)
        {
            Log.Info("Opened from a reminder: the reminders on show are cleared.");
            manager.CancelAllDisplayed();
        }
    }

    /// <summary>
    /// A stamp more than a year ahead of the clock (a clock that was once far off, a damaged save) or
    /// naming no month would hold every reminder back until then: it counts as no stamp at all.
    /// </summary>
    private bool StampIsImpossible()
    {
        if (monthNoti == 0 && yearNoti == 0) return false;
        if (monthNoti is < 1 or > 12) return true;
        long ahead = (yearNoti * 12L + monthNoti) - (currentYear * 12L + currentMonth);
        return ahead > 12;
    }

    public void ScheduleNotification()
    {
        if (!isInited) OnInitChannelNoti();
        StartCoroutine(NotificationSchedule());
    }

    private IEnumerator NotificationSchedule()
    {
        manager?.CancelAllScheduled();
        int h = Application.Now.Hour;
        int n = DateTime.DaysInMonth(currentYear, currentMonth);
        monthNoti = currentMonth;
        yearNoti = currentYear;
        ScheduleNotiSaveData();
        for (int d = currentDay; d <= n; d++)
        {
            dateValue = new DateTime(currentYear, currentMonth, d);
            if (CheckWeekend(dateValue))
            {
                // The current hour filters every weekend day of the month, not only today's.
                var list = new List<NotiDataConfig>(4);
                foreach (var pair in WeekendHours)
                    if (pair.time > h) list.Add(pair);
                SetUpNotiWeekend(list, false);
            }
            else if (d == currentDay)
            {
                if (h <= 11) SetUpNoti12amAnd9pm(NotiType.DAILY_12_AM, NotiType.DAILY_9_PM, false);
                else if (h <= 20) SendNotification(NotiType.DAILY_9_PM, FireTime(target9pm, false));
            }
            else SetUpNoti12amAnd9pm(NotiType.DAILY_12_AM, NotiType.DAILY_9_PM, false);
        }
        // The month stamp and the month's reminders reach the disk in one save: a crash cannot leave
        // the month stamped with its reminders lost.
        try { Prefs.Save(); }
        catch (Exception e) { Log.Error($"Saving the reminders failed: {e.Message}"); }
        yield return null;
    }

    private static readonly NotiDataConfig[] WeekendHours =
    [
        new(11, NotiType.WEEKEND_11AM), new(15, NotiType.WEEKEND_15PM), new(19, NotiType.WEEKEND_19PM), new(22, NotiType.WEEKEND_22PM),
    ];

    public static bool CheckWeekend(DateTime date) => date.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    public void SetUpNoti12amAnd9pm(NotiType type12, NotiType type9, bool isNexMonth)
    {
        if (type12 != NotiType.NONE) SendNotification(type12, FireTime(target12am, isNexMonth));
        SendNotification(type9, FireTime(target9pm, isNexMonth));
    }

    public void SetUpNotiWeekend(List<NotiDataConfig> list, bool isNexMonth)
    {
        foreach (var pair in list) SendNotification(pair.type, FireTime(pair.time, isNexMonth));
    }

    /// <summary>The day being scheduled (<see cref="dateValue"/>) at <paramref name="hourTarget"/>:00, counted from now.</summary>
    public DateTime FireTime(int hourTarget, bool isNexMonth)
    {
        var now = Application.Now;
        var t = now;
        if (isNexMonth) t = t.AddMonths(1);
        return t.AddDays(dateValue.Day - currentDay).AddHours(hourTarget - now.Hour).AddMinutes(-now.Minute).AddSeconds(-now.Second);
    }

    public void ScheduleNotiSaveData()
    {
        Prefs.SetInt(MonthKey, monthNoti);
        Prefs.SetInt(YearKey, yearNoti);
    }

    public void SendNotification(NotiType type, DateTime fireTime)
    {
        var entry = data?.FindByType(type);
        if (entry is null) return;
        string body = "";
        if (contents.Count > 0) body = contents[Rand.Range(0, contents.Count)] ?? "";
        else if (!_warnedNoTexts)
        {
            // Without texts the reminders still go out, with the title alone.
            _warnedNoTexts = true;
            Log.Warning("No reminder texts: the reminders carry the title alone.");
        }
        SendNotification(Application.productName, body, fireTime, null, false, entry.ChannelID, entry.SmallIconName, entry.LargeIconName);
    }

    public void SendNotification(string title, string body, DateTime deliveryTime, int? badgeNumber, bool reschedule,
        string channelId, string smallIcon, string largeIcon)
    {
        _ = reschedule;
        var n = manager?.CreateNotification();
        if (n is null) return;
        n.Title = title;
        n.Body = body;
        n.Group = string.IsNullOrEmpty(channelId) ? this.channelId : channelId;
        n.DeliveryTime = deliveryTime;
        n.SmallIcon = smallIcon;
        n.LargeIcon = largeIcon;
        if (badgeNumber is { } badge) n.BadgeNumber = badge;
        manager!.Schedule(n);
    }

    public void CancelPendingNotificationItem(LocalNotification pending) => manager?.Cancel(pending.Id);
}
