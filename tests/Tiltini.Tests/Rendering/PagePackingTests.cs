using System.Numerics;

namespace Tiltini.Tests.Rendering;

/// <summary>A page held in part: every texel a sprite is drawn from, and its mip maps, must be those of the whole page.</summary>
public class PagePackingTests
{
    // Sprites 4 texels apart as the atlas lays them out, so that their margins overlap, and one at the page's edge.
    private static readonly (int x, int y, int w, int h)[] Sprites =
    [
        (2, 2, 60, 40), (66, 2, 30, 40), (100, 2, 150, 90), (2, 46, 94, 30), (40, 200, 100, 53), (230, 100, 26, 150),
    ];

    private static byte[] Noise(int w, int h)
    {
        var rng = new Random(5);
        var px = new byte[w * h * 4];
        rng.NextBytes(px);
        return px;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EverySpriteKeepsThePagesTexelsAndMipMapsAtItsPlace(int level)
    {
        const int W = 256, H = 253;
        using var whole = PixelBuffer.Reduce(Noise(W, H), W, H, W * 4, level, mips: true);
        using var plain = PixelBuffer.Reduce(Noise(W, H), W, H, W * 4, level);
        int lw = PixelBuffer.Edge(W, level), lh = PixelBuffer.Edge(H, level);
        // All but the second sprite, whose neighbours' blocks reach into it.
        var chosen = Sprites.Where((_, i) => i != 1).ToArray();
        var boxes = chosen.Select(s => PagePacking.BoxOf(s, level, lw, lh)!.Value).ToList();
        var blocks = PagePacking.Layout(boxes, level, PagePacking.Up(lw), out int tw, out int th);
        using var packed = PixelBuffer.Empty();
        PagePacking.Pack(plain, blocks, tw, th, level, mips: true, packed);

        int last = 0;
        foreach (var (x, y, w, h) in chosen)
        {
            var offset = PagePacking.OffsetOf(blocks, new Vector2(x + w / 2f, y + h / 2f), ref last);
            Assert.NotNull(offset);
            // The sprite and what filtering reaches around it (a texel of the level), at the level and at two mip maps.
            for (int m = 0; m <= 2; m++)
            {
                int k = level + m, pad = 1;
                for (int ty = Math.Max(0, (y >> k) - pad); ty < Math.Min(Edge(lh, m), ((y + h) >> k) + pad); ty++)
                    for (int tx = Math.Max(0, (x >> k) - pad); tx < Math.Min(Edge(lw, m), ((x + w) >> k) + pad); tx++)
                    {
                        int px = tx + (int)(offset!.Value.X / (1 << k)), py = ty + (int)(offset.Value.Y / (1 << k));
                        Assert.True(Texel(whole, m, tx, ty) == Texel(packed, m, px, py),
                            $"sprite at {x},{y}: level {level} mip {m} texel {tx},{ty} differs in the packed texture");
                    }
            }
        }
        Assert.Null(PagePacking.OffsetOf(blocks, new Vector2(Sprites[1].x + 5, Sprites[1].y + 5), ref last));
    }

    private static int Edge(int e, int m) => Math.Max(1, e >> m);

    /// <summary>Texel (x, y) of mip map <paramref name="m"/> (each half the one before, rounded down) as one number.</summary>
    private static uint Texel(PixelBuffer b, int m, int x, int y)
    {
        var all = b.AllLevels;
        long at = 0;
        int w = b.Width, h = b.Height;
        for (int i = 0; i < m; i++) { at += (long)w * h * 4; w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
        return BitConverter.ToUInt32(all.Slice((int)(at + ((long)y * w + x) * 4), 4));
    }

    [Fact]
    public void BlocksStayOnTheGridAndInsideThePage()
    {
        foreach (var s in Sprites)
            for (int level = 0; level <= 3; level++)
            {
                int lw = PixelBuffer.Edge(256, level), lh = PixelBuffer.Edge(253, level);
                var b = PagePacking.BoxOf(s, level, lw, lh)!.Value;
                Assert.True(b.X0 % PagePacking.Grid == 0 && b.Y0 % PagePacking.Grid == 0 && b.X1 % PagePacking.Grid == 0 && b.Y1 % PagePacking.Grid == 0);
                Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= PagePacking.Up(lw) && b.Y1 <= PagePacking.Up(lh));
                Assert.True(b.X0 << level <= s.x && b.X1 << level >= s.x + s.w && b.Y0 << level <= s.y && b.Y1 << level >= s.y + s.h);
            }
    }
}
