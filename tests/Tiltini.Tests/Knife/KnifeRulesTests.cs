/*
 * Checks the rules of the knife mode one at a time, mostly by setting a field or table and calling
 * the component directly, without playing a level. Many rules read the static Modules state, which
 * belongs to the game started last, so a fixture or a current runtime has to exist before they are
 * called. Random choices are drawn many times over, so that a forbidden result would show up.
 * Timed rules are stepped to just before and just after their limit. Fallbacks are recognised by
 * the warning they log, so the capture has to begin before the call.
 */
using System.Numerics;
using Tiltini.Knife;
using Tiltini.Knife.Game;
using Tiltini.Knife.Scenes;

namespace Tiltini.Tests.Knife;

/// <summary>The mode's rules on their own: dates, kind draws, ring choice, timer, lives, boost and toss.</summary>
public class KnifeRulesTests
{
    /// <summary>
    /// Both ends of the period are tried from inside and outside, and 24 November shows that the
    /// month counts as well as the day.
    /// </summary>
    [Theory]
    [InlineData(12, 21, false)]
    [InlineData(12, 22, true)]
    [InlineData(12, 27, true)]
    [InlineData(12, 28, false)]
    [InlineData(11, 24, false)]
    public void The_Christmas_period_runs_from_22_to_27_December(int month, int day, bool christmas)
    {
        using var host = new HeadlessHost(now: new DateTime(2025, month, day, 12, 0, 0));
        // No fixture is built here, so the runtime whose clock the check reads must be made
        // current by hand.
        host.Runtime.MakeCurrent();
        Assert.Equal(christmas, Modules.CheckChristmas());
    }

    [Fact]
    public void Christmas_visits_draw_their_background_from_the_Christmas_list()
    {
        using var k = new KnifeFixture(now: new DateTime(2025, 12, 24, 10, 0, 0));
        Assert.Contains(k.Gm.background!.sprite, k.Gm.listBackgroundChristmas);
        using var j = new KnifeFixture(now: new DateTime(2025, 12, 28, 10, 0, 0));
        Assert.Contains(j.Gm.background!.sprite, j.Gm.listBackground);
    }

    [Fact]
    public void A_background_change_always_shows_another_and_a_single_background_stays()
    {
        using var k = new KnifeFixture();
        // Thirty changes in a row, since a draw that could repeat would often pass a single try.
        for (int i = 0; i < 30; i++)
        {
            var before = k.Gm.background!.sprite;
            k.Gm.RandomBackground();
            Assert.NotSame(before, k.Gm.background.sprite);
        }
        // With one entry left there is no other to change to: the call must still end, and the
        // index must come back into the shorter list.
        k.Gm.listBackground = [k.Gm.listBackground[2]];
        k.Gm.RandomBackground();
        Assert.Same(k.Gm.listBackground[0], k.Gm.background!.sprite);
        Assert.Equal(0, k.Gm.indexBGNow);
    }

    /// <summary>Fills <paramref name="n"/> fresh slots at the current level and returns the kind names they created.</summary>
    private static List<string> Draw(KnifeFixture _, int n, bool bombs = false, int fixedKind = -1)
    {
        var names = new List<string>();
        var parent = new GameObject("Slots");
        for (int i = 0; i < n; i++)
        {
            // A slot draws from its own settings, so the state and the kind are set before it is
            // asked to create. A kind of -1 leaves the draw open, and any other value fixes it.
            var slot = GameObject.Create("Slot", parent.transform).AddComponent<RandomFruits>();
            slot.knifeState = Modules.State;
            slot.indexFruits = fixedKind;
            if (bombs) slot.CreateBooms(); else slot.CreateFruits();
            names.Add(slot.created!.name);
        }
        // Only the names are kept, so the slots can go and do not pile up between draws.
        SceneEntity.Destroy(parent);
        return names;
    }

    [Theory]
    [InlineData(1, 0)]  // kinds that open at level 2 and later never come at level 1
    [InlineData(6, 7)]
    public void Locked_fruit_kinds_are_never_drawn_and_open_ones_come_from_their_level(int level, int highestOpen)
    {
        using var k = new KnifeFixture(prefs: p => { p.SetInt("first", 1); p.SetInt("LevCount", level); });
        // Built from the same table the game uses: a kind is open once its level is no higher than
        // the one played.
        var open = k.Gm.listIndexFruits.Where(e => e.level <= level).Select(e => k.Gm.listFriuts[e.index].name).ToHashSet();
        var drawn = Draw(k, 300);
        Assert.All(drawn, d => Assert.Contains(d.Replace("(Clone)", ""), open));
        // For level 1 this looks for kind 3, as max(0, 3) = 3, and for level 6 for kind 7. With
        // 300 draws an open kind is all but certain to appear.
        Assert.Contains(drawn, d => d.StartsWith(k.Gm.listFriuts[Math.Max(highestOpen, 3)].name, StringComparison.Ordinal));
    }

    [Fact]
    public void Draws_over_a_table_that_locks_every_kind_end_with_the_kind_that_opens_first()
    {
        using var k = new KnifeFixture();
        // The kinds open at 9, 5 and 7 and the player is at level 1, so nothing is open. Kind 1,
        // which opens at 5, has to be given, and the search must not go on for ever.
        Modules.listIndexFruits = [new(0, 9, null), new(1, 5, null), new(2, 7, null)];
        Modules.listFriuts = k.Gm.listFriuts.Take(3).ToList();
        using var log = Log.Capture();
        var drawn = Draw(k, 3);
        Assert.All(drawn, d => Assert.StartsWith(k.Gm.listFriuts[1].name, d, StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Warning, "every fruit kind is locked"));
    }

    [Fact]
    public void Bomb_slots_give_plain_bombs_while_gold_ones_are_locked_and_a_slot_fixed_to_a_fruit_kind_still_gets_a_bomb()
    {
        using var k = new KnifeFixture();
        Assert.All(Draw(k, 200, bombs: true), d => Assert.StartsWith("Bomb", d, StringComparison.Ordinal));
        // Needed beside the check above, because "BombGold" also starts with "Bomb".
        Assert.DoesNotContain(Draw(k, 200, bombs: true), d => d.StartsWith("BombGold", StringComparison.Ordinal));

        using var log = Log.Capture();
        // Kind 6 is a fruit, so it cannot be used for a bomb slot: the slot falls back to a bomb
        // and logs a warning.
        var fixedSlot = Draw(k, 1, bombs: true, fixedKind: 6);
        Assert.StartsWith("Bomb", fixedSlot[0], StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Warning, "no bomb kind"));

        using var k3 = new KnifeFixture(prefs: p => { p.SetInt("first", 1); p.SetInt("LevCount", 3); });
        Assert.Contains(Draw(k3, 200, bombs: true), d => d.StartsWith("BombGold", StringComparison.Ordinal));
    }

    [Fact]
    public void Ring_choice_never_uses_the_last_entry_and_copes_with_short_lists()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        // With two rings and the last never chosen, only the first can come up, and with no
        // tossing groups every round has to fall back on the rings.
        var two = k.Gm.FruitStorageRotate.Take(2).ToList();
        k.Gm.FruitStorageRotate = two;
        k.Gm.FruitStorageToss = new List<GameObject>();
        using var log = Log.Capture();
        for (int i = 0; i < 40; i++)
        {
            k.Mixer.InsFruitCon();
            k.Step();
            Assert.StartsWith(two[0].name, k.Gm.activeFruitCont!.name, StringComparison.Ordinal);
        }
        Assert.True(log.Contains(LogLevel.Warning, "no tossing groups"));

        // A single ring is also the last entry, so here the rule gives way and the ring is used
        // with a warning.
        k.Gm.FruitStorageRotate = [two[1]];
        k.Mixer.InsFruitCon();
        Assert.StartsWith(two[1].name, k.Gm.activeFruitCont!.name, StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Warning, "only one ring"));
    }

    [Fact]
    public void From_level_100_an_out_of_range_ring_index_is_drawn_again()
    {
        using var k = new KnifeFixture(prefs: p => { p.SetInt("first", 1); p.SetInt("LevCount", 120); });
        k.StartLevel();
        k.Gm.FruitStorageToss = new List<GameObject>();
        using var log = Log.Capture();
        for (int i = 0; i < 10; i++)
        {
            // Set again in every round, because each call stores the index it drew.
            k.Mixer.indexOldShape = 99;
            k.Mixer.InsFruitCon();
        }
        // The highest index allowed is Count - 2, as the last entry stays out of the draw.
        Assert.InRange(k.Mixer.indexOldShape, 0, k.Gm.FruitStorageRotate.Count - 2);
        Assert.True(log.Contains(LogLevel.Warning, "ring 99 is not one of"));
    }

    /// <summary>
    /// A full level lasts 150 s, so a fifth is 30 s. With 5 s left the player gets 30, while 100 s
    /// is already more and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(5f, 30f)]
    [InlineData(0f, 30f)]
    public void A_continue_leaves_at_least_a_fifth_of_the_time(float left, float after)
    {
        using var k = new KnifeFixture();
        k.Timer.CallStart(1f);
        // Stops a sixtieth of a second early, so that in the case of 0 the timer is stopped before
        // it runs out.
        k.Run(150f - left - 1f / 60f);
        k.Timer.StopProcess();
        Assert.Equal(left, k.Timer.TimeLeft, 1);
        k.Timer.CallStart(0.2f);
        Assert.Equal(after, k.Timer.TimeLeft, 1);
    }

    [Fact]
    public void The_warning_sound_starts_at_ten_seconds_and_carries_on_where_it_paused()
    {
        using var k = new KnifeFixture();
        // From 12 s, the first run leaves 10.1 s and the second 9.8 s, on either side of the
        // ten-second mark.
        k.Timer.timeMax = 12f;
        k.Timer.CallStart(1f);
        k.Run(1.9f);
        Assert.False(k.Timer.Warning!.isPlaying);
        k.Run(0.3f);
        Assert.True(k.Timer.Warning.isPlaying);
        k.Run(1.5f);
        k.Timer.StopProcess();
        int pausedAt = k.Timer.PausedAt;
        Assert.True(pausedAt > 0);
        Assert.False(k.Timer.Warning.isPlaying);
        k.Run(2f);
        // A share of 0 asks for no minimum, so the timer goes on from the time it had and the
        // warning is still due.
        k.Timer.CallStart(0f);
        k.Step();
        Assert.True(k.Timer.Warning.isPlaying);
        // The position is counted in samples, so a tenth of the frequency allows a tenth of a
        // second of play after resuming.
        Assert.InRange(k.Timer.Warning.timeSamples, pausedAt, pausedAt + k.Timer.Warning.clip!.frequency / 10);
        // Carrying on is not a new start, so the sound is counted once over both stretches.
        Assert.Equal(1, k.Audio.Count("time_warning"));
    }

    [Fact]
    public void Lives_go_one_by_one_and_a_loss_with_none_left_still_reports_game_over()
    {
        using var k = new KnifeFixture();
        var lives = k.Lives;
        Assert.Equal(2, lives.Icons);
        // Zero and negative losses are ignored, so a negative one cannot give a life back.
        lives.ReductLife(0);
        lives.ReductLife(-3);
        Assert.Equal(0, lives.LivesLost);
        lives.ReductLife(1);
        k.Step();
        Assert.True(lives.transform.GetChild(0).gameObject.GetComponent<Animator>()!.GetCurrentState().IsName(LifeController.LoseState));
        Assert.False(lives.CheckGameOver());
        // One life is left, so a loss of 5 takes only that one, and LivesLost stops at 2, the
        // number of icons.
        lives.ReductLife(5);
        Assert.True(lives.CheckGameOver());
        lives.ReductLife(1);
        Assert.Equal(2, lives.LivesLost);
        lives.ResetLife();
        Assert.False(lives.CheckGameOver());
    }

    [Fact]
    public void A_boost_runs_its_time_of_play_held_in_the_menu_and_ends_at_normal_speed()
    {
        using var k = new KnifeFixture();
        var boost = k.Gm.boost!;
        boost.timeShow = 4f;
        boost.CallStart();
        Assert.Equal(3, Modules.xSpeed);
        // The boost counts only time in play, so none of its four seconds is used before the level
        // starts.
        k.Run(2f); // the menu state holds it
        Assert.Equal(4f, boost.TimeLeft);
        k.StartLevel();
        k.Run(3f);
        Assert.True(boost.Running);
        // Makes 4.2 s of play in all, just past the four seconds the boost lasts.
        k.Run(1.2f);
        Assert.False(boost.Running);
        Assert.Equal(1, Modules.xSpeed);

        boost.CallStart();
        // With a boost already running, asking for an advert must not set up a reward.
        boost.CallWatchAd();
        Assert.Equal(0, Modules.typeReward);
    }

    [Fact]
    public void A_new_visit_starts_at_normal_speed_even_when_a_boost_was_left_running()
    {
        using var k = new KnifeFixture();
        k.Gm.boost!.CallStart();
        Tiltini.Platform.Scenes.SceneLoader.LoadScene("Home");
        k.Run(0.5f);
        // The speed is static and outlives the scene, so it is still 3 at home. Entering the game
        // scene is what puts it back to 1.
        Assert.Equal(3, Modules.xSpeed);
        Tiltini.Platform.Scenes.SceneLoader.LoadScene("FruiterScene");
        k.Run(0.5f);
        Assert.Equal(1, Modules.xSpeed);
    }

    [Fact]
    public void A_tossing_group_tosses_until_every_holder_is_emptied()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        var group = SceneEntity.Instantiate(k.Gm.FruitStorageToss[0], KnifeLayout.RingPosition, Quaternion.Identity);
        group.SetActive(true);
        k.Run(3f);
        var toss = group.GetComponent<TossController>()!;
        Assert.True(toss.HoldersLeft > 0);
        Assert.Contains(Enumerable.Range(0, group.transform.childCount), i => group.transform.GetChild(i).gameObject.GetComponent<Animator>()!.enabled);
        // Inactive children are included, as a fruit waiting in a holder may be switched off and
        // would otherwise keep that holder filled.
        foreach (var f in group.GetComponentsInChildren<FruitBlastScript>(true)) SceneEntity.Destroy(f.gameObject);
        k.Run(2f);
        Assert.Equal(0, toss.HoldersLeft);
        // The toss is a repeating call, so it has to be cancelled once no holder is left, or it
        // would go on running over an empty group.
        Assert.False(toss.IsInvoking(nameof(TossController.TossFruits)));
    }
}
