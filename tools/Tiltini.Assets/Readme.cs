/*
 * Builds the asset README as one string: a fixed text holds the prose, and numbered markers in it
 * are filled from the sprite names passed in and from the name tables of the drawing and sound
 * classes. The atlas stage calls it once all drawing jobs have run, so the sprite list is
 * complete, and running only the font or sound stage leaves the README as it was. It reads tables
 * in memory and does not look at the generated files, so sounds are listed even when that stage
 * was not run.
 */
namespace Tiltini.Assets;

/// <summary>Writes assets/README.md so the list of names always matches what was generated.</summary>
public static class Readme
{
    /// <summary>
    /// Replaces the whole file, so manual edits to the README are lost and lasting changes belong
    /// in the text below. The folder must already exist, because writing the file does not create
    /// it; the caller has by then written the atlas into a subfolder of it.
    /// </summary>
    public static void Write(string file, IEnumerable<string> spriteNames)
    {
        // The drawing jobs run in parallel, so the order in which names arrive should not reach
        // the text. Ordinal sorting also ignores the machine's culture, which keeps the output the
        // same everywhere; it puts `fruit_10` before `fruit_2`.
        var names = spriteNames.Order(StringComparer.Ordinal).ToList();
        // Each run of digits becomes {n}, and names that then look alike share one entry with
        // their count: `knife_bg_2` and `knife_bg_3` give `knife_bg_{n} (2)`. A name alone in its
        // group, such as `knife_bg_xmas_2`, keeps its real digits. Groups keep the sorted order of
        // their first member.
        var groups = names.GroupBy(n => System.Text.RegularExpressions.Regex.Replace(n, @"\d+", "{n}"))
            .Select(g => g.Count() == 1 ? g.First() : $"{g.Key} ({g.Count()})").ToList();
        // This literal is not interpolated, so the braces of the JSON samples and of {n} stand as
        // typed, and values come in through the @@ markers instead. Ranges such as "fruit 1..10"
        // and the sizes are plain text: when a table or a drawing changes, edit them here too.
        string text = """
            # Tiltini assets

            Everything here except `data/` is drawn and synthesised by `tools/Tiltini.Assets`; nothing is hand-edited.
            Regenerate from the repository root with

                dotnet run --project tools/Tiltini.Assets

            (optionally with `atlas`, `font`, `sound` or `desktop` to redo one part). The output is deterministic: the same
            code gives the same bytes.

            ## Sprites: `atlas/`

            `atlas.json`, `page0.png` ... (RGBA, straight alpha, at most 2048x2048, 2 px padding filled with the sprite's
            own edge pixels):

                {"pages":["page0.png",...],"sprites":{"<name>":{"border":[l,b,r,t],"h":H,"page":P,"ppu":U,"px":0.5,"py":0.5,"w":W,"x":X,"y":Y}}}

            - `x`, `y`: top-left of the sprite in the page image, in pixels; `w`, `h`: its size.
            - `px`, `py`: pivot, normalised, measured from the sprite's bottom-left (all pivots are the centre).
            - `ppu`: pixels per world unit. Cocktail-mode world pieces (glasses, masks, toppings, decorations, bubbles,
              foam, liquids) use 100. Full-screen pictures (`bg_*`, `home_bg`, `loading_bg`, `knife_bg*`) and the
              Blendaria play pieces (knives, fruit, halves, splashes, bombs, rings, blender, layers, lid, coin,
              confetti, explosion, hit circle) are drawn at 1080x1920 screen scale and use 192, so a full-screen picture
              is exactly 10 units tall. UI pictures are drawn at their size on a 1080x1920 canvas (ppu 100, unused).
            - `border`: 9-slice insets in pixels, left, bottom, right, top; all zero when the sprite is not sliced.
              Sliced: `popup_frame`, `button_*`, `panel_bg`, `toast_bg`, `loading_bar_*`, `level_bar_*`, `selected_frame`.

            `toppings.json`: `{"looks":[L0,...,L11]}`, the number of `topping_{i}_{k}` looks of each topping.

            Notes for loaders:
            - `glass_mask_{i}` has the size and pivot of `glass_{i}`; it is opaque white where the drink may be.
              Draw the liquid clipped to it, then the glass on top.
            - `juice_liquid_{n}` is opaque (512x1024); it is meant to be clipped by the mask.
            - The blender jar's inside runs from x = 92 to 408 and up from y = 590 (pixels in `blender`); each
              `blender_layer_{n}` is 316 px wide and 56 px tall with a wavy top, so layers stack about 48 px apart.
            - `knife_*` point up; `fruit_{n}_half_l` / `_half_r` are the left and right halves, cut face toward the cut.
            - `bg_icon_0` is the camera entry; `knife_bg*` lists: `knife_bg`, `knife_bg_2`, `knife_bg_3` (ordinary) and
              `knife_bg_xmas`, `knife_bg_xmas_2` (Christmas), at least two per list so a change always finds another.
            - Extras: `hit_circle` (white ring that replaces a hit target; tint it), `knife_bg_2`, `knife_bg_3`,
              `knife_bg_xmas_2` (second backgrounds for the knife-mode lists).

            Fruit and knife numbering: fruit 1..10 = @@0@@;
            knives 1..12 = @@1@@.
            Juices 1..25 = @@2@@.
            Glasses 0..9 = @@3@@.
            Toppings 0..11 = @@4@@.
            Decorations 0..7 = @@5@@.
            Backgrounds 0..11 = @@6@@.

            All sprite names (@@7@@): @@8@@.

            ## Font: `font/`

            `font.png` / `font_bold.png`: white glyphs, alpha = coverage, drawn from the game's own rounded stroke
            skeletons at 80 px per em: ASCII, Latin-1 and Latin Extended-A, Greek, Cyrillic and a box (U+FFFD) that
            stands for any other character. `font.json` / `font_bold.json`:

                {"ascent":A,"descent":D,"glyphs":{"<codepoint>":{"adv","h","ox","oy","w","x","y"}},"lineHeight":L,"size":80}

            `x`, `y`, `w`, `h`: the glyph's rectangle in the png (top-left origin). `ox`, `oy`: offset of that rectangle's
            top-left from the pen, where the pen sits on the top of the line (`oy` counts down from the line top, like
            raylib's GlyphInfo offsetY; the baseline is `ascent` below the line top). `adv`: advance in pixels.
            Code points: ASCII 32-126 plus • … × © ° · ← → é ä ö ü ñ. Digits share one advance. For small sizes sample
            with mipmaps (or trilinear filtering) from the 128 px sheet.

            ## Sounds: `sounds/`

            44.1 kHz, mono, 16-bit PCM WAV, faded in and out, loudness evened out:
            @@9@@.
            `music_loop` is a 24 s seamless loop (120 bpm, 12 bars). `time_warning` is 10 s of tick-tock with beeps over the
            last three seconds, to play from the moment ten seconds are left. `wow_1..3` are short celebration jingles,
            `blender_mix` the blender's whirr, `shutter` a camera's shutter (the photo of a drink).

            ## Desktop files: `desktop/`

            The application icon (`icons/<N>x<N>/apps/com.tiltini.game.png` at 16, 24, 32, 48, 64, 128, 256 and 512 px,
            `tiltini.ico` for Windows, `tiltini.icns` for macOS), the Linux desktop entry `com.tiltini.game.desktop` and its
            AppStream metainfo `com.tiltini.game.metainfo.xml` (whose version and date the release script fills in).
            """;
        // Each pass replaces every occurrence of its marker in the result of the pass before, so
        // an inserted value must not itself contain a later marker. A marker missing from the text
        // is skipped silently, and one without an entry here stays visible in the README. Lists
        // keep their table's order, which is what ties a name to its number. Marker 7 counts
        // single sprites while marker 8 lists groups, so the count can exceed the entries shown.
        foreach (var (k, v) in new (string, string)[] {
            ("@@0@@", string.Join(", ", Fruit.Names).ToString()!),
            ("@@1@@", string.Join(", ", Knife.KnifeNames).ToString()!),
            ("@@2@@", string.Join(", ", Cocktail.Juices.Select(j => j.Name)).ToString()!),
            ("@@3@@", string.Join(", ", Glasses.Names).ToString()!),
            ("@@4@@", string.Join(", ", Cocktail.ToppingNames).ToString()!),
            ("@@5@@", string.Join(", ", Cocktail.DecorNames).ToString()!),
            ("@@6@@", string.Join(", ", Backgrounds.SceneNames).ToString()!),
            ("@@7@@", names.Count.ToString()!),
            ("@@8@@", string.Join(", ", groups).ToString()!),
            ("@@9@@", string.Join(", ", Audio.Names.Select(n => $"`{n}`")).ToString()!),
        }) text = text.Replace(k, v);
        // The literal takes its line breaks from this source file, so a checkout with CRLF endings
        // would otherwise change the output bytes. The literal ends without a line break, hence
        // the one added here.
        File.WriteAllText(file, text.Replace("\r\n", "\n") + "\n");
    }
}
