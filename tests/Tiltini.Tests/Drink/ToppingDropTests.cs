using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Data;
using Tiltini.Drink;

namespace Tiltini.Tests.Drink;

/// <summary>Toppings dropped in quick succession, as a player tapping fast drops them.</summary>
public class ToppingDropTests
{
    // Twenty taps a second on every glass, each round starting with the toppings of the last one taken
    // back to the pool in the same frame, so the drops reuse them: every one falls into the glass. (Reused
    // ones used to appear where they had left, and drops wider than a narrow opening fell beside it.)
    [Fact]
    public void Quick_drops_into_every_glass_all_land_in_it()
    {
        using var d = new DrinkFixture();
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var glass = SceneEntity.FindObjectOfType<GlassFitter>()!;
        var pool = Tiltini.Core.PoolManager.Instance!;
        var toppings = DataManager.Instance.GetAsset<Topping>()!;
        var glasses = DataManager.Instance.GetAsset<Glass>()!;
        var dropped = new List<ToppingFlight>();
        var missed = new List<string>();
        for (int id = 0; id < glasses.GetCount(); id++)
        {
            d.Screen.SetGlass(id, glasses.GetItem(id)!.imgBg.Sprite);
            d.Game.Host.Step();
            foreach (var f in dropped) pool.DespawnObject(f.gameObject);
            dropped.Clear();
            var entered = new HashSet<ToppingFlight>();
            for (int frame = 0; frame < 150; frame++)
            {
                if (frame % 3 == 0 && dropped.Count < 16)
                    dropped.Add(dropper.Drop(toppings.GetItem(frame % toppings.GetCount())!)!.GetComponent<ToppingFlight>()!);
                d.Game.Host.Step();
                foreach (var f in dropped) if (f.gameObject.activeSelf && f.entered) entered.Add(f);
            }
            for (int i = 0; i < dropped.Count; i++)
                if (!entered.Contains(dropped[i]))
                {
                    var p = glass.maskRect!.InverseTransformPoint(dropped[i].transform.position);
                    missed.Add($"glass {id}, drop {i}: at ({p.X:0}, {p.Y:0}), opening {glass.shape!.RimHalfWidth:0} each way at {glass.shape.rimY:0}, active {dropped[i].gameObject.activeSelf}");
                }
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }

    [Fact]
    public void A_topping_dropped_in_the_frame_another_left_starts_at_the_anchor()
    {
        using var d = new DrinkFixture();
        var dropper = SceneEntity.FindObjectOfType<ToppingDropper>()!;
        var lemon = DataManager.Instance.GetAsset<Topping>()!.GetItem(1)!;
        var first = dropper.Drop(lemon)!;
        d.Run(2f);
        var rest = first.transform.position;
        Tiltini.Core.PoolManager.Instance!.DespawnObject(first);
        var again = dropper.Drop(lemon)!;
        Assert.Same(first, again);
        var start = again.transform.position;
        for (int frame = 0; frame < 6; frame++) // a frame without a physics step among them
        {
            d.Game.Host.Step();
            Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(again.transform.position.X, again.transform.position.Y)) < 0.2f,
                $"frame {frame}: at {again.transform.position}, dropped at {start}, left at {rest}");
        }
    }
}
