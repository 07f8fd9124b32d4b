/*
 * Adds the accented Latin, Greek, Cyrillic and missing-character glyphs to the dictionary that
 * Build fills, each as a width and a string of stroke commands. The Add methods read their base
 * letters out of that same dictionary, so the plain Latin table has to be in it before they run. A
 * new letter is either written out by hand, made by appending a mark's strokes to a base letter,
 * or made by shrinking a capital through Scaled. Nothing is drawn here: the strings are parsed
 * later by GlyphPath, so a command added to one parser has to be known to the other, Scaled, as
 * well.
 */
using System.Globalization;
using System.Text;

namespace Tiltini.Assets;

/// <summary>
/// The letters of the other common scripts a player's name is written in: Latin-1 and Latin Extended-A
/// (a base letter with its mark), Greek and Cyrillic, and the drawn box that stands for any character the
/// font lacks. Marks sit above the letter's x-height (50) or cap height (70), centred on its width.
/// </summary>
public static partial class Font
{
    /// <summary>The glyph drawn for a character the font does not have.</summary>
    public const int Missing = 0xFFFD;

    /// <summary>
    /// Heights in font units that the Latin skeletons really reach: 50 for 'x', 70 for 'H', 75 for
    /// 'l'. The mark positions and the small-capital scale are worked out from them, so they have
    /// to change together with the letters.
    /// </summary>
    private const float XHeight = 50, CapHeight = 70, Ascender = 75;

    /// <summary>
    /// Writes a coordinate with at most two decimals and a dot whatever the machine's culture,
    /// because the strings are split on spaces and parsed back with the invariant culture. For
    /// example 37.857 becomes "37.86" and 60 stays "60".
    /// </summary>
    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A mark's strokes, centred on <paramref name="cx"/>, its foot <paramref name="y"/> above the baseline.</summary>
    private static string Mark(string kind, float cx, float y) => kind switch
    {
        "acute" => $"M {N(cx - 4)} {N(y)} L {N(cx + 8)} {N(y + 12)}",
        "grave" => $"M {N(cx + 4)} {N(y)} L {N(cx - 8)} {N(y + 12)}",
        "circ" => $"M {N(cx - 10)} {N(y)} L {N(cx)} {N(y + 10)} L {N(cx + 10)} {N(y)}",
        "caron" => $"M {N(cx - 10)} {N(y + 10)} L {N(cx)} {N(y)} L {N(cx + 10)} {N(y + 10)}",
        "tilde" => $"M {N(cx - 14)} {N(y + 2)} C {N(cx - 8)} {N(y + 12)} {N(cx - 3)} {N(y + 10)} {N(cx)} {N(y + 6)} C {N(cx + 3)} {N(y + 2)} {N(cx + 8)} {N(y)} {N(cx + 14)} {N(y + 10)}",
        "diaer" => $"D {N(cx - 10)} {N(y + 5)} D {N(cx + 10)} {N(y + 5)}",
        "dot" => $"D {N(cx)} {N(y + 5)}",
        "ring" => $"E {N(cx)} {N(y + 7)} 6 6",
        "macron" => $"M {N(cx - 12)} {N(y + 5)} L {N(cx + 12)} {N(y + 5)}",
        "breve" => $"A {N(cx)} {N(y + 11)} 10 9 180 360",
        "dacute" => $"M {N(cx - 10)} {N(y)} L {N(cx - 2)} {N(y + 12)} M {N(cx + 4)} {N(y)} L {N(cx + 12)} {N(y + 12)}",
        // Below the baseline.
        "cedilla" => $"M {N(cx)} 0 L {N(cx + 2)} -8 Q {N(cx + 10)} -10 {N(cx + 8)} -16 Q {N(cx + 6)} -22 {N(cx - 4)} -20",
        "comma" => $"M {N(cx + 2)} -8 L {N(cx - 2)} -18",
        _ => throw new ArgumentException("no mark " + kind),
    };

    /// <summary>Where a mark goes on a letter: above a capital or an ascender, or above the x-height.</summary>
    private static float MarkFoot(char letter) =>
        char.IsUpper(letter) ? CapHeight + 8 : "bdfhklt".Contains(letter) ? Ascender + 6 : XHeight + 10;

    /// <summary>
    /// Fills in the letters built from a base and a mark, then those with a stroke or a shape of
    /// their own. The dictionary must already hold the plain Latin letters, since a missing base
    /// makes the indexer throw; a code that is already present is replaced.
    /// </summary>
    private static void AddMarked(Dictionary<int, (float, string)> g)
    {
        // Stores at cp the strokes of baseCp followed by those of the mark. The mark is centred on
        // half the base's width unless atX gives the stem's position. For 'á' the base is 44 wide,
        // so cx is 22, the foot is at 60, and "M 18 60 L 30 72" is appended.
        void With(int cp, int baseCp, string mark, float? atX = null)
        {
            var (w, def) = g[baseCp];
            char letter = (char)baseCp;
            float cx = atX ?? w / 2;
            // The ogonek and the apostrophe hang on the right edge of the letter, so they are
            // built here from w instead of going through Mark, which knows only a centre. The
            // cedilla and the comma have fixed heights below the baseline and ignore the y passed
            // to them.
            string extra = mark switch
            {
                "ogonek" => $"M {N(w)} 0 Q {N(w - 10)} -8 {N(w - 6)} -16 Q {N(w - 2)} -20 {N(w + 4)} -18",
                // A caron beside a tall letter is written as an apostrophe after it.
                "apos" => $"M {N(w + 10)} {N(char.IsUpper(letter) ? CapHeight : Ascender)} L {N(w + 6)} {N(char.IsUpper(letter) ? CapHeight - 14 : Ascender - 14)}",
                "cedilla" or "comma" => Mark(mark, cx, 0),
                _ => Mark(mark, cx, MarkFoot(letter)),
            };
            // The apostrophe stands beside the letter, so the glyph grows by 10 to keep the next
            // letter clear of it. For 'ď' the width goes from 44 to 54 and the stroke runs from
            // (54, 75) to (50, 61). Other marks leave the advance as it was, so accented text sets
            // to the same width as plain text.
            g[cp] = (mark == "apos" ? w + 10 : w, def + " " + extra);
        }
        // Both dotless forms must be stored before the loop below, which looks them up as bases.
        // They also stay in the font as characters of their own.
        g[0x0131] = (0, "M 0 50 L 0 0"); // dotless i, the base of the marked i's
        // The stem of this j is at x = 12, the full width of the glyph, and not in its middle;
        // that is why the loop below passes 12 as the centre for its mark.
        g[0x0237] = (12, "M 12 50 L 12 -6 A 0 -6 12 14 0 -120");

        // Latin-1 and Latin Extended-A: each letter that is a base letter and one mark (the i's and j's on
        // their dotless forms; a caron beside a tall letter as an apostrophe; the cedilla of Latvian and
        // Romanian letters as a comma).
        var marked = new (int cp, string what)[]
        {
            (0xC0, "A grave"), (0xC1, "A acute"), (0xC2, "A circ"), (0xC3, "A tilde"), (0xC4, "A diaer"), (0xC5, "A ring"), (0xC7, "C cedilla"), (0xC8, "E grave"),
            (0xC9, "E acute"), (0xCA, "E circ"), (0xCB, "E diaer"), (0xCC, "I grave"), (0xCD, "I acute"), (0xCE, "I circ"), (0xCF, "I diaer"), (0xD1, "N tilde"),
            (0xD2, "O grave"), (0xD3, "O acute"), (0xD4, "O circ"), (0xD5, "O tilde"), (0xD6, "O diaer"), (0xD9, "U grave"), (0xDA, "U acute"), (0xDB, "U circ"),
            (0xDC, "U diaer"), (0xDD, "Y acute"), (0xE0, "a grave"), (0xE1, "a acute"), (0xE2, "a circ"), (0xE3, "a tilde"), (0xE4, "a diaer"), (0xE5, "a ring"),
            (0xE7, "c cedilla"), (0xE8, "e grave"), (0xE9, "e acute"), (0xEA, "e circ"), (0xEB, "e diaer"), (0xEC, "ı grave"), (0xED, "ı acute"), (0xEE, "ı circ"),
            (0xEF, "ı diaer"), (0xF1, "n tilde"), (0xF2, "o grave"), (0xF3, "o acute"), (0xF4, "o circ"), (0xF5, "o tilde"), (0xF6, "o diaer"), (0xF9, "u grave"),
            (0xFA, "u acute"), (0xFB, "u circ"), (0xFC, "u diaer"), (0xFD, "y acute"), (0xFF, "y diaer"), (0x100, "A macron"), (0x101, "a macron"), (0x102, "A breve"),
            (0x103, "a breve"), (0x104, "A ogonek"), (0x105, "a ogonek"), (0x106, "C acute"), (0x107, "c acute"), (0x108, "C circ"), (0x109, "c circ"), (0x10A, "C dot"),
            (0x10B, "c dot"), (0x10C, "C caron"), (0x10D, "c caron"), (0x10E, "D caron"), (0x10F, "d apos"), (0x112, "E macron"), (0x113, "e macron"), (0x114, "E breve"),
            (0x115, "e breve"), (0x116, "E dot"), (0x117, "e dot"), (0x118, "E ogonek"), (0x119, "e ogonek"), (0x11A, "E caron"), (0x11B, "e caron"), (0x11C, "G circ"),
            (0x11D, "g circ"), (0x11E, "G breve"), (0x11F, "g breve"), (0x120, "G dot"), (0x121, "g dot"), (0x122, "G comma"), (0x123, "g acute"), (0x124, "H circ"),
            (0x125, "h circ"), (0x128, "I tilde"), (0x129, "ı tilde"), (0x12A, "I macron"), (0x12B, "ı macron"), (0x12C, "I breve"), (0x12D, "ı breve"), (0x12E, "I ogonek"),
            (0x12F, "i ogonek"), (0x130, "I dot"), (0x134, "J circ"), (0x135, "ȷ circ"), (0x136, "K comma"), (0x137, "k comma"), (0x139, "L acute"), (0x13A, "l acute"),
            (0x13B, "L comma"), (0x13C, "l comma"), (0x13D, "L apos"), (0x13E, "l apos"), (0x143, "N acute"), (0x144, "n acute"), (0x145, "N comma"), (0x146, "n comma"),
            (0x147, "N caron"), (0x148, "n caron"), (0x14C, "O macron"), (0x14D, "o macron"), (0x14E, "O breve"), (0x14F, "o breve"), (0x150, "O dacute"), (0x151, "o dacute"),
            (0x154, "R acute"), (0x155, "r acute"), (0x156, "R comma"), (0x157, "r comma"), (0x158, "R caron"), (0x159, "r caron"), (0x15A, "S acute"), (0x15B, "s acute"),
            (0x15C, "S circ"), (0x15D, "s circ"), (0x15E, "S cedilla"), (0x15F, "s cedilla"), (0x160, "S caron"), (0x161, "s caron"), (0x162, "T cedilla"), (0x163, "t cedilla"),
            (0x164, "T caron"), (0x165, "t apos"), (0x168, "U tilde"), (0x169, "u tilde"), (0x16A, "U macron"), (0x16B, "u macron"), (0x16C, "U breve"), (0x16D, "u breve"),
            (0x16E, "U ring"), (0x16F, "u ring"), (0x170, "U dacute"), (0x171, "u dacute"), (0x172, "U ogonek"), (0x173, "u ogonek"), (0x174, "W circ"), (0x175, "w circ"),
            (0x176, "Y circ"), (0x177, "y circ"), (0x178, "Y diaer"), (0x179, "Z acute"), (0x17A, "z acute"), (0x17B, "Z dot"), (0x17C, "z dot"), (0x17D, "Z caron"),
            (0x17E, "z caron"),
        };
        // Each entry reads only a plain or dotless base and never another entry's result, so the
        // order of the table does not matter.
        foreach (var (cp, what) in marked)
        {
            // Splits an entry at its space: "ȷ circ" gives the base 0x0237 and the mark "circ". A
            // mark name that neither With nor Mark knows throws, and since this runs while the
            // glyph table is being initialised, the whole class then fails to load.
            int baseCp = char.ConvertToUtf32(what, 0);
            string mark = what[(what.IndexOf(' ') + 1)..];
            // The dotless forms get their mark over the stem. Half the width would put the mark of
            // 'ĵ' at 6, although its stem is at 12.
            With(cp, baseCp, mark, baseCp == 0x0131 ? 0 : baseCp == 0x0237 ? 12 : null);
        }

        // The letters with a stroke or of their own shape.
        g[0x00C6] = (76, "M 0 0 L 30 70 L 76 70 M 38 0 L 38 70 M 38 0 L 76 0 M 38 36 L 70 36 M 12 26 L 38 26");   // Æ
        // The crossbar ends at (80, 25), which is just where the arc starts at 0 degrees (60 + 20,
        // 25), so the 'e' half is one unbroken stroke. Moving either one means moving the other.
        g[0x00E6] = (80, "E 20 25 20 25 M 40 50 L 40 0 M 40 25 L 80 25 A 60 25 20 25 0 315");                     // æ
        g[0x00D8] = (76, "E 38 35 38 35 M 4 -4 L 72 74");                                                         // Ø
        g[0x00F8] = (50, "E 25 25 25 25 M 2 -4 L 48 54");                                                         // ø
        // The stem ends at (0, 56) and the arc begins there at 180 degrees, then runs clockwise
        // over the top to (36, 56), where the curve takes over. An end angle below the start angle
        // means clockwise.
        g[0x00DF] = (44, "M 0 0 L 0 56 A 18 56 18 18 180 0 C 36 40 18 40 18 40 C 44 40 44 0 14 0");              // ß
        g[0x00D0] = (58, "M 6 0 L 6 70 L 24 70 A 24 35 34 35 90 -90 L 6 0 M 0 36 L 18 36");                       // Ð
        g[0x00F0] = (50, "E 25 25 25 25 M 50 25 C 50 50 40 64 24 76 M 14 70 L 38 58");                            // ð
        g[0x00DE] = (42, "M 0 0 L 0 70 M 0 56 L 22 56 A 22 37 20 19 90 -90 L 0 18");                              // Þ
        g[0x00FE] = (44, "M 0 75 L 0 -22 E 22 25 22 25");                                                         // þ
        // The same width and strokes serve both codes. The value is copied at this point, so the
        // line has to stay below the one that sets 0x00D0.
        g[0x0110] = g[0x00D0];
        // From here on, letters with a bar take the strokes of their Latin base through Item2 and
        // give their width anew. The bar may reach past that width, here to 52 on a letter 44
        // wide, and so uses up part of the side bearing.
        g[0x0111] = (44, g['d'].Item2 + " M 28 64 L 52 64");
        g[0x0126] = (50, g['H'].Item2 + " M -6 54 L 56 54");
        g[0x0127] = (42, g['h'].Item2 + " M -8 62 L 16 62");
        g[0x0132] = (56, "M 0 0 L 0 70 M 56 70 L 56 22 A 38 22 18 22 0 -165");                                    // Ĳ
        g[0x0133] = (24, "M 0 50 L 0 0 D 0 70 M 24 50 L 24 -6 A 12 -6 12 14 0 -120 D 24 70");                     // ĳ
        g[0x0138] = (36, "M 0 50 L 0 0 M 34 50 L 2 20 M 12 28 L 36 0");                                           // ĸ
        g[0x013F] = (48, g['L'].Item2 + " D 26 36");
        // The plain 'l' has width 0, so the glyph is widened to 20 to make room for the dot at x =
        // 20.
        g[0x0140] = (20, g['l'].Item2 + " D 20 36");
        g[0x0141] = (40, "M 10 70 L 10 0 L 46 0 M 0 28 L 24 44");                                                 // Ł
        g[0x0142] = (24, "M 12 75 L 12 0 M 0 30 L 24 46");                                                        // ł
        g[0x0149] = (52, "M 4 74 L 0 60 M 10 50 L 10 0 A 31 28 21 22 180 0 L 52 0");                              // ŉ
        g[0x014A] = (50, "M 0 0 L 0 70 L 50 0 L 50 70 M 50 0 L 50 -8 A 38 -8 12 14 0 -120");                      // Ŋ
        // Picks up at the foot of the right leg of 'n', (42, 0), goes down to (42, -8) and meets
        // the arc at its 0 degree point. The sweep to -120 turns clockwise and ends near (24,
        // -20), which makes the hook.
        g[0x014B] = (42, g['n'].Item2 + " M 42 0 L 42 -8 A 30 -8 12 14 0 -120");                                  // ŋ
        // There is no M before the first arc, so GlyphPath starts the stroke at the arc's own 90
        // degree point, (37, 70). The half ellipse then ends at (37, 0), and the M after it begins
        // the bars.
        g[0x0152] = (100, "A 37 35 37 35 90 270 M 37 0 L 100 0 M 37 70 L 100 70 M 60 0 L 60 70 M 60 36 L 94 36"); // Œ
        g[0x0153] = (96, "E 24 25 24 25 M 48 25 L 96 25 A 72 25 24 25 0 315");                                    // œ
        g[0x0166] = (52, g['T'].Item2 + " M 12 36 L 40 36");
        g[0x0167] = (33, g['t'].Item2 + " M 2 28 L 24 28");
        g[0x017F] = (24, "M 0 0 L 0 58 A 14 58 14 14 180 20");                                                     // ſ
        g[0x00A1] = (0, "M 0 48 L 0 -22 D 0 70");
        g[0x00BF] = (40, "M 38 14 C 36 -5 0 -6 0 16 C 0 30 20 30 20 48 D 20 70");
        g[0x00AB] = (40, "M 18 48 L 0 26 L 18 4 M 40 48 L 22 26 L 40 4");
        g[0x00BB] = (40, "M 0 48 L 18 26 L 0 4 M 22 48 L 40 26 L 22 4");
    }

    /// <summary>
    /// A glyph's strokes scaled about the origin: the small forms of the Cyrillic and Greek capitals that
    /// are written as small capitals (в, к, л, м, н, п, т ...), at the x-height.
    /// </summary>
    private static (float, string) Scaled((float w, string def) glyph, float sx, float sy)
    {
        // Removing empty entries makes repeated spaces harmless and turns an empty definition into
        // no tokens, in which case the result is an empty string with the scaled width.
        var t = glyph.def.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var sb = new StringBuilder();
        int i = 0;
        float F(int k) => float.Parse(t[k], CultureInfo.InvariantCulture);
        // Scales a pair of tokens, the first by sx and the second by sy. It serves points and
        // ellipse radii alike, as both are stored as an x value followed by a y value.
        void Xy(int k) => sb.Append(' ').Append(N(F(k) * sx)).Append(' ').Append(N(F(k + 1) * sy));
        while (i < t.Length)
        {
            string op = t[i];
            // Puts a space before each command but the first, so the result can be split and
            // parsed in the same way as a definition written by hand.
            sb.Append(sb.Length == 0 ? "" : " ").Append(op);
            switch (op)
            {
                // Each case has to step over the command and exactly its own numbers. A wrong step
                // would leave i on a number, which the default case rejects.
                case "M" or "L" or "D": Xy(i + 1); i += 3; break;
                case "Q": Xy(i + 1); Xy(i + 3); i += 5; break;
                case "C": Xy(i + 1); Xy(i + 3); Xy(i + 5); i += 7; break;
                case "E": Xy(i + 1); Xy(i + 3); i += 5; break;
                // Centre and radii are scaled but the two angles are copied as they are. A point
                // on the arc is cx + rx·cos a, cy + ry·sin a, so scaling the centre and radii
                // already moves it to the right place, even when sx and sy differ. In small 'в',
                // "A 22 53 17 17 90 -90" becomes "A 17.6 37.86 13.6 12.14 90 -90".
                case "A": Xy(i + 1); Xy(i + 3); sb.Append(' ').Append(t[i + 5]).Append(' ').Append(t[i + 6]); i += 7; break;
                default: throw new FormatException(op);
            }
        }
        // Only the skeleton shrinks. The pen width is applied when the glyph is drawn, so a small
        // capital has strokes as heavy as the letters around it.
        return (glyph.w * sx, sb.ToString());
    }

    /// <summary>
    /// Height goes from 70 to 50, a factor of about 0.714, while width shrinks only to 0.8, so the
    /// small letters come out a little broader in proportion. The heights are float constants, so
    /// the division keeps its fraction.
    /// </summary>
    private static (float, string) Small((float, string) capital) => Scaled(capital, 0.8f, XHeight / CapHeight);

    /// <summary>
    /// Adds the Greek capitals, then the small letters, then the accented ones. That order is
    /// needed because Tonos looks its bases up in the dictionary; the Latin letters must be there
    /// too.
    /// </summary>
    private static void AddGreek(Dictionary<int, (float, string)> g)
    {
        // Capitals shaped as the Latin ones share their strokes.
        foreach (var (cp, latin) in new[] { (0x391, 'A'), (0x392, 'B'), (0x395, 'E'), (0x396, 'Z'), (0x397, 'H'), (0x399, 'I'), (0x39A, 'K'), (0x39C, 'M'), (0x39D, 'N'), (0x39F, 'O'), (0x3A1, 'P'), (0x3A4, 'T'), (0x3A5, 'Y'), (0x3A7, 'X') })
            g[cp] = g[latin];
        g[0x393] = (40, "M 0 0 L 0 70 L 40 70");                                                   // Γ
        g[0x394] = (56, "M 0 0 L 28 70 L 56 0 L 0 0");                                             // Δ
        g[0x398] = (76, "E 38 35 38 35 M 22 35 L 54 35");                                          // Θ
        g[0x39B] = (54, "M 0 0 L 27 70 L 54 0");                                                   // Λ
        g[0x39E] = (46, "M 0 70 L 46 70 M 6 36 L 40 36 M 0 0 L 46 0");                             // Ξ
        g[0x3A0] = (50, "M 0 0 L 0 70 L 50 70 L 50 0");                                            // Π
        g[0x3A3] = (46, "M 46 70 L 0 70 L 24 35 L 0 0 L 46 0");                                    // Σ
        g[0x3A6] = (64, "E 32 36 32 22 M 32 74 L 32 -4");                                          // Φ
        g[0x3A8] = (60, "M 0 70 L 0 46 A 30 46 30 24 180 360 L 60 70 M 30 74 L 30 0");             // Ψ
        // The angles fall from 240 to -60, so the bowl is drawn clockwise, 300 degrees over the
        // top, from the left foot to the right one.
        g[0x3A9] = (70, "M 0 0 L 20 0 A 35 38 32 34 240 -60 L 50 0 L 70 0");                       // Ω

        g[0x3B1] = (48, "E 22 25 22 25 M 44 50 L 48 0");                                           // α
        g[0x3B2] = (42, "M 0 -22 L 0 56 A 18 56 18 18 180 0 C 36 40 18 40 18 40 C 44 40 44 0 14 0 L 0 4"); // β
        g[0x3B3] = (42, "M 0 50 L 21 0 L 42 50 M 21 0 L 21 -22");                                 // γ
        g[0x3B4] = (46, "E 23 23 23 23 M 36 42 C 20 52 4 62 14 72 C 20 78 34 76 40 72");         // δ
        g[0x3B5] = (38, "A 24 37 16 13 60 270 A 24 13 22 13 90 300");                              // ε
        g[0x3B6] = (38, "M 2 75 L 36 75 C 0 50 -6 10 20 2 C 32 -2 34 -12 26 -22");                // ζ
        g[0x3B7] = (42, "M 0 50 L 0 0 A 21 28 21 22 180 0 L 42 -22");                              // η
        g[0x3B8] = (42, "E 21 37 21 38 M 0 37 L 42 37");                                           // θ
        g[0x3B9] = (10, "M 0 50 L 0 8 Q 0 0 10 0");                                                // ι
        g[0x3BA] = (38, "M 0 50 L 0 0 M 36 50 L 2 20 M 12 28 L 38 0");                            // κ
        g[0x3BB] = (44, "M 4 75 L 44 0 M 22 40 L 0 0");                                            // λ
        g[0x3BC] = (42, "M 0 50 L 0 -22 M 0 24 A 21 24 21 24 180 360 M 42 50 L 42 0");            // μ
        // Shares the strokes of the Latin letter, as 'ο' does further down, so a change to 'v'
        // changes this letter as well.
        g[0x3BD] = g['v'];                                                                           // ν
        g[0x3BE] = (38, "M 2 75 L 36 75 M 30 75 C 4 70 4 44 28 42 C 0 40 -4 6 20 2 C 32 -2 34 -12 26 -22"); // ξ
        g[0x3BF] = g['o'];                                                                           // ο
        g[0x3C0] = (50, "M 0 50 L 50 50 M 12 50 L 10 0 M 38 50 L 40 0");                           // π
        g[0x3C1] = (44, "M 0 -22 L 0 25 E 22 25 22 25");                                           // ρ
        g[0x3C2] = (40, "A 24 25 22 25 40 200 C 2 10 30 6 32 -6 Q 34 -16 24 -22");                // ς
        g[0x3C3] = (50, "E 22 24 22 24 M 22 48 L 50 48");                                          // σ
        g[0x3C4] = (40, "M 0 50 L 40 50 M 20 50 L 20 8 Q 20 0 30 0");                              // τ
        g[0x3C5] = (42, "M 0 50 L 0 24 A 21 24 21 24 180 360 L 42 50");                            // υ
        g[0x3C6] = (56, "M 18 48 C -4 40 -4 4 28 2 C 60 2 60 48 36 50 Q 28 50 28 40 L 28 -22");   // φ
        g[0x3C7] = (44, "M 0 50 L 44 -22 M 44 50 L 0 -22");                                        // χ
        g[0x3C8] = (52, "M 0 50 L 0 24 A 26 24 26 24 180 360 L 52 50 M 26 56 L 26 -22");           // ψ
        // The two bowls are one stroke: the first arc ends at 360 degrees on (32, 22), and the
        // second starts at 180 degrees on the same point (48 - 16, 22).
        g[0x3C9] = (64, "M 14 50 A 16 22 16 22 150 360 A 48 22 16 22 180 30");                     // ω

        // Tonos and dialytika, as the marks above.
        void Tonos(int cp, int baseCp, string mark = "acute")
        {
            // The base must already be stored. Its width is kept, so an accent never changes the
            // advance.
            var (w, def) = g[baseCp];
            // The small letters start at 0x3B1 (α), and the bases passed in below are either
            // capitals before it or small letters from it on.
            bool capital = baseCp < 0x3B1;
            // A capital's tonos stands before it, as Greek writes it.
            string extra = capital && mark == "acute" ? $"M -14 {N(CapHeight - 12)} L -8 {N(CapHeight)}" : Mark(mark, baseCp == 0x3B9 ? 0 : w / 2, capital ? CapHeight + 8 : XHeight + 10);
            // For 'Ά' the stroke is "M -14 58 L -8 70", to the left of the letter's own zero. For
            // 'ό' the centre is 25 and the acute goes from (21, 60) to (33, 72). Iota is 10 wide
            // because of its tail, but its stem is at 0, so its mark is centred there.
            g[cp] = (w, def + " " + extra);
        }
        foreach (var (cp, b) in new[] { (0x386, 0x391), (0x388, 0x395), (0x389, 0x397), (0x38A, 0x399), (0x38C, 0x39F), (0x38E, 0x3A5), (0x38F, 0x3A9),
                     (0x3AC, 0x3B1), (0x3AD, 0x3B5), (0x3AE, 0x3B7), (0x3AF, 0x3B9), (0x3CC, 0x3BF), (0x3CD, 0x3C5), (0x3CE, 0x3C9) })
            Tonos(cp, b);
        // With the dialytika even a capital carries its mark on top, its foot at 78, because only
        // the acute is moved to the front.
        Tonos(0x3AA, 0x399, "diaer");
        Tonos(0x3AB, 0x3A5, "diaer");
        Tonos(0x3CA, 0x3B9, "diaer");
        Tonos(0x3CB, 0x3C5, "diaer");
    }

    /// <summary>
    /// Adds the capitals first, then derives the small letters from them, and finally the letters
    /// with a breve or diaeresis. The steps depend on each other in that order, and the Latin
    /// letters have to be present.
    /// </summary>
    private static void AddCyrillic(Dictionary<int, (float, string)> g)
    {
        // The capitals are held in a table of their own so that the small ones can be scaled from
        // them below. Angles beyond 360 keep a sweep counter-clockwise: in 'Б' the arc from 270 to
        // 450 is the right half of an ellipse, from (22, 0) up to (22, 40). 'Э' sweeps 276 degrees
        // from 222 to 498, the mirror image of 'C'.
        var caps = new Dictionary<int, (float, string)>
        {
            [0x410] = g['A'],
            [0x411] = (44, "M 44 70 L 0 70 L 0 0 L 22 0 A 22 20 22 20 270 450 L 0 40"),            // Б
            [0x412] = g['B'],
            [0x413] = (40, "M 0 0 L 0 70 L 40 70"),                                                  // Г
            [0x414] = (60, "M 10 70 L 10 40 Q 10 10 0 0 M 10 70 L 48 70 L 48 0 M -4 -14 L -4 0 L 64 0 L 64 -14"), // Д
            [0x415] = g['E'],
            [0x416] = (72, "M 36 0 L 36 70 M 0 70 L 30 38 L 0 0 M 72 70 L 42 38 L 72 0 M 30 38 L 42 38"), // Ж
            [0x417] = (44, "M 2 62 C 10 74 42 73 41 52 C 40 40 30 38 18 38 C 32 38 44 33 44 19 C 44 -6 5 -6 0 10"), // З
            [0x418] = (50, "M 0 70 L 0 0 L 50 70 L 50 0"),                                           // И
            [0x41A] = g['K'],
            [0x41B] = (50, "M 0 0 Q 12 20 12 70 L 50 70 L 50 0"),                                    // Л
            [0x41C] = g['M'],
            [0x41D] = g['H'],
            [0x41E] = g['O'],
            [0x41F] = (50, "M 0 0 L 0 70 L 50 70 L 50 0"),                                           // П
            [0x420] = g['P'],
            [0x421] = g['C'],
            [0x422] = g['T'],
            [0x423] = (52, "M 0 70 L 26 24 M 52 70 L 22 8 Q 16 0 4 0"),                             // У
            [0x424] = (64, "E 32 36 32 22 M 32 74 L 32 -4"),                                         // Ф
            [0x425] = g['X'],
            [0x426] = (58, "M 0 70 L 0 0 L 50 0 L 50 70 M 50 0 L 58 0 L 58 -14"),                    // Ц
            [0x427] = (44, "M 0 70 L 0 46 Q 0 30 22 30 L 44 30 M 44 70 L 44 0"),                     // Ч
            [0x428] = (70, "M 0 70 L 0 0 L 70 0 L 70 70 M 35 70 L 35 0"),                            // Ш
            [0x429] = (78, "M 0 70 L 0 0 L 70 0 L 70 70 M 35 70 L 35 0 M 70 0 L 78 0 L 78 -14"),     // Щ
            [0x42A] = (52, "M 0 70 L 14 70 L 14 0 L 32 0 A 32 20 20 20 270 450 L 14 40"),           // Ъ
            [0x42B] = (62, "M 0 70 L 0 0 L 18 0 A 18 20 20 20 270 450 L 0 40 M 62 70 L 62 0"),       // Ы
            [0x42C] = (40, "M 0 70 L 0 0 L 18 0 A 18 20 20 20 270 450 L 0 40"),                     // Ь
            [0x42D] = (62, "A 25 35 37 35 222 498 M 24 36 L 60 36"),                                 // Э
            [0x42E] = (80, "M 0 0 L 0 70 M 0 36 L 16 36 E 48 35 32 35"),                             // Ю
            [0x42F] = (44, "M 44 0 L 44 70 L 22 70 A 22 51 22 19 90 270 L 44 32 M 22 32 L 0 0"),     // Я
            [0x404] = (62, "A 37 35 37 35 42 318 M 2 36 L 38 36"),                                   // Є
            [0x406] = g['I'],
            [0x408] = g['J'],
            [0x405] = g['S'],
            [0x490] = (40, "M 0 0 L 0 70 L 40 70 L 40 82"),                                          // Ґ
        };
        foreach (var (cp, glyph) in caps) g[cp] = glyph;
        // The marked capitals go straight into g and not into caps, so the loop below makes no
        // small capital from them. Their centres, 25 here, are half the width of the base letter
        // and have to follow it if that changes.
        g[0x419] = (50, caps[0x418].Item2 + " " + Mark("breve", 25, CapHeight + 8));                 // Й
        g[0x401] = (42, g['E'].Item2 + " " + Mark("diaer", 21, CapHeight + 8));                      // Ё
        g[0x407] = (0, g['I'].Item2 + " " + Mark("diaer", 0, CapHeight + 8));                        // Ї
        g[0x40E] = (52, caps[0x423].Item2 + " " + Mark("breve", 26, CapHeight + 8));                 // Ў

        // The small letters: the Latin ones where the shapes agree, small capitals for the rest.
        foreach (var (cp, latin) in new[] { (0x430, 'a'), (0x435, 'e'), (0x43E, 'o'), (0x440, 'p'), (0x441, 'c'), (0x443, 'y'), (0x445, 'x'), (0x455, 's'), (0x456, 'i'), (0x458, 'j') })
            g[cp] = g[latin];
        // Takes only the capitals whose small form is worked out here; 'І', 'Ј' and 'Ѕ' already
        // got theirs from the Latin list above. The loop reads caps and writes to g, so the
        // collection it walks is not modified.
        foreach (var cap in caps.Keys.Where(static c => c is >= 0x410 and <= 0x42F or 0x404 or 0x490))
        {
            // In the main alphabet a small letter lies 0x20 after its capital, so 0x418 gives
            // 0x438. 'Є' and 'Ґ' do not follow that step and are mapped by hand to 0x454 and
            // 0x491.
            int small = cap is >= 0x410 and <= 0x42F ? cap + 0x20 : cap == 0x404 ? 0x454 : 0x491;
            // Letters just taken from Latin, such as 'а' and 'е', are already present and must not
            // be replaced by small capitals. 'И' becomes "M 0 50 L 0 0 L 40 50 L 40 0" with width
            // 40.
            if (!g.ContainsKey(small)) g[small] = Small(caps[cap]);
        }
        // Replaces the small capital that the loop has just stored, since this letter has a
        // different shape from its capital. It therefore has to come after the loop.
        g[0x431] = (44, "E 22 22 22 22 M 2 22 C 2 56 10 70 40 76");                                   // б
        g[0x443] = g['y'];
        // Also overrides a small capital: this form rises to 75 and drops to -22, which scaling
        // the capital would not give.
        g[0x444] = (56, "E 28 25 24 22 M 28 75 L 28 -22");                                           // ф
        // Built on the small 'и' that the loop derived, whose width is 50 × 0.8 = 40; hence the
        // centre at 20.
        g[0x439] = (40, g[0x438].Item2 + " " + Mark("breve", 20, XHeight + 10));                    // й
        g[0x451] = (48, g['e'].Item2 + " " + Mark("diaer", 24, XHeight + 10));                       // ё
        // Starts from a bare stem and not from g['i'], whose own dot would show between the two
        // dots of the diaeresis.
        g[0x457] = (0, "M 0 50 L 0 0 " + Mark("diaer", 0, XHeight + 10));                            // ї
        g[0x45E] = (42, g['y'].Item2 + " " + Mark("breve", 21, XHeight + 10));                       // ў
    }

    /// <summary>
    /// Stored under the Missing code like any other glyph, so it gets an advance and a place in the
    /// sheet. Advance and GlyphPath do not fall back to it by themselves; whoever looks up a
    /// character has to choose it.
    /// </summary>
    private static void AddMissing(Dictionary<int, (float, string)> g) =>
        // A rounded box with a slash: plainly "a letter this font has not got", never a question mark.
        g[Missing] = (44, "M 6 0 L 38 0 Q 44 0 44 6 L 44 64 Q 44 70 38 70 L 6 70 Q 0 70 0 64 L 0 6 Q 0 0 6 0 M 12 14 L 32 56");
}
