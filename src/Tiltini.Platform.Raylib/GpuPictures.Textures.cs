using Raylib_cs;

namespace Tiltini.Platform.Raylib;
/// <summary>The textures: uploads, mip maps, freeing, and raw textures that code fills itself.</summary>
internal sealed unsafe partial class GpuPictures
{
    private static long Bytes(Picture p) => p.Tex.Id == 0 ? 0 : (long)p.Tex.Width * p.Tex.Height * 4 * (p.Mipped ? 4 : 3) / 3;

    /// <summary>Bumped whenever a picture texture is made, changed or freed: a drawn picture may look different.</summary>
    public int Version { get; private set; }

    private void Upload(Picture p, PixelBuffer pixels, int level, Cover cover)
    {
        Version++;
        bool mipped = p.Mipped;
        Unload(p);
        if (!_glLooked) { _gl = GlTextures.Find(); _glLooked = true; }
        uint id = _gl is { } gl ? gl.Load(pixels.Pointer, pixels.Width, pixels.Height, pixels.MipCount)
            : Rlgl.LoadTexture(pixels.Pointer, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, pixels.MipCount);
        p.Tex = new Texture2D { Id = id, Width = pixels.Width, Height = pixels.Height, Mipmaps = pixels.MipCount, Format = PixelFormat.UncompressedR8G8B8A8 };
        p.Level = level;
        if (!ReferenceEquals(cover, p.Held)) p.Held.CopyFrom(cover);
        p.LastBlock = 0;
        p.MadeAt = _now;
        p.NextShrinkCheck = _now + SpriteIdleSeconds;
        if (_gl is null)
        {
            Raylib_cs.Raylib.SetTextureFilter(p.Tex, pixels.MipCount > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(p.Tex, TextureWrap.Clamp);
        }
        p.Mipped = pixels.MipCount > 1;
        _keep.Held(p.Index, level, Bytes(p), _now);
        if (!p.Mipped && mipped) MakeMips(p);
    }

    /// <summary>The OpenGL calls that make textures with only their own levels (null where they cannot be found).</summary>
    private GlTextures? _gl;
    private bool _glLooked;

    private void MakeMips(Picture p)
    {
        Version++;
        if (_gl is { } gl) gl.AllowMips(p.Tex.Id);
        Raylib_cs.Raylib.GenTextureMipmaps(ref p.Tex);
        Raylib_cs.Raylib.SetTextureFilter(p.Tex, TextureFilter.Trilinear);
        p.Mipped = true;
        _keep.Held(p.Index, p.Level, Bytes(p), _now);
    }

    private void Unload(Picture p)
    {
        if (p.Tex.Id == 0) return;
        Version++;
        Raylib_cs.Raylib.UnloadTexture(p.Tex);
        p.Tex = default;
        p.Level = -1;
        _keep.Held(p.Index, -1, 0, _now);
        // Freed, or replaced by another level: the pages of the driver's copy go back to the system.
        NativeHeap.TrimSoon();
    }

    /// <summary>The pictures held: "page@level", "m" with mip maps, and the MiB they take.</summary>
    public string Held() => string.Join(" ", _pictures.Where(p => p.Tex.Id != 0)
        .Select(p => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.Index}@{p.Level}{(p.Mipped ? "m" : "")}{(p.Held.Whole ? "" : "p")}:{Bytes(p) / 1048576.0:0.#}")));

    /// <summary>Frees one picture per frame at most; picture 0 (the text) stays.</summary>
    private void Evict(double now)
    {
        int q = _keep.Evictee(now);
        if (q <= 0) return;
        Unload(_pictures[q]);
        _pictures[q].Mipped = false;
    }
    /// <summary>The GPU copy of a raw texture, re-sent when its pixels changed.</summary>
    public Texture2D Raw(ITexture t)
    {
        if (_raw.TryGetValue(t, out var e) && e.version == t.version && e.tex.Width == t.width && e.tex.Height == t.height) return e.tex;
        if (t is not MemoryTexture mt) return Texture(0, WhiteTexel, out _, out _);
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
}
