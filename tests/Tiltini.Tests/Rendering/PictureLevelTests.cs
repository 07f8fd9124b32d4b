using System.Buffers.Binary;

namespace Tiltini.Tests.Rendering;

/// <summary>The levels pictures go to the GPU at: the reduction made on worker threads, the level a frame asks for, and the page-size probe.</summary>
public class PictureLevelTests
{
    private static byte[] Rgba(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> at)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = at(x, y);
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return px;
    }

    private static byte[] Pixel(PixelBuffer c, int x, int y) => c.Pixels.Slice((y * c.Width + x) * 4, 4).ToArray();

    [Fact]
    public void LevelsArePremultipliedAndBoxFilteredWithPixelsPastTheEdgeTransparent()
    {
        // 3 x 2: level 1 is 2 x 1, level 2 is 1 x 1; the odd column halves with a transparent neighbour.
        var src = Rgba(3, 2, (x, y) => x == 0 && y == 0 ? ((byte)255, (byte)128, (byte)0, (byte)128) : ((byte)200, (byte)100, (byte)40, (byte)255));
        using var full = PixelBuffer.Reduce(src, 3, 2, 3 * 4, 0);
        using var half = PixelBuffer.Reduce(src, 3, 2, 3 * 4, 1);
        using var quarter = PixelBuffer.Reduce(src, 3, 2, 3 * 4, 2);

        Assert.Equal(new[] { (3, 2), (2, 1), (1, 1) }, new[] { full, half, quarter }.Select(b => (b.Width, b.Height)));
        Assert.Equal(new byte[] { 128, 64, 0, 128 }, Pixel(full, 0, 0));          // colour scaled by its alpha
        Assert.Equal(new byte[] { 200, 100, 40, 255 }, Pixel(full, 2, 1));       // opaque pixels unchanged
        // (128 + 3 * 200 + 2) / 4 and so on: the four pixels under it, premultiplied before averaging.
        Assert.Equal(new byte[] { 182, 91, 30, 223 }, Pixel(half, 0, 0));
        // Half of this texel lies outside the picture and counts as transparent.
        Assert.Equal(new byte[] { 100, 50, 20, 128 }, Pixel(half, 1, 0));
        Assert.Equal(new byte[] { 71, 35, 13, 88 }, Pixel(quarter, 0, 0));
        Assert.Equal(PixelBuffer.Edge(3, 2), quarter.Width);
    }

    [Fact]
    public void TheMipChainHalvesRoundingDownToOneTexelAsTheGpuSizesItsLevels()
    {
        // 5 x 2, the left column dark and the rest light: levels of 2 x 1, then 1 x 1, each a 2 x 2 average
        // of the level before; the odd fifth column is left out, as a GPU sizes the levels of a 5-wide texture.
        var src = Rgba(5, 2, (x, _) => x == 0 ? ((byte)0, (byte)0, (byte)0, (byte)255) : ((byte)200, (byte)100, (byte)40, (byte)255));
        using var full = PixelBuffer.Reduce(src, 5, 2, 5 * 4, 0);
        using var chain = full.WithMipChain();

        Assert.Equal((5, 2, 3), (chain.Width, chain.Height, chain.MipCount));
        Assert.Equal(full.Pixels.ToArray(), chain.Pixels.ToArray());
        var levels = chain.AllLevels;
        Assert.Equal((5 * 2 + 2 * 1 + 1) * 4, levels.Length);
        Assert.Equal(new byte[] { 100, 50, 20, 255, 200, 100, 40, 255 }, levels.Slice(5 * 2 * 4, 8).ToArray());
        Assert.Equal(new byte[] { 150, 75, 30, 255 }, levels.Slice((5 * 2 + 2) * 4, 4).ToArray());
        // A single texel is its own chain.
        using var one = PixelBuffer.Reduce(src, 1, 1, 5 * 4, 0).WithMipChain();
        Assert.Equal(1, one.MipCount);
    }

    [Theory]
    [InlineData(7, 5, 0)]
    [InlineData(7, 5, 1)]
    [InlineData(9, 6, 2)]
    public void AChainMadeWithTheReductionIsTheChainMadeAfterIt(int w, int h, int level)
    {
        // Made in place (no second copy of the level held), the chain must still match the one made from a copy.
        var src = Rgba(w, h, (x, y) => ((byte)(x * 30), (byte)(y * 40), (byte)(x * y), (byte)(255 - 20 * x)));
        using var plain = PixelBuffer.Reduce(src, w, h, w * 4, level);
        using var after = plain.WithMipChain();
        using var within = PixelBuffer.Reduce(src, w, h, w * 4, level, mips: true);
        Assert.Equal((after.Width, after.Height, after.MipCount), (within.Width, within.Height, within.MipCount));
        Assert.Equal(after.AllLevels.ToArray(), within.AllLevels.ToArray());
        // Added in place to a buffer made without one (a decode asked for mips once it had begun), and to a
        // buffer reused for the reduction: the same chain again.
        using var grown = PixelBuffer.Reduce(src, w, h, w * 4, level);
        grown.AddMipChain();
        Assert.Equal(after.AllLevels.ToArray(), grown.AllLevels.ToArray());
        using var reused = PixelBuffer.Empty();
        reused.Dispose();
        Assert.Same(reused, PixelBuffer.Reduce(src, w, h, w * 4, level, mips: true, into: reused));
        Assert.Equal(after.AllLevels.ToArray(), reused.AllLevels.ToArray());
    }

    [Fact]
    public void ARowStrideWiderThanThePictureIsRespectedAndTooFewPixelsAreRefused()
    {
        // A 2 x 2 picture in rows of 3 pixels: the third pixel of each row is not part of it.
        var src = Rgba(3, 2, (x, y) => x < 2 ? ((byte)10, (byte)20, (byte)30, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255));
        using var half = PixelBuffer.Reduce(src, 2, 2, 3 * 4, 1);
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, Pixel(half, 0, 0));
        Assert.Throws<ArgumentException>(() => PixelBuffer.Reduce(src.AsSpan(0, 19), 2, 2, 3 * 4, 1));
    }

    private static DrawList Quads(params (int page, float texels, float canvas)[] quads)
    {
        var list = new DrawList();
        foreach (var (page, texels, canvas) in quads)
        {
            ref var c = ref list.Add();
            c.op = DrawOp.Quad; c.texture = DrawTexture.Page; c.page = page;
            c.p0 = new(100, 100); c.p1 = new(100, 100 + canvas); c.p2 = new(100 + canvas, 100 + canvas); c.p3 = new(100 + canvas, 100);
            c.t0 = new(0, texels); c.t1 = new(0, 0); c.t2 = new(texels, 0); c.t3 = new(texels, texels);
        }
        return list;
    }

    [Theory]
    // texels drawn over canvas pixels, on a window showing the canvas at half size: level, mip maps at that level
    [InlineData(200f, 200f, 1, false)]   // a UI picture at its canvas size: half the pixels suffice
    [InlineData(100f, 192f, 0, false)]   // a world sprite drawn at about one texel per pixel
    [InlineData(141f, 200f, 1, false)]   // magnified 1.4 at level 1: within the accepted magnification
    [InlineData(300f, 150f, 2, false)]   // drawn small: a coarse level at about one texel per pixel
    [InlineData(1200f, 200f, 3, true)]   // smaller than the coarsest level kept: minified, so mip-mapped
    [InlineData(16f, 400f, 3, false)]    // a small picture stretched over a large area asks for no detail
    public void ThePictureIsKeptAtTheCoarsestLevelThatShowsItSharply(float texels, float canvas, int level, bool mips)
    {
        var detail = new PictureDetail();
        detail.Reset(4);
        detail.Add(Quads((2, texels, canvas)), 0.5f);
        Assert.True(detail.Drawn(2));
        Assert.Equal(level, detail.FinestLevel(2));
        Assert.Equal(mips, detail.NeedsMips(2, level));
    }

    [Fact]
    public void ThePictureFollowsItsFinestUseAndTextAndShapesSampleTheGlyphPicture()
    {
        var detail = new PictureDetail();
        detail.Reset(4);
        var list = Quads((3, 400f, 100f), (3, 100f, 192f), (7, 100f, 100f));
        ref var text = ref list.Add();
        text.op = DrawOp.Quad; text.texture = DrawTexture.Font;
        detail.Add(list, 0.5f);
        Assert.Equal(0, detail.FinestLevel(3));                 // one sprite drawn large wins over one drawn small
        Assert.True(detail.NeedsMips(3, 0));                    // and the small one still wants mip maps
        Assert.True(detail.Drawn(0));                           // the glyphs, and a page out of range, are picture 0
        Assert.False(detail.Drawn(1));
        Assert.Equal(0, PictureDetail.PictureOf(list[2], 4));
    }

    [Fact]
    public void ThePageSizeComesFromThePngHeaderAndAnythingElseIsNoSize()
    {
        var dir = Directory.CreateTempSubdirectory("tiltini-png-").FullName;
        try
        {
            var head = new byte[33];
            BinaryPrimitives.WriteUInt64BigEndian(head, 0x89504E470D0A1A0AUL);
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 13);
            "IHDR"u8.CopyTo(head.AsSpan(12));
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(16), 2036);
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(20), 1028);
            File.WriteAllBytes(Path.Combine(dir, "page.png"), head);
            File.WriteAllBytes(Path.Combine(dir, "short.png"), head[..20]);
            File.WriteAllText(Path.Combine(dir, "text.png"), "not a picture, only some words here");

            Assert.Equal((2036, 1028), PngReader.Size(Path.Combine(dir, "page.png")));
            foreach (var name in new[] { "short.png", "text.png", "missing.png" })
                Assert.Null(PngReader.Size(Path.Combine(dir, name)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
