/*
 * Builds the drink scene as a tree of objects and wires them together by hand. Build makes the
 * scene from back to front, calls BuildDrink for the glass's inside, and hands the pieces to
 * GameScreen, the camera view, the panels and UIManager through their public fields. BuildDrink
 * joins one controller, a LiquidSurface, a GlassFitter, a PourStream and a ToppingKeeper around
 * the same liquid image, mask and marker objects, so a replaced object has to be replaced in each
 * component that holds it. The DrinkLayout orders, not the order of creation, place the canvases
 * and world sprites over one another. Build sets up the layers before BuildDrink looks them up by
 * name.
 */
using System.Numerics;
using Tiltini.Cocktail.Webcam;
using Tiltini.Core.UI;
using Tiltini.Drink;
using Tiltini.Services;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Cocktail.Scenes;

/// <summary>"GamePlay_New": the drink, its background and glass, the camera view and the in-game controls.</summary>
public static class GamePlayScene
{
    public static void Build()
    {
        MainCamera();
        var marker = new GameObject("GamePlay");
        marker.AddComponent<GamePlay>();
        // The arrows tilt the phone here; Tab moves the focus.
        marker.AddComponent<ArrowsTilt>();

        // The background and the glass are world sprites, while the camera picture and the liquid
        // are canvases, so their DrinkLayout orders must be kept consistent as one list.
        var bg = WorldSprite("Background", null, null, Vector3.Zero, DrinkLayout.BackgroundOrder);
        GamePlayPanels.DriftingClouds(bg);

        // The camera picture stands behind the glass, in place of the background.
        var camCanvas = Canvas("CameraCanvas", DrinkLayout.CameraOrder).transform;
        var camView = Fill("CameraView", camCanvas);
        var raw = camView.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        raw.color = Color.FromBytes(0x2A, 0x1E, 0x3D);
        var fit = camView.gameObject.AddComponent<AspectRatioFitter>();
        // The picture covers its parent and crops what sticks out, instead of leaving bars.
        // CameraUI feeds the ratio each frame while the camera runs: 1280 by 720 gives about 1.78.
        fit.aspectMode = AspectRatioFitter.AspectMode.EnvelopeParent;
        // Starts hidden; CameraUI.UseCamera switches this group and the camera together.
        var camGroup = Group(camView.gameObject, visible: false);
        camGroup.blocksRaycasts = false;
        // Above the shake hint, which takes the space over the glass when it is empty.
        var noCamera = Label("NoCamera", camCanvas, "No camera found", 60, Center, new Vector2(0, 620), new Vector2(900, 100), Palette.Cream, bold: true, shadow: true);
        // The label hangs on the camera canvas, not inside the camera view, so it can be seen
        // while the view's group is hidden.
        noCamera.gameObject.SetActive(false);
        var cameraUI = camView.gameObject.AddComponent<CameraUI>();
        cameraUI.rawImage = raw;
        cameraUI.fit = fit;
        cameraUI.cvGroup = camGroup;

        // The liquid: a large filled picture clipped to the inside of the glass, and what lives in it.
        DrinkContent.SetUpLayers();
        // The out values are the parts that GameScreen must also hold; the returned record carries
        // the controller and the topping anchor.
        var drink = BuildDrink(out var liquid, out var maskImg, out var fitter);
        var glass = WorldSprite("Glass", null, null, DrinkLayout.GlassPosition, DrinkLayout.GlassOrder);
        glass.transform.localScale = new Vector3(DrinkLayout.GlassScale);
        // Set here and not in BuildDrink, because the glass sprite is made only after the fitter
        // exists.
        fitter.glassPicture = glass.gameObject;

        // Controls.
        var ui = Canvas("Canvas", DrinkLayout.ControlsOrder).transform;
        ui.gameObject.AddComponent<LeftOutOfPhotos>();
        var screenRoot = Fill("GameScreen", ui);
        var screen = screenRoot.gameObject.AddComponent<GameScreen>();
        screen.cvGroup = screenRoot.gameObject.AddComponent<CanvasGroup>();
        screen.juiceType = liquid;
        screen.juiceBgUI = bg;
        screen.glassUI = glass;
        screen.glassMask = maskImg;
        screen.fitter = fitter;
        screen.cameraUI = cameraUI;
        screen.noCameraGO = noCamera.gameObject;

        var inGame = Fill("UIInGame", screenRoot);
        // The back and camera buttons hang under this object, so switching it off takes them away
        // together.
        screen.uiInGame = inGame.gameObject;
        IconButton("ButtonBack", inGame, "icon_back", TopLeft, new Vector2(36, -36), 150, screen.OnClick_Back);
        IconButton("ButtonCamera", inGame, "icon_camera", TopRight, new Vector2(-36, -36), 150, screen.OnClick_UseCamera);
        // Parented to the screen root, not to UIInGame, so the button that brings the controls
        // back does not vanish with them. It sits 210 down because the camera button above ends at
        // 36 + 150 = 186, which leaves a gap of 24. The click action is null since the listener
        // below needs the icon, which exists only once the button does.
        var toggle = IconButton("ButtonControls", screenRoot, "icon_controls_hide", TopRight, new Vector2(-36, -210), 150, null);
        var toggleIcon = toggle.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
        toggle.onClick.AddListener(() =>
        {
            // Must run before the icon is chosen: the next line reads isOn as this call leaves it.
            screen.OnClick_ActiveUI();
            toggleIcon.sprite = Sprites.Get(screen.isOn ? "icon_controls_hide" : "icon_controls_show");
        });

        // Centred at 330 and 460 high, it spans 100 to 560 above the middle of the screen; the "No
        // camera found" label starts at 620 - 50 = 570, so the two do not overlap.
        var shake = Rect("ShakeHint", screenRoot, Center, new Vector2(0, 330), new Vector2(760, 460));
        var pill = Image("Backdrop", shake, "toast_bg", Bottom, Vector2.Zero, new Vector2(760, 150), new Color(1, 1, 1, 0.9f));
        pill.raycastTarget = false;
        var hintIcon = Image("Icon", shake, "icon_shake", Top, Vector2.Zero, new Vector2(260, 260));
        hintIcon.raycastTarget = false;
        // Each swing takes 0.18 s and the yoyo plays it back, so one full wobble is 0.36 s; -1
        // repeats it without end.
        hintIcon.transform.DORotateZ(12f, 0.18f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Label("Text", shake, "Shake to refill!", 72, Bottom, new Vector2(0, 14), new Vector2(740, 120), Palette.Cream, bold: true);
        shake.gameObject.SetActive(false);
        screen.shakeGO = shake.gameObject;

        Photo.PhotoModeParts.Build(inGame);

        var popupCanvas = Canvas("PopupCanvas", DrinkLayout.PopupOrder).transform;
        popupCanvas.gameObject.AddComponent<LeftOutOfPhotos>();
        ConnectivityPopup(popupCanvas);

        var dropper = new GameObject("ToppingDropper").AddComponent<ToppingDropper>();
        // The dropper, the panels and the ToppingKeeper share this one transform, so moving it
        // moves the place for all three.
        dropper.anchor = drink.toppingAnchor;

        var panels = GamePlayPanels.Build(screen, inGame, popupCanvas, drink.toppingAnchor);
        var hint = ControlsHint(screenRoot);
        // Filled in only now because the hint's method knows just the screen root, while the
        // panels are made by GamePlayPanels.
        hint.panels = [panels.backgrounds, panels.glasses, panels.decorations, panels.toppings];
        hint.controls = inGame.gameObject;

        var managerGo = new GameObject("UIManager");
        var ui_ = managerGo.AddComponent<UIManager>();
        ui_.arrScreens = new ScreenBase[] { screen };
        // Lists the popups UIManager is given; the connection popup is left out because it runs
        // itself.
        ui_.arrPopups = new PopupBase[] { panels.unlock, panels.notice };
    }

    /// <summary>The line of desktop controls, on a plate just above the banner strip (readable over any background).</summary>
    private static ControlsHint ControlsHint(Transform screenRoot)
    {
        var root = Rect("ControlsHint", screenRoot, Bottom, new Vector2(0, DrinkLayout.ControlsHintBottom), new Vector2(960, 76));
        var plate = Image("Plate", root, "toast_bg", Center, Vector2.Zero, new Vector2(960, 76), new Color(0.12f, 0.06f, 0.22f, 0.72f));
        plate.raycastTarget = false;
        // The type is qualified because in an expression the bare name would mean this method, not
        // the class.
        var text = Label("Text", root, Cocktail.ControlsHint.Text, 40, Center, new Vector2(0, 2), new Vector2(920, 70), Palette.Cream, bold: true);
        // One line, smaller type if a font runs wider.
        text.horizontalOverflow = Platform.UI.HorizontalWrapMode.Overflow;
        // Best fit picks a size from 24 to 40.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 24; text.resizeTextMaxSize = 40;
        var hint = root.gameObject.AddComponent<ControlsHint>();
        hint.group = Group(root.gameObject);
        hint.group.blocksRaycasts = false;
        // The ads manager answers when there is one; otherwise the stored Drank flag does. With no
        // manager and no flag stored, GetInt gives 0, 0 == 1 is false, and the negation shows the
        // hint; a stored 1 hides it.
        hint.showAtStart = !(AdsManager.instance?.IsDoneFirstUse() ?? Prefs.GetInt(PrefKeys.Drank, 0) == 1);
        return hint;
    }

    public sealed record DrinkParts(GyroscopeMngNew controller, Transform toppingAnchor);

    /// <summary>
    /// The drink: the liquid clipped to the glass, its surface marks, the area that drains at the mouth and
    /// lifts toppings, the foam, the bubbles, the glass walls, the top bound and the mouth.
    /// </summary>
    public static DrinkParts BuildDrink(out Image liquid, out Image maskImg, out GlassFitter fitter)
    {
        int L(string n) => LayerMask.NameToLayer(n);
        var canvas = Canvas("LiquidCanvas", DrinkLayout.LiquidOrder).transform;
        // Turns the glass's world position into an offset from the middle of the canvas, which is
        // what Center anchoring expects; without subtracting half the width and height the mask
        // would be shifted by half a screen.
        var glassPx = CanvasSpace.WorldToCanvas(DrinkLayout.GlassPosition) - new Vector2(CanvasSpace.Width / 2f, CanvasSpace.Height / 2f);
        var maskRect = Rect("GlassMask", canvas, Center, glassPx, new Vector2(372, 558));
        maskImg = maskRect.gameObject.AddComponent<Image>();
        maskImg.raycastTarget = false;
        // The image's shape still clips its children, but is not painted itself.
        maskRect.gameObject.AddComponent<Mask>().showMaskGraphic = false;

        // The liquid image is the drink's model (its fill is the amount, its turn the tilt); what is drawn is
        // the glass's inside below the level that holds that amount (LiquidSurface).
        var liq = Image("Liquid", maskRect, null, Center, Vector2.Zero, new Vector2(1500, 1500));
        liquid = liq;
        liquid.type = Platform.UI.Image.Type.Filled;
        liquid.fillMethod = Platform.UI.Image.FillMethod.Vertical;
        liquid.fillOrigin = (int)Platform.UI.Image.Origin.Bottom;
        // Filled from the bottom, 0.34 stands for 510 of the picture's 1500 units.
        liquid.fillAmount = 0.34f;
        liquid.raycastTarget = false;
        // Only the component is off. The object stays active, so its children, the surface mark
        // and the liquid area, keep working and follow its turn.
        liquid.enabled = false;
        liquid.rectTransform.pivot = new Vector2(0.5f, 0.5f);

        var surface = GameObject.Create("Surface", liquid.transform);

        // The "Mask" area: everything below the level surface, so it meets the mouth once the drink reaches the lip.
        var area = GameObject.Create("LiquidArea", liquid.transform);
        area.tag = "Mask";
        area.layer = L("Mask");
        // Trigger contacts need a rigidbody on one side, and the mouth is given none here.
        // Kinematic keeps gravity from pulling the area away.
        area.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var areaBox = area.AddComponent<BoxCollider2D>();
        areaBox.isTrigger = true;

        // Later children of the mask are drawn over earlier ones, so the order here puts the
        // bubbles over the liquid and the foam band over both.
        var body = Fill("LiquidBody", maskRect).gameObject.AddComponent<MeshGraphic>();
        body.raycastTarget = false;

        var bubbles = Rect("Bubbles", maskRect, Center, Vector2.Zero, new Vector2(10, 10));

        var foamImg = Image("Foam", maskRect, "foam", Center, Vector2.Zero, new Vector2(1500, 110));
        foamImg.raycastTarget = false;
        foamImg.enabled = false; // the band below draws the foam along the moving surface
        foamImg.gameObject.tag = "Foam";
        foamImg.gameObject.layer = L("Foam");
        var foams = foamImg.gameObject.AddComponent<Foams>();
        var foamBox = foamImg.gameObject.AddComponent<BoxCollider2D>();
        foamBox.isTrigger = true;
        var foamBand = Fill("FoamBand", maskRect).gameObject.AddComponent<MeshGraphic>();
        foamBand.raycastTarget = false;

        // The stream that pours the drink in while the glass fills: outside the glass's mask (it falls from
        // above the screen), drawn over the drink and behind the glass picture.
        var pourRect = Rect("PourStream", canvas, Center, glassPx, new Vector2(372, 558));
        var pourMesh = pourRect.gameObject.AddComponent<MeshGraphic>();
        pourMesh.raycastTarget = false;

        // The fluid: the inside of the glass, lifting what lies below the level surface.
        var fluidGo = GameObject.Create("Fluid", maskRect);
        fluidGo.layer = L("Buoyancy");
        var fluidArea = fluidGo.AddComponent<PolygonCollider2D>();
        fluidArea.isTrigger = true;
        // Without this flag the effector below would have no area to act in. Being a trigger, the
        // polygon lifts toppings without blocking them.
        fluidArea.usedByEffector = true;
        var fluid = fluidGo.AddComponent<BuoyancyEffector2D>();
        fluid.density = 1f;
        fluid.linearDrag = 2.5f;
        fluid.angularDrag = 1.5f;
        // The lift is measured from the same object LiquidSurface receives as maskArea, so lifting
        // and draining share one level.
        fluid.surface = area.transform;

        // Like the boxes and the polygon, the walls get no shape here; they are passed to
        // GlassFitter below.
        var walls = GameObject.Create("GlassWalls", maskRect);
        walls.layer = L("Bound");

        var bound = GameObject.Create("BoundTop", maskRect);
        bound.tag = "BoundTop";
        bound.layer = L("BoundTop");
        var boundBox = bound.AddComponent<BoxCollider2D>();
        boundBox.isTrigger = true;

        var mouthGo = GameObject.Create("Mouth", maskRect);
        mouthGo.layer = L("InGame");
        var mouthBox = mouthGo.AddComponent<BoxCollider2D>();
        mouthBox.isTrigger = true;

        var controllerGo = new GameObject("LiquidController");
        var controller = controllerGo.AddComponent<GyroscopeMngNew>();
        controller.smoothing = 0.12f;
        controller._seedRotateByAcceletor = 6f;
        controller._speedDrink = 0.004f;
        controller.foams = foams;
        controller.foamTrans = surface;
        controller._bubbleContains = bubbles.gameObject;
        // The controller and LiquidSurface hold the same image: its fill and turn are the shared
        // state between them.
        controller._juiceBG = liquid;
        controllerGo.AddComponent<ShakeDetector>();
        // Links the mouth's trigger box to the controller; Control sits on the mouth object so
        // that it receives that box's contacts.
        mouthGo.AddComponent<Control>()._gyroscopeMng = controller;

        var look = controllerGo.AddComponent<LiquidSurface>();
        look.liquid = liquid;
        look.surfaceMark = surface.transform; look.maskArea = area.transform;
        look.glassSpace = maskRect; look.bubbles = bubbles;
        look.body = body; look.foamBand = foamBand;
        // The foam image is disabled but still supplies the sprite for the band and the collider
        // for the foam.
        look.foamSprite = foamImg.sprite;

        var pour = pourRect.gameObject.AddComponent<PourStream>();
        pour.controller = controller;
        pour.surface = look;
        pour.mesh = pourMesh;
        var pourSound = pourRect.gameObject.AddComponent<AudioSource>();
        // Keeps the loop silent until code starts it.
        pourSound.playOnAwake = false;
        pourSound.clip = AudioClip.Load("pour_loop");
        pour.sound = pourSound;

        fitter = controllerGo.AddComponent<GlassFitter>();
        fitter.maskRect = maskRect; fitter.maskImage = maskImg; fitter.liquid = liquid.rectTransform;
        fitter.maskArea = areaBox; fitter.fluidArea = fluidArea; fitter.foam = foamImg.rectTransform; fitter.foamCollider = foamBox;
        fitter.walls = walls.transform; fitter.boundTop = boundBox; fitter.mouth = mouthBox; fitter.bubbles = bubbles;
        fitter.surface = look;
        // Must be the scale given to the glass sprite in Build, or the fitted inside and the
        // picture would differ in size.
        fitter.glassScale = DrinkLayout.GlassScale;

        var anchor = new GameObject("ToppingAnchor").transform;
        // 4.45 world units above the glass's position. The anchor has no parent, so it does not
        // turn with the liquid.
        anchor.position = DrinkLayout.GlassPosition + new Vector3(0, 4.45f, 0);
        var keeper = controllerGo.AddComponent<ToppingKeeper>();
        keeper.anchor = anchor; keeper.glass = fitter; keeper.surface = look;
        keeper.spilledLayer = L(DrinkContent.SpilledLayer);
        return new DrinkParts(controller, anchor);
    }

    /// <summary>The "no internet" popup; it shows and hides itself with the connection.</summary>
    public static PopupInternetConnection ConnectivityPopup(Transform canvas)
    {
        var root = Fill("PopupInternetConnection", canvas);
        // The component sits on the root and only the content below is switched off: on an
        // inactive object it would get no updates and could not show itself again.
        var popup = root.gameObject.AddComponent<PopupInternetConnection>();
        var content = Fill("Content", root);
        // Covers the whole canvas and, unlike the decorative pictures, keeps its raycast target,
        // so taps do not reach the controls behind the popup.
        var dim = content.gameObject.AddComponent<Image>();
        dim.color = Palette.Dim;
        var frame = Image("Frame", content, "popup_frame", Center, Vector2.Zero, new Vector2(900, 820));
        Image("Icon", frame.transform, "icon_wifi_off", Top, new Vector2(0, -70), new Vector2(220, 220));
        Label("Title", frame.transform, "No connection", 72, Top, new Vector2(0, -310), new Vector2(800, 100), Palette.Ink, bold: true);
        Label("Body", frame.transform, "Please check your internet connection and try again.", 44, Top, new Vector2(0, -420), new Vector2(760, 140), Palette.Ink);
        // No action is given here; the popup receives the button through btnOk.
        popup.btnOk = TextButton("ButtonOk", frame.transform, "button_green", "Wi-Fi settings", 56, Bottom, new Vector2(0, 70), new Vector2(560, 160), null);
        popup.contentPopupGO = content.gameObject;
        content.gameObject.AddComponent<Overlay>();
        content.gameObject.SetActive(false);
        return popup;
    }
}
