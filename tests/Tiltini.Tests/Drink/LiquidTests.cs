/*
 * Checks the drink in the glass through a DrinkFixture: how it tilts, drains, refills, bubbles and
 * sloshes as the phone is held, turned or shaken. Hold sets the acceleration the phone reports, in
 * g, and Run or Step then lets game time pass so that the liquid can react. The flags isRestart
 * and isRestarting carry the cycle the tests lean on: draining to EmptyFill sets the first, and a
 * shake then clears it and sets the second until the refill ends. Several tests of tilt, bubbles
 * or waves set _speedDrink to zero, so that the amount stays put.
 */
using System.Numerics;
using Tiltini.Core;
using Tiltini.Drink;

namespace Tiltini.Tests.Drink;

public class LiquidTests
{
    [Theory]
    [InlineData(0f, -1f, 0f, 0f)]      // upright
    [InlineData(0f, 0f, -1f, 0f)]      // flat on its back: dead band, no tilt
    [InlineData(1f, 0f, 0f, 45f)]      // on its side: dead band gives 45 degrees, not 90
    [InlineData(-1f, 0f, 0f, -45f)]
    [InlineData(0.99f, 0.14f, 0f, 98f)] // just past the side: the target jumps to nearly 90 and beyond
    public void Liquid_turns_against_the_phone_and_gravity_follows_it(float ax, float ay, float az, float expected)
    {
        using var d = new DrinkFixture();
        d.Liquid._speedDrink = 0f; // turned this far a full glass reaches the lip; keep it from emptying
        d.Hold(new Vector3(ax, ay, az));
        d.Run(6f);
        Assert.InRange(d.LiquidAngle, expected - 1.5f, expected + 1.5f);
        var up = d.LiquidImage.transform.up;
        var g = Physics2D.gravity;
        // Gravity points opposite to the liquid's own up at a length of 9.8, so at 45 degrees both
        // parts measure about 6.93.
        Assert.Equal(-9.8f * up.X, g.X, 3);
        Assert.Equal(-9.8f * up.Y, g.Y, 3);
    }

    [Fact]
    public void Upside_down_turns_the_liquid_half_round()
    {
        using var d = new DrinkFixture();
        d.Liquid._speedDrink = 0f; // keep it from emptying at the mouth
        d.Hold(new Vector3(0, 1, 0));
        d.Run(8f);
        // The sign is dropped since half a turn can read as 180 or -180.
        Assert.InRange(MathF.Abs(d.LiquidAngle), 175f, 180f);
        // At 5 degrees short of half a turn, the upward pull is still 9.8 × cos 5°, about 9.76.
        Assert.True(Physics2D.gravity.Y > 9.7f);
    }

    [Fact]
    public void Drains_to_exactly_empty_then_a_shake_at_the_empty_fill_refills()
    {
        using var d = new DrinkFixture();
        var liquid = d.Liquid;
        // DecreaseMask lowers the fill by its argument times _speedDrink, so dividing the amount
        // left by the speed drains it exactly: 0.5 left at 0.1 needs 5.
        liquid.DecreaseMask((d.LiquidImage.fillAmount - GyroscopeMngNew.EmptyFill) / liquid._speedDrink);
        Assert.Equal(GyroscopeMngNew.EmptyFill, d.LiquidImage.fillAmount, 5);
        Assert.True(liquid.isRestart);
        Assert.True(d.Screen.shakeGO!.activeSelf);
        Assert.Equal(0f, d.LiquidAngle, 3);
        Assert.Equal(1, d.Audio.Count("done_drink"));

        // While empty nothing turns, and another drain repeats the emptying steps.
        var before = Physics2D.gravity;
        d.Hold(new Vector3(1, 0, 0));
        d.Run(1f);
        Assert.Equal(0f, d.LiquidAngle, 3);
        Assert.Equal(before, Physics2D.gravity);
        liquid.DecreaseMask(1f);
        Assert.Equal(2, d.Audio.Count("done_drink"));

        // The event is handled within the call, so the flags, the shake hint and gravity can be
        // checked without a step.
        EventManager.RaiseShake();
        Assert.False(liquid.isRestart);
        Assert.True(liquid.isRestarting);
        Assert.False(d.Screen.shakeGO.activeSelf);
        Assert.Equal(new Vector2(0, -9.8f), Physics2D.gravity);
        // The refill takes 10 s of game time, which stands still while the emptying's advert covers the game.
        float refillFrom = d.Rt.Clock.time;
        // Waiting on the game clock, not on a number of steps, leaves out the time the advert
        // holds it; 10.2 is the 10 s refill with a little to spare, and 20 caps the wait.
        d.Game.Host.RunUntil(() => d.Rt.Clock.time >= refillFrom + 10.2f, 20f);
        Assert.Equal(GyroscopeMngNew.FullFill, d.LiquidImage.fillAmount, 4);
        Assert.False(liquid.isRestarting);
    }

    [Fact]
    public void Shakes_while_live_or_filling_do_nothing()
    {
        using var d = new DrinkFixture(waitForFill: false);
        EventManager.RaiseShake(); // filling
        Assert.True(d.Liquid.isRestarting);
        d.Game.Host.RunUntil(() => !d.Liquid.isRestarting, 12f);
        float fill = d.LiquidImage.fillAmount;
        EventManager.RaiseShake(); // live
        Assert.False(d.Liquid.isRestarting);
        // No step runs between the two readings, so the fill must match to the last digit.
        Assert.Equal(fill, d.LiquidImage.fillAmount);
    }

    [Fact]
    public void Drinking_sound_at_most_once_a_second_and_never_on_the_emptying_call()
    {
        using var d = new DrinkFixture();
        // Each turn drains 0.05 s worth and moves the clock by one step, so sounds can be spaced
        // by time; the loop ends early once the glass is empty.
        for (int i = 0; i < 150 && !d.Liquid.isRestart; i++)
        {
            d.Liquid.DecreaseMask(0.05f);
            d.Game.Host.Step();
        }
        var drinks = d.Audio.Started.Where(s => s.clip == "drink").Select(s => s.at).ToList();
        Assert.NotEmpty(drinks);
        for (int i = 1; i < drinks.Count; i++) Assert.True(drinks[i] - drinks[i - 1] >= 1f - 1e-4, $"drink sounds at {drinks[i - 1]} and {drinks[i]}");
        d.Audio.Started.Clear();
        d.Liquid.DecreaseMask(100f); // empties: the done sound, not the drinking one
        Assert.Equal(0, d.Audio.Count("drink"));
    }

    [Fact]
    public void Another_game_type_never_fills_or_tilts_but_bubbles_still_rise()
    {
        using var d = new DrinkFixture(waitForFill: false, settings: new GameSettings { seed = 5, TypeGame = (TypeGame)1 });
        float fill = d.LiquidImage.fillAmount;
        d.Hold(new Vector3(1, 0, 0));
        d.Run(3f);
        Assert.True(d.Liquid.isRestarting);
        Assert.Equal(fill, d.LiquidImage.fillAmount);
        Assert.Equal(0f, d.LiquidAngle, 3);
        // The bubble timer passes 2.5 in 3 s, so it ran on while fill and angle stood still.
        Assert.True(d.Liquid._timeCreateBubble > 2.5f);
    }

    [Fact]
    public void A_bubble_keeps_the_direction_it_was_given()
    {
        using var d = new DrinkFixture();
        d.Hold(new Vector3(1, 0, 0));
        d.Run(4f);
        d.Run(0.25f);
        // Sorting from high to low and taking the last picks the lowest live bubble, which still
        // has way to rise while the phone turns upright.
        var tilted = SceneEntity.FindObjectsOfType<ItemBubble>().Where(b => b.gameObject.activeInHierarchy).OrderByDescending(b => b.transform.position.Y).Last();
        var fw = tilted.forward;
        Assert.True(MathF.Abs(fw.X) > 0.5f);
        d.Hold(new Vector3(0, -1, 0));
        var p0 = tilted.transform.position;
        d.Game.Host.Steps(3);
        Assert.Equal(fw, tilted.forward);
        var moved = Vector3.Normalize(tilted.transform.position - p0);
        // A dot product above 0.99 between unit vectors allows about 8 degrees between the
        // movement and its heading.
        Assert.True(Vector3.Dot(moved, fw) > 0.99f);
    }

    [Fact]
    public void Shake_detector_raises_one_event_per_cool_down()
    {
        using var d = new DrinkFixture(waitForFill: false);
        int shakes = 0;
        EventManager.OnShake += () => shakes++;
        d.Hold(new Vector3(0, -1, 0));
        d.Run(1f);
        d.Hold(new Vector3(3, -1, 0)); // a jolt of 3 g
        d.Game.Host.Step();
        d.Hold(new Vector3(-3, -1, 0));
        d.Run(0.3f);                   // still inside the 0.5 s cool-down
        Assert.Equal(1, shakes);
        // The first jolt starts the cool-down; this hold lasts from about 0.32 s to 0.72 s after
        // it, so the 0.5 s mark falls inside and one more event can come.
        d.Hold(new Vector3(3, -1, 0));
        d.Run(0.4f);
        Assert.Equal(2, shakes);
    }
}

public class BubbleStreamTests
{
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, -0.7f)]
    [InlineData(-1f, 0f)]
    public void Every_bubble_reaches_the_foam_so_the_pools_never_run_dry(float ax, float ay)
    {
        using var d = new DrinkFixture();
        d.Liquid._speedDrink = 0f;
        d.Hold(new System.Numerics.Vector3(ax, ay, 0));
        d.Run(4f);
        // Capture starts after the first 4 s, so warnings from the stream building up don't count.
        using var log = Log.Capture();
        d.Run(30f);
        Assert.False(log.Contains(LogLevel.Warning, "INIT POOL INSTACE"), "bubbles that never reach the foam pile up");
        // At least one live bubble proves the stream still runs, as a stopped one would raise no
        // warning either.
        Assert.InRange(SceneEntity.FindObjectsOfType<ItemBubble>().Count(b => b.gameObject.activeInHierarchy), 1, 30);
    }

    [Fact]
    public void Bubbles_that_miss_the_foam_while_the_drink_turns_go_back_to_the_pool()
    {
        using var d = new DrinkFixture();
        d.Liquid._speedDrink = 0f;
        int Pooled() => PoolManager.Instance!._poolObjects.Sum(p => p.lstObjectWasPool.Count);
        d.Run(4f);
        int before = Pooled();
        // Turned from side to side: the bubbles on their way up keep the direction they started with, and
        // many leave the glass beside the foam.
        for (int i = 0; i < 40; i++)
        {
            d.Hold(new System.Numerics.Vector3(i % 2 == 0 ? 0.95f : -0.95f, -0.3f, 0));
            d.Run(1.5f);
        }
        Assert.InRange(Pooled(), before, before + 10);
        Assert.All(SceneEntity.FindObjectsOfType<ItemBubble>().Where(b => b.gameObject.activeInHierarchy),
            b => Assert.True(b.transform.position.Length() <= CanvasSpace.WorldHeight + 0.5f, "a bubble far off the screen is still out"));
    }
}

public class SloshTests
{
    [Theory]
    [InlineData("shake")]
    [InlineData("turn")]
    [InlineData("topping")]
    public void The_surface_sloshes_when_stirred_and_settles_within_two_seconds_without_changing_the_drink(string stir)
    {
        using var d = new DrinkFixture();
        d.Liquid._speedDrink = 0f;
        var phone = VirtualPhone.For(d.Rt);
        var look = SceneEntity.FindObjectOfType<LiquidSurface>()!;
        d.Run(2f);
        Assert.True(look.wave.Amplitude < 0.5f, $"still {look.wave.Amplitude} px before any stir");
        float fill = d.LiquidImage.fillAmount, level = look.Level;
        switch (stir)
        {
            case "shake": phone.Shake(); break;
            case "turn": phone.SetTarget(35, 0); break;
            case "topping":
                var dropper = SceneEntity.FindObjectOfType<Tiltini.Cocktail.ToppingDropper>()!;
                dropper.Drop(Tiltini.Data.DataManager.Instance.GetAsset<Tiltini.Data.Topping>()!.GetItem(1)!)!.transform.position = new Vector3(0.3f, 3.5f, 0);
                break;
        }
        float peak = 0f;
        // The peak is taken over 90 steps, 1.5 s, because waves swing and one reading could hit a
        // calm moment.
        for (int i = 0; i < 90; i++) { d.Game.Host.Step(); peak = MathF.Max(peak, look.wave.Amplitude); }
        Assert.True(peak > 4f, $"a {stir} moved the surface by only {peak} px");
        if (stir == "turn") phone.SetTarget(0, 0);
        // Turning back stirs the drink again, so a turn gets 1.5 s more to settle.
        d.Run(stir == "turn" ? 3.5f : 2f);
        Assert.True(look.wave.Amplitude < 1f, $"still {look.wave.Amplitude} px two seconds after");
        Assert.Equal(fill, d.LiquidImage.fillAmount);
        if (stir != "turn") Assert.Equal(level, look.Level, 2);
    }
}
