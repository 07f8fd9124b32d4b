/*
 * Checks the knife shop, the coin counter with its knife offer, the adverts' rewards and the
 * panels that cover the game, all in process through a KnifeFixture. A test usually sets
 * preferences directly, taps an object by name, advances frames with Step or Run, and then reads
 * preferences and scene objects. Frames must be advanced between an action and most checks,
 * because popups, timers and labels change as the game runs. The coin balance starts at 9999
 * unless a test sets it, and several expected amounts rest on that.
 */
using System.Numerics;
using Tiltini.Knife;
using Tiltini.Knife.Game;
using Tiltini.Knife.Menus;
using Tiltini.Knife.Progress;
using Tiltini.Knife.Shop;
using Tiltini.Knife.UI;
using Tiltini.Platform.Services;

namespace Tiltini.Tests.Knife;

/// <summary>The knife menu and its shop, the coin counter with the knife offer, and the purchase switches.</summary>
public class KnifeShopTests
{
    /// <summary>
    /// Taps the shop button and gives the menu 0.4 s to come up, so callers receive a menu that is
    /// already open and active.
    /// </summary>
    private static KnifeMenu OpenShop(KnifeFixture k)
    {
        k.TapObject("ButtonKnifeShop");
        k.Run(0.4f);
        var menu = KnifeMenu.Current!;
        Assert.True(menu.IsOpen && menu.gameObject.activeSelf);
        return menu;
    }

    /// <summary>
    /// Cells are found by position in the grid, and child n is the cell of knife n, whose tappable
    /// object is named with the same number.
    /// </summary>
    private static GameObject Cell(KnifeMenu menu, int n) => menu.grid!.GetChild(n).gameObject;

    /// <summary>
    /// Knife 3 costs 300, so the rows stand above the price, exactly on it and one coin below: 350
    /// leaves 50, 300 leaves 0, and 299 is refused and stays 299.
    /// </summary>
    [Theory]
    [InlineData(350, true)]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void A_knife_is_bought_when_the_coins_cover_its_price_and_otherwise_not_enough_gold_shows(int coins, bool bought)
    {
        using var k = new KnifeFixture();
        var menu = OpenShop(k);
        // The balance changes after the menu has opened, so the purchase has to go by the stored
        // coins at the moment of the tap.
        k.Prefs.SetInt("Coins", coins);
        int unlocks = k.Audio.Count("unlock");
        k.TapObject("3");
        k.Step();

        Assert.Equal(bought ? coins - 300 : coins, k.Prefs.GetInt("Coins", 0));
        Assert.Equal(bought ? 1 : 0, k.Prefs.GetInt("KnifeSel3", 0));
        Assert.Equal(bought ? 3 : 0, k.Prefs.GetInt("KnifeSel", 0));
        // Knife numbers count from 0 and sprite names from 1, so knife 3 is drawn with knife_4 and
        // the starting knife 0 with knife_1.
        Assert.Equal(bought ? "knife_4" : "knife_1", k.Knife.GetComponent<SpriteRenderer>()!.sprite!.name);
        if (bought) Assert.Equal((coins - 300).ToString(System.Globalization.CultureInfo.InvariantCulture), CoinScript.Current!.label!.text);
        Assert.Equal(bought, menu.deduction!.gameObject.activeSelf);
        Assert.Equal(!bought, Noti.instance!.IsShown);
        Assert.Equal(bought ? unlocks + 1 : unlocks, k.Audio.Count("unlock"));
        var cell = Cell(menu, 3).GetComponent<ButtonManager>()!;
        Assert.Equal(!bought, cell.priceTag!.activeSelf);
        Assert.Equal(bought ? Color.white : Color.black, cell.cellPicture!.color);
        // The outline marks the selected cell, so it moves from cell 0 to cell 3 on a purchase and
        // stays on cell 0 after a refusal.
        Assert.Equal(bought, Cell(menu, 3).GetComponent<Outline>()!.enabled);
        Assert.Equal(!bought, Cell(menu, 0).GetComponent<Outline>()!.enabled);
        // The preview shows the tapped knife either way.
        Assert.Same(cell.cellPicture.sprite, menu.preview!.sprite);
        if (bought) Assert.Equal("-300", menu.deduction.text);
        else Assert.Equal("Not enough GOLD", Noti.instance.tmpNotiContent!.text);
    }

    [Fact]
    public void An_owned_knife_is_selected_without_coins_and_knife_zero_is_owned_without_buying()
    {
        // Knife 5 is owned from the start through its preference alone, while knife 6 is left
        // unowned as the contrast for the price tags below.
        using var k = new KnifeFixture(prefs: p => p.SetInt("KnifeSel5", 1));
        var menu = OpenShop(k);
        Assert.Equal(1, k.Prefs.GetInt("KnifeSel0", 0));
        Assert.False(Cell(menu, 0).GetComponent<ButtonManager>()!.priceTag!.activeSelf);
        Assert.False(Cell(menu, 5).GetComponent<ButtonManager>()!.priceTag!.activeSelf);
        Assert.True(Cell(menu, 6).GetComponent<ButtonManager>()!.priceTag!.activeSelf);

        // Emptying the label first means the SELECTED read below must have been written by this
        // tap.
        menu.selectedLabel!.text = "";
        k.TapObject("5");
        k.Step();
        Assert.Equal(5, k.Prefs.GetInt("KnifeSel", 0));
        // The starting balance is untouched: selecting an owned knife costs nothing, and no
        // deduction is shown.
        Assert.Equal(9999, k.Prefs.GetInt("Coins", 0));
        Assert.Equal("SELECTED", menu.selectedLabel.text);
        Assert.Equal("knife_6", k.Knife.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.False(menu.deduction!.gameObject.activeSelf);

        // Back to the free knife; the next waiting knife is the selected one too.
        k.TapObject("0");
        k.Step();
        Assert.Equal(0, k.Prefs.GetInt("KnifeSel", 0));
        k.TapObject("BackBTN");
        k.Run(0.4f);
        k.StartLevel();
        k.Throw();
        Assert.Equal("knife_1", k.Knife.GetComponent<SpriteRenderer>()!.sprite!.name);
    }

    [Fact]
    public void The_back_key_closes_an_open_menu_once_and_does_nothing_to_one_closed_by_its_button()
    {
        using var k = new KnifeFixture();
        OpenShop(k);
        k.TapObject("BackBTN");
        k.Run(0.4f);
        var menu = KnifeMenu.Current!;
        Assert.False(menu.gameObject.activeSelf);

        // A closed menu takes no back key: opened again, it stays open.
        k.Host.Input.PressBack();
        // Two frames pass so that the press is used up before the menu is opened again; a press
        // kept for later would close it in the half second that follows.
        k.Step(2);
        OpenShop(k);
        k.Run(0.5f);
        Assert.True(menu.IsOpen && menu.gameObject.activeSelf);

        k.Host.Input.PressBack();
        k.Run(0.4f);
        Assert.False(menu.IsOpen);
        Assert.False(menu.gameObject.activeSelf);
        // The back key in the menu state leaves no other trace: the level still waits for its first tap.
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
        Assert.False(k.Gm.ExitMen!.activeSelf);
    }

    [Fact]
    public void A_blended_ring_pours_a_drink_whose_coins_reach_the_counter_and_one_that_covers_a_knife_opens_the_offer()
    {
        using var k = new KnifeFixture(knifeOffers: true);
        k.StartLevel();
        // The first knife costs 100, so 97 leaves a gap of exactly three coins, which the drink
        // has to pay.
        k.Prefs.SetInt("Coins", 97);
        // A ring of one fruit, cut: its halves fill the blender, which blends and pours the drink.
        k.PutRing((new Vector3(0f, 1f, 0f), "Fruits"));
        k.Throw();
        // The search includes inactive objects because the drink is hidden until it is poured, and
        // Single fails the test if the scene holds more than one.
        var drink = SceneEntity.FindObjectsOfType<RandomDrinkSprite>(true).Single();
        Assert.True(k.Host.RunUntil(() => drink.gameObject.activeSelf, 3f), "no drink was poured");
        Assert.True(k.Host.RunUntil(() => k.Prefs.GetInt("Coins", 0) == 100, 3f), "the coins did not arrive");
        // Another half second shows that no fourth coin arrives and gives the drink and the flying
        // coins time to disappear.
        k.Run(0.5f);
        Assert.Equal(100, k.Prefs.GetInt("Coins", 0));
        Assert.Equal("100", CoinScript.Current!.label!.text);
        Assert.False(drink.gameObject.activeSelf);
        Assert.Empty(SceneEntity.FindObjectsOfType<CoinDestroy>());

        var offer = CoinScript.Current.boxBuyKnife!;
        Assert.True(offer.activeSelf);
        // The offer's subject is held in Modules as a knife number in text form and a price, and
        // the buy button acts on that pair.
        Assert.Equal("1", Modules.knifeName);
        Assert.Equal(100, Modules.knifeCost);
        k.TapObject("ButtonBuyKnife");
        k.Step();
        Assert.False(offer.activeSelf);
        Assert.Equal(0, k.Prefs.GetInt("Coins", 0));
        Assert.Equal(1, k.Prefs.GetInt("KnifeSel1", 0));
        Assert.Equal(1, k.Prefs.GetInt("KnifeSel", 0));
        Assert.Equal("knife_2", k.Knife.GetComponent<SpriteRenderer>()!.sprite!.name);

        // Every coin brings the offer of the first knife not owned that the balance covers.
        k.Prefs.SetInt("Coins", 9999);
        // Collect adds one coin and then looks for a knife to offer. Knife 1 is owned by now, so
        // the choice falls on knife 2 at 200, although the balance would cover dearer ones.
        CoinScript.Current.Collect();
        k.Step();
        Assert.True(offer.activeSelf);
        Assert.Equal(("2", 200), (Modules.knifeName, Modules.knifeCost));
        k.TapObject("ButtonLater");
        // One coin makes this 151, which is below the 200 of knife 2, and the cheaper knife 1 is
        // already owned, so no offer may appear.
        k.Prefs.SetInt("Coins", 150);
        CoinScript.Current.Collect();
        k.Step();
        Assert.False(offer.activeSelf);
    }

    [Fact]
    public void The_knife_offer_checks_the_balance_again_when_the_purchase_is_made()
    {
        using var k = new KnifeFixture(knifeOffers: true);
        // The collected coin brings the balance to 100, the price of knife 1, which is just enough
        // for the offer.
        k.Prefs.SetInt("Coins", 99);
        CoinScript.Current!.Collect();
        var offer = CoinScript.Current.boxBuyKnife!;
        k.Step(2);
        Assert.True(offer.activeSelf);
        // Coins spent elsewhere while the offer waits.
        k.Prefs.SetInt("Coins", 40);
        k.TapObject("ButtonBuyKnife");
        k.Step();
        Assert.Equal(40, k.Prefs.GetInt("Coins", 0));
        Assert.Equal(0, k.Prefs.GetInt("KnifeSel1", 0));
        Assert.Equal(0, k.Prefs.GetInt("KnifeSel", 0));
        // The refusal leaves coins, ownership and selection as they were, and the player is told
        // through the notification.
        Assert.True(Noti.instance!.IsShown);

        // A knife bought in the shop while the offer waited is not paid for twice.
        k.Prefs.SetInt("Coins", 99);
        CoinScript.Current.Collect();
        k.Step();
        Assert.True(offer.activeSelf);
        // Setting the ownership preference directly has the effect of a shop purchase made behind
        // the open offer. The button then only selects the knife: 99 and the collected coin stay
        // 100.
        k.Prefs.SetInt("KnifeSel1", 1);
        k.TapObject("ButtonBuyKnife");
        k.Step();
        Assert.Equal(100, k.Prefs.GetInt("Coins", 0));
        Assert.Equal(1, k.Prefs.GetInt("KnifeSel", 0));
    }

    [Fact]
    public void Offers_of_bought_packs_hide_within_a_frame_and_the_special_pack_stays_hidden()
    {
        using var k = new KnifeFixture();
        var noAds = GameObject.Find("ButtonNoAds")!;
        var pack = GameObject.Find("ButtonSpecialPack")!;
        // Each purchase is made by writing its preference, with no call to the buttons, so they
        // have to notice the change themselves in the next frame.
        k.Prefs.SetInt("RemoveAd", 1);
        k.Step();
        Assert.False(noAds.activeSelf);
        Assert.True(pack.activeSelf);
        k.Prefs.SetInt("SpecialPack", 1);
        k.Step();
        Assert.False(pack.activeSelf);
        // Clearing the preference must not bring the button back, and three frames give it the
        // chance to do so wrongly.
        k.Prefs.SetInt("SpecialPack", 0);
        k.Step(3);
        Assert.False(pack.activeSelf);
    }

    [Fact]
    public void The_interstitial_popup_counts_its_dots_and_closes_after_two_seconds()
    {
        using var k = new KnifeFixture();
        var box = Modules.interPopupBox!;
        // The popup is still inactive at this point, so the search for its text has to include
        // inactive children.
        var text = box.GetComponentInChildren<TextLoading>(true)!.GetComponent<Text>()!;
        Modules.CheckShowInterAd();
        Assert.True(box.activeSelf, "not shown at once");
        k.Step();
        Assert.True(box.activeSelf);
        Assert.Equal(0, Modules.countTimeInterAd);
        // A dot is added each second: just over one second shows two dots, and just over two
        // seconds finds the popup closed.
        k.Run(1.05f);
        Assert.Equal("Loading..", text.text);
        k.Run(1f);
        Assert.False(box.activeSelf);

        // Every call shows it again with the default pacing of one.
        Modules.CheckShowInterAd();
        k.Step();
        Assert.True(box.activeSelf);
        // The text starts again from one dot, so the second showing does not carry on from the
        // count at which the first one ended.
        Assert.Equal("Loading.", text.text);
    }

    /// <summary>
    /// Kind 0 continues the failed level and counts one in countTimeAdAllow. Kind 1 pays 200 coins,
    /// 9999 becoming 10199, and counts one in timeReward. Kind 2 changes none of the values read
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_completed_video_pays_the_reward_of_its_kind(int kind)
    {
        using var k = new KnifeFixture();
        k.StartLevel();
        k.Knife.SetGameOver();
        k.Run(0.6f);
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);
        // The kind has to be set before the completion handler runs, since the handler receives no
        // kind and picks the reward from this field. Calling the handler directly keeps any advert
        // network out of the test.
        Modules.typeReward = kind;
        AdsSettings.handleCompletedRewardedVideo(0);
        k.Step();
        Assert.Equal(kind == 0 ? KnifeLevel.Playing : KnifeLevel.Failed, k.Gm.State);
        Assert.Equal(kind == 0 ? 1 : 0, Modules.countTimeAdAllow);
        Assert.Equal(kind == 1 ? 10199 : 9999, k.Prefs.GetInt("Coins", 0));
        Assert.Equal(kind == 1 ? "10199" : "9999", CoinScript.Current!.label!.text);
        Assert.Equal(kind == 1 ? 1 : 0, Modules.timeReward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_continue_pays_out_only_when_watched_to_the_end_and_raises_the_next_coin_price(bool watched)
    {
        var ads = new ScriptedAdNetwork();
        using var k = new KnifeFixture(ads: ads);
        // The network must be initialised and have a video ready before the level fails, because
        // the failure panel is expected to show its video offer.
        ads.CompleteInitialization();
        ads.RewardedReady = true;
        k.StartLevel();
        k.Knife.SetGameOver();
        k.Run(0.6f);
        Assert.True(k.Gm.failure!.videoOffer!.activeSelf);
        k.TapObject("ButtonWatchVideo");
        var unit = Tiltini.Core.GameSettings.Current.rewardedAdUnitId;
        // The events come in the order of a real showing: displayed, then the reward if the video
        // was watched, then hidden. Hidden is raised in both cases, so the reward event alone
        // decides whether the level continues.
        ads.Rewarded.RaiseDisplayed(unit);
        if (watched) ads.Rewarded.RaiseRewardReceived(unit, new AdReward("continue", 1));
        ads.Rewarded.RaiseHidden(unit);
        k.Run(0.5f);
        Assert.Equal(watched ? KnifeLevel.Playing : KnifeLevel.Failed, k.Gm.State);
        Assert.Equal(watched ? 1 : 0, Modules.countTimeRebornCoin);
        // An unwatched video leaves the level failed, so there is no second failure to price.
        if (!watched) return;
        k.Knife.SetGameOver();
        k.Run(0.6f);
        // The video counted as one continue, so the next one costs 20 coins and 9999 becomes 9979.
        Assert.Equal("20 COINS?", k.Gm.failure.coinPrice!.text);
        k.TapObject("ButtonContinueCoins");
        k.Step();
        Assert.Equal(9979, k.Prefs.GetInt("Coins", 0));
    }

    /// <summary>A coin that brings the balance to the first knife's price, which opens the knife offer.</summary>
    private static void CoinToFirstPrice(KnifeFixture k)
    {
        k.Prefs.SetInt("Coins", 99);
        CoinScript.Current!.Collect();
    }

    /// <summary>
    /// The first value is the button that opens the panel, except for "coin", which raises the
    /// knife offer by collecting a coin, as that panel has no button of its own.
    /// </summary>
    [Theory]
    [InlineData("ButtonKnifeShop", "KnifeMenu")]
    [InlineData("ButtonNoAds", "CoinShop")]
    [InlineData("ButtonSpecialPack", "CoinShop")]
    [InlineData("ButtonRank", "RankPanel")]
    [InlineData("coin", "KnifeOffer")]
    public void The_back_key_closes_a_menu_state_panel_as_its_close_button_does(string opener, string panel)
    {
        using var k = new KnifeFixture(knifeOffers: true);
        if (opener == "coin") CoinToFirstPrice(k);
        else k.TapObject(opener);
        // The wait outlasts the panel's tap guard by a tenth of a second, so the back key meets a
        // panel that has fully come up.
        k.Run(TapGuard.Delay + 0.1f);
        var shown = GameObject.Find(panel)!;
        Assert.True(shown.activeSelf);

        k.Host.Input.PressBack();
        k.Run(0.4f);
        Assert.False(shown.activeSelf);
        // Nothing else takes that press: the level still waits for its first tap, with no leave panel.
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
        Assert.False(k.Gm.ExitMen!.activeSelf);
        // A second press, with nothing open, opens nothing.
        k.Host.Input.PressBack();
        k.Run(0.4f);
        Assert.False(shown.activeSelf);
        Assert.False(k.Gm.ExitMen.activeSelf);
    }

    [Fact]
    public void Each_back_press_closes_only_the_topmost_of_two_open_panels()
    {
        using var k = new KnifeFixture();
        k.TapObject("ButtonNoAds");
        k.Run(0.4f);
        // The profile panel over the coin shop (a tap could not reach its button through the shop).
        var shop = GameObject.Find("CoinShop")!;
        GameObject.Find("ButtonRank")!.GetComponent<Button>()!.Press();
        k.Run(0.4f);
        var profile = GameObject.Find("RankPanel")!;
        Assert.True(shop.activeSelf && profile.activeSelf);

        // The profile was opened last and lies on top, so it has to go first while the shop stays
        // open for the second press.
        k.Host.Input.PressBack();
        k.Run(0.3f);
        Assert.False(profile.activeSelf);
        Assert.True(shop.activeSelf);

        k.Host.Input.PressBack();
        k.Run(0.3f);
        Assert.False(shop.activeSelf);
    }

    /// <summary>
    /// Three ways of closing the offer, all of which must let the level time go on: the back key,
    /// declining and buying.
    /// </summary>
    [Theory]
    [InlineData("back")]
    [InlineData("ButtonLater")]
    [InlineData("ButtonBuyKnife")]
    public void The_knife_offer_holds_the_level_time_while_it_covers_the_play(string close)
    {
        using var k = new KnifeFixture(knifeOffers: true);
        k.StartLevel();
        k.Run(3f);
        CoinToFirstPrice(k);
        k.Step();
        var offer = CoinScript.Current!.boxBuyKnife!;
        Assert.True(offer.activeSelf);
        float left = k.Timer.TimeLeft;
        k.Run(2f);
        // Exact equality is intended: through two seconds of frames the time left may not move at
        // all.
        Assert.Equal(left, k.Timer.TimeLeft);

        if (close == "back") k.Host.Input.PressBack();
        else k.TapObject(close);
        k.Step();
        Assert.False(offer.activeSelf);
        // The press was the offer's: the level goes on, with no leave panel, and its time runs on from where it stood.
        Assert.False(k.Gm.ExitMen!.activeSelf);
        Assert.Equal(KnifeLevel.Playing, k.Gm.State);
        Assert.True(k.Timer.Running);
        // One frame has passed since the offer closed, so at most a tenth of a second may be gone.
        // The full second run below has to take between 0.8 and 1.2 s.
        Assert.InRange(k.Timer.TimeLeft, left - 0.1f, left);
        k.Run(1f);
        Assert.InRange(k.Timer.TimeLeft, left - 1.2f, left - 0.8f);
        // Nothing is still open: the next press asks about leaving.
        k.Host.Input.PressBack();
        k.Step();
        Assert.True(k.Gm.ExitMen.activeSelf);
    }

    [Fact]
    public void A_double_click_on_the_knife_offer_s_LATER_does_not_press_NO_THANKS_on_the_failure_panel_behind()
    {
        using var k = new KnifeFixture(knifeOffers: true);
        k.StartLevel();
        CoinToFirstPrice(k);
        k.Step();
        // The level is ended by hand behind the open offer, which puts both panels up at once.
        k.Timer.StopProcess();
        k.Knife.SetGameOver();
        k.Run(1.5f); // the failure panel is up behind the offer and takes taps
        // The position is taken while LATER is still up, because the later clicks go to the same
        // point after the button has gone.
        var at = Tiltini.Platform.Scripting.InputScript.CentreOf(k.Rt.Scenes.FindObject(g => g.name == "ButtonLater")!);
        // Press and release each get a frame of their own, so a click takes two frames and the
        // next one begins directly after it.
        void Click()
        {
            k.Host.Input.PressPointer(at);
            k.Step();
            k.Host.Input.ReleasePointer(at);
            k.Step();
        }
        Click();
        Assert.False(CoinScript.Current!.boxBuyKnife!.activeSelf);
        // This click lands on NO THANKS only two frames after the offer closed, and it must be
        // swallowed: the level stays failed and its panel stays up.
        Click();
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);
        Assert.True(k.Gm.GameOver!.activeSelf);

        // NO THANKS is indeed under LATER: a click there a moment later restarts the level.
        k.Run(0.4f);
        Click();
        Assert.Equal(KnifeLevel.Waiting, k.Gm.State);
    }

    [Fact]
    public void A_level_that_ends_behind_the_knife_offer_keeps_its_timer_stopped_and_one_not_begun_is_left_alone()
    {
        using var k = new KnifeFixture(knifeOffers: true);
        k.StartLevel();
        CoinToFirstPrice(k);
        k.Step();
        // A knife still in flight takes the last life behind the offer, as a miss does.
        k.Timer.StopProcess();
        k.Knife.SetGameOver();
        k.Step();
        k.TapObject("ButtonLater");
        // Closing the offer restarts the time of a level in play, so a full second passes to show
        // that a level which ended behind it is not given its time back.
        k.Run(1f);
        Assert.Equal(KnifeLevel.Failed, k.Gm.State);
        Assert.False(k.Timer.Running);

        // Before the first tap of a level the offer has no time to hold.
        using var w = new KnifeFixture(knifeOffers: true);
        // The same pair of steps on a level still waiting for its first tap: closing the offer
        // must not start a timer that was not running before.
        CoinToFirstPrice(w);
        w.Step();
        w.TapObject("ButtonLater");
        w.Step();
        Assert.False(w.Timer.Running);
        Assert.Equal(KnifeLevel.Waiting, w.Gm.State);
    }

    /// <summary>
    /// Reads the turn about the Z axis in degrees, for objects turned about that axis alone. There
    /// Z is the sine and W the cosine of half the angle, so Atan2 gives the half angle and the
    /// result doubles it: Z = 0.3987 and W = 0.9171 give 23.5, and so 47.
    /// </summary>
    private static float TurnDegrees(GameObject go)
    {
        var q = go.transform.localRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    [Fact]
    public void The_preview_and_the_offer_show_a_resting_knife_tilted_and_a_spinning_one_spinning()
    {
        using var k = new KnifeFixture(knifeOffers: true);
        var menu = OpenShop(k);
        var preview = menu.preview!.gameObject;
        // A resting picture is tilted by 47 degrees, compared to two decimals because the angle
        // comes back through a quaternion.
        Assert.Equal(47f, TurnDegrees(preview), 2);
        Assert.Null(preview.GetComponent<RotateWeapon>());

        // A cell whose picture spins gives the preview its spin; a resting one takes it away again.
        Cell(menu, 5).GetComponent<ButtonManager>()!.cellPicture!.gameObject.AddComponent<RotateWeapon>();
        k.TapObject("5");
        Assert.NotNull(preview.GetComponent<RotateWeapon>());
        float before = TurnDegrees(preview);
        k.Run(0.2f);
        // The last argument is a precision, so the two angles must still differ when rounded to
        // one decimal.
        Assert.NotEqual(before, TurnDegrees(preview), 1);
        k.TapObject("0");
        k.Step();
        Assert.Null(preview.GetComponent<RotateWeapon>());
        // Losing the spin is not enough: the preview must also return to the resting tilt instead
        // of stopping at whatever angle the spin had reached.
        Assert.Equal(47f, TurnDegrees(preview), 2);

        // The offer's knife is the cell's picture with the cell's rest.
        k.TapObject("BackBTN");
        k.Run(0.4f);
        CoinToFirstPrice(k);
        k.Step();
        var offer = CoinScript.Current!.offerPicture!;
        // Knife 1 is the first one not owned, so the offer must carry the sprite of cell 1.
        Assert.Same(Cell(menu, 1).GetComponent<ButtonManager>()!.cellPicture!.sprite, offer.sprite);
        Assert.Equal(47f, TurnDegrees(offer.gameObject), 2);
    }
}
