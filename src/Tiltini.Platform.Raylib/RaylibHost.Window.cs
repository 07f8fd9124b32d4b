using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

public sealed partial class RaylibHost
{
    /// <summary>The window's place before it went full screen, which is what the next start restores.</summary>
    private PixelRect? _windowed;

    /// <summary>Each monitor's work area: the monitor less the panels the window manager announces.</summary>
    private List<PixelRect> WorkAreas(PixelRect? desktopWorkArea)
    {
        var areas = new List<PixelRect>();
        for (int i = 0, n = RL.GetMonitorCount(); i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            var monitor = new PixelRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            if (monitor.Width <= 0 || monitor.Height <= 0) continue;
            areas.Add(desktopWorkArea is { } d && PixelRect.Intersect(monitor, d) is { } inside ? inside : monitor);
        }
        return areas;
    }

    private void PlaceWindow()
    {
        var areas = WorkAreas(_x11 is { } display ? X11WorkArea.Read(display) : null);
        var placed = WindowPlacement.Place(_o.SavedWindow, areas, RL.GetCurrentMonitor());
        var b = placed.Bounds;
        RL.SetWindowSize(b.Width, b.Height);
        RL.SetWindowPosition(b.X, b.Y);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        Log.Info($"Window: {b} (work areas {string.Join(", ", areas)})");
        if (placed.FullScreen) ToggleFullScreen();
    }

    private PixelRect CurrentBounds()
    {
        var p = RL.GetWindowPosition();
        // In the desktop's pixels, as the window is placed and sized (a high-DPI window's screen size is scaled down).
        return new PixelRect((int)p.X, (int)p.Y, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    private void ToggleFullScreen()
    {
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full) _windowed = CurrentBounds();
        RL.ToggleBorderlessWindowed();
    }

    /// <summary>Stores where the window is (its windowed place when full screen), saved with the quit.</summary>
    private void RememberWindow()
    {
        if (!_open || RL.IsWindowMinimized()) return;
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var bounds = full && _windowed is { } w ? w : CurrentBounds();
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        new WindowMemory(bounds, full).Write(_rt.Prefs);
    }
}
