using StbImageSharp;

namespace Tiltini.Platform.Imaging;

/// <summary>What a picture from outside may cost before it is refused or made smaller.</summary>
public sealed record PictureLimits
{
    /// <summary>The largest file accepted, in bytes.</summary>
    public int MaxBytes { get; init; } = 16 * 1024 * 1024;
    /// <summary>The most pixels a picture may have to be decoded at all (a small file can claim a huge picture).</summary>
    public long MaxPixels { get; init; } = 40_000_000;
    /// <summary>Pictures wider or taller than this are scaled down to fit, keeping their shape.</summary>
    public int MaxTextureSize { get; init; } = 2048;
    /// <summary>How long decoding may take before the picture is given up.</summary>
    public TimeSpan DecodeTimeout { get; init; } = TimeSpan.FromSeconds(3);
    /// <summary>How long a download may take, from the request to the last byte.</summary>
    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromSeconds(15);

    public static PictureLimits Default { get; } = new();
}

/// <summary>A picture that could not be read, with a reason fit for the log.</summary>
public sealed class PictureException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A decoded picture: RGBA bytes, top row first.</summary>
public sealed class DecodedPicture(int width, int height, byte[] rgba)
{
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] rgba { get; } = rgba;

    /// <summary>Puts the pixels into a new texture from the running host.</summary>
    public ITexture ToTexture()
    {
        var t = Textures.Create(width, height);
        t.SetPixels(rgba);
        return t;
    }
}

/// <summary>
/// Reads ordinary PNG and JPEG files (every PNG colour type and depth, interlaced or not, palettes with
/// transparency; baseline and progressive JPEG, colour or grey) into RGBA, within <see cref="PictureLimits"/>:
/// the header is read first so that an oversized picture is refused before any pixel is decoded.
/// </summary>
public static class PictureDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>"png", "jpeg", or null when the bytes are neither.</summary>
    public static string? Sniff(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) return "png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return "jpeg";
        return null;
    }

    /// <summary>Decodes on the calling thread; throws <see cref="PictureException"/> for anything it refuses.</summary>
    public static DecodedPicture Decode(byte[] data, PictureLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        limits ??= PictureLimits.Default;
        if (data.Length > limits.MaxBytes) throw new PictureException($"the picture is {data.Length} bytes, more than the {limits.MaxBytes} allowed");
        if (Sniff(data) is null) throw new PictureException("not a PNG or JPEG picture");
        ImageInfo? info;
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(ms);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new PictureException("the picture's header cannot be read", e); }
        if (info is not { Width: > 0, Height: > 0 } head) throw new PictureException("the picture's header cannot be read");
        if ((long)head.Width * head.Height > limits.MaxPixels)
            throw new PictureException($"the picture is {head.Width} x {head.Height} pixels, more than the {limits.MaxPixels} allowed");

        ImageResult img;
        try { img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new PictureException("the picture is damaged: " + e.Message, e); }
        if (img.Data is null || img.Data.Length < img.Width * img.Height * 4) throw new PictureException("the picture is damaged");
        return FitWithin(new DecodedPicture(img.Width, img.Height, img.Data), limits.MaxTextureSize);
    }

    /// <summary>
    /// Decodes on a worker thread and gives up after the limit's time; a decode that was given up finishes
    /// in the background (the pixel limit bounds what it can cost) and its result is dropped.
    /// </summary>
    public static async Task<DecodedPicture> DecodeAsync(byte[] data, PictureLimits? limits = null, CancellationToken cancel = default)
    {
        limits ??= PictureLimits.Default;
        var work = Task.Run(() => Decode(data, limits), CancellationToken.None);
        try { return await work.WaitAsync(limits.DecodeTimeout, cancel).ConfigureAwait(false); }
        catch (TimeoutException) { throw new PictureException($"decoding took longer than {limits.DecodeTimeout.TotalSeconds:0.#} s"); }
    }

    /// <summary>The picture, or a copy scaled down by averaging so that neither side exceeds <paramref name="maxSize"/>.</summary>
    public static DecodedPicture FitWithin(DecodedPicture p, int maxSize)
    {
        if (maxSize <= 0 || (p.width <= maxSize && p.height <= maxSize)) return p;
        double scale = Math.Min((double)maxSize / p.width, (double)maxSize / p.height);
        int w = Math.Clamp((int)Math.Round(p.width * scale), 1, maxSize), h = Math.Clamp((int)Math.Round(p.height * scale), 1, maxSize);
        var src = p.rgba;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy0 = (int)((long)y * p.height / h), sy1 = Math.Max(sy0 + 1, (int)((long)(y + 1) * p.height / h));
            for (int x = 0; x < w; x++)
            {
                int sx0 = (int)((long)x * p.width / w), sx1 = Math.Max(sx0 + 1, (int)((long)(x + 1) * p.width / w));
                // Colour weighted by opacity, so that transparent pixels do not darken the edges.
                long r = 0, g = 0, b = 0, a = 0; int n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int i = (sy * p.width + sx) * 4;
                        int pa = src[i + 3];
                        r += src[i] * pa; g += src[i + 1] * pa; b += src[i + 2] * pa; a += pa; n++;
                    }
                int o = (y * w + x) * 4;
                if (a > 0) { dst[o] = (byte)(r / a); dst[o + 1] = (byte)(g / a); dst[o + 2] = (byte)(b / a); }
                dst[o + 3] = (byte)(a / n);
            }
        }
        return new DecodedPicture(w, h, dst);
    }
}
