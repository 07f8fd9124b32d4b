/*
 * Paints the backdrops for the home and loading screens and for the knife mode, including two
 * Christmas ones. The parameterless methods are queued as atlas jobs by AddAll; each creates a
 * canvas with Sky, paints from back to front and returns it. Snowflake is the shared brush of the
 * two Christmas scenes. Within a method a single Rng feeds the scattered details in sequence, so a
 * new draw in the middle changes what comes after it.
 */
using System.Numerics;

namespace Tiltini.Assets;

public static partial class Backgrounds
{
    // ---- home, loading and knife-mode backdrops ----

    private static Canvas Home()
    {
        var c = Sky((0, Col.Hex("#FF9EC4")), (0.5f, Col.Hex("#FFC38A")), (1, Col.Hex("#FFE28A")));
        for (int k = 0; k < 20; k++)
        {
            // Twenty rays at 18 degree steps close the circle, and a width of 9 leaves equal gaps.
            // The radius of 2200 exceeds the 1280 or so to the farthest corner, so no ray ends in
            // view.
            var ray = new PathBuilder().MoveTo(540, 760).Arc(540, 760, 2200, 2200, k * 18, k * 18 + 9).Build();
            c.Fill(ray, Col.White.WithA(0.14f));
        }
        Glow(c, 540, 760, 520, Col.White, 0.55f);
        var r = new Rng(20);
        string[] kinds = ["orange", "lemon", "lime", "kiwi", "watermelon", "strawberry"];
        // Slices float around the edges and leave the middle free for the logo and the buttons.
        var spots = new (float x, float y, float s)[]
        {
            (130, 190, 170), (930, 250, 190), (560, 110, 110), (90, 760, 140), (1000, 930, 150), (150, 1380, 170),
            (950, 1520, 160), (540, 1800, 180), (250, 1780, 120), (820, 1830, 120), (330, 420, 100), (780, 600, 90),
        };
        // Slices go on a layer of their own so that one blurred silhouette can serve as the shadow
        // for all of them, drawn first and 10 lower.
        var fl = new Canvas(W, H);
        for (int k = 0; k < spots.Length; k++)
            Fruit.Section(kinds[k % kinds.Length], fl, new Xf(spots[k].x, spots[k].y, spots[k].s, r.Range(0, 360)));
        c.Draw(fl.Silhouette(Pal.Ink.WithA(0.18f)).Blurred(10), 0, 10);
        c.Draw(fl, 0, 0);
        Bubbles(c, r, 40, 0, 10, 34, 0.6f, 0.8f);
        return c;
    }

    private static Canvas Loading()
    {
        var c = Sky((0, Col.Hex("#5B3FD9")), (0.6f, Col.Hex("#8C5CFF")), (1, Col.Hex("#FF7AB8")));
        Glow(c, 540, 760, 600, Col.Hex("#FFD6F0"), 0.35f);
        var wave1 = new PathBuilder().MoveTo(0, H);
        // LineTo adds to the builder itself, so the loop can ignore its result. Starting at (0, H)
        // and ending at (W, H) closes the wave down to the canvas foot.
        for (int x = 0; x <= W; x += 20) wave1.LineTo(x, 1560 + 30 * MathF.Sin(x * 0.008f));
        c.Fill(wave1.LineTo(W, H).Build(), Col.Hex("#FFB3D6").WithA(0.55f));
        var wave2 = new PathBuilder().MoveTo(0, H);
        for (int x = 0; x <= W; x += 20) wave2.LineTo(x, 1640 + 26 * MathF.Sin(x * 0.01f + 2));
        c.Fill(wave2.LineTo(W, H).Build(), new LinearPaint(0, 1620, 0, H, (0, Col.Hex("#FF8FC4")), (1, Col.Hex("#FF5FA2"))));
        var r = new Rng(21);
        Bubbles(c, r, 50, 200, 8, 40, 0.45f, 0.7f);
        return c;
    }

    private static Canvas KnifeKitchen()
    {
        var c = Sky((0, Col.Hex("#F2C890")), (1, Col.Hex("#D99A5E")));
        var r = new Rng(30);
        for (int x = 0; x < W; x += 180)
        {
            var tone = Col.Hex("#E8B67A").Lerp(Col.Hex("#D49A5C"), r.Next());
            c.Fill(Shapes.Rect(x, 0, 180, H), new LinearPaint(0, 0, 0, H, (0, tone.Lighten(0.1f)), (1, tone.Shade(0.1f))));
            c.Stroke(Shapes.Line(x, 0, x, H), 6, Col.Hex("#A86A38"));
            for (int k = 0; k < 5; k++)
            {
                // Grain starts 20 to 160 into the plank and sways by 8, so it stays within 12 to
                // 168 of the 180 width and never crosses a seam.
                float gx = x + r.Range(20, 160);
                var b = new PathBuilder().MoveTo(gx, 0);
                for (int y = 0; y <= H; y += 80) b.LineTo(gx + 8 * MathF.Sin(y * 0.004f + k), y);
                c.Stroke(b.Build(false), 2.5f, Col.Hex("#B87A44").WithA(0.5f));
            }
            float ky = r.Range(200, 1700);
            c.Fill(Shapes.Ellipse(x + r.Range(40, 140), ky, 12, 18), Col.Hex("#A86A38").WithA(0.6f));
        }
        // Darkens the top and bottom only: between the stops 0.4 and 0.8, y 768 to 1536, the black
        // is fully transparent.
        c.Fill(Shapes.Rect(0, 0, W, H), new LinearPaint(0, 0, 0, H, (0, Col.Black.WithA(0.15f)), (0.4f, Col.Black.WithA(0)), (0.8f, Col.Black.WithA(0)), (1, Col.Black.WithA(0.25f))));
        return c;
    }

    private static Canvas KnifeOrchard()
    {
        var c = Sky((0, Col.Hex("#7FD4FF")), (0.6f, Col.Hex("#DFF6FF")));
        Cloud(c, 250, 260, 120);
        Cloud(c, 820, 420, 90);
        c.Fill(Hill(1150, 50, 0.004f, 0.5f), Col.Hex("#8EDB6A"));
        c.Fill(Hill(1380, 40, 0.006f, 2.5f), Col.Hex("#5CC45A"));
        var r = new Rng(31);
        foreach (var (tx, ty, s) in new[] { (180f, 1180f, 1f), (880f, 1220f, 0.9f), (520f, 1100f, 0.7f) })
        {
            // The trunk starts 40 * s above ty, while the crown reaches down to 30 * s above it at
            // the middle. Painting the crown afterwards hides the trunk's top end.
            c.Fill(Shapes.RoundRect(tx - 20 * s, ty - 40 * s, 40 * s, 240 * s, 10), Col.Hex("#8A5530"));
            var crown = new VPath();
            foreach (var (dx, dy, rr) in new[] { (0f, -150f, 120f), (-100f, -90f, 90f), (100f, -90f, 90f), (-50f, -220f, 90f), (60f, -220f, 90f) })
                crown.Add(Shapes.Circle(tx + dx * s, ty + dy * s, rr * s));
            c.Fill(crown, new LinearPaint(0, ty - 320 * s, 0, ty, (0, Col.Hex("#5AD67A")), (1, Col.Hex("#2FAE5B"))));
            // Offsets and size are multiplied by s, so the apples shrink and close up with the
            // tree: at 0.7 they spread 105 to either side instead of 150.
            for (int k = 0; k < 8; k++)
                Fruit.AppleWhole(c, new Xf(tx + r.Range(-150, 150) * s, ty + r.Range(-260, -40) * s, 44 * s));
        }
        c.Fill(Hill(1640, 30, 0.008f, 4), new LinearPaint(0, 1600, 0, H, (0, Col.Hex("#4DB84F")), (1, Col.Hex("#2E8E3A"))));
        return c;
    }

    private static Canvas KnifeDusk()
    {
        var c = Sky((0, Col.Hex("#3A2A8A")), (0.6f, Col.Hex("#7A4AC8")), (1, Col.Hex("#FF8FA8")));
        var r = new Rng(32);
        // Lines lean 900 to the right on their way down, so k has to start below zero to fill the
        // lower left: k = -7 begins at -840 and reaches the foot at 60.
        for (int k = -10; k < 30; k++)
            c.Stroke(Shapes.Line(k * 120, 0, k * 120 + 900, H), 40, Col.White.WithA(0.05f));
        string[] kinds = ["watermelon", "orange", "kiwi", "lemon", "apple", "pineapple"];
        for (int k = 0; k < 14; k++)
        {
            // A fresh layer per slice keeps the silhouettes separate, so they grow brighter where
            // they overlap. On a shared layer they would merge into one flat shape.
            var layer = new Canvas(W, H);
            Fruit.Section(kinds[k % kinds.Length], layer, new Xf(r.Range(0, W), r.Range(0, H), r.Range(90, 160), r.Range(0, 360)));
            c.Draw(layer.Silhouette(Col.White.WithA(0.12f)), 0, 0);
        }
        for (int k = 0; k < 40; k++) c.Fill(Shapes.Circle(r.Range(0, W), r.Range(0, 900), r.Range(1.5f, 3)), Col.White.WithA(r.Range(0.3f, 0.8f)));
        return c;
    }

    /// <summary>
    /// Six arms of length s stand 60 degrees apart. At 0.6 of an arm two twigs leave along d + n
    /// and d - n, 45 degrees to either side, and end level with 0.85 of the arm.
    /// </summary>
    private static void Snowflake(Canvas c, float x, float y, float s, Col col)
    {
        for (int k = 0; k < 6; k++)
        {
            float a = k * 60 * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            var tip = new Vector2(x, y) + d * s;
            c.Stroke(Shapes.Line(x, y, tip.X, tip.Y), s * 0.12f, col);
            var mid = new Vector2(x, y) + d * s * 0.6f;
            c.Stroke(Shapes.Line(mid.X, mid.Y, mid.X + (d.X + n.X) * s * 0.25f, mid.Y + (d.Y + n.Y) * s * 0.25f), s * 0.1f, col);
            c.Stroke(Shapes.Line(mid.X, mid.Y, mid.X + (d.X - n.X) * s * 0.25f, mid.Y + (d.Y - n.Y) * s * 0.25f), s * 0.1f, col);
        }
    }

    private static Canvas XmasNight()
    {
        var c = Sky((0, Col.Hex("#0E1A4A")), (0.7f, Col.Hex("#2A4A9A")), (1, Col.Hex("#6A8AD8")));
        var r = new Rng(40);
        for (int k = 0; k < 90; k++) c.Fill(Shapes.Circle(r.Range(0, W), r.Range(0, 1300), r.Range(1, 2.6f)), Col.White.WithA(r.Range(0.3f, 0.9f)));
        c.Fill(Hill(1450, 50, 0.005f, 0.4f), Col.Hex("#DDE8FF"));
        c.Fill(Hill(1600, 40, 0.007f, 2.2f), Col.White);
        // Christmas tree with lights and a star.
        float tx = 800, ty = 1560;
        for (int k = 0; k < 3; k++)
        {
            // Tiers start at 860, 1040 and 1220 and are 330 tall, so a lower one overlaps the one
            // above by 150 and must be painted after it.
            float top = ty - 700 + k * 180, bw = 200 + k * 90;
            var tier = Shapes.Poly(new(tx, top), new(tx - bw, top + 330), new(tx + bw, top + 330));
            Art.Blob(c, tier, Col.Hex("#2FA05A"), 6, 0.2f);
            // Two curves between the same corners enclose the snow: it is 25 thick in the middle,
            // from top + 315 to top + 340, and tapers to nothing at the ends.
            c.Fill(new PathBuilder().MoveTo(tx - bw, top + 330).QuadTo(tx, top + 300, tx + bw, top + 330).QuadTo(tx, top + 350, tx - bw, top + 330).Build(), Col.White.WithA(0.9f));
        }
        c.Fill(Shapes.Rect(tx - 36, ty, 72, 80), Col.Hex("#7A4A26"));
        Col[] bulbs = [Pal.Red, Pal.Yellow, Pal.Sky, Pal.Pink, Pal.Lime];
        for (int k = 0; k < 22; k++)
        {
            // Spread grows with the distance below the tree's top to follow its outline: about 34
            // to either side at y 960 and 226 at 1520.
            float by = ty - 600 + r.Range(0, 560), spread = (by - (ty - 700)) / 700 * 240;
            float bx = tx + r.Range(-spread, spread);
            // The 5 is the length of bulbs, so both have to change together.
            Glow(c, bx, by, 34, bulbs[k % 5], 0.6f);
            c.Fill(Shapes.Circle(bx, by, 10), bulbs[k % 5].Lighten(0.3f));
        }
        Glow(c, tx, ty - 720, 120, Col.Hex("#FFE066"), 0.6f);
        Art.Blob(c, Shapes.Star(tx, ty - 720, 60, 26, 5, -90, 0.15f), Pal.Gold, 5, 0.4f);
        for (int k = 0; k < 40; k++) Snowflake(c, r.Range(0, W), r.Range(0, H), r.Range(10, 26), Col.White.WithA(r.Range(0.5f, 0.9f)));
        return c;
    }

    private static Canvas XmasRed()
    {
        var c = Sky((0, Col.Hex("#E8384A")), (1, Col.Hex("#9A1428")));
        var r = new Rng(41);
        for (int k = 0; k < 60; k++) Snowflake(c, r.Range(0, W), r.Range(0, H), r.Range(14, 40), Col.White.WithA(r.Range(0.15f, 0.4f)));
        // Candy canes and gifts along the bottom.
        foreach (var (cx, rot) in new[] { (120f, -10f), (960f, 12f) })
        {
            // The cane is built upright and turned by the builder's matrix around (cx, 1500). With
            // y pointing down, the arc from 180 to 360 degrees passes over the top and forms the
            // hook.
            var cane = new PathBuilder(Shapes.Rot(rot, cx, 1500)).MoveTo(cx, 1900).LineTo(cx, 1420).Arc(cx + 50, 1420, 50, 50, 180, 360).Build(false);
            c.Stroke(cane, 46, Col.Hex("#8A1020"));
            // A 38 wide mask over the 46 wide stroke leaves a dark rim of 4 on both sides, and
            // also confines the stripes to the white part.
            var cm = c.StrokeMask(cane, 38);
            c.Paint(cm, Col.White);
            for (int k = -10; k < 20; k++) c.Paint(c.StrokeMask(Shapes.Line(cx - 200, 1300 + k * 50, cx + 200, 1200 + k * 50), 16).Intersect(cm), Col.Hex("#E8384A"));
        }
        foreach (var (gx, gw, gh, col) in new[] { (260f, 220f, 200f, Pal.Green), (520f, 260f, 240f, Pal.Yellow), (790f, 200f, 170f, Pal.Sky) })
        {
            // 1920 - gh - 40 sets the bottom of the box at 1880 whatever its height, exactly where
            // the white strip begins.
            var box = Shapes.RoundRect(gx, 1920 - gh - 40, gw, gh, 14);
            Art.Blob(c, box, col, 6, 0.25f);
            c.Fill(Shapes.Rect(gx + gw / 2 - 16, 1920 - gh - 40, 32, gh), Col.White.WithA(0.9f));
            // The two loops of the bow are 36 in radius and 36 from the centre, so they just touch
            // over the ribbon.
            c.Fill(Shapes.Ellipse(gx + gw / 2 - 36, 1920 - gh - 56, 36, 20), Col.White);
            c.Fill(Shapes.Ellipse(gx + gw / 2 + 36, 1920 - gh - 56, 36, 20), Col.White);
        }
        // Painted last to cover the feet of the canes, which end slightly below 1880.
        c.Fill(Shapes.Rect(0, 1880, W, 40), Col.White);
        return c;
    }
}
