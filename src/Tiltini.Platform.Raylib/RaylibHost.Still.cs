using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Drawing less. A software renderer (the usual case on a desktop without a graphics driver) spends nearly
/// all of a frame filling pixels, so a frame at the frame-rate cap that would draw exactly what the last
/// one drew is not drawn at all: the window still shows that picture. The frame keeps its pace and takes
/// its input events as a drawn one does. Anything that differs draws again: a command, the overlay, the
/// picture's place or size (a shake, a resize), a texture (a finer level arriving), a screenshot due;
/// frames with pictures that change by themselves (the camera) always draw, and a resting picture is
/// drawn again every half second all the same (a window uncovered on a desktop without a compositor gets
/// its picture back). Uncapped runs (benchmarks) draw every frame. A frame that changes still draws its
/// opaque full-picture backdrop without blending.
/// </summary>
public sealed unsafe partial class RaylibHost
{
    private DrawCommand[] _last = new DrawCommand[256];
    private int _lastCount, _lastOverlayCount, _lastTextures = -1, _restingFrames;
    private Clip _lastPicture;
    private bool _skipped;
    private double _stepStarted;
    private const int RedrawRestingEvery = 30;

    /// <summary>Frames that were not drawn because they would have repeated the picture on show (for benchmarks).</summary>
    public long RestingFrames { get; private set; }

    /// <summary>Notes this frame's commands; true when they are exactly the last frame's, with the same textures and place.</summary>
    private bool SameAsLast(DrawList list, DrawList overlay, Clip picture)
    {
        int n = list.Count, m = overlay.Count, textures = _gpu!.Version;
        bool same = n == _lastCount && m == _lastOverlayCount && textures == _lastTextures && picture == _lastPicture;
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
        _lastPicture = picture;
        return false;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.op == b.op && a.texture == b.texture && a.page == b.page && a.texture != DrawTexture.Raw &&
        a.p0 == b.p0 && a.p1 == b.p1 && a.p2 == b.p2 && a.p3 == b.p3 &&
        a.t0 == b.t0 && a.t1 == b.t1 && a.t2 == b.t2 && a.t3 == b.t3 &&
        a.color.r == b.color.r && a.color.g == b.color.g && a.color.b == b.color.b && a.color.a == b.color.a;

    /// <summary>Should this frame go undrawn, the window keeping the picture it shows?</summary>
    private bool Resting(DrawList list, DrawList overlay, Clip picture, bool shotDue)
    {
        bool same = SameAsLast(list, overlay, picture);
        if (!same || shotDue || _o.TargetFps <= 0 || !_presented || ++_restingFrames >= RedrawRestingEvery)
        {
            _restingFrames = 0;
            return false;
        }
        RestingFrames++;
        return true;
    }

    /// <summary>The end of a frame that was not drawn: input events and the frame's pace, as the window's own end of frame gives them.</summary>
    private void EndRestingFrame()
    {
        double left = 1.0 / _o.TargetFps - (RL.GetTime() - _stepStarted);
        if (left > 0) RL.WaitTime(left);
        RL.PollInputEvents();
    }

    /// <summary>Is this the scene's first command, an opaque quad over the whole picture (a backdrop)? It then needs no blending.</summary>
    private bool IsOpaqueBackdrop(in DrawCommand c)
    {
        if (c.op != DrawOp.Quad || c.color.a < 1f || !IsUprightOpaqueRectangle(in c)) return false;
        float x0 = MathF.Min(c.p1.X, c.p3.X), x1 = MathF.Max(c.p1.X, c.p3.X), y0 = MathF.Min(c.p1.Y, c.p3.Y), y1 = MathF.Max(c.p1.Y, c.p3.Y);
        return x0 <= 0f && y0 <= 0f && x1 >= CanvasSpace.Width && y1 >= CanvasSpace.Height;
    }
}
