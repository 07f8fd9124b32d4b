/*
 * Opens each overlay of the knife game and each popup of the cocktail mode, then compares focus
 * navigation with touch in two ways. The set of controls the focus reaches must equal the set a
 * tap could reach, using the Tappable and Reached helpers of this partial class. Then the same
 * situation is played twice from a fresh game, once by tap and once by focus and Submit, and the
 * two end states are compared as text.
 */
using Tiltini.Cocktail.Popups;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Tests.Knife;
using Tiltini.Tests.Road;

namespace Tiltini.Tests.UI;

/// <summary>The panels and overlays that come up over a screen: the focus reaches their buttons, and A on one is a tap on it.</summary>
public partial class FocusNavigationTests
{
    /// <summary>Blendaria's overlays, each as the tap tests bring it up, and the button that closes or answers it.</summary>
    public static TheoryData<string> KnifeOverlays => new()
    {
        "profile", "profile edit", "coin shop", "interstitial close", "video close", "ButtonNextLevel", "ButtonNoThanks",
    };

    /// <summary>
    /// Returns the button to press, with the overlay already open. The profile editor is the one
    /// case that takes two stages, since it is opened from a button inside the profile.
    /// </summary>
    private static GameObject OpenKnife(KnifeFixture k, string overlay)
    {
        if (overlay != "profile edit") return KnifeTapOwnershipTests.Open(k, overlay).button;
        KnifeTapOwnershipTests.Open(k, "profile");
        Assert.True(EventSystem.For(k.Rt).TapObject("ButtonEdit"));
        k.Run(0.5f);
        // Searched for only after the half second has run, and only among active objects, so a
        // hidden button of that name is not returned.
        return k.Rt.Scenes.FindObject(g => g.name == "ButtonSave" && g.activeInHierarchy)!;
    }

    [Theory]
    [MemberData(nameof(KnifeOverlays))]
    public void The_focus_reaches_every_button_of_a_knife_overlay(string overlay)
    {
        using var k = KnifeTapOwnershipTests.Fixture();
        var button = OpenKnife(k, overlay);
        var tappable = Tappable(Of(k));
        // Keys are paths, so the slash makes the whole last name match. A button with same-named
        // siblings would end in "#" and an index and fail here.
        Assert.Contains(tappable, key => key.EndsWith("/" + button.name, StringComparison.Ordinal));
        // Equality works both ways: a button the focus misses fails, and so does one it reaches
        // that a tap could not.
        Assert.Equal(tappable, Reached(Of(k), byTab: false));
    }

    [Theory]
    [MemberData(nameof(KnifeOverlays))]
    public void A_on_a_knife_overlay_button_does_what_a_tap_on_it_does(string overlay)
    {
        // Plays one run in its own fixture and sums it up as game state, coins, lives lost and the
        // objects on show.
        string End(bool byKeys)
        {
            using var k = KnifeTapOwnershipTests.Fixture();
            var button = OpenKnife(k, overlay);
            if (byKeys)
            {
                FocusNavigation.For(k.Rt).Focus(button.GetComponent<Selectable>()!);
                k.Rt.Input.PressKey(FocusNavigation.Submit);
            }
            else Assert.True(EventSystem.For(k.Rt).TapObject(button));
            // The tap acts at once while the key waits for a frame, so both runs get two seconds
            // to settle before they are compared.
            k.Run(2f);
            return $"{k.Gm.State} {k.Prefs.GetInt(Tiltini.Knife.KnifeKeys.Coins, 0)} {k.Lives.LivesLost}\n" + string.Join("\n", Shown(k.Rt));
        }
        Assert.Equal(End(byKeys: false), End(byKeys: true));
    }

    /// <summary>The cocktail mode's popups: how each comes up, whether Tab walks it (over the drink), and the button to press.</summary>
    private static (RoadGame g, bool byTab, string button) OpenPopup(string popup)
    {
        if (popup == "rating")
        {
            var rate = new RoadGame("ChooseJuice", prefs: p => p.SetInt("show_rate", 1));
            rate.Step();
            // The popup is closed with a star already chosen, so its close button is tested in
            // that state.
            rate.Tap("Star3");
            rate.Run(1f);
            return (rate, false, "ButtonClose");
        }
        var g = new RoadGame(Constant.GamePlay_Scene, juice: 1);
        g.Step(2);
        g.Tap("ButtonBackground");
        g.Run(0.5f);
        g.Tap("BackgroundCell_4_Lock");
        g.Run(0.8f);
        // Makes sure the popup takes touches before the caller compares anything.
        Assert.True(UIManager.Instance.GetPopup<PopupUnlockItem>()!.canvasGroup!.blocksRaycasts);
        return (g, true, "ButtonClose");
    }

    [Theory]
    [InlineData("rating")]
    [InlineData("unlock")]
    public void The_focus_reaches_every_button_of_a_popup_and_A_closes_it_as_a_tap_does(string popup)
    {
        // OpenPopup hands over a running game, and the caller must dispose it. The block below
        // ends this one before End starts its own.
        var (g, byTab, button) = OpenPopup(popup);
        using (g)
        {
            var tappable = Tappable(Of(g));
            Assert.Contains(tappable, key => key.EndsWith("/" + button, StringComparison.Ordinal));
            Assert.Equal(string.Join("\n", tappable), string.Join("\n", Reached(Of(g), byTab)));
        }
        string End(bool byKeys)
        {
            var (p, _, name) = OpenPopup(popup);
            using (p)
            {
                var target = p.Runtime.Scenes.FindObject(o => o.name == name && o.activeInHierarchy)!;
                if (byKeys)
                {
                    FocusNavigation.For(p.Runtime).Focus(target.GetComponent<Selectable>()!);
                    p.Runtime.Input.PressKey(FocusNavigation.Submit);
                }
                else Assert.True(EventSystem.For(p.Runtime).TapObject(target));
                p.Run(2f);
                // The fingerprint of the saved record catches a difference in stored data that the
                // visible objects would not show.
                return p.SceneName + " " + Fingerprint.OfRecord(p.Prefs) + "\n" + string.Join("\n", Shown(p.Runtime));
            }
        }
        Assert.Equal(End(byKeys: false), End(byKeys: true));
    }
}
