/*
 * Checks which reminders the game schedules, shows, stores and clears over one or more launches. A
 * ReminderGame is one launch at a fixed date and time; by the time its constructor returns, the
 * notification manager has normally initialised and the schedule can be read. Launches are linked
 * by passing the same preference store, which holds the pending reminders and the month and year
 * they were made for, so the earlier game must be disposed before the next one starts. The last
 * test runs the game as a separate process and reads its output.
 */
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Services.Notifications;
using Tiltini.Tests.Cli;
using Tiltini.Tests.Storage;

namespace Tiltini.Tests.Services;

public class ReminderTests
{
    // May 2025: Thursday the 1st, Saturday the 31st.
    [Theory]
    [InlineData("2027-04-28T10:15:00", "28:12,21 29:12,21 30:12,21")]            // a Wednesday morning, the 28th of a 30-day month
    [InlineData("2025-05-28T16:00:00", "28:21 29:12,21 30:12,21 31:19,22")]     // afternoon: today only the evening; weekends filtered by the hour
    [InlineData("2025-05-28T21:30:00", "29:12,21 30:12,21 31:22")]               // night: nothing today
    [InlineData("2025-05-30T22:00:00", "")]                                      // Friday at 22:00: no weekend reminders at all
    [InlineData("2025-05-24T09:00:00", "24:11,15,19,22 25:11,15,19,22 26:12,21 27:12,21 28:12,21 29:12,21 30:12,21 31:11,15,19,22")]
    [InlineData("2025-05-31T10:00:00", "31:11,15,19,22")]                        // a Saturday, the last day of the month
    [InlineData("2025-12-31T10:00:00", "31:12,21")]                              // the last day of the year
    public void First_launch_of_a_month_schedules_the_rest_of_it(string now, string expected)
    {
        var start = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        using var g = new ReminderGame(start, new MemoryPreferenceStore());
        // Weekdays use 12 and 21, weekends 11, 15, 19 and 22. The launch hour also trims later
        // weekend days: from Wednesday the 28th at 16:00, Saturday the 31st keeps 19 and 22, while
        // Thursday and Friday keep both hours. At 22:00 no weekend hour is left.
        Assert.Equal(expected, g.Schedule());
        Assert.All(g.Service.Pending, n =>
        {
            Assert.Equal((start.Year, start.Month, 0, 0), (n.DeliveryTime.Year, n.DeliveryTime.Month, n.DeliveryTime.Minute, n.DeliveryTime.Second));
            Assert.Equal("Tiltini", n.Title);
            Assert.Contains(n.Body, Reminders.Texts);
            Assert.Equal(Reminders.ChannelId, n.Group);
        });
        // The stamp of month and year is what a later launch compares to decide whether to
        // schedule again.
        Assert.Equal((start.Month, start.Year), (g.Runtime.Prefs.GetInt("monthNoti"), g.Runtime.Prefs.GetInt("YeahNoti")));
    }

    [Fact]
    public void Later_launches_in_the_month_leave_the_schedule_and_a_new_month_or_year_replaces_it()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new ReminderGame(new DateTime(2025, 12, 29, 9, 0, 0), prefs))
            Assert.Equal("29:12,21 30:12,21 31:12,21", first.Schedule());

        // The same month, later: nothing cancelled, nothing added (the 29th's noon reminder passed while closed).
        using (var again = new ReminderGame(new DateTime(2025, 12, 29, 13, 0, 0), prefs))
            Assert.Equal("29:21 30:12,21 31:12,21", again.Schedule());

        // January of the next year: the year is compared first, so the month 1 < 12 still schedules.
        using var january = new ReminderGame(new DateTime(2026, 1, 30, 20, 0, 0), prefs);
        // None of December's reminders remain. The 31st is a Saturday and the launch was at 20:00,
        // so 22 is its one hour left.
        Assert.Equal("30:21 31:22", january.Schedule());
        Assert.Equal((1, 2026), (prefs.GetInt("monthNoti"), prefs.GetInt("YeahNoti")));
    }

    [Fact]
    public void The_month_stamp_and_its_reminders_reach_the_disk_in_one_save()
    {
        using var dir = new TempDir();
        using var prefs = SqlitePreferenceStore.Open(dir.Path);
        // The game stays open for the whole test, so whatever the second store reads was saved
        // without the help of quitting.
        using var g = new ReminderGame(new DateTime(2025, 5, 28, 10, 0, 0), prefs);

        // Read the file as a crash right now would leave it: the game has not quit.
        using var disk = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal(5, disk.GetInt("monthNoti"));
        Assert.Equal(2025, disk.GetInt("YeahNoti"));
        var stored = disk.GetString(DesktopNotifications.StoreKey);
        // Splitting at the property name gives one piece more than there are reminders: three
        // reminders make four pieces.
        Assert.Equal(g.Service.Pending.Count, stored.Split("\"deliveryTime\"").Length - 1);
        // Keeps the comparison above from passing with zero on both sides.
        Assert.True(g.Service.Pending.Count > 0);
    }

    [Fact]
    public void A_due_reminder_shows_once_while_running_and_one_due_while_closed_never_shows()
    {
        var prefs = new MemoryPreferenceStore();
        var desktop = new RecordingNotifier();
        // Starts two seconds before noon, so the first second passes without a reminder and the
        // next three cross 12:00.
        using (var g = new ReminderGame(new DateTime(2025, 5, 28, 11, 59, 58), prefs, desktop: desktop))
        {
            g.Run(1f);
            Assert.Empty(g.Toasts);
            g.Run(3f);
            var toast = Assert.Single(g.Toasts);
            Assert.Contains(toast, Reminders.Texts);
            // The toast and the desktop notification carry the same text, although it is picked
            // from a list.
            Assert.Equal(("Tiltini", toast), Assert.Single(desktop.Shown));
            // The noon reminder has left the pending list. Saturday lacks 11 because the launch
            // was in hour 11.
            Assert.Equal("28:21 29:12,21 30:12,21 31:15,19,22", g.Schedule());
            g.Run(2f);
            Assert.Single(g.Toasts);
        }

        // Closed over the evening: the 21:00 reminder is dropped at the next launch, not shown late.
        using (var log = Log.Capture())
        using (var later = new ReminderGame(new DateTime(2025, 5, 28, 21, 30, 0), prefs, desktop: desktop))
        {
            later.Run(2f);
            Assert.Empty(later.Toasts);
            Assert.Equal("29:12,21 30:12,21 31:15,19,22", later.Schedule());
            Assert.True(log.Contains(LogLevel.Info, "fell due while the game was closed"));
        }
        // The notifier is shared by both launches, so this is still the noon reminder of the
        // first.
        Assert.Single(desktop.Shown);
    }

    [Fact]
    public void Opened_from_a_reminder_clears_the_reminders_on_show()
    {
        var prefs = new MemoryPreferenceStore();
        var desktop = new RecordingNotifier();
        using (var g = new ReminderGame(new DateTime(2025, 5, 28, 11, 59, 59), prefs, desktop: desktop))
        {
            g.Run(2f);
            // The recording notifier names its first notification svc/1. The service keeps that
            // handle so that it can close the notification later, even from another launch.
            Assert.Equal(["svc/1"], g.Service.Shown);
        }
        // An ordinary launch leaves the notification on show, and its handle must survive this
        // launch for the next one to use.
        using (var plain = new ReminderGame(new DateTime(2025, 5, 28, 12, 10, 0), prefs, desktop: desktop))
            Assert.Empty(desktop.Closed);

        using var tapped = new ReminderGame(new DateTime(2025, 5, 28, 12, 20, 0), prefs, fromNotification: true, desktop: desktop);
        // Closed during startup, before the test runs any further frames.
        Assert.Equal(["svc/1"], desktop.Closed);
        Assert.Empty(tapped.Service.Shown);
        Assert.NotNull(tapped.Service.LastNotificationIntent?.Notification);
    }

    [Fact]
    public void Kinds_without_an_entry_send_nothing_an_empty_channel_goes_to_the_default_and_no_texts_send_the_title_alone()
    {
        using var log = Log.Capture();
        // The scene callback runs after the scene has started but before the frames in which the
        // manager initialises, so the replaced data is what the schedule is built from.
        using var g = new ReminderGame(new DateTime(2025, 5, 28, 13, 0, 0), new MemoryPreferenceStore(), scene: m =>
        {
            m.data = new NotificationConfig { dataList = { new NotificationConfig.NotiData { notiType = NotiType.DAILY_9_PM } } };
            m.contents = new List<string>();
        });
        // The single entry is the 21:00 one for weekdays, so the noon hours and Saturday the 31st
        // get nothing.
        Assert.Equal("28:21 29:21 30:21", g.Schedule());
        Assert.All(g.Service.Pending, n => Assert.Equal(("default_channel", ""), (n.Group, n.Body)));
        Assert.Equal(1, log.Count(LogLevel.Warning, "No reminder texts"));
    }

    private const string Rebuilt = "28:21 29:12,21 30:12,21 31:15,19,22"; // the rest of May 2025 from Wednesday the 28th, 13:00

    [Theory]
    [InlineData("{not json", 5, 2025, Rebuilt)]
    [InlineData("""{"pending":null,"shown":null}""", 5, 2025, Rebuilt)]
    [InlineData("null", 5, 2025, Rebuilt)]
    [InlineData("", 5, 2099, Rebuilt)]       // a stamp decades ahead
    [InlineData("", 6, 2026, Rebuilt)]       // thirteen months ahead
    [InlineData("", 13, 2025, Rebuilt)]      // no such month
    [InlineData("", -1, 2025, Rebuilt)]
    [InlineData("""{"pending":[null,{"deliveryTime":"2025-05-29T12:00:00","title":null,"body":null,"group":null}],"shown":[null],"last":null}""", 5, 2025, "29:12")]
    public void Stored_reminders_that_cannot_be_used_are_rebuilt_with_one_warning(string stored, int month, int year, string schedule)
    {
        // An empty row leaves the reminder key unset, so it tests a stamp without any reminders.
        // The other rows keep a valid stamp beside damaged data, which would otherwise pass for a
        // month already scheduled.
        var prefs = new MemoryPreferenceStore();
        if (stored.Length > 0) prefs.SetString(DesktopNotifications.StoreKey, stored);
        prefs.SetInt("monthNoti", month);
        prefs.SetInt("YeahNoti", year);
        using var log = Log.Capture();
        using (var g = new ReminderGame(new DateTime(2025, 5, 28, 13, 0, 0), prefs))
        {
            Assert.Equal(schedule, g.Schedule());
            // The last row has one usable reminder among null entries. It is kept as it is,
            // without a rebuild, so no warning is expected there.
            Assert.Equal(schedule == Rebuilt ? 1 : 0, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("reminder", StringComparison.Ordinal)));
            // That same row stores a null body, which must have been replaced by the time it is
            // pending.
            Assert.All(g.Service.Pending, n => Assert.NotNull(n.Body));
            // An impossible or far-off stamp is corrected to the launch's own month, or the next
            // launch would reject it again.
            Assert.Equal((5, 2025), (prefs.GetInt("monthNoti"), prefs.GetInt("YeahNoti")));
            // Jumps to one second past noon on the 29th. In a rebuilt schedule this also passes
            // 21:00 on the 28th, yet a single toast is expected.
            g.Runtime.Platform.Now = () => new DateTime(2025, 5, 29, 12, 0, 1);
            g.Run(0.1f);
            Assert.Single(g.Toasts);
        }
        // Healed once: the next launch finds the schedule whole and says nothing.
        int warnings = log.Entries.Count(e => e.Level == LogLevel.Warning);
        using var again = new ReminderGame(new DateTime(2025, 5, 28, 14, 0, 0), prefs);
        // Compares warnings of any kind, not just those about reminders.
        Assert.Equal(warnings, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Command_line_reminders_are_off_headless_unless_asked_and_from_notification_is_a_tap()
    {
        var dir = GameProcess.TempDir();
        var on = Path.Combine(dir, "on.json");
        // The clock starts two seconds before noon, so the four-second run below crosses one
        // reminder.
        File.WriteAllText(on, """{"reminders": true, "now": "2025-05-28T11:59:58"}""");

        var (code, stdout, _) = GameProcess.Run("--headless", "--scene", "Home", "--seconds", "1", "--data-dir", Path.Combine(dir, "off"), "--prefs-dump");
        Assert.Equal(0, code);
        // Without the setting no month stamp is written, which shows that scheduling never ran.
        Assert.DoesNotContain("monthNoti", stdout);

        (code, stdout, var stderr) = GameProcess.Run("--headless", "--scene", "Home", "--seconds", "4", "--settings", on,
            "--data-dir", Path.Combine(dir, "on"), "--from-notification", "--prefs-dump");
        Assert.Equal(0, code);
        Assert.Contains("\"monthNoti\":5", stdout);
        // The information lines go to standard error, while the preference dump is on standard
        // output. Exactly one toast is allowed: the noon reminder.
        Assert.Single(stderr.Split('\n'), l => l.StartsWith("[info] Toast: ", StringComparison.Ordinal));
        Assert.Contains("Opened from a reminder", stderr);
        Directory.Delete(dir, true);
    }
}
