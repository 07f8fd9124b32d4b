/*
 * Plays levels on the headless host and checks how rings are replaced, how the timer runs and how
 * the panels change the level's state. A test builds a KnifeFixture, calls StartLevel, and then
 * usually swaps the level's own ring for one with targets at known places through PutRing. Game
 * time moves with the frames stepped, so Run(8f) does not wait eight real seconds. Fail and
 * PlayToComplete bring a level in play to its two endings, from which the tests go on through the
 * panel buttons. Some of the state, such as the fruit total and the continue count, is static in
 * Modules.
 */
using System.Numerics;
using Tiltini.Knife;
using Tiltini.Knife.Game;
using Tiltini.Knife.UI;

namespace Tiltini.Tests.Knife;

/// <summary>The blender and the ring's turnover, and the panels that move a level between its states.</summary>
public class KnifeLevelTests
{
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, 1, true)]
    [InlineData(false, null, false)]   // the settings file turns it off
    [InlineData(true, 0, false)]       // the player's switch turns it off
    public void Behind_other_windows_game_time_and_the_level_timer_stand_still_unless_turned_off(bool setting, int? playerSwitch, bool stands)
    {
        // A null case leaves the preference unset, which tests what happens when the player never
        // touched the switch. The fixture writes it before the game is built.
        using var k = new KnifeFixture(prefs: p => { if (playerSwitch is { } on) p.SetInt("pauseWhenUnfocused", on); });
        Tiltini.Core.GameSettings.Current.pauseWhenUnfocused = setting;
        k.StartLevel();
        k.Run(1f);
        float left = k.Timer.TimeLeft, time = k.Rt.Clock.time, real = k.Rt.Clock.unscaledTime;
        k.Rt.SetPaused(true);
        k.Step(240);
        // 240 frames are 4 seconds at 60 a second. Unscaled time moves on in all the cases, which
        // shows that frames did run while the game clock stood still.
        Assert.Equal(4f, k.Rt.Clock.unscaledTime - real, 0.05f);
        if (stands)
        {
            Assert.Equal((left, time), (k.Timer.TimeLeft, k.Rt.Clock.time));
            Assert.True(k.Timer.Running);
        }
        else Assert.Equal(left - 4f, k.Timer.TimeLeft, 0.05f);
        // Back in front: the clock and the timer go on from where they were.
        k.Rt.SetPaused(false);
        // Read afresh after the pause, so the last check holds whether or not the 4 seconds were
        // taken off.
        float back = k.Timer.TimeLeft;
        k.Run(1f);
        Assert.Equal(back - 1f, k.Timer.TimeLeft, 0.05f);
    }

    [Fact]
    public void The_ring_is_replaced_once_every_fruit_half_is_in_the_blender_and_bombs_do_not_count()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        // Both fruits stand at x = 0, in the knife's line, so one throw cuts the two. The bomb at
        // x = 1.7 is out of its way and stays uncut, and PutRing leaves it out of TotalFruit.
        var ring = k.PutRing((new Vector3(0f, 0.6f, 0f), "Fruits"), (new Vector3(0f, 2f, 0f), "Fruits"), (new Vector3(1.7f, 2.6f, 0f), "Boom"));
        Assert.Equal(2, Modules.TotalFruit);
        k.Tap();
        k.Run(0.4f);
        Assert.Equal(2, k.Gm.ScoreCount - 1); // 1 + 2
        // The cut itself does not replace the ring; the halves first have to fall into the
        // blender, hence the long limit.
        Assert.True(k.Host.RunUntil(() => !ring.IsAlive(), 6f), "the ring was not replaced");
        Assert.NotNull(k.Gm.activeFruitCont);
        Assert.Equal(1, k.Audio.Count("blender_mix"));
        Assert.Equal(0, k.Mixer.FruitCount);
        Assert.False(k.Knife.cantPlay);
    }

    [Fact]
    public void Halves_of_a_ring_taken_away_before_they_land_do_not_count_for_the_next_ring()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        k.PutRing((new Vector3(0f, 0.6f, 0f), "Fruits"), (new Vector3(0f, 2f, 0f), "Fruits"));
        k.Tap();
        k.Run(0.4f);
        Assert.Equal(3, k.Gm.ScoreCount);
        // The level is left while the four halves still fall, and the next level's ring holds two fruits.
        k.Mixer.DesFruitCon();
        // Two fruits again, so the four old halves would be just enough to complete this ring if
        // they were counted. No knife is thrown at it, so nothing else could replace it.
        var next = k.PutRing((new Vector3(2f, 2.5f, 0f), "Fruits"), (new Vector3(-2f, 2.5f, 0f), "Fruits"));
        k.Run(4f);
        Assert.True(next.IsAlive(), "the new ring was replaced by halves of the old one");
        Assert.Same(next, k.Gm.activeFruitCont);
        Assert.Equal(0, k.Mixer.FruitCount);
        Assert.Equal(0, k.Audio.Count("blender_mix"));
    }

    [Fact]
    public void A_ring_of_bombs_only_is_replaced_after_a_throw()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        var ring = k.PutRing((new Vector3(1.6f, 2.5f, 0f), "Boom"), (new Vector3(-1.6f, 2.5f, 0f), "Boom"));
        Assert.Equal(0, Modules.TotalFruit);
        // The bombs stand to either side and the knife passes between them. With no fruit there
        // are no halves to wait for, so the end of the throw has to bring the turnover.
        k.Throw();
        Assert.True(k.Host.RunUntil(() => !ring.IsAlive(), 2f), "a ring with no fruit stayed");
        Assert.Equal(1, k.Lives.LivesLost); // the throw itself missed
    }

    [Fact]
    public void Halves_that_leave_the_picture_still_count()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        var ring = k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        // The blender is gone for this throw: nothing catches the halves.
        k.Mixer.GetComponent<Collider2D>()!.enabled = false;
        k.Tap();
        Assert.True(k.Host.RunUntil(() => !ring.IsAlive(), 8f), "the ring waited for halves that fell past the blender");
        // The halves that fell past are removed too, not left falling below the picture.
        Assert.Empty(SceneEntity.FindObjectsOfType<FruitCutted>());
    }

    /// <summary>Plays the level until its bar is full and the next cut completes it.</summary>
    private static void PlayToComplete(KnifeFixture k)
    {
        // Filling the bar by hand saves cutting fruit after fruit. The level must already be in
        // play, and the throw below supplies the completing cut.
        k.Gm.SliderValue = 1f;
        k.Run(2f);
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw();
        Assert.Equal(KnifeLevel.Complete, k.Gm.State);
    }

    [Fact]
    public void Next_level_raises_the_level_changes_the_background_and_waits_for_the_first_tap()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw();
        k.PutRing((new Vector3(0f, 2f, 0f), "Fruits"));
        k.Throw(); // a miss: one life lost, and one continue used
        // Set by hand to something other than zero, so the check further down proves that the next
        // level resets it.
        Modules.countTimeRebornCoin = 2;
        var bg = k.Gm.background!.sprite;
        PlayToComplete(k);
        // Read after the completing cut, which adds points of its own. The score carries over to
        // the next level, unlike after "no thanks" or leaving.
        int score = k.Gm.ScoreCount;
        k.TapObject("ButtonNextLevel");
        k.Step(2);
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
        Assert.False(k.Gm.LevComp!.activeSelf);
        Assert.Equal(2, k.Prefs.GetInt("LevCount", 0));
        Assert.Equal("LEVEL 2", k.Gm.LevelText!.text);
        Assert.Equal(0f, k.Gm.SliderValue);
        Assert.Equal(0, k.Gm.CameraPlayable);
        Assert.Equal(0, k.Knife.Playable);
        Assert.Equal(0, k.Lives.LivesLost);
        Assert.Equal(0, Modules.countTimeRebornCoin);
        Assert.NotSame(bg, k.Gm.background.sprite);
        Assert.Equal(score, k.Gm.ScoreCount);
        Assert.Null(k.Gm.activeFruitCont);
        Assert.False(k.Timer.Running);
        // The final 0 is a number of decimals, so this compares whole seconds; the 0.05f used in
        // other tests is a tolerance.
        Assert.Equal(150f, k.Timer.TimeLeft, 0);
    }

    [Fact]
    public void A_coin_continue_costs_ten_more_each_time_keeps_the_lives_lost_and_not_enough_gold_shows_a_notice()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        Fail(k);
        k.TapObject("ButtonContinueCoins");
        k.Step(2);
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
        Assert.False(k.Gm.GameOver!.activeSelf);
        // The first continue costs 10 of the 9,999 coins a visit starts with.
        Assert.Equal(9989, k.Prefs.GetInt("Coins", 0));
        Assert.Equal(2, k.Lives.LivesLost);
        Assert.True(k.Timer.Running);
        Assert.True(k.Knife.GetComponent<SpriteRenderer>()!.enabled);

        // The lives stay lost: the next miss fails again, and the price has gone up.
        k.PutRing((new Vector3(2f, 2.5f, 0f), "Fruits"));
        k.Throw();
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);
        Assert.Equal("20 COINS?", k.Gm.failure!.coinPrice!.text);

        // 15 coins would cover the first price of 10 but not the second of 20, so a refusal shows
        // that the raised price is the one charged.
        k.Prefs.SetInt("Coins", 15);
        k.TapObject("ButtonContinueCoins");
        k.Step();
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);
        Assert.Equal(15, k.Prefs.GetInt("Coins", 0));
        Assert.True(Noti.instance!.IsShown);
        Assert.Equal("Not enough GOLD", Noti.instance.tmpNotiContent!.text);
    }

    [Fact]
    public void No_thanks_restarts_the_level_from_its_menu_with_no_score_and_full_lives()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        // Earns some points first, so that the zero score below means something.
        k.Throw();
        Fail(k);
        k.TapObject("ButtonNoThanks");
        k.Step(2);
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
        Assert.Equal(0, k.Gm.ScoreCount);
        Assert.Equal("0", k.Gm.Score!.text);
        Assert.Equal(0, k.Lives.LivesLost);
        // Restarting keeps the level number; the next-level button is what raises it to 2.
        Assert.Equal(1, k.Prefs.GetInt("LevCount", 0));
        Assert.Equal(0, k.Gm.CameraPlayable);
        Assert.True(k.Knife.GetComponent<SpriteRenderer>()!.enabled);
        Assert.Null(k.Gm.activeFruitCont);

        // The level starts again with the first tap.
        k.StartLevel();
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
        Assert.NotNull(k.Gm.activeFruitCont);
    }

    [Fact]
    public void The_leave_panel_resumes_with_the_time_left_or_leaves_to_the_level_menu()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw();
        k.Gm.ButHomeClick();
        // Read with the leave panel already open. The second that runs next must not come off the
        // timer.
        float left = k.Timer.TimeLeft;
        k.Run(1f);
        k.TapObject("ButtonExitNo");
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
        Assert.False(k.Gm.ExitMen!.activeSelf);
        Assert.Equal(left, k.Timer.TimeLeft, 0);
        Assert.True(k.Timer.Running);

        k.Gm.ButHomeClick();
        k.TapObject("ButtonExitYes");
        k.Step();
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
        Assert.Equal(0, k.Gm.ScoreCount);
        Assert.Equal(0f, k.Gm.SliderValue);
        Assert.Equal(1, k.Prefs.GetInt("LevCount", 0));
        Assert.Null(k.Gm.activeFruitCont);
        Assert.Equal(150f, k.Timer.TimeLeft, 0);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("leave")]
    [InlineData("next level")]
    public void A_level_menu_holds_a_full_timer_until_the_first_tap_however_it_was_reached(string way)
    {
        using var k = new KnifeFixture();
        // Five seconds is short enough to outwait in the menu, yet longer than the setup takes:
        // completing a level needs about 0.3 + 2 + 1.6 = 3.9 seconds. A smaller value could let
        // the timer fail the level before its panel is reached.
        k.Timer.timeMax = 5f;
        k.StartLevel();
        switch (way)
        {
            case "restart": Fail(k); k.TapObject("ButtonNoThanks"); break;
            case "leave": k.Gm.ButHomeClick(); k.TapObject("ButtonExitYes"); break;
            default: PlayToComplete(k); k.TapObject("ButtonNextLevel"); break;
        }
        // Waiting in the menu far longer than a level lasts neither counts down nor fails the level.
        k.Run(8f);
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
        Assert.False(k.Gm.GameOver!.activeSelf);
        // An exact comparison: a single frame counted down in the menu would break it.
        Assert.Equal((5f, false), (k.Timer.TimeLeft, k.Timer.Running));

        // The next level announces its new fruit first; Escape puts the cards away.
        for (int i = 0; i < 4 && EventSystem.For(k.Rt).fieldClosed; i++)
        {
            // The loop stops as soon as the field is open and gives up after four presses;
            // StartLevel then fails the test if a card is still in the way.
            k.Host.Input.PressBack();
            k.Run(1f);
        }
        k.StartLevel();
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
        Assert.True(k.Timer.Running);
        // No knife is thrown, so the failure can come just from the 5 seconds running out.
        k.Run(5.5f);
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);
    }

    [Fact]
    public void A_panel_that_comes_up_by_itself_takes_no_tap_on_its_buttons_for_a_moment()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        // The last life goes; the failure panel opens half a second later.
        k.Timer.StopProcess();
        k.Knife.SetGameOver();
        Assert.True(k.Host.RunUntil(() => k.Gm.GameOver!.activeSelf, 1f));
        // A tap meant for the knife lands on the coin continue just after the panel came up: nothing is bought.
        EventSystem.For(k.Rt).TapObject("ButtonContinueCoins");
        // The tap above goes straight to the event system because the fixture's TapObject would
        // wait until the panel takes taps. Its result is not checked there; what counts is that
        // the coins stay at 9,999.
        k.Tap();
        k.Step();
        Assert.Equal(9999, k.Prefs.GetInt("Coins", 0));
        Assert.True(k.Gm.GameOver!.activeSelf);
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);

        // Once the delay is over, the same tap is accepted and buys the continue, so it was the
        // guard that held it back before.
        k.Run(TapGuard.Delay);
        Assert.True(EventSystem.For(k.Rt).TapObject("ButtonContinueCoins"));
        k.Step();
        Assert.Equal(9989, k.Prefs.GetInt("Coins", 0));
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
    }

    /// <summary>Two misses: the level fails and the failure panel opens.</summary>
    private static void Fail(KnifeFixture k)
    {
        // At x = 2 the fruit is out of the knife's line, so the throws miss and the ring stays.
        // The level must be in play when this is called, or the loop throws nothing.
        k.PutRing((new Vector3(2f, 2.5f, 0f), "Fruits"));
        while (k.Gm.State == KnifeLevel.Playing) k.Throw();
        // Covers the half second between losing the last life and the panel opening.
        k.Run(0.6f);
        Assert.True(k.Gm.GameOver!.activeSelf);
    }
}
