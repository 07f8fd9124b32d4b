namespace Tiltini.Platform.Rendering;

/// <summary>
/// How finely each picture is drawn in one frame, so that a renderer keeps each picture only as large as
/// the screen shows it: the coarsest level of its box-filtered chain that still gives at least one texel
/// per pixel (up to a little magnification, which the eye does not see), and the largest minification,
/// which tells whether the picture needs mip maps at all. Picture 0 is atlas page 0 with the font glyphs
/// and the white block beside it; picture p is atlas page p.
/// </summary>
public sealed class PictureDetail
{
    /// <summary>
    /// Magnification accepted before a finer level is asked for: about the square root of two, where a
    /// trilinear filter itself shows the finer and the coarser level half and half.
    /// </summary>
    public const float MaxMagnification = 1.45f;
    /// <summary>
    /// A quad magnified more than this at full size (a stretched fill, a solid block) has no detail a finer
    /// level would show, and asks for none.
    /// </summary>
    public const float StretchedBeyond = 2f;
    /// <summary>Texels per pixel above which the picture is mip-mapped (below it, bilinear filtering is clean).</summary>
    public const float MipsAbove = 1.3f;
    public const int MaxLevel = 3;

    private int[] _finest = new int[32];
    private float[] _ratio = new float[32];
    private bool[] _drawn = new bool[32];
    private int _count;

    /// <summary>Pictures known to this frame (those drawn and those only seen have indices below this).</summary>
    public int Count => _count;
    public bool Drawn(int q) => (uint)q < (uint)_count && _drawn[q];
    /// <summary>The coarsest level that shows the picture sharply everywhere it was drawn.</summary>
    public int FinestLevel(int q) => _finest[q];
    /// <summary>The largest texels-per-pixel at full size, over the quads that drew the picture.</summary>
    public float MaxTexelsPerPixel(int q) => _ratio[q];

    /// <summary>Whether the picture at <paramref name="level"/> is drawn minified enough to need mip maps.</summary>
    public bool NeedsMips(int q, int level) => Drawn(q) && _ratio[q] / (1 << level) > MipsAbove;

    /// <summary>The picture a command samples: 0 for the glyphs, the white block and page 0; -1 for none of the atlas.</summary>
    public static int PictureOf(in DrawCommand c, int pages) => c.texture switch
    {
        DrawTexture.Raw => -1,
        DrawTexture.Page when c.page > 0 && c.page < pages => c.page,
        _ => 0,
    };

    public void Reset(int pictures)
    {
        if (_finest.Length < pictures)
        {
            Array.Resize(ref _finest, pictures); Array.Resize(ref _ratio, pictures); Array.Resize(ref _drawn, pictures);
        }
        _count = pictures;
        Array.Fill(_finest, MaxLevel, 0, pictures);
        Array.Clear(_ratio, 0, pictures);
        Array.Clear(_drawn, 0, pictures);
    }

    /// <summary>Adds a frame's commands, drawn at <paramref name="pixelsPerCanvasPixel"/> screen pixels per canvas pixel.</summary>
    public void Add(DrawList list, float pixelsPerCanvasPixel)
    {
        float s2 = pixelsPerCanvasPixel * pixelsPerCanvasPixel;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.op == DrawOp.MaskClear) continue;
            int q = PictureOf(in c, _count);
            if (q < 0) continue;
            _drawn[q] = true;
            // Every corner of a solid shape lands on the one white block: it has no detail to keep.
            if (c.texture == DrawTexture.White) continue;
            float r2 = MathF.Max(Ratio2(c.t3 - c.t0, c.p3 - c.p0, s2), Ratio2(c.t1 - c.t0, c.p1 - c.p0, s2));
            if (r2 <= 0f) continue;
            float r = MathF.Sqrt(r2);
            if (r > _ratio[q]) _ratio[q] = r;
            if (r * StretchedBeyond < 1f) continue;
            int level = r * MaxMagnification < 1f ? 0 : Math.Min(MaxLevel, (int)MathF.Floor(MathF.Log2(r * MaxMagnification)));
            if (level < _finest[q]) _finest[q] = level;
        }
    }

    private static float Ratio2(System.Numerics.Vector2 texels, System.Numerics.Vector2 canvas, float s2)
    {
        float p = canvas.LengthSquared() * s2;
        return p < 1e-6f ? 0f : texels.LengthSquared() / p;
    }
}
