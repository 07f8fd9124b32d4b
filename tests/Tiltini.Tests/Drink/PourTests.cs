/*
 * Checks that the stream of liquid, PourStream, and its looping sound run just while the glass
 * fills. Both tests build the fixture with waitForFill off, so they start inside the opening fill
 * rather than after it. The first then follows the cycle on: the fill ends, the glass empties, a
 * shake brings the refill.
 */
using System.Numerics;
using Tiltini.Core;
using Tiltini.Drink;

namespace Tiltini.Tests.Drink;

public class PourTests
{
    [Fact]
    public void The_opening_fill_and_a_refill_pour_with_a_sound_and_stop_with_the_fill()
    {
        using var d = new DrinkFixture(waitForFill: false);
        var pour = SceneEntity.FindObjectOfType<PourStream>()!;
        var sound = pour.sound!;
        d.Run(1f);
        Assert.True(pour.Pouring && pour.Visible && sound.isPlaying);
        // The tilt rules of the fill stand: the drink keeps still while the phone is tilted.
        d.Hold(new Vector3(0.9f, -0.4f, 0f));
        d.Run(2f);
        Assert.Equal(0f, d.LiquidAngle, 1);
        Assert.True(d.Game.Host.RunUntil(() => !d.Liquid.isRestarting, 12f));
        d.Run(1f);
        Assert.False(pour.Pouring || pour.Visible || sound.isPlaying);
        Assert.Equal(1, d.Audio.Count("pour_loop"));

        // Emptied and shaken: it pours again for the refill.
        d.Hold(new Vector3(0, -1, 0));
        // Left 0.001 above empty, so one DecreaseMask call for 1 s reaches the bottom and sets
        // isRestart, without which the shake would start no refill.
        d.LiquidImage.fillAmount = GyroscopeMngNew.EmptyFill + 0.001f;
        d.Liquid.DecreaseMask(1f);
        Assert.True(d.Liquid.isRestart);
        d.Run(2f);
        Assert.False(pour.Visible);
        EventManager.RaiseShake();
        d.Run(1f);
        Assert.True(pour.Pouring && sound.isPlaying);
        Assert.True(d.Game.Host.RunUntil(() => !d.Liquid.isRestarting, 12f));
        d.Run(1f);
        Assert.False(pour.Visible || sound.isPlaying);
    }

    [Fact]
    public void Another_game_type_never_fills_so_nothing_pours()
    {
        using var d = new DrinkFixture(waitForFill: false, settings: new GameSettings { seed = 11, TypeGame = (TypeGame)1 });
        d.Run(2f);
        Assert.False(SceneEntity.FindObjectOfType<PourStream>()!.Visible);
    }
}
