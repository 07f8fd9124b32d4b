using System.Diagnostics;
using System.Globalization;

namespace Tiltini.Bench;

/// <summary>
/// "cpu": the built game in a window at its shipped 60 frames a second, each scene beside the floor (the
/// empty Raylib-cs window of <c>Tiltini.Floor</c> at the same size), both running at the same time so that
/// they see the same machine. After a warm-up, the processor time both take over the measuring time is read
/// from /proc (every thread; the busiest threads by name), with the resident memory at the end and its peak
/// since start (start-up included). Linux only. Runs on a virtual X screen (Xvfb) of its own, large enough
/// for 1080x1920.
/// Options: --scenes A,B (Home,ChooseJuice,GamePlay_New,FruiterScene,LegacyTilt), --sizes 540x960,1080x1920,
/// --warmup S (8), --seconds S (10), --game PATH, --floor PATH.
/// </summary>
public static class CpuBench
{
    private const double TargetRatio = 2.5;

    public static int Run(string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("cpu: skipped (reads /proc, Linux only)");
            return 0;
        }
        var scenes = (Text(args, "--scenes") ?? "Home,ChooseJuice,GamePlay_New,FruiterScene,LegacyTilt").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var sizes = (Text(args, "--sizes") ?? "540x960,1080x1920").Split(',', StringSplitOptions.RemoveEmptyEntries);
        double warmup = Number(args, "--warmup", 8), seconds = Number(args, "--seconds", 10);
        string dir = AppContext.BaseDirectory;
        string game = Text(args, "--game") ?? Path.Combine(dir, "Tiltini"), floor = Text(args, "--floor") ?? Path.Combine(dir, "Tiltini.Floor");
        using var xvfb = VirtualScreen.Start(out var display, "1200x2000x24");
        if (xvfb is null)
        {
            Console.Error.WriteLine("cpu: no Xvfb; the window figures cannot be had");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("tiltini-cpu-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(work, "settings.json"), "{\"reminders\": false, \"camera\": \"none\"}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cpu: {game} beside {floor}, 60 frames a second, {warmup:0} s warm-up then {seconds:0} s measured, on a virtual X screen ({display}); " +
                $"CPU as % of one core (target: the game at most {TargetRatio:0.0}x the floor)"));
            foreach (var size in sizes)
                foreach (var scene in scenes)
                    RunPair(game, floor, scene, size, warmup, seconds, display, work);
        }
        finally
        {
            try { xvfb.Kill(); xvfb.WaitForExit(2000); } catch (InvalidOperationException) { }
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    private static void RunPair(string game, string floor, string scene, string size, double warmup, double seconds, string display, string work)
    {
        double total = warmup + seconds + 3;
        var gameArgs = new List<string>
        {
            "--scene", scene, "--window-size", size, "--seconds", total.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(work, $"{scene}-{size}"), "--settings", Path.Combine(work, "settings.json"),
        };
        if (scene == "GamePlay_New") gameArgs.AddRange(["--juice", "1"]);
        using var g = Start(game, gameArgs, display);
        using var f = Start(floor, ["--size", size, "--seconds", total.ToString(CultureInfo.InvariantCulture)], display);
        Thread.Sleep(TimeSpan.FromSeconds(warmup));
        var g0 = Threads(g.Id);
        var f0 = Threads(f.Id);
        var (early, _) = Memory(g.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var g1 = Threads(g.Id);
        var f1 = Threads(f.Id);
        double wall = clock.Elapsed.TotalSeconds;
        var (rss, peak) = Memory(g.Id);
        var (floorRss, floorPeak) = Memory(f.Id);
        foreach (var p in new[] { g, f })
            if (!p.WaitForExit(TimeSpan.FromSeconds(10))) { try { p.Kill(); } catch (InvalidOperationException) { } }
        double gameCpu = Percent(g0, g1, wall), floorCpu = Percent(f0, f1, wall);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"cpu-{scene}-{size}: the game {gameCpu:0} %, the floor {floorCpu:0} %, ratio {gameCpu / Math.Max(1, floorCpu):0.00} ({(gameCpu <= TargetRatio * floorCpu ? "met" : "NOT met")}); " +
            $"resident {early:0} MiB at {warmup:0} s and {rss:0} MiB at {warmup + seconds:0} s, peak {peak:0} MiB (the floor {floorRss:0} and {floorPeak:0})"));
        Console.WriteLine("    the game's threads: " + ByName(g0, g1, wall) + "; the floor's: " + ByName(f0, f1, wall));
    }

    private static Process Start(string exe, IEnumerable<string> args, string display)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Processor ticks (user and system) of each live thread, by thread id, with its name.</summary>
    private static Dictionary<int, (string name, long ticks)> Threads(int pid)
    {
        var result = new Dictionary<int, (string, long)>();
        string[] tasks;
        try { tasks = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (IOException) { return result; }
        catch (UnauthorizedAccessException) { return result; }
        foreach (var t in tasks)
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(t, "stat"));
                // The name sits in brackets and may hold spaces; the numbers follow the last bracket.
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                var fields = stat[(close + 2)..].Split(' ');
                long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                result[int.Parse(Path.GetFileName(t), CultureInfo.InvariantCulture)] = (stat[(open + 1)..close], ticks);
            }
            catch (IOException) { }
        }
        return result;
    }

    // Linux counts thread time in clock ticks of 1/100 s on every common configuration.
    private const double TicksPerSecond = 100;

    private static double Percent(Dictionary<int, (string name, long ticks)> before, Dictionary<int, (string name, long ticks)> after, double wall)
    {
        long sum = 0;
        foreach (var (id, (_, ticks)) in after) sum += ticks - (before.TryGetValue(id, out var b) ? b.ticks : 0);
        return sum / TicksPerSecond / wall * 100;
    }

    /// <summary>The threads' shares grouped by name (the renderer's workers share one), the busiest first.</summary>
    private static string ByName(Dictionary<int, (string name, long ticks)> before, Dictionary<int, (string name, long ticks)> after, double wall)
    {
        var groups = new Dictionary<string, (int count, long ticks)>();
        foreach (var (id, (name, ticks)) in after)
        {
            string key = TrimNumber(name);
            long d = ticks - (before.TryGetValue(id, out var b) ? b.ticks : 0);
            groups[key] = groups.TryGetValue(key, out var g) ? (g.count + 1, g.ticks + d) : (1, d);
        }
        return string.Join(", ", groups.Where(kv => kv.Value.ticks > 0).OrderByDescending(kv => kv.Value.ticks).Take(5)
            .Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key}{(kv.Value.count > 1 ? $" x{kv.Value.count}" : "")} {kv.Value.ticks / TicksPerSecond / wall * 100:0} %")));
    }

    private static string TrimNumber(string name)
    {
        int end = name.Length;
        while (end > 0 && (char.IsDigit(name[end - 1]) || name[end - 1] == '-')) end--;
        return end == 0 ? name : name[..end];
    }

    /// <summary>Resident memory now and its peak since the process started, in MiB.</summary>
    private static (double rss, double peak) Memory(int pid)
    {
        double rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kib(line) / 1024;
            }
        }
        catch (IOException) { }
        return (rss, peak);
    }

    private static double Kib(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double Number(string[] args, string name, double fallback) =>
        Text(args, name) is { } s && double.TryParse(s, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
