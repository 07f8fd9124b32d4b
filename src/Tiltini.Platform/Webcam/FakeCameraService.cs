namespace Tiltini.Platform.Webcam;

/// <summary>A fake camera: how it faces, the size it delivers and how its sensor is mounted.</summary>
public sealed record FakeCamera(string Name, bool FrontFacing, int Width = 640, int Height = 360,
    bool VerticallyMirrored = false, int RotationAngle = 0);

/// <summary>
/// Cameras for headless runs and tests. Frames are drawn on the main thread, at most 30 a second of
/// real time, and go through the same hand-over as a capture thread's frames.
/// </summary>
public sealed class FakeCameraService : ICameraService
{
    private readonly List<FakeCamera> _cameras;
    private readonly List<FakeCameraFeed> _opened = new();

    public FakeCameraService(params FakeCamera[] cameras) => _cameras = cameras.ToList();

    /// <summary>When false the request is refused and the device list cannot be read, as on a desktop.</summary>
    public bool PermissionGranted { get; set; } = true;

    /// <summary>When false the permission request stays unanswered until <see cref="AnswerPending"/>.</summary>
    public bool AnswerAtOnce { get; set; } = true;

    private readonly List<CameraPermissionRequest> _pending = new();

    public IReadOnlyList<FakeCamera> Cameras => _cameras;
    public IReadOnlyList<FakeCameraFeed> Opened => _opened;

    /// <summary>A phone: a front and a back camera.</summary>
    public static FakeCameraService Phone() => new(new FakeCamera("Front Camera", true), new FakeCamera("Back Camera", false));

    public static FakeCameraService TwoBack() => new(new FakeCamera("Back Camera", false), new FakeCamera("Back Camera 2", false));

    public static FakeCameraService None() => new();

    public IReadOnlyList<WebCamDevice> GetDevices()
    {
        if (!PermissionGranted) throw new UnauthorizedAccessException("camera access refused");
        return _cameras.Select(static c => new WebCamDevice(c.Name, c.FrontFacing)).ToArray();
    }

    public CameraPermissionRequest RequestPermission()
    {
        var r = new CameraPermissionRequest();
        if (AnswerAtOnce) r.Complete(PermissionGranted);
        else _pending.Add(r);
        return r;
    }

    /// <summary>Answers the requests held back while <see cref="AnswerAtOnce"/> was false.</summary>
    public void AnswerPending()
    {
        foreach (var r in _pending) r.Complete(PermissionGranted);
        _pending.Clear();
    }

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight)
    {
        var cam = _cameras.FirstOrDefault(c => c.Name == deviceName);
        if (cam is null || !PermissionGranted) return new DeadFeed(deviceName);
        var feed = new FakeCameraFeed(cam, _cameras.IndexOf(cam));
        _opened.Add(feed);
        return feed;
    }
}

/// <summary>The live picture of a fake camera: a drifting sunset with hills and soft lights.</summary>
public sealed class FakeCameraFeed : ICameraFeed
{
    private const double FrameInterval = 1.0 / 30.0;
    private readonly FakeCamera _camera;
    private readonly int _index;
    private Runtime? _runtime;
    private readonly Action _tick;
    private double _lastFrameAt = double.NegativeInfinity;
    private bool _running, _disposed;
    private byte[] _upright = [];

    internal FakeCameraFeed(FakeCamera camera, int index)
    {
        _camera = camera;
        _index = index;
        _tick = Tick;
    }

    public FakeCamera Camera => _camera;
    public bool IsRunning => _running;
    public int Width => _camera.Width;
    public int Height => _camera.Height;
    public bool VerticallyMirrored => _camera.VerticallyMirrored;
    public int RotationAngle => _camera.RotationAngle;
    public LatestFrame Frames { get; } = new();

    /// <summary>How many times the device was started.</summary>
    public int StartCount { get; private set; }

    public bool Start()
    {
        if (_disposed) return false;
        if (_running) return true;
        _running = true;
        StartCount++;
        _runtime = Runtime.Current;
        _lastFrameAt = double.NegativeInfinity;
        _runtime.Dispatcher.Enqueue(_tick);
        return true;
    }

    public void Stop() => _running = false;

    public void Dispose() { _running = false; _disposed = true; }

    // Runs once a frame on the main thread while the camera runs.
    private void Tick()
    {
        if (!_running || _runtime is null) return;
        _runtime.Dispatcher.Enqueue(_tick);
        double now = _runtime.Clock.realtimeSinceStartup;
        if (now - _lastFrameAt < FrameInterval - 1e-9) return;
        _lastFrameAt = now;
        Render((float)now);
    }

    private void Render(float t)
    {
        int w = _camera.Width, h = _camera.Height;
        bool quarter = ((_camera.RotationAngle % 360) + 360) % 360 is 90 or 270;
        int uw = quarter ? h : w, uh = quarter ? w : h;
        if (_upright.Length != uw * uh * 4) _upright = new byte[uw * uh * 4];
        FakeScene.Draw(_upright, uw, uh, t, _index);
        var dst = Frames.BeginWrite(w, h);
        SensorLayout.FromUpright(_upright, uw, uh, dst, w, h, _camera.RotationAngle, _camera.VerticallyMirrored);
        Frames.Publish(w, h);
    }
}

/// <summary>Lays an upright picture out as a sensor mounted at an angle (and maybe upside down) delivers it.</summary>
public static class SensorLayout
{
    /// <summary>
    /// Fills <paramref name="dst"/> (w × h) so that flipping it vertically when <paramref name="mirrored"/>
    /// and then turning it clockwise by <paramref name="angle"/> gives <paramref name="src"/> back.
    /// </summary>
    public static void FromUpright(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int w, int h, int angle, bool mirrored)
    {
        int a = ((angle % 360) + 360) % 360;
        for (int y = 0; y < h; y++)
        {
            int yy = mirrored ? h - 1 - y : y;
            for (int x = 0; x < w; x++)
            {
                int ux, uy;
                switch (a)
                {
                    case 90: ux = h - 1 - yy; uy = x; break;
                    case 180: ux = w - 1 - x; uy = h - 1 - yy; break;
                    case 270: ux = yy; uy = w - 1 - x; break;
                    default: ux = x; uy = yy; break;
                }
                int s = (uy * sw + ux) * 4, d = (y * w + x) * 4;
                if ((uint)ux >= (uint)sw || (uint)uy >= (uint)sh) { dst.Slice(d, 4).Clear(); continue; }
                src.Slice(s, 4).CopyTo(dst.Slice(d, 4));
            }
        }
    }
}
