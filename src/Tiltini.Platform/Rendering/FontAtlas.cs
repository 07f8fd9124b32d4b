using System.Text.Json;

namespace Tiltini.Platform.Rendering;

/// <summary>One glyph of a font atlas: its pixel box in the page and its placement from the pen (y down from the line top).</summary>
public readonly record struct Glyph(int x, int y, int w, int h, int ox, int oy, int advance);

/// <summary>
/// A bitmap font rendered at a large size into one page: font.json ({"size","lineHeight","ascent","descent",
/// "glyphs":{"codepoint":{x,y,w,h,ox,oy,adv}}}) beside its picture. Drawn scaled with smooth filtering.
/// </summary>
public sealed class FontAtlas
{
    private readonly Glyph[] _ascii = new Glyph[256];
    private readonly bool[] _hasAscii = new bool[256];
    private readonly Dictionary<int, Glyph> _other = new();

    public string PagePath { get; }
    public int size { get; }
    public int lineHeight { get; }
    public int ascent { get; }
    public int descent { get; }

    public FontAtlas(string pagePath, int size, int lineHeight, int ascent, int descent, IEnumerable<(int cp, Glyph g)> glyphs)
    {
        PagePath = pagePath; this.size = size; this.lineHeight = lineHeight; this.ascent = ascent; this.descent = descent;
        foreach (var (cp, g) in glyphs)
        {
            if (cp is >= 0 and < 256) { _ascii[cp] = g; _hasAscii[cp] = true; }
            else _other[cp] = g;
        }
    }

    public static FontAtlas Load(string jsonPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(jsonPath));
        var r = doc.RootElement;
        var glyphs = new List<(int, Glyph)>();
        foreach (var g in r.GetProperty("glyphs").EnumerateObject())
        {
            var e = g.Value;
            glyphs.Add((int.Parse(g.Name, System.Globalization.CultureInfo.InvariantCulture), new Glyph(
                e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(),
                e.GetProperty("ox").GetInt32(), e.GetProperty("oy").GetInt32(), e.GetProperty("adv").GetInt32())));
        }
        var png = Path.ChangeExtension(Path.GetFullPath(jsonPath), ".png");
        int Member(string member) => r.GetProperty(member).GetInt32();
        return new FontAtlas(png, Member("size"), Member("lineHeight"), Member("ascent"), Member("descent"), glyphs);
    }

    public bool TryGet(int codepoint, out Glyph g)
    {
        if ((uint)codepoint < 256u) { g = _ascii[codepoint]; return _hasAscii[codepoint]; }
        return _other.TryGetValue(codepoint, out g);
    }

    /// <summary>The character the font draws for those it lacks: a box, so that a missing letter never reads as a question mark.</summary>
    public const int Missing = 0xFFFD;

    /// <summary>The glyph for a character, falling back to the font's box (to '?' in a font without one) for characters the font lacks.</summary>
    public bool Resolve(int codepoint, out Glyph g) => TryGet(codepoint, out g) || TryGet(Missing, out g) || TryGet('?', out g);

    /// <summary>A stand-in with fixed-width boxes, so text layout works where no font files are present.</summary>
    public static FontAtlas Fallback()
    {
        var glyphs = new List<(int, Glyph)>();
        for (int c = 32; c < 127; c++) glyphs.Add((c, new Glyph(0, 0, c == ' ' ? 0 : 60, c == ' ' ? 0 : 90, 6, 28, 72)));
        return new FontAtlas("", 128, 160, 118, 36, glyphs);
    }
}
