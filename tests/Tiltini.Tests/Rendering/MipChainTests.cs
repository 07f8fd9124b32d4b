using System.Buffers.Binary;
using Tiltini.Platform;

namespace Tiltini.Tests.Rendering;

/// <summary>The texture levels made on worker threads for the GPU sheets, and the page-size probe that lays the sheets out.</summary>
public class MipChainTests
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

    private static byte[] Pixel(MipChain c, int level, int x, int y) => c.Level(level).Slice((y * c.Width(level) + x) * 4, 4).ToArray();

    [Fact]
    public void LevelsArePremultipliedBoxFilteredAndKeepOneTransparentBorder()
    {
        // 3 x 2 in a slot of 4: the picture plus one transparent column and row, down to the slot's 1 x 1.
        var src = Rgba(3, 2, (x, y) => x == 0 && y == 0 ? ((byte)255, (byte)128, (byte)0, (byte)128) : ((byte)200, (byte)100, (byte)40, (byte)255));
        using var c = MipChain.Build(src, 3, 2, 3 * 4, 4);

        Assert.Equal(3, c.Levels);
        Assert.Equal(new[] { (4, 3), (2, 2), (1, 1) }, Enumerable.Range(0, c.Levels).Select(k => (c.Width(k), c.Height(k))));
        Assert.Equal(new byte[] { 128, 64, 0, 128 }, Pixel(c, 0, 0, 0));          // colour scaled by its alpha
        Assert.Equal(new byte[] { 200, 100, 40, 255 }, Pixel(c, 0, 2, 1));      // opaque pixels unchanged
        Assert.Equal(new byte[4], Pixel(c, 0, 3, 0));                           // the border column
        Assert.Equal(new byte[4], Pixel(c, 0, 1, 2));                           // the border row
        // (128 + 3 * 200 + 2) / 4 and so on: the four pixels under it, all present.
        Assert.Equal(new byte[] { 182, 91, 30, 223 }, Pixel(c, 1, 0, 0));
        // Half of this texel lies outside the picture and counts as transparent.
        Assert.Equal(new byte[] { 100, 50, 20, 128 }, Pixel(c, 1, 1, 0));
        Assert.Equal(new byte[4], Pixel(c, 1, 0, 1));
    }

    [Fact]
    public void APictureFillingTheSlotHasNoBorderAndOneLargerIsCutAtTheEdge()
    {
        var red = Rgba(6, 5, (x, y) => x < 4 && y < 4 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255));
        using var c = MipChain.Build(red, 6, 5, 6 * 4, 4);
        Assert.Equal(new[] { (4, 4), (2, 2), (1, 1) }, Enumerable.Range(0, c.Levels).Select(k => (c.Width(k), c.Height(k))));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(c, 2, 0, 0));           // nothing of the blue beyond the slot
        Assert.Throws<ArgumentException>(() => MipChain.Build(red, 6, 5, 6 * 4, 6));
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
