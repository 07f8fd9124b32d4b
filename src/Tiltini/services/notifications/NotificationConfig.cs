namespace Tiltini.Services.Notifications;

/// <summary>The reminders the game knows; only the weekday and weekend ones are scheduled.</summary>
public enum NotiType
{
    NONE = 0,
    DAILY_12_AM = 1,
    DAILY_9_PM = 2,
    DAILY_RW_AVAILABLE_12 = 3,
    DAILY_RW_AVAILABLE_9 = 4,
    OFFLINE_3_DAY = 5,
    STAGE_REQUIRE_12 = 6,
    STAGE_REQUIRE_9 = 7,
    WEEKEND_11AM = 8,
    WEEKEND_15PM = 9,
    WEEKEND_19PM = 10,
    WEEKEND_22PM = 11,
}

/// <summary>The channels and icons of the reminders, one entry per kind.</summary>
public sealed class NotificationConfig
{
    public List<NotiData> dataList = new();

    /// <summary>The first entry of that kind, or null.</summary>
    public NotiData? FindByType(NotiType type)
    {
        foreach (var d in dataList)
            if (d is not null && d.notiType == type) return d;
        return null;
    }

    public sealed class NotiData
    {
        public string channelID = "";
        public string channelName = "";
        public string channelDes = "";
        public bool canShowBadge;
        public bool canBypassDnd;
        public bool enableLights;
        public bool enableVibration;
        public List<long> virationPattern = new();
        public int explicitID;
        public string title = "";
        public string content = "";
        public string group = "";
        public string smallIconName = "";
        public string largeIconName = "";
        public NotiType notiType;

        public string ChannelID => channelID;
        public string ChannelName => channelName;
        public string ChannelDes => channelDes;
        public string Title => title;
        public string Content => content;
        public string Group => group;
        public string SmallIconName => smallIconName;
        public string LargeIconName => largeIconName;
        public NotiType NotiType => notiType;
    }
}

/// <summary>One reminder of a day: the hour it goes out and its kind.</summary>
public readonly record struct NotiDataConfig(int time, NotiType type);
