/*
 * Draws the decorations, bubbles, foam and reward pictures of the cocktail mode as vector art on
 * canvases. DrawDecor turns a decoration number into a drawing call, and both DecorSprite and
 * DecorIcon go through it, so a sprite and its icon show the same design. Some of these drawings
 * have a second use: Garnish puts them on juice icons, and CocktailPicture dresses its glasses
 * with them. AddAll queues the calls and supplies the index ranges. Random detail comes from
 * generators seeded with constants inside each method, so the order of random draws shapes the
 * picture and no state carries over between calls.
 */
using System.Numerics;

namespace Tiltini.Assets;

public static partial class Cocktail
{
    // ---- decorations ----

    private static readonly (int w, int h)[] DecorSize = [(320, 400), (160, 480), (320, 320), (220, 420), (360, 360), (400, 300), (340, 340), (220, 480)];

    /// <summary>
    /// The index d must be 0 to 7, because it reads DecorSize directly and a larger value throws.
    /// The drawing is sized from the longer side: d = 1 gives a 160 by 480 canvas, centre (80, 240)
    /// and size 480 * 0.94 = 451.2.
    /// </summary>
    private static Canvas DecorSprite(int d)
    {
        var (w, h) = DecorSize[d];
        var c = new Canvas(w, h);
        DrawDecor(c, d, new Xf(w / 2f, h / 2f, Math.Max(w, h) * 0.94f));
        return c;
    }

    /// <summary>
    /// Unlike DecorSprite, this uses the same square canvas for each decoration and passes the
    /// result through Art.Shadowed, so the icon has a shadow and the sprite has none.
    /// </summary>
    private static Canvas DecorIcon(int d)
    {
        var c = new Canvas(200, 200);
        DrawDecor(c, d, new Xf(100, 100, 184));
        return Art.Shadowed(c, 6, 5, 0.28f);
    }

    /// <summary>
    /// The case numbers must keep the order of DecorSize and DecorNames, since all three share the
    /// index. The default branch draws number 7 and also takes any number without a case.
    /// </summary>
    public static void DrawDecor(Canvas c, int d, Xf x)
    {
        switch (d)
        {
            case 0: Umbrella(c, x.Sub(0, 4, 84, 12)); break;
            case 1: BendyStraw(c, x, Pal.Red); break;
            case 2: RimSlice(c, "lemon", x.Sub(0, 0, 100, 15)); break;
            case 3: CherryPick(c, x); break;
            case 4: Flower(c, x.Sub(0, 0, 100, 10)); break;
            case 5: PaperFan(c, x); break;
            case 6: PineWedge(c, x.Sub(0, 4, 96, 0)); break;
            default: Sparkler(c, x); break;
        }
    }

    public static void Umbrella(Canvas c, Xf x)
    {
        c.Stroke(x.Line(0, -30, 0, 48), x.W(5), Col.Hex("#B77A45"));
        c.Stroke(x.Line(0, -30, 0, 48), x.W(2.5f), Col.Hex("#E4B07A"));
        // The canopy is one outline: a dome from left to right, then six scallops of 16 units back
        // from right to left. The first scallop runs from 48 to 32 and the last from -32 to -48,
        // which meets the starting point.
        var b = x.B().MoveTo(-48, -8).CubicTo(-44, -46, 44, -46, 48, -8);
        for (int k = 0; k < 6; k++)
        {
            float xa = 48 - k * 16, xb = xa - 16;
            b.QuadTo((xa + xb) / 2, -2, xb, -8);
        }
        var canopy = b.Build();
        var m = c.FillMask(canopy);
        c.Paint(m, Pal.Pink);
        // Stepping by two paints every other panel white, over -48 to -32, -16 to 0 and 16 to 32.
        // The triangles run past the scalloped hem, so the intersection with the canopy mask trims
        // them.
        for (int k = 0; k < 6; k += 2)
        {
            float xa = -48 + k * 16, xb = xa + 16;
            c.Paint(c.FillMask(x.Poly(new(0, -36), new(xa, 0), new(xb, 0))).Intersect(m), Col.White);
        }
        // The light-to-dark wash comes after the white panels so that it shades pink and white
        // alike.
        c.Paint(m, new LinearPaint(0, x.P(0, -40).Y, 0, x.P(0, -2).Y, (0, Col.White.WithA(0.3f)), (1, Pal.Ink.WithA(0.15f))));
        c.Stroke(canopy, x.W(3), Pal.Pink.Shade(0.45f));
        Art.Blob(c, x.Circle(0, -37, 4), Pal.Yellow, x.W(2), 0.4f);
    }

    public static void BendyStraw(Canvas c, Xf x, Col stripe)
    {
        var p = x.B().MoveTo(2, 48).LineTo(2, -26).QuadTo(2, -38, 10, -42).LineTo(16, -47).Build(false);
        // The darker stroke is 9 wide and the body painted over it 7.5, which leaves a rim of 0.75
        // on each side as the outline.
        c.Stroke(p, x.W(9), stripe.Shade(0.45f));
        var m = c.StrokeMask(p, x.W(7.5f));
        c.Paint(m, Col.White);
        // At x = 2 the slanted stripes cross at y = i * 6 + 4, so they run from -116 to 118 and
        // more than cover the straw, which lies between -47 and 48. The mask cuts off the rest.
        for (int i = -20; i < 20; i++)
            c.Paint(c.StrokeMask(x.Line(-30, i * 6 + 20, 30, i * 6 - 10), x.W(2.4f)).Intersect(m), stripe);
        for (int i = 0; i < 4; i++)
            c.Paint(c.StrokeMask(x.B().Arc(2, -30 + i * 2.5f, 4.5f, 1.2f, 0, 180).Build(false), x.W(0.8f)).Intersect(m), Pal.Ink, 0.35f);
        c.Paint(c.StrokeMask(x.Line(0.5f, 44, 0.5f, -24), x.W(1.4f)).Intersect(m), Col.White.WithA(0.7f));
    }

    private static void CherryPick(Canvas c, Xf x)
    {
        var pick = x.Line(-18, 48, 16, -36);
        c.Stroke(pick, x.W(3.2f), Col.Hex("#C98B4F"));
        var col = Col.Hex("#E5213F");
        Art.Blob(c, x.Circle(-6, 22, 14), col, x.W(3), 0.5f);
        Art.Blob(c, x.Circle(5, -2, 14), col, x.W(3), 0.5f);
        // The upper part of the stick is drawn again because the cherries have covered it. It
        // starts at (8, -14), just inside the edge of the upper cherry, so the stick seems to come
        // out of the fruit.
        c.Stroke(x.Line(8, -14, 16, -36), x.W(3.2f), Col.Hex("#C98B4F"));
        c.Fill(x.Star(17, -40, 9, 4, 5, -90, 0.2f), Pal.Yellow);
        c.Stroke(x.Star(17, -40, 9, 4, 5, -90, 0.2f), x.W(1.5f), Pal.Orange.Shade(0.3f));
    }

    private static void Flower(Canvas c, Xf x)
    {
        var petal = Col.Hex("#FF5FA2");
        for (int i = 0; i < 5; i++)
        {
            // Five petals at steps of 72 degrees fill the circle. Each is finished with its
            // outline and vein before the next begins, so a later petal overlaps its neighbour.
            var s = x.Sub(0, 0, 100, i * 72);
            var p = s.B().MoveTo(0, 0).CubicTo(-30, -8, -34, -46, 0, -48).CubicTo(34, -46, 30, -8, 0, 0).Build();
            var m = c.FillMask(p);
            c.Paint(m, new RadialPaint(x.P(0, 0).X, x.P(0, 0).Y, x.W(48), (0, Col.Hex("#C2185B")), (0.35f, petal), (1, Col.Hex("#FFB3D6"))));
            c.Stroke(p, x.W(2.5f), petal.Shade(0.4f));
            c.Stroke(s.B().MoveTo(0, -6).QuadTo(2, -24, 0, -40).Build(false), x.W(1.2f), Col.White.WithA(0.35f));
        }
        c.Fill(x.Circle(0, 0, 7), Col.Hex("#A0104A"));
        c.Stroke(x.B().MoveTo(0, 0).QuadTo(10, -12, 16, -30).Build(false), x.W(3.5f), Col.Hex("#FFD43B"));
        foreach (var (dx, dy) in new[] { (16f, -31f), (20f, -28f), (13f, -34f), (19f, -34f) })
            c.Fill(x.Circle(dx, dy, 2.2f), Col.Hex("#FFB300"));
    }

    private static void PaperFan(Canvas c, Xf x)
    {
        c.Stroke(x.Line(0, 20, 0, 38), x.W(5), Col.Hex("#B77A45"));
        var cols = new[] { Pal.Teal, Col.White, Pal.Yellow, Col.White };
        const int n = 12;
        for (int i = 0; i < n; i++)
        {
            // Twelve folds of 15 degrees cover the upper half circle, from 180 to 195 for i = 0 up
            // to 345 to 360 for i = 11.
            float a0 = 180 + i * 180f / n, a1 = a0 + 180f / n;
            var b = x.B().MoveTo(0, 20).Arc(0, 20, 48, 48, a0, a1);
            var w = b.Build();
            // White holds both odd places in the colour list, so the light tint below falls on
            // teal and yellow folds and the dark tint on white ones. Changing the list order
            // breaks that pairing.
            var col = cols[i % 4];
            c.Fill(w, col);
            // Pleats: each fold darkens on one side.
            c.Fill(w, i % 2 == 0 ? Col.White.WithA(0.2f) : Pal.Ink.WithA(0.12f));
            c.Stroke(w, x.W(1.2f), Pal.Teal.Shade(0.4f).WithA(0.8f));
        }
        c.Stroke(x.B().Arc(0, 20, 48, 48, 180, 360).Build(false), x.W(3), Pal.Teal.Shade(0.4f));
        Art.Blob(c, x.Circle(0, 20, 5), Pal.Red, x.W(2), 0.4f);
    }

    private static void Sparkler(Canvas c, Xf x)
    {
        c.Stroke(x.Line(0, 48, 0, -22), x.W(3), Col.Hex("#9AA3B5"));
        c.Stroke(x.Line(0, 10, 0, -22), x.W(5.5f), Col.Hex("#5C6270"));
        var cp = x.P(0, -28);
        c.Fill(x.Circle(0, -28, 24), new RadialPaint(cp.X, cp.Y, x.W(24), (0, Col.Hex("#FFF6C2").WithA(0.95f)), (0.4f, Col.Hex("#FFD43B").WithA(0.55f)), (1, Col.Hex("#FF9F1C").WithA(0))));
        // The seed keeps the sparks the same from run to run. Each spark draws angle, length and
        // width, and even ones also draw a glint size, so an added or moved draw changes all the
        // sparks after it.
        var r = new Rng(47);
        for (int i = 0; i < 26; i++)
        {
            // Sparks are about 13.8 degrees apart and shift by at most 6 either way, so neighbours
            // cannot swap places. Their length of 12 to 24 keeps the tips within the halo radius
            // of 24.
            float a = i * 360f / 26 + r.Range(-6, 6), len = r.Range(12, 24);
            float ar = a * MathF.PI / 180;
            var tip = new Vector2(MathF.Cos(ar) * len, -28 + MathF.Sin(ar) * len);
            c.Stroke(x.Line(MathF.Cos(ar) * 4, -28 + MathF.Sin(ar) * 4, tip.X, tip.Y), x.W(r.Range(0.8f, 1.6f)), i % 3 == 0 ? Col.White : Col.Hex("#FFE27A"));
            if (i % 2 == 0) Art.Glint(c, x.P(tip.X, tip.Y).X, x.P(tip.X, tip.Y).Y, x.W(r.Range(2, 4)));
        }
        Art.Glint(c, cp.X, cp.Y, x.W(9));
    }

    // ---- bubbles and foam ----

    private static Canvas Bubble(int b)
    {
        // b counts from 1 to 8, matching the loop in AddAll, hence the b - 1 below. Zero or nine
        // would throw.
        int[] sizes = [16, 20, 24, 30, 36, 44, 52, 64];
        int s = sizes[b - 1];
        var c = new Canvas(s, s);
        float r = s / 2f - 1, cx = s / 2f, cy = s / 2f;
        var body = Shapes.Circle(cx, cy, r);
        c.Fill(body, new RadialPaint(cx, cy, r, (0, Col.White.WithA(0.04f)), (0.75f, Col.White.WithA(0.12f)), (1, Col.White.WithA(0.42f))));
        // The rim is moved inwards so its stroke stays inside the body. For size 64 the radius is
        // 31, the rim sits at 28.76 and is 3.84 wide, so it ends at 30.68. The minimum values keep
        // the rim visible on the smallest bubbles.
        c.Stroke(Shapes.Circle(cx, cy, r - Math.Max(0.8f, s * 0.035f)), Math.Max(1.2f, s * 0.06f), Col.White.WithA(b % 2 == 0 ? 0.75f : 0.6f));
        // Different shines so a stream of bubbles does not look stamped.
        float hx = cx - r * 0.38f, hy = cy - r * 0.38f;
        if (b % 3 == 0) c.Fill(Shapes.Ellipse(hx, hy, r * 0.32f, r * 0.18f, Shapes.Rot(-45, hx, hy)), Col.White.WithA(0.9f));
        else c.Fill(Shapes.Circle(hx, hy, r * 0.2f), Col.White.WithA(0.9f));
        // Only bubbles from size 30 up get the lower right arc, and the line after it adds a small
        // dot to numbers 3, 5 and 7.
        if (b >= 4) c.Stroke(new PathBuilder().Arc(cx, cy, r * 0.7f, r * 0.7f, 20, 70).Build(false), Math.Max(1, s * 0.05f), Col.White.WithA(0.45f));
        if (b % 2 == 1 && b > 2) c.Fill(Shapes.Circle(cx + r * 0.35f, cy + r * 0.42f, r * 0.09f), Col.White.WithA(0.6f));
        return c;
    }

    private static Canvas Foam()
    {
        const int w = 1200, h = 120;
        var c = new Canvas(w, h);
        var r = new Rng(61);
        // The rectangle joins the bumps into one body. Bump centres lie between y = 40 and 52 with
        // a radius of at least 16, so even the highest reaches below the rectangle's top at 50,
        // and none rises above y = 10.
        var shape = Shapes.Rect(0, 50, w, h - 50);
        float xx = -10;
        // The row starts left of the canvas and runs on past its right edge, so the foam does not
        // thin out at either end.
        while (xx < w + 20)
        {
            float rr = r.Range(16, 30);
            shape.Add(Shapes.Circle(xx, 52 - r.Range(0, 12), rr));
            xx += rr * r.Range(1.0f, 1.5f);
        }
        var m = c.FillMask(shape);
        c.Paint(m, new LinearPaint(0, 14, 0, h, (0, Col.White), (0.45f, Col.Hex("#FFF9EE")), (0.8f, Col.Hex("#FFF3DE").WithA(0.85f)), (1, Col.Hex("#FFF3DE").WithA(0))));
        for (int i = 0; i < 150; i++)
        {
            float px = r.Range(0, w), py = r.Range(40, 100), rr = r.Range(3, 10);
            // Bubbles fade with depth, from full strength at y = 40 to about 0.14 at y = 100, so
            // they vanish along with the foam's own gradient.
            float a = 1 - (py - 40) / 70f;
            c.Paint(c.StrokeMask(Shapes.Circle(px, py, rr), 1.6f).Intersect(m), Col.Hex("#E8DCC8"), 0.7f * a);
            c.Paint(c.FillMask(Shapes.Circle(px - rr * 0.35f, py - rr * 0.35f, rr * 0.25f)).Intersect(m), Col.White, 0.9f * a);
        }
        return c;
    }

    // ---- cocktail pictures (rewards of the knife mode) ----

    private sealed record Mix(int Glass, Col Top, Col Bottom, float Level, Action<Canvas, Glasses.Def> Dress);

    private static Canvas CocktailPicture(int k)
    {
        const int w = 300, h = 420;
        var c = new Canvas(w, h);
        float s = 0.44f;
        // Maps glass coordinates into the picture: x = 300 lands on the middle at 150 and y = 862
        // lands 10 pixels above the bottom edge.
        var m = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(w / 2f - 300 * s, h - 10 - 862 * s);
        // Places a dressing by its position on the glass; P(510, 330) becomes about (242.4,
        // 175.9). As m only scales and moves, x and y do not affect each other, so P(0, 330).Y
        // gives the same height. Dressing sizes do not go through P, so a change to s moves them
        // without resizing them.
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        var mixes = new Mix[]
        {
            new(1, Col.Hex("#FFB23F"), Col.Hex("#FF7F00"), 0.8f, (cv, d) => RimSlice(cv, "orange", new Xf(P(510, 330).X, P(0, 330).Y, 90, 20))),
            new(2, Col.Hex("#86E8FF"), Col.Hex("#1C89DE"), 0.85f, (cv, d) => CherryPick(cv, new Xf(P(420, 110).X, P(0, 110).Y, 170, 25))),
            new(0, Col.Hex("#FFC2D6"), Col.Hex("#FF4F7A"), 0.85f, (cv, d) =>
            {
                BendyStraw(cv, new Xf(P(250, 80).X, P(0, 80).Y, 260, -8), Pal.Teal);
                Fruit.StrawberryWhole(cv, new Xf(P(480, 80).X, P(0, 80).Y, 80, 25));
            }),
            new(7, Col.Hex("#FFE89A"), Col.Hex("#F5B81C"), 0.85f, (cv, d) => RimSlice(cv, "lemon", new Xf(P(540, 255).X, P(0, 255).Y, 100, 25))),
            new(4, Col.Hex("#FFD14A"), Col.Hex("#F2304E"), 0.88f, (cv, d) =>
            {
                Umbrella(cv, new Xf(P(200, 20).X, P(0, 20).Y, 150, -20));
                PineWedge(cv, new Xf(P(480, 60).X, P(0, 60).Y, 90, 25));
            }),
            new(3, Col.Hex("#C9A2FF"), Col.Hex("#6A2DBD"), 0.6f, (cv, d) => Fruit.GrapeBunch(cv, new Xf(P(450, 110).X, P(0, 110).Y, 90, 15))),
            new(5, Col.Hex("#FFD0E4"), Col.Hex("#FF6FA8"), 0.85f, (cv, d) =>
            {
                BendyStraw(cv, new Xf(P(220, 60).X, P(0, 60).Y, 230, -6), Pal.Yellow);
                Fruit.MintLeaf(cv, new Xf(P(420, 110).X, P(0, 110).Y, 60, 30));
                Fruit.MintLeaf(cv, new Xf(P(360, 100).X, P(0, 100).Y, 54, -30));
            }),
            new(6, Col.Hex("#C98A4F"), Col.Hex("#5A2A10"), 0.9f, (cv, d) => Cream(cv, P(262, 170).X, P(0, 170).Y, 120)),
            new(8, Col.Hex("#DDFFEA"), Col.Hex("#4FC886"), 0.88f, (cv, d) =>
            {
                Fruit.MintLeaf(cv, new Xf(P(250, 60).X, P(0, 60).Y, 60, -25));
                Fruit.MintLeaf(cv, new Xf(P(330, 50).X, P(0, 50).Y, 56, 25));
                RimSlice(cv, "lime", new Xf(P(440, 64).X, P(0, 64).Y, 90, 20));
            }),
            new(9, Col.Hex("#FFCB6B"), Col.Hex("#FF6A2A"), 0.9f, (cv, d) =>
            {
                PaperFan(cv, new Xf(P(220, 40).X, P(0, 40).Y, 130, -15));
                Flower(cv, new Xf(P(460, 90).X, P(0, 90).Y, 80, 10));
            }),
            new(7, Col.Hex("#FFB3CF"), Col.Hex("#E8336B"), 0.85f, (cv, d) =>
            {
                Fruit.Raspberry(cv, new Xf(P(480, 240).X, P(0, 240).Y, 56, 15));
                Fruit.Raspberry(cv, new Xf(P(430, 236).X, P(0, 236).Y, 50, -15));
            }),
            new(2, Col.Hex("#FFF0A6"), Col.Hex("#FFB300"), 0.85f, (cv, d) => Sparkler(cv, new Xf(P(380, 60).X, P(0, 60).Y, 190, 20))),
        };
        // k runs from 1 to 12 and must have an entry in the list above. The loop in AddAll has to
        // change together with the list.
        var mix = mixes[k - 1];
        var def = Glasses.Get(mix.Glass, m);
        // A soft round glow behind the drink so each reward reads as a prize.
        c.Fill(Shapes.Circle(w / 2f, h * 0.52f, 140), new RadialPaint(w / 2f, h * 0.52f, 140, (0, Col.Hex("#FFF3C4").WithA(0.9f)), (0.7f, Col.Hex("#FFE08A").WithA(0.35f)), (1, Col.Hex("#FFE08A").WithA(0))));
        c.Fill(Shapes.Ellipse(w / 2f, h - 12, 90, 9), Pal.Ink.WithA(0.2f));
        Glasses.Liquid(c, mix.Glass, m, mix.Top, mix.Bottom, mix.Level);
        var inner = c.FillMask(def.Inner);
        var (ix0, iy0, ix1, iy1) = def.Inner.Bounds();
        // The remainder keeps the index inside Juices, for example 25 % 25 = 0 for k = 5. The copy
        // then takes the mix's colours and Fizz, and Texture reads nothing else from it.
        var j = Juices[(k * 5) % Juices.Length] with { Top = mix.Top, Bottom = mix.Bottom, Tex = Tex.Fizz };
        // Bubbles are scattered over the whole inner box, then cut to the liquid from 6 pixels
        // below its surface. With an inner height of 100 and a level of 0.8, the cut starts 26
        // below the top.
        Texture(c, inner.Intersect(c.FillMask(Shapes.Rect(0, iy1 - (iy1 - iy0) * mix.Level + 6, w, h))), j, ix0, iy0, ix1, iy1, 0.8f, k * 3);
        Glasses.Draw(c, mix.Glass, m, 0.8f);
        // Dressing comes after the glass, so garnishes and straws lie in front of it.
        mix.Dress(c, def);
        return c;
    }
}
