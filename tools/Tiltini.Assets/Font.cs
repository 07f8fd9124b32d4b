/*
 * Holds the stroke skeletons of the typeface and turns them into vector paths or into a packed
 * sheet image with a JSON table of metrics. Build makes the glyph dictionary once, when the class
 * is first used, and every query reads from it. GlyphPath parses one definition and maps it
 * through a matrix; TextPath calls it for each character of a line, WriteFont for each glyph in
 * the font. Weight is not part of the skeleton: the same pen width has to be given for the
 * advance, the path and the stroke, or the spacing will not match the ink.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tiltini.Assets;

/// <summary>
/// The game's own rounded monoline typeface. Each glyph is a skeleton of strokes in units of 1/100 em,
/// y up from the baseline; strokes are drawn with round caps and joins, so weight is just the pen width.
/// Commands: M x y, L x y, Q cx cy x y, C c1x c1y c2x c2y x y, A cx cy rx ry a0 a1 (degrees, counter-clockwise),
/// E cx cy rx ry (closed ellipse), D x y (a dot).
/// </summary>
public static partial class Font
{
    /// <summary>
    /// Pen widths in font units, like the coordinates. At 80 pixels per em the regular pen is 8
    /// pixels wide and the bold one 12.8.
    /// </summary>
    public const float RegularPen = 10f;
    public const float BoldPen = 16f;
    /// <summary>
    /// Free space between the edge of the ink and the edge of the advance, on both sides. The
    /// skeleton is inset by this plus half a pen, so a bolder weight spreads the letters and does
    /// not eat into the gap.
    /// </summary>
    private const float SideBearing = 5f;
    /// <summary>
    /// Extent of a line above and below the baseline, in font units. WriteFont rounds each to whole
    /// pixels separately: 73.6 becomes 74 and 22.4 becomes 22.
    /// </summary>
    public const float AscentU = 92f, DescentU = 28f;

    /// <summary>
    /// An exception thrown in Build, for instance for an unknown mark, surfaces as a
    /// TypeInitializationException at the first use of the class.
    /// </summary>
    private static readonly Dictionary<int, (float wid, string def)> Glyphs = Build();

    /// <summary>
    /// Starts with the plain Latin letters, digits and signs, then lets the other scripts build on
    /// them. The table is written with indexers, so a code listed twice does not throw; the later
    /// entry wins. A width of 0 is normal for a single upright such as 'l', whose whole advance
    /// comes from the pen and the bearings.
    /// </summary>
    private static Dictionary<int, (float, string)> Build()
    {
        var g = new Dictionary<int, (float, string)>
        {
            [' '] = (10, ""),
            ['a'] = (44, "E 22 25 22 25 M 44 50 L 44 0"),
            ['b'] = (44, "M 0 75 L 0 0 E 22 25 22 25"),
            ['c'] = (43, "A 24 25 24 25 40 320"),
            ['d'] = (44, "E 22 25 22 25 M 44 75 L 44 0"),
            ['e'] = (48, "M 0 25 L 48 25 A 24 25 24 25 0 315"),
            ['f'] = (36, "A 26 62 12 12 20 180 L 14 0 M 0 48 L 30 48"),
            ['g'] = (44, "E 22 25 22 25 M 44 50 L 44 -2 A 22 -2 22 20 0 -150"),
            ['h'] = (42, "M 0 75 L 0 0 A 21 28 21 22 180 0 L 42 0"),
            ['i'] = (0, "M 0 50 L 0 0 D 0 70"),
            ['j'] = (12, "M 12 50 L 12 -6 A 0 -6 12 14 0 -120 D 12 70"),
            ['k'] = (40, "M 0 75 L 0 0 M 38 50 L 2 20 M 14 30 L 40 0"),
            ['l'] = (0, "M 0 75 L 0 0"),
            ['m'] = (68, "M 0 50 L 0 0 A 17 30 17 20 180 0 L 34 0 A 51 30 17 20 180 0 L 68 0"),
            ['n'] = (42, "M 0 50 L 0 0 A 21 28 21 22 180 0 L 42 0"),
            ['o'] = (50, "E 25 25 25 25"),
            ['p'] = (44, "M 0 50 L 0 -22 E 22 25 22 25"),
            ['q'] = (44, "E 22 25 22 25 M 44 50 L 44 -22"),
            ['r'] = (34, "M 0 50 L 0 0 A 24 22 24 28 180 65"),
            ['s'] = (40, "M 40 43 C 34 52 4 53 4 38 C 4 24 40 29 40 13 C 40 -4 4 -3 0 8"),
            ['t'] = (33, "M 12 70 L 12 12 A 26 12 14 12 180 300 M 0 48 L 30 48"),
            ['u'] = (42, "M 0 50 L 0 24 A 21 24 21 24 180 360 M 42 50 L 42 0"),
            ['v'] = (42, "M 0 50 L 21 0 L 42 50"),
            ['w'] = (64, "M 0 50 L 16 0 L 32 42 L 48 0 L 64 50"),
            ['x'] = (40, "M 0 50 L 40 0 M 40 50 L 0 0"),
            ['y'] = (42, "M 0 50 L 21 2 M 42 50 L 16 -12 Q 11 -22 2 -22"),
            ['z'] = (42, "M 2 50 L 40 50 L 0 0 L 42 0"),

            ['A'] = (54, "M 0 0 L 27 70 L 54 0 M 11 24 L 43 24"),
            ['B'] = (45, "M 0 0 L 0 70 L 22 70 A 22 53 17 17 90 -90 L 26 36 A 26 18 19 18 90 -90 L 0 0 M 0 36 L 22 36"),
            ['C'] = (65, "A 37 35 37 35 42 318"),
            ['D'] = (52, "M 0 0 L 0 70 L 18 70 A 18 35 34 35 90 -90 L 0 0"),
            ['E'] = (42, "M 42 70 L 0 70 L 0 0 L 42 0 M 0 36 L 36 36"),
            ['F'] = (42, "M 42 70 L 0 70 L 0 0 M 0 36 L 36 36"),
            ['G'] = (74, "A 37 35 37 35 42 360 L 44 35"),
            ['H'] = (50, "M 0 0 L 0 70 M 50 0 L 50 70 M 0 36 L 50 36"),
            ['I'] = (0, "M 0 0 L 0 70"),
            ['J'] = (36, "M 36 70 L 36 22 A 18 22 18 22 0 -165"),
            ['K'] = (48, "M 0 0 L 0 70 M 46 70 L 2 28 M 16 41 L 48 0"),
            ['L'] = (40, "M 0 70 L 0 0 L 40 0"),
            ['M'] = (62, "M 0 0 L 0 70 L 31 22 L 62 70 L 62 0"),
            ['N'] = (50, "M 0 0 L 0 70 L 50 0 L 50 70"),
            ['O'] = (76, "E 38 35 38 35"),
            ['P'] = (42, "M 0 0 L 0 70 L 22 70 A 22 51 20 19 90 -90 L 0 32"),
            ['Q'] = (76, "E 38 35 38 35 M 46 16 L 72 -6"),
            ['R'] = (46, "M 0 0 L 0 70 L 22 70 A 22 51 20 19 90 -90 L 0 32 M 22 32 L 46 0"),
            ['S'] = (48, "M 46 57 C 40 72 4 73 4 52 C 4 30 48 42 48 18 C 48 -5 6 -4 0 12"),
            ['T'] = (52, "M 0 70 L 52 70 M 26 70 L 26 0"),
            ['U'] = (50, "M 0 70 L 0 25 A 25 25 25 25 180 360 L 50 70"),
            ['V'] = (54, "M 0 70 L 27 0 L 54 70"),
            ['W'] = (78, "M 0 70 L 19 0 L 39 54 L 59 0 L 78 70"),
            ['X'] = (50, "M 0 70 L 50 0 M 50 70 L 0 0"),
            ['Y'] = (52, "M 0 70 L 26 36 L 52 70 M 26 36 L 26 0"),
            ['Z'] = (50, "M 2 70 L 48 70 L 0 0 L 50 0"),

            // Digits share one advance so counters and timers do not jitter.
            ['0'] = (44, "E 22 35 22 35"),
            ['1'] = (44, "M 8 56 L 25 70 L 25 0"),
            ['2'] = (44, "M 2 53 C 4 73 42 74 42 50 C 42 34 24 24 0 0 L 44 0"),
            ['3'] = (44, "M 3 62 C 10 74 42 73 41 52 C 40 40 30 38 18 38 C 32 38 44 33 44 19 C 44 -6 5 -6 0 10"),
            ['4'] = (44, "M 31 0 L 31 70 L 0 22 L 44 22"),
            ['5'] = (44, "M 40 70 L 6 70 L 3 39 C 12 46 44 48 44 22 C 44 -4 8 -6 0 10"),
            ['6'] = (44, "E 23 22 21 22 M 2 22 C 2 54 14 70 30 70 Q 38 70 42 64"),
            ['7'] = (44, "M 0 70 L 44 70 L 14 0"),
            ['8'] = (44, "E 22 53 17 17 E 22 18 21 18"),
            ['9'] = (44, "E 21 48 21 22 M 42 48 C 42 16 30 0 14 0 Q 6 0 2 6"),

            ['!'] = (0, "M 0 70 L 0 22 D 0 0"),
            ['"'] = (20, "M 0 72 L 0 54 M 20 72 L 20 54"),
            ['#'] = (52, "M 14 0 L 22 70 M 34 0 L 42 70 M 4 46 L 52 46 M 0 24 L 48 24"),
            ['$'] = (48, "M 44 56 C 38 69 6 70 6 51 C 6 31 46 42 46 20 C 46 -1 8 0 2 14 M 26 78 L 26 -8"),
            ['%'] = (58, "E 11 58 11 12 E 47 12 11 12 M 50 70 L 8 0"),
            ['&'] = (52, "M 52 0 L 16 44 C 6 56 10 72 24 72 C 36 72 42 60 32 50 L 12 36 C -2 24 4 0 26 0 C 38 0 46 10 52 26"),
            ['\''] = (0, "M 0 72 L 0 54"),
            ['('] = (18, "M 18 76 Q -6 30 18 -16"),
            [')'] = (18, "M 0 76 Q 24 30 0 -16"),
            ['*'] = (28, "M 14 74 L 14 46 M 2 67 L 26 53 M 2 53 L 26 67"),
            ['+'] = (40, "M 20 10 L 20 50 M 0 30 L 40 30"),
            [','] = (4, "M 4 4 L -2 -12"),
            ['-'] = (26, "M 0 28 L 26 28"),
            ['.'] = (0, "D 0 0"),
            ['/'] = (32, "M 0 -10 L 32 76"),
            [':'] = (0, "D 0 0 D 0 40"),
            [';'] = (4, "D 4 40 M 4 4 L -2 -12"),
            ['<'] = (38, "M 38 54 L 0 30 L 38 6"),
            ['='] = (38, "M 0 40 L 38 40 M 0 20 L 38 20"),
            ['>'] = (38, "M 0 54 L 38 30 L 0 6"),
            ['?'] = (40, "M 2 56 C 4 75 40 76 40 54 C 40 40 20 40 20 22 D 20 0"),
            ['@'] = (68, "E 34 32 13 14 M 47 46 L 47 26 C 47 14 64 14 66 30 C 70 58 50 72 34 72 C 14 72 0 56 0 34 C 0 10 20 -4 44 0 Q 54 2 60 8"),
            ['['] = (18, "M 18 76 L 0 76 L 0 -16 L 18 -16"),
            ['\\'] = (32, "M 0 76 L 32 -10"),
            [']'] = (18, "M 0 76 L 18 76 L 18 -16 L 0 -16"),
            ['^'] = (36, "M 0 46 L 18 70 L 36 46"),
            ['_'] = (50, "M 0 -16 L 50 -16"),
            ['`'] = (12, "M 0 74 L 12 62"),
            ['{'] = (20, "M 20 76 Q 8 76 8 64 L 8 40 Q 8 30 0 30 Q 8 30 8 20 L 8 -4 Q 8 -16 20 -16"),
            ['|'] = (0, "M 0 80 L 0 -20"),
            ['}'] = (20, "M 0 76 Q 12 76 12 64 L 12 40 Q 12 30 20 30 Q 12 30 12 20 L 12 -4 Q 12 -16 0 -16"),
            ['~'] = (44, "M 0 26 C 8 40 18 38 22 32 C 26 26 36 24 44 38"),

            [0x2022] = (16, "E 8 30 3 3"),
            [0x2026] = (44, "D 0 0 D 22 0 D 44 0"),
            [0x00D7] = (32, "M 0 50 L 32 18 M 32 50 L 0 18"),
            [0x00A9] = (76, "E 38 35 38 38 A 38 35 17 18 45 315"),
            [0x00B0] = (20, "E 10 62 9 9"),
            // Arrows and the middle dot, for the key hints ("←/→ tilt · Space shake").
            [0x2190] = (60, "M 60 30 L 0 30 M 22 52 L 0 30 L 22 8"),
            [0x2192] = (60, "M 0 30 L 60 30 M 38 52 L 60 30 L 38 8"),
            [0x00B7] = (0, "D 0 30"),
        };
        void Combine(int cp, char baseCh, string extra) => g[cp] = (g[baseCh].Item1, g[baseCh].Item2 + " " + extra);
        Combine(0x00E9, 'e', "M 20 62 L 32 74");
        Combine(0x00E4, 'a', "D 12 66 D 32 66");
        Combine(0x00F6, 'o', "D 15 66 D 35 66");
        Combine(0x00FC, 'u', "D 11 66 D 31 66");
        Combine(0x00F1, 'n', "M 4 66 C 10 76 17 74 21 70 C 25 66 33 64 39 74");
        // The script steps come after the Latin table because they copy strokes from it. They
        // write by index too, so whatever they store for a code replaces what was there.
        AddMarked(g);
        AddGreek(g);
        AddCyrillic(g);
        AddMissing(g);
        return g;
    }

    /// <summary>
    /// Sorted by number each time it is enumerated, so output made from it does not depend on the
    /// order in which the glyphs were added.
    /// </summary>
    public static IEnumerable<int> CodePoints => Glyphs.Keys.Order();

    /// <summary>
    /// The test to make before Advance, GlyphPath or TextPath, which throw KeyNotFoundException for
    /// a code the font does not hold.
    /// </summary>
    public static bool Has(int cp) => Glyphs.ContainsKey(cp);

    /// <summary>Advance in font units for a pen of the given width.</summary>
    public static float Advance(int cp, float pen) => Glyphs[cp].wid + 2 * (SideBearing + pen / 2);

    /// <summary>The glyph skeleton, with the pen at unit x = 0 and the baseline at unit y = 0, mapped by m.</summary>
    public static VPath GlyphPath(int cp, float pen, Matrix3x2 m)
    {
        // The width is not needed here, as the path starts at the pen position and does not depend
        // on the advance.
        var (_, def) = Glyphs[cp];
        // The translation is on the left, so it is applied first, in font units, and m then maps
        // the result. With the regular pen a stem at x = 0 moves to 10 and its ink covers 5 to 15,
        // leaving the side bearing free.
        var pm = Matrix3x2.CreateTranslation(SideBearing + pen / 2, 0) * m;
        var b = new PathBuilder(pm);
        var t = def.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int i = 0;
        // Becomes true once an M, a D or a leading arc has given the builder a current point. An
        // ellipse leaves it alone, because it does not use this builder.
        bool open = false;
        float F(int k) => float.Parse(t[k], CultureInfo.InvariantCulture);
        var path = new VPath();
        while (i < t.Length)
        {
            // Each case reads its numbers by position and then skips them. A definition with too
            // few numbers fails on the array index or in the parse.
            switch (t[i])
            {
                case "M": b.MoveTo(F(i + 1), F(i + 2)); open = true; i += 3; break;
                case "L": b.LineTo(F(i + 1), F(i + 2)); i += 3; break;
                case "Q": b.QuadTo(F(i + 1), F(i + 2), F(i + 3), F(i + 4)); i += 5; break;
                case "C": b.CubicTo(F(i + 1), F(i + 2), F(i + 3), F(i + 4), F(i + 5), F(i + 6)); i += 7; break;
                case "A":
                    if (!open)
                    {
                        // Glyphs such as 'c' begin with an arc and have no M, so the starting
                        // point is computed from the ellipse. For 'c' that is (24 + 24·cos 40°, 25
                        // + 25·sin 40°), about (42.4, 41.1).
                        float a0 = F(i + 5) * MathF.PI / 180;
                        b.MoveTo(F(i + 1) + F(i + 3) * MathF.Cos(a0), F(i + 2) + F(i + 4) * MathF.Sin(a0));
                        open = true;
                    }
                    b.Arc(F(i + 1), F(i + 2), F(i + 3), F(i + 4), F(i + 5), F(i + 6));
                    i += 7;
                    break;
                case "E":
                    // Uses a builder of its own, so the ellipse becomes a separate contour and the
                    // current point of the other strokes stays where it was.
                    path.Add(new PathBuilder(pm).Arc(F(i + 1), F(i + 2), F(i + 3), F(i + 4), 0, 360).Build());
                    i += 5;
                    break;
                case "D":
                    // A dot is a point without any segment. It has no size of its own, so what is
                    // seen of it comes from the round pen and grows with the weight.
                    b.MoveTo(F(i + 1), F(i + 2)); open = true; i += 3; break;
                default: throw new FormatException($"glyph {cp}: {t[i]}");
            }
        }
        // All strokes except the ellipses were gathered in one builder and are added together
        // here. For the space, whose definition is empty, nothing has been drawn by this point.
        path.Add(b.Build(false));
        return path;
    }

    /// <summary>Lays out a line of text; returns the skeleton path (y down, baseline at y = 0) and the width in pixels.</summary>
    public static (VPath path, float width) TextPath(string text, float emPx, float pen, float tracking = 0)
    {
        float s = emPx / 100f;
        var path = new VPath();
        float x = 0;
        // Walks UTF-16 units, which is enough for the glyphs here since all their codes fit in
        // one. A character without a glyph throws, and an empty text gives an empty path of width
        // 0.
        foreach (var ch in text)
        {
            // The negative y scale turns the font's upward axis into the downward one of pixels.
            // Scaling comes first, so x is already in pixels.
            var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(x, 0);
            path.Add(GlyphPath(ch, pen, m));
            // Tracking is given in font units and is added after the last character too. At 80
            // pixels per em with the regular pen, "ab" is (64 + 64) × 0.8 = 102.4 wide.
            x += (Advance(ch, pen) + tracking) * s;
        }
        return (path, x);
    }

    /// <summary>
    /// One rendered glyph in pixels. Ox and Oy lead from the pen position at the top of the line,
    /// ascent pixels above the baseline, to the image's top left corner; Adv is how far the pen
    /// moves on.
    /// </summary>
    public sealed record GlyphBox(int Cp, Canvas Img, int Ox, int Oy, int Adv);

    /// <summary>Renders every glyph at 80 px per em and packs them into one sheet.</summary>
    public static void WriteFont(string dir, string name, float pen)
    {
        const int size = 80; // pixels per em: the biggest titles stay sharp, and every script of both weights fits beside the pictures
        float s = size / 100f;
        int ascent = (int)MathF.Round(AscentU * s), descent = (int)MathF.Round(DescentU * s);
        float penPx = pen * s;
        var boxes = new List<GlyphBox>();
        foreach (int cp in CodePoints)
        {
            int adv = (int)MathF.Round(Advance(cp, pen) * s);
            // Puts the baseline at y = ascent, so that y = 0 is the top of the line and the
            // offsets below are measured from there.
            var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0, ascent);
            var p = GlyphPath(cp, pen, m);
            // A glyph without ink, such as the space, has no bounds to measure. It gets an empty
            // image of one pixel and keeps its advance, which is (10 + 20) × 0.8 = 24 for the
            // regular space.
            if (p.Contours.Count == 0 || p.Contours.All(c => c.Pts.Length == 0))
            {
                boxes.Add(new GlyphBox(cp, new Canvas(1, 1), 0, 0, adv));
                continue;
            }
            var (x0, y0, x1, y1) = p.Bounds();
            // The bounds are those of the skeleton, so half the pen and one more pixel for soft
            // edges are added on each side and rounded outwards. For the regular 'l', with its
            // stem at 8 and a pen of 8, ox is 3 and the right edge 13, giving an image 10 wide.
            int ox = (int)MathF.Floor(x0 - penPx / 2 - 1), oy = (int)MathF.Floor(y0 - penPx / 2 - 1);
            int w = (int)MathF.Ceiling(x1 + penPx / 2 + 1) - ox, h = (int)MathF.Ceiling(y1 + penPx / 2 + 1) - oy;
            var c = new Canvas(w, h);
            // Shifts the path so that the corner at (ox, oy) falls on the canvas's own zero.
            c.Stroke(p.Transform(Matrix3x2.CreateTranslation(-ox, -oy)), penPx, Col.White);
            boxes.Add(new GlyphBox(cp, c, ox, oy, adv));
        }

        // Shelf packing, tallest first; glyph sheets are small so this wastes little.
        const int sheetW = 1024, pad = 2;
        // With the tallest first, the glyphs on a shelf have nearly the same height. The code
        // breaks ties, so the same font always packs in the same way.
        var order = boxes.OrderByDescending(b => b.Img.H).ThenBy(b => b.Cp).ToList();
        var pos = new Dictionary<int, (int x, int y)>();
        int cx = pad, cy = pad, shelf = 0;
        foreach (var b in order)
        {
            // When the glyph and its padding would pass the right edge, a new shelf starts below
            // the tallest glyph of the current one. The pad between images keeps filtering from
            // picking up a neighbour.
            if (cx + b.Img.W + pad > sheetW) { cx = pad; cy += shelf + pad; shelf = 0; }
            pos[b.Cp] = (cx, cy);
            cx += b.Img.W + pad;
            shelf = Math.Max(shelf, b.Img.H);
        }
        // Doubles the height until the last shelf and its padding fit, so it is always a power of
        // two: 700 rows of content give 1024.
        int sheetH = 1;
        while (sheetH < cy + shelf + pad) sheetH *= 2;
        var sheet = new Canvas(sheetW, sheetH);
        foreach (var b in boxes) sheet.Draw(b.Img, pos[b.Cp].x, pos[b.Cp].y);
        var rgba = sheet.ToRgba8();
        // White glyphs: colour stays white even where coverage is zero, so filtering never darkens edges.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 255; rgba[i + 1] = 255; rgba[i + 2] = 255; }
        Png.Write(System.IO.Path.Combine(dir, name + ".png"), rgba, sheetW, sheetH);

        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\n  \"ascent\": {ascent},\n  \"descent\": {descent},\n  \"glyphs\": {{\n");
        // Sorts the codes as text, character by character, so "161" comes before "32". The JSON
        // keys are strings and therefore appear in plain key order, the same on every run.
        var sorted = boxes.OrderBy(b => b.Cp.ToString(CultureInfo.InvariantCulture), StringComparer.Ordinal).ToList();
        for (int i = 0; i < sorted.Count; i++)
        {
            var b = sorted[i];
            var (x, y) = pos[b.Cp];
            sb.Append(CultureInfo.InvariantCulture,
                $"    \"{b.Cp}\": {{\"adv\":{b.Adv},\"h\":{b.Img.H},\"ox\":{b.Ox},\"oy\":{b.Oy},\"w\":{b.Img.W},\"x\":{x},\"y\":{y}}}");
            // JSON allows no comma after the last entry.
            sb.Append(i + 1 < sorted.Count ? ",\n" : "\n");
        }
        // Adds 6 pixels of space between lines to the rounded ascent and descent: 74 + 22 + 6 =
        // 102.
        sb.Append(CultureInfo.InvariantCulture, $"  }},\n  \"lineHeight\": {ascent + descent + 6},\n  \"size\": {size}\n}}\n");
        // Shares its base name with the image, as the x and y values only make sense together with
        // that sheet. An existing file is overwritten; the directory has to exist.
        File.WriteAllText(System.IO.Path.Combine(dir, name + ".json"), sb.ToString());
    }
}
