using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tiltini.Platform.Raylib;

using Image = Raylib_cs.Image;

/// <summary>
/// The pictures on the GPU: the atlas pages in square slots of sheets two slots wide and two high, with
/// the font glyphs and a white block in the slot under page 0, so that text, solid shapes and the most used
/// sprites share one texture (one batch) and neighbouring pages share the rest. Raw textures are uploaded
/// again whenever their pixels change. All sheets are mipmapped and filtered trilinearly.
/// <para>
/// Start-up does not wait for the pictures: <see cref="Begin"/> decodes the pages on worker threads while the
/// window opens and the game sets up, and a slot goes up when a frame first draws from it (waiting for its
/// pixels if need be), or in the spare time of the frames after, a few at a time, so no picture is ever drawn
/// missing and the first frame pays only for what it shows.
/// </para>
/// </summary>
internal sealed unsafe class GpuPictures : IDisposable
{
    private const int GlyphPad = 10, GlyphSlot = 1;
    /// <summary>Spare time per frame for uploads nobody is waiting for.</summary>
    private const double UploadBudgetMs = 4;

    private int _slot = 2048;
    // Picture q: 0 = page 0, 1 = the glyphs, q = p + 1 for page p >= 1. Places are four to a sheet, column
    // by column; page 0 and the glyphs hold the first two, the others take the next free place when first
    // drawn or, failing that, in page order, so that what the first frame draws shares one sheet.
    private Lazy<MipChain>[] _pixels = Array.Empty<Lazy<MipChain>>();
    private int[] _place = Array.Empty<int>(), _owner = Array.Empty<int>();
    private int _nextPlace;
    private bool[] _uploaded = Array.Empty<bool>();
    private int _pending;
    private Texture2D[] _sheets = Array.Empty<Texture2D>();
    private GlTextures? _gl;
    private bool _glResolved;
    /// <summary>Whether slots go up one by one (else whole sheets); known once the window is open.</summary>
    private bool Direct
    {
        get
        {
            if (!_glResolved) { _glResolved = true; _gl = GlTextures.Resolve(); }
            return _gl is not null;
        }
    }
    private Task? _worker;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Dictionary<ITexture, (Texture2D tex, int version)> _raw = new(ReferenceEqualityComparer.Instance);
    private byte[] _scratch = Array.Empty<byte>();

    public Vector2 WhiteTexel { get; private set; }

    /// <summary>The sheet holding atlas page <paramref name="i"/>, and where the page starts in it.</summary>
    public Texture2D Page(int i, out Vector2 offset)
    {
        int q = (uint)i < (uint)_pixels.Length - 1 && i > 0 ? i + 1 : 0;
        var sheet = Sheet(q);
        offset = Origin(_place[q]);
        return sheet;
    }

    /// <summary>The sheet with the glyphs and the white block.</summary>
    public Texture2D Combined => Sheet(GlyphSlot);

    private Texture2D Sheet(int q)
    {
        if (!_uploaded[q]) { Place(q); Upload(q); }
        return _sheets[_place[q] / 4];
    }

    private void Place(int q)
    {
        if (_place[q] >= 0) return;
        _place[q] = _nextPlace;
        _owner[_nextPlace++] = q;
    }

    private Vector2 Origin(int place) => new((place % 4 / 2) * _slot, (place % 2) * _slot);

    /// <summary>
    /// Lays out the sheets, starts decoding on worker threads and returns the assets with the font glyphs
    /// re-addressed into sheet 0. Needs no window; the textures are made on first use.
    /// </summary>
    public RenderAssets Begin(RenderAssets assets)
    {
        var pagePaths = assets.Sprites?.Atlas.PagePaths ?? Array.Empty<string>();
        int largest = 0;
        foreach (var p in pagePaths)
            if (PngReader.Size(p) is var (w, h)) largest = Math.Max(largest, Math.Max(w, h));
        _slot = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(2048, largest));

        // Shelf-pack the glyphs of both weights below a white block for solid shapes, with room between them
        // so that mipmaps never mix neighbours; the block is large enough to stay white at the levels we use.
        var fonts = new[] { assets.Font, assets.FontBold };
        var placements = new List<(int font, Glyph g, int nx, int ny)>();
        var remapped = new List<(int, Glyph)>[] { new(), new() };
        int x = GlyphPad, y = 32 + GlyphPad, shelf = 0;
        bool cut = false;
        for (int f = 0; f < 2; f++)
        {
            if (f == 1 && ReferenceEquals(fonts[1], fonts[0])) break;
            for (int cp = 0; cp < 0x3000; cp++)
            {
                if (!fonts[f].TryGet(cp, out var g)) continue;
                if (x + g.w + GlyphPad > _slot) { x = GlyphPad; y += shelf + 2 * GlyphPad; shelf = 0; }
                if (y + g.h + GlyphPad > _slot) { cut = true; continue; }
                placements.Add((f, g, x, y));
                remapped[f].Add((cp, g with { x = x, y = _slot + y }));
                x += g.w + 2 * GlyphPad;
                shelf = Math.Max(shelf, g.h);
            }
        }
        if (cut) Log.Error("The font glyphs do not all fit in their texture slot; the missing ones draw as '?'");
        int glyphRows = Math.Min(_slot, y + shelf + GlyphPad);
        WhiteTexel = new Vector2(16, _slot + 16);
        var font = new FontAtlas("", fonts[0].size, fonts[0].lineHeight, fonts[0].ascent, fonts[0].descent, remapped[0]);
        var bold = ReferenceEquals(fonts[1], fonts[0]) ? font
            : new FontAtlas("", fonts[1].size, fonts[1].lineHeight, fonts[1].ascent, fonts[1].descent, remapped[1]);

        int slots = Math.Max(1, pagePaths.Count) + 1;
        _pixels = new Lazy<MipChain>[slots];
        _pixels[0] = new(() => DecodePage(pagePaths.Count > 0 ? pagePaths[0] : null));
        _pixels[GlyphSlot] = new(() => GlyphPixels(fonts, placements, glyphRows));
        for (int q = 2; q < slots; q++)
        {
            var path = pagePaths[q - 1];
            _pixels[q] = new(() => DecodePage(path));
        }
        _uploaded = new bool[slots];
        _place = new int[slots]; _owner = new int[slots];
        Array.Fill(_place, -1); Array.Fill(_owner, -1);
        Place(0); Place(GlyphSlot);
        _pending = slots;
        _sheets = new Texture2D[(slots + 3) / 4];

        // All cores but the main thread's: the pages are the long pole of start-up.
        var token = _cancel.Token;
        var options = new ParallelOptions { CancellationToken = token, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        _worker = Task.Run(() => Parallel.For(0, slots, options, q => _ = _pixels[q].Value), token);
        return new RenderAssets(assets.Sprites, font, bold, assets.Root);
    }

    private MipChain DecodePage(string? path)
    {
        if (path is not null && File.Exists(path))
        {
            // Raylib's image loading works on any thread; only textures need the window's.
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                if (img.Data != null && img.Width > 0)
                {
                    if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                    return MipChain.Build(new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height, img.Width * 4, _slot);
                }
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
            Log.Error($"Cannot decode the atlas page {path}");
        }
        // A loud colour where a page is missing, as the sprites on it would otherwise silently vanish.
        var magenta = new byte[4 * 4 * 4];
        for (int i = 0; i < magenta.Length; i += 4) { magenta[i] = 255; magenta[i + 2] = 255; magenta[i + 3] = 255; }
        return MipChain.Build(magenta, 4, 4, 16, _slot);
    }

    private MipChain GlyphPixels(FontAtlas[] fonts, List<(int font, Glyph g, int nx, int ny)> placements, int rows)
    {
        var px = new byte[_slot * rows * 4];
        for (int yy = 0; yy < 32; yy++) px.AsSpan(yy * _slot * 4, 32 * 4).Fill(255);
        for (int f = 0; f < 2; f++)
        {
            if (f == 1 && ReferenceEquals(fonts[1], fonts[0])) break;
            if (!File.Exists(fonts[f].PagePath)) continue;
            var img = Raylib_cs.Raylib.LoadImage(fonts[f].PagePath);
            try
            {
                if (img.Data == null || img.Width == 0) { Log.Error($"Cannot decode the font picture {fonts[f].PagePath}"); continue; }
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var src = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
                foreach (var (font, g, nx, ny) in placements)
                {
                    if (font != f) continue;
                    int w = Math.Min(g.w, img.Width - g.x), h = Math.Min(g.h, img.Height - g.y);
                    for (int r = 0; r < h; r++)
                        src.Slice(((g.y + r) * img.Width + g.x) * 4, w * 4).CopyTo(px.AsSpan(((ny + r) * _slot + nx) * 4));
                }
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        return MipChain.Build(px, _slot, rows, _slot * 4, _slot);
    }

    /// <summary>
    /// Sends pictures that no frame asked for yet, in page order, within a small time budget, stopping at
    /// the first whose pixels are not ready (so the places do not depend on which worker finished first).
    /// </summary>
    public void UploadSome()
    {
        if (_pending == 0) return;
        long start = Stopwatch.GetTimestamp();
        for (int q = 0; q < _pixels.Length && _pending > 0; q++)
        {
            if (_uploaded[q]) continue;
            if (!Ready(q)) break;
            Place(q);
            Upload(q);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= UploadBudgetMs) break;
        }
    }

    /// <summary>Whether picture <paramref name="q"/> can go up without waiting for a worker.</summary>
    private bool Ready(int q)
    {
        if (Direct) return _pixels[q].IsValueCreated;
        // Whole sheets at a time: every place is given out at once, and all of the sheet must be ready.
        for (int r = 0; r < _pixels.Length; r++) Place(r);
        int s = _place[q] / 4;
        if (_sheets[s].Id != 0) return true;
        for (int p = s * 4; p < Math.Min(_pixels.Length, s * 4 + 4); p++)
            if (!_pixels[_owner[p]].IsValueCreated) return false;
        return true;
    }

    private void Upload(int q)
    {
        int s = _place[q] / 4;
        if (_sheets[s].Id == 0)
        {
            if (!Direct)
            {
                for (int r = 0; r < _pixels.Length; r++) Place(r);
                UploadWholeSheet(s);
                return;
            }
            int used = Math.Min(4, _pixels.Length - s * 4);
            int w = used > 2 ? 2 * _slot : _slot, h = used > 1 ? 2 * _slot : _slot;
            int top = BitOperations.Log2((uint)_slot);
            _sheets[s] = new Texture2D { Id = _gl!.Create(w, h, top), Width = w, Height = h, Mipmaps = top + 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        var chain = _pixels[q].Value;
        var origin = Origin(_place[q]);
        for (int k = 0; k < chain.Levels; k++)
            _gl!.Upload(_sheets[s].Id, k, (int)origin.X >> k, (int)origin.Y >> k, chain.Width(k), chain.Height(k), chain.Pointer(k));
        Done(q, chain);
    }

    private void Done(int q, MipChain chain)
    {
        chain.Dispose();
        _uploaded[q] = true;
        _pending--;
    }

    /// <summary>Without direct uploads: the whole sheet with all its levels composed on the CPU, in one upload.</summary>
    private void UploadWholeSheet(int s)
    {
        int first = s * 4, used = Math.Min(4, _pixels.Length - first);
        int w = used > 2 ? 2 * _slot : _slot, h = used > 1 ? 2 * _slot : _slot;
        int levels = BitOperations.Log2((uint)Math.Max(w, h)) + 1, top = BitOperations.Log2((uint)_slot);
        long total = 0;
        for (int k = 0; k < levels; k++) total += (long)Math.Max(1, w >> k) * Math.Max(1, h >> k) * 4;
        var data = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)total);
        try
        {
            byte* level = data, previous = null;
            for (int k = 0; k < levels; k++)
            {
                int lw = Math.Max(1, w >> k), lh = Math.Max(1, h >> k);
                if (k <= top)
                    for (int p = first; p < first + used; p++)
                    {
                        var chain = _pixels[_owner[p]].Value;
                        var o = Origin(p);
                        int ox = (int)o.X >> k, oy = (int)o.Y >> k, cw = chain.Width(k);
                        for (int r = 0; r < chain.Height(k); r++)
                            Buffer.MemoryCopy(chain.Pointer(k) + (long)r * cw * 4, level + ((long)(oy + r) * lw + ox) * 4, (long)cw * 4, (long)cw * 4);
                    }
                else MipChain.Downsample(previous, Math.Max(1, w >> (k - 1)), Math.Max(1, h >> (k - 1)), level, lw, lh);
                previous = level;
                level += (long)lw * lh * 4;
            }
            var img = new Image { Data = data, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            _sheets[s] = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.SetTextureFilter(_sheets[s], TextureFilter.Trilinear);
            Raylib_cs.Raylib.SetTextureWrap(_sheets[s], TextureWrap.Clamp);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(data); }
        for (int p = first; p < first + used; p++) Done(_owner[p], _pixels[_owner[p]].Value);
    }

    /// <summary>The GPU copy of a raw texture, re-sent when its pixels changed.</summary>
    public Texture2D Raw(ITexture t)
    {
        if (_raw.TryGetValue(t, out var e) && e.version == t.version && e.tex.Width == t.width && e.tex.Height == t.height) return e.tex;
        if (t is not MemoryTexture mt) return Combined;
        var pixels = mt.Pixels;
        if (e.tex.Id != 0 && (e.tex.Width != t.width || e.tex.Height != t.height)) { Raylib_cs.Raylib.UnloadTexture(e.tex); e.tex = default; }
        if (e.tex.Id == 0)
        {
            var img = Raylib_cs.Raylib.GenImageColor(t.width, t.height, new Raylib_cs.Color(0, 0, 0, 0));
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

    /// <summary>Stops the workers and frees every picture, on the GPU and off it.</summary>
    public void Dispose()
    {
        _cancel.Cancel();
        try { _worker?.Wait(); }
        catch (AggregateException e) when (e.InnerExceptions.All(static x => x is OperationCanceledException)) { }
        catch (AggregateException e) { Log.Error($"Decoding the pictures failed: {e.InnerException?.Message}"); }
        foreach (var p in _pixels) if (p.IsValueCreated) p.Value.Dispose();
        foreach (var t in _sheets) if (t.Id != 0) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var (_, (tex, _)) in _raw) Raylib_cs.Raylib.UnloadTexture(tex);
        _sheets = Array.Empty<Texture2D>();
        _raw.Clear();
        _cancel.Dispose();
    }
}
