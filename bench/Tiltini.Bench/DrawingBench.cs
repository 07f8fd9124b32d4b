using System.Diagnostics;
using System.Numerics;
using Tiltini.Platform;
using Tiltini.Platform.Raylib;
using Tiltini.Scenes;

namespace Tiltini.Bench;

/// <summary>
/// Drawing figures: frames per second of the window host drawing 2,000 sprites and 200 UI elements
/// (needs a display, e.g. xvfb-run), draw calls per frame of the gallery, and bytes allocated per frame
/// while building the draw list and hit-testing a steady UI (headless; the target is 0).
/// Options: --frames N (timed frames, default 300), --no-window (only the headless figure).
/// </summary>
public static class DrawingBench
{
    public static int Run(string[] args)
    {
        int frames = 300;
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        bool window = !args.Contains("--no-window");

        Allocations();
        if (!window) return 0;
        try
        {
            SpritesAndUi(frames);
            GalleryDrawCalls();
        }
        catch (WindowUnavailableException e)
        {
            Console.WriteLine($"drawing-fps: skipped ({e.Message})");
        }
        return 0;
    }

    private static void Allocations()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        rt.Scenes.LoadSceneNow(GalleryScene.Name);
        host.Steps(5);
        var builder = new DrawListBuilder();
        var es = EventSystem.For(rt);
        int n = 200;
        for (int i = 0; i < 20; i++) { builder.Build(rt); es.Raycast(new Vector2(540, 900 + i)); }
        long before = GC.GetTotalAllocatedBytes(precise: true);
        int commands = 0;
        for (int i = 0; i < n; i++)
        {
            commands = builder.Build(rt).Count;
            es.Raycast(new Vector2(300 + i % 400, 700 + i % 500));
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) builder.Build(rt);
        double us = sw.Elapsed.TotalMilliseconds * 1000 / n;
        Console.WriteLine($"drawlist-alloc: {bytes / (double)n:0.#} bytes per frame (draw list of {commands} commands + one hit test, gallery scene); build {us:0.#} us");
    }

    private static void SpritesAndUi(int frames)
    {
        var rt = new Runtime(seed: 5);
        using var host = new RaylibHost(rt, new RaylibHostOptions { TargetFps = 0, Title = "Tiltini bench" });
        host.Open();
        rt.Scenes.Register("Bench", _ => BuildSpritesAndUi());
        rt.Scenes.LoadSceneNow("Bench");
        for (int i = 0; i < 30; i++) host.Step(1f / 60f);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
        double fps = frames / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"drawing-fps: {fps:0} frames per second at {host.PictureSize.X}x{host.PictureSize.Y}, 2000 sprites + 200 UI elements, {host.DrawCalls} draw calls, {host.Commands} commands per frame");
    }

    private static void GalleryDrawCalls()
    {
        var rt = new Runtime(seed: 5);
        using var host = new RaylibHost(rt, new RaylibHostOptions { TargetFps = 0, Title = "Tiltini bench" });
        host.Open();
        rt.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        rt.Scenes.LoadSceneNow(GalleryScene.Name);
        for (int i = 0; i < 10; i++) host.Step(1f / 60f);
        int controls = host.DrawCalls;
        var tour = SceneEntity.FindObjectOfType<GalleryTour>()!;
        int max = 0, sum = 0, pages = 0;
        for (int p = 0; p < 17; p++)
        {
            tour.Next();
            host.Step(1f / 60f);
            if (tour.pageLabel?.text.StartsWith("Controls", StringComparison.Ordinal) == true) break;
            if (tour.pageLabel?.text.StartsWith("Atlas", StringComparison.Ordinal) != true) continue; // the effect pages after the atlas
            max = Math.Max(max, host.DrawCalls); sum += host.DrawCalls; pages++;
        }
        Console.WriteLine($"gallery-drawcalls: controls page {controls}; atlas pages mean {(pages == 0 ? 0 : sum / (double)pages):0.#}, max {max} (the atlas pages show pictures from every atlas page)");
    }

    /// <summary>Bubbles and fruit drifting and turning, under a UI of 100 pictures and 100 labels.</summary>
    private static void BuildSpritesAndUi()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        _ = cam;
        var names = new[] { "bubble_1", "bubble_2", "bubble_3", "bubble_4", "bubble_5", "bubble_6", "bubble_7", "bubble_8" };
        var sprites = names.Select(Sprites.Get).Where(s => s is not null).ToArray();
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("S" + i);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprites.Length > 0 ? sprites[i % sprites.Length] : null;
            sr.sortingOrder = i % 3;
            go.transform.position = new Vector3((float)(rng.NextDouble() - 0.5) * 5.4f, (float)(rng.NextDouble() - 0.5) * 9.6f, 0);
            go.transform.localScale = new Vector3(0.3f + (float)rng.NextDouble() * 0.4f);
            go.AddComponent<Drift>().speed = 20f + (float)rng.NextDouble() * 90f;
        }
        var canvas = UIFactory.Canvas();
        var panel = Sprites.Get("panel_bg");
        for (int i = 0; i < 100; i++)
        {
            int col = i % 10, row = i / 10;
            var img = UIFactory.Image(canvas.transform, "I" + i, panel, new Vector2(-486 + col * 108, -870 + row * 190), new Vector2(100, 100), new Color(1, 1, 1, 0.85f));
            UIFactory.Text(canvas.transform, "T" + i, "Item " + i, 28, new Vector2(-486 + col * 108, -800 + row * 190), new Vector2(104, 40), color: Color.black);
            _ = img;
        }
    }

    private sealed class Drift : Component
    {
        public float speed;
        protected internal override void Update() => transform.localRotation = MathUtil.RotationZ(Time.time * speed);
    }
}
