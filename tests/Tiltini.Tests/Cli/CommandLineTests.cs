/*
 * Starts the game as a separate process and checks it from outside, by its exit code, its output
 * and what it leaves in the data folder. The tests work in temporary folders, and several run the
 * game again with `--prefs-dump` to read the stored preferences back as JSON. Exit code 0 means
 * success, 1 no reachable display, 2 refused options or settings and 3 a data folder already in
 * use. Other tests signal or kill a running process and then look at the record it saved.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tiltini.Data;

namespace Tiltini.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// The dump is taken from the last line that is not empty, so lines printed before it do no
    /// harm. With no output at all the index throws and the test fails.
    /// </summary>
    private static JsonElement LastJsonLine(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement;

    [Fact]
    public void Fresh_folder_saves_the_fresh_record_and_a_second_run_loads_it_unchanged()
    {
        var dir = GameProcess.TempDir();
        var (code, stdout, stderr) = GameProcess.Run("--headless", "--seconds", "1", "--data-dir", dir, "--prefs-dump");
        Assert.True(code == 0, stderr);
        var stored = LastJsonLine(stdout).GetProperty("DataUser").GetString()!;
        // The record is kept as Base64 text over UTF-8 JSON.
        var json = Encoding.UTF8.GetString(Convert.FromBase64String(stored));

        // The expected lists are worked out from the catalogues, so they follow changes in
        // content. Free turns lock flags into the zero-based positions of the unlocked items:
        // false, true, false gives "0,2".
        var catalogues = ContentLoader.LoadCatalogues();
        string Free<T>(IEnumerable<T> items, Func<T, bool> locked) =>
            string.Join(",", items.Select((x, i) => (x, i)).Where(p => !locked(p.x)).Select(p => p.i));
        var expected =
            "{\"isNoAd\":false,\"bgID\":1,\"glassID\":0," +
            $"\"listToppingUnlock\":[{Free(catalogues.OfType<Topping>().Single().toppingContents, t => t.isLock)}]," +
            $"\"listBgUnlock\":[{Free(catalogues.OfType<Background>().Single().backgroundContents, t => t.isLock)}]," +
            $"\"listGlassUnlock\":[{Free(catalogues.OfType<Glass>().Single().glassContents, t => t.isLock)}]," +
            $"\"listDecorateUnlock\":[{Free(catalogues.OfType<Decorate>().Single().decorateContents, t => t.isLock)}]," +
            "\"dataSetting\":{\"Music\":true,\"Sound\":true,\"Vibrate\":true}," +
            "\"toppingMustBeUnlock\":[],\"glassMustBeUnlock\":[],\"bggMustBeUnlock\":[],\"decorMustBeUnlock\":[]}";
        // The comparison is by text, so the order of members and the lack of spaces count too.
        Assert.Equal(expected, json);

        // This run uses the same folder and so finds the first run's record. The two preferences
        // it sets must appear in its own dump, beside the unchanged record.
        var second = GameProcess.Run("--headless", "--seconds", "1", "--data-dir", dir, "--prefs-dump", "--pref-int", "show_rate=2", "--pref-str", "yourName=Ann");
        Assert.Equal(0, second.code);
        var prefs = LastJsonLine(second.stdout);
        Assert.Equal(stored, prefs.GetProperty("DataUser").GetString());
        Assert.Equal(2, prefs.GetProperty("show_rate").GetInt32());
        Assert.Equal("Ann", prefs.GetProperty("yourName").GetString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds")]
    [InlineData("--pref-int", "a=b")]
    [InlineData("--pref-int", "novalue")]
    [InlineData("--scene", "Nowhere", "--headless")]
    [InlineData("--settings", "/nonexistent/settings.json")]
    public void Bad_options_name_the_problem_and_exit_2(params string[] args)
    {
        var dir = GameProcess.TempDir();
        // The folder option is added at the end, so in the row with `--seconds` alone the next
        // word is `--data-dir`. The message must still name `--seconds`.
        var (code, _, stderr) = GameProcess.Run(args.Append("--data-dir").Append(dir).ToArray());
        Assert.Equal(2, code);
        var line = stderr.Trim();
        Assert.DoesNotContain('\n', line);
        // The text to look for depends on the row: "settings" for the absent settings file, the
        // scene's name for the unknown scene, otherwise the option itself.
        Assert.Contains(args[^1] == "/nonexistent/settings.json" ? "settings" : args[0] == "--scene" ? "Nowhere" : args[0], line);
    }

    /// <summary>Options that are each fine alone but cannot be used as given; {dir} is the data folder, {file} a file in it.</summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "--scene Nowhere --pref-int K=1", "", "Nowhere" },
        { "--input {file} --pref-int K=1", "[{\"t\": 1, \"bogus\": true}]", "bogus" },
        { "--input /dev/zero --pref-int K=1", "", "larger than" },
        { "--input /dev/null --pref-int K=1", "", "bad input file: /dev/null: is empty" },
        { "--input {dir}", "", "bad input file: {dir}: is a folder" },
        { "--settings /dev/null", "", "bad settings file: /dev/null: is empty" },
        { "--settings /dev/zero", "", "larger than" },
        { "--scene GamePlay_New --juice 99", "", "--juice" },
        { "--juice 1", "", "--scene GamePlay_New" },
        { "--screenshot {dir}/shots --screenshot-at 1", "", "needs a window" },
        { "--data-dir  --pref-int K=1", "", "--data-dir" },
        { "--settings {file}", "{\"remoteConfigTimeout\": 1e30}", "remoteConfigTimeout" },
        { "--settings {file}", "{\"advertFillRate\": 1.5}", "advertFillRate" },
        { "--settings {file}", "{\"tiltKeyRate\": 0}", "tiltKeyRate" },
        { "--settings {file}", "{\"TypeGame\": 999}", "TypeGame" },
        { "--settings {file}", "{\"camera\": \"bogus\"}", "camera" },
        { "--settings {file}", "{\"productName\": null}", "productName" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Bad_uses_are_refused_in_one_line_before_anything_is_written(string options, string file, string named)
    {
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        var fileName = Path.Combine(dir, "file.json");
        File.WriteAllText(fileName, file);
        // The placeholders are filled in before the split on spaces, so the temporary path itself
        // must hold no space.
        var args = options.Replace("{dir}", dir).Replace("{file}", fileName).Split(' ')
            .Select(a => a).ToList();
        // "--data-dir  --pref-int": the doubled space stands for an empty folder name.
        bool emptyDir = options.Contains("--data-dir  ", StringComparison.Ordinal);
        // The row with the empty folder name brings its own `--data-dir`; adding a usable folder
        // would hide the case under test.
        if (!emptyDir) args.AddRange(["--data-dir", data]);
        var (code, stdout, stderr) = GameProcess.Run(["--headless", "--seconds", "1", .. args]);
        Assert.Equal(2, code);
        var line = stderr.Trim();
        Assert.DoesNotContain('\n', line);
        Assert.Contains(named.Replace("{dir}", dir), line);
        Assert.Equal("", stdout);
        // The test never creates this folder itself, so finding it would mean that the game went
        // on to its store despite the bad option.
        Assert.False(Directory.Exists(data), "the data folder was touched");
    }

    [Fact]
    public void Settings_file_with_an_unknown_member_is_refused()
    {
        var dir = GameProcess.TempDir();
        var settings = Path.Combine(dir, "s.json");
        // The second member is a misspelling of the first. Its name must turn up in the error, so
        // that a typing slip is not silently ignored.
        File.WriteAllText(settings, "{\"isDebug\":true,\"isDebgu\":false}");
        var (code, _, stderr) = GameProcess.Run("--headless", "--seconds", "0", "--settings", settings, "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("isDebgu", stderr);
    }

    [Theory]
    [InlineData("", "", "DISPLAY is not set")]
    [InlineData(":12345", "", "cannot reach the X server of DISPLAY=:12345")]
    [InlineData("", "wayland-0", "install and enable Xwayland")]
    [InlineData(":12345", "wayland-0", "or Xwayland")]
    public async Task A_window_without_a_reachable_display_is_refused_in_one_line_and_not_by_a_crash(string display, string wayland, string message)
    {
        var psi = GameProcess.StartInfo("Tiltini", "--seconds", "1", "--data-dir", GameProcess.TempDir());
        // The child inherits the environment of the test process, so both variables are set or
        // removed outright. Otherwise the desktop session running the tests would decide the
        // result.
        psi.Environment["DISPLAY"] = display;
        if (wayland.Length > 0) psi.Environment["WAYLAND_DISPLAY"] = wayland;
        else psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Standard output is drained while standard error is awaited, because a full pipe would
        // block the child. One token limits both reads and the exit to 60 s in total.
        var stdout = p.StandardOutput.ReadToEndAsync(limit.Token);
        var stderr = await p.StandardError.ReadToEndAsync(limit.Token);
        await p.WaitForExitAsync(limit.Token);
        await stdout;
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
    }

    [Fact]
    public void Second_game_on_the_same_data_folder_exits_3_before_touching_the_store()
    {
        var dir = GameProcess.TempDir();
        using var first = Process.Start(GameProcess.StartInfo("Tiltini", "--headless", "--seconds", "100000", "--data-dir", dir))!;
        try
        {
            // The appearance of prefs.db is taken as the sign that the first game has opened the
            // folder; the deadline keeps a failed start from hanging the test.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(dir, "prefs.db")) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            var (code, stdout, stderr) = GameProcess.Run("--headless", "--seconds", "0", "--data-dir", dir, "--prefs-dump", "--pref-int", "x=1");
            Assert.Equal(3, code);
            Assert.Contains("in use by another running game", stderr);
            Assert.Equal("", stdout);
        }
        finally
        {
            first.Kill(true);
            // Kill only requests the end. The next run needs the folder, so the first game must be
            // gone before it starts.
            first.WaitForExit();
        }
        var (_, after, _) = GameProcess.Run("--headless", "--seconds", "0", "--data-dir", dir, "--prefs-dump");
        // The refused run was given x=1, so finding "x" here would mean that it wrote to the store
        // before noticing the other game.
        Assert.DoesNotContain("\"x\"", after);
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task Ctrl_C_and_a_termination_request_quit_as_closing_the_window_does(string signal)
    {
        if (OperatingSystem.IsWindows()) return; // no POSIX signals to send there
        // A background job or nohup starts with Ctrl+C ignored; the game inherits that and rightly keeps it.
        if (signal == "INT" && InterruptIgnored()) return;
        var dir = GameProcess.TempDir();
        using var game = Process.Start(GameProcess.StartInfo("Tiltini", "--headless", "--seconds", "100000", "--data-dir", dir))!;
        // Reading starts now so that the pipe cannot fill up and the text is at hand for the
        // failure message below.
        var stderr = game.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(Path.Combine(dir, "prefs.db")) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        // The store file can appear before start-up is complete, so the signal waits another half
        // second.
        Thread.Sleep(500);
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(GameProcess.WaitOrKill(game, 30_000), "the game did not quit");
        // Exit code 0 shows an orderly quit; a process ended by the signal's default action
        // reports a code other than 0.
        Assert.True(game.ExitCode == 0, await stderr);

        var (_, dump, _) = GameProcess.Run("--headless", "--seconds", "0", "--data-dir", dir, "--prefs-dump");
        Assert.Contains("\"DataUser\"", dump); // the record is saved only when the game quits
    }

    private static bool InterruptIgnored()
    {
        // Reads the mask of the test process itself, since a child inherits ignored signals.
        // Signal n has bit n - 1, so SIGINT is 0x2: a mask of 1002 hex counts as ignored, 1000
        // does not. If the file or the line is absent the answer is false and the test goes ahead.
        if (!File.Exists("/proc/self/status")) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (2 - 1))) != 0; // SIGINT is signal 2
    }

    [Fact]
    public void Killed_while_saving_the_store_holds_the_last_or_previous_whole_record()
    {
        // The fixed seed repeats the same targets and pauses in each test run, while process
        // timing still shifts the exact moment of the kill.
        var rng = new System.Random(5);
        for (int trial = 0; trial < 8; trial++)
        {
            var dir = GameProcess.TempDir();
            using var child = Process.Start(GameProcess.StartInfo("Tiltini.SaveStress", dir))!;
            int last = 0;
            // Waits for a number between 20 and 399, so the kill comes after a varying count of
            // saves.
            var target = rng.Next(20, 400);
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                last = int.Parse(line);
                if (last >= target) break;
            }
            Thread.Sleep(rng.Next(0, 5));
            child.Kill();
            // Lines written before the kill can still be in the pipe. The loop after this wait
            // reads them, so `last` ends as the final number the child reported.
            child.WaitForExit();
            while (child.StandardOutput.ReadLine() is { } more) last = int.Parse(more);

            var (code, stdout, stderr) = GameProcess.Run("--headless", "--seconds", "0", "--data-dir", dir, "--prefs-dump");
            Assert.True(code == 0, stderr);
            var record = SaveCodec.Decode<DataSaveUser>(LastJsonLine(stdout).GetProperty("DataUser").GetString()!);
            int saved = record.listBgUnlock[^1];
            // The last element of listBgUnlock carries the child's counter. If 57 was the last
            // number printed, the store may hold 57, or 58 when the kill fell between a finished
            // save and its line.
            Assert.InRange(saved, last, last + 1);
            Assert.DoesNotContain("corrupt", stderr);
        }
    }
}
