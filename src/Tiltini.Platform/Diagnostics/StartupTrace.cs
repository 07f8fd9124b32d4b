using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Tiltini.Platform.Diagnostics;

/// <summary>
/// Where the time goes between process start and the first frame on the screen. With
/// <c>TILTINI_STARTUP_TRACE=1</c> each step of the start-up writes one line to standard error: milliseconds
/// since the process started, the methods compiled so far and the time spent compiling them, and the
/// thread. With <c>TILTINI_STARTUP_TRACE=first-frame</c> only "first frame presented" is written (for a
/// timer outside the process: it costs next to nothing). Without the variable a mark is one field read.
/// </summary>
public static class StartupTrace
{
    private enum Mode { Off, FirstFrame, All }

    // Process-wide on purpose: a process starts once, whatever runtimes it then holds.
    private static readonly Mode On = Environment.GetEnvironmentVariable("TILTINI_STARTUP_TRACE") switch
    {
        null or "" or "0" => Mode.Off,
        "first-frame" => Mode.FirstFrame,
        _ => Mode.All,
    };
    private static readonly double StartedMsAgo = On == Mode.All ? ProcessStartedMsAgo() : 0;
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static int _presented;

    /// <summary>One step of the start-up (written only with the full trace).</summary>
    public static void Mark(string step)
    {
        if (On != Mode.All) return;
        double ms = StartedMsAgo + Stopwatch.GetElapsedTime(Origin).TotalMilliseconds;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"[startup] {ms,7:0.0} ms  jit {JitInfo.GetCompiledMethodCount(),5} methods {JitInfo.GetCompilationTime().TotalMilliseconds,6:0.0} ms  thread {Environment.CurrentManagedThreadId,2}  {step}");
        lock (Log.StandardErrorGate) Console.Error.WriteLine(line);
    }

    /// <summary>The window has shown its first drawn frame (the first call of the process only).</summary>
    public static void FirstFramePresented()
    {
        if (On == Mode.Off || Interlocked.Exchange(ref _presented, 1) != 0) return;
        if (On == Mode.All) { Mark("first frame presented"); return; }
        // Straight to the stream: no writer to set up, the line leaves at once.
        lock (Log.StandardErrorGate)
        {
            using var err = Console.OpenStandardError();
            err.Write("first frame presented\n"u8);
        }
    }

    /// <summary>How long before now the process began (the runtime's own start-up included), to the clock tick.</summary>
    private static double ProcessStartedMsAgo()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }
}
