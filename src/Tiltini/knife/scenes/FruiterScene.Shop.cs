/*
 * Builds the knife shop and its coin screens: the knife menu, the coin counter, the new-knife
 * offer, the coin shop and the waiting card. BuildShop is the way in; it makes the knife menu
 * first, because the shop button and the counter both need what it returns, then the counter,
 * whose CoinScript the offer is tied to. Popups go on hud.panels and are left inactive once wired,
 * while the counter and menu buttons go on hud.canvas. During play CoinCatch hands coins that
 * touch its zone to the CoinScript, and MenuOnly fades its buttons with the level's state.
 */
using System.Globalization;
using System.Numerics;
using Tiltini.Knife.Game;
using Tiltini.Knife.Menus;
using Tiltini.Knife.Shop;
using Tiltini.Knife.UI;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Knife.Scenes;

public static partial class FruiterScene
{
    /// <summary>The price of each knife by number; knife 0 is free.</summary>
    public static readonly int[] KnifePrices = [0, 100, 200, 300, 500, 750, 1000, 1500, 2000, 3000, 4000, 5000];

    /// <summary>The physics layer of flying coins and of the counter that takes them in.</summary>
    public const int CoinLayer = 14;

    /// <summary>What the shop hands to the later parts: the menu-state buttons' column and the coin counter.</summary>
    public sealed class ShopParts
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler: BuildShop fills the fields one by one as
        /// it goes, so a reader may rely on them only after it has returned.
        /// </summary>
        public Transform menuButtons = null!;
        public CoinScript counter = null!;
        public RectTransform counterRect = null!;
    }

    /// <summary>
    /// Builds everything in an order set by what each piece needs: the menu's cells go to the
    /// counter, the counter's script to the offer, and the counter's transform to the coin shop,
    /// which hangs its plus button there. gm receives the new-knife sound and the waiting card; the
    /// caller gets the rest through ShopParts.
    /// </summary>
    private static ShopParts BuildShop(GameManager gm, Hud hud)
    {
        var parts = new ShopParts();
        // Coins and the catch zone share this one layer, so the layer must be allowed to meet
        // itself. If it were ignored, the zone's trigger would not fire and no coin would reach
        // the counter that way.
        Physics2D.IgnoreLayerCollision(CoinLayer, CoinLayer, false);

        // New-knife sound.
        var newWeapon = new GameObject("AudioNewWeapon");
        var nw = newWeapon.AddComponent<AudioSource>();
        nw.playOnAwake = false;
        nw.clip = AudioClip.Load("unlock");
        gm.audioNewWeapon = newWeapon;

        // The buttons of the menu state, shown only while the level waits for its first tap.
        var menuButtons = Fill("MenuButtons", hud.canvas);
        var menuGroup = Group(menuButtons.gameObject);
        // The group is what MenuOnly fades, so one component hides and disables the whole column
        // at once; anything later parented to menuButtons follows along.
        menuButtons.gameObject.AddComponent<MenuOnly>().group = menuGroup;
        parts.menuButtons = menuButtons;

        // Has to come before the shop button and the counter: the button opens this menu through
        // KnifeSel and menu, and the counter keeps cells as containKnife.
        var (menu, cells) = BuildKnifeMenu(hud.knife, hud.panels);
        var shopBtn = IconButton("ButtonKnifeShop", menuButtons, "icon_shop", new Vector2(0f, 0.5f), ShopLayout.ShopButtonAt, ShopLayout.ShopButtonSize, null);
        Outlined(Label("Caption", shopBtn.transform, "KNIVES", 36, Bottom, ShopLayout.ShopCaptionAt, ShopLayout.ShopCaptionSize, Palette.Cream, bold: true));
        var shopBm = shopBtn.gameObject.AddComponent<ButtonManager>();
        shopBm.knifeState = hud.knife;
        shopBm.KnifeSel = menu.gameObject;
        shopBm.menu = menu;
        shopBm.buttonSound = Sound(shopBtn.gameObject, "popup_open");
        shopBtn.onClick.AddListener(shopBm.KnifeCustomize);

        // The coin counter, beside the home button.
        // The balance stops short of the shop button at the counter's right end; a long one gets smaller.
        var counter = Image("CoinCounter", hud.canvas, "toast_bg", TopLeft, ShopLayout.CounterAt, new Vector2(ShopLayout.CounterWidth, ShopLayout.CounterHeight), new Color(1f, 1f, 1f, 0.9f));
        // The background takes no taps itself; the plus button that BuildCoinShop adds under it is
        // an image of its own and still does.
        counter.raycastTarget = false;
        var balance = Label("Balance", counter.transform, "0", 46, new Vector2(0f, 0.5f), ShopLayout.BalanceAt, ShopLayout.BalanceSize, Palette.Gold, TextAnchor.MiddleLeft, bold: true, shadow: true);
        balance.resizeTextForBestFit = true;
        balance.resizeTextMinSize = 26;
        balance.resizeTextMaxSize = 46;
        Image("Coin", counter.transform, "coin", new Vector2(0f, 0.5f), ShopLayout.CounterCoinAt, ShopLayout.CounterCoinSize).raycastTarget = false;
        var cs = counter.gameObject.AddComponent<CoinScript>();
        cs.knifeState = hud.knife;
        cs.label = balance;
        cs.containKnife = cells;
        // The bump swells the counter to 1.18 of its size in 0.08 s and is back at 1 by 0.22 s.
        // The empty path means the animated object itself. The trigger name here must match the
        // one in the transition below, which can start from any state; the end of the clip leads
        // back to Idle.
        var bump = new AnimationClip("Bump").Scale("", (0f, 1f), (0.08f, 1.18f), (0.22f, 1f));
        counter.gameObject.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("Coins").Trigger("CoinCollected")
            .State("Idle").State("Collected", bump).Default("Idle")
            .Transition(AnimatorController.AnyState, "Collected", t => t.OnTrigger("CoinCollected"))
            .Transition("Collected", "Idle", t => t.AtEnd());
        parts.counter = cs;
        parts.counterRect = counter.rectTransform;
        cs.CoinSound = CoinSparkle();
        // The counter's catch zone sits in the world where the counter is drawn, for the coins to fly into.
        var catchZone = new GameObject("CoinCatch") { layer = CoinLayer };
        // CounterAt is measured from the canvas's top left corner with y upwards, while the
        // conversion takes a point measured from the bottom, hence the added Height. Half the
        // width and half the height then move from the corner to the centre: a counter at (20,
        // -30) sized 300 by 80 would give (170, Height - 70).
        catchZone.transform.position = CanvasSpace.CanvasToWorld(new Vector2(ShopLayout.CounterAt.X + ShopLayout.CounterWidth / 2f, CanvasSpace.Height + ShopLayout.CounterAt.Y - ShopLayout.CounterHeight / 2f));
        // A static body keeps the zone in place, and the trigger box below lets coins enter it
        // instead of bouncing off. Its size is in world units, not canvas units, so it does not
        // follow a change of the counter's layout size.
        catchZone.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var zoneBox = catchZone.AddComponent<BoxCollider2D>();
        zoneBox.isTrigger = true;
        zoneBox.size = new Vector2(1.3f, 0.5f);
        catchZone.AddComponent<CoinCatch>().counter = cs;

        BuildKnifeOffer(hud.knife, hud.panels, cs);
        BuildCoinShop(hud.knife, hud.panels, menuButtons, counter.transform);
        BuildInterPopup(gm, hud.panels);
        return parts;
    }

    /// <summary>
    /// Adds a silent source: playOnAwake is switched off, so the clip sounds only when something
    /// plays it. A caller wanting it at once must switch that back on, as CoinSparkle does. Each
    /// call adds another source, even if the object already has one.
    /// </summary>
    private static AudioSource Sound(GameObject go, string clip)
    {
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = AudioClip.Load(clip);
        return s;
    }

    /// <summary>A little burst where a coin lands in the counter.</summary>
    private static GameObject CoinSparkle()
    {
        GameObject go;
        // The sparkle is created and fully set up while the template scope is open; the scope
        // closes before the object is returned.
        using (Runtime.Current.TemplateScope())
        {
            go = new GameObject("CoinSparkle");
            var p = go.AddComponent<ParticleEmitter>();
            p.sprite = Sprites.Get("circle_soft");
            p.sortingOrder = KnifeLayout.HudOrder + 6;
            p.startColor = Palette.Gold;
            p.endColor = Color.FromBytes(0xFF, 0xF2, 0xB0);
            // One burst of 10 fits under the limit of 12 set below, so raising the burst means
            // raising maxParticles too. Unscaled time lets the sparkle run even while the level's
            // time is stopped.
            p.burstCount = 10;
            p.speed = new Vector2(1f, 2.5f);
            p.lifetime = new Vector2(0.25f, 0.5f);
            p.size = new Vector2(0.06f, 0.14f);
            p.maxParticles = 12;
            p.useUnscaledTime = true;
            // Sound hands its source back with playOnAwake off; turning it on ties the coin sound
            // to the sparkle's appearance, with no separate call to play it.
            Sound(go, "coin").playOnAwake = true;
        }
        return go;
    }

    /// <summary>
    /// Returns the menu script together with the grid, whose children are the knife cells. The
    /// panel carries the dimming image, the script and the animator, and the card named Frame is
    /// its child, so the clips at the end can fade one and scale the other.
    /// </summary>
    private static (KnifeMenu menu, Transform cells) BuildKnifeMenu(KnifeState knife, Transform canvas)
    {
        var panel = Fill("KnifeMenu", canvas);
        var dim = panel.gameObject.AddComponent<Image>();
        dim.color = Palette.Dim;
        // The Show and Hide clips find this card by the name "Frame". If it is renamed here, both
        // paths have to change with it, or the card no longer scales.
        var frame = Image("Frame", panel, "popup_frame", Center, ShopLayout.FrameAt, ShopLayout.FrameSize);
        Label("Title", frame.transform, "KNIVES", 96, Top, ShopLayout.TitleAt, ShopLayout.TitleSize, Palette.Ink, bold: true);
        var menu = panel.gameObject.AddComponent<KnifeMenu>();
        panel.gameObject.AddComponent<Overlay>();

        // The chosen knife, large, and whether it is the one in use. The knives here are the upright play
        // pictures, so that the tilt they rest at (or their spin) is the only turn they show.
        var stage = Image("PreviewStage", frame.transform, "circle_soft", Top, ShopLayout.StageAt, ShopLayout.StageSize, new Color(1f, 0.93f, 0.7f, 0.9f));
        stage.raycastTarget = false;
        var preview = Image("Preview", stage.transform, "knife_1", Center, Vector2.Zero, ShopLayout.PreviewSize);
        preview.raycastTarget = false;
        preview.preserveAspect = true;
        menu.preview = preview;
        menu.selectedLabel = Label("Selected", frame.transform, "SELECTED", 54, Top, ShopLayout.SelectedAt, ShopLayout.SelectedSize, Palette.Ink, bold: true);

        // The layout group places the cells, which is why they are created at zero. With four
        // fixed columns the 12 prices fill three rows; a thirteenth would start a fourth row and
        // has to fit in GridSize.
        var grid = Rect("Grid", frame.transform, Top, ShopLayout.GridAt, ShopLayout.GridSize);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = ShopLayout.GridCell;
        layout.spacing = ShopLayout.GridSpacing;
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 4;
        layout.childAlignment = TextAnchor.UpperCenter;
        menu.grid = grid;
        menu.gridSound = Sound(grid.gameObject, "coin");
        for (int n = 0; n < KnifePrices.Length; n++)
        {
            // The cell is named by the knife's number, counted from 0, but pictures are counted
            // from 1: cell "0" shows knife_1 and cell "11" shows knife_12. A new entry in
            // KnifePrices therefore also needs the next picture.
            var cellImg = Image(n.ToString(CultureInfo.InvariantCulture), grid, "item_cell", Center, Vector2.Zero, ShopLayout.GridCell);
            var button = cellImg.gameObject.AddComponent<Button>();
            button.targetGraphic = cellImg;
            var outline = cellImg.gameObject.AddComponent<Outline>();
            outline.effectColor = Color.FromBytes(0xFF, 0xD2, 0x2E);
            outline.effectDistance = ShopLayout.CellOutline;
            var frameSel = Image("SelectedFrame", cellImg.transform, "selected_frame", Center, Vector2.Zero, ShopLayout.CellChosenSize, Color.FromBytes(0xFF, 0xC8, 0x2E));
            // The frame, picture and price tag lie on top of the cell but take no taps, which
            // leaves the cell's own image as the button's surface.
            frameSel.raycastTarget = false;
            var pic = Image("Knife", cellImg.transform, "knife_" + (n + 1).ToString(CultureInfo.InvariantCulture), Center, ShopLayout.CellKnifeAt, ShopLayout.CellKnifeSize);
            pic.raycastTarget = false;
            pic.preserveAspect = true;
            var priceBg = Image("Price", cellImg.transform, "toast_bg", Bottom, ShopLayout.CellPriceAt, ShopLayout.CellPriceSize, new Color(1f, 1f, 1f, 0.92f));
            priceBg.raycastTarget = false;
            Image("Coin", priceBg.transform, "coin", new Vector2(0f, 0.5f), ShopLayout.CellCoinAt, ShopLayout.CellCoinSize).raycastTarget = false;
            // Four-digit prices keep clear of the coin beside them.
            var price = Label("Value", priceBg.transform, "0", 36, Center, ShopLayout.CellValueAt, ShopLayout.CellValueSize, Palette.Gold, bold: true);
            price.resizeTextForBestFit = true;
            price.resizeTextMinSize = 24;
            price.resizeTextMaxSize = 36;
            var bm = cellImg.gameObject.AddComponent<ButtonManager>();
            bm.knifeState = knife;
            bm.isKnife = true;
            // The cost comes from the same index as the cell's name, so cell "3" costs 300. The
            // label's "0" is only starting text; ButtonManager is given the label along with the
            // cost.
            bm.cost = KnifePrices[n];
            bm.menu = menu;
            bm.cellPicture = pic;
            bm.selectedFrame = frameSel.gameObject;
            bm.priceLabel = price;
            bm.buttonSound = Sound(cellImg.gameObject, "popup_open");
            bm.priceTag = priceBg.gameObject;
            cellImg.gameObject.AddComponent<KnifeSel>();
            button.onClick.AddListener(bm.KnifeSelect);
            ButtonManager.UpdateRotateKnife(pic.gameObject, pic.gameObject);
        }

        // "-price", floating up from a bought cell.
        var deduct = Label("Deduction", frame.transform, "-0", 76, Center, Vector2.Zero, ShopLayout.DeductionSize, Color.FromBytes(0xFF, 0x5A, 0x6E), bold: true, shadow: true);
        // The label pops to 1.2 of its size, settles, keeps full opacity until 0.8 s and is faded
        // out at 1.2 s, when the clip also deactivates it. Only the alpha is replaced, so the red
        // stays. No transition leads into this state: it has to be played by its name,
        // KnifeMenu.DeductState, once the label has been made active.
        var deductClip = new AnimationClip("Deduct")
            .Scale("", (0f, 0.6f), (0.15f, 1.2f), (0.3f, 1f))
            .Float("", (go, v) => { if (go.GetComponent<Text>() is { } t) t.color = t.color with { a = v }; }, (0f, 1f), (0.8f, 1f), (1.2f, 0f))
            .Active("", (0f, true), (1.2f, false));
        deduct.gameObject.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("Deduct")
            .State("Idle").State(KnifeMenu.DeductState, deductClip).Default("Idle");
        deduct.gameObject.SetActive(false);
        menu.deduction = deduct;

        var back = TextButton("BackBTN", frame.transform, "button_grey", "BACK", 60, Bottom, ShopLayout.BackAt, ShopLayout.BackSize, null);
        var backBm = back.gameObject.AddComponent<ButtonManager>();
        backBm.knifeState = knife;
        backBm.menu = menu;
        backBm.buttonSound = Sound(back.gameObject, "popup_open");
        // The menu shares the back button's source instead of adding a second one.
        menu.backSound = backBm.buttonSound;
        back.onClick.AddListener(backBm.KnifeCustomizeBack);

        // Opening scales the card from 0.6 past full size to 1.04 and back to 1 while the panel's
        // image fades up to the alpha of Palette.Dim. The fade stops at that value, not at 1, so
        // the scene stays visible behind the menu.
        var show = new AnimationClip("Show").Scale("Frame", (0f, 0.6f), (0.2f, 1.04f), (0.3f, 1f))
            .Float("", (go, v) => { if (go.GetComponent<Image>() is { } i) i.color = i.color with { a = v }; }, (0f, 0f), (0.2f, Palette.Dim.a));
        // Runs the opening backwards and then calls HideMenu by name at 0.2 s, just after the last
        // key at 0.18 s. If the clip is made longer, the event must move as well, or it will come
        // before the movement has ended.
        var hide = new AnimationClip("Hide").Scale("Frame", (0f, 1f), (0.18f, 0.5f))
            .Float("", (go, v) => { if (go.GetComponent<Image>() is { } i) i.color = i.color with { a = v }; }, (0f, Palette.Dim.a), (0.18f, 0f))
            .Event(0.2f, nameof(KnifeMenu.HideMenu));
        // Show is the default state, so the opening needs no trigger; closing is asked for with
        // BackTrigger, from whichever state is current.
        panel.gameObject.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("KnifeMenu").Trigger(KnifeMenu.BackTrigger)
            .State(KnifeMenu.ShowState, show).State("KnifeMenuHide", hide).Default(KnifeMenu.ShowState)
            .Transition(AnimatorController.AnyState, "KnifeMenuHide", t => t.OnTrigger(KnifeMenu.BackTrigger));
        panel.gameObject.SetActive(false);
        return (menu, grid);
    }

    /// <summary>The offer of a knife the coins now cover.</summary>
    private static void BuildKnifeOffer(KnifeState knife, Transform canvas, CoinScript counter)
    {
        var (box, frame) = Panel(canvas, "KnifeOffer", "NEW KNIFE!", ShopLayout.OfferWidth, ShopLayout.OfferHeight, "unlock", raised: true);
        var glow = Image("Glow", frame, "circle_soft", Top, ShopLayout.GlowAt, ShopLayout.GlowSize, new Color(1f, 0.9f, 0.55f, 0.9f));
        glow.raycastTarget = false;
        // The starting picture and the starting price of 100 belong together: they are those of
        // knife number 1, whose picture is knife_2. The counter is given both below, so that they
        // can be changed to suit the knife on offer.
        var pic = Image("Knife", glow.transform, "knife_2", Center, Vector2.Zero, ShopLayout.OfferKnifeSize);
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        var priceRow = Rect("Price", frame, Top, ShopLayout.OfferPriceAt, ShopLayout.OfferPriceSize);
        Image("Coin", priceRow, "coin", new Vector2(0f, 0.5f), ShopLayout.OfferCoinAt, ShopLayout.OfferCoinSize).raycastTarget = false;
        // Gold on the white card needs a dark edge to be read.
        var price = Outlined(Label("Value", priceRow, "100", 64, Center, ShopLayout.OfferValueAt, ShopLayout.OfferValueSize, Palette.Gold, bold: true), 4f);
        var buy = TextButton("ButtonBuyKnife", frame, "button_green", "BUY", 72, Bottom, ShopLayout.BuyAt, ShopLayout.BuySize, null);
        Wire(knife, buy, box, b => b.BuyKnife);
        var later = TextButton("ButtonLater", frame, "button_grey", "LATER", 60, Bottom, ShopLayout.LaterAt, ShopLayout.LaterSize, null);
        // Wired by hand because CloseObject needs to be told which object to close, while Wire
        // takes a handler without arguments, such as BuyKnife.
        var laterBm = later.gameObject.AddComponent<ButtonManager>();
        laterBm.knifeState = knife;
        later.onClick.AddListener(() => laterBm.CloseObject(box.gameObject));
        box.gameObject.AddComponent<HoldsLevelTime>();
        box.gameObject.AddComponent<TapGuard>();
        counter.boxBuyKnife = box.gameObject;
        counter.offerPicture = pic;
        counter.offerPrice = price;
        box.gameObject.SetActive(false);
    }

    /// <summary>The coin shop: the store's products, the remove-adverts and the special pack.</summary>
    private static void BuildCoinShop(KnifeState knife, Transform canvas, Transform menuButtons, Transform counter)
    {
        var (box, frame) = Panel(canvas, "CoinShop", "SHOP", ShopLayout.CoinShopWidth, ShopLayout.CoinShopHeight, "popup_open");
        (string name, string caption, string price)[] products =
        [
            ("coins_small", "1,000 COINS", "$0.99"), ("coins_big", "6,000 COINS", "$4.99"),
            ("remove_ads", "REMOVE ADS", "$2.99"), ("special_pack", "SPECIAL PACK", "$6.99"),
        ];
        // The position in the list decides more than the order on screen: the first two rows get
        // the coin stack, row 2 the advert icon and CheckBuyRemoveAd, row 3 the star and
        // CheckSpecialPack. Inserting a product before the end means changing these tests too.
        for (int i = 0; i < products.Length; i++)
        {
            var (name, caption, priceText) = products[i];
            // Rows hang downwards from the card's top, one step apart: with a top of 200 and a
            // step of 150 they would sit at -200, -350, -500 and -650.
            var row = Image("Product_" + name, frame, "toast_bg", Top, new Vector2(0, -ShopLayout.ProductTop - i * ShopLayout.ProductStep), ShopLayout.ProductSize, new Color(1f, 1f, 1f, 0.9f));
            Image("Icon", row.transform, i < 2 ? "coin_stack" : i == 2 ? "icon_ad_video" : "star_full", new Vector2(0f, 0.5f), ShopLayout.ProductIconAt, ShopLayout.ProductIconSize).raycastTarget = false;
            Label("Caption", row.transform, caption, 48, new Vector2(0f, 0.5f), ShopLayout.ProductCaptionAt, ShopLayout.ProductCaptionSize, Palette.Cream, TextAnchor.MiddleLeft, bold: true);
            var btn = TextButton("Buy", row.transform, "button_green", priceText, 46, new Vector2(1f, 0.5f), ShopLayout.ProductBuyAt, ShopLayout.ProductBuySize, null);
            var product = btn.gameObject.AddComponent<ProductButton>();
            product.Name = name;
            // Takes the first text under the button, which is its caption, so the script holds the
            // very label that shows the price.
            product.price = btn.GetComponentInChildren<Text>();
            btn.onClick.AddListener(product.OnClick);
            if (i == 2) row.gameObject.AddComponent<CheckBuyRemoveAd>().knifeState = knife;
            if (i == 3) row.gameObject.AddComponent<CheckSpecialPack>().knifeState = knife;
        }
        Label("Note", frame, "No store on this device yet.", 38, Bottom, ShopLayout.NoteAt, ShopLayout.NoteSize, Palette.Ink);
        var close = TextButton("ButtonCloseShop", frame, "button_grey", "CLOSE", 60, Bottom, ShopLayout.CloseAt, ShopLayout.CloseSize, null);
        close.onClick.AddListener(() => box.gameObject.SetActive(false));
        box.gameObject.SetActive(false);

        // The offers in the menu state: a plus on the counter, remove adverts and the special pack.
        var plus = IconButton("ButtonCoinShop", counter, "icon_shop", new Vector2(1f, 0.5f), ShopLayout.PlusAt, ShopLayout.PlusSize, null);
        // Like the other offers, the shop opens from the menu state only, not in the middle of a level.
        plus.gameObject.AddComponent<MenuOnly>().group = Group(plus.gameObject);
        var opener = plus.gameObject.AddComponent<CoinShopClick>();
        // One opener serves three buttons: the two offers below call the same component, although
        // it sits on the plus, so removing the plus would break them as well.
        opener.shopCoinBox = box.gameObject;
        plus.onClick.AddListener(opener.ButShopCoinClick);
        var noAds = TextButton("ButtonNoAds", menuButtons, "button_blue", "NO ADS", 42, new Vector2(1f, 0.5f), ShopLayout.NoAdsAt, ShopLayout.MenuTextButtonSize, null);
        noAds.gameObject.AddComponent<CheckBuyRemoveAd>().knifeState = knife;
        noAds.onClick.AddListener(opener.ButShopCoinClick);
        var pack = TextButton("ButtonSpecialPack", menuButtons, "button_pink", "SPECIAL", 42, new Vector2(1f, 0.5f), ShopLayout.SpecialAt, ShopLayout.MenuTextButtonSize, null);
        pack.gameObject.AddComponent<CheckSpecialPack>().knifeState = knife;
        pack.onClick.AddListener(opener.ButShopCoinClick);
    }

    /// <summary>The interstitial popup: a "Loading" card shown before an advert.</summary>
    private static void BuildInterPopup(GameManager gm, Transform canvas)
    {
        var (box, frame) = Panel(canvas, "InterPopup", "PLEASE WAIT", ShopLayout.WaitWidth, ShopLayout.WaitHeight, "popup_open");
        var text = Label("Loading", frame, "Loading.", 70, Center, ShopLayout.WaitTextAt, ShopLayout.WaitTextSize, Palette.Ink, bold: true);
        var loading = text.gameObject.AddComponent<TextLoading>();
        // Both the text script and the game manager hold this box. It starts inactive, so the card
        // stays out of sight until something activates it.
        loading.containBox = box.gameObject;
        gm.interPopupBox = box.gameObject;
        box.gameObject.SetActive(false);
    }
}

/// <summary>The counter's catch zone in the world: coins flying into it land in the counter.</summary>
public sealed class CoinCatch : Component
{
    public CoinScript? counter;

    /// <summary>
    /// Acts only on objects tagged "Coin", because other things may enter the zone. The counter
    /// must be set and still alive, since coins can be in flight while the scene is being torn
    /// down; otherwise the coin is left alone. From here on the coin object is TakeCoin's to deal
    /// with.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (counter is not null && counter.IsAlive() && other.gameObject.CompareTag("Coin")) counter.TakeCoin(other.gameObject);
    }
}

/// <summary>Shows its group only in the scene's menu state (before the first tap of a level).</summary>
public sealed class MenuOnly : Component
{
    /// <summary>
    /// Set by the builder right after the component is added; while it is null, Update does
    /// nothing.
    /// </summary>
    public CanvasGroup? group;

    protected override void Update()
    {
        if (group is null) return;
        // All three conditions must hold. With no current GameManager the pattern fails, so the
        // buttons count as outside the menu state and fade away.
        bool menu = GameManager.Current is { } gm && gm.State == KnifeLevel.Waiting && gm.CameraPlayable == 0;
        float target = menu ? 1f : 0f;
        // Moves the alpha by 5 a second, so a full fade takes 0.2 s, or about 12 frames at 60 a
        // second. MoveTowards lands exactly on the target, which makes the exact comparison
        // dependable, and unscaled time keeps the fade going while level time is stopped.
        if (group.alpha != target) group.alpha = MathUtil.MoveTowards(group.alpha, target, 5f * Time.unscaledDeltaTime);
        // Taps are switched at once, without waiting for the fade, so a button that is still
        // fading out can no longer be pressed.
        group.blocksRaycasts = menu;
        group.interactable = menu;
    }
}
