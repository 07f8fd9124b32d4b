/*
 * Splits marked-up text into its visible characters and a list of styled runs that index into
 * them. Parse walks the source once and keeps the open tags in a stack; TryTag recognises a tag,
 * and Flush closes the current run whenever the open tags are about to change. Runs come out in
 * order, non-empty and without gaps, so together they cover the whole plain text. For example, an
 * "a" followed by a "c" inside bold tags gives "ac" with a plain run (0, 1) and a bold run (1, 1).
 */
using System.Text;

namespace Tiltini.Platform.UI;

/// <summary>A stretch of text with one style. <see cref="size"/> 0 means the label's own size.</summary>
public readonly record struct TextRun(int start, int length, bool hasColor, Color color, bool bold, int size);

/// <summary>
/// Rich-text markup: &lt;color=green&gt;, &lt;color=#RRGGBB&gt; (or #RRGGBBAA), &lt;b&gt;, &lt;i&gt; (shown upright) and
/// &lt;size=N&gt;, each closed by its end tag. Malformed or unknown tags stay in the text as written.
/// </summary>
public static class RichText
{
    private enum Tag : byte { Color, Bold, Italic, Size }

    /// <summary>
    /// Scratch list kept between calls to save an allocation per parse. An initialiser on a
    /// thread-static field would run for one thread only, so Parse creates the list on demand.
    /// </summary>
    [ThreadStatic] private static List<(Tag tag, Color color, int size)>? _stack;

    /// <summary>Parses <paramref name="source"/>: the visible characters go to <paramref name="plain"/>, the styles to <paramref name="runs"/>.</summary>
    public static void Parse(string source, StringBuilder plain, List<TextRun> runs)
    {
        plain.Clear(); runs.Clear();
        var stack = _stack ??= new List<(Tag, Color, int)>();
        stack.Clear();
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<' && TryTag(source, i, out int end, out bool closing, out Tag tag, out Color color, out int size))
            {
                if (closing)
                {
                    int at = LastIndexOf(stack, tag);
                    // An end tag with no matching open tag is copied to the visible text whole.
                    if (at < 0) { plain.Append(source, i, end - i); i = end; continue; }
                    // Flush before the removal, or the text ahead of the end tag would lose its
                    // style. The tag may lie below the top of the stack, so overlapping pairs
                    // work: bold can end while a colour opened inside it goes on.
                    Flush(plain, runs, ref runStart, stack);
                    stack.RemoveAt(at);
                }
                else
                {
                    Flush(plain, runs, ref runStart, stack);
                    stack.Add((tag, color, size));
                }
                i = end;
                continue;
            }
            // Also reached by a '<' that begins no valid tag. Stepping one character, not past the
            // '>', lets a later '<' in the rejected stretch still open a tag.
            plain.Append(ch);
            i++;
        }
        // Tags never closed apply up to the end of the text.
        Flush(plain, runs, ref runStart, stack);
    }

    /// <summary>Convenience for tools and tests: the visible text and its runs.</summary>
    public static (string plain, List<TextRun> runs) Parse(string source)
    {
        var sb = new StringBuilder();
        var runs = new List<TextRun>();
        Parse(source, sb, runs);
        return (sb.ToString(), runs);
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string source) => Parse(source).plain;

    private static int LastIndexOf(List<(Tag tag, Color, int)> stack, Tag tag)
    {
        for (int k = stack.Count - 1; k >= 0; k--) if (stack[k].tag == tag) return k;
        return -1;
    }

    private static void Flush(StringBuilder plain, List<TextRun> runs, ref int runStart, List<(Tag tag, Color color, int size)> stack)
    {
        int len = plain.Length - runStart;
        // Tags that touch have no text between them and make no run.
        if (len <= 0) return;
        bool hasColor = false, bold = false; Color color = Color.white; int size = 0;
        // Goes from the outermost tag to the innermost, so the inner value wins: size 20 inside
        // size 30 gives 20. Italic changes no field.
        foreach (var (tag, c, s) in stack)
        {
            switch (tag)
            {
                case Tag.Color: hasColor = true; color = c; break;
                case Tag.Bold: bold = true; break;
                case Tag.Size: size = s; break;
            }
        }
        runs.Add(new TextRun(runStart, len, hasColor, color, bold, size));
        runStart = plain.Length;
    }

    /// <summary>
    /// The outputs count only when the result is true, since end is already moved for a body that
    /// is then rejected. Tag names must match exactly, case included.
    /// </summary>
    private static bool TryTag(string s, int at, out int end, out bool closing, out Tag tag, out Color color, out int size)
    {
        end = at; closing = false; tag = Tag.Bold; color = Color.white; size = 0;
        int close = s.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        if (closing)
        {
            if (body.SequenceEqual("color")) { tag = Tag.Color; return true; }
            if (body.SequenceEqual("b")) { tag = Tag.Bold; return true; }
            if (body.SequenceEqual("i")) { tag = Tag.Italic; return true; }
            if (body.SequenceEqual("size")) { tag = Tag.Size; return true; }
            return false;
        }
        if (body.SequenceEqual("b")) { tag = Tag.Bold; return true; }
        if (body.SequenceEqual("i")) { tag = Tag.Italic; return true; }
        if (body.StartsWith("color="))
        {
            var v = body[6..].Trim('"');
            if (!Color.TryParse(v, out color)) return false;
            tag = Tag.Color;
            return true;
        }
        if (body.StartsWith("size="))
        {
            var v = body[5..].Trim('"');
            // Zero, negative and overflowing sizes are refused, which keeps 0 free to mean the
            // label's own size.
            if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out size) || size <= 0) return false;
            tag = Tag.Size;
            return true;
        }
        return false;
    }
}
