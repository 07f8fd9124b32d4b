using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// The kept picture. A software renderer spends a moving frame filling the same layers of unchanged
/// pixels again (the backdrop, the bars, the shelves, under a glass that sloshes), so the picture is drawn
/// into a texture of our own that keeps it from frame to frame: a frame redraws only the rectangles where
/// its draw list differs from the last frame's (scissored: each is cleared and drawn again from the bottom
/// layer up, with the commands that reach into it), then shows the texture with one unblended copy. The
/// whole picture is drawn again when there is no last one to build on: a new size or place (a resize, a
/// shake), textures that changed (a finer level arriving), or changes over most of it. Without the
/// texture (a driver that cannot make one) the picture is drawn straight into the window every frame.
/// </summary>
public sealed unsafe partial class RaylibHost
{
    private readonly DrawListChanges _changes = new();
    private RenderTexture2D _kept;
    private bool _keptFailed;
    /// <summary>Where the kept picture goes in the framebuffer (its pixels), and how canvas pixels land on it.</summary>
    private Clip _keptPlace;
    private const int MaxRegionPixels = 3; // of 5: above three fifths of the picture, one pass over all of it is cheaper
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;
    private readonly List<Clip> _dirty = new(DrawListChanges.MaxRegions);

    /// <summary>The texture that keeps the picture, made at the picture's size in framebuffer pixels; false when none can be made.</summary>
    private bool Keep(Clip place, out bool fresh)
    {
        fresh = false;
        if (_keptFailed) return false;
        if (_kept.Id != 0 && _kept.Texture.Width == place.W && _kept.Texture.Height == place.H) return true;
        ForgetKept();
        fresh = true;
        // Colour only: the picture is flat, a depth buffer would double the memory for nothing.
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { _keptFailed = true; return false; }
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, place.W, place.H, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = tex != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _kept = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = place.W, Height = place.H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return true;
        ForgetKept();
        _keptFailed = true;
        Log.Warning("The picture cannot be kept in a texture; every frame draws all of it");
        return false;
    }

    private void ForgetKept()
    {
        if (_kept.Id != 0) RL.UnloadRenderTexture(_kept);
        _kept = default;
        _changes.Forget();
    }

    /// <summary>
    /// Draws the frame into the kept picture (only what changed, unless <paramref name="whole"/>) and copies
    /// it into the window. <paramref name="dst"/> is the picture's place in window coordinates.
    /// </summary>
    private void DrawKept(DrawList list, Rectangle dst, float k, bool whole, bool shot, ref int calls)
    {
        // Canvas pixels to the kept texture's pixels: the same sub-pixel placement as drawing into the window.
        _sx = _pw / CanvasSpace.Width * k; _sy = _ph / CanvasSpace.Height * k;
        _origin = new Vector2(dst.X * k - _keptPlace.X, dst.Y * k - _keptPlace.Y);
        var all = new Clip(0, 0, _keptPlace.W, _keptPlace.H);
        _dirty.Clear();
        if (!whole)
        {
            long pixels = 0;
            // Indexed: a foreach over the read-only list would box its enumerator every frame.
            var regions = _changes.Regions;
            for (int ri = 0; ri < regions.Count; ri++)
            {
                var r = regions[ri];
                // A pixel whose centre the quad misses may still be touched by filtering: a pixel's margin.
                float x0 = r.xMin * _sx + _origin.X, x1 = r.xMax * _sx + _origin.X;
                float y0 = (CanvasSpace.Height - r.yMax) * _sy + _origin.Y, y1 = (CanvasSpace.Height - r.yMin) * _sy + _origin.Y;
                int ix0 = (int)MathF.Floor(x0) - 1, iy0 = (int)MathF.Floor(y0) - 1;
                var c = Clip.Intersect(all, new Clip(ix0, iy0, (int)MathF.Ceiling(x1) + 1 - ix0, (int)MathF.Ceiling(y1) + 1 - iy0));
                if (c.W <= 0 || c.H <= 0) continue;
                _dirty.Add(c);
                pixels += (long)c.W * c.H;
            }
            whole = pixels * 5 > (long)all.W * all.H * MaxRegionPixels;
        }
        if (whole) { _dirty.Clear(); _dirty.Add(all); }
        var blit = Blit();
        // Decided (and checked) while the kept picture still holds the last frame.
        bool part = blit != null && CopyPart(whole || shot);
        if (_dirty.Count > 0)
        {
            RL.BeginTextureMode(_kept);
            Rlgl.DisableBackfaceCulling();
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var region in _dirty)
            {
                _region = region;
                SetClip(region);
                DrawLayers(list, ref calls);
            }
            RL.EndBlendMode();
            RL.EndScissorMode();
            RL.EndTextureMode();
        }
        RegionsDrawn = _dirty.Count;
        PixelsDrawn = 0;
        foreach (var d in _dirty) PixelsDrawn += (long)d.W * d.H;

        // The copy into the window: every pixel replaced, so no blending; the bars around it (when there
        // are any) black.
        int fbWidth = RL.GetRenderWidth(), fbHeight = RL.GetRenderHeight();
        if (!part && (_keptPlace.X > 0 || _keptPlace.Y > 0 || _keptPlace.X + _keptPlace.W < fbWidth || _keptPlace.Y + _keptPlace.H < fbHeight))
            RL.ClearBackground(new RColor(0, 0, 0, 255));
        Rlgl.DrawRenderBatchActive();
        if (blit == null)
        {
            Rlgl.DisableColorBlend();
            // Render textures hold their rows bottom up: a negative source height turns them the right way.
            RL.DrawTexturePro(_kept.Texture, new Rectangle(0, 0, _keptPlace.W, -_keptPlace.H),
                new Rectangle(_keptPlace.X / k, _keptPlace.Y / k, _keptPlace.W / k, _keptPlace.H / k), Vector2.Zero, 0f, RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            // Both hold their rows bottom up, so the copy needs no turning; the kept picture's row y lands at
            // the window's row y0 + y.
            Rlgl.BindFramebuffer(GlReadFramebuffer, _kept.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            int y0 = fbHeight - (_keptPlace.Y + _keptPlace.H), x0 = _keptPlace.X, h = _keptPlace.H;
            if (part)
                foreach (var d in _dirty)
                    blit(d.X, h - d.Y - d.H, d.X + d.W, h - d.Y, x0 + d.X, y0 + h - d.Y - d.H, x0 + d.X + d.W, y0 + h - d.Y, GlColorBufferBit);
            else blit(0, 0, _keptPlace.W, h, x0, y0, x0 + _keptPlace.W, y0 + h, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        }
        if (_o.CheckKeptPicture && !whole) CheckKept(list);
        _shownPlace = _keptPlace;
        if (_dirty.Count > 0) _checkRow = _dirty[0].Y + _dirty[0].H / 2;
        PixelsCopied = 0;
        if (!part) PixelsCopied = (long)_keptPlace.W * _keptPlace.H;
        else foreach (var d in _dirty) PixelsCopied += (long)d.W * d.H;
        calls++;
    }

    private static nint _blit = -1;

    /// <summary>Raylib's framebuffer blit, whose binding takes none of its arguments: found in the library itself.</summary>
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, void> Blit()
    {
        if (_blit == -1)
            _blit = System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib) &&
                System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "rlBlitFramebuffer", out var f) ? f : 0;
        return (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void>)_blit;
    }

    /// <summary>The rectangles of the kept picture drawn again in the last frame (the whole picture counts as one).</summary>
    public int RegionsDrawn { get; private set; }

    /// <summary>The pixels the last frame copied from the kept picture into the window.</summary>
    public long PixelsCopied { get; private set; }

    /// <summary>The kept picture's pixels that the last frame drew again, before the copy into the window.</summary>
    public long PixelsDrawn { get; private set; }
}
