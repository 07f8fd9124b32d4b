using System.Runtime.CompilerServices;

namespace Tiltini.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log: info, warning and error, with a switch per running game. Tests capture it; hosts set
/// the sink (standard error by default, so that standard output stays free for dumps).
/// </summary>
public static class Log
{
    // Captures see what is logged in the flow that made them (and the work it starts), so tests that run
    // side by side never read each other's entries.
    private static readonly AsyncLocal<LogCapture[]?> Captures = new();
    private static readonly PerRuntime<bool> Switch = new(static () => true);

    /// <summary>When false nothing is logged by the running game.</summary>
    public static bool Enabled { get => Switch.Value; set => Switch.Value = value; }

    /// <summary>
    /// Held while native code's noise on standard error is sent nowhere (a sound library starting): lines
    /// logged from other threads meanwhile wait for it instead of being lost.
    /// </summary>
    public static readonly Lock StandardErrorGate = new();

    private static readonly Action<LogEntry> StandardError = static e =>
    {
        var line = e.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + e.Message;
        lock (StandardErrorGate) Console.Error.WriteLine(line);
    };

    private static readonly AsyncLocal<StrongBox<Action<LogEntry>?>?> SinkOfFlow = new();

    /// <summary>
    /// Where entries go besides captures (standard error unless set); null writes nothing. Setting it holds
    /// for the flow that sets it (the program's main thread, a test) and the work that flow starts.
    /// </summary>
    public static Action<LogEntry>? Sink
    {
        get => SinkOfFlow.Value is { } box ? box.Value : StandardError;
        set => SinkOfFlow.Value = new StrongBox<Action<LogEntry>?>(value);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, message);
        if (Captures.Value is { } captures)
            foreach (var c in captures) c.Add(entry);
        try { Sink?.Invoke(entry); } catch { /* a broken sink must not break the game */ }
    }

    /// <summary>Records every entry until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        Captures.Value = [.. Captures.Value ?? [], c];
        return c;
    }

    internal static void Release(LogCapture c)
    {
        if (Captures.Value is { } list && Array.IndexOf(list, c) >= 0)
            Captures.Value = list.Length == 1 ? null : list.Where(x => x != c).ToArray();
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private bool _disposed;
    internal void Add(LogEntry e) { lock (_entries) if (!_disposed) _entries.Add(e); }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public int Count(LogLevel level, string text) => Entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Dispose()
    {
        lock (_entries) _disposed = true;
        Log.Release(this);
    }
}
