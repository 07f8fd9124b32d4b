using System.Globalization;
using System.Text;

namespace Tiltini.Bench;

/// <summary>
/// <c>drink-runs</c>: the game as a player starts it from the command line, headless, one drink each run for
/// <c>--seconds</c> of game time (120 by default) with an input script drawn from the run's number: toppings
/// dropped with the shortcut, turns to random angles and to the mouth, single shakes and runs of them, and the
/// glass changed through its panel every few seconds. Each run has a data folder of its own; afterwards its log
/// file is searched for exceptions. Exits 1 when any run logged one or did not end cleanly.
/// </summary>
public static class DrinkRunsBench
{
    public static int Run(string[] args)
    {
        int runs = BenchRunner.Option(args, "--runs", 20);
        int seconds = BenchRunner.Option(args, "--seconds", 120);
        Log.Sink = null;
        string root = Path.Combine(Path.GetTempPath(), "tiltini-drink-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        BenchRunner.Report("drink-runs", $"{runs} scripted drinks of {seconds} s of game time with shakes, drops and glass changes, headless");
        int failed = 0, total = 0;
        try
        {
            for (int run = 0; run < runs; run++)
            {
                string dir = Path.Combine(root, run.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                string input = Path.Combine(dir, "input.json"), settings = Path.Combine(dir, "settings.json");
                File.WriteAllText(input, Script(run, seconds));
                // Everything owned and no adverts: every glass can be chosen, and no advert holds the clock.
                File.WriteAllText(settings, $"{{\"seed\": {run + 1}, \"isDebug\": true}}");
                string data = Path.Combine(dir, "data");
                int code = GameLauncher.Run(["--headless", "--quiet", "--scene", "GamePlay_New", "--juice", (run % 5 + 1).ToString(CultureInfo.InvariantCulture),
                    "--settings", settings, "--input", input, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
                Log.Sink = null;
                string log = Path.Combine(data, "logs", Tiltini.Platform.Diagnostics.LogFiles.FileName);
                var lines = File.Exists(log) ? File.ReadAllLines(log) : [];
                var exceptions = lines.Where(static l => l.Contains("Exception", StringComparison.Ordinal)).ToList();
                // What else the run logged, to show that the script played: the shakes the drink felt, and
                // errors (the services' start-up line is one; a script step that found nothing to tap another).
                int shakes = lines.Count(static l => l.Contains("Shake event", StringComparison.Ordinal));
                int errors = lines.Count(static l => l.Contains("[error]", StringComparison.Ordinal));
                total += exceptions.Count;
                if (exceptions.Count > 0 || code != 0) failed++;
                BenchRunner.Report($"drink-run-{run,2}", $"exit {code}, {exceptions.Count} exceptions, {shakes} shakes felt, {errors} error lines of {lines.Length}" +
                    (exceptions.Count > 0 ? $": {exceptions[0]}" : ""));
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
        BenchRunner.Report("drink-runs-total", $"{total} exceptions, {failed} of {runs} runs with an exception or a bad exit");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The input script of run <paramref name="run"/>: the same one every time for the same number.</summary>
    public static string Script(int run, int seconds)
    {
        var r = new Random(100 + run);
        var steps = new List<string>();
        string T(double t) => t.ToString("0.##", CultureInfo.InvariantCulture);
        string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        double at = 1.0, nextGlass = 5.0;
        while (at < seconds - 1)
        {
            if (at >= nextGlass)
            {
                // Open the glasses, choose one of the first few (those on show), fold the panel away.
                steps.Add($"{{\"t\":{T(at)},\"tapObject\":\"ButtonGlass\"}}");
                steps.Add($"{{\"t\":{T(at + 0.4)},\"tapObject\":\"GlassCell_{r.Next(0, 4)}\"}}");
                steps.Add($"{{\"t\":{T(at + 0.9)},\"tapObject\":\"ButtonGlass\"}}");
                at += 1.2;
                nextGlass = at + 6 + r.NextDouble() * 8;
                continue;
            }
            double k = r.NextDouble();
            if (k < 0.25) steps.Add($"{{\"t\":{T(at)},\"shake\":true}}");
            else if (k < 0.35)
                for (int i = 0, n = r.Next(2, 6); i < n; i++) steps.Add($"{{\"t\":{T(at + i * 0.1)},\"shake\":true}}");
            else if (k < 0.5)
                for (int i = 0, n = r.Next(1, 5); i < n; i++) steps.Add($"{{\"t\":{T(at + i * 0.1)},\"key\":\"T\"}}");
            else if (k < 0.75) steps.Add($"{{\"t\":{T(at)},\"roll\":{F(r.NextDouble() * 160 - 80)},\"pitch\":{F(r.NextDouble() * 60 - 30)}}}");
            else if (k < 0.85) steps.Add($"{{\"t\":{T(at)},\"roll\":{(r.Next(2) == 0 ? 150 : -150)},\"pitch\":0}}");
            else if (k < 0.92) steps.Add($"{{\"t\":{T(at)},\"rollNow\":{F(r.NextDouble() * 120 - 60)}}}");
            else steps.Add($"{{\"t\":{T(at)},\"roll\":0,\"pitch\":0}}");
            at += 0.3 + r.NextDouble() * 2.2;
        }
        var sb = new StringBuilder("[\n");
        sb.AppendJoin(",\n", steps);
        return sb.Append("\n]\n").ToString();
    }
}
