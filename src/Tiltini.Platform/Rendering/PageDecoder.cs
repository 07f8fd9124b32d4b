using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// Decodes 8-bit RGBA PNG pages (not interlaced, as the asset generator writes them) one row at a time,
/// straight into the level a picture is wanted at: of the full-size picture only two rows are ever held.
/// The rows are kept from one picture to the next, so a screen that goes through pictures all the time
/// makes little garbage: the inflater of each picture (its buffers come from the shared pool). One decoder
/// per thread.
/// </summary>
public sealed unsafe class PageDecoder : IDisposable
{
    /// <summary>The inflater of the picture being decoded.</summary>
    private ZLibStream? _inflater;
    private byte* _rows;
    private long _rowBytes;
    private bool[] _solid = new bool[64];

    // The IDAT chunks being read: the file, the offset of the next byte and what is left of this chunk.
    private SafeFileHandle? _file;
    private long _pos, _left;

    /// <summary>The size in the file's header and whether this decoder reads the file (8-bit RGBA, not interlaced).</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG.</exception>
    public static bool Header(SafeFileHandle file, string path, out int width, out int height)
    {
        Span<byte> head = stackalloc byte[8 + 8 + 13];
        if (RandomAccess.Read(file, head, 0) < head.Length || BinaryPrimitives.ReadUInt64BigEndian(head) != 0x89504E470D0A1A0AUL
            || !head[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{path} is not a PNG file");
        var ihdr = head[16..];
        width = (int)BinaryPrimitives.ReadUInt32BigEndian(ihdr);
        height = (int)BinaryPrimitives.ReadUInt32BigEndian(ihdr[4..]);
        if (ihdr[8] != 8 || ihdr[9] != 6 || ihdr[12] != 0) return false;
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new InvalidDataException($"{path}: bad picture size {width} x {height}");
        return true;
    }

    /// <summary>
    /// Decodes the page into <paramref name="into"/> at <paramref name="level"/> of its box-filtered chain,
    /// premultiplied, with its mip chain if <paramref name="mips"/>; adds to <paramref name="opaque"/> those
    /// of <paramref name="sprites"/> (rectangles of the page) that have no pixel short of full alpha.
    /// False, with nothing done, for a PNG of another kind.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a PNG or its data is damaged.</exception>
    public bool Decode(SafeFileHandle file, string path, int level, bool mips, PixelBuffer into,
        List<(int x, int y, int w, int h)> sprites, List<(int x, int y, int w, int h)> opaque)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        if (!Header(file, path, out int w, out int h)) return false;
        int w1 = (w + 1) / 2, h1 = (h + 1) / 2;
        byte* half = null;
        if (level == 0) into.Renew(w, h, 0, mips ? PixelBuffer.ChainLength(w, h) : 1);
        else if (level == 1) { into.Renew(w1, h1, 1, mips ? PixelBuffer.ChainLength(w1, h1) : 1); half = into.Data; }
        else half = (byte*)NativeMemory.AllocZeroed((nuint)((long)w1 * h1 * 4));
        try
        {
            Rows(file, path, w, h, sprites, opaque, level == 0 ? new Sink(Into.Premultiplied, into.Data, w, h) : new Sink(Into.Halved, half, w1, h1));
        }
        catch
        {
            if (level > 1) NativeMemory.Free(half);
            into.Dispose();
            throw;
        }
        if (level > 1) PixelBuffer.Finish(half, w1, h1, level, mips, into);
        else if (mips) into.FillChain();
        return true;
    }

    /// <summary>
    /// Decodes the page as straight RGBA into <paramref name="target"/> (rows of <paramref name="targetWidth"/>
    /// pixels, <paramref name="targetHeight"/> of them; what falls outside is left out), finding the opaque
    /// sprites as <see cref="Decode"/> does. False, with nothing done, for a PNG of another kind.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a PNG or its data is damaged.</exception>
    public bool DecodeStraight(SafeFileHandle file, string path, Span<byte> target, int targetWidth, int targetHeight,
        List<(int x, int y, int w, int h)> sprites, List<(int x, int y, int w, int h)> opaque)
    {
        if (target.Length < (long)targetWidth * targetHeight * 4) throw new ArgumentException("smaller than its size says", nameof(target));
        if (!Header(file, path, out int w, out int h)) return false;
        fixed (byte* t = target) Rows(file, path, w, h, sprites, opaque, new Sink(Into.Straight, t, targetWidth, targetHeight));
        return true;
    }

    /// <summary>
    /// Decodes the page's first halving (level 1, premultiplied) into <paramref name="target"/>, rows of
    /// <paramref name="targetWidth"/> texels (at least half the page's width), <paramref name="targetHeight"/>
    /// of them (what falls below is left out), finding the opaque sprites as <see cref="Decode"/> does: the
    /// page as part of a larger picture. False, with nothing done, for a PNG of another kind.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a PNG or its data is damaged.</exception>
    public bool DecodeHalved(SafeFileHandle file, string path, Span<byte> target, int targetWidth, int targetHeight,
        List<(int x, int y, int w, int h)> sprites, List<(int x, int y, int w, int h)> opaque)
    {
        if (target.Length < (long)targetWidth * targetHeight * 4) throw new ArgumentException("smaller than its size says", nameof(target));
        if (!Header(file, path, out int w, out int h)) return false;
        if ((w + 1) / 2 > targetWidth) throw new ArgumentException("narrower than half the page", nameof(targetWidth));
        fixed (byte* t = target) Rows(file, path, w, h, sprites, opaque, new Sink(Into.Halved, t, targetWidth, targetHeight));
        return true;
    }

    /// <summary>
    /// Decodes the page at full size straight into the blocks of a texture that holds it in part
    /// (<see cref="PagePacking"/>), premultiplied, so that the whole page is never held; the mip chain, if
    /// <paramref name="into"/> has room for one, is made after. Finds the opaque sprites as <see cref="Decode"/>
    /// does. False, with nothing done, for a PNG of another kind.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a PNG or its data is damaged.</exception>
    public bool DecodePacked(SafeFileHandle file, string path, PageBlock[] blocks, int width, int height, bool mips, PixelBuffer into,
        List<(int x, int y, int w, int h)> sprites, List<(int x, int y, int w, int h)> opaque)
    {
        if (!Header(file, path, out int w, out int h)) return false;
        into.Renew(width, height, 0, mips ? PixelBuffer.ChainLength(width, height) : 1);
        try { Rows(file, path, w, h, sprites, opaque, new Sink(Into.Packed, into.Data, width, height, blocks)); }
        catch
        {
            into.Dispose();
            throw;
        }
        if (mips) into.FillChain();
        return true;
    }

    private enum Into { Premultiplied, Halved, Straight, Packed }

    /// <summary>Where the rows go: premultiplied at full size, halved as they come (level 1), or as they are (clipped).</summary>
    private readonly struct Sink(Into kind, byte* target, int width, int height, PageBlock[]? blocks = null)
    {
        public readonly Into Kind = kind;
        public readonly byte* Target = target;
        public readonly int Width = width, Height = height;
        public readonly PageBlock[]? Blocks = blocks;
    }

    /// <summary>Inflates and unfilters the rows in turn, hands each to <paramref name="sink"/> with the one above it, and checks the sprites' alpha.</summary>
    private void Rows(SafeFileHandle file, string path, int w, int h, List<(int x, int y, int w, int h)> sprites,
        List<(int x, int y, int w, int h)> opaque, Sink sink)
    {
        long stride = (long)w * 4;
        if (_rowBytes < 2 * (stride + 1))
        {
            if (_rows != null) NativeMemory.Free(_rows);
            _rows = null;
            _rows = (byte*)NativeMemory.Alloc((nuint)(2 * (stride + 1)));
            _rowBytes = 2 * (stride + 1);
        }
        if (_solid.Length < sprites.Count) _solid = new bool[Math.Max(sprites.Count, 2 * _solid.Length)];
        for (int i = 0; i < sprites.Count; i++)
        {
            var (x, y, sw, sh) = sprites[i];
            _solid[i] = x >= 0 && y >= 0 && x + sw <= w && y + sh <= h && sw > 0 && sh > 0;
        }
        Begin(file);
        try
        {
            byte* cur = _rows, up = _rows + stride + 1;
            for (int y = 0; y < h; y++)
            {
                Inflate(cur, (int)(stride + 1), path);
                PngReader.Unfilter(cur[0], cur + 1, y > 0 ? up + 1 : null, (int)stride, path);
                for (int i = 0; i < sprites.Count; i++)
                {
                    if (!_solid[i]) continue;
                    var (sx, sy, sw, sh) = sprites[i];
                    if (y < sy || y >= sy + sh) continue;
                    byte* a = cur + 1 + sx * 4 + 3;
                    for (int k = 0; k < sw; k++) if (a[k * 4] != 255) { _solid[i] = false; break; }
                }
                byte* row = cur + 1;
                switch (sink.Kind)
                {
                    case Into.Premultiplied:
                        PixelBuffer.Premultiply(new ReadOnlySpan<byte>(row, (int)stride), sink.Target + y * stride);
                        break;
                    case Into.Halved when y / 2 >= sink.Height:
                        break;
                    case Into.Halved when (y & 1) == 1:
                        PixelBuffer.HalveRows(up + 1, row, w, sink.Target + (long)(y / 2) * sink.Width * 4);
                        break;
                    case Into.Halved when y == h - 1:
                        PixelBuffer.HalveRows(row, null, w, sink.Target + (long)(y / 2) * sink.Width * 4);
                        break;
                    case Into.Packed:
                        foreach (var b in sink.Blocks!)
                        {
                            int cols = Math.Min(b.X1, w) - b.X0;
                            if (y < b.Y0 || y >= b.Y1 || cols <= 0) continue;
                            long dx = b.X0 + (int)b.Offset.X, dy = y + (int)b.Offset.Y;
                            PixelBuffer.Premultiply(new ReadOnlySpan<byte>(row + b.X0 * 4, cols * 4), sink.Target + (dy * sink.Width + dx) * 4);
                        }
                        break;
                    case Into.Straight when y < sink.Height:
                        long bytes = Math.Min(w, sink.Width) * 4L;
                        Buffer.MemoryCopy(row, sink.Target + (long)y * sink.Width * 4, bytes, bytes);
                        break;
                }
                byte* done = cur;
                cur = up;
                up = done;
            }
        }
        finally { End(); }
        for (int i = 0; i < sprites.Count; i++) if (_solid[i]) opaque.Add(sprites[i]);
    }

    private void Begin(SafeFileHandle file)
    {
        _file = file;
        _pos = 8 + 8 + 13 + 4; // past IHDR and its CRC
        _left = -1;
        _inflater = new ZLibStream(new IdatStream(this), CompressionMode.Decompress);
    }

    private void End()
    {
        _inflater?.Dispose();
        _inflater = null;
        _file = null;
    }

    private void Inflate(byte* dst, int count, string path)
    {
        if (_inflater!.ReadAtLeast(new Span<byte>(dst, count), count, throwOnEndOfStream: false) < count)
            throw new InvalidDataException($"{path}: image data is cut short");
    }

    /// <summary>The next bytes of the IDAT chunks, one after another, as the one zlib stream they make; 0 at the end.</summary>
    private int ReadCompressed(Span<byte> buffer)
    {
        Span<byte> header = stackalloc byte[8];
        while (_left <= 0)
        {
            if (_left == -2) return 0;
            if (_left == 0) _pos += 4; // the CRC of the chunk just read
            if (RandomAccess.Read(_file!, header, _pos) < 8) { _left = -2; return 0; }
            _pos += 8;
            long length = BinaryPrimitives.ReadUInt32BigEndian(header);
            if (header[4..8].SequenceEqual("IDAT"u8)) _left = length;
            else if (header[4..8].SequenceEqual("IEND"u8)) { _left = -2; return 0; }
            else { _pos += length + 4; _left = -1; }
        }
        int n = RandomAccess.Read(_file!, buffer[..(int)Math.Min(buffer.Length, _left)], _pos);
        if (n == 0) { _left = -2; return 0; }
        _pos += n;
        _left -= n;
        return n;
    }

    /// <summary>The IDAT chunks as the one stream the inflater reads.</summary>
    private sealed class IdatStream(PageDecoder owner) : ForwardReadStream
    {
        public override int Read(Span<byte> buffer) => owner.ReadCompressed(buffer);
    }

    public void Dispose()
    {
        End();
        if (_rows != null) NativeMemory.Free(_rows);
        _rows = null;
        _rowBytes = 0;
        GC.SuppressFinalize(this);
    }

    ~PageDecoder()
    {
        if (_rows != null) NativeMemory.Free(_rows);
    }
}
