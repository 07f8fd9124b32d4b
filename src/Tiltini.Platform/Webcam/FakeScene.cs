/*
 * Paints one synthetic camera frame as opaque RGBA, top row first, from the size, a time in
 * seconds and a variant number alone. Draw first works out the hill outlines per column and the
 * hill shades per depth, then fills each pixel once from hill, sun or sky. The seven lights are
 * blended in last by Blob, because they read back the colours already in the buffer. Nothing is
 * kept between calls, so equal arguments give an equal picture.
 */
namespace Tiltini.Platform.Webcam;

/// <summary>
/// The picture a fake camera films: a sky whose colours drift, a sun on a slow arc, three rolling hills
/// moving at different speeds and soft lights rising. Cheap enough to draw 30 times a second.
/// </summary>
public static class FakeScene
{
    /// <summary>
    /// Channels are floats on the 0 to 255 scale, so repeated blends lose nothing until Draw casts
    /// them to bytes.
    /// </summary>
    private readonly record struct Rgb(float R, float G, float B)
    {
        /// <summary>
        /// The weight is not clamped here; callers keep it within 0 to 1, which also keeps the
        /// channels within byte range.
        /// </summary>
        public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    // Two moods so that two cameras of one device can be told apart: dusk and morning.
    private static readonly Rgb[][] Palettes =
    [
        [new(38, 32, 96), new(24, 78, 120), new(255, 168, 118), new(246, 128, 160), new(150, 104, 168), new(96, 66, 138), new(44, 38, 92)],
        [new(70, 140, 220), new(110, 170, 235), new(255, 226, 170), new(200, 236, 240), new(120, 186, 140), new(70, 150, 110), new(36, 104, 86)],
    ];

    /// <summary>
    /// The buffer must hold at least w × h × 4 bytes.
    /// </summary>
    public static void Draw(Span<byte> rgba, int w, int h, float t, int variant)
    {
        if (w <= 0 || h <= 0) return;
        // The double remainder also maps negative variants into the table: -1 gives (-1 + 2) % 2 =
        // 1. In a palette, entries 0 and 1 are the ends of the sky's drift, 2 and 3 those of the
        // horizon, and 4 to 6 the hills from back to front.
        var p = Palettes[(variant % Palettes.Length + Palettes.Length) % Palettes.Length];
        float drift = 0.5f + 0.5f * MathF.Sin(t * 0.15f);
        var top = Rgb.Lerp(p[0], p[1], drift);
        var horizon = Rgb.Lerp(p[2], p[3], drift);
        float size = Math.Min(w, h);

        // Hill outlines per column, back to front.
        Span<float> bases = [0.58f, 0.68f, 0.80f];
        Span<float> speeds = [0.05f, 0.12f, 0.25f];
        Span<float> amps = [0.06f, 0.05f, 0.045f];
        // Holds the first row of each hill per column, at index l * w + x. The two waves add at
        // most 1.35 times the amplitude, so the back hill stays between 0.499 and 0.661 of the
        // height. Rows therefore stay inside the picture, and the depth used to index hillShade
        // stays below h.
        var ridge = new int[3 * w];
        for (int l = 0; l < 3; l++)
            for (int x = 0; x < w; x++)
            {
                float u = (float)x / w;
                float v = bases[l] + amps[l] * MathF.Sin(u * MathF.Tau * (1.2f + l * 0.7f) + t * speeds[l] * MathF.Tau + l * 1.7f)
                          + amps[l] * 0.35f * MathF.Sin(u * MathF.Tau * (3.1f + l) - t * speeds[l] * 4f);
                ridge[l * w + x] = (int)(v * h);
            }

        float sunX = w * (0.5f + 0.3f * MathF.Sin(t * 0.2f)), sunY = h * (0.42f - 0.08f * MathF.Cos(t * 0.2f));
        float sunR = 0.09f * size, glowR = sunR * 2.6f;

        // Hill colours by depth below the ridge: lighter along the ridge, darker lower down.
        var hillShade = new Rgb[3 * h];
        for (int l = 0; l < 3; l++)
        {
            var lit = p[4 + l];
            var dark = new Rgb(lit.R * 0.7f, lit.G * 0.7f, lit.B * 0.75f);
            // The shade is fully dark a quarter of the height below the ridge: with h = 360, depth
            // 45 is halfway and depth 90 or more is dark.
            for (int d = 0; d < h; d++) hillShade[l * h + d] = Rgb.Lerp(lit, dark, Math.Clamp(d / (0.25f * h), 0f, 1f));
        }

        for (int y = 0; y < h; y++)
        {
            // The sky reaches the horizon colour at three quarters of the height, and the cubic
            // below eases both ends: k = 0.25 gives a weight of about 0.16, k = 0.5 gives 0.5.
            float k = Math.Clamp((float)y / (h * 0.75f), 0f, 1f);
            var sky = Rgb.Lerp(top, horizon, k * k * (3f - 2f * k));
            float dy = y - sunY;
            // Decided once per row, so rows outside the glow skip the distance test.
            bool sunRow = dy * dy < glowR * glowR;
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                Rgb c;
                int front = -1;
                // Searched from the nearest hill to the farthest, so the first hit hides those
                // behind it.
                for (int l = 2; l >= 0; l--) if (y >= ridge[l * w + x]) { front = l; break; }
                if (front >= 0) c = hillShade[front * h + (y - ridge[front * w + x])];
                else
                {
                    c = sky;
                    // The sun and its glow sit behind the hills.
                    float dx = x - sunX, d2 = dx * dx + dy * dy;
                    if (sunRow && d2 < glowR * glowR)
                    {
                        float d = MathF.Sqrt(d2);
                        if (d < sunR) c = Rgb.Lerp(new(255, 236, 170), new(255, 250, 220), 1f - d / sunR);
                        else
                        {
                            // Falls from 1 at the sun's edge to 0 at the glow's rim. Squared, it
                            // gives a blend of 0.55 at the edge and about 0.14 halfway out.
                            float g = 1f - (d - sunR) / (glowR - sunR);
                            c = Rgb.Lerp(c, new(255, 214, 150), 0.55f * g * g);
                        }
                    }
                }
                int i = row + x * 4;
                rgba[i] = (byte)c.R; rgba[i + 1] = (byte)c.G; rgba[i + 2] = (byte)c.B; rgba[i + 3] = 255;
            }
        }

        // Soft lights drifting upward and wrapping around.
        for (int b = 0; b < 7; b++)
        {
            float seed = b * 12.9898f + variant * 4.1f;
            // A repeatable scatter: the fraction depends on the seed only, so a light keeps its
            // column, speed and size from frame to frame.
            float fx = Frac(MathF.Sin(seed) * 43758.55f);
            float speed = 0.02f + 0.03f * Frac(MathF.Sin(seed * 1.7f) * 24634.63f);
            float cx = w * (fx + 0.04f * MathF.Sin(t * 0.6f + b));
            // Runs from 1.1 h down to -0.1 h. The radius is at most 0.07 h, so the jump back to
            // the bottom happens out of sight.
            float cy = h * (1.1f - Frac(fx * 3.3f + t * speed) * 1.2f);
            float r = size * (0.03f + 0.04f * Frac(fx * 7.7f));
            Blob(rgba, w, h, cx, cy, r, 0.22f);
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private static void Blob(Span<byte> rgba, int w, int h, float cx, float cy, float r, float alpha)
    {
        // The box is clipped to the picture; for a light wholly outside it the loops find no pixel
        // to change.
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(w - 1, (int)(cx + r));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(h - 1, (int)(cy + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x - cx, dy = y - cy, d = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (d >= 1f) continue;
                // Full strength out to three quarters of the radius, then a linear fade: at d =
                // 0.9 the factor is 0.4, so 0.22 becomes 0.088.
                float a = alpha * Math.Clamp((1f - d) * 4f, 0f, 1f);
                int i = (y * w + x) * 4;
                // Moves each channel toward white by the share a, so 100 at 0.22 becomes 134. The
                // alpha byte is left as it is.
                for (int c = 0; c < 3; c++) rgba[i + c] = (byte)(rgba[i + c] + (255 - rgba[i + c]) * a);
            }
    }
}
