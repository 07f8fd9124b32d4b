/*
 * Drops far more toppings than a glass holds and checks the pile that results. DropMany feeds the
 * ToppingDropper and returns the flights in drop order; Faults then reads their positions in the
 * glass's own space and turns broken rules into messages. The slump test repeats this with a new
 * fixture for each glass, while the removal test drops forty into one glass, takes it away and
 * looks for toppings left behind. In both, a run of game time between the drop and the check lets
 * the pile come to rest.
 */
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Data;
using Tiltini.Drink;

namespace Tiltini.Tests.Drink;

/// <summary>More toppings than a glass holds: what the glass cannot hold heaps over the opening and slumps off.</summary>
public class HeapTests
{
    /// <summary>The slope a heap of wet fruit keeps: steeper than this and its top slides off.</summary>
    private static readonly float MaxSlope = MathF.Tan(25f * MathF.PI / 180f);

    /// <summary>
    /// Cycles through the toppings by index modulo their number, so with 5 toppings the drops go 0,
    /// 1, 2, 3, 4, 0. The list can hold the same flight twice when a pooled topping is dropped
    /// again, which is why callers apply Distinct.
    /// </summary>
    private static List<ToppingFlight> DropMany(DrinkFixture d, int count)
    {
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var toppings = DataManager.Instance.GetAsset<Topping>()!;
        var dropped = new List<ToppingFlight>();
        // Ten taps a second, as a player pressing T fast.
        for (int i = 0; i < count; i++)
        {
            dropped.Add(dropper.Drop(toppings.GetItem(i % toppings.GetCount())!)!.GetComponent<ToppingFlight>()!);
            d.Game.Host.Steps(6);
        }
        return dropped;
    }

    /// <summary>What the heap looks like: each topping above the lip that is too high for the slope or rests on nothing.</summary>
    private static List<string> Faults(List<ToppingFlight> dropped, int glassId)
    {
        var glass = SceneEntity.FindObjectOfType<GlassFitter>()!;
        var shape = glass.shape!;
        var space = glass.maskRect!;
        // Turns a world radius into glass units: at a scale of 0.01, k is 100 and a radius of 0.3
        // becomes 30.
        float k = 1f / space.lossyScale.X;
        float cx = (shape.leftLip.X + shape.rightLip.X) / 2f, hw = shape.RimHalfWidth;
        var live = dropped.Distinct().Where(f => f.gameObject.activeSelf && !f.spilled).ToList();
        var at = live.ToDictionary(f => f, f => { var p = space.InverseTransformPoint(f.transform.position); return new Vector2(p.X, p.Y); });
        var faults = new List<string>();
        foreach (var f in live)
        {
            var p = at[f];
            float r = f.radius * k;
            float above = p.Y - shape.rimY;
            if (above <= 0f) continue;
            // The limit falls from the middle to zero at the lip: tan 25° is about 0.47, so with a
            // half width of 100 a topping 40 off centre may stand 28 high.
            float allowed = MathF.Max(0f, MaxSlope * (hw - MathF.Abs(p.X - cx)));
            if (above > allowed + 0.25f * r)
                faults.Add($"glass {glassId}: topping at ({p.X - cx:0}, {above:0} over the lip) is above the slope ({allowed:0} allowed there, opening {2 * hw:0})");
            bool still = f.body!.velocity.Length() < 0.05f;
            // Held up means touching, within 5 % of the summed radii, a live topping whose centre
            // is lower.
            bool onTopping = live.Any(o => o != f && Vector2.Distance(at[o], p) <= (o.radius * k + r) * 1.05f && at[o].Y < p.Y);
            bool onLip = Vector2.Distance(p, shape.leftLip) <= r * 1.1f || Vector2.Distance(p, shape.rightLip) <= r * 1.1f;
            if (still && !onTopping && !onLip)
                faults.Add($"glass {glassId}: topping at ({p.X - cx:0}, {above:0} over the lip) stands still on nothing");
        }
        return faults;
    }

    [Theory]
    [InlineData(40)]
    [InlineData(80)]
    public void A_heap_over_the_opening_slumps_to_a_natural_slope_in_every_glass(int count)
    {
        var faults = new List<string>();
        int glasses;
        using (var probe = new DrinkFixture()) glasses = DataManager.Instance.GetAsset<Glass>()!.GetCount();
        for (int id = 0; id < glasses; id++)
        {
            using var d = new DrinkFixture();
            d.Screen.SetGlass(id, DataManager.Instance.GetAsset<Glass>()!.GetItem(id)!.imgBg.Sprite);
            d.Game.Host.Step();
            var dropped = DropMany(d, count);
            d.Run(10f);
            faults.AddRange(Faults(dropped, id));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void With_the_glass_removed_the_toppings_fall_clear_of_where_it_stood()
    {
        using var d = new DrinkFixture();
        var glasses = DataManager.Instance.GetAsset<Glass>()!;
        var dropped = DropMany(d, 40);
        d.Run(3f);
        var glass = SceneEntity.FindObjectOfType<GlassFitter>()!;
        // Taken before the glass goes; its floor is the mark the check below uses.
        var shape = glass.shape!;
        // The first tap on the glass shown makes it the chosen one, the second takes it away.
        d.Screen.SetGlass(0, glasses.GetItem(0)!.imgBg.Sprite);
        d.Screen.SetGlass(0, glasses.GetItem(0)!.imgBg.Sprite);
        d.Run(5f);
        var left = dropped.Distinct().Where(f => f.gameObject.activeSelf)
            .Select(f => glass.maskRect!.InverseTransformPoint(f.transform.position))
            .Where(p => p.Y > shape.floorY - 40f)
            .Select(p => $"({p.X:0}, {p.Y:0})").ToList();
        Assert.True(left.Count == 0, $"{left.Count} toppings still where the glass stood (floor at {shape.floorY:0}): {string.Join(", ", left)}");
    }
}
