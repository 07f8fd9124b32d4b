/*
 * Renders the juices, glasses, toppings, cells and other sprites of the cocktail mode and stores
 * them in an atlas under names built from their numbers. AddAll is the entry point: it only queues
 * jobs, and the drawing happens when the caller runs them. The Juices table drives JuiceIcon and
 * LiquidPicture, which share Texture for the look inside the drink, while Garnish adds the fruit
 * by juice number. ToppingLook and ToppingIcon both draw through DrawTopping. Pictures are built
 * from back to front, so the order of the drawing calls is the order of depth, and the static
 * tables are only read.
 */
using System.Numerics;

namespace Tiltini.Assets;

/// <summary>Cocktail-mode pictures: juices, glasses, toppings, decorations, bubbles and foam.</summary>
public static partial class Cocktail
{
    /// <summary>
    /// Besides choosing a branch in Texture, the value changes the icon in JuiceIcon: Fizz adds ice
    /// cubes, Boba adds a second, wider straw, and Cream leaves the straw out.
    /// </summary>
    public enum Tex { Pulp, Fizz, Smooth, Seeds, Boba, Cream }

    /// <summary>
    /// Id does more than name the pictures: it selects the case in Garnish, seeds the texture and
    /// triggers special handling of 15 and 16 in JuiceIcon. Renumbering a juice therefore changes
    /// how it looks.
    /// </summary>
    public sealed record Juice(int Id, string Name, Col Top, Col Bottom, Tex Tex, Col StrawCol);

    /// <summary>
    /// Ids run from 1 to 25 in order, so a juice sits at index Id - 1. A new juice also needs a
    /// case in Garnish, or it gets the default garnish that number 25 uses.
    /// </summary>
    public static readonly Juice[] Juices =
    [
        new(1, "orange", Col.Hex("#FFB23F"), Col.Hex("#FF7F00"), Tex.Pulp, Pal.Green),
        new(2, "lemon", Col.Hex("#FFF27A"), Col.Hex("#FFCF0A"), Tex.Pulp, Pal.Pink),
        new(3, "lime", Col.Hex("#D2F57A"), Col.Hex("#72C43A"), Tex.Pulp, Pal.Yellow),
        new(4, "strawberry", Col.Hex("#FF8FA3"), Col.Hex("#EE2B4C"), Tex.Seeds, Pal.White),
        new(5, "watermelon", Col.Hex("#FF9A9A"), Col.Hex("#F2485B"), Tex.Seeds, Pal.Green),
        new(6, "grape", Col.Hex("#B996FF"), Col.Hex("#6A2DBD"), Tex.Smooth, Pal.Lime),
        new(7, "blueberry", Col.Hex("#8AAEFF"), Col.Hex("#3443C6"), Tex.Pulp, Pal.Yellow),
        new(8, "cherry", Col.Hex("#FF6178"), Col.Hex("#B0102C"), Tex.Smooth, Pal.White),
        new(9, "mango", Col.Hex("#FFD65E"), Col.Hex("#FF9F12"), Tex.Pulp, Pal.Pink),
        new(10, "pineapple", Col.Hex("#FFF09A"), Col.Hex("#F2C014"), Tex.Pulp, Pal.Green),
        new(11, "kiwi", Col.Hex("#C2EA72"), Col.Hex("#63A526"), Tex.Seeds, Pal.Orange),
        new(12, "apple", Col.Hex("#EAF7A4"), Col.Hex("#AFD23E"), Tex.Fizz, Pal.Red),
        new(13, "peach", Col.Hex("#FFD6B0"), Col.Hex("#FF9466"), Tex.Pulp, Pal.Teal),
        new(14, "banana", Col.Hex("#FFF7C2"), Col.Hex("#F5D565"), Tex.Smooth, Pal.Blue),
        new(15, "coconut", Col.Hex("#FFFFFF"), Col.Hex("#E9E1D0"), Tex.Smooth, Pal.Teal),
        new(16, "cola", Col.Hex("#A8643A"), Col.Hex("#3A170A"), Tex.Fizz, Pal.Red),
        new(17, "coffee", Col.Hex("#CFA274"), Col.Hex("#6B3E22"), Tex.Cream, Pal.White),
        new(18, "milk tea", Col.Hex("#EBD0AC"), Col.Hex("#C39A6A"), Tex.Boba, Pal.Pink),
        new(19, "mint mojito", Col.Hex("#DDFFEA"), Col.Hex("#5FD192"), Tex.Fizz, Pal.Lime),
        new(20, "blue lagoon", Col.Hex("#86E8FF"), Col.Hex("#1C89DE"), Tex.Fizz, Pal.Yellow),
        new(21, "pink lemonade", Col.Hex("#FFC9E0"), Col.Hex("#FF7AB3"), Tex.Fizz, Pal.Yellow),
        new(22, "tomato", Col.Hex("#FF8160"), Col.Hex("#D12A1C"), Tex.Pulp, Pal.Green),
        new(23, "raspberry", Col.Hex("#FF78AA"), Col.Hex("#BE1658"), Tex.Seeds, Pal.White),
        new(24, "passion fruit", Col.Hex("#FFDB6A"), Col.Hex("#EB8A00"), Tex.Seeds, Pal.Purple),
        new(25, "chocolate", Col.Hex("#A46A42"), Col.Hex("#4B2712"), Tex.Cream, Pal.Pink),
    ];

    /// <summary>
    /// Gives the number of looks for each topping and must agree with the branches on k in
    /// DrawTopping. A count that is too high repeats pictures: a third lemon look would be the half
    /// slice again.
    /// </summary>
    public static readonly int[] ToppingLooks = [3, 2, 2, 2, 2, 3, 2, 2, 2, 2, 2, 1];
    /// <summary>
    /// The order follows the case numbers in DrawTopping, and each name fits look 0, the one
    /// ToppingIcon shows.
    /// </summary>
    public static readonly string[] ToppingNames = ["ice cube", "lemon slice", "orange slice", "strawberry", "cherry", "mint leaf", "blueberry", "kiwi slice", "lime wedge", "watermelon cube", "raspberry", "star anise"];
    /// <summary>
    /// The order follows the cases of DrawDecor and the entries of DecorSize, so the three must be
    /// reordered together.
    /// </summary>
    public static readonly string[] DecorNames = ["umbrella", "straw", "lemon wheel", "cherry pick", "flower", "paper fan", "pineapple wedge", "sparkler"];

    /// <summary>
    /// Nothing is drawn here. The jobs hold on to the atlas and their own index, and the atlas
    /// stays without these pictures until the caller has run them.
    /// </summary>
    public static void AddAll(Atlas atlas, List<Action> jobs)
    {
        // A foreach variable is new on each pass, so the jobs can capture j directly, unlike the
        // counters of the for loops below.
        foreach (var j in Juices)
        {
            jobs.Add(() => atlas.Add($"juice_icon_{j.Id}", JuiceIcon(j)));
            jobs.Add(() => atlas.Add($"juice_liquid_{j.Id}", LiquidPicture(j), 100));
        }
        jobs.Add(() => atlas.Add("juice_cell", Cell(false)));
        jobs.Add(() => atlas.Add("juice_cell_base", Cell(true)));
        jobs.Add(() => atlas.Add("native_ad_cell", NativeAdCell()));
        for (int i = 0; i < 10; i++)
        {
            // All passes of a for loop share one counter, so a job that captured i would read 10
            // once the loop has ended. The copy gives each job its own number.
            int g = i;
            jobs.Add(() =>
            {
                var cv = new Canvas(Glasses.W, Glasses.H);
                Glasses.Draw(cv, g, Matrix3x2.Identity);
                atlas.Add($"glass_{g}", cv);
                atlas.Add($"glass_mask_{g}", Glasses.Mask(g));
                atlas.Add($"glass_icon_{g}", GlassIcon(g));
            });
        }
        for (int t = 0; t < 12; t++)
        {
            // Without this copy the delayed job would see t = 12 and read past the end of
            // ToppingLooks.
            int tt = t;
            jobs.Add(() =>
            {
                for (int k = 0; k < ToppingLooks[tt]; k++) atlas.Add($"topping_{tt}_{k}", ToppingLook(tt, k));
                atlas.Add($"topping_icon_{tt}", ToppingIcon(tt));
            });
        }
        for (int d = 0; d < 8; d++)
        {
            int dd = d;
            jobs.Add(() =>
            {
                atlas.Add($"decor_{dd}", DecorSprite(dd));
                atlas.Add($"decor_icon_{dd}", DecorIcon(dd));
            });
        }
        jobs.Add(() =>
        {
            // One job draws all the bubbles and the foam. Numbers start at 1 because Bubble
            // subtracts one for its size table.
            for (int b = 1; b <= 8; b++) atlas.Add($"bubble_{b}", Bubble(b));
            atlas.Add("foam", Foam());
        });
        for (int k = 1; k <= 12; k++)
        {
            // The copy keeps each job's number; the shared counter would end at 13, for which
            // CocktailPicture has no mix.
            int kk = k;
            jobs.Add(() => atlas.Add($"cocktail_{kk}", CocktailPicture(kk)));
        }
    }

    // ---- juices ----

    private static VPath CupPath(float k = 0) => new PathBuilder()
        .MoveTo(38 + k, 78 + k).LineTo(54 + k, 266 - k).QuadTo(56 + k, 284 - k, 74, 284 - k).LineTo(146, 284 - k)
        .QuadTo(164 - k, 284 - k, 166 - k, 266 - k).LineTo(182 - k, 78 + k).Build();

    /// <summary>
    /// Runs from the lower end a through the bend b to the tip. The outline stroke is 4 pixels
    /// wider than the body, so 2 pixels of darker colour remain on each side.
    /// </summary>
    private static void Straw(Canvas c, Vector2 a, Vector2 b, Vector2 tip, float w, Col stripe)
    {
        var p = new PathBuilder().MoveTo(a.X, a.Y).LineTo(b.X, b.Y).LineTo(tip.X, tip.Y).Build(false);
        c.Stroke(p, w + 4, stripe.Shade(0.45f));
        var m = c.StrokeMask(p, w);
        c.Paint(m, Col.White);
        // Slanted stripes 22 pixels apart are laid far beyond the straw in both directions and cut
        // back by its mask, so the same range works for each position the callers use.
        for (int i = -40; i < 40; i++)
        {
            var s = new PathBuilder().MoveTo(a.X - 300 + i * 22, a.Y + 300).LineTo(a.X + 300 + i * 22, a.Y - 300).Build(false);
            c.Paint(c.StrokeMask(s, 8).Intersect(m), stripe);
        }
        // The highlight lies left of the middle by 0.22 of the width and stops at the bend, so the
        // tip stays without one.
        var hl = new PathBuilder().MoveTo(a.X - w * 0.22f, a.Y).LineTo(b.X - w * 0.22f, b.Y).Build(false);
        c.Paint(c.StrokeMask(hl, w * 0.22f).Intersect(m), Col.White.WithA(0.55f));
    }

    private static void Cream(Canvas c, float cx, float cy, float w)
    {
        var cream = Col.Hex("#FFF8EE");
        // Positions and radii are fractions of w. With w = 90 the first puff is centred 32.4 left
        // of cx and 4.5 below cy, with a radius of 27.
        var puffs = new (float x, float y, float r)[] { (-0.36f, 0.05f, 0.3f), (0.36f, 0.05f, 0.3f), (-0.12f, -0.05f, 0.34f), (0.16f, -0.1f, 0.32f), (0, -0.42f, 0.26f), (0.02f, -0.7f, 0.16f) };
        var shape = new VPath();
        foreach (var (x, y, r) in puffs) shape.Add(Shapes.Circle(cx + x * w, cy + y * w, r * w));
        var m = c.FillMask(shape);
        // The outline must come before the fill. Painting the joined shape afterwards hides the
        // circle edges that cross inside it and leaves only the outer half of the stroke.
        c.Stroke(shape, 5, Col.Hex("#D9C7B0"));
        c.Paint(m, new LinearPaint(0, cy - w * 0.9f, 0, cy + w * 0.3f, (0, Col.White), (1, cream.Shade(0.06f))));
        // The two lower side puffs come first in the table and are skipped, so only the four
        // middle and upper ones get a shine.
        foreach (var (x, y, r) in puffs.Skip(2))
            c.Stroke(new PathBuilder().Arc(cx + x * w, cy + y * w, r * w * 0.7f, r * w * 0.7f, 200, 290).Build(false), 3, Col.White, 0.9f);
    }

    /// <summary>
    /// Scatters detail at random points in the box from (x0, y0) to (x1, y1) and cuts each piece to
    /// the mask, so the box may be larger than the liquid. The same seed and box repeat the same
    /// pattern.
    /// </summary>
    private static void Texture(Canvas c, Mask m, Juice j, float x0, float y0, float x1, float y1, float scale, int seed)
    {
        var r = new Rng((ulong)seed);
        // Dividing by the squared scale gives fewer pieces as they grow, which keeps the density
        // similar. The icon's box of 130 by 156 gives 20280, or 23 pulp flecks; the liquid picture
        // at scale 2.2 gives about 108324, or 121 flecks.
        float area = (x1 - x0) * (y1 - y0) / (scale * scale);
        switch (j.Tex)
        {
            case Tex.Pulp:
                for (int i = 0; i < area / 900; i++)
                {
                    float px = r.Range(x0, x1), py = r.Range(y0, y1), rr = r.Range(2, 6) * scale;
                    c.Paint(c.FillMask(Shapes.Ellipse(px, py, rr, rr * 0.6f, Shapes.Rot(r.Range(0, 180), px, py))).Intersect(m), j.Top.Lighten(0.35f), r.Range(0.25f, 0.5f));
                }
                break;
            case Tex.Fizz:
                for (int i = 0; i < area / 1100; i++)
                {
                    float px = r.Range(x0, x1), py = r.Range(y0, y1), rr = r.Range(1.5f, 5) * scale;
                    c.Paint(c.StrokeMask(Shapes.Circle(px, py, rr), 1.4f * scale).Intersect(m), Col.White, 0.55f);
                    c.Paint(c.FillMask(Shapes.Circle(px - rr * 0.35f, py - rr * 0.35f, rr * 0.3f)).Intersect(m), Col.White, 0.7f);
                }
                break;
            case Tex.Seeds:
                for (int i = 0; i < area / 1500; i++)
                {
                    float px = r.Range(x0, x1), py = r.Range(y0, y1), rr = r.Range(1.5f, 2.6f) * scale;
                    c.Paint(c.FillMask(Shapes.Ellipse(px, py, rr, rr * 1.6f, Shapes.Rot(r.Range(0, 180), px, py))).Intersect(m), j.Bottom.Shade(0.6f), 0.7f);
                }
                // Seeded drinks get the soft blobs as well, drawn over the seeds and continuing
                // the same random sequence. C# does not fall through to the next case, so the jump
                // has to be written out.
                goto case Tex.Smooth;
            case Tex.Smooth:
                for (int i = 0; i < area / 2500; i++)
                {
                    float px = r.Range(x0, x1), py = r.Range(y0, y1), rr = r.Range(4, 10) * scale;
                    c.Paint(c.FillMask(Shapes.Circle(px, py, rr)).Intersect(m), j.Top.Lighten(0.3f), 0.18f);
                }
                break;
            case Tex.Boba:
                // The number of pearls is 14 whatever the area. They gather near the bottom, with
                // centres 6 to 30 units above y1 times the scale, and the mask trims those that
                // reach past the liquid.
                for (int i = 0; i < 14; i++)
                {
                    float px = r.Range(x0 + 8, x1 - 8), py = y1 - r.Range(6, 30) * scale, rr = 9 * scale;
                    var pm = c.FillMask(Shapes.Circle(px, py, rr)).Intersect(m);
                    c.Paint(pm, new RadialPaint(px - rr * 0.3f, py - rr * 0.3f, rr * 1.2f, (0, Col.Hex("#6B4A3A")), (1, Col.Hex("#2A160E"))));
                    c.Paint(c.FillMask(Shapes.Circle(px - rr * 0.35f, py - rr * 0.35f, rr * 0.25f)).Intersect(m), Col.White, 0.6f);
                }
                break;
            case Tex.Cream:
                // Nothing is drawn for Cream. In the icon Garnish puts the cream on top, and
                // LiquidPicture swaps the value for Smooth before it calls Texture.
                break;
        }
    }

    /// <summary>The juice's cell icon: a glass of the drink with its garnish.</summary>
    public static Canvas JuiceIcon(Juice j)
    {
        // The layers go from back to front: shadow, straw, cup, liquid, ice, surface, glass front,
        // garnish. Moving a step changes what covers what.
        var c = new Canvas(220, 300);
        c.Fill(Shapes.Ellipse(110, 286, 76, 10), new RadialPaint(new Vector2(110, 286), 76, 10, Paint.Stops((0, Pal.Ink.WithA(0.28f)), (1, Pal.Ink.WithA(0)))));
        var cup = CupPath();
        var cupM = c.FillMask(cup);
        bool cream = j.Tex == Tex.Cream;
        // The straw is drawn before the liquid, which then veils its lower part. Juice 15 is left
        // out here because Garnish draws its straw after the coconut slice, so that it stands in
        // front.
        if (!cream && j.Id != 15) Straw(c, new Vector2(92, 250), new Vector2(80, 40), new Vector2(58, 22), 14, j.StrawCol);
        if (j.Tex == Tex.Boba) Straw(c, new Vector2(120, 250), new Vector2(128, 22), new Vector2(128, 14), 22, j.StrawCol);
        c.Paint(cupM, Col.White.WithA(0.35f));
        const float surface = 112;
        // CupPath(7) moves the cup's outline in by 7 pixels on each side, which leaves a glass
        // wall, and the rectangle removes everything above the surface at y = 112.
        var liq = c.FillMask(CupPath(7)).Intersect(c.FillMask(Shapes.Rect(0, surface, 220, 300)));
        c.Paint(liq, new LinearPaint(0, surface, 0, 280, (0, j.Top), (1, j.Bottom)), 0.94f);
        Texture(c, liq, j, 45, surface + 10, 175, 278, 1, j.Id * 7 + 1);
        if (j.Tex == Tex.Fizz || j.Id == 16)
        {
            Fruit.IceCube(c, new Xf(84, 150, 46));
            Fruit.IceCube(c, new Xf(132, 170, 42), 1);
            // A thin wash of the drink's top colour over the ice makes the cubes look sunk in the
            // liquid. It has to follow both cubes.
            c.Paint(liq, j.Top, 0.25f);
        }
        // Lit surface of the drink.
        c.Fill(Shapes.Ellipse(110, surface, 66, 8), j.Top.Lighten(0.4f));
        c.Stroke(Shapes.Ellipse(110, surface, 66, 8), 2.5f, j.Top.Lighten(0.65f));
        // Glass front: reflection, rim and outline.
        var refl = c.FillMask(Shapes.RoundRect(52, 96, 12, 160, 6, Shapes.Rot(-5, 58, 176))).Intersect(cupM);
        c.Paint(refl, Col.White.WithA(0.55f));
        c.Paint(c.FillMask(Shapes.RoundRect(154, 120, 6, 70, 3, Shapes.Rot(5, 157, 155))).Intersect(cupM), Col.White.WithA(0.4f));
        c.Stroke(Shapes.Ellipse(110, 78, 72, 9), 4, Col.White.WithA(0.95f));
        // The wide dark stroke goes under the narrower white one, and 1.75 pixels of it stay
        // visible on each side. This keeps the white outline readable on a light background.
        c.Stroke(cup, 7, Pal.Ink.WithA(0.25f));
        c.Stroke(cup, 3.5f, Col.White.WithA(0.95f));
        Garnish(c, j);
        return c;
    }

    /// <summary>
    /// Called last by JuiceIcon, so the garnish covers the rim. Most slices share one position near
    /// the cup's right corner.
    /// </summary>
    private static void Garnish(Canvas c, Juice j)
    {
        var rim = new Xf(170, 74, 84, 20);
        switch (j.Id)
        {
            case 1: RimSlice(c, "orange", rim); break;
            case 2: RimSlice(c, "lemon", rim); break;
            case 3: RimSlice(c, "lime", rim); break;
            case 4: Fruit.StrawberryWhole(c, new Xf(168, 66, 70, 25)); break;
            case 5: MelonWedge(c, new Xf(166, 64, 84, 20)); break;
            case 6: Fruit.GrapeBunch(c, new Xf(166, 70, 78, 15)); break;
            case 7:
                Fruit.Blueberry(c, new Xf(150, 72, 34));
                Fruit.Blueberry(c, new Xf(178, 66, 36));
                Fruit.Blueberry(c, new Xf(164, 52, 32));
                Fruit.MintLeaf(c, new Xf(192, 48, 40, 40));
                break;
            case 8: Fruit.Cherries(c, new Xf(168, 58, 80, 10)); break;
            case 9: Fruit.Mango(c, new Xf(168, 66, 72, 15)); break;
            case 10: PineWedge(c, new Xf(170, 62, 86, 25)); break;
            case 11: RimSlice(c, "kiwi", rim); break;
            case 12: Fruit.AppleWhole(c, new Xf(170, 62, 70, 15), Col.Hex("#8FD14F")); break;
            case 13: Fruit.Peach(c, new Xf(170, 62, 72, 10)); break;
            case 14: Fruit.BananaWhole(c, new Xf(164, 66, 80, -20)); break;
            case 15:
                RimSlice(c, "coconut", rim);
                Straw(c, new Vector2(92, 250), new Vector2(80, 40), new Vector2(58, 22), 14, j.StrawCol);
                break;
            case 16: RimSlice(c, "lemon", new Xf(170, 76, 72, 20)); break;
            case 17:
                Cream(c, 110, 74, 90);
                // The three beans lie at x = 92, 112 and 132 with turns of 20, 50 and 80 degrees.
                // Only the middle one has i % 2 = 1, which lifts it from y = 40 to 30.
                for (int i = 0; i < 3; i++) Bean(c, 92 + i * 20, 40 - (i % 2) * 10, 20 + i * 30);
                break;
            // Milk tea gets no garnish, as JuiceIcon has already given it the extra wide straw.
            case 18: break;
            case 19:
                RimSlice(c, "lime", rim);
                Fruit.MintLeaf(c, new Xf(70, 62, 44, -30));
                Fruit.MintLeaf(c, new Xf(92, 56, 40, 20));
                break;
            case 20: Umbrella(c, new Xf(160, 40, 110, 20)); break;
            case 21:
                RimSlice(c, "lemon", rim);
                Fruit.StrawberryWhole(c, new Xf(70, 70, 44, -20));
                break;
            case 22:
                Celery(c);
                Fruit.Tomato(c, new Xf(170, 66, 64, 10));
                break;
            case 23:
                Fruit.Raspberry(c, new Xf(160, 66, 44, -10));
                Fruit.Raspberry(c, new Xf(184, 74, 40, 20));
                break;
            case 24: PassionHalf(c, new Xf(168, 70, 80, 15)); break;
            default:
                // Serves juice 25 and any number without its own case: cream, a dark drizzle and a
                // stick made of two strokes, where the wider one forms the edge.
                Cream(c, 110, 74, 90);
                c.Stroke(new PathBuilder().MoveTo(78, 70).QuadTo(100, 50, 110, 64).QuadTo(122, 78, 140, 56).Build(false), 6, Col.Hex("#5A2E14"));
                c.Stroke(new PathBuilder().MoveTo(150, 90).LineTo(186, 10).Build(false), 12, Col.Hex("#D9A05B"));
                c.Stroke(new PathBuilder().MoveTo(150, 90).LineTo(186, 10).Build(false), 6, Col.Hex("#F2C27E"));
                break;
        }
    }

    private static void Bean(Canvas c, float x, float y, float rot)
    {
        var b = Shapes.Ellipse(x, y, 9, 12, Shapes.Rot(rot, x, y));
        Art.Blob(c, b, Col.Hex("#6B3A1E"), 2.5f, 0.3f);
        // The crease uses the same turn about the same centre as the body, so it stays along the
        // bean's long axis at any angle.
        c.Stroke(new PathBuilder(Shapes.Rot(rot, x, y)).MoveTo(x, y - 9).QuadTo(x + 4, y, x, y + 9).Build(false), 2.5f, Col.Hex("#3A1E0E"));
    }

    private static void Celery(Canvas c)
    {
        var p = new PathBuilder().MoveTo(80, 130).LineTo(62, 18).Build(false);
        c.Stroke(p, 20, Col.Hex("#5FAE3A"));
        c.Stroke(p, 14, Col.Hex("#A8E06A"));
        // Three leaves fan out from the stalk's upper end at (62, 18), with sideways offsets of
        // -30, 0 and 30.
        for (int i = 0; i < 3; i++) Fruit.Leaf(c, new Xf(62, 18, 60), 0, 0, -30 + i * 30, -40, 10);
    }

    /// <summary>A citrus-style slice sitting on the rim, with the notch that holds it.</summary>
    public static void RimSlice(Canvas c, string kind, Xf x)
    {
        // The slice gets its own layer because Erase would otherwise cut the notch through the
        // glass already on c. The notch is a narrow triangle that widens downwards from just below
        // the slice's centre.
        var layer = new Canvas(c.W, c.H);
        Fruit.Section(kind, layer, x);
        layer.Erase(layer.FillMask(x.Poly(new(0, 2), new(-12, 60), new(12, 60))));
        c.Draw(layer, 0, 0);
    }

    private static void MelonWedge(Canvas c, Xf x)
    {
        var p = x.B().MoveTo(0, 44).LineTo(-46, -20).QuadTo(0, -52, 46, -20).Close().Build();
        var rind = x.B().MoveTo(-46, -20).QuadTo(0, -52, 46, -20).Build(false);
        var m = c.FillMask(p);
        c.Paint(m, new LinearPaint(0, x.P(0, -30).Y, 0, x.P(0, 44).Y, (0, Col.Hex("#FF5A70")), (1, Col.Hex("#FF3050"))));
        // Both strokes follow the wedge's upper edge and the mask removes their outer half. Of
        // widths 16 and 10 this leaves 8 and 5, so a pale band of 3 shows between the green rind
        // and the flesh.
        c.Paint(c.StrokeMask(rind, x.W(16)).Intersect(m), Col.Hex("#FFF3EC"));
        c.Paint(c.StrokeMask(rind, x.W(10)).Intersect(m), Col.Hex("#2FA04A"));
        foreach (var (sx, sy) in new[] { (-14f, -8f), (10f, -10f), (-4f, 10f), (16f, 6f), (-20f, 4f) })
            c.Fill(x.Ellipse(sx, sy, 2.4f, 4, 20), Col.Hex("#2A1A1A"));
        c.Stroke(p, x.W(3.5f), Col.Hex("#A82A3A"));
    }

    public static void PineWedge(Canvas c, Xf x)
    {
        // The leaves come first so that the wedge covers their lower ends.
        Fruit.Leaf(c, x, 0, -30, -14, -56, 7, Col.Hex("#37B25A"));
        Fruit.Leaf(c, x, 0, -30, 10, -58, 7, Col.Hex("#37B25A"));
        var p = x.B().MoveTo(0, 46).LineTo(-44, -22).QuadTo(0, -40, 44, -22).Close().Build();
        var m = c.FillMask(p);
        c.Paint(m, new LinearPaint(0, x.P(0, -30).Y, 0, x.P(0, 46).Y, (0, Col.Hex("#FFE066")), (1, Col.Hex("#FFF4B0"))));
        // Nine lines run from one point near the tip to x = -40 up to 40 in steps of 10, and so
        // spread like the fibres of the fruit.
        for (int i = -4; i <= 4; i++)
            c.Paint(c.StrokeMask(x.Line(0, 44, i * 10, -30), x.W(1.5f)).Intersect(m), Col.Hex("#F0B429"), 0.6f);
        var rind = x.B().MoveTo(-44, -22).QuadTo(0, -40, 44, -22).Build(false);
        c.Paint(c.StrokeMask(rind, x.W(14)).Intersect(m), Col.Hex("#D89A2A"));
        // Seven dots follow the curve of the rind: the middle one sits at -32.8 and the outer
        // ones, at i = -3 and 3, at -28.
        for (int i = -3; i <= 3; i++) c.Fill(x.Circle(i * 11, -28 - (3 - Math.Abs(i)) * 1.6f, 2.2f), Col.Hex("#7A4A1A"));
        c.Stroke(p, x.W(3.5f), Col.Hex("#B07A1A"));
    }

    private static void PassionHalf(Canvas c, Xf x)
    {
        Fruit.Section("passion", c, x);
    }

    /// <summary>The liquid picture: opaque, tall, clipped at run time to the glass.</summary>
    public static Canvas LiquidPicture(Juice j)
    {
        const int w = 512, h = 1024;
        var c = new Canvas(w, h);
        c.FillAll(new LinearPaint(0, 0, 0, h, (0, j.Top), (0.55f, j.Top.Lerp(j.Bottom, 0.55f)), (1, j.Bottom)));
        // A soft vertical light column gives the drink body without breaking row-to-row compression.
        var full = new Mask(0, 0, w, h);
        // Setting the whole mask to 1 covers the full picture, so neither the light column nor the
        // texture is clipped here.
        Array.Fill(full.A, 1f);
        c.Paint(full, new LinearPaint(0, 0, w, 0, (0, Col.Black.WithA(0.08f)), (0.3f, Col.White.WithA(0.12f)), (0.45f, Col.White.WithA(0.03f)), (1, Col.Black.WithA(0.1f))));
        // Texture draws nothing for Cream, which would leave these drinks plain, so they use the
        // Smooth blobs. The with expression makes a copy and leaves the shared Juices entry as it
        // is.
        var tex = j.Tex == Tex.Cream ? j with { Tex = Tex.Smooth } : j;
        Texture(c, full, tex, 0, 0, w, h, 2.2f, j.Id * 13 + 5);
        // Runs last so that no later paint can undo it. It sets the fourth value of each pixel's
        // four to 1, in keeping with the summary's promise of an opaque picture.
        for (int i = 0; i < w * h; i++) c.P[i * 4 + 3] = 1;
        return c;
    }

    /// <summary>
    /// Both variants share the card and panel shapes, so switching between them does not shift the
    /// layout. The panel ends at y = 292 and the card at 364, which leaves a strip of 72 pixels
    /// below the panel.
    /// </summary>
    public static Canvas Cell(bool alt)
    {
        const int w = 280, h = 380;
        var c = new Canvas(w, h);
        var card = Shapes.RoundRect(10, 8, w - 20, h - 24, 42);
        if (!alt)
        {
            c.Fill(card, new LinearPaint(0, 8, 0, h - 16, (0, Col.White), (1, Col.Hex("#EEF0FF"))));
            c.Fill(Shapes.RoundRect(24, 22, w - 48, h - 110, 30), new LinearPaint(0, 22, 0, h - 88, (0, Col.Hex("#F4F1FF")), (1, Col.Hex("#E4DEFF"))));
            c.Stroke(card, 6, Col.Hex("#C9C0FF"));
        }
        else
        {
            c.Fill(card, new LinearPaint(0, 8, 0, h - 16, (0, Col.Hex("#FFF6D6")), (1, Col.Hex("#FFD98A"))));
            var inner = Shapes.RoundRect(24, 22, w - 48, h - 110, 30);
            var im = c.FillMask(inner);
            c.Paint(im, new RadialPaint(w / 2f, 150, 170, (0, Col.Hex("#FFFFFF")), (1, Col.Hex("#FFE7A8"))));
            for (int i = 0; i < 16; i++)
            {
                // Each ray is 11.25 degrees wide in a step of 22.5, so rays and gaps are equal.
                // The radius of 320 reaches past the panel's farthest corner, about 183 from the
                // centre, and the mask trims the rest.
                float a0 = i * 22.5f, a1 = a0 + 11.25f;
                var ray = new PathBuilder().MoveTo(w / 2f, 150).Arc(w / 2f, 150, 320, 320, a0, a1).Build();
                c.Paint(c.FillMask(ray).Intersect(im), Col.Hex("#FFD45C"), 0.28f);
            }
            c.Stroke(card, 6, Col.Hex("#FFB938"));
            foreach (var (sx, sy, r) in new[] { (44f, 42f, 12f), (238f, 64f, 9f), (228f, 260f, 11f), (50f, 240f, 8f) }) Art.Glint(c, sx, sy, r);
        }
        c.Stroke(Shapes.RoundRect(16, 14, w - 32, h - 36, 38), 3, Col.White.WithA(0.9f));
        return Art.Shadowed(c, 8, 6, 0.25f);
    }

    private static Canvas NativeAdCell()
    {
        const int w = 280, h = 380;
        var c = new Canvas(w, h);
        // The canvas, card and panel repeat the measurements in Cell, so this cell lines up with
        // the juice cells. A change to one belongs in both.
        var card = Shapes.RoundRect(10, 8, w - 20, h - 24, 42);
        c.Fill(card, new LinearPaint(0, 8, 0, h - 16, (0, Col.White), (1, Col.Hex("#EAF6FF"))));
        var inner = Shapes.RoundRect(24, 22, w - 48, h - 110, 30);
        var im = c.FillMask(inner);
        c.Paint(im, new LinearPaint(0, 22, 0, 290, (0, Col.Hex("#DDF3FF")), (1, Col.Hex("#BDE6FF"))));
        for (int i = 0; i < 10; i++)
            c.Paint(c.StrokeMask(Shapes.Line(-100 + i * 50, 320, 100 + i * 50, -20), 16).Intersect(im), Col.White, 0.25f);
        c.Stroke(card, 6, Col.Hex("#9FD7FF"));
        var tag = Shapes.RoundRect(w - 100, 30, 64, 40, 14);
        c.Fill(tag, Pal.Yellow);
        c.Stroke(tag, 3, Pal.Orange.Shade(0.2f));
        var (tp, tw) = Font.TextPath("Ad", 30, Font.BoldPen);
        // The tag spans x = 180 to 244, so its middle is w - 68 = 212, and moving back by half the
        // text width centres the word. The pen width is scaled by 30, the size given to TextPath,
        // so the two numbers go together.
        c.Stroke(tp.Transform(Matrix3x2.CreateTranslation(w - 68 - tw / 2, 61)), 30 * Font.BoldPen / 100f, Pal.Ink);
        return Art.Shadowed(c, 8, 6, 0.25f);
    }

    private static Canvas GlassIcon(int g)
    {
        var c = new Canvas(200, 200);
        float s = 0.205f;
        // Shrinks the glass drawing so that x = 300 lands on the icon's middle at 100 and y = 880
        // lands at 198, just above the lower edge. The liquid and the glass must use the same
        // matrix to stay aligned.
        var m = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(100 - 300 * s, 198 - 880 * s);
        Glasses.Liquid(c, g, m, Col.Hex("#9BE7FF"), Col.Hex("#3FB3F2"), 0.72f);
        Glasses.Draw(c, g, m, 0.62f);
        return c;
    }

    // ---- toppings ----

    private static Canvas ToppingLook(int t, int k)
    {
        var c = new Canvas(t == 0 ? 130 : 140, t == 0 ? 130 : 140);
        // Using 0.88 of the canvas width leaves a margin: 140 pixels give a drawing size of 123.2,
        // or about 8 pixels free on each side.
        var x = new Xf(c.W / 2f, c.H / 2f, c.W * 0.88f);
        DrawTopping(c, t, k, x);
        return c;
    }

    private static void HalfSlice(Canvas c, string kind, Xf x, float rot)
    {
        // Half of the slice is erased on a separate layer, so whatever is already on c stays
        // untouched. The erased rectangle is placed in the slice's own turned frame, so the flat
        // edge passes through its centre and turns with rot.
        var layer = new Canvas(c.W, c.H);
        var s = x.Sub(0, 14, 100, rot);
        Fruit.Section(kind, layer, s);
        layer.Erase(layer.FillMask(s.Rect(-60, -60, 120, 60)));
        c.Draw(layer, 0, 0);
    }

    /// <summary>
    /// t picks the topping and k the look, counted from 0 up to the entry in ToppingLooks. Look 0
    /// also serves as the icon. The default branch draws topping 11 and takes any number without a
    /// case.
    /// </summary>
    public static void DrawTopping(Canvas c, int t, int k, Xf x)
    {
        switch (t)
        {
            case 0: Fruit.IceCube(c, x.Sub(0, 0, 96), k); break;
            case 1: if (k == 0) Fruit.Section("lemon", c, x.Sub(0, 0, 100, 10)); else HalfSlice(c, "lemon", x, 0); break;
            case 2: if (k == 0) Fruit.Section("orange", c, x.Sub(0, 0, 100, -10)); else HalfSlice(c, "orange", x, 0); break;
            case 3: if (k == 0) Fruit.StrawberryWhole(c, x.Sub(0, 4, 92, 15)); else Fruit.Section("strawberry", c, x.Sub(0, 0, 92, -10)); break;
            case 4: Fruit.Cherries(c, k == 0 ? x.Sub(10, -4, 100) : x.Sub(0, 0, 96), k == 1); break;
            case 5:
                if (k == 0) Fruit.MintLeaf(c, x.Sub(0, 0, 92, -25));
                else if (k == 1) Fruit.MintLeaf(c, x.Sub(0, 0, 92, 35));
                else
                {
                    Fruit.MintLeaf(c, x.Sub(-14, 6, 70, -40));
                    Fruit.MintLeaf(c, x.Sub(14, 6, 70, 40));
                    Fruit.MintLeaf(c, x.Sub(0, -14, 70, 0));
                }
                break;
            case 6:
                if (k == 0) Fruit.Blueberry(c, x.Sub(0, 0, 90));
                else
                {
                    Fruit.Blueberry(c, x.Sub(-20, 14, 54));
                    Fruit.Blueberry(c, x.Sub(20, 14, 54));
                    Fruit.Blueberry(c, x.Sub(0, -18, 54));
                }
                break;
            case 7: if (k == 0) Fruit.Section("kiwi", c, x.Sub(0, 0, 100)); else HalfSlice(c, "kiwi", x, 0); break;
            // The order is the reverse of the other citrus toppings: look 0 is the half slice, so
            // the icon shows a wedge as the topping's name says.
            case 8: if (k == 0) HalfSlice(c, "lime", x, 0); else Fruit.Section("lime", c, x.Sub(0, 0, 100)); break;
            case 9:
                // The second look reuses the wedge turned by 180 degrees, which puts the tip up
                // and the rind down.
                if (k == 0) MelonCube(c, x.Sub(0, 0, 90, -8));
                else MelonWedge(c, x.Sub(0, 0, 96, 180));
                break;
            case 10:
                if (k == 0) Fruit.Raspberry(c, x.Sub(0, 0, 84));
                else
                {
                    Fruit.Raspberry(c, x.Sub(-18, 6, 58, -20));
                    Fruit.Raspberry(c, x.Sub(18, 0, 58, 20));
                }
                break;
            default: Fruit.StarAnise(c, x.Sub(0, 0, 100)); break;
        }
    }

    private static void MelonCube(Canvas c, Xf x)
    {
        var body = x.RoundRect(-38, -38, 76, 76, 12);
        var m = c.FillMask(body);
        c.Paint(m, new LinearPaint(0, x.P(0, -38).Y, 0, x.P(0, 38).Y, (0, Col.Hex("#FF6B80")), (1, Col.Hex("#F2304E"))));
        // The pale band starts at y = 22 and the green one, painted over it, at 30, so pale rind
        // shows from 22 to 30 and green from there to the cube's lower edge at 38. The body mask
        // keeps the rounded corners.
        c.Paint(c.FillMask(x.Rect(-40, 22, 80, 20)).Intersect(m), Col.Hex("#FFF3EC"));
        c.Paint(c.FillMask(x.Rect(-40, 30, 80, 20)).Intersect(m), Col.Hex("#35A84F"));
        foreach (var (sx, sy) in new[] { (-16f, -16f), (14f, -20f), (0f, 2f), (-20f, 8f), (20f, 6f) })
            c.Fill(x.Ellipse(sx, sy, 2.8f, 4.6f, 15), Col.Hex("#2A1A1A"));
        Art.Gloss(c, m, x.P(-38, -38).X, x.P(-38, -38).Y, x.P(38, 38).X, x.P(38, 38).Y, 0.3f);
        c.Stroke(body, x.W(3.5f), Col.Hex("#A82A3A"));
    }

    /// <summary>
    /// Takes look 0 through the same DrawTopping as the sprites, so a change to that look appears
    /// in both the icon and the topping.
    /// </summary>
    private static Canvas ToppingIcon(int t)
    {
        var c = new Canvas(200, 200);
        DrawTopping(c, t, 0, new Xf(100, 98, 156));
        return Art.Shadowed(c, 6, 5, 0.28f);
    }
}
