using System.Diagnostics;
using System.Globalization;
using Tiltini.Core;
using Tiltini.Platform.Os;
using Tiltini.Platform.Raylib;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini.Bench;

/// <summary>
/// "window": each named scene in a real window, set up as the game's window run sets it up (reachability
/// watch included), frame rate uncapped: frames per second, bytes allocated per frame by the whole process
/// (every thread) and resident memory. Each scene first runs for the warm-up (default 5 s, enough for
/// tiered compilation to have optimised the frame's code and for the pools to have grown), then is measured.
/// Options: --scenes A,B (default Home,ChooseJuice,GamePlay_New; any scene the game can start in), --warmup S,
/// --seconds S (default 8), --resident-at T1,T2 (also report resident memory T seconds after the scene started,
/// for example 10,300 with a warm-up and measurement that together last 300 s), --pictures (with each of those
/// figures, the pictures held and at what level), --trace (prints the frames that allocated, up to 40),
/// --size WxH (the window, 540x960), --check-kept (plays with taps and toppings, and compares every frame
/// drawn in part with a whole redraw: pixels left stale by a region drawn too small). Needs a display (xvfb-run on a headless machine).
/// </summary>
public static class WindowBench
{
    private static bool _trace, _pictures;

    public static int Run(string[] args)
    {
        _trace = args.Contains("--trace");
        _pictures = args.Contains("--pictures");
        _check = args.Contains("--check-kept");
        if (Text(args, "--size")?.Split('x') is [var w, var h]) _size = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
        var scenes = (Text(args, "--scenes") ?? "Home,ChooseJuice,GamePlay_New").Split(',', StringSplitOptions.RemoveEmptyEntries);
        double warmup = Seconds(args, "--warmup", 5), seconds = Seconds(args, "--seconds", 8);
        var at = (Text(args, "--resident-at") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => double.Parse(t, CultureInfo.InvariantCulture)).Order().ToArray();
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped (no display)");
            return 0;
        }
        foreach (var scene in scenes) Scene(scene, warmup, seconds, at);
        return 0;
    }

    private static void Scene(string scene, double warmup, double seconds, double[] residentAt)
    {
        Log.Sink = null;
        var rt = new Runtime(new MemoryPreferenceStore(), new PlatformServices { IsHeadless = false }, 4);
        var settings = new GameSettings { seed = 4, camera = "none" };
        var data = Directory.CreateTempSubdirectory("tiltini-window-bench-").FullName;
        try
        {
            Tiltini.GameLauncher.Configure(rt, settings, data);
            using var host = new RaylibHost(rt, new RaylibHostOptions { TargetFps = 0, Title = "Tiltini bench", CountGlDrawCalls = GlCounting, CheckKeptPicture = _check, Width = _size.W, Height = _size.H });
            host.Open();
            using var reach = DesktopOs.Install(rt);
            GameScenes.Start(rt, settings, scene);
            var clock = Stopwatch.StartNew();
            var sinceStart = Stopwatch.StartNew();
            var samples = new List<string>();
            int nextSample = 0;
            long skipped = 0;
            // Read between frames, outside the allocation count's window (the readings allocate).
            void Sample()
            {
                if (nextSample >= residentAt.Length || sinceStart.Elapsed.TotalSeconds < residentAt[nextSample]) return;
                long mark = GC.GetTotalAllocatedBytes(precise: true);
                using var p = Process.GetCurrentProcess();
                string held = _pictures ? " [" + host.HeldPictures() + "]" : "";
                samples.Add(string.Create(CultureInfo.InvariantCulture, $"{residentAt[nextSample++]:0} s: {p.WorkingSet64 / 1048576.0:0} MiB (textures {host.TextureBytes / 1048576.0:0} MiB{held})"));
                skipped += GC.GetTotalAllocatedBytes(precise: true) - mark;
            }
            while (clock.Elapsed.TotalSeconds < warmup) { host.Step(1f / 60f); Sample(); }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetTotalAllocatedBytes(precise: true), mainBefore = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            clock.Restart();
            int frames = 0;
            skipped = 0;
            int traced = 0;
            long redrawn = 0, copied = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                long all = _trace ? GC.GetTotalAllocatedBytes(precise: true) : 0, mine = _trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
                if (_check) Poke(rt, frames);
                host.Step(1f / 60f);
                frames++;
                redrawn += host.PixelsDrawn;
                copied += host.PixelsCopied;
                if (_trace && traced < 40 && GC.GetTotalAllocatedBytes(precise: true) - all is > 0 and var d)
                {
                    long m = GC.GetAllocatedBytesForCurrentThread() - mine;
                    traced++;
                    long mark = GC.GetTotalAllocatedBytes(precise: true);
                    Console.WriteLine($"  frame {frames} at {sinceStart.Elapsed.TotalSeconds:0.0} s: {d} B, {m} B on the main thread");
                    skipped += GC.GetTotalAllocatedBytes(precise: true) - mark;
                }
                Sample();
            }
            double elapsed = clock.Elapsed.TotalSeconds;
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before - skipped, main = GC.GetAllocatedBytesForCurrentThread() - mainBefore - skipped;
            using var self = Process.GetCurrentProcess();
            string tail = samples.Count > 0 ? "; resident at " + string.Join(", at ", samples) : "";
            if (_check)
                Console.WriteLine($"window-{scene}-kept: {host.KeptCheck.Checked} frames drawn in part checked against a whole redraw, {host.KeptCheck.Differing} differed " +
                    $"({host.KeptCheck.Pixels} pixels in all, up to {host.KeptCheck.Largest} in a channel)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window-{scene}: {frames / elapsed:0} frames per second (uncapped, {host.PictureSize.X}x{host.PictureSize.Y}), " +
                $"{bytes / (double)frames:0.0} B allocated per frame by the process ({bytes} B over {frames} frames, {main} B of it on the main thread, {GC.CollectionCount(0) - gen0} collections), " +
                $"{GlCalls(host)}, {100.0 * redrawn / frames / Math.Max(1f, host.PictureSize.X * host.PictureSize.Y):0} % of the picture drawn again per frame and {100.0 * copied / frames / Math.Max(1f, host.PictureSize.X * host.PictureSize.Y):0} % copied into the window, resident {self.WorkingSet64 / 1048576.0:0} MiB (textures {host.TextureBytes / 1048576.0:0} MiB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} MiB), after {warmup:0} s of warm-up{tail}"));
        }
        finally
        {
            rt.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Play while the kept picture is checked: a tap somewhere every 40 frames (panels, popups, adverts
    /// open and close), a topping every 90, a shake now and then, the phone tilted back and forth.
    /// </summary>
    private static void Poke(Runtime rt, int frame)
    {
        var input = rt.Input;
        if (frame % 40 == 20) { var p = new System.Numerics.Vector2(_poke.Next(40, 1040), _poke.Next(40, 1880)); input.PressPointer(p); }
        if (frame % 40 == 24) input.ReleasePointer(input.pointerPosition);
        if (frame % 90 == 45) input.PressKey("T");
        if (frame % 300 == 150) input.PressKey(FocusNavigation.Submit);
    }

    private static readonly Random _poke = new(7);
    private static bool _check;
    private static (int W, int H) _size = (540, 960);

    // The present build has no draw-call counter; the same file builds against it for side-by-side runs.
    private const bool GlCounting = true;
    private static string GlCalls(RaylibHost host) => $"{host.GlDrawCalls} GL draw calls ({host.DrawCalls} texture switches)";

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double Seconds(string[] args, string name, double fallback) =>
        Text(args, name) is { } s && double.TryParse(s, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
}
