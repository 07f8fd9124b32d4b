using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tiltini.Platform.Scripting;

/// <summary>
/// Writes a game as it is played (<c>--record FILE</c>): every frame's length and the input it ran with
/// (taps with their positions, keys, typed text, the wheel, the phone's tilt and shakes, the network, the
/// window's pause), as an input script that <see cref="RecordedFrames"/> plays back to the same end. The
/// host calls <see cref="Capture"/> with each frame's input complete, right before the frame runs. The file
/// is written as the game goes (a crash keeps what came before it) and closed by <see cref="Dispose"/>.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>Idle frames written as one step at most; also how often an idle game reaches the file.</summary>
    private const int RunLimit = 300;

    private readonly FileStream _file;
    private readonly Utf8JsonWriter _w;
    private readonly List<float> _idle = new();
    private float _idleStart;
    private Vector2 _pointer = new(float.NaN);
    private Vector2 _tilt = Vector2.Zero;
    private int _shakes;
    private NetworkReachability? _online;
    private NetworkReachability _latched;
    private bool _paused, _hooked, _disposed;
    private Func<NetworkReachability>? _reachability;

    /// <summary>Opens (replacing) the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public InputRecorder(string path, RecordingStart start)
    {
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _w = new Utf8JsonWriter(_file, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _w.WriteStartArray();
        _w.WriteStartObject();
        _w.WriteNumber("t", 0);
        _w.WriteStartObject("start");
        _w.WriteNumber("seed", start.seed);
        _w.WriteString("now", start.now.ToString("o", CultureInfo.InvariantCulture));
        _w.WriteBoolean("reminders", start.reminders);
        if (start.scene is not null) _w.WriteString("scene", start.scene);
        if (start.juice is { } j) _w.WriteNumber("juice", j);
        _w.WriteEndObject();
        _w.WriteEndObject();
        Flush();
    }

    public int Frames { get; private set; }

    private List<string>? _objectTaps;

    /// <summary>Records into <paramref name="rt"/>'s game: scripted taps on objects report here.</summary>
    public void Attach(Runtime rt) => rt.SetService(this);

    /// <summary>A scripted tap on an object by name or path, made this frame before <see cref="Capture"/>.</summary>
    public void NoteObjectTap(string nameOrPath) => (_objectTaps ??= new()).Add(nameOrPath);

    /// <summary>Notes the frame about to run, <paramref name="dt"/> seconds long, with the input as it stands.</summary>
    public void Capture(Runtime rt, float dt)
    {
        if (_disposed) return;
        if (!_hooked)
        {
            // The game asks for the network as often as it likes; one answer a frame is what a replay can give again.
            _hooked = true;
            _reachability = rt.Platform.Reachability;
            rt.Platform.Reachability = () => _latched;
        }
        _latched = _reachability!();
        Frames++;
        var input = rt.Input;
        var phone = VirtualPhone.For(rt);
        var f = new RecordedFrame { dt = dt };
        if (input.pointerPosition != _pointer) { f.pointer = input.pointerPosition; _pointer = input.pointerPosition; }
        f.press = input.pointerDown;
        f.release = input.pointerUp;
        f.held = f.press && f.release && input.pointerHeld;
        f.back = input.backPressed;
        if (input.keysDown.Count > 0) f.keys = input.keysDown.ToArray();
        if (input.typedText.Length > 0) f.typed = input.typedText;
        f.backspaces = input.backspaces;
        f.scroll = input.scrollDelta;
        var tilt = new Vector2(phone.targetRoll, phone.targetPitch);
        if (tilt != _tilt) { f.tilt = tilt; _tilt = tilt; }
        f.shakes = phone.shakeCount - _shakes;
        _shakes = phone.shakeCount;
        if (_online != _latched) { f.online = _latched; _online = _latched; }
        if (rt.IsPaused != _paused) { f.paused = rt.IsPaused; _paused = rt.IsPaused; }
        if (_objectTaps is { Count: > 0 }) { f.tapObjects = _objectTaps.ToArray(); _objectTaps.Clear(); }

        if (f.IsIdle)
        {
            if (_idle.Count == 0) _idleStart = rt.Clock.time;
            _idle.Add(dt);
            if (_idle.Count >= RunLimit) WriteIdle();
            return;
        }
        WriteIdle();
        WriteFrame(rt.Clock.time, in f);
    }

    private void WriteIdle()
    {
        if (_idle.Count == 0) return;
        _w.WriteStartObject();
        _w.WriteNumber("t", _idleStart);
        _w.WriteStartArray("frames");
        foreach (var dt in _idle) _w.WriteNumberValue(dt);
        _w.WriteEndArray();
        _w.WriteEndObject();
        _idle.Clear();
        Flush();
    }

    private void WriteFrame(float t, in RecordedFrame f)
    {
        _w.WriteStartObject();
        _w.WriteNumber("t", t);
        _w.WriteStartObject("frame");
        _w.WriteNumber("dt", f.dt);
        if (f.pointer is { } p) Pair("pointer", p);
        if (f.press) _w.WriteBoolean("press", true);
        if (f.release) _w.WriteBoolean("release", true);
        if (f.held) _w.WriteBoolean("held", true);
        if (f.back) _w.WriteBoolean("back", true);
        if (f.tapObjects is { } taps)
        {
            _w.WriteStartArray("tapObject");
            foreach (var k in taps) _w.WriteStringValue(k);
            _w.WriteEndArray();
        }
        if (f.keys is { } keys)
        {
            _w.WriteStartArray("keys");
            foreach (var k in keys) _w.WriteStringValue(k);
            _w.WriteEndArray();
        }
        if (f.typed is { } typed) _w.WriteString("type", typed);
        if (f.backspaces > 0) _w.WriteNumber("backspace", f.backspaces);
        if (f.scroll != 0f) _w.WriteNumber("scroll", f.scroll);
        if (f.tilt is { } tilt) Pair("tilt", tilt);
        if (f.shakes > 0) _w.WriteNumber("shake", f.shakes);
        if (f.online is { } online) _w.WriteNumber("online", (int)online);
        if (f.paused is { } paused) _w.WriteBoolean("paused", paused);
        _w.WriteEndObject();
        _w.WriteEndObject();
        Flush();
    }

    private void Pair(string name, Vector2 v)
    {
        _w.WriteStartArray(name);
        _w.WriteNumberValue(v.X);
        _w.WriteNumberValue(v.Y);
        _w.WriteEndArray();
    }

    private void Flush()
    {
        _w.Flush();
        _file.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            WriteIdle();
            _w.WriteEndArray();
            Flush();
        }
        finally
        {
            _w.Dispose();
            _file.Dispose();
        }
    }
}
