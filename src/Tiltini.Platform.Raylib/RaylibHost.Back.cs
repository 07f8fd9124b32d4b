using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Copying less. Mesa's software rasteriser keeps a window's back buffer from frame to frame (showing a
/// frame copies it out), so there a frame that changed a few rectangles of the kept picture copies only
/// those into the window. A driver that swaps buffers (any graphics card) gives no such promise, and this
/// OpenGL has no way to ask (no buffer age), so it is only done under a software renderer, and checked:
/// before the first frame that relies on it and every couple of seconds after, a row of the window's back
/// buffer that the last frame drew is read and compared with the kept picture. One that differs ends the
/// partial copies for good; a frame that drew nothing of its own (a failed one), a new size or place, and a
/// frame due for a screenshot copy all of the picture.
/// </summary>
public sealed unsafe partial class RaylibHost
{
    private enum BackBuffer { Unknown, Kept, Lost }

    private BackBuffer _back = BackBuffer.Unknown;
    private bool _softwareKnown, _software;
    private int _framesSinceCheck;
    /// <summary>Where the window's back buffer last got the kept picture; default when it holds something else.</summary>
    private Clip _shownPlace;
    /// <summary>A row (of the kept picture, top down) that the last frame drew, to check the back buffer on.</summary>
    private int _checkRow = -1;
    private byte[] _rowKept = Array.Empty<byte>(), _rowShown = Array.Empty<byte>();
    private const int CheckEvery = 120;
    private const int GlRenderer = 0x1F01, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    /// <summary>May this frame copy only the rectangles it drew? Checks the back buffer when a check is due.</summary>
    private bool CopyPart(bool whole)
    {
        if (whole || _back == BackBuffer.Lost || _shownPlace != _keptPlace || !Software()) return false;
        if (_back == BackBuffer.Kept && ++_framesSinceCheck < CheckEvery) return true;
        _framesSinceCheck = 0;
        if (!BackHoldsKept()) { _back = BackBuffer.Lost; Log.Info("The window does not keep its picture between frames; every frame copies all of it"); return false; }
        _back = BackBuffer.Kept;
        return true;
    }

    /// <summary>Is the renderer a software one (llvmpipe, softpipe), whose window buffers are kept in memory?</summary>
    private bool Software()
    {
        if (_softwareKnown) return _software;
        _softwareKnown = true;
        if (Gl("glad_glGetString") is var getString && getString != 0)
        {
            var name = Marshal.PtrToStringAnsi(((delegate* unmanaged<int, nint>)getString)(GlRenderer)) ?? "";
            _software = name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        }
        return _software;
    }

    /// <summary>Compares a row the last frame drew in the kept picture with the same row of the window's back buffer.</summary>
    private bool BackHoldsKept()
    {
        var readPixels = Gl("glad_glReadPixels");
        if (readPixels == 0) return false;
        var read = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)readPixels;
        int w = _keptPlace.W, h = _keptPlace.H;
        int row = _checkRow is >= 0 and var r && r < h ? r : h / 2;
        if (_rowKept.Length < w * 4) { _rowKept = new byte[w * 4]; _rowShown = new byte[w * 4]; }
        // Both pictures are stored bottom row first: the kept one's top-down row r is its row h - 1 - r.
        int glRow = h - 1 - row, windowRow = RL.GetRenderHeight() - (_keptPlace.Y + h) + glRow;
        Rlgl.DrawRenderBatchActive();
        fixed (byte* a = _rowKept, b = _rowShown)
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, _kept.Id);
            read(0, glRow, w, 1, GlRgba, GlUnsignedByte, a);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            read(_keptPlace.X, windowRow, w, 1, GlRgba, GlUnsignedByte, b);
        }
        for (int i = 0; i < w * 4; i++)
            if ((i & 3) != 3 && _rowKept[i] != _rowShown[i]) return false;
        return true;
    }

    private static nint Gl(string export) =>
        NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib) && NativeLibrary.TryGetExport(lib, export, out var f) ? *(nint*)f : 0;
}
