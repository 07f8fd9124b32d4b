using System.Numerics;
using Raylib_cs;

namespace Tiltini.Platform.Raylib;
/// <summary>
/// The pictures on the GPU, each kept only as large as the screen shows it. Picture 0 is atlas page 0 with
/// the font glyphs and a white block for solid shapes below it, so that text, shapes and the most used
/// sprites share one texture (one batch); picture p is atlas page p.
/// <para>
/// A picture goes up when a frame first draws it, at the coarsest level of its box-filtered chain that the
/// frame shows sharply (on a window half the canvas's size, a quarter of the pixels); a later frame that
/// shows it larger gets a finer level, made in the background and swapped in when ready. Mip maps are made
/// only for a picture drawn minified. A picture that no frame has drawn or held for a while is freed.
/// </para>
/// <para>
/// Start-up does not wait for pictures it does not draw: decoding runs on two low-priority worker threads,
/// the first frame's pictures are decoded ahead of it, and pictures that a scene holds out of view (a list
/// scrolled away) are decoded before they come into view.
/// </para>
/// </summary>
internal sealed unsafe partial class GpuPictures : IDisposable
{
    private const int GlyphPad = 10;
    /// <summary>
    /// Above this many bytes of pictures, the one drawn least recently (and not drawn now) is freed, so that
    /// a screen going through many pictures (the gallery) keeps the memory of a casual game.
    /// </summary>
    private const long BudgetBytes = 40L << 20;

    private int _slot = 2048;

    private sealed class Picture(int index)
    {
        public readonly int Index = index;
        public Texture2D Tex;
        public int Level = -1;
        public bool Mipped;
        public Job? Pending;
        /// <summary>What the texture holds of the page.</summary>
        public readonly Cover Held = new();
        public int LastBlock;
        public double MadeAt, NextShrinkCheck;
    }

    private Picture[] _pictures = Array.Empty<Picture>();
    private IReadOnlyList<string> _pagePaths = Array.Empty<string>();
    private FontAtlas[] _fonts = Array.Empty<FontAtlas>();
    private List<(int font, Glyph g, int nx, int ny)> _placements = new();
    private int _glyphRows;
    private List<(int x, int y, int w, int h)>[] _spritesOn = Array.Empty<List<(int, int, int, int)>>();
    private readonly HashSet<(int q, int x, int y, int w, int h)> _opaque = new();
    private readonly PictureDetail _detail = new();
    /// <summary>The window thread's own decoder, for a picture it cannot wait for.</summary>
    private readonly PageDecoder _decoder = new();
    /// <summary>Jobs overtaken by a finer one while a worker had them; their pixels are freed when done.</summary>
    private readonly List<Job> _orphans = new();
    private readonly List<Thread> _workers = new();
    private readonly Dictionary<ITexture, (Texture2D tex, int version)> _raw = new(ReferenceEqualityComparer.Instance);
    private byte[] _scratch = Array.Empty<byte>();
    private PictureKeeping _keep = new(1, BudgetBytes);
    private double _now;
    private int _defaultLevel = 1;

    public Vector2 WhiteTexel { get; private set; }
    /// <summary>Bytes of picture textures on the GPU now.</summary>
    public long TextureBytes => _keep.HeldBytes;

    /// <summary>
    /// The texture of picture <paramref name="q"/> that holds its page texel <paramref name="texel"/> (a point
    /// inside what is drawn), with the offset and the scale that turn page texels into 0..1: (t + offset) * scale.
    /// </summary>
    public Texture2D Texture(int q, Vector2 texel, out Vector2 scale, out Vector2 offset)
    {
        if ((uint)q >= (uint)_pictures.Length) q = 0;
        var p = _pictures[q];
        if (p.Tex.Id == 0) Load(q, _defaultLevel); // a command the frame's survey did not see
        if (OffsetOf(p, texel) is not { } o) { LoadWhole(q); o = Vector2.Zero; }
        offset = o;
        scale = new Vector2(1f / (p.Tex.Width << p.Level), 1f / (p.Tex.Height << p.Level));
        return p.Tex;
    }

    public int PictureCount => _pictures.Length;

    /// <summary>Whether the texel rectangle from <paramref name="min"/> to <paramref name="max"/> is a sprite of picture <paramref name="q"/> with no transparent pixel.</summary>
    public bool IsOpaque(int q, Vector2 min, Vector2 max)
    {
        if (_pictures[(uint)q < (uint)_pictures.Length ? q : 0].Tex.Id == 0) return false; // not known before it is decoded
        int x = (int)MathF.Round(min.X), y = (int)MathF.Round(min.Y);
        return _opaque.Contains((q, x, y, (int)MathF.Round(max.X) - x, (int)MathF.Round(max.Y) - y));
    }

    /// <summary>
    /// Lays out the glyphs, starts the decoding workers and returns the assets with the font glyphs
    /// re-addressed into picture 0. Needs no window; textures are made once it is open.
    /// </summary>
    /// <param name="pictureHeight">The window's picture height, which sets the level pictures are first decoded at.</param>
    /// <param name="first">Sprites the first frame draws, known before any scene is built: their pages start decoding at once.</param>
    public RenderAssets Begin(RenderAssets assets, int pictureHeight, IEnumerable<string>? first = null)
    {
        _pagePaths = assets.Sprites?.Atlas.PagePaths ?? Array.Empty<string>();
        int largest = 0;
        if (_pagePaths.Count > 0 && PngReader.Size(_pagePaths[0]) is var (w0, h0)) largest = Math.Max(w0, h0);
        _slot = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, largest));
        _defaultLevel = LevelFor(pictureHeight);

        // Shelf-pack the glyphs of both weights below a white block for solid shapes, with room between them
        // so that mipmaps never mix neighbours; the block is large enough to stay white at the levels we use.
        _fonts = new[] { assets.Font, assets.FontBold };
        var remapped = new List<(int, Glyph)>[] { new(), new() };
        int x = GlyphPad, y = 32 + GlyphPad, shelf = 0;
        bool cut = false;
        // The Latin-1 letters of both weights first, then the rest of the basic plane (every script the font
        // covers, and its box for the others): a page texture holds the glyph rows only down to the last drawn.
        for (int pass = 0; pass < 4; pass++)
        {
            int f = pass & 1, from = pass < 2 ? 0 : 0x100, to = pass < 2 ? 0x100 : 0x10000;
            if (pass == 2)
            {
                // The other scripts start on a shelf of their own, below the rows a texture always holds.
                y += shelf + 2 * GlyphPad; x = GlyphPad; shelf = 0;
                _latinRows = y - GlyphPad;
            }
            if (f == 1 && ReferenceEquals(_fonts[1], _fonts[0])) continue;
            for (int cp = from; cp < to; cp++)
            {
                if (!_fonts[f].TryGet(cp, out var g)) continue;
                if (x + g.w + GlyphPad > _slot) { x = GlyphPad; y += shelf + 2 * GlyphPad; shelf = 0; }
                // Up to two pages' height of glyphs: the Latin, Greek and Cyrillic letters of both weights.
                if (y + g.h + GlyphPad > 2 * _slot) { cut = true; continue; }
                _placements.Add((f, g, x, y));
                remapped[f].Add((cp, g with { x = x, y = _slot + y }));
                x += g.w + 2 * GlyphPad;
                shelf = Math.Max(shelf, g.h);
            }
        }
        if (cut) Log.Error("The font glyphs do not all fit below page 0; the missing ones draw as the font's box");
        _glyphRows = Math.Min(2 * _slot, y + shelf + GlyphPad);
        WhiteTexel = new Vector2(16, _slot + 16);
        var font = new FontAtlas("", _fonts[0].size, _fonts[0].lineHeight, _fonts[0].ascent, _fonts[0].descent, remapped[0]);
        var bold = ReferenceEquals(_fonts[1], _fonts[0]) ? font
            : new FontAtlas("", _fonts[1].size, _fonts[1].lineHeight, _fonts[1].ascent, _fonts[1].descent, remapped[1]);

        _pictures = new Picture[Math.Max(1, _pagePaths.Count)];
        for (int q = 0; q < _pictures.Length; q++) _pictures[q] = new Picture(q);
        _keep = new PictureKeeping(_pictures.Length, BudgetBytes);
        _spritesOn = new List<(int, int, int, int)>[_pictures.Length];
        for (int q = 0; q < _spritesOn.Length; q++) _spritesOn[q] = new();
        if (assets.Sprites is { } lib)
            foreach (var s in lib.Atlas.Sprites.Values)
                if ((uint)s.page < (uint)_spritesOn.Length) _spritesOn[s.page].Add((s.x, s.y, s.width, s.height));
        _pageSizes = new (int, int)[_pictures.Length];
        for (int q = 0; q < _pagePaths.Count && q < _pageSizes.Length; q++)
            if (PngReader.Size(_pagePaths[q]) is var (pw, ph)) _pageSizes[q] = (pw, ph);
        BeginSparse();
        // Three workers below normal priority (fewer on a machine with few cores): the first screen's pictures
        // (text, background, the rest of its art) decode side by side while the window opens, and opening
        // the window and setting up the game keep the cores they need.
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);
        for (int i = 0; i < workers; i++)
        {
            var t = new Thread(Work) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Picture decoder " + i };
            t.Start();
            _workers.Add(t);
        }
        // The first sprites are noted as drawn, so that the pages held in part are decoded with them.
        var firstPages = new List<int>();
        if (first is not null && assets.Sprites is { } known)
            foreach (var name in first)
            {
                if (!known.Atlas.Sprites.TryGetValue(name, out var s) || (uint)s.page >= (uint)_pictures.Length) continue;
                if (FindSprite(s.page, new Vector2(s.x + s.width * 0.5f, s.y + s.height * 0.5f)) is var i and >= 0) _spriteDrawn[s.page][i] = _now;
                firstPages.Add(s.page);
            }
        // Every frame draws text, and text lives in picture 0; its glyphs are drawn below their size in the
        // atlas on every screen, so it is always minified.
        Request(0, _defaultLevel, mips: true);
        Prefetch(firstPages);
        return new RenderAssets(assets.Sprites, font, bold, assets.Root);
    }

    /// <summary>The level at which a canvas-sized picture fills a window picture of this height.</summary>
    private static int LevelFor(int pictureHeight)
    {
        float texelsPerPixel = CanvasSpace.Height / Math.Max(1f, pictureHeight);
        return texelsPerPixel * PictureDetail.MaxMagnification < 1f ? 0
            : Math.Min(PictureDetail.MaxLevel, (int)MathF.Floor(MathF.Log2(texelsPerPixel * PictureDetail.MaxMagnification)));
    }

    /// <summary>
    /// Before a frame is drawn: makes sure every picture it draws is on the GPU, finely enough and with mip
    /// maps where it is minified; starts decoding what the scene holds out of view; frees idle pictures.
    /// </summary>
    public void Prepare(DrawList scene, DrawList overlay, float pixelsPerCanvasPixel)
    {
        double now = _now = Raylib_cs.Raylib.GetTime();
        // Start-up (the first few seconds) decodes side by side; after that, one at a time.
        if (!_oneAtATime && ++_framesPrepared >= 300) _oneAtATime = true;
        _detail.Reset(_pictures.Length);
        _detail.Add(scene, pixelsPerCanvasPixel);
        _detail.Add(overlay, pixelsPerCanvasPixel);
        Survey(scene, overlay);
        long ahead = (long)(_slot >> _defaultLevel) * (_slot >> _defaultLevel) * 4;
        // Missing pictures first go to the workers all at once, so that they decode side by side.
        for (int q = 0; q < _pictures.Length; q++)
        {
            bool drawn = _detail.Drawn(q);
            var step = _keep.Decide(q, now, drawn, drawn ? _detail.FinestLevel(q) : 0, scene.Seen(q), _defaultLevel, ahead, out int level);
            if (step == PictureKeeping.Step.Load) Request(q, level, _detail.NeedsMips(q, level));
            else if (step == PictureKeeping.Step.Coarser) RequestCoarser(q, level, _detail.NeedsMips(q, level));
            else if (drawn && _pictures[q] is { Tex.Id: not 0 } held)
            {
                // A sprite the texture lacks: a texture with it, at once; sprites long undrawn: a smaller one, in time.
                if (!CoversFrame(q, held.Held)) Request(q, held.Level, _detail.NeedsMips(q, held.Level));
                else if (_seenMissing[q] && held.Pending is null) Grow(q, held);
                else if (held.Pending is null && now >= held.NextShrinkCheck) MaybeShrink(q, held);
            }
        }
        for (int q = 0; q < _pictures.Length; q++)
        {
            var p = _pictures[q];
            // A finer level replaces the one in use when it is ready; a picture with none waits for it.
            if (p.Pending is { } job && ((p.Tex.Id == 0 || !CoversFrame(q, p.Held)) && _detail.Drawn(q) || job.Done.IsSet)) Finish(q, job);
            if (p.Tex.Id != 0 && !p.Mipped && _detail.NeedsMips(q, p.Level)) MakeMips(p);
        }
        for (int i = _orphans.Count - 1; i >= 0; i--)
        {
            if (!_orphans[i].Done.IsSet) continue;
            _orphans[i].Result?.Dispose();
            Return(_orphans[i]);
            _orphans.RemoveAt(i);
        }
        Evict(now);
    }

    /// <summary>
    /// Before the first frame (the window need not be open yet): starts decoding every picture
    /// <paramref name="scene"/> draws, at the detail it is drawn at. Makes no texture.
    /// </summary>
    public void Prefetch(DrawList scene, float pixelsPerCanvasPixel)
    {
        _detail.Reset(_pictures.Length);
        _detail.Add(scene, pixelsPerCanvasPixel);
        Survey(scene, null);
        for (int q = 0; q < _pictures.Length; q++)
        {
            if (!_detail.Drawn(q)) continue;
            Request(q, _detail.FinestLevel(q), _detail.NeedsMips(q, _detail.FinestLevel(q)));
            // A picture decoded before anyone knew it is drawn minified gets its mip maps here, off the
            // window's thread, rather than from the GPU on the first frame.
            if (_pictures[q].Pending is { Done.IsSet: true, Result: { MipCount: 1 } plain } job && _detail.NeedsMips(q, job.Level))
                plain.AddMipChain();
        }
    }

    /// <summary>
    /// Before anything is drawn: starts decoding these pages (out-of-range ones are skipped) at the level a
    /// picture the size of the canvas is drawn at; the first frame's survey asks for finer where needed.
    /// </summary>
    public void Prefetch(IEnumerable<int> pages)
    {
        foreach (int q in pages)
            if (q > 0 && q < _pictures.Length) Request(q, _defaultLevel);
    }

    /// <summary>Stops the workers and frees every picture, on the GPU and off it.</summary>
    public void Dispose()
    {
        StopWorkers();
        foreach (var p in _pictures)
        {
            if (p.Pending is { } j && j.Done.IsSet) j.Result?.Dispose();
            Unload(p);
        }
        foreach (var j in _orphans) j.Result?.Dispose();
        _orphans.Clear();
        while (_spareJobs.Count > 0) _spareJobs.Pop().Dispose();
        foreach (var (_, (tex, _)) in _raw) Raylib_cs.Raylib.UnloadTexture(tex);
        _raw.Clear();
        _decoder.Dispose();
        CloseFiles();
    }
}
