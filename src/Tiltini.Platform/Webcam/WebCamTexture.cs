namespace Tiltini.Platform.Webcam;

/// <summary>
/// The live picture of one camera, as the game sees it. Frames arrive on the capture thread; the
/// newest one is copied on the main thread (through the runtime's dispatcher) into <see cref="pixels"/>
/// and uploaded into <see cref="texture"/>, which a raw image can show.
/// </summary>
public sealed class WebCamTexture
{
    private readonly Runtime _runtime;
    private readonly ICameraFeed _feed;
    private byte[] _pixels = [];
    private long _seen;
    private int _frameWidth, _frameHeight;
    private int _pullQueued;
    private readonly Action _pull;

    public string deviceName { get; }
    public int requestedWidth { get; }
    public int requestedHeight { get; }

    /// <summary>The picture; its object stays the same for the camera's life (it is resized, not replaced).</summary>
    public ITexture texture { get; }

    public WebCamTexture(string deviceName, int requestedWidth, int requestedHeight)
    {
        ArgumentNullException.ThrowIfNull(deviceName);
        _runtime = Runtime.Current;
        this.deviceName = deviceName;
        this.requestedWidth = requestedWidth;
        this.requestedHeight = requestedHeight;
        _feed = CameraAccess.Service.Open(deviceName, requestedWidth, requestedHeight);
        texture = Textures.Create(Math.Max(1, _feed.Width), Math.Max(1, _feed.Height));
        _pull = Pull;
        _feed.Frames.Published += OnPublished;
    }

    /// <summary>The cameras the platform lists; empty (with a warning) when the list cannot be read.</summary>
    public static WebCamDevice[] devices
    {
        get
        {
            try { return CameraAccess.Service.GetDevices().ToArray(); }
            catch (Exception e)
            {
                Log.Warning($"Camera list unavailable: {e.Message}");
                return [];
            }
        }
    }

    public bool isPlaying => _feed.IsRunning;

    /// <summary>Size of the newest frame, or of the pictures the device was opened for before the first one.</summary>
    public int width => _frameWidth > 0 ? _frameWidth : _feed.Width;
    public int height => _frameHeight > 0 ? _frameHeight : _feed.Height;

    public bool videoVerticallyMirrored => _feed.VerticallyMirrored;
    public int videoRotationAngle => _feed.RotationAngle;

    /// <summary>The newest frame as RGBA, top row first (empty before the first frame).</summary>
    public ReadOnlySpan<byte> pixels => _pixels;

    /// <summary>How many frames have reached the main thread.</summary>
    public int frameCount { get; private set; }

    /// <summary>The frame number (<see cref="Clock.frameCount"/>) of the last upload, -1 before the first.</summary>
    public int lastUpdateFrame { get; private set; } = -1;
    public bool didUpdateThisFrame => lastUpdateFrame == _runtime.Clock.frameCount;

    public void Play()
    {
        if (_feed.IsRunning) return;
        _feed.Start();
    }

    public void Stop()
    {
        if (!_feed.IsRunning) return;
        _feed.Stop();
    }

    // Capture thread: ask the main thread for one pull, however many frames arrive before it runs.
    private void OnPublished()
    {
        if (Interlocked.CompareExchange(ref _pullQueued, 1, 0) == 0) _runtime.Dispatcher.Enqueue(_pull);
    }

    private void Pull()
    {
        Volatile.Write(ref _pullQueued, 0);
        if (!_feed.IsRunning) return;
        if (!_feed.Frames.TryTake(ref _seen, ref _pixels, out int w, out int h)) return;
        _frameWidth = w; _frameHeight = h;
        if (texture.width != w || texture.height != h) texture.Resize(w, h);
        texture.SetPixels(_pixels);
        frameCount++;
        lastUpdateFrame = _runtime.Clock.frameCount;
    }
}
