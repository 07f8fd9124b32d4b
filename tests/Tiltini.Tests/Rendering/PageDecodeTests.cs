/*
 * Checks the PNG page decoders by comparing their output with pixels known by another route: the
 * bytes that were encoded, the plain PngReader.Read, or PixelBuffer and PagePacking working on the
 * whole picture. Write encodes ordinary files, Crafted assembles a PNG by hand to control its row
 * filters, and Page makes a picture with known opaque areas and sprites. PngReader.DecodeRgba is
 * tested with counted unmanaged memory, PageDecoder with reused buffers and a list that receives
 * the opaque sprites. Each test works in its own temporary directory and deletes it at the end,
 * even after a failure.
 */
using System.Runtime.InteropServices;
using StbImageWriteSharp;

namespace Tiltini.Tests.Rendering;

/// <summary>The window's fast decoder of atlas pages (8-bit RGBA PNG) against the pixels that were written.</summary>
public class PageDecodeTests
{
    /// <summary>
    /// Counts the blocks handed out and not yet returned, so a test can show that a decoder
    /// released its memory: Live must be back at 0 at the end, also when decoding threw.
    /// </summary>
    private sealed class Allocations
    {
        public int Live;
        public IntPtr Allocate(long n) { Live++; return Marshal.AllocHGlobal((nint)n); }
        public void Free(IntPtr p) { Live--; Marshal.FreeHGlobal(p); }
    }

    private static string Write(string dir, string name, byte[] rgba, int w, int h, ColorComponents kind = ColorComponents.RedGreenBlueAlpha)
    {
        var path = Path.Combine(dir, name);
        using var f = File.Create(path);
        new ImageWriter().WritePng(rgba, w, h, kind, f);
        return path;
    }

    /// <summary>An 8-bit RGBA PNG whose rows carry the given filter types over random bytes.</summary>
    private static string Crafted(string dir, int w, int h, Func<int, int> filterOfRow, int seed)
    {
        var rng = new Random(seed);
        // Each row is one filter byte followed by w * 4 data bytes, 245 bytes for a width of 61.
        // Random data is valid under each filter, since PNG filters add modulo 256.
        var raw = new byte[(w * 4 + 1) * h];
        rng.NextBytes(raw);
        for (int y = 0; y < h; y++) raw[y * (w * 4 + 1)] = (byte)filterOfRow(y);
        using var z = new MemoryStream();
        // The inner using ends before z is read, because disposing the ZLibStream writes the end
        // of the compressed data; leaveOpen keeps z usable afterwards.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] body)
        {
            Span<byte> n = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
            // A chunk is its length, type, body and a four-byte CRC. The length counts the body
            // alone. The CRC is left at zero here, so these files suit only readers that do not
            // compare it.
            png.Write(n); png.Write(System.Text.Encoding.ASCII.GetBytes(type)); png.Write(body); png.Write(new byte[4]);
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6, which is RGBA; the zeros left after them mean the
        // standard compression and filter methods and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        // The data split over two IDAT chunks with another chunk before them, as encoders may write it.
        Chunk("tEXt", System.Text.Encoding.ASCII.GetBytes("Comment\0made for a test"));
        var data = z.ToArray();
        // The cut falls at a third of the compressed bytes, without regard to rows, so a decoder
        // has to join the chunks into one stream.
        Chunk("IDAT", data[..(data.Length / 3)]);
        Chunk("IDAT", data[(data.Length / 3)..]);
        Chunk("IEND", []);
        var path = Path.Combine(dir, $"crafted-{seed}.png");
        File.WriteAllBytes(path, png.ToArray());
        return path;
    }

    [Theory]
    [InlineData(0)]   // every filter in turn, the first row too (which has no row above)
    [InlineData(4)]   // Paeth throughout, where ties between the neighbours are common
    [InlineData(-1)]  // a random filter per row
    public void EveryRowFilterDecodesAsThePlainReaderDoes(int kind)
    {
        var dir = Directory.CreateTempSubdirectory("tiltini-page-").FullName;
        try
        {
            const int w = 61, h = 47;
            var rng = new Random(3);
            // Kind 4 puts Paeth on row 0 as well, where the missing row above counts as zeros.
            // Crafted asks for the filters once per row from the top, so the seeded rng gives the
            // same file on each run.
            var path = Crafted(dir, w, h, y => kind switch { 0 => y % 5, 4 => 4, _ => rng.Next(5) }, seed: 11 + kind);
            var expected = PngReader.Read(path, out _, out _);
            var mem = new Allocations();

            var data = PngReader.DecodeRgba(path, mem.Allocate, mem.Free, out int dw, out int dh);
            var decoded = new byte[w * h * 4];
            Marshal.Copy(data, decoded, 0, decoded.Length);
            // The returned block belongs to the caller. Once it is freed, Live can be 0 only if
            // the decoder also gave back any working memory it took.
            mem.Free(data);

            Assert.Equal((w, h), (dw, dh));
            Assert.Equal(expected, decoded);
            Assert.Equal(0, mem.Live);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void OtherKindsAreLeftToTheGeneralDecoderAndDamageIsRefusedWithNothingKept()
    {
        var dir = Directory.CreateTempSubdirectory("tiltini-page-").FullName;
        try
        {
            var rgb = Write(dir, "rgb.png", new byte[4 * 4 * 3], 4, 4, ColorComponents.RedGreenBlue);
            var good = File.ReadAllBytes(Write(dir, "good.png", Enumerable.Range(0, 32 * 32 * 4).Select(i => (byte)(i * 7)).ToArray(), 32, 32));
            var cut = Path.Combine(dir, "cut.png");
            File.WriteAllBytes(cut, good[..(good.Length / 2)]);
            var text = Path.Combine(dir, "text.png");
            File.WriteAllText(text, "not a picture at all, just some words");
            var mem = new Allocations();

            Assert.Equal(IntPtr.Zero, PngReader.DecodeRgba(rgb, mem.Allocate, mem.Free, out _, out _));
            Assert.Throws<InvalidDataException>(() => PngReader.DecodeRgba(cut, mem.Allocate, mem.Free, out _, out _));
            Assert.Throws<InvalidDataException>(() => PngReader.DecodeRgba(text, mem.Allocate, mem.Free, out _, out _));
            // The test itself frees nothing here, so each refused call must have returned whatever
            // it allocated before it gave up.
            Assert.Equal(0, mem.Live);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Rows of a crafted page with transparent, half-transparent and opaque regions, and sprites on it.</summary>
    private static (string path, byte[] rgba, List<(int x, int y, int w, int h)> sprites) Page(string dir, int w, int h)
    {
        var rgba = new byte[w * h * 4];
        var rng = new Random(w * 31 + h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)rng.Next(256); rgba[i + 1] = (byte)(x * 5); rgba[i + 2] = (byte)(y * 3);
                // Three bands of columns: for w = 37, columns 0 to 11 are opaque, 12 to 23 have
                // random alpha and 24 to 36 are fully transparent.
                rgba[i + 3] = x < w / 3 ? (byte)255 : x < 2 * w / 3 ? (byte)rng.Next(256) : (byte)0;
            }
        rgba[(5 * w + 2) * 4 + 3] = 254; // one pixel short of opaque inside the first sprite's column range
        // The tests expect exactly the entries at index 0 and 3 to be reported as opaque, so
        // changing the order or the rectangles here means changing those checks.
        var sprites = new List<(int x, int y, int w, int h)>
        {
            (0, 0, w / 3, 4),        // opaque
            (0, 4, w / 3, 4),        // holds the pixel at (2, 5)
            (w / 3, 0, 4, 4),        // translucent
            (0, h - 3, w / 3, 3),    // opaque, down to the last row
            (w - 2, h - 2, 4, 4),    // past the page's edge: never opaque
        };
        return (Write(dir, $"page-{w}x{h}.png", rgba, w, h), rgba, sprites);
    }

    /// <summary>
    /// 37 by 23 is odd both ways, so halving leaves a rest at the right and bottom edges, while 36
    /// by 24 divides evenly by 4.
    /// </summary>
    [Theory]
    [InlineData(37, 23, 0, false)]
    [InlineData(37, 23, 0, true)]
    [InlineData(37, 23, 1, false)]
    [InlineData(37, 23, 1, true)]
    [InlineData(36, 24, 2, true)]
    [InlineData(37, 23, 3, false)]
    public void RowByRowDecodeGivesThePixelsOfTheWholePictureReduced(int w, int h, int level, bool mips)
    {
        var dir = Directory.CreateTempSubdirectory("tiltini-page-").FullName;
        try
        {
            var (path, rgba, sprites) = Page(dir, w, h);
            using var expected = PixelBuffer.Reduce(rgba, w, h, w * 4, level, mips);
            using var decoder = new PageDecoder();
            // Declared inside the try, so the handle is closed before the finally block deletes
            // the directory; Windows would refuse to delete a file still held open this way.
            using var file = File.OpenHandle(path);
            using var into = PixelBuffer.Empty();
            var opaque = new List<(int x, int y, int w, int h)>();

            // Twice into the same buffer: nothing of the first decode is left over in the second.
            Assert.True(decoder.Decode(file, path, level, !mips, into, sprites, opaque));
            // Emptied so that the check below sees only the second call's sprites. The first call
            // used the opposite mips setting, which gives the reused buffer a different shape to
            // get rid of.
            opaque.Clear();
            Assert.True(decoder.Decode(file, path, level, mips, into, sprites, opaque));

            Assert.Equal((expected.Width, expected.Height, expected.Level, expected.MipCount), (into.Width, into.Height, into.Level, into.MipCount));
            Assert.Equal(expected.AllLevels.ToArray(), into.AllLevels.ToArray());
            // The rectangles come back in the page's own coordinates and in the order given,
            // whatever the level.
            Assert.Equal([sprites[0], sprites[3]], opaque);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DecodeIntoBlocksGivesWhatPackingTheWholePageGives(bool mips)
    {
        var dir = Directory.CreateTempSubdirectory("tiltini-page-").FullName;
        try
        {
            const int w = 150, h = 90;
            var (path, rgba, sprites) = Page(dir, w, h);
            // Two sprites whose margins overlap and one at the page's lower right edge.
            var boxes = new[] { (3, 3, 40, 30), (47, 3, 20, 30), (120, 60, 30, 30) }
                .Select(r => PagePacking.BoxOf(r, 0, w, h)!.Value).ToList();
            // Both ways use this same layout, so the test compares how the blocks are filled, not
            // where they are placed.
            var blocks = PagePacking.Layout(boxes, 0, PagePacking.Up(w), out int tw, out int th);
            using var whole = PixelBuffer.Reduce(rgba, w, h, w * 4, 0);
            using var expected = PixelBuffer.Empty();
            PagePacking.Pack(whole, blocks, tw, th, 0, mips, expected);
            using var decoder = new PageDecoder();
            using var file = File.OpenHandle(path);
            using var into = PixelBuffer.Empty();
            var opaque = new List<(int x, int y, int w, int h)>();

            Assert.True(decoder.DecodePacked(file, path, blocks, tw, th, mips, into, sprites, opaque));

            Assert.Equal((expected.Width, expected.Height, expected.MipCount), (into.Width, into.Height, into.MipCount));
            Assert.Equal(expected.AllLevels.ToArray(), into.AllLevels.ToArray());
            // Opacity is judged on the page, not on the packed result: sprites[3] covers columns 0
            // to 49 of rows 87 to 89, outside the three rectangles that were packed.
            Assert.Equal([sprites[0], sprites[3]], opaque);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void StraightDecodeClipsToItsTargetAndOtherKindsOrDamageAreRefused()
    {
        var dir = Directory.CreateTempSubdirectory("tiltini-page-").FullName;
        try
        {
            var (path, rgba, sprites) = Page(dir, 20, 10);
            using var decoder = new PageDecoder();
            var opaque = new List<(int x, int y, int w, int h)>();
            // Narrower and taller than the 20 by 10 page: four columns must be cut off, and rows
            // 10 and 11 must be zero afterwards.
            var target = new byte[16 * 12 * 4];
            using (var file = File.OpenHandle(path))
                Assert.True(decoder.DecodeStraight(file, path, target, 16, 12, sprites, opaque));
            // Columns 13 to 15 have alpha 0 but random red values, so this also demands that
            // colour under transparent pixels is kept as it was written.
            for (int y = 0; y < 12; y++)
                Assert.Equal(y < 10 ? rgba.AsSpan(y * 20 * 4, 16 * 4).ToArray() : new byte[16 * 4], target.AsSpan(y * 16 * 4, 16 * 4).ToArray());
            Assert.Equal([sprites[0], sprites[3]], opaque);

            var rgb = Write(dir, "rgb.png", new byte[4 * 4 * 3], 4, 4, ColorComponents.RedGreenBlue);
            var good = File.ReadAllBytes(path);
            var cut = Path.Combine(dir, "cut.png");
            File.WriteAllBytes(cut, good[..(good.Length / 2)]);
            var text = Path.Combine(dir, "text.png");
            File.WriteAllText(text, "not a picture at all, just some words");
            using var into = PixelBuffer.Empty();
            // Another kind of PNG is an ordinary answer of false, which leaves it to a different
            // decoder; damage throws instead.
            using (var f = File.OpenHandle(rgb)) Assert.False(decoder.Decode(f, rgb, 1, false, into, sprites, opaque));
            using (var f = File.OpenHandle(cut)) Assert.Throws<InvalidDataException>(() => decoder.Decode(f, cut, 1, false, into, sprites, opaque));
            using (var f = File.OpenHandle(text)) Assert.Throws<InvalidDataException>(() => decoder.Decode(f, text, 0, false, into, sprites, opaque));
            // After a failure the decoder reads the next page as well as ever.
            using (var f = File.OpenHandle(path)) Assert.True(decoder.Decode(f, path, 0, false, into, sprites, opaque));
            using var expected = PixelBuffer.Reduce(rgba, 20, 10, 20 * 4, 0);
            // The same decoder and buffer went through the refused calls above, so equal pixels
            // show that none of their state remains.
            Assert.Equal(expected.Pixels.ToArray(), into.Pixels.ToArray());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
