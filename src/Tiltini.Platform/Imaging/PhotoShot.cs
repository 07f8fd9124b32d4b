
namespace Tiltini.Platform.Imaging;

/// <summary>
/// What a photo of the screen shows, copied on the main thread at the moment it is taken (the draw list
/// without what is left out of photos, the camera pictures in it, the clear colour), so that drawing and
/// saving it can happen on any thread while the game plays on.
/// </summary>
public sealed class PhotoShot
{
    /// <summary>The size of a photo: the game's own picture, pixel for pixel.</summary>
    public const int Width = 1080, Height = 1920;

    private readonly DrawCommand[] _commands;
    private readonly Dictionary<ITexture, RasterPicture> _raw;
    private readonly IReadOnlyList<string> _pages;
    private readonly string _font, _fontBold;
    public Color Background { get; }

    private PhotoShot(DrawCommand[] commands, Dictionary<ITexture, RasterPicture> raw, IReadOnlyList<string> pages, string font, string fontBold, Color background)
    {
        _commands = commands; _raw = raw; _pages = pages; _font = font; _fontBold = fontBold; Background = background;
    }

    public int CommandCount => _commands.Length;

    /// <summary>Takes the picture of this frame's scenes; call it on the main thread.</summary>
    public static PhotoShot Take(Runtime rt) => Take(rt, leaveOut: true);

    /// <summary>With <paramref name="leaveOut"/> false, the whole screen as drawn: what a photo is compared with.</summary>
    internal static PhotoShot Take(Runtime rt, bool leaveOut)
    {
        var builder = new DrawListBuilder { ForPhoto = leaveOut };
        var list = builder.Build(rt);
        var commands = list.Commands.ToArray();
        var raw = new Dictionary<ITexture, RasterPicture>(ReferenceEqualityComparer.Instance);
        foreach (ref readonly var c in commands.AsSpan())
        {
            // Only a picture held in memory can be copied; one that lives elsewhere is drawn as its tint.
            if (c.raw is MemoryTexture mt && !raw.ContainsKey(mt))
                raw[mt] = RasterPicture.FromStraight(mt.width, mt.height, mt.Pixels.ToArray());
        }
        var assets = RenderAssets.For(rt);
        var pages = assets.Sprites?.Atlas.PagePaths ?? [];
        var bg = Camera.main?.backgroundColor ?? new Color(0.1f, 0.1f, 0.14f);
        return new PhotoShot(commands, raw, pages, assets.Font.PagePath, assets.FontBold.PagePath, bg);
    }

    /// <summary>The photo as straight RGBA, top row first (opaque); safe on any thread.</summary>
    public byte[] Render(int width = Width, int height = Height)
    {
        var pages = new Dictionary<string, RasterPicture?>(StringComparer.Ordinal);
        RasterPicture? File(string path)
        {
            if (path.Length == 0) return null;
            if (pages.TryGetValue(path, out var p)) return p;
            try
            {
                var rgba = PngReader.Read(path, out int w, out int h);
                p = RasterPicture.FromStraight(w, h, rgba);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"A photo is drawn without the picture {path}: {e.Message}");
                p = null;
            }
            pages[path] = p;
            return p;
        }
        // The rasterizer asks for every command's picture before it draws (on one thread).
        RasterPicture? PictureOf(DrawCommand c)
        {
            switch (c.texture)
            {
                case DrawTexture.Raw: return c.raw is not null && _raw.TryGetValue(c.raw, out var r) ? r : null;
                case DrawTexture.Font: return File(_font);
                case DrawTexture.FontBold: return File(_fontBold);
                case DrawTexture.Page: return c.page >= 0 && c.page < _pages.Count ? File(_pages[c.page]) : null;
                default: return null;
            }
        }
        return DrawListRasterizer.Render(_commands, _commands.Length, PictureOf, width, height, Background);
    }
}
