/*
 * Holds an immutable colour with presets, blending, tinting and text parsing. TryParse accepts
 * either a name from the Named table or a hex form with six or eight digits, and both text
 * overloads end in the span version.
 */
namespace Tiltini.Platform.Core;

/// <summary>A colour with components in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    /// <summary>
    /// The clear preset is transparent black, so blending from white to it also darkens: halfway is
    /// 0.5 in all four components. WithAlpha(0) keeps the hue instead.
    /// </summary>
    public static readonly Color white = new(1, 1, 1), black = new(0, 0, 0), clear = new(0, 0, 0, 0),
        red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1), yellow = new(1, 0.92f, 0.016f),
        gray = new(0.5f, 0.5f, 0.5f), cyan = new(0, 1, 1), magenta = new(1, 0, 1);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Tints component by component, alpha included; white leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA" (or a few colour names used in rich text).</summary>
    public static bool TryParse(string text, out Color c) => TryParse(text.AsSpan(), out c);

    /// <summary>As <see cref="TryParse(string, out Color)"/>, on part of a text (a rich-text tag) without copying it out.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color c)
    {
        // A failed parse leaves white in the result, so a caller that ignores the return value
        // gets white.
        c = white;
        if (text.IsEmpty) return false;
        if (text[0] != '#')
        {
            foreach (var (name, named) in Named)
                if (text.Equals(name, StringComparison.OrdinalIgnoreCase)) { c = named; return true; }
            return false;
        }
        if (text.Length != 7 && text.Length != 9) return false;
        if (!uint.TryParse(text[1..], System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits get an opaque alpha byte appended, so one unpacking serves both forms:
        // "#FF8000" becomes FF8000FF, giving red 1, green 128/255, blue 0 and alpha 1.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Must stay below the presets, as static fields are initialised in textual order. Some names
    /// differ from the presets: "green" is half-bright here, while "lime" is the preset green.
    /// </summary>
    private static readonly (string name, Color color)[] Named =
    [
        ("white", white), ("black", black), ("red", red), ("green", new Color(0f, 0.5f, 0f)), ("lime", green), ("blue", blue),
        ("yellow", new Color(1f, 1f, 0f)), ("orange", new Color(1f, 0.65f, 0f)), ("grey", gray), ("gray", gray), ("cyan", cyan),
        ("magenta", magenta), ("purple", new Color(0.5f, 0f, 0.5f)),
    ];

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
