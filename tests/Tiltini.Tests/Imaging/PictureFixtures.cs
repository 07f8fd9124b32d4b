using System.Buffers.Binary;
using System.IO.Compression;

namespace Tiltini.Tests.Imaging;

/// <summary>
/// Writes small PNG and JPEG files of the kinds found in the wild, to decode in tests: PNG of every colour
/// type, 1 to 16 bits, interlaced or not; JPEG of flat 8 x 8 blocks (only the blocks' mean is coded, so the
/// decoded pixels are known exactly), grey or colour, baseline or progressive.
/// </summary>
public static class PictureFixtures
{
    /// <summary>PNG colour types.</summary>
    public const int Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6;

    /// <summary>
    /// A PNG of <paramref name="w"/> x <paramref name="h"/> whose samples come from <paramref name="sample"/>
    /// (x, y, channel) in the file's own depth; with a palette, the one sample is the index.
    /// </summary>
    public static byte[] Png(int w, int h, int colorType, int depth, Func<int, int, int, int> sample, bool interlaced = false,
        byte[]? palette = null, byte[]? transparency = null)
    {
        int channels = colorType switch { Grey => 1, Rgb => 3, Palette => 1, GreyAlpha => 2, _ => 4 };
        using var raw = new MemoryStream();
        if (!interlaced) Pass(raw, w, h, 0, 0, 1, 1, channels, depth, sample);
        else
        {
            // Adam7: seven sub-pictures, each a grid of every n-th pixel from an offset.
            int[] x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++) Pass(raw, w, h, x0[p], y0[p], dx[p], dy[p], channels, depth, sample);
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType; ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", ihdr);
        if (palette is not null) Chunk(png, "PLTE", palette);
        if (transparency is not null) Chunk(png, "tRNS", transparency);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);
            Chunk(png, "IDAT", z.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Pass(Stream raw, int w, int h, int x0, int y0, int dx, int dy, int channels, int depth, Func<int, int, int, int> sample)
    {
        int pw = (w - x0 + dx - 1) / dx, ph = (h - y0 + dy - 1) / dy;
        if (pw <= 0 || ph <= 0) return;
        int rowBytes = (pw * channels * depth + 7) / 8;
        for (int py = 0; py < ph; py++)
        {
            var row = new byte[rowBytes];
            int bit = 0;
            for (int px = 0; px < pw; px++)
                for (int c = 0; c < channels; c++)
                {
                    int v = sample(x0 + px * dx, y0 + py * dy, c);
                    if (depth == 16) { row[bit / 8] = (byte)(v >> 8); row[bit / 8 + 1] = (byte)v; }
                    else if (depth == 8) row[bit / 8] = (byte)v;
                    else row[bit / 8] |= (byte)((v & ((1 << depth) - 1)) << (8 - depth - bit % 8));
                    bit += depth;
                }
            raw.WriteByte(0); // no row filter
            raw.Write(row);
        }
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
        s.Write(n);
        var tb = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(tb); s.Write(body);
        uint crc = Crc(Crc(0xFFFFFFFFu, tb), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(n, crc);
        s.Write(n);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(i =>
    {
        uint c = (uint)i;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// A JPEG of <paramref name="w"/> x <paramref name="h"/> (multiples of 8) in flat 8 x 8 blocks: block (bx, by)
    /// has the component values <paramref name="block"/>(bx, by) (one for grey, Y Cb Cr for colour).
    /// </summary>
    public static byte[] FlatJpeg(int w, int h, bool colour, bool progressive, Func<int, int, int[]> block)
    {
        int comps = colour ? 3 : 1;
        using var s = new MemoryStream();
        void Marker(int m, byte[] body)
        {
            s.WriteByte(0xFF); s.WriteByte((byte)m);
            s.WriteByte((byte)((body.Length + 2) >> 8)); s.WriteByte((byte)(body.Length + 2));
            s.Write(body);
        }
        s.WriteByte(0xFF); s.WriteByte(0xD8);
        Marker(0xDB, [0x00, .. Enumerable.Repeat((byte)1, 64)]); // one table, every step 1
        var sof = new List<byte> { 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, (byte)comps };
        for (int c = 0; c < comps; c++) sof.AddRange([(byte)(c + 1), 0x11, 0]);
        Marker(progressive ? 0xC2 : 0xC0, sof.ToArray());
        // DC table: categories 0..11, each a 4-bit code (0000 to 1011). AC table: a 1-bit end of block.
        Marker(0xC4, [0x00, 0, 0, 0, 12, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11]);
        if (!progressive) Marker(0xC4, [0x10, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00]);
        var sos = new List<byte> { (byte)comps };
        for (int c = 0; c < comps; c++) sos.AddRange([(byte)(c + 1), 0x00]);
        sos.AddRange(progressive ? [0, 0, 0] : [0, 63, 0]);
        Marker(0xDA, sos.ToArray());

        var bits = new BitWriter(s);
        var prev = new int[comps];
        for (int by = 0; by < h / 8; by++)
            for (int bx = 0; bx < w / 8; bx++)
            {
                var v = block(bx, by);
                for (int c = 0; c < comps; c++)
                {
                    int dc = 8 * (v[c] - 128); // the mean of a flat block, as the transform scales it
                    int diff = dc - prev[c];
                    prev[c] = dc;
                    int cat = diff == 0 ? 0 : 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)Math.Abs(diff));
                    bits.Write(cat, 4);
                    if (cat > 0) bits.Write(diff > 0 ? diff : diff + (1 << cat) - 1, cat);
                    if (!progressive) bits.Write(0, 1); // end of block
                }
            }
        bits.Flush();
        s.WriteByte(0xFF); s.WriteByte(0xD9);
        return s.ToArray();
    }

    private sealed class BitWriter(Stream s)
    {
        private int _acc, _n;

        public void Write(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                _acc = (_acc << 1) | ((value >> i) & 1);
                if (++_n == 8) Emit();
            }
        }

        public void Flush()
        {
            while (_n != 0) { _acc = (_acc << 1) | 1; if (++_n == 8) Emit(); }
        }

        private void Emit()
        {
            s.WriteByte((byte)_acc);
            if (_acc == 0xFF) s.WriteByte(0); // a coded 0xFF is followed by a zero byte
            _acc = 0; _n = 0;
        }
    }
}
