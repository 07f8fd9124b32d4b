/*
 * Turns an atlas description into sprites and answers lookups by name. SpriteAtlas.Load parses the
 * JSON and resolves page paths against its folder; RenderAssets.Load wraps the result in a
 * SpriteLibrary, which the static Sprites class reaches through the current runtime's assets. An
 * exception in Parse abandons the whole atlas, not just one sprite. A failed lookup gives null, so
 * callers must handle a missing picture.
 */
using System.Numerics;
using System.Text.Json;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// The packed pictures: page image files and the sprites cut from them, read from an atlas.json of the form
/// {"pages":["page0.png",...],"sprites":{"name":{"page","x","y","w","h","px","py","ppu","border":[l,b,r,t]}}}.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    public IReadOnlyList<string> PagePaths { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public SpriteAtlas(IReadOnlyList<string> pagePaths, IEnumerable<Sprite> sprites)
    {
        PagePaths = pagePaths;
        // The indexer overwrites, so when two sprites share a name the later one wins without an
        // error.
        foreach (var s in sprites) _sprites[s.name] = s;
    }

    /// <summary>Sprite names in ordinal order (for galleries and dumps).</summary>
    public IEnumerable<string> Names => _sprites.Keys.Order(StringComparer.Ordinal);

    public static SpriteAtlas Load(string jsonPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(jsonPath)) ?? ".";
        using var doc = JsonDocument.Parse(File.ReadAllBytes(jsonPath));
        // Parse must finish before the document is disposed on return; it copies out strings and
        // numbers and keeps no JsonElement.
        return Parse(doc.RootElement, dir);
    }

    public static SpriteAtlas Parse(JsonElement root, string dir)
    {
        var pages = new List<string>();
        foreach (var p in root.GetProperty("pages").EnumerateArray()) pages.Add(Path.Combine(dir, p.GetString() ?? ""));
        var sprites = new List<Sprite>();
        foreach (var prop in root.GetProperty("sprites").EnumerateObject())
        {
            var e = prop.Value;
            int page = e.GetProperty("page").GetInt32();
            // With 2 pages only 0 and 1 pass. Negative values are refused too, since -1 marks a
            // sprite cut from a texture.
            if (page < 0 || page >= pages.Count) throw new FormatException($"sprite {prop.Name} names page {page} of {pages.Count}");
            var border = Vector4.Zero;
            // An array without exactly four entries is ignored and leaves the sprite without a
            // border.
            if (e.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            sprites.Add(new Sprite(prop.Name, page, e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(),
                e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(),
                new Vector2(Opt(e, "px", 0.5f), Opt(e, "py", 0.5f)), Opt(e, "ppu", 100f), border));
        }
        return new SpriteAtlas(pages, sprites);
    }

    /// <summary>
    /// The default covers only an absent property; one that is present but not a number, null
    /// included, throws InvalidOperationException.
    /// </summary>
    private static float Opt(JsonElement e, string name, float dflt) => e.TryGetProperty(name, out var v) ? v.GetSingle() : dflt;
}

/// <summary>Sprite lookup by name. A missing name is warned about once and yields null.</summary>
public sealed class SpriteLibrary
{
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    public SpriteAtlas Atlas { get; }

    public SpriteLibrary(SpriteAtlas atlas) => Atlas = atlas;

    public Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Atlas.Sprites.TryGetValue(name, out var s)) return s;
        // Add returns false for a name already in the set, which keeps a lookup repeated every
        // frame from flooding the log.
        if (_warned.Add(name)) Log.Warning($"Sprite '{name}' is not in the atlas");
        return null;
    }

    public bool Contains(string name) => Atlas.Sprites.ContainsKey(name);
}

/// <summary>Static sprite lookup through the running game's library.</summary>
public static class Sprites
{
    public static SpriteLibrary? Library => RenderAssets.For(Runtime.Current).Sprites;

    /// <summary>The sprite with that name, or null (with one warning per missing name).</summary>
    public static Sprite? Get(string? name)
    {
        var lib = Library;
        if (lib is null)
        {
            if (!string.IsNullOrEmpty(name)) RenderAssets.For(Runtime.Current).WarnNoAtlas();
            return null;
        }
        return lib.Get(name);
    }
}
