using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tiltini.Platform.Raylib;

using Image = Raylib_cs.Image;

/// <summary>
/// The pictures on the GPU: the atlas pages, with the font glyphs and a white block packed below page 0
/// so that text, solid shapes and the most used sprites share one texture (one batch); raw textures
/// uploaded again whenever their pixels change. All pages are mipmapped and filtered trilinearly.
/// </summary>
internal sealed unsafe class GpuPictures : IDisposable
{
    private const int GlyphPad = 10;
    private Texture2D[] _pages = Array.Empty<Texture2D>();
    private readonly Dictionary<ITexture, (Texture2D tex, int version)> _raw = new(ReferenceEqualityComparer.Instance);
    public Vector2 WhiteTexel { get; private set; }
    private byte[] _scratch = Array.Empty<byte>();

    private const int SheetSize = 4096;
    private int[] _pageSheet = { 0 };
    private Vector2[] _pageOffset = { Vector2.Zero };
    private int _columnWidth;


    /// <summary>The sheet holding atlas page <paramref name="i"/>, and where the page starts in it.</summary>
    public Texture2D Page(int i, out Vector2 offset)
    {
        if ((uint)i >= (uint)_pageSheet.Length) { offset = Vector2.Zero; return _pages[0]; }
        offset = _pageOffset[i];
        return _pages[_pageSheet[i]];
    }
    public Texture2D Combined => _pages[0];
    public int SheetCount => _pages.Length;

    /// <summary>Loads everything and returns the assets with font glyphs re-addressed into the combined page.</summary>
    public RenderAssets Load(RenderAssets assets)
    {
        var pagePaths = assets.Sprites?.Atlas.PagePaths ?? Array.Empty<string>();
        var images = new Image[Math.Max(1, pagePaths.Count)];
        for (int i = 0; i < pagePaths.Count; i++)
        {
            images[i] = File.Exists(pagePaths[i]) ? Raylib_cs.Raylib.LoadImage(pagePaths[i]) : Raylib_cs.Raylib.GenImageColor(4, 4, new RColor(255, 0, 255, 255));
            Raylib_cs.Raylib.ImageFormat(ref images[i], PixelFormat.UncompressedR8G8B8A8);
        }

        // Shelf-pack the glyphs of both weights under page 0, with room so that mipmaps never mix neighbours.
        var fonts = new[] { assets.Font, assets.FontBold };
        var fontImages = new Image[2];
        for (int f = 0; f < 2; f++)
        {
            fontImages[f] = File.Exists(fonts[f].PagePath) ? Raylib_cs.Raylib.LoadImage(fonts[f].PagePath) : Raylib_cs.Raylib.GenImageColor(8, 8, new RColor(255, 255, 255, 255));
            Raylib_cs.Raylib.ImageFormat(ref fontImages[f], PixelFormat.UncompressedR8G8B8A8);
        }
        int baseW = pagePaths.Count > 0 ? images[0].Width : 0, baseH = pagePaths.Count > 0 ? images[0].Height : 0;
        int width = Math.Max(baseW, 2048);
        var placements = new List<(int font, int cp, Glyph g, int nx, int ny)>();
        int x = GlyphPad, y = baseH + 32 + GlyphPad, shelf = 0;
        for (int f = 0; f < 2; f++)
        {
            if (f == 1 && ReferenceEquals(fonts[1], fonts[0])) break;
            for (int cp = 0; cp < 0x3000; cp++)
            {
                if (!fonts[f].TryGet(cp, out var g)) continue;
                if (x + g.w + GlyphPad > width) { x = GlyphPad; y += shelf + 2 * GlyphPad; shelf = 0; }
                placements.Add((f, cp, g, x, y));
                x += g.w + 2 * GlyphPad;
                shelf = Math.Max(shelf, g.h);
            }
        }
        int height = y + shelf + GlyphPad;
        height = (height + 3) / 4 * 4;
        var combined = Raylib_cs.Raylib.GenImageColor(width, height, new RColor(0, 0, 0, 0));
        if (pagePaths.Count > 0)
            Raylib_cs.Raylib.ImageDraw(ref combined, images[0], new Rectangle(0, 0, baseW, baseH), new Rectangle(0, 0, baseW, baseH), new RColor(255, 255, 255, 255));
        // A white block for solid shapes, large enough to stay white at every mipmap level we use.
        Raylib_cs.Raylib.ImageDrawRectangle(ref combined, 0, baseH, 32, 32, new RColor(255, 255, 255, 255));
        WhiteTexel = new Vector2(16, baseH + 16);
        var remapped = new List<(int, Glyph)>[] { new(), new() };
        foreach (var (f, cp, g, nx, ny) in placements)
        {
            if (g.w > 0 && g.h > 0)
                Raylib_cs.Raylib.ImageDraw(ref combined, fontImages[f], new Rectangle(g.x, g.y, g.w, g.h), new Rectangle(nx, ny, g.w, g.h), new RColor(255, 255, 255, 255));
            remapped[f].Add((cp, g with { x = nx, y = ny }));
        }
        // ImageDraw blends; the glyph pictures are white with alpha, which is what we want to keep as it is.
        var font = new FontAtlas("", fonts[0].size, fonts[0].lineHeight, fonts[0].ascent, fonts[0].descent, remapped[0]);
        var bold = ReferenceEquals(fonts[1], fonts[0]) ? font
            : new FontAtlas("", fonts[1].size, fonts[1].lineHeight, fonts[1].ascent, fonts[1].descent, remapped[1]);

        // Pages share sheets of SheetSize: page 0 with the glyphs in the first column of sheet 0, and the other
        // pages two to a column, so that switching between most pictures is no texture change at all.
        var sheets = new List<Image> { Raylib_cs.Raylib.GenImageColor(Math.Max(width, SheetSize), Math.Max(height, SheetSize), new RColor(0, 0, 0, 0)) };
        _pageSheet = new int[Math.Max(1, pagePaths.Count)];
        _pageOffset = new Vector2[_pageSheet.Length];
        var first = sheets[0];
        Raylib_cs.Raylib.ImageDraw(ref first, combined, new Rectangle(0, 0, width, height), new Rectangle(0, 0, width, height), new RColor(255, 255, 255, 255));
        sheets[0] = first;
        int sheet = 0, colX = width, colY = 0;
        for (int i = 1; i < pagePaths.Count; i++)
        {
            var img = images[i];
            if (colY + img.Height > sheets[sheet].Height) { colX += Math.Max(1, _columnWidth); colY = 0; }
            if (colX + img.Width > sheets[sheet].Width)
            {
                sheets.Add(Raylib_cs.Raylib.GenImageColor(SheetSize, SheetSize, new RColor(0, 0, 0, 0)));
                sheet++; colX = 0; colY = 0;
            }
            var target = sheets[sheet];
            Raylib_cs.Raylib.ImageDraw(ref target, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(colX, colY, img.Width, img.Height), new RColor(255, 255, 255, 255));
            sheets[sheet] = target;
            _pageSheet[i] = sheet;
            _pageOffset[i] = new Vector2(colX, colY);
            _columnWidth = Math.Max(_columnWidth, img.Width);
            colY += img.Height;
        }
        Raylib_cs.Raylib.UnloadImage(combined);
        _pages = new Texture2D[sheets.Count];
        for (int i = 0; i < sheets.Count; i++)
        {
            var sh = sheets[i];
            _pages[i] = Upload(ref sh);
            Raylib_cs.Raylib.UnloadImage(sh);
        }
        for (int i = 0; i < pagePaths.Count; i++) Raylib_cs.Raylib.UnloadImage(images[i]);
        foreach (var fi in fontImages) Raylib_cs.Raylib.UnloadImage(fi);
        return new RenderAssets(assets.Sprites, font, bold, assets.Root);
    }

    private static Texture2D Upload(ref Image img)
    {
        // Premultiplied alpha: filtering and mipmaps then never pull in the colour of transparent pixels.
        Raylib_cs.Raylib.ImageAlphaPremultiply(ref img);
        var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The GPU copy of a raw texture, re-sent when its pixels changed.</summary>
    public Texture2D Raw(ITexture t)
    {
        if (_raw.TryGetValue(t, out var e) && e.version == t.version && e.tex.Width == t.width && e.tex.Height == t.height) return e.tex;
        if (t is not MemoryTexture mt) return _pages[0];
        var pixels = mt.Pixels;
        if (e.tex.Id != 0 && (e.tex.Width != t.width || e.tex.Height != t.height)) { Raylib_cs.Raylib.UnloadTexture(e.tex); e.tex = default; }
        if (e.tex.Id == 0)
        {
            var img = Raylib_cs.Raylib.GenImageColor(t.width, t.height, new RColor(0, 0, 0, 0));
            e.tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.UnloadImage(img);
            Raylib_cs.Raylib.SetTextureFilter(e.tex, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(e.tex, TextureWrap.Clamp);
        }
        if (_scratch.Length < pixels.Length) _scratch = new byte[pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            _scratch[i] = (byte)((pixels[i] * a + 127) / 255);
            _scratch[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            _scratch[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
            _scratch[i + 3] = (byte)a;
        }
        fixed (byte* p = _scratch) Raylib_cs.Raylib.UpdateTexture(e.tex, p);
        _raw[t] = (e.tex, t.version);
        return e.tex;
    }

    public void Dispose()
    {
        foreach (var p in _pages) if (p.Id != 0) Raylib_cs.Raylib.UnloadTexture(p);
        foreach (var (_, (tex, _)) in _raw) Raylib_cs.Raylib.UnloadTexture(tex);
        _pages = Array.Empty<Texture2D>();
        _raw.Clear();
    }
}
