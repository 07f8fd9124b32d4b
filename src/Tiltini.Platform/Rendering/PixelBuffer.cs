using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// Premultiplied RGBA pixels outside the managed heap, ready for the GPU: a picture at one level of its
/// box-filtered chain (level k is ceil(w / 2^k) x ceil(h / 2^k), pixels past the picture's edge counting
/// as transparent). Alpha is premultiplied so that filtering never pulls in the colour of transparent
/// pixels. Made on worker threads; freed by <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    private byte* _data;

    public int Width { get; }
    public int Height { get; }
    public int Level { get; }

    /// <summary>Levels held: 1, or a full mip chain after the picture (each level half the one before, rounded down, to 1 x 1), as a GPU takes one.</summary>
    public int MipCount { get; }

    private PixelBuffer(int width, int height, int level, int mipCount = 1)
    {
        Width = width; Height = height; Level = level; MipCount = mipCount;
        _data = (byte*)NativeMemory.AllocZeroed((nuint)ChainBytes(width, height, mipCount));
    }

    private static long ChainBytes(int width, int height, int mipCount)
    {
        long bytes = 0;
        for (int k = 0; k < mipCount; k++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2)) bytes += (long)width * height * 4;
        return bytes;
    }

    /// <summary>
    /// This picture followed by its mip maps down to 1 x 1, each a 2 x 2 box filter of the one before (the
    /// last row or column of an odd edge is left out, as the GPU's own levels are sized).
    /// </summary>
    public PixelBuffer WithMipChain()
    {
        var chain = new PixelBuffer(Width, Height, Level, ChainCount(Width, Height));
        long baseBytes = (long)Width * Height * 4;
        Buffer.MemoryCopy(Pointer, chain._data, baseBytes, baseBytes);
        chain.FillChain();
        return chain;
    }

    private static int ChainCount(int width, int height) => 1 + System.Numerics.BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>Makes every level after the first from the one before it.</summary>
    private void FillChain()
    {
        byte* src = _data;
        int sw = Width, sh = Height;
        for (int k = 1; k < MipCount; k++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + (long)sw * sh * 4;
            HalveDown(src, sw, sh, dst, dw, dh);
            src = dst; sw = dw; sh = dh;
        }
    }

    /// <summary>A 2 x 2 box filter into a level half the size rounded down (an edge of 1 stays 1).</summary>
    private static void HalveDown(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            byte* r0 = src + (long)Math.Min(2 * y, sh - 1) * sw * 4;
            byte* r1 = src + (long)Math.Min(2 * y + 1, sh - 1) * sw * 4;
            byte* d = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * 4, x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                for (int c = 0; c < 4; c++)
                    d[x * 4 + c] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
            }
        }
    }

    public byte* Pointer
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data == null, this);
            return _data;
        }
    }

    public ReadOnlySpan<byte> Pixels => new(Pointer, Width * Height * 4);

    /// <summary>The picture and, after it, each level of its mip chain (<see cref="MipCount"/>).</summary>
    public ReadOnlySpan<byte> AllLevels => new(Pointer, (int)ChainBytes(Width, Height, MipCount));

    /// <summary>The level's edge for a full-size edge: each level halves, rounding up.</summary>
    public static int Edge(int full, int level)
    {
        for (int k = 0; k < level; k++) full = (full + 1) / 2;
        return Math.Max(1, full);
    }

    /// <summary>Level <paramref name="level"/> of a straight-alpha RGBA picture with rows of <paramref name="stride"/> bytes.</summary>
    /// <param name="mips">Followed by its mip chain, as <see cref="WithMipChain"/> gives, made in place so that
    /// the level is never held twice.</param>
    public static PixelBuffer Reduce(ReadOnlySpan<byte> rgba, int width, int height, int stride, int level, bool mips = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        if (width < 1 || height < 1) throw new ArgumentException("the picture is empty", nameof(width));
        if (rgba.Length < (long)(height - 1) * stride + width * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        if (level == 0)
        {
            var full = new PixelBuffer(width, height, 0, mips ? ChainCount(width, height) : 1);
            for (int y = 0; y < height; y++) Premultiply(rgba.Slice(y * stride, width * 4), full._data + (long)y * width * 4);
            if (mips) full.FillChain();
            return full;
        }
        // The first halving reads the source and premultiplies on the way, so the full size is never held.
        int w1 = (width + 1) / 2, h1 = (height + 1) / 2;
        var cur = new PixelBuffer(w1, h1, 1, mips && level == 1 ? ChainCount(w1, h1) : 1);
        HalveStraight(rgba, width, height, stride, cur);
        for (int k = 2; k <= level; k++)
        {
            int w = (cur.Width + 1) / 2, h = (cur.Height + 1) / 2;
            var next = new PixelBuffer(w, h, k, mips && k == level ? ChainCount(w, h) : 1);
            Halve(cur._data, cur.Width, cur.Height, next._data, next.Width, next.Height);
            cur.Dispose();
            cur = next;
        }
        if (mips) cur.FillChain();
        return cur;
    }

    private static void Premultiply(ReadOnlySpan<byte> row, byte* d)
    {
        for (int i = 0; i < row.Length; i += 4)
        {
            int a = row[i + 3];
            if (a == 255) { d[i] = row[i]; d[i + 1] = row[i + 1]; d[i + 2] = row[i + 2]; d[i + 3] = 255; }
            else if (a != 0)
            {
                d[i] = (byte)((row[i] * a + 127) / 255);
                d[i + 1] = (byte)((row[i + 1] * a + 127) / 255);
                d[i + 2] = (byte)((row[i + 2] * a + 127) / 255);
                d[i + 3] = (byte)a;
            }
        }
    }

    private static void HalveStraight(ReadOnlySpan<byte> src, int sw, int sh, int stride, PixelBuffer dst)
    {
        fixed (byte* s = src)
        {
            for (int y = 0; y < dst.Height; y++)
            {
                byte* d = dst._data + (long)y * dst.Width * 4;
                int x = 0;
                if (2 * y + 1 < sh)
                {
                    // Where all four pixels under a texel are in the picture: a texel of four transparent pixels
                    // stays zero, one of four opaque ones is a plain average, and only a mix is premultiplied.
                    byte* r0 = s + (long)2 * y * stride, r1 = r0 + stride;
                    for (int full = sw / 2; x < full; x++)
                    {
                        uint p = Unsafe.ReadUnaligned<uint>(r0 + 8 * x), q = Unsafe.ReadUnaligned<uint>(r0 + 8 * x + 4);
                        uint u = Unsafe.ReadUnaligned<uint>(r1 + 8 * x), v = Unsafe.ReadUnaligned<uint>(r1 + 8 * x + 4);
                        uint alphas = (p >> 24) | ((q >> 24) << 8) | ((u >> 24) << 16) | (v & 0xFF000000);
                        if (alphas == 0) continue;
                        if (alphas == 0xFFFFFFFF)
                        {
                            d[x * 4] = (byte)((int)((p & 0xFF) + (q & 0xFF) + (u & 0xFF) + (v & 0xFF) + 2) >> 2);
                            d[x * 4 + 1] = (byte)((int)(((p >> 8) & 0xFF) + ((q >> 8) & 0xFF) + ((u >> 8) & 0xFF) + ((v >> 8) & 0xFF) + 2) >> 2);
                            d[x * 4 + 2] = (byte)((int)(((p >> 16) & 0xFF) + ((q >> 16) & 0xFF) + ((u >> 16) & 0xFF) + ((v >> 16) & 0xFF) + 2) >> 2);
                            d[x * 4 + 3] = 255;
                            continue;
                        }
                        Texel(s, stride, sw, sh, x, y, d + x * 4);
                    }
                }
                for (; x < dst.Width; x++) Texel(s, stride, sw, sh, x, y, d + x * 4);
            }
        }
    }

    /// <summary>One texel of the first halving: the premultiplied mean of the up to four pixels under it.</summary>
    private static void Texel(byte* src, int stride, int sw, int sh, int x, int y, byte* d)
    {
        int r = 0, g = 0, b = 0, a = 0;
        for (int yy = 2 * y; yy < Math.Min(sh, 2 * y + 2); yy++)
            for (int xx = 2 * x; xx < Math.Min(sw, 2 * x + 2); xx++)
            {
                byte* i = src + (long)yy * stride + xx * 4;
                int al = i[3];
                if (al == 0) continue;
                a += al;
                if (al == 255) { r += i[0]; g += i[1]; b += i[2]; }
                else { r += (i[0] * al + 127) / 255; g += (i[1] * al + 127) / 255; b += (i[2] * al + 127) / 255; }
            }
        d[0] = (byte)((r + 2) >> 2); d[1] = (byte)((g + 2) >> 2);
        d[2] = (byte)((b + 2) >> 2); d[3] = (byte)((a + 2) >> 2);
    }

    /// <summary>Halves premultiplied RGBA with a 2 x 2 box filter, pixels outside the source counting as transparent.</summary>
    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = 2 * y, y1 = 2 * y + 1;
            byte* r0 = src + (long)y0 * sw * 4;
            byte* r1 = y1 < sh ? src + (long)y1 * sw * 4 : null;
            byte* d = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int x0 = 2 * x * 4, x1 = x0 + 4;
                bool right = 2 * x + 1 < sw;
                for (int c = 0; c < 4; c++)
                {
                    int sum = r0[x0 + c];
                    if (right) sum += r0[x1 + c];
                    if (r1 != null) { sum += r1[x0 + c]; if (right) sum += r1[x1 + c]; }
                    d[x * 4 + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
        GC.SuppressFinalize(this);
    }

    ~PixelBuffer() { if (_data != null) NativeMemory.Free(_data); }
}
