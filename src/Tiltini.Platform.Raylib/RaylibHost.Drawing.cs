using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Drawing: the frame's draw list goes into the kept picture (or, without one, straight into the window),
/// inside the letterbox (shaken when the game vibrates), with premultiplied blending. A mask that is a plain upright rectangle (a scroll view) clips
/// with the scissor; only masks with a shape (the glass) take the mask shader.
/// </summary>
public sealed unsafe partial class RaylibHost
{
    private bool _drawing;
    private Raylib_cs.Image _captured;
    private Vector2 _origin, _lastOrigin;
    /// <summary>The picture's pixels in the window (what a screenshot keeps).</summary>
    private Clip _picture;
    /// <summary>Where the commands go: canvas pixels times the scale plus the origin; the scissor they stay inside.</summary>
    private float _sx, _sy;
    private Clip _region;

    private readonly record struct Clip(int X, int Y, int W, int H)
    {
        public static Clip Intersect(Clip a, Clip b)
        {
            int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
            int x1 = Math.Min(a.X + a.W, b.X + b.W), y1 = Math.Min(a.Y + a.H, b.Y + b.H);
            return new Clip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private void DrawFrame()
    {
        if (_gpu is null) return;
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
        // Pictures in the detail of the framebuffer's pixels, so that they stay sharp at a desktop scale of 2.
        _gpu.Prepare(list, _overlay, _ph * RL.GetWindowScaleDPI().Y / CanvasSpace.Height);

        var dst = _letterbox;
        float now = (float)RL.GetTime();
        if (now < _shakeUntil)
        {
            float amount = _shakeStrength * 12f * (_shakeUntil - now);
            dst.X += MathF.Sin(now * 91f) * amount; dst.Y += MathF.Cos(now * 77f) * amount;
        }
        var picture = PixelsCovered(dst.X, dst.Y, dst.X + _pw, dst.Y + _ph);
        bool shotDue = _nextShot < _shotTimes.Count && _rt.Clock.time + 1e-4f >= _shotTimes[_nextShot];
        // Framebuffer pixels per window unit: 2 on a desktop scaled to 2.
        float k = Math.Max(1f, RL.GetRenderWidth() / (float)Math.Max(1, RL.GetScreenWidth()));
        var place = PixelsCovered(dst.X * k, dst.Y * k, (dst.X + _pw) * k, (dst.Y + _ph) * k);
        bool known = _changes.Compare(list, _overlay);
        int textures = _gpu.Version;
        var origin = new Vector2(dst.X, dst.Y);
        bool moved = !known || textures != _lastTextures || place != _keptPlace || origin != _lastOrigin;
        _lastTextures = textures; _keptPlace = place; _lastOrigin = origin;
        if (Resting(!moved && _changes.Regions.Count == 0, shotDue))
        {
            _skipped = true;
            DrawCalls = 0;
            RegionsDrawn = 0;
            PixelsDrawn = 0;
            return;
        }
        RL.BeginDrawing();
        _drawing = true;
        _picture = picture;
        int calls = 0;
        if (Keep(place, out bool fresh)) DrawKept(list, dst, k, whole: moved || fresh, shot: shotDue, ref calls);
        else
        {
            _shownPlace = default;
            RL.ClearBackground(new RColor(0, 0, 0, 255));
            _sx = _pw / CanvasSpace.Width; _sy = _ph / CanvasSpace.Height;
            _origin = origin;
            _region = picture;
            // The clear inside the scissor paints only the picture; the bars stay black.
            SetClip(_region);
            Rlgl.DisableBackfaceCulling();
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            DrawLayers(list, ref calls);
            RL.EndBlendMode();
            RL.EndScissorMode();
            RegionsDrawn = 1;
            PixelsDrawn = (long)picture.W * picture.H;
        }
        DrawCalls = calls;
        Commands = list.Count + _overlay.Count;
        if (shotDue) CaptureFrame();
    }

    /// <summary>
    /// The scene and the overlay over the backdrop colour, inside the scissor of <see cref="_region"/>; from
    /// the last opaque quad over the whole picture up, when there is one (nothing below it shows).
    /// </summary>
    private void DrawLayers(DrawList list, ref int calls)
    {
        int start = TopBackdrop(list);
        if (start < 0)
        {
            var bg = Camera.main?.backgroundColor ?? new Color(0.1f, 0.1f, 0.14f);
            RL.ClearBackground(new RColor((byte)(bg.r * 255), (byte)(bg.g * 255), (byte)(bg.b * 255), (byte)255));
        }
        Submit(list, ref calls, Math.Max(0, start), backdrop: start >= 0);
        Submit(_overlay, ref calls);
    }

    /// <summary>The last command that is an opaque quad over the whole picture with no mask in force; -1 for none.</summary>
    private int TopBackdrop(DrawList list)
    {
        int top = -1;
        bool masked = false;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.op == DrawOp.Quad) { if (!masked && IsOpaqueBackdrop(in c)) top = i; }
            else masked = c.op != DrawOp.MaskClear;
        }
        return top;
    }

    /// <summary>The window pixels whose centres lie inside a rectangle (as a shader's inside test sees them).</summary>
    private static Clip PixelsCovered(float x0, float y0, float x1, float y1)
    {
        int ix0 = (int)MathF.Ceiling(x0 - 0.5f), iy0 = (int)MathF.Ceiling(y0 - 0.5f);
        int ix1 = (int)MathF.Floor(x1 - 0.5f), iy1 = (int)MathF.Floor(y1 - 0.5f);
        return new Clip(ix0, iy0, Math.Max(0, ix1 - ix0 + 1), Math.Max(0, iy1 - iy0 + 1));
    }

    private static void SetClip(Clip c) => RL.BeginScissorMode(c.X, c.Y, c.W, c.H);

    private void Submit(DrawList list, ref int calls, int start = 0, bool backdrop = false)
    {
        float sx = _sx, sy = _sy, ox = _origin.X, oy = _origin.Y;
        uint lastTex = uint.MaxValue;
        bool shader = false, clipped = false;
        MaskShader.Quad? outerShape = null;
        var clip = _region;
        var cmds = list.Commands;
        Vector2 P(Vector2 p) => new(p.X * sx + ox, (CanvasSpace.Height - p.Y) * sy + oy);
        for (int i = start; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.op)
            {
                case DrawOp.MaskSet:
                case DrawOp.MaskIntersect:
                {
                    bool inner = c.op == DrawOp.MaskIntersect;
                    if (!inner)
                    {
                        // A plain mask replaces whatever was in force.
                        if (shader) { _mask!.End(); shader = false; }
                        if (clipped) { SetClip(_region); clipped = false; clip = _region; }
                        outerShape = null;
                    }
                    lastTex = uint.MaxValue;
                    if (IsUprightOpaqueRectangle(in c))
                    {
                        var a = P(c.p1); var b = P(c.p3); // top-left and bottom-right on the window
                        clip = Clip.Intersect(clip, PixelsCovered(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
                        SetClip(clip);
                        clipped = true;
                        break;
                    }
                    if (Mask() is not { } maskShader) break;
                    var tex = TextureOf(in c, out var scale, out var offset);
                    var quad = MaskShader.Place(tex, P(c.p0), P(c.p1), P(c.p3), (c.t0 + offset) * scale, (c.t1 + offset) * scale, (c.t3 + offset) * scale);
                    if (shader) maskShader.End();
                    // An inner mask keeps the shape set before it; a plain one starts afresh.
                    if (inner && outerShape is { } outer) maskShader.Begin(outer, quad);
                    else { maskShader.Begin(quad); if (!inner) outerShape = quad; }
                    shader = true;
                    break;
                }
                case DrawOp.MaskClear:
                    if (shader) { _mask!.End(); shader = false; }
                    if (clipped) { SetClip(_region); clipped = false; clip = _region; }
                    outerShape = null;
                    lastTex = uint.MaxValue;
                    break;
                default:
                {
                    // Nothing to paint: a quad with no opacity leaves every pixel as it was; one outside the
                    // scissor (a region drawn again elsewhere, a list's hidden rows) is dropped before the driver.
                    float a = c.color.a;
                    if (B(a) == 0) break;
                    Vector2 q0 = P(c.p0), q1 = P(c.p1), q2 = P(c.p2), q3 = P(c.p3);
                    var lo = Vector2.Min(Vector2.Min(q0, q1), Vector2.Min(q2, q3));
                    var hi = Vector2.Max(Vector2.Max(q0, q1), Vector2.Max(q2, q3));
                    if (hi.X < clip.X - 1 || lo.X > clip.X + clip.W + 1 || hi.Y < clip.Y - 1 || lo.Y > clip.Y + clip.H + 1) break;
                    // An opaque backdrop under everything replaces what is there: no blending, half the work per pixel.
                    bool unblended = i == start && backdrop;
                    if (unblended) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
                    var tex = TextureOf(in c, out var scale, out var offset);
                    if (tex.Id != lastTex) { calls++; lastTex = tex.Id; }
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(B(c.color.r * a), B(c.color.g * a), B(c.color.b * a), B(a));
                    // Raylib's quad order is top-left, bottom-left, bottom-right, top-right.
                    V(q1, c.t1); V(q0, c.t0); V(q3, c.t3); V(q2, c.t2);
                    Rlgl.End();
                    if (unblended) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
                    void V(Vector2 p, Vector2 t)
                    {
                        var uv = (t + offset) * scale;
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                        Rlgl.Vertex2f(p.X, p.Y);
                    }
                    break;
                }
            }
        }
        if (shader) _mask!.End();
        if (clipped) SetClip(_region);
        Rlgl.SetTexture(0);
    }

    /// <summary>The mask shader, compiled when a frame first needs it (many screens never do).</summary>
    private MaskShader? Mask()
    {
        if (_mask is null)
        {
            _mask = new MaskShader();
            if (!_mask.IsValid) Log.Warning("The mask shader did not compile; masked pictures are drawn unclipped");
        }
        return _mask.IsValid ? _mask : null;
    }

    /// <summary>A mask whose picture is solid and whose quad stands upright clips exactly like the scissor.</summary>
    private bool IsUprightOpaqueRectangle(in DrawCommand c)
    {
        const float eps = 0.01f;
        if (MathF.Abs(c.p0.X - c.p1.X) > eps || MathF.Abs(c.p3.X - c.p2.X) > eps ||
            MathF.Abs(c.p0.Y - c.p3.Y) > eps || MathF.Abs(c.p1.Y - c.p2.Y) > eps) return false;
        return c.texture switch
        {
            DrawTexture.White => true,
            DrawTexture.Page => _gpu!.IsOpaque(PictureDetail.PictureOf(in c, _gpu.PictureCount), Vector2.Min(c.t1, c.t3), Vector2.Max(c.t1, c.t3)),
            _ => false,
        };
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
            {
                var tex = _gpu!.Texture(0, _gpu.WhiteTexel, out scale, out offset);
                offset += _gpu.WhiteTexel - c.t0; // every corner lands on the white block
                return tex;
            }
            default:
                // A page's texture may hold only some of its sprites: the middle of what is drawn names the one.
                return _gpu!.Texture(PictureDetail.PictureOf(in c, _gpu.PictureCount), (Vector2.Min(c.t1, c.t3) + Vector2.Max(c.t1, c.t3)) * 0.5f, out scale, out offset);
        }
    }

    private void Present()
    {
        if (_skipped)
        {
            _skipped = false;
            EndRestingFrame();
            return;
        }
        if (!_drawing)
        {
            // No frame was drawn (the game's frame failed): still show the window and take its events.
            _shownPlace = default;
            RL.BeginDrawing();
            RL.ClearBackground(new RColor(0, 0, 0, 255));
        }
        RL.EndDrawing();
        _drawing = false;
    }

    /// <summary>Keeps this frame's picture (the letterbox only), read before it is shown, for the screenshots due now.</summary>
    private void CaptureFrame()
    {
        ForgetCapturedFrame();
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        // The screen's picture has the framebuffer's pixels: more than the window's on a high-DPI desktop.
        float k = img.Width / (float)Math.Max(1, RL.GetScreenWidth());
        var inPixels = new Clip((int)MathF.Round(_picture.X * k), (int)MathF.Round(_picture.Y * k), (int)MathF.Round(_picture.W * k), (int)MathF.Round(_picture.H * k));
        var crop = Clip.Intersect(inPixels, new Clip(0, 0, img.Width, img.Height));
        RL.ImageCrop(ref img, new Rectangle(crop.X, crop.Y, crop.W, crop.H));
        _captured = img;
    }

    private void ForgetCapturedFrame()
    {
        if (_captured.Data == null) return;
        RL.UnloadImage(_captured);
        _captured = default;
    }

    /// <summary>
    /// Saves the 9:16 picture of the frame just drawn as a PNG (the window's bars are not part of it); the
    /// frame must be one the screenshot schedule kept (<see cref="RaylibHostOptions.ScreenshotTimes"/>).
    /// </summary>
    public void SaveScreenshot(string path)
    {
        if (_captured.Data == null)
        {
            // The picture can only be read while it is drawn: a shot needs a frame that was scheduled for it.
            Log.Error($"No frame was kept for the screenshot {path}");
            return;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        bool ok = RL.ExportImage(_captured, path);
        if (ok) { _savedShots.Add(path); Log.Info($"Screenshot {path}"); }
        else Log.Error($"Could not write the screenshot {path}");
    }
}
