/*
 * Supplies the shared brushes of the backdrop painters. Sky creates the full-size canvas a scene
 * begins with; the other helpers draw onto a canvas they are given, except Hill, which only
 * returns a closed path for the caller to fill, and DriftClouds, which builds a shorter canvas of
 * its own. Positions and sizes are canvas pixels with y growing downwards.
 */
using System.Numerics;

namespace Tiltini.Assets;

public static partial class Backgrounds
{
    // ---- what the backdrops are painted with: sky, clouds, glows, hills and palms ----

    private static Canvas Sky(params (float, Col)[] stops)
    {
        var c = new Canvas(W, H);
        c.FillAll(new LinearPaint(0, 0, 0, H, stops));
        return c;
    }

    private static void Cloud(Canvas c, float x, float y, float s, float a = 0.95f)
    {
        // The puffs are gathered into one path and filled once, so a translucent cloud shows no
        // darker or lighter patches where circles overlap.
        var p = new VPath();
        foreach (var (dx, dy, r) in new[] { (-0.9f, 0.15f, 0.45f), (-0.35f, -0.15f, 0.6f), (0.3f, -0.05f, 0.55f), (0.85f, 0.18f, 0.4f), (0, 0.25f, 0.5f) })
            p.Add(Shapes.Circle(x + dx * s, y + dy * s, r * s));
        c.Fill(p, new LinearPaint(0, y - s * 0.8f, 0, y + s * 0.7f, (0, Col.White), (1, Col.Hex("#E4F1FF"))), a);
    }

    /// <summary>A band of loose clouds that drifts across a sky backdrop, drawn at full-screen scale.</summary>
    private static Canvas DriftClouds()
    {
        var c = new Canvas(W, 420);
        Cloud(c, 210, 230, 110);
        Cloud(c, 620, 140, 66, 0.9f);
        Cloud(c, 900, 290, 84, 0.85f);
        return c;
    }

    /// <summary>Soap bubbles scattered from <paramref name="top"/> down: a ring and a highlight each.</summary>
    private static void Bubbles(Canvas c, Rng r, int count, float top, float minRadius, float maxRadius, float ringAlpha, float shineAlpha)
    {
        for (int k = 0; k < count; k++)
        {
            // Three draws per bubble in this order; changing it rearranges the bubbles of all
            // callers.
            float bx = r.Range(0, W), by = r.Range(top, H), br = r.Range(minRadius, maxRadius);
            c.Stroke(Shapes.Circle(bx, by, br), 4, Col.White.WithA(ringAlpha));
            c.Fill(Shapes.Circle(bx - br * 0.35f, by - br * 0.35f, br * 0.25f), Col.White.WithA(shineAlpha));
        }
    }

    private static void Glow(Canvas c, float x, float y, float r, Col col, float a)
        => c.Fill(Shapes.Circle(x, y, r), new RadialPaint(x, y, r, (0, col.WithA(a)), (1, col.WithA(0))));

    private static VPath Hill(float y0, float amp, float freq, float phase, float bottom = H)
    {
        var b = new PathBuilder().MoveTo(0, bottom).LineTo(0, y0);
        // The two sines swing the edge up to 1.4 * amp around y0. Steps of 20 land exactly on W
        // (54 * 20 = 1080); with another width the last sample would miss the right edge.
        for (int x = 0; x <= W; x += 20) b.LineTo(x, y0 + amp * MathF.Sin(x * freq + phase) + amp * 0.4f * MathF.Sin(x * freq * 2.3f + phase * 1.7f));
        return b.LineTo(W, bottom).Build();
    }

    private static void Palm(Canvas c, float bx, float by, float h, float lean, Col trunk, Col leaf)
    {
        var tip = new Vector2(bx + lean, by - h);
        var t = new PathBuilder().MoveTo(bx, by).QuadTo(bx + lean * 0.2f, by - h * 0.6f, tip.X, tip.Y).Build(false);
        c.Stroke(t, h * 0.07f, trunk);
        for (int i = 0; i < 8; i++)
        {
            float y = by - h * (0.1f + i * 0.1f);
            // The power 1.6 approximates the trunk's curve, which leans mostly near the top: at
            // half height the ring has moved about a third of lean.
            float x = bx + lean * MathF.Pow(0.1f + i * 0.1f, 1.6f);
            c.Stroke(Shapes.Line(x - h * 0.03f, y, x + h * 0.03f, y - h * 0.01f), h * 0.012f, trunk.Shade(0.3f));
        }
        for (int i = 0; i < 7; i++)
        {
            float a = (-170 + i * 40) * MathF.PI / 180;
            // Scaling the sine by 0.6 flattens the crown and adding 0.35 pulls the ends down, so
            // the fronds droop.
            var end = tip + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.6f + 0.35f) * h * 0.55f;
            var ctrl = tip + new Vector2(MathF.Cos(a) * h * 0.3f, -h * 0.12f);
            var lb = new PathBuilder().MoveTo(tip.X, tip.Y).QuadTo(ctrl.X, ctrl.Y - h * 0.06f, end.X, end.Y).QuadTo(ctrl.X, ctrl.Y + h * 0.06f, tip.X, tip.Y).Build();
            c.Fill(lb, i % 2 == 0 ? leaf : leaf.Shade(0.15f));
        }
        c.Fill(Shapes.Circle(tip.X, tip.Y, h * 0.035f), trunk.Shade(0.2f));
    }
}
