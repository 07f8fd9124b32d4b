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
/// its picture back). Uncapped runs (benchmarks) draw every frame. A frame that changes draws only what
/// changed into the kept picture (RaylibHost.Kept.cs), its opaque full-picture backdrop without blending.
/// </summary>
public sealed unsafe partial class RaylibHost
{
    private int _lastTextures = -1, _restingFrames;
    private bool _skipped;
    private double _stepStarted;
    private const int RedrawRestingEvery = 30;

    /// <summary>Frames that were not drawn because they would have repeated the picture on show (for benchmarks).</summary>
    public long RestingFrames { get; private set; }

    /// <summary>Should this frame go undrawn, the window keeping the picture it shows? <paramref name="same"/>: it would draw exactly that picture.</summary>
    private bool Resting(bool same, bool shotDue)
    {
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
