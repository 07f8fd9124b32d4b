/*
 * Records games and plays them back, comparing the scene and fingerprint at the end. One test
 * drives two Played games in this process, feeding the second from the file that the first wrote;
 * others run the real program, headless or in a window, and compare its output. A replay matches
 * only if it starts from the same seed and settings and repeats each frame's input together with
 * its length. The remaining tests cover a recording that was cut short and ones that are
 * malformed.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Tiltini.Core;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;
using Tiltini.Tests.Cli;

namespace Tiltini.Tests.Scripting;

/// <summary>A recorded game (--record) played back (--input) comes to the same end: scene, record and fingerprint.</summary>
public class ReplayTests
{
    /// <summary>A game on the headless host that a test drives frame by frame, from its very first frame.</summary>
    private sealed class Played : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly MemoryPreferenceStore Prefs = new();
        private readonly Storage.TempDir _data = new();
        public Runtime Rt => Host.Runtime;

        /// <summary>
        /// The host takes its seed and clock from the settings, and the runtime is configured
        /// before the scene starts, so the first frame already runs under them. Saved data goes to
        /// a temporary folder of its own, so one run can't find what another left behind.
        /// </summary>
        public Played(GameSettings settings, string scene)
        {
            Host = new HeadlessHost(Prefs, settings.seed, settings.now);
            GameLauncher.Configure(Rt, settings, _data.Path);
            GameScenes.Start(Rt, settings, scene);
        }

        /// <summary>Quits as the game does, then: the scene it ended in and the fingerprint of the end.</summary>
        public (string scene, string fingerprint) End()
        {
            // Recorded game and replay both quit before the fingerprint is taken, so whatever
            // quitting changes is in both.
            Rt.Quit();
            return (Rt.Scenes.ActiveScene.name, Fingerprint.Of(Rt).ToString());
        }

        /// <summary>
        /// The host goes first, while the folder it was configured with still exists.
        /// </summary>
        public void Dispose() { Host.Dispose(); _data.Dispose(); }
    }

    /// <summary>
    /// Builds a new object on each call, so the two games share no settings instance, only equal
    /// values.
    /// </summary>
    private static GameSettings Settings() => new() { seed = 4242, now = new DateTime(2027, 1, 2, 10, 0, 0), reminders = false };

    [Fact]
    public void A_game_with_uneven_frames_and_every_kind_of_input_replays_to_the_same_end()
    {
        using var dir = new Storage.TempDir();
        var file = Path.Combine(dir.Path, "game.json");
        (string scene, string fingerprint) played;
        // Repeats the seed and time from Settings(), and must be changed along with them. It is
        // compared later with the start read back from the file.
        var start = new RecordingStart(4242, new DateTime(2027, 1, 2, 10, 0, 0), false, Constant.Home_Scene, null);
        // The recorder is disposed before the game, and both before the file is loaded below.
        using (var g = new Played(Settings(), Constant.Home_Scene))
        using (var rec = new InputRecorder(file, start))
        {
            rec.Attach(g.Rt);
            // A fixed seed, apart from the game's own, keeps the uneven frames the same on each
            // run: between about 12.7 and 20.7 ms.
            var rng = new Random(5);
            var phone = VirtualPhone.For(g.Rt);
            for (int frame = 0; frame < 900; frame++)
            {
                var input = g.Rt.Input;
                // A window's frames are never quite even.
                float dt = 1f / 60f + (float)(rng.NextDouble() - 0.5) * 0.008f;
                switch (frame)
                {
                    case 60: input.PressPointer(new Vector2(540, 900)); break;       // the cocktail button
                    case 64: input.ReleasePointer(new Vector2(540, 900)); break;
                    case 300: input.PressPointer(new Vector2(270, 1300)); input.ReleasePointer(new Vector2(270, 1300)); break; // a touchpad's quick tap
                    case 420: input.PressPointer(new Vector2(900, 900)); break;
                    case > 420 and < 440: input.pointerPosition = new Vector2(900, 900 + (frame - 420) * 9); break; // a drag
                    // Lets go where the drag left the pointer: frame 439 set its height to 900 +
                    // 19 * 9 = 1071.
                    case 440: input.ReleasePointer(input.pointerPosition); break;
                    case 480: phone.SetTarget(55f, 10f); break;
                    // Two shakes in one frame, so a recording that lost one of them could end
                    // differently.
                    case 560: phone.Shake(); phone.Shake(); break;
                    case 600: input.PressKey("T"); input.scrollDelta += 2f; break;
                    case 620: input.Type("hi"); input.Backspace(); input.PressBack(); break;
                    case 700: g.Rt.SetPaused(true); break;
                    case 760: g.Rt.SetPaused(false); break;
                    case 800: phone.SetTarget(-20f, 0f); break;
                }
                // Captured after the frame's input is set and before the step uses it, which is
                // the same point at which playback applies it below. Captured after the step, the
                // input would already have been used.
                rec.Capture(g.Rt, dt);
                g.Host.Step(dt);
            }
            played = g.End();
        }

        var script = InputScript.Load(file);
        Assert.NotNull(script.Recording);
        Assert.Equal(900, script.Recording!.Count);
        Assert.Equal(start, script.Recording.Start);
        using var r = new Played(Settings(), Constant.Home_Scene);
        while (!script.isFinished)
        {
            // Apply also returns the recorded length of the frame. Stepping by an even 1/60
            // instead would let the replay drift from the game.
            float dt = script.Recording.Apply(r.Rt);
            r.Host.Step(dt);
        }
        Assert.Equal(played, r.End());
        // Rules out a match between two games that both sat idle on the home screen.
        Assert.NotEqual(Constant.Home_Scene, played.scene);
    }

    [Fact]
    public void A_recording_cut_short_by_a_crash_still_replays_what_it_holds()
    {
        using var dir = new Storage.TempDir();
        var file = Path.Combine(dir.Path, "game.json");
        var (code, _, stderr) = GameProcess.Run("--headless", "--scene", "Home", "--seconds", "2", "--data-dir", Path.Combine(dir.Path, "a"), "--record", file);
        Assert.True(code == 0, stderr);
        var whole = File.ReadAllText(file);
        Assert.EndsWith("]", whole);
        // Without its closing bracket the file is no longer valid JSON, as when the program dies
        // before finishing it. Load must still return all 120 frames, 2 seconds at 60 a second.
        File.WriteAllText(file, whole[..^1]);
        var script = InputScript.Load(file);
        Assert.Equal(120, script.Recording!.Count);
    }

    /// <summary>
    /// The last case mixes a plain script step into a recording, which is refused. The fourth has
    /// no start step, yet its refusal must be about the pointer.
    /// </summary>
    [Theory]
    [InlineData("""[{"t":0,"start":{"seed":1}},{"t":0,"frame":{"dt":0.016,"jump":true}}]""", "unknown frame member \"jump\"")]
    [InlineData("""[{"t":0,"start":{"seed":1}},{"t":0,"frames":[0.016,5]}]""", "frame length")]
    [InlineData("""[{"t":0,"start":{"seed":1}},{"t":0,"frame":{"dt":0.016,"keys":["Q"]}}]""", "not a game shortcut")]
    [InlineData("""[{"t":0,"frame":{"dt":0.016,"pointer":[1]}}]""", "\"pointer\" must be a pair")]
    [InlineData("""[{"t":0,"start":{"seed":1}},{"t":1,"tap":[1,2]}]""", "only \"start\", \"frame\" and \"frames\"")]
    public void A_broken_recording_is_refused_naming_the_step(string json, string says)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(json, "game.json"));
        Assert.Contains(says, e.Message);
        Assert.StartsWith("game.json: step ", e.Message);
    }

    /// <summary>
    /// The whole road: a game played in a real window with the real mouse and keys (xdotool under a virtual X
    /// screen) and recorded, then replayed on the headless host, ends in the same scene with the same record
    /// and the same fingerprint. Needs xvfb-run and xdotool; without them there is no window to play in.
    /// </summary>
    [Fact]
    public void A_game_played_in_the_window_with_mouse_and_keys_replays_headless_to_the_same_fingerprint()
    {
        if (!OnPath("xvfb-run") || !OnPath("xdotool"))
        {
            Console.WriteLine("No xvfb-run or xdotool: the window game is not played");
            return;
        }
        using var dir = new Storage.TempDir();
        var record = Path.Combine(dir.Path, "game.json");
        var settings = Path.Combine(dir.Path, "settings.json");
        // Both runs read this one settings file, so the replay gets the same seed as the window
        // game.
        File.WriteAllText(settings, """{"camera":"none","seed":77}""");
        // Each argument is quoted because the line is pasted into a shell script. The 16 seconds
        // run from launch and must outlast the script's 10.8 seconds of sleeps plus the wait for
        // the window; a longer script needs a longer game.
        var game = string.Join(' ', new[] { GameProcess.Dotnet, Path.Combine(AppContext.BaseDirectory, "Tiltini.dll"), "--scene", "Home", "--seconds", "16",
            "--data-dir", Path.Combine(dir.Path, "window"), "--settings", settings, "--record", record, "--scene-dump", "--fingerprint" }.Select(Quote));
        // Clicks land on canvas points through the window's letterbox: the cocktail button, the first drink,
        // then the arrow keys tilt the phone, Space shakes and T drops a topping.
        var play = $$"""
            set -u
            {{game}} > "$1/out.txt" 2> "$1/err.txt" &
            pid=$!
            for i in $(seq 100); do win=$(xdotool search --name Tiltini 2>/dev/null | head -1); [ -n "$win" ] && break; sleep 0.1; done
            [ -n "$win" ] || { kill $pid; exit 9; }
            sleep 3
            eval "$(xdotool getwindowgeometry --shell "$win")"
            click() { # canvas x, canvas y (origin bottom-left)
              local h=$HEIGHT w=$(( HEIGHT * 9 / 16 )); [ $w -gt $WIDTH ] && { w=$WIDTH; h=$(( WIDTH * 16 / 9 )); }
              local x=$(( X + (WIDTH - w) / 2 + $1 * w / 1080 )) y=$(( Y + (HEIGHT - h) / 2 + (1920 - $2) * h / 1920 ))
              xdotool mousemove $x $y click 1
            }
            click 540 900; sleep 2.5
            click 270 1300; sleep 3
            xdotool keydown Right; sleep 0.6; xdotool keyup Right; sleep 0.5
            xdotool key space; sleep 0.5; xdotool key t; sleep 0.3
            xdotool keydown Left; sleep 0.4; xdotool keyup Left
            wait $pid
            """;
        var script = Path.Combine(dir.Path, "play.sh");
        File.WriteAllText(script, play);
        // The -a option picks a free display number, so a screen already in use does no harm. The
        // folder at the end reaches the script as $1, where it writes out.txt and err.txt.
        var psi = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 720x1280x24", "bash", script, dir.Path]) { UseShellExecute = false };
        using (var p = Process.Start(psi)!)
        {
            Assert.True(GameProcess.WaitOrKill(p, 120_000), "the window game did not end");
            Assert.True(p.ExitCode == 0, $"the window game failed ({p.ExitCode}): {File.ReadAllText(Path.Combine(dir.Path, "err.txt"))}");
        }
        var window = File.ReadAllLines(Path.Combine(dir.Path, "out.txt"));
        // The replay gets a data folder of its own, so it can't pick up what the window game
        // saved, and no scene or length is passed to it.
        var (code, stdout, stderr) = GameProcess.Run("--headless", "--input", record, "--settings", settings, "--data-dir", Path.Combine(dir.Path, "replay"), "--scene-dump", "--fingerprint");
        Assert.True(code == 0, stderr);
        var replay = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("fingerprint ", window[^1]);
        // The fingerprint is the last line of output and the scene dump the one before it, so both
        // are read from the end and earlier output does not matter.
        Assert.Equal(window[^1], replay[^1]);
        // The clicks took the game into a drink, so the replay followed real play and not an idle home screen.
        Assert.Equal(Constant.GamePlay_Scene, JsonDocument.Parse(window[^2]).RootElement.GetProperty("scene").GetString());
        Assert.Equal(window[^2], replay[^2]);
        // Shows that the arrow keys and Space reached the game and were recorded; without them the
        // two runs could agree on less than was played.
        Assert.Contains("\"tilt\":", File.ReadAllText(record));
        Assert.Contains("\"shake\":", File.ReadAllText(record));
    }

    /// <summary>
    /// Inside single quotes the shell takes everything literally except the quote itself, so each
    /// one closes the string, adds an escaped quote and opens it again: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    /// <summary>
    /// Splits PATH at colons, as Unix does, and looks for a file of that name in each folder.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
