namespace Tiltini.Platform.Rendering;

/// <summary>
/// The drawing assets of a running game: the sprite atlas and the two weights of the font. Installed by the
/// launcher from the game's assets folder; when nothing was installed, the first use looks for an assets
/// folder beside the program or up the tree, so tests and tools draw with the real art.
/// </summary>
public sealed class RenderAssets
{
    public SpriteLibrary? Sprites { get; }
    public FontAtlas Font { get; }
    public FontAtlas FontBold { get; }
    public string? Root { get; }
    private bool _warnedNoAtlas;

    public RenderAssets(SpriteLibrary? sprites, FontAtlas font, FontAtlas fontBold, string? root = null)
    {
        Sprites = sprites; Font = font; FontBold = fontBold; Root = root;
    }

    /// <summary>Loads whatever of assets/atlas and assets/font exists under <paramref name="assetsDir"/>.</summary>
    public static RenderAssets Load(string? assetsDir)
    {
        SpriteLibrary? lib = null;
        FontAtlas? font = null, bold = null;
        if (assetsDir is not null)
        {
            var atlas = Path.Combine(assetsDir, "atlas", "atlas.json");
            try { if (File.Exists(atlas)) lib = new SpriteLibrary(SpriteAtlas.Load(atlas)); }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            { Log.Error($"Cannot read the sprite atlas {atlas}: {e.Message}"); }
            font = TryFont(Path.Combine(assetsDir, "font", "font.json"));
            bold = TryFont(Path.Combine(assetsDir, "font", "font_bold.json"));
        }
        font ??= FontAtlas.Fallback();
        return new RenderAssets(lib, font, bold ?? font, assetsDir);
    }

    private static FontAtlas? TryFont(string path)
    {
        try { return File.Exists(path) ? FontAtlas.Load(path) : null; }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        { Log.Error($"Cannot read the font {path}: {e.Message}"); return null; }
    }

    public static void Install(Runtime rt, RenderAssets assets) => rt.SetService(assets);

    /// <summary>The installed assets, loading them from the nearest assets folder on first use.</summary>
    public static RenderAssets For(Runtime rt)
    {
        var a = rt.GetService<RenderAssets>();
        if (a is not null) return a;
        a = Load(LocateAssets());
        rt.SetService(a);
        return a;
    }

    internal void WarnNoAtlas()
    {
        if (_warnedNoAtlas) return;
        _warnedNoAtlas = true;
        Log.Warning("No sprite atlas is loaded; sprites are missing");
    }

    /// <summary>An assets folder with a font or an atlas beside the program or in a folder above it.</summary>
    public static string? LocateAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "font", "font.json")) || File.Exists(Path.Combine(candidate, "atlas", "atlas.json")))
                return candidate;
        }
        return null;
    }
}
