using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;

namespace Tiltini.Platform.Raylib;

using Image = Raylib_cs.Image;

/// <summary>Decoding atlas pages and the text picture into pixels at one level, on any thread.</summary>
internal sealed unsafe partial class GpuPictures
{
    /// <summary>
    /// The files of the atlas pages and fonts, opened when first decoded and kept open: reopening one for
    /// every decode would make new objects each time a screen goes through pictures.
    /// </summary>
    private readonly Dictionary<string, SafeFileHandle> _files = new(StringComparer.Ordinal);

    /// <summary>The open file of <paramref name="path"/>, or null when it is missing.</summary>
    private SafeFileHandle? File(string path)
    {
        lock (_files)
        {
            if (_files.TryGetValue(path, out var f)) return f;
            try { f = System.IO.File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
            _files[path] = f;
            return f;
        }
    }

    private void CloseFiles()
    {
        lock (_files)
        {
            foreach (var f in _files.Values) f.Dispose();
            _files.Clear();
        }
    }

    private static readonly List<(int x, int y, int w, int h)> NoSprites = new();

    private PixelBuffer? Decode(int q, int level, List<(int x, int y, int w, int h)> opaque, bool mips, PixelBuffer into, PageDecoder decoder)
    {
        string? path = q < _pagePaths.Count ? _pagePaths[q] : null;
        if (q != 0)
        {
            if (path is null || File(path) is not { } file) { Log.Error($"The atlas page {path} is missing"); return null; }
            // Row by row into the level wanted; a page of another kind goes through a general decoder.
            if (decoder.Decode(file, path, level, mips, into, _spritesOn[q], opaque)) return into;
            var img = Open(path);
            try
            {
                FindOpaque(Pixels(img), img.Width, img.Height, _spritesOn[q], opaque);
                return PixelBuffer.Reduce(Pixels(img), img.Width, img.Height, img.Width * 4, level, mips, into);
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        if (level > 0) return DecodeText(path, level, opaque, mips, into, decoder);
        // Picture 0: page 0 on top, the white block and the glyphs below it.
        int width = _slot, height = _slot + _glyphRows;
        var px = (byte*)NativeMemory.AllocZeroed((nuint)((long)width * height * 4));
        try
        {
            var all = new Span<byte>(px, width * height * 4);
            if (path is not null && File(path) is { } page && !decoder.DecodeStraight(page, path, all, width, _slot, _spritesOn[0], opaque))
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
            Glyphs(all.Slice(_slot * width * 4), width, decoder);
            return PixelBuffer.Reduce(all, width, height, width * 4, level, mips, into);
        }
        finally { NativeMemory.Free(px); }
    }

    /// <summary>The white block and the glyphs of both fonts, at full size, into rows of <paramref name="width"/> pixels.</summary>
    private void Glyphs(Span<byte> below, int width, PageDecoder decoder)
    {
        for (int yy = 0; yy < 32; yy++) below.Slice(yy * width * 4, 32 * 4).Fill(255);
        for (int f = 0; f < 2; f++)
        {
            if (f == 1 && ReferenceEquals(_fonts[1], _fonts[0])) break;
            if (File(_fonts[f].PagePath) is not { } fontFile) continue;
            CopyGlyphs(f, fontFile, below, width, decoder);
        }
    }

    /// <summary>
    /// Picture 0 at full size held in part, made straight into its blocks (the whole picture, 40 MiB, is never
    /// held): page 0 as it is decoded, then the white block and the glyphs. False for a page 0 of another kind.
    /// </summary>
    private bool DecodeTextPacked(SafeFileHandle page, string path, Cover cover, List<(int x, int y, int w, int h)> opaque, bool mips, PixelBuffer into, PageDecoder decoder)
    {
        if (!decoder.DecodePacked(page, path, cover.Blocks, cover.Width, cover.Height, mips: false, into, _spritesOn[0], opaque)) return false;
        var packing = new Packing(cover.Blocks, cover.Width, into.Data, _slot);
        Span<byte> white = stackalloc byte[32 * 32 * 4];
        white.Fill(255);
        fixed (byte* w = white) packing.Add(w, 32, 0, 0, 32, 32, 0, 0);
        for (int f = 0; f < 2; f++)
        {
            if (f == 1 && ReferenceEquals(_fonts[1], _fonts[0])) break;
            if (File(_fonts[f].PagePath) is not { } fontFile) continue;
            CopyGlyphs(f, fontFile, default, _slot, decoder, packing);
        }
        if (mips) into.AddMipChain();
        return true;
    }

    /// <summary>
    /// Picture 0 at a level below full size, made without ever holding it at full size: page 0 halved as it is
    /// decoded, and each glyph halved on its own.
    /// </summary>
    private PixelBuffer DecodeText(string? path, int level, List<(int x, int y, int w, int h)> opaque, bool mips, PixelBuffer into, PageDecoder decoder)
    {
        int width = _slot, w1 = width / 2, top = _slot / 2, h1 = top + (_glyphRows + 1) / 2;
        byte* half;
        if (level == 1) { into.Renew(w1, h1, 1, mips ? PixelBuffer.ChainLength(w1, h1) : 1); half = into.Data; }
        else half = (byte*)NativeMemory.AllocZeroed((nuint)((long)w1 * h1 * 4));
        try
        {
            if (path is not null && File(path) is { } page && !decoder.DecodeHalved(page, path, new Span<byte>(half, w1 * top * 4), w1, top, _spritesOn[0], opaque))
            {
                var img = Open(path);
                try
                {
                    FindOpaque(Pixels(img), img.Width, img.Height, _spritesOn[0], opaque);
                    byte* src = (byte*)img.Data;
                    int cw = Math.Min(img.Width, width), ch = Math.Min(img.Height, _slot);
                    for (int y = 0; y < ch; y += 2)
                        PixelBuffer.HalveRows(src + (long)y * img.Width * 4, y + 1 < ch ? src + (long)(y + 1) * img.Width * 4 : null, cw, half + (long)(y / 2) * w1 * 4);
                }
                finally { Raylib_cs.Raylib.UnloadImage(img); }
            }
            // Each glyph (and the white block) halved on its own, from a scratch block on even texels: the
            // glyphs lie far enough apart that no texel of the level takes pixels of two of them, and the
            // rows of glyphs at full size (25 MiB) are never held.
            using var halved = new Halving(half, w1, top);
            Span<byte> white = stackalloc byte[32 * 32 * 4];
            white.Fill(255);
            fixed (byte* w = white) halved.Add(w, 32, 0, 0, 32, 32, 0, 0);
            for (int f = 0; f < 2; f++)
            {
                if (f == 1 && ReferenceEquals(_fonts[1], _fonts[0])) break;
                if (File(_fonts[f].PagePath) is not { } fontFile) continue;
                CopyGlyphs(f, fontFile, default, width, decoder, halved);
            }
        }
        catch
        {
            if (level > 1) NativeMemory.Free(half);
            into.Dispose();
            throw;
        }
        if (level > 1) PixelBuffer.Finish(half, w1, h1, level, mips, into);
        else if (mips) into.FillChain();
        return into;
    }

    /// <summary>
    /// Halves straight-alpha rectangles one by one into rows of a level-1 picture that is transparent
    /// elsewhere: the same texels as halving rows that hold them, as long as no two share a texel.
    /// </summary>
    private abstract class GlyphSink
    {
        /// <summary>The rectangle at (sx, sy), w x h, of a straight-alpha picture <paramref name="iw"/> pixels wide, placed at (nx, ny) below page 0.</summary>
        public abstract void Add(byte* src, int iw, int sx, int sy, int w, int h, int nx, int ny);
    }

    /// <summary>Glyphs premultiplied into every block of a texture of picture 0 held in part that takes some of them.</summary>
    private sealed class Packing(PageBlock[] blocks, int width, byte* target, int slot) : GlyphSink
    {
        public override void Add(byte* src, int iw, int sx, int sy, int w, int h, int nx, int ny)
        {
            int gx0 = nx, gy0 = slot + ny, gx1 = gx0 + w, gy1 = gy0 + h;
            foreach (var b in blocks)
            {
                int x0 = Math.Max(gx0, b.X0), x1 = Math.Min(gx1, b.X1), y0 = Math.Max(gy0, b.Y0), y1 = Math.Min(gy1, b.Y1);
                if (x0 >= x1 || y0 >= y1) continue;
                for (int y = y0; y < y1; y++)
                    PixelBuffer.Premultiply(new ReadOnlySpan<byte>(src + ((long)(sy + y - gy0) * iw + sx + x0 - gx0) * 4, (x1 - x0) * 4),
                        target + ((long)(y + (int)b.Offset.Y) * width + x0 + (int)b.Offset.X) * 4);
            }
        }
    }

    private sealed class Halving(byte* half, int w1, int top) : GlyphSink, IDisposable
    {
        private byte* _scratch;
        private long _bytes;

        public override void Add(byte* src, int iw, int sx, int sy, int w, int h, int nx, int ny)
        {
            int ex0 = nx & ~1, ey0 = ny & ~1, sw = ((nx + w + 1) & ~1) - ex0, sh = ((ny + h + 1) & ~1) - ey0;
            long bytes = (long)sw * sh * 4;
            if (_bytes < bytes)
            {
                if (_scratch != null) NativeMemory.Free(_scratch);
                _scratch = null;
                _scratch = (byte*)NativeMemory.Alloc((nuint)bytes);
                _bytes = bytes;
            }
            NativeMemory.Clear(_scratch, (nuint)bytes);
            for (int r = 0; r < h; r++)
                Buffer.MemoryCopy(src + ((long)(sy + r) * iw + sx) * 4, _scratch + ((long)(ny - ey0 + r) * sw + nx - ex0) * 4, w * 4L, w * 4L);
            for (int y = 0; y < sh; y += 2)
                PixelBuffer.HalveRows(_scratch + (long)y * sw * 4, _scratch + (long)(y + 1) * sw * 4, sw, half + ((long)(top + (ey0 + y) / 2) * w1 + ex0 / 2) * 4);
        }

        public void Dispose()
        {
            if (_scratch != null) NativeMemory.Free(_scratch);
            _scratch = null;
        }
    }

    /// <summary>
    /// Copies the glyphs of font <paramref name="f"/> from its page to their places in the rows below page 0,
    /// or, given <paramref name="halved"/>, halves each into the level-1 picture.
    /// </summary>
    private void CopyGlyphs(int f, SafeFileHandle file, Span<byte> below, int width, PageDecoder decoder, GlyphSink? halved = null)
    {
        string path = _fonts[f].PagePath;
        Image img = default;
        byte* own = null;
        try
        {
            int iw, ih;
            if (PageDecoder.Header(file, path, out iw, out ih))
            {
                own = (byte*)NativeMemory.AllocZeroed((nuint)((long)iw * ih * 4));
                decoder.DecodeStraight(file, path, new Span<byte>(own, iw * ih * 4), iw, ih, NoSprites, NoSprites);
            }
            else
            {
                img = Open(path);
                iw = img.Width; ih = img.Height;
            }
            var src = new ReadOnlySpan<byte>(own != null ? own : img.Data, iw * ih * 4);
            foreach (var (font, g, nx, ny) in _placements)
            {
                if (font != f) continue;
                int gw = Math.Min(g.w, iw - g.x), gh = Math.Min(g.h, ih - g.y);
                if (halved is not null)
                {
                    if (gw > 0 && gh > 0) halved.Add(own != null ? own : (byte*)img.Data, iw, g.x, g.y, gw, gh, nx, ny);
                    continue;
                }
                for (int r = 0; r < gh; r++)
                    src.Slice(((g.y + r) * iw + g.x) * 4, gw * 4).CopyTo(below.Slice(((ny + r) * width + nx) * 4));
            }
        }
        finally
        {
            if (own != null) NativeMemory.Free(own);
            if (img.Data != null) Raylib_cs.Raylib.UnloadImage(img);
        }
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
    private static PixelBuffer Magenta(PixelBuffer into)
    {
        Span<byte> magenta = stackalloc byte[4 * 4 * 4];
        for (int i = 0; i < magenta.Length; i += 4) { magenta[i] = 255; magenta[i + 1] = 0; magenta[i + 2] = 255; magenta[i + 3] = 255; }
        return PixelBuffer.Reduce(magenta, 4, 4, 16, 0, into: into);
    }
}
