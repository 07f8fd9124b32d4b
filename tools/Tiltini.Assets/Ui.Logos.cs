/*
 * Draws the two word logos, two round marks and the house advert as a card and a banner. Each
 * picture method creates its own canvas, paints from back to front and returns it, so the order of
 * statements decides what covers what. WordArt and SodaCan paint onto a canvas given by the caller
 * and are shared by the two logos and the two adverts. Where a shadow or rim must follow a group
 * of parts, the group is first drawn on a separate layer and its silhouette is used.
 */
using System.Numerics;

namespace Tiltini.Assets;

public static partial class Ui
{
    // ---- logos and marks ----

    private static readonly Col[] LetterCols = [Col.Hex("#FF5E6E"), Col.Hex("#FF9F1C"), Col.Hex("#FFD43B"), Col.Hex("#6BDB5F"), Col.Hex("#22C3C3"), Col.Hex("#46A6FF"), Col.Hex("#9B5CFF"), Col.Hex("#FF6FB5"), Col.Hex("#FF9F1C")];

    /// <summary>Bouncy word art: each letter coloured, outlined, highlighted and tilted a little.</summary>
    private static void WordArt(Canvas c, string word, float cx, float baseline, float em, int colourOffset)
    {
        // A heavier pen than the bold font's. The advances depend on the pen, so the same value
        // must be used for measuring, for the glyph paths and for the stroke width.
        float pen = Font.BoldPen * 1.15f;
        float s = em / 100f;
        // Measured before drawing so that cx is the middle of the word and not its start.
        float total = word.Sum(ch => Font.Advance(ch, pen)) * s;
        float x = cx - total / 2;
        var letters = new List<(VPath p, Col col)>();
        for (int i = 0; i < word.Length; i++)
        {
            float adv = Font.Advance(word[i], pen) * s;
            // Even letters lean 6 degrees left on the baseline; odd ones lean 5 degrees right and
            // sit 6% of em higher.
            float rot = (i % 2 == 0 ? -6 : 5) * MathF.PI / 180, dy = i % 2 == 0 ? 0 : -em * 0.06f;
            // Glyphs are drawn with y up, so the negative scale turns them over for the canvas.
            // The rotation comes last and pivots near the letter's middle, half an advance across
            // and 35% of em above the baseline, so the tilt hardly shifts its place in the word.
            var m = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(x, baseline + dy) * Matrix3x2.CreateRotation(rot, new Vector2(x + adv / 2, baseline - em * 0.35f));
            // The colours wrap round, so a word may be longer than the list. colourOffset must not
            // be negative.
            letters.Add((Font.GlyphPath(word[i], pen, m), LetterCols[(i + colourOffset) % LetterCols.Length]));
            x += adv;
        }
        // Glyph paths are centre lines, so a letter's body is a stroke of this width and its rims
        // are wider strokes beneath.
        float pw = pen * s;
        var shadow = new Canvas(c.W, c.H);
        foreach (var (p, _) in letters) shadow.Stroke(p, pw + em * 0.2f, Pal.Ink);
        // The letters' shadows are merged into one silhouette before the alpha is applied, so
        // overlaps do not turn darker. The offset is truncated to whole pixels: em = 205 gives 12.
        c.Draw(shadow.Silhouette(Pal.Ink.WithA(0.35f)).Blurred(8), 0, (int)(em * 0.06f));
        // Each layer is finished for the whole word before the next begins; otherwise one letter's
        // rim would cover its neighbour's body. The difference in widths is split over two sides:
        // at em = 205 about 9 px of ink show around the body and about 8 px of white around that.
        foreach (var (p, _) in letters) c.Stroke(p, pw + em * 0.17f, Col.White);
        foreach (var (p, _) in letters) c.Stroke(p, pw + em * 0.09f, Pal.Ink);
        foreach (var (p, col) in letters)
        {
            // The bounds are those of the centre line, so half the stroke width is added at both
            // ends to stretch the gradient over the visible letter.
            var (_, y0, _, y1) = p.Bounds();
            c.Stroke(p, pw, new LinearPaint(0, y0 - pw / 2, 0, y1 + pw / 2, (0, col.Lighten(0.35f)), (0.55f, col), (1, col.Shade(0.2f))));
            // The shine is moved up and left by 0.2 pw and is 0.28 pw wide, so it reaches 0.34 pw
            // from the centre line and stays inside the body's half width of 0.5 pw.
            c.Stroke(p.Transform(Matrix3x2.CreateTranslation(-pw * 0.12f, -pw * 0.16f)), pw * 0.28f, Col.White.WithA(0.45f));
        }
    }

    private static Canvas LogoTiltini()
    {
        var c = new Canvas(900, 420);
        WordArt(c, "Tiltini", 372, 300, 205, 0);
        // A tilted cocktail glass spilling a drop, the game's idea in one picture.
        float s = 0.27f;
        // Scales first, then shifts so that glass point (300, 452) is the origin, since 81 / 0.27
        // = 300 and 122 / 0.27 is about 452. The glass then turns 22 degrees clockwise about that
        // point, which ends at (770, 226).
        var m = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(-81, -122) * Matrix3x2.CreateRotation(22 * MathF.PI / 180) * Matrix3x2.CreateTranslation(770, 226);
        var layer = new Canvas(c.W, c.H);
        // Liquid goes in before the glass so that the glass lies over the drink. Both need the
        // same index and matrix to line up.
        Glasses.Liquid(layer, 2, m, Col.Hex("#FFB3CF"), Col.Hex("#FF4F8A"), 0.7f);
        Glasses.Draw(layer, 2, m, 1.1f);
        // Taken from the finished layer, so the white rim runs round glass and drink as one shape.
        // It is drawn after the shadow and before the layer itself.
        var edge = layer.Dilated(5).Silhouette(Col.White);
        c.Draw(layer.Silhouette(Pal.Ink.WithA(0.3f)).Blurred(6), 0, 12);
        c.Draw(edge, 0, 0);
        c.Draw(layer, 0, 0);
        var drop = new PathBuilder().MoveTo(866, 118).CubicTo(882, 148, 888, 160, 878, 172).CubicTo(868, 182, 850, 174, 854, 156).CubicTo(856, 144, 862, 134, 866, 118).Build();
        // Stroked before filling: the fill hides the inner half, leaving a 5 px white rim that
        // matches the one round the glass.
        c.Stroke(drop, 10, Col.White);
        c.Fill(drop, Col.Hex("#FF6FA0"));
        c.Fill(Shapes.Ellipse(861, 158, 4, 7), Col.White.WithA(0.7f));
        Fruit.Cherries(c, new Xf(706, 128, 84, -20), false);
        foreach (var (gx, gy, r) in new[] { (120f, 60f, 16f), (640f, 380f, 12f), (880f, 330f, 10f) }) Art.Glint(c, gx, gy, r);
        return c;
    }

    /// <summary>
    /// Knife first, then the word, then the fruit, so the blade passes behind the letters and the
    /// fruit lies on top.
    /// </summary>
    private static Canvas LogoBlendaria()
    {
        var c = new Canvas(1000, 340);
        // A knife slices behind the word; fruit wedges fly off it.
        var knife = new Canvas(c.W, c.H);
        var kb = Shapes.Poly(new(120, 250), new(760, 90), new(880, 70), new(790, 110), new(130, 270));
        knife.Fill(kb, new LinearPaint(0, 80, 0, 270, (0, Col.Hex("#F4F8FF")), (1, Col.Hex("#AEB8C8"))));
        knife.Stroke(kb, 5, Col.Hex("#5A6276"));
        // The handle is turned about its own centre, (95, 265). Its -14 degrees match the blade's
        // upper edge, which rises 160 px over 640; change the two together.
        knife.Fill(Shapes.RoundRect(40, 248, 110, 34, 16, Shapes.Rot(-14, 95, 265)), Col.Hex("#2F3447"));
        c.Draw(knife, 0, 0);
        // Offset 3 starts this logo at the fourth colour, so it does not open with the same colour
        // as the other logo. Its nine letters go through the nine list entries once.
        WordArt(c, "Blendaria", 500, 245, 165, 3);
        Fruit.Section("orange", c, new Xf(940, 70, 90, 20));
        Fruit.Section("watermelon", c, new Xf(70, 90, 80, -20));
        Fruit.Section("kiwi", c, new Xf(930, 270, 66, 0));
        return c;
    }

    private static Canvas RobotMark()
    {
        var c = new Canvas(200, 200);
        var teal = Col.Hex("#3DDC97");
        c.Stroke(Shapes.Line(100, 40, 100, 18), 8, teal.Shade(0.3f));
        Art.Blob(c, Shapes.Circle(100, 16, 11), Pal.Yellow, 3, 0.5f);
        // The side pieces span x = 6 to 26 and 174 to 194, just touching the head's edges at 26
        // and 174. They come before the head so that its outline covers the seams.
        foreach (float sx in new[] { -1f, 1f }) Art.Blob(c, Shapes.RoundRect(100 + sx * 84 - 10, 90, 20, 50, 10), teal.Shade(0.1f), 4, 0.3f);
        var head = Shapes.RoundRect(26, 40, 148, 136, 48);
        Art.Blob(c, head, teal, 6, 0.35f);
        c.Fill(Shapes.RoundRect(46, 72, 108, 64, 28), Col.Hex("#1F3A4A"));
        foreach (float sx in new[] { -1f, 1f })
        {
            c.Fill(Shapes.Circle(100 + sx * 26, 100, 13), Col.Hex("#7FF0FF"));
            // The highlight is shifted left and up in both eyes rather than mirrored, so the light
            // comes from one side.
            c.Fill(Shapes.Circle(100 + sx * 26 - 4, 96, 4), Col.White);
        }
        c.Stroke(new PathBuilder().MoveTo(84, 120).QuadTo(100, 132, 116, 120).Build(false), 5, Col.Hex("#7FF0FF"));
        c.Fill(Shapes.Circle(60, 154, 6), Pal.Pink.WithA(0.8f));
        c.Fill(Shapes.Circle(140, 154, 6), Pal.Pink.WithA(0.8f));
        return Art.Shadowed(c, 5, 5, 0.25f);
    }

    private static Canvas FruitMark()
    {
        var c = new Canvas(200, 200);
        var slate = Col.Hex("#4A5270");
        c.Fill(Shapes.Circle(100, 104, 84), new LinearPaint(0, 20, 0, 188, (0, Col.Hex("#9AA3B8")), (1, slate)));
        c.Fill(Shapes.Circle(100, 104, 70), Col.Hex("#EEF1F7"));
        for (int i = 0; i < 8; i++)
        {
            // Each wedge owns 45 degrees less a 5 degree margin at both ends, and its arc is
            // trimmed by one more. The first arc runs from 6 to 39 degrees and the second starts
            // at 51, leaving a 12 degree gap for the pith.
            float a0 = i * 45 + 5, a1 = (i + 1) * 45 - 5;
            // The wedge starts 10 px out from the centre so that the tips do not meet in one
            // point.
            var seg = new PathBuilder().MoveTo(100 + MathF.Cos(a0 * MathF.PI / 180) * 10, 104 + MathF.Sin(a0 * MathF.PI / 180) * 10)
                .Arc(100, 104, 62, 62, a0 + 1, a1 - 1).Build();
            c.Fill(seg, new RadialPaint(100, 104, 64, (0, Col.Hex("#C9CFDD")), (1, Col.Hex("#7A8399"))));
        }
        c.Stroke(Shapes.Circle(100, 104, 84), 5, Col.Hex("#2A2F44"));
        // 200 to 250 degrees is the upper left. At radius 76 and width 6 the shine covers 73 to
        // 79, within the rind between 70 and 84.
        c.Stroke(new PathBuilder().Arc(100, 104, 76, 76, 200, 250).Build(false), 6, Col.White.WithA(0.5f));
        return Art.Shadowed(c, 5, 5, 0.25f);
    }

    // ---- house advert ----

    private static void SodaCan(Canvas c, Xf x)
    {
        var body = x.RoundRect(-30, -46, 60, 92, 10);
        // Kept and reused to clip the bands and the wave, which are drawn from -32 to 32, wider
        // than the body, so that they reach its edges without a gap.
        var bm = c.FillMask(body);
        // The ends are converted to canvas pixels but share one y, so the sheen stays horizontal
        // on the canvas when the can is tilted. In a frame at x = 450 with size 560 and 8 degrees
        // it runs from about 284 to 616.
        c.Paint(bm, new LinearPaint(x.P(-30, 0).X, 0, x.P(30, 0).X, 0, (0, Col.Hex("#C2185B")), (0.3f, Col.Hex("#FF5FA2")), (0.45f, Col.Hex("#FFB3D6")), (0.6f, Col.Hex("#FF5FA2")), (1, Col.Hex("#A0104A"))));
        c.Paint(c.FillMask(x.RoundRect(-32, -44, 64, 8, 4)).Intersect(bm), Col.Hex("#D8DEE9"));
        c.Paint(c.FillMask(x.RoundRect(-32, 38, 64, 8, 4)).Intersect(bm), Col.Hex("#D8DEE9"));
        var wave = x.B().MoveTo(-32, 4).CubicTo(-12, -8, 12, 16, 32, 2).LineTo(32, 20).CubicTo(12, 32, -12, 8, -32, 22).Build();
        c.Paint(c.FillMask(wave).Intersect(bm), Col.Hex("#FFD43B"));
        c.Fill(x.Star(0, -16, 12, 5, 5, -90, 0.2f), Col.White);
        c.Stroke(body, x.W(2), Col.Hex("#7A0A36"));
        // The lid is centred on the body's top edge and drawn after the outline, so it hides the
        // line there.
        c.Fill(x.Ellipse(0, -46, 24, 3.5f), Col.Hex("#E8ECF4"));
        c.Stroke(x.Ellipse(0, -46, 24, 3.5f), x.W(1.2f), Col.Hex("#8A93A8"));
    }

    private static Canvas AdvertCard()
    {
        const int w = 900, h = 1300;
        var c = new Canvas(w, h);
        var card = Shapes.RoundRect(0, 0, w, h, 60);
        // The card's mask clips the rays and bubbles, which would otherwise paint into the
        // transparent rounded corners.
        var cm = c.FillMask(card);
        c.Paint(cm, new RadialPaint(w / 2f, 520, 900, (0, Col.Hex("#7FE8FF")), (0.6f, Col.Hex("#3D8BFF")), (1, Col.Hex("#5B3FD9"))));
        for (int i = 0; i < 18; i++)
        {
            // Eighteen rays of 10 degrees, one each 20 degrees, make a full turn. The radius of
            // 1400 exceeds the distance to the farthest corner, about 900, so the arcs' ends stay
            // out of sight.
            var ray = new PathBuilder().MoveTo(w / 2f, 520).Arc(w / 2f, 520, 1400, 1400, i * 20, i * 20 + 10).Build();
            c.Paint(c.FillMask(ray).Intersect(cm), Col.White, 0.08f);
        }
        // The fixed seed gives the same bubbles on each run. Values are drawn in the order x, y,
        // radius; an added or moved call shifts all that follow.
        var r = new Rng(900);
        for (int i = 0; i < 40; i++)
        {
            float bx = r.Range(40, w - 40), by = r.Range(200, 1000), br = r.Range(8, 30);
            c.Paint(c.StrokeMask(Shapes.Circle(bx, by, br), 4).Intersect(cm), Col.White, 0.5f);
            c.Paint(c.FillMask(Shapes.Circle(bx - br * 0.35f, by - br * 0.35f, br * 0.25f)).Intersect(cm), Col.White, 0.8f);
        }
        // A layer of its own lets the shadow follow the can's outline and not the background's.
        var can = new Canvas(w, h);
        SodaCan(can, new Xf(w / 2f, 560, 560, 8));
        c.Draw(can.Silhouette(Pal.Ink.WithA(0.35f)).Blurred(16), 10, 24);
        c.Draw(can, 0, 0);
        Fruit.Section("lemon", c, new Xf(230, 760, 170, -20));
        Fruit.StrawberryWhole(c, new Xf(680, 780, 160, 20));
        Text(c, "Fizzy Pop", w / 2f, 250, 140, Col.White, Col.Hex("#C2185B"), 14);
        Text(c, "Pop into flavour!", w / 2f, 1000, 70, Col.White, Pal.Ink.WithA(0.8f), 8);
        var btn = Shapes.RoundRect(210, 1080, 480, 140, 70);
        // The darker copy lies 14 px lower and is drawn first, so its lower edge shows below the
        // button as thickness.
        c.Fill(Shapes.RoundRect(210, 1094, 480, 140, 70), Col.Hex("#2E9E48"));
        c.Fill(btn, new LinearPaint(0, 1080, 0, 1220, (0, Col.Hex("#8DF07A")), (1, Col.Hex("#3CC85A"))));
        c.Fill(Shapes.RoundRect(250, 1092, 400, 36, 18), Col.White.WithA(0.35f));
        Text(c, "GET IT", w / 2f, 1178, 76, Col.White, Col.Hex("#2E8A40"), 6);
        var tag = Shapes.RoundRect(w - 130, 30, 90, 54, 18);
        c.Fill(tag, Pal.Yellow);
        Text(c, "Ad", w - 85, 71, 40, Pal.Ink);
        // Drawn last, over the content. The path runs along the canvas edge, so only the inner 5
        // px of the 10 px line are visible on the sides.
        c.Stroke(card, 10, Col.White.WithA(0.9f));
        return c;
    }

    private static Canvas AdvertBanner()
    {
        const int w = 1080, h = 160;
        var c = new Canvas(w, h);
        var p = Shapes.RoundRect(0, 0, w, h, 24);
        c.Fill(p, new LinearPaint(0, 0, w, 0, (0, Col.Hex("#5B3FD9")), (0.5f, Col.Hex("#3D8BFF")), (1, Col.Hex("#22C3C3"))));
        var can = new Canvas(w, h);
        // At size 150 the body is 138 px tall before the tilt, which nearly fills the 160 px
        // banner; a larger can would be cut off.
        SodaCan(can, new Xf(90, 84, 150, -10));
        c.Draw(can, 0, 0);
        Text(c, "Fizzy Pop", 400, 78, 72, Col.White, Col.Hex("#C2185B"), 6);
        Text(c, "Taste the sparkle!", 400, 136, 40, Col.White, null, 0, false);
        var btn = Shapes.RoundRect(800, 36, 220, 90, 45);
        c.Fill(btn, new LinearPaint(0, 36, 0, 126, (0, Col.Hex("#8DF07A")), (1, Col.Hex("#3CC85A"))));
        c.Stroke(btn, 4, Col.Hex("#2E8A40"));
        // 910 is the middle of the button, 800 + 220 / 2. Labels are placed by number and do not
        // follow when a button or tag moves.
        Text(c, "GET", 910, 100, 50, Col.White, Col.Hex("#2E8A40"), 4);
        var tag = Shapes.RoundRect(w - 64, 8, 52, 32, 10);
        c.Fill(tag, Pal.Yellow);
        Text(c, "Ad", w - 38, 33, 24, Pal.Ink);
        return c;
    }
}
