/*
 * Builds the drink scene's customisation controls and wires them together. Build first makes the
 * four folded panels through Panel, each with a cell template from CellTemplate, then the side
 * buttons, whose clicks go straight to the panels' handlers and whose glow objects the panels
 * receive as highlightGO. The tutorial hands follow, since they hang on the toppings button and on
 * the topping list. The panels, popups and tutorial go back to the caller as one Parts record.
 * DriftingClouds is called separately and sets up a BackdropDrift, which checks the background's
 * sprite each frame to show or hide the clouds.
 */
using System.Numerics;
using Tiltini.Cocktail.Panels;
using Tiltini.Cocktail.Popups;
using Tiltini.Cocktail.Tutorial;
using Tiltini.Core;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Cocktail.Scenes;

/// <summary>
/// The drink scene's customisation: the four panel buttons down the sides, the panels that fold out
/// below them (backgrounds, glasses and decorations on the left, one at a time; toppings on the right,
/// on their own), the unlock and notice popups, the first-drink hands and the drifting clouds.
/// </summary>
public static class GamePlayPanels
{
    /// <summary>Layout in canvas pixels: the side columns, the panels' width and how far down they may fold.</summary>
    public const float ButtonSize = 150, ColumnInset = 36, RowStep = 174, PanelWidth = 190, PanelInset = 26, PanelBottom = 1720;
    /// <summary>
    /// A list is 170 wide (PanelWidth less 10 on each side), so a cell of 160 leaves 5 beside it. A
    /// wider cell needs a wider panel.
    /// </summary>
    public static readonly Vector2 CellSize = new(160, 160);
    public const float CellSpacing = 12, FoldSeconds = 0.3f, DecorAnchorScale = 0.6f;

    /// <summary>Backgrounds whose sky has clouds drifting across it, by catalogue id.</summary>
    public static readonly int[] DriftingBackgrounds = [1];

    /// <summary>
    /// Background, glass and decoration panels are also stored on the screen by Build; the topping
    /// panel, the popups and the tutorial leave Build only through this record.
    /// </summary>
    public sealed record Parts(BackgroundUI backgrounds, GlassUI glasses, ToppingUI toppings, DecorateUI decorations,
        PopupUnlockItem unlock, PopupNoti notice, TutorialManager tutorial);

    /// <summary>
    /// The order matters: a button needs its panel's click handler, and a hand needs the button or
    /// list it hangs on. The topping anchor is supplied by the caller, while the decoration anchor
    /// is made here.
    /// </summary>
    public static Parts Build(GameScreen screen, Transform inGame, Transform popupCanvas, Transform toppingAnchor)
    {
        // Top of button row i, measured down from the canvas top: Row(0) = -36, Row(1) = -210,
        // Row(2) = -384, Row(3) = -558.
        float Row(int i) => -ColumnInset - i * RowStep;

        // Left: background, glass and decoration, each folding out in the same place below the column.
        float leftTop = Row(4) + RowStep - ButtonSize - 24;
        // The three left panels share one top of -732: the decoration button on Row(3) ends at
        // -558 - 150 = -708, and 24 of gap follows. They overlap exactly, so only one may be open
        // at a time.
        var bg = Panel<BackgroundUI>("BackgroundPanel", inGame, TopLeft, new Vector2(PanelInset, leftTop));
        bg.bgTemplate = CellTemplate<BackgroundItem>("BackgroundCell");
        var glass = Panel<GlassUI>("GlassPanel", inGame, TopLeft, new Vector2(PanelInset, leftTop));
        glass.glassTemplate = CellTemplate<GlassItem>("GlassCell");
        var decor = Panel<DecorateUI>("DecorPanel", inGame, TopLeft, new Vector2(PanelInset, leftTop));
        decor.decorTemplate = CellTemplate<DecorateItem>("DecorCell");
        // A world object outside the canvas, since decorations are drawn with the glass. It ends
        // up at y = -0.75 + 2.8 = 2.05, so moving the glass in DrinkLayout moves it too.
        decor.decorParent = new GameObject("DecorAnchor").transform;
        decor.decorParent.position = DrinkLayout.GlassPosition + new Vector3(0, 2.8f, 0);
        // A decoration takes its own squat scale under the anchor; the anchor brings it to the glass's size.
        decor.decorParent.localScale = new Vector3(DecorAnchorScale);

        // Right, below the camera and controls buttons: the toppings.
        float rightTop = Row(3) + RowStep - ButtonSize - 24;
        // One row higher than the left panels, at -558, because the last button above it is on
        // Row(2). The x offset is negative as it counts inwards from the right edge.
        var topping = Panel<ToppingUI>("ToppingPanel", inGame, TopRight, new Vector2(-PanelInset, rightTop));
        topping.toppingTemplate = CellTemplate<ToppingItemUI>("ToppingCell");
        topping.toppingParent = toppingAnchor;

        // PanelButton returns the glow and not the button, which is what highlightGO needs.
        bg.highlightGO = PanelButton("ButtonBackground", inGame, "icon_background", TopLeft, new Vector2(ColumnInset, Row(1)), bg.OnClick_Bg);
        glass.highlightGO = PanelButton("ButtonGlass", inGame, "icon_glass", TopLeft, new Vector2(ColumnInset, Row(2)), glass.OnClick_Glass);
        decor.highlightGO = PanelButton("ButtonDecor", inGame, "icon_decor", TopLeft, new Vector2(ColumnInset, Row(3)), decor.OnClick_Decor);
        // Built in two steps, unlike the left buttons, because the first tutorial hand needs the
        // button itself as its parent.
        var toppingButton = IconButton("ButtonTopping", inGame, "icon_topping", TopRight, new Vector2(-ColumnInset, Row(2)), ButtonSize, topping.OnClick_Topping);
        topping.highlightGO = Highlight(toppingButton.transform);

        screen.background_UI = bg;
        screen.glass_UI = glass;
        screen.decorate_UI = decor;

        // The first drink's hands: under the toppings button, then under the first topping of the open panel.
        var tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        tutorial.imgHandStep1 = Hand("HandStep1", toppingButton.transform, new Vector2(18, -128));
        // The second hand sits in the list's viewport and scrolls with the list, staying on the first topping.
        var viewport = (RectTransform)topping.bodyGO!.transform;
        // The list has 4 of padding above its first cell, so that cell spans 4 to 164 from the
        // top. A hand starting at 138 overlaps its lowest 26.
        var handOnList = new Vector2(18, -138);
        tutorial.imgHandStep2 = Hand("HandStep2", viewport, handOnList);
        var follow = tutorial.imgHandStep2.gameObject.AddComponent<ScrollFollower>();
        follow.content = topping.content!.rectTransform;
        follow.restPosition = handOnList;

        return new Parts(bg, glass, topping, decor, UnlockPopup(popupCanvas), NoticePopup(popupCanvas), tutorial);
    }

    /// <summary>A band of clouds that drifts across the skies of <see cref="DriftingBackgrounds"/>, just in front of the background.</summary>
    public static BGMove DriftingClouds(SpriteRenderer background)
    {
        // The watcher sits on this root and the clouds on a child. On the clouds themselves it
        // would stop running once it had hidden them, and could not show them again.
        var root = new GameObject("Backdrop");
        var drift = root.AddComponent<BackdropDrift>();
        drift.background = background;
        var bgs = Data.DataManager.Instance.GetAsset<Data.Background>();
        // Looked up once, so the catalogue must be loaded before this call. An id without an item
        // or a picture gives null, which OfType drops; with nothing found the list is empty and
        // the clouds stay hidden.
        drift.sprites = DriftingBackgrounds.Select(i => bgs?.GetItem(i)?.imgBg.Sprite).OfType<Sprite>().ToArray();
        var clouds = WorldSprite("DriftingClouds", root.transform, "bg_clouds", new Vector3(0, 3.2f, 0), DrinkLayout.BackgroundOrder + 1);
        drift.drifting = clouds.gameObject;
        clouds.gameObject.SetActive(false);
        return clouds.gameObject.AddComponent<BGMove>();
    }

    /// <summary>
    /// Makes one folded panel: a frame, a masked viewport inside it and a list that grows with its
    /// cells. The caller still has to set the cell template and the highlight.
    /// </summary>
    private static T Panel<T>(string name, Transform parent, Vector2 anchor, Vector2 position) where T : CustomisePanel, new()
    {
        // The position is negative, so this is the room left down to PanelBottom: 1720 - 732 = 988
        // for the left panels and 1720 - 558 = 1162 for the toppings. Both kinds therefore stop at
        // the same line.
        float maxHeight = PanelBottom + position.Y;
        var rect = Rect(name, parent, anchor, position, new Vector2(PanelWidth, 0));
        var back = rect.gameObject.AddComponent<Image>();
        back.sprite = Sprites.Get("panel_bg");
        back.type = Platform.UI.Image.Type.Sliced;
        var group = Group(rect.gameObject, visible: false);

        var viewport = Fill("Viewport", rect, 10, 12, 10, 12);
        viewport.gameObject.AddComponent<Image>().sprite = Sprites.Get("white");
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var content = Rect("Content", viewport, Top, Vector2.Zero, new Vector2(PanelWidth - 20, 0));
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = CellSpacing;
        list.padding = new RectOffset(0, 0, 4, 4);
        list.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;

        var panel = rect.gameObject.AddComponent<T>();
        panel.width = PanelWidth;
        panel.minHeight = 0;
        panel.maxHeight = maxHeight;
        panel.duration = FoldSeconds;
        panel.rtf = rect;
        panel.canvasGroup = group;
        panel.content = content.gameObject;
        panel.bodyGO = viewport.gameObject;
        panel.culling = viewport.gameObject.AddComponent<CellCulling>();
        panel.culling.viewport = viewport;
        panel.culling.content = content;
        // One cell and its gap, 160 + 12 = 172, so the margin equals a single step of the list.
        panel.culling.margin = CellSize.Y + CellSpacing;
        // The folded state is set in two places, the transparent group on the panel and this
        // inactive body, and both have to change when it opens.
        viewport.gameObject.SetActive(false);
        return panel;
    }

    private static GameObject PanelButton(string name, Transform parent, string icon, Vector2 anchor, Vector2 position, Action onClick) =>
        Highlight(IconButton(name, parent, icon, anchor, position, ButtonSize, onClick).transform);

    /// <summary>The glow round a panel's button while its panel is open.</summary>
    private static GameObject Highlight(Transform button)
    {
        // At 150 + 46 = 196 across, the glow reaches 23 beyond the button on each side. It lies on
        // top of the button, so it must ignore the pointer or it would take the taps meant for it.
        var glow = Image("Open", button, "selected_frame", Center, Vector2.Zero, new Vector2(ButtonSize + 46, ButtonSize + 46));
        glow.raycastTarget = false;
        glow.gameObject.SetActive(false);
        return glow.gameObject;
    }

    private static Image Hand(string name, Transform parent, Vector2 position)
    {
        var hand = Image(name, parent, "hand_point", Top, position, new Vector2(150, 176));
        hand.raycastTarget = false;
        // Loops of -1 repeat without end and Yoyo plays every second pass backwards, so the hand
        // swings between its normal size and 1.12, 0.9 s there and back.
        hand.transform.DOScale(1.12f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        hand.gameObject.SetActive(false);
        return hand;
    }

    /// <summary>A cell: the card, the item's icon, and the lock that covers it for items the player does not own.</summary>
    private static GameObject CellTemplate<T>(string name) where T : ItemInGameBase, new()
    {
        // Held until the method returns, so the lock and its marks are created in the same scope
        // as the cell.
        using var _ = Runtime.Current.TemplateScope();
        var cell = new GameObject(name, rect: true);
        cell.rectTransform.sizeDelta = CellSize;
        var card = cell.AddComponent<Image>();
        card.sprite = Sprites.Get("item_cell");
        card.type = Platform.UI.Image.Type.Sliced;
        var icon = Image("Icon", cell.transform, null, Center, new Vector2(0, 3), CellSize - new Vector2(40, 40));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var item = cell.AddComponent<T>();
        item.imgIcon = icon;
        var button = cell.AddComponent<Button>();
        button.targetGraphic = card;
        button.onClick.AddListener(item, nameof(ItemInGameBase.OnClick_Item));

        // The cover lies over the card and has a button of its own, so while it is active a tap
        // goes to OnClick_Lock and not to OnClick_Item. The padlock and video marks ignore the
        // pointer to let taps through to it.
        var cover = Fill("Lock", cell.transform, 7, 9, 7, 5).gameObject.AddComponent<Image>();
        cover.sprite = Sprites.Get("toast_bg");
        cover.type = Platform.UI.Image.Type.Sliced;
        cover.color = new Color(1, 1, 1, 0.8f);
        Image("Padlock", cover.transform, "icon_lock", Center, new Vector2(0, 10), new Vector2(84, 84)).raycastTarget = false;
        Image("Video", cover.transform, "icon_ad_video", BottomRight, new Vector2(-8, 8), new Vector2(50, 50)).raycastTarget = false;
        var unlock = cover.gameObject.AddComponent<Button>();
        unlock.targetGraphic = cover;
        unlock.onClick.AddListener(item, nameof(ItemInGameBase.OnClick_Lock));
        cover.gameObject.SetActive(false);
        item.lockGO = cover.gameObject;
        cell.AddComponent<PoolElement>();
        return cell;
    }

    private static PopupUnlockItem UnlockPopup(Transform canvas)
    {
        var root = Fill("PopupUnlockItem", canvas);
        var popup = root.gameObject.AddComponent<PopupUnlockItem>();
        // PopupUnlockItem.OnBack reads this group's blocksRaycasts to tell whether the popup is
        // shown; without a group the back key would pass it by.
        popup.canvasGroup = Group(root.gameObject, visible: false);
        root.gameObject.AddComponent<Overlay>();
        FillImage("Dim", root, null, Palette.Dim);
        // Kept apart from the dim layer because the popup's opening and closing tweens scale
        // tfContent: the box bounces while the dim still fills the screen.
        var content = Rect("Content", root, Center, new Vector2(0, 60), new Vector2(900, 1060));
        var frame = content.gameObject.AddComponent<Image>();
        frame.sprite = Sprites.Get("popup_frame");
        frame.type = Platform.UI.Image.Type.Sliced;
        popup.tfContent = content;
        popup.tmpTtile = Label("Title", content, "", 64, Top, new Vector2(0, -60), new Vector2(780, 190), Palette.Ink, bold: true);
        var itemFrame = Image("ItemFrame", content, "item_cell", Top, new Vector2(0, -280), new Vector2(420, 420));
        itemFrame.raycastTarget = false;
        popup.imgItem = Image("Item", itemFrame.transform, null, Center, new Vector2(0, 6), new Vector2(320, 320));
        popup.imgItem.preserveAspect = true;
        popup.imgItem.raycastTarget = false;
        var unlock = TextButton("ButtonUnlock", content, "button_green", "Unlock", 66, Bottom, new Vector2(0, 80), new Vector2(620, 180), popup.OnBtnUnlockClick);
        // The caption steps aside for the video mark, which says what unlocking costs.
        ((RectTransform)unlock.transform.Find("Label")!).anchoredPosition += new Vector2(50, 0);
        Image("Video", unlock.transform, "icon_ad_video", new Vector2(0f, 0.5f), new Vector2(70, 8), new Vector2(110, 110)).raycastTarget = false;
        // The positive offsets push the button 40 out past the frame's top right corner.
        IconButton("ButtonClose", content, "icon_close", TopRight, new Vector2(40, 40), 130, popup.OnBtnCloseClick);
        return popup;
    }

    /// <summary>
    /// Unlike the unlock popup it has no dim layer and no overlay, and its pill ignores the
    /// pointer. The text is a child of the pill, so the pop-in scales both together.
    /// </summary>
    private static PopupNoti NoticePopup(Transform canvas)
    {
        var root = Fill("PopupNoti", canvas);
        var popup = root.gameObject.AddComponent<PopupNoti>();
        popup.canvasGroup = Group(root.gameObject, visible: false);
        var pill = Image("Content", root, "toast_bg", Center, new Vector2(0, -360), new Vector2(820, 170));
        pill.raycastTarget = false;
        popup.tfContent = pill.rectTransform;
        popup.tmpTtile = Label("Text", pill.transform, "", 56, Center, Vector2.Zero, new Vector2(780, 150), Palette.Cream, bold: true);
        return popup;
    }
}

/// <summary>Shows the drifting backdrop while the background behind the glass is one that has it.</summary>
public sealed class BackdropDrift : Component
{
    public SpriteRenderer? background;
    public GameObject? drifting;
    public Sprite[] sprites = [];

    /// <summary>
    /// Runs after the frame's Update calls, so a background changed in one of them gets or loses
    /// its clouds in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (background is null || drifting is null) return;
        // A hidden background counts as off even if its sprite matches. The list filled by
        // DriftingClouds holds no nulls, so a background without a sprite finds no match.
        bool on = background.gameObject.activeInHierarchy && Array.IndexOf(sprites, background.sprite) >= 0;
        if (drifting.activeSelf != on) drifting.SetActive(on);
    }
}
