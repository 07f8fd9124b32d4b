/*
 * Paints the outdoor drink backdrops that Scene picks by number. Each scene method starts from a
 * Sky canvas, lays shapes over it from back to front and returns it. Later fills cover earlier
 * ones, so the order of calls sets the depth: the sun goes down before the sea that hides its
 * lower part. Methods with scattered detail share one Rng across their loops, so an added draw
 * shifts the values that later loops get.
 */
using System.Numerics;

namespace Tiltini.Assets;

public static partial class Backgrounds
{
    // ---- drink backdrops out of doors: beach, sunset, tropical leaves, starry night, pool ----

    private static Canvas Beach()
    {
        var c = Sky((0, Col.Hex("#5EC8FF")), (0.5f, Col.Hex("#BDEBFF")), (0.55f, Col.Hex("#E6F8FF")));
        Glow(c, 800, 380, 260, Col.Hex("#FFF6C2"), 0.8f);
        c.Fill(Shapes.Circle(800, 380, 100), Col.Hex("#FFE566"));
        Cloud(c, 260, 300, 130);
        Cloud(c, 700, 620, 90, 0.9f);
        Cloud(c, 980, 200, 70, 0.85f);
        // The sea runs on to 1440 because the sand's edge swings up to 36.4 either side of 1360;
        // stopping at 1360 would let the sky show in the dips.
        c.Fill(Shapes.Rect(0, 1040, W, 400), new LinearPaint(0, 1040, 0, 1400, (0, Col.Hex("#1FA8E0")), (1, Col.Hex("#5ED8F0"))));
        for (int k = 0; k < 6; k++)
        {
            var b = new PathBuilder();
            float y = 1080 + k * 50;
            for (int x = -20; x <= W + 20; x += 20) { float yy = y + 8 * MathF.Sin(x * 0.02f + k * 1.3f); if (x == -20) b.MoveTo(x, yy); else b.LineTo(x, yy); }
            c.Stroke(b.Build(false), 5, Col.White.WithA(0.35f));
        }
        var sand = Hill(1360, 26, 0.006f, 1.2f);
        c.Fill(sand, new LinearPaint(0, 1330, 0, H, (0, Col.Hex("#FFE7AE")), (1, Col.Hex("#F5C878"))));
        c.Stroke(new PathBuilder().MoveTo(0, 1360).Build(false), 1, Col.Clear);
        var foamEdge = new PathBuilder();
        // Repeats Hill's formula for the sand: 10.4 is 26 * 0.4, 0.0138 is 0.006 * 2.3 and 2.04 is
        // 1.2 * 1.7. If the sand's arguments change, these must follow or the foam leaves the
        // shoreline.
        for (int x = 0; x <= W; x += 20) { float yy = 1360 + 26 * MathF.Sin(x * 0.006f + 1.2f) + 10.4f * MathF.Sin(x * 0.0138f + 2.04f); if (x == 0) foamEdge.MoveTo(x, yy); else foamEdge.LineTo(x, yy); }
        c.Stroke(foamEdge.Build(false), 14, Col.White.WithA(0.85f));
        Palm(c, 140, 1640, 900, 220, Col.Hex("#A8683A"), Col.Hex("#2FB35A"));
        var star = Shapes.Star(820, 1700, 64, 30, 5, -80, 0.3f);
        Art.Blob(c, star, Col.Hex("#FF8A4C"), 5, 0.3f);
        for (int k = 0; k < 5; k++)
        {
            // Starting at the star's own -80 and stepping 360 / 5 = 72 degrees keeps the dots on
            // its five arms.
            float a = (-80 + k * 72) * MathF.PI / 180;
            for (int d = 1; d <= 2; d++) c.Fill(Shapes.Circle(820 + MathF.Cos(a) * d * 18, 1700 + MathF.Sin(a) * d * 18, 4), Col.Hex("#FFD0A8"));
        }
        var shell = Shapes.Ellipse(600, 1800, 46, 34);
        Art.Blob(c, shell, Col.Hex("#FFB3C8"), 4, 0.4f);
        return c;
    }

    private static Canvas Sunset()
    {
        var c = Sky((0, Col.Hex("#2B1B5A")), (0.3f, Col.Hex("#8E3B8F")), (0.5f, Col.Hex("#FF6F6F")), (0.6f, Col.Hex("#FFB45C")), (0.62f, Col.Hex("#FFD36E")));
        Glow(c, 540, 1180, 620, Col.Hex("#FFD36E"), 0.6f);
        var sun = Shapes.Circle(540, 1180, 230);
        c.Fill(sun, new LinearPaint(0, 950, 0, 1180, (0, Col.Hex("#FFF3B0")), (1, Col.Hex("#FF9F4C"))));
        c.Fill(Shapes.Rect(0, 1190, W, H - 1190), new LinearPaint(0, 1190, 0, H, (0, Col.Hex("#5A2A7A")), (1, Col.Hex("#1E1446"))));
        var r = new Rng(2);
        for (int k = 0; k < 16; k++)
        {
            // Streaks narrow and fade as they near the viewer: k = 0 has a half-width of 200 to
            // 240 at alpha 0.7, k = 15 has 50 to 90 at 0.175. Alpha would reach zero at k = 20.
            float y = 1210 + k * 36, hw = 220 - k * 10 + r.Range(-20, 20);
            c.Fill(Shapes.RoundRect(540 - hw, y, hw * 2, 10, 5), Col.Hex("#FFC46E").WithA(0.7f - k * 0.035f));
        }
        // Scaling x by 0.45 squeezes the full-width hill into 0 to 486, and the bottom of 1200
        // keeps it a low strip of land instead of a fill down to the canvas foot.
        c.Fill(Hill(1150, 40, 0.01f, 0.5f, 1200).Transform(Matrix3x2.CreateScale(0.45f, 1) * Matrix3x2.CreateTranslation(0, 0)), Col.Hex("#3A1A4A"));
        Palm(c, 930, 1200, 560, -120, Col.Hex("#2A1236"), Col.Hex("#2A1236"));
        Palm(c, 820, 1200, 420, -60, Col.Hex("#2A1236"), Col.Hex("#2A1236"));
        foreach (var (bx, by, s) in new[] { (300f, 500f, 30f), (380f, 460f, 22f), (240f, 430f, 18f) })
            c.Stroke(new PathBuilder().MoveTo(bx - s, by - s * 0.4f).QuadTo(bx - s * 0.4f, by - s * 0.6f, bx, by).QuadTo(bx + s * 0.4f, by - s * 0.6f, bx + s, by - s * 0.4f).Build(false), 5, Col.Hex("#2A1236"));
        for (int k = 0; k < 40; k++) c.Fill(Shapes.Circle(r.Range(0, W), r.Range(0, 500), r.Range(1.5f, 3.5f)), Col.White.WithA(r.Range(0.4f, 0.9f)));
        return c;
    }

    /// <summary>
    /// Veins and cuts are placed from d, the vector from a to b, and its unit normal n, so they
    /// follow the leaf in any direction. The two points must differ, as a zero vector has no
    /// normal. Erase works on the canvas, so cuts also remove what was painted there earlier.
    /// </summary>
    private static void BigLeaf(Canvas c, Vector2 a, Vector2 b, float w, Col col, bool cuts)
    {
        var d = b - a; var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var p = Shapes.Leaf(a, b, w);
        var m = c.FillMask(p);
        c.Paint(m, new LinearPaint(a.X, a.Y, b.X, b.Y, (0, col.Shade(0.15f)), (1, col.Lighten(0.15f))));
        if (cuts)
            for (int k = 1; k < 7; k++)
            {
                var q = Vector2.Lerp(a, b, k / 7.5f);
                foreach (float sx in new[] { -1f, 1f })
                    c.Erase(c.FillMask(Shapes.Poly(q + n * sx * w * 0.25f, q + n * sx * w * 1.2f + d * 0.04f, q + n * sx * w * 1.2f + d * 0.09f)));
            }
        c.Stroke(Shapes.Line(a.X, a.Y, b.X * 0.9f + a.X * 0.1f, b.Y * 0.9f + a.Y * 0.1f), w * 0.06f, col.Lighten(0.35f));
        for (int k = 1; k < 8; k++)
        {
            // Side veins reach 0.7 * w outwards, past the outline where the leaf is narrow, so
            // they are intersected with its mask.
            var q = Vector2.Lerp(a, b, k / 9f);
            foreach (float sx in new[] { -1f, 1f })
                c.Paint(c.StrokeMask(Shapes.Line(q.X, q.Y, q.X + n.X * sx * w * 0.7f + d.X * 0.08f, q.Y + n.Y * sx * w * 0.7f + d.Y * 0.08f), w * 0.025f).Intersect(m), col.Lighten(0.3f), 0.7f);
        }
    }

    private static Canvas Tropical()
    {
        var c = Sky((0, Col.Hex("#F4FFE0")), (1, Col.Hex("#B8EFB0")));
        Glow(c, 540, 900, 700, Col.White, 0.7f);
        Col[] g = [Col.Hex("#2FAE5B"), Col.Hex("#3FC46A"), Col.Hex("#1F8E4A"), Col.Hex("#5AD67A"), Col.Hex("#27A05A")];
        // The first point of each leaf lies off the canvas and the second inside it, so the leaves
        // seem to grow in from the edges.
        var leaves = new (float ax, float ay, float bx, float by, float w)[]
        {
            (300, -150, 520, 260, 120), (800, -150, 700, 240, 120), (-100, -100, 420, 480, 190), (1180, -80, 620, 430, 200),
            (-120, 600, 380, 860, 160), (1200, 700, 700, 960, 170), (-100, 1300, 360, 1180, 150), (1180, 1250, 720, 1290, 160),
            (500, 2100, 560, 1620, 140), (-80, 2050, 380, 1500, 210), (1160, 2060, 660, 1480, 220),
        };
        var layer = new Canvas(W, H);
        for (int k = 0; k < leaves.Length; k++)
        {
            var (ax, ay, bx, by, w) = leaves[k];
            BigLeaf(layer, new(ax, ay), new(bx, by), w, g[k % g.Length], false);
        }
        foreach (var (fx, fy, s) in new[] { (870f, 560f, 200f), (190f, 1250f, 170f), (600f, 1640f, 150f) })
            Cocktail.DrawDecor(layer, 4, new Xf(fx, fy, s));
        // One shadow is cast from the whole layer, so it falls on the background and not from leaf
        // to leaf. It has to be drawn before the layer itself.
        c.Draw(layer.Silhouette(Col.Hex("#1F6A3A").WithA(0.3f)).Blurred(18), 14, 22);
        c.Draw(layer, 0, 0);
        return c;
    }

    private static Canvas Starry()
    {
        var c = Sky((0, Col.Hex("#0A0F38")), (0.55f, Col.Hex("#23307A")), (0.8f, Col.Hex("#5A4FB8")), (1, Col.Hex("#7A6AD0")));
        var r = new Rng(8);
        for (int k = 0; k < 220; k++) c.Fill(Shapes.Circle(r.Range(0, W), r.Range(0, 1400), r.Range(1, 3.2f)), Col.White.WithA(r.Range(0.3f, 1)));
        for (int k = 0; k < 16; k++) Art.Glint(c, r.Range(0, W), r.Range(0, 1200), r.Range(8, 16));
        Glow(c, 780, 360, 260, Col.Hex("#FFF6C2"), 0.45f);
        // Cutting out a smaller disc, moved 50 right and 40 up, leaves a crescent at the lower
        // left. Subtracting masks keeps the sky and stars visible in the gap, which an overpainted
        // disc would hide.
        var moon = c.FillMask(Shapes.Circle(780, 360, 110)).Subtract(c.FillMask(Shapes.Circle(830, 320, 100)));
        c.Paint(moon, Col.Hex("#FFF3B0"));
        c.Stroke(Shapes.Line(140, 260, 420, 420), 4, Col.White.WithA(0.7f));
        Art.Glint(c, 420, 420, 16);
        c.Fill(Hill(1450, 60, 0.005f, 0.3f), Col.Hex("#2A2470"));
        c.Fill(Hill(1600, 50, 0.007f, 2.0f), Col.Hex("#1C1850"));
        c.Fill(Hill(1760, 40, 0.009f, 4.0f), Col.Hex("#120F38"));
        return c;
    }

    private static Canvas Pool()
    {
        var c = Sky((0, Col.Hex("#3FD6E8")), (1, Col.Hex("#0E8FC8")));
        var r = new Rng(10);
        // Caustics: a jittered net of soft light lines, the way sunlight ripples on a pool floor.
        const float step = 120;
        // The three extra columns and rows carry the net past the canvas so its ragged border
        // stays out of sight: 1080 / 120 + 3 = 12 columns span -120 to 1200 before the shift and
        // jitter.
        int nx = (int)(W / step) + 3, ny = (int)(H / step) + 3;
        var pts = new Vector2[nx, ny];
        // Odd rows shift by half a step, 60, to break up the squares. Jitter of at most 40 leaves
        // neighbours in a row at least 120 - 80 = 40 apart, so they never swap places.
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
                pts[i, j] = new Vector2((i - 1) * step + (j % 2) * step / 2 + r.Range(-40, 40), (j - 1) * step + r.Range(-36, 36));
        var net = new VPath();
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                var p0 = pts[i, j];
                // Bends the line by moving its control point up to 30 off the middle on both axes.
                // It is called only for the right and lower neighbours, so no pair is joined
                // twice.
                void Edge(Vector2 q)
                {
                    var mid = (p0 + q) / 2 + new Vector2(r.Range(-30, 30), r.Range(-30, 30));
                    net.Add(new PathBuilder().MoveTo(p0.X, p0.Y).QuadTo(mid.X, mid.Y, q.X, q.Y).Build(false));
                }
                if (i + 1 < nx) Edge(pts[i + 1, j]);
                if (j + 1 < ny) Edge(pts[i, j + 1]);
            }
        var glowNet = new Canvas(W, H);
        glowNet.Stroke(net, 16, Col.White.WithA(0.5f));
        c.Draw(glowNet.Blurred(8), 0, 0, 0.35f);
        c.Stroke(net, 5, Col.White.WithA(0.3f));
        for (int x = 0; x < W; x += 120) c.Stroke(Shapes.Line(x, 0, x, H), 2, Col.White.WithA(0.08f));
        // Pool edge tiles at the top.
        c.Fill(Shapes.Rect(0, 0, W, 150), Col.Hex("#F4F0E6"));
        for (int x = 0; x < W; x += 90) c.Stroke(Shapes.Line(x, 0, x, 150), 3, Col.Hex("#D8D0C0"));
        c.Fill(Shapes.Rect(0, 150, W, 30), Col.Hex("#2E7FA8").WithA(0.5f));
        // Ladder.
        foreach (float lx in new[] { 860f, 980f }) c.Stroke(new PathBuilder().MoveTo(lx, 60).LineTo(lx, 120).QuadTo(lx, 200, lx - 30, 260).LineTo(lx - 30, 760).Build(false), 18, Col.Hex("#D8DEE9"));
        for (int k = 0; k < 4; k++) c.Stroke(Shapes.Line(830, 360 + k * 110, 950, 360 + k * 110), 14, Col.Hex("#C9D2E0"));
        // Floating ring.
        var ringS = new Canvas(W, H);
        // The reversed inner ellipse winds the other way, which opens the hole. This outline must
        // stay equal to ring below, or the shadow won't match.
        ringS.Fill(Shapes.Ellipse(300, 1300, 210, 150).Add(Shapes.Ellipse(300, 1290, 90, 60).Reversed()), Col.Black);
        c.Draw(ringS.Silhouette(Col.Hex("#0A5A88").WithA(0.35f)).Blurred(14), 30, 60);
        var ring = Shapes.Ellipse(300, 1300, 210, 150).Add(Shapes.Ellipse(300, 1290, 90, 60).Reversed());
        var rm = c.FillMask(ring);
        c.Paint(rm, Col.Hex("#FF5E7E"));
        for (int k = 0; k < 8; k += 2)
        {
            // The wedges start at 0, 90, 180 and 270 degrees. Their radii of 260 and 200 overshoot
            // the ring's 210 and 150, and the mask trims them to it.
            var w = new PathBuilder().MoveTo(300, 1300).Arc(300, 1300, 260, 200, k * 45, k * 45 + 45).Build();
            c.Paint(c.FillMask(w).Intersect(rm), Col.White);
        }
        c.Paint(rm, new LinearPaint(0, 1150, 0, 1450, (0, Col.White.WithA(0.35f)), (1, Pal.Ink.WithA(0.2f))));
        c.Stroke(ring, 5, Col.Hex("#B0203A"));
        return c;
    }
}
