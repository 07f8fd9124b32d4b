/*
 * Opens each overlay of the game in turn and checks that taps, double taps and the back key act on
 * the overlay and not on the level behind it. Fixture installs an advert network that runs in
 * process, the private helpers bring the game to a given situation, and Open uses them to return
 * the button to tap with the price it may charge. The tests then record the state, tap, and
 * compare after some frames. The advert network answers in real time while the game advances only
 * by Step, so waits on it go through WaitFor.
 */
using System.Numerics;
using Tiltini.Knife;
using Tiltini.Knife.Game;
using Tiltini.Knife.Scenes;
using Tiltini.Knife.Shop;
using Tiltini.Platform.Services;
using Tiltini.Services;
using Tiltini.Tests.UI;

namespace Tiltini.Tests.Knife;

/// <summary>A tap on an overlay is the overlay's: it throws no knife, starts no level and buys nothing it was not meant for.</summary>
public class KnifeTapOwnershipTests
{
    /// <summary>The game with the house advert network, which draws its adverts with a close button to tap.</summary>
    internal static KnifeFixture Fixture() => new(knifeOffers: true, beforeStart: rt =>
    {
        // One instance is registered under its own type and both interfaces, so the game's
        // requests and the tests' questions about loaded or showing adverts meet the same object.
        var house = new HouseAdNetwork(rt, new HouseAdOptions { LoadLatency = 0f, Seed = 3 });
        rt.SetService(house);
        rt.SetService<IAdMediationSdk>(house);
        rt.SetService<IAppOpenAdSdk>(house);
    });

    /// <summary>Steps frames, letting the advert network's worker answer, until <paramref name="done"/> holds.</summary>
    private static void WaitFor(KnifeFixture k, Func<bool> done, string what)
    {
        // The limit is 20 s of real time, not game time, because the worker runs beside the
        // frames. The short sleep in the loop gives it room to answer, and a condition that never
        // holds fails with its description instead of hanging.
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "never: " + what);
            k.Step();
            Thread.Sleep(1);
        }
    }

    private static AdvertOverlay Adverts(KnifeFixture k) =>
        k.Rt.Scenes.FindObject(g => g.name == "AdvertOverlay")!.GetComponent<AdvertOverlay>()!;

    /// <summary>Adverts from now on: the first drink is done and no interval holds them back.</summary>
    private static void AdvertsDue(KnifeFixture k)
    {
        // The two conditions that hold adverts back are lifted first; the wait then makes sure an
        // interstitial is loaded, so a later request can show one straight away.
        k.Prefs.SetInt("drank", 1);
        RemoteConfigControl.instance!.inter_ad_capping_time = 0;
        WaitFor(k, () => k.Rt.GetService<HouseAdNetwork>()!.IsInterstitialReady(Tiltini.Core.GameSettings.Current.interstitialAdUnitId), "an interstitial loaded");
    }

    /// <summary>
    /// Waits until the advert can be closed. For a video the close button alone is not enough: the
    /// reward must have been granted too, so that closing it counts as watched to the end.
    /// </summary>
    private static void WaitForAdvertClose(KnifeFixture k, bool video)
    {
        var ads = Adverts(k);
        WaitFor(k, () => ads.AdvertShown, "the advert shown");
        var show = k.Rt.GetService<HouseAdNetwork>()!;
        WaitFor(k, () => ads.CloseButton.interactable && (!video || show.Showing is { RewardGranted: true }), "the close button");
    }

    /// <summary>
    /// Expects a level in play; otherwise the loop ends at once and the wait for the panel fails.
    /// Knives are thrown until the state changes, and the panel counts as ready when its tap guard
    /// has finished, since it ignores taps before that.
    /// </summary>
    private static void Fail(KnifeFixture k)
    {
        k.PutRing((new Vector3(2f, 2.5f, 0f), "Fruits"));
        while (k.Gm.State == KnifeLevel.Playing) k.Throw();
        WaitFor(k, () => k.Gm.GameOver!.activeSelf && k.Gm.GameOver.GetComponent<Tiltini.Knife.UI.TapGuard>() is { Guarding: false }, "the failure panel");
    }

    /// <summary>
    /// Only an object active in the hierarchy counts, so a button of a hidden panel is reported as
    /// missing and never returned as a target.
    /// </summary>
    private static GameObject Named(KnifeFixture k, string name) => k.Rt.Scenes.FindObject(g => g.name == name && g.activeInHierarchy)
        ?? throw new InvalidOperationException("no " + name);

    /// <summary>Brings the overlay of <paramref name="button"/> up and returns the button to tap and what it may cost.</summary>
    internal static (GameObject button, int price) Open(KnifeFixture k, string button)
    {
        switch (button)
        {
            case "interstitial close":
                AdvertsDue(k);
                k.StartLevel();
                AdsManager.instance!.ShowAdUnit(() => { }, KnifePlacements.Cut, null, false);
                WaitForAdvertClose(k, video: false);
                return (Adverts(k).CloseButton.gameObject, 0);
            case "video close":
                AdvertsDue(k);
                // AdvertsDue has set the interval to 0, so it is raised again here to keep an
                // interstitial from cutting in while the level is being failed.
                RemoteConfigControl.instance!.inter_ad_capping_time = 1000;
                k.StartLevel();
                Fail(k);
                WaitFor(k, () => k.Rt.GetService<HouseAdNetwork>()!.IsRewardedReady(Tiltini.Core.GameSettings.Current.rewardedAdUnitId), "a video loaded");
                Assert.True(EventSystem.For(k.Rt).TapObject("ButtonWatchVideo"));
                WaitForAdvertClose(k, video: true);
                return (Adverts(k).CloseButton.gameObject, 0);
            case "coin continue's advert close":
                AdvertsDue(k);
                RemoteConfigControl.instance!.inter_ad_capping_time = 1000;
                k.StartLevel();
                Fail(k);
                // The interval drops back to 0 only now, so the failure itself passes without an
                // advert and the coin continue is the action that brings one.
                RemoteConfigControl.instance.inter_ad_capping_time = 0;
                Assert.True(EventSystem.For(k.Rt).TapObject("ButtonContinueCoins"));
                WaitForAdvertClose(k, video: false);
                // The continue is paid when the advert has closed.
                return (Adverts(k).CloseButton.gameObject, 10);
            case "ButtonContinueCoins":
            case "ButtonNoThanks":
                k.StartLevel();
                Fail(k);
                return (Named(k, button), button == "ButtonContinueCoins" ? 10 : 0);
            case "ButtonNextLevel":
                k.StartLevel();
                // With the slider already at 1, a single cut ring is enough to bring up the
                // complete panel.
                k.Gm.SliderValue = 1f;
                k.Run(1f);
                k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
                k.Throw();
                WaitFor(k, () => k.Gm.LevComp!.activeSelf && k.Gm.LevComp.GetComponent<Tiltini.Knife.UI.TapGuard>() is { Guarding: false }, "the complete panel");
                return (Named(k, button), 0);
            case "ButtonCocktailOk":
                k.StartLevel();
                Modules.boxCocktail!.SetActive(true);
                k.Run(1f);
                return (Named(k, button), 0);
            case "ButtonAnnounceOk":
                k.StartLevel();
                // Some entries of the list have no card, so the first one that has is used.
                var card = Modules.listIndexFruits!.First(e => e.boxShow is not null).boxShow!;
                card.SetActive(true);
                k.Run(1f);
                return (card.GetComponentsInChildren<Button>().First().gameObject, 0);
            case "ButtonExitYes":
            case "ButtonExitNo":
                k.StartLevel();
                k.Host.Input.PressBack();
                k.Step();
                Assert.True(k.Gm.ExitMen!.activeSelf);
                k.Run(0.5f);
                return (Named(k, button), 0);
            case "ButtonBuyKnife":
            case "ButtonLater":
                k.StartLevel();
                // With the collected coin the balance is 151, enough for knife 1, whose price is
                // returned as the cost of the buy button.
                k.Prefs.SetInt(KnifeKeys.Coins, 150);
                CoinScript.Current!.Collect();
                k.Run(1f);
                Assert.True(CoinScript.Current.boxBuyKnife!.activeSelf);
                return (Named(k, button), button == "ButtonBuyKnife" ? FruiterScene.KnifePrices[1] : 0);
            case "knife shop":
                k.WaitForField();
                Assert.True(EventSystem.For(k.Rt).TapObject("ButtonKnifeShop"));
                k.Run(1f);
                // Cell 1 is tapped before the back button is returned. Whatever that tap costs is
                // no part of the price, since the test reads the balance after Open has finished.
                Assert.True(EventSystem.For(k.Rt).TapObject("1"));
                k.Run(1f);
                return (Named(k, "BackBTN"), 0);
            case "coin shop":
                k.WaitForField();
                Assert.True(EventSystem.For(k.Rt).TapObject("ButtonNoAds"));
                k.Run(0.5f);
                return (Named(k, "ButtonCloseShop"), 0);
            case "profile":
                k.WaitForField();
                Assert.True(EventSystem.For(k.Rt).TapObject("ButtonRank"));
                k.Run(0.5f);
                return (Named(k, "ButtonCloseProfile"), 0);
        }
        // A name without a case ends here, so a row added to Buttons must get its setup above.
        throw new ArgumentException(button);
    }

    /// <summary>
    /// Gives each of the fifteen overlays two rows, one for a quick tap and one for a slower tap,
    /// thirty in all.
    /// </summary>
    public static TheoryData<string, bool> Buttons()
    {
        var d = new TheoryData<string, bool>();
        foreach (var b in new[]
        {
            "interstitial close", "video close", "coin continue's advert close", "ButtonContinueCoins", "ButtonNoThanks", "ButtonNextLevel", "ButtonCocktailOk",
            "ButtonAnnounceOk", "ButtonExitYes", "ButtonExitNo", "ButtonBuyKnife", "ButtonLater", "knife shop", "coin shop", "profile",
        })
        {
            d.Add(b, true);
            d.Add(b, false);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_tap_on_an_overlay_button_throws_nothing_starts_nothing_and_costs_only_its_price(string button, bool quick)
    {
        using var k = Fixture();
        var (target, price) = Open(k, button);
        // State, coins and lives are read after the overlay is up, so whatever the setup spent or
        // lost is not blamed on the tap.
        var state = k.Gm.State;
        int coins = k.Prefs.GetInt(KnifeKeys.Coins, 0), lives = k.Lives.LivesLost;
        var at = UITestScene.Centre((RectTransform)target.transform);
        int thrown = 0;
        // Runs after each frame, because a thrown knife is replaced by the next waiting one and a
        // look at the end alone could miss it.
        void Watch() { if (k.Gm.WaitingKnife is { Thrown: true }) thrown++; }

        // The tap on the button, then a second one where it was while its overlay goes.
        for (int tap = 0; tap < 2; tap++)
        {
            k.Host.Input.PressPointer(at);
            // A quick tap presses and releases within one frame; the other kind leaves a frame
            // between them, in which a press could already reach the game.
            if (!quick) { k.Step(); Watch(); }
            k.Host.Input.ReleasePointer(at);
            for (int i = 0; i < 3; i++) { k.Step(); Watch(); }
        }
        // Sixty more frames let a delayed effect show itself, such as a throw that starts only
        // once the overlay has gone.
        for (int i = 0; i < 60; i++) { k.Step(); Watch(); }

        Assert.Equal(0, thrown);
        // A level that waited for its first tap still waits; one in play is still in play or over, never restarted by the tap.
        if (state == KnifeLevel.Waiting || button is "ButtonNextLevel" or "ButtonNoThanks" or "ButtonExitYes")
            Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
        // The expression becomes 1, and fails, only if the level was waiting and its knife has
        // become playable, meaning that the tap started it.
        Assert.Equal(0, k.Knife.Playable == 1 && state == KnifeLevel.Waiting ? 1 : 0);
        // Lives lost may go down, as a continue or a new level can give them back, but they may
        // not go up.
        Assert.True(k.Lives.LivesLost <= lives, "a life was lost");
        // The button is tapped twice but may charge once: a coin continue takes 10 coins, not 20,
        // and a button with price 0 leaves the balance alone.
        Assert.Equal(coins - price, k.Prefs.GetInt(KnifeKeys.Coins, 0));
    }

    /// <summary>
    /// The rows are an interstitial before its close button shows, the same advert after it shows,
    /// and a video whose close button shows.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Escape_closes_an_advert_once_its_close_button_shows_and_reaches_nothing_behind_it(bool video, bool closeShown)
    {
        using var k = Fixture();
        AdvertsDue(k);
        k.StartLevel();
        var ads = Adverts(k);
        if (video)
        {
            RemoteConfigControl.instance!.inter_ad_capping_time = 1000;
            Fail(k);
            WaitFor(k, () => k.Rt.GetService<HouseAdNetwork>()!.IsRewardedReady(Tiltini.Core.GameSettings.Current.rewardedAdUnitId), "a video loaded");
            Assert.True(EventSystem.For(k.Rt).TapObject("ButtonWatchVideo"));
        }
        else AdsManager.instance!.ShowAdUnit(() => { }, KnifePlacements.Cut, null, false);
        WaitFor(k, () => ads.AdvertShown, "the advert shown");
        // Unlike WaitForAdvertClose, this does not wait for the video's reward, so the back key
        // can leave the video early and the level then has to stay failed.
        if (closeShown) WaitFor(k, () => ads.CloseButton.interactable, "the close button");
        var state = k.Gm.State;

        k.Host.Input.PressBack();
        k.Step(3);
        // Before the close button shows, the press must leave the advert up; afterwards it must
        // close it.
        Assert.Equal(!closeShown, ads.AdvertShown);
        // The press was the advert's: no leave panel behind it, and a video left before its end pays nothing.
        Assert.False(k.Gm.ExitMen!.activeSelf);
        Assert.Equal(state, k.Gm.State);
    }

    [Theory]
    [InlineData(540, 700)]
    [InlineData(540, 900)]
    [InlineData(540, 300)]
    public void Steady_tapping_for_forty_seconds_buys_no_knife_and_spends_no_coin(float x, float y)
    {
        using var k = new KnifeFixture(knifeOffers: true);
        var at = new Vector2(x, y);
        int coins = k.Prefs.GetInt(KnifeKeys.Coins, 0), offers = 0;
        bool offerShown = false;
        // A tap every 0.45 s makes 89 taps in 40 s. Press and release take a frame each, and the
        // inner loop steps on until the game clock reaches the time of the next tap.
        for (double t = 0; t < 40; t += 0.45)
        {
            k.Host.Input.PressPointer(at);
            k.Step();
            k.Host.Input.ReleasePointer(at);
            while (k.Rt.Clock.time < t + 0.45)
            {
                k.Step();
                int now = k.Prefs.GetInt(KnifeKeys.Coins, 0);
                // Each frame is compared with the one before, not the end with the start, so a
                // coin spent is caught even if later earnings would cover it.
                Assert.True(now >= coins, $"{coins - now} coins spent at {k.Rt.Clock.time:0.00} s");
                coins = now;
                bool shown = CoinScript.Current!.boxBuyKnife!.activeSelf;
                // Counts each appearance of the offer once, however many frames it stays up.
                if (shown && !offerShown) offers++;
                offerShown = shown;
            }
        }
        // The loop begins at 1 because knife 0 is owned without being bought.
        for (int n = 1; n < FruiterScene.KnifePrices.Length; n++) Assert.Equal(0, k.Prefs.GetInt(KnifeKeys.Owned(n), 0));
        Assert.Equal(0, k.Prefs.GetInt(KnifeKeys.KnifeSel, 0));
        // Without at least one offer the checks above would pass without having tested anything.
        Assert.True(offers > 0, "the run never met the knife offer");
    }

    [Theory]
    [InlineData("PanelComplete")]
    [InlineData("PanelFailed")]
    [InlineData("KnifeOffer")]
    [InlineData("NewCocktail")]
    [InlineData("Announce_")]
    public void A_popup_that_comes_up_by_itself_keeps_its_buttons_out_of_the_throwing_area(string panel)
    {
        using var k = new KnifeFixture();
        var canvas = k.Rt.Scenes.FindObject(g => g.name == "PanelCanvas")!.transform;
        // The panels start hidden, so they are found by walking the canvas children. Matching the
        // start of the name lets "Announce_" cover several cards in one row.
        var boxes = Enumerable.Range(0, canvas.childCount).Select(i => canvas.GetChild(i).gameObject)
            .Where(g => g.name.StartsWith(panel, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(boxes);
        foreach (var box in boxes)
        {
            box.SetActive(true);
            // The panel is shown for one frame before it is measured, and the button search below
            // sees only active objects.
            k.Step();
            var buttons = box.GetComponentsInChildren<Button>();
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = UITestScene.CanvasRect((RectTransform)b.transform);
                var area = KnifeLayout.ThrowArea;
                // Two rectangles overlap when they do so on both axes. The comparisons are strict,
                // so a button that only touches the edge of the area passes.
                bool overlaps = r.xMin < area.xMax && r.xMax > area.xMin && r.yMin < area.yMax && r.yMax > area.yMin;
                Assert.False(overlaps, $"{box.name}/{b.name} at {r} lies in the throwing area");
            }
            // Each box is hidden again before the next one is shown, so no two are up together.
            box.SetActive(false);
        }
    }
}
