using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// Reads 8-bit RGBA or RGB PNG files (not interlaced), as the asset generator writes them, into RGBA
/// bytes, top row first. Headless code uses it to learn the shapes of pictures without a graphics device.
/// </summary>
public static class PngReader
{
    /// <summary>The picture size from the file's header, without decoding; null when it is not a PNG file.</summary>
    public static (int width, int height)? Size(string path)
    {
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var f = File.OpenRead(path);
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (BinaryPrimitives.ReadUInt64BigEndian(head) != 0x89504E470D0A1A0AUL || !head[12..16].SequenceEqual("IHDR"u8)) return null;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
    }

    /// <summary>The picture as RGBA bytes, top row first. An 8-bit RGBA file (the asset generator's kind) goes through the page decoder.</summary>
    public static byte[] Read(string path, out int width, out int height)
    {
        using (var file = File.OpenHandle(path))
        {
            if (PageDecoder.Header(file, path, out width, out height))
            {
                var rgba = new byte[(long)width * height * 4];
                using var decoder = new PageDecoder();
                decoder.DecodeStraight(file, path, rgba, width, height, [], []);
                return rgba;
            }
        }
        return ReadOtherKinds(path, out width, out height);
    }

    /// <summary>RGB files, and files the page decoder refuses, read whole (so an interlaced one is named as such).</summary>
    private static byte[] ReadOtherKinds(string path, out int width, out int height)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0AUL)
            throw new InvalidDataException($"{path} is not a PNG file");
        int pos = 8, colorType = -1, bitDepth = 0;
        width = height = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                bitDepth = body[8]; colorType = body[9];
                if (body[12] != 0) throw new InvalidDataException($"{path}: interlaced PNG is not supported");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        if (bitDepth != 8 || (colorType != 6 && colorType != 2))
            throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA PNG is supported");
        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException($"{path}: image data is cut short");
                read += n;
            }
        }
        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = f switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"{path}: bad row filter {f}"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * bpp;
                rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2];
                rgba[o + 3] = bpp == 4 ? cur[s + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return rgba;
    }

    /// <summary>
    /// Decodes an 8-bit RGBA PNG (not interlaced, as the asset generator writes its pages) into straight RGBA
    /// rows, top row first, in memory from <paramref name="allocate"/> (given a byte count, it returns a buffer
    /// at least that large, which the caller then owns; <paramref name="free"/> gives it back if the decode
    /// fails). Zero, with nothing allocated, for any other
    /// kind of PNG, which a general decoder then reads. The compressed data is inflated by the runtime's
    /// zlib, and nothing of the picture lands on the managed heap.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a PNG or its data is damaged.</exception>
    public static unsafe IntPtr DecodeRgba(string path, Func<long, IntPtr> allocate, Action<IntPtr> free, out int width, out int height)
    {
        // No stream buffer: the inflater reads in large blocks of its own, and a buffer here would be a new
        // 64 KiB array for every page decoded (a screen going through pictures decodes pages all the time).
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        Span<byte> head = stackalloc byte[8 + 8 + 13];
        if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || BinaryPrimitives.ReadUInt64BigEndian(head) != 0x89504E470D0A1A0AUL
            || !head[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{path} is not a PNG file");
        var ihdr = head[16..];
        width = (int)BinaryPrimitives.ReadUInt32BigEndian(ihdr);
        height = (int)BinaryPrimitives.ReadUInt32BigEndian(ihdr[4..]);
        if (ihdr[8] != 8 || ihdr[9] != 6 || ihdr[12] != 0) return IntPtr.Zero;
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new InvalidDataException($"{path}: bad picture size {width} x {height}");
        file.Position = 8 + 8 + 13 + 4; // past IHDR's CRC
        long stride = (long)width * 4, rawLength = (stride + 1) * height;
        var raw = (byte*)allocate(rawLength);
        try
        {
            using (var z = new ZLibStream(new IdatStream(file), CompressionMode.Decompress))
            {
                long read = 0;
                while (read < rawLength)
                {
                    int n = z.Read(new Span<byte>(raw + read, (int)Math.Min(rawLength - read, 1 << 30)));
                    if (n == 0) throw new InvalidDataException($"{path}: image data is cut short");
                    read += n;
                }
            }
            // Each row is unfiltered against the row above, already moved down into place, and then moved
            // down itself (over its filter byte and the rows' earlier offsets), so the picture ends up packed.
            for (int y = 0; y < height; y++)
            {
                byte* src = raw + y * (stride + 1);
                int filter = src[0];
                byte* cur = src + 1, up = y > 0 ? raw + (y - 1) * stride : null;
                Unfilter(filter, cur, up, (int)stride, path);
                Buffer.MemoryCopy(cur, raw + y * stride, stride, stride);
            }
            return (IntPtr)raw;
        }
        catch
        {
            free((IntPtr)raw);
            throw;
        }
    }

    internal static unsafe void Unfilter(int filter, byte* cur, byte* up, int stride, string path)
    {
        switch (filter)
        {
            case 0: return;
            case 1: // each byte adds the one a pixel to the left
                for (int i = 4; i < stride; i++) cur[i] += cur[i - 4];
                return;
            case 2: // each byte adds the one above
                if (up == null) return;
                {
                    int i = 0;
                    // Vector128 rather than Vector<T>, whose size is the machine's: code using it is compiled
                    // only at run time, and the first rows would run unoptimised.
                    for (; i + 16 <= stride; i += 16)
                        Unsafe.WriteUnaligned(cur + i, Unsafe.ReadUnaligned<Vector128<byte>>(cur + i) + Unsafe.ReadUnaligned<Vector128<byte>>(up + i));
                    for (; i < stride; i++) cur[i] += up[i];
                }
                return;
            case 3: // the mean of left and above
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? cur[i - 4] : 0, b = up != null ? up[i] : 0;
                    cur[i] += (byte)((a + b) >> 1);
                }
                return;
            case 4: // Paeth: whichever of left, above and above-left is nearest to left + above - above-left
                if (up == null)
                {
                    for (int i = 4; i < stride; i++) cur[i] += cur[i - 4];
                    return;
                }
                for (int i = 0; i < 4; i++) cur[i] += up[i];
                if (Vector128.IsHardwareAccelerated)
                {
                    // A pixel's four bytes at once, as 16-bit lanes; each pixel still waits for the one on its left.
                    var left = Widen(Unsafe.ReadUnaligned<uint>(cur));
                    for (int i = 4; i < stride; i += 4)
                    {
                        Vector128<short> b = Widen(Unsafe.ReadUnaligned<uint>(up + i)), c = Widen(Unsafe.ReadUnaligned<uint>(up + i - 4));
                        var pa = Vector128.Abs(b - c);
                        var pb = Vector128.Abs(left - c);
                        var pc = Vector128.Abs(left + b - c - c);
                        var useA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
                        var useB = Vector128.LessThanOrEqual(pb, pc);
                        var pred = Vector128.ConditionalSelect(useA, left, Vector128.ConditionalSelect(useB, b, c));
                        var sum = (Widen(Unsafe.ReadUnaligned<uint>(cur + i)) + pred) & Vector128.Create((short)0xFF);
                        Unsafe.WriteUnaligned(cur + i, Vector128.Narrow(sum.AsUInt16(), sum.AsUInt16()).AsUInt32().ToScalar());
                        left = sum;
                    }
                    return;
                }
                for (int i = 4; i < stride; i++)
                {
                    int a = cur[i - 4], b = up[i], c = up[i - 4];
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - c - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return;
            default: throw new InvalidDataException($"{path}: bad row filter {filter}");
        }
    }

    private static Vector128<short> Widen(uint pixel) => Vector128.WidenLower(Vector128.CreateScalar(pixel).AsByte()).AsInt16();

    /// <summary>The IDAT chunks of a PNG file read one after another, as the one zlib stream they make.</summary>
    private sealed class IdatStream(FileStream file) : ForwardReadStream
    {
        private long _left = -1; // bytes left in the current IDAT chunk; -1 before the first, -2 after the last

        public override int Read(Span<byte> buffer)
        {
            Span<byte> header = stackalloc byte[8];
            while (_left <= 0)
            {
                if (_left == -2) return 0;
                if (_left == 0) file.Position += 4; // the CRC of the chunk just read
                if (file.ReadAtLeast(header, 8, throwOnEndOfStream: false) < 8) { _left = -2; return 0; }
                long length = BinaryPrimitives.ReadUInt32BigEndian(header);
                if (header[4..8].SequenceEqual("IDAT"u8)) _left = length;
                else if (header[4..8].SequenceEqual("IEND"u8)) { _left = -2; return 0; }
                else { file.Position += length + 4; _left = -1; }
            }
            int n = file.Read(buffer[..(int)Math.Min(buffer.Length, _left)]);
            if (n == 0) { _left = -2; return 0; }
            _left -= n;
            return n;
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>The opaque extent of a picture, row by row: what the drink needs to know of a glass's inside.</summary>
public sealed class SpriteShape
{
    /// <summary>For each sampled row (bottom first), the leftmost and rightmost opaque pixel, or -1 when empty.</summary>
    public readonly int[] left, right;
    /// <summary>Pixel height of one sampled row.</summary>
    public readonly int step;
    public readonly int width, height;

    private SpriteShape(int w, int h, int step, int[] l, int[] r) { width = w; height = h; this.step = step; left = l; right = r; }

    /// <summary>Lowest and highest sampled rows that hold anything, in pixels from the picture's bottom.</summary>
    public (int bottom, int top) VerticalExtent
    {
        get
        {
            int lo = -1, hi = -1;
            for (int i = 0; i < left.Length; i++) if (left[i] >= 0) { if (lo < 0) lo = i; hi = i; }
            return lo < 0 ? (0, 0) : (lo * step, hi * step + step);
        }
    }

    // The page read last, for the next sprite of the same page; the collector may take it back at any
    // time, so a page is not held for good once every shape is known.
    private static string? _lastPage;
    private static int _lastPageWidth;
    private static readonly WeakReference<byte[]?> LastPixels = new(null);
    private static readonly Dictionary<string, SpriteShape?> Cache = new();

    /// <summary>The shape of an atlas sprite, read from its page file (cached); null when it cannot be read.</summary>
    public static SpriteShape? Of(Sprite sprite, int step = 8, byte alphaThreshold = 128)
    {
        var atlas = RenderAssets.For(Runtime.Current).Sprites?.Atlas;
        if (atlas is null || sprite.page < 0 || sprite.page >= atlas.PagePaths.Count) return null;
        string key = sprite.name + "/" + step + "/" + alphaThreshold;
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            SpriteShape? shape = null;
            try
            {
                var path = atlas.PagePaths[sprite.page];
                if (_lastPage != path || !LastPixels.TryGetTarget(out var px) || px is null)
                {
                    px = PngReader.Read(path, out _lastPageWidth, out _);
                    LastPixels.SetTarget(px);
                    _lastPage = path;
                }
                int w = _lastPageWidth;
                int rows = (sprite.height + step - 1) / step;
                var l = new int[rows]; var r = new int[rows];
                for (int i = 0; i < rows; i++)
                {
                    int yFromBottom = Math.Min(sprite.height - 1, i * step + step / 2);
                    int py = sprite.y + sprite.height - 1 - yFromBottom;
                    l[i] = r[i] = -1;
                    for (int x = 0; x < sprite.width; x++)
                        if (px[(py * w + sprite.x + x) * 4 + 3] >= alphaThreshold) { if (l[i] < 0) l[i] = x; r[i] = x; }
                }
                shape = new SpriteShape(sprite.width, sprite.height, step, l, r);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not read the shape of {sprite.name}: {e.Message}");
            }
            Cache[key] = shape;
            return shape;
        }
    }
}
