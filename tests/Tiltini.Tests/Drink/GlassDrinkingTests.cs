/*
 * Measures, for each glass id listed, the tilt at which a full drink starts to drain, and compares
 * the drawn liquid with the amount the fill stands for. The drain test searches for the angle by
 * halving an interval, refilling the glass before each try. The drawing test sets fill and roll by
 * hand, collects the quads of the liquid's mesh and adds up their area inside an outline built
 * from the glass's mask picture. The geometry helpers at the end do that clipping and measuring.
 */
using System.Numerics;
using Tiltini.Drink;
using Xunit.Abstractions;

namespace Tiltini.Tests.Drink;

/// <summary>The drink in every glass of the catalogue: where it starts to drain, that it empties, and that what is drawn is what is counted.</summary>
public class GlassDrinkingTests(ITestOutputHelper output)
{
    /// <summary>
    /// The ids are written out, so a glass added to the catalogue is tested only once its id is
    /// added here.
    /// </summary>
    public static readonly TheoryData<int> Glasses = new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    private static DrinkFixture InGlass(int id)
    {
        var d = new DrinkFixture();
        var entry = Tiltini.Data.DataManager.Instance.GetAsset<Tiltini.Data.Glass>()!.GetItem(id)!;
        d.Screen.ActiveGlass(id, entry.imgBg.Sprite);
        d.Game.Host.Step();
        return d;
    }

    /// <summary>Puts a full, upright drink back and holds the phone at <paramref name="roll"/>: does it start to drain?</summary>
    private static bool DrainsFromFullAt(DrinkFixture d, float roll)
    {
        var liquid = d.Liquid;
        liquid.isRestart = false; // a glass that emptied at the last roll would stay frozen
        // Both rotations go back to upright, so that each try starts from the same state and not
        // from the roll tried before.
        liquid.rawGyroRotation = Quaternion.Identity;
        d.LiquidImage.transform.rotation = Quaternion.Identity;
        d.LiquidImage.fillAmount = GyroscopeMngNew.FullFill;
        VirtualPhone.For(d.Rt).SetImmediate(roll, 0);
        d.Run(2.5f);
        return d.LiquidImage.fillAmount < GyroscopeMngNew.FullFill - 1e-4f;
    }

    [Theory]
    [MemberData(nameof(Glasses))]
    public void A_full_glass_starts_to_drain_at_a_natural_tilt_and_120_degrees_empties_it(int glass)
    {
        using var d = InGlass(glass);
        // Throughout the search a full drink stays at lo and drains at hi, which the two asserts
        // establish. Seven halvings bring the 60 degrees down to about 0.47, so hi ends less than
        // half a degree above the lo that held.
        float lo = 20f, hi = 80f;
        Assert.False(DrainsFromFullAt(d, lo));
        Assert.True(DrainsFromFullAt(d, hi));
        while (hi - lo > 0.5f)
        {
            float mid = (lo + hi) / 2f;
            if (DrainsFromFullAt(d, mid)) hi = mid; else lo = mid;
        }
        output.WriteLine($"glass {glass}: a full drink starts to drain at a roll of {hi:0.0} degrees");
        Assert.InRange(hi, 40f, 65f);

        // Called only to refill the glass and stand it upright; the answer is not needed.
        DrainsFromFullAt(d, 0f);
        VirtualPhone.For(d.Rt).SetImmediate(120, 0);
        Assert.True(d.Game.Host.RunUntil(() => d.Liquid.isRestart, 30f), $"still {d.LiquidImage.fillAmount} at 120 degrees");
        Assert.Equal(GyroscopeMngNew.EmptyFill, d.LiquidImage.fillAmount, 5);
        Assert.True(d.Screen.shakeGO!.activeSelf);
    }

    [Theory]
    [MemberData(nameof(Glasses))]
    public void What_is_drawn_inside_the_glass_is_the_amount_of_drink_at_every_tilt(int glass)
    {
        using var d = InGlass(glass);
        var look = SceneEntity.FindObjectOfType<LiquidSurface>()!;
        var fitter = SceneEntity.FindObjectOfType<GlassFitter>()!;
        var inside = InsideFromPicture(fitter);
        var ctx = new UIDrawContext { list = new DrawList(), matrix = Matrix3x2.Identity, assets = RenderAssets.For(d.Rt) };
        float full = look.AreaFor(GyroscopeMngNew.FullFill);
        // Guards the comparisons below, which would prove little if a full glass had next to no
        // area.
        Assert.True(full > 0.05f * Area(inside, inside.Length), $"a full glass {glass} holds only {full} of {Area(inside, inside.Length)}");
        foreach (float fill in new[] { 0.3335f, 0.34f, 0.45f, GyroscopeMngNew.FullFill })
            for (int roll = -180; roll <= 180; roll += 10)
            {
                d.LiquidImage.fillAmount = fill;
                d.LiquidImage.transform.rotation = MathUtil.RotationZ(roll);
                // The host is not stepped here, so the surface must be placed by hand after fill
                // and roll are set and before the mesh is read.
                look.Place();
                ctx.list.Clear();
                look.body!.source!.PopulateMesh(ctx, default);
                float drawn = 0f;
                // Areas are simply added, so quads that overlap inside the glass would count twice
                // and push the sum over the limit.
                foreach (ref readonly var q in ctx.list.Commands) drawn += AreaInside(q, inside);
                float expected = (fill - GyroscopeMngNew.EmptyFill) / (GyroscopeMngNew.FullFill - GyroscopeMngNew.EmptyFill) * full;
                string at = $"glass {glass}, fill {fill}, roll {roll}: drawn {drawn:0} px², expected {expected:0}";
                // The fixed 200 px² on top matters for small amounts: an expected 1000 allows 930
                // to 1270.
                Assert.True(drawn >= 0.93f * expected && drawn <= 1.07f * expected + 200f, at);
            }

        d.LiquidImage.fillAmount = GyroscopeMngNew.EmptyFill;
        look.Place();
        ctx.list.Clear();
        look.body!.source!.PopulateMesh(ctx, default);
        Assert.Equal(0, ctx.list.Count);
    }

    /// <summary>The glass's inside as the stack of opaque row spans of its mask picture, in the drink's canvas pixels.</summary>
    private static Vector2[] InsideFromPicture(GlassFitter f)
    {
        var mask = f.maskImage!.sprite!;
        var rows = SpriteShape.Of(mask)!;
        // Turns picture pixels into world units at the shown scale, then into canvas pixels.
        float k = f.scaleShown / mask.pixelsPerUnit * CanvasSpace.PixelsPerUnit;
        var right = new List<Vector2>();
        var left = new List<Vector2>();
        for (int i = 0; i < rows.left.Length; i++)
        {
            // A negative left edge marks a row without a span, which adds nothing to the outline.
            if (rows.left[i] < 0) continue;
            float y0 = (i * rows.step - mask.height / 2f) * k, y1 = ((i + 1) * rows.step - mask.height / 2f) * k;
            // The right index names the last pixel of the span, so one is added to reach its far
            // edge; a span from 10 to 10 is one pixel wide.
            float xl = (rows.left[i] - mask.width / 2f) * k, xr = (rows.right[i] + 1 - mask.width / 2f) * k;
            right.Add(new(xr, y0)); right.Add(new(xr, y1));
            left.Add(new(xl, y0)); left.Add(new(xl, y1));
        }
        // The right side runs up and the left must run back down, or the outline would cross
        // itself.
        left.Reverse();
        return [.. right, .. left];
    }

    /// <summary>The area of a drawn quad (or triangle) that lies inside the outline: the outline clipped by the quad's sides.</summary>
    private static float AreaInside(in DrawCommand q, Vector2[] outline)
    {
        Span<Vector2> corners = [q.p0, q.p1, q.p2, q.p3];
        var poly = outline;
        int count = poly.Length;
        for (int e = 0; e < 4; e++)
        {
            var a = corners[e];
            var b = corners[(e + 1) % 4];
            // A triangle repeats a corner, and a side without length has no direction to clip by.
            if ((b - a).LengthSquared() < 1e-6f) continue;
            var next = new List<Vector2>();
            // The quads turn clockwise, so their inside is to the right of each side.
            float Side(Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            for (int i = 0; i < count; i++)
            {
                var p = poly[i]; var r = poly[(i + 1) % count];
                float sp = Side(p), sr = Side(r);
                if (sp <= 0) next.Add(p);
                // Where an edge crosses the side, the crossing point is added: with sp = -2 and sr
                // = 6 it lies 0.25 of the way from p to r.
                if ((sp <= 0) != (sr <= 0)) next.Add(p + (r - p) * (sp / (sp - sr)));
            }
            poly = next.ToArray();
            count = poly.Length;
            if (count < 3) return 0f;
        }
        return Area(poly, count);
    }

    /// <summary>
    /// Shoelace formula over the first n points; the absolute value makes the turning direction
    /// irrelevant. A 2 by 3 rectangle sums to 12 and gives 6.
    /// </summary>
    private static float Area(Vector2[] p, int n)
    {
        float s = 0f;
        for (int i = 0; i < n; i++) { var a = p[i]; var b = p[(i + 1) % n]; s += a.X * b.Y - b.X * a.Y; }
        return MathF.Abs(s) / 2f;
    }
}
