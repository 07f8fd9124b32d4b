using System.Runtime.InteropServices;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// The desktop's work area (the screen less its panels and docks) as the window manager announces it in
/// the root window's <c>_NET_WORKAREA</c>; the window library tells only the monitors' full sizes.
/// </summary>
internal static unsafe class X11WorkArea
{
    private const string X11 = "libX11.so.6";
    private const nuint XaCardinal = 6;

    /// <summary>The current desktop's work area over all monitors, or null when no window manager announces one.</summary>
    public static PixelRect? Read(IntPtr display)
    {
        if (display == IntPtr.Zero) return null;
        try
        {
            var atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, XaCardinal,
                    out _, out int format, out nuint items, out _, out IntPtr data) != 0 || data == IntPtr.Zero) return null;
            try
            {
                // 32-bit items arrive as C longs, whatever their width on this machine.
                if (format != 32 || items < 4) return null;
                var longs = (nint*)data;
                var r = new PixelRect((int)longs[0], (int)longs[1], (int)longs[2], (int)longs[3]);
                return r.Width > 0 && r.Height > 0 ? r : null;
            }
            finally { _ = XFree(data); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint reqType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
}
