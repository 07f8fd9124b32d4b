using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tiltini.Platform.Services;

/// <summary>
/// The computer's own scheduler for reminders, so that they arrive while the game is closed: the times of
/// the pending reminders, replaced whenever the schedule changes, and removed when there are none.
/// </summary>
public interface IReminderScheduler
{
    /// <summary>Schedules exactly <paramref name="times"/> (local times), replacing what was scheduled before; false when the system cannot.</summary>
    bool Replace(IReadOnlyList<DateTime> times);
    /// <summary>Withdraws everything this game scheduled with the system.</summary>
    void Remove();
}

/// <summary>
/// Reminders through systemd user timers: a timer unit with the reminders' times and a service that runs
/// the game with <c>--notify-due</c>, in the user's systemd folder, enabled with <c>systemctl --user</c>.
/// Without a user systemd it says so once and schedules nothing (the game still shows reminders while it runs).
/// Windows and macOS schedulers would stand behind the same interface.
/// </summary>
public sealed class SystemdUserTimers : IReminderScheduler
{
    public const string UnitName = "tiltini-reminders";
    public const string TimerFile = UnitName + ".timer", ServiceFile = UnitName + ".service";

    private readonly string _unitDir;
    private readonly IReadOnlyList<string> _command;
    private readonly Func<IReadOnlyList<string>, (int code, string error)> _systemctl;
    private bool? _available;

    /// <param name="unitDir">the user's systemd unit folder (<see cref="UserUnitDir"/>)</param>
    /// <param name="command">the program and arguments that deliver a due reminder</param>
    /// <param name="systemctl">runs <c>systemctl --user</c> with these arguments; tests pass a recorder</param>
    public SystemdUserTimers(string unitDir, IReadOnlyList<string> command, Func<IReadOnlyList<string>, (int code, string error)>? systemctl = null)
    {
        _unitDir = unitDir;
        _command = command;
        _systemctl = systemctl ?? RunSystemctl;
    }

    /// <summary><c>$XDG_CONFIG_HOME/systemd/user</c>, else <c>~/.config/systemd/user</c>.</summary>
    public static string UserUnitDir(string? xdgConfigHome, string home) =>
        Path.Combine(!string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome) ? xdgConfigHome : Path.Combine(home, ".config"), "systemd", "user");

    public bool Replace(IReadOnlyList<DateTime> times)
    {
        if (times.Count == 0) { Remove(); return true; }
        if (!Available()) return false;
        try
        {
            Directory.CreateDirectory(_unitDir);
            WriteAtomically(Path.Combine(_unitDir, ServiceFile), ServiceText(_command));
            WriteAtomically(Path.Combine(_unitDir, TimerFile), TimerText(times));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The reminders could not be handed to systemd ({e.Message}); they show while the game runs.");
            return false;
        }
        // A timer already running takes its new times on the restart.
        return Call("daemon-reload") && Call("enable", TimerFile) && Call("restart", TimerFile);
    }

    public void Remove()
    {
        var timer = Path.Combine(_unitDir, TimerFile);
        var service = Path.Combine(_unitDir, ServiceFile);
        if (!File.Exists(timer) && !File.Exists(service)) return;
        if (Available()) Call("disable", "--now", TimerFile);
        try
        {
            File.Delete(timer);
            File.Delete(service);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The reminder timer could not be removed: {e.Message}");
        }
        if (_available == true) Call("daemon-reload");
    }

    /// <summary>Whether a user systemd answers; asked once, and said once when it does not.</summary>
    private bool Available()
    {
        if (_available is { } known) return known;
        var (code, error) = _systemctl(["show-environment"]);
        _available = code == 0;
        if (code != 0)
            Log.Info($"No user systemd ({FirstLine(error)}): reminders show while the game runs, not while it is closed.");
        return _available.Value;
    }

    private bool Call(params string[] args)
    {
        var (code, error) = _systemctl(args);
        if (code == 0) return true;
        Log.Warning($"systemctl --user {string.Join(' ', args)} failed ({FirstLine(error)}); reminders show while the game runs.");
        return false;
    }

    private static string FirstLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "no answer";

    /// <summary>
    /// The service: one run of the command, which shows the due reminder and exits, or, when the reminder
    /// is clicked, goes on as the game. So it is started, not waited for, and no start timeout ends it.
    /// </summary>
    public static string ServiceText(IReadOnlyList<string> command) => $"""
        [Unit]
        Description=Tiltini reminder

        [Service]
        Type=exec
        ExecStart={string.Join(' ', command.Select(Quote))}
        """ + "\n";

    /// <summary>
    /// The timer: one calendar event per reminder. Not persistent: a reminder whose time passed while the
    /// computer was off is not shown late, as in the game.
    /// </summary>
    public static string TimerText(IReadOnlyList<DateTime> times)
    {
        var sb = new StringBuilder();
        sb.Append("[Unit]\nDescription=Tiltini reminders\n\n[Timer]\n");
        foreach (var t in times.Order())
            sb.Append(CultureInfo.InvariantCulture, $"OnCalendar={t:yyyy-MM-dd HH:mm:ss}\n");
        sb.Append("AccuracySec=1min\nPersistent=false\n\n[Install]\nWantedBy=timers.target\n");
        return sb.ToString();
    }

    /// <summary>
    /// One argument of an <c>ExecStart=</c> line, quoted so that systemd passes it through unchanged: a
    /// folder name with spaces, quotes, "%" specifiers or "$" variables cannot change the command.
    /// </summary>
    public static string Quote(string arg)
    {
        if (arg.Any(char.IsControl)) throw new ArgumentException("a command argument with control characters cannot be written to a unit", nameof(arg));
        var sb = new StringBuilder("\"");
        foreach (char c in arg)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '"': sb.Append("\\\""); break;
                case '%': sb.Append("%%"); break;
                case '$': sb.Append("$$"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.Append('"').ToString();
    }

    private static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    private static (int, string) RunSystemctl(IReadOnlyList<string> args)
    {
        var psi = new ProcessStartInfo("systemctl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true };
        psi.ArgumentList.Add("--user");
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(15_000)) { try { p.Kill(); } catch (InvalidOperationException) { } return (-1, "systemctl did not answer"); }
            _ = output.Result;
            return (p.ExitCode, error);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return (-1, e.Message);
        }
    }
}
