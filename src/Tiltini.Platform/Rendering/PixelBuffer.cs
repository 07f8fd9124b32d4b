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

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Level { get; private set; }

    /// <summary>Levels held: 1, or a full mip chain after the picture (each level half the one before, rounded down, to 1 x 1), as a GPU takes one.</summary>
    public int MipCount { get; private set; }

    private PixelBuffer(int width, int height, int level, int mipCount = 1)
    {
        Width = width; Height = height; Level = level; MipCount = mipCount;
        _data = (byte*)NativeMemory.AllocZeroed((nuint)ChainBytes(width, height, mipCount));
    }

    /// <summary>A buffer with no pixels yet, for a decoder to fill again and again (<see cref="Renew"/>).</summary>
    public static PixelBuffer Empty() => new(1, 1, 0);

    /// <summary>
    /// Gives this buffer new, transparent pixels of this size (its old ones, if any, are freed), so that code
    /// making pictures all the time reuses one object for them rather than making a new one each time.
    /// </summary>
    public void Renew(int width, int height, int level, int mipCount = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (_data != null) NativeMemory.Free(_data);
        else GC.ReRegisterForFinalize(this);
        _data = null;
        _data = (byte*)NativeMemory.AllocZeroed((nuint)ChainBytes(width, height, mipCount));
        Width = width; Height = height; Level = level; MipCount = mipCount;
    }

    /// <summary>Adds the mip chain after the picture, in place (the pixels move at most once, to a larger block).</summary>
    public void AddMipChain()
    {
        if (MipCount > 1) return;
        int count = ChainCount(Width, Height);
        if (count == 1) return;
        _data = (byte*)NativeMemory.Realloc(Pointer, (nuint)ChainBytes(Width, Height, count));
        MipCount = count;
        FillChain();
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
    internal void FillChain()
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
    /// <param name="into">A buffer to hold the result (its pixels are renewed), or null for a new one.</param>
    public static PixelBuffer Reduce(ReadOnlySpan<byte> rgba, int width, int height, int stride, int level, bool mips = false, PixelBuffer? into = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        if (width < 1 || height < 1) throw new ArgumentException("the picture is empty", nameof(width));
        if (rgba.Length < (long)(height - 1) * stride + width * 4) throw new ArgumentException("fewer pixels than the size says", nameof(rgba));
        var result = into ?? new PixelBuffer(1, 1, 0);
        if (level == 0)
        {
            result.Renew(width, height, 0, mips ? ChainCount(width, height) : 1);
            for (int y = 0; y < height; y++) Premultiply(rgba.Slice(y * stride, width * 4), result._data + (long)y * width * 4);
            if (mips) result.FillChain();
            return result;
        }
        // The first halving reads the source and premultiplies on the way, so the full size is never held.
        int w1 = (width + 1) / 2, h1 = (height + 1) / 2;
        byte* half = level == 1 ? null : (byte*)NativeMemory.AllocZeroed((nuint)((long)w1 * h1 * 4));
        if (level == 1) { result.Renew(w1, h1, 1, mips ? ChainCount(w1, h1) : 1); half = result._data; }
        fixed (byte* s = rgba)
            for (int y = 0; y < h1; y++)
                HalveRows(s + (long)2 * y * stride, 2 * y + 1 < height ? s + (long)(2 * y + 1) * stride : null, width, half + (long)y * w1 * 4);
        if (level > 1) Finish(half, w1, h1, level, mips, result);
        else if (mips) result.FillChain();
        return result;
    }

    /// <summary>
    /// Halves a level-1 picture (premultiplied, freed here) down to <paramref name="level"/> into
    /// <paramref name="result"/>, followed by its mip chain if asked.
    /// </summary>
    internal static void Finish(byte* half, int w1, int h1, int level, bool mips, PixelBuffer result)
    {
        byte* cur = half;
        int cw = w1, ch = h1;
        try
        {
            for (int k = 2; k <= level; k++)
            {
                int w = (cw + 1) / 2, h = (ch + 1) / 2;
                byte* next;
                if (k == level) { result.Renew(w, h, k, mips ? ChainCount(w, h) : 1); next = result._data; }
                else next = (byte*)NativeMemory.AllocZeroed((nuint)((long)w * h * 4));
                Halve(cur, cw, ch, next, w, h);
                NativeMemory.Free(cur);
                cur = k == level ? null : next;
                cw = w; ch = h;
            }
        }
        finally { if (cur != null) NativeMemory.Free(cur); }
        if (mips) result.FillChain();
    }

    /// <summary>The buffer's pixels for a decoder writing into it (after <see cref="Renew"/>).</summary>
    internal byte* Data => _data;

    internal static int ChainLength(int width, int height) => ChainCount(width, height);

    internal static void Premultiply(ReadOnlySpan<byte> row, byte* d)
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

    /// <summary>
    /// One row of the first halving: the premultiplied mean of the straight-alpha pixels under each texel, from
    /// the rows <paramref name="r0"/> and <paramref name="r1"/> (null below the picture's last row) of
    /// <paramref name="sw"/> pixels, pixels past the edge counting as transparent.
    /// </summary>
    internal static void HalveRows(byte* r0, byte* r1, int sw, byte* d)
    {
        int dw = (sw + 1) / 2, x = 0;
        if (r1 != null)
        {
            // Where all four pixels under a texel are in the picture: a texel of four transparent pixels
            // stays zero, one of four opaque ones is a plain average, and only a mix is premultiplied.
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
                Texel(r0, r1, sw, x, d + x * 4);
            }
        }
        for (; x < dw; x++) Texel(r0, r1, sw, x, d + x * 4);
    }

    /// <summary>One texel of the first halving: the premultiplied mean of the up to four pixels under it.</summary>
    private static void Texel(byte* r0, byte* r1, int sw, int x, byte* d)
    {
        int r = 0, g = 0, b = 0, a = 0;
        for (int row = 0; row < 2; row++)
        {
            byte* src = row == 0 ? r0 : r1;
            if (src == null) continue;
            for (int xx = 2 * x; xx < Math.Min(sw, 2 * x + 2); xx++)
            {
                byte* i = src + xx * 4;
                int al = i[3];
                if (al == 0) continue;
                a += al;
                if (al == 255) { r += i[0]; g += i[1]; b += i[2]; }
                else { r += (i[0] * al + 127) / 255; g += (i[1] * al + 127) / 255; b += (i[2] * al + 127) / 255; }
            }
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

    ~PixelBuffer()
    {
        if (_data != null) NativeMemory.Free(_data);
        _data = null;
    }
}
