/*
 * Measures what the customisation panels add to a frame by driving the same running drink through
 * each panel state in turn and comparing it with the panels switched off. The headless pass takes
 * median frame times and allocation counts; the window pass takes mean frame times and draw calls.
 * Both fill the glass first, then repeat a cycle in which the panels are put in a state, stepped
 * until settled and only then timed. The fastest round stands for each state, and the stepping
 * function is passed in so that both hosts share the set-up code.
 */
using System.Diagnostics;
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Cocktail.Panels;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Drink;
using Tiltini.Platform.Storage;

namespace Tiltini.Bench;

/// <summary>
/// The drink frame with the customisation panels: switched off, folded away, one open (toppings) and two
/// open (backgrounds and toppings at once), on the headless host and in a window. Allocation is counted over the whole process,
/// so work on other threads counts too.
/// </summary>
public static class PanelsBench
{
    private enum State { Off, Folded, Open, TwoOpen }

    private static readonly State[] States = [State.Off, State.Folded, State.Open, State.TwoOpen];
    /// <summary>
    /// Splits the whole budget, not a count per state: 4500 frames give 300 timed frames per state
    /// and round, and 15 seconds give one second per state and round, so about a minute of timing
    /// over the four states.
    /// </summary>
    private const int Rounds = 15;


    public static int Run(string[] args)
    {
        int frames = BenchRunner.Option(args, "--frames", 4500);
        Headless(frames);
        if (!args.Contains("--no-window")) Window(BenchRunner.Option(args, "--seconds", 15));
        return 0;
    }

    private static void Headless(int frames)
    {
        Log.Sink = null;
        using var host = new HeadlessHost(new MemoryPreferenceStore(), seed: 4);
        var settings = new GameSettings { seed = 4 };
        GameLauncher.Configure(host.Runtime, settings, Path.GetTempPath());
        Tiltini.Scenes.GameScenes.Start(host.Runtime, settings, Constant.GamePlay_Scene);
        var liquid = SceneEntity.FindObjectOfType<GyroscopeMngNew>()!;
        host.RunUntil(() => !liquid.isRestarting, 12f);
        host.Input.acceleration = new Vector3(0.3f, -0.95f, 0f);
        Fill(host.Step);
        // The toppings settle and the pools grow to what the drink needs: the steady state is measured.
        host.Run(20f);
        // The second collection reclaims objects that the first one kept alive only for their
        // finalizers, so set-up garbage weighs less on the timed rounds.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The states take turns over several rounds, so a drift of the machine or of the drink spreads over all.
        var results = States.ToDictionary(x => x, _ => new List<(double median, double bytes, long thread)>());
        for (int round = 0; round < Rounds; round++)
            foreach (var state in States)
            {
                Set(state, host.Step);
                results[state].Add(Measure(host.Step, frames / Rounds));
                if (Environment.GetEnvironmentVariable("PANELS_BENCH_VERBOSE") is not null) Console.WriteLine($"  {state} {results[state][^1]}");
            }
        // Other work on the machine only ever adds time, so the round least disturbed tells the frame's own cost.
        double off = results[State.Off].Min(r => r.median);
        foreach (var state in States)
        {
            var r = results[state];
            // Time takes the lowest round median, while the report takes allocation from the
            // highest round and sums the main thread's bytes over all rounds, so one allocating
            // round still shows.
            double median = r.Min(x => x.median);
            BenchRunner.Report("panels-frame-" + (state == State.TwoOpen ? "two-open" : state.ToString().ToLowerInvariant()),
                $"{BenchRunner.Time(median)} per frame (median frame of the best of {Rounds} rounds), {median / off - 1:+0.0%;-0.0%;0%} against no panels; " +
                $"{BenchRunner.Bytes(r.Max(x => x.bytes))}/frame across the process, {r.Sum(x => x.thread)} B in all on the main thread");
        }
    }

    private static void Window(int seconds)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            BenchRunner.Report("panels-window", "skipped (no display)");
            return;
        }
        Log.Sink = null;
        var rt = new Runtime(new MemoryPreferenceStore(), new PlatformServices { IsHeadless = false }, 4);
        var settings = new GameSettings { seed = 4, camera = "none" };
        GameLauncher.Configure(rt, settings, Path.GetTempPath());
        using var host = new Tiltini.Platform.Raylib.RaylibHost(rt, new Tiltini.Platform.Raylib.RaylibHostOptions { TargetFps = 0 });
        host.Open();
        Tiltini.Scenes.GameScenes.Start(rt, settings, Constant.GamePlay_Scene);
        // Game time advances by a fixed sixtieth of a second however long the frame really takes,
        // so uncapped speed does not change the simulation step.
        void Step() => host.Step(1f / 60f);
        Fill(Step);
        for (int i = 0; i < 120; i++) Step();
        var ms = States.ToDictionary(x => x, _ => new List<double>());
        var calls = new Dictionary<State, int>();
        for (int round = 0; round < Rounds; round++)
            foreach (var state in States)
            {
                Set(state, Step);
                var sw = Stopwatch.StartNew();
                int n = 0;
                // The cast keeps fractions: 10 seconds over 15 rounds runs each state for about
                // 0.67 s instead of zero.
                while (sw.Elapsed.TotalSeconds < (double)seconds / Rounds) { Step(); n++; }
                ms[state].Add(sw.Elapsed.TotalMilliseconds / n);
                // Overwritten each round, so the report shows the count after the last round's
                // final frame.
                calls[state] = host.DrawCalls;
            }
        double off = ms[State.Off].Min();
        foreach (var state in States)
        {
            double t = ms[state].Min();
            BenchRunner.Report("panels-window-" + (state == State.TwoOpen ? "two-open" : state.ToString().ToLowerInvariant()),
                $"{t:0.00} ms per frame ({1000 / t:0} fps uncapped, 15 toppings, best of {Rounds} rounds), {t / off - 1:+0.0%;-0.0%;0%} against no panels, {calls[state]} draw calls");
        }
        rt.Dispose();
    }

    private static void Fill(Action step)
    {
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        for (int i = 0; i < 15; i++) { dropper.DropRandom(); step(); }
    }

    /// <summary>Puts the panels in <paramref name="state"/> and lets their folds finish.</summary>
    private static void Set(State state, Action step)
    {
        var screen = UIManager.Instance.GetScreen<GameScreen>()!;
        // The topping panel is looked up under the background panel's parent, inactive objects
        // included, because the Off state deactivates it. Its index 3 is used below.
        var panels = new CustomisePanel[] { screen.background_UI!, screen.glass_UI!, screen.decorate_UI!, screen.background_UI!.transform.parent!.gameObject.GetComponentInChildren<ToppingUI>(includeInactive: true)! };
        foreach (var p in panels) p.gameObject.SetActive(state != State.Off);
        // Folding every panel first makes the result independent of the previous state; only then
        // are the wanted ones opened.
        foreach (var p in panels) p.Collapse(null);
        if (state == State.TwoOpen) screen.background_UI!.Expand(null);
        if (state is State.Open or State.TwoOpen) panels[3].Expand(null);
        for (int i = 0; i < 60; i++) step();
    }

    private static (double median, double bytes, long thread) Measure(Action step, int frames)
    {
        for (int i = 0; i < 30; i++) step();
        // Allocated before the counters are read, so the array is not charged to the frames.
        var ticks = new long[frames];
        long before = GC.GetTotalAllocatedBytes(true), threadBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetTotalAllocatedBytes(true) - before, thread = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
        Array.Sort(ticks);
        // Ticks become nanoseconds: at 10,000,000 ticks a second, 25,000 ticks give 2,500,000 ns.
        // An even count takes the upper of the two middle frames.
        return (ticks[frames / 2] * 1e9 / Stopwatch.Frequency, bytes / (double)frames, thread);
    }
}
