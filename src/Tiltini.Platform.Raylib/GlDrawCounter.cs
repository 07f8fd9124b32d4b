using System.Runtime.InteropServices;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Counts the OpenGL draw calls Raylib makes, for benchmarks: Raylib calls OpenGL through function pointers
/// its loader keeps in exported variables, and the two it draws with are pointed at counting forwarders.
/// Batches, texture switches and flushes all end in one of these, so the count is what the driver sees.
/// The pointers belong to the process's one window context, so the counter is process-wide; the window
/// host installs it after opening the window and removes it before closing it.
/// </summary>
internal static unsafe class GlDrawCounter
{
    private static nint* _elementsSlot, _arraysSlot;
    private static nint _elements, _arrays;

    /// <summary>Draw calls since the counter was installed (main thread only, as all drawing is).</summary>
    public static long Count { get; private set; }
    public static bool Installed => _elementsSlot != null;

    public static bool Install()
    {
        if (Installed) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "glad_glDrawElements", out var e) || !NativeLibrary.TryGetExport(lib, "glad_glDrawArrays", out var a)) return false;
        _elementsSlot = (nint*)e; _arraysSlot = (nint*)a;
        _elements = *_elementsSlot; _arrays = *_arraysSlot;
        if (_elements == 0 || _arrays == 0) { _elementsSlot = _arraysSlot = null; return false; }
        *_elementsSlot = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        *_arraysSlot = (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        return true;
    }

    public static void Remove()
    {
        if (!Installed) return;
        *_elementsSlot = _elements; *_arraysSlot = _arrays;
        _elementsSlot = _arraysSlot = null;
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Count++;
        ((delegate* unmanaged<uint, int, uint, void*, void>)_elements)(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Count++;
        ((delegate* unmanaged<uint, int, int, void>)_arrays)(mode, first, count);
    }
}
