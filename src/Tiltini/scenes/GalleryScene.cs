using System.Numerics;

namespace Tiltini.Scenes;

/// <summary>
/// A scene for looking at the drawing: a page with every kind of UI control and effect, scrolling pages
/// with every picture of the atlas under its name, then the runtime's effects (particles, camera shake and
/// hit-stop, curves and the on-screen test, pictures from outside). Left alone it tours the pages by itself,
/// so a run with screenshots shows everything; a tap anywhere stops the tour, and "Prev" from the first
/// page goes straight to the last.
/// </summary>
public static partial class GalleryScene
{
    public const string Name = "Gallery";

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = GalleryLayout.Sky;

        // A few world sprites behind the UI, to show that the world draws under the canvas.
        var bg = new GameObject("Background").AddComponent<SpriteRenderer>();
        bg.sprite = Platform.Rendering.Sprites.Get("home_bg");
        if (bg.sprite is { } hb) bg.transform.localScale = new Vector3(CanvasSpace.WorldWidth / hb.size.X * GalleryLayout.BackdropOverscan, CanvasSpace.WorldHeight / hb.size.Y * GalleryLayout.BackdropOverscan, 1);
        bg.sortingOrder = GalleryLayout.BackdropOrder;

        var canvas = UIFactory.Canvas("Canvas");
        var root = canvas.transform;

        var header = UIFactory.Image(root, "Header", Platform.Rendering.Sprites.Get("panel_bg"), GalleryLayout.HeaderAt, GalleryLayout.HeaderSize, GalleryLayout.HeaderTint, anchor: new Vector2(0.5f, 1f));
        var title = UIFactory.Text(header.transform, "Title", "Tiltini <color=#F26B85>Gallery</color>", 72, Vector2.Zero, GalleryLayout.TitleSize, color: GalleryLayout.Ink, bold: true);
        title.gameObject.AddComponent<Shadow>().effectColor = GalleryLayout.TitleShadow;

        var pages = new List<CanvasGroup>();
        // The UI pages and the footer stay clear of the advert banner along the bottom edge.
        var controls = UIFactory.Stretch(root, "Controls", 0, GalleryLayout.UiPageBottom, 0, GalleryLayout.PageTop).gameObject.AddComponent<CanvasGroup>();
        pages.Add(controls);
        BuildControls(controls.transform);

        var atlasPage = UIFactory.Stretch(root, "Sprites", 0, GalleryLayout.UiPageBottom, 0, GalleryLayout.PageTop).gameObject.AddComponent<CanvasGroup>();
        pages.Add(atlasPage);
        var scroll = BuildSprites(atlasPage.transform);

        // The runtime's effects, each page with world objects of its own that show only with the page.
        var worlds = new List<GameObject?> { null, null };
        BuildEffectPages(root, pages, worlds);

        var footer = UIFactory.Rect(root, "Footer", GalleryLayout.FooterAt, GalleryLayout.FooterSize, anchor: new Vector2(0.5f, 0f));
        var tour = canvas.gameObject.AddComponent<GalleryTour>();
        tour.pages = pages.ToArray();
        tour.worlds = worlds.ToArray();
        tour.scroll = scroll;
        var prev = UIFactory.Button(footer, "Prev", Platform.Rendering.Sprites.Get("button_blue"), "Prev", GalleryLayout.PrevAt, GalleryLayout.FooterPieceSize, fontSize: 44);
        prev.onClick.AddListener(tour, nameof(GalleryTour.Previous));
        tour.pageLabel = UIFactory.Text(footer, "Page", "", 40, Vector2.Zero, GalleryLayout.FooterPieceSize, color: GalleryLayout.Ink, bold: true);
        var next = UIFactory.Button(footer, "Next", Platform.Rendering.Sprites.Get("button_green"), "Next", GalleryLayout.NextAt, GalleryLayout.FooterPieceSize, fontSize: 44);
        next.onClick.AddListener(tour, nameof(GalleryTour.Next));
    }

    private static void BuildControls(Transform page)
    {
        var panel = UIFactory.Image(page, "Panel", Platform.Rendering.Sprites.Get("popup_frame"), Vector2.Zero, GalleryLayout.ControlsPanelSize);
        // Laid out at full size, then shrunk to the page, which the footer and banner leave shorter.
        panel.rectTransform.localScale = new Vector3(GalleryLayout.ControlsScale, GalleryLayout.ControlsScale, 1);
        var p = panel.transform;
        float y = GalleryLayout.FirstCaptionY;
        Caption(p, "Buttons", y);
        UIFactory.Button(p, "Play", Platform.Rendering.Sprites.Get("button_green"), "Play", GalleryLayout.Below(y, GalleryLayout.PlayAt), GalleryLayout.ButtonSize);
        UIFactory.Button(p, "Shop", Platform.Rendering.Sprites.Get("button_pink"), "Shop", GalleryLayout.Below(y, GalleryLayout.ShopAt), GalleryLayout.ButtonSize);
        var off = UIFactory.Button(p, "Disabled", Platform.Rendering.Sprites.Get("button_grey"), "Locked", GalleryLayout.Below(y, GalleryLayout.LockedAt), GalleryLayout.ButtonSize);
        off.interactable = false;

        y -= GalleryLayout.ButtonsStep;
        Caption(p, "Toggle, slider, text field", y);
        var music = UIFactory.Toggle(p, "Music", Platform.Rendering.Sprites.Get("round_button"), Platform.Rendering.Sprites.Get("icon_music_on"), GalleryLayout.Below(y, GalleryLayout.ToggleAt), GalleryLayout.ToggleSize, isOn: true);
        music.graphic!.rectTransform.sizeDelta = GalleryLayout.ToggleIconSize;
        var mute = UIFactory.Image(music.transform, "Off", Platform.Rendering.Sprites.Get("icon_music_off"), Vector2.Zero, GalleryLayout.ToggleIconSize);
        mute.raycastTarget = false; mute.transform.SetSiblingIndex(0);
        music.onValueChanged.AddListener(on => mute.enabled = !on);
        mute.enabled = false;
        var slider = UIFactory.Slider(p, "Volume", Platform.Rendering.Sprites.Get("loading_bar_bg"), Platform.Rendering.Sprites.Get("loading_bar_fill"), Platform.Rendering.Sprites.Get("round_button"), GalleryLayout.Below(y, GalleryLayout.SliderAt), GalleryLayout.SliderSize, 0.65f);
        slider.handleRect!.sizeDelta = GalleryLayout.SliderHandleSize;
        var field = UIFactory.InputField(p, "Name", Platform.Rendering.Sprites.Get("panel_bg"), "Your name...", GalleryLayout.Below(y, GalleryLayout.FieldAt), GalleryLayout.FieldSize);
        field.GetComponent<Image>()!.color = GalleryLayout.FieldTint;
        field.characterLimit = 16;

        y -= GalleryLayout.InputsStep;
        Caption(p, "Fills: vertical, horizontal, radial", y);
        var glass = UIFactory.Image(p, "Vertical", Platform.Rendering.Sprites.Get("juice_icon_1") ?? Platform.Rendering.Sprites.Get("bubble_1"), GalleryLayout.Below(y, GalleryLayout.VerticalAt), GalleryLayout.VerticalSize);
        glass.type = Platform.UI.Image.Type.Filled; glass.fillMethod = Platform.UI.Image.FillMethod.Vertical; glass.preserveAspect = true;
        glass.DOFillAmount(0.15f, 2.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var bar = UIFactory.Image(p, "Horizontal", Platform.Rendering.Sprites.Get("level_bar_fill"), GalleryLayout.Below(y, GalleryLayout.BarAt), GalleryLayout.BarSize);
        bar.type = Platform.UI.Image.Type.Filled; bar.fillMethod = Platform.UI.Image.FillMethod.Horizontal; bar.fillAmount = 0.7f;
        UIFactory.Image(p, "BarFrame", Platform.Rendering.Sprites.Get("level_bar_bg"), GalleryLayout.Below(y, GalleryLayout.BarAt), GalleryLayout.BarSize).transform.SetAsFirstSibling();
        bar.DOFillAmount(0.2f, 1.8f).SetLoops(-1, LoopType.Yoyo);
        var timer = UIFactory.Image(p, "Radial", Platform.Rendering.Sprites.Get("round_button") ?? Platform.Rendering.Sprites.Get("white"), GalleryLayout.Below(y, GalleryLayout.RadialAt), GalleryLayout.RadialSize, GalleryLayout.Accent);
        timer.type = Platform.UI.Image.Type.Filled; timer.fillMethod = Platform.UI.Image.FillMethod.Radial360; timer.fillOrigin = (int)Image.Origin360.Top; timer.fillAmount = 0.62f;
        timer.DOFillAmount(0.05f, 3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        var rich = UIFactory.Text(p, "Rich", "Get this glass for <color=green>Free</color>", 40, GalleryLayout.Below(y, GalleryLayout.RichAt), GalleryLayout.RichSize, color: GalleryLayout.Ink);
        rich.resizeTextForBestFit = true; rich.resizeTextMaxSize = 40;

        y -= GalleryLayout.FillsStep;
        Caption(p, "Mask, raw image, outline, fading group", y);
        var maskImg = UIFactory.Image(p, "GlassMask", Platform.Rendering.Sprites.Get("circle_soft") ?? Platform.Rendering.Sprites.Get("white"), GalleryLayout.Below(y, GalleryLayout.MaskAt), GalleryLayout.MaskSize);
        maskImg.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var liquid = UIFactory.Image(maskImg.transform, "Liquid", Platform.Rendering.Sprites.Get("bg_1") ?? Platform.Rendering.Sprites.Get("white"), Vector2.Zero, GalleryLayout.MaskedSize, GalleryLayout.MaskedTint);
        liquid.transform.DORotateZ(360f, 8f).SetLoops(-1).SetEase(Ease.Linear);
        var raw = UIFactory.Rect(p, "Raw", GalleryLayout.Below(y, GalleryLayout.RawAt), GalleryLayout.RawSize).gameObject.AddComponent<RawImage>();
        raw.texture = Checker();
        var outlined = UIFactory.Text(p, "Outlined", "Wow!", 96, GalleryLayout.Below(y, GalleryLayout.OutlinedAt), GalleryLayout.OutlinedSize, color: GalleryLayout.OutlinedColour, bold: true);
        var o = outlined.gameObject.AddComponent<Outline>(); o.effectColor = GalleryLayout.Ink; o.effectDistance = GalleryLayout.OutlineDistance;
        var fade = UIFactory.Rect(p, "Fading", GalleryLayout.Below(y, GalleryLayout.FadingAt), GalleryLayout.FadingSize).gameObject.AddComponent<CanvasGroup>();
        UIFactory.Text(fade.transform, "Label", "<b>fading</b> group", 40, Vector2.Zero, GalleryLayout.FadingSize, color: GalleryLayout.Accent);
        fade.DOFade(0.1f, 1.5f).SetLoops(-1, LoopType.Yoyo);

        y -= GalleryLayout.PicturesStep;
        Caption(p, "Scrolling list and grid", y);
        var list = UIFactory.ScrollView(p, "List", GalleryLayout.Below(y, GalleryLayout.ListAt), GalleryLayout.ScrollerSize, Platform.Rendering.Sprites.Get("panel_bg"), GalleryLayout.ListTint);
        SolidCentre(list);
        var vl = list.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        vl.padding = new RectOffset(GalleryLayout.ScrollerPadding, GalleryLayout.ScrollerPadding, GalleryLayout.ScrollerPadding, GalleryLayout.ScrollerPadding); vl.spacing = GalleryLayout.ListSpacing; vl.childControlWidth = true; vl.childForceExpandWidth = true;
        list.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 1; i <= GalleryLayout.ListRows; i++)
        {
            var row = UIFactory.Image(list.content, "Row" + i, null, Vector2.Zero, GalleryLayout.RowSize, i % 2 == 0 ? GalleryLayout.EvenRow : GalleryLayout.OddRow);
            UIFactory.Text(row.transform, "Label", "Item " + i, 34, Vector2.Zero, GalleryLayout.RowSize, color: GalleryLayout.Ink);
        }
        var grid = UIFactory.ScrollView(p, "Grid", GalleryLayout.Below(y, GalleryLayout.GridAt), GalleryLayout.ScrollerSize, Platform.Rendering.Sprites.Get("panel_bg"), GalleryLayout.GridTint);
        SolidCentre(grid);
        var gl = grid.content!.gameObject.AddComponent<GridLayoutGroup>();
        gl.cellSize = GalleryLayout.GridCell; gl.spacing = GalleryLayout.GridSpacing;
        gl.padding = new RectOffset(GalleryLayout.ScrollerPadding, GalleryLayout.ScrollerPadding, GalleryLayout.ScrollerPadding, GalleryLayout.ScrollerPadding);
        gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount; gl.constraintCount = GalleryLayout.GridColumns; gl.childAlignment = TextAnchor.UpperCenter;
        grid.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 1; i <= 8; i++)
        {
            GridPicture(grid.content, "Bubble" + i, Platform.Rendering.Sprites.Get("bubble_" + i));
            GridPicture(grid.content, "Star" + i, Platform.Rendering.Sprites.Get(i % 2 == 0 ? "star_full" : "coin"));
        }
    }

    /// <summary>
    /// A cell of the grid with its picture shown at most <see cref="GalleryLayout.MostBlowUp"/> times its own
    /// size: the small bubbles blown up to the whole cell would look blurred and would hold their atlas page
    /// (with the text) at full detail.
    /// </summary>
    private static void GridPicture(RectTransform content, string name, Sprite? sprite)
    {
        var cell = UIFactory.Rect(content, name, Vector2.Zero, GalleryLayout.GridCell);
        var box = GalleryLayout.GridCell;
        if (sprite is { width: > 0, height: > 0 })
        {
            var own = new Vector2(sprite.width, sprite.height) * (100f / sprite.pixelsPerUnit) * GalleryLayout.MostBlowUp;
            float k = MathF.Min(1f, MathF.Min(box.X / own.X, box.Y / own.Y));
            box = own * k;
        }
        UIFactory.Image(cell, "Picture", sprite, Vector2.Zero, box).preserveAspect = true;
    }

    /// <summary>
    /// The panel's plain centre drawn as a solid fill (the white block) rather than its few centre texels
    /// stretched: magnified like that they would hold the panel's atlas page at full detail for a flat colour.
    /// The panel picture's centre is white at 86 % opacity, which the fill matches.
    /// </summary>
    private static void SolidCentre(ScrollRect view)
    {
        var frame = view.GetComponent<Image>()!;
        if (frame.sprite is not { hasBorder: true } s) return;
        frame.fillCenter = false;
        float k = 100f / s.pixelsPerUnit;
        var centre = UIFactory.Stretch(view.transform, "Centre", s.border.X * k, s.border.Y * k, s.border.Z * k, s.border.W * k).gameObject.AddComponent<Image>();
        centre.color = frame.color with { a = frame.color.a * 0.86f };
        centre.raycastTarget = false;
        centre.transform.SetAsFirstSibling();
    }

    private static void Caption(Transform parent, string text, float y) =>
        UIFactory.Text(parent, "Caption", text, 40, new Vector2(0, y), GalleryLayout.CaptionSize, TextAnchor.MiddleLeft, GalleryLayout.Ink, bold: true);

    private static ScrollRect BuildSprites(Transform page)
    {
        var scroll = UIFactory.ScrollView(page, "Atlas", Vector2.Zero, GalleryLayout.AtlasFrameSize, Platform.Rendering.Sprites.Get("popup_frame"), Color.white);
        scroll.viewport!.Stretch(GalleryLayout.AtlasViewportSide, GalleryLayout.AtlasViewportEnd, GalleryLayout.AtlasViewportSide, GalleryLayout.AtlasViewportEnd);
        var grid = scroll.content!.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = GalleryLayout.AtlasCell; grid.spacing = GalleryLayout.AtlasSpacing;
        grid.padding = new RectOffset(GalleryLayout.AtlasPadding, GalleryLayout.AtlasPadding, GalleryLayout.AtlasPadding, GalleryLayout.AtlasPadding);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount; grid.constraintCount = GalleryLayout.AtlasColumns; grid.childAlignment = TextAnchor.UpperCenter;
        scroll.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var lib = Platform.Rendering.Sprites.Library;
        if (lib is null)
        {
            UIFactory.Text(scroll.content, "None", "No atlas loaded", 48, Vector2.Zero, GalleryLayout.NoAtlasSize, color: GalleryLayout.Ink);
            return scroll;
        }
        foreach (var name in lib.Atlas.Names)
        {
            var cell = UIFactory.Image(scroll.content, name, Platform.Rendering.Sprites.Get("white"), Vector2.Zero, grid.cellSize, GalleryLayout.AtlasCellTint);
            var sprite = lib.Get(name);
            var pic = UIFactory.Image(cell.transform, "Picture", sprite, GalleryLayout.AtlasPictureAt, AtMostBlownUp(sprite, GalleryLayout.AtlasPictureBox));
            pic.type = pic.sprite is { hasBorder: true } ? Platform.UI.Image.Type.Sliced : Image.Type.Simple;
            pic.preserveAspect = true;
            pic.raycastTarget = false;
            var label = UIFactory.Text(cell.transform, "Name", name, 24, GalleryLayout.AtlasNameAt, GalleryLayout.AtlasNameSize, color: GalleryLayout.Ink);
            label.resizeTextForBestFit = true; label.resizeTextMinSize = 14; label.resizeTextMaxSize = 24;
        }
        return scroll;
    }

    /// <summary>
    /// The box for a picture of the atlas pages: a picture that the box would blow up by a little (up to
    /// <see cref="GalleryLayout.TinyBlowUp"/> times) is shown at <see cref="GalleryLayout.MostBlowUp"/> times its size instead. Blown up that far it would only look blurred, and the
    /// whole atlas page that holds it would have to be kept at full detail for that one picture; a tiny one,
    /// blown up further, asks for no detail and keeps its box.
    /// </summary>
    private static Vector2 AtMostBlownUp(Sprite? sprite, Vector2 box)
    {
        if (sprite is null || sprite.width <= 0 || sprite.height <= 0) return box;
        var own = new Vector2(sprite.width, sprite.height) * (100f / sprite.pixelsPerUnit);
        float k = MathF.Min(box.X / own.X, box.Y / own.Y);
        return k > GalleryLayout.MostBlowUp && k <= GalleryLayout.TinyBlowUp ? own * GalleryLayout.MostBlowUp : box;
    }

    private static ITexture Checker()
    {
        const int w = 64, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool on = ((x / 8) + (y / 8)) % 2 == 0;
                px[i] = (byte)(on ? 90 : 250); px[i + 1] = (byte)(on ? 180 : 200 - y); px[i + 2] = (byte)(on ? 250 : 120 + x); px[i + 3] = 255;
            }
        var t = Textures.Create(w, h);
        t.SetPixels(px);
        return t;
    }
}
