using System.Globalization;
using Tiltini.Platform.Storage;

namespace Tiltini.Platform.Hosting;

/// <summary>A rectangle of desktop pixels: x to the right, y down, as window systems count.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool Contains(PixelRect r) => r.X >= X && r.Y >= Y && r.Right <= Right && r.Bottom <= Bottom;

    public int OverlapArea(PixelRect r)
    {
        long w = Math.Min(Right, r.Right) - Math.Max(X, r.X), h = Math.Min(Bottom, r.Bottom) - Math.Max(Y, r.Y);
        return w <= 0 || h <= 0 ? 0 : (int)Math.Min(int.MaxValue, w * h);
    }

    public static PixelRect? Intersect(PixelRect a, PixelRect b)
    {
        int x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y), r = Math.Min(a.Right, b.Right), bo = Math.Min(a.Bottom, b.Bottom);
        return r > x && bo > y ? new PixelRect(x, y, r - x, bo - y) : null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}+{X}+{Y}");
}

/// <summary>Where the window was when the game last closed.</summary>
public readonly record struct WindowMemory(PixelRect Bounds, bool FullScreen)
{
    public const string XKey = "windowX", YKey = "windowY", WidthKey = "windowWidth", HeightKey = "windowHeight", FullScreenKey = "windowFullScreen";

    /// <summary>Whether a preference key is one of the window's own (a headless run of the same game has none).</summary>
    public static bool IsWindowKey(string key) => key is XKey or YKey or WidthKey or HeightKey or FullScreenKey;

    /// <summary>The stored window, or null when none is stored (or what is stored is no window).</summary>
    public static WindowMemory? Read(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int w = prefs.GetInt(WidthKey, 0), h = prefs.GetInt(HeightKey, 0);
        if (w <= 0 || h <= 0) return null;
        return new WindowMemory(new PixelRect(prefs.GetInt(XKey, 0), prefs.GetInt(YKey, 0), w, h), prefs.GetInt(FullScreenKey, 0) == 1);
    }

    public void Write(IPreferenceStore prefs)
    {
        prefs.SetInt(XKey, Bounds.X);
        prefs.SetInt(YKey, Bounds.Y);
        prefs.SetInt(WidthKey, Bounds.Width);
        prefs.SetInt(HeightKey, Bounds.Height);
        prefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }
}

/// <summary>
/// Where the window opens. The first time: the largest 9:16 window within 90 % of the work area (the
/// monitor less its panels), centred. Afterwards where it was, when a monitor still holds that place;
/// otherwise shrunk to fit (keeping its shape) and moved into the monitor it overlapped most.
/// </summary>
public static class WindowPlacement
{
    public const float WorkAreaShare = 0.9f;

    /// <summary>The smallest window the game opens (the picture below this is unreadable).</summary>
    public const int MinWidth = 180, MinHeight = 320;

    public static PixelRect FirstWindow(PixelRect workArea)
    {
        int maxW = (int)(workArea.Width * WorkAreaShare), maxH = (int)(workArea.Height * WorkAreaShare);
        int h = Math.Min(maxH, (int)(maxW * 16L / 9));
        int w = (int)(h * 9L / 16);
        (w, h) = (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
        return new PixelRect(workArea.X + (workArea.Width - w) / 2, workArea.Y + (workArea.Height - h) / 2, w, h);
    }

    /// <param name="workAreas">each monitor's work area; <paramref name="primary"/> indexes the one a first window opens on</param>
    public static WindowMemory Place(WindowMemory? saved, IReadOnlyList<PixelRect> workAreas, int primary)
    {
        if (workAreas.Count == 0) return saved ?? new WindowMemory(new PixelRect(0, 0, 540, 960), false);
        var home = workAreas[Math.Clamp(primary, 0, workAreas.Count - 1)];
        if (saved is not { } s) return new WindowMemory(FirstWindow(home), false);
        foreach (var area in workAreas)
            if (area.Contains(s.Bounds)) return s;

        var best = home;
        int most = 0;
        foreach (var area in workAreas)
        {
            int o = area.OverlapArea(s.Bounds);
            if (o > most) (best, most) = (area, o);
        }
        return new WindowMemory(ClampInto(s.Bounds, best), s.FullScreen);
    }

    /// <summary><paramref name="r"/> shrunk (keeping its shape) to fit <paramref name="area"/> and moved inside it.</summary>
    public static PixelRect ClampInto(PixelRect r, PixelRect area)
    {
        double k = Math.Min(1.0, Math.Min((double)area.Width / r.Width, (double)area.Height / r.Height));
        int w = Math.Max(Math.Min(MinWidth, area.Width), (int)(r.Width * k));
        int h = Math.Max(Math.Min(MinHeight, area.Height), (int)(r.Height * k));
        int x = Math.Clamp(r.X, area.X, Math.Max(area.X, area.Right - w));
        int y = Math.Clamp(r.Y, area.Y, Math.Max(area.Y, area.Bottom - h));
        return new PixelRect(x, y, w, h);
    }
}
