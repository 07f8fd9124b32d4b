using System.Runtime.InteropServices;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Makes picture textures with only the levels they hold. Raylib's loader creates a texture before it sets
/// its filter, and the default filter asks for mip maps, so a software driver (Mesa) sets aside a whole mip
/// chain, a third more memory, for every texture that never gets one. Here the filter and the last level
/// are set first. The calls go through the function pointers Raylib's OpenGL loader keeps, which belong to
/// the one window context; a window host without them leaves the uploads to Raylib.
/// </summary>
internal sealed unsafe class GlTextures
{
    private const int Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, LinearMipmapLinear = 0x2703, ClampToEdge = 0x812F, MaxLevel = 0x813D;
    private const int Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401, UnpackAlignment = 0x0CF5;

    // The loader's variables that hold the functions (set when the window's context was made).
    private readonly nint* _gen, _bind, _parameter, _image, _store;

    private GlTextures(nint* gen, nint* bind, nint* parameter, nint* image, nint* store)
    {
        _gen = gen; _bind = bind; _parameter = parameter; _image = image; _store = store;
    }

    /// <summary>The loader's functions, or null when the window library does not show them.</summary>
    public static GlTextures? Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return null;
        nint* Slot(string name) => NativeLibrary.TryGetExport(lib, name, out var v) && *(nint*)v != 0 ? (nint*)v : null;
        nint* gen = Slot("glad_glGenTextures"), bind = Slot("glad_glBindTexture"), parameter = Slot("glad_glTexParameteri"),
            image = Slot("glad_glTexImage2D"), store = Slot("glad_glPixelStorei");
        return gen == null || bind == null || parameter == null || image == null || store == null ? null : new GlTextures(gen, bind, parameter, image, store);
    }

    /// <summary>A clamped RGBA8 texture of <paramref name="levels"/> levels (each half the one before, packed one after another), filtered bilinearly or, with levels, trilinearly.</summary>
    public uint Load(byte* pixels, int width, int height, int levels)
    {
        uint id = 0;
        ((delegate* unmanaged<int, uint*, void>)*_gen)(1, &id);
        Bind(id);
        ((delegate* unmanaged<int, int, void>)*_store)(UnpackAlignment, 1);
        Parameter(MinFilter, levels > 1 ? LinearMipmapLinear : Linear);
        Parameter(MagFilter, Linear);
        Parameter(MaxLevel, levels - 1);
        Parameter(WrapS, ClampToEdge);
        Parameter(WrapT, ClampToEdge);
        for (int k = 0; k < levels; k++)
        {
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*_image)(Texture2D, k, Rgba8, width, height, 0, Rgba, UnsignedByte, pixels);
            pixels += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        Bind(0);
        return id;
    }

    /// <summary>Lets a texture made with one level take a mip chain (before the driver makes one).</summary>
    public void AllowMips(uint id)
    {
        Bind(id);
        Parameter(MaxLevel, 1000);
        Bind(0);
    }

    private void Bind(uint id) => ((delegate* unmanaged<int, uint, void>)*_bind)(Texture2D, id);
    private void Parameter(int name, int value) => ((delegate* unmanaged<int, int, int, void>)*_parameter)(Texture2D, name, value);
}
