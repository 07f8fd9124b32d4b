using System.Diagnostics;
using System.Globalization;
using Tiltini.Core;
using Tiltini.Platform;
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
/// Options: --scenes A,B (default Home,ChooseJuice,GamePlay_New), --warmup S, --seconds S (default 8).
/// Needs a display (xvfb-run on a headless machine).
/// </summary>
public static class WindowBench
{
    public static int Run(string[] args)
    {
        var scenes = (Text(args, "--scenes") ?? "Home,ChooseJuice,GamePlay_New").Split(',', StringSplitOptions.RemoveEmptyEntries);
        double warmup = Seconds(args, "--warmup", 5), seconds = Seconds(args, "--seconds", 8);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped (no display)");
            return 0;
        }
        foreach (var scene in scenes) Scene(scene, warmup, seconds);
        return 0;
    }

    private static void Scene(string scene, double warmup, double seconds)
    {
        Log.Sink = null;
        var rt = new Runtime(new MemoryPreferenceStore(), new PlatformServices { IsHeadless = false }, 4);
        var settings = new GameSettings { seed = 4, camera = "none" };
        var data = Directory.CreateTempSubdirectory("tiltini-window-bench-").FullName;
        try
        {
            Tiltini.GameLauncher.Configure(rt, settings, data);
            using var host = new RaylibHost(rt, new RaylibHostOptions { TargetFps = 0, Title = "Tiltini bench", CountGlDrawCalls = GlCounting });
            host.Open();
            using var reach = DesktopOs.Install(rt);
            GameScenes.Start(rt, settings, scene);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < warmup) host.Step(1f / 60f);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetTotalAllocatedBytes(precise: true), mainBefore = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            clock.Restart();
            int frames = 0;
            while (clock.Elapsed.TotalSeconds < seconds) { host.Step(1f / 60f); frames++; }
            double elapsed = clock.Elapsed.TotalSeconds;
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before, main = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window-{scene}: {frames / elapsed:0} frames per second (uncapped, {host.PictureSize.X}x{host.PictureSize.Y}), " +
                $"{bytes / (double)frames:0.0} B allocated per frame by the process ({bytes} B over {frames} frames, {main} B of it on the main thread, {GC.CollectionCount(0) - gen0} collections), " +
                $"{GlCalls(host)}, resident {self.WorkingSet64 / 1048576.0:0} MiB, after {warmup:0} s of warm-up"));
        }
        finally
        {
            rt.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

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
