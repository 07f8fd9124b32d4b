using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Bench;

/// <summary>
/// Start-up of the built game in a window, timed from outside, each run with a fresh data folder:
/// <list type="bullet">
/// <item>process start to the first drawn frame of the loading screen: the game saves that frame as a
/// screenshot (<c>--screenshot-at 0</c>) and the clock stops when the file appears. Writing the PNG is
/// part of that time; it is measured on its own and reported beside it.</item>
/// <item>process start to the first frame of "Home", less the loading bar's configured seconds: the
/// loading screen logs "Loading done: Home comes in after a N s bar" in the frame that first draws Home.</item>
/// </list>
/// <item>the same for the floor: an empty Raylib-cs window of the game's size drawing one frame
/// (<c>Tiltini.Floor</c>, beside the benchmark), run alternately with the game; the game's first frame
/// should take at most twice as long.</item>
/// </list>
/// Without a display on Linux the runs go to a virtual X screen (Xvfb) of their own, and say so.
/// Options: --runs N, --game PATH, --floor PATH.
/// </summary>
public static partial class StartupBench
{
    private const float TargetFirstFrameSeconds = 1f, TargetFloorRatio = 2f;

    [GeneratedRegex(@"Loading done: Home comes in after a (\d+) s bar")]
    private static partial Regex HomeLine();

    public static int Run(string[] args)
    {
        int runs = 10;
        string? game = null, floor = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
            else if (args[i] == "--floor" && i + 1 < args.Length) floor = args[++i];
        }
        game ??= Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tiltini.exe" : "Tiltini");
        floor ??= Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tiltini.Floor.exe" : "Tiltini.Floor");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: the game is not built at {game} (pass --game PATH)");
            return 2;
        }

        var work = Path.Combine(Path.GetTempPath(), "tiltini-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        try
        {
            var env = new Dictionary<string, string>();
            string display = "the current display";
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                xvfb = StartXvfb(out var name);
                if (xvfb is null)
                {
                    Console.Error.WriteLine("startup: no display and no Xvfb; the window figures cannot be had");
                    return 2;
                }
                env["DISPLAY"] = name;
                display = $"a virtual X screen ({name}, Xvfb)";
            }
            Console.WriteLine($"startup: {game}, {runs} runs each after one untimed warm-up, fresh data folder per run, on {display}");

            var firstFrame = new List<double>();
            var floorFrame = new List<double>();
            var home = new List<double>();
            string? shot = null;
            bool hasFloor = File.Exists(floor);
            // Game and floor alternate, so that both see the same state of the machine.
            for (int i = 0; i <= runs; i++)
            {
                var (t, path) = TimeFirstFrame(game, Path.Combine(work, "a" + i), env);
                if (i > 0 && t is { } s) firstFrame.Add(s);
                shot ??= path;
                if (hasFloor && TimeFloorFrame(floor, Path.Combine(work, "f" + i), env) is { } f && i > 0) floorFrame.Add(f);
            }
            int bar = -1;
            for (int i = 0; i <= runs; i++)
            {
                var (t, seconds) = TimeHome(game, Path.Combine(work, "b" + i), env);
                if (i > 0 && t is { } s) { home.Add(s - seconds); bar = seconds; }
            }

            double png = shot is null ? double.NaN : PngWriteSeconds(shot, work);
            Report("process start to the first drawn loading frame (screenshot on disk)", firstFrame, runs);
            if (!double.IsNaN(png))
            {
                Console.WriteLine($"  of which writing the screenshot: {png * 1000:0} ms (median of 5 re-encodes); without it about {Median(firstFrame) - png:0.000} s");
                Console.WriteLine($"  target: at most {TargetFirstFrameSeconds:0.0} s: {(Median(firstFrame) - png <= TargetFirstFrameSeconds ? "met" : "NOT met")}");
            }
            if (floorFrame.Count > 0)
            {
                Report("the floor: process start to the first frame of an empty Raylib-cs window (screenshot on disk)", floorFrame, runs);
                double ratio = Median(firstFrame) / Median(floorFrame);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  the game's first frame against the floor: {ratio:0.00}x (target at most {TargetFloorRatio:0.0}x): {(ratio <= TargetFloorRatio ? "met" : "NOT met")}"));
            }
            else Console.WriteLine($"the floor: not measured (no {floor})");
            Report($"process start to the first frame of Home, less the {bar} s loading bar", home, runs);
            return firstFrame.Count == runs && home.Count == runs ? 0 : 1;
        }
        finally
        {
            if (xvfb is not null) { try { xvfb.Kill(); xvfb.WaitForExit(2000); } catch (InvalidOperationException) { } xvfb.Dispose(); }
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static void Report(string what, List<double> secs, int runs)
    {
        if (secs.Count == 0) { Console.WriteLine($"{what}: no run succeeded"); return; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {Median(secs):0.000} s (min {secs.Min():0.000}, max {secs.Max():0.000}, {secs.Count}/{runs} runs)"));
    }

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static ProcessStartInfo Game(string game, string dataDir, IReadOnlyDictionary<string, string> env, params string[] extra)
    {
        var psi = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Seconds from starting the process until the screenshot of its first frame is on disk.</summary>
    private static (double? seconds, string? shot) TimeFirstFrame(string game, string dir, IReadOnlyDictionary<string, string> env)
    {
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        var file = Path.Combine(shots, "shot_0.png");
        var psi = Game(game, Path.Combine(dir, "data"), env, "--screenshot", shots, "--screenshot-at", "0", "--seconds", "0.2");
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.OutputDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        double? at = null;
        while (sw.Elapsed.TotalSeconds < 30)
        {
            if (File.Exists(file)) { at = sw.Elapsed.TotalSeconds; break; }
            if (p.HasExited) break;
            Thread.Sleep(1);
        }
        Finish(p);
        return (at, at is null ? null : file);
    }

    /// <summary>Seconds from starting the floor program until its first frame's screenshot is on disk.</summary>
    private static double? TimeFloorFrame(string floor, string dir, IReadOnlyDictionary<string, string> env)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "floor.png");
        var psi = new ProcessStartInfo(floor) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(file);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.OutputDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        double? at = null;
        while (sw.Elapsed.TotalSeconds < 30)
        {
            if (File.Exists(file)) { at = sw.Elapsed.TotalSeconds; break; }
            if (p.HasExited) { if (File.Exists(file)) at = sw.Elapsed.TotalSeconds; break; }
            Thread.Sleep(1);
        }
        Finish(p);
        return at;
    }

    /// <summary>Seconds from starting the process until the loading screen hands over to Home, and the bar's seconds.</summary>
    private static (double? seconds, int bar) TimeHome(string game, string dir, IReadOnlyDictionary<string, string> env)
    {
        var psi = Game(game, Path.Combine(dir, "data"), env, "--seconds", "30");
        double? at = null;
        int bar = -1;
        using var seen = new ManualResetEventSlim();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null || seen.IsSet) return;
            var m = HomeLine().Match(e.Data);
            if (!m.Success) return;
            at = sw.Elapsed.TotalSeconds;
            bar = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            seen.Set();
        };
        p.OutputDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        seen.Wait(TimeSpan.FromSeconds(40));
        Finish(p);
        return (at, bar);
    }

    private static void Finish(Process p)
    {
        if (!p.WaitForExit(5000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
        }
    }

    /// <summary>What writing one screenshot costs: re-encoding the saved picture to PNG, median of 5.</summary>
    private static double PngWriteSeconds(string shot, string work)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var img = RL.LoadImage(shot);
        try
        {
            if (img.Width == 0) return double.NaN;
            var times = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                var sw = Stopwatch.StartNew();
                RL.ExportImage(img, Path.Combine(work, $"again_{i}.png"));
                times.Add(sw.Elapsed.TotalSeconds);
            }
            return Median(times);
        }
        finally { RL.UnloadImage(img); }
    }

    private static Process? StartXvfb(out string name)
    {
        for (int n = 90; n < 110; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            name = ":" + n;
            try
            {
                var x = Process.Start(new ProcessStartInfo("Xvfb", $"{name} -screen 0 1280x1024x24 -nolisten tcp")
                    { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
                x.ErrorDataReceived += static (_, _) => { };
                x.BeginErrorReadLine();
                for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(20);
                if (!x.HasExited) return x;
            }
            catch (System.ComponentModel.Win32Exception) { break; }
        }
        name = "";
        return null;
    }
}
