/*
 * Encodes packed RGBA rows, top row first, as a PNG on the caller's stream, which stays open.
 * Write emits the signature, then passes the header, the pixel data and the end marker to Chunk,
 * which frames each with its length and checksum. The rows are filtered and deflated into memory
 * first, because a chunk's length comes before its data. The checksum table is the one piece of
 * state shared between calls, filled once and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tiltini.Platform.Imaging;

/// <summary>Writes 8-bit RGBA pictures as PNG; each row takes the filter that leaves the least to compress.</summary>
public static class PngWriter
{
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr[4..], (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA; deflate, standard filters, not interlaced
        Chunk(output, "IHDR"u8, ihdr);

        int stride = width * 4;
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var line = new byte[stride + 1];
            var best = new byte[stride + 1];
            // Zeros serve as the row above the first one, as PNG's filters expect.
            var empty = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                var cur = rgba.Slice(y * stride, stride);
                var prev = y > 0 ? rgba.Slice((y - 1) * stride, stride) : empty;
                long bestCost = long.MaxValue;
                for (byte f = 0; f <= 4; f++)
                {
                    line[0] = f;
                    long cost = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                        int predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                        // The difference wraps modulo 256, which the reader undoes by adding: 3 -
                        // 250 becomes 9.
                        byte v = (byte)(cur[i] - predicted);
                        line[i + 1] = v;
                        // Bytes count as signed distances from zero, so 255 costs 1 and 128 costs
                        // 128.
                        cost += v < 128 ? v : 256 - v;
                    }
                    // Swapping keeps the winner without copying; on a tie the lower filter number
                    // stays.
                    if (cost < bestCost) { bestCost = cost; (line, best) = (best, line); }
                }
                z.Write(best);
            }
        }
        // Disposing the ZLibStream above has written the last compressed bytes; GetBuffer may be
        // longer than the content, hence the slice.
        Chunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(output, "IEND"u8, []);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, the order readers rely on. For 10, 20, 12, p is 18 and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Takes and returns the running value without the final inversion, so calls can be chained.
    /// </summary>
    private static uint Crc(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (var x in bytes) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c;
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data, but not the length.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }
}
