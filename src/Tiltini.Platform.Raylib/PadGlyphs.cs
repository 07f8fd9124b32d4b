using System.Numerics;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Gamepad buttons in the controls panel drawn as small pictures: "(A)", "(B)", "(X)", "(Y)" become round
/// buttons in the colours pads print on them, "(L)" the left stick and "(+)" the d-pad, so that a player
/// holding a pad finds the button by its look rather than by reading.
/// </summary>
internal static class PadGlyphs
{
    private const int Segments = 20;

    /// <summary>How wide a glyph stands in a line, as a share of the text size.</summary>
    private const float Width = 1.25f;

    /// <summary>Whether a glyph's token starts at <paramref name="i"/>.</summary>
    public static bool At(string text, int i) =>
        i + 2 < text.Length && text[i] == '(' && text[i + 2] == ')' && text[i + 1] is 'A' or 'B' or 'X' or 'Y' or 'L' or '+';

    public const int TokenLength = 3;

    public static float Advance(float size) => size * Width;

    /// <summary>Draws the glyph of the token at <paramref name="i"/> with its left edge at <paramref name="x"/> on a line whose top is <paramref name="lineTop"/>.</summary>
    public static void Draw(DrawList list, FontAtlas font, char key, float x, float lineTop, float size)
    {
        float r = size * 0.5f;
        var c = new Vector2(x + Advance(size) * 0.5f, lineTop - font.lineHeight * (size / font.size) * 0.5f);
        switch (key)
        {
            case '+':
                float arm = r * 0.95f, half = r * 0.32f;
                var grey = new Color(0.78f, 0.8f, 0.85f, 1f);
                OverlayText.Box(list, new Rect(c.X - arm, c.Y - half, arm * 2, half * 2), grey);
                OverlayText.Box(list, new Rect(c.X - half, c.Y - arm, half * 2, arm * 2), grey);
                break;
            case 'L':
                Disc(list, c, r, new Color(0.78f, 0.8f, 0.85f, 1f));
                Disc(list, c, r * 0.78f, new Color(0.25f, 0.26f, 0.3f, 1f));
                Letter(list, font, key, c, size * 0.62f, Color.white);
                break;
            default:
                var (fill, ink) = key switch
                {
                    'A' => (new Color(0.33f, 0.7f, 0.25f, 1f), Color.white),
                    'B' => (new Color(0.85f, 0.24f, 0.2f, 1f), Color.white),
                    'X' => (new Color(0.2f, 0.45f, 0.9f, 1f), Color.white),
                    _ => (new Color(0.95f, 0.76f, 0.12f, 1f), new Color(0.1f, 0.1f, 0.1f, 1f)),
                };
                Disc(list, c, r, fill);
                Letter(list, font, key, c, size * 0.7f, ink);
                break;
        }
    }

    /// <summary>A filled circle as a fan of triangles (quads with two corners at the centre).</summary>
    private static void Disc(DrawList list, Vector2 centre, float radius, Color color)
    {
        var prev = centre + new Vector2(radius, 0f);
        for (int i = 1; i <= Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            var next = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            ref var q = ref list.Add();
            q.op = DrawOp.Quad; q.texture = DrawTexture.White; q.color = color;
            q.p0 = centre; q.p1 = centre; q.p2 = next; q.p3 = prev;
            prev = next;
        }
    }

    private static void Letter(DrawList list, FontAtlas font, char key, Vector2 centre, float size, Color color)
    {
        var s = key.ToString();
        var m = OverlayText.Measure(font, s, size);
        OverlayText.Lines(list, font, s, new Vector2(centre.X - m.X * 0.5f, centre.Y + m.Y * 0.5f), size, color);
    }
}
