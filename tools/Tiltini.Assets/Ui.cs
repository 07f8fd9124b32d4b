/*
 * Draws the game's interface pictures in code and registers each under a string name in an atlas.
 * AddAll is the entry point: it draws nothing itself but queues jobs, and each job paints its
 * pictures and adds them once the caller runs it. Icon paints a white glyph on a layer of its own
 * and passes it to Sticker for its rim and shadow, while the other drawing methods build a
 * finished picture from bottom to top. Later strokes cover earlier ones, so the order of the
 * drawing calls is part of each design. The nine-slice pieces also depend on border sizes given in
 * AddAll, which must agree with the shapes drawn here.
 */
using System.Numerics;

namespace Tiltini.Assets;

/// <summary>Interface pictures: icons, buttons, panels, logos and the house advert, sized for a 1080x1920 canvas.</summary>
public static partial class Ui
{
    public static readonly Col Primary = Col.Hex("#6C63FF");

    /// <summary>
    /// Each entry needs a matching case in Icon, and its picture is stored with the prefix "icon_",
    /// so "back" becomes "icon_back".
    /// </summary>
    public static readonly string[] IconNames =
    [
        "music_on", "music_off", "camera", "back", "controls_show", "controls_hide", "ad_video", "home", "close", "settings", "shake",
        "background", "glass", "topping", "decor", "wifi_off", "shop", "profile", "rank", "privacy", "play", "restart",
    ];

    /// <summary>
    /// Only fills the job list. The atlas gains these pictures when the jobs are run, so an
    /// exception from a drawing method surfaces then and not in this call.
    /// </summary>
    public static void AddAll(Atlas atlas, List<Action> jobs)
    {
        foreach (var n in IconNames)
        {
            string name = n;
            jobs.Add(() => atlas.Add($"icon_{name}", Icon(name)));
        }
        jobs.Add(() =>
        {
            atlas.Add("icon_lock", Lock());
            atlas.Add("hand_point", Hand());
            atlas.Add("star_full", StarIcon(true));
            atlas.Add("star_empty", StarIcon(false));
            atlas.Add("white", White());
            atlas.Add("circle_soft", SoftCircle());
        });
        jobs.Add(() =>
        {
            // The bracketed numbers are the nine-slice borders. At the sides they are at least the
            // shape's inset plus its corner radius, which keeps the curves out of the stretched
            // middle: 2 + 43 = 45 for the toast, 2 + 28 = 30 for the bars, 6 + 62 = 68 within 75
            // for the buttons. Change a radius or inset in a drawing method and these must be
            // checked too.
            atlas.Add("popup_frame", PopupFrame(), 100, 0.5f, 0.5f, [90, 100, 90, 90]);
            atlas.Add("button_green", Button(Col.Hex("#4CD964")), 100, 0.5f, 0.5f, [75, 74, 75, 66]);
            atlas.Add("button_blue", Button(Col.Hex("#3DA5FF")), 100, 0.5f, 0.5f, [75, 74, 75, 66]);
            atlas.Add("button_pink", Button(Col.Hex("#FF5FA2")), 100, 0.5f, 0.5f, [75, 74, 75, 66]);
            atlas.Add("button_grey", Button(Col.Hex("#A3ABBD")), 100, 0.5f, 0.5f, [75, 74, 75, 66]);
            atlas.Add("round_button", RoundButton());
            atlas.Add("panel_bg", Panel(), 100, 0.5f, 0.5f, [50, 50, 50, 50]);
            atlas.Add("toast_bg", Toast(), 100, 0.5f, 0.5f, [45, 45, 45, 45]);
            atlas.Add("loading_bar_bg", Bar(800, 60, false), 100, 0.5f, 0.5f, [30, 30, 30, 30]);
            atlas.Add("loading_bar_fill", Bar(800, 60, true), 100, 0.5f, 0.5f, [30, 30, 30, 30]);
            atlas.Add("selected_frame", SelectedFrame(), 100, 0.5f, 0.5f, [60, 60, 60, 60]);
            atlas.Add("item_cell", ItemCell(), 100, 0.5f, 0.5f, [46, 50, 46, 46]);
        });
        jobs.Add(() => atlas.Add("logo_tiltini", LogoTiltini()));
        jobs.Add(() => atlas.Add("logo_blendaria", LogoBlendaria()));
        jobs.Add(() =>
        {
            atlas.Add("logo_android", RobotMark());
            atlas.Add("logo_ios", FruitMark());
        });
        jobs.Add(() => atlas.Add("advert_card", AdvertCard()));
        jobs.Add(() => atlas.Add("advert_banner", AdvertBanner()));
    }

    // ---- text ----

    /// <summary>Draws a line of text centred on x with its baseline at y, optionally outlined.</summary>
    public static void Text(Canvas c, string text, float x, float y, float em, Paint fill, Col? outline = null, float outlineW = 0, bool bold = true, float tracking = 0)
    {
        float pen = bold ? Font.BoldPen : Font.RegularPen;
        // Letters are pen strokes along a path, not filled shapes, so the weight comes from the
        // pen width alone. The measured width w is needed to centre the line: with x = 540 and w =
        // 200 the text starts at 440.
        var (p, w) = Font.TextPath(text, em, pen, tracking);
        p = p.Transform(Matrix3x2.CreateTranslation(x - w / 2, y));
        // The pen is given in hundredths of the em, so the weight scales with the text: a pen of
        // 12 at em 50 gives a stroke of 6.
        float pw = pen * em / 100f;
        // A stroke spreads equally to both sides of its path, hence the doubling: with pw 10 and
        // outlineW 4 the outline is 18 wide and 4 shows on each side. It must come before the fill
        // stroke, which would otherwise be hidden.
        if (outline is { } o) c.Stroke(p, pw + outlineW * 2, o);
        c.Stroke(p, pw, fill);
    }

    // ---- icons: white glyphs with a soft dark rim so they read on any button ----

    private static Canvas Icon(string name)
    {
        const int s = 128;
        var g = new Canvas(s, s);
        var x = new Xf(64, 64, 104);
        var wht = Col.White;
        // Glyph coordinates are centred on (0, 0) with y growing downwards. White on white does
        // not show, so inner detail is made by erasing from the layer and, where needed, filling
        // again inside the hole. An erase also removes what was drawn before it, so these steps
        // cannot be reordered.
        switch (name)
        {
            case "music_on":
            case "music_off":
                g.Fill(x.Ellipse(-20, 30, 14, 10, -20), wht);
                g.Fill(x.Ellipse(24, 22, 14, 10, -20), wht);
                g.Stroke(x.Line(-8, 28, -8, -30), x.W(8), wht);
                g.Stroke(x.Line(36, 20, 36, -38), x.W(8), wht);
                g.Fill(x.Poly(new(-12, -26), new(40, -44), new(40, -28), new(-12, -10)), wht);
                if (name == "music_off")
                {
                    // Clears a band wider than the slash, 22 against 9, which leaves a gap of 6.5
                    // on either side so the slash stands apart from the note. Erasing after the
                    // slash was drawn would remove it.
                    g.Erase(g.StrokeMask(x.Line(-42, -42, 42, 42), x.W(22)));
                    g.Stroke(x.Line(-38, -38, 38, 38), x.W(9), Col.Hex("#FF5E6E"));
                }
                break;
            case "camera":
                g.Fill(x.RoundRect(-44, -24, 88, 62, 14), wht);
                g.Fill(x.RoundRect(-18, -36, 36, 20, 8), wht);
                // The hole has radius 21 and the disc put back has radius 13, so an empty ring 8
                // wide marks the lens.
                g.Erase(g.FillMask(x.Circle(0, 8, 21)));
                g.Fill(x.Circle(0, 8, 13), wht);
                g.Erase(g.FillMask(x.Circle(30, -12, 4)));
                break;
            case "back":
                g.Stroke(x.B().MoveTo(4, -34).LineTo(-32, 0).LineTo(4, 34).Build(false), x.W(14), wht);
                g.Stroke(x.Line(-30, 0, 36, 0), x.W(14), wht);
                break;
            case "controls_show":
            case "controls_hide":
            {
                // A quadratic curve reaches only half way to its control point, so controls at -46
                // and 46 give an eye 46 high, from -23 to 23. The hole of radius 18 cut next
                // therefore stays inside the lids.
                var eye = x.B().MoveTo(-46, 0).QuadTo(0, -46, 46, 0).QuadTo(0, 46, -46, 0).Build();
                g.Fill(eye, wht);
                g.Erase(g.FillMask(x.Circle(0, 0, 18)));
                g.Fill(x.Circle(0, 0, 10), wht);
                if (name == "controls_hide")
                {
                    // This slash is white like the eye, so the cleared band is the only thing that
                    // separates the two.
                    g.Erase(g.StrokeMask(x.Line(-40, -40, 40, 40), x.W(20)));
                    g.Stroke(x.Line(-36, -36, 36, 36), x.W(9), wht);
                }
                break;
            }
            case "ad_video":
                g.Fill(x.RoundRect(-44, -28, 62, 56, 12), wht);
                g.Fill(x.Poly(new(22, -4), new(44, -22), new(44, 22), new(22, 4)), wht);
                g.Erase(g.FillMask(x.Poly(new(-22, -14), new(-22, 14), new(2, 0))));
                break;
            case "home":
                g.Fill(x.B().MoveTo(-44, -2).LineTo(0, -42).LineTo(44, -2).LineTo(34, -2).LineTo(34, 40).LineTo(-34, 40).LineTo(-34, -2).Build(), wht);
                g.Stroke(x.B().MoveTo(-44, -2).LineTo(0, -42).LineTo(44, -2).Build(false), x.W(10), wht);
                // The cut runs from 12 to 42, past the foot of the walls at 40, so the doorway is
                // open at the bottom.
                g.Erase(g.FillMask(x.RoundRect(-10, 12, 20, 30, 5)));
                break;
            case "close":
                g.Stroke(x.Line(-30, -30, 30, 30), x.W(16), wht);
                g.Stroke(x.Line(30, -30, -30, 30), x.W(16), wht);
                break;
            case "settings":
                g.Fill(x.Star(0, 0, 46, 34, 8, -90, 0.28f), wht);
                // The disc of radius 36 covers the star's inner corners at 34, leaving just the
                // eight tips, which reach 46, to stand out as teeth.
                g.Fill(x.Circle(0, 0, 36), wht);
                g.Erase(g.FillMask(x.Circle(0, 0, 15)));
                break;
            case "shake":
            {
                // The phone is drawn through its own frame ph, while the shake arcs below use x
                // and so do not turn with it.
                var ph = x.Sub(0, 0, 100, -14);
                g.Fill(ph.RoundRect(-20, -38, 40, 76, 10), wht);
                g.Erase(g.FillMask(ph.RoundRect(-14, -28, 28, 50, 4)));
                g.Fill(ph.Circle(0, 30, 4), wht);
                foreach (float sx in new[] { -1f, 1f })
                {
                    // Angle 0 points right, so the left arc is the mirror image of the right one:
                    // -40 to 40 becomes 140 to 220, that is 180 minus each end.
                    g.Stroke(x.B().Arc(0, 0, 34, 34, sx > 0 ? -40 : 140, sx > 0 ? 40 : 220).Build(false), x.W(6), wht);
                    g.Stroke(x.B().Arc(0, 0, 46, 46, sx > 0 ? -30 : 150, sx > 0 ? 30 : 210).Build(false), x.W(6), wht);
                }
                break;
            }
            case "background":
                g.Fill(x.RoundRect(-46, -36, 92, 72, 12), wht);
                g.Erase(g.FillMask(x.RoundRect(-36, -26, 72, 52, 6)));
                g.Fill(x.Poly(new(-36, 26), new(-10, -6), new(6, 12), new(18, 0), new(36, 20), new(36, 26)), wht);
                g.Fill(x.Circle(18, -12, 7), wht);
                break;
            case "glass":
                g.Stroke(x.B().MoveTo(-40, -38).LineTo(0, 6).LineTo(40, -38).Build(false), x.W(9), wht);
                g.Stroke(x.Line(-40, -38, 40, -38), x.W(9), wht);
                g.Fill(x.Poly(new(-26, -24), new(26, -24), new(0, 4)), wht);
                g.Stroke(x.Line(0, 6, 0, 38), x.W(9), wht);
                g.Stroke(x.Line(-22, 40, 22, 40), x.W(9), wht);
                break;
            case "topping":
                g.Stroke(x.B().MoveTo(-16, 10).QuadTo(-12, -20, 8, -40).Build(false), x.W(6), wht);
                g.Stroke(x.B().MoveTo(20, 6).QuadTo(20, -20, 8, -40).Build(false), x.W(6), wht);
                g.Fill(x.Leaf(8, -40, 34, -44, 9), wht);
                g.Fill(x.Circle(-18, 24, 20), wht);
                g.Fill(x.Circle(22, 20, 20), wht);
                g.Erase(g.FillMask(x.Ellipse(-24, 17, 6, 4, -30)));
                g.Erase(g.FillMask(x.Ellipse(16, 13, 6, 4, -30)));
                break;
            case "decor":
            {
                var u = x.Sub(0, 0, 100, 12);
                var b = u.B().MoveTo(-46, 0).CubicTo(-42, -44, 42, -44, 46, 0);
                // Closes the canopy from right to left with four scallops, each 23 wide, together
                // the full 92. The first runs from 46 to 23 and the last from -23 to -46, back at
                // the starting point. Another scallop count needs another step width.
                for (int k = 0; k < 4; k++) { float xa = 46 - k * 23, xb = xa - 23; b.QuadTo((xa + xb) / 2, -10, xb, 0); }
                g.Fill(b.Build(), wht);
                g.Stroke(u.Line(0, -2, 0, 44), u.W(7), wht);
                // The arc starts at (0, 44), where the handle ends, and passes below it to (-12,
                // 44), forming the hook.
                g.Stroke(u.B().Arc(-6, 44, 6, 6, 0, 180).Build(false), u.W(7), wht);
                break;
            }
            case "wifi_off":
                // The radii are 18, 36 and 54 about one centre. With y downwards 270 degrees
                // points up, so 225 to 315 is a quarter circle fan opening upwards.
                for (int k = 0; k < 3; k++)
                    g.Stroke(x.B().Arc(0, 30, 18 + k * 18, 18 + k * 18, 225, 315).Build(false), x.W(9), wht);
                g.Fill(x.Circle(0, 30, 7), wht);
                g.Erase(g.StrokeMask(x.Line(-40, -36, 40, 44), x.W(20)));
                g.Stroke(x.Line(-36, -32, 36, 40), x.W(9), Col.Hex("#FF5E6E"));
                break;
            case "shop":
                g.Fill(x.B().MoveTo(-38, -14).LineTo(38, -14).LineTo(32, 42).LineTo(-32, 42).Build(), wht);
                // The half circle of radius 16 about (0, -22) begins at (-16, -22) and ends at
                // (16, -22), exactly where the two straight sides of the handle meet it.
                g.Stroke(x.B().MoveTo(-16, -14).LineTo(-16, -22).Arc(0, -22, 16, 16, 180, 360).LineTo(16, -14).Build(false), x.W(8), wht);
                g.Erase(g.FillMask(x.Circle(-16, 0, 4.5f)));
                g.Erase(g.FillMask(x.Circle(16, 0, 4.5f)));
                break;
            case "profile":
                g.Fill(x.Circle(0, -18, 20), wht);
                g.Fill(x.B().MoveTo(-38, 42).CubicTo(-38, 0, 38, 0, 38, 42).Build(), wht);
                break;
            case "rank":
                g.Fill(x.B().MoveTo(-28, -38).LineTo(28, -38).LineTo(28, -12).CubicTo(28, 12, 10, 18, 0, 18).CubicTo(-10, 18, -28, 12, -28, -12).Build(), wht);
                g.Stroke(x.B().MoveTo(-28, -28).QuadTo(-46, -28, -42, -12).QuadTo(-38, 2, -24, 4).Build(false), x.W(7), wht);
                g.Stroke(x.B().MoveTo(28, -28).QuadTo(46, -28, 42, -12).QuadTo(38, 2, 24, 4).Build(false), x.W(7), wht);
                g.Fill(x.RoundRect(-7, 16, 14, 16, 2), wht);
                g.Fill(x.RoundRect(-24, 30, 48, 12, 5), wht);
                g.Erase(g.FillMask(x.Star(0, -14, 11, 5, 5, -90, 0.2f)));
                break;
            case "privacy":
                g.Fill(x.B().MoveTo(0, -44).QuadTo(22, -32, 38, -32).LineTo(38, -6).CubicTo(38, 22, 16, 38, 0, 46).CubicTo(-16, 38, -38, 22, -38, -6).LineTo(-38, -32).QuadTo(-22, -32, 0, -44).Build(), wht);
                // The tick is cut out of the shield, since a white one would be invisible on it.
                g.Erase(g.StrokeMask(x.B().MoveTo(-16, 0).LineTo(-4, 12).LineTo(18, -12).Build(false), x.W(9)));
                break;
            case "play":
                // With three points and an inner radius half the outer, 22 to 44, the inner
                // corners fall on the middles of the sides, so the star becomes a plain triangle.
                // The angle 0 turns one tip to the right.
                g.Fill(x.Star(6, 0, 44, 22, 3, 0, 0.22f), wht);
                break;
            case "restart":
            {
                g.Stroke(x.B().Arc(0, 4, 32, 32, -40, 240).Build(false), x.W(12), wht);
                // Arrowhead at the start of the arc, pointing back along it (anticlockwise on screen).
                float a = -40 * MathF.PI / 180;
                // Despite its name this is the arc's starting point, at -40 degrees: about (24.5,
                // -16.6).
                var end = new Vector2(MathF.Cos(a) * 32, 4 + MathF.Sin(a) * 32);
                // The direction of falling angle, opposite to the way the arc is drawn; here about
                // (-0.64, -0.77), up and to the left. The arrowhead reaches 20 ahead along t and 4
                // behind, and 20 to each side along n, which is at right angles to t.
                var t = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var n = new Vector2(-t.Y, t.X);
                var tip = end + t * 20;
                g.Fill(x.Poly(tip, end - t * 4 + n * 20, end - t * 4 - n * 20), wht);
                g.Stroke(x.Poly(tip, end - t * 4 + n * 20, end - t * 4 - n * 20), x.W(4), wht);
                break;
            }
            // Reached when a name has no case above, so a new entry in IconNames without a drawing
            // stops its job instead of giving an empty icon.
            default: throw new ArgumentException(name);
        }
        return Sticker(g, 3.5f);
    }

    /// <summary>Adds a soft dark rim and drop shadow beneath a glyph layer.</summary>
    public static Canvas Sticker(Canvas g, float rim)
    {
        var c = new Canvas(g.W, g.H);
        // Three layers are stacked from the bottom: blurred shadow, rim, glyph. The result keeps
        // the glyph's canvas size, so a glyph needs a margin for the rim and for the shadow, which
        // falls 4 lower.
        var shadow = g.Silhouette(Pal.Ink.WithA(0.35f)).Blurred(4);
        c.Draw(shadow, 0, 4);
        // Widening the glyph also narrows its holes, by the rim on each side, so cut-out details
        // get a dark edge as well. A gap under twice the rim width is tinted right across.
        var edge = g.Dilated(rim).Silhouette(Pal.Ink.WithA(0.4f));
        c.Draw(edge, 0, 0);
        c.Draw(g, 0, 0);
        return c;
    }

    /// <summary>
    /// The shackle is stroked twice along one path, 13 wide in dark and 7 in light, which leaves a
    /// 3 pixel border on each side. The body comes afterwards because it starts at y = 56 and hides
    /// the shackle's ends at 62.
    /// </summary>
    private static Canvas Lock()
    {
        var c = new Canvas(128, 128);
        c.Stroke(new PathBuilder().MoveTo(40, 62).LineTo(40, 42).Arc(64, 42, 24, 24, 180, 360).LineTo(88, 62).Build(false), 13, Col.Hex("#6A7389"));
        c.Stroke(new PathBuilder().MoveTo(40, 62).LineTo(40, 42).Arc(64, 42, 24, 24, 180, 360).LineTo(88, 62).Build(false), 7, Col.Hex("#C9D2E0"));
        var body = Shapes.RoundRect(24, 56, 80, 62, 16);
        Art.Blob(c, body, Col.Hex("#FFC23A"), 5, 0.45f);
        c.Fill(Shapes.Circle(64, 80, 9), Col.Hex("#7A4A10"));
        c.Fill(Shapes.RoundRect(60, 82, 8, 20, 4), Col.Hex("#7A4A10"));
        return Art.Shadowed(c, 4, 4, 0.3f);
    }

    private static Canvas Hand()
    {
        var c = new Canvas(170, 200);
        var skin = Col.Hex("#FFD2B0");
        var line = Col.Hex("#8A4A2A");
        var x = new Xf(85, 100, 190, -15);
        // Each part is outlined first and filled afterwards, so the inner outlines disappear where parts meet.
        var parts = new[] { x.RoundRect(-13, -52, 25, 66, 12.5f), x.RoundRect(-28, -4, 60, 50, 18), x.Ellipse(-28, 14, 11, 17, -20) };
        foreach (var p in parts) c.Stroke(p, x.W(8), line);
        // One gradient spans the whole hand, from the fingertip at -52 to the bottom of the palm
        // at 46. Since the parts share it, their colours agree where they overlap and no seam
        // shows.
        var skinPaint = new LinearPaint(0, x.P(0, -52).Y, 0, x.P(0, 46).Y, (0, skin.Lighten(0.3f)), (1, skin.Shade(0.12f)));
        foreach (var p in parts) c.Fill(p, skinPaint);
        foreach (float fx in new[] { 6f, 18f })
            c.Stroke(x.Line(fx, 0, fx, 14), x.W(3), line, 0.6f);
        c.Stroke(x.B().MoveTo(-22, 22).QuadTo(-14, 28, -6, 22).Build(false), x.W(3), line, 0.6f);
        c.Fill(x.RoundRect(-8, -44, 12, 14, 5), Col.White.WithA(0.6f));
        // The cuff, from 38 to 54, is painted after the skin so that it covers the lower edge of
        // the palm at 46.
        c.Fill(x.RoundRect(-28, 38, 56, 16, 6), Col.Hex("#46B8FF"));
        c.Stroke(x.RoundRect(-28, 38, 56, 16, 6), x.W(3), Col.Hex("#1E6FB0"));
        return Art.Shadowed(c, 5, 5, 0.3f);
    }

    private static Canvas StarIcon(bool full)
    {
        var c = new Canvas(128, 128);
        // Both states use this one outline, so swapping full for empty does not move the star. The
        // centre is below the middle because a five-pointed star reaches further up than down: the
        // tip is near y = 10 and the feet near 115.
        var st = Shapes.Star(64, 68, 58, 26, 5, -90, 0.2f);
        if (full)
        {
            c.Fill(st, new LinearPaint(0, 12, 0, 124, (0, Col.Hex("#FFE680")), (1, Col.Hex("#FFAE00"))));
            c.Stroke(st, 5, Col.Hex("#C77800"));
            c.Fill(Shapes.Star(64, 68, 34, 15, 5, -90, 0.2f), Col.White.WithA(0.25f));
            Art.Glint(c, 48, 46, 10);
        }
        else
        {
            c.Fill(st, Col.Hex("#C5CBDA"));
            c.Stroke(st, 5, Col.Hex("#8E96AB"));
            c.Fill(Shapes.Star(64, 68, 34, 15, 5, -90, 0.2f), Col.White.WithA(0.3f));
        }
        return Art.Shadowed(c, 4, 4, 0.25f);
    }

    private static Canvas White()
    {
        var c = new Canvas(16, 16);
        c.FillAll(Col.White);
        return c;
    }

    private static Canvas SoftCircle()
    {
        var c = new Canvas(128, 128);
        // The fade ends at radius 63, just inside the 64 to the edge, so no hard rim appears. The
        // last stop is transparent white, which keeps the colour white while only the opacity
        // falls.
        c.FillAll(new RadialPaint(64, 64, 63, (0, Col.White), (0.5f, Col.White.WithA(0.6f)), (1, Col.White.WithA(0))));
        return c;
    }

    // ---- nine-slice pieces ----

    private static Canvas PopupFrame()
    {
        const int s = 240;
        var c = new Canvas(s, s);
        var outer = Shapes.RoundRect(8, 6, s - 16, s - 20, 56);
        c.Fill(outer, Col.Hex("#8C7CFF"));
        // Leaves a violet rim 12 wide at the sides and top and 16 at the bottom. The radius is 56
        // - 12 = 44, so the inner corners run parallel to the outer ones.
        var inner = Shapes.RoundRect(20, 18, s - 40, s - 48, 44);
        c.Fill(inner, Col.White);
        // Only the border band carries shading, so the middle stretches cleanly.
        c.Stroke(Shapes.RoundRect(8, 6, s - 16, s - 20, 56), 4, Col.Hex("#5A4BD6"));
        c.Stroke(new PathBuilder().MoveTo(60, 12).LineTo(s - 60, 12).Build(false), 4, Col.White.WithA(0.5f));
        return c.WithShadow(0, 6, 6, Pal.Ink.WithA(0.35f));
    }

    private static Canvas Button(Col col)
    {
        const int w = 320, h = 150;
        var c = new Canvas(w, h);
        // The lip ends at y = 142 and the face drawn over it at 126, so 16 pixels of darker colour
        // show below as thickness. Both radii are half the shape's height, 62 of 124 and 60 of
        // 120, which makes the ends full half circles; a new height needs new radii.
        var lip = Shapes.RoundRect(6, 18, w - 12, h - 26, 62);
        c.Fill(lip, col.Shade(0.35f));
        var top = Shapes.RoundRect(6, 6, w - 12, h - 30, 60);
        c.Fill(top, new LinearPaint(0, 6, 0, h - 24, (0, col.Lighten(0.25f)), (0.5f, col), (1, col.Shade(0.1f))));
        c.Fill(Shapes.RoundRect(30, 14, w - 60, 34, 17), Col.White.WithA(0.35f));
        c.Stroke(top, 3, col.Shade(0.2f));
        return c.WithShadow(0, 5, 5, Pal.Ink.WithA(0.3f));
    }

    private static Canvas RoundButton()
    {
        const int s = 180;
        var c = new Canvas(s, s);
        // The same disc as the face but 10 lower, so a dark crescent shows beneath it.
        c.Fill(Shapes.Circle(90, 96, 80), Primary.Shade(0.35f));
        var top = Shapes.Circle(90, 86, 80);
        c.Fill(top, new LinearPaint(0, 6, 0, 166, (0, Primary.Lighten(0.3f)), (0.6f, Primary), (1, Primary.Shade(0.1f))));
        c.Fill(Shapes.Ellipse(90, 40, 50, 22), Col.White.WithA(0.3f));
        c.Stroke(top, 3, Primary.Shade(0.25f));
        return c.WithShadow(0, 4, 5, Pal.Ink.WithA(0.3f));
    }

    /// <summary>A cell of the customisation panels: a white card with the popup's violet rim, smaller.</summary>
    private static Canvas ItemCell()
    {
        const int s = 180;
        var c = new Canvas(s, s);
        c.Fill(Shapes.RoundRect(6, 4, s - 12, s - 14, 38), Col.Hex("#8C7CFF"));
        // The rim is 8 wide all round, and the corner radius shrinks by the same amount, from 38
        // to 30.
        c.Fill(Shapes.RoundRect(14, 12, s - 28, s - 30, 30), new LinearPaint(0, 12, 0, s - 18, (0, Col.White), (1, Col.Hex("#F1EEFF"))));
        c.Stroke(Shapes.RoundRect(6, 4, s - 12, s - 14, 38), 3, Col.Hex("#5A4BD6"));
        c.Stroke(new PathBuilder().MoveTo(44, 9).LineTo(s - 44, 9).Build(false), 3, Col.White.WithA(0.5f));
        return c.WithShadow(0, 4, 4, Pal.Ink.WithA(0.3f));
    }

    private static Canvas Panel()
    {
        const int s = 160;
        var c = new Canvas(s, s);
        var p = Shapes.RoundRect(4, 4, s - 8, s - 8, 44);
        c.Fill(p, Col.White.WithA(0.86f));
        c.Stroke(p, 4, Col.White);
        return c;
    }

    /// <summary>
    /// The radius 43 is half the height of 86, giving a full pill. Its borders of 45 and 45 use up
    /// the whole height of 90, so only the width has a middle to stretch.
    /// </summary>
    private static Canvas Toast()
    {
        var c = new Canvas(200, 90);
        c.Fill(Shapes.RoundRect(2, 2, 196, 86, 43), Pal.Night.WithA(0.82f));
        return c;
    }

    /// <summary>
    /// Track and fill share the outline p, so at equal size one lies exactly over the other. The
    /// radius follows from h: 28 for a height of 60.
    /// </summary>
    public static Canvas Bar(int w, int h, bool fill)
    {
        var c = new Canvas(w, h);
        var p = Shapes.RoundRect(2, 2, w - 4, h - 4, (h - 4) / 2f);
        if (fill)
        {
            c.Fill(p, new LinearPaint(0, 2, 0, h - 2, (0, Col.Hex("#9EF07A")), (0.5f, Col.Hex("#4CD964")), (1, Col.Hex("#2EAF4A"))));
            // The highlight stays between the rounded ends: for 800 by 60 it runs from x = 30 to
            // 770 and is 15.4 high. Its width is w - h, so w must be larger than h.
            c.Fill(Shapes.RoundRect(h / 2f, 8, w - h, (h - 16) * 0.35f, 6), Col.White.WithA(0.45f));
            c.Stroke(p, 3, Col.Hex("#23923C"));
        }
        else
        {
            c.Fill(p, Pal.Night.WithA(0.45f));
            c.Fill(Shapes.RoundRect(6, 6, w - 12, 8, 4), Pal.Ink.WithA(0.3f));
            c.Stroke(p, 4, Col.White.WithA(0.9f));
        }
        return c;
    }

    private static Canvas SelectedFrame()
    {
        const int s = 200;
        var c = new Canvas(s, s);
        // The glow has a layer of its own so that the blur does not soften the crisp strokes drawn
        // over it. Nothing is filled, which leaves the middle open for whatever the frame
        // surrounds.
        var glow = new Canvas(s, s);
        glow.Stroke(Shapes.RoundRect(16, 16, s - 32, s - 32, 40), 16, Col.Hex("#FFD43B"));
        c.Draw(glow.Blurred(8), 0, 0);
        c.Stroke(Shapes.RoundRect(16, 16, s - 32, s - 32, 40), 9, Col.Hex("#FFC21C"));
        c.Stroke(Shapes.RoundRect(16, 16, s - 32, s - 32, 40), 3, Col.Hex("#FFF4B0"));
        return c;
    }
}
