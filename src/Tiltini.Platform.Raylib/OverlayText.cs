/*
 * Turns text and rectangles into quads appended to a DrawList; nothing here draws to the screen
 * itself. Lines walks a string glyph by glyph and Measure repeats that walk without output, so
 * Panel and Toast can size a box before filling it. Boxes are added ahead of the text that lies on
 * them. The class keeps no state between calls, and a toast is wrapped only if its caller passes
 * the text through WrapToast first.
 */
using System.Numerics;

namespace Tiltini.Platform.Raylib;

/// <summary>Draws the host's own overlays (debug labels, the controls panel, toasts) as quads in canvas pixels.</summary>
internal static class OverlayText
{
    /// <summary>Lines of text from a top-left corner (y up), one quad per glyph.</summary>
    /// <param name="padGlyphs">Whether gamepad tokens such as "(A)" are drawn as small pictures (see <see cref="PadGlyphs"/>).</param>
    public static void Lines(DrawList list, FontAtlas font, string text, Vector2 topLeft, float size, Color color, bool padGlyphs = false)
    {
        float s = size / font.size;
        float x = topLeft.X, lineTop = topLeft.Y;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { x = topLeft.X; lineTop -= font.lineHeight * s; continue; }
            // This branch and the skip of unresolved characters must stay in step with Measure, or
            // boxes stop fitting their text.
            if (padGlyphs && PadGlyphs.At(text, i))
            {
                PadGlyphs.Draw(list, font, text[i + 1], x, lineTop, size);
                x += PadGlyphs.Advance(size);
                // One less than the token's length, because the loop's own i++ steps over the last
                // character.
                i += PadGlyphs.TokenLength - 1;
                continue;
            }
            if (!font.Resolve(ch, out var g)) continue;
            if (g.w > 0 && g.h > 0 && ch != ' ')
            {
                // Glyph offsets run down from the line's top while canvas y runs up, so oy and the
                // height are subtracted. The texture corners below are flipped to match: the
                // quad's bottom edge takes g.y + g.h.
                var min = new Vector2(x + g.ox * s, lineTop - (g.oy + g.h) * s);
                var max = new Vector2(x + (g.ox + g.w) * s, lineTop - g.oy * s);
                ref var c = ref list.Add();
                c.op = DrawOp.Quad; c.texture = DrawTexture.Font; c.color = color;
                c.p0 = min; c.p1 = new(min.X, max.Y); c.p2 = max; c.p3 = new(max.X, min.Y);
                c.t0 = new(g.x, g.y + g.h); c.t1 = new(g.x, g.y); c.t2 = new(g.x + g.w, g.y); c.t3 = new(g.x + g.w, g.y + g.h);
            }
            x += g.advance * s;
        }
    }

    /// <summary>
    /// The width is that of the widest line. Line count starts at 1, so empty text still has one
    /// line's height, and a trailing newline adds another.
    /// </summary>
    public static Vector2 Measure(FontAtlas font, string text, float size, bool padGlyphs = false)
    {
        float s = size / font.size, w = 0, best = 0; int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { best = Math.Max(best, w); w = 0; lines++; continue; }
            if (padGlyphs && PadGlyphs.At(text, i)) { w += PadGlyphs.Advance(size); i += PadGlyphs.TokenLength - 1; continue; }
            if (font.Resolve(ch, out var g)) w += g.advance * s;
        }
        return new Vector2(Math.Max(best, w), lines * font.lineHeight * s);
    }

    public static void Box(DrawList list, Rect r, Color color)
    {
        ref var c = ref list.Add();
        c.op = DrawOp.Quad; c.texture = DrawTexture.White; c.color = color;
        c.p0 = r.min; c.p1 = new(r.xMin, r.yMax); c.p2 = r.max; c.p3 = new(r.xMax, r.yMin);
    }

    public static void Gui(DrawList list, FontAtlas font, GuiRecorder gui)
    {
        // Elements are added in recorded order. Text hangs from the top edge of its rectangle,
        // which neither wraps nor clips it.
        foreach (var e in gui.Elements)
        {
            if (e.isBox) Box(list, e.rect, e.color);
            else if (e.text is not null) Lines(list, font, e.text, new Vector2(e.rect.x, e.rect.yMax), e.fontSize, e.color);
        }
    }

    /// <summary>Canvas pixels a panel low on the screen keeps free below it: the banner strip and the line of controls above it.</summary>
    public const float BottomClear = 290f;

    public static void Panel(DrawList list, FontAtlas font, string text, bool top)
    {
        const float size = 26f, pad = 18f;
        var m = Measure(font, text, size, padGlyphs: true);
        // y is the panel's top edge. For a low panel the height added here cancels in the
        // rectangle below, leaving its bottom at exactly BottomClear, 290, however many lines it
        // has.
        float y = top ? CanvasSpace.Height - 40f : BottomClear + m.Y + 2 * pad;
        var r = new Rect(40f, y - m.Y - 2 * pad, m.X + 2 * pad, m.Y + 2 * pad);
        Box(list, r, new Color(0.05f, 0.05f, 0.08f, 0.78f));
        Lines(list, font, text, new Vector2(r.x + pad, r.yMax - pad), size, Color.white, padGlyphs: true);
    }

    private const float ToastSize = 54f, ToastPadX = 48f;

    /// <summary>The toast's text broken between words so that the pill fits the picture's width.</summary>
    public static string WrapToast(FontAtlas font, string text)
    {
        // The further 80 leaves 40 canvas pixels on either side of the pill's main box.
        float max = CanvasSpace.Width - 2 * ToastPadX - 80f;
        if (Measure(font, text, ToastSize).X <= max) return text;
        var sb = new System.Text.StringBuilder(text.Length + 4);
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A single word wider than the limit is not split; it gets a line to itself and
            // overruns.
            if (line.Length > 0 && Measure(font, next, ToastSize).X > max)
            {
                sb.Append(line).Append('\n');
                line = word;
            }
            else line = next;
        }
        return sb.Append(line).ToString();
    }

    /// <summary>A toast: a rounded-looking dark pill near the bottom that fades in and out.</summary>
    public static void Toast(DrawList list, FontAtlas font, string text, float progress)
    {
        const float size = ToastSize, padX = ToastPadX, padY = 26f;
        // Opacity rises over the first 10% of progress and falls over the last 15%: 0.05 gives
        // 0.5, 0.5 gives 1, 0.925 gives 0.5. The clamp keeps progress outside 0..1 invisible.
        float a = Math.Clamp(Math.Min(progress / 0.1f, (1f - progress) / 0.15f), 0f, 1f);
        var m = Measure(font, text, size);
        float w = m.X + 2 * padX, h = m.Y + 2 * padY;
        var r = new Rect((CanvasSpace.Width - w) / 2f, 230f, w, h);
        Box(list, r, new Color(0.1f, 0.1f, 0.12f, 0.85f * a));
        // The side strips, 6 wide and 6 shorter at each end, make the stepped corners. They abut
        // the main box without overlapping, since overlapping translucent quads would show darker.
        Box(list, new Rect(r.x - 6, r.y + 6, 6, h - 12), new Color(0.1f, 0.1f, 0.12f, 0.85f * a));
        Box(list, new Rect(r.xMax, r.y + 6, 6, h - 12), new Color(0.1f, 0.1f, 0.12f, 0.85f * a));
        Lines(list, font, text, new Vector2(r.x + padX, r.yMax - padY), size, new Color(1, 1, 1, a));
    }
}
