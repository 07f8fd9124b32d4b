using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>Window settings and the screenshot schedule.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>The size the window opens at when it is not fitted to the screen, and the size the first frame is laid out for.</summary>
    public int Width = 540, Height = 960;
    /// <summary>
    /// Open at <see cref="SavedWindow"/>'s place (or, the first time, as large as the work area allows) and
    /// store the window's place in the preferences when the game quits; false opens at exactly
    /// <see cref="Width"/> x <see cref="Height"/> and stores nothing (screenshot runs).
    /// </summary>
    public bool FitToScreen;
    public WindowMemory? SavedWindow;
    public string? Title;
    public int TargetFps = 60;
    /// <summary>Folder for screenshots; with <see cref="ScreenshotTimes"/> the picture is saved at those game times.</summary>
    public string? ScreenshotDir;
    public List<float> ScreenshotTimes = new();
    /// <summary>Quit (as the application quits, saving) after this much game time.</summary>
    public float? Seconds;
    /// <summary>Count the OpenGL draw calls of each frame (<see cref="RaylibHost.GlDrawCalls"/>); for benchmarks.</summary>
    public bool CountGlDrawCalls;
    /// <summary>After each frame that drew only what changed, compare the kept picture with a whole redraw (<see cref="RaylibHost.KeptCheck"/>); slow, for benchmarks.</summary>
    public bool CheckKeptPicture;
    /// <summary>Called before each frame, with the frame time (scripted input players hook here).</summary>
    public Action<Runtime, float>? BeforeFrame;
    /// <summary>Called with the frame's input complete (pointer, keys, the phone), right before the frame runs.</summary>
    public Action<Runtime, float>? InputReady;
    /// <summary>Sprites the first frame will show: their pictures are decoded as soon as the atlas is read.</summary>
    public IReadOnlyList<string> FirstPictures = [];
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs a game in a resizable window: the 9:16 picture is drawn straight into the window, letterboxed
/// and centred with black bars. The left mouse button is the pointer, Escape the back key,
/// F11 full screen; minimising or losing focus pauses, closing quits (which saves).
/// </summary>
public sealed unsafe partial class RaylibHost : IDisposable
{
    private readonly Runtime _rt;
    private readonly RaylibHostOptions _o;
    private readonly DrawListBuilder _builder = new();
    private readonly DrawList _overlay = new();
    private string? _toastText, _toastLines;
    private GpuPictures? _gpu;
    private MaskShader? _mask;
    private Task<Raylib_cs.Image>? _icon;
    private Task<RenderAssets>? _preparing;
    private IntPtr? _x11;
    private bool _attached, _presented;
    private int _pw, _ph;
    private Rectangle _letterbox;
    private Vector2 _lastMouse;
    private readonly QuickTaps _quickTaps = new();
    private X11RawButtons? _rawButtons;
    private bool _open, _everFocused, _paused;
    private int _nextShot;
    private float _shakeUntil, _shakeStrength;
    private readonly List<float> _shotTimes;
    private readonly List<string> _savedShots = new();

    /// <summary>Texture switches in the last drawn frame (each starts a new batch).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>OpenGL draw calls of the last frame, when <see cref="RaylibHostOptions.CountGlDrawCalls"/> is set (else -1).</summary>
    public int GlDrawCalls { get; private set; } = -1;
    /// <summary>Draw commands in the last drawn frame.</summary>
    public int Commands { get; private set; }
    public IReadOnlyList<string> SavedScreenshots => _savedShots;
    /// <summary>Bytes of the atlas pictures the window holds as textures now (mip maps included).</summary>
    public long TextureBytes => _gpu?.TextureBytes ?? 0;
    /// <summary>The pictures held as textures, each with its level, "m" where it has mip maps, and its MiB (for benchmarks).</summary>
    public string HeldPictures() => _gpu?.Held() ?? "";
    public Vector2 PictureSize => new(_pw, _ph);

    public RaylibHost(Runtime rt, RaylibHostOptions? options = null)
    {
        _rt = rt;
        _o = options ?? new RaylibHostOptions();
        _shotTimes = _o.ScreenshotTimes.Order().ToList();
    }

    /// <summary>Opens the window and loads the pictures; throws <see cref="WindowUnavailableException"/> with a one-line reason.</summary>
    public void Open()
    {
        if (_open) return;
        Prepare();
        Attach();
        OpenWindow();
        Resize();
    }

    /// <summary>
    /// The first step of <see cref="Open"/>, on the thread that will run the frames: checks that there is a
    /// display to open a window on, loads the window library and starts reading the atlas and the fonts.
    /// Throws <see cref="WindowUnavailableException"/> with a one-line reason.
    /// </summary>
    public void Prepare()
    {
        if (_preparing is not null) return;
        // The bundled window library draws through X11 only: on a Wayland desktop it needs Xwayland, and
        // without any X server it would crash, so both cases end here with what to do.
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new WindowUnavailableException(wayland
                ? "this Wayland desktop has no X server for the window (DISPLAY is not set); install and enable Xwayland (package xwayland), or set DISPLAY to a running X server, or use --headless"
                : "no display to open a window on (DISPLAY is not set); run under xvfb-run or use --headless");
        // A DISPLAY that names no reachable X server would crash inside the window library.
        var x11 = X11RawButtons.Connect();
        if (x11 == IntPtr.Zero)
            throw new WindowUnavailableException($"cannot reach the X server of DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}; start one (for example xvfb-run{(wayland ? ", or Xwayland" : "")}) or use --headless");
        try { RL.SetTraceLogLevel(Environment.GetEnvironmentVariable("TILTINI_RAYLIB_LOG") is { Length: > 0 } ? TraceLogLevel.All : TraceLogLevel.Warning); }
        catch (DllNotFoundException e)
        {
            if (x11 is { } unused) X11RawButtons.Disconnect(unused);
            throw new WindowUnavailableException("the Raylib native library could not be loaded: " + e.Message);
        }
        StartupTrace.Mark("window library loaded");
        _x11 = x11;
        NativeHeap.ReturnLargeBlocks();
        // Reading the atlas and the fonts, laying out the glyphs and decoding the text's picture happen on
        // worker threads while the window opens.
        var gpu = _gpu = new GpuPictures();
        var given = _rt.GetService<RenderAssets>();
        int pictureHeight = Math.Min(_o.Height, _o.Width * 16 / 9);
        var first = _o.FirstPictures;
        _preparing = Task.Run(() =>
        {
            var assets = gpu.Begin(given ?? RenderAssets.Load(RenderAssets.LocateAssets()), pictureHeight, first);
            StartupTrace.Mark("atlas and fonts laid out");
            return assets;
        });
    }

    /// <summary>
    /// The second step of <see cref="Open"/>: gives the runtime what its scenes need of the window (the
    /// drawing assets, the picture's size, toasts, the frame's drawing). It needs no window, so it may run
    /// on another thread while <see cref="OpenWindow"/> runs, as long as nothing else uses the runtime meanwhile.
    /// </summary>
    public void Attach()
    {
        if (_attached) return;
        Prepare();
        var assets = _preparing!.GetAwaiter().GetResult();
        RenderAssets.Install(_rt, assets);
        _rt.Platform.IsHeadless = false;
        _rt.Platform.Shake = (duration, strength) =>
        {
            if (Effects.Comfort.reducedMotion) return; // the picture stays still; a gamepad may still rumble
            _shakeUntil = (float)RL.GetTime() + duration; _shakeStrength = strength;
        };
        // The window opens at the size asked for; the first frame corrects the picture if the desktop gave another.
        int ph = Math.Min(_o.Height, (int)(_o.Width * 16L / 9));
        _rt.Platform.ScreenSize = new Vector2(MathF.Round(ph * 9f / 16f), ph);
        Toasts.For(_rt);
        EventSystem.For(_rt);
        _rt.Render += DrawFrame;
        _attached = true;
    }

    /// <summary>
    /// After the first scene is built (on the thread that built it, before the first frame): starts decoding
    /// the pictures that scene draws, so that they are ready, or nearly, when the window has opened.
    /// </summary>
    public void Prefetch()
    {
        if (!_attached || _gpu is null) return;
        var list = _builder.Build(_rt);
        _gpu.Prefetch(list, _rt.Platform.ScreenSize.Y / CanvasSpace.Height);
        StartupTrace.Mark("first pictures asked for");
    }

    /// <summary>
    /// The last step of <see cref="Open"/>, on the thread of <see cref="Prepare"/>: opens the window. It
    /// touches no part of the runtime, so that <see cref="Attach"/> and the first scene may be set up meanwhile.
    /// Throws <see cref="WindowUnavailableException"/> when no window opens.
    /// </summary>
    public void OpenWindow()
    {
        if (_open) return;
        Prepare();
        // No multisampling: the sprites' edges are smooth in the pictures themselves, and it costs start-up time.
        // Hidden until it is placed, so that it does not show at one size and jump to another. High-DPI: on a
        // scaled desktop the picture is laid out in the window's scaled-down size and drawn into all of the
        // framebuffer's pixels, its pictures at the detail of those pixels (sharp at a scale of 2).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_o.FitToScreen) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(_o.Width, _o.Height, _o.Title ?? _rt.Platform.ProductName);
        StartupTrace.Mark("window open");
        if (!RL.IsWindowReady())
        {
            if (_x11 is { } unused) X11RawButtons.Disconnect(unused);
            _x11 = null;
            throw new WindowUnavailableException("the window could not be opened (no usable display or OpenGL 3.3)");
        }
        _open = true;
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (_o.FitToScreen) PlaceWindow();
        RL.SetExitKey(KeyboardKey.Null);
        _rawButtons = _x11 is { } connection ? X11RawButtons.TryOpen(connection) : null;
        _x11 = null;
        RL.SetTargetFPS(_o.TargetFps);
        if (_o.CountGlDrawCalls && !GlDrawCounter.Install()) Log.Warning("OpenGL draw calls cannot be counted with this Raylib build");
    }

    /// <summary>Runs until the window closes, the game quits or the time limit passes; returns the exit code.</summary>
    public int Run()
    {
        Open();
        while (true)
        {
            if (RL.WindowShouldClose()) break;
            if (_rt.QuitRequested) break;
            // A game whose clock stands still (paused, or behind an advert) still ends when asked to.
            if (_o.Seconds is { } limit && (_rt.Clock.time >= limit || (_rt.Clock.effectiveTimeScale == 0f && _rt.Clock.realtimeSinceStartup >= limit))) break;
            // Measured here rather than by the window's end of frame, which frames left undrawn skip.
            double started = RL.GetTime();
            float dt = Math.Clamp((float)(started - _stepStarted), 0f, 0.25f);
            if (_rt.Clock.frameCount == 0) dt = 1f / Math.Max(1, _o.TargetFps);
            Step(dt);
            if (_shotTimes.Count > 0 && _nextShot >= _shotTimes.Count && _o.Seconds is null) break;
        }
        if (_o.FitToScreen) RememberWindow();
        _rt.Quit();
        return 0;
    }

    /// <summary>One frame: input, the game's frame (which draws the picture), the window, due screenshots.</summary>
    public void Step(float dt)
    {
        _stepStarted = RL.GetTime();
        Resize();
        UpdateFocus();
        PollInput();
        _o.BeforeFrame?.Invoke(_rt, dt);
        PhoneInput.Poll(_rt, dt);
        _o.InputReady?.Invoke(_rt, dt);
        long gl = GlDrawCounter.Count;
        _rt.Frame(dt);
        Present();
        if (!_presented)
        {
            _presented = true;
            StartupTrace.FirstFramePresented();
            // The icon's picture is decoded once the first frame no longer needs the cores.
            _icon = WindowIcon.Prepare(RenderAssets.For(_rt).Root);
        }
        if (_o.CountGlDrawCalls && GlDrawCounter.Installed) GlDrawCalls = (int)(GlDrawCounter.Count - gl);
        if (_icon is { IsCompleted: true } icon) { _icon = null; WindowIcon.Set(icon.Result); }
        while (_nextShot < _shotTimes.Count && _rt.Clock.time + 1e-4f >= _shotTimes[_nextShot])
        {
            SaveScreenshot(Path.Combine(_o.ScreenshotDir ?? ".", "shot_" + _shotTimes[_nextShot].ToString("0.###", CultureInfo.InvariantCulture) + ".png"));
            _nextShot++;
        }
        ForgetCapturedFrame();
    }

    private void Resize()
    {
        int ww = Math.Max(1, RL.GetScreenWidth()), wh = Math.Max(1, RL.GetScreenHeight());
        int ph = Math.Min(wh, (int)(ww * 16L / 9)), pw = (int)MathF.Round(ph * 9f / 16f);
        if (pw > ww) { pw = ww; ph = (int)MathF.Round(pw * 16f / 9f); }
        pw = Math.Max(9, pw); ph = Math.Max(16, ph);
        _letterbox = new Rectangle((ww - pw) / 2, (wh - ph) / 2, pw, ph);
        if (pw == _pw && ph == _ph) return;
        if (RL.IsWindowMinimized()) return; // keep the last size; a minimised window has none worth drawing for
        _pw = pw; _ph = ph;
        _rt.Platform.ScreenSize = new Vector2(pw, ph);
    }

    private void UpdateFocus()
    {
        bool focused = RL.IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that never had the focus (a virtual screen without a window manager) is not in the background.
        bool background = RL.IsWindowMinimized() || (_everFocused && !focused);
        if (background != _paused)
        {
            _paused = background;
            _rt.SetPaused(background);
            _shownPlace = default; // a window hidden and shown again may have a new back buffer: copy all of the picture
        }
    }

    private static bool Pad(GamepadButton b) => RL.IsGamepadAvailable(0) && RL.IsGamepadButtonPressed(0, b);

    private void PollInput()
    {
        var input = _rt.Input;
        KeyPresses.Take();
        var m = RL.GetMousePosition();
        var canvas = new Vector2((m.X - _letterbox.X) / _letterbox.Width * CanvasSpace.Width,
                                 (1f - (m.Y - _letterbox.Y) / _letterbox.Height) * CanvasSpace.Height);
        // The real mouse moves the pointer only when it does something, so that a scripted tap is released
        // where it was pressed and not at wherever the mouse happens to rest.
        bool moved = m != _lastMouse;
        _lastMouse = m;
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        if (pressed) input.PressPointer(canvas);
        else if (RL.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(canvas);
        else if (moved) input.pointerPosition = canvas;
        // A press released before the next sample (a touchpad tap) is only heard by the raw source.
        int taps = _quickTaps.Frame(_rt.Clock.frameCount, _rawButtons?.TakeLeftPresses() ?? 0, pressed);
        if (taps > 0 && !pressed && !RL.IsMouseButtonDown(MouseButton.Left) && RL.IsCursorOnScreen() && (RL.IsWindowFocused() || !_everFocused))
        {
            input.PressPointer(canvas);
            input.ReleasePointer(canvas);
        }
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.scrollDelta += wheel;
        if (KeyPresses.Pressed(KeyboardKey.Escape)) input.PressBack();
        // Game shortcuts, unless a text field is taking the keys.
        if (EventSystem.For(_rt).currentSelectedGameObject?.GetComponent<InputField>() is not { isFocused: true })
        {
            if (KeyPresses.Pressed(KeyboardKey.T)) input.PressKey("T");
            if (KeyPresses.Pressed(KeyboardKey.P)) input.PressKey("P");
            // Play without a mouse: arrows and the d-pad move the focus, Tab steps through, Enter and A press, B goes back.
            if (KeyPresses.Pressed(KeyboardKey.Up) || Pad(GamepadButton.LeftFaceUp)) input.PressKey(FocusNavigation.Up);
            if (KeyPresses.Pressed(KeyboardKey.Down) || Pad(GamepadButton.LeftFaceDown)) input.PressKey(FocusNavigation.Down);
            if (KeyPresses.Pressed(KeyboardKey.Left) || Pad(GamepadButton.LeftFaceLeft)) input.PressKey(FocusNavigation.Left);
            if (KeyPresses.Pressed(KeyboardKey.Right) || Pad(GamepadButton.LeftFaceRight)) input.PressKey(FocusNavigation.Right);
            if (KeyPresses.Pressed(KeyboardKey.Tab)) input.PressKey(FocusNavigation.Next);
            if (KeyPresses.Pressed(KeyboardKey.Enter) || KeyPresses.Pressed(KeyboardKey.KpEnter) || Pad(GamepadButton.RightFaceDown)) input.PressKey(FocusNavigation.Submit);
            if (Pad(GamepadButton.RightFaceRight)) input.PressBack();
        }
        if (KeyPresses.Pressed(KeyboardKey.F1)) input.PressKey("F1");
        if (KeyPresses.Pressed(KeyboardKey.F11)) ToggleFullScreen();
        for (int ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed())
            input.Type(char.ConvertFromUtf32(ch));
        if (KeyPresses.Pressed(KeyboardKey.Enter) || KeyPresses.Pressed(KeyboardKey.KpEnter)) input.Type("\n");
        if (KeyPresses.Pressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && KeyPresses.Pressed(KeyboardKey.V))
        {
            var clip = RL.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) input.Type(clip.Replace("\r", "").Replace("\n", " "));
        }
    }

    public void Dispose()
    {
        _rt.Render -= DrawFrame;
        if (!_open)
        {
            // Prepared but never opened: the decoders stop; no texture was made.
            try { _preparing?.GetAwaiter().GetResult(); } catch (Exception e) { Log.Warning("Preparing the pictures failed: " + e.Message); }
            _gpu?.Dispose();
            _gpu = null;
            if (_x11 is { } connection) X11RawButtons.Disconnect(connection);
            _x11 = null;
            return;
        }
        ForgetKept();
        if (_whole.Id != 0) RL.UnloadRenderTexture(_whole);
        _mask?.Dispose();
        _gpu?.Dispose();
        _rawButtons?.Dispose();
        if (_icon is { } icon && icon.GetAwaiter().GetResult() is { Width: > 0 } unused) RL.UnloadImage(unused);
        ForgetCapturedFrame();
        GlDrawCounter.Remove();
        RL.CloseWindow();
        _open = false;
    }
}
