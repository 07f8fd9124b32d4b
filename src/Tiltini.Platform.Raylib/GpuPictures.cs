using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;

namespace Tiltini.Platform.Raylib;

using Image = Raylib_cs.Image;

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
internal sealed unsafe class GpuPictures : IDisposable
{
    private const int GlyphPad = 10;
    /// <summary>
    /// Above this many bytes of pictures, the one drawn least recently (and not drawn now) is freed, so that
    /// a screen going through many pictures (the gallery) keeps the memory of a casual game.
    /// </summary>
    private const long BudgetBytes = 40L << 20;

    private int _slot = 2048;

    /// <summary>
    /// One decode. Jobs are kept for reuse (a screen going through pictures would otherwise make new ones
    /// all the time); one that waits unused counts as claimed, so that a withdrawn copy still in the queue
    /// is passed over.
    /// </summary>
    private sealed class Job : IDisposable
    {
        public int Picture, Level;
        /// <summary>Replaces a finer level that no frame needs any more.</summary>
        public bool Coarser;
        public int Claimed = 1;
        /// <summary>Make the mip maps with the pixels (read once the picture is decoded).</summary>
        public volatile bool Mips;
        public PixelBuffer? Result;
        /// <summary>The sprites of the picture whose every pixel is opaque (x, y, w, h in full-size texels).</summary>
        public readonly List<(int x, int y, int w, int h)> Opaque = new();
        public Exception? Error;
        public readonly ManualResetEventSlim Done = new();

        public void Dispose() => Done.Dispose();
    }

    private readonly Stack<Job> _spareJobs = new();
    private readonly object _decodeGate = new();
    private volatile bool _oneAtATime;
    private int _framesPrepared;

    private Job Rent(int q, int level, bool mips, bool coarser = false)
    {
        var j = _spareJobs.Count > 0 ? _spareJobs.Pop() : new Job();
        j.Picture = q; j.Level = level; j.Mips = mips; j.Coarser = coarser;
        j.Result = null; j.Error = null; j.Opaque.Clear(); j.Done.Reset();
        Volatile.Write(ref j.Claimed, 0);
        return j;
    }

    /// <summary>Takes back a job that is done or that this thread withdrew (its pixels already taken or freed).</summary>
    private void Return(Job j)
    {
        Volatile.Write(ref j.Claimed, 1);
        _spareJobs.Push(j);
    }

    private sealed class Picture(int index)
    {
        public readonly int Index = index;
        public Texture2D Tex;
        public int Level = -1;
        public bool Mipped;
        public Job? Pending;
    }

    private Picture[] _pictures = Array.Empty<Picture>();
    private IReadOnlyList<string> _pagePaths = Array.Empty<string>();
    private FontAtlas[] _fonts = Array.Empty<FontAtlas>();
    private List<(int font, Glyph g, int nx, int ny)> _placements = new();
    private int _glyphRows;
    private List<(int x, int y, int w, int h)>[] _spritesOn = Array.Empty<List<(int, int, int, int)>>();
    private readonly HashSet<(int q, int x, int y, int w, int h)> _opaque = new();
    private readonly PictureDetail _detail = new();
    private readonly BlockingCollection<Job> _queue = new();
    private readonly CancellationTokenSource _stop = new();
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

    /// <summary>The texture of picture <paramref name="q"/> and the scale that turns its texel coordinates into 0..1.</summary>
    public Texture2D Texture(int q, out Vector2 scale)
    {
        if ((uint)q >= (uint)_pictures.Length) q = 0;
        var p = _pictures[q];
        if (p.Tex.Id == 0) Load(q, _defaultLevel); // a command the frame's survey did not see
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
    public RenderAssets Begin(RenderAssets assets, int pictureHeight)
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
        for (int f = 0; f < 2; f++)
        {
            if (f == 1 && ReferenceEquals(_fonts[1], _fonts[0])) break;
            for (int cp = 0; cp < 0x3000; cp++)
            {
                if (!_fonts[f].TryGet(cp, out var g)) continue;
                if (x + g.w + GlyphPad > _slot) { x = GlyphPad; y += shelf + 2 * GlyphPad; shelf = 0; }
                if (y + g.h + GlyphPad > _slot) { cut = true; continue; }
                _placements.Add((f, g, x, y));
                remapped[f].Add((cp, g with { x = x, y = _slot + y }));
                x += g.w + 2 * GlyphPad;
                shelf = Math.Max(shelf, g.h);
            }
        }
        if (cut) Log.Error("The font glyphs do not all fit below page 0; the missing ones draw as '?'");
        _glyphRows = Math.Min(_slot, y + shelf + GlyphPad);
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
        // Every frame draws text, and text lives in picture 0; its glyphs are drawn below their size in the
        // atlas on every screen, so it is always minified.
        Request(0, _defaultLevel, mips: true);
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
        long ahead = (long)(_slot >> _defaultLevel) * (_slot >> _defaultLevel) * 4;
        // Missing pictures first go to the workers all at once, so that they decode side by side.
        for (int q = 0; q < _pictures.Length; q++)
        {
            bool drawn = _detail.Drawn(q);
            var step = _keep.Decide(q, now, drawn, drawn ? _detail.FinestLevel(q) : 0, scene.Seen(q), _defaultLevel, ahead, out int level);
            if (step == PictureKeeping.Step.Load) Request(q, level, _detail.NeedsMips(q, level));
            else if (step == PictureKeeping.Step.Coarser) RequestCoarser(q, level, _detail.NeedsMips(q, level));
        }
        for (int q = 0; q < _pictures.Length; q++)
        {
            var p = _pictures[q];
            // A finer level replaces the one in use when it is ready; a picture with none waits for it.
            if (p.Pending is { } job && (p.Tex.Id == 0 && _detail.Drawn(q) || job.Done.IsSet)) Finish(q, job);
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
        for (int q = 0; q < _pictures.Length; q++)
        {
            if (!_detail.Drawn(q)) continue;
            Request(q, _detail.FinestLevel(q), _detail.NeedsMips(q, _detail.FinestLevel(q)));
            // A picture decoded before anyone knew it is drawn minified gets its mip maps here, off the
            // window's thread, rather than from the GPU on the first frame.
            if (_pictures[q].Pending is { Done.IsSet: true, Result: { MipCount: 1 } plain } job && _detail.NeedsMips(q, job.Level))
            {
                job.Result = plain.WithMipChain();
                plain.Dispose();
            }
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

    /// <summary>Asks for picture <paramref name="q"/> at <paramref name="level"/> unless that or finer is on its way.</summary>
    /// <param name="mips">The picture is drawn minified: its decoder makes the mip maps too, which a software
    /// renderer would otherwise make on the window's thread, slowly.</param>
    private void Request(int q, int level, bool mips = false)
    {
        var p = _pictures[q];
        if (p.Pending is { } job && job.Level <= level)
        {
            // A finer level on its way is minified more than the one asked for. Heard in time if its decoder
            // has not got that far; else the mips are made on the GPU when drawn.
            if (job.Level == level ? mips : _detail.NeedsMips(q, job.Level)) job.Mips = true;
            return;
        }
        if (p.Tex.Id != 0 && p.Level <= level) return;
        var next = Rent(q, level, mips);
        if (p.Pending is { } coarser)
        {
            // Withdraw the coarser job if no worker took it yet, else free its pixels once it is done.
            if (Interlocked.CompareExchange(ref coarser.Claimed, 1, 0) == 0) Return(coarser);
            else _orphans.Add(coarser);
        }
        p.Pending = next;
        _keep.SetPending(q, true);
        _queue.Add(next);
    }

    /// <summary>Asks for picture <paramref name="q"/> at a coarser level than it is held at, to free the memory of detail no frame shows.</summary>
    private void RequestCoarser(int q, int level, bool mips)
    {
        var p = _pictures[q];
        if (p.Pending is not null || p.Tex.Id == 0 || p.Level >= level) return;
        p.Pending = Rent(q, level, mips, coarser: true);
        _keep.SetPending(q, true);
        _queue.Add(p.Pending);
    }

    /// <summary>Loads a picture now, on this thread (a command no survey saw).</summary>
    private void Load(int q, int level)
    {
        Request(q, level);
        if (_pictures[q].Pending is { } job) Finish(q, job);
    }

    private void Finish(int q, Job job)
    {
        // Whoever claims a job decodes it: a worker, or this thread rather than wait for one.
        if (Interlocked.CompareExchange(ref job.Claimed, 1, 0) == 0) Run(job);
        else job.Done.Wait();
        var p = _pictures[q];
        if (p.Pending == job) { p.Pending = null; _keep.SetPending(q, false); }
        using var pixels = job.Result;
        foreach (var (x, y, w, h) in job.Opaque) _opaque.Add((q, x, y, w, h));
        var error = job.Error;
        bool coarser = job.Coarser;
        int level = job.Level;
        Return(job);
        if (pixels is null)
        {
            if (error is not null) Log.Error($"Decoding picture {q} failed: {error.Message}");
            if (p.Tex.Id == 0) Upload(p, Magenta(), 0);
            return;
        }
        if (coarser)
        {
            // Only if the frames still do not need the finer level; the mip maps come back only if needed.
            if (p.Tex.Id == 0 || p.Level >= level || (_detail.Drawn(q) && _detail.FinestLevel(q) < level)) return;
            p.Mipped = false;
        }
        else if (p.Tex.Id != 0 && p.Level <= level) return; // a finer one arrived first
        Upload(p, pixels, level);
    }

    private static long Bytes(Picture p) => p.Tex.Id == 0 ? 0 : (long)p.Tex.Width * p.Tex.Height * 4 * (p.Mipped ? 4 : 3) / 3;

    private void Upload(Picture p, PixelBuffer pixels, int level)
    {
        bool mipped = p.Mipped;
        Unload(p);
        uint id = Rlgl.LoadTexture(pixels.Pointer, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, pixels.MipCount);
        p.Tex = new Texture2D { Id = id, Width = pixels.Width, Height = pixels.Height, Mipmaps = pixels.MipCount, Format = PixelFormat.UncompressedR8G8B8A8 };
        p.Level = level;
        Raylib_cs.Raylib.SetTextureFilter(p.Tex, pixels.MipCount > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(p.Tex, TextureWrap.Clamp);
        p.Mipped = pixels.MipCount > 1;
        _keep.Held(p.Index, level, Bytes(p), _now);
        if (!p.Mipped && mipped) MakeMips(p);
    }

    private void MakeMips(Picture p)
    {
        Raylib_cs.Raylib.GenTextureMipmaps(ref p.Tex);
        Raylib_cs.Raylib.SetTextureFilter(p.Tex, TextureFilter.Trilinear);
        p.Mipped = true;
        _keep.Held(p.Index, p.Level, Bytes(p), _now);
    }

    private void Unload(Picture p)
    {
        if (p.Tex.Id == 0) return;
        Raylib_cs.Raylib.UnloadTexture(p.Tex);
        p.Tex = default;
        p.Level = -1;
        _keep.Held(p.Index, -1, 0, _now);
        // Freed, or replaced by another level: the pages of the driver's copy go back to the system.
        NativeHeap.TrimSoon();
    }

    /// <summary>Frees one picture per frame at most; picture 0 (the text) stays.</summary>
    private void Evict(double now)
    {
        int q = _keep.Evictee(now);
        if (q <= 0) return;
        Unload(_pictures[q]);
        _pictures[q].Mipped = false;
    }

    private void Work()
    {
        try
        {
            foreach (var job in _queue.GetConsumingEnumerable(_stop.Token))
            {
                // Once started, the workers decode one picture at a time: each decode holds a whole page of
                // pixels, and side by side they would add that much memory again and again on a screen that
                // goes through many pictures. The window's thread, which decodes what it needs at once, is not held.
                bool gated = _oneAtATime;
                if (gated) Monitor.Enter(_decodeGate);
                try { if (Interlocked.CompareExchange(ref job.Claimed, 1, 0) == 0) Run(job); }
                finally { if (gated) Monitor.Exit(_decodeGate); }
            }
        }
        catch (OperationCanceledException) { }
    }

    private void Run(Job job)
    {
        try
        {
            var pixels = Decode(job.Picture, job.Level, job.Opaque, job.Mips);
            // Asked for after the decode began: made from the finished level.
            if (pixels is { MipCount: 1 } && job.Mips)
            {
                var chain = pixels.WithMipChain();
                pixels.Dispose();
                pixels = chain;
            }
            job.Result = pixels;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OutOfMemoryException) { job.Error = e; }
        finally { job.Done.Set(); }
    }

    private PixelBuffer? Decode(int q, int level, List<(int x, int y, int w, int h)> opaque, bool mips)
    {
        string? path = q < _pagePaths.Count ? _pagePaths[q] : null;
        if (q != 0)
        {
            if (path is null || !File.Exists(path)) { Log.Error($"The atlas page {path} is missing"); return null; }
            var img = Open(path);
            try
            {
                FindOpaque(Pixels(img), img.Width, img.Height, _spritesOn[q], opaque);
                return PixelBuffer.Reduce(Pixels(img), img.Width, img.Height, img.Width * 4, level, mips);
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        // Picture 0: page 0 on top, the white block and the glyphs below it.
        int width = _slot, height = _slot + _glyphRows;
        var px = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)((long)width * height * 4));
        try
        {
            var all = new Span<byte>(px, width * height * 4);
            if (path is not null && File.Exists(path))
            {
                var img = Open(path);
                try
                {
                    var src = Pixels(img);
                    FindOpaque(src, img.Width, img.Height, _spritesOn[0], opaque);
                    int cw = Math.Min(img.Width, width), ch = Math.Min(img.Height, _slot);
                    for (int r = 0; r < ch; r++) src.Slice(r * img.Width * 4, cw * 4).CopyTo(all.Slice(r * width * 4));
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            }
            for (int yy = 0; yy < 32; yy++) all.Slice((_slot + yy) * width * 4, 32 * 4).Fill(255);
            for (int f = 0; f < 2; f++)
            {
                if (f == 1 && ReferenceEquals(_fonts[1], _fonts[0])) break;
                if (!File.Exists(_fonts[f].PagePath)) continue;
                var img = Open(_fonts[f].PagePath);
                try
                {
                    var src = Pixels(img);
                    foreach (var (font, g, nx, ny) in _placements)
                    {
                        if (font != f) continue;
                        int gw = Math.Min(g.w, img.Width - g.x), gh = Math.Min(g.h, img.Height - g.y);
                        for (int r = 0; r < gh; r++)
                            src.Slice(((g.y + r) * img.Width + g.x) * 4, gw * 4).CopyTo(all.Slice(((_slot + ny + r) * width + nx) * 4));
                    }
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            }
            return PixelBuffer.Reduce(all, width, height, width * 4, level, mips);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(px); }
    }

    /// <summary>The sprites with no pixel short of full alpha: as masks they clip like a plain rectangle.</summary>
    private static void FindOpaque(ReadOnlySpan<byte> rgba, int width, int height, List<(int x, int y, int w, int h)> sprites, List<(int x, int y, int w, int h)> into)
    {
        foreach (var (x, y, w, h) in sprites)
        {
            if (x < 0 || y < 0 || x + w > width || y + h > height || w <= 0 || h <= 0) continue;
            bool solid = true;
            for (int r = y; r < y + h && solid; r++)
            {
                var row = rgba.Slice((r * width + x) * 4, w * 4);
                for (int i = 3; i < row.Length; i += 4) if (row[i] != 255) { solid = false; break; }
            }
            if (solid) into.Add((x, y, w, h));
        }
    }

    /// <summary>Decodes a PNG to straight RGBA (any thread: only textures need the window's).</summary>
    private static Image Open(string path)
    {
        // The pages are 8-bit RGBA: read by the runtime's zlib, about twice as fast as the window library's
        // decoder, into memory the window library frees as its own.
        var fast = PngReader.DecodeRgba(path, static n => (IntPtr)Raylib_cs.Raylib.MemAlloc((uint)n), static p => Raylib_cs.Raylib.MemFree((void*)p), out int w, out int h);
        if (fast != IntPtr.Zero) return new Image { Data = (void*)fast, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var img = Raylib_cs.Raylib.LoadImage(path);
        if (img.Data == null || img.Width == 0)
        {
            Raylib_cs.Raylib.UnloadImage(img);
            throw new InvalidDataException($"cannot decode {path}");
        }
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    private static ReadOnlySpan<byte> Pixels(Image img) => new(img.Data, img.Width * img.Height * 4);

    /// <summary>A loud colour where a page is missing, as the sprites on it would otherwise silently vanish.</summary>
    private static PixelBuffer Magenta()
    {
        var magenta = new byte[4 * 4 * 4];
        for (int i = 0; i < magenta.Length; i += 4) { magenta[i] = 255; magenta[i + 2] = 255; magenta[i + 3] = 255; }
        return PixelBuffer.Reduce(magenta, 4, 4, 16, 0);
    }

    /// <summary>The GPU copy of a raw texture, re-sent when its pixels changed.</summary>
    public Texture2D Raw(ITexture t)
    {
        if (_raw.TryGetValue(t, out var e) && e.version == t.version && e.tex.Width == t.width && e.tex.Height == t.height) return e.tex;
        if (t is not MemoryTexture mt) return Texture(0, out _);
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
        _stop.Cancel();
        foreach (var t in _workers) t.Join();
        _workers.Clear();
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
        _queue.Dispose();
        _stop.Dispose();
    }
}
