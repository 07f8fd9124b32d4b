/*
 * Times whole headless frames under three loads and prints the cost per item and per frame. Each
 * public entry point passes Frames a scene builder and, for routines and tweens, a check that the
 * load is still running. Frames registers and loads the scene, hands the host's Step to
 * BenchRunner.Measure, then turns the check's answer into the exit code.
 */
using System.Collections;

namespace Tiltini.Bench;

/// <summary>Steady-state frames of the runtime: many objects, routines or tweens, and what a frame allocates.</summary>
public static class CoreFrameBench
{
    private const int Count = 10_000;
    private const string Scene = "Bench";

    private sealed class Ticker : Component
    {
        public float angle;
        protected internal override void Update() => angle += 1.5f;
    }

    private sealed class Waiter : Component
    {
        // One wait shared by every routine: the cached-yield pattern the game uses.
        private static readonly WaitForSeconds Tenth = new(0.1f);
        public int ticks;
        /// <summary>
        /// Read again on each pass of the loop, so setting it after AddComponent returns still
        /// takes effect.
        /// </summary>
        public bool useWait;
        protected internal override void Start() => StartCoroutine(Loop());
        private IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return useWait ? Tenth : null;
            }
        }
    }

    public static int RunObjects(string[] args) => Frames("frame-10k", args, "object", () =>
    {
        for (int i = 0; i < Count; i++) new GameObject("T" + i).AddComponent<Ticker>();
    });

    public static int RunRoutines(string[] args) => Frames("routines-10k", args, "routine", () =>
    {
        // Odd indices wait on the shared 0.1 s object and even ones yield null, so 5,000 routines
        // resume by each path.
        for (int i = 0; i < Count; i++) new GameObject("R" + i).AddComponent<Waiter>().useWait = (i & 1) == 1;
    }, check: rt => rt.Routines.Count == Count ? null : $"{rt.Routines.Count} routines running");

    public static int RunTweens(string[] args) => Frames("tweens-10k", args, "tween", () =>
    {
        for (int i = 0; i < Count; i++)
        {
            var t = new GameObject("W" + i).transform;
            // Durations run from 0.5 s (i % 7 = 0) to 1.1 s (i % 7 = 6), so the tweens don't all
            // turn round together; endless loops keep the count at Count for the check.
            t.DOScaleY(2f, 0.5f + (i % 7) * 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
    }, check: rt => rt.Tweens.Count == Count ? null : $"{rt.Tweens.Count} tweens running");

    private static int Frames(string figure, string[] args, string unit, Action build, Func<Platform.Core.Runtime, string?>? check = null)
    {
        int frames = BenchRunner.Option(args, "--frames", 1200);
        var sink = Log.Sink;
        Log.Sink = null;
        try
        {
            using var host = new HeadlessHost(seed: 1);
            host.Runtime.Scenes.Register(Scene, _ => build());
            host.Runtime.Scenes.LoadSceneNow(Scene);
            var s = BenchRunner.Measure(host.Step, warmup: 300, iterations: frames);
            // Checked after timing, so a load that shrank during the run is caught; null means it
            // held.
            var problem = check?.Invoke(host.Runtime);
            // Dividing by Count turns a 2 ms frame into 200 ns per item.
            BenchRunner.Report(figure, $"{s.MedianNs / Count:0.0} ns/{unit} (median), {s.P99Ns / Count:0.0} ns/{unit} (p99), " +
                $"{BenchRunner.Time(s.MedianNs)}/frame (median), {BenchRunner.Bytes(s.BytesPerOp)}/frame");
            if (problem is not null) { Console.Error.WriteLine($"{figure}: {problem}"); return 1; }
            return 0;
        }
        finally { Log.Sink = sink; }
    }
}
