using System.Diagnostics;
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Core;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini.Bench;

/// <summary>
/// "steady": is the drink frame as fast in the first seconds of a scene as once it has settled? A fresh
/// process plays the drink scene at 60 frames a second of the clock, as a player's window does (the
/// compiler's tiers move on by the clock and by calls, so a run faster than the clock would see the
/// optimised code sooner than a player does); 15 toppings are dropped in the first seconds. At 10 s a block
/// of frames (each with its draw-list build) is timed back to back. The game then plays on until the compiler
/// has compiled nothing for a second, and the same opening is played again in a fresh game of this process:
/// the same scene at 10 s with settled code, which is what the first block is set against. Run as the first
/// benchmark of its process.
/// Options: --at S (10), --settle-seconds S (30: the least unpaced time before the settled figure).
/// </summary>
public static class SteadyBench
{
    public static int Run(string[] args)
    {
        int at = BenchRunner.Option(args, "--at", 10);
        int settle = BenchRunner.Option(args, "--settle-seconds", 30);
        Log.Sink = null;
        var clock = Stopwatch.StartNew();
        var first = PlayTo(clock, at);
        var (host, builder) = (first.Host, first.Builder);
        long compiledAt = System.Runtime.JitInfo.GetCompiledMethodCount();

        // Settled: played on without pacing for a while, then until nothing is compiled for a second and the
        // warm-up finds two blocks alike.
        var settleClock = Stopwatch.StartNew();
        while (settleClock.Elapsed.TotalSeconds < settle) { host.Step(); builder.Build(host.Runtime); }
        long lastCount = -1;
        var quiet = Stopwatch.StartNew();
        while (quiet.Elapsed.TotalSeconds < 1 && settleClock.Elapsed.TotalSeconds < settle * 3)
        {
            long c = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (c != lastCount) { lastCount = c; quiet.Restart(); }
            for (int i = 0; i < 60; i++) { host.Step(); builder.Build(host.Runtime); }
        }
        var unpaced = BenchRunner.Measure(() => { host.Step(); builder.Build(host.Runtime); }, warmup: 60, iterations: 1200);
        // The settled figure played at the clock's pace again, as the early one was: a frame that follows a
        // pause finds colder caches than one of a loop, so paced frames compare only with paced frames.
        var late = new List<double>();
        double lateStart = clock.Elapsed.TotalSeconds;
        Paced(clock, 2, () => late.Add(TimedFrame(host, builder)), lateStart);
        host.Dispose();
        // The same opening once more, in a fresh game of this process whose code is now settled: the same
        // seed, drops and clock, so the scene at 10 s is the same and only the code's temperature differs.
        var again = PlayTo(clock, at);
        again.Host.Dispose();
        var (early, atBlock, filling) = (first.Early, first.AtBlock, first.Filling);
        double warmAt = Median(again.AtBlock) * 1000;
        double earlyMedian = Median(early) * 1000, lateMedian = Median(late) * 1000, atMedian = Median(atBlock) * 1000;
        BenchRunner.Report("steady-drink-frame", $"{BenchRunner.Time(atMedian)} per frame with its draw list at {at} s of the scene " +
            $"(median of {atBlock.Count} frames back to back, after {at} s played at 60 frames a second{(filling ? ", the glass still filling" : "")}), {BenchRunner.Time(unpaced.MedianNs)} settled " +
            $"(after {settleClock.Elapsed.TotalSeconds:0} s more unpaced, the compiler quiet for 1 s); a fresh game at {at} s with that settled code: {BenchRunner.Time(warmAt)}, " +
            $"ratio {atMedian / warmAt:0.00} (the same scene, cold code against settled; target <= 1.25); " +
            $"played at 60 a second: {BenchRunner.Time(earlyMedian)} at {at - 2}-{at} s, {BenchRunner.Time(lateMedian)} settled; " +
            $"methods compiled {compiledAt} by then, {System.Runtime.JitInfo.GetCompiledMethodCount()} in all; " +
            $"tiered compilation {Knob("System.Runtime.TieredCompilation")}, PGO {Knob("System.Runtime.TieredPGO")}, ready-to-run code {(ReadyToRunUsed() ? "used" : "not used")}");
        return 0;
    }

    private sealed record Opening(HeadlessHost Host, DrawListBuilder Builder, List<double> Early, List<double> AtBlock, bool Filling);

    /// <summary>A fresh drink played at the clock's pace to <paramref name="at"/> s, then a block of frames timed back to back.</summary>
    private static Opening PlayTo(Stopwatch clock, int at)
    {
        var host = new HeadlessHost(new MemoryPreferenceStore(), seed: 4);
        var settings = new GameSettings { seed = 4 };
        Tiltini.GameLauncher.Configure(host.Runtime, settings, Path.GetTempPath());
        GameScenes.Start(host.Runtime, settings, Constant.GamePlay_Scene);
        double sceneStart = clock.Elapsed.TotalSeconds;
        host.Input.acceleration = new Vector3(0.3f, -0.95f, 0f);
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var builder = new DrawListBuilder();
        var early = new List<double>();
        double sceneClock() => clock.Elapsed.TotalSeconds - sceneStart;
        int frame = 0;
        // Played at the clock's pace up to the chosen time.
        Paced(clock, at, () =>
        {
            // The glass fills in the first seconds, a topping every tenth of a second from 3 s.
            if (frame >= 180 && frame < 180 + 15 * 6 && frame % 6 == 0) dropper.DropRandom();
            frame++;
            double us = TimedFrame(host, builder);
            if (sceneClock() >= at - 2) early.Add(us);
        }, sceneStart);
        // Then a block of frames back to back: the code as it is at that time, without the cold caches a
        // frame after a pause meets (on a busy machine those cost more than the code's own speed).
        var atBlock = new List<double>();
        // The opening fill takes 10 s, and the drink pours in while it runs: a frame then has more to do.
        bool filling = SceneEntity.FindObjectOfType<Tiltini.Drink.GyroscopeMngNew>()?.isRestarting ?? false;
        for (int i = 0; i < 120; i++) atBlock.Add(TimedFrame(host, builder));
        return new Opening(host, builder, early, atBlock, filling);
    }

    private static double TimedFrame(HeadlessHost host, DrawListBuilder builder)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        builder.Build(host.Runtime);
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    /// <summary>Runs <paramref name="frame"/> 60 times a second of the clock for <paramref name="seconds"/> from <paramref name="start"/>.</summary>
    private static void Paced(Stopwatch clock, double seconds, Action frame, double start)
    {
        double next = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds - start < seconds)
        {
            frame();
            next += 1.0 / 60.0;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            while (clock.Elapsed.TotalSeconds < next) Thread.SpinWait(20);
        }
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    private static string Knob(string name)
    {
        var env = Environment.GetEnvironmentVariable("DOTNET_" + name.Replace("System.Runtime.", "", StringComparison.Ordinal));
        if (env is not null) return (env == "0" ? "off" : "on") + " (environment)";
        return AppContext.GetData(name) is { } v ? (v.ToString() is "false" or "False" ? "off" : "on") : "default";
    }

    private static bool ReadyToRunUsed() => Environment.GetEnvironmentVariable("DOTNET_ReadyToRun") != "0";
}
