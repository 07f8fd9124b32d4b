using System.Buffers.Binary;

namespace Tiltini.Platform.Webcam;

/// <summary>Layout of an uncompressed device-independent bitmap (the BMP picture capture libraries hand out).</summary>
public readonly record struct DibLayout(int Width, int Height, bool TopDown, int BitsPerPixel, int PixelOffset, int Stride);

/// <summary>Reads 24- and 32-bit uncompressed bitmaps (with or without the file header) into RGBA, top row first.</summary>
public static class DibImage
{
    private const int FileHeaderSize = 14;

    public static bool TryReadLayout(ReadOnlySpan<byte> data, out DibLayout layout)
    {
        layout = default;
        int info = data.Length >= 2 && data[0] == (byte)'B' && data[1] == (byte)'M' ? FileHeaderSize : 0;
        if (data.Length < info + 40) return false;
        var h = data[info..];
        int headerSize = BinaryPrimitives.ReadInt32LittleEndian(h);
        int width = BinaryPrimitives.ReadInt32LittleEndian(h[4..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(h[8..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(h[14..]);
        int compression = BinaryPrimitives.ReadInt32LittleEndian(h[16..]);
        // 0 = plain RGB; 3 = bit fields, which 32-bit capture frames use for plain BGRX.
        if (headerSize < 40 || width <= 0 || height == 0 || height == int.MinValue) return false;
        if (bits is not (24 or 32) || compression is not (0 or 3) || (compression == 3 && bits != 32)) return false;
        int offset = info == FileHeaderSize ? BinaryPrimitives.ReadInt32LittleEndian(data[10..]) : headerSize + (compression == 3 ? 12 : 0);
        int rows = Math.Abs(height);
        long stride = ((long)width * bits + 31) / 32 * 4;
        if (offset < info + headerSize || offset + stride * rows > data.Length) return false;
        layout = new DibLayout(width, rows, height < 0, bits, offset, (int)stride);
        return true;
    }

    /// <summary>Writes the picture as RGBA (opaque) into <paramref name="rgba"/>, which holds Width × Height × 4 bytes.</summary>
    public static void ToRgba(ReadOnlySpan<byte> data, in DibLayout l, Span<byte> rgba)
    {
        if (rgba.Length < l.Width * l.Height * 4) throw new ArgumentException("destination too small", nameof(rgba));
        int bpp = l.BitsPerPixel / 8;
        for (int y = 0; y < l.Height; y++)
        {
            int srcRow = l.TopDown ? y : l.Height - 1 - y;
            var src = data.Slice(l.PixelOffset + srcRow * l.Stride, l.Width * bpp);
            var dst = rgba.Slice(y * l.Width * 4, l.Width * 4);
            for (int x = 0, s = 0, d = 0; x < l.Width; x++, s += bpp, d += 4)
            {
                dst[d] = src[s + 2];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s];
                dst[d + 3] = 255;
            }
        }
    }
}
