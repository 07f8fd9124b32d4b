using System.Runtime.InteropServices;
using StbImageWriteSharp;
using Tiltini.Platform;

namespace Tiltini.Tests.Rendering;

/// <summary>The window's fast decoder of atlas pages (8-bit RGBA PNG) against the pixels that were written.</summary>
public class PageDecodeTests
{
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
        var raw = new byte[(w * 4 + 1) * h];
        rng.NextBytes(raw);
        for (int y = 0; y < h; y++) raw[y * (w * 4 + 1)] = (byte)filterOfRow(y);
        using var z = new MemoryStream();
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] body)
        {
            Span<byte> n = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
            png.Write(n); png.Write(System.Text.Encoding.ASCII.GetBytes(type)); png.Write(body); png.Write(new byte[4]);
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        // The data split over two IDAT chunks with another chunk before them, as encoders may write it.
        Chunk("tEXt", System.Text.Encoding.ASCII.GetBytes("Comment\0made for a test"));
        var data = z.ToArray();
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
            var path = Crafted(dir, w, h, y => kind switch { 0 => y % 5, 4 => 4, _ => rng.Next(5) }, seed: 11 + kind);
            var expected = PngReader.Read(path, out _, out _);
            var mem = new Allocations();

            var data = PngReader.DecodeRgba(path, mem.Allocate, mem.Free, out int dw, out int dh);
            var decoded = new byte[w * h * 4];
            Marshal.Copy(data, decoded, 0, decoded.Length);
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
            Assert.Equal(0, mem.Live);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
