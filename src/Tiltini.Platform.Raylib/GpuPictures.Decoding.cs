using System.Numerics;
using Raylib_cs;

namespace Tiltini.Platform.Raylib;

using Image = Raylib_cs.Image;

/// <summary>Decoding atlas pages and the text picture into pixels at one level, on any thread.</summary>
internal sealed unsafe partial class GpuPictures
{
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
}
