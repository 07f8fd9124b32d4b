namespace Tiltini.Platform.Webcam;

/// <summary>The platform's camera access: the service in use and the permission request.</summary>
public static class CameraAccess
{
    /// <summary>
    /// The registered camera service; a headless runtime without one gets a fake phone (a front and a
    /// back camera) so that screens with the camera view can be played and photographed.
    /// </summary>
    public static ICameraService Service
    {
        get
        {
            var rt = Runtime.Current;
            var s = rt.GetService<ICameraService>();
            if (s is null)
            {
                s = rt.Platform.IsHeadless ? FakeCameraService.Phone() : new NoCameraService();
                rt.SetService(s);
            }
            return s;
        }
    }

    /// <summary>Asks for camera access; wait until <see cref="CameraPermissionRequest.isDone"/>.</summary>
    public static CameraPermissionRequest RequestUserAuthorization()
    {
        var r = Service.RequestPermission();
        Runtime.Current.SetService(r);
        return r;
    }

    /// <summary>Whether the last request of this run has been answered with a grant.</summary>
    public static bool HasUserAuthorization => Runtime.Current.GetService<CameraPermissionRequest>() is { isDone: true, granted: true };
}

/// <summary>A platform without cameras: an empty list, permission granted (there is nothing to refuse).</summary>
public sealed class NoCameraService : ICameraService
{
    public IReadOnlyList<WebCamDevice> GetDevices() => [];
    public CameraPermissionRequest RequestPermission() => CameraPermissionRequest.Answered(true);
    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight) => new DeadFeed(deviceName);
}

/// <summary>A feed for a device that cannot be opened: it never starts.</summary>
public sealed class DeadFeed(string deviceName) : ICameraFeed
{
    public bool Start()
    {
        Log.Warning($"Camera '{deviceName}' is not available");
        return false;
    }
    public void Stop() { }
    public bool IsRunning => false;
    public int Width => 0;
    public int Height => 0;
    public bool VerticallyMirrored => false;
    public int RotationAngle => 0;
    public LatestFrame Frames { get; } = new();
    public void Dispose() { }
}
