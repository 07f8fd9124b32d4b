using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// A check of the kept picture, for benchmarks (<see cref="RaylibHostOptions.CheckKeptPicture"/>): after a
/// frame that drew only what changed, the whole picture is drawn again beside it and compared, pixel by
/// pixel, with the kept picture and with what the window got. A difference is a pixel left stale: by a
/// region drawn too small, or by a copy of only the changed rectangles into a window that lost the rest.
/// </summary>
public sealed unsafe partial class RaylibHost
{
    private RenderTexture2D _whole;

    /// <summary>Frames whose kept picture was checked, those that differed from a whole redraw, and the largest difference in a channel.</summary>
    public (long Checked, long Differing, int Largest, long Pixels) KeptCheck { get; private set; }

    /// <summary>Pixels that differ in a w x h block of two RGBA pictures (rows <paramref name="sa"/> and <paramref name="sb"/> pixels apart), and by how much at most.</summary>
    private static (long pixels, int largest) Differ(byte* a, int sa, byte* b, int sb, int x0, int y0, int w, int h)
    {
        long pixels = 0;
        int largest = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                byte* p = a + ((long)y * sa + x) * 4, q = b + ((long)y * sb + x) * 4;
                int d = Math.Max(Math.Abs(p[0] - q[0]), Math.Max(Math.Abs(p[1] - q[1]), Math.Abs(p[2] - q[2])));
                if (d > 0) { pixels++; largest = Math.Max(largest, d); }
            }
        return (pixels, largest);
    }

    private void CheckKept(DrawList list)
    {
        var size = (_keptPlace.W, _keptPlace.H);
        if (_whole.Id == 0 || _whole.Texture.Width != size.W || _whole.Texture.Height != size.H)
        {
            if (_whole.Id != 0) RL.UnloadRenderTexture(_whole);
            _whole = RL.LoadRenderTexture(size.W, size.H);
        }
        int calls = 0;
        RL.BeginTextureMode(_whole);
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        _region = new Clip(0, 0, size.W, size.H);
        SetClip(_region);
        DrawLayers(list, ref calls);
        RL.EndBlendMode();
        RL.EndScissorMode();
        RL.EndTextureMode();
        var a = RL.LoadImageFromTexture(_kept.Texture);
        var b = RL.LoadImageFromTexture(_whole.Texture);
        var screen = RL.LoadImageFromScreen();
        var (pixels, largest) = Differ((byte*)a.Data, size.W, (byte*)b.Data, size.W, 0, 0, size.W, size.H);
        // The window's picture, read top row first, against the whole redraw stored bottom row first.
        if (screen.Width >= _keptPlace.X + size.W && screen.Height >= _keptPlace.Y + size.H)
            for (int y = 0; y < size.H; y++)
            {
                var (p, l) = Differ((byte*)screen.Data + ((long)(_keptPlace.Y + size.H - 1 - y) * screen.Width + _keptPlace.X) * 4, 0,
                    (byte*)b.Data + (long)y * size.W * 4, 0, 0, 0, size.W, 1);
                pixels += p; largest = Math.Max(largest, l);
            }
        RL.UnloadImage(a);
        RL.UnloadImage(b);
        RL.UnloadImage(screen);
        var k = KeptCheck;
        KeptCheck = (k.Checked + 1, k.Differing + (pixels > 0 ? 1 : 0), Math.Max(k.Largest, largest), k.Pixels + pixels);
        if (pixels > 0 && k.Differing < 5) Log.Warning($"Kept picture differs from a whole redraw in frame {_rt.Clock.frameCount}: {pixels} pixels, up to {largest}");
    }
}
