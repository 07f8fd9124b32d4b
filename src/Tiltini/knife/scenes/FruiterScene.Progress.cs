/*
 * Builds what shows the player's progress: the cocktail and badge tiers, the cocktail bar, the
 * new-cocktail popup, the flipping badge, the announcements of new fruits and bombs, and the
 * celebration drink. BuildProgress fills the tier lists of the GameManager from the tables here
 * and gives it the built objects; popups come from Panel and stay hidden until shown. The drink
 * runs by itself: the blender's swirl carries a ShowWith that points to it, and its clip's events
 * send the coins and switch it off.
 */
using System.Globalization;
using System.Numerics;
using Tiltini.Knife.Game;
using Tiltini.Knife.Progress;
using Tiltini.Knife.UI;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Knife.Scenes;

public static partial class FruiterScene
{
    /// <summary>Cocktail tiers: the level each opens at and its pictures.</summary>
    private static readonly (int level, int[] pictures)[] CocktailTiers =
    [
        (1, [1, 2]), (3, [3]), (5, [4]), (8, [5]), (12, [6]), (16, [7]), (20, [8]), (25, [9]), (30, [10]), (40, [11]), (50, [12]),
    ];

    /// <summary>Badge tiers: a badge of level L is earned on reaching level L + 1.</summary>
    private static readonly int[] BadgeLevels = [0, 2, 5, 10, 15, 20, 30, 45, 60, 80];

    /// <summary>
    /// Call this after BuildPanels, which sets hud.panels, and after the fruit and bomb lists are
    /// filled, since an entry added later would get no announcement.
    /// </summary>
    private static void BuildProgress(GameManager gm, Hud hud, ShopParts shop)
    {
        foreach (var (level, pictures) in CocktailTiers)
            gm.listLevelCocktail.Add(new LevelCocktail(level, [.. pictures.Select(p => Sprites.Get("cocktail_" + p.ToString(CultureInfo.InvariantCulture))!)]));
        // The position in the table picks the picture: i = 0 is level 0 with badge_1, earned on
        // reaching level 1, and i = 1 is level 2 with badge_2, earned on reaching level 3. A new
        // entry needs the next badge sprite as well.
        for (int i = 0; i < BadgeLevels.Length; i++)
            gm.listLevelBadge.Add(new LevelBadge(BadgeLevels[i], Sprites.Get("badge_" + (i + 1).ToString(CultureInfo.InvariantCulture))!));

        // The cocktail bar: the next cocktail to unlock and how far the player is from it.
        var bar = Image("CocktailBar", hud.canvas, "toast_bg", new Vector2(1f, 0.5f), new Vector2(-24, -190), new Vector2(150, 260), new Color(1f, 1f, 1f, 0.85f));
        bar.raycastTarget = false;
        // The starting picture is that of the first tier after level 1, which opens at level 3.
        var next = Image("Next", bar.transform, "cocktail_3", Top, new Vector2(0, -14), new Vector2(110, 154));
        next.raycastTarget = false;
        next.preserveAspect = true;
        var track = Image("Track", bar.transform, "level_bar_bg", Bottom, new Vector2(0, 40), new Vector2(120, 30));
        track.raycastTarget = false;
        var fill = Image("Fill", track.transform, "level_bar_fill", Center, Vector2.Zero, new Vector2(120, 30));
        // Filled mode draws only a share of the image, so the bar can grow through its fill amount
        // without being resized; it matches the track's 120 by 30.
        fill.type = Platform.UI.Image.Type.Filled;
        fill.fillMethod = Platform.UI.Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        Label("Caption", bar.transform, "NEXT", 30, Bottom, new Vector2(0, 4), new Vector2(140, 36), Palette.Cream, bold: true);
        var view = bar.gameObject.AddComponent<CocktailBar>();
        view.picture = next;
        view.fill = fill;
        gm.barCocktail = bar.gameObject;

        // The new-cocktail popup.
        var (box, frame) = Panel(hud.panels, "NewCocktail", "NEW COCKTAIL!", 880, 740, "unlock", raised: true);
        var glow = Image("Glow", frame, "circle_soft", Center, new Vector2(0, 20), new Vector2(400, 400), new Color(1f, 0.9f, 0.55f, 0.9f));
        glow.raycastTarget = false;
        // The cocktail is a child of the glow, so it is drawn over it and stays centred on it.
        var pic = Image("Cocktail", glow.transform, "cocktail_1", Center, Vector2.Zero, new Vector2(220, 310));
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        pic.transform.DOScale(1.06f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var ok = TextButton("ButtonCocktailOk", frame, "button_green", "YUMMY!", 66, Bottom, new Vector2(0, 50), new Vector2(460, 150), null);
        // The button only hides the popup, so it needs no ButtonManager.
        ok.onClick.AddListener(() => box.gameObject.SetActive(false));
        box.gameObject.AddComponent<CocktailBox>().picture = pic;
        box.gameObject.AddComponent<TapGuard>();
        box.gameObject.AddComponent<QueuedPopup>().knifeState = gm.knifeState;
        gm.boxCocktail = box.gameObject;
        box.gameObject.SetActive(false);

        // The badge beside the level label; "TriPlay" flips it over to the new one.
        var badge = Rect("Badge", hud.canvas, Top, new Vector2(-250, -146), new Vector2(84, 92));
        var badgeImg = Image("Picture", badge, "badge_1", Center, Vector2.Zero, new Vector2(84, 92));
        badgeImg.raycastTarget = false;
        badgeImg.preserveAspect = true;
        var change = badge.gameObject.AddComponent<ChangeBadge>();
        change.knifeState = gm.knifeState;
        change.badge = badgeImg;
        Sound(badge.gameObject, "unlock");
        // "NEW BADGE!" under it while it flips, above any level-up card; low enough that, with the badge
        // grown for the flip, it clears the level bar and the timer.
        var news = Label("NewBadge", badge, "NEW BADGE!", 32, Bottom, new Vector2(0, -96), new Vector2(260, 44), Palette.Gold, bold: true, shadow: true);
        news.horizontalOverflow = HorizontalWrapMode.Overflow;
        news.gameObject.SetActive(false);
        // The picture narrows to zero width at 0.25 seconds, and the event at that moment swaps
        // the sprite while it cannot be seen. Its scale multiplies with the root's: at 0.5 seconds
        // the width is 1.3 x 1.6 = 2.08 times normal. The label is switched on at the start and
        // off at 2.7, when the badge is back to size.
        var flip = new AnimationClip("Flip").ScaleX("Picture", (0f, 1f), (0.25f, 0f), (0.5f, 1.3f), (0.7f, 1f)).Scale("", (0f, 1f), (0.5f, 1.6f), (0.9f, 1.25f), (2.4f, 1.25f), (2.7f, 1f))
            .Active("NewBadge", (0f, true), (2.7f, false))
            .Scale("NewBadge", (0f, 0.3f), (0.3f, 1.1f), (0.45f, 1f))
            .Event(0.25f, nameof(ChangeBadge.ChangeMyBadge));
        // The trigger can start the flip from any state, and the end of the clip leads back to
        // Idle. The trigger name comes from ChangeBadge so that both sides stay equal.
        badge.gameObject.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("Badge").Trigger(ChangeBadge.PlayTrigger)
            .State("Idle").State("BadgePlay", flip).Default("Idle")
            .Transition(AnimatorController.AnyState, "BadgePlay", t => t.OnTrigger(ChangeBadge.PlayTrigger))
            .Transition("BadgePlay", "Idle", t => t.AtEnd());
        gm.myBadge = badge.gameObject;

        // An announcement for each kind that opens after the first level.
        for (int i = 0; i < gm.listIndexFruits.Count; i++)
            if (gm.listIndexFruits[i].level > 1) gm.listIndexFruits[i].boxShow = Announcement(gm.knifeState, hud.panels, "NEW FRUIT!", "fruit_" + (gm.listIndexFruits[i].index + 1).ToString(CultureInfo.InvariantCulture));
        // Index 1 gets the gold bomb and any other index the plain one. As with the fruits, kinds
        // open from level 1 get no box, so code that reads boxShow has to allow for its absence.
        for (int i = 0; i < gm.listIndexBooms.Count; i++)
            if (gm.listIndexBooms[i].level > 1) gm.listIndexBooms[i].boxShow = Announcement(gm.knifeState, hud.panels, "NEW BOMB!", gm.listIndexBooms[i].index == 1 ? "bomb_gold" : "bomb");

        BuildDrink(gm.knifeState, shop);
    }

    /// <summary>
    /// The sprite name is appended to these, as in "Announce_fruit_2" and
    /// "ButtonAnnounceOk_fruit_2", which tells the objects of one announcement from those of
    /// another.
    /// </summary>
    private const string AnnouncePrefix = "Announce_", AnnounceOkPrefix = "ButtonAnnounceOk_";

    /// <summary>
    /// Returns the box hidden, for the caller to store in the entry's boxShow. The sprite name does
    /// double duty: it picks the picture and decides below whether the warning appears.
    /// </summary>
    private static GameObject Announcement(KnifeState knife, Transform canvas, string title, string sprite)
    {
        var (box, frame) = Panel(canvas, AnnouncePrefix + sprite, title, 820, 720, "unlock", raised: true);
        var pic = Image("Picture", frame, sprite, Center, new Vector2(0, 60), new Vector2(260, 260));
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        pic.transform.DOScale(1.08f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Both "bomb" and "bomb_gold" match this prefix and no fruit sprite does, so renaming the
        // bomb sprites would drop the hint.
        if (sprite.StartsWith("bomb", StringComparison.Ordinal))
            Label("Hint", frame, "Don't cut it!", 48, Bottom, new Vector2(0, 184), new Vector2(700, 60), Palette.Ink, bold: true);
        var ok = TextButton(AnnounceOkPrefix + sprite, frame, "button_green", "GOT IT", 62, Bottom, new Vector2(0, 50), new Vector2(420, 130), null);
        ok.onClick.AddListener(() => box.gameObject.SetActive(false));
        box.gameObject.AddComponent<QueuedPopup>().knifeState = knife;
        box.gameObject.AddComponent<TapGuard>();
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>The celebration drink: poured when the blender has blended a ring, it sends coins to the counter.</summary>
    private static void BuildDrink(KnifeState knife, ShopParts shop)
    {
        var drink = WorldSprite("Drink", null, "cocktail_1", KnifeLayout.BlenderPosition + new Vector3(1.05f, 0.55f, 0f), KnifeLayout.LayerOrder + 2);
        // This is the resting size in the Show clip below, so the two have to change together.
        drink.transform.localScale = new Vector3(0.42f);
        var go = drink.gameObject;
        var pour = GameObject.Create("Pour", go.transform, Vector3.Zero);
        Sound(pour, "coin");
        var r = go.AddComponent<RandomDrinkSprite>();
        r.knifeState = knife;
        // The coins' root has no parent, so coins placed under it neither take on the drink's
        // scale nor vanish when the drink is switched off.
        var coinsRoot = new GameObject("Coins");
        r.containCoin = coinsRoot;
        // The target is x = 228 and 90 below the canvas top, turned into world units because the
        // coin is a world object. It is worked out once, so moving the counter means changing
        // these numbers.
        var target = CanvasSpace.CanvasToWorld(new Vector2(180 + 48, CanvasSpace.Height - 45 - 45));
        using (Runtime.Current.TemplateScope())
        {
            var coin = new GameObject("Coin") { tag = "Coin", layer = CoinLayer };
            coin.transform.localScale = new Vector3(0.55f);
            var sr = coin.AddComponent<SpriteRenderer>();
            sr.sprite = Sprites.Get("coin");
            // Over the HUD on its way to the counter, under the panels (an offer that a coin brings stays clear of it).
            sr.sortingOrder = KnifeLayout.HudOrder + 4;
            var rb = coin.AddComponent<Rigidbody2D>();
            // Without gravity the coin does not fall while CoinFlight takes it to the target.
            rb.gravityScale = 0f;
            var circle = coin.AddComponent<CircleCollider2D>();
            // The radius is scaled with the coin: 0.2 x 0.55 gives 0.11 world units. As a trigger
            // it reports contacts without pushing anything.
            circle.radius = 0.2f;
            circle.isTrigger = true;
            coin.AddComponent<CoinFlight>().target = target;
            coin.AddComponent<CoinDestroy>();
            r.Coin = coin;
        }
        // The drink swells to 0.5, settles at 0.42 and at that moment, 0.4 seconds in, the coins
        // are sent. It holds until 1.3, shrinks to nothing by 1.6 and is only then deactivated, so
        // it does not vanish abruptly.
        var show = new AnimationClip("Show")
            .Scale("", (0f, 0f), (0.25f, 0.5f), (0.4f, 0.42f), (1.3f, 0.42f), (1.6f, 0f))
            .Event(0.4f, nameof(RandomDrinkSprite.Coins))
            .Event(1.6f, nameof(RandomDrinkSprite.Deactive));
        // The clip is the default state, so activating the drink is enough to play it and no
        // trigger is needed.
        go.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("Drink").State("DrinkShow", show).Default("DrinkShow");
        go.SetActive(false);
        // The blender's swirl, shown when a ring has been blended, brings the drink with it. The swirl is
        // hidden until then, so it is found through the blender's root, which looks at hidden children too.
        if (GameObject.Find("BlenderRoot")?.transform.Find("BlendFx") is { } swirl) swirl.gameObject.AddComponent<ShowWith>().target = go;
        else Log.Error("Blendaria: no blender swirl for the celebration drink");
        _ = shop;
    }
}
