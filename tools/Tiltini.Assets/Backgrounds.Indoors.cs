/*
 * Paints indoor backdrops, each method returning a finished canvas. They start from a Sky gradient
 * and then paint from back to front, so the order of the calls decides what covers what, and
 * moving a block can hide or expose others. Scattered details come from an Rng with a fixed seed
 * that is local to the method, so adding or removing a draw changes the details drawn after it.
 * Many positions are literal pixels arranged around x = 540 while others follow W and H, so a new
 * canvas size would need both reviewed. NeonStroke serves the signs in Neon.
 */
using System.Numerics;

namespace Tiltini.Assets;

public static partial class Backgrounds
{
    // ---- drink backdrops indoors: bar counter, neon city, party lights, pastel bokeh, kitchen, snowy window ----

    private static Canvas Bar()
    {
        var c = Sky((0, Col.Hex("#3A1E3A")), (0.7f, Col.Hex("#5A2E44")), (1, Col.Hex("#2A1626")));
        foreach (var x in new[] { 200f, 540f, 880f })
        {
            // The glow goes down first, so the lamp's shade and its bright opening stay crisp on
            // top of it.
            Glow(c, x, 120, 420, Col.Hex("#FFD08A"), 0.35f);
            c.Fill(Shapes.RoundRect(x - 60, 0, 120, 60, 20), Col.Hex("#2A1626"));
            c.Fill(Shapes.Ellipse(x, 62, 54, 12), Col.Hex("#FFE7B0"));
        }
        var r = new Rng(3);
        Col[] bottle = [Col.Hex("#3FD07A"), Col.Hex("#FFB03A"), Col.Hex("#FF5E7E"), Col.Hex("#6AB8FF"), Col.Hex("#C98BFF"), Col.Hex("#FFE066")];
        foreach (float sy in new[] { 560f, 940f })
        {
            float x = 60;
            // The test limits where a bottle starts, not where it ends, so the last one may run up
            // to the picture's edge or past it. Each pass moves x by at least 50 + 18, so the loop
            // ends.
            while (x < W - 60)
            {
                float bw = r.Range(50, 80), bh = r.Range(160, 260);
                var col = bottle[r.Int(0, bottle.Length)];
                // Straight sides up to 60 % of the height, shoulders curving in by 80 %, then a
                // neck 30 % as wide as the bottle. With bw = 60, bh = 200 and sy = 560 the
                // shoulders start at y = 440, the neck at 400, and the top is at 360.
                var b = new PathBuilder().MoveTo(x, sy).LineTo(x, sy - bh * 0.6f).QuadTo(x, sy - bh * 0.75f, x + bw * 0.35f, sy - bh * 0.8f)
                    .LineTo(x + bw * 0.35f, sy - bh).LineTo(x + bw * 0.65f, sy - bh).LineTo(x + bw * 0.65f, sy - bh * 0.8f)
                    .QuadTo(x + bw, sy - bh * 0.75f, x + bw, sy - bh * 0.6f).LineTo(x + bw, sy).Build();
                c.Fill(b, col.WithA(0.75f));
                c.Fill(Shapes.RoundRect(x + bw * 0.15f, sy - bh * 0.45f, bw * 0.7f, bh * 0.25f, 6), Col.Hex("#FFF4D9").WithA(0.85f));
                c.Fill(Shapes.RoundRect(x + bw * 0.12f, sy - bh * 0.58f, bw * 0.12f, bh * 0.5f, 5), Col.White.WithA(0.35f));
                x += bw + r.Range(18, 40);
            }
            c.Fill(Shapes.Rect(0, sy, W, 36), new LinearPaint(0, sy, 0, sy + 36, (0, Col.Hex("#C98B4F")), (1, Col.Hex("#7A4A26"))));
            c.Fill(Shapes.Rect(0, sy + 36, W, 30), Col.Black.WithA(0.25f));
        }
        var counter = Shapes.Rect(0, 1380, W, H - 1380);
        c.Fill(counter, new LinearPaint(0, 1380, 0, H, (0, Col.Hex("#8A4E2A")), (1, Col.Hex("#4A2412"))));
        for (int x = 0; x < W; x += 135) c.Stroke(Shapes.Line(x, 1500, x, H), 4, Col.Hex("#3A1A0A").WithA(0.5f));
        // The counter top covers y 1350 to 1500 and overlaps the front panel, so it is painted
        // after it. The plank lines begin at 1500, right where this slab ends.
        c.Fill(Shapes.Rect(0, 1350, W, 150), new LinearPaint(0, 1350, 0, 1500, (0, Col.Hex("#E0A060")), (0.3f, Col.Hex("#B87038")), (1, Col.Hex("#8A4E2A"))));
        c.Stroke(Shapes.Line(0, 1354, W, 1354), 6, Col.Hex("#FFD8A0").WithA(0.8f));
        return c;
    }

    /// <summary>
    /// Draws a glowing tube in three passes: a wide blurred halo, the lightened colour, and a thin
    /// white core. For w = 10 the strokes are 30, 10 and 4 wide. The halo gets a canvas of its own
    /// so that the blur does not touch what is already painted; that means a full-size canvas for
    /// each call.
    /// </summary>
    private static void NeonStroke(Canvas c, VPath p, Col col, float w)
    {
        var g = new Canvas(W, H);
        g.Stroke(p, w * 3, col);
        c.Draw(g.Blurred(w * 2.5f), 0, 0, 0.8f);
        c.Stroke(p, w, col.Lighten(0.3f));
        c.Stroke(p, w * 0.4f, Col.White.WithA(0.9f));
    }

    private static Canvas Neon()
    {
        var c = Sky((0, Col.Hex("#0E0A33")), (0.6f, Col.Hex("#3A1670")), (1, Col.Hex("#120A2A")));
        var r = new Rng(4);
        // Stars reach down to y = 800, below the tallest roofs at 700, and are painted first so
        // that the buildings hide the ones behind them.
        for (int k = 0; k < 70; k++) c.Fill(Shapes.Circle(r.Range(0, W), r.Range(0, 800), r.Range(1.2f, 3)), Col.White.WithA(r.Range(0.3f, 0.8f)));
        Glow(c, 540, 1100, 700, Col.Hex("#FF3FD0"), 0.25f);
        float x = -20;
        while (x < W)
        {
            float bw = r.Range(110, 200), top = r.Range(700, 1150);
            var bcol = Col.Hex("#1C1240").Lerp(Col.Hex("#2A1A5A"), r.Next());
            c.Fill(Shapes.Rect(x, top, bw, H - top), bcol);
            // Windows stop where the ground begins at 1580 and keep clear of the building's right
            // edge: a width of 110 gives two columns, at 18 and 56. Each window uses one draw, and
            // a lit one uses more, so a change to this grid also reshuffles the buildings that
            // follow.
            for (float wy = top + 30; wy < 1580; wy += 52)
                for (float wx = x + 18; wx < x + bw - 30; wx += 38)
                    if (r.Next() < 0.55f) c.Fill(Shapes.Rect(wx, wy, 20, 28), (r.Next() < 0.5f ? Col.Hex("#FFE27A") : Col.Hex("#7FF0FF")).WithA(r.Range(0.5f, 0.95f)));
            x += bw + r.Range(4, 20);
        }
        c.Fill(Shapes.Rect(0, 1580, W, H - 1580), new LinearPaint(0, 1580, 0, H, (0, Col.Hex("#2A1650")), (1, Col.Hex("#0E0A22"))));
        for (int k = 0; k < 10; k++) c.Fill(Shapes.RoundRect(r.Range(0, W - 200), 1620 + k * 30, r.Range(60, 200), 6, 3), Col.Hex("#FF3FD0").WithA(0.3f));
        // A neon cocktail sign and a word sign.
        var glass = new PathBuilder().MoveTo(380, 300).LineTo(540, 470).LineTo(700, 300).Close().Build();
        NeonStroke(c, glass, Col.Hex("#3FF0FF"), 10);
        NeonStroke(c, Shapes.Line(540, 470, 540, 600), Col.Hex("#3FF0FF"), 10);
        NeonStroke(c, Shapes.Line(470, 610, 610, 610), Col.Hex("#3FF0FF"), 10);
        NeonStroke(c, Shapes.Circle(650, 280, 30), Col.Hex("#FF3FD0"), 9);
        // The text's width comes back with its path, and half of it is subtracted to centre the
        // word on x = 540.
        var (tp, tw) = Font.TextPath("Tiltini", 150, Font.RegularPen);
        NeonStroke(c, tp.Transform(Matrix3x2.CreateTranslation(540 - tw / 2, 800)), Col.Hex("#FF5FD8"), 12);
        return c;
    }

    private static Canvas Party()
    {
        var c = Sky((0, Col.Hex("#1A0F3D")), (1, Col.Hex("#4A1A6A")));
        Col[] beams = [Col.Hex("#FF3FD0"), Col.Hex("#3FF0FF"), Col.Hex("#FFE14D"), Col.Hex("#7CFF6A")];
        for (int k = 0; k < 6; k++)
        {
            float bx = 100 + k * 176;
            // The beams fan out from the middle: the foot shifts by (k - 2.5) * 260, from -650 for
            // k = 0 to +650 for k = 5, while the width grows from 40 at the top to 520 at the
            // bottom.
            var beam = Shapes.Poly(new(bx - 20, -10), new(bx + 20, -10), new(bx + (k - 2.5f) * 260 + 260, H), new(bx + (k - 2.5f) * 260 - 260, H));
            c.Fill(beam, new LinearPaint(0, 0, 0, H, (0, beams[k % 4].WithA(0.45f)), (1, beams[k % 4].WithA(0))));
        }
        var r = new Rng(5);
        for (int k = 0; k < 60; k++)
        {
            float bx = r.Range(0, W), by = r.Range(300, H), br = r.Range(20, 90);
            var col = beams[r.Int(0, 4)];
            c.Fill(Shapes.Circle(bx, by, br), new RadialPaint(bx, by, br, (0, col.WithA(0.35f)), (0.8f, col.WithA(0.25f)), (1, col.WithA(0))));
        }
        // Disco ball and string lights.
        c.Stroke(Shapes.Line(540, 0, 540, 120), 5, Col.Hex("#9AA3B5"));
        var ball = Shapes.Circle(540, 200, 90);
        // The mask of the ball is kept to clip the grid lines below, which are drawn as straight
        // strokes and arcs that would otherwise stick out past its edge.
        var bm = c.FillMask(ball);
        c.Paint(bm, new RadialPaint(510, 170, 130, (0, Col.White), (1, Col.Hex("#7A8398"))));
        for (int k = -5; k <= 5; k++)
        {
            c.Paint(c.StrokeMask(Shapes.Line(450, 200 + k * 18, 630, 200 + k * 18), 2).Intersect(bm), Pal.Ink.WithA(0.4f));
            c.Paint(c.StrokeMask(new PathBuilder().Arc(540, 200, MathF.Abs(k) * 17 + 1, 90, -90, 90).Build(false), 2).Intersect(bm), Pal.Ink.WithA(0.3f));
        }
        Art.Glint(c, 510, 160, 26);
        for (int row = 0; row < 2; row++)
        {
            float y0 = 80 + row * 260;
            for (int k = 0; k <= 14; k++)
            {
                // The string hangs as a parabola: 4t(1 - t) is 0 at both ends and 1 in the middle,
                // so it sags by 140 at the centre. Each wire segment repeats the formula for the
                // next bulb, and the last bulb has none to reach.
                float t = k / 14f, lx = t * W, ly = y0 + 140 * 4 * t * (1 - t);
                if (k < 14)
                {
                    float t2 = (k + 1) / 14f;
                    c.Stroke(Shapes.Line(lx, ly, t2 * W, y0 + 140 * 4 * t2 * (1 - t2)), 3, Col.Hex("#2A1A40"));
                }
                var col = beams[(k + row) % 4];
                Glow(c, lx, ly + 18, 40, col, 0.6f);
                c.Fill(Shapes.Ellipse(lx, ly + 18, 10, 14), col.Lighten(0.4f));
            }
        }
        return c;
    }

    private static void CocktailDecorFlower(Canvas c, float x, float y, float s) => Cocktail.DrawDecor(c, 4, new Xf(x, y, s));

    private static Canvas Bokeh()
    {
        var c = Sky((0, Col.Hex("#FFD6EC")), (0.5f, Col.Hex("#E6DAFF")), (1, Col.Hex("#C9F4EC")));
        var r = new Rng(7);
        Col[] cols = [Col.Hex("#FFB3D6"), Col.Hex("#B8C8FF"), Col.Hex("#FFF0A6"), Col.Hex("#B3F0DD"), Col.White];
        for (int k = 0; k < 55; k++)
        {
            // Centres may lie up to 50 outside the canvas, so that discs are cut by the border
            // instead of all sitting inside it.
            float bx = r.Range(-50, W + 50), by = r.Range(-50, H + 50), br = r.Range(40, 170);
            var col = cols[r.Int(0, cols.Length)];
            // Opacity falls slowly to 85 % of the radius and then drops to zero, giving a nearly
            // flat disc with a soft edge. The pale ring below sits at 92 %, inside that soft part.
            c.Fill(Shapes.Circle(bx, by, br), new RadialPaint(bx, by, br, (0, col.WithA(0.45f)), (0.85f, col.WithA(0.35f)), (1, col.WithA(0))));
            c.Stroke(Shapes.Circle(bx, by, br * 0.92f), 3, Col.White.WithA(0.2f));
        }
        for (int k = 0; k < 24; k++) Art.Glint(c, r.Range(0, W), r.Range(0, H), r.Range(8, 20), r.Range(0.6f, 0.95f));
        return c;
    }

    private static Canvas Kitchen()
    {
        var c = Sky((0, Col.Hex("#DDF7F0")), (1, Col.Hex("#C2EDE3")));
        for (int y = 0; y < 1400; y += 120) c.Stroke(Shapes.Line(0, y, W, y), 4, Col.White.WithA(0.8f));
        // Odd rows start 60 to the right, half a tile, for a brick pattern. The twelfth row
        // reaches y = 1440, and the counter painted later covers the excess.
        for (int row = 0; row < 12; row++)
            for (int x = (row % 2) * 60; x < W; x += 120)
                c.Stroke(Shapes.Line(x, row * 120, x, row * 120 + 120), 4, Col.White.WithA(0.8f));
        // A bright window.
        var win = Shapes.RoundRect(300, 260, 480, 560, 30);
        // The white surround is 20 larger than the pane on each side and must go first, since the
        // pane is painted over its middle.
        c.Fill(Shapes.RoundRect(280, 240, 520, 600, 40), Col.White);
        c.Fill(win, new LinearPaint(0, 260, 0, 820, (0, Col.Hex("#7FD4FF")), (1, Col.Hex("#DDF6FF"))));
        Cloud(c, 430, 420, 70);
        Cloud(c, 660, 600, 50);
        c.Fill(Shapes.Rect(532, 260, 16, 560), Col.White);
        c.Fill(Shapes.Rect(300, 532, 480, 16), Col.White);
        c.Fill(Shapes.RoundRect(260, 820, 560, 36, 18), Col.Hex("#F4F4F4"));
        // Plant on the sill.
        c.Fill(Shapes.RoundRect(330, 730, 90, 90, 16), Col.Hex("#FF8A5C"));
        foreach (var (ax, ay, bx, by) in new[] { (375f, 730f, 330f, 620f), (375f, 730f, 420f, 610f), (375f, 730f, 380f, 590f) })
            Fruit.Leaf(c, new Xf(0, 0, 100), ax, ay, bx, by, 26);
        // Counter with a fruit bowl.
        c.Fill(Shapes.Rect(0, 1400, W, H - 1400), new LinearPaint(0, 1400, 0, H, (0, Col.Hex("#FFFFFF")), (1, Col.Hex("#E0E6EE"))));
        c.Fill(Shapes.Rect(0, 1380, W, 50), Col.Hex("#C98B4F"));
        c.Stroke(Shapes.Line(0, 1382, W, 1382), 5, Col.Hex("#F2C890"));
        for (int x = 90; x < W; x += 300) c.Fill(Shapes.RoundRect(x, 1500, 200, 14, 7), Col.Hex("#B8C2D0"));
        // The fruit is painted before the bowl, whose front then hides the lower parts and makes
        // the pieces seem to lie inside it.
        Fruit.OrangeWhole(c, new Xf(800, 1290, 130), Fruit.Orange);
        Fruit.AppleWhole(c, new Xf(900, 1300, 120));
        Fruit.LemonWhole(c, new Xf(700, 1320, 110));
        var bowl = new PathBuilder().MoveTo(640, 1320).QuadTo(800, 1460, 960, 1320).Close().Build();
        Art.Blob(c, bowl, Col.Hex("#46B8FF"), 5, 0.3f);
        return c;
    }

    private static Canvas Snowy()
    {
        var c = Sky((0, Col.Hex("#FFE6CC")), (1, Col.Hex("#F2B88A")));
        var frame = Shapes.RoundRect(150, 250, 780, 1050, 40);
        c.Fill(Shapes.RoundRect(120, 220, 840, 1110, 56), Col.Hex("#8A5530"));
        // The window opening as a mask, used twice: to paint the night sky here, and later to trim
        // the view.
        var inside = c.FillMask(frame);
        c.Paint(inside, new LinearPaint(0, 250, 0, 1300, (0, Col.Hex("#1E2A6A")), (1, Col.Hex("#6A7AD0"))));
        // The scenery is built on a canvas of its own because hills and trees extend past the
        // window. ClipTo trims them together, and the result is laid over the sky before the
        // glazing bars, which must stay in front.
        var view = new Canvas(W, H);
        view.Fill(Hill(1060, 40, 0.008f, 1), Col.Hex("#E8F0FF"));
        view.Fill(Hill(1150, 30, 0.012f, 3), Col.White);
        var r = new Rng(11);
        for (int k = 0; k < 7; k++)
        {
            float tx = 200 + k * 110 + r.Range(-20, 20), ty = 1080 + r.Range(-20, 30), th = r.Range(160, 260);
            view.Fill(Shapes.Poly(new(tx, ty - th), new(tx - th * 0.32f, ty), new(tx + th * 0.32f, ty)), Col.Hex("#2A5A6A"));
            // The snow covers the top 45 % of the tree and is a little wider than the tree at that
            // height, so it overhangs: for th = 200 it is 72 wide where the tree is about 58.
            view.Fill(Shapes.Poly(new(tx, ty - th), new(tx - th * 0.18f, ty - th * 0.55f), new(tx + th * 0.18f, ty - th * 0.55f)), Col.White.WithA(0.8f));
        }
        for (int k = 0; k < 120; k++) view.Fill(Shapes.Circle(r.Range(150, 930), r.Range(250, 1300), r.Range(3, 9)), Col.White.WithA(r.Range(0.6f, 1)));
        view.Fill(Shapes.Circle(760, 420, 60), Col.Hex("#FFF6D0"));
        view.ClipTo(inside);
        c.Draw(view, 0, 0);
        c.Fill(Shapes.Rect(528, 250, 24, 1050), Col.Hex("#8A5530"));
        c.Fill(Shapes.Rect(150, 760, 780, 24), Col.Hex("#8A5530"));
        c.Stroke(frame, 6, Col.Hex("#5A3418"));
        // Snowy sill and warm curtains.
        c.Fill(Shapes.RoundRect(90, 1300, 900, 70, 20), Col.Hex("#B87A48"));
        c.Fill(new PathBuilder().MoveTo(150, 1300).CubicTo(250, 1250, 400, 1270, 540, 1280).CubicTo(700, 1260, 850, 1250, 930, 1300).Close().Build(), Col.White);
        foreach (float sx in new[] { 0f, 1f })
        {
            float x0 = sx == 0 ? 0 : W - 200;
            var cur = new PathBuilder().MoveTo(x0, 0).LineTo(x0 + 200, 0).QuadTo(x0 + (sx == 0 ? 260 : -60), 700, x0 + (sx == 0 ? 160 : 40), 1500).LineTo(x0 + (sx == 0 ? 0 : 200), 1500).Close().Build();
            var cm = c.FillMask(cur);
            c.Paint(cm, Col.Hex("#E8384A"));
            // The folds are slanted lines that run past the cloth in places, so each is
            // intersected with the curtain's mask before it is painted.
            for (int k = 0; k < 5; k++) c.Paint(c.StrokeMask(Shapes.Line(x0 + 30 + k * 36, 0, x0 + 30 + k * 36 + (sx == 0 ? 30 : -30), 1500), 10).Intersect(cm), Col.Hex("#B01E30"), 0.5f);
        }
        // Painted after the curtains, which hang down to y = 1500, so that their lower ends
        // disappear behind this surface at 1370.
        c.Fill(Shapes.Rect(0, 1370, W, H - 1370), new LinearPaint(0, 1370, 0, H, (0, Col.Hex("#E8A878")), (1, Col.Hex("#C98058"))));
        // The candle comes last and from the outside in: the glow, the body, the flame, then its
        // pale core.
        Glow(c, 540, 1180, 200, Col.Hex("#FFD36E"), 0.5f);
        c.Fill(Shapes.RoundRect(510, 1190, 60, 120, 10), Col.White);
        c.Fill(Shapes.Ellipse(540, 1160, 14, 26), Col.Hex("#FFC93C"));
        c.Fill(Shapes.Ellipse(540, 1166, 7, 14), Col.Hex("#FFF6C2"));
        return c;
    }
}
