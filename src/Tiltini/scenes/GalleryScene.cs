using System.Numerics;
using Tiltini.Services;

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

    // The UI pages end above the footer, which sits on the banner; the effect pages keep their full height
    // because their world objects are placed against the picture's centre.
    private const float UiPageBottom = AdvertOverlay.BannerHeight + 120, UiPageHeight = CanvasSpace.Height - 180 - UiPageBottom;
    private const float ControlsScale = (UiPageHeight - 10) / 1560f;
    private static readonly Color Ink = new(0.16f, 0.14f, 0.24f);
    private static readonly Color Paper = new(1f, 0.97f, 0.93f);
    private static readonly Color Accent = new(0.96f, 0.42f, 0.52f);

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.99f, 0.9f, 0.82f);

        // A few world sprites behind the UI, to show that the world draws under the canvas.
        var bg = new GameObject("Background").AddComponent<SpriteRenderer>();
        bg.sprite = Platform.Rendering.Sprites.Get("home_bg");
        if (bg.sprite is { } hb) bg.transform.localScale = new Vector3(CanvasSpace.WorldWidth / hb.size.X * 1.02f, CanvasSpace.WorldHeight / hb.size.Y * 1.02f, 1);
        bg.sortingOrder = -10;

        var canvas = UIFactory.Canvas("Canvas");
        var root = canvas.transform;

        var header = UIFactory.Image(root, "Header", Platform.Rendering.Sprites.Get("panel_bg"), new Vector2(0, -90), new Vector2(1000, 150), new Color(1, 1, 1, 0.95f), anchor: new Vector2(0.5f, 1f));
        var title = UIFactory.Text(header.transform, "Title", "Tiltini <color=#F26B85>Gallery</color>", 72, Vector2.Zero, new Vector2(900, 120), color: Ink, bold: true);
        title.gameObject.AddComponent<Shadow>().effectColor = new Color(1, 1, 1, 0.9f);

        var pages = new List<CanvasGroup>();
        // The UI pages and the footer stay clear of the advert banner along the bottom edge.
        var controls = UIFactory.Stretch(root, "Controls", 0, UiPageBottom, 0, 180).gameObject.AddComponent<CanvasGroup>();
        pages.Add(controls);
        BuildControls(controls.transform);

        var atlasPage = UIFactory.Stretch(root, "Sprites", 0, UiPageBottom, 0, 180).gameObject.AddComponent<CanvasGroup>();
        pages.Add(atlasPage);
        var scroll = BuildSprites(atlasPage.transform);

        // The runtime's effects, each page with world objects of its own that show only with the page.
        var worlds = new List<GameObject?> { null, null };
        BuildEffectPages(root, pages, worlds);

        var footer = UIFactory.Rect(root, "Footer", new Vector2(0, AdvertOverlay.BannerHeight + 60), new Vector2(1080, 110), anchor: new Vector2(0.5f, 0f));
        var tour = canvas.gameObject.AddComponent<GalleryTour>();
        tour.pages = pages.ToArray();
        tour.worlds = worlds.ToArray();
        tour.scroll = scroll;
        var prev = UIFactory.Button(footer, "Prev", Platform.Rendering.Sprites.Get("button_blue"), "Prev", new Vector2(-330, 0), new Vector2(300, 100), fontSize: 44);
        prev.onClick.AddListener(tour, nameof(GalleryTour.Previous));
        tour.pageLabel = UIFactory.Text(footer, "Page", "", 40, Vector2.Zero, new Vector2(300, 100), color: Ink, bold: true);
        var next = UIFactory.Button(footer, "Next", Platform.Rendering.Sprites.Get("button_green"), "Next", new Vector2(330, 0), new Vector2(300, 100), fontSize: 44);
        next.onClick.AddListener(tour, nameof(GalleryTour.Next));
    }

    private static void BuildControls(Transform page)
    {
        var panel = UIFactory.Image(page, "Panel", Platform.Rendering.Sprites.Get("popup_frame"), new Vector2(0, 0), new Vector2(1000, 1560));
        // Laid out at full size, then shrunk to the page, which the footer and banner leave shorter.
        panel.rectTransform.localScale = new Vector3(ControlsScale, ControlsScale, 1);
        var p = panel.transform;
        float y = 660;
        Caption(p, "Buttons", y);
        UIFactory.Button(p, "Play", Platform.Rendering.Sprites.Get("button_green"), "Play", new Vector2(-300, y - 100), new Vector2(280, 110));
        UIFactory.Button(p, "Shop", Platform.Rendering.Sprites.Get("button_pink"), "Shop", new Vector2(0, y - 100), new Vector2(280, 110));
        var off = UIFactory.Button(p, "Disabled", Platform.Rendering.Sprites.Get("button_grey"), "Locked", new Vector2(300, y - 100), new Vector2(280, 110));
        off.interactable = false;

        y -= 220;
        Caption(p, "Toggle, slider, text field", y);
        var music = UIFactory.Toggle(p, "Music", Platform.Rendering.Sprites.Get("round_button"), Platform.Rendering.Sprites.Get("icon_music_on"), new Vector2(-360, y - 95), new Vector2(120, 120), isOn: true);
        music.graphic!.rectTransform.sizeDelta = new Vector2(80, 80);
        var mute = UIFactory.Image(music.transform, "Off", Platform.Rendering.Sprites.Get("icon_music_off"), Vector2.Zero, new Vector2(80, 80));
        mute.raycastTarget = false; mute.transform.SetSiblingIndex(0);
        music.onValueChanged.AddListener(on => mute.enabled = !on);
        mute.enabled = false;
        var slider = UIFactory.Slider(p, "Volume", Platform.Rendering.Sprites.Get("loading_bar_bg"), Platform.Rendering.Sprites.Get("loading_bar_fill"), Platform.Rendering.Sprites.Get("round_button"), new Vector2(90, y - 95), new Vector2(560, 44), 0.65f);
        slider.handleRect!.sizeDelta = new Vector2(76, 76);
        var field = UIFactory.InputField(p, "Name", Platform.Rendering.Sprites.Get("panel_bg"), "Your name...", new Vector2(0, y - 210), new Vector2(820, 100));
        field.GetComponent<Image>()!.color = new Color(0.93f, 0.91f, 1f);
        field.characterLimit = 16;

        y -= 330;
        Caption(p, "Fills: vertical, horizontal, radial", y);
        var glass = UIFactory.Image(p, "Vertical", Platform.Rendering.Sprites.Get("juice_icon_1") ?? Platform.Rendering.Sprites.Get("bubble_1"), new Vector2(-320, y - 130), new Vector2(150, 190));
        glass.type = Platform.UI.Image.Type.Filled; glass.fillMethod = Platform.UI.Image.FillMethod.Vertical; glass.preserveAspect = true;
        glass.DOFillAmount(0.15f, 2.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var bar = UIFactory.Image(p, "Horizontal", Platform.Rendering.Sprites.Get("level_bar_fill"), new Vector2(20, y - 90), new Vector2(420, 50));
        bar.type = Platform.UI.Image.Type.Filled; bar.fillMethod = Platform.UI.Image.FillMethod.Horizontal; bar.fillAmount = 0.7f;
        UIFactory.Image(p, "BarFrame", Platform.Rendering.Sprites.Get("level_bar_bg"), new Vector2(20, y - 90), new Vector2(420, 50)).transform.SetAsFirstSibling();
        bar.DOFillAmount(0.2f, 1.8f).SetLoops(-1, LoopType.Yoyo);
        var timer = UIFactory.Image(p, "Radial", Platform.Rendering.Sprites.Get("round_button") ?? Platform.Rendering.Sprites.Get("white"), new Vector2(330, y - 130), new Vector2(170, 170), Accent);
        timer.type = Platform.UI.Image.Type.Filled; timer.fillMethod = Platform.UI.Image.FillMethod.Radial360; timer.fillOrigin = (int)Image.Origin360.Top; timer.fillAmount = 0.62f;
        timer.DOFillAmount(0.05f, 3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        var rich = UIFactory.Text(p, "Rich", "Get this glass for <color=green>Free</color>", 40, new Vector2(20, y - 170), new Vector2(460, 60), color: Ink);
        rich.resizeTextForBestFit = true; rich.resizeTextMaxSize = 40;

        y -= 330;
        Caption(p, "Mask, raw image, outline, fading group", y);
        var maskImg = UIFactory.Image(p, "GlassMask", Platform.Rendering.Sprites.Get("circle_soft") ?? Platform.Rendering.Sprites.Get("white"), new Vector2(-330, y - 130), new Vector2(190, 190));
        maskImg.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var liquid = UIFactory.Image(maskImg.transform, "Liquid", Platform.Rendering.Sprites.Get("bg_1") ?? Platform.Rendering.Sprites.Get("white"), new Vector2(0, 0), new Vector2(320, 320), new Color(1, 0.8f, 0.6f));
        liquid.transform.DORotateZ(360f, 8f).SetLoops(-1).SetEase(Ease.Linear);
        var raw = UIFactory.Rect(p, "Raw", new Vector2(-80, y - 130), new Vector2(200, 190)).gameObject.AddComponent<RawImage>();
        raw.texture = Checker();
        var outlined = UIFactory.Text(p, "Outlined", "Wow!", 96, new Vector2(190, y - 100), new Vector2(300, 120), color: new Color(1f, 0.85f, 0.2f), bold: true);
        var o = outlined.gameObject.AddComponent<Outline>(); o.effectColor = Ink; o.effectDistance = new Vector2(4, 4);
        var fade = UIFactory.Rect(p, "Fading", new Vector2(190, y - 200), new Vector2(300, 60)).gameObject.AddComponent<CanvasGroup>();
        UIFactory.Text(fade.transform, "Label", "<b>fading</b> group", 40, Vector2.Zero, new Vector2(300, 60), color: Accent);
        fade.DOFade(0.1f, 1.5f).SetLoops(-1, LoopType.Yoyo);

        y -= 300;
        Caption(p, "Scrolling list and grid", y);
        var list = UIFactory.ScrollView(p, "List", new Vector2(-220, y - 170), new Vector2(380, 260), Platform.Rendering.Sprites.Get("panel_bg"), new Color(0.95f, 0.93f, 1f));
        SolidCentre(list);
        var vl = list.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        vl.padding = new RectOffset(20, 20, 20, 20); vl.spacing = 12; vl.childControlWidth = true; vl.childForceExpandWidth = true;
        list.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 1; i <= 12; i++)
        {
            var row = UIFactory.Image(list.content, "Row" + i, null, Vector2.Zero, new Vector2(300, 56), i % 2 == 0 ? new Color(1f, 0.86f, 0.9f) : new Color(0.86f, 0.92f, 1f));
            UIFactory.Text(row.transform, "Label", "Item " + i, 34, Vector2.Zero, new Vector2(300, 56), color: Ink);
        }
        var grid = UIFactory.ScrollView(p, "Grid", new Vector2(220, y - 170), new Vector2(380, 260), Platform.Rendering.Sprites.Get("panel_bg"), new Color(1f, 0.95f, 0.88f));
        SolidCentre(grid);
        var gl = grid.content!.gameObject.AddComponent<GridLayoutGroup>();
        gl.cellSize = new Vector2(100, 100); gl.spacing = new Vector2(12, 12); gl.padding = new RectOffset(20, 20, 20, 20);
        gl.constraint = GridLayoutGroup.Constraint.FixedColumnCount; gl.constraintCount = 3; gl.childAlignment = TextAnchor.UpperCenter;
        grid.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 1; i <= 8; i++)
        {
            GridPicture(grid.content, "Bubble" + i, Platform.Rendering.Sprites.Get("bubble_" + i));
            GridPicture(grid.content, "Star" + i, Platform.Rendering.Sprites.Get(i % 2 == 0 ? "star_full" : "coin"));
        }
    }

    /// <summary>
    /// A cell of the grid with its picture shown at most 1.4 times its own size: the small bubbles blown up to
    /// the whole cell would look blurred and would hold their atlas page (with the text) at full detail.
    /// </summary>
    private static void GridPicture(RectTransform content, string name, Sprite? sprite)
    {
        var cell = UIFactory.Rect(content, name, Vector2.Zero, new Vector2(100, 100));
        var box = new Vector2(100, 100);
        if (sprite is { width: > 0, height: > 0 })
        {
            var own = new Vector2(sprite.width, sprite.height) * (100f / sprite.pixelsPerUnit) * 1.4f;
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
        UIFactory.Text(parent, "Caption", text, 40, new Vector2(0, y), new Vector2(860, 56), TextAnchor.MiddleLeft, Ink, bold: true);

    private static ScrollRect BuildSprites(Transform page)
    {
        var scroll = UIFactory.ScrollView(page, "Atlas", Vector2.Zero, new Vector2(1000, UiPageHeight - 20), Platform.Rendering.Sprites.Get("popup_frame"), Color.white);
        scroll.viewport!.Stretch(30, 40, 30, 40);
        var grid = scroll.content!.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(220, 250); grid.spacing = new Vector2(10, 10); grid.padding = new RectOffset(10, 10, 10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount; grid.constraintCount = 4; grid.childAlignment = TextAnchor.UpperCenter;
        scroll.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var lib = Platform.Rendering.Sprites.Library;
        if (lib is null)
        {
            UIFactory.Text(scroll.content, "None", "No atlas loaded", 48, Vector2.Zero, new Vector2(900, 200), color: Ink);
            return scroll;
        }
        foreach (var name in lib.Atlas.Names)
        {
            var cell = UIFactory.Image(scroll.content, name, Platform.Rendering.Sprites.Get("white"), Vector2.Zero, grid.cellSize, new Color(0.95f, 0.94f, 0.97f));
            var sprite = lib.Get(name);
            var pic = UIFactory.Image(cell.transform, "Picture", sprite, new Vector2(0, 20), AtMostBlownUp(sprite, new Vector2(190, 180)));
            pic.type = pic.sprite is { hasBorder: true } ? Platform.UI.Image.Type.Sliced : Image.Type.Simple;
            pic.preserveAspect = true;
            pic.raycastTarget = false;
            var label = UIFactory.Text(cell.transform, "Name", name, 24, new Vector2(0, -105), new Vector2(214, 34), color: Ink);
            label.resizeTextForBestFit = true; label.resizeTextMinSize = 14; label.resizeTextMaxSize = 24;
        }
        return scroll;
    }

    /// <summary>
    /// The box for a picture of the atlas pages: a picture that the box would blow up by a little (up to four
    /// times) is shown at 1.4 times its size instead. Blown up that far it would only look blurred, and the
    /// whole atlas page that holds it would have to be kept at full detail for that one picture; a tiny one,
    /// blown up further, asks for no detail and keeps its box.
    /// </summary>
    private static Vector2 AtMostBlownUp(Sprite? sprite, Vector2 box)
    {
        if (sprite is null || sprite.width <= 0 || sprite.height <= 0) return box;
        var own = new Vector2(sprite.width, sprite.height) * (100f / sprite.pixelsPerUnit);
        float k = MathF.Min(box.X / own.X, box.Y / own.Y);
        return k > 1.4f && k <= 4f ? own * 1.4f : box;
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
