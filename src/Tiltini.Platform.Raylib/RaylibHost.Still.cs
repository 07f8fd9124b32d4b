using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Drawing less. A software renderer (the usual case on a desktop without a graphics driver) spends nearly
/// all of a frame filling pixels, so a frame that draws just what the last one drew is shown from a copy of
/// that picture: one unblended copy instead of every layer blended again. The copy is taken from the second
/// frame in a row that is the same (a screen at rest), and dropped as soon as anything differs: a command,
/// the overlay, the picture's place or size (a shake), or a texture (a finer level arriving). Frames with
/// pictures that change by themselves (the camera) are never kept. A frame that changes still draws its
/// opaque full-picture backdrop without blending.
/// </summary>
public sealed unsafe partial class RaylibHost
{
    private DrawCommand[] _last = new DrawCommand[256];
    private int _lastCount, _lastOverlayCount, _lastTextures = -1, _sameFrames;
    private Clip _lastPicture;
    private Texture2D _still;
    private bool _stillValid;

    /// <summary>Frames shown from the kept picture (for benchmarks).</summary>
    public long StillFrames { get; private set; }

    /// <summary>Notes this frame's commands; true when they are exactly the last frame's, with the same textures and place.</summary>
    private bool SameAsLast(DrawList list, DrawList overlay)
    {
        int n = list.Count, m = overlay.Count, textures = _gpu!.Version;
        bool same = n == _lastCount && m == _lastOverlayCount && textures == _lastTextures && _picture == _lastPicture;
        if (same)
        {
            var a = list.Commands;
            for (int i = 0; same && i < n; i++) same = Same(in a[i], in _last[i]);
            var b = overlay.Commands;
            for (int i = 0; same && i < m; i++) same = Same(in b[i], in _last[n + i]);
        }
        if (same) return true;
        if (_last.Length < n + m) _last = new DrawCommand[Math.Max(n + m, _last.Length * 2)];
        list.Commands.CopyTo(_last);
        overlay.Commands.CopyTo(_last.AsSpan(n));
        _lastCount = n;
        _lastOverlayCount = m;
        _lastTextures = textures;
        _lastPicture = _picture;
        return false;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.op == b.op && a.texture == b.texture && a.page == b.page && a.texture != DrawTexture.Raw &&
        a.p0 == b.p0 && a.p1 == b.p1 && a.p2 == b.p2 && a.p3 == b.p3 &&
        a.t0 == b.t0 && a.t1 == b.t1 && a.t2 == b.t2 && a.t3 == b.t3 &&
        a.color.r == b.color.r && a.color.g == b.color.g && a.color.b == b.color.b && a.color.a == b.color.a;

    /// <summary>Decides how this frame is drawn: true when the kept picture shows it (and nothing else need be drawn).</summary>
    private bool ShowStill(DrawList list, DrawList overlay)
    {
        if (!SameAsLast(list, overlay))
        {
            _sameFrames = 0;
            _stillValid = false;
            return false;
        }
        _sameFrames++;
        if (!_stillValid) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var c = _lastPicture;
        RL.DrawTexturePro(_still, new Rectangle(0, 0, _still.Width, _still.Height), new Rectangle(c.X, c.Y, c.W, c.H), default, 0f, new RColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        StillFrames++;
        return true;
    }

    /// <summary>After drawing a frame that was the same as the last: keeps its picture for the frames after it.</summary>
    private void KeepStill()
    {
        if (_sameFrames < 1 || _stillValid) return;
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        var crop = Clip.Intersect(_picture, new Clip(0, 0, img.Width, img.Height));
        if (crop != _picture || crop.W == 0 || crop.H == 0) { RL.UnloadImage(img); return; } // partly off the window: draw it in full
        RL.ImageCrop(ref img, new Rectangle(crop.X, crop.Y, crop.W, crop.H));
        if (_still.Id != 0 && (_still.Width != img.Width || _still.Height != img.Height)) ForgetStill();
        if (_still.Id == 0)
        {
            _still = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(_still, TextureFilter.Point);
        }
        else RL.UpdateTexture(_still, img.Data);
        RL.UnloadImage(img);
        _stillValid = _still.Id != 0;
    }

    private void ForgetStill()
    {
        _stillValid = false;
        if (_still.Id == 0) return;
        RL.UnloadTexture(_still);
        _still = default;
    }

    /// <summary>Is this the scene's first command, an opaque quad over the whole picture (a backdrop)? It then needs no blending.</summary>
    private bool IsOpaqueBackdrop(in DrawCommand c)
    {
        if (c.op != DrawOp.Quad || c.color.a < 1f || !IsUprightOpaqueRectangle(in c)) return false;
        float x0 = MathF.Min(c.p1.X, c.p3.X), x1 = MathF.Max(c.p1.X, c.p3.X), y0 = MathF.Min(c.p1.Y, c.p3.Y), y1 = MathF.Max(c.p1.Y, c.p3.Y);
        return x0 <= 0f && y0 <= 0f && x1 >= CanvasSpace.Width && y1 >= CanvasSpace.Height;
    }
}
