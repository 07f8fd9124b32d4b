using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tiltini.Platform.Scripting;

/// <summary>
/// Something that can tap a scene object as a player would (the UI event system, which knows what
/// is drawn on top). Registered as a service; scripted taps on objects go through it when present.
/// </summary>
public interface ITapTarget
{
    /// <summary>Taps <paramref name="go"/>; false when it cannot (the script then taps the object's centre).</summary>
    bool TapObject(GameObject go);
}

/// <summary>A script file that cannot be read as a timeline of input steps.</summary>
public sealed class InputScriptException(string message) : FormatException(message);

/// <summary>
/// A timeline of player input at game times, read from JSON (<c>--input FILE</c>), for example
/// <code>
/// [ {"t": 1.0, "tap": [540, 960]}, {"t": 2, "tapObject": "ButtonPlay"}, {"t": 3, "back": true},
///   {"t": 4, "roll": 90, "pitch": 0}, {"t": 4.5, "rollNow": 45}, {"t": 5, "shake": true},
///   {"t": 6, "type": "Hello"}, {"t": 7, "backspace": 2}, {"t": 8, "key": "T"} ]
/// </code>
/// Taps are in canvas pixels (1080 x 1920, origin bottom-left, y up); "tapObject" names an active object
/// or a path of names ("Canvas/Home/ButtonPlay"). "roll"/"pitch" turn the virtual phone smoothly,
/// "rollNow"/"pitchNow" at once. Hosts call <see cref="Apply"/> once per frame before the frame runs.
/// </summary>
public sealed class InputScript
{
    private enum Kind { Tap, TapObject, Back, Turn, TurnNow, Shake, Type, Backspace, Key }

    /// <summary>The most characters one "type" step may hold: far more than any field takes, far less than would stall a frame.</summary>
    public const int MaxTypedCharacters = 10_000;
    /// <summary>The most presses one "backspace" step may hold.</summary>
    public const int MaxBackspaces = 1_000;

    private sealed record Step(int index, float t, Kind kind, Vector2 point = default, string text = "",
        float? roll = null, float? pitch = null, int count = 0);

    private readonly List<Step> _steps;
    private int _next;
    private bool _releasePending;

    private InputScript(List<Step> steps) => _steps = steps;
    private InputScript(RecordedFrames recording) { _steps = []; Recording = recording; }

    /// <summary>A recorded game (<c>--record</c>), played frame by frame; null for a timeline of steps.</summary>
    public RecordedFrames? Recording { get; }

    public int stepCount => Recording?.Count ?? _steps.Count;
    /// <summary>Every step has been played (and the last tap released).</summary>
    public bool isFinished => Recording?.IsFinished ?? (_next >= _steps.Count && !_releasePending);

    /// <summary>Reads a timeline from a file; errors name the file by its full path, wherever it was given from.</summary>
    public static InputScript Load(string file)
    {
        string path = Path.GetFullPath(file);
        if (Directory.Exists(path)) throw new InputScriptException($"{path}: is a folder, not a file of steps");
        string json;
        try { json = Storage.BoundedFile.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InputScriptException($"{path}: no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot be read: {e.Message}");
        }
        if (string.IsNullOrWhiteSpace(json)) throw new InputScriptException($"{path}: is empty; expected a JSON list of steps");
        return Parse(json, path);
    }

    /// <summary>Reads a timeline; errors name <paramref name="source"/> and the step.</summary>
    public static InputScript Parse(string json, string source = "input")
    {
        JsonDocument doc;
        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        try { doc = JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            // A recording whose game ended without closing it (a crash, a kill) lacks only its closing bracket.
            if (!json.StartsWith("[{\"t\":0,\"start\":", StringComparison.Ordinal)) throw new InputScriptException($"{source}: not valid JSON: {e.Message}");
            try { doc = JsonDocument.Parse(json.TrimEnd().TrimEnd(',') + "]", options); }
            catch (JsonException) { throw new InputScriptException($"{source}: not valid JSON: {e.Message}"); }
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new InputScriptException($"{source}: expected a JSON list of steps");
            if (RecordedFrames.IsRecording(doc.RootElement)) return new InputScript(RecordedFrames.Parse(doc.RootElement, source));
            var steps = new List<Step>();
            int i = 0;
            foreach (var el in doc.RootElement.EnumerateArray())
            {
                i++;
                try { steps.AddRange(ParseStep(el, i, source)); }
                catch (InvalidOperationException)
                {
                    // The reader refuses to turn a lone surrogate ("\ud800") into a string; here, in a member's name.
                    throw new InputScriptException($"{source}: step {i}: holds text that is not valid UTF-16 (a lone surrogate escape)");
                }
            }
            // Steps run in time order; those at the same time run in file order.
            var ordered = steps.OrderBy(s => s.t).ToList();
            return new InputScript(ordered);
        }
    }

    private static List<Step> ParseStep(JsonElement el, int index, string source)
    {
        string Where() => $"{source}: step {index}";
        if (el.ValueKind != JsonValueKind.Object) throw new InputScriptException($"{Where()}: expected an object such as {{\"t\": 1, \"tap\": [540, 960]}}");
        if (!el.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number || !tEl.TryGetSingle(out float t) || t < 0 || !float.IsFinite(t))
            throw new InputScriptException($"{Where()}: needs \"t\", a game time in seconds (0 or more)");
        string at = $"{Where()} (t={t.ToString(CultureInfo.InvariantCulture)})";

        float Number(JsonProperty p)
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out float v) || !float.IsFinite(v))
                throw new InputScriptException($"{at}: \"{p.Name}\" must be a number");
            return v;
        }
        void True(JsonProperty p)
        {
            if (p.Value.ValueKind != JsonValueKind.True) throw new InputScriptException($"{at}: \"{p.Name}\" must be true");
        }
        string Text(JsonProperty p)
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new InputScriptException($"{at}: \"{p.Name}\" must be a string");
            try { return p.Value.GetString()!; }
            catch (InvalidOperationException)
            {
                throw new InputScriptException($"{at}: \"{p.Name}\" is not valid UTF-16 text (a lone surrogate escape)");
            }
        }

        var result = new List<Step>();
        float? roll = null, pitch = null, rollNow = null, pitchNow = null;
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "t": break;
                case "tap":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2 ||
                        p.Value[0].ValueKind != JsonValueKind.Number || p.Value[1].ValueKind != JsonValueKind.Number ||
                        !p.Value[0].TryGetSingle(out float x) || !p.Value[1].TryGetSingle(out float y) || !float.IsFinite(x) || !float.IsFinite(y))
                        throw new InputScriptException($"{at}: \"tap\" must be [x, y] in canvas pixels");
                    result.Add(new Step(index, t, Kind.Tap, new Vector2(x, y)));
                    break;
                case "tapObject":
                    var name = Text(p);
                    if (name.Length == 0) throw new InputScriptException($"{at}: \"tapObject\" needs an object name or path");
                    result.Add(new Step(index, t, Kind.TapObject, text: name));
                    break;
                case "back": True(p); result.Add(new Step(index, t, Kind.Back)); break;
                case "shake": True(p); result.Add(new Step(index, t, Kind.Shake)); break;
                case "roll": roll = Number(p); break;
                case "pitch": pitch = Number(p); break;
                case "rollNow": rollNow = Number(p); break;
                case "pitchNow": pitchNow = Number(p); break;
                case "type":
                    var typed = Text(p);
                    if (typed.Length > MaxTypedCharacters)
                        throw new InputScriptException($"{at}: \"type\" holds {typed.Length} characters (at most {MaxTypedCharacters} a step)");
                    result.Add(new Step(index, t, Kind.Type, text: typed));
                    break;
                case "key":
                    var key = Text(p);
                    if (!InputState.IsShortcutKey(key))
                        throw new InputScriptException($"{at}: \"key\" must name a game shortcut ({string.Join(", ", InputState.ShortcutKeys)})");
                    result.Add(new Step(index, t, Kind.Key, text: key));
                    break;
                case "backspace":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n) || n < 1 || n > MaxBackspaces)
                        throw new InputScriptException($"{at}: \"backspace\" must be a whole number of presses (1 to {MaxBackspaces})");
                    result.Add(new Step(index, t, Kind.Backspace, count: n));
                    break;
                default:
                    throw new InputScriptException($"{at}: unknown step kind \"{p.Name}\" (known: tap, tapObject, back, roll, pitch, rollNow, pitchNow, shake, type, backspace, key)");
            }
        }
        if (roll is not null || pitch is not null) result.Add(new Step(index, t, Kind.Turn, roll: roll, pitch: pitch));
        if (rollNow is not null || pitchNow is not null) result.Add(new Step(index, t, Kind.TurnNow, roll: rollNow, pitch: pitchNow));
        if (result.Count == 0) throw new InputScriptException($"{at}: says nothing to do besides its time");
        return result;
    }

    /// <summary>
    /// Plays the steps that are due at the runtime's game time. A tap holds the pointer down for one
    /// frame and lets go the next; a tap that is due while another is held waits for that frame.
    /// </summary>
    public void Apply(Runtime rt)
    {
        if (Recording is not null)
        {
            Recording.Apply(rt);
            return;
        }
        var input = rt.Input;
        if (_releasePending)
        {
            input.ReleasePointer(input.pointerPosition);
            _releasePending = false;
            // Press and release never share a frame: the next steps wait for the next one.
            return;
        }
        float now = rt.Clock.time;
        while (_next < _steps.Count && _steps[_next].t <= now + 1e-5f)
        {
            var s = _steps[_next++];
            if (Run(rt, s)) return;
        }
    }

    /// <summary>Runs one step; true when it pressed the pointer (so the frame takes no more steps).</summary>
    private bool Run(Runtime rt, Step s)
    {
        var input = rt.Input;
        switch (s.kind)
        {
            case Kind.Tap:
                Press(input, s.point);
                return true;
            case Kind.TapObject:
            {
                var go = FindObject(rt, s.text);
                if (go is null)
                {
                    Log.Error($"Input script step {s.index} (t={s.t.ToString(CultureInfo.InvariantCulture)}): no active object \"{s.text}\"");
                    return false;
                }
                if (rt.GetService<ITapTarget>() is { } tapper && tapper.TapObject(go))
                {
                    // Such a tap goes past the pointer, so a recording notes it as a tap on the object.
                    rt.GetService<InputRecorder>()?.NoteObjectTap(s.text);
                    return false;
                }
                Press(input, CentreOf(go));
                return true;
            }
            case Kind.Back: input.PressBack(); return false;
            case Kind.Type: input.Type(s.text); return false;
            case Kind.Key: input.PressKey(s.text); return false;
            case Kind.Backspace: for (int i = 0; i < s.count; i++) input.Backspace(); return false;
            case Kind.Shake: VirtualPhone.For(rt).Shake(); return false;
            case Kind.Turn:
            {
                var phone = VirtualPhone.For(rt);
                phone.SetTarget(s.roll ?? phone.targetRoll, s.pitch ?? phone.targetPitch);
                return false;
            }
            case Kind.TurnNow:
            {
                var phone = VirtualPhone.For(rt);
                phone.SetImmediate(s.roll ?? phone.targetRoll, s.pitch ?? phone.targetPitch);
                return false;
            }
        }
        return false;
    }

    private void Press(InputState input, Vector2 at)
    {
        input.PressPointer(at);
        _releasePending = true;
    }

    /// <summary>An active object by path ("Canvas/Home/ButtonPlay") or, failing that, by name anywhere.</summary>
    internal static GameObject? FindObject(Runtime rt, string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var root = rt.Scenes.FindByName(nameOrPath[..slash]);
            var t = root?.transform.Find(nameOrPath[(slash + 1)..]);
            if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return rt.Scenes.FindByName(nameOrPath);
    }

    /// <summary>The object's centre in canvas pixels: the middle of its rectangle, or its position.</summary>
    internal static Vector2 CentreOf(GameObject go)
    {
        if (go.transform is RectTransform r)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            r.GetWorldCorners(c);
            return CanvasSpace.WorldToCanvas((c[0] + c[2]) * 0.5f);
        }
        return CanvasSpace.WorldToCanvas(go.transform.position);
    }
}
