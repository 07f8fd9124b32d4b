/*
 * Builds one fixed scene and times four closures over it, one after the other, through
 * BenchRunner.Measure. The runs share the scene, the draw-list builder and a captured angle, so
 * each starts from the rotations the one before it left behind. The case with nothing moving
 * therefore comes first, while the groups and sprites still have their starting rotations. Results
 * are held until the end and printed together.
 */
using System.Globalization;
using System.Numerics;

namespace Tiltini.Bench;

/// <summary>
/// "transforms": 2,000 sprites nested three deep (10 groups of 10 groups of 20 sprites), headless: the
/// draw-list build, which reads every sprite's world position, rotation and scale, per frame with nothing
/// moving, with only the sprites turning, and with the top groups turning (every world placement changes),
/// plus the bytes allocated per frame (process-wide). Options: --frames N (default 400).
/// </summary>
public static class TransformBench
{
    public static int Run(string[] args)
    {
        int frames = BenchRunner.Option(args, "--frames", 400);
        using var host = new HeadlessHost(seed: 2);
        var rt = host.Runtime;
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var sprite = Sprites.Get("bubble_4");
        var tops = new List<Transform>();
        var leaves = new List<Transform>();
        // The fixed seed gives the same layout on every run, so figures from separate runs can be
        // compared; adding or reordering draws from it changes the scene.
        var rng = new Random(7);
        for (int a = 0; a < 10; a++)
        {
            var top = new GameObject("Group" + a).transform;
            top.localPosition = new Vector3(-2f + a * 0.4f, 0f, 0f);
            tops.Add(top);
            for (int b = 0; b < 10; b++)
            {
                var mid = new GameObject("Row" + b).transform;
                mid.SetParent(top, false);
                mid.localPosition = new Vector3(0f, -4f + b * 0.8f, 0f);
                // Scales multiply down the tree: a sprite drawn at 0.6 ends up at 0.9 * 0.6 = 0.54
                // in the world.
                mid.localScale = new Vector3(0.9f);
                mid.localRotation = MathUtil.RotationZ(b * 7f);
                for (int c = 0; c < 20; c++)
                {
                    var go = new GameObject("S");
                    go.transform.SetParent(mid, false);
                    go.transform.localPosition = new Vector3((float)rng.NextDouble() * 0.4f, (float)rng.NextDouble() * 0.6f, 0f);
                    go.transform.localScale = new Vector3(0.5f + (float)rng.NextDouble() * 0.3f);
                    go.AddComponent<SpriteRenderer>().sprite = sprite;
                    leaves.Add(go.transform);
                }
            }
        }
        host.Steps(2);
        // One builder serves every build below, so creating it is not counted in the bytes per
        // frame.
        var builder = new DrawListBuilder();
        float angle = 0f;
        var still = BenchRunner.Measure(() => builder.Build(rt), 60, frames);
        var spritesTurn = BenchRunner.Measure(() =>
        {
            // The angle moves on with every call, so each frame writes a rotation that differs
            // from the last.
            angle += 1f;
            var q = MathUtil.RotationZ(angle);
            foreach (var t in leaves) t.localRotation = q;
            builder.Build(rt);
        }, 60, frames);
        var groupsTurn = BenchRunner.Measure(() =>
        {
            angle += 1f;
            var q = MathUtil.RotationZ(angle);
            // Only 10 rotations are written, but 10 + 100 + 2,000 = 2,110 world placements change
            // with them.
            foreach (var t in tops) t.localRotation = q;
            builder.Build(rt);
        }, 60, frames);
        // What the draw list asks of each sprite, on its own: world position, rotation and scale.
        float sink = 0f;
        var reads = BenchRunner.Measure(() =>
        {
            // Summing into a captured variable gives the reads a use, so they cannot be dropped as
            // dead code.
            foreach (var t in leaves) sink += t.position.X + t.rotation.Z + t.lossyScale.X;
        }, 60, frames);
        int commands = builder.Build(rt).Count;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"transforms: 2,000 sprites nested three deep, draw-list build of {commands} commands per frame (median, steady state):"));
        Console.WriteLine(string.Create(inv, $"  nothing moves          {BenchRunner.Time(still.MedianNs)}, {BenchRunner.Bytes(still.BytesPerOp)}/frame"));
        Console.WriteLine(string.Create(inv, $"  the sprites turn       {BenchRunner.Time(spritesTurn.MedianNs)}, {BenchRunner.Bytes(spritesTurn.BytesPerOp)}/frame (setting 2,000 rotations included)"));
        Console.WriteLine(string.Create(inv, $"  the top groups turn    {BenchRunner.Time(groupsTurn.MedianNs)}, {BenchRunner.Bytes(groupsTurn.BytesPerOp)}/frame"));
        // Printing the comparison uses the sum without showing a meaningless number.
        Console.WriteLine(string.Create(inv, $"  world position, rotation and scale of the 2,000 sprites, nothing moving: {BenchRunner.Time(reads.MedianNs)} ({sink > float.MaxValue})"));
        return 0;
    }
}
