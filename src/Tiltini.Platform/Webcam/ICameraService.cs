namespace Tiltini.Platform.Webcam;

/// <summary>A camera the platform lists: its name (used to open it) and which way it faces.</summary>
public readonly record struct WebCamDevice(string name, bool isFrontFacing);

/// <summary>
/// The platform's cameras. The window host registers one on real hardware; headless runs use
/// <see cref="FakeCameraService"/>. Register it with <c>Runtime.SetService&lt;ICameraService&gt;</c>.
/// </summary>
public interface ICameraService
{
    /// <summary>The cameras, in the platform's order. Throws when the list cannot be read.</summary>
    IReadOnlyList<WebCamDevice> GetDevices();

    /// <summary>
    /// Asks for camera access. The answer may come later and from any thread; the desktop grants it
    /// exactly when the device list can be read.
    /// </summary>
    CameraPermissionRequest RequestPermission();

    /// <summary>Opens the live picture of a device; nothing runs until <see cref="ICameraFeed.Start"/>.</summary>
    ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight);
}

/// <summary>
/// One device's live picture. Frames may arrive on any thread; <see cref="Frames"/> keeps only the newest.
/// </summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>Starts capturing; false (with a log line) when the device could not be started.</summary>
    bool Start();
    void Stop();
    bool IsRunning { get; }
    /// <summary>Size of the pictures the device was set up to deliver (0 when unknown).</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>The picture comes upside down (bottom row first) from the sensor.</summary>
    bool VerticallyMirrored { get; }
    /// <summary>Clockwise degrees the picture must turn to stand upright.</summary>
    int RotationAngle { get; }
    LatestFrame Frames { get; }
}

/// <summary>The answer to a permission request; <see cref="isDone"/> turns true once, from any thread.</summary>
public sealed class CameraPermissionRequest
{
    private volatile bool _done;
    private volatile bool _granted;

    public bool isDone => _done;
    public bool granted => _granted;

    public static CameraPermissionRequest Answered(bool granted)
    {
        var r = new CameraPermissionRequest();
        r.Complete(granted);
        return r;
    }

    public void Complete(bool granted)
    {
        if (_done) return;
        _granted = granted;
        _done = true;
    }
}
