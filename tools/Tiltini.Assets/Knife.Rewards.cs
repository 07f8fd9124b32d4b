/*
 * Paints the game's reward and counter pictures: badges, animal avatars, coins, hearts, a timer
 * and confetti. Each method returns a new canvas, except Face, which paints onto the one Avatar
 * hands it; CoinStack likewise reuses Coin. Later strokes cover earlier ones, so the order of
 * statements decides what overlaps what. Where a drop shadow is wanted, Art.Shadowed comes last,
 * so that it receives the finished picture. The methods share no state, and most use fixed pixel
 * positions, while Coin and Face place their shapes through an Xf.
 */
using System.Numerics;

namespace Tiltini.Assets;

public static partial class Knife
{
    // ---- rewards and counters ----

    private static Canvas Badge(int b)
    {
        const int w = 220, h = 240;
        var c = new Canvas(w, h);
        // Arms are tested from the top, so each range starts where the previous one ended: 3 and 4
        // are silver, 5 and 6 gold. Anything from 10 up takes the last colour.
        var metal = b switch
        {
            <= 2 => Col.Hex("#E0955A"),
            <= 4 => Col.Hex("#CBD5E1"),
            <= 6 => Col.Hex("#FFC93C"),
            7 => Col.Hex("#8FE3FF"),
            8 => Col.Hex("#FF5E7E"),
            9 => Col.Hex("#4FDB8E"),
            _ => Col.Hex("#B98CFF"),
        };
        var ribbon = b % 2 == 0 ? Pal.Blue : Pal.Red;
        if (b >= 10)
            for (int i = 0; i < 16; i++)
            {
                // Sixteen steps of 22.5 degrees close the circle, with 10 degrees of ray and 12.5
                // of gap. The radius of 108 around x = 110 just fits the 220 pixel width.
                var ray = new PathBuilder().MoveTo(110, 110).Arc(110, 110, 108, 108, i * 22.5f, i * 22.5f + 10).Build();
                c.Fill(ray, Col.Hex("#FFE066").WithA(0.6f));
            }
        // Ribbon tails.
        foreach (float sx in new[] { -1f, 1f })
        {
            // The top edge at y = 150 lies under the medal, whose rim at 58 pixels from the axis
            // is at about y = 151, so the ribbon seems to come from behind.
            var tail = Shapes.Poly(new(110 + sx * 18, 150), new(110 + sx * 58, 150), new(110 + sx * 66, 232), new(110 + sx * 44, 214), new(110 + sx * 26, 236));
            Art.Blob(c, tail, ribbon, 3, 0.2f);
        }
        if (b >= 6)
        {
            foreach (float sx in new[] { -1f, 1f })
                c.Stroke(new PathBuilder().Arc(110, 112, 82, 82, sx < 0 ? 108 : 72, sx < 0 ? 240 : -60).Build(false), 4, (b >= 8 ? Col.Hex("#FFC93C") : Pal.Leaf).Shade(0.3f));
            foreach (float sx in new[] { -1f, 1f })
                for (int i = 0; i < 6; i++)
                {
                    // Leaves follow a circle around the medal, each pointing up along it.
                    float a = (112 + i * 24) * MathF.PI / 180;
                    // The minus sign puts sx = 1 on the right, since the cosine is negative from
                    // 112 to 232 degrees. The first leaf sits near (141, 188) at the bottom and
                    // the last near (161, 47) at the top.
                    var p = new Vector2(110 - sx * 82 * MathF.Cos(a), 112 + 82 * MathF.Sin(a));
                    // This is the direction in which p moves as the angle grows, with length 1, so
                    // the leaf is 26 pixels long and lies along the circle.
                    var t = new Vector2(sx * MathF.Sin(a), MathF.Cos(a));
                    var leaf = Shapes.Leaf(p, p + t * 26, 8);
                    Art.Blob(c, leaf, b >= 8 ? Col.Hex("#FFC93C") : Pal.Leaf, 2.5f, 0.3f);
                }
        }
        if (b >= 8)
            foreach (float sx in new[] { -1f, 1f })
            {
                for (int f = 0; f < 3; f++)
                {
                    // Moves each feather further up than the one before. The greyer first feather
                    // ends up at the back because the white ones are painted over it.
                    float k = f * 14;
                    var wing = new PathBuilder().MoveTo(110 + sx * 56, 120 - k * 0.6f).CubicTo(110 + sx * (96 - k * 0.4f), 110 - k, 110 + sx * (108 - k * 0.5f), 70 - k, 110 + sx * (106 - k * 0.3f), 40 - k * 0.4f)
                        .CubicTo(110 + sx * (90 - k * 0.3f), 62 - k * 0.5f, 110 + sx * 76, 80 - k * 0.5f, 110 + sx * 58, 92 - k * 0.5f).Build();
                    Art.Blob(c, wing, f == 0 ? Col.Hex("#E8EEF8") : Col.White, 3, 0.15f);
                }
            }
        var disc = Shapes.Circle(110, 112, 70);
        c.Fill(disc, new RadialPaint(88, 86, 120, (0, metal.Lighten(0.45f)), (0.6f, metal), (1, metal.Shade(0.35f))));
        c.Stroke(disc, 6, metal.Shade(0.5f));
        var inner = Shapes.Circle(110, 112, 54);
        c.Fill(inner, new RadialPaint(130, 136, 90, (0, metal.Lighten(0.1f)), (1, metal.Shade(0.2f))));
        c.Stroke(inner, 3, metal.Lighten(0.5f));
        // Integer division, capped at three: b = 2 gives 1, 4 gives 2, 6 gives 3, and 8 or more
        // stays at 3.
        int stars = Math.Min(3, (b + 1) / 2);
        // Badges 1, 3, 5 and 7 show one large star whatever the count says; even ones, and all
        // from 9 up, show the row.
        if (b % 2 == 1 && b < 9)
        {
            c.Fill(Shapes.Star(110, 114, 36, 16, 5, -90, 0.18f), metal.Lighten(0.6f));
            c.Stroke(Shapes.Star(110, 114, 36, 16, 5, -90, 0.18f), 3, metal.Shade(0.45f));
        }
        else
        {
            for (int i = 0; i < stars; i++)
            {
                // Centres the row on x = 110 with 30 pixels between stars: two sit at 95 and 125,
                // three at 80, 110 and 140, with the middle one raised by 8.
                float sx = 110 + (i - (stars - 1) / 2f) * 30, sy = 114 - (stars == 3 && i == 1 ? 8 : 0);
                float sr = stars == 1 ? 34 : 18;
                c.Fill(Shapes.Star(sx, sy, sr, sr * 0.45f, 5, -90, 0.18f), metal.Lighten(0.6f));
                c.Stroke(Shapes.Star(sx, sy, sr, sr * 0.45f, 5, -90, 0.18f), 2.5f, metal.Shade(0.45f));
            }
        }
        if (b >= 9)
        {
            // The crown's base at y = 44 overlaps the medal's top edge at 42, so it has to be
            // painted after the medal to sit on it.
            var crown = Shapes.Poly(new(76, 44), new(76, 14), new(93, 30), new(110, 6), new(127, 30), new(144, 14), new(144, 44));
            Art.Blob(c, crown, Col.Hex("#FFC93C"), 3.5f, 0.4f);
            Art.Blob(c, Shapes.Circle(110, 32, 6), Col.Hex("#FF4D6D"), 2, 0.6f);
        }
        if (b >= 7) Art.Blob(c, Shapes.Circle(110, 178, 10), b == 7 ? Pal.Sky : b == 8 ? Pal.Red : b == 9 ? Pal.Green : Pal.Purple, 2.5f, 0.7f);
        Art.Gloss(c, c.FillMask(disc), 40, 42, 180, 182, 0.35f);
        Art.Glint(c, 80, 70, 10);
        return Art.Shadowed(c, 6, 5, 0.28f);
    }

    /// <summary>
    /// Valid numbers are 1 to 8. The colour lookup uses a - 1, so any other number throws there,
    /// before the switch, and the default case is reached for 8 alone.
    /// </summary>
    private static Canvas Avatar(int a)
    {
        const int s = 200;
        var c = new Canvas(s, s);
        Col[] bgs = [Col.Hex("#FFD6E8"), Col.Hex("#D6ECFF"), Col.Hex("#FFE9C7"), Col.Hex("#E2F7D6"), Col.Hex("#FFE0CC"), Col.Hex("#DDF7EE"), Col.Hex("#EDE2FF"), Col.Hex("#D6F1FF")];
        var bg = Shapes.Circle(100, 100, 96);
        c.Fill(bg, new RadialPaint(80, 70, 140, (0, bgs[a - 1].Lighten(0.5f)), (1, bgs[a - 1])));
        // The face goes on its own canvas so that clipping it to the disc cuts ears and chin
        // without touching the background. The white ring drawn afterwards covers the cut edge.
        var layer = new Canvas(s, s);
        var x = new Xf(100, 108, 150);
        switch (a)
        {
            case 1: Face(layer, x, Col.Hex("#FFB35C"), "cat"); break;
            case 2: Face(layer, x, Col.Hex("#C98B5A"), "dog"); break;
            case 3: Face(layer, x, Col.Hex("#A9744A"), "bear"); break;
            case 4: Face(layer, x, Col.Hex("#FFFFFF"), "panda"); break;
            case 5: Face(layer, x, Col.Hex("#FF8A3D"), "fox"); break;
            case 6: Face(layer, x, Col.Hex("#7ED957"), "frog"); break;
            case 7: Face(layer, x, Col.Hex("#F4F0FF"), "bunny"); break;
            default: Face(layer, x, Col.Hex("#3A4060"), "penguin"); break;
        }
        layer.ClipTo(c.FillMask(Shapes.Circle(100, 100, 96)));
        c.Draw(layer, 0, 0);
        c.Stroke(bg, 8, Col.White);
        c.Stroke(Shapes.Circle(100, 100, 100), 2, Pal.Ink.WithA(0.2f));
        return c;
    }

    /// <summary>
    /// Positions are relative to the face's centre and go through x, as do line widths through x.W,
    /// so the face scales as a whole. The kind string selects ears, head shape and markings; an
    /// unknown kind gets the common head with no ears.
    /// </summary>
    private static void Face(Canvas c, Xf x, Col fur, string kind)
    {
        var line = fur.Shade(0.45f);
        if (kind == "penguin") line = Col.Hex("#1E2236");
        // Ears first so the head overlaps them.
        switch (kind)
        {
            case "cat":
            case "fox":
                foreach (float sx in new[] { -1f, 1f })
                {
                    var ear = x.Poly(new(sx * 40, -4), new(sx * 38, -50), new(sx * 12, -30));
                    Art.Blob(c, ear, fur, x.W(3), 0.1f);
                    c.Fill(x.Poly(new(sx * 34, -12), new(sx * 34, -40), new(sx * 18, -28)), Col.Hex("#FFB3C8"));
                }
                break;
            case "bear":
            case "panda":
                foreach (float sx in new[] { -1f, 1f })
                {
                    var earCol = kind == "panda" ? Col.Hex("#2E3040") : fur;
                    Art.Blob(c, x.Circle(sx * 32, -32, 14), earCol, x.W(3), 0.2f);
                    if (kind == "bear") c.Fill(x.Circle(sx * 32, -32, 7), Col.Hex("#E8B48A"));
                }
                break;
            case "dog":
                foreach (float sx in new[] { -1f, 1f })
                    Art.Blob(c, x.Ellipse(sx * 40, -2, 12, 26, sx * 20), fur.Shade(0.3f), x.W(3), 0.1f);
                break;
            case "bunny":
                foreach (float sx in new[] { -1f, 1f })
                {
                    Art.Blob(c, x.Ellipse(sx * 16, -50, 10, 30, sx * 8), fur, x.W(3), 0.1f);
                    c.Fill(x.Ellipse(sx * 16, -48, 5, 22, sx * 8), Col.Hex("#FFB3C8"));
                }
                break;
            case "frog":
                // These bumps hold the frog's eyes, so their centre must match the ex and ey
                // values of 22 and -30 chosen further down.
                foreach (float sx in new[] { -1f, 1f }) Art.Blob(c, x.Circle(sx * 22, -30, 16), fur, x.W(3), 0.2f);
                break;
        }
        var head = kind switch
        {
            "frog" => x.Ellipse(0, 2, 44, 34),
            "penguin" => x.Ellipse(0, 4, 40, 42),
            _ => x.Ellipse(0, 4, 42, 38),
        };
        Art.Blob(c, head, fur, x.W(3), 0.25f);
        if (kind == "fox")
        {
            c.Fill(x.B().MoveTo(-40, 8).QuadTo(-20, 6, 0, 36).QuadTo(20, 6, 40, 8).QuadTo(30, 40, 0, 42).QuadTo(-30, 40, -40, 8).Build(), Col.White);
        }
        if (kind == "penguin") c.Fill(x.B().MoveTo(0, -10).CubicTo(-40, -30, -40, 40, 0, 42).CubicTo(40, 40, 40, -30, 0, -10).Build(), Col.White);
        // The pale muzzle has to come before the nose and smile, which are drawn over it.
        if (kind == "dog" || kind == "bear") c.Fill(x.Ellipse(0, 20, 18, 13), Col.Hex("#FFE7CC"));
        // Eyes: big, dark and shiny.
        float ey = kind == "frog" ? -30 : -2, ex = kind == "frog" ? 22 : 16;
        foreach (float sx in new[] { -1f, 1f })
        {
            if (kind == "panda") c.Fill(x.Ellipse(sx * 17, -2, 12, 14, sx * -25), Col.Hex("#2E3040"));
            if (kind == "frog") c.Fill(x.Circle(sx * ex, ey, 10), Col.White);
            // The panda needs three layers: the dark patch, then a white eye, then a smaller dark
            // pupil. For the others this ellipse is the dark eye itself.
            c.Fill(x.Ellipse(sx * ex, ey, 6.5f, 7.5f), kind == "panda" ? Col.White : Col.Hex("#2A2236"));
            if (kind == "panda") c.Fill(x.Circle(sx * ex, ey, 4.5f), Col.Hex("#2A2236"));
            // The offset of -2 is not multiplied by sx, so both eyes catch the light on the same
            // side instead of mirroring each other.
            c.Fill(x.Circle(sx * ex - 2, ey - 3, 2.4f), Col.White);
            c.Fill(x.Ellipse(sx * 27, 16, 7, 4.5f), Col.Hex("#FF7FA8").WithA(0.55f));
        }
        // Nose and smile.
        if (kind == "penguin") Art.Blob(c, x.Poly(new(-8, 10), new(8, 10), new(0, 20)), Pal.Orange, x.W(2), 0.3f);
        else if (kind != "frog") c.Fill(x.Ellipse(0, 12, 5, 3.5f), Col.Hex("#3A2A30"));
        c.Stroke(x.B().MoveTo(-9, 20).QuadTo(-4, 26, 0, 20).QuadTo(4, 26, 9, 20).Build(false), x.W(2.6f), Col.Hex("#3A2A30"));
        if (kind == "cat" || kind == "bunny")
            foreach (float sx in new[] { -1f, 1f })
            {
                c.Stroke(x.Line(sx * 14, 14, sx * 34, 10), x.W(1.4f), line, 0.6f);
                c.Stroke(x.Line(sx * 14, 18, sx * 34, 20), x.W(1.4f), line, 0.6f);
            }
    }

    public static Canvas Coin(int s)
    {
        var c = new Canvas(s, s);
        // Line widths are tuned for a 120 pixel coin and scaled from there: the rim line of 3
        // becomes 2.75 at the size of 110 that CoinStack asks for.
        float k = s / 120f;
        var x = new Xf(s / 2f, s / 2f, s);
        var rim = x.Circle(0, 0, 46);
        c.Fill(rim, new LinearPaint(0, 0, 0, s, (0, Col.Hex("#FFE27A")), (1, Col.Hex("#E89A10"))));
        c.Stroke(rim, 3 * k, Col.Hex("#B06A08"));
        var face = x.Circle(0, 0, 37);
        // Paints and Art.Glint work in canvas pixels, so the centre and radius are converted with
        // x.P and x.W by hand, while shapes made by x need no conversion.
        c.Fill(face, new RadialPaint(x.P(-10, -12).X, x.P(-10, -12).Y, x.W(60), (0, Col.Hex("#FFF0A6")), (1, Col.Hex("#FFB81C"))));
        c.Stroke(face, 2.5f * k, Col.Hex("#D9890C"));
        c.Fill(x.Star(0, 1, 22, 10, 5, -90, 0.18f), Col.Hex("#FFD23F"));
        c.Stroke(x.Star(0, 1, 22, 10, 5, -90, 0.18f), 2.5f * k, Col.Hex("#C87A0A"));
        // A highlight on the upper left; radius 41 puts it on the ring between the face at 37 and
        // the rim at 46.
        c.Stroke(x.B().Arc(0, 0, 41, 41, 200, 250).Build(false), 4 * k, Col.White.WithA(0.7f));
        Art.Glint(c, x.P(24, -24).X, x.P(24, -24).Y, 9 * k);
        return c;
    }

    private static Canvas CoinStack()
    {
        var c = new Canvas(200, 200);
        for (int i = 0; i < 4; i++)
        {
            // Coins are stacked from the bottom up, from y = 172 to 118. An edge is 26 tall but
            // the step is 18, so each new coin covers the top of the one below.
            float y = 172 - i * 18, cx = 78;
            var edge = Shapes.RoundRect(cx - 56, y - 16, 112, 26, 13);
            c.Fill(edge, new LinearPaint(0, y - 16, 0, y + 10, (0, Col.Hex("#FFD23F")), (1, Col.Hex("#C87A0A"))));
            c.Stroke(edge, 3, Col.Hex("#A0600A"));
            c.Fill(Shapes.Ellipse(cx, y - 6, 52, 10), Col.Hex("#FFE27A"));
            c.Stroke(Shapes.Ellipse(cx, y - 6, 52, 10), 2, Col.Hex("#D9890C"));
        }
        // Painted after the stack so that this coin leans in front of it; at 110 pixels wide it
        // ends at x = 196, inside the 200 pixel canvas.
        c.Draw(Coin(110), 86, 70);
        return Art.Shadowed(c, 5, 4, 0.25f);
    }

    /// <summary>
    /// Full and empty hearts share canvas size and outline, so one can replace the other in a row
    /// without a shift.
    /// </summary>
    private static Canvas Heart(bool full)
    {
        var c = new Canvas(120, 110);
        var h = Shapes.Heart(60, 56, 50);
        if (full)
        {
            c.Fill(h, new LinearPaint(0, 10, 0, 106, (0, Col.Hex("#FF7A8C")), (1, Col.Hex("#E8203E"))));
            c.Stroke(h, 5, Col.Hex("#A8102A"));
            c.Fill(Shapes.Ellipse(38, 34, 14, 8, Shapes.Rot(-35, 38, 34)), Col.White.WithA(0.7f));
            c.Fill(Shapes.Circle(54, 26, 4), Col.White.WithA(0.6f));
        }
        else
        {
            c.Fill(h, Pal.Ink.WithA(0.35f));
            c.Stroke(h, 5, Col.Hex("#6A6F88"));
            c.Stroke(Shapes.Heart(60, 56, 40), 3, Col.White.WithA(0.25f));
        }
        return Art.Shadowed(c, 4, 3, 0.25f);
    }

    private static Canvas Timer()
    {
        var c = new Canvas(120, 120);
        Art.Blob(c, Shapes.RoundRect(50, 6, 20, 16, 5), Col.Hex("#9AA3B5"), 3, 0.3f);
        // Rotation is around (90, 26), the button's own centre, so it tilts in place. Both buttons
        // are drawn before the body, which hides their lower ends.
        Art.Blob(c, Shapes.RoundRect(82, 20, 16, 12, 4, Shapes.Rot(40, 90, 26)), Col.Hex("#9AA3B5"), 3, 0.3f);
        var body = Shapes.Circle(60, 66, 46);
        Art.Blob(c, body, Col.Hex("#46B8FF"), 5, 0.3f);
        c.Fill(Shapes.Circle(60, 66, 35), Col.White);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30 * MathF.PI / 180;
            // Angle 0 points right, so i = 0, 3, 6 and 9 are the thicker marks at three, six, nine
            // and twelve o'clock.
            c.Stroke(Shapes.Line(60 + MathF.Cos(a) * 28, 66 + MathF.Sin(a) * 28, 60 + MathF.Cos(a) * 32, 66 + MathF.Sin(a) * 32), i % 3 == 0 ? 3 : 2, Pal.Ink.WithA(0.6f));
        }
        // The line to (60, 34) ends exactly where the arc starts, 32 above the centre at -90
        // degrees. The wedge then sweeps 120 degrees clockwise, and the hands are drawn over it.
        c.Fill(new PathBuilder().MoveTo(60, 66).LineTo(60, 34).Arc(60, 66, 32, 32, -90, 30).Build(), Col.Hex("#FF4D5E").WithA(0.3f));
        c.Stroke(Shapes.Line(60, 66, 60, 42), 5, Pal.Ink);
        c.Stroke(Shapes.Line(60, 66, 78, 74), 4, Col.Hex("#FF4D5E"));
        c.Fill(Shapes.Circle(60, 66, 5), Pal.Ink);
        return Art.Shadowed(c, 4, 3, 0.25f);
    }

    /// <summary>
    /// Numbers 1 to 3 give a strip, a dot and a star; any other number gives the squiggle. Each
    /// canvas is cut close to its shape, so sizes differ between pieces.
    /// </summary>
    private static Canvas Confetti(int i)
    {
        switch (i)
        {
            case 1:
            {
                var c = new Canvas(44, 28);
                Art.Blob(c, Shapes.RoundRect(4, 6, 36, 16, 4, Shapes.Rot(-12, 22, 14)), Pal.Pink, 2, 0.3f);
                return c;
            }
            case 2:
            {
                var c = new Canvas(32, 32);
                Art.Blob(c, Shapes.Circle(16, 16, 12), Pal.Yellow, 2, 0.4f);
                return c;
            }
            case 3:
            {
                var c = new Canvas(40, 40);
                Art.Blob(c, Shapes.Star(20, 21, 17, 8, 5, -90, 0.2f), Pal.Teal, 2, 0.3f);
                return c;
            }
            default:
            {
                var c = new Canvas(44, 44);
                // Left open, because it is stroked as a line; closing it would join the two ends.
                // The 9 pixel dark stroke under the 6 pixel one leaves a 1.5 pixel outline on
                // either side.
                var p = new PathBuilder().MoveTo(6, 34).CubicTo(14, 10, 22, 40, 30, 18).QuadTo(34, 8, 40, 8).Build(false);
                c.Stroke(p, 9, Pal.Purple.Shade(0.3f));
                c.Stroke(p, 6, Pal.Purple);
                return c;
            }
        }
    }
}
