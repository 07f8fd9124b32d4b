/*
 * Draws the pictures of the knife game in code and stores them in an Atlas under names such as
 * knife_3 or juice_splash_7. AddAll is the way in: it draws nothing itself but appends closures to
 * a job list, and the pictures exist only once the caller has run those jobs. Each job builds its
 * canvases with the private methods below, which paint back to front, so the order of their calls
 * decides what covers what. Pictures are numbered from 1 while the tables behind them are indexed
 * from 0. Random details use fixed seeds, so a rerun draws the same shapes.
 */
using System.Numerics;

namespace Tiltini.Assets;

/// <summary>Blendaria pictures: knives, fruit targets, bombs, rings, the blender, rewards and counters.</summary>
public static partial class Knife
{
    /// <summary>Knife-mode play pieces are drawn at 1080x1920 screen scale, so 192 px make one world unit.</summary>
    public const float WorldPpu = 192;

    /// <summary>
    /// Entry i belongs to sprite knife_{i+1} and to Styles[i], so the two arrays must keep the same
    /// length and order; "golden" at index 3, for example, is knife 4.
    /// </summary>
    public static readonly string[] KnifeNames = ["kitchen", "chef", "cleaver", "golden", "neon", "candy", "wooden", "ice", "fire", "ninja", "crystal", "rainbow"];

    /// <summary>
    /// Only appends to jobs, so an error in a drawing method shows up when its job runs and not
    /// here. The jobs all add to the one atlas passed in.
    /// </summary>
    public static void AddAll(Atlas atlas, List<Action> jobs)
    {
        for (int n = 1; n <= 12; n++)
        {
            // A for loop has a single variable that its closures share. Without this copy each job
            // would run after the loop had ended and see n = 13, which is past the end of Styles.
            int k = n;
            jobs.Add(() =>
            {
                // The knife is drawn once and the same canvas feeds the icon, so any change to
                // KnifeSprite shows up in both pictures.
                var kn = KnifeSprite(k);
                atlas.Add($"knife_{k}", kn, WorldPpu);
                atlas.Add($"knife_icon_{k}", KnifeIcon(kn));
            });
        }
        for (int n = 1; n <= 10; n++)
        {
            // Copied for the same reason as k above; the five pictures of one fruit share the
            // number f, which ties halves, juice and blender layer together.
            int f = n;
            jobs.Add(() =>
            {
                var c = new Canvas(180, 180);
                // Half draws the whole fruit with these same Xf values, so the cut pieces line up
                // with the uncut picture. Change them in both places.
                Fruit.Whole(f, c, new Xf(90, 90, 170));
                atlas.Add($"fruit_{f}", c, WorldPpu);
                atlas.Add($"fruit_{f}_half_l", Half(f, true), WorldPpu);
                atlas.Add($"fruit_{f}_half_r", Half(f, false), WorldPpu);
                atlas.Add($"juice_splash_{f}", Splash(f), WorldPpu);
                atlas.Add($"blender_layer_{f}", Layer(f), WorldPpu);
            });
        }
        jobs.Add(() =>
        {
            atlas.Add("bomb", Bomb(false), WorldPpu);
            atlas.Add("bomb_gold", Bomb(true), WorldPpu);
            atlas.Add("explosion", Explosion(), WorldPpu);
            atlas.Add("hit_circle", HitCircle(), WorldPpu);
        });
        for (int r = 1; r <= 3; r++)
        {
            int rr = r;
            jobs.Add(() => atlas.Add($"ring_{rr}", Ring(rr), WorldPpu));
        }
        jobs.Add(() =>
        {
            atlas.Add("blender", Blender(), WorldPpu);
            atlas.Add("blender_lid", Lid(), WorldPpu);
        });
        for (int b = 1; b <= 10; b++)
        {
            int bb = b;
            jobs.Add(() => atlas.Add($"badge_{bb}", Badge(bb)));
        }
        for (int a = 1; a <= 8; a++)
        {
            int aa = a;
            jobs.Add(() => atlas.Add($"avatar_{aa}", Avatar(aa)));
        }
        jobs.Add(() =>
        {
            atlas.Add("coin", Coin(120), WorldPpu);
            atlas.Add("coin_stack", CoinStack());
            atlas.Add("life_full", Heart(true));
            atlas.Add("life_empty", Heart(false));
            atlas.Add("timer_icon", Timer());
            // Background and fill have the same size and the same trailing arguments, so the fill
            // lies exactly over the background. The 30s are half the 60 px height; revisit them if
            // the height changes.
            atlas.Add("level_bar_bg", Ui.Bar(800, 60, false), 100, 0.5f, 0.5f, [30, 30, 30, 30]);
            atlas.Add("level_bar_fill", Ui.Bar(800, 60, true), 100, 0.5f, 0.5f, [30, 30, 30, 30]);
            for (int i = 1; i <= 4; i++) atlas.Add($"confetti_{i}", Confetti(i), WorldPpu);
        });
    }

    // ---- knives ----

    private sealed record Style(Col Blade, Col Edge, Col Handle, Col Guard, string Shape);

    /// <summary>
    /// Indexed by knife number minus one. The Shape string picks both the outline in BladePath and
    /// the pattern in KnifeSprite. KnifeSprite also tests knife numbers 4, 5, 7 and 12 directly, so
    /// moving a row here means changing those tests too.
    /// </summary>
    private static readonly Style[] Styles =
    [
        new(Col.Hex("#D8DEE9"), Col.Hex("#FFFFFF"), Col.Hex("#2F3447"), Col.Hex("#A8B0C0"), "classic"),
        new(Col.Hex("#C9D2E0"), Col.Hex("#F4F8FF"), Col.Hex("#7A4A2A"), Col.Hex("#9AA3B5"), "chef"),
        new(Col.Hex("#B9C3D3"), Col.Hex("#EEF3FA"), Col.Hex("#3A2A22"), Col.Hex("#8890A0"), "cleaver"),
        new(Col.Hex("#FFCC3D"), Col.Hex("#FFF3B0"), Col.Hex("#C8283A"), Col.Hex("#F0A81C"), "classic"),
        new(Col.Hex("#2A2450"), Col.Hex("#3FF0FF"), Col.Hex("#FF3FD0"), Col.Hex("#7A5CFF"), "classic"),
        new(Col.Hex("#FFFFFF"), Col.Hex("#FF5FA2"), Col.Hex("#5FE3C0"), Col.Hex("#FF8FC4"), "candy"),
        new(Col.Hex("#E8B57A"), Col.Hex("#FFE1B0"), Col.Hex("#8A5530"), Col.Hex("#B7814E"), "chef"),
        new(Col.Hex("#BDEBFF"), Col.Hex("#FFFFFF"), Col.Hex("#E8F7FF"), Col.Hex("#7FD0F5"), "crystal"),
        new(Col.Hex("#FF7A1F"), Col.Hex("#FFE066"), Col.Hex("#2A2026"), Col.Hex("#D8361E"), "flame"),
        new(Col.Hex("#3A3F4E"), Col.Hex("#8A93A8"), Col.Hex("#C8283A"), Col.Hex("#242834"), "kunai"),
        new(Col.Hex("#B77CFF"), Col.Hex("#F0E0FF"), Col.Hex("#C9D2E0"), Col.Hex("#8E5CFF"), "crystal"),
        new(Col.Hex("#FF5E7E"), Col.Hex("#FFFFFF"), Col.Hex("#FFFFFF"), Col.Hex("#FFC93C"), "rainbow"),
    ];

    /// <summary>
    /// The outlines are drawn for an 80 px wide canvas with the tip at the top and the base at y =
    /// 222, where the guard later hides it. "classic", "candy" and "rainbow" share the last arm,
    /// and so would a misspelt name, without any error.
    /// </summary>
    private static VPath BladePath(string shape) => shape switch
    {
        "chef" => new PathBuilder().MoveTo(14, 222).LineTo(14, 150).CubicTo(14, 90, 28, 40, 42, 8).CubicTo(54, 60, 66, 120, 66, 222).Build(),
        "cleaver" => new PathBuilder().MoveTo(8, 222).LineTo(8, 52).QuadTo(8, 34, 26, 34).LineTo(58, 34).QuadTo(72, 34, 72, 50).LineTo(72, 222).Build(),
        "kunai" => new PathBuilder().MoveTo(40, 8).QuadTo(56, 70, 64, 150).LineTo(48, 222).LineTo(32, 222).LineTo(16, 150).QuadTo(24, 70, 40, 8).Build(),
        "crystal" => Shapes.Poly(new(40, 6), new(60, 60), new(64, 150), new(56, 222), new(24, 222), new(16, 150), new(20, 60)),
        "flame" => new PathBuilder().MoveTo(20, 222).LineTo(20, 80).CubicTo(20, 50, 30, 26, 42, 8).CubicTo(52, 40, 60, 70, 60, 110).LineTo(60, 222).Build(),
        _ => new PathBuilder().MoveTo(22, 222).LineTo(22, 70).CubicTo(22, 40, 32, 22, 44, 8).CubicTo(54, 50, 60, 100, 60, 222).Build(),
    };

    /// <summary>
    /// Takes n from 1 to 12; other values fail on the array index. The blade comes first, then its
    /// pattern, outline, guard and handle, each covering the joins of the one before.
    /// </summary>
    private static Canvas KnifeSprite(int n)
    {
        var st = Styles[n - 1];
        var c = new Canvas(80, 360);
        var blade = BladePath(st.Shape);
        // The blade mask serves as the clip for the patterns below, so their strokes can run past
        // the edge freely. The bounds let gradient and bevel follow the blade's width: the cleaver
        // spans x = 8 to 72, which puts its bevel line at 67.
        var bm = c.FillMask(blade);
        var (bx0, _, bx1, _) = blade.Bounds();
        if (st.Shape == "rainbow")
        {
            // Runs down the blade and replaces the metal gradient; the style's Blade colour then
            // only shows through the darkened outline.
            c.Paint(bm, new LinearPaint(0, 10, 0, 222, (0, Col.Hex("#FF5E7E")), (0.2f, Col.Hex("#FF9F1C")), (0.4f, Col.Hex("#FFE14D")), (0.6f, Col.Hex("#5FD97A")), (0.8f, Col.Hex("#46B8FF")), (1, Col.Hex("#9B5CFF"))));
        }
        else
        {
            // Metal reads as a bright edge and a darker spine: a horizontal gradient across the blade.
            c.Paint(bm, new LinearPaint(bx0, 0, bx1, 0, (0, st.Blade.Shade(0.25f)), (0.45f, st.Blade), (0.55f, st.Blade.Lighten(0.35f)), (1, st.Edge)));
        }
        switch (st.Shape)
        {
            case "candy":
                // Slanted stripes 22 px apart. The range of i overshoots the blade at both ends,
                // with left ends from y = -220 to 418, and the intersection with bm cuts off the
                // excess.
                for (int i = -10; i < 20; i++)
                    c.Paint(c.StrokeMask(Shapes.Line(-20, i * 22, 100, i * 22 - 60), 9).Intersect(bm), st.Edge);
                break;
            case "flame":
                // Two nested tongues, yellow and then a paler one inside it, leave the blade's own
                // orange visible as the outer flame. Both stand on y = 222, so the guard hides
                // their flat feet.
                var fl = new PathBuilder().MoveTo(20, 222).CubicTo(20, 170, 36, 170, 30, 130).CubicTo(44, 150, 50, 120, 44, 96).CubicTo(60, 120, 60, 170, 60, 222).Build();
                c.Paint(c.FillMask(fl).Intersect(bm), Col.Hex("#FFD43B"));
                var fl2 = new PathBuilder().MoveTo(30, 222).CubicTo(28, 190, 40, 188, 38, 160).CubicTo(50, 180, 52, 200, 52, 222).Build();
                c.Paint(c.FillMask(fl2).Intersect(bm), Col.Hex("#FFF6C2"));
                break;
            case "crystal":
                // Each tuple is a line x0, y0, x1, y1. The outer ends are corners of the crystal
                // outline in BladePath, which meet the centre line at y = 110 and 180, so the two
                // must be edited together.
                foreach (var (x0, y0, x1, y1) in new[] { (40f, 6f, 40f, 222f), (20f, 60f, 40f, 110f), (60f, 60f, 40f, 110f), (16f, 150f, 40f, 180f), (64f, 150f, 40f, 180f) })
                    c.Paint(c.StrokeMask(Shapes.Line(x0, y0, x1, y1), 2).Intersect(bm), Col.White.WithA(0.6f));
                c.Paint(c.FillMask(Shapes.Poly(new(40, 6), new(20, 60), new(40, 110))).Intersect(bm), Col.White.WithA(0.3f));
                break;
            case "rainbow":
                // The remainder of i by 2 switches x between 30 and 48, giving a zigzag from y =
                // 40 down to 192.
                for (int i = 0; i < 5; i++) Art.Glint(c, 30 + (i % 2) * 18, 40 + i * 38, 6);
                break;
            case "cleaver":
                // Cuts a real hole in the pixels, but bm still includes that spot, so later paint
                // through bm could fill it again. The bevel at x = 67 and the shine at 14 to 19
                // pass on either side of it.
                c.Erase(c.FillMask(Shapes.Circle(58, 58, 7)));
                c.Stroke(Shapes.Circle(58, 58, 7), 2, st.Blade.Shade(0.4f));
                break;
        }
        if (n == 5)
        {
            // Neon: glowing edge lines on a dark blade.
            var glow = new Canvas(80, 360);
            // The stroke gets its own canvas because blurring c directly would smear the whole
            // knife. The sharp outline drawn further down lands on top of this glow.
            glow.Stroke(blade, 6, st.Edge);
            c.Draw(glow.Blurred(6), 0, 0);
            c.Stroke(Shapes.Line(40, 40, 40, 210), 3, st.Edge.WithA(0.9f));
        }
        // Edge bevel line and a shine streak.
        c.Paint(c.StrokeMask(Shapes.Line(bx1 - 5, 60, bx1 - 5, 220), 3).Intersect(bm), Col.White.WithA(0.45f));
        c.Paint(c.FillMask(Shapes.RoundRect(bx0 + 6, 60, 5, 120, 3)).Intersect(bm), Col.White.WithA(0.3f));
        // Comes after the clipped details so that the outline covers their cut ends along the
        // edge.
        c.Stroke(blade, 3.5f, (n == 5 ? st.Edge : st.Blade.Shade(0.5f)).WithA(0.95f));

        // Guard, handle and pommel.
        var guard = Shapes.RoundRect(st.Shape == "cleaver" ? 4 : 14, 216, st.Shape == "cleaver" ? 72 : 52, 22, 10);
        // The guard spans y = 216 to 238 and hides the blade's base at 222. The cleaver's blade is
        // 64 px wide, so it needs the 72 px guard; the others fit the 52 px one.
        Art.Blob(c, guard, st.Guard, 3, 0.4f);
        if (st.Shape == "kunai")
        {
            var grip = Shapes.RoundRect(30, 238, 20, 86, 8);
            Art.Blob(c, grip, st.Guard, 3, 0.2f);
            // The wraps run from x = 28 to 52 across a grip that covers 30 to 50, so their ends
            // are clipped by the grip and look wound around it.
            for (int i = 0; i < 6; i++)
                c.Paint(c.StrokeMask(Shapes.Line(28, 244 + i * 14, 52, 252 + i * 14), 6).Intersect(c.FillMask(grip)), st.Handle);
            // A wide light stroke with a thin dark one along its middle. The ring starts at y =
            // 322, just overlapping the grip that ends at 324.
            c.Stroke(Shapes.Circle(40, 336, 14), 7, st.Guard.Lighten(0.2f));
            c.Stroke(Shapes.Circle(40, 336, 14), 2, st.Guard.Shade(0.5f));
        }
        else
        {
            var handle = Shapes.RoundRect(26, 236, 28, 114, 13);
            Art.Blob(c, handle, st.Handle, 3.5f, 0.35f);
            var hm = c.FillMask(handle);
            // Wood grain for knife 7: eight slightly bowed lines, clipped to the handle. This
            // knife still gets the rivets below.
            if (n == 7)
                for (int i = 0; i < 8; i++)
                    c.Paint(c.StrokeMask(new PathBuilder().MoveTo(30 + i * 3, 240).QuadTo(34 + i * 3, 290, 30 + i * 3, 346).Build(false), 1.2f).Intersect(hm), st.Handle.Shade(0.35f), 0.6f);
            // Knife 12 has stars at y = 262, 294 and 326, the same heights as the rivets. The else
            // belongs to this test, so every other knife with this handle takes the rivets.
            if (n == 12)
                for (int i = 0; i < 3; i++) c.Fill(Shapes.Star(40, 262 + i * 32, 8, 3.5f, 5, -90, 0.2f), Col.Hex("#FFC93C"));
            else
                foreach (float y in new[] { 262f, 294f, 326f })
                {
                    var rivetCol = n == 4 ? Col.Hex("#FFE066") : Col.Hex("#D8DEE9");
                    Art.Blob(c, Shapes.Circle(40, y, 5), rivetCol, 1.5f, 0.5f);
                }
            // The jewel of knife 4 sits at y = 227, the middle of the guard, and must be drawn
            // after it.
            if (n == 4) Art.Blob(c, Shapes.Circle(40, 227, 6), Col.Hex("#3FD0FF"), 1.5f, 0.6f);
            if (n == 5)
            {
                // Drawn after the rivets, so the handle's glow also falls over them.
                var glow = new Canvas(80, 360);
                glow.Stroke(handle, 5, st.Handle);
                c.Draw(glow.Blurred(5), 0, 0);
            }
        }
        return c;
    }

    /// <summary>
    /// Scaling by 0.62 makes the 80x360 sprite 49x223. Turned by 45 degrees its box is about (49 +
    /// 223) * 0.707 = 192 px on each side, which just fits the 200 px canvas; a larger factor would
    /// clip the corners.
    /// </summary>
    private static Canvas KnifeIcon(Canvas knife)
    {
        var small = knife.Resized((int)(knife.W * 0.62f), (int)(knife.H * 0.62f));
        var c = new Canvas(200, 200);
        // These matrices apply from left to right: move the centre to the origin, turn, then move
        // to the middle of the icon. In another order the knife would swing around its corner. The
        // tip ends at the upper right.
        var m = Matrix3x2.CreateTranslation(-small.W / 2f, -small.H / 2f) * Matrix3x2.CreateRotation(MathF.PI / 4) * Matrix3x2.CreateTranslation(100, 100);
        c.DrawTransformed(small, m);
        return Art.Shadowed(c, 5, 5, 0.3f);
    }

    // ---- fruit pieces ----

    private static readonly string[] SectionKind = ["apple", "orange", "lemon", "watermelon", "strawberry", "banana", "kiwi", "pineapple", "coconut", "grape"];

    /// <summary>One half of a cut fruit: the fruit clipped at the cut with its flesh showing on the flat side.</summary>
    private static Canvas Half(int n, bool left)
    {
        // Pixels per fruit unit, which is the 170 of the Xf below divided by 100. It has to follow
        // that number.
        const float k = 1.7f;
        var full = new Canvas(180, 180);
        Fruit.Whole(n, full, new Xf(90, 90, 170));
        // Removes the side that is not wanted; the cut runs down x = 90, the middle of the canvas.
        full.Erase(full.FillMask(left ? Shapes.Rect(90, 0, 90, 180) : Shapes.Rect(0, 0, 90, 180)));
        var (top, bottom, _) = Fruit.BodyExtent(n);
        // Turns the body's extent into a centre and radius in pixels, since a fruit's body need
        // not be centred. With top = -40 and bottom = 46, cy = 90 + 3 * 1.7 = 95.1 and r = 43 *
        // 1.7 = 73.1.
        float cy = 90 + (top + bottom) / 2 * k, r = (bottom - top) / 2 * k;
        // Sizes the section so that 46 of its 100 units equal r, then narrows it to 0.42 of its
        // width so the round cut face looks seen at an angle.
        var face = new Xf(90, cy, r / 46f * 100).Squash(0.42f, 1);
        // Painted after the erase because the narrowed face reaches past x = 90 into the emptied
        // side; erasing afterwards would cut it in two. SectionKind lists its names in fruit
        // number order.
        Fruit.Section(SectionKind[n - 1], full, face);
        var c = new Canvas(130, 180);
        // Both halves keep 90 px of fruit and 40 px beyond the cut for the face. The cut therefore
        // lies at x = 90 in the left picture and at x = 40 in the right one.
        c.Draw(full, left ? 0 : -50, 0);
        return c;
    }

    /// <summary>
    /// Builds a wavy blob with loose drops around it. The seed depends on n, so each fruit has its
    /// own splash; adding or removing a random draw changes all the draws that follow it.
    /// </summary>
    private static Canvas Splash(int n)
    {
        const int s = 256;
        var c = new Canvas(s, s);
        var col = Fruit.JuiceOf(n);
        var r = new Rng((ulong)(100 + n));
        var b = new PathBuilder();
        const int pts = 48;
        float[] rad = new float[pts];
        // Noise makes the edge wavy, and each sixth of the 48 points gets an extra 10 to 26 px,
        // which gives eight spikes.
        for (int i = 0; i < pts; i++) rad[i] = 62 + 16 * Noise.Value(i * 0.45f, n, 3) + (i % 6 == 0 ? r.Range(10, 26) : 0);
        // Runs one step past the last point, and the remainder wraps that step to rad[0], so the
        // outline ends where it began.
        for (int i = 0; i <= pts; i++)
        {
            float a = i * MathF.PI * 2 / pts, rr = rad[i % pts];
            // Subtracting half a step from am below brings the control point back to the angle of
            // the end point, at the mean of two neighbouring radii plus 2. With radii 60 and 80,
            // rm is 64 and the control point lies at 72.
            float am = (i + 0.5f) * MathF.PI * 2 / pts, rm = (rad[i % pts] + rad[(i + 1) % pts]) / 2 - 6;
            if (i == 0) b.MoveTo(128 + MathF.Cos(a) * rr, 128 + MathF.Sin(a) * rr);
            else b.QuadTo(128 + MathF.Cos(am - MathF.PI / pts) * (rm + 8), 128 + MathF.Sin(am - MathF.PI / pts) * (rm + 8), 128 + MathF.Cos(a) * rr, 128 + MathF.Sin(a) * rr);
        }
        var body = b.Build();
        for (int i = 0; i < 14; i++)
        {
            float a = r.Range(0, MathF.PI * 2), d = r.Range(84, 118), rr = r.Range(5, 12);
            body.Add(Shapes.Circle(128 + MathF.Cos(a) * d, 128 + MathF.Sin(a) * d, rr));
            // Puts a drop of half the size closer in on the same ray, like a trail. With d = 100,
            // rr = 10 and a draw of 10 it sits at 80 with radius 5.
            float d2 = d - rr - r.Range(6, 14);
            body.Add(Shapes.Circle(128 + MathF.Cos(a) * d2, 128 + MathF.Sin(a) * d2, rr * 0.5f));
        }
        // Blob and drops share one mask, so the gradient runs across them all and overlaps are not
        // painted twice at 0.92 opacity.
        var m = c.FillMask(body);
        c.Paint(m, new RadialPaint(128, 128, 120, (0, col.Lighten(0.15f)), (0.7f, col), (1, col.Shade(0.2f))), 0.92f);
        // Only the coconut, fruit 9, gets an outline.
        if (n == 9) c.Stroke(body, 3, Col.Hex("#D8CDBA"));
        c.Fill(Shapes.Ellipse(104, 100, 22, 12, Shapes.Rot(-30, 104, 100)), Col.White.WithA(0.4f));
        c.Fill(Shapes.Circle(150, 150, 6), Col.White.WithA(0.3f));
        return c;
    }

    /// <summary>
    /// The width must match the inside of the jar in Blender, from x = 92 to 408. The top edge is
    /// wavy and the bottom flat.
    /// </summary>
    private static Canvas Layer(int n)
    {
        const int w = 316, h = 56;
        var c = new Canvas(w, h);
        var col = Fruit.JuiceOf(n);
        var b = new PathBuilder().MoveTo(0, 10);
        // Segments end at y = 8 every 39.5 px, while the control height alternates between 14 and
        // 2. For i = 1 the curve dips through a control at (19.75, 14), and for i = 2 it rises
        // through (59.25, 2). The step for i = 0 only brings the start from y = 10 to 8.
        for (int i = 0; i <= 8; i++) b.QuadTo(i * w / 8f - w / 16f, i % 2 == 0 ? 2 : 14, i * w / 8f, 8);
        b.LineTo(w, h).LineTo(0, h);
        var p = b.Build();
        var m = c.FillMask(p);
        c.Paint(m, new LinearPaint(0, 0, 0, h, (0, col.Lighten(0.25f)), (0.35f, col), (1, col.Shade(0.12f))));
        // A second pass over the same mask darkens both sides and lightens the left quarter, which
        // makes the flat strip look round.
        c.Paint(m, new LinearPaint(0, 0, w, 0, (0, Pal.Ink.WithA(0.12f)), (0.25f, Col.White.WithA(0.15f)), (0.5f, Col.White.WithA(0)), (1, Pal.Ink.WithA(0.15f))));
        var r = new Rng((ulong)(200 + n));
        // Arguments are evaluated left to right, so each bubble takes x, y and radius from the
        // generator in that order; swapping them changes the picture.
        for (int i = 0; i < 10; i++)
            c.Paint(c.FillMask(Shapes.Circle(r.Range(10, w - 10), r.Range(20, h - 8), r.Range(2, 5))).Intersect(m), col.Lighten(0.4f), 0.5f);
        return c;
    }

    // ---- bombs and effects ----

    private static Canvas Bomb(bool gold)
    {
        var c = new Canvas(180, 180);
        var body = gold ? Col.Hex("#FFC23A") : Col.Hex("#34364A");
        // Both bombs share this geometry and differ in colours and in the star. The ball sits low
        // and left to leave room for the fuse and its spark, which reaches x = 172 of 180.
        var ball = Shapes.Circle(84, 100, 64);
        var bm = c.FillMask(ball);
        // The gradient starts up and left of the ball's centre. Its 96 px radius is about the
        // distance from there to the far rim, so the darkest tone falls at the lower right.
        c.Paint(bm, new RadialPaint(62, 76, 96, (0, body.Lighten(0.4f)), (0.5f, body), (1, body.Shade(0.45f))));
        c.Fill(Shapes.Ellipse(62, 70, 20, 12, Shapes.Rot(-35, 62, 70)), Col.White.WithA(0.55f));
        if (gold)
        {
            c.Fill(Shapes.Star(84, 104, 30, 13, 5, -90, 0.15f), Col.Hex("#FFF0A0"));
            c.Stroke(Shapes.Star(84, 104, 30, 13, 5, -90, 0.15f), 3, Col.Hex("#C88A10"));
        }
        else c.Fill(Shapes.Ellipse(96, 118, 30, 26), Col.Black.WithA(0.12f));
        c.Stroke(ball, 5, body.Shade(0.6f));
        // Turned about (121, 46), which is the rectangle's own centre, so the cap tilts without
        // moving.
        var cap = Shapes.RoundRect(104, 34, 34, 24, 6, Shapes.Rot(40, 121, 46));
        Art.Blob(c, cap, gold ? Col.Hex("#D8DEE9") : Col.Hex("#9AA3B5"), 3, 0.4f);
        var fuse = new PathBuilder().MoveTo(126, 34).QuadTo(136, 10, 154, 18).Build(false);
        c.Stroke(fuse, 7, Col.Hex("#8A5A30"));
        c.Stroke(fuse, 3, Col.Hex("#C8935A"));
        // Fades to zero alpha exactly at the circle's edge, so the spark's halo has no visible
        // rim.
        c.Fill(Shapes.Circle(156, 18, 16), new RadialPaint(156, 18, 16, (0, Col.Hex("#FFF6C2")), (0.5f, Col.Hex("#FFC93C").WithA(0.8f)), (1, Col.Hex("#FF7A1F").WithA(0))));
        c.Fill(Shapes.Star(156, 18, 14, 5, 8, -90, 0.1f), Col.Hex("#FFE066"));
        Art.Glint(c, 156, 18, 8);
        return c;
    }

    /// <summary>
    /// Built from back to front: smoke, glow, three shrinking stars, a bright core and glints. Each
    /// smaller star must come after the larger one or it would be hidden.
    /// </summary>
    private static Canvas Explosion()
    {
        const int s = 400;
        var c = new Canvas(s, s);
        var r = new Rng(303);
        for (int i = 0; i < 12; i++)
        {
            // This angle is in degrees and is converted on the next line: i = 3 with a draw of 5
            // gives 95. The puffs reach at most 150 + 50 = 200 px from the centre, exactly the
            // canvas edge.
            float a = i * 30 + r.Range(-8, 8), d = r.Range(120, 150);
            float ar = a * MathF.PI / 180;
            c.Fill(Shapes.Circle(200 + MathF.Cos(ar) * d, 200 + MathF.Sin(ar) * d, r.Range(34, 50)), Col.Hex("#B8B0C8").WithA(0.55f));
        }
        var glow = Shapes.Circle(200, 200, 180);
        c.Fill(glow, new RadialPaint(200, 200, 180, (0, Col.Hex("#FFF3B0").WithA(0.9f)), (0.6f, Col.Hex("#FF9F1C").WithA(0.4f)), (1, Col.Hex("#FF5E3A").WithA(0))));
        Art.Blob(c, Shapes.Star(200, 200, 170, 95, 14, -90, 0.12f), Col.Hex("#FF6A2A"), 5, 0);
        // Starting at -75 and not -90 turns this star by 15 degrees, half the spacing of its 12
        // points.
        c.Fill(Shapes.Star(200, 200, 125, 70, 12, -75, 0.12f), Col.Hex("#FFB02E"));
        c.Fill(Shapes.Star(200, 200, 80, 48, 10, -90, 0.15f), Col.Hex("#FFE066"));
        c.Fill(Shapes.Circle(200, 200, 40), Col.Hex("#FFFBE6"));
        for (int i = 0; i < 16; i++)
        {
            float a = r.Range(0, MathF.PI * 2), d = r.Range(150, 190);
            Art.Glint(c, 200 + MathF.Cos(a) * d, 200 + MathF.Sin(a) * d, r.Range(6, 12));
        }
        return c;
    }

    private static Canvas HitCircle()
    {
        var c = new Canvas(200, 200);
        // The white is strongest at 0.9 of the radius, about 86 px out, so the disc reads as a
        // bright rim around a faint fill.
        c.Fill(Shapes.Circle(100, 100, 96), new RadialPaint(100, 100, 96, (0, Col.White.WithA(0.2f)), (0.75f, Col.White.WithA(0.45f)), (0.9f, Col.White), (1, Col.White.WithA(0.6f))));
        return c;
    }

    // ---- rings ----

    private static Canvas Ring(int n)
    {
        // The three designs share an outer radius of 290 px, which leaves a 10 px margin and makes
        // each ring about 3 world units wide. Keep it equal if the rings are to stay
        // interchangeable.
        const int s = 600;
        var c = new Canvas(s, s);
        const float cx = 300, cy = 300;
        switch (n)
        {
            case 1:
            {
                var disc = Shapes.Circle(cx, cy, 290);
                c.Fill(disc, Col.Hex("#7A4A26"));
                var wood = Shapes.Circle(cx, cy, 262);
                var wm = c.FillMask(wood);
                c.Paint(wm, new RadialPaint(cx, cy, 262, (0, Col.Hex("#F2C890")), (1, Col.Hex("#D9A066"))));
                for (int i = 1; i < 9; i++)
                {
                    // The sine makes the spacing of the growth rings uneven: i = 1 gives about 33
                    // px and i = 8 about 235, still inside the wood's 262.
                    float rr = i * 29 + 4 * MathF.Sin(i * 1.7f);
                    c.Paint(c.StrokeMask(Shapes.Ellipse(cx + 4, cy - 3, rr, rr * 0.97f), 3.5f).Intersect(wm), Col.Hex("#B97A44"), 0.7f);
                }
                c.Stroke(Shapes.Line(cx + 40, cy - 20, cx + 210, cy - 120), 4, Col.Hex("#A56A38"), 0.7f);
                c.Stroke(Shapes.Line(cx - 60, cy + 50, cx - 180, cy + 190), 4, Col.Hex("#A56A38"), 0.6f);
                // Lies at 276 px, midway across the bark between 262 and 290.
                c.Stroke(Shapes.Circle(cx, cy, 276), 12, Col.Hex("#5C361A"), 0.6f);
                c.Stroke(disc, 8, Col.Hex("#4A2A14"));
                // The arc from 200 to 250 degrees is at the upper left, because y grows downward.
                // The other two rings use the same angles, so the light comes from one side in all
                // three.
                c.Stroke(new PathBuilder().Arc(cx, cy, 240, 240, 200, 250).Build(false), 10, Col.White.WithA(0.3f));
                break;
            }
            case 2:
            {
                Col[] cols = [Col.Hex("#FF4D5E"), Col.White, Col.Hex("#FF4D5E"), Col.White, Col.Hex("#FF4D5E")];
                // Goes from the outside in with radii 290, 234, 178, 122 and 66; each disc covers
                // the middle of the last and leaves a 56 px band.
                for (int i = 0; i < 5; i++)
                {
                    var d = Shapes.Circle(cx, cy, 290 - i * 56);
                    c.Fill(d, new RadialPaint(cx - 60, cy - 60, 420, (0, cols[i].Lighten(0.2f)), (1, cols[i].Shade(0.15f))));
                    c.Stroke(d, 4, Col.Hex("#B01E30").WithA(0.6f));
                }
                c.Fill(Shapes.Circle(cx, cy, 30), Pal.Yellow);
                c.Stroke(Shapes.Circle(cx, cy, 290), 8, Col.Hex("#8A1020"));
                c.Stroke(new PathBuilder().Arc(cx, cy, 255, 255, 200, 250).Build(false), 12, Col.White.WithA(0.4f));
                break;
            }
            default:
            {
                // Any n other than 1 or 2 ends up here. The hole of radius 110 stays transparent,
                // and the first gradient stop at 0.35 * 290 = 101.5 px lies just inside it.
                var donut = Shapes.Ring(cx, cy, 290, 110);
                c.Fill(donut, new RadialPaint(cx, cy, 290, (0.35f, Col.Hex("#E8A860")), (1, Col.Hex("#C07A38"))), 1, true);
                var icing = new PathBuilder();
                for (int i = 0; i <= 72; i++)
                {
                    // The two sines move the icing's edge by at most 22 px, so it stays between
                    // 240 and 284 and some dough shows inside the 290 rim.
                    float a = i * 5 * MathF.PI / 180, rr = 262 + 14 * MathF.Sin(i * 1.9f) + 8 * MathF.Sin(i * 0.7f);
                    if (i == 0) icing.MoveTo(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr); else icing.LineTo(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
                }
                // The reversed circle cuts the icing's hole at 132 px, which leaves a 22 px band
                // of dough around the real hole.
                var ic = icing.Build().Add(Shapes.Circle(cx, cy, 132).Reversed());
                var im = c.FillMask(ic, true);
                c.Paint(im, new RadialPaint(cx - 50, cy - 50, 380, (0, Col.Hex("#FFC2DE")), (1, Col.Hex("#FF6FB5"))));
                var r = new Rng(404);
                Col[] sp = [Pal.Yellow, Pal.Sky, Col.White, Pal.Lime, Pal.Purple];
                for (int i = 0; i < 90; i++)
                {
                    float a = r.Range(0, MathF.PI * 2), d = r.Range(150, 250), rot = r.Range(0, 180);
                    float px = cx + MathF.Cos(a) * d, py = cy + MathF.Sin(a) * d;
                    // Each sprinkle turns about its own centre and is clipped to the icing, since
                    // distances of up to 250 px can pass the wavy edge.
                    c.Paint(c.FillMask(Shapes.RoundRect(px - 10, py - 3.5f, 20, 7, 3.5f, Shapes.Rot(rot, px, py))).Intersect(im), sp[i % sp.Length]);
                }
                c.Stroke(ic, 5, Col.Hex("#D94A8C"));
                c.Stroke(Shapes.Circle(cx, cy, 290), 6, Col.Hex("#8A5020"));
                c.Stroke(Shapes.Circle(cx, cy, 110), 6, Col.Hex("#8A5020"));
                c.Stroke(new PathBuilder().Arc(cx, cy, 230, 230, 200, 250).Build(false), 12, Col.White.WithA(0.45f));
                break;
            }
        }
        return c;
    }

    // ---- blender ----

    /// <summary>Blender jar; the layers (316 px wide) stack inside from y = 590 upward, between x = 92 and 408.</summary>
    private static Canvas Blender()
    {
        const int w = 500, h = 800;
        var c = new Canvas(w, h);
        // Motor base.
        var baseP = new PathBuilder().MoveTo(70, 610).LineTo(430, 610).LineTo(458, 780).QuadTo(460, 792, 446, 792).LineTo(54, 792).QuadTo(40, 792, 42, 780).Close().Build();
        // The base ends in line with y = 610 and the dark collar drawn next covers its top edge,
        // from 600 to 624.
        Art.Blob(c, baseP, Col.Hex("#FF4D6D"), 6, 0.3f);
        c.Fill(Shapes.RoundRect(60, 600, 380, 24, 12), Col.Hex("#3A3F55"));
        Art.Blob(c, Shapes.Circle(250, 705, 44), Col.Hex("#F4F6FA"), 5, 0.5f);
        c.Fill(Shapes.RoundRect(244, 668, 12, 30, 6), Col.Hex("#3A3F55"));
        foreach (var (bx, col) in new[] { (120f, Pal.Yellow), (380f, Pal.Lime) }) Art.Blob(c, Shapes.Circle(bx, 712, 16), col, 3, 0.5f);
        // Jar: straight clear walls, handle on the right.
        var handle = new PathBuilder().MoveTo(420, 170).CubicTo(500, 170, 500, 470, 420, 470).Build(false);
        // Three strokes on one path: the 40 px dark one shows 4 px on each side of the 32 px
        // glass, with a highlight along the middle. The handle precedes the jar, whose wall then
        // covers its ends.
        c.Stroke(handle, 40, Pal.Ink.WithA(0.25f));
        c.Stroke(handle, 32, Col.Hex("#E6F6FF").WithA(0.55f));
        c.Stroke(handle, 10, Col.White.WithA(0.5f));
        var jar = new PathBuilder().MoveTo(78, 96).LineTo(422, 96).LineTo(422, 584).QuadTo(422, 604, 402, 604).LineTo(98, 604).QuadTo(78, 604, 78, 584).Close().Build();
        var jm = c.FillMask(jar);
        // The low alpha values keep the jar see-through; higher ones would hide what is behind the
        // glass.
        c.Paint(jm, new LinearPaint(78, 0, 422, 0, (0, Col.Hex("#DDF4FF").WithA(0.35f)), (0.2f, Col.White.WithA(0.1f)), (0.8f, Col.White.WithA(0.08f)), (1, Col.Hex("#DDF4FF").WithA(0.3f))));
        c.Paint(c.FillMask(Shapes.RoundRect(108, 130, 24, 420, 12)).Intersect(jm), Col.White.WithA(0.4f));
        c.Paint(c.FillMask(Shapes.RoundRect(380, 150, 10, 200, 5)).Intersect(jm), Col.White.WithA(0.35f));
        for (int i = 0; i < 5; i++)
        {
            float y = 200 + i * 80;
            c.Stroke(Shapes.Line(400, y, 414, y), 4, Col.White.WithA(0.8f));
        }
        // Blades at the bottom of the jar.
        c.Fill(Shapes.Ellipse(200, 572, 52, 10, Shapes.Rot(-12, 200, 572)), Col.Hex("#C9D2E0"));
        c.Fill(Shapes.Ellipse(300, 572, 52, 10, Shapes.Rot(12, 300, 572)), Col.Hex("#C9D2E0"));
        c.Fill(Shapes.Circle(250, 576, 12), Col.Hex("#8A93A8"));
        // The white stroke is half as wide as the dark one beneath it, which leaves a 2 px dark
        // line on both sides. Reversing the order would tint the white.
        c.Stroke(jar, 8, Pal.Ink.WithA(0.3f));
        c.Stroke(jar, 4, Col.White.WithA(0.95f));
        c.Stroke(Shapes.Line(84, 100, 416, 100), 6, Col.White.WithA(0.9f));
        Art.Glint(c, 130, 160, 16);
        return c;
    }

    private static Canvas Lid()
    {
        // The knob is painted first so the 360 px plate hides its foot. The plate overhangs the
        // 344 px jar by 8 px on each side, while the dark 340 px rim below it fits between the
        // walls.
        var c = new Canvas(380, 100);
        Art.Blob(c, Shapes.RoundRect(150, 8, 80, 40, 16), Col.Hex("#FF4D6D"), 4, 0.4f);
        Art.Blob(c, Shapes.RoundRect(10, 36, 360, 42, 20), Col.Hex("#FF4D6D"), 5, 0.35f);
        c.Fill(Shapes.RoundRect(20, 72, 340, 18, 9), Col.Hex("#3A3F55"));
        return c;
    }
}
