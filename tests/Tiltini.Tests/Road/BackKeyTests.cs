using Tiltini.Cocktail.Popups;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Services;

namespace Tiltini.Tests.Road;

/// <summary>Escape over the cocktail mode's popups, as a desktop player expects: it closes what its close button closes.</summary>
public class BackKeyTests
{
    private static void Back(RoadGame g)
    {
        g.Host.Input.PressBack();
        g.Step();
    }

    [Fact]
    public void Escape_closes_the_unlock_popup_as_its_close_button_does_and_unlocks_nothing()
    {
        using var g = new RoadGame(Constant.GamePlay_Scene, juice: 1);
        g.Step(2);
        g.Tap("ButtonBackground");
        g.Run(0.5f);
        g.Tap("BackgroundCell_4_Lock");
        g.Run(0.8f);
        var popup = UIManager.Instance.GetPopup<PopupUnlockItem>()!;
        Assert.True(popup.canvasGroup!.blocksRaycasts);

        Back(g);
        g.Run(0.8f);
        Assert.Equal((0f, false), (popup.canvasGroup.alpha, popup.canvasGroup.blocksRaycasts));
        Assert.True(g.Find("BackgroundCell_4_Lock")!.activeSelf);
        // Nothing is open any more: another press finds nothing to close, and the game screen stays.
        Back(g);
        Assert.Equal(Constant.GamePlay_Scene, g.SceneName);
    }

    [Fact]
    public void Escape_dismisses_the_rating_prompt_once_it_offers_its_close_button_and_does_nothing_before()
    {
        using var g = new RoadGame("ChooseJuice", prefs: p => p.SetInt("show_rate", 1));
        g.Step();
        var rate = SceneEntity.FindObjectsOfType<RateUs>(includeInactive: true).Single();
        Assert.True(rate.gameObject.activeSelf);

        // Before a star is chosen the prompt has no dismiss action: the press changes nothing.
        Back(g);
        g.Run(1.2f);
        Assert.True(rate.gameObject.activeSelf);
        Assert.Equal(1, g.Prefs.GetInt("show_rate", 0));

        g.Tap("Star3");
        g.Run(1f);
        Back(g);
        Assert.Equal(2, g.Prefs.GetInt("show_rate", 0));
        g.Run(1.05f);
        Assert.False(rate.gameObject.activeSelf);
        Assert.Equal("ChooseJuice", g.SceneName);
    }
}
