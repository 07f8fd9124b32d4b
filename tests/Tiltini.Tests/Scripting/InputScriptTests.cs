/*
 * Parses input scripts written in JSON and checks when their steps reach the game, where object
 * taps land and how bad scripts are refused. Playback tests hand a parsed script to Play, which
 * applies it once per frame and returns a line for each frame that had input. The refusal tests
 * need no frames: they call Parse or Load and compare the exception's message, which starts with
 * the name of the source.
 */
using System.Numerics;

namespace Tiltini.Tests.Scripting;

public sealed class InputScriptTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so every test starts on a
    /// fresh host whose clock is at its beginning.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 1);
    private Runtime Rt => _host.Runtime;

    public void Dispose() => _host.Dispose();

    /// <summary>Plays <paramref name="script"/> frame by frame as a host does, recording what each frame saw.</summary>
    private List<string> Play(InputScript script, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // Apply comes first so that the reads below see this frame's input, and Step comes
            // last to move on the clock that the steps are timed by. Reading after Step would miss
            // input that lasts a single frame.
            script.Apply(Rt);
            var inp = Rt.Input;
            var parts = new List<string>();
            if (inp.pointerDown) parts.Add($"down {inp.pointerPosition.X:0},{inp.pointerPosition.Y:0}");
            if (inp.pointerUp) parts.Add("up");
            if (inp.backPressed) parts.Add("back");
            if (inp.typedText.Length > 0) parts.Add("type " + inp.typedText);
            if (inp.backspaces > 0) parts.Add($"bs {inp.backspaces}");
            // Quiet frames leave no line, so the frame number in front carries the timing. Parts
            // within a line come in the fixed order of the checks above, not in the order in which
            // they happened.
            if (parts.Count > 0) seen.Add($"{i}: {string.Join(" ", parts)}");
            _host.Step();
        }
        return seen;
    }

    [Fact]
    public void Steps_play_at_their_game_times_and_taps_last_one_frame()
    {
        var script = InputScript.Parse("""
            [ {"t": 0.1, "type": "Hi"}, {"t": 0.05, "tap": [540, 960]},
              {"t": 0.1, "tap": [10, 20]}, {"t": 0.1, "back": true}, {"t": 0.2, "backspace": 2} ]
            """);
        // The steps are listed out of order on purpose: the tap at 0.05 s must still play before
        // the text at 0.1 s. That text and the second press share frame 6, the release takes frame
        // 7 and holds the back key until frame 8, and 0.2 s is frame 12.
        var seen = Play(script, 15);
        // 0.05 s is reached after 3 frames. Steps at one time run in file order, and those behind a
        // release wait for the next frame, so a press and a release never share one.
        Assert.Equal(new[]
        {
            "3: down 540,960", "4: up", "6: down 10,20 type Hi", "7: up", "8: back", "12: bs 2",
        }, seen);
        Assert.True(script.isFinished);
    }

    [Fact]
    public void Phone_steps_turn_the_virtual_phone_and_shake_it()
    {
        var script = InputScript.Parse("""
            [ {"t": 0, "rollNow": 45}, {"t": 0.1, "roll": 90}, {"t": 0.1, "pitch": -90}, {"t": 1.5, "shake": true} ]
            """);
        // One Apply with no Step after it, so the roll and the acceleration checked below must be
        // set within the call itself.
        script.Apply(Rt);
        var phone = Rt.GetService<VirtualPhone>()!;
        Assert.Equal(45f, phone.roll);
        // The X acceleration is the sine of the roll, about 0.707 at 45 degrees, so the arcsine
        // gives the angle back in radians.
        Assert.Equal(45f * MathUtil.Deg2Rad, MathF.Asin(Rt.Input.acceleration.X), 3); // written at once

        // 80 frames are 1.33 s, past both turns but short of the shake at 1.5 s. The 12 frames
        // played later bring it to 1.53 s.
        Play(script, 80);
        Assert.Equal((90f, -90f), (phone.targetRoll, phone.targetPitch)); // one axis leaves the other alone
        Assert.False(phone.isShaking);
        Play(script, 12);
        Assert.True(phone.isShaking);
    }

    [Fact]
    public void TapObject_taps_the_middle_of_an_object_by_name_or_path()
    {
        var canvas = new GameObject("Canvas", rect: true);
        canvas.rectTransform.fixedSize = new Vector2(CanvasSpace.Width, CanvasSpace.Height);
        canvas.transform.localScale = new Vector3(1f / CanvasSpace.PixelsPerUnit);
        var button = GameObject.Create("ButtonPlay", canvas.transform, rect: true);
        button.rectTransform.anchorMin = button.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        button.rectTransform.pivot = new Vector2(0f, 0f); // the centre is not the pivot
        button.rectTransform.sizeDelta = new Vector2(200, 100);
        // From the canvas centre (540, 960) this puts the button's lower left corner, its pivot,
        // at (640, 660). Half its size, (100, 50), is added to reach the middle at (740, 710),
        // where both taps on it must land.
        button.rectTransform.anchoredPosition = new Vector2(100, -300);
        // Stands outside the canvas, so its tap comes from its world position: one unit right and
        // two up from the centre (540, 960) at 192 points a unit is (732, 1344).
        var sprite = GameObject.Create("Ball", null, new Vector3(1, 2, 0));

        // All three steps are due at once, but each tap needs a frame to press and one to release,
        // hence six frames.
        var seen = Play(InputScript.Parse("""
            [ {"t": 0, "tapObject": "ButtonPlay"}, {"t": 0, "tapObject": "Canvas/ButtonPlay"}, {"t": 0, "tapObject": "Ball"} ]
            """), 6);
        Assert.Equal(new[] { "0: down 740,710", "1: up", "2: down 740,710", "3: up", "4: down 732,1344", "5: up" }, seen);
    }

    private sealed class Tapper : ITapTarget
    {
        public readonly List<string> tapped = new();
        /// <summary>
        /// Returns true to say that the tap was taken, so the script has no pointer press left to
        /// send; the test checks that no frame saw one.
        /// </summary>
        public bool TapObject(GameObject go) { tapped.Add(go.name); return true; }
    }

    [Fact]
    public void TapObject_goes_through_the_tap_service_when_there_is_one_and_misses_are_logged()
    {
        var tapper = new Tapper();
        Rt.SetService<ITapTarget>(tapper);
        _ = new GameObject("Target");
        using var log = Log.Capture();
        var seen = Play(InputScript.Parse("""[ {"t": 0, "tapObject": "Target"}, {"t": 0, "tapObject": "Nobody"} ]"""), 3);
        Assert.Equal(new[] { "Target" }, tapper.tapped);
        Assert.Empty(seen);
        // A name that matches nothing is logged with its step number and the name, and playback
        // goes on without an exception.
        Assert.True(log.Contains(LogLevel.Error, "step 2"));
        Assert.True(log.Contains(LogLevel.Error, "\"Nobody\""));
    }

    [Theory]
    [InlineData("""{"t": 1}""", "expected a JSON list")]
    [InlineData("""[ {"t": 1, "tap": [1, 2]}, {"t": 2, "jump": true} ]""", "step 2 (t=2): unknown step kind \"jump\"")]
    [InlineData("""[ {"tap": [1, 2]} ]""", "step 1: needs \"t\"")]
    [InlineData("""[ {"t": -1, "back": true} ]""", "step 1: needs \"t\"")]
    [InlineData("""[ {"t": 1, "tap": [1]} ]""", "\"tap\" must be [x, y]")]
    [InlineData("""[ {"t": 1, "tap": [1e39, 1]} ]""", "\"tap\" must be [x, y]")]
    [InlineData("""[ {"t": 1, "roll": "left"} ]""", "\"roll\" must be a number")]
    [InlineData("""[ {"t": 1, "backspace": 0} ]""", "\"backspace\" must be a whole number")]
    [InlineData("""[ {"t": 1} ]""", "step 1 (t=1): says nothing to do")]
    [InlineData("""[ 3 ]""", "step 1: expected an object")]
    [InlineData("""[ {"t": 1, "tap": [1, 2] """, "not valid JSON")]
    [InlineData("""[ {"t": 1, "back": true}, {"t": 2, "type": "a\ud800b"} ]""", "step 2 (t=2): \"type\" is not valid UTF-16")]
    [InlineData("""[ {"t": 1, "tapObject": "\udc00"} ]""", "step 1 (t=1): \"tapObject\" is not valid UTF-16")]
    [InlineData("""[ {"t": 1, "key": "\ud83d"} ]""", "step 1 (t=1): \"key\" is not valid UTF-16")]
    [InlineData("""[ {"t": 1, "\ud800": true} ]""", "step 1: holds text that is not valid UTF-16")]
    [InlineData("""[ {"t": 1, "key": "Q"} ]""", "step 1 (t=1): \"key\" must name a game shortcut (T, F1, P, Up, Down, Left, Right, Tab, Submit)")]
    [InlineData("""[ {"t": 1, "key": ""} ]""", "\"key\" must name a game shortcut")]
    [InlineData("""[ {"t": 1, "backspace": 1001} ]""", "step 1 (t=1): \"backspace\" must be a whole number of presses (1 to 1000)")]
    [InlineData("""[ {"t": 1, "backspace": 2147483647} ]""", "\"backspace\" must be a whole number")]
    public void Malformed_scripts_are_refused_with_a_message_naming_the_step(string json, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(json, "demo.json"));
        Assert.StartsWith("demo.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Counts_up_to_their_caps_are_taken_and_one_more_is_refused()
    {
        // With two dollar signs only doubled braces insert a value, so the single ones stay as
        // JSON. The key is a small t, which must be accepted although the shortcut is listed as T.
        string Script(int typed, int presses) => $$"""[ {"t": 1, "type": "{{new string('a', typed)}}"}, {"t": 2, "backspace": {{presses}}}, {"t": 3, "key": "t"} ]""";
        Assert.Equal(3, InputScript.Parse(Script(InputScript.MaxTypedCharacters, InputScript.MaxBackspaces)).stepCount);
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(Script(InputScript.MaxTypedCharacters + 1, 1)));
        Assert.Contains("step 1 (t=1): \"type\" holds 10001 characters (at most 10000", e.Message);
    }

    [Fact]
    public void A_file_is_named_by_its_full_path_in_every_refusal()
    {
        using var dir = new Tiltini.Tests.Storage.TempDir();
        string bad = dir.File("steps.json");
        File.WriteAllText(bad, "[ {\"t\": 1} ]");
        // Loaded by its relative path, yet the refusal must begin with the full one.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, bad);
        foreach (var (file, message) in new[]
        {
            ("/nonexistent/steps.json", "/nonexistent/steps.json: no such file"),
            (relative, bad + ": step 1 (t=1): says nothing to do"),
            ("/dev/null", "/dev/null: is empty"),
            (dir.Path, dir.Path + ": is a folder"),
        })
        {
            var e = Assert.Throws<InputScriptException>(() => InputScript.Load(file));
            Assert.StartsWith(message, e.Message);
        }
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_reads_like_one_without()
    {
        using var dir = new Tiltini.Tests.Storage.TempDir();
        string file = dir.File("steps.json");
        // The encoding is asked for its byte order mark, so three bytes stand before the opening
        // bracket, and Load has to get past them.
        File.WriteAllText(file, "[{\"t\":1,\"shake\":true}]", new System.Text.UTF8Encoding(true));
        Assert.Equal(1, InputScript.Load(file).stepCount);
    }
}
