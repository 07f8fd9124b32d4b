using FlashCap;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// The computer's cameras through FlashCap. Desktop cameras count as not front-facing; access counts
/// as granted when the device list can be read. Frames arrive on FlashCap's thread, are converted to
/// RGBA there (the buffer lives only inside the callback) and handed over through <see cref="LatestFrame"/>.
/// </summary>
public sealed class FlashCapCamera : ICameraService, IDisposable
{
    private readonly object _gate = new();
    private readonly List<FlashCapFeed> _feeds = new();
    private (WebCamDevice device, CaptureDeviceDescriptor descriptor)[]? _devices;

    /// <summary>Registers the computer's cameras with <paramref name="rt"/>; dispose the result at the end of the run.</summary>
    public static FlashCapCamera Install(Runtime rt)
    {
        var cam = new FlashCapCamera();
        rt.SetService<ICameraService>(cam);
        return cam;
    }

    public IReadOnlyList<WebCamDevice> GetDevices() => Enumerate().Select(static d => d.device).ToArray();

    public CameraPermissionRequest RequestPermission()
    {
        var r = new CameraPermissionRequest();
        // Listing can touch every video node; keep it off the main thread.
        Task.Run(() =>
        {
            try { Enumerate(refresh: true); r.Complete(true); }
            catch (Exception e)
            {
                Log.Warning($"Camera list unavailable: {e.Message}");
                r.Complete(false);
            }
        });
        return r;
    }

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight)
    {
        (WebCamDevice device, CaptureDeviceDescriptor descriptor)? found = null;
        try { found = Enumerate().FirstOrDefault(d => d.device.name == deviceName); }
        catch (Exception e) { Log.Warning($"Camera list unavailable: {e.Message}"); }
        if (found is not { descriptor: not null } f) return new DeadFeed(deviceName);
        var ch = PickCharacteristics(f.descriptor.Characteristics, requestedWidth, requestedHeight);
        if (ch is null)
        {
            Log.Warning($"Camera '{deviceName}' offers no uncompressed picture format");
            return new DeadFeed(deviceName);
        }
        var feed = new FlashCapFeed(f.descriptor, ch);
        lock (_gate) _feeds.Add(feed);
        return feed;
    }

    private (WebCamDevice device, CaptureDeviceDescriptor descriptor)[] Enumerate(bool refresh = false)
    {
        lock (_gate)
        {
            if (_devices is not null && !refresh) return _devices;
            var list = new List<(WebCamDevice, CaptureDeviceDescriptor)>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var d in new CaptureDevices().EnumerateDescriptors())
            {
                // Metadata nodes of a camera are listed too but deliver no pictures.
                if (d.Characteristics.Length == 0) continue;
                string name = string.IsNullOrWhiteSpace(d.Name) ? "Camera" : d.Name;
                // The game opens cameras by name: two identical cameras need two names.
                string unique = name;
                for (int n = 2; !names.Add(unique); n++) unique = $"{name} ({n})";
                list.Add((new WebCamDevice(unique, false), d));
            }
            return _devices = list.ToArray();
        }
    }

    /// <summary>
    /// The uncompressed format nearest the requested size (either way round: a portrait request is met by
    /// the landscape mode of the same size), preferring at least 15 frames a second.
    /// </summary>
    public static VideoCharacteristics? PickCharacteristics(IEnumerable<VideoCharacteristics> options, int requestedWidth, int requestedHeight)
    {
        int rw = Math.Max(requestedWidth, requestedHeight), rh = Math.Min(requestedWidth, requestedHeight);
        if (rw <= 0) (rw, rh) = (1280, 720);
        VideoCharacteristics? best = null;
        double bestScore = double.MaxValue;
        foreach (var c in options)
        {
            if (c.IsCompression || c.PixelFormat == PixelFormats.Unknown || c.Width <= 0 || c.Height <= 0) continue;
            int w = Math.Max(c.Width, c.Height), h = Math.Min(c.Width, c.Height);
            double score = Math.Abs(Math.Log((double)w * h / ((double)rw * rh)));
            double fps = c.FramesPerSecond.Denominator == 0 ? 0 : (double)c.FramesPerSecond.Numerator / c.FramesPerSecond.Denominator;
            if (fps < 15) score += 10;
            if (score < bestScore - 1e-9 || (Math.Abs(score - bestScore) < 1e-9 && best is not null && fps > FpsOf(best)))
            {
                best = c; bestScore = score;
            }
        }
        return best;
    }

    private static double FpsOf(VideoCharacteristics c) =>
        c.FramesPerSecond.Denominator == 0 ? 0 : (double)c.FramesPerSecond.Numerator / c.FramesPerSecond.Denominator;

    public void Dispose()
    {
        FlashCapFeed[] feeds;
        lock (_gate) { feeds = _feeds.ToArray(); _feeds.Clear(); }
        foreach (var f in feeds) f.Dispose();
    }
}

/// <summary>One FlashCap device, opened on start and closed on stop so the camera's light goes out.</summary>
internal sealed class FlashCapFeed : ICameraFeed
{
    private readonly CaptureDeviceDescriptor _descriptor;
    private readonly VideoCharacteristics _characteristics;
    private readonly SemaphoreSlim _turn = new(1, 1);
    private CaptureDevice? _device;
    private volatile bool _running;
    private bool _disposed;
    private bool _badFrameLogged;

    public FlashCapFeed(CaptureDeviceDescriptor descriptor, VideoCharacteristics characteristics)
    {
        _descriptor = descriptor;
        _characteristics = characteristics;
    }

    public bool IsRunning => _running;
    public int Width => _characteristics.Width;
    public int Height => _characteristics.Height;
    public bool VerticallyMirrored => false;
    public int RotationAngle => 0;
    public LatestFrame Frames { get; } = new();

    public bool Start()
    {
        if (_disposed) return false;
        if (_running) return true;
        _running = true;
        _ = Task.Run(OpenAndStart);
        return true;
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        _ = Task.Run(Close);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _running = false;
        try { Close().Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }

    private async Task OpenAndStart()
    {
        await _turn.WaitAsync().ConfigureAwait(false);
        try
        {
            if (!_running || _device is not null) return;
            _device = await _descriptor.OpenAsync(_characteristics, TranscodeFormats.Auto, false, 1, OnFrame).ConfigureAwait(false);
            await _device.StartAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"Camera '{_descriptor.Name}' could not start: {e.Message}");
            _running = false;
            await DisposeDevice().ConfigureAwait(false);
        }
        finally { _turn.Release(); }
        // A stop that came while the device was opening.
        if (!_running && _device is not null) await Close().ConfigureAwait(false);
    }

    private async Task Close()
    {
        await _turn.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_running || _device is null) return;
            try { await _device.StopAsync().ConfigureAwait(false); }
            catch (Exception e) { Log.Warning($"Camera '{_descriptor.Name}' did not stop cleanly: {e.Message}"); }
            await DisposeDevice().ConfigureAwait(false);
        }
        finally { _turn.Release(); }
    }

    private async Task DisposeDevice()
    {
        var d = _device;
        _device = null;
        if (d is null) return;
        try { await d.DisposeAsync().ConfigureAwait(false); }
        catch (Exception e) { Log.Warning($"Camera '{_descriptor.Name}' did not close cleanly: {e.Message}"); }
    }

    // FlashCap's thread. The buffer is only valid during this call: convert it into our own memory now.
    private void OnFrame(PixelBufferScope scope)
    {
        if (!_running) return;
        var image = scope.Buffer.ReferImage();
        var data = image.AsSpan();
        if (!DibImage.TryReadLayout(data, out var layout))
        {
            if (!_badFrameLogged) { _badFrameLogged = true; Log.Warning($"Camera '{_descriptor.Name}' delivers pictures in a format we do not read"); }
            return;
        }
        var dst = Frames.BeginWrite(layout.Width, layout.Height);
        DibImage.ToRgba(data, layout, dst);
        Frames.Publish(layout.Width, layout.Height);
    }
}
