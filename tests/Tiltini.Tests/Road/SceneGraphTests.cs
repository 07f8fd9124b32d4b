using Tiltini.Cocktail;
using Tiltini.Core.Audio;
using Tiltini.Services;

namespace Tiltini.Tests.Road;

/// <summary>Every scene change of the game, with the advert placement it asks for first.</summary>
public class SceneGraphTests
{
    private static GameObject FirstJuiceCell(RoadGame g) =>
        g.Find<JuiceScreen>()!.content!.transform.children.Select(t => t.gameObject).First(c => c.activeSelf && c.GetComponent<JuiceItem>() is not null);

    /// <summary>
    /// Taps <paramref name="button"/> and checks the way to <paramref name="to"/>: with adverts due, the
    /// interstitial of <paramref name="placement"/> shows and the scene holds until it closes; without,
    /// the placement is still asked for and the scene changes at once. A null placement asks for nothing.
    /// </summary>
    private static void Go(RoadGame g, bool advertsDue, Action tap, string? placement, string to, Action? whileAdvertUp = null)
    {
        string from = g.SceneName;
        int shown = g.ShownPlacements().Length;
        AdsManager.forceAdsPosition = "";
        tap();
        if (placement is not null && advertsDue)
        {
            Assert.Equal(placement, g.ShownPlacements().Last());
            g.Step(5);
            Assert.Equal(from, g.SceneName);
            whileAdvertUp?.Invoke();
            g.CloseInterstitial();
        }
        else
        {
            Assert.Equal(placement ?? "", AdsManager.forceAdsPosition);
            Assert.Equal(shown, g.ShownPlacements().Length);
        }
        g.Step(2);
        Assert.Equal(to, g.SceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_road_through_every_scene_asks_for_the_placement_of_each_change(bool advertsDue)
    {
        using var g = new RoadGame(before: g => g.Remote.time_load_startapp = 0);
        Assert.True(g.RunUntilScene("Home"));
        if (advertsDue) g.AdvertsDue();

        // The very first cocktail tap: straight to the list, but the mode is still reported.
        Go(g, advertsDue, () => g.Tap("ButtonCocktail"), null, "ChooseJuice");
        Assert.Equal(1, g.Prefs.GetInt("first_op", 0));
        Assert.Equal(["play_mode modes=cocktail"], g.Analytics.Events);

        Go(g, advertsDue, () => g.Tap("ButtonBack"), "back_tohome", "Home");
        // Later taps ask first; the mode is reported at the tap, not after the advert.
        Go(g, advertsDue, () => g.Tap("ButtonCocktail"), "start_game", "ChooseJuice",
            () => Assert.Equal(2, g.Analytics.Events.Count));
        Assert.Equal(2, g.Analytics.Events.Count(e => e == "play_mode modes=cocktail"));

        var cell = FirstJuiceCell(g);
        var juice = cell.GetComponent<JuiceItem>()!.data!;
        Go(g, advertsDue, () => Assert.True(EventSystem.For(g.Runtime).TapObject(cell)), "click_item", "GamePlay_New");
        Assert.Same(juice, GameManager.Instance.GetCurrentJuice());

        Go(g, advertsDue, () => g.Tap("ButtonBack"), "back_choose", "ChooseJuice",
            () => Assert.Equal(0, g.Prefs.GetInt("show_rate", 0)));
        Assert.Equal(1, g.Prefs.GetInt("show_rate", 0));
        // The rating prompt is up over the list; the player closes it first.
        g.Tap("Star1");
        g.Run(0.2f);
        g.Tap("ButtonClose");
        g.Run(1.1f);

        Go(g, advertsDue, () => g.Tap("ButtonBack"), "back_tohome", "Home");
        var music = AudioManager.Instance;
        Go(g, advertsDue, () => g.Tap("ButtonBlendaria"), "mode_fruit", "FruiterScene",
            () => Assert.DoesNotContain("play_mode modes=blendaria", g.Analytics.Events));
        Assert.Equal("play_mode modes=blendaria", g.Analytics.Events[^1]);
        Assert.Equal(1, g.Prefs.GetInt("drank", 0));
        Assert.True(music.musicSource!.mute);

        Go(g, advertsDue, () => g.Tap("ButtonHome"), null, "Home");
        if (advertsDue)
            Assert.Equal(["back_tohome", "start_game", "click_item", "back_choose", "back_tohome", "mode_fruit"], g.ShownPlacements());
    }
}
