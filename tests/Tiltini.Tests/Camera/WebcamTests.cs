/*
 * Runs the camera manager, the camera view and the frame hand-over on a headless host with cameras
 * the tests control. The fixture installs the camera service, puts the manager on an object that
 * survives scene loads and builds the view in a registered scene. A test then calls Boot to search
 * for a camera and UseCamera on the view to show or hide it. Host steps let the permission answer
 * arrive and carry new frames into the texture.
 */
using System.Numerics;
using Tiltini.Cocktail.Webcam;

namespace Tiltini.Tests.Camera;

/// <summary>A headless run with chosen cameras, the camera manager on a persistent object and a camera view.</summary>
public sealed class WebcamFixture : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order before the constructor body, so the runtime exists and the
    /// log is being captured before any component is added.
    /// </summary>
    public HeadlessHost Host { get; } = new(seed: 1);
    public LogCapture Log { get; } = Platform.Diagnostics.Log.Capture();
    public CameraManager Manager { get; }

    public WebcamFixture(ICameraService cameras)
    {
        // Set before the manager is added, so the manager never runs without the chosen cameras.
        Host.Runtime.SetService(cameras);
        var boot = new GameObject("Master");
        SceneEntity.DontDestroyOnLoad(boot);
        Manager = boot.AddComponent<CameraManager>();
        // Each load runs BuildView again and gives a new view, while the manager on the persistent
        // object stays the same.
        Host.Runtime.Scenes.Register("GamePlay_New", static _ => BuildView());
        Host.Runtime.Scenes.LoadSceneNow("GamePlay_New");
    }

    private static void BuildView()
    {
        var root = new GameObject("CameraView", rect: true);
        var group = root.AddComponent<CanvasGroup>();
        var picture = GameObject.Create("RawImage", root.transform, rect: true);
        var ui = root.AddComponent<CameraUI>();
        ui.cvGroup = group;
        ui.rawImage = picture.AddComponent<RawImage>();
        ui.fit = picture.AddComponent<AspectRatioFitter>();
    }

    /// <summary>
    /// Looked up at each use, because a stored reference would still point at the old view after a
    /// scene load.
    /// </summary>
    public CameraUI View => SceneEntity.FindObjectOfType<CameraUI>()!;

    /// <summary>Asks for the camera as the boot does and lets the answer arrive.</summary>
    public void Boot()
    {
        Manager.InitWebcam();
        Host.Steps(2);
    }

    /// <summary>The runtime swallows exceptions from hooks into the log; a test must see them.</summary>
    public void AssertNoExceptions() =>
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public class WebcamTests
{
    /// <summary>
    /// Each row gives the cameras, the permission, the name to be found and the message to be
    /// logged. Front cameras are passed over, and of two back cameras the later one wins. A null
    /// name means that no camera may be found.
    /// </summary>
    public static TheoryData<string, FakeCamera[], bool, string?, string> Devices => new()
    {
        { "a phone", [new("Front Camera", true), new("Back Camera", false)], true, "Back Camera", "webcam found" },
        { "two back cameras", [new("Back Camera", false), new("Back Camera 2", false)], true, "Back Camera 2", "webcam found" },
        { "no camera", [], true, null, "====null devices" },
        { "only a front camera", [new("Front Camera", true)], true, null, "Unable to find backcam" },
        { "access refused", [new("Back Camera", false)], false, null, "webcam not found" },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_boot_search_picks_the_last_back_camera(string situation, FakeCamera[] cameras, bool granted, string? expected, string logged)
    {
        // The label only names the case in the test report; the discard marks it as deliberately
        // unused.
        _ = situation;
        using var f = new WebcamFixture(new FakeCameraService(cameras) { PermissionGranted = granted });
        f.Boot();

        Assert.Equal(expected, f.Manager.BackCam?.deviceName);
        Assert.Equal(expected is not null, f.Manager.IsCamAvailable());
        Assert.Contains(f.Log.Entries, e => e.Message == logged);
        if (expected is not null) Assert.Equal((1080, 1920), (f.Manager.BackCam!.requestedWidth, f.Manager.BackCam.requestedHeight));
        else
        {
            // Without a camera the view still switches on, shows no picture and nothing breaks.
            f.View.UseCamera(true);
            f.Host.Steps(3);
            Assert.Equal(1f, f.View.GetComponent<CanvasGroup>()!.alpha);
            Assert.Null(f.View.rawImage.texture);
            Assert.False(f.Manager.IsCamPlaying());
        }
        f.AssertNoExceptions();
    }

    [Fact]
    public void The_search_waits_for_the_answer_and_a_second_search_never_forgets_the_camera()
    {
        // With AnswerAtOnce off the permission question stays open, so the steps in Boot pass
        // without a camera until AnswerPending is called.
        var cameras = FakeCameraService.Phone();
        cameras.AnswerAtOnce = false;
        using var f = new WebcamFixture(cameras);
        f.Boot();
        Assert.Null(f.Manager.BackCam);

        cameras.AnswerPending();
        f.Host.Steps(2);
        Assert.True(f.Manager.IsCamAvailable());

        // The second search is refused access. It logs an error, but the camera found before has
        // to stay, since a view may be showing its texture.
        cameras.PermissionGranted = false;
        cameras.AnswerAtOnce = true;
        f.Boot();
        Assert.True(f.Log.Contains(LogLevel.Error, "====null devices"));
        Assert.True(f.Manager.IsCamAvailable());
        Assert.Equal("Back Camera", f.Manager.BackCam?.deviceName);
    }

    [Fact]
    public void Showing_twice_starts_once_and_stopping_a_stopped_camera_does_nothing()
    {
        var cameras = FakeCameraService.Phone();
        using var f = new WebcamFixture(cameras);
        f.Manager.StopWebcam(); // no camera yet
        f.Boot();
        f.Manager.StopWebcam(); // found, not running

        f.View.UseCamera(true);
        f.View.UseCamera(true);
        // The predicate leaves out feeds of other cameras. One feed with a StartCount of 1 shows
        // that the second UseCamera(true) neither opened nor started the camera again.
        var feed = Assert.Single(cameras.Opened, o => o.Camera.Name == "Back Camera");
        Assert.Equal(1, feed.StartCount);
        Assert.True(f.Manager.IsCamPlaying());
        Assert.Same(f.Manager.BackCam!.texture, f.View.rawImage.texture);

        f.View.UseCamera(false);
        Assert.False(f.Manager.IsCamPlaying());
        Assert.Equal(0f, f.View.GetComponent<CanvasGroup>()!.alpha);
        // A group with alpha 0 would still catch touches meant for what lies beneath it, so the
        // blocking has to be switched off as well.
        Assert.False(f.View.GetComponent<CanvasGroup>()!.blocksRaycasts);
    }

    [Fact]
    public void Frames_reach_the_view_and_follow_the_sensor_mounting()
    {
        var cameras = new FakeCameraService(new FakeCamera("Back Camera", false, 1280, 720, VerticallyMirrored: true, RotationAngle: 90));
        using var f = new WebcamFixture(cameras);
        f.Boot();
        f.View.UseCamera(true);
        f.Host.Steps(4);

        var cam = f.Manager.BackCam!;
        var texture = Assert.IsType<MemoryTexture>(f.View.rawImage.texture);
        Assert.True(cam.frameCount > 0);
        Assert.Equal((1280, 720), (texture.width, texture.height));
        Assert.Contains(texture.Pixels.ToArray(), b => b != 0 && b != 255);

        // The ratio stays that of the raw frame, 1280 / 720 = 1.78, and is not swapped for the
        // quarter turn, because the transform does the turning.
        Assert.Equal(1280f / 720f, f.View.fit.aspectRatio, 5);
        var picture = f.View.rawImage.rectTransform;
        Assert.Equal(new Vector3(1, -1, 1), picture.localScale);
        // A clockwise turn of 90 degrees is -90 about z. A quaternion and its negative mean the
        // same rotation, so the test takes the absolute dot product, which is 1 for equal
        // rotations.
        var expected = MathUtil.Euler(0, 0, -90);
        Assert.True(Math.Abs(Quaternion.Dot(expected, picture.localRotation)) > 0.9999f);

        // The picture moves on while it runs and stands still once stopped.
        int before = texture.version;
        f.Host.Steps(6);
        Assert.True(texture.version > before);
        f.View.UseCamera(false);
        // Two steps pass before the version is read again, so an upload still under way at the
        // stop is not mistaken for a moving picture.
        f.Host.Steps(2);
        before = texture.version;
        f.Host.Steps(6);
        Assert.Equal(before, texture.version);
        f.AssertNoExceptions();
    }

    [Fact]
    public void A_camera_left_running_is_shown_again_in_the_next_gameplay_scene()
    {
        using var f = new WebcamFixture(FakeCameraService.Phone());
        f.Boot();
        f.View.UseCamera(true);
        f.Host.Step();

        // The camera is not stopped first: it runs on through the load, and the new view has to
        // pick up the texture of the camera already running.
        f.Host.Runtime.Scenes.LoadSceneNow("GamePlay_New");
        f.Host.Step();
        f.View.UseCamera(true);
        f.Host.Steps(4);

        Assert.True(f.Manager.IsCamPlaying());
        Assert.Same(f.Manager.BackCam!.texture, f.View.rawImage.texture);
        f.AssertNoExceptions();
    }

    /// <summary>A camera whose frames come from a thread of its own, as a real capture library's do.</summary>
    private sealed class ThreadedCamera : ICameraService, ICameraFeed
    {
        public IReadOnlyList<WebCamDevice> GetDevices() => [new("USB Camera", false)];
        public CameraPermissionRequest RequestPermission() => CameraPermissionRequest.Answered(true);
        /// <summary>
        /// Service and feed are one object, so each Open returns the same feed, whatever name and
        /// size are asked for.
        /// </summary>
        public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight) => this;
        public bool Start() => IsRunning = true;
        public void Stop() => IsRunning = false;
        public bool IsRunning { get; private set; }
        public int Width => 4;
        public int Height => 2;
        public bool VerticallyMirrored => false;
        public int RotationAngle => 0;
        public LatestFrame Frames { get; } = new();
        public void Dispose() { }

        /// <summary>
        /// The frame is written on a new thread and joined, so it is already published when Deliver
        /// returns, yet it never came from the caller's thread.
        /// </summary>
        public void Deliver(byte shade)
        {
            var t = new Thread(() => { Frames.BeginWrite(4, 2).Fill(shade); Frames.Publish(4, 2); });
            t.Start();
            t.Join();
        }
    }

    /// <summary>
    /// Notes which thread makes each upload. The pixels are copied because the span is only valid
    /// during the call.
    /// </summary>
    private sealed class RecordingTexture(int w, int h) : ITexture
    {
        public readonly List<int> UploadThreads = new();
        public int width { get; private set; } = w;
        public int height { get; private set; } = h;
        public int version { get; private set; }
        public byte[] Last = [];
        public void SetPixels(ReadOnlySpan<byte> rgba) { UploadThreads.Add(Environment.CurrentManagedThreadId); Last = rgba.ToArray(); version++; }
        public void Resize(int w2, int h2) { width = w2; height = h2; }
    }

    private sealed class RecordingFactory : ITextureFactory
    {
        public readonly List<RecordingTexture> Made = new();
        public ITexture Create(int width, int height) { var t = new RecordingTexture(width, height); Made.Add(t); return t; }
    }

    [Fact]
    public void Frames_from_a_capture_thread_are_uploaded_on_the_main_thread_newest_only()
    {
        int main = Environment.CurrentManagedThreadId;
        var camera = new ThreadedCamera();
        var textures = new RecordingFactory();
        using var f = new WebcamFixture(camera);
        // Replaces the texture factory before Boot and UseCamera, so the camera's texture is one
        // that records.
        f.Host.Runtime.SetService<ITextureFactory>(textures);
        f.Boot();
        f.View.UseCamera(true);

        // No step runs between the two deliveries, so the second frame replaces the first before
        // the main thread looks, and only the 20s are uploaded.
        camera.Deliver(10);
        camera.Deliver(20);
        var texture = Assert.Single(textures.Made);
        Assert.Empty(texture.UploadThreads);   // nothing touches the picture off the main thread

        f.Host.Step();
        Assert.Equal([main], texture.UploadThreads);
        Assert.All(texture.Last, b => Assert.Equal(20, b));
        f.Host.Steps(3);
        Assert.Single(texture.UploadThreads);  // no new frame, no new upload
    }
}
