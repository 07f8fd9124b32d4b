/*
 * Plays the drink scene by taps and checks the customising panels, the adverts in front of them,
 * the unlock and notice popups, the tutorial hands and the moving backdrop. Drink starts the scene
 * directly, and Open taps a panel button and waits out the fold. Game state is read through static
 * managers, so Screen and Save refer to whichever game is running. Passing one preference store to
 * two games in turn shows what survives a restart. Adverts are scripted: a test raises their
 * callbacks itself, in the order a real one would.
 */
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Cocktail.Panels;
using Tiltini.Cocktail.Popups;
using Tiltini.Cocktail.Tutorial;
using Tiltini.Cocktail.Webcam;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Data;
using Tiltini.Drink;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Services;

namespace Tiltini.Tests.Road;

/// <summary>The customisation panels, their cells, the unlock and notice popups and the first-drink hands, played by taps.</summary>
public class PanelTests
{
    private const float Fold = 0.5f; // longer than a panel's fold

    /// <summary>
    /// A test passes its own store to keep the saved data for a second game, or uses prefs to set
    /// values before the start.
    /// </summary>
    private static RoadGame Drink(IPreferenceStore? store = null, Action<IPreferenceStore>? prefs = null)
    {
        var g = new RoadGame(Constant.GamePlay_Scene, juice: 1, store: store, prefs: prefs);
        g.Step(2);
        return g;
    }

    /// <summary>
    /// Looked up on each use, so it follows the current scene and is valid only while a game runs.
    /// </summary>
    private static GameScreen Screen => UIManager.Instance.GetScreen<GameScreen>()!;
    private static DataSaveUser Save => DataManager.Instance.GetData<DataUser>()!.DataSave;

    /// <summary>
    /// The button is a toggle, so calling this on an open panel folds it away. An advert that is
    /// due would hold the panel back; this helper does not close one.
    /// </summary>
    private static void Open(RoadGame g, string button)
    {
        g.Tap(button);
        g.Run(Fold);
    }

    /// <summary>
    /// Opacity and height are compared exactly, so this is true only once the fold has landed on
    /// its end values. A panel still moving is neither open nor closed.
    /// </summary>
    private static bool IsOpen(CustomisePanel p) => p.isOn && p.canvasGroup!.alpha == 1f && p.rtf!.sizeDelta.Y == p.maxHeight;
    private static bool IsClosed(CustomisePanel p) => !p.isOn && p.canvasGroup!.alpha == 0f && p.rtf!.sizeDelta.Y == p.minHeight;

    [Fact]
    public void Panels_are_built_in_catalogue_order_with_locks_for_what_the_player_does_not_own()
    {
        using var g = Drink();
        var user = DataManager.Instance.GetData<DataUser>()!;
        var dm = DataManager.Instance;
        // Walks the cells in layout order. Their ids must run 0, 1, 2 and so on up to count, and
        // each lock must show exactly when the player does not own the item.
        void Check<TCell>(CustomisePanel panel, int count, Func<TCell, int> id, Func<int, bool> owned) where TCell : ItemInGameBase
        {
            var list = panel.content!.transform;
            var cells = Enumerable.Range(0, list.childCount).Select(i => list.GetChild(i).gameObject.GetComponent<TCell>()!).ToArray();
            Assert.Equal(Enumerable.Range(0, count), cells.Select(id));
            Assert.All(cells, c => Assert.Equal(!owned(id(c)), c.lockGO!.activeSelf));
            // At least one lock has to be present, or the comparison above would prove nothing
            // about locked items.
            Assert.Contains(cells, c => c.lockGO!.activeSelf);
        }
        Check<BackgroundItem>(Screen.background_UI!, dm.GetAsset<Background>()!.GetCount(), c => c.data!.id, user.IsBgUnlock);
        Check<GlassItem>(Screen.glass_UI!, dm.GetAsset<Glass>()!.GetCount(), c => c.data!.id, user.IsGlassUnlock);
        Check<ToppingItemUI>(g.Find<ToppingUI>()!, dm.GetAsset<Topping>()!.GetCount(), c => c.data!.id, user.IsToppingUnlock);
        Check<DecorateItem>(Screen.decorate_UI!, dm.GetAsset<Decorate>()!.GetCount(), c => c.data!.id, user.IsDecorateUnlock);
    }

    [Fact]
    public void Camera_entry_turns_the_camera_on_without_storing_and_any_other_background_turns_it_off_and_is_stored()
    {
        using var g = Drink();
        var s = Screen;
        // Kept to show that choosing the camera leaves the saved background alone.
        int stored = Save.bgID;
        Open(g, "ButtonBackground");

        // Cell 0 is the camera entry; the other cells are pictures.
        g.Tap("BackgroundCell_0");
        g.Step(2);
        Assert.True(CameraManager.Instance.IsCamPlaying());
        Assert.False(s.juiceBgUI!.gameObject.activeSelf);
        // Since the camera is not saved, the next drink starts with the last real background.
        Assert.Equal(stored, Save.bgID);

        g.Tap("BackgroundCell_3");
        g.Step(2);
        Assert.False(CameraManager.Instance.IsCamPlaying());
        Assert.Equal(0f, s.cameraUI!.cvGroup.alpha);
        Assert.True(s.juiceBgUI.gameObject.activeSelf);
        Assert.Same(DataManager.Instance.GetAsset<Background>()!.GetItem(3)!.imgBg.Sprite, s.juiceBgUI.sprite);
        Assert.Equal(3, Save.bgID);
    }

    [Fact]
    public void Glass_cell_puts_up_and_takes_away_its_glass()
    {
        using var g = Drink();
        Open(g, "ButtonGlass");
        var glass = Screen.glassUI!;
        g.Tap("GlassCell_2");
        // The screen starts with no chosen glass, so the first tap puts glass 2 up and the same
        // tap again takes it away.
        Assert.Equal((true, 2), (glass.gameObject.activeSelf, Screen.glassId));
        Assert.Same(DataManager.Instance.GetAsset<Glass>()!.GetItem(2)!.imgBg.Sprite, glass.sprite);
        g.Tap("GlassCell_2");
        Assert.Equal((false, -1), (glass.gameObject.activeSelf, Screen.glassId));
    }

    [Fact]
    public void Decorations_replace_each_other_and_stand_scaled_on_the_rim()
    {
        using var g = Drink();
        Open(g, "ButtonDecor");
        g.Tap("DecorCell_0");
        g.Tap("DecorCell_1");
        g.Step();
        var standing = SceneEntity.FindObjectsOfType<DecorItemIngame>();
        // Exactly one decoration may stand after two taps: the second choice removed the first.
        var decor = Assert.Single(standing);
        // The GameManager must hold the one in the scene, not the one that was replaced.
        Assert.Same(decor, GameManager.Instance.cacheDecor);
        Assert.Same(DataManager.Instance.GetAsset<Decorate>()!.GetItem(1)!.imgBg.Sprite, decor.imgIcon!.sprite);
        Assert.Equal(new Vector3(1f, 0.9f, 0.5f), decor.transform.localScale);
        var anchor = Screen.decorate_UI!.decorParent!;
        // The height must match the anchor closely, while the sideways position may fall anywhere
        // within 1.5 units of it.
        Assert.Equal(anchor.position.Y, decor.transform.position.Y, 3);
        Assert.InRange(decor.transform.position.X - anchor.position.X, -1.5f, 1.5f);
    }

    [Fact]
    public void The_decoration_moves_to_the_rim_of_every_glass()
    {
        using var g = Drink();
        Open(g, "ButtonDecor");
        // The cell is kept so that it can be used directly later, when opening the glass panel has
        // folded this one away.
        var cell = g.Find("DecorCell_1")!.GetComponent<DecorateItem>()!;
        g.Tap("DecorCell_1");
        Open(g, "ButtonGlass");
        var decor = GameManager.Instance.cacheDecor!.transform;
        var rims = new List<float>();
        int count = DataManager.Instance.GetAsset<Glass>()!.GetCount();
        for (int id = 0; id < count; id++)
        {
            // One frame after the glass changes, the decoration must already have followed to the
            // new rim.
            Screen.SetGlass(id, DataManager.Instance.GetAsset<Glass>()!.GetItem(id)!.imgBg.Sprite);
            g.Step();
            float rim = Screen.fitter!.mouth!.transform.position.Y;
            rims.Add(rim);
            Assert.True(MathF.Abs(decor.position.Y - rim) < 0.01f, $"glass {id}: decoration at {decor.position.Y}, rim at {rim}");
            // Dropped again, many times: always over the rim, never beside the glass.
            float half = Screen.RimHalfWidth()!.Value;
            for (int i = 0; i < 20; i++)
            {
                // Each selection may land at another spot along the rim, so one drop would prove
                // little; twenty for each glass make a stray one likely to show.
                cell.OnSelectDecorHandle();
                float dx = GameManager.Instance.cacheDecor!.transform.position.X - Screen.fitter.mouth.transform.position.X;
                Assert.True(MathF.Abs(dx) < half, $"glass {id}: decoration {dx} from the middle of a rim {half} wide each way");
            }
            // The drops may have replaced the decoration, so the reference is renewed before the
            // next glass is measured.
            decor = GameManager.Instance.cacheDecor!.transform;
        }
        Assert.True(rims.Max() - rims.Min() > 0.2f, "the glasses' rims should differ, or this shows nothing");
    }

    [Fact]
    public void Sixteen_topping_taps_drop_sixteen_toppings_past_the_limit()
    {
        using var g = Drink();
        Open(g, "ButtonTopping");
        // A topping has several sprites; a dropped piece may show any of them but none from
        // another topping.
        var looks = DataManager.Instance.GetAsset<Topping>()!.GetItem(1)!.sprToppings.Select(s => s.Sprite).ToArray();
        for (int i = 0; i < 16; i++) g.Tap("ToppingCell_1");
        g.Step();
        var dropped = SceneEntity.FindObjectsOfType<ToppingItemInGame>();
        Assert.Equal(16, dropped.Count);
        // The manager's count must agree with the pieces in the scene. IsFull already answers
        // true, yet none of the sixteen taps was refused.
        Assert.Equal(16, GameManager.Instance.amountToppingItem);
        Assert.True(GameManager.Instance.IsFull());
        Assert.All(dropped, t => Assert.Contains(t.imgIcon!.sprite, looks));
    }

    [Fact]
    public void At_most_one_of_background_glass_and_decoration_is_open_and_toppings_go_their_own_way()
    {
        using var g = Drink();
        var s = Screen;
        // The topping panel is found in the scene, while the other three hang on the screen, which
        // is also the group that closes one another.
        var (bg, glass, decor, topping) = (s.background_UI!, s.glass_UI!, s.decorate_UI!, g.Find<ToppingUI>()!);

        Open(g, "ButtonBackground");
        Assert.True(IsOpen(bg));
        Open(g, "ButtonTopping");
        Assert.True(IsOpen(bg) && IsOpen(topping));
        Open(g, "ButtonGlass");
        // Opening the glass panel folds the background panel in the same go, and the topping panel
        // stays as it was.
        Assert.True(IsClosed(bg) && IsOpen(glass) && IsOpen(topping));
        Open(g, "ButtonDecor");
        Assert.True(IsClosed(glass) && IsOpen(decor));

        // The hide operation folds all three, open or not, and leaves the toppings open.
        s.OnHideUI();
        g.Run(Fold);
        Assert.True(IsClosed(bg) && IsClosed(glass) && IsClosed(decor) && IsOpen(topping));
        Open(g, "ButtonTopping");
        Assert.True(IsClosed(topping));

        // Its own button again folds a panel away; a folded panel takes no taps.
        Open(g, "ButtonGlass");
        Open(g, "ButtonGlass");
        Assert.True(IsClosed(glass));
        // TapObject answers false when the tap does not reach the object, which is what a folded
        // panel must give.
        Assert.False(EventSystem.For(g.Runtime).TapObject("GlassCell_0"));
    }

    /// <summary>
    /// A null placement means that the panel opens without an advert first; this holds for
    /// decorations only. Background and glass share one placement name.
    /// </summary>
    [Theory]
    [InlineData("ButtonBackground", "show_bg")]
    [InlineData("ButtonGlass", "show_bg")]
    [InlineData("ButtonTopping", "show_topping")]
    [InlineData("ButtonDecor", null)]
    public void A_panel_opens_after_its_advert_and_a_cell_applies_after_its_own(string button, string? placement)
    {
        using var g = Drink();
        // Makes adverts due from the start, so that both the panel button and the cell have one to
        // wait for.
        g.AdvertsDue();
        var panel = button switch
        {
            "ButtonBackground" => (CustomisePanel)Screen.background_UI!,
            "ButtonGlass" => Screen.glass_UI!,
            "ButtonDecor" => Screen.decorate_UI!,
            _ => g.Find<ToppingUI>()!,
        };
        g.Tap(button);
        g.Run(Fold);
        if (placement is not null)
        {
            // Exactly one advert has been shown so far, and the panel must not move until it is
            // closed.
            Assert.Equal([placement], g.ShownPlacements());
            Assert.False(panel.isOn);
            g.CloseInterstitial();
            g.Run(Fold);
        }
        Assert.True(IsOpen(panel));

        // The first cell of every panel is owned; its choice waits for a "bg_change" advert.
        var cell = panel.content!.transform.GetChild(0).gameObject;
        var capping = AdsManager.instance!.capping;
        // All four counters start at 7, so the one that falls to 0 stands out, and a reset of a
        // wrong counter is caught too.
        capping.bgChange = capping.glassChange = capping.toppingAdd = capping.decoAdd = 7;
        // Read before the tap, so the checks made while the advert is up can prove that nothing
        // was applied early.
        int toppings = GameManager.Instance.amountToppingItem;
        var decorBefore = GameManager.Instance.cacheDecor;
        g.Tap(cell.name);
        g.Step();
        Assert.Equal("bg_change", g.ShownPlacements().Last());
        var counters = (capping.bgChange, capping.glassChange, capping.toppingAdd, capping.decoAdd);
        // Only the counter for the tapped kind is reset, and that happens when the advert is
        // shown, not when it closes.
        Assert.Equal(button switch
        {
            "ButtonBackground" => (0, 7, 7, 7),
            "ButtonGlass" => (7, 0, 7, 7),
            "ButtonTopping" => (7, 7, 0, 7),
            _ => (7, 7, 7, 0),
        }, counters);
        Assert.Equal(toppings, GameManager.Instance.amountToppingItem);
        Assert.Same(decorBefore, GameManager.Instance.cacheDecor);
        g.CloseInterstitial();
        g.Step(2);
        // What "applied" means depends on the panel: cell 0 starts the camera, becomes the chosen
        // glass, adds one topping, or puts up a decoration.
        bool applied = button switch
        {
            "ButtonBackground" => CameraManager.Instance.IsCamPlaying(),
            "ButtonGlass" => Screen.glassId == 0,
            "ButtonTopping" => GameManager.Instance.amountToppingItem == toppings + 1,
            _ => GameManager.Instance.cacheDecor is not null,
        };
        Assert.True(applied);
    }

    /// <summary>
    /// Each row names a panel button, a cell that a new player does not own, the title its popup
    /// must show, and the kind and id to be unlocked.
    /// </summary>
    public static TheoryData<string, string, string, ItemType, int> LockedItems => new()
    {
        { "ButtonBackground", "BackgroundCell_4", "Get this background for <color=green>Free</color>", ItemType.Background, 4 },
        { "ButtonGlass", "GlassCell_3", "Get this glass for <color=green>Free</color>", ItemType.Glass, 3 },
        { "ButtonTopping", "ToppingCell_4", "Get this ingredient for <color=green>Free</color>", ItemType.Topping, 4 },
        { "ButtonDecor", "DecorCell_2", "Get this decor for <color=green>Free</color>", ItemType.Decor, 2 },
    };

    /// <summary>
    /// Picks the saved list for the kind from the current game, so after a restart it reads what
    /// was loaded from the store.
    /// </summary>
    private static List<int> Unlocked(ItemType kind) => kind switch
    {
        ItemType.Background => Save.listBgUnlock,
        ItemType.Glass => Save.listGlassUnlock,
        ItemType.Topping => Save.listToppingUnlock,
        _ => Save.listDecorateUnlock,
    };

    [Theory]
    [MemberData(nameof(LockedItems))]
    public void A_locked_item_is_offered_in_the_popup_and_a_watched_video_unlocks_it_for_good(string button, string cellName, string title, ItemType kind, int id)
    {
        // Made outside the first game so that it outlives it; the second game below reads the same
        // data.
        var store = new MemoryPreferenceStore();
        using (var g = Drink(store))
        {
            Open(g, button);
            var cell = g.Find(cellName)!.GetComponent<ItemInGameBase>()!;
            Assert.DoesNotContain(id, Unlocked(kind));
            // The lock covers the cell: the cell's own button cannot be reached.
            Assert.False(EventSystem.For(g.Runtime).TapObject(cell.gameObject));

            // The lock is an object of its own, named after the cell, and takes the tap the cell
            // cannot get.
            g.Tap(cellName + "_Lock");
            var popup = UIManager.Instance.GetPopup<PopupUnlockItem>()!;
            Assert.Equal((1f, true), (popup.canvasGroup!.alpha, popup.canvasGroup.blocksRaycasts));
            Assert.Equal(title, popup.tmpTtile!.text);
            // The popup shows the picture of the very cell that was tapped, and its cached data
            // carries the kind and id that the reward will unlock.
            Assert.Same(cell.imgIcon!.sprite, popup.imgItem!.sprite);
            Assert.Equal((kind, id), (popup.dataCache!.itemType, popup.dataCache.id));
            // After 0.8 seconds the opening animation must have brought the content to full size.
            g.Run(0.8f);
            Assert.Equal(Vector3.One, popup.tfContent!.localScale);

            // The advert service has to be initialised and a rewarded video ready before the
            // unlock button is tapped; otherwise no video is shown.
            g.Ads.CompleteInitialization();
            g.Ads.RewardedReady = true;
            g.Tap("ButtonUnlock");
            var unit = g.Settings.rewardedAdUnitId;
            g.Ads.Rewarded.RaiseDisplayed(unit);
            // The reward comes between display and hiding. Without it the video counts as left
            // early and nothing is unlocked.
            g.Ads.Rewarded.RaiseRewardReceived(unit, new AdReward("item", 1));
            g.Ads.Rewarded.RaiseHidden(unit);
            g.Run(0.5f);
            Assert.Equal(1, g.Ads.CountCalls("ShowRewarded"));
            Assert.False(cell.lockGO!.activeSelf);
            Assert.Contains(id, Unlocked(kind));
            Assert.Equal(0f, popup.canvasGroup.alpha);   // hidden at once, without the closing shrink
            // With the lock gone, the cell's own button can be reached, where the same call gave
            // false before.
            Assert.True(EventSystem.For(g.Runtime).TapObject(cell.gameObject));
        }
        // A fresh game on the same store must find the item unlocked without another video.
        using (var again = Drink(store))
        {
            Open(again, button);
            Assert.False(again.Find(cellName)!.GetComponent<ItemInGameBase>()!.lockGO!.activeSelf);
            Assert.Contains(id, Unlocked(kind));
        }
    }

    [Fact]
    public void Camera_entry_is_offered_as_the_camera()
    {
        // Background 0 has a title of its own, because it is the camera and not a picture.
        Assert.Equal("Use Camera for <color=green>Free</color>", PopupUnlockItem.Title(ItemType.Background, 0));
        // A kind that is not defined gives an empty title and no exception.
        Assert.Equal("", PopupUnlockItem.Title((ItemType)9, 1));
    }

    /// <summary>
    /// A toast appears when no video could be shown, but not when the player closed one early.
    /// </summary>
    [Theory]
    [InlineData("none", 1)]          // no advert to show
    [InlineData("failed", 1)]
    [InlineData("left early", 0)]    // the video closed before its end: no reward and no toast
    public void A_video_not_watched_unlocks_nothing_and_the_popup_stays_for_another_try(string how, int toastsShown)
    {
        using var g = Drink();
        var toasts = new List<string>();
        // Replaces the platform's toast with a list, so both the texts and their number can be
        // checked.
        g.Runtime.Platform.Toast = toasts.Add;
        Open(g, "ButtonBackground");
        g.Tap("BackgroundCell_4_Lock");
        g.Run(0.8f);
        g.Ads.CompleteInitialization();
        g.Ads.RewardedReady = how != "none";
        g.Tap("ButtonUnlock");
        var unit = g.Settings.rewardedAdUnitId;
        if (how == "failed") g.Ads.Rewarded.RaiseDisplayFailed(unit, new AdError(5, "scripted failure"));
        // Displayed and hidden without a reward in between is how a video closed before its end
        // looks to the game.
        if (how == "left early")
        {
            g.Ads.Rewarded.RaiseDisplayed(unit);
            g.Ads.Rewarded.RaiseHidden(unit);
        }
        g.Run(1f);
        var popup = UIManager.Instance.GetPopup<PopupUnlockItem>()!;
        // With a count of 0 this expects an empty list, so a toast after a video left early fails
        // the test.
        Assert.Equal(Enumerable.Repeat("Ads not ready yet!", toastsShown), toasts);
        Assert.True(g.Find("BackgroundCell_4_Lock")!.activeSelf);
        Assert.DoesNotContain(4, Save.listBgUnlock);
        // The popup is still up a second later, so the player can try again without tapping the
        // lock once more.
        Assert.Equal(1f, popup.canvasGroup!.alpha);

        // Closing shrinks it away first, then lets touches through.
        g.Tap("ButtonClose");
        g.Run(0.5f);
        // Half a second after the close tap the popup is still opaque, and by 0.75 seconds it must
        // be gone and let taps through.
        Assert.Equal(1f, popup.canvasGroup.alpha);
        g.Run(0.25f);
        Assert.Equal((0f, false), (popup.canvasGroup.alpha, popup.canvasGroup.blocksRaycasts));
        // The closing shrink works on the width alone, so height and depth keep their scale of 1.
        Assert.Equal(new Vector3(0f, 1f, 1f), popup.tfContent!.localScale);
        Assert.DoesNotContain(4, Save.listBgUnlock);
    }

    [Fact]
    public void A_notice_that_comes_while_one_shows_is_dropped()
    {
        using var g = Drink();
        var noti = UIManager.Instance.ShowPopup<PopupNoti>()!;
        noti.Setup("First");
        g.Run(0.5f);
        // The first notice has been up for half a second, so this text must be thrown away, not
        // queued or put in its place.
        UIManager.Instance.ShowPopup<PopupNoti>()!.Setup("Second");
        Assert.Equal("First", noti.tmpTtile!.text);
        // This makes 1.4 seconds since the first notice, still inside its time. The dropped second
        // one must not lengthen it, so at 1.6 seconds it is gone.
        g.Run(0.9f);
        Assert.Equal(1f, noti.canvasGroup!.alpha);
        g.Run(0.2f);   // 1.5 s after the first
        Assert.Equal(0f, noti.canvasGroup.alpha);
        Assert.False(noti.isSetupAndShowing);

        noti.Setup("");   // nothing to say: nothing happens
        Assert.False(noti.isSetupAndShowing);
        // Once the first notice has finished, the same popup takes a new text again; the dropped
        // one has not blocked it.
        UIManager.Instance.ShowPopup<PopupNoti>()!.Setup("Third");
        Assert.Equal("Third", noti.tmpTtile.text);
    }

    /// <summary>
    /// From step 0, hand 1 shows, the button moves the step to 1 and brings hand 2, and a topping
    /// moves it to 2 and hides both. A stored step 1 shows no hand at any point, yet a topping
    /// still moves it on. Step 2 is the end and stays.
    /// </summary>
    [Theory]
    // stored step at the start; hands at the start; step and hands after the toppings button; after a topping
    [InlineData(0, "1", 1, "2", 2)]
    [InlineData(1, "", 1, "", 2)]
    [InlineData(2, "", 2, "", 2)]
    public void First_drink_hands_point_at_the_toppings_button_then_at_a_topping(int start, string handsAtStart, int afterButton, string handsAfterButton, int afterTopping)
    {
        using var g = Drink(prefs: p => p.SetInt("step_tutorial", start));
        var tutorial = TutorialManager.Instance;
        // Writes the visible hands as text: "1", "2", "12" if both showed, or empty for none.
        string Hands() => (tutorial.imgHandStep1!.gameObject.activeSelf ? "1" : "") + (tutorial.imgHandStep2!.gameObject.activeSelf ? "2" : "");
        Assert.Equal(handsAtStart, Hands());
        Open(g, "ButtonTopping");
        // The -1 default shows a step that was never stored, since it matches none of the expected
        // values.
        Assert.Equal((afterButton, handsAfterButton), (g.Prefs.GetInt("step_tutorial", -1), Hands()));
        g.Tap("ToppingCell_0");
        Assert.Equal((afterTopping, ""), (g.Prefs.GetInt("step_tutorial", -1), Hands()));
    }

    [Fact]
    public void Second_hand_stays_on_the_first_topping_while_the_list_scrolls()
    {
        using var g = Drink(prefs: p => p.SetInt("step_tutorial", 0));
        Open(g, "ButtonTopping");
        var hand = TutorialManager.Instance.imgHandStep2!.transform;
        var cell = g.Find("ToppingCell_0")!.transform;
        g.Step();
        // The distance between hand and cell is what must hold; both may move on the screen.
        var before = hand.position - cell.position;
        // Moves the list's content directly, as a scroll by 300 would, without going through a
        // drag.
        g.Find<ToppingUI>()!.content!.rectTransform.anchoredPosition = new Vector2(0, 300);
        g.Step();
        Assert.True(Vector3.Distance(before, hand.position - cell.position) < 0.5f, $"hand moved off the cell: {before} -> {hand.position - cell.position}");
    }

    [Fact]
    public void Clouds_drift_over_the_beach_and_not_over_other_backgrounds()
    {
        using var g = Drink();
        var clouds = g.Find("DriftingClouds")!;
        // A new player starts with background 1, the beach, which is what makes the clouds visible
        // before anything is tapped.
        Assert.Equal(1, Save.bgID);
        Assert.True(clouds.activeSelf);
        Open(g, "ButtonBackground");
        g.Tap("BackgroundCell_3");
        g.Step(2);
        Assert.False(clouds.activeSelf);
        // Going back must bring the clouds out again, so they are hidden with the background and
        // not removed for good.
        g.Tap("BackgroundCell_1");
        g.Step(2);
        Assert.True(clouds.activeSelf);
    }

    [Fact]
    public void Backdrop_drifts_to_the_far_end_first_then_swings_between_both_ends()
    {
        using var g = Drink();
        var go = new GameObject("Drifter");
        // It starts off centre at x = 1, so the first leg has a different length from the later
        // swings.
        go.transform.position = new Vector3(1f, 2f, 0f);
        var move = go.AddComponent<BGMove>();
        move.speedMove = 1f;
        g.Step();
        float X() => go.transform.position.X;
        // Allows 0.15 either way, because movement in frames does not land exactly on the computed
        // place.
        void Near(float expected) => Assert.InRange(X(), expected - 0.15f, expected + 0.15f);
        g.Run(0.5f);
        // The first leg runs from 1 to -6.9, which is 7.9 units in one second. Half way through it
        // must be at about -2.95.
        Near(1f - 7.9f * 0.5f);   // linear, not eased
        g.Run(0.5f);
        Near(-6.9f);
        g.Run(2f);
        // A full swing from -6.9 to 6.9 takes two seconds, slower than the first leg.
        Near(6.9f);
        g.Run(1f);
        // One second is half a swing, so it passes the middle on its way back to the far end.
        Near(0f);
        g.Run(1f);
        Near(-6.9f);
        g.Run(2f);
        Near(6.9f);
        // Only x moves; the height given at the start must be untouched.
        Assert.Equal(2f, go.transform.position.Y);
    }
}
