namespace Tiltini;

public static partial class GameLauncher
{
    private static Action<LogEntry>? _terminal;

    /// <summary>
    /// Sends the log to the terminal (errors only with <c>--quiet</c>) and to the log file, each from the
    /// level asked for. A run with its own <c>--data-dir</c> keeps its log in that folder's <c>logs</c>, so
    /// that trial runs and tests do not fill the player's log. Null when the file cannot be written (said once).
    /// </summary>
    private static LogFiles? StartLog(LaunchOptions o, string dataDir)
    {
        var folder = o.DataDir is null ? LogFiles.DefaultFolder() : Path.Combine(dataDir, "logs");
        var files = LogFiles.Open(folder, out var error);
        // The terminal as the process started with it: a run started from a delivered reminder's click logs once.
        var terminal = _terminal ??= Log.Sink;
        var terminalLevel = o.Quiet ? LogLevel.Error : o.LogLevel;
        var fileLevel = o.LogLevel;
        Log.Sink = e =>
        {
            if (e.Level >= terminalLevel) terminal?.Invoke(e);
            if (e.Level >= fileLevel) files?.Write(e, DateTime.Now);
        };
        if (error is not null) Log.Warning(error);
        return files;
    }
}
