/*
 * Draws fruit, garnishes and cut faces as vector shapes on a Canvas, in box units that the Xf
 * argument maps to canvas positions and line widths. Whole picks a whole fruit by number and
 * Section picks a cut face by name, while garnishes such as Cherries or IceCube are called
 * directly. Nearly all the drawings paint back to front: body first, then texture clipped to the
 * body's mask, then stems, leaves or highlights, so the order of calls decides what covers what.
 * No state is kept between calls, and random texture comes from a generator seeded with a constant
 * inside the method. Negative y is up, which is why stems and leaves sit at values such as -48.
 */
namespace Tiltini.Assets;

/// <summary>Fruit and garnish drawings shared by both modes. Each draws into a 100-unit box centred on the origin.</summary>
public static class Fruit
{
    /// <summary>
    /// Outlines and texture tones are derived from these base colours with Shade and Lighten, so
    /// changing one shifts those too. JuiceOf and the citrus sections carry their own hex values
    /// and do not follow.
    /// </summary>
    public static readonly Col Apple = Col.Hex("#F2394A");
    public static readonly Col Orange = Col.Hex("#FF9A1F");
    public static readonly Col Lemon = Col.Hex("#FFE14D");
    public static readonly Col Lime = Col.Hex("#7ED957");
    public static readonly Col Melon = Col.Hex("#3DBE5A");
    public static readonly Col Straw = Col.Hex("#FF3B52");
    public static readonly Col Banana = Col.Hex("#FFD83B");
    public static readonly Col Kiwi = Col.Hex("#A0703F");
    public static readonly Col Pine = Col.Hex("#FFC233");
    public static readonly Col Coco = Col.Hex("#7E4E2C");
    public static readonly Col Grape = Col.Hex("#9447D1");
    public static readonly Col LeafGreen = Col.Hex("#3FC06A");
    public static readonly Col Stem = Col.Hex("#7A4A26");

    /// <summary>The main juice colour of knife-mode fruit n (1..10), used for splashes and blender layers.</summary>
    public static Col JuiceOf(int n) => n switch
    {
        1 => Col.Hex("#FF4D5E"),
        2 => Col.Hex("#FF9F1C"),
        3 => Col.Hex("#FFE14D"),
        4 => Col.Hex("#FF4F6A"),
        5 => Col.Hex("#FF2F55"),
        6 => Col.Hex("#FFE98A"),
        7 => Col.Hex("#8FD14F"),
        8 => Col.Hex("#FFCD3C"),
        9 => Col.Hex("#F3EEE6"),
        _ => Col.Hex("#A259E0"),
    };

    /// <summary>
    /// Zero-based, while fruit numbers start at 1, so fruit n is Names[n - 1]. The order must match
    /// the cases in Whole, JuiceOf and BodyExtent: index 3 is watermelon, which is fruit 4 in each
    /// of them.
    /// </summary>
    public static readonly string[] Names = ["apple", "orange", "lemon", "watermelon", "strawberry", "banana", "kiwi", "pineapple", "coconut", "grape"];

    /// <summary>
    /// Passes the width through x.W so the line scales with the drawing. It is for bodies painted
    /// with their own gradient, where no Art.Blob call has drawn the edge.
    /// </summary>
    private static void Outline(Canvas c, VPath p, Xf x, Col col, float w = 4) => c.Stroke(p, x.W(w), col.Shade(0.45f));

    /// <summary>
    /// Draws a leaf from base (ax, ay) to tip (bx, by) with width w, in box units. A null colour
    /// falls back to LeafGreen, and the vein is shaded from whichever colour is used.
    /// </summary>
    public static void Leaf(Canvas c, Xf x, float ax, float ay, float bx, float by, float w, Col? col = null)
    {
        var lc = col ?? LeafGreen;
        var p = x.Leaf(ax, ay, bx, by, w);
        Art.Blob(c, p, lc, x.W(3), 0.2f);
        // The vein stops at 80% of the way to the tip. For the apple's leaf, from (6, -38) to (32,
        // -48), it ends at (26.8, -46).
        c.Stroke(x.Line(ax, ay, ax + (bx - ax) * 0.8f, ay + (by - ay) * 0.8f), x.W(1.8f), lc.Shade(0.35f), 0.7f);
    }

    /// <summary>Whole knife-mode fruit n (1..10).</summary>
    public static void Whole(int n, Canvas c, Xf x)
    {
        // The default case serves 10 and also any number outside 1..10, so a bad number draws
        // grapes instead of failing. JuiceOf falls back to the grape colour in the same way.
        switch (n)
        {
            case 1: AppleWhole(c, x); break;
            case 2: OrangeWhole(c, x, Orange); break;
            // The tilt of -18 is added here and not in LemonWhole, so a direct call to LemonWhole
            // gives a level lemon.
            case 3: LemonWhole(c, x.Sub(0, 0, 100, -18)); break;
            case 4: MelonWhole(c, x); break;
            case 5: StrawberryWhole(c, x); break;
            case 6: BananaWhole(c, x); break;
            case 7: KiwiWhole(c, x); break;
            case 8: PineappleWhole(c, x); break;
            case 9: CoconutWhole(c, x); break;
            default: GrapeBunch(c, x); break;
        }
    }

    /// <summary>Vertical extent (design units) of the fruit body where a knife cuts it, for placing the cut face.</summary>
    public static (float top, float bottom, float half) BodyExtent(int n) => n switch
    {
        3 => (-36, 36, 46),
        4 => (-40, 40, 48),
        6 => (-20, 30, 40),
        7 => (-36, 36, 44),
        8 => (-20, 48, 32),
        _ => (-42, 44, 44),
    };

    /// <summary>
    /// A null colour means Apple. Passing another colour recolours the body only, since the stem
    /// and leaf keep their own.
    /// </summary>
    public static void AppleWhole(Canvas c, Xf x, Col? col = null)
    {
        // The contour starts and ends at the dip (0, -30), and the left half repeats the right
        // half's points with x negated. Change a point on one side and its mirror needs the same
        // change to keep the apple symmetric.
        var body = x.B().MoveTo(0, -30).CubicTo(18, -46, 48, -36, 46, -6).CubicTo(44, 26, 22, 46, 6, 41)
            .CubicTo(2, 39, -2, 39, -6, 41).CubicTo(-22, 46, -44, 26, -46, -6).CubicTo(-48, -36, -18, -46, 0, -30).Build();
        var k = col ?? Apple;
        Art.Blob(c, body, k, x.W(4.5f), 0.45f);
        // The stem starts at y -28, two units below the dip at -30, and is drawn after the body so
        // that it appears to grow out of it.
        c.Stroke(x.B().MoveTo(0, -28).QuadTo(1, -40, 8, -48).Build(false), x.W(6), Stem);
        Leaf(c, x, 6, -38, 32, -48, 8);
    }

    /// <summary>
    /// The colour is required here, unlike in AppleWhole or LemonWhole; Whole supplies Orange.
    /// </summary>
    public static void OrangeWhole(Canvas c, Xf x, Col col)
    {
        var body = x.Circle(0, 2, 44);
        Art.Blob(c, body, col, x.W(4.5f), 0.45f);
        var bm = c.FillMask(body);
        // A new generator with a constant seed is made on each call, so the pores do not depend on
        // what was drawn before. Adding or reordering draws from r changes the positions of the
        // pores that follow.
        var r = new Rng(5);
        for (int i = 0; i < 26; i++)
        {
            // The square root spreads the pores evenly over the disc's area; a plain radius would
            // crowd them in the middle. A draw of 0.25 gives d = 18, half the full radius of 36,
            // and a disc of half the radius holds a quarter of the area.
            float a = r.Range(0, MathF.PI * 2), d = MathF.Sqrt(r.Next()) * 36;
            c.Paint(c.FillMask(x.Circle(MathF.Cos(a) * d, 2 + MathF.Sin(a) * d, 1.6f)).Intersect(bm), col.Shade(0.25f), 0.35f);
        }
        c.Fill(x.Star(0, -40, 7, 3, 5, -90, 0.3f), LeafGreen.Shade(0.1f));
        Leaf(c, x, 2, -40, 26, -52, 7);
    }

    /// <summary>
    /// Runs from the left tip (-50, 0) over the top to the right tip (50, 0) and back underneath,
    /// the lower half mirroring the upper. It is separate from LemonWhole so that the same outline
    /// can be reused without the peel texture.
    /// </summary>
    public static VPath LemonPath(Xf x) => x.B().MoveTo(-50, 0).CubicTo(-46, -6, -40, -34, 0, -34).CubicTo(40, -34, 46, -6, 50, 0)
        .CubicTo(46, 6, 40, 34, 0, 34).CubicTo(-40, 34, -46, 6, -50, 0).Build();

    public static void LemonWhole(Canvas c, Xf x, Col? col = null)
    {
        var body = LemonPath(x);
        var k = col ?? Lemon;
        Art.Blob(c, body, k, x.W(4.5f), 0.45f);
        // The pores are picked from a rectangle, whose corner (34, 24) lies about on the curved
        // rim. Intersecting with the body mask cuts off the part of a pore that would stick out
        // there.
        var bm = c.FillMask(body);
        var r = new Rng(7);
        for (int i = 0; i < 20; i++)
            c.Paint(c.FillMask(x.Circle(r.Range(-34, 34), r.Range(-24, 24), 1.5f)).Intersect(bm), k.Shade(0.25f), 0.3f);
    }

    /// <summary>
    /// Paints the body with its own three-stop gradient instead of Art.Blob, so gloss and outline
    /// have to be added by hand at the end.
    /// </summary>
    public static void MelonWhole(Canvas c, Xf x)
    {
        var body = x.Ellipse(0, 0, 48, 40);
        var bm = c.FillMask(body);
        c.Paint(bm, new RadialPaint(x.P(-14, -14).X, x.P(-14, -14).Y, x.W(70), (0, Melon.Lighten(0.35f)), (0.6f, Melon), (1, Melon.Shade(0.3f))));
        // Nine stripes, i from -4 to 4, each a line of 21 points running from y -42 to 42. At
        // mid-height they stand about 11 units apart, and they draw together towards both ends,
        // which makes the body look round.
        for (int i = -4; i <= 4; i++)
        {
            var b = x.B();
            for (int k = 0; k <= 20; k++)
            {
                float yy = -42 + k * 4.2f;
                // The root narrows the stripe like an ellipse and the sine adds a wobble of up to
                // 2.2 units. Max is needed because the ends overshoot: at yy = -42, 1 - 1764/1700
                // is about -0.04, whose root would be NaN.
                float xx = i * 11 * MathF.Sqrt(Math.Max(0, 1 - yy * yy / 1700f)) + 2.2f * MathF.Sin(k * 1.3f + i);
                if (k == 0) b.MoveTo(xx, yy); else b.LineTo(xx, yy);
            }
            // The stripes run past the body, which ends at y -40 and 40, so the mask trims them to
            // its edge.
            c.Paint(c.StrokeMask(b.Build(false), x.W(5.5f)).Intersect(bm), Col.Hex("#1E7F3A"), 0.85f);
        }
        Art.Gloss(c, bm, x.P(-48, -40).X, x.P(-48, -40).Y, x.P(48, 40).X, x.P(48, 40).Y, 0.35f);
        // Comes last so that neither the stripes nor the gloss paint over the inner half of the
        // outline.
        Outline(c, body, x, Melon, 4.5f);
    }

    /// <summary>
    /// Starts at the bottom tip (0, 46) and goes up the left side, through the dip at (0, -32) and
    /// down the right. StrawberrySection has its own contour, so an edit here does not reach the
    /// cut face.
    /// </summary>
    public static VPath StrawberryPath(Xf x) => x.B().MoveTo(0, 46).CubicTo(-30, 36, -46, 6, -42, -14).CubicTo(-38, -34, -14, -38, 0, -32)
        .CubicTo(14, -38, 38, -34, 42, -14).CubicTo(46, 6, 30, 36, 0, 46).Build();

    public static void StrawberryWhole(Canvas c, Xf x)
    {
        var body = StrawberryPath(x);
        Art.Blob(c, body, Straw, x.W(4.5f), 0.4f);
        var bm = c.FillMask(body);
        // Seeds sit on a staggered grid of six rows, 11 units apart, with odd rows moved by half a
        // step of 5.5. The grid is wider than the fruit on purpose of the test below, which drops
        // what does not fit.
        for (int row = 0; row < 6; row++)
            for (int k = -4; k <= 4; k++)
            {
                float sx = k * 11 + (row % 2) * 5.5f, sy = -20 + row * 11;
                var pt = x.P(sx, sy);
                // Keeps a seed only if its centre and a point 5 units lower are both fully covered
                // by the body, so seeds near the rim are left out whole. In the last row (16.5,
                // 35) is inside, but (16.5, 40) is past the rim, so that seed is skipped. The mask
                // is read in canvas pixels, hence the conversion through x.P.
                if (bm.Get((int)pt.X, (int)pt.Y) < 0.99f || bm.Get((int)x.P(sx, sy + 5).X, (int)x.P(sx, sy + 5).Y) < 0.99f) continue;
                c.Fill(x.Ellipse(sx, sy, 1.7f, 2.8f), Col.Hex("#FFE58A"));
            }
        // Drawn last, over the top of the body, with its centre on the dip of the contour at y
        // -32.
        Calyx(c, x.Sub(0, -32, 60));
    }

    /// <summary>The green leafy star on top of a strawberry.</summary>
    public static void Calyx(Canvas c, Xf x)
    {
        // The star is built in a space flattened to 0.55 of its height, so its outer radius of 40
        // reaches about 22 units vertically. Line widths and the stem still use x and are not
        // flattened.
        var s = x.Squash(1, 0.55f);
        var p = s.Star(0, 0, 40, 14, 7, -90, 0.25f);
        Art.Blob(c, p, LeafGreen, x.W(4), 0.2f);
        c.Stroke(x.B().MoveTo(0, 0).QuadTo(2, -14, 8, -22).Build(false), x.W(7), LeafGreen.Shade(0.3f));
    }

    /// <summary>
    /// The body is a closed crescent with two blunt ends. The ridge line is an open path inside it,
    /// following the same bend.
    /// </summary>
    public static void BananaWhole(Canvas c, Xf x)
    {
        var body = x.B().MoveTo(-40, -36).CubicTo(-52, 0, -22, 40, 30, 30).LineTo(46, 18).CubicTo(12, 20, -22, 4, -28, -34).Build();
        Art.Blob(c, body, Banana, x.W(4.5f), 0.4f);
        c.Stroke(x.B().MoveTo(-36, -26).CubicTo(-38, 4, -14, 24, 28, 25).Build(false), x.W(2.5f), Banana.Shade(0.25f), 0.6f);
        // The dark caps cover the blunt ends of the contour. This one is centred between the
        // corners (-40, -36) and (-28, -34), so moving those corners means moving the cap.
        c.Fill(x.Circle(-34, -36, 5.5f), Col.Hex("#5A3A1E"));
        c.Fill(x.Circle(44, 21, 4), Col.Hex("#5A3A1E"));
    }

    public static void KiwiWhole(Canvas c, Xf x)
    {
        var body = x.Ellipse(0, 0, 44, 36, -10);
        Art.Blob(c, body, Kiwi, x.W(4.5f), 0.3f);
        var bm = c.FillMask(body);
        var r = new Rng(11);
        // Fibres start anywhere in a rectangle of 42 by 34 half-units, whose corners lie outside
        // the tilted ellipse. The mask removes those and trims the ones crossing the edge, so
        // fewer than 80 may show.
        for (int i = 0; i < 80; i++)
        {
            float px = r.Range(-42, 42), py = r.Range(-34, 34);
            c.Paint(c.StrokeMask(x.Line(px, py, px + r.Range(-2, 2), py + 2.5f), x.W(1.2f)).Intersect(bm), Kiwi.Shade(0.35f), 0.5f);
        }
    }

    public static void PineappleWhole(Canvas c, Xf x)
    {
        // The leaves come before the body because they share the base (0, -16), which lies below
        // the body's top at y -22 and is hidden by it. The tall middle leaf is last in the list
        // and so overlaps the others.
        foreach (var (bx, by, w) in new[] { (-24f, -46f, 7f), (24f, -46f, 7f), (-12f, -52f, 7f), (12f, -52f, 7f), (0f, -56f, 7.5f) })
            Leaf(c, x, 0, -16, bx, by, w, Col.Hex("#37B25A"));
        var body = x.Ellipse(0, 14, 32, 36);
        var bm = c.FillMask(body);
        c.Paint(bm, new LinearPaint(x.P(-30, 0).X, x.P(0, -22).Y, x.P(30, 0).X, x.P(0, 50).Y, (0, Pine.Lighten(0.3f)), (0.5f, Pine), (1, Col.Hex("#E08A1A"))));
        // Each step adds one line in each direction, making a diamond lattice. For i = 0 they run
        // from (-40, -30) to (40, 60) and from (40, -30) to (-40, 60), crossing at (0, 15), near
        // the body's centre. Other steps shift the pair sideways by 11 units, and the mask trims
        // them.
        for (int i = -6; i <= 6; i++)
        {
            c.Paint(c.StrokeMask(x.Line(i * 11 - 40, -30, i * 11 + 40, 60), x.W(2.2f)).Intersect(bm), Col.Hex("#C7761A"), 0.8f);
            c.Paint(c.StrokeMask(x.Line(i * 11 + 40, -30, i * 11 - 40, 60), x.W(2.2f)).Intersect(bm), Col.Hex("#C7761A"), 0.8f);
        }
        Art.Gloss(c, bm, x.P(-32, -22).X, x.P(-32, -22).Y, x.P(32, 50).X, x.P(32, 50).Y, 0.3f);
        Outline(c, body, x, Pine, 4.5f);
    }

    public static void CoconutWhole(Canvas c, Xf x)
    {
        var body = x.Circle(0, 0, 43);
        var bm = c.FillMask(body);
        c.Paint(bm, new RadialPaint(x.P(-14, -16).X, x.P(-14, -16).Y, x.W(64), (0, Coco.Lighten(0.25f)), (0.7f, Coco), (1, Coco.Shade(0.35f))));
        var r = new Rng(13);
        for (int i = 0; i < 60; i++)
        {
            float a = r.Range(0, 6.283f), d = r.Range(4, 40);
            float px = MathF.Cos(a) * d, py = MathF.Sin(a) * d;
            // A strand reaches 8 units to the right of its start. One starting at (40, 0) would
            // end at x 48, beyond the radius of 43, so it is cut by the mask.
            c.Paint(c.StrokeMask(x.B().MoveTo(px, py).QuadTo(px + 4, py + 2, px + 8, py + r.Range(-3, 3)).Build(false), x.W(1.3f)).Intersect(bm),
                Coco.Lighten(0.3f), 0.45f);
        }
        // The three dark spots follow the strands so that no strand crosses them.
        foreach (var (ex, ey) in new[] { (-9f, -22f), (9f, -22f), (0f, -10f) })
            c.Fill(x.Ellipse(ex, ey, 5, 6), Col.Hex("#3A2212"));
        Art.Gloss(c, bm, x.P(-43, -43).X, x.P(-43, -43).Y, x.P(43, 43).X, x.P(43, 43).Y, 0.22f);
        Outline(c, body, x, Coco, 4.5f);
    }

    public static void GrapeBunch(Canvas c, Xf x, Col? col = null)
    {
        var k = col ?? Grape;
        c.Stroke(x.B().MoveTo(0, -30).QuadTo(2, -42, 8, -50).Build(false), x.W(5), Stem);
        Leaf(c, x, 4, -38, 34, -46, 9);
        (float gx, float gy)[] pos = [(0, 34), (-9, 19), (9, 19), (-18, 4), (0, 4), (18, 4), (-26, -12), (-9, -12), (9, -12), (26, -12), (-16, -27), (0, -27), (16, -27)];
        // The list runs from the bottom grape upwards, so it is reversed to paint the top row
        // first and let lower grapes overlap upper ones. Neighbours do overlap: (0, 34) and (9,
        // 19) are about 17.5 apart, less than the diameter of 23.
        foreach (var (gx, gy) in pos.Reverse())
            Art.Blob(c, x.Circle(gx, gy, 11.5f), k, x.W(3), 0.55f);
    }

    /// <summary>
    /// With pair false only the left cherry and its stem are drawn; it keeps its place at x -14 and
    /// is not centred again.
    /// </summary>
    public static void Cherries(Canvas c, Xf x, bool pair = true)
    {
        var col = Col.Hex("#E5213F");
        // Both stems meet at (8, -44), where the leaf also starts. Their lower ends lie 4 units
        // inside the cherries, which are painted later and hide them.
        c.Stroke(x.B().MoveTo(-14, 12).QuadTo(-10, -20, 8, -44).Build(false), x.W(4), Stem);
        if (pair) c.Stroke(x.B().MoveTo(18, 8).QuadTo(18, -20, 8, -44).Build(false), x.W(4), Stem);
        Leaf(c, x, 8, -44, 30, -52, 8);
        Art.Blob(c, x.Circle(-14, 26, 18), col, x.W(3.5f), 0.5f);
        if (pair) Art.Blob(c, x.Circle(18, 22, 18), col, x.W(3.5f), 0.5f);
    }

    public static void Blueberry(Canvas c, Xf x)
    {
        var col = Col.Hex("#4B5FD8");
        Art.Blob(c, x.Circle(0, 0, 40), col, x.W(5), 0.4f);
        c.Fill(x.Star(0, -22, 11, 4, 5, -90, 0.2f), col.Shade(0.5f));
        c.Fill(x.Circle(0, -22, 3.5f), col.Shade(0.7f));
    }

    public static void Raspberry(Canvas c, Xf x)
    {
        var col = Col.Hex("#E8336B");
        var rows = new (float y, int n, float w)[] { (-26, 3, 26), (-12, 4, 40), (4, 5, 46), (20, 4, 40), (34, 3, 26) };
        // A darker ellipse under the beads, so that gaps between them show shadow and not the
        // background.
        c.Fill(x.Ellipse(0, 4, 36, 40), col.Shade(0.35f));
        foreach (var (yy, n, w) in rows)
            for (int i = 0; i < n; i++)
            {
                // Spreads n beads evenly over width w, centred on zero: n = 5 and w = 46 give -23,
                // -11.5, 0, 11.5 and 23. The test for n == 1 avoids dividing zero by zero, which
                // would give NaN.
                float xx = n == 1 ? 0 : -w / 2 + w * i / (n - 1);
                Art.Blob(c, x.Circle(xx, yy, 10), col, x.W(2.5f), 0.55f);
            }
        // The star's y is halved by the squash, so -78 lands at -39, just above the top of the
        // ellipse at -36. Tomato places its star in the same way.
        c.Fill(x.Squash(1, 0.5f).Star(0, -78, 18, 6, 6, -90, 0.25f), LeafGreen);
    }

    public static void MintLeaf(Canvas c, Xf x, float rot = 0)
    {
        // The whole leaf is drawn through this turned transform; a shape drawn through x would
        // stay behind when rot is not zero.
        var s = x.Sub(0, 0, 100, rot);
        var col = Col.Hex("#36C46B");
        var p = s.B().MoveTo(0, 46).CubicTo(-34, 26, -38, -20, 0, -48).CubicTo(38, -20, 34, 26, 0, 46).Build();
        Art.Blob(c, p, col, s.W(4), 0.25f);
        c.Stroke(s.B().MoveTo(0, 44).QuadTo(2, 0, 0, -40).Build(false), s.W(3), col.Shade(0.35f), 0.8f);
        for (int i = 0; i < 4; i++)
        {
            float yy = 26 - i * 16;
            // Side veins come in mirrored pairs from the midrib at y 26, 10, -6 and -22. Their
            // rise shrinks from 14 to 8 units towards the tip, as i * 2 is added back.
            c.Stroke(s.B().MoveTo(0, yy).QuadTo(-10, yy - 6, -20, yy - 14 + i * 2).Build(false), s.W(2), col.Shade(0.3f), 0.6f);
            c.Stroke(s.B().MoveTo(0, yy).QuadTo(10, yy - 6, 20, yy - 14 + i * 2).Build(false), s.W(2), col.Shade(0.3f), 0.6f);
        }
    }

    public static void StarAnise(Canvas c, Xf x)
    {
        var col = Col.Hex("#9A5A32");
        for (int i = 0; i < 8; i++)
        {
            // One pod is defined pointing up and repeated at steps of 45 degrees, so its seed and
            // gloss must use s to turn with it.
            var s = x.Sub(0, 0, 100, i * 45);
            var pod = s.B().MoveTo(-9, -4).CubicTo(-12, -24, -6, -40, 0, -46).CubicTo(6, -40, 12, -24, 9, -4).Build();
            Art.Blob(c, pod, col, s.W(3), 0.3f);
            c.Fill(s.Ellipse(0, -24, 4, 7), Col.Hex("#E9B36E"));
            Art.Gloss(c, c.FillMask(s.Ellipse(0, -24, 4, 7)), s.P(-4, -31).X, s.P(-4, -31).Y, s.P(4, -17).X, s.P(4, -17).Y, 0.5f);
        }
        // The hub goes on last to hide where the pods meet. Their base corners at (9, -4) are
        // about 9.85 from the centre, just within its radius of 10.
        Art.Blob(c, x.Circle(0, 0, 10), col.Shade(0.2f), x.W(2), 0.3f);
    }

    /// <summary>
    /// The variant changes only the tilt, by 17 degrees a step: 0 gives -12, 1 gives 5 and 2 gives
    /// 22.
    /// </summary>
    public static void IceCube(Canvas c, Xf x, int variant = 0)
    {
        var s = x.Sub(0, 0, 100, variant * 17 - 12);
        var body = s.RoundRect(-38, -34, 76, 72, 16);
        var col = Col.Hex("#CDEFFF");
        var bm = c.FillMask(body);
        // All three stops are partly transparent, so whatever is already on the canvas shows
        // through the cube.
        c.Paint(bm, new LinearPaint(s.P(-38, -34).X, s.P(-38, -34).Y, s.P(38, 38).X, s.P(38, 38).Y, (0, Col.White.WithA(0.85f)), (0.5f, col.WithA(0.6f)), (1, Col.Hex("#8FD3F5").WithA(0.8f))));
        var top = s.RoundRect(-30, -28, 60, 28, 10);
        c.Fill(top, Col.White.WithA(0.45f));
        c.Stroke(s.B().MoveTo(-26, 20).LineTo(-26, -14).Build(false), s.W(5), Col.White.WithA(0.75f));
        c.Stroke(s.B().MoveTo(-14, 30).LineTo(24, 30).Build(false), s.W(3), Col.White.WithA(0.5f));
        Art.Glint(c, s.P(20, -16).X, s.P(20, -16).Y, s.W(10));
        c.Stroke(body, s.W(3.5f), Col.Hex("#6FBDE8").WithA(0.9f));
    }

    /// <summary>A face-on cross-section (slice) of a fruit kind, radius 46 units.</summary>
    public static void Section(string kind, Canvas c, Xf x)
    {
        // Matches exact lower-case names and throws on others, where Whole falls back to grapes.
        // It also knows kinds that have no fruit number, such as lime and passion.
        switch (kind)
        {
            case "orange": Citrus(c, x, Col.Hex("#FF8A14"), Col.Hex("#FFB347")); break;
            case "lemon": Citrus(c, x, Col.Hex("#FFD21F"), Col.Hex("#FFF07A")); break;
            case "lime": Citrus(c, x, Col.Hex("#3FAE3A"), Col.Hex("#B4EB6E")); break;
            case "grapefruit": Citrus(c, x, Col.Hex("#FF8A4C"), Col.Hex("#FF8FA0")); break;
            case "watermelon": MelonSection(c, x); break;
            case "apple": AppleSection(c, x); break;
            case "kiwi": KiwiSection(c, x); break;
            case "strawberry": StrawberrySection(c, x); break;
            case "banana": Rings(c, x, Col.Hex("#F6E27A"), Col.Hex("#FFF6CC"), Col.Hex("#E8D99A")); break;
            case "pineapple": PineSection(c, x); break;
            case "coconut": CocoSection(c, x); break;
            case "grape": Rings(c, x, Col.Hex("#7A2FBF"), Col.Hex("#D9F2A0"), Col.Hex("#B8DE78")); break;
            case "passion": PassionSection(c, x); break;
            default: throw new ArgumentException(kind);
        }
    }

    private static void Citrus(Canvas c, Xf x, Col rind, Col flesh)
    {
        Art.Blob(c, x.Circle(0, 0, 46), rind, x.W(3.5f), 0);
        c.Fill(x.Circle(0, 0, 40), Col.Hex("#FFFBEA"));
        for (int i = 0; i < 10; i++)
        {
            // Ten segments of 36 degrees, each pulled in by 4 degrees per side so that pith shows
            // between them. Segment 0 runs from 4 to 32 degrees, with its outer arc from 5 to 31.
            float a0 = i * 36 + 4, a1 = (i + 1) * 36 - 4;
            var b = x.B().MoveTo(MathF.Cos(a0 * MathF.PI / 180) * 6, MathF.Sin(a0 * MathF.PI / 180) * 6);
            // The return value is dropped because Arc extends b itself; the closing LineTo then
            // continues from the arc's end.
            b.Arc(0, 0, 35, 35, a0 + 1, a1 - 1);
            var seg = b.LineTo(MathF.Cos(a1 * MathF.PI / 180) * 6, MathF.Sin(a1 * MathF.PI / 180) * 6).Build();
            c.Fill(seg, new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(38), (0, flesh.Lighten(0.35f)), (1, flesh)));
            float am = (a0 + a1) / 2 * MathF.PI / 180;
            // A pale streak in the middle of the segment. The added 90 degrees turns the ellipse's
            // long axis along the radius.
            c.Fill(x.Ellipse(MathF.Cos(am) * 22, MathF.Sin(am) * 22, 2.5f, 7, am * 180 / MathF.PI + 90), Col.White.WithA(0.55f));
        }
        c.Fill(x.Circle(0, 0, 5), Col.Hex("#FFFBEA"));
        // With y pointing down, 200 to 250 degrees is the upper left, so the highlight falls there
        // on the rind.
        var hl = x.B().Arc(0, 0, 43, 43, 200, 250).Build(false);
        c.Stroke(hl, x.W(3), Col.White.WithA(0.6f));
    }

    /// <summary>
    /// Shared by banana and grape, which differ only in the three colours: skin, then flesh, then a
    /// core with three marks 120 degrees apart.
    /// </summary>
    private static void Rings(Canvas c, Xf x, Col skin, Col flesh, Col core)
    {
        Art.Blob(c, x.Circle(0, 0, 46), skin, x.W(3.5f), 0);
        c.Fill(x.Circle(0, 0, 40), new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(40), (0, flesh.Lighten(0.3f)), (1, flesh)));
        c.Fill(x.Circle(0, 0, 12), core, 0.7f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120 * MathF.PI / 180;
            c.Fill(x.Ellipse(MathF.Cos(a) * 6, MathF.Sin(a) * 6, 2.5f, 4, i * 120), core.Shade(0.3f));
        }
    }

    private static void MelonSection(Canvas c, Xf x)
    {
        // Discs of shrinking radius are stacked, each leaving a ring of the one below: 5 units of
        // rind, 3 of pale green and 2 of white around the red flesh. Painting them in another
        // order would bury the smaller ones.
        Art.Blob(c, x.Circle(0, 0, 46), Col.Hex("#2E9E48"), x.W(3.5f), 0);
        c.Fill(x.Circle(0, 0, 41), Col.Hex("#B8F0A0"));
        c.Fill(x.Circle(0, 0, 38), Col.Hex("#FFF3EC"));
        c.Fill(x.Circle(0, 0, 36), new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(36), (0, Col.Hex("#FF6B7D")), (1, Col.Hex("#FF3B55"))));
        for (int i = 0; i < 9; i++)
        {
            float a = (i * 40 + 10) * MathF.PI / 180;
            c.Fill(x.Ellipse(MathF.Cos(a) * 22, MathF.Sin(a) * 22, 2.6f, 4.6f, i * 40 + 100), Col.Hex("#2A1A1A"));
        }
    }

    private static void AppleSection(Canvas c, Xf x)
    {
        Art.Blob(c, x.Circle(0, 0, 46), Apple, x.W(3.5f), 0);
        c.Fill(x.Circle(0, 0, 42), new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(42), (0, Col.Hex("#FFF8E1")), (1, Col.Hex("#FFE9B0"))));
        c.Fill(x.Star(0, 0, 16, 7, 5, -90, 0.4f), Col.Hex("#F4DC9A"));
        for (int i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, like the star above, so that a pip lies on the axis of each
            // of its five points.
            float a = (i * 72 - 90) * MathF.PI / 180;
            c.Fill(x.Ellipse(MathF.Cos(a) * 9, MathF.Sin(a) * 9, 2.4f, 4, i * 72), Col.Hex("#6B3A1E"));
        }
    }

    private static void KiwiSection(Canvas c, Xf x)
    {
        Art.Blob(c, x.Circle(0, 0, 46), Kiwi, x.W(3.5f), 0);
        c.Fill(x.Circle(0, 0, 42), new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(42), (0, Col.Hex("#D8F58C")), (0.5f, Col.Hex("#8FD14F")), (1, Col.Hex("#5FAF2E"))));
        for (int i = 0; i < 24; i++)
        {
            float a = i * 15 * MathF.PI / 180;
            c.Stroke(x.Line(MathF.Cos(a) * 12, MathF.Sin(a) * 12, MathF.Cos(a) * 36, MathF.Sin(a) * 36), x.W(1.4f), Col.White.WithA(0.35f));
            // Seeds alternate between radius 17 and 20, so neighbours 15 degrees apart do not form
            // one plain ring.
            float r = 17 + (i % 2) * 3;
            c.Fill(x.Ellipse(MathF.Cos(a) * r, MathF.Sin(a) * r, 1.6f, 3, i * 15 + 90), Col.Hex("#1E1A10"));
        }
        c.Fill(x.Ellipse(0, 0, 10, 8), Col.Hex("#FBFFE0"));
    }

    private static void StrawberrySection(Canvas c, Xf x)
    {
        var body = x.B().MoveTo(0, 46).CubicTo(-30, 36, -46, 6, -42, -14).CubicTo(-38, -40, -8, -42, 0, -34)
            .CubicTo(8, -42, 38, -40, 42, -14).CubicTo(46, 6, 30, 36, 0, 46).Build();
        Art.Blob(c, body, Straw, x.W(3.5f), 0);
        // The flesh repeats the body's shape at a smaller size with its own points, so a change to
        // the body contour needs a matching one here to keep the red border even.
        var inner = x.B().MoveTo(0, 34).CubicTo(-22, 26, -32, 4, -30, -10).CubicTo(-28, -26, -8, -28, 0, -22)
            .CubicTo(8, -28, 28, -26, 30, -10).CubicTo(32, 4, 22, 26, 0, 34).Build();
        c.Fill(inner, new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(34), (0, Col.Hex("#FFF0F0")), (0.6f, Col.Hex("#FF9AA8")), (1, Col.Hex("#FF5A6E"))));
        c.Stroke(x.B().MoveTo(0, -20).QuadTo(3, 6, 0, 28).Build(false), x.W(5), Col.White.WithA(0.6f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30 * MathF.PI / 180;
            // Seeds follow an ellipse and not a circle, moved down by 4 to suit the fruit's shape:
            // i = 0 is at (37, 4) and i = 3 at (0, 38).
            c.Fill(x.Ellipse(MathF.Cos(a) * 37, MathF.Sin(a) * 34 + 4, 1.6f, 2.6f, i * 30 + 90), Col.Hex("#FFE58A"));
        }
    }

    private static void PineSection(Canvas c, Xf x)
    {
        Art.Blob(c, x.Circle(0, 0, 46), Col.Hex("#C7852A"), x.W(3.5f), 0);
        c.Fill(x.Circle(0, 0, 41), new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(41), (0, Col.Hex("#FFF3A6")), (1, Col.Hex("#FFD23F"))));
        for (int i = 0; i < 16; i++)
        {
            float a = i * 22.5f * MathF.PI / 180;
            c.Stroke(x.Line(MathF.Cos(a) * 13, MathF.Sin(a) * 13, MathF.Cos(a) * 38, MathF.Sin(a) * 38), x.W(1.6f), Col.Hex("#F0B429").WithA(0.6f));
        }
        c.Fill(x.Circle(0, 0, 11), Col.Hex("#FFF7CF"));
        for (int i = 0; i < 12; i++)
        {
            float a = (i * 30 + 15) * MathF.PI / 180;
            // At radius 43.5 with size 1.8 the dots span 41.7 to 45.3, which keeps them inside the
            // skin between 41 and 46.
            c.Fill(x.Circle(MathF.Cos(a) * 43.5f, MathF.Sin(a) * 43.5f, 1.8f), Col.Hex("#7A4A1A"));
        }
    }

    private static void CocoSection(Canvas c, Xf x)
    {
        Art.Blob(c, x.Circle(0, 0, 46), Coco, x.W(3.5f), 0);
        c.Fill(x.Circle(0, 0, 40), Col.Hex("#FFFDF7"));
        c.Stroke(x.Circle(0, 0, 40), x.W(2), Col.Hex("#E9E0CF"));
        c.Fill(x.Circle(0, 0, 28), new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(28), (0, Col.Hex("#F4F8FB")), (1, Col.Hex("#DCE6EC"))));
        Art.Glint(c, x.P(-10, -10).X, x.P(-10, -10).Y, x.W(7), 0.8f);
    }

    private static void PassionSection(Canvas c, Xf x)
    {
        Art.Blob(c, x.Circle(0, 0, 46), Col.Hex("#6B2A6E"), x.W(3.5f), 0);
        c.Fill(x.Circle(0, 0, 41), Col.Hex("#FFF1D0"));
        c.Fill(x.Circle(0, 0, 36), new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(36), (0, Col.Hex("#FFD45C")), (1, Col.Hex("#F2A20C"))));
        var r = new Rng(19);
        for (int i = 0; i < 22; i++)
        {
            // The square root spreads the seeds evenly by area, as in OrangeWhole. With draws up
            // to 1, the centres stay within 28 and the pulp around them within 33, inside the
            // flesh radius of 36, so no mask is used.
            float a = r.Range(0, 6.283f), d = MathF.Sqrt(r.Next()) * 28;
            float px = MathF.Cos(a) * d, py = MathF.Sin(a) * d;
            c.Fill(x.Circle(px, py, 5), Col.Hex("#FFE9A0").WithA(0.7f));
            c.Fill(x.Ellipse(px, py, 2.2f, 3, r.Range(0, 180)), Col.Hex("#2A1A10"));
        }
    }

    public static void Mango(Canvas c, Xf x)
    {
        var p = x.B().MoveTo(-36, 10).CubicTo(-44, -24, -8, -46, 18, -38).CubicTo(44, -30, 48, 6, 30, 26).CubicTo(12, 44, -28, 42, -36, 10).Build();
        var m = c.FillMask(p);
        // Three colours blend from lower left to upper right. Art.Blob takes a single colour, so
        // the fill, gloss and outline are separate steps here and in Peach.
        c.Paint(m, new LinearPaint(x.P(-40, 30).X, x.P(-40, 30).Y, x.P(40, -40).X, x.P(40, -40).Y, (0, Col.Hex("#FF7A2F")), (0.5f, Col.Hex("#FFB52E")), (1, Col.Hex("#D8D84A"))));
        Art.Gloss(c, m, x.P(-44, -44).X, x.P(-44, -44).Y, x.P(46, 42).X, x.P(46, 42).Y, 0.35f);
        c.Stroke(p, x.W(4), Col.Hex("#B4531A"));
        Leaf(c, x, 18, -38, 40, -50, 8);
    }

    public static void Peach(Canvas c, Xf x)
    {
        var p = x.B().MoveTo(0, -32).CubicTo(20, -46, 48, -30, 44, 0).CubicTo(40, 34, 14, 44, 0, 44).CubicTo(-14, 44, -40, 34, -44, 0).CubicTo(-48, -30, -20, -46, 0, -32).Build();
        var m = c.FillMask(p);
        c.Paint(m, new RadialPaint(x.P(-12, -10).X, x.P(-12, -10).Y, x.W(60), (0, Col.Hex("#FFD2A0")), (0.6f, Col.Hex("#FFA07A")), (1, Col.Hex("#F2606A"))));
        // The crease goes between fill and gloss, so that the shine lies over it.
        c.Stroke(x.B().MoveTo(0, -30).QuadTo(12, 6, 2, 42).Build(false), x.W(2.5f), Col.Hex("#E0605A"), 0.6f);
        Art.Gloss(c, m, x.P(-44, -44).X, x.P(-44, -44).Y, x.P(44, 44).X, x.P(44, 44).Y, 0.3f);
        c.Stroke(p, x.W(4), Col.Hex("#C84850"));
        Leaf(c, x, 0, -34, 26, -48, 8);
    }

    public static void Tomato(Canvas c, Xf x)
    {
        var col = Col.Hex("#F2402F");
        Art.Blob(c, x.Ellipse(0, 4, 44, 38), col, x.W(4.5f), 0.45f);
        c.Fill(x.Squash(1, 0.5f).Star(0, -60, 20, 7, 5, -90, 0.3f), LeafGreen);
        c.Stroke(x.Line(0, -30, 2, -40), x.W(5), LeafGreen.Shade(0.2f));
    }
}
