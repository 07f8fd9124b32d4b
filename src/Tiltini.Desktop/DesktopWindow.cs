using Tiltini.Platform.Raylib;
using Tiltini.Platform.Services;

namespace Tiltini.Desktop;

/// <summary>What a window run asks of the window.</summary>
public sealed class WindowOptions
{
    public string? Title;
    /// <summary>The size to open at (the first frame is laid out for it); with <see cref="FitToScreen"/> only until the window is placed.</summary>
    public int Width = 540, Height = 960;
    /// <summary>Place the window as it was last time (or fit the first one to the screen) and remember it at quit.</summary>
    public bool FitToScreen;
    public WindowMemory? SavedWindow;
    /// <summary>Where to save the drawn picture at <see cref="ScreenshotTimes"/> (game seconds).</summary>
    public string? ScreenshotDir;
    public List<float> ScreenshotTimes = new();
    /// <summary>Quit after this many seconds of game time.</summary>
    public float? Seconds;
    /// <summary>Runs before each frame with the frame's length (scripted input).</summary>
    public Action<Runtime, float>? BeforeFrame;
    /// <summary>Runs with each frame's input complete, right before the frame (a recording of the game).</summary>
    public Action<Runtime, float>? InputReady;
    /// <summary>Sprites the first frame will show, decoded as soon as the atlas is read.</summary>
    public IReadOnlyList<string> FirstPictures = [];
}

/// <summary>
/// The desktop window of a runtime: drawing, input and sound on Raylib, web cameras on FlashCap. The game
/// reaches those libraries only through here, and sees none of their types.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly RaylibHost _host;

    private DesktopWindow(RaylibHost host) => _host = host;

    /// <summary>
    /// Starts the window of <paramref name="rt"/> on the calling thread (which then runs the frames):
    /// checks the display and starts reading the pictures. Null, with the reason, when there is no display
    /// to open a window on. Then <see cref="Attach"/> (any thread) and <see cref="OpenWindow"/> (this one).
    /// </summary>
    public static DesktopWindow? Prepare(Runtime rt, WindowOptions options, out string? error)
    {
        var host = new RaylibHost(rt, new RaylibHostOptions
        {
            Title = options.Title,
            Width = options.Width,
            Height = options.Height,
            FitToScreen = options.FitToScreen,
            SavedWindow = options.SavedWindow,
            ScreenshotDir = options.ScreenshotDir,
            ScreenshotTimes = options.ScreenshotTimes,
            Seconds = options.Seconds,
            BeforeFrame = options.BeforeFrame,
            InputReady = options.InputReady,
            FirstPictures = options.FirstPictures,
        });
        try
        {
            host.Prepare();
        }
        catch (WindowUnavailableException e)
        {
            host.Dispose();
            error = e.Message;
            return null;
        }
        error = null;
        return new DesktopWindow(host);
    }

    /// <summary>Gives the runtime its drawing assets and hooks the frame's drawing; needs no window (any thread).</summary>
    public void Attach() => _host.Attach();

    /// <summary>Once the first scene is built: starts decoding the pictures it draws (the thread that built it).</summary>
    public void Prefetch() => _host.Prefetch();

    /// <summary>Opens the window (on the thread of <see cref="Prepare"/>); false, with the reason, when it does not open.</summary>
    public bool OpenWindow(out string? error)
    {
        try
        {
            _host.OpenWindow();
            error = null;
            return true;
        }
        catch (WindowUnavailableException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The window's sound output, or a silent one that keeps time when no sound device starts.</summary>
    public static IAudioBackend CreateSound() => RaylibAudio.CreateBackend();

    /// <summary>The computer's web cameras as the runtime's camera service.</summary>
    public static IDisposable InstallDeviceCameras(Runtime rt) => FlashCapCamera.Install(rt);

    /// <summary>The desktop's notification service (freedesktop notifications on the session bus) as the runtime's desktop notifier.</summary>
    public static IDisposable InstallDesktopNotifications(Runtime rt) => FreedesktopNotifier.Install(rt);

    /// <summary>The desktop's notification service for a run that only delivers a due reminder (no window).</summary>
    public static IClickableNotifier DeliveryNotifier(string productName) =>
        new FreedesktopNotifier(productName, icon: FreedesktopNotifier.IconFor(RenderAssets.LocateAssets()));

    /// <summary>Lets the system's sensor service (where there is one) tilt the phone; disposed when the run ends.</summary>
    public static IDisposable InstallTiltSensor(Runtime rt) => new SensorProxyTilt(rt);

    /// <summary>Runs frames until the game quits or the window closes; the process exit code.</summary>
    public int Run() => _host.Run();

    public void Dispose() => _host.Dispose();
}
