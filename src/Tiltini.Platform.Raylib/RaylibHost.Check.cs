using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// A check of the kept picture, for benchmarks (<see cref="RaylibHostOptions.CheckKeptPicture"/>): after a
/// frame that drew only what changed, the whole picture is drawn again beside it and the two are compared,
/// pixel by pixel. A difference is a pixel left stale by a region drawn too small.
/// </summary>
public sealed unsafe partial class RaylibHost
{
    private RenderTexture2D _whole;

    /// <summary>Frames whose kept picture was checked, those that differed from a whole redraw, and the largest difference in a channel.</summary>
    public (long Checked, long Differing, int Largest, long Pixels) KeptCheck { get; private set; }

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
        int largest = 0;
        long pixels = 0;
        var pa = (byte*)a.Data; var pb = (byte*)b.Data;
        for (long i = 0, n = (long)size.W * size.H; i < n; i++)
        {
            int d = Math.Max(Math.Abs(pa[i * 4] - pb[i * 4]), Math.Max(Math.Abs(pa[i * 4 + 1] - pb[i * 4 + 1]), Math.Abs(pa[i * 4 + 2] - pb[i * 4 + 2])));
            if (d > 0) { pixels++; largest = Math.Max(largest, d); }
        }
        RL.UnloadImage(a);
        RL.UnloadImage(b);
        var k = KeptCheck;
        KeptCheck = (k.Checked + 1, k.Differing + (pixels > 0 ? 1 : 0), Math.Max(k.Largest, largest), k.Pixels + pixels);
        if (pixels > 0 && k.Differing < 5) Log.Warning($"Kept picture differs from a whole redraw in frame {_rt.Clock.frameCount}: {pixels} pixels, up to {largest}");
    }
}
