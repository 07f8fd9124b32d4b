using System.Diagnostics;

namespace Tiltini.Bench;

/// <summary>
/// A small benchmark harness: warm-up to a steady state, then timed iterations; reports median and p99 and
/// the bytes allocated by the whole process per iteration. One line per figure, plain text.
/// </summary>
public static partial class BenchRunner
{
    public readonly record struct Stats(double MedianNs, double P99Ns, double MeanNs, double BytesPerOp, int Iterations);

    private static readonly (string name, string about, Func<string[], int> run)[] Benches =
    {
        ("save-record", "save the player record (encode, write, flush) and load it", CoreSaveBench.Run),
        ("frame-10k", "one frame of 10,000 objects with an update handler", CoreFrameBench.RunObjects),
        ("routines-10k", "one frame with 10,000 running routines", CoreFrameBench.RunRoutines),
        ("tweens-10k", "one frame with 10,000 running tweens", CoreFrameBench.RunTweens),
    };

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            Console.WriteLine("usage: Tiltini.Bench <name>|all [options]");
            foreach (var (name, about, _) in Benches) Console.WriteLine($"  {name,-14} {about}");
            foreach (var (name, about) in Extra) Console.WriteLine($"  {name,-14} {about}");
            return args.Length == 0 ? 2 : 0;
        }
        var rest = args[1..];
        if (args[0] == "all")
        {
            int rc = 0;
            foreach (var (_, _, run) in Benches) rc |= run(rest);
            rc |= RunExtras(rest);
            return rc;
        }
        foreach (var (name, _, run) in Benches)
            if (name == args[0]) return run(rest);
        int extra = RunExtra(args[0], rest);
        if (extra != NotFound) return extra;
        Console.Error.WriteLine($"unknown benchmark: {args[0]}");
        return 2;
    }

    private const int NotFound = int.MinValue;

    // Benchmarks that live beside the runtime ones, wired by name.
    private static readonly (string name, string about)[] Extra =
    {
        ("drawing", "game-like pictures (nested sprites, UI, text, 3-5x overdraw): draw-list build, window fps, GL draw calls, bytes per frame"),
        ("physics-ratio", "the runtime's physics step against a raw Aether world built the same way"),
        ("drink", "frames of the drink scene (15 toppings; 15 and 40 with the surface kept waving; 500), its physics phase against the raw engine step, window fps"),
        ("knife", "a busy Blendaria level (spinning ring, knife in flight, 20 halves, juice drops): headless frame and allocation, window fps"),
        ("particles", "2,000 live particles: update and draw-list cost per frame, bytes per frame for the whole process, window fps"),
        ("startup", "window runs of the built game: process start to the first loading frame and to Home"),
        ("panels", "the drink frame with the customisation panels off, folded and open, headless and in a window; process-wide allocation"),
        ("soak", "an hour of scripted play (--minutes M): pools, live objects and heap after a full collection must stay flat"),
        ("drink-runs", "the game run headless from its command line, 20 scripted drinks of 120 s with shakes and glass changes: exceptions in each log"),
        ("transforms", "2,000 sprites nested three deep: the draw-list build still, with the sprites turning, with their groups turning"),
        ("window", "scenes in a real window, uncapped: fps, bytes allocated per frame by the whole process, resident memory"),
        ("cpu", "the built game at 60 frames a second beside the empty window, each scene at 540x960 and 1080x1920: CPU, threads, resident memory"),
        ("steady", "a fresh process plays the drink at 60 frames a second: the frame at 10 s against its settled figure"),
        ("png-read", "every atlas page read by PngReader.Read: median time of a round, bytes allocated a round"),
        ("shot-diff", "how far two screenshots differ (A.png B.png): mean per channel, share of pixels off by more than 16"),
    };

    private static int RunExtra(string name, string[] args) => name switch
    {
        "drawing" => DrawingBench.Run(args),
        "physics-ratio" => PhysicsBench.Run(args),
        "drink" => DrinkBench.Run(args),
        "knife" => KnifeBench.Run(args),
        "particles" => ParticleBench.Run(args),
        "startup" => StartupBench.Run(args),
        "panels" => PanelsBench.Run(args),
        "soak" => SoakBench.Run(args),
        "drink-runs" => DrinkRunsBench.Run(args),
        "shot-diff" => ShotDiff.Run(args),
        "png-read" => PngReadBench.Run(args),
        "window" => WindowBench.Run(args),
        "transforms" => TransformBench.Run(args),
        "steady" => SteadyBench.Run(args),
        "cpu" => CpuBench.Run(args),
        _ => NotFound,
    };

    private static int RunExtras(string[] args)
    {
        int rc = 0;
        foreach (var (name, _) in Extra)
        {
            // Minutes long, needs pictures, or needs a process of its own: run it by name.
            if (name is "soak" or "drink-runs" or "shot-diff" or "steady" or "cpu") continue;
            // Without a display the window figures cannot be had; "all" still gives the headless ones.
            var a = name is "drawing" or "drink" or "knife" or "panels" or "particles" && !HasDisplay() && !args.Contains("--no-window") ? [.. args, "--no-window"] : args;
            rc |= RunExtra(name, a);
        }
        return rc;
    }

    private static bool HasDisplay() => !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Times <paramref name="op"/> in steady state: at least <paramref name="warmup"/> untimed calls, then more
    /// in blocks until the compiler compiled nothing during a block and two blocks in a row take the same
    /// time within 3 % (tiered compilation has optimised the hot code and pools have grown), at most
    /// <see cref="MaxWarmupSeconds"/>; methods compiled while timing are reported. Allocation is counted for
    /// the whole process (every thread) over the timed calls and divided by their number, so a steady state
    /// reads as 0 B.
    /// </summary>
    public static Stats Measure(Action op, int warmup, int iterations)
    {
        for (int i = 0; i < warmup; i++) op();
        WarmUp(op, Math.Max(10, warmup / 4));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var ticks = new long[iterations];
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            op();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        long compiledWhileTimed = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        if (compiledWhileTimed > 0) Console.WriteLine($"  ({compiledWhileTimed} methods were compiled while timing: not all of it ran optimised code)");

        Array.Sort(ticks);
        double toNs = 1e9 / Stopwatch.Frequency;
        double sum = 0;
        foreach (var t in ticks) sum += t;
        return new Stats(
            Percentile(ticks, 0.5) * toNs,
            Percentile(ticks, 0.99) * toNs,
            sum / iterations * toNs,
            allocated / (double)iterations,
            iterations);
    }

    public const double MinWarmupSeconds = 1, MaxWarmupSeconds = 6;

    /// <summary>
    /// Runs blocks of <paramref name="block"/> calls for at least <see cref="MinWarmupSeconds"/> (tiered
    /// compilation optimises a method some time after it got hot, and two blocks of unoptimised code can
    /// look alike) and until two blocks in a row have the same median within 3 %.
    /// </summary>
    public static void WarmUp(Action op, int block)
    {
        var clock = Stopwatch.StartNew();
        var times = new long[block];
        double last = double.NaN;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (clock.Elapsed.TotalSeconds < MaxWarmupSeconds)
        {
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                op();
                times[i] = Stopwatch.GetTimestamp() - t0;
            }
            Array.Sort(times);
            double median = times[block / 2];
            // Steady once the compiler compiled nothing during a block (the optimised code is in place:
            // two blocks of slower code can take the same time) and the block took what the last one did.
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            bool quiet = now == compiled;
            compiled = now;
            if (quiet && !double.IsNaN(last) && Math.Abs(median - last) <= 0.03 * last && clock.Elapsed.TotalSeconds >= MinWarmupSeconds) return;
            last = median;
        }
        Console.WriteLine($"  (not steady after {MaxWarmupSeconds} s of warm-up: the compiler was still at work or the blocks differed)");
    }

    private static double Percentile(long[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    public static string Time(double ns) => ns switch
    {
        >= 1e6 => $"{ns / 1e6:0.00} ms",
        >= 1e3 => $"{ns / 1e3:0.0} us",
        _ => $"{ns:0.0} ns",
    };

    public static string Bytes(double b) => b < 1024 ? $"{b:0} B" : $"{b / 1024:0.0} KiB";

    public static void Report(string figure, string text) => Console.WriteLine($"{figure}: {text}");

    /// <summary>Reads "--iterations N" style integers from the options.</summary>
    public static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
