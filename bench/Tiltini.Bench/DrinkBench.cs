using System.Diagnostics;
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Core;
using Tiltini.Drink;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini.Bench;

/// <summary>
/// The drink scene on the headless host, each frame with its draw-list build: 15 toppings in the glass
/// with the bubble stream, and a crowded glass (toppings dropped until the glass holds no more, 300 more
/// bubbles rising); each load is reported by what is in the glass while it is measured. Also the physics
/// phase against a raw step of the same engine world. All after warming up to a steady state.
/// </summary>
public static class DrinkBench
{
    public static int Run(string[] args)
    {
        int frames = BenchRunner.Option(args, "--frames", 1200);
        int settle = BenchRunner.Option(args, "--settle", 20);
        int physicsSteps = BenchRunner.Option(args, "--physics-steps", 2000);
        int played = BenchRunner.Option(args, "--played-frames", 6000);
        // --loads 15,crowded picks loads (15, 15-waves, 40-waves, crowded, 500-burst, window).
        int at = Array.IndexOf(args, "--loads");
        var loads = at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',') : null;
        bool Wanted(string load) => loads is null || loads.Contains(load);
        if (Wanted("15")) Frame("drink-frame-15", 15, 0, frames, settle, physicsSteps, played);
        if (Wanted("15-waves")) Frame("drink-frame-15-waves", 15, 0, frames, settle, 0, waves: true);
        if (Wanted("40-waves")) Frame("drink-frame-40-waves", 40, 0, frames, settle, 0, waves: true);
        if (Wanted("crowded")) Frame("drink-frame-crowded", 500, 300, Math.Max(200, frames / 4), settle, physicsSteps, Math.Max(300, played / 5));
        if (Wanted("500-burst")) Burst("drink-frame-500-burst", 500, 300, 240);
        if (Wanted("window") && !args.Contains("--no-window")) WindowFps(BenchRunner.Option(args, "--seconds", 8));
        return 0;
    }

    /// <summary>Frames per second of the drink scene in a real window, frame rate uncapped.</summary>
    private static void WindowFps(int seconds)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            BenchRunner.Report("drink-window-fps", "skipped (no display)");
            return;
        }
        Log.Sink = null;
        var rt = new Runtime(new MemoryPreferenceStore(), new PlatformServices { IsHeadless = false }, 4);
        var settings = new GameSettings { seed = 4, camera = "none" };
        Tiltini.GameLauncher.Configure(rt, settings, Path.GetTempPath());
        using var host = new Tiltini.Platform.Raylib.RaylibHost(rt, new Tiltini.Platform.Raylib.RaylibHostOptions { TargetFps = 0 });
        host.Open();
        GameScenes.Start(rt, settings, Constant.GamePlay_Scene);
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        for (int i = 0; i < 15; i++) { dropper.DropRandom(); host.Step(1f / 60f); }
        for (int i = 0; i < 120; i++) host.Step(1f / 60f);
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { host.Step(1f / 60f); n++; }
        BenchRunner.Report("drink-window-fps", $"{n / sw.Elapsed.TotalSeconds:0} frames per second (uncapped, 15 toppings and the bubble stream), {host.DrawCalls} draw calls per frame");
        rt.Dispose();
    }

    private static HeadlessHost Scene(int toppings, int bubbles, int settleSeconds)
    {
        Log.Sink = null;
        var host = new HeadlessHost(new MemoryPreferenceStore(), seed: 4);
        var settings = new GameSettings { seed = 4 };
        Tiltini.GameLauncher.Configure(host.Runtime, settings, Path.GetTempPath());
        GameScenes.Start(host.Runtime, settings, Constant.GamePlay_Scene);
        var liquid = SceneEntity.FindObjectOfType<GyroscopeMngNew>()!;
        host.RunUntil(() => !liquid.isRestarting, 12f);
        // Held a little tilted: the drink is live, turns and sloshes, but does not reach the mouth.
        host.Input.acceleration = new Vector3(0.3f, -0.95f, 0f);
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        // Dropped as quick taps would (ten a second), so that they land in the glass rather than knock each
        // other out of it, until the glass holds that many or no more fit.
        for (int round = 0; round < 3 && InGlass() < toppings; round++)
        {
            int missing = toppings - InGlass();
            for (int i = 0; i < missing; i++)
            {
                dropper.DropRandom();
                host.Steps(6);
            }
            host.Run(3f);
        }
        var pool = PoolManager.Instance!;
        for (int i = 0; i < bubbles; i++)
        {
            var kind = (TypePool)(i % 8);
            var b = pool.SpawnFXByType(kind, liquid._bubbleContains!.transform, new Vector3(Rand.Range(-300f, 300f), Rand.Range(20f, 300f), 0), Quaternion.Identity);
            // Rising, as the stream's bubbles do.
            if (b?.GetComponent<ItemBubble>() is { } ib) ib.forward = Vector3.UnitY;
        }
        // Long enough for the pools (bubbles, spawned toppings, contact records) to have grown to what the
        // scene needs, so that what is measured is the steady state.
        host.Run(settleSeconds);
        return host;
    }

    private static int InGlass() => SceneEntity.FindObjectsOfType<ToppingItemInGame>().Count;

    private static int Rising() => SceneEntity.FindObjectsOfType<ItemBubble>().Count(b => b.forward != Vector3.Zero);

    /// <summary>
    /// The frames right after <paramref name="toppings"/> are dropped in one go (ten a frame): the glass holds
    /// a few dozen, the rest heap up, spill over the rim and fall off the screen, so this is where that many
    /// are in play at once. Run twice; the first run warms the code up.
    /// </summary>
    private static void Burst(string figure, int toppings, int bubbles, int frames)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            using var host = Scene(0, bubbles, 2);
            var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
            for (int i = 0; i < toppings; i++)
            {
                dropper.DropRandom();
                if (i % 10 == 9) host.Step();
            }
            var anchor = dropper.anchor!;
            var ticks = new long[frames];
            long live = 0;
            int first = anchor.childCount;
            GC.Collect();
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                ticks[f] = Stopwatch.GetTimestamp() - t0;
                live += anchor.childCount;
            }
            if (pass == 0) continue;
            Array.Sort(ticks);
            double toNs = 1e9 / Stopwatch.Frequency;
            BenchRunner.Report(figure, $"{BenchRunner.Time(ticks[frames / 2] * toNs)} per frame (median), {BenchRunner.Time(ticks[frames * 99 / 100] * toNs)} (p99) " +
                $"over the {frames} frames after {toppings} toppings were dropped ({first} in play at the start, {live / (double)frames:0} on average, {anchor.childCount} at the end; {bubbles} bubbles)");
        }
    }

    /// <summary>
    /// Frames of the scene with <paramref name="toppings"/> dropped in; with <paramref name="waves"/> the phone
    /// is jolted sideways for a few frames every second, so the surface keeps waving while it is measured.
    /// </summary>
    private static void Frame(string figure, int toppings, int bubbles, int frames, int settleSeconds, int physicsSteps, int playedFrames = 0, bool waves = false)
    {
        using var host = Scene(toppings, bubbles, settleSeconds);
        var builder = new DrawListBuilder();
        int glassBefore = InGlass(), risingBefore = Rising();
        var held = host.Input.acceleration;
        int frame = 0;
        var s = BenchRunner.Measure(() =>
        {
            if (waves)
            {
                int phase = frame++ % 60;
                host.Input.acceleration = phase < 4 ? held + new Vector3(phase % 2 == 0 ? 1.6f : -1.6f, 0.4f, 0f) : held;
            }
            host.Step();
            builder.Build(host.Runtime);
        }, warmup: 120, iterations: frames);
        host.Input.acceleration = held;
        int glassAfter = InGlass(), risingAfter = Rising();
        BenchRunner.Report(figure, $"{BenchRunner.Time(s.MedianNs)} per frame with its draw list (median), {BenchRunner.Time(s.P99Ns)} (p99), {BenchRunner.Bytes(s.BytesPerOp)}/frame, process-wide; " +
            $"toppings in the glass {glassBefore} at the start of the timed frames and {glassAfter} at the end, bubbles rising {risingBefore} and {risingAfter}");
        if (physicsSteps <= 0) return;

        // The physics phase through the runtime against the engine's own step, alternating on the same world.
        var pw = (PhysicsWorld)host.Runtime.Physics!;
        var engine = pw.Engine;
        int n = physicsSteps;
        var mod = new long[n];
        var raw = new long[n];
        BenchRunner.WarmUp(() => { pw.Step(0.02f); engine.Step(0.02f); }, 50);
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            pw.Step(0.02f);
            long t1 = Stopwatch.GetTimestamp();
            engine.Step(0.02f);
            long t2 = Stopwatch.GetTimestamp();
            mod[i] = t1 - t0; raw[i] = t2 - t1;
        }
        // Each runtime step and the raw step right after it ran in the same state of the machine, so the
        // median of their ratios is steadier on a busy machine than the ratio of the two medians.
        var paired = new double[n];
        for (int i = 0; i < n; i++) paired[i] = mod[i] / (double)raw[i];
        Array.Sort(paired);
        Array.Sort(mod); Array.Sort(raw);
        double toNs = 1e9 / Stopwatch.Frequency;
        double m = mod[n / 2] * toNs, r = raw[n / 2] * toNs;
        BenchRunner.Report(figure + "-physics", $"runtime step {BenchRunner.Time(m)}, raw engine step {BenchRunner.Time(r)} (medians), ratio {m / r:0.000}, " +
            $"median of the {n} step-by-step ratios {paired[n / 2]:0.000} (target <= 1.10)");

        // Where the runtime's time goes, from a separate run with the clock read between the phases (that
        // reading costs time of its own, so these are means of a slightly slower step).
        var phases = new PhysicsPhases();
        pw.Phases = phases;
        for (int i = 0; i < n; i++) { pw.Step(0.02f); engine.Step(0.02f); }
        pw.Phases = null;
        var parts = string.Join(", ", PhysicsPhases.Names.Select((name, i) => $"{name} {phases.Mean(i):0.00}"));
        BenchRunner.Report(figure + "-physics-phases", $"mean us per step: {parts}; buoyancy is the effectors phase, the raw step has none");

        PlayedPhysics(figure, host, pw, playedFrames);
    }

    /// <summary>
    /// The physics phase as a player gets it: whole frames, so that the scripts (the rising bubbles, the
    /// liquid turning the gravity and moving the foam) and the tweens run between the steps, each step timed
    /// phase by phase. The engine phase is the engine's own step of that world, so the ratio of the whole
    /// step to it is what the runtime adds around the engine.
    /// </summary>
    /// <remarks>
    /// The figure is the median over runs of <see cref="PlayedBlock"/> consecutive steps of the block's whole
    /// time over its engine time: within a block both ran in the same state of the machine and of the
    /// world, and a block slowed by the machine moves a median of blocks no further than one place. Each
    /// block is a ratio of sums, as a player's time is: in a crowded glass the engine's cost changes a
    /// lot from step to step (heaps slumping, bodies waking) while the runtime's stays, and a median of
    /// single steps would weigh the light steps as much as the heavy ones.
    /// </remarks>
    private static void PlayedPhysics(string figure, HeadlessHost host, PhysicsWorld pw, int frames)
    {
        var phases = new PhysicsPhases(frames);
        pw.Phases = phases;
        for (int i = 0; i < frames; i++) host.Step();
        pw.Phases = null;
        int n = (int)Math.Min(phases.steps, phases.whole.Length);
        int blocks = Math.Max(1, n / PlayedBlock);
        var ratios = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            long whole = 0, engine = 0;
            for (int i = b * PlayedBlock; i < Math.Min(n, (b + 1) * PlayedBlock); i++) { whole += phases.whole[i]; engine += phases.engine[i]; }
            ratios[b] = whole / (double)Math.Max(1, engine);
        }
        Array.Sort(ratios);
        double total = 0;
        for (int i = 0; i < PhysicsPhases.Names.Length; i++) total += phases.Mean(i);
        double engineMean = phases.Mean(PhysicsPhases.Engine);
        var parts = string.Join(", ", PhysicsPhases.Names.Select((name, i) => $"{name} {phases.Mean(i):0.00}"));
        BenchRunner.Report(figure + "-physics-played", $"{n} steps in {frames} frames, scripts running between them: whole step / engine " +
            $"{ratios[blocks / 2]:0.000} (median of {blocks} blocks of {PlayedBlock} steps; quartiles {ratios[blocks / 4]:0.000} and {ratios[blocks * 3 / 4]:0.000}; target <= 1.15); " +
            $"means whole step {total:0.0} us, engine {engineMean:0.0} us, ratio {total / engineMean:0.000}; mean us per step: {parts}");
    }

    private const int PlayedBlock = 50;
}
