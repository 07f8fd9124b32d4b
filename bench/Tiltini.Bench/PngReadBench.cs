using System.Diagnostics;

namespace Tiltini.Bench;

/// <summary>
/// "png-read": reads every atlas page with <c>PngReader.Read</c> (what headless code and the glass shapes
/// use), a round of all pages at a time after a warm-up round, and reports the median round and the bytes
/// the process allocated per round. Options: --rounds N (default 7).
/// </summary>
public static class PngReadBench
{
    public static int Run(string[] args)
    {
        int rounds = BenchRunner.Option(args, "--rounds", 7);
        var pages = Directory.GetFiles(Path.Combine(Tiltini.Core.AssetPaths.Root, "atlas"), "page*.png").Order(StringComparer.Ordinal).ToArray();
        long pixels = 0;
        void Round()
        {
            pixels = 0;
            foreach (var p in pages) pixels += PngReader.Read(p, out _, out _).Length / 4;
        }
        Round();
        var times = new List<double>();
        long bytes = 0;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetTotalAllocatedBytes(true);
            var sw = Stopwatch.StartNew();
            Round();
            times.Add(sw.Elapsed.TotalMilliseconds);
            bytes += GC.GetTotalAllocatedBytes(true) - before;
        }
        times.Sort();
        BenchRunner.Report("png-read", $"{pages.Length} atlas pages ({pixels / 1e6:0.0} Mpx): median {times[times.Count / 2]:0} ms a round "
            + $"(min {times[0]:0}, max {times[^1]:0}), {bytes / rounds / 1048576.0:0.0} MiB allocated a round");
        return 0;
    }
}
