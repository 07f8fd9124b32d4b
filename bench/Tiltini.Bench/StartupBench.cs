using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Tiltini.Bench;

/// <summary>
/// Start-up of the built game in a window against the floor, an empty Raylib-cs window of the same size
/// drawing one frame (<c>Tiltini.Floor</c>), built and run the same way as the game build beside it. Each
/// game run has a fresh data folder. Timed from outside:
/// <list type="bullet">
/// <item>process start to the first presented frame: both programs write "first frame presented" to
/// standard error right after their first frame reached the screen (the game with
/// <c>TILTINI_STARTUP_TRACE=first-frame</c>, the floor with <c>--mark</c>), and the clock stops when the
/// line arrives;</item>
/// <item>process start to the first frame of "Home", less the loading bar's configured seconds: the
/// loading screen logs "Loading done: Home comes in after a N s bar" in the frame that first draws Home.</item>
/// </list>
/// The plain build (beside this benchmark) and, with <c>--publish</c> or <c>--published DIR</c>, a
/// published one are timed in one run, every program in turn, so that all see the same state of the machine.
/// Without a display on Linux the runs go to a virtual X screen (Xvfb) of their own, and say so.
/// Options: --runs N, --game PATH, --floor PATH, --publish, --published DIR, --also NAME DIR (one more pair,
/// such as an earlier build, timed in the same turns), --no-home.
/// </summary>
public static partial class StartupBench
{
    private const float TargetFirstFrameSeconds = 1f, TargetFloorRatio = 2f;
    private const string FirstFrameLine = "first frame presented";

    [GeneratedRegex(@"Loading done: Home comes in after a (\d+) s bar")]
    private static partial Regex HomeLine();

    private sealed record Build(string Name, string Game, string Floor)
    {
        public readonly List<double> First = new(), FloorFirst = new(), Home = new();
        public int Bar = -1;
    }

    public static int Run(string[] args)
    {
        int runs = 10;
        string? game = null, floor = null, published = null;
        bool publish = false, home = true;
        var also = new List<(string name, string dir)>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
            else if (args[i] == "--floor" && i + 1 < args.Length) floor = args[++i];
            else if (args[i] == "--published" && i + 1 < args.Length) published = args[++i];
            else if (args[i] == "--publish") publish = true;
            else if (args[i] == "--no-home") home = false;
            else if (args[i] == "--also" && i + 2 < args.Length) { also.Add((args[i + 1], args[i + 2])); i += 2; }
        }
        string Exe(string dir, string name) => Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);
        var builds = new List<Build> { new("plain", game ?? Exe(AppContext.BaseDirectory, "Tiltini"), floor ?? Exe(AppContext.BaseDirectory, "Tiltini.Floor")) };

        var work = Path.Combine(Path.GetTempPath(), "tiltini-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        Process? xvfb = null;
        try
        {
            if (publish) published = Publish(Path.Combine(work, "published"));
            if (publish && published is null) return 2;
            if (published is not null) builds.Add(new("published", Exe(published, "Tiltini"), Exe(published, "Tiltini.Floor")));
            foreach (var (name, dir) in also) builds.Add(new(name, Exe(dir, "Tiltini"), Exe(dir, "Tiltini.Floor")));
            foreach (var b in builds)
            {
                if (File.Exists(b.Game) && File.Exists(b.Floor)) continue;
                Console.Error.WriteLine($"startup: the {b.Name} build is missing {(File.Exists(b.Game) ? b.Floor : b.Game)} (pass --game/--floor or --published DIR)");
                return 2;
            }

            var env = new Dictionary<string, string> { ["TILTINI_STARTUP_TRACE"] = "first-frame" };
            string display = "the current display";
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                xvfb = VirtualScreen.Start(out var name);
                if (xvfb is null)
                {
                    Console.Error.WriteLine("startup: no display and no Xvfb; the window figures cannot be had");
                    return 2;
                }
                env["DISPLAY"] = name;
                display = $"a virtual X screen ({name}, Xvfb)";
            }
            Console.WriteLine($"startup: {string.Join(" and ", builds.Select(b => $"{b.Name} ({b.Game})"))}, {runs} runs of each program after one untimed warm-up, in turn, fresh data folder per game run, on {display}");

            for (int i = 0; i <= runs; i++)
                foreach (var b in builds)
                {
                    var t = TimeFirstFrame(b.Game, ["--data-dir", Path.Combine(work, $"{b.Name}-a{i}"), "--seconds", "0.2"], env);
                    var f = TimeFirstFrame(b.Floor, ["--mark"], env);
                    if (i == 0) continue;
                    if (t is { } s) b.First.Add(s);
                    if (f is { } sf) b.FloorFirst.Add(sf);
                }
            if (home)
                for (int i = 0; i <= runs; i++)
                    foreach (var b in builds)
                    {
                        var (t, bar) = TimeHome(b.Game, Path.Combine(work, $"{b.Name}-b{i}"), env);
                        if (i > 0 && t is { } s) { b.Home.Add(s - bar); b.Bar = bar; }
                    }

            Console.WriteLine("process start to the first presented frame (median of the runs, min to max):");
            Console.WriteLine("  build             the game                  the floor                 game/floor");
            bool ok = true;
            foreach (var b in builds)
            {
                double ratio = Median(b.First) / Median(b.FloorFirst);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {b.Name,-18}{Figure(b.First, runs),-24}  {Figure(b.FloorFirst, runs),-24}  {ratio:0.00}x (target at most {TargetFloorRatio:0.0}x: {(ratio <= TargetFloorRatio ? "met" : "NOT met")})"));
                ok &= b.First.Count == runs && b.FloorFirst.Count == runs;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the game's first frame: target at most {TargetFirstFrameSeconds:0.0} s: {(builds.All(b => Median(b.First) <= TargetFirstFrameSeconds) ? "met" : "NOT met")}"));
            if (home)
            {
                Console.WriteLine($"process start to the first frame of Home, less the {builds[0].Bar} s loading bar:");
                foreach (var b in builds)
                {
                    Console.WriteLine($"  {b.Name,-18}{Figure(b.Home, runs)}");
                    ok &= b.Home.Count == runs;
                }
            }
            return ok ? 0 : 1;
        }
        finally
        {
            if (xvfb is not null) { try { xvfb.Kill(); xvfb.WaitForExit(2000); } catch (InvalidOperationException) { } xvfb.Dispose(); }
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static string Figure(List<double> secs, int runs) => secs.Count == 0 ? "no run succeeded"
        : string.Create(CultureInfo.InvariantCulture, $"{Median(secs):0.000} s ({secs.Min():0.000}-{secs.Max():0.000}{(secs.Count < runs ? $", {secs.Count}/{runs} runs" : "")})");

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>Publishes the game and the floor (ahead of time, for this machine) into one folder; null when that fails.</summary>
    private static string? Publish(string dir)
    {
        string? root = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null && root is null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tiltini.slnx"))) root = d.FullName;
        if (root is null)
        {
            Console.Error.WriteLine("startup: --publish needs the source tree above the benchmark (Tiltini.slnx not found); pass --published DIR");
            return null;
        }
        foreach (var project in new[] { "src/Tiltini", "bench/Tiltini.Floor" })
        {
            Console.WriteLine($"startup: dotnet publish {project} -c Release -r {RuntimeInformation.RuntimeIdentifier} --self-contained false -o {dir}");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
            foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false", "-o", dir, "-v", "q", "--nologo" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"startup: publishing {project} failed:\n{output}{err.Result}");
                return null;
            }
        }
        return dir;
    }

    private static ProcessStartInfo Program(string exe, IEnumerable<string> args, IReadOnlyDictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Seconds from starting the process until it says its first frame is on the screen.</summary>
    private static double? TimeFirstFrame(string exe, string[] args, IReadOnlyDictionary<string, string> env)
    {
        double? at = null;
        using var seen = new ManualResetEventSlim();
        var psi = Program(exe, args, env);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null || seen.IsSet || !e.Data.Contains(FirstFrameLine, StringComparison.Ordinal)) return;
            at = sw.Elapsed.TotalSeconds;
            seen.Set();
        };
        p.OutputDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        while (!seen.Wait(10) && !p.HasExited && sw.Elapsed.TotalSeconds < 30) { }
        Finish(p);
        return at;
    }

    /// <summary>Seconds from starting the process until the loading screen hands over to Home, and the bar's seconds.</summary>
    private static (double? seconds, int bar) TimeHome(string game, string dir, IReadOnlyDictionary<string, string> env)
    {
        var psi = Program(game, ["--data-dir", Path.Combine(dir, "data"), "--seconds", "30"], env);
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
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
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
        // The lines it wrote just before it ended are handed over only by this overload.
        if (p.HasExited) p.WaitForExit();
    }
}
