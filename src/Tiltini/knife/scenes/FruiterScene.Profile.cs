/*
 * Builds the player's rank strip and profile button in the menu, and the profile panel that the
 * button opens. BuildProfile makes the strip first, since its MineRankController is passed to the
 * LeadBoard, then the panel, and the button last, since it needs the finished board.
 * BuildRankPanel creates the LeadBoard early and fills its fields as each widget is made, so the
 * board can switch between viewing and editing by showing and hiding objects built here once. It
 * needs hud.panels, shop.menuButtons, gm.knifeState and gm.listAvatarChoose to be set beforehand.
 */
using System.Globalization;
using System.Numerics;
using Tiltini.Knife.Game;
using Tiltini.Knife.Profile;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Knife.Scenes;

public static partial class FruiterScene
{
    private static void BuildProfile(GameManager gm, Hud hud, ShopParts shop)
    {
        // The own-rank strip of the menu state: avatar and rank.
        var strip = Image("MineRank", shop.menuButtons, "toast_bg", Top, ProfileLayout.StripAt, ProfileLayout.StripSize, new Color(1f, 1f, 1f, 0.85f));
        // Decorative images give up taps here and below, so that they do not take a tap meant for
        // something under them.
        strip.raycastTarget = false;
        var stripAvatar = Image("Avatar", strip.transform, "avatar_1", new Vector2(0f, 0.5f), ProfileLayout.StripAvatarAt, ProfileLayout.StripAvatarSize);
        stripAvatar.raycastTarget = false;
        Label("Caption", strip.transform, "RANK", 40, Center, ProfileLayout.StripCaptionAt, ProfileLayout.StripCaptionSize, Palette.Cream, bold: true);
        // The question marks are only the starting text; the label is handed to MineRankController
        // below.
        var rank = Label("Rank", strip.transform, "???", 44, new Vector2(1f, 0.5f), ProfileLayout.StripRankAt, ProfileLayout.StripRankSize, Palette.Gold, bold: true);
        var mine = strip.gameObject.AddComponent<MineRankController>();
        mine.knifeState = hud.knife;
        mine.myAvatar = stripAvatar;
        mine.myRank = rank;
        gm.mineRankBar = strip.gameObject;

        var board = BuildRankPanel(gm, hud.panels, mine);
        var rankBtn = IconButton("ButtonRank", shop.menuButtons, "icon_rank", new Vector2(0f, 0.5f), ProfileLayout.ButtonAt, ProfileLayout.ButtonSize, null);
        Outlined(Label("Caption", rankBtn.transform, "PROFILE", 36, Bottom, ProfileLayout.ButtonCaptionAt, ProfileLayout.ButtonCaptionSize, Palette.Cream, bold: true));
        // Wire is not used here because this button belongs to no popup: panel and panelSound stay
        // unset, and rankManager names the panel to work on instead.
        var bm = rankBtn.gameObject.AddComponent<ButtonManager>();
        bm.knifeState = hud.knife;
        bm.rankManager = board.gameObject;
        rankBtn.onClick.AddListener(bm.RankClick);
    }

    /// <summary>
    /// Returns the board with its panel hidden. References such as knifeState are copied while
    /// building, so setting gm.knifeState afterwards would not reach the components made here.
    /// </summary>
    private static LeadBoard BuildRankPanel(GameManager gm, Transform canvas, MineRankController mine)
    {
        var (panel, frame) = Panel(canvas, "RankPanel", "PROFILE", ProfileLayout.PanelWidth, ProfileLayout.PanelHeight, "popup_open");
        // The board is added before its widgets because the EDIT, SAVE and CANCEL buttons bind
        // straight to its methods.
        var board = panel.gameObject.AddComponent<LeadBoard>();
        board.knifeState = gm.knifeState;
        board.mineRank = mine;

        // The player's own card.
        var card = Image("MyCard", frame, "toast_bg", Top, ProfileLayout.CardAt, ProfileLayout.CardSize, new Color(1f, 1f, 1f, 0.9f));
        card.raycastTarget = false;
        board.myIndex = Label("Index", card.transform, "?", 60, new Vector2(0f, 0.5f), ProfileLayout.IndexAt, ProfileLayout.IndexSize, Palette.Gold, bold: true);
        // The avatar is a child of this frame, so hiding or moving the frame takes the picture
        // with it.
        var holder = Image("AvatarFrame", card.transform, "selected_frame", new Vector2(0f, 0.5f), ProfileLayout.AvatarFrameAt, ProfileLayout.AvatarFrameSize);
        holder.raycastTarget = false;
        board.containMyAvatar = holder.gameObject;
        board.myAvatar = Image("Avatar", holder.transform, "avatar_1", Center, Vector2.Zero, ProfileLayout.AvatarSize);
        board.myAvatar.raycastTarget = false;
        // The name has the top row from the avatar to the card's edge; EDIT and the badge share the row below.
        board.myName = Label("Name", card.transform, "NoName", 60, new Vector2(0f, 0.5f), ProfileLayout.NameAt, ProfileLayout.NameSize, Palette.Cream, TextAnchor.MiddleLeft, bold: true);
        // The name is typed by the player, so markup in it has to show as plain characters instead
        // of changing the style of the label.
        board.myName.supportRichText = false;
        // A long name stays on one line in its box, in smaller letters (wrapped, it fell into two tiny lines).
        board.myName.horizontalOverflow = Platform.UI.HorizontalWrapMode.Overflow;
        // The size is picked between 18 and 60 to fit the box; a name too long even at 18 runs
        // over the edge, because overflow is allowed.
        board.myName.resizeTextForBestFit = true;
        board.myName.resizeTextMinSize = 18;
        board.myName.resizeTextMaxSize = 60;
        var input = UIFactory.InputField(card.transform, "NameInput", Sprites.Get("toast_bg"), "Your name", Vector2.Zero, ProfileLayout.NameInputSize, 46);
        // The field is created at zero and only here anchored to the card's left middle, like the
        // name label.
        Place(input.rectTransform, new Vector2(0f, 0.5f), ProfileLayout.NameInputAt);
        // The field shares its limit with PlayerName, so a change to MaxLength reaches both.
        input.characterLimit = PlayerName.MaxLength;
        // A field without a text component just keeps its default look; the rest of the setup does
        // not depend on it.
        if (input.textComponent is { } typed)
        {
            typed.color = Palette.Cream;
            typed.bold = true;
            // What is typed shrinks to stay inside the field, short of the EDIT button.
            typed.horizontalOverflow = Platform.UI.HorizontalWrapMode.Overflow;
            typed.resizeTextForBestFit = true;
            typed.resizeTextMinSize = 18;
            typed.resizeTextMaxSize = 46;
        }
        // The field stays hidden until the board shows it for editing; the reference is kept
        // because the board has to reach it while it is inactive.
        input.gameObject.SetActive(false);
        board.myInput = input;
        Label("LevelCaption", card.transform, "LEVEL", 40, new Vector2(0f, 0.5f), ProfileLayout.LevelCaptionAt, ProfileLayout.LevelCaptionSize, Palette.Cream, TextAnchor.MiddleLeft, bold: true);
        board.myScore = Label("Level", card.transform, "1", 50, new Vector2(0f, 0.5f), ProfileLayout.LevelAt, ProfileLayout.LevelSize, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        board.myBadge = Image("Badge", card.transform, "badge_1", new Vector2(1f, 0.5f), ProfileLayout.BadgeAt, ProfileLayout.BadgeSize);
        board.myBadge.raycastTarget = false;
        board.myBadge.preserveAspect = true;
        var edit = TextButton("ButtonEdit", card.transform, "button_blue", "EDIT", 40, new Vector2(1f, 0f), ProfileLayout.EditAt, ProfileLayout.EditSize, board.ButtonEditClick);
        // The board keeps no reference to the EDIT button, unlike SAVE and CANCEL, which it has to
        // show and hide.
        _ = edit;

        // The edit area: the built-in avatars to choose from, and save or cancel.
        var select = Rect("SelectAvatar", frame, Top, ProfileLayout.ChooserAt, ProfileLayout.ChooserSize);
        var selectBg = select.gameObject.AddComponent<Image>();
        selectBg.sprite = Sprites.Get("popup_frame");
        // Slicing stretches only the middle of the sprite, so the frame's corners keep their shape
        // at the chooser's size.
        selectBg.type = Platform.UI.Image.Type.Sliced;
        selectBg.color = Color.FromBytes(0xE4, 0xD8, 0xFF);
        Label("Caption", select, "CHOOSE YOUR AVATAR", 44, Top, ProfileLayout.ChooserCaptionAt, ProfileLayout.ChooserCaptionSize, Palette.Ink, bold: true);
        var grid = Rect("Avatars", select, Top, ProfileLayout.GridAt, ProfileLayout.GridSize);
        // The group sets the place and size of each cell, so the zero position given to the cells
        // below has no effect. The fixed column count makes further avatars add rows.
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = ProfileLayout.GridCell;
        layout.spacing = ProfileLayout.GridSpacing;
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = ProfileLayout.GridColumns;
        layout.childAlignment = TextAnchor.UpperCenter;
        // Counting starts at 1 because n is both the number stored in AvatarChoose and the
        // sprite's suffix: a list of three entries gives avatar_1 to avatar_3. Each entry needs a
        // sprite of that name, and an empty list leaves the grid empty.
        for (int n = 1; n <= gm.listAvatarChoose.Count; n++)
        {
            var cell = Button("Avatar" + n.ToString(CultureInfo.InvariantCulture), grid, "item_cell", Center, Vector2.Zero, ProfileLayout.GridCell, null);
            Image("Picture", cell.transform, "avatar_" + n.ToString(CultureInfo.InvariantCulture), Center, Vector2.Zero, ProfileLayout.GridPictureSize).raycastTarget = false;
            var chosen = Image("Chosen", cell.transform, "selected_frame", Center, Vector2.Zero, ProfileLayout.GridChosenSize, Color.FromBytes(0xFF, 0xC8, 0x2E));
            chosen.raycastTarget = false;
            var choose = cell.gameObject.AddComponent<AvatarChoose>();
            choose.knifeState = gm.knifeState;
            choose.chosenFrame = chosen.gameObject;
            choose.number = n;
            // The cells share one board, through which a choice in one cell can affect the others.
            choose.board = board;
            cell.onClick.AddListener(choose.Choose);
        }
        // An empty path means the animated object itself. It grows from 0.7, overshoots to 1.03 at
        // 0.18 seconds and settles at 1 at 0.26.
        var showClip = new AnimationClip("Show").Scale("", (0f, 0.7f), (0.18f, 1.03f), (0.26f, 1f));
        // The clip switches the chooser off at 0.16 seconds, when the shrinking ends. Deactivating
        // it sooner from code would cut the animation short.
        var hideClip = new AnimationClip("Hide").Scale("", (0f, 1f), (0.16f, 0.6f)).Active("", (0f, true), (0.16f, false));
        // The controller has no triggers or transitions, so Show and Hide are reached only when
        // started by state name; the names come from LeadBoard to keep both sides equal. Idle has
        // no clip and is the default, so activating the chooser alone does not animate it.
        select.gameObject.AddComponent<Animator>().runtimeAnimatorController = new AnimatorController("SelectAvatar")
            .State("Idle").State(LeadBoard.ShowState, showClip).State(LeadBoard.HideState, hideClip).Default("Idle");
        select.gameObject.SetActive(false);
        board.selectAvatar = select.gameObject;
        var save = TextButton("ButtonSave", frame, "button_green", "SAVE", 60, Top, ProfileLayout.SaveAt, ProfileLayout.SaveCancelSize, board.ButtonSaveClick);
        var cancel = TextButton("ButtonCancel", frame, "button_grey", "CANCEL", 56, Top, ProfileLayout.CancelAt, ProfileLayout.SaveCancelSize, board.ButtonExitClick);
        // SAVE and CANCEL are siblings of the chooser, not children, so they are not scaled by its
        // clips and have to be hidden on their own.
        save.gameObject.SetActive(false);
        cancel.gameObject.SetActive(false);
        board.butSave = save.gameObject;
        board.butExit = cancel.gameObject;

        // Below: the top row and the ranking, which waits for a service that is not there.
        var top = Image("Top1", frame, "toast_bg", Top, ProfileLayout.TopAt, ProfileLayout.TopSize, new Color(1f, 1f, 1f, 0.8f));
        top.raycastTarget = false;
        Label("Place", top.transform, "1", 60, new Vector2(0f, 0.5f), ProfileLayout.TopPlaceAt, ProfileLayout.TopPlaceSize, Palette.Gold, bold: true);
        var topAvatar = Image("Avatar", top.transform, "avatar_1", new Vector2(0f, 0.5f), ProfileLayout.TopAvatarAt, ProfileLayout.TopAvatarSize);
        topAvatar.raycastTarget = false;
        var topName = Label("Name", top.transform, "NoName", 50, new Vector2(0f, 0.5f), ProfileLayout.TopNameAt, ProfileLayout.TopNameSize, Palette.Cream, TextAnchor.MiddleLeft, bold: true);
        // As on the player's card, a name is shown literally and on one line, here between sizes
        // 18 and 50.
        topName.supportRichText = false;
        topName.horizontalOverflow = Platform.UI.HorizontalWrapMode.Overflow;
        topName.resizeTextForBestFit = true;
        topName.resizeTextMinSize = 18;
        topName.resizeTextMaxSize = 50;
        var topBadge = Image("Badge", top.transform, "badge_1", new Vector2(1f, 0.5f), ProfileLayout.TopBadgeAt, ProfileLayout.TopBadgeSize);
        topBadge.raycastTarget = false;
        topBadge.preserveAspect = true;
        var top1 = top.gameObject.AddComponent<GetInforTop1>();
        top1.knifeState = gm.knifeState;
        top1.nameTop = topName;
        top1.avatarTop = topAvatar;
        top1.bagdeTop = topBadge;
        // Despite its name, avatarTop holds the whole top row, not just the picture in it.
        board.avatarTop = top.gameObject;

        var lists = Rect("ScoreLists", frame, Top, ProfileLayout.ListsAt, ProfileLayout.ListsSize);
        board.listScoreParent = lists.gameObject;
        board.listScoreA = Rect("ListA", lists, Top, Vector2.Zero, ProfileLayout.ListSize).gameObject;
        // The four lists stand one ListStep apart, at 0, -1, -2 and -3 steps, so ListStep has to
        // be at least the list height to keep them from overlapping.
        board.listScoreB = Rect("ListB", lists, Top, new Vector2(0, -ProfileLayout.ListStep), ProfileLayout.ListSize).gameObject;
        board.listScoreC = Rect("ListC", lists, Top, new Vector2(0, -2 * ProfileLayout.ListStep), ProfileLayout.ListSize).gameObject;
        board.listScoreD = Rect("ListD", lists, Top, new Vector2(0, -3 * ProfileLayout.ListStep), ProfileLayout.ListSize).gameObject;
        // Hiding the parent hides the four lists at once, while the loading area below stays
        // active, so the panel first opens in its waiting state.
        lists.gameObject.SetActive(false);
        var loading = Rect("Loading", frame, Top, ProfileLayout.LoadingAt, ProfileLayout.LoadingSize);
        var spinner = Image("Spinner", loading, "circle_soft", Top, Vector2.Zero, ProfileLayout.SpinnerSize, new Color(1f, 0.85f, 0.4f, 0.9f));
        spinner.raycastTarget = false;
        spinner.gameObject.AddComponent<RotateWeapon>().speedRotate = -220f;
        // A soft round spot looks the same at any angle; this coin, pinned to the top of the
        // spinner and carried round with it, is what makes the turning visible.
        Image("Dot", spinner.transform, "coin", new Vector2(0.5f, 1f), ProfileLayout.SpinnerDotAt, ProfileLayout.SpinnerDotSize).raycastTarget = false;
        Label("Text", loading, "Waiting for the world ranking...", 42, Top, ProfileLayout.LoadingTextAt, ProfileLayout.LoadingTextSize, Palette.Ink);
        board.loadingCicle = loading.gameObject;

        // The knives by name, for a ranking that shows the knife each player throws.
        var weapons = Rect("Weapons", frame, Center, Vector2.Zero, Vector2.One);
        var weaponHolder = Rect("Knives", weapons, Center, Vector2.Zero, Vector2.One);
        // Objects are named from 0 but sprites are numbered from 1: n = 0 gives the object "0"
        // with knife_icon_1. KnifePrices sets the count, so each priced knife needs an icon.
        for (int n = 0; n < KnifePrices.Length; n++)
        {
            var w = Image(n.ToString(CultureInfo.InvariantCulture), weaponHolder, "knife_icon_" + (n + 1).ToString(CultureInfo.InvariantCulture), Center, Vector2.Zero, Vector2.One);
            w.raycastTarget = false;
            // Only the image is disabled, not the object, so nothing is drawn but the object stays
            // active and its sprite can still be read.
            w.enabled = false;
        }
        board.containWeapon = weapons.gameObject;

        // The edit area comes over the rows below the card.
        select.SetAsLastSibling();
        // Later siblings are drawn on top, so the buttons have to move after the chooser, or its
        // background would cover them. CLOSE is created after this and so ends up above all three.
        save.transform.SetAsLastSibling();
        cancel.transform.SetAsLastSibling();

        var close = TextButton("ButtonCloseProfile", frame, "button_pink", "CLOSE", 60, Bottom, ProfileLayout.CloseAt, ProfileLayout.CloseSize, null);
        // Closing runs the same handler as CANCEL first, while the panel is still active, so an
        // edit in progress is ended and not left open for the next visit.
        close.onClick.AddListener(() =>
        {
            board.ButtonExitClick();
            panel.gameObject.SetActive(false);
        });
        panel.gameObject.SetActive(false);
        return board;
    }
}
