using System.Text.Json;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>The window's icon: the game's cocktail glass from the sprite atlas, on a square canvas.</summary>
internal static class WindowIcon
{
    public const string Sprite = "cocktail_1";
    private const int Size = 128;

    /// <summary>
    /// Makes the icon on a worker thread (decoding its atlas page takes a while, and the window's first
    /// frame need not wait for it); <see cref="Set"/> puts it on the window.
    /// </summary>
    public static Task<Raylib_cs.Image> Prepare(string? assetsRoot) => Task.Run(() => Make(assetsRoot));

    /// <summary>Sets a made icon (on the window's thread); an empty one leaves the system's default.</summary>
    public static void Set(Raylib_cs.Image icon)
    {
        if (icon.Width == 0) return;
        RL.SetWindowIcon(icon);
        RL.UnloadImage(icon);
    }

    /// <summary>The icon's pixels; a missing or unreadable atlas gives none (logged).</summary>
    private static Raylib_cs.Image Make(string? assetsRoot)
    {
        if (assetsRoot is null) return default;
        try
        {
            var atlas = Path.Combine(assetsRoot, "atlas");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(atlas, "atlas.json")));
            var s = doc.RootElement.GetProperty("sprites").GetProperty(Sprite);
            var page = doc.RootElement.GetProperty("pages")[s.GetProperty("page").GetInt32()].GetString()!;
            var img = RL.LoadImage(Path.Combine(atlas, page));
            if (img.Width == 0) throw new IOException("the atlas page could not be loaded");
            int w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
            RL.ImageCrop(ref img, new Rectangle(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), w, h));
            int side = Math.Max(w, h);
            RL.ImageResizeCanvas(ref img, side, side, (side - w) / 2, (side - h) / 2, new Raylib_cs.Color(0, 0, 0, 0));
            RL.ImageResize(ref img, Size, Size);
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            return img;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Warning($"The window icon could not be made: {e.Message}");
            return default;
        }
    }
}
