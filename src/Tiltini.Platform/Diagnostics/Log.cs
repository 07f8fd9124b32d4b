namespace Tiltini.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log: info, warning and error, with a global switch. Tests capture it; hosts set the sink
/// (standard error by default, so that standard output stays free for dumps).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();

    /// <summary>When false nothing is logged.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Where entries go besides captures; null writes nothing.</summary>
    public static Action<LogEntry>? Sink { get; set; } = static e =>
        Console.Error.WriteLine(e.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + e.Message);

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            foreach (var c in Captures) c.Add(entry);
        }
        try { Sink?.Invoke(entry); } catch { /* a broken sink must not break the game */ }
    }

    /// <summary>Records every entry until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (Gate) Captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c) { lock (Gate) Captures.Remove(c); }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    internal void Add(LogEntry e) { lock (_entries) _entries.Add(e); }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public int Count(LogLevel level, string text) => Entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Dispose() => Log.Release(this);
}
