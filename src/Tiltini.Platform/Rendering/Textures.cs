namespace Tiltini.Platform.Rendering;

/// <summary>A raw picture the game fills itself (camera frames, downloads). Row 0 of the pixels is the top.</summary>
public interface ITexture
{
    int width { get; }
    int height { get; }
    /// <summary>Bumped by every upload; hosts re-send the pixels to the GPU when it changes.</summary>
    int version { get; }
    /// <summary>Replaces the pixels: width * height * 4 bytes of RGBA, top row first.</summary>
    void SetPixels(ReadOnlySpan<byte> rgba);
    /// <summary>Changes the size; the content becomes transparent until the next upload.</summary>
    void Resize(int width, int height);
}

/// <summary>Makes textures; the window host registers one that keeps GPU copies.</summary>
public interface ITextureFactory
{
    ITexture Create(int width, int height);
}

/// <summary>A texture that only keeps its pixels in memory (headless runs, tests).</summary>
public sealed class MemoryTexture : ITexture
{
    private byte[] _pixels;
    public int width { get; private set; }
    public int height { get; private set; }
    public int version { get; private set; }

    public MemoryTexture(int width, int height)
    {
        this.width = Math.Max(1, width); this.height = Math.Max(1, height);
        _pixels = new byte[this.width * this.height * 4];
    }

    public ReadOnlySpan<byte> Pixels => _pixels;

    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} bytes, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(_pixels);
        version++;
    }

    public void Resize(int width, int height)
    {
        this.width = Math.Max(1, width); this.height = Math.Max(1, height);
        _pixels = new byte[this.width * this.height * 4];
        version++;
    }
}

public sealed class MemoryTextureFactory : ITextureFactory
{
    public ITexture Create(int width, int height) => new MemoryTexture(width, height);
}

/// <summary>Creates textures through the host's factory (in memory when none is registered).</summary>
public static class Textures
{
    private static readonly MemoryTextureFactory Memory = new();

    public static ITexture Create(int width, int height) =>
        (Runtime.CurrentOrNull?.GetService<ITextureFactory>() ?? Memory).Create(width, height);
}
