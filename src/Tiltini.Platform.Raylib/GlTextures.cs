using System.Runtime.InteropServices;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// The few OpenGL calls Raylib does not offer: a texture whose mipmap levels are allocated empty, and
/// uploads into a rectangle of any level. With them a sheet is filled page by page, mipmaps included,
/// instead of in one long upload followed by a mipmap pass over the whole sheet. The entry points come
/// from Raylib's own loader where the library exports it, else from the system's OpenGL library; all are
/// OpenGL 1.1, so every desktop driver has them. The pointers belong to one window's context: a window
/// opened later (after the driver was unloaded with the last one) resolves its own.
/// </summary>
internal sealed unsafe class GlTextures
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, MaxLevel = 0x813D;
    private const int LinearMipmapLinear = 0x2703, Linear = 0x2601, ClampToEdge = 0x812F;

    private delegate* unmanaged<int, uint*, void> _genTextures;
    private delegate* unmanaged<uint, uint, void> _bindTexture;
    private delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;

    private GlTextures() { }

    /// <summary>The calls for the current context (call after the window opened), or null where they cannot be found.</summary>
    public static GlTextures? Resolve()
    {
        var gl = new GlTextures();
        // Raylib's loader keeps the pointers it resolved for the window's context in exported variables.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib))
        {
            nint Glad(string name) => NativeLibrary.TryGetExport(raylib, "glad_" + name, out var v) ? Marshal.ReadIntPtr(v) : 0;
            if (gl.Bind(Glad)) return gl;
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var lib) && gl.Bind(name => NativeLibrary.TryGetExport(lib, name, out var f) ? f : 0))
            return gl;
        return null;
    }

    private bool Bind(Func<string, nint> get)
    {
        _genTextures = (delegate* unmanaged<int, uint*, void>)get("glGenTextures");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)get("glBindTexture");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)get("glTexParameteri");
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)get("glTexImage2D");
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)get("glTexSubImage2D");
        return _genTextures != null && _bindTexture != null && _texParameteri != null && _texImage2D != null && _texSubImage2D != null;
    }

    /// <summary>
    /// An RGBA texture with levels 0..<paramref name="maxLevel"/> allocated and empty, filtered trilinearly and
    /// clamped. The filter and level range are set before the storage so the driver allocates the chain once.
    /// </summary>
    public uint Create(int width, int height, int maxLevel)
    {
        uint id;
        Raylib_cs.Rlgl.ActiveTextureSlot(0);
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        _texParameteri(Texture2D, MaxLevel, maxLevel);
        _texParameteri(Texture2D, MinFilter, LinearMipmapLinear);
        _texParameteri(Texture2D, MagFilter, Linear);
        _texParameteri(Texture2D, WrapS, ClampToEdge);
        _texParameteri(Texture2D, WrapT, ClampToEdge);
        for (int k = 0; k <= maxLevel; k++)
            _texImage2D(Texture2D, k, (int)Rgba8, Math.Max(1, width >> k), Math.Max(1, height >> k), 0, Rgba, UnsignedByte, null);
        _bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Writes tightly packed RGBA rows into a rectangle of one level.</summary>
    public void Upload(uint id, int level, int x, int y, int width, int height, byte* pixels)
    {
        Raylib_cs.Rlgl.ActiveTextureSlot(0);
        _bindTexture(Texture2D, id);
        _texSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, pixels);
        _bindTexture(Texture2D, 0);
    }
}
