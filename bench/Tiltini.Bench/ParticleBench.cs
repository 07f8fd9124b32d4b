using System.Diagnostics;
using System.Numerics;
using Tiltini.Platform.Raylib;

namespace Tiltini.Bench;

/// <summary>
/// 2,000 live particles (eight emitters of 250, refilled as fast as they die): the cost per frame of moving
/// them and of writing them into the draw list, the bytes allocated per frame by the whole process
/// (every thread; the target is 0), and frames per second in the window (needs a display; the target is
/// at least 60). Options: --frames N (timed frames, default 600), --no-window (only the headless figures).
/// </summary>
public static class ParticleBench
{
    public const int Emitters = 8, PerEmitter = 250;

    public static int Run(string[] args)
    {
        int frames = BenchRunner.Option(args, "--frames", 600);
        Headless(frames);
        if (args.Contains("--no-window")) return 0;
        try { Window(frames); }
        catch (WindowUnavailableException e) { Console.WriteLine($"particles-fps: skipped ({e.Message})"); }
        return 0;
    }

    /// <summary>Eight fountains over the picture, each keeping its pool of 250 full.</summary>
    internal static ParticleEmitter[] Build()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var list = new ParticleEmitter[Emitters];
        for (int i = 0; i < Emitters; i++)
        {
            var go = new GameObject("Emitter" + i);
            go.transform.position = new Vector3(-1.4f + (i % 2) * 2.8f, -3.6f + (i / 2) * 2.4f, 0);
            var e = go.AddComponent<ParticleEmitter>();
            // A pool a little over 250 and a rate well over what dies keep at least 250 alive at every frame's end.
            e.maxParticles = PerEmitter + 6; e.burstCount = PerEmitter; e.rate = PerEmitter * 2.4f; e.loop = true;
            e.lifetime = new Vector2(0.8f, 1.2f); e.speed = new Vector2(1f, 3f); e.gravity = new Vector2(0, -2f);
            e.size = new Vector2(0.08f, 0.2f); e.sizeOverLife = AnimationCurve.Linear(0, 1, 1, 0.4f);
            e.startColor = new Color(1f, 0.6f + i * 0.04f, 0.2f); e.endColor = new Color(0.9f, 0.2f, 0.4f);
            list[i] = e;
        }
        return list;
    }

    /// <summary>
    /// Runs frames until the runtime's own background work is over (the JIT recompiles hot code on a worker
    /// thread for the first second or so, and that allocates), so the figure is the frames' own.
    /// </summary>
    private static void Settle(Action frame)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(1.5)) frame();
        Thread.Sleep(300);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private static int Live(ParticleEmitter[] es) { int n = 0; foreach (var e in es) n += e.particleCount; return n; }

    private static void Headless(int frames)
    {
        using var host = new HeadlessHost(seed: 3);
        var rt = host.Runtime;
        var emitters = Build();
        var builder = new DrawListBuilder();
        for (int i = 0; i < 120; i++) { host.Step(); builder.Build(rt); }

        // The emitters' own step, the draw list, and a whole frame of the runtime (updates and all).
        var update = BenchRunner.Measure(() => { foreach (var e in emitters) e.Simulate(1f / 60f); }, 60, frames);
        var draw = BenchRunner.Measure(() => builder.Build(rt), 60, frames);
        long live = 0;
        Settle(() => { host.Step(); builder.Build(rt); });
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++) { host.Step(); builder.Build(rt); live += Live(emitters); }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        BenchRunner.Report("particles-update", $"{BenchRunner.Time(update.MedianNs)} median, {BenchRunner.Time(update.P99Ns)} p99 per frame for {Live(emitters)} live particles");
        BenchRunner.Report("particles-drawlist", $"{BenchRunner.Time(draw.MedianNs)} median, {BenchRunner.Time(draw.P99Ns)} p99 per frame ({builder.List.Count} commands, {builder.List.CountBatches()} batches)");
        BenchRunner.Report("particles-alloc", $"{bytes / (double)frames:0.#} bytes per frame, whole process, over {frames} frames of update and draw list (mean {live / (double)frames:0} live)");
    }

    private static void Window(int frames)
    {
        var rt = new Runtime(seed: 3);
        using var host = new RaylibHost(rt, new RaylibHostOptions { TargetFps = 0, Title = "Tiltini bench" });
        host.Open();
        ParticleEmitter[] emitters = Array.Empty<ParticleEmitter>();
        rt.Scenes.Register("Particles", _ => emitters = Build());
        rt.Scenes.LoadSceneNow("Particles");
        Settle(() => host.Step(1f / 60f));
        var sw = new Stopwatch(); // made before counting: it is an allocation of its own
        long before = GC.GetTotalAllocatedBytes(precise: true);
        sw.Start();
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
        double seconds = sw.Elapsed.TotalSeconds;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        BenchRunner.Report("particles-fps", $"{frames / seconds:0} frames per second at {host.PictureSize.X}x{host.PictureSize.Y} with {Live(emitters)} live particles, {host.DrawCalls} draw calls, {host.Commands} commands; {bytes / (double)frames:0.#} bytes per frame allocated, whole process");
    }
}
