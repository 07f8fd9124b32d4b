/*
 * Builds the drink list screen in code. Build lays out the background, the top bar, the scrolling
 * grid and the rating prompt on one canvas, then hands the finished pieces to a JuiceScreen
 * component. The grid is left empty here; JuiceCellTemplate and NativeCellTemplate make the two
 * kinds of cell it can be filled with, both of CellSize so that they fit the same columns.
 * RatePrompt builds a hidden popup and returns its RateUs. Later siblings draw over earlier ones,
 * so the prompt has to be added after the list it covers.
 */
using System.Numerics;
using Tiltini.Services;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Cocktail.Scenes;

/// <summary>"ChooseJuice": a scrolling grid of drink cells, the back button and the rating prompt.</summary>
public static class ChooseJuiceScene
{
    /// <summary>
    /// Three of these fill a row: 3 x 300, two gaps of 30 and 25 of padding on each side make 1010
    /// of the viewport's 1040. A wider cell needs the spacing or the padding cut.
    /// </summary>
    public static readonly Vector2 CellSize = new(300, 410);

    public static void Build()
    {
        MainCamera();
        var canvas = Canvas("Canvas").transform;
        FillImage("Background", canvas, "bg_7");
        FillImage("Tint", canvas, null, new Color(1f, 0.97f, 0.93f, 0.35f)).raycastTarget = false;

        // Made before the widgets because the back button takes its Back_Scene as handler. Its own
        // fields are filled at the end of Build, once the list and the templates exist.
        var screen = new GameObject("JuiceScreen").AddComponent<JuiceScreen>();

        // Top bar.
        var bar = Image("TopBar", canvas, "panel_bg", Top, new Vector2(0, -20), new Vector2(1040, 200));
        // Shifted 60 to the right and 820 wide, the title runs from 170 to 990 across the 1040
        // bar, which leaves the first 170 to the back button (20 inset plus 150).
        Label("Title", bar.transform, "Choose your drink", 72, Center, new Vector2(60, 6), new Vector2(820, 120), Palette.Ink, bold: true);
        IconButton("ButtonBack", bar.transform, "icon_back", new Vector2(0f, 0.5f), new Vector2(20, 0), 150, screen.Back_Scene);

        // The list.
        var viewport = Rect("Viewport", canvas, Top, new Vector2(0, -240), new Vector2(1040, 1500));
        // The mask clips the cells to this image's shape, so the picture is needed even though
        // showMaskGraphic keeps it from being painted.
        var maskImg = viewport.gameObject.AddComponent<Image>();
        maskImg.sprite = Sprites.Get("white");
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Starts with no height: the size fitter gives it the height the grid asks for, so the
        // scrolling range follows the number of cells.
        var content = Rect("Content", viewport, Top, Vector2.Zero, new Vector2(1040, 0));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(30, 34);
        grid.padding = new RectOffset(25, 25, 30, 60);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        // A wheel notch moves half a row: the whole list in about a dozen notches, and no cell jumps out of sight.
        scroll.scrollSensitivity = (CellSize.Y + grid.spacing.Y) / 2f;

        screen.content = content.gameObject;
        screen.juiceTemplate = JuiceCellTemplate();
        screen.nativeAdTemplate = NativeCellTemplate();
        screen.rateUs = RatePrompt(canvas);
    }

    private static GameObject JuiceCellTemplate()
    {
        // The scope is held until the method returns, so the cell, its children and its components
        // are all created inside it.
        using var _ = Runtime.Current.TemplateScope();
        var cell = new GameObject("JuiceCell", rect: true);
        cell.rectTransform.sizeDelta = CellSize;
        var frame = cell.AddComponent<Image>();
        frame.sprite = Sprites.Get("juice_cell");
        // Slicing needs a sprite with a border; a missing or borderless picture keeps the default
        // image type.
        if (frame.sprite is { hasBorder: true }) frame.type = Platform.UI.Image.Type.Sliced;
        // The base and the icon lie over the frame but ignore the pointer, so a tap on them
        // reaches the frame, which is the button's target graphic.
        var baseImg = FillImage("Base", cell.transform, "juice_cell_base");
        baseImg.raycastTarget = false;
        var icon = Image("Icon", cell.transform, null, Center, new Vector2(0, 40), new Vector2(210, 286));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var name = Label("Name", cell.transform, "", 36, Bottom, new Vector2(0, 14), new Vector2(280, 84), Palette.Ink, bold: true);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 22;
        name.resizeTextMaxSize = 36;
        var item = cell.AddComponent<JuiceItem>();
        item.imgIcon = icon;
        item.baseImg = baseImg;
        item.tmpName = name;
        var button = cell.AddComponent<Button>();
        button.targetGraphic = frame;
        // The handler is given as a component and a method name; nameof keeps the name in step if
        // the method is renamed.
        button.onClick.AddListener(item, nameof(JuiceItem.OnClick_Item));
        cell.AddComponent<Core.PoolElement>();
        return cell;
    }

    private static GameObject NativeCellTemplate()
    {
        using var _ = Runtime.Current.TemplateScope();
        var cell = new GameObject("NativeAdCell", rect: true);
        cell.rectTransform.sizeDelta = CellSize;
        cell.AddComponent<Image>().sprite = Sprites.Get("native_ad_cell");
        var native = cell.AddComponent<JuiceItemNative>();
        native.headline = Label("Headline", cell.transform, "", 30, Top, new Vector2(0, -20), new Vector2(260, 60));
        native.advertiser = Label("Advertiser", cell.transform, "", 24, Center, Vector2.Zero, new Vector2(260, 40));
        native.cta = Label("Cta", cell.transform, "", 28, Bottom, new Vector2(0, 20), new Vector2(260, 50));
        // Both ad pictures are RawImages, which show a texture directly, where the drink cells use
        // sprites.
        native.bigIcon = Rect("BigIcon", cell.transform, Center, new Vector2(0, 60), new Vector2(200, 120)).gameObject.AddComponent<RawImage>();
        native.smallIconChoice = Rect("SmallIcon", cell.transform, TopRight, new Vector2(-10, -10), new Vector2(40, 40)).gameObject.AddComponent<RawImage>();
        cell.AddComponent<Core.PoolElement>();
        return cell;
    }

    /// <summary>The rating prompt: five stars; fewer than five reveal a feedback box and a close button.</summary>
    private const float RateOpenHeight = 1000f, RateShutHeight = 500f;

    /// <summary>
    /// The caller keeps the returned RateUs to open the prompt, whose root is left inactive. The
    /// back key reaches rate.OnBack through the overlay.
    /// </summary>
    public static RateUs RatePrompt(Transform canvas)
    {
        var root = Fill("RateUs", canvas);
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = Palette.Dim;
        var rate = root.gameObject.AddComponent<RateUs>();
        var overlay = root.gameObject.AddComponent<Overlay>();
        overlay.takesBack = true;
        overlay.onBack.AddListener(rate.OnBack);
        rate.goldStar = Sprites.Get("star_full");
        rate.silverStar = Sprites.Get("star_empty");

        // Hung from its top edge: it opens as tall as the stars need and grows downwards when a low rating
        // brings the feedback area and the close button.
        var frame = Image("Frame", root, "popup_frame", Center, new Vector2(0, 60 + RateOpenHeight / 2f), new Vector2(940, RateShutHeight));
        // With the pivot on the top edge, the position 60 + 500 = 560 is where that edge stays.
        // Shut, the frame reaches from 560 down to 60 above the middle; open, down to -440, which
        // centres it on 60.
        frame.rectTransform.pivot = new Vector2(0.5f, 1f);
        rate.frame = frame.rectTransform;
        rate.openHeight = RateOpenHeight;
        Label("Title", frame.transform, "Enjoying Tiltini?", 74, Top, new Vector2(0, -70), new Vector2(840, 110), Palette.Ink, bold: true);
        Label("Question", frame.transform, "Tap a star to rate your drinks", 44, Top, new Vector2(0, -190), new Vector2(840, 80), Palette.Ink);
        for (int i = 0; i < 5; i++)
        {
            // The five centres lie at x = -340, -170, 0, 170 and 340, leaving 20 between stars 150
            // wide. No handler is given here: RateUs gets each star through btnArray and its
            // picture through imgArray, and both lists must keep the same order, with Star1 at
            // index 0.
            var star = Button("Star" + (i + 1), frame.transform, "star_empty", Top, new Vector2(-340 + i * 170, -310), new Vector2(150, 150), null);
            rate.btnArray.Add(star);
            rate.imgArray.Add((Image)star.targetGraphic!);
            star.colorTint = false;
        }
        var input = Rect("Feedback", frame.transform, Top, new Vector2(0, -520), new Vector2(820, 220));
        var box = input.gameObject.AddComponent<Image>();
        box.sprite = Sprites.Get("panel_bg");
        if (box.sprite is { hasBorder: true }) box.type = Platform.UI.Image.Type.Sliced;
        // Tinted, so the box stands out from the white prompt as a place to write.
        box.color = new Color(0.93f, 0.91f, 1f);
        var field = input.gameObject.AddComponent<InputField>();
        field.textComponent = Label("Text", input, "", 40, Center, Vector2.Zero, new Vector2(760, 180), Palette.Ink, TextAnchor.UpperLeft);
        // A long message shrinks to stay inside its box instead of running on under the close button.
        field.textComponent.resizeTextForBestFit = true;
        field.textComponent.resizeTextMinSize = 20;
        field.textComponent.resizeTextMaxSize = 40;
        field.placeholder = Label("Placeholder", input, "Tell us what would make it better…", 40, Center, Vector2.Zero, new Vector2(760, 180), new Color(0.23f, 0.16f, 0.36f, 0.5f), TextAnchor.UpperLeft);
        field.characterLimit = 280;
        // The box hangs 520 below the frame's top, beyond the shut height of 500, so it stays
        // inactive until the frame has room for it.
        input.gameObject.SetActive(false);
        rate.inputGo = input.gameObject;

        var close = TextButton("ButtonClose", frame.transform, "button_green", "Close", 60, Bottom, new Vector2(0, 70), new Vector2(520, 160), null);
        // Hidden by zero scale, not by deactivating it, so it can be grown into view. Anchored to
        // the bottom, it moves down with the frame's lower edge.
        close.transform.localScale = Vector3.Zero;
        rate.btnRate = close;
        rate.reviewClient = root.gameObject.AddComponent<ReviewClient>();
        root.gameObject.SetActive(false);
        return rate;
    }
}

