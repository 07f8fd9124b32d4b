/*
 * Assembles the drink scene in code: world sprites for the background and the glass, and separate
 * canvases for the camera picture, the liquid, the controls and the popup, stacked by the orders
 * in DrinkLayout. Build makes the pieces first, then hands them to one GameScreen, which is in
 * turn the single screen given to the UIManager. ConnectivityPopup takes the canvas it is to sit
 * on, so it does not depend on the rest of this scene.
 */
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Core;
using Tiltini.Platform;
using Tiltini.Services;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Scenes;

/// <summary>"GamePlay_New": the drink, its background and glass, the camera view and the in-game controls.</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        MainCamera();
        new GameObject("GamePlay").AddComponent<GamePlay>();

        // No picture is set here or on the glass; both renderers go to GameScreen as juiceBgUI and
        // glassUI.
        var bg = WorldSprite("Background", null, null, Vector3.Zero, DrinkLayout.BackgroundOrder);

        // The camera picture stands behind the glass, in place of the background.
        var camCanvas = Canvas("CameraCanvas", DrinkLayout.CameraOrder).transform;
        var camView = Fill("CameraView", camCanvas);
        var raw = camView.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        var fit = camView.gameObject.AddComponent<AspectRatioFitter>();
        fit.aspectMode = AspectRatioFitter.AspectMode.EnvelopeParent;
        // Alpha starts at 0 while the object stays active, so the background remains visible
        // behind an unseen camera view.
        var camGroup = Group(camView.gameObject, visible: false);
        camGroup.blocksRaycasts = false;
        var cameraUI = camView.gameObject.AddComponent<CameraUI>();
        cameraUI.rawImage = raw;
        cameraUI.fit = fit;
        cameraUI.cvGroup = camGroup;

        // The liquid: a large filled picture clipped to the inside of the glass.
        var liquidCanvas = Canvas("LiquidCanvas", DrinkLayout.LiquidOrder).transform;
        // A centre-anchored Rect counts from the middle of the canvas, so half the canvas is taken
        // off: on 1080 x 1920, the point (540, 960) becomes (0, 0).
        var glassPx = CanvasSpace.WorldToCanvas(DrinkLayout.GlassPosition) - new Vector2(CanvasSpace.Width / 2f, CanvasSpace.Height / 2f);
        // Uses the same GlassScale as the glass sprite below, so mask and glass grow together.
        // With a scale of 1 and 200 pixels per unit, 600 x 900 becomes 1200 x 1800.
        var maskRect = Rect("GlassMask", liquidCanvas, Center, glassPx, new Vector2(600, 900) * DrinkLayout.GlassScale * (CanvasSpace.PixelsPerUnit / 100f));
        var maskImg = maskRect.gameObject.AddComponent<Image>();
        maskImg.raycastTarget = false;
        // The image still gives the clipping its shape but is not drawn itself.
        maskRect.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var liquid = Image("Liquid", maskRect, null, Center, Vector2.Zero, new Vector2(1500, 1500));
        // Filled from the bottom up: 0.6 of 1500 is 900 pixels, which puts the surface 150 above
        // the centre of the mask.
        liquid.type = Platform.Image.Type.Filled;
        liquid.fillMethod = Platform.Image.FillMethod.Vertical;
        liquid.fillOrigin = (int)Platform.Image.Origin.Bottom;
        liquid.fillAmount = 0.6f;
        liquid.raycastTarget = false;

        var glass = WorldSprite("Glass", null, null, DrinkLayout.GlassPosition, DrinkLayout.GlassOrder);
        glass.transform.localScale = new Vector3(DrinkLayout.GlassScale);

        // Controls.
        var ui = Canvas("Canvas", DrinkLayout.ControlsOrder).transform;
        var screenRoot = Fill("GameScreen", ui);
        var screen = screenRoot.gameObject.AddComponent<GameScreen>();
        screen.cvGroup = screenRoot.gameObject.AddComponent<CanvasGroup>();
        screen.juiceType = liquid;
        screen.juiceBgUI = bg;
        screen.glassUI = glass;
        screen.glassMask = maskImg;
        screen.cameraUI = cameraUI;

        var inGame = Fill("UIInGame", screenRoot);
        screen.uiInGame = inGame.gameObject;
        IconButton("ButtonBack", inGame, "icon_back", TopLeft, new Vector2(36, -36), 150, screen.OnClick_Back);
        IconButton("ButtonCamera", inGame, "icon_camera", TopRight, new Vector2(-36, -36), 150, screen.OnClick_UseCamera);
        // Parented to the screen root, not to UIInGame, so deactivating UIInGame leaves this
        // button in place. The camera button above ends at 36 + 150 = 186 pixels, which leaves a
        // gap of 24. The handler is added afterwards because it needs the icon.
        var toggle = IconButton("ButtonControls", screenRoot, "icon_controls_hide", TopRight, new Vector2(-36, -210), 150, null);
        // Relies on IconButton naming its child "Icon"; another name there would make this lookup
        // fail.
        var toggleIcon = toggle.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
        toggle.onClick.AddListener(() =>
        {
            // Called before isOn is read, so the icon matches the state the call leaves behind.
            screen.OnClick_ActiveUI();
            toggleIcon.sprite = Sprites.Get(screen.isOn ? "icon_controls_hide" : "icon_controls_show");
        });

        var shake = Rect("ShakeHint", screenRoot, Center, new Vector2(0, 300), new Vector2(700, 420));
        var hintIcon = Image("Icon", shake, "icon_shake", Top, Vector2.Zero, new Vector2(260, 260));
        // Swings from 0 to 12 degrees and back without end, 0.36 s for each full swing.
        hintIcon.transform.DORotateZ(12f, 0.18f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Label("Text", shake, "Shake to refill!", 72, Bottom, Vector2.Zero, new Vector2(700, 120), Palette.Cream, bold: true, shadow: true);
        shake.gameObject.SetActive(false);
        screen.shakeGO = shake.gameObject;

        var popupCanvas = Canvas("PopupCanvas", DrinkLayout.PopupOrder).transform;
        ConnectivityPopup(popupCanvas);

        var managerGo = new GameObject("UIManager");
        var ui_ = managerGo.AddComponent<UIManager>();
        ui_.arrScreens = new ScreenBase[] { screen };
        // The connectivity popup is left out of this list because it shows and hides itself.
        ui_.arrPopups = Array.Empty<PopupBase>();
    }

    /// <summary>The "no internet" popup; it shows and hides itself with the connection.</summary>
    public static PopupInternetConnection ConnectivityPopup(Transform canvas)
    {
        var root = Fill("PopupInternetConnection", canvas);
        // The component sits on the root and only the Content child is switched off, so the popup
        // stays active while hidden and can bring its content back.
        var popup = root.gameObject.AddComponent<PopupInternetConnection>();
        var content = Fill("Content", root);
        var dim = content.gameObject.AddComponent<Image>();
        dim.sprite = Sprites.Get("white");
        dim.color = Palette.Dim;
        var frame = Image("Frame", content, "popup_frame", Center, Vector2.Zero, new Vector2(900, 820));
        Image("Icon", frame.transform, "icon_wifi_off", Top, new Vector2(0, -70), new Vector2(220, 220));
        Label("Title", frame.transform, "No connection", 72, Top, new Vector2(0, -310), new Vector2(800, 100), Palette.Ink, bold: true);
        Label("Body", frame.transform, "Please check your internet connection and try again.", 44, Top, new Vector2(0, -420), new Vector2(760, 140), Palette.Ink);
        popup.btnOk = TextButton("ButtonOk", frame.transform, "button_green", "Wi-Fi settings", 56, Bottom, new Vector2(0, 70), new Vector2(560, 160), null);
        popup.contentPopupGO = content.gameObject;
        content.gameObject.SetActive(false);
        return popup;
    }
}
