using System.Diagnostics;
using System.Numerics;
using Tiltini.Core;
using Tiltini.Knife.Game;
using Tiltini.Knife.Scenes;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini.Bench;

/// <summary>
/// A busy Blendaria level: a spinning ring, a knife in flight, 20 fruit halves falling and juice drops in
/// the air. Every 40 frames the knife and the halves are put back where they started (untimed), so that
/// the measured frames are always the busy part of a throw. Allocation is counted over every thread.
/// </summary>
public static class KnifeBench
{
    private const int Batch = 40;

    public static int Run(string[] args)
    {
        int frames = BenchRunner.Option(args, "--frames", 2400);
        Headless(frames, args.Contains("--trace"));
        if (!args.Contains("--no-window")) WindowFps(BenchRunner.Option(args, "--seconds", 8));
        return 0;
    }

    private sealed class Busy
    {
        public readonly List<(GameObject half, Vector3 start)> Halves = new();
        public Rigidbody2D Knife = null!;
        public ParticleEmitter Drops = null!;

        /// <summary>The knife back at the bottom on its way up, the halves back above the ring.</summary>
        public void Reset()
        {
            Knife.transform.position = new Vector3(1.9f, -2.5f, 0f);
            Knife.transform.rotation = Quaternion.Identity;
            Knife.velocity = new Vector2(0f, 9f);
            Knife.angularVelocity = -1200f;
            for (int i = 0; i < Halves.Count; i++)
            {
                var (h, at) = Halves[i];
                h.transform.position = at;
                var rb = h.GetComponent<Rigidbody2D>()!;
                rb.velocity = new Vector2((i % 2 == 0 ? 1f : -1f) * (0.5f + i * 0.05f), 1.5f);
                rb.angularVelocity = (i % 3 - 1) * 200f;
            }
        }
    }

    private static Busy Build()
    {
        var gm = GameManager.Current!;
        // The level in play, its first ring spinning; the blender set aside so the halves keep falling.
        gm.WaitingKnife!.Playable = 1;
        gm.BeginPlay();
        MixerScript.Current!.GetComponent<Collider2D>()!.enabled = false;
        gm.Timer!.timeMax = 1e6f;
        gm.Timer.CallStart(1f);
        var busy = new Busy();
        for (int i = 0; i < 10; i++)
        {
            var fruit = SceneEntity.Instantiate(gm.listFriuts[i], new Vector3(-1.6f + (i % 5) * 0.8f, 3.6f + (i / 5) * 0.6f, 0f), Quaternion.Identity);
            fruit.SetActive(true);
            var f = fruit.GetComponent<FruitBlastScript>()!;
            foreach (var half in new[] { f.child1!, f.child2! })
            {
                half.SetActive(true);
                half.transform.SetParent(null, true);
                busy.Halves.Add((half, half.transform.position));
            }
            fruit.SetActive(false);
        }
        var knife = SceneEntity.Instantiate(gm.knifeTemplate!, new Vector3(1.9f, -2.5f, 0f), Quaternion.Identity);
        knife.SetActive(true);
        knife.GetComponent<KnifeScript>()!.enabled = false;
        var body = knife.GetComponent<Rigidbody2D>()!;
        body.bodyType = RigidbodyType2D.Dynamic;
        busy.Knife = body;
        var drops = SceneEntity.Instantiate(gm.listFriuts[3].GetComponent<FruitBlastScript>()!.child3!, KnifeLayout.RingPosition, Quaternion.Identity);
        var emitter = drops.GetComponent<ParticleEmitter>()!;
        emitter.loop = true;
        emitter.rate = 60f;
        drops.SetActive(true);
        busy.Drops = emitter;
        busy.Reset();
        return busy;
    }

    /// <param name="trace">Prints each frame that allocated, with what the main thread's share was.</param>
    private static void Headless(int frames, bool trace)
    {
        Log.Sink = null;
        using var host = new HeadlessHost(new MemoryPreferenceStore(), seed: 4, now: new DateTime(2025, 6, 2, 18, 0, 0));
        var settings = new GameSettings { seed = 4 };
        Tiltini.GameLauncher.Configure(host.Runtime, settings, Path.GetTempPath());
        GameScenes.Start(host.Runtime, settings, Constant.Fruit_Scene);
        host.Steps(3);
        var busy = Build();
        // Warm up: pools, contact records and the drawing lists grow to what the level needs, and the
        // runtime has compiled the frame's code for good (its second compilation comes after a pause).
        // The frame as a window runs it: the step and its draw-list build.
        var builder = new DrawListBuilder();
        var warm = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int i = 0; i < 600 || warm.Elapsed.TotalSeconds < 1.5 || (quiet.Elapsed.TotalSeconds < 0.5 && warm.Elapsed.TotalSeconds < BenchRunner.MaxWarmupSeconds); i++)
        {
            if (i % Batch == 0) busy.Reset();
            host.Step();
            builder.Build(host.Runtime);
            // Steady once the compiler has compiled nothing for half a second.
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var ticks = new long[frames];
        long bytes = 0, late = 0;
        int halvesLive = 0, particles = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i % Batch == 0) busy.Reset();
            long a0 = GC.GetTotalAllocatedBytes(true), m0 = GC.GetAllocatedBytesForCurrentThread();
            long c0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            builder.Build(host.Runtime);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            late += System.Runtime.JitInfo.GetCompiledMethodCount() - c0;
            long d = GC.GetTotalAllocatedBytes(true) - a0;
            bytes += d;
            if (d > 0 && trace) Console.WriteLine($"frame {i}: {d} B, {GC.GetAllocatedBytesForCurrentThread() - m0} B on the main thread");
            if (i % Batch == Batch / 2) { particles += busy.Drops.particleCount; halvesLive += busy.Halves.Count(h => h.half.IsAlive()); }
        }
        Array.Sort(ticks);
        double toNs = 1e9 / Stopwatch.Frequency;
        int samples = frames / Batch;
        BenchRunner.Report("knife-frame", $"{BenchRunner.Time(ticks[frames / 2] * toNs)} per frame with its draw list (median), {BenchRunner.Time(ticks[(int)(frames * 0.99)] * toNs)} (p99), " +
            $"{BenchRunner.Bytes(bytes / (double)frames)}/frame allocated on all threads (a spinning ring, a knife in flight, {halvesLive / Math.Max(1, samples)} halves falling, {particles / Math.Max(1, samples)} juice drops){(late > 0 ? $"; {late} methods compiled while timing" : "")}");
    }

    /// <summary>Frames per second of the same level in a real window, frame rate uncapped.</summary>
    private static void WindowFps(int seconds)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            BenchRunner.Report("knife-window-fps", "skipped (no display)");
            return;
        }
        Log.Sink = null;
        var rt = new Runtime(new MemoryPreferenceStore(), new PlatformServices { IsHeadless = false, Now = () => new DateTime(2025, 6, 2, 18, 0, 0) }, 4);
        var settings = new GameSettings { seed = 4 };
        Tiltini.GameLauncher.Configure(rt, settings, Path.GetTempPath());
        using var host = new Tiltini.Platform.Raylib.RaylibHost(rt, new Tiltini.Platform.Raylib.RaylibHostOptions { TargetFps = 0 });
        host.Open();
        GameScenes.Start(rt, settings, Constant.Fruit_Scene);
        for (int i = 0; i < 3; i++) host.Step(1f / 60f);
        var busy = Build();
        for (int i = 0; i < 120; i++) { if (i % Batch == 0) busy.Reset(); host.Step(1f / 60f); }
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { if (n % Batch == 0) busy.Reset(); host.Step(1f / 60f); n++; }
        BenchRunner.Report("knife-window-fps", $"{n / sw.Elapsed.TotalSeconds:0} frames per second (uncapped, the busy level), {host.DrawCalls} draw calls per frame");
        rt.Dispose();
    }
}
