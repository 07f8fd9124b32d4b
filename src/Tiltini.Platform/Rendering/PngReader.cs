using System.Buffers.Binary;
using System.IO.Compression;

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

    public static byte[] Read(string path, out int width, out int height)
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

    private static readonly Dictionary<string, byte[]> Pages = new();
    private static readonly Dictionary<string, (int w, int h)> PageSizes = new();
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
                if (!Pages.TryGetValue(path, out var px))
                {
                    px = PngReader.Read(path, out int pw, out int ph);
                    Pages[path] = px; PageSizes[path] = (pw, ph);
                }
                var (w, _) = PageSizes[path];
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
