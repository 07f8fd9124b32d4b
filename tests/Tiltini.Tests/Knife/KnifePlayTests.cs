/*
 * Plays whole knife levels through KnifeFixture, which stands in for the player and the clock, and
 * reads back the score, bar, lives, sounds and state. The usual order is to build the fixture,
 * leave the waiting state with StartLevel, lay fruits or bombs on the path with PutRing, and then
 * Throw. PutRing comes after StartLevel because starting the level brings a ring of its own.
 * Progress has two values: SliderValue is the target and is set at once, while the shown bar
 * glides after it as Run lets time pass. Each test owns its fixture, so stored values and the
 * level state start afresh.
 */
using System.Numerics;
using Tiltini.Knife;
using Tiltini.Knife.Game;
using Tiltini.Platform.Services;

namespace Tiltini.Tests.Knife;

/// <summary>A level as a player plays it: taps, throws, cuts, misses, bombs, the bar and the end of the level.</summary>
public class KnifePlayTests
{
    /// <summary>Three fruits one above the other on the knife's path.</summary>
    private static readonly (Vector3, string)[] Column =
        [(new Vector3(0f, 0.3f, 0f), "Fruits"), (new Vector3(0f, 1.3f, 0f), "Fruits"), (new Vector3(0f, 2.3f, 0f), "Fruits")];

    /// <summary>A fruit well off the knife's path: a throw meets nothing.</summary>
    private static readonly (Vector3, string)[] OffPath = [(new Vector3(2f, 2.5f, 0f), "Fruits")];

    /// <summary>
    /// "first" is not stored here, which makes this a first visit. The 12 coins are seeded to show
    /// that such a visit overwrites a stored amount with 9999 and does not only fill in a missing
    /// one.
    /// </summary>
    [Fact]
    public void A_first_visit_starts_at_level_one_with_9999_coins_and_the_first_tap_only_starts_the_level()
    {
        using var k = new KnifeFixture(prefs: p => p.SetInt("Coins", 12));
        Assert.Equal(1, k.Prefs.GetInt("LevCount", 0));
        Assert.Equal(1, k.Prefs.GetInt("first", 0));
        Assert.InRange(k.Prefs.GetInt("IndexAvatar", 0), 1, 8);
        Assert.Equal(9999, k.Prefs.GetInt("Coins", 0));
        Assert.Equal("LEVEL 1", k.Gm.LevelText!.text);
        Assert.False(k.Timer.Running);

        using var log = Log.Capture();
        // Kept so that the check after the tap can tell this very knife is still waiting, not a
        // new one that replaced it after a throw.
        var knife = k.Knife;
        k.StartLevel();
        Assert.True(log.Contains(LogLevel.Info, "Start game"));
        Assert.Same(knife, k.Knife);
        Assert.False(knife.Thrown);
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
        Assert.Equal(1, k.Gm.CameraPlayable);
        Assert.NotNull(k.Gm.activeFruitCont);
        Assert.True(k.Timer.Running);
        Assert.Equal(0, k.Audio.Count("knife_throw"));
    }

    /// <summary>
    /// The cuts of one throw weigh 1, 2 and 3, so three of them score 6 and fill 3 x 0.1 = 0.3 of
    /// the bar at level 1. The boost multiplies both by three: 18 points and 0.9.
    /// </summary>
    [Theory]
    [InlineData(false, 6, 0.3f)]
    [InlineData(true, 18, 0.9f)]
    public void Three_cuts_by_one_throw_score_one_two_three_times_their_weight(bool boosted, int score, float progress)
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        if (boosted) k.Gm.boost!.CallStart();
        k.PutRing(Column);
        k.Throw();
        Assert.Equal(score, k.Gm.ScoreCount);
        Assert.Equal("" + score, k.Gm.Score!.text);
        Assert.Equal(progress, k.Gm.SliderValue, 4);
        Assert.Equal(0, k.Lives.LivesLost);
        Assert.Equal(3, k.Audio.Count("cut"));
        // Every cut sounds both the cut and the hit, but the throw sounds once however many fruits
        // it meets.
        Assert.Equal(3, k.Audio.Count("knife_hit_wood"));
        Assert.Equal(1, k.Audio.Count("knife_throw"));
    }

    /// <summary>
    /// The gold bomb takes three tenths of the progress made, not of the whole bar: 0.5 x 0.7 =
    /// 0.35, where a flat loss would leave 0.2. A plain bomb leaves the 0.5 alone.
    /// </summary>
    [Theory]
    [InlineData("BoomGold", 0.35f)]
    [InlineData("Boom", 0.5f)]
    public void A_bomb_costs_a_life_and_a_gold_one_also_takes_three_tenths_of_the_progress(string bomb, float after)
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        // The bomb sits below the fruit, so the rising knife meets it first. In the other order
        // the fruit would be cut and the zero score below would not hold.
        k.PutRing((new Vector3(0f, 0.5f, 0f), bomb), (new Vector3(0f, 1.8f, 0f), "Fruits"));
        k.Gm.SliderValue = 0.5f;
        k.Throw();
        Assert.Equal(after, k.Gm.SliderValue, 4);
        Assert.Equal(1, k.Lives.LivesLost);
        // A knife that met a bomb cuts nothing more.
        Assert.Equal(0, k.Gm.ScoreCount);
        Assert.Equal("BOOM", k.Knife.VignetteText!.text);
        Assert.Equal(1, k.Audio.Count("bomb"));
    }

    [Fact]
    public void The_first_miss_costs_a_life_and_the_second_fails_the_level()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        k.PutRing(OffPath);
        k.Throw();
        Assert.Equal("MISSED", k.Knife.VignetteText!.text);
        Assert.Equal(1, k.Lives.LivesLost);
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);

        // The level has two lives, and the first miss has already taken one.
        k.Throw();
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);
        Assert.False(k.Timer.Running);
        Assert.True(k.Gm.GameOver!.activeSelf);
        Assert.Equal("10 COINS?", k.Gm.failure!.coinPrice!.text);
        Assert.False(k.Knife.GetComponent<SpriteRenderer>()!.enabled);
    }

    [Fact]
    public void A_level_that_runs_out_of_time_fails_as_one_out_of_lives()
    {
        using var k = new KnifeFixture();
        // Set before the level starts, so that the two runs below fall on either side of the
        // limit: 1.5 s is inside it and 2.5 s is past it.
        k.Timer.timeMax = 2f;
        k.StartLevel();
        k.Run(1.5f);
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
        k.Run(1f);
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);
        // The time left stops at exactly zero, although the clock ran half a second beyond the
        // limit.
        Assert.Equal(0f, k.Timer.TimeLeft);
        Assert.True(k.Gm.GameOver!.activeSelf);
        Assert.True(k.Knife.cantPlay is false);
        Assert.False(k.Knife.GetComponent<SpriteRenderer>()!.enabled);
    }

    /// <summary>
    /// A cut is worth 0.1 / min(level, 7). Level 7 gives about 0.0143, level 30 gives the same
    /// because the divisor stops at seven, and the boost triples that to about 0.0429.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0.1f)]
    [InlineData(7, false, 0.1f / 7f)]
    [InlineData(30, false, 0.1f / 7f)]
    [InlineData(30, true, 0.3f / 7f)]
    public void Each_cut_adds_a_tenth_shared_by_up_to_seven_levels(int level, bool boosted, float perCut)
    {
        // With "first" stored the visit counts as a return, so the level seeded here is the one
        // played.
        using var k = new KnifeFixture(prefs: p => { p.SetInt("first", 1); p.SetInt("LevCount", level); });
        k.StartLevel();
        if (boosted) k.Gm.boost!.CallStart();
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw();
        Assert.Equal(perCut, k.Gm.SliderValue, 5);
    }

    [Theory]
    [InlineData(null, null, 1, 1)]       // "first" set, nothing else: level 1, avatar 1
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, -3, 1, 1)]
    [InlineData(int.MinValue, 99, 1, 1)]
    [InlineData(3, 8, 3, 8)]             // sound values are played as stored
    public void Stored_knife_values_out_of_range_play_as_their_defaults_and_stay_stored_until_the_game_writes_them(int? level, int? avatar, int playedLevel, int playedAvatar)
    {
        // A null leaves its key out of the store altogether, which is a different case from a
        // stored 0.
        using var k = new KnifeFixture(prefs: p =>
        {
            p.SetInt("first", 1);
            if (level is { } l) p.SetInt("LevCount", l);
            if (avatar is { } a) p.SetInt("IndexAvatar", a);
        });
        Assert.Equal("LEVEL " + playedLevel, k.Gm.LevelText!.text);
        Assert.Equal(playedAvatar, Modules.indexAvatar);
        // The store is compared with what was seeded, and HasKey keeps a missing key apart from a
        // zero. Starting a visit must correct the values only in memory.
        Assert.Equal((level, avatar), (k.Prefs.HasKey("LevCount") ? k.Prefs.GetInt("LevCount") : (int?)null, k.Prefs.HasKey("IndexAvatar") ? k.Prefs.GetInt("IndexAvatar") : (int?)null));
        k.StartLevel();
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw();
        // The share per cut follows the corrected level: a stored -5 plays as level 1 and gives
        // 0.1, while level 3 gives about 0.033.
        Assert.Equal(0.1f / Math.Min(playedLevel, 7), k.Gm.SliderValue, 5);
        // The next level is counted from the level played.
        k.Gm.GoNextLevel();
        // A stored -5 therefore becomes 2, not -4.
        Assert.Equal(playedLevel + 1, k.Prefs.GetInt("LevCount"));
    }

    [Fact]
    public void The_level_completes_on_the_cut_after_the_bar_shows_full_even_when_the_glide_stalls_short_of_one()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        // A target that the glide can only approach: the shown value never reaches it exactly.
        k.Gm.SliderValue = 1f - 5e-5f;
        // Gives the glide time to settle, since the end of the level is judged by the shown value
        // and not by the target.
        k.Run(3f);
        Assert.True(k.Gm.ShownProgress >= 1f - GameManager.FullTolerance);
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw();
        Assert.Equal(KnifeLevel.Complete, k.Gm.State);
        Assert.True(k.Gm.LevComp!.activeSelf);
        Assert.False(k.Timer.Running);
        Assert.Equal(1, k.Audio.Count("celebrate"));

        // A cut while the bar is just short of full still adds progress.
        using var k2 = new KnifeFixture();
        k2.StartLevel();
        // Short of full by more than the tolerance, so the next cut is an ordinary one. The target
        // is not capped at one: 0.999 + 0.1 is kept as 1.099.
        k2.Gm.SliderValue = 0.999f;
        k2.Run(3f);
        k2.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k2.Throw();
        Assert.Equal(KnifeLevel.Playing, k2.Gm.State);
        Assert.Equal(1.099f, k2.Gm.SliderValue, 4);
    }

    [Fact]
    public void Once_the_level_is_over_taps_throw_nothing_and_knives_in_flight_cost_nothing()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        k.PutRing(OffPath);
        k.Tap();
        // The level completes while the knife is still on its way up.
        k.Gm.SliderValue = 1f;
        // Target and shown value are both set, so the SliderSet call below finds a full bar at
        // once, as a cut would after the glide.
        k.Gm.LevelSlider!.SetValueWithoutNotify(1f);
        k.Gm.SliderSet(1);
        // The knife meets nothing in this time. During play that would be a miss and cost a life.
        k.Run(1.6f);
        Assert.Equal(KnifeLevel.Complete, k.Gm.State);
        Assert.Equal(0, k.Lives.LivesLost);

        // The tap before the end has already thrown one knife, so the later count is compared with
        // this one and not with zero.
        int thrown = k.Audio.Count("knife_throw");
        k.Tap(new Vector2(540, 400)); // on the dimmed panel, below its card
        k.Tap(new Vector2(60, 1800)); // where the home button is, under the panel
        k.Run(0.5f);
        Assert.Equal(thrown, k.Audio.Count("knife_throw"));
        Assert.False(k.Knife.Thrown);
    }

    [Fact]
    public void A_fruit_that_falls_on_the_waiting_knife_is_not_cut()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        // The fruit is placed 0.3 above the waiting knife and nobody taps: touching a knife that
        // was not thrown must neither score nor fill the bar.
        k.PutRing((KnifeScript.WaitingPosition + new Vector3(0f, 0.3f, 0f), "Fruits"));
        k.Run(0.5f);
        Assert.Equal(0, k.Gm.ScoreCount);
        Assert.Equal(0f, k.Gm.SliderValue);
    }

    [Fact]
    public void A_tap_on_a_control_does_not_throw()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        k.Tap(new Vector2(942, 270)); // the boost button, bottom right
        k.Run(0.5f);
        Assert.False(k.Knife.Thrown);
        // Shows that the tap did reach the button, so the missing throw is not just a tap that
        // landed nowhere.
        Assert.True(k.Gm.boost!.Running);
        Assert.Equal(0, k.Audio.Count("knife_throw"));
    }

    [Theory]
    [InlineData(KnifeLevel.Complete)]
    [InlineData(KnifeLevel.Failed)]
    public void The_back_key_and_home_button_do_nothing_over_the_end_panels(KnifeLevel end)
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        if (end == KnifeLevel.Complete)
        {
            k.Gm.LevelSlider!.SetValueWithoutNotify(1f);
            k.Gm.SliderValue = 1f;
            k.Gm.SliderSet(1);
        }
        else { k.Timer.StopProcess(); k.Knife.SetGameOver(); }
        k.Run(1f);
        // Each branch above must really have reached its end state, or the presses below would
        // prove nothing.
        Assert.Equal(end, k.Gm.State);
        k.Host.Input.PressBack();
        k.Step();
        // Called directly because the end panel lies over the button, so the handler itself has to
        // refuse.
        k.Gm.ButHomeClick();
        k.Step(3);
        Assert.Equal(end, k.Gm.State);
        Assert.False(k.Gm.ExitMen!.activeSelf);
        Assert.False(k.Timer.Running);
        Assert.Equal("FruiterScene", k.Rt.Scenes.ActiveScene.name);
    }

    [Fact]
    public void The_back_key_while_playing_opens_the_leave_panel_holding_the_timer_the_next_press_resumes_and_before_the_first_tap_it_does_nothing()
    {
        using var k = new KnifeFixture();
        k.Host.Input.PressBack();
        k.Step(3);
        Assert.False(k.Gm.ExitMen!.activeSelf);
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);

        k.StartLevel();
        k.Host.Input.PressBack();
        k.Step();
        Assert.True(k.Gm.ExitMen.activeSelf);
        Assert.Equal(KnifeLevel.Paused, k.Gm.State);
        // The time is compared exactly after two seconds, so even one frame counted while paused
        // would fail the test.
        float left = k.Timer.TimeLeft;
        k.Run(2f);
        Assert.Equal(left, k.Timer.TimeLeft);

        // A second press answers "no", as the panel's own button does: the level goes on from where it stood.
        k.Host.Input.PressBack();
        k.Step();
        Assert.False(k.Gm.ExitMen.activeSelf);
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
        Assert.True(k.Timer.Running);
        // The step that handles the press may already count as play, hence the small allowance.
        Assert.InRange(k.Timer.TimeLeft, left - 0.1f, left);
    }

    [Fact]
    public void The_menu_opens_the_privacy_policy_and_a_tap_on_its_button_starts_nothing()
    {
        using var k = new KnifeFixture();
        var opened = new List<string>();
        // Records the address in place of opening it, and returns true to report success.
        k.Rt.Platform.OpenUrl = url => { opened.Add(url); return true; };
        k.TapObject("ButtonPolicy");
        Assert.Equal([Tiltini.Core.GameSettings.Current.privacyPolicyUrl], opened);
        // Works out to (991, 1535). This tap goes by position, where a tap elsewhere would start
        // the level, so the button has to keep it for itself.
        k.Tap(new Vector2(1080 - 34 - 55, 1920 - 330 - 55)); // on the button itself
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
    }

    [Fact]
    public void The_home_button_before_the_first_tap_goes_home()
    {
        using var k = new KnifeFixture();
        // No leave panel is asked for here, unlike during play: the scene changes straight away.
        k.Gm.ButHomeClick();
        k.Run(0.2f);
        Assert.Equal("Home", k.Rt.Scenes.ActiveScene.name);
    }

    [Fact]
    public void An_advert_over_the_game_holds_the_level_timer_and_the_cut_counts_when_it_closes()
    {
        var ads = new ScriptedAdNetwork();
        using var k = new KnifeFixture(ads: ads);
        ads.CompleteInitialization();
        k.Prefs.SetInt("drank", 1);
        // With no waiting time between adverts and one ready, the cut below brings up an advert at
        // once.
        Tiltini.Services.RemoteConfigControl.instance!.inter_ad_capping_time = 0;
        ads.InterstitialReady = true;
        k.StartLevel();
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw(0.5f);
        Assert.True(Tiltini.Services.AdsManager.instance!.IsAdvertOnScreen);
        Assert.Contains(ads.Calls, c => c.Contains("blendaria", StringComparison.Ordinal));
        // The fruit has been hit, but its progress is held back until the advert closes.
        Assert.Equal(0f, k.Gm.SliderValue);
        float left = k.Timer.TimeLeft;
        k.Run(3f);
        Assert.Equal(left, k.Timer.TimeLeft);

        var unit = Tiltini.Core.GameSettings.Current.interstitialAdUnitId;
        // The advert closes only when the network reports it hidden, so the test raises both
        // events in the order a real one would.
        ads.Interstitial.RaiseDisplayed(unit);
        ads.Interstitial.RaiseHidden(unit);
        k.Run(1f);
        Assert.Equal(0.1f, k.Gm.SliderValue, 4);
        // One second of play has to come off the timer again, which shows that it resumed and was
        // not left held.
        Assert.True(k.Timer.TimeLeft < left - 0.9f);
    }
}
