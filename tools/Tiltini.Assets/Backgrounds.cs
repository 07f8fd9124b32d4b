using System.Numerics;

namespace Tiltini.Assets;

/// <summary>Full-screen scenes (1080x1920) for the drink backdrops, the home and loading screens and the knife mode.</summary>
public static partial class Backgrounds
{
    public const int W = 1080, H = 1920;
    /// <summary>A full-screen picture spans the camera's ten world units.</summary>
    public const float Ppu = 192;

    public static readonly string[] SceneNames = ["camera", "beach", "sunset", "bar counter", "neon city", "party lights", "tropical leaves", "pastel bokeh", "starry night", "kitchen", "pool", "snowy window"];

    public static void AddAll(Atlas atlas, List<Action> jobs)
    {
        jobs.Add(() => atlas.Add("bg_icon_0", CameraIcon()));
        for (int i = 1; i <= 11; i++)
        {
            int k = i;
            jobs.Add(() =>
            {
                var bg = Scene(k);
                atlas.Add($"bg_{k}", bg, Ppu);
                atlas.Add($"bg_icon_{k}", Thumb(bg, k switch { 1 => 200, 8 => 0, 11 => 300, _ => (H - W) / 2 }));
            });
        }
        jobs.Add(() => atlas.Add("bg_clouds", DriftClouds(), Ppu));
        jobs.Add(() => atlas.Add("home_bg", Home(), Ppu));
        jobs.Add(() => atlas.Add("loading_bg", Loading(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg", KnifeKitchen(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg_2", KnifeOrchard(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg_3", KnifeDusk(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg_xmas", XmasNight(), Ppu));
        jobs.Add(() => atlas.Add("knife_bg_xmas_2", XmasRed(), Ppu));
    }

    private static Canvas Sky(params (float, Col)[] stops)
    {
        var c = new Canvas(W, H);
        c.FillAll(new LinearPaint(0, 0, 0, H, stops));
        return c;
    }

    private static void Cloud(Canvas c, float x, float y, float s, float a = 0.95f)
    {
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

    private static void Glow(Canvas c, float x, float y, float r, Col col, float a)
        => c.Fill(Shapes.Circle(x, y, r), new RadialPaint(x, y, r, (0, col.WithA(a)), (1, col.WithA(0))));

    private static VPath Hill(float y0, float amp, float freq, float phase, float bottom = H)
    {
        var b = new PathBuilder().MoveTo(0, bottom).LineTo(0, y0);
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
            float x = bx + lean * MathF.Pow(0.1f + i * 0.1f, 1.6f);
            c.Stroke(Shapes.Line(x - h * 0.03f, y, x + h * 0.03f, y - h * 0.01f), h * 0.012f, trunk.Shade(0.3f));
        }
        for (int i = 0; i < 7; i++)
        {
            float a = (-170 + i * 40) * MathF.PI / 180;
            var end = tip + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.6f + 0.35f) * h * 0.55f;
            var ctrl = tip + new Vector2(MathF.Cos(a) * h * 0.3f, -h * 0.12f);
            var lb = new PathBuilder().MoveTo(tip.X, tip.Y).QuadTo(ctrl.X, ctrl.Y - h * 0.06f, end.X, end.Y).QuadTo(ctrl.X, ctrl.Y + h * 0.06f, tip.X, tip.Y).Build();
            c.Fill(lb, i % 2 == 0 ? leaf : leaf.Shade(0.15f));
        }
        c.Fill(Shapes.Circle(tip.X, tip.Y, h * 0.035f), trunk.Shade(0.2f));
    }

    public static Canvas Scene(int i) => i switch
    {
        1 => Beach(),
        2 => Sunset(),
        3 => Bar(),
        4 => Neon(),
        5 => Party(),
        6 => Tropical(),
        7 => Bokeh(),
        8 => Starry(),
        9 => Kitchen(),
        10 => Pool(),
        _ => Snowy(),
    };

    private static Canvas Beach()
    {
        var c = Sky((0, Col.Hex("#5EC8FF")), (0.5f, Col.Hex("#BDEBFF")), (0.55f, Col.Hex("#E6F8FF")));
        Glow(c, 800, 380, 260, Col.Hex("#FFF6C2"), 0.8f);
        c.Fill(Shapes.Circle(800, 380, 100), Col.Hex("#FFE566"));
        Cloud(c, 260, 300, 130);
        Cloud(c, 700, 620, 90, 0.9f);
        Cloud(c, 980, 200, 70, 0.85f);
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
        for (int x = 0; x <= W; x += 20) { float yy = 1360 + 26 * MathF.Sin(x * 0.006f + 1.2f) + 10.4f * MathF.Sin(x * 0.0138f + 2.04f); if (x == 0) foamEdge.MoveTo(x, yy); else foamEdge.LineTo(x, yy); }
        c.Stroke(foamEdge.Build(false), 14, Col.White.WithA(0.85f));
        Palm(c, 140, 1640, 900, 220, Col.Hex("#A8683A"), Col.Hex("#2FB35A"));
        var star = Shapes.Star(820, 1700, 64, 30, 5, -80, 0.3f);
        Art.Blob(c, star, Col.Hex("#FF8A4C"), 5, 0.3f);
        for (int k = 0; k < 5; k++)
        {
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
            float y = 1210 + k * 36, hw = 220 - k * 10 + r.Range(-20, 20);
            c.Fill(Shapes.RoundRect(540 - hw, y, hw * 2, 10, 5), Col.Hex("#FFC46E").WithA(0.7f - k * 0.035f));
        }
        c.Fill(Hill(1150, 40, 0.01f, 0.5f, 1200).Transform(Matrix3x2.CreateScale(0.45f, 1) * Matrix3x2.CreateTranslation(0, 0)), Col.Hex("#3A1A4A"));
        Palm(c, 930, 1200, 560, -120, Col.Hex("#2A1236"), Col.Hex("#2A1236"));
        Palm(c, 820, 1200, 420, -60, Col.Hex("#2A1236"), Col.Hex("#2A1236"));
        foreach (var (bx, by, s) in new[] { (300f, 500f, 30f), (380f, 460f, 22f), (240f, 430f, 18f) })
            c.Stroke(new PathBuilder().MoveTo(bx - s, by - s * 0.4f).QuadTo(bx - s * 0.4f, by - s * 0.6f, bx, by).QuadTo(bx + s * 0.4f, by - s * 0.6f, bx + s, by - s * 0.4f).Build(false), 5, Col.Hex("#2A1236"));
        for (int k = 0; k < 40; k++) c.Fill(Shapes.Circle(r.Range(0, W), r.Range(0, 500), r.Range(1.5f, 3.5f)), Col.White.WithA(r.Range(0.4f, 0.9f)));
        return c;
    }

    private static Canvas Bar()
    {
        var c = Sky((0, Col.Hex("#3A1E3A")), (0.7f, Col.Hex("#5A2E44")), (1, Col.Hex("#2A1626")));
        foreach (var x in new[] { 200f, 540f, 880f })
        {
            Glow(c, x, 120, 420, Col.Hex("#FFD08A"), 0.35f);
            c.Fill(Shapes.RoundRect(x - 60, 0, 120, 60, 20), Col.Hex("#2A1626"));
            c.Fill(Shapes.Ellipse(x, 62, 54, 12), Col.Hex("#FFE7B0"));
        }
        var r = new Rng(3);
        Col[] bottle = [Col.Hex("#3FD07A"), Col.Hex("#FFB03A"), Col.Hex("#FF5E7E"), Col.Hex("#6AB8FF"), Col.Hex("#C98BFF"), Col.Hex("#FFE066")];
        foreach (float sy in new[] { 560f, 940f })
        {
            float x = 60;
            while (x < W - 60)
            {
                float bw = r.Range(50, 80), bh = r.Range(160, 260);
                var col = bottle[r.Int(0, bottle.Length)];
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
        c.Fill(Shapes.Rect(0, 1350, W, 150), new LinearPaint(0, 1350, 0, 1500, (0, Col.Hex("#E0A060")), (0.3f, Col.Hex("#B87038")), (1, Col.Hex("#8A4E2A"))));
        c.Stroke(Shapes.Line(0, 1354, W, 1354), 6, Col.Hex("#FFD8A0").WithA(0.8f));
        return c;
    }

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
        for (int k = 0; k < 70; k++) c.Fill(Shapes.Circle(r.Range(0, W), r.Range(0, 800), r.Range(1.2f, 3)), Col.White.WithA(r.Range(0.3f, 0.8f)));
        Glow(c, 540, 1100, 700, Col.Hex("#FF3FD0"), 0.25f);
        float x = -20;
        while (x < W)
        {
            float bw = r.Range(110, 200), top = r.Range(700, 1150);
            var bcol = Col.Hex("#1C1240").Lerp(Col.Hex("#2A1A5A"), r.Next());
            c.Fill(Shapes.Rect(x, top, bw, H - top), bcol);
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
        c.Draw(layer.Silhouette(Col.Hex("#1F6A3A").WithA(0.3f)).Blurred(18), 14, 22);
        c.Draw(layer, 0, 0);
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
            float bx = r.Range(-50, W + 50), by = r.Range(-50, H + 50), br = r.Range(40, 170);
            var col = cols[r.Int(0, cols.Length)];
            c.Fill(Shapes.Circle(bx, by, br), new RadialPaint(bx, by, br, (0, col.WithA(0.45f)), (0.85f, col.WithA(0.35f)), (1, col.WithA(0))));
            c.Stroke(Shapes.Circle(bx, by, br * 0.92f), 3, Col.White.WithA(0.2f));
        }
        for (int k = 0; k < 24; k++) Art.Glint(c, r.Range(0, W), r.Range(0, H), r.Range(8, 20), r.Range(0.6f, 0.95f));
        return c;
    }

    private static Canvas Starry()
    {
        var c = Sky((0, Col.Hex("#0A0F38")), (0.55f, Col.Hex("#23307A")), (0.8f, Col.Hex("#5A4FB8")), (1, Col.Hex("#7A6AD0")));
        var r = new Rng(8);
        for (int k = 0; k < 220; k++) c.Fill(Shapes.Circle(r.Range(0, W), r.Range(0, 1400), r.Range(1, 3.2f)), Col.White.WithA(r.Range(0.3f, 1)));
        for (int k = 0; k < 16; k++) Art.Glint(c, r.Range(0, W), r.Range(0, 1200), r.Range(8, 16));
        Glow(c, 780, 360, 260, Col.Hex("#FFF6C2"), 0.45f);
        var moon = c.FillMask(Shapes.Circle(780, 360, 110)).Subtract(c.FillMask(Shapes.Circle(830, 320, 100)));
        c.Paint(moon, Col.Hex("#FFF3B0"));
        c.Stroke(Shapes.Line(140, 260, 420, 420), 4, Col.White.WithA(0.7f));
        Art.Glint(c, 420, 420, 16);
        c.Fill(Hill(1450, 60, 0.005f, 0.3f), Col.Hex("#2A2470"));
        c.Fill(Hill(1600, 50, 0.007f, 2.0f), Col.Hex("#1C1850"));
        c.Fill(Hill(1760, 40, 0.009f, 4.0f), Col.Hex("#120F38"));
        return c;
    }

    private static Canvas Kitchen()
    {
        var c = Sky((0, Col.Hex("#DDF7F0")), (1, Col.Hex("#C2EDE3")));
        for (int y = 0; y < 1400; y += 120) c.Stroke(Shapes.Line(0, y, W, y), 4, Col.White.WithA(0.8f));
        for (int row = 0; row < 12; row++)
            for (int x = (row % 2) * 60; x < W; x += 120)
                c.Stroke(Shapes.Line(x, row * 120, x, row * 120 + 120), 4, Col.White.WithA(0.8f));
        // A bright window.
        var win = Shapes.RoundRect(300, 260, 480, 560, 30);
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
        Fruit.OrangeWhole(c, new Xf(800, 1290, 130), Fruit.Orange);
        Fruit.AppleWhole(c, new Xf(900, 1300, 120));
        Fruit.LemonWhole(c, new Xf(700, 1320, 110));
        var bowl = new PathBuilder().MoveTo(640, 1320).QuadTo(800, 1460, 960, 1320).Close().Build();
        Art.Blob(c, bowl, Col.Hex("#46B8FF"), 5, 0.3f);
        return c;
    }

    private static Canvas Pool()
    {
        var c = Sky((0, Col.Hex("#3FD6E8")), (1, Col.Hex("#0E8FC8")));
        var r = new Rng(10);
        // Caustics: a jittered net of soft light lines, the way sunlight ripples on a pool floor.
        const float step = 120;
        int nx = (int)(W / step) + 3, ny = (int)(H / step) + 3;
        var pts = new Vector2[nx, ny];
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
                pts[i, j] = new Vector2((i - 1) * step + (j % 2) * step / 2 + r.Range(-40, 40), (j - 1) * step + r.Range(-36, 36));
        var net = new VPath();
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                var p0 = pts[i, j];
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
        ringS.Fill(Shapes.Ellipse(300, 1300, 210, 150).Add(Shapes.Ellipse(300, 1290, 90, 60).Reversed()), Col.Black);
        c.Draw(ringS.Silhouette(Col.Hex("#0A5A88").WithA(0.35f)).Blurred(14), 30, 60);
        var ring = Shapes.Ellipse(300, 1300, 210, 150).Add(Shapes.Ellipse(300, 1290, 90, 60).Reversed());
        var rm = c.FillMask(ring);
        c.Paint(rm, Col.Hex("#FF5E7E"));
        for (int k = 0; k < 8; k += 2)
        {
            var w = new PathBuilder().MoveTo(300, 1300).Arc(300, 1300, 260, 200, k * 45, k * 45 + 45).Build();
            c.Paint(c.FillMask(w).Intersect(rm), Col.White);
        }
        c.Paint(rm, new LinearPaint(0, 1150, 0, 1450, (0, Col.White.WithA(0.35f)), (1, Pal.Ink.WithA(0.2f))));
        c.Stroke(ring, 5, Col.Hex("#B0203A"));
        return c;
    }

    private static Canvas Snowy()
    {
        var c = Sky((0, Col.Hex("#FFE6CC")), (1, Col.Hex("#F2B88A")));
        var frame = Shapes.RoundRect(150, 250, 780, 1050, 40);
        c.Fill(Shapes.RoundRect(120, 220, 840, 1110, 56), Col.Hex("#8A5530"));
        var inside = c.FillMask(frame);
        c.Paint(inside, new LinearPaint(0, 250, 0, 1300, (0, Col.Hex("#1E2A6A")), (1, Col.Hex("#6A7AD0"))));
        var view = new Canvas(W, H);
        view.Fill(Hill(1060, 40, 0.008f, 1), Col.Hex("#E8F0FF"));
        view.Fill(Hill(1150, 30, 0.012f, 3), Col.White);
        var r = new Rng(11);
        for (int k = 0; k < 7; k++)
        {
            float tx = 200 + k * 110 + r.Range(-20, 20), ty = 1080 + r.Range(-20, 30), th = r.Range(160, 260);
            view.Fill(Shapes.Poly(new(tx, ty - th), new(tx - th * 0.32f, ty), new(tx + th * 0.32f, ty)), Col.Hex("#2A5A6A"));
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
            for (int k = 0; k < 5; k++) c.Paint(c.StrokeMask(Shapes.Line(x0 + 30 + k * 36, 0, x0 + 30 + k * 36 + (sx == 0 ? 30 : -30), 1500), 10).Intersect(cm), Col.Hex("#B01E30"), 0.5f);
        }
        c.Fill(Shapes.Rect(0, 1370, W, H - 1370), new LinearPaint(0, 1370, 0, H, (0, Col.Hex("#E8A878")), (1, Col.Hex("#C98058"))));
        Glow(c, 540, 1180, 200, Col.Hex("#FFD36E"), 0.5f);
        c.Fill(Shapes.RoundRect(510, 1190, 60, 120, 10), Col.White);
        c.Fill(Shapes.Ellipse(540, 1160, 14, 26), Col.Hex("#FFC93C"));
        c.Fill(Shapes.Ellipse(540, 1166, 7, 14), Col.Hex("#FFF6C2"));
        return c;
    }

    private static Canvas Thumb(Canvas bg, int top)
    {
        var crop = new Canvas(W, W);
        crop.Draw(bg, 0, -top);
        var small = crop.Resized(184, 184);
        var c = new Canvas(200, 200);
        c.Draw(small, 8, 6);
        c.ClipTo(c.FillMask(Shapes.RoundRect(8, 6, 184, 184, 34)));
        c.Stroke(Shapes.RoundRect(8, 6, 184, 184, 34), 7, Col.White);
        return Art.Shadowed(c, 5, 4, 0.28f);
    }

    private static Canvas CameraIcon()
    {
        var c = new Canvas(200, 200);
        var sq = Shapes.RoundRect(8, 6, 184, 184, 34);
        c.Fill(sq, new LinearPaint(0, 6, 0, 190, (0, Col.Hex("#8C7CFF")), (1, Col.Hex("#4B3FD0"))));
        c.Fill(Shapes.RoundRect(40, 70, 120, 86, 18), Col.White);
        c.Fill(Shapes.RoundRect(74, 54, 52, 26, 10), Col.White);
        c.Fill(Shapes.Circle(100, 112, 30), Col.Hex("#5A4BD6"));
        c.Fill(Shapes.Circle(100, 112, 19), Col.Hex("#9FD8FF"));
        c.Fill(Shapes.Circle(93, 105, 6), Col.White);
        c.Fill(Shapes.Circle(140, 86, 6), Col.Hex("#FF5E6E"));
        c.Stroke(sq, 7, Col.White);
        return Art.Shadowed(c, 5, 4, 0.28f);
    }
}
