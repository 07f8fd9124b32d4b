using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Data;
using Tiltini.Drink;

namespace Tiltini.Tests.Drink;

/// <summary>Choosing another glass while toppings lie in the drink.</summary>
public class GlassChangeTests
{
    private static List<ToppingItemInGame> DropInto(DrinkFixture d, int glass, int count)
    {
        d.Liquid._speedDrink = 0f;
        Choose(d, glass);
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var kinds = DataManager.Instance.GetAsset<Topping>()!;
        var dropped = new List<ToppingItemInGame>();
        for (int i = 0; i < count; i++)
        {
            dropped.Add(dropper.Drop(kinds.GetItem(i % kinds.GetCount())!)!.GetComponent<ToppingItemInGame>()!);
            d.Run(0.1f);
        }
        d.Run(3f);
        return dropped.Where(t => t.gameObject.activeSelf).Distinct().ToList();
    }

    private static void Choose(DrinkFixture d, int glass) =>
        d.Screen.SetGlass(glass, DataManager.Instance.GetAsset<Glass>()!.GetItem(glass)!.imgBg.Sprite);

    /// <summary>What is wrong with where a topping is, in the glass standing now; null when nothing is.</summary>
    private static string? Misplaced(ToppingItemInGame t)
    {
        var fitter = SceneEntity.FindObjectOfType<GlassFitter>()!;
        var shape = fitter.shape!;
        var p3 = fitter.maskRect!.InverseTransformPoint(t.transform.position);
        var p = new Vector2(p3.X, p3.Y);
        bool spilled = t.GetComponent<ToppingFlight>()!.spilled;
        if (!spilled && p.Y < shape.rimY && !shape.Contains(p)) return $"{t.name} in a wall or below the floor at {p}";
        if (spilled && shape.Contains(p)) return $"{t.name} falls through the glass at {p}";
        return null;
    }

    [Theory]
    [InlineData(1, 2)] // deep and short to shallow and wide: most lay below the new floor
    [InlineData(5, 7)] // the largest to the smallest
    [InlineData(2, 8)] // wide to narrow: the new walls stand where the toppings float
    [InlineData(7, 0)] // shallow to tall
    [InlineData(0, 6)] // to a glass with a belly wider than its rim
    public void Toppings_in_the_glass_stay_in_the_glass_chosen_next(int from, int to)
    {
        using var d = new DrinkFixture();
        // The coupe, the smallest glass, holds eight; what more is dropped into it slides off its heap.
        int count = from == 7 ? 8 : 10;
        var toppings = DropInto(d, from, count);
        Assert.Equal(count, toppings.Count);
        Choose(d, to);
        var fitter = SceneEntity.FindObjectOfType<GlassFitter>()!;
        // What the new glass cannot hold heaps over its opening, and what the heap cannot hold slides off
        // over the rim; nothing leaves through a wall or the floor.
        var overTheRim = new HashSet<ToppingItemInGame>();
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            d.Game.Host.Step();
            foreach (var t in toppings)
            {
                if (overTheRim.Contains(t)) continue;
                Assert.True(t.gameObject.activeSelf, $"frame {frame}: {t.name} left the glass");
                Assert.Null(Misplaced(t));
                if (!t.GetComponent<ToppingFlight>()!.spilled) continue;
                var p = fitter.maskRect!.InverseTransformPoint(t.transform.position).XY();
                Assert.True(p.Y >= fitter.shape!.rimY, $"frame {frame}: {t.name} spilled at {p}, below the rim at {fitter.shape!.rimY}");
                overTheRim.Add(t);
            }
        }
        Assert.True(overTheRim.Count <= toppings.Count / 2, $"{overTheRim.Count} of {toppings.Count} slid off");
        // The others float in the new drink or lie on it over the opening, not beside the glass.
        var shape = fitter.shape!;
        Assert.All(toppings.Except(overTheRim), t =>
        {
            var p = fitter.maskRect!.InverseTransformPoint(t.transform.position).XY();
            Assert.True(shape.Contains(p) || (p.Y >= shape.rimY && MathF.Abs(p.X) <= shape.RimHalfWidth), $"{t.name} at {p}");
        });
    }

    [Fact]
    public void Many_toppings_and_fast_switching_leave_none_in_a_wall_or_falling_through_a_glass()
    {
        using var d = new DrinkFixture();
        var toppings = DropInto(d, 5, 45);
        int glasses = DataManager.Instance.GetAsset<Glass>()!.GetCount();
        var problems = new List<string>();
        void Check(int frame)
        {
            foreach (var t in toppings)
                if (t.gameObject.activeSelf && Misplaced(t) is { } what && problems.Count < 5) problems.Add($"frame {frame}: {what}");
        }
        // A new glass every other frame, three times round, then time to settle.
        for (int frame = 0; frame < 3 * glasses * 2; frame++)
        {
            if (frame % 2 == 0) Choose(d, (frame / 2 * 3 + 1) % glasses);
            d.Game.Host.Step();
            Check(frame);
        }
        for (int frame = 0; frame < 4 * 60; frame++) { d.Game.Host.Step(); Check(frame); }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(toppings.Count(t => t.gameObject.activeSelf) >= 10, "a glass full of toppings is still full after the switching");
    }
}
