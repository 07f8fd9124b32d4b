using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tiltini.Platform.Scripting;

/// <summary>What a recorded game started from, so that its replay starts the same way.</summary>
public sealed record RecordingStart(int seed, DateTime now, bool reminders, string? scene, int? juice);

/// <summary>
/// One frame of a recorded game: its length and everything the player did in it, as the input held it
/// right before the frame ran. Members left at their defaults did not change since the frame before.
/// </summary>
public struct RecordedFrame
{
    public float dt;
    public Vector2? pointer;
    public bool press, release, held;
    public bool back;
    public string[]? keys;
    public string? typed;
    public int backspaces;
    public float scroll;
    public Vector2? tilt;
    public int shakes;
    public NetworkReachability? online;
    public bool? paused;
    /// <summary>Scripted taps on objects (by name or path), made before the frame.</summary>
    public string[]? tapObjects;

    public readonly bool IsIdle => tapObjects is null && pointer is null && !press && !release && !back && keys is null && typed is null &&
        backspaces == 0 && scroll == 0f && tilt is null && shakes == 0 && online is null && paused is null;
}

/// <summary>
/// A recorded game (<c>--record FILE</c>) played back frame by frame: each frame gets the recorded input and
/// the recorded length, so the game steps exactly as it did. The file is an input script whose steps are
/// <c>{"t":0,"start":{...}}</c>, runs of frames with no input <c>{"t":T,"frames":[dt,...]}</c> and frames with
/// input <c>{"t":T,"frame":{"dt":...,"pointer":[x,y],"press":true,...}}</c>.
/// </summary>
public sealed class RecordedFrames
{
    private readonly RecordedFrame[] _frames;
    private int _next;
    private NetworkReachability _online = NetworkReachability.ReachableViaLocalAreaNetwork;
    private bool _latched;

    public RecordingStart? Start { get; }
    public int Count => _frames.Length;
    public bool IsFinished => _next >= _frames.Length;

    private RecordedFrames(RecordedFrame[] frames, RecordingStart? start) { _frames = frames; Start = start; }

    /// <summary>Whether a parsed script is a recording: some step holds "start", "frame" or "frames".</summary>
    internal static bool IsRecording(JsonElement root)
    {
        foreach (var el in root.EnumerateArray())
        {
            if (el.ValueKind != JsonValueKind.Object) continue;
            try
            {
                foreach (var p in el.EnumerateObject())
                    if (p.NameEquals("frame") || p.NameEquals("frames") || p.NameEquals("start")) return true;
            }
            catch (InvalidOperationException) { return false; } // a broken member name, which the steps' reading names
        }
        return false;
    }

    internal static RecordedFrames Parse(JsonElement root, string source)
    {
        var frames = new List<RecordedFrame>();
        RecordingStart? start = null;
        int i = 0;
        foreach (var el in root.EnumerateArray())
        {
            i++;
            string at = $"{source}: step {i}";
            try
            {
                if (el.ValueKind != JsonValueKind.Object) throw new InputScriptException($"{at}: expected an object");
                if (el.TryGetProperty("start", out var s)) start = ParseStart(s, at);
                else if (el.TryGetProperty("frames", out var run))
                {
                    if (run.ValueKind != JsonValueKind.Array) throw new InputScriptException($"{at}: \"frames\" must be a list of frame lengths");
                    foreach (var dt in run.EnumerateArray()) frames.Add(new RecordedFrame { dt = Length(dt, at) });
                }
                else if (el.TryGetProperty("frame", out var f)) frames.Add(ParseFrame(f, at));
                else throw new InputScriptException($"{at}: a recording holds only \"start\", \"frame\" and \"frames\" steps");
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException and not InputScriptException)
            {
                throw new InputScriptException($"{at}: {e.Message}");
            }
        }
        return new RecordedFrames(frames.ToArray(), start);
    }

    private static float Length(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float dt) || !(dt >= 0f) || dt > 1f)
            throw new InputScriptException($"{at}: a frame length must be a number of seconds from 0 to 1");
        return dt;
    }

    private static RecordingStart ParseStart(JsonElement s, string at)
    {
        if (s.ValueKind != JsonValueKind.Object) throw new InputScriptException($"{at}: \"start\" must be an object");
        int seed = s.TryGetProperty("seed", out var se) && se.TryGetInt32(out int sv) ? sv : 0;
        var now = s.TryGetProperty("now", out var ne) && ne.ValueKind == JsonValueKind.String &&
            DateTime.TryParse(ne.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var nv) ? nv : DateTime.Now;
        bool reminders = s.TryGetProperty("reminders", out var re) && re.ValueKind == JsonValueKind.True;
        string? scene = s.TryGetProperty("scene", out var sc) && sc.ValueKind == JsonValueKind.String ? sc.GetString() : null;
        int? juice = s.TryGetProperty("juice", out var ju) && ju.TryGetInt32(out int jv) ? jv : null;
        return new RecordingStart(seed, now, reminders, scene, juice);
    }

    private static RecordedFrame ParseFrame(JsonElement f, string at)
    {
        if (f.ValueKind != JsonValueKind.Object || !f.TryGetProperty("dt", out var dt)) throw new InputScriptException($"{at}: \"frame\" must be an object with \"dt\"");
        var r = new RecordedFrame { dt = Length(dt, at) };
        foreach (var p in f.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "dt": break;
                case "pointer": r.pointer = Pair(v, at, p.Name); break;
                case "tilt": r.tilt = Pair(v, at, p.Name); break;
                case "press": r.press = v.GetBoolean(); break;
                case "release": r.release = v.GetBoolean(); break;
                case "held": r.held = v.GetBoolean(); break;
                case "back": r.back = v.GetBoolean(); break;
                case "paused": r.paused = v.GetBoolean(); break;
                case "tapObject":
                    r.tapObjects = v.EnumerateArray().Select(k => k.GetString() ?? "").ToArray();
                    break;
                case "keys":
                    r.keys = v.EnumerateArray().Select(k => k.GetString() ?? "").ToArray();
                    foreach (var k in r.keys)
                        if (!InputState.IsShortcutKey(k)) throw new InputScriptException($"{at}: \"keys\" holds {k}, not a game shortcut ({string.Join(", ", InputState.ShortcutKeys)})");
                    break;
                case "type":
                    r.typed = v.GetString();
                    if (r.typed is { Length: > InputScript.MaxTypedCharacters }) throw new InputScriptException($"{at}: \"type\" holds too many characters");
                    break;
                case "backspace": r.backspaces = WholeNumber(v, at, p.Name, InputScript.MaxBackspaces); break;
                case "shake": r.shakes = WholeNumber(v, at, p.Name, 100); break;
                case "scroll":
                    if (!v.TryGetSingle(out r.scroll) || !float.IsFinite(r.scroll)) throw new InputScriptException($"{at}: \"scroll\" must be a number");
                    break;
                case "online":
                    int o = WholeNumber(v, at, p.Name, 2, min: 0);
                    r.online = (NetworkReachability)o;
                    break;
                default: throw new InputScriptException($"{at}: unknown frame member \"{p.Name}\"");
            }
        }
        return r;
    }

    private static Vector2 Pair(JsonElement v, string at, string name)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || !v[0].TryGetSingle(out float x) || !v[1].TryGetSingle(out float y) || !float.IsFinite(x) || !float.IsFinite(y))
            throw new InputScriptException($"{at}: \"{name}\" must be a pair of numbers");
        return new Vector2(x, y);
    }

    private static int WholeNumber(JsonElement v, string at, string name, int max, int min = 1)
    {
        if (!v.TryGetInt32(out int n) || n < min || n > max) throw new InputScriptException($"{at}: \"{name}\" must be a whole number from {min} to {max}");
        return n;
    }

    /// <summary>The length of the next frame, or null when every frame has been played.</summary>
    public float? NextFrameTime => _next < _frames.Length ? _frames[_next].dt : null;

    /// <summary>Gives the input the next frame's recorded input; the host then runs a frame of <see cref="NextFrameTime"/> seconds.</summary>
    public float Apply(Runtime rt)
    {
        if (!_latched)
        {
            // The network is as the recorded game saw it, one answer a frame.
            _latched = true;
            rt.Platform.Reachability = () => _online;
        }
        if (_next >= _frames.Length) return 0f;
        ref readonly var f = ref _frames[_next++];
        var input = rt.Input;
        if (f.pointer is { } p) input.pointerPosition = p;
        var at = input.pointerPosition;
        if (f.press && f.release)
        {
            // Both in one frame: a quick tap (up at the end) or a release and a new press (still held).
            if (f.held) { input.ReleasePointer(at); input.PressPointer(at); }
            else { input.PressPointer(at); input.ReleasePointer(at); }
        }
        else if (f.press) input.PressPointer(at);
        else if (f.release) input.ReleasePointer(at);
        if (f.tapObjects is { } taps)
            foreach (var name in taps)
                if (InputScript.FindObject(rt, name) is not { } go || rt.GetService<ITapTarget>()?.TapObject(go) != true)
                    Log.Error($"Replay: the tap on \"{name}\" found nothing to tap");
        if (f.back) input.PressBack();
        if (f.keys is { } keys) foreach (var k in keys) input.PressKey(k);
        if (f.typed is { } text) input.Type(text);
        for (int i = 0; i < f.backspaces; i++) input.Backspace();
        if (f.scroll != 0f) input.scrollDelta += f.scroll;
        if (f.tilt is { } tilt || f.shakes > 0)
        {
            var phone = VirtualPhone.For(rt);
            if (f.tilt is { } t) phone.SetTarget(t.X, t.Y);
            for (int i = 0; i < f.shakes; i++) phone.Shake();
        }
        if (f.online is { } online) _online = online;
        if (f.paused is { } paused && paused != rt.IsPaused) rt.SetPaused(paused);
        return f.dt;
    }
}
