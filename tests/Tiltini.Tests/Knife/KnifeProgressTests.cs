using System.Numerics;
using Tiltini.Knife;
using Tiltini.Knife.Game;
using Tiltini.Knife.Progress;
using Tiltini.Knife.UI;

namespace Tiltini.Tests.Knife;

/// <summary>Cocktail tiers and the cocktail bar, badges, new-kind announcements and the celebration sound.</summary>
public class KnifeProgressTests
{
    private static KnifeFixture AtLevel(int level) => new(prefs: p => { p.SetInt("first", 1); p.SetInt("LevCount", level); });

    /// <summary>Plays the level to its end and taps the next level.</summary>
    private static void NextLevel(KnifeFixture k)
    {
        k.StartLevel();
        k.Gm.SliderValue = 1f;
        k.Run(2f);
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw();
        Assert.Equal(KnifeLevel.Complete, k.Gm.State);
        k.TapObject("ButtonNextLevel");
        k.Step(2);
    }

    private static string Picture(GameObject go) => go.GetComponent<CocktailBar>() is { } bar ? bar.picture!.sprite!.name : go.GetComponent<CocktailBox>()!.picture!.sprite!.name;

    [Theory]
    // level, cocktails unlocked, next picture, fill
    [InlineData(1, 2, "cocktail_3", 0f)]
    [InlineData(4, 3, "cocktail_4", 0.5f)]
    [InlineData(7, 4, "cocktail_5", 2f / 3f)]
    [InlineData(49, 11, "cocktail_12", 0.9f)]
    public void The_cocktail_bar_shows_the_next_tier_and_the_way_to_it(int level, int unlocked, string next, float fill)
    {
        using var k = AtLevel(level);
        Assert.Equal(unlocked, Modules.listCocktailNow!.Count);
        var bar = Modules.barCocktail!;
        Assert.True(bar.activeSelf);
        Assert.Equal(next, Picture(bar));
        Assert.Equal(fill, bar.GetComponent<CocktailBar>()!.fill!.fillAmount, 4);
        // The first look of the run shows no popup, whatever the level.
        Assert.False(Modules.boxCocktail!.activeSelf);
    }

    [Fact]
    public void Reaching_a_tier_shows_its_cocktail_and_the_last_tier_hides_the_bar_for_good()
    {
        using var k = AtLevel(7);
        NextLevel(k);
        Assert.True(Modules.boxCocktail!.activeSelf);
        Assert.Equal("cocktail_5", Picture(Modules.boxCocktail));
        Assert.Equal("cocktail_6", Picture(Modules.barCocktail!));
        Assert.Equal(0f, Modules.barCocktail!.GetComponent<CocktailBar>()!.fill!.fillAmount);
        // Fruit 9 opens at 8 too: its card waits for the cocktail's.
        Assert.Equal(["Announce_fruit_9"], Modules.State.waitingPopups.Select(p => p.name).ToArray());
        k.TapObject("ButtonCocktailOk");
        Assert.False(Modules.boxCocktail.activeSelf);
        Assert.Equal(["Announce_fruit_9"], Announced());

        // The last tier: no way left to go, which counts as the whole way and not as a division by nothing.
        k.Prefs.SetInt("LevCount", 50);
        Modules.UpdateListCocktailNow();
        Assert.True(Modules.endProcess);
        Assert.Equal(1f, Modules.processCocktail);
        Assert.False(Modules.barCocktail.activeSelf);
        Assert.Equal(12, Modules.listCocktailNow!.Count);
        k.Prefs.SetInt("LevCount", 20);
        Modules.UpdateListCocktailNow();
        Assert.False(Modules.barCocktail.activeSelf);
    }

    [Theory]
    // a badge of level L is earned at L + 1
    [InlineData(4, false, "badge_2")]
    [InlineData(5, true, "badge_3")]
    [InlineData(2, true, "badge_2")]
    [InlineData(1, false, "badge_1")]
    public void The_badge_changes_on_the_level_after_its_tier(int from, bool changes, string after)
    {
        using var k = AtLevel(from);
        var badge = Modules.myBadge!.GetComponent<ChangeBadge>()!;
        int before = Modules.oldIndexBadge;
        NextLevel(k);
        Assert.Equal(changes ? before + 1 : before, Modules.oldIndexBadge);
        // The flip waits for the level-up cards: the badge is the old one until they are closed.
        k.Run(1f);
        string old = "badge_" + (before + 1);
        while (Modules.State.openPopup is { activeSelf: true } card)
        {
            Assert.Equal(old, badge.badge!.sprite!.name);
            Assert.True(EventSystem.For(k.Rt).TapObject(card.GetComponentsInChildren<Button>().First().gameObject));
            k.Step();
        }
        k.Run(1f);
        Assert.Equal(after, badge.badge!.sprite!.name);
        Assert.Equal(after, Modules.GetBadgeForLevel(from + 1)!.name);
    }

    [Fact]
    public void A_badge_seen_at_a_high_level_on_the_first_look_is_shown_without_the_animation()
    {
        using var k = AtLevel(101);
        Assert.Equal(9, Modules.oldIndexBadge);
        Assert.Equal("badge_10", Modules.myBadge!.GetComponent<ChangeBadge>()!.badge!.sprite!.name);
        Assert.Equal("Idle", Modules.myBadge.GetComponent<Animator>()!.GetCurrentState().name);
    }

    private static string[] Announced() =>
        Modules.listIndexFruits!.Concat(Modules.listIndexBooms!).Where(e => e.boxShow is { activeSelf: true }).Select(e => e.boxShow!.name).ToArray();

    [Fact]
    public void A_new_kind_is_announced_when_the_player_reaches_its_level_and_not_when_a_visit_starts_there()
    {
        using (var k = AtLevel(3))
            Assert.Empty(Announced());

        using var k2 = AtLevel(2);
        NextLevel(k2); // to 3: fruit 6 and the gold bomb open
        // One card at a time, in turn: the new cocktail, the fruit, then the bomb.
        Assert.True(Modules.boxCocktail!.activeSelf);
        Assert.Empty(Announced());
        k2.TapObject("ButtonCocktailOk");
        Assert.Equal(["Announce_fruit_6"], Announced());
        k2.TapObject("ButtonAnnounceOk_fruit_6");
        Assert.Equal(["Announce_bomb_gold"], Announced());
        k2.TapObject("ButtonAnnounceOk_bomb_gold");
        Assert.Empty(Announced());
    }

    [Fact]
    public void Each_back_press_closes_one_level_up_card_as_its_button_does_and_the_next_comes_in_turn()
    {
        using var k = AtLevel(2);
        NextLevel(k); // to 3: a cocktail, fruit 6 and the gold bomb
        Assert.True(Modules.boxCocktail!.activeSelf);
        string[] after = ["Announce_fruit_6", "Announce_bomb_gold"];
        foreach (var expected in after.Append(null))
        {
            k.Run(TapGuard.Delay);
            k.Host.Input.PressBack();
            k.Step();
            Assert.False(Modules.boxCocktail.activeSelf);
            Assert.Equal(expected is null ? [] : [expected], Announced());
        }
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
        Assert.False(k.Gm.ExitMen!.activeSelf);
    }

    [Fact]
    public void Eight_good_throws_in_a_row_play_the_celebration_once()
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        int Wows() => k.Audio.Started.Count(s => s.clip.StartsWith("wow_", StringComparison.Ordinal));
        for (int i = 0; i < 7; i++) Modules.CheckPlayWow(false);
        Modules.CheckPlayWow(true); // a miss
        for (int i = 0; i < 7; i++) Modules.CheckPlayWow(false);
        k.Step();
        Assert.Equal(0, Wows());
        Modules.CheckPlayWow(false);
        k.Step();
        Assert.Equal(1, Wows());

        // Thrown for real: eight throws that each cut a fruit.
        for (int i = 0; i < 8; i++)
        {
            k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
            k.Throw();
            // The blender takes the ring's halves and brings the next ring before the next throw.
            k.Run(1.5f);
        }
        Assert.Equal(2, Wows());
    }
}
