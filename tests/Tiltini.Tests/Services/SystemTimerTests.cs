/*
 * Checks how the game hands its reminder schedule to systemd user timers, and how the process such
 * a timer starts delivers a reminder. The scheduling tests run the game in-process through Launch,
 * with FakeSystemctl in place of the real command, then read the unit files from a temporary
 * folder and the recorded calls. The hand-over runs off the frame, so Written must return before
 * files or calls are examined. The last test instead starts separate game processes that share one
 * data folder and talk to a notification service on a private D-Bus. Dates are fixed throughout,
 * because the expected times depend on them.
 */
using System.Diagnostics;
using System.Text.Json;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Tests.Cli;

namespace Tiltini.Tests.Services;

public class SystemTimerTests
{
    /// <summary>
    /// Records each command line and answers as a working or an absent user systemd would. The lock
    /// is there because the scheduler calls Run from another thread than the test's.
    /// </summary>
    private sealed class FakeSystemctl
    {
        public readonly List<string> Calls = new();
        public bool Present = true;

        public (int, string) Run(IReadOnlyList<string> args)
        {
            lock (Calls) Calls.Add(string.Join(' ', args));
            return Present ? (0, "") : (1, "Failed to connect to bus: No medium found");
        }
    }

    /// <summary>
    /// Each element must reach ExecStart as its own quoted argument, so the expected line in the
    /// first test has to change together with this array.
    /// </summary>
    private static readonly string[] Command = ["/opt/tiltini/tiltini", "--notify-due", "--data-dir", "/home/ann/.local/share/Tiltini"];

    /// <summary>
    /// Returns the times in file order, so the comparisons also check their order: the line
    /// "OnCalendar=2025-04-30 12:00:00" gives "2025-04-30 12:00:00".
    /// </summary>
    private static string[] Calendar(string timer) =>
        timer.Split('\n').Where(l => l.StartsWith("OnCalendar=", StringComparison.Ordinal)).Select(l => l["OnCalendar=".Length..]).ToArray();

    /// <summary>
    /// Passing the folder and the fake of an earlier launch lets a second one find the units
    /// already written. The short run comes before the wait because the game has to make its
    /// schedule before there is a hand-over to wait for. The caller disposes the game.
    /// </summary>
    private static (ReminderGame game, string dir, FakeSystemctl ctl) Launch(DateTime now, IPreferenceStore prefs, string? dir = null, FakeSystemctl? ctl = null)
    {
        dir ??= GameProcess.TempDir();
        ctl ??= new FakeSystemctl();
        var game = new ReminderGame(now, prefs, system: new SystemdUserTimers(dir, Command, ctl.Run));
        game.Run(0.1f);
        Written(game);
        return (game, dir, ctl);
    }

    /// <summary>Waits for the hand-over to the scheduler, which runs off the frame.</summary>
    private static void Written(ReminderGame game)
    {
        var written = game.Service.SystemScheduleWritten;
        // Waits up to 1000 times 10 ms, about 10 seconds, so a hand-over that hangs fails the test
        // instead of stalling it.
        for (int i = 0; i < 1000 && !written.IsCompleted; i++) Thread.Sleep(10);
        Assert.True(written.IsCompleted, "the schedule was not handed over");
    }

    /// <summary>First launches of a month at a fixed time, and the timer's times they give.</summary>
    [Theory]
    [InlineData("2025-04-30T10:15:00", "2025-04-30 12:00:00,2025-04-30 21:00:00")]
    [InlineData("2025-06-28T16:00:00", "2025-06-28 19:00:00,2025-06-28 22:00:00,2025-06-29 19:00:00,2025-06-29 22:00:00,2025-06-30 12:00:00,2025-06-30 21:00:00")]
    [InlineData("2025-05-30T21:30:00", "2025-05-31 22:00:00")]
    public void The_month_s_schedule_becomes_a_user_timer_that_runs_the_delivery(string now, string times)
    {
        var (game, dir, ctl) = Launch(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), new MemoryPreferenceStore());
        using (game)
        {
            // In these cases weekdays get 12:00 and 21:00, Saturday and Sunday 19:00 and 22:00,
            // and times already past at launch are left out: at 21:30 on Friday 30 May nothing
            // remains for that day.
            Assert.Equal(times.Split(','), Calendar(File.ReadAllText(Path.Combine(dir, SystemdUserTimers.TimerFile))));
            var service = File.ReadAllText(Path.Combine(dir, SystemdUserTimers.ServiceFile));
            Assert.Contains("ExecStart=\"/opt/tiltini/tiltini\" \"--notify-due\" \"--data-dir\" \"/home/ann/.local/share/Tiltini\"\n", service);
            // With Persistent=false systemd does not make up for runs missed while the machine was
            // off.
            Assert.Contains("Persistent=false", File.ReadAllText(Path.Combine(dir, SystemdUserTimers.TimerFile)));
            // The order matters: the probe comes before anything is written, daemon-reload makes
            // systemd read the new files, and only then can the timer be enabled. The restart
            // makes a timer that is already running take up the new times.
            Assert.Equal(["show-environment", "daemon-reload", "enable tiltini-reminders.timer", "restart tiltini-reminders.timer"], ctl.Calls);
        }
    }

    [Fact]
    public void A_new_month_replaces_the_timer_and_turning_reminders_off_removes_it()
    {
        var prefs = new MemoryPreferenceStore();
        var (first, dir, ctl) = Launch(new DateTime(2025, 6, 30, 10, 0, 0), prefs);
        first.Dispose();
        // Same preferences, folder and fake, one month later: only the July times may remain in
        // the file, so the timer is rewritten rather than extended.
        var (second, _, _) = Launch(new DateTime(2025, 7, 31, 10, 0, 0), prefs, dir, ctl);
        using (second)
        {
            Assert.Equal(["2025-07-31 12:00:00", "2025-07-31 21:00:00"], Calendar(File.ReadAllText(Path.Combine(dir, SystemdUserTimers.TimerFile))));
            // Forgets the calls of both launches, so that the last assertion sees just those
            // caused by turning reminders off.
            ctl.Calls.Clear();
            Tiltini.Services.Notifications.Reminders.SetPlayerWants(second.Runtime, false);
            second.Run(0.1f);
            Written(second);
            Assert.Empty(Directory.GetFiles(dir));
            // The timer is stopped and disabled first; the reload then makes systemd drop the
            // removed units.
            Assert.Equal(["disable --now tiltini-reminders.timer", "daemon-reload"], ctl.Calls);
        }
    }

    [Fact]
    public void Without_a_user_systemd_the_game_says_so_once_and_keeps_its_own_delivery()
    {
        using var log = Log.Capture();
        var (game, dir, ctl) = Launch(new DateTime(2025, 6, 2, 10, 0, 0), new MemoryPreferenceStore(), ctl: new FakeSystemctl { Present = false });
        using (game)
        {
            Assert.Empty(Directory.GetFiles(dir));
            // Reminders still pending show that the game goes on delivering them itself, although
            // the failed probe stopped the hand-over after its first call and left no files.
            Assert.NotEmpty(game.Service.Pending);
            Assert.Equal(1, log.Count(LogLevel.Info, "No user systemd"));
            Assert.Equal(["show-environment"], ctl.Calls);
        }
    }

    [Theory]
    [InlineData("/home/ann/My Games/Tiltini", "\"/home/ann/My Games/Tiltini\"")]
    [InlineData("/data/100%/x", "\"/data/100%%/x\"")]
    [InlineData("/data/$HOME/x", "\"/data/$$HOME/x\"")]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    public void A_folder_name_cannot_change_the_command_systemd_runs(string arg, string quoted) =>
        Assert.Equal(quoted, SystemdUserTimers.Quote(arg));

    /// <summary>
    /// Writes a settings file that fixes the game's clock. Colons are replaced to keep the file
    /// name portable, and the time in the name keeps the files of two launches apart.
    /// </summary>
    private static string Settings(string dir, string now)
    {
        var file = Path.Combine(dir, "settings-" + now.Replace(':', '-') + ".json");
        File.WriteAllText(file, $"{{\"now\":\"{now}\",\"reminders\":true}}");
        return file;
    }

    /// <summary>
    /// The preferences dump is the last non-empty line of the output. LocalNotifications is itself
    /// a string that holds JSON, hence the two parses.
    /// </summary>
    private static JsonElement Stored(string stdout) =>
        JsonDocument.Parse(JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement.GetProperty("LocalNotifications").GetString()!).RootElement;

    [Theory]
    [InlineData("dismiss", false)]
    [InlineData("click", false)]
    [InlineData("dismiss", true)]
    [InlineData("click", true)]
    public async Task Notify_due_sends_exactly_the_due_reminder_records_it_and_a_click_starts_the_game_from_it(string answer, bool beforeReply)
    {
        using var bus = PrivateBus.Start();
        if (bus is null) return; // no dbus-daemon on this machine
        using var service = await ClickingNotificationService.StartAsync(bus.Address);
        // Both must be set before the delivery process starts, since they decide how the service
        // answers its notification; each answer is tried before and after the reply.
        service.Answer = answer;
        service.AnswerBeforeReply = beforeReply;
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        // A launch in the morning schedules the month; the timer then starts the delivery just after noon.
        var (code, _, err) = GameProcess.Run("--headless", "--seconds", "1", "--data-dir", data, "--settings", Settings(dir, "2025-06-02T10:00:00"));
        Assert.True(code == 0, err);

        // The clock reads 20 seconds past the 12:00 reminder, and the shared data folder is how
        // this process finds the schedule stored by the launch before it.
        var psi = GameProcess.StartInfo("Tiltini", "--notify-due", "--headless", "--seconds", "1", "--prefs-dump", "--data-dir", data,
            "--settings", Settings(dir, "2025-06-02T12:00:20"));
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; a full pipe would otherwise block it until
        // the 60-second limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(GameProcess.WaitOrKill(p, 60_000), "the delivery did not end");
        Assert.True(p.ExitCode == 0, await stderr);

        var shown = Assert.Single(service.Notifications);
        Assert.Equal("Tiltini", shown.Title);
        Assert.Contains(shown.Body, Tiltini.Services.Notifications.Reminders.Texts);
        // In desktop notifications "default" is the action invoked by clicking the notification
        // itself, so without it a click could not start the game.
        Assert.Equal("default", shown.Actions[0]);
        Assert.Equal("com.tiltini.game", shown.Hints["desktop-entry"]);

        // A third process, run for zero seconds, just dumps what the delivery left in the store.
        var (_, dump, _) = GameProcess.Run("--headless", "--seconds", "0", "--data-dir", data, "--prefs-dump");
        var stored = Stored(dump);
        Assert.Equal(shown.Body, stored.GetProperty("last").GetProperty("body").GetString());
        // Only the noon reminder has left the pending list; the one at 21:00 must stay for the
        // next run of the timer.
        Assert.DoesNotContain(stored.GetProperty("pending").EnumerateArray(), n => n.GetProperty("deliveryTime").GetString()!.StartsWith("2025-06-02T12:00", StringComparison.Ordinal));
        Assert.Contains(stored.GetProperty("pending").EnumerateArray(), n => n.GetProperty("deliveryTime").GetString()!.StartsWith("2025-06-02T21:00", StringComparison.Ordinal));
        if (answer == "click")
        {
            // The click went on as the game started from the reminder, which cleared the reminders on show.
            Assert.Contains("The reminder was clicked: starting the game.", await stderr);
            Assert.Contains("Opened from a reminder: the reminders on show are cleared.", await stderr);
            Assert.Equal(0, stored.GetProperty("shown").GetArrayLength());
            Assert.Contains("\"LocalNotifications\"", await stdout);
        }
        else
        {
            Assert.DoesNotContain("starting the game", await stderr);
            // After a dismissal the game is not started, so nothing clears the record and it still
            // counts as shown.
            Assert.Equal(1, stored.GetProperty("shown").GetArrayLength());
        }
    }
}
