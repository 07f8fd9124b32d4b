using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tiltini.Platform.Raylib;
using Tiltini.Scenes;

namespace Tiltini.Bench;

/// <summary>
/// "drawing": pictures built the way the game's screens are (a drink with nested sprites under a UI, the
/// scrolling list of drinks, a crowded drink), moving as in play, each named by what is in it and by its
/// overdraw (the screens' worth of pixels its quads cover). Headless: the draw-list build with one hit
/// test per frame, median and p99 in steady state, bytes allocated per frame by the whole process. In a
/// window (needs a display, e.g. xvfb-run): uncapped frames per second, OpenGL draw calls and texture
/// switches per frame, bytes per frame process-wide; then the gallery's draw calls on its atlas pages.
/// Options: --frames N (timed headless frames, default 600), --warmup S (window, default 3: the list scrolls from end to end in it),
/// --seconds S (window, default 3), --loads drink,list,crowded (default all), --no-window.
/// </summary>
public static partial class DrawingBench
{
    public static int Run(string[] args)
    {
        int frames = BenchRunner.Option(args, "--frames", 600);
        double warmup = Seconds(args, "--warmup", 3), seconds = Seconds(args, "--seconds", 3);
        var chosen = Loads;
        int at = Array.IndexOf(args, "--loads");
        if (at >= 0 && at + 1 < args.Length)
        {
            var wanted = args[at + 1].Split(',', StringSplitOptions.RemoveEmptyEntries);
            var unknown = wanted.Where(w => Loads.All(l => l.Key != w)).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine($"drawing: no load named {string.Join(", ", unknown)} (loads: {string.Join(", ", Loads.Select(l => l.Key))})");
                return 2;
            }
            chosen = Loads.Where(l => wanted.Contains(l.Key)).ToArray();
        }
        var names = Headless(chosen, frames);
        GameScreens();
        if (args.Contains("--no-window")) return 0;
        try
        {
            Window(chosen, names, warmup, seconds);
        }
        catch (WindowUnavailableException e)
        {
            Console.WriteLine($"drawing-window: skipped ({e.Message})");
        }
        return 0;
    }

    private static Dictionary<string, string> Register(Runtime rt, Dictionary<string, string> shapes)
    {
        foreach (var load in Loads)
        {
            var l = load;
            rt.Scenes.Register("Drawing-" + l.Key, _ => shapes[l.Key] = l.Build());
        }
        return shapes;
    }

    /// <summary>Headless figures of every load; returns each load's name (what is in it and its overdraw).</summary>
    private static Dictionary<string, string> Headless(Load[] loads, int frames)
    {
        using var host = new HeadlessHost(seed: 5);
        var rt = host.Runtime;
        var shapes = Register(rt, new Dictionary<string, string>());
        var names = new Dictionary<string, string>();
        var builder = new DrawListBuilder();
        var events = EventSystem.For(rt);
        var inv = CultureInfo.InvariantCulture;
        foreach (var load in loads)
        {
            rt.Scenes.LoadSceneNow("Drawing-" + load.Key);
            host.Steps(3);
            var motion = SceneEntity.FindObjectOfType<Motion>()!;
            float t = 0f;
            var pointer = new Vector2(540f, 500f);
            void Frame()
            {
                t += 1f / 60f;
                motion.Apply(t);
                builder.Build(rt);
                events.Raycast(pointer);
            }
            var stats = BenchRunner.Measure(Frame, 60, frames);
            // Counted on frames of their own: the harness's forced collection sets off allocations on the
            // finalizer thread (about 1 KB) that would otherwise land in the count and read as bytes per frame.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < frames; i++) Frame();
            double bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)frames;
            // Overdraw and commands over a stretch of the motion, as things sway and scroll in and out of view.
            double overdraw = 0;
            int commands = 0, samples = 12;
            for (int i = 0; i < samples; i++)
            {
                motion.Apply(i * 0.75f);
                var list = builder.Build(rt);
                overdraw += Overdraw(list) / samples;
                commands += list.Count;
            }
            var name = string.Create(inv, $"{shapes[load.Key]}; overdraw {overdraw:0.0}x the screen, {commands / samples} draw commands");
            names[load.Key] = name;
            Console.WriteLine(string.Create(inv, $"drawing-{load.Key}: {name}"));
            Console.WriteLine(string.Create(inv,
                $"  headless: draw-list build and one hit test {BenchRunner.Time(stats.MedianNs)} median, {BenchRunner.Time(stats.P99Ns)} p99, " +
                $"{bytes:0.0} B allocated per frame by the process (steady state, moving scene, motion included)"));
        }
        return names;
    }

    private static void Window(Load[] loads, Dictionary<string, string> names, double warmup, double seconds)
    {
        var rt = new Runtime(seed: 5);
        try
        {
            using var host = new RaylibHost(rt, new RaylibHostOptions { TargetFps = 0, Title = "Tiltini bench", CountGlDrawCalls = true });
            host.Open();
            Register(rt, new Dictionary<string, string>());
            var inv = CultureInfo.InvariantCulture;
            foreach (var load in loads)
            {
                rt.Scenes.LoadSceneNow("Drawing-" + load.Key);
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < warmup) host.Step(1f / 60f);
                // No forced collection first: the allocations it sets off on the finalizer thread would be counted.
                long before = GC.GetTotalAllocatedBytes(precise: true);
                int gen0 = GC.CollectionCount(0), frames = 0;
                long gl = 0, switches = 0;
                clock.Restart();
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    host.Step(1f / 60f);
                    frames++;
                    gl += host.GlDrawCalls;
                    switches += host.DrawCalls;
                }
                double elapsed = clock.Elapsed.TotalSeconds;
                long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
                Console.WriteLine(string.Create(inv, $"drawing-{load.Key}-window: {names[load.Key]}"));
                Console.WriteLine(string.Create(inv,
                    $"  window: {frames / elapsed:0} frames per second (uncapped, {host.PictureSize.X}x{host.PictureSize.Y}), " +
                    $"{gl / (double)frames:0.#} GL draw calls per frame ({switches / (double)frames:0.#} texture switches), " +
                    $"{bytes / (double)frames:0.0} B allocated per frame by the process ({GC.CollectionCount(0) - gen0} collections), after {warmup:0.#} s of warm-up"));
            }
            GalleryDrawCalls(rt, host);
        }
        finally
        {
            rt.Dispose();
        }
    }

    /// <summary>Draw calls of the gallery's atlas pages, which show pictures from every atlas page at once.</summary>
    private static void GalleryDrawCalls(Runtime rt, RaylibHost host)
    {
        rt.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        rt.Scenes.LoadSceneNow(GalleryScene.Name);
        for (int i = 0; i < 10; i++) host.Step(1f / 60f);
        int controls = host.GlDrawCalls;
        var tour = SceneEntity.FindObjectOfType<GalleryTour>()!;
        int max = 0, sum = 0, pages = 0, switches = 0;
        for (int p = 0; p < 17; p++)
        {
            tour.Next();
            host.Step(1f / 60f);
            if (tour.pageLabel?.text.StartsWith("Controls", StringComparison.Ordinal) == true) break;
            if (tour.pageLabel?.text.StartsWith("Atlas", StringComparison.Ordinal) != true) continue; // the effect pages after the atlas
            max = Math.Max(max, host.GlDrawCalls); sum += host.GlDrawCalls; switches += host.DrawCalls; pages++;
        }
        double mean = pages == 0 ? 0 : sum / (double)pages, meanSwitches = pages == 0 ? 0 : switches / (double)pages;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gallery-drawcalls: GL draw calls per frame: controls page {controls}; atlas pages mean {mean:0.#} ({meanSwitches:0.#} texture switches), max {max}"));
    }

    private static double Seconds(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
    }
}
