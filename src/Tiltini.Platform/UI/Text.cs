/*
 * Draws a string as font quads by splitting work between a cached layout and a drawing pass. The
 * measuring properties and Populate both go through Relayout, which turns the string into plain
 * characters and style runs, then has LayoutAt place glyphs in lines, once or once per trial size
 * under best fit. Glyphs, lines and block measures are shared fields that hold only the latest
 * layout, so Relayout must run before they are read. Populate then adds alignment, colour and the
 * caret, none of which needs a new layout.
 */
using System.Numerics;
using System.Text;

namespace Tiltini.Platform.UI;

/// <summary>
/// Order matters: Populate takes the column from the value modulo 3 and the row from the value
/// divided by 3, so MiddleRight, 5, gives column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A text label in the game's font: size in canvas pixels, alignment, bold, line spacing, word wrap,
/// optional best fit, and rich-text colour, bold and size tags. Layout is redone only when something
/// that affects it changes, so a steady label costs nothing to draw.
/// </summary>
public sealed class Text : Graphic, ITextLabel
{
    private string _text = "";
    /// <summary>
    /// Null becomes an empty string, so the layout code can read the length and characters without
    /// a null test.
    /// </summary>
    public string text { get => _text; set => _text = value ?? ""; }
    public int fontSize = 40;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public bool resizeTextForBestFit;
    /// <summary>
    /// Bounds for best fit only. Relayout raises the minimum to at least 1 and the maximum to at
    /// least the minimum.
    /// </summary>
    public int resizeTextMinSize = 10, resizeTextMaxSize = 40;

    string ITextLabel.Text => RichText.Strip(_text);

    public bool bold { get => fontStyle == FontStyle.Bold; set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal; }

    internal struct LaidGlyph
    {
        public Vector2 min, max; // local, y up, relative to the block's top-left
        public Glyph g;
        public bool bold;
        /// <summary>
        /// Index into _runs, from which Populate takes the glyph's colour.
        /// </summary>
        public int run;
        public bool visible;
        /// <summary>
        /// Pen position before the glyph, and its ascent and line height at its own size. They are
        /// kept so that a word moved to the next line can be shifted and measured again there.
        /// </summary>
        public float pen, asc, lh;
    }

    /// <summary>
    /// A span of _glyphs, not of the plain text: characters that yield no glyph, such as line
    /// breaks, are not counted.
    /// </summary>
    private struct Line { public int first, count; public float width, height, ascent; }

    [NotCopied] private List<LaidGlyph> _glyphs = new();
    [NotCopied] private List<Line> _lines = new();
    [NotCopied] private List<TextRun> _runs = new();
    [NotCopied] private StringBuilder _plain = new();
    /// <summary>
    /// Inputs of the layout now held. The text key starts as null, which the label's text never is,
    /// so the first Relayout cannot take the early return.
    /// </summary>
    [NotCopied] private string? _keyText;
    [NotCopied] private int _keySize = -1, _keyMin, _keyMax;
    [NotCopied] private FontStyle _keyStyle;
    [NotCopied] private float _keyWidth = -1, _keySpacing;
    [NotCopied] private bool _keyRich, _keyBest, _keyWrap;
    [NotCopied] private FontAtlas? _keyFont;
    [NotCopied] private float _blockWidth, _blockHeight, _endX, _endY, _endHeight;
    [NotCopied] private int _usedSize;

    /// <summary>Whether a caret is drawn after the text (set by an input field).</summary>
    [NotCopied] internal bool showCaret;
    [NotCopied] internal Color caretColor = Color.black;

    /// <summary>The font size actually used after best fit.</summary>
    public int resolvedFontSize { get { Relayout(rectTransform.rect.width, rectTransform.rect.height); return _usedSize; } }

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float preferredWidth { get { Relayout(float.PositiveInfinity, float.PositiveInfinity); return _blockWidth; } }
    /// <summary>
    /// Unlike preferredWidth, this depends on the current rectangle, since wrapping at its width
    /// decides the number of lines.
    /// </summary>
    public float preferredHeight { get { Measure(out _, out float h); return h; } }

    public override Vector2 preferredSize { get { Measure(out float w, out float h); return new Vector2(w, h); } }

    /// <summary>The visible characters after markup, as laid out.</summary>
    public string plainText { get { Relayout(rectTransform.rect.width, rectTransform.rect.height); return _plain.ToString(); } }

    /// <summary>Runs of the parsed markup (for checks: which characters are coloured).</summary>
    public IReadOnlyList<TextRun> runs { get { Relayout(rectTransform.rect.width, rectTransform.rect.height); return _runs; } }

    /// <summary>How many lines the text takes at the current width.</summary>
    public int lineCount { get { Relayout(rectTransform.rect.width, rectTransform.rect.height); return _lines.Count; } }

    private void Measure(out float w, out float h)
    {
        // Preferred size: no wrapping width limit unless the rectangle is set to wrap and has a width.
        var r = rectTransform.rect;
        Relayout(r.width, r.height);
        w = _blockWidth; h = _blockHeight;
    }

    private FontAtlas FontFor(bool b)
    {
        var a = RenderAssets.For(Runtime.Current);
        return b ? a.FontBold : a.Font;
    }

    /// <summary>
    /// Brings the shared layout up to date for a given width and height. Calls with different
    /// widths replace each other's result, so reading preferredWidth makes the next draw at a
    /// finite width lay out again.
    /// </summary>
    private void Relayout(float width, float height)
    {
        var font = FontFor(false);
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        // The text is compared by reference, which is cheap; an equal string in another object
        // only costs one more layout. Height matters only under best fit. A new setting that
        // affects layout must be added both to this test and to the keys stored below.
        if (ReferenceEquals(_keyText, _text) && _keySize == fontSize && _keyStyle == fontStyle && _keyWidth == width &&
            _keySpacing == lineSpacing && _keyRich == supportRichText && _keyBest == resizeTextForBestFit && _keyWrap == wrap &&
            _keyMin == resizeTextMinSize && _keyMax == resizeTextMaxSize && ReferenceEquals(_keyFont, font) &&
            (!resizeTextForBestFit || _blockHeight <= height + 0.5f || _usedSize <= resizeTextMinSize))
            return;
        _keyText = _text; _keySize = fontSize; _keyStyle = fontStyle; _keyWidth = width; _keySpacing = lineSpacing;
        _keyRich = supportRichText; _keyBest = resizeTextForBestFit; _keyWrap = wrap; _keyMin = resizeTextMinSize; _keyMax = resizeTextMaxSize;
        _keyFont = font;

        // Either way the layout reads _plain through _runs. Without markup a single run covers the
        // whole text, and empty text has no run.
        if (supportRichText) RichText.Parse(_text, _plain, _runs);
        else { _plain.Clear().Append(_text); _runs.Clear(); if (_text.Length > 0) _runs.Add(new TextRun(0, _text.Length, false, Color.white, false, 0)); }

        float maxW = wrap ? width : float.PositiveInfinity;
        if (!resizeTextForBestFit) { LayoutAt(fontSize, maxW); return; }
        // Largest size that fits the rectangle, by halving the interval.
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize), best = lo;
        // Each trial is a full layout. With bounds 10 and 40 the first is 25; if it fits the next
        // is 33, otherwise 17. Since best starts at the minimum, that size is used even when it
        // does not fit.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            LayoutAt(mid, maxW);
            if (_blockHeight <= height + 0.01f && (wrap || _blockWidth <= width + 0.01f)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        // The last trial may have been a size that was too large, so the chosen one is laid out
        // again to leave its glyphs in the shared lists.
        LayoutAt(best, maxW);
    }

    /// <summary>
    /// Places glyphs greedily in lines no wider than maxWidth, then stacks the lines. During the
    /// first pass a glyph's y is relative to the top of its own line; the second pass makes it
    /// relative to the block.
    /// </summary>
    private void LayoutAt(int size, float maxWidth)
    {
        _usedSize = size;
        _glyphs.Clear(); _lines.Clear();
        var regular = FontFor(false); var boldFont = FontFor(true);
        // Keeps tagged sizes in proportion under best fit: with fontSize 40 and a trial size of
        // 20, a run tagged 60 is laid out at 30.
        float sizeScale = fontSize > 0 ? size / (float)fontSize : 1f;
        var line = new Line();
        float x = 0f;
        // lastBreak is the index in _glyphs just after the latest space on this line, or -1 if
        // there is none; breakX is the pen position before that space.
        int lastBreak = -1; float breakX = 0f;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            bool b = run.bold || fontStyle == FontStyle.Bold;
            var font = b ? boldFont : regular;
            float px = (run.size > 0 ? run.size * sizeScale : size);
            float s = px / font.size;
            for (int i = run.start; i < run.start + run.length; i++)
            {
                char ch = _plain[i];
                if (ch == '\n')
                {
                    EndLine(ref line, x, regular, size);
                    x = 0f; lastBreak = -1;
                    continue;
                }
                if (ch == '\r') continue;
                if (!font.Resolve(ch, out var g)) continue;
                float adv = g.advance * s;
                float lh = font.lineHeight * s, asc = font.ascent * s;
                bool space = ch == ' ';
                // Tests the right edge of the glyph's box, not its advance. Spaces never start a
                // new line, and a line must hold a glyph before it can wrap, so a glyph wider than
                // the limit still gets placed.
                if (!space && x + g.w * s + g.ox * s > maxWidth && line.count > 0)
                {
                    // When the space was the last glyph placed there is no word to move, so the
                    // line simply ends and this glyph starts the next one.
                    if (lastBreak >= 0 && lastBreak < _glyphs.Count)
                    {
                        // Move the word after the last space onto a new line.
                        int moveFrom = lastBreak;
                        // If "hello wo" is placed and "r" overflows, lastBreak is 6 and moved is
                        // 2: the old line keeps 6 glyphs, space included, and the new one starts
                        // with "wo".
                        int moved = line.first + line.count - moveFrom;
                        // The count must shrink before EndLine, which uses it to measure the line
                        // and to find where the next one starts.
                        line.count -= moved;
                        EndLine(ref line, breakX, regular, size);
                        line.first = moveFrom; line.count = moved;
                        float shift = _glyphs[moveFrom].pen;
                        for (int k = moveFrom; k < moveFrom + moved; k++)
                        {
                            var lg = _glyphs[k];
                            lg.min.X -= shift; lg.max.X -= shift; lg.pen -= shift;
                            _glyphs[k] = lg;
                            // EndLine has reset the line's measures, so they are built up again
                            // from the moved glyphs.
                            line.height = Math.Max(line.height, lg.lh); line.ascent = Math.Max(line.ascent, lg.asc);
                        }
                        x -= shift;
                    }
                    else
                    {
                        EndLine(ref line, x, regular, size);
                        x = 0f;
                    }
                    lastBreak = -1;
                }
                line.height = Math.Max(line.height, lh);
                line.ascent = Math.Max(line.ascent, asc);
                _glyphs.Add(new LaidGlyph
                {
                    min = new Vector2(x + g.ox * s, -(g.oy + g.h) * s),
                    max = new Vector2(x + (g.ox + g.w) * s, -g.oy * s),
                    g = g,
                    bold = b,
                    run = r,
                    visible = !space && g.w > 0 && g.h > 0,
                    pen = x,
                    asc = asc,
                    lh = lh,
                });
                line.count++;
                x += adv;
                if (space) { lastBreak = _glyphs.Count; breakX = x - adv; }
            }
        }
        // Runs even for empty text or after a final line break, so there is at least one line and
        // reading the last one below cannot fail.
        EndLine(ref line, x, regular, size);
        // Place lines top-down; each glyph's box was relative to its line's top (y down as negative).
        float y = 0f, blockW = 0f;
        for (int li = 0; li < _lines.Count; li++)
        {
            var ln = _lines[li];
            float lineTop = y;
            for (int k = ln.first; k < ln.first + ln.count; k++)
            {
                var lg = _glyphs[k];
                // Smaller runs sit on the line's baseline, below the tallest run's ascent.
                float drop = ln.ascent - lg.asc;
                // With a line ascent of 40, a glyph of ascent 25 is lowered by 15 so that both
                // share a baseline.
                lg.min.Y += lineTop - drop; lg.max.Y += lineTop - drop;
                _glyphs[k] = lg;
            }
            blockW = Math.Max(blockW, ln.width);
            // Spacing applies between lines but not after the last: three lines of height 50 at
            // spacing 1.2 make a block of 60 + 60 + 50 = 170.
            y -= ln.height * (li < _lines.Count - 1 ? lineSpacing : 1f);
        }
        _blockWidth = blockW;
        _blockHeight = -y;
        var last = _lines[^1];
        // The caret position keeps the full pen advance, trailing spaces included, although the
        // line's width leaves them out.
        _endX = x; _endHeight = last.height;
        // y is now the bottom of the block, so adding the last line's height gives the top of that
        // line.
        _endY = y + last.height;
    }

    private void EndLine(ref Line line, float width, FontAtlas font, int size)
    {
        // A line without glyphs takes the regular font's height at the layout size, so blank lines
        // still take up room.
        if (line.height <= 0f) { float s = size / (float)font.size; line.height = font.lineHeight * s; line.ascent = font.ascent * s; }
        // Trailing spaces do not count towards the width used for alignment.
        float w = width;
        for (int k = line.first + line.count - 1; k >= line.first; k--)
        {
            if (_glyphs[k].visible) { w = Math.Min(w, _glyphs[k].max.X + 0.5f); break; }
            // No visible glyph was found in the whole line, so a line of spaces has zero width.
            if (k == line.first) w = 0f;
        }
        line.width = Math.Max(0f, w);
        _lines.Add(line);
        int next = line.first + line.count;
        line = new Line { first = next };
    }

    internal override void Populate(UIDrawContext ctx, Rect rect)
    {
        Relayout(rect.width, rect.height);
        int h = (int)alignment % 3, v = (int)alignment / 3;
        // y grows upwards, so this is the block's upper edge. Centring a block of 60 in a
        // rectangle from 0 to 100 gives 80, leaving 20 above and below.
        float top = v switch { 0 => rect.yMax, 1 => rect.y + (rect.height + _blockHeight) * 0.5f, _ => rect.y + _blockHeight };
        for (int li = 0; li < _lines.Count; li++)
        {
            var ln = _lines[li];
            float left = h switch { 0 => rect.x, 1 => rect.x + (rect.width - ln.width) * 0.5f, _ => rect.xMax - ln.width };
            for (int k = ln.first; k < ln.first + ln.count; k++)
            {
                var lg = _glyphs[k];
                if (!lg.visible) continue;
                var run = _runs[lg.run];
                // A colour tag replaces the label's colour, but its alpha is multiplied by the
                // label's, so fading the label fades tagged text too.
                var c = run.hasColor ? run.color with { a = run.color.a * color.a } : color;
                var min = new Vector2(left + lg.min.X, top + lg.min.Y);
                var max = new Vector2(left + lg.max.X, top + lg.max.Y);
                var g = lg.g;
                // Corners go bottom-left, top-left, top-right, bottom-right. The glyph's y in the
                // texture grows downwards, so the lower corners take g.y + g.h.
                ctx.Quad(lg.bold ? DrawTexture.FontBold : DrawTexture.Font, 0, null,
                    min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y),
                    new Vector2(g.x, g.y + g.h), new Vector2(g.x, g.y), new Vector2(g.x + g.w, g.y), new Vector2(g.x + g.w, g.y + g.h), c);
            }
        }
        if (showCaret && _lines.Count > 0)
        {
            var ln = _lines[^1];
            float left = h switch { 0 => rect.x, 1 => rect.x + (rect.width - ln.width) * 0.5f, _ => rect.xMax - ln.width };
            // The caret spans from 10 to 85 percent of the last line's height, measured down from
            // its top, 2 units right of the pen.
            float x = left + _endX + 2f, y0 = top + _endY - _endHeight * 0.85f, y1 = top + _endY - _endHeight * 0.1f;
            float w = Math.Max(3f, _usedSize * 0.06f);
            ctx.Solid(new Rect(x, y0, w, y1 - y0), caretColor);
        }
    }
}
