using System.Runtime.InteropServices;

namespace Tiltini.Platform;

/// <summary>
/// A picture made ready for a square texture slot of a power-of-two edge: alpha premultiplied (so that
/// filtering never pulls in the colour of transparent pixels) and box-filtered level by level down to the
/// slot's 1 x 1 level. Each level keeps only the part that holds the picture plus one transparent row
/// and column where the slot has room, so that filtering at the picture's edge reads known pixels. With
/// slots at multiples of their edge in a larger texture, these levels are exactly that texture's levels.
/// Built on worker threads; the pixels live outside the managed heap until <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class MipChain : IDisposable
{
    private byte* _data;
    private readonly int[] _w, _h, _offset;

    public int SlotSize { get; }
    /// <summary>Levels from full size to the slot's 1 x 1.</summary>
    public int Levels => _w.Length;
    public int Width(int level) => _w[level];
    public int Height(int level) => _h[level];

    /// <summary>RGBA rows of one level, tightly packed.</summary>
    public ReadOnlySpan<byte> Level(int level)
    {
        ObjectDisposedException.ThrowIf(_data == null, this);
        return new ReadOnlySpan<byte>(_data + _offset[level], _w[level] * _h[level] * 4);
    }

    public byte* Pointer(int level)
    {
        ObjectDisposedException.ThrowIf(_data == null, this);
        return _data + _offset[level];
    }

    private MipChain(int slot, int[] w, int[] h, int[] offset, long bytes)
    {
        SlotSize = slot; _w = w; _h = h; _offset = offset;
        _data = (byte*)NativeMemory.AllocZeroed((nuint)bytes);
    }

    /// <summary>
    /// Builds the chain of a straight-alpha RGBA picture (rows of <paramref name="stride"/> bytes); a picture
    /// larger than the slot is cut at the slot's edge.
    /// </summary>
    public static MipChain Build(ReadOnlySpan<byte> rgba, int width, int height, int stride, int slotSize)
    {
        if (slotSize < 1 || (slotSize & (slotSize - 1)) != 0) throw new ArgumentException("the slot edge must be a power of two", nameof(slotSize));
        width = Math.Clamp(width, 0, slotSize); height = Math.Clamp(height, 0, slotSize);
        int levels = System.Numerics.BitOperations.Log2((uint)slotSize) + 1;
        var w = new int[levels]; var h = new int[levels]; var offset = new int[levels];
        long bytes = 0;
        for (int k = 0, cw = width, ch = height; k < levels; k++, cw = (cw + 1) / 2, ch = (ch + 1) / 2)
        {
            int edge = slotSize >> k;
            w[k] = Math.Min(cw + 1, edge); h[k] = Math.Min(ch + 1, edge);
            offset[k] = checked((int)bytes);
            bytes += (long)w[k] * h[k] * 4;
        }
        var chain = new MipChain(slotSize, w, h, offset, bytes);
        chain.Premultiply(rgba, width, height, stride);
        for (int k = 1; k < levels; k++)
            Downsample(chain._data + offset[k - 1], w[k - 1], h[k - 1], chain._data + offset[k], w[k], h[k]);
        return chain;
    }

    private void Premultiply(ReadOnlySpan<byte> src, int width, int height, int stride)
    {
        int dstStride = _w[0] * 4;
        for (int y = 0; y < height; y++)
        {
            var row = src.Slice(y * stride, width * 4);
            byte* d = _data + (long)y * dstStride;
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
    }

    /// <summary>Halves an RGBA picture with a 2 x 2 box filter, pixels outside the source counting as transparent.</summary>
    public static void Downsample(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = 2 * y, y1 = 2 * y + 1;
            byte* r0 = y0 < sh ? src + (long)y0 * sw * 4 : null;
            byte* r1 = y1 < sh ? src + (long)y1 * sw * 4 : null;
            byte* d = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++)
            {
                int x0 = 2 * x * 4, x1 = x0 + 4;
                bool left = 2 * x < sw, right = 2 * x + 1 < sw;
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0;
                    if (r0 != null) { if (left) sum += r0[x0 + c]; if (right) sum += r0[x1 + c]; }
                    if (r1 != null) { if (left) sum += r1[x0 + c]; if (right) sum += r1[x1 + c]; }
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

    ~MipChain() { if (_data != null) NativeMemory.Free(_data); }
}
