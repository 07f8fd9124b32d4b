/*
 * Plays whole levels through the command line and judges each run by what it prints. Script builds
 * a JSON timeline of taps, and Play writes it with a settings file into a temporary directory,
 * runs the game headless, then parses the preferences line and the scene line from standard
 * output. The tests look up values in the two returned dictionaries, so they see the end of a run
 * and nothing in between.
 */
using System.Globalization;
using System.Text.Json;
using Tiltini.Tests.Cli;

namespace Tiltini.Tests.Knife;

/// <summary>The mode played through the command line, headless, as scripted taps on a fixed date and seed.</summary>
public class KnifeRunTests
{
    /// <summary>A timeline: the first tap at 1 s, then a tap every <paramref name="every"/> seconds, plus any extra steps.</summary>
    private static string Script(float every, int taps, params string[] extra)
    {
        // The tap at 1 s stands outside the loop, so a script with zero further taps still holds
        // one. With every = 0.9 the times are 1, 1.6, 2.5, 3.4 and so on.
        var steps = new List<(float t, string json)> { (1f, "{\"t\":1,\"tap\":[540,900]}") };
        for (int i = 0; i < taps; i++)
        {
            float t = 1.6f + i * every;
            steps.Add((t, $"{{\"t\":{t.ToString("0.###", CultureInfo.InvariantCulture)},\"tap\":[540,900]}}"));
        }
        // An extra step is parsed just to learn its time for sorting; its text goes in unchanged.
        // The sort is stable, so at equal times the regular taps come before the extras.
        foreach (var e in extra) steps.Add((JsonDocument.Parse(e).RootElement.GetProperty("t").GetSingle(), e));
        return "[" + string.Join(",", steps.OrderBy(s => s.t).Select(s => s.json)) + "]";
    }

    private static (Dictionary<string, JsonElement> prefs, Dictionary<string, JsonElement> objects) Play(int seed, string script, float seconds)
    {
        var dir = GameProcess.TempDir();
        try
        {
            var settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(settings, $"{{\"now\":\"2025-06-02T18:00:00\",\"seed\":{seed}}}");
            var input = Path.Combine(dir, "input.json");
            File.WriteAllText(input, script);
            var (code, stdout, stderr) = GameProcess.Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--settings", settings,
                "--scene", "FruiterScene", "--input", input, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--prefs-dump", "--scene-dump");
            Assert.True(code == 0, stderr);
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Both dumps arrive on the same stream, and the word "objects" tells them apart: the
            // first JSON line without it holds the preferences, the last line with it the scene.
            var prefs = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(lines.First(l => l.StartsWith("{\"", StringComparison.Ordinal) && !l.Contains("\"objects\"", StringComparison.Ordinal)))!;
            var scene = JsonDocument.Parse(lines.Last(l => l.Contains("\"objects\"", StringComparison.Ordinal))).RootElement;
            var objects = new Dictionary<string, JsonElement>();
            void Walk(JsonElement o)
            {
                // Parents are visited before children and TryAdd keeps the first hit, so a name
                // that occurs twice yields the object met first.
                if (o.TryGetProperty("name", out var n)) objects.TryAdd(n.GetString()!, o);
                if (o.TryGetProperty("children", out var ch)) foreach (var c in ch.EnumerateArray()) Walk(c);
            }
            foreach (var o in scene.GetProperty("objects").EnumerateArray()) Walk(o);
            return (prefs, objects);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static bool Active(Dictionary<string, JsonElement> o, string name) => o[name].GetProperty("active").GetBoolean();
    private static string Text(Dictionary<string, JsonElement> o, string name) => o[name].GetProperty("text").GetString()!;

    [Fact]
    public void Level_one_played_to_completion_leads_to_level_two()
    {
        // These taps fall at 6.25, 8.25, up to 28.25 s.
        var next = Enumerable.Range(0, 12).Select(i => $"{{\"t\":{6 + i * 2}.25,\"tapObject\":\"ButtonNextLevel\"}}");
        // Every blended ring brings the knife offer while a knife is affordable; the player says later.
        var later = Enumerable.Range(0, 24).Select(i => $"{{\"t\":{4 + i}.6,\"tapObject\":\"ButtonLater\"}}");
        // Two early misses fail the level; the player pays for a continue on the failure panel.
        var again = Enumerable.Range(0, 24).Select(i => $"{{\"t\":{4 + i}.95,\"tapObject\":\"ButtonContinueCoins\"}}");
        var (prefs, objects) = Play(3, Script(0.9f, 40, [.. next, .. later, .. again]), 30f);
        Assert.Equal(2, prefs["LevCount"].GetInt32());
        Assert.Equal("LEVEL 2", Text(objects, "LevelText"));
    }

    [Fact]
    public void A_level_fails_by_misses_with_time_left_and_by_time_when_nobody_throws()
    {
        var (_, misses) = Play(10, Script(0.3f, 40), 14f);
        Assert.True(Active(misses, "PanelFailed"));
        Assert.NotEqual("0:00", Text(misses, "TimeLeft"));

        // With no taps after the one at 1 s, the level begins and its time runs out within the 153
        // s.
        var (prefs, idle) = Play(3, Script(1f, 0), 153f);
        Assert.True(Active(idle, "PanelFailed"));
        Assert.Equal("0:00", Text(idle, "TimeLeft"));
        Assert.Equal(1, prefs["LevCount"].GetInt32());
    }
}
