using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>Window settings and the screenshot schedule.</summary>
public sealed class RaylibHostOptions
{
    public int Width = 540, Height = 960;
    public string? Title;
    public int TargetFps = 60;
    /// <summary>Folder for screenshots; with <see cref="ScreenshotTimes"/> the picture is saved at those game times.</summary>
    public string? ScreenshotDir;
    public List<float> ScreenshotTimes = new();
    /// <summary>Quit (as the application quits, saving) after this much game time.</summary>
    public float? Seconds;
    /// <summary>Called before each frame, with the frame time (scripted input players hook here).</summary>
    public Action<Runtime, float>? BeforeFrame;
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs a game in a resizable window: the 9:16 picture is drawn into a render texture of the letterboxed
/// size and shown centred with black bars. The left mouse button is the pointer, Escape the back key,
/// F11 full screen; minimising or losing focus pauses, closing quits (which saves).
/// </summary>
public sealed unsafe class RaylibHost : IDisposable
{
    private readonly Runtime _rt;
    private readonly RaylibHostOptions _o;
    private readonly DrawListBuilder _builder = new();
    private readonly DrawList _overlay = new();
    private string? _toastText, _toastLines;
    private GpuPictures? _gpu;
    private MaskShader? _mask;
    private RenderTexture2D _target;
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

    /// <summary>Batches (texture or mask changes) in the last drawn frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Draw commands in the last drawn frame.</summary>
    public int Commands { get; private set; }
    public IReadOnlyList<string> SavedScreenshots => _savedShots;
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
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("no display to open a window on (DISPLAY is not set); run under xvfb-run or use --headless");
        try { RL.SetTraceLogLevel(Environment.GetEnvironmentVariable("TILTINI_RAYLIB_LOG") is { Length: > 0 } ? TraceLogLevel.All : TraceLogLevel.Warning); }
        catch (DllNotFoundException e) { throw new WindowUnavailableException("the Raylib native library could not be loaded: " + e.Message); }
        NativeHeap.ReturnLargeBlocks();
        // The first pictures decode on worker threads while the window opens and the game sets up.
        _gpu = new GpuPictures();
        var assets = _gpu.Begin(RenderAssets.For(_rt), Math.Min(_o.Height, _o.Width * 16 / 9));
        // No multisampling: the picture is drawn into a render texture, and the window only shows that
        // texture on one axis-aligned quad, where multisampling smooths nothing and costs start-up time.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(_o.Width, _o.Height, _o.Title ?? _rt.Platform.ProductName);
        if (!RL.IsWindowReady())
        {
            _gpu.Dispose(); _gpu = null;
            throw new WindowUnavailableException("the window could not be opened (no usable display or OpenGL 3.3)");
        }
        _open = true;
        RL.SetWindowMinSize(180, 320);
        RL.SetExitKey(KeyboardKey.Null);
        _rawButtons = X11RawButtons.TryOpen();
        WindowIcon.Apply(assets.Root);
        RL.SetTargetFPS(_o.TargetFps);

        RenderAssets.Install(_rt, assets);
        _mask = new MaskShader();
        if (!_mask.IsValid) Log.Warning("The mask shader did not compile; masked pictures are drawn unclipped");

        _rt.Platform.IsHeadless = false;
        _rt.Platform.Shake = (duration, strength) => { _shakeUntil = (float)RL.GetTime() + duration; _shakeStrength = strength; };
        Toasts.For(_rt);
        EventSystem.For(_rt);
        _rt.Render += DrawFrame;
        Resize();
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
            float dt = Math.Clamp(RL.GetFrameTime(), 0f, 0.25f);
            if (_rt.Clock.frameCount == 0) dt = 1f / Math.Max(1, _o.TargetFps);
            Step(dt);
            if (_shotTimes.Count > 0 && _nextShot >= _shotTimes.Count && _o.Seconds is null) break;
        }
        _rt.Quit();
        return 0;
    }

    /// <summary>One frame: input, the game's frame (which draws the picture), the window, due screenshots.</summary>
    public void Step(float dt)
    {
        Resize();
        UpdateFocus();
        PollInput();
        _o.BeforeFrame?.Invoke(_rt, dt);
        PhoneInput.Poll(_rt, dt);
        _rt.Frame(dt);
        Present();
        while (_nextShot < _shotTimes.Count && _rt.Clock.time + 1e-4f >= _shotTimes[_nextShot])
        {
            SaveScreenshot(Path.Combine(_o.ScreenshotDir ?? ".", "shot_" + _shotTimes[_nextShot].ToString("0.###", CultureInfo.InvariantCulture) + ".png"));
            _nextShot++;
        }
    }

    private void Resize()
    {
        int ww = Math.Max(1, RL.GetScreenWidth()), wh = Math.Max(1, RL.GetScreenHeight());
        int ph = Math.Min(wh, (int)(ww * 16L / 9)), pw = (int)MathF.Round(ph * 9f / 16f);
        if (pw > ww) { pw = ww; ph = (int)MathF.Round(pw * 16f / 9f); }
        pw = Math.Max(9, pw); ph = Math.Max(16, ph);
        _letterbox = new Rectangle((ww - pw) / 2, (wh - ph) / 2, pw, ph);
        if (pw == _pw && ph == _ph && _target.Id != 0) return;
        if (RL.IsWindowMinimized()) return; // keep the old picture; a zero-sized target is useless
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = RL.LoadRenderTexture(pw, ph);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _pw = pw; _ph = ph;
        _rt.Platform.ScreenSize = new Vector2(pw, ph);
    }

    private void UpdateFocus()
    {
        bool focused = RL.IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that never had the focus (a virtual screen without a window manager) is not in the background.
        bool background = RL.IsWindowMinimized() || (_everFocused && !focused);
        if (background != _paused) { _paused = background; _rt.SetPaused(background); }
    }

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
        if (KeyPresses.Pressed(KeyboardKey.T) && EventSystem.For(_rt).currentSelectedGameObject?.GetComponent<InputField>() is not { isFocused: true })
            input.PressKey("T");
        if (KeyPresses.Pressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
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

    // ---------------- drawing ----------------

    private void DrawFrame()
    {
        if (_target.Id == 0 || _gpu is null) return;
        var list = _builder.Build(_rt);
        _overlay.Clear();
        var gui = _rt.GetService<GuiRecorder>() ?? new GuiRecorder();
        _rt.SetService(gui);
        gui.BeginFrame();
        _rt.RunGui();
        var assets = RenderAssets.For(_rt);
        OverlayText.Gui(_overlay, assets.Font, gui);
        if (PhoneInput.OverlayVisible) OverlayText.Panel(_overlay, assets.Font, PhoneInput.OverlayText, top: false); // low on the left: clear of the back button, the advert's close button and the banner's button
        var toast = Toasts.For(_rt).Current(out float progress);
        if (toast is not null)
        {
            // Wrapped once per message, not every frame.
            if (!ReferenceEquals(toast, _toastText)) (_toastText, _toastLines) = (toast, OverlayText.WrapToast(assets.Font, toast));
            OverlayText.Toast(_overlay, assets.Font, _toastLines!, progress);
        }
        _gpu.Prepare(list, _overlay, _ph / CanvasSpace.Height);

        RL.BeginTextureMode(_target);
        var bg = Camera.main?.backgroundColor ?? new Color(0.1f, 0.1f, 0.14f);
        RL.ClearBackground(new RColor((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255));
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        int calls = 0;
        Submit(list, ref calls);
        Submit(_overlay, ref calls);
        RL.EndBlendMode();
        RL.EndTextureMode();
        DrawCalls = calls;
        Commands = list.Count + _overlay.Count;
    }

    private void Submit(DrawList list, ref int calls)
    {
        float sx = _pw / CanvasSpace.Width, sy = _ph / CanvasSpace.Height;
        uint lastTex = uint.MaxValue;
        bool masked = false;
        MaskShader.Quad? outerMask = null;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.op)
            {
                case DrawOp.MaskSet:
                case DrawOp.MaskIntersect:
                {
                    if (_mask is null || !_mask.IsValid) break;
                    if (masked) _mask.End();
                    var tex = TextureOf(in c, out var scale, out var offset);
                    Vector2 P(Vector2 p) => new(p.X * sx, (CanvasSpace.Height - p.Y) * sy);
                    var quad = MaskShader.Place(tex, P(c.p0), P(c.p1), P(c.p3), (c.t0 + offset) * scale, (c.t1 + offset) * scale, (c.t3 + offset) * scale);
                    // An intersecting mask keeps the one set before it; a plain one replaces both.
                    if (c.op == DrawOp.MaskIntersect && outerMask is { } outer) _mask.Begin(outer, quad);
                    else { _mask.Begin(quad); outerMask = quad; }
                    masked = true; lastTex = uint.MaxValue;
                    break;
                }
                case DrawOp.MaskClear:
                    if (masked) { _mask!.End(); masked = false; lastTex = uint.MaxValue; }
                    outerMask = null;
                    break;
                default:
                {
                    var tex = TextureOf(in c, out var scale, out var offset);
                    if (tex.Id != lastTex) { calls++; lastTex = tex.Id; }
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    float a = c.color.a;
                    Rlgl.Color4ub(B(c.color.r * a), B(c.color.g * a), B(c.color.b * a), B(a));
                    // Raylib's quad order is top-left, bottom-left, bottom-right, top-right.
                    V(c.p1, c.t1); V(c.p0, c.t0); V(c.p3, c.t3); V(c.p2, c.t2);
                    Rlgl.End();
                    void V(Vector2 p, Vector2 t)
                    {
                        var uv = (t + offset) * scale;
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                        Rlgl.Vertex2f(p.X * sx, (CanvasSpace.Height - p.Y) * sy);
                    }
                    break;
                }
            }
        }
        if (masked) _mask!.End();
        Rlgl.SetTexture(0);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>The texture a command samples, with the scale and offset that turn its coordinates into 0..1.</summary>
    private Texture2D TextureOf(in DrawCommand c, out Vector2 scale, out Vector2 offset)
    {
        offset = Vector2.Zero;
        switch (c.texture)
        {
            case DrawTexture.Raw when c.raw is not null:
                scale = Vector2.One;
                return _gpu!.Raw(c.raw);
            case DrawTexture.White:
                offset = _gpu!.WhiteTexel - c.t0; // every corner lands on the white block
                return _gpu.Texture(0, out scale);
            default:
                return _gpu!.Texture(PictureDetail.PictureOf(in c, _gpu.PictureCount), out scale);
        }
    }

    private void Present()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        var dst = _letterbox;
        float now = (float)RL.GetTime();
        if (now < _shakeUntil)
        {
            float k = _shakeStrength * 12f * (_shakeUntil - now);
            dst.X += MathF.Sin(now * 91f) * k; dst.Y += MathF.Cos(now * 77f) * k;
        }
        // Render textures come out upside down: draw with a negative source height.
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _pw, -_ph), dst, Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        RL.EndDrawing();
    }

    /// <summary>Saves the 9:16 picture as a PNG (the window's bars are not part of it).</summary>
    public void SaveScreenshot(string path)
    {
        if (_target.Id == 0) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var img = RL.LoadImageFromTexture(_target.Texture);
        RL.ImageFlipVertical(ref img);
        bool ok = RL.ExportImage(img, path);
        RL.UnloadImage(img);
        if (ok) { _savedShots.Add(path); Log.Info($"Screenshot {path}"); }
        else Log.Error($"Could not write the screenshot {path}");
    }

    public void Dispose()
    {
        _rt.Render -= DrawFrame;
        if (!_open) return;
        _mask?.Dispose();
        _gpu?.Dispose();
        _rawButtons?.Dispose();
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        RL.CloseWindow();
        _open = false;
    }
}
