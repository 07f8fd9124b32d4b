/*
 * Builds the play screen's display on one canvas: score, level bar, timer, lives, boost button,
 * effects layer and menu overlay, plus the miss flash on a canvas of its own. BuildHud makes each
 * piece in code and hands it on by two routes: what the play logic drives goes into fields of the
 * GameManager, what other scene builders need goes into the returned Hud. The game manager's
 * knifeState has to be set beforehand, because it is passed on to the Hud and the boost controller
 * here. LifeAnimations, Place and NoRays are helpers for single steps of that build.
 */
using System.Numerics;
using Tiltini.Knife.Game;
using Tiltini.Knife.UI;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Knife.Scenes;

public static partial class FruiterScene
{
    /// <summary>
    /// The camera's animator is not changed here, only shared: the boost controller and the menu
    /// view both receive the same one.
    /// </summary>
    private static Hud BuildHud(GameManager gm, Animator camAnimator)
    {
        var hud = new Hud { knife = gm.knifeState };
        var canvas = Canvas("Canvas", KnifeLayout.HudOrder).transform;
        hud.canvas = canvas;

        IconButton("ButtonHome", canvas, "icon_home", TopLeft, new Vector2(30, -30), 130, gm.ButHomeClick);

        // The score keeps to the room between the coin counter and the lives; a long one gets smaller.
        gm.Score = Label("Score", canvas, "0", 110, Top, new Vector2(120, -28), new Vector2(290, 130), Palette.Cream, bold: true, shadow: true);
        // Best fit picks a size from 48 to 110 for the 290 x 130 box. The upper bound equals the
        // label's own size, so a short score keeps its 110.
        gm.Score.resizeTextForBestFit = true;
        gm.Score.resizeTextMinSize = 48;
        gm.Score.resizeTextMaxSize = 110;
        gm.LevelText = Label("LevelText", canvas, "LEVEL 1", 50, Top, new Vector2(0, -158), new Vector2(600, 64), Palette.Cream, bold: true, shadow: true);

        // The level bar: its shown value glides towards the progress; its third child flashes when the level completes.
        var slider = UIFactory.Slider(canvas, "LevelSlider", Sprites.Get("level_bar_bg"), Sprites.Get("level_bar_fill"), null, Vector2.Zero, new Vector2(760, 46), 0f);
        // With the top as anchor and pivot, -222 puts the bar's upper edge 222 units below the
        // canvas's.
        Place(slider.rectTransform, Top, new Vector2(0, -222));
        slider.interactable = false;
        slider.handleRect!.gameObject.SetActive(false);
        // Must come before the glow is added: it reaches just the graphics that exist now, so the
        // glow switches off its own raycasts.
        NoRays(slider.gameObject);
        var glow = Image("Effect", slider.transform, "level_bar_fill", Center, Vector2.Zero, new Vector2(780, 66), new Color(1f, 1f, 0.8f, 0f));
        glow.raycastTarget = false;
        // The empty path means the glow itself. Alpha goes from 0 to 0.9 and is back at 0 by 0.7
        // s, so the glow is invisible again when the animator returns to Idle, which has no clip
        // to reset it.
        var flash = new AnimationClip("Flash")
            .Float("", (go, v) => { if (go.GetComponent<Image>() is { } i) i.color = i.color with { a = v }; }, (0f, 0f), (0.12f, 0.9f), (0.7f, 0f))
            .Scale("", (0f, 1f), (0.15f, 1.08f), (0.7f, 1f));
        var glowAnim = glow.gameObject.AddComponent<Animator>();
        glowAnim.runtimeAnimatorController = new AnimatorController("BarEffect").State("Idle").State("EffectPlay", flash).Default("Idle")
            .Transition("EffectPlay", "Idle", t => t.AtEnd());
        gm.LevelSlider = slider;
        gm.barEffect = glowAnim;

        // The timer: a clock, a thin bar and the time left.
        var timer = Rect("Timer", canvas, Top, new Vector2(0, -276), new Vector2(700, 44));
        Image("Clock", timer, "timer_icon", new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(56, 56)).raycastTarget = false;
        var trackImg = Image("Track", timer, null, Center, new Vector2(-6, 0), new Vector2(480, 20), new Color(0.12f, 0.07f, 0.2f, 0.55f));
        trackImg.raycastTarget = false;
        // Same place and size as the track, so the emptied part uncovers it exactly; move or
        // resize the two together.
        var fill = Image("Fill", timer, "white", Center, new Vector2(-6, 0), new Vector2(480, 20), Color.FromBytes(0x7E, 0xE0, 0x81));
        fill.type = Platform.UI.Image.Type.Filled;
        fill.fillMethod = Platform.UI.Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        var time = Label("TimeLeft", timer, "2:30", 40, new Vector2(1f, 0.5f), new Vector2(0, 2), new Vector2(120, 50), Color.white, bold: true, shadow: true);
        var tc = timer.gameObject.AddComponent<TimerController>();
        tc.timeProcess = fill;
        tc.label = time;
        var warn = timer.gameObject.AddComponent<AudioSource>();
        // Silent until something plays it; once started it loops until stopped.
        warn.playOnAwake = false;
        warn.loop = true;
        warn.clip = AudioClip.Load("time_warning");
        tc.warning = warn;
        gm.barTimer = timer.gameObject;

        // Lives: one heart, copied by the display up to its number of lives.
        var lives = Rect("Lives", canvas, TopRight, new Vector2(-34, -48), new Vector2(230, 100));
        var row = lives.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 14;
        row.childAlignment = TextAnchor.MiddleRight;
        var heart = Image("Life", lives, "life_empty", Center, Vector2.Zero, new Vector2(104, 96));
        heart.raycastTarget = false;
        // The animation clips reach this child by the name "Full"; the empty heart under it stays
        // visible when it is hidden.
        Image("Full", heart.transform, "life_full", Center, Vector2.Zero, new Vector2(104, 96)).raycastTarget = false;
        var heartAnim = heart.gameObject.AddComponent<Animator>();
        heartAnim.runtimeAnimatorController = LifeAnimations();
        // Two hearts need 2 x 104 + 14 = 222 of the row's 230 units; a third would need 340, so a
        // higher count calls for a wider row.
        lives.gameObject.AddComponent<LifeController>().maxLife = 2;
        gm.lifeControl = lives.gameObject;

        // The triple-speed boost: a button that starts it and a bar of the time it has left.
        var boostBtn = TextButton("ButtonBoost", canvas, "button_pink", "3X", 64, BottomRight, new Vector2(-28, 210), new Vector2(220, 120), null);
        var boostFill = Image("Left", boostBtn.transform, null, Bottom, new Vector2(0, 10), new Vector2(170, 12), Palette.Gold);
        boostFill.type = Platform.UI.Image.Type.Filled;
        boostFill.fillMethod = Platform.UI.Image.FillMethod.Horizontal;
        boostFill.fillAmount = 0f;
        boostFill.raycastTarget = false;
        var boost = boostBtn.gameObject.AddComponent<XSpeedController>();
        boost.knifeState = gm.knifeState;
        boost.process = boostFill;
        boost.myAni = camAnimator;
        var boostAnim = boostBtn.gameObject.AddComponent<Animator>();
        // No transition leads back to Idle, so both clips end at scale 1 to leave the button at
        // its full size.
        boostAnim.runtimeAnimatorController = new AnimatorController("Boost")
            .State("Idle").State(XSpeedController.ShowState, new AnimationClip("Show").Scale("", (0f, 1f), (0.12f, 1.2f), (0.3f, 1f)))
            .State(XSpeedController.HideState, new AnimationClip("Hide").Scale("", (0f, 1f), (0.1f, 0.85f), (0.25f, 1f))).Default("Idle");
        // Added here and not in the TextButton call, since the handler needs the controller
        // created in between. A tap during a running boost does nothing.
        boostBtn.onClick.AddListener(() => { if (!boost.Running) boost.CallStart(); });
        gm.boost = boost;

        var effects = Fill("Effects", canvas);
        hud.effects = effects;

        // The menu state: the logo and a call to tap, over the empty stage.
        var menu = Fill("Menu", canvas);
        // BuildExtras finds this object by the name "Menu" to add the settings button, and leaves
        // the button out without a message if the name differs.
        var menuGroup = Group(menu.gameObject);
        menuGroup.blocksRaycasts = false;
        var logo = Image("Logo", menu, "logo_blendaria", Top, new Vector2(0, -420), new Vector2(900, 306));
        logo.raycastTarget = false;
        logo.transform.DOScale(1.04f, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Below the side buttons' columns and above the waiting knife, narrow enough to pass between
        // the profile button's caption and the cocktail bar even at the top of its pulse.
        var tap = Outlined(Label("TapToPlay", menu, "TAP TO PLAY", 68, Center, new Vector2(0, -240), new Vector2(640, 110), Palette.Cream, bold: true), 5f);
        // At the top of the pulse the 640 wide label measures 640 x 1.08, about 691 units.
        tap.transform.DOScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var hand = Image("Hand", menu, "hand_point", Bottom, new Vector2(170, 330), new Vector2(170, 170));
        hand.raycastTarget = false;
        // Bobs between 330 and 370; x repeats the starting 170, as a different value would make
        // the hand drift sideways too.
        hand.rectTransform.DOAnchorPos(new Vector2(170, 370), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // BuildExtras puts the settings button at -200 with the same size of 110, which leaves 130
        // - 110 = 20 units between the two.
        IconButton("ButtonPolicy", menu, "icon_privacy", TopRight, new Vector2(-34, -330), 110, gm.ButPolicyClick);
        var view = menu.gameObject.AddComponent<MenuStateView>();
        view.cameraAnimator = camAnimator;
        view.menu = menuGroup;

        // "MISSED" / "BOOM": a red flash of the whole picture with the word in the middle.
        var vCanvas = Canvas("VignetteCanvas", KnifeLayout.VignetteOrder).transform;
        var vignette = FillImage("Vignette", vCanvas, null, new Color(0.9f, 0.1f, 0.15f, 0.28f));
        vignette.raycastTarget = false;
        hud.vignetteText = Label("Text", vignette.transform, "MISSED", 170, Center, new Vector2(0, 120), new Vector2(1000, 220), Color.white, bold: true, shadow: true);
        var hide = vignette.gameObject.AddComponent<AutoDeactive>();
        hide.timeDeactive = 0.8f;
        hide.textShow = hud.vignetteText;
        // Hidden only after its timer and text are set. The word is a child, so switching this one
        // object shows or hides both.
        vignette.gameObject.SetActive(false);
        hud.vignette = vignette.gameObject;
        return hud;
    }

    /// <summary>
    /// Idle has to undo what Lose leaves behind, a "Full" picture switched off at scale 0, so it
    /// sets both active state and scale at time 0.
    /// </summary>
    private static AnimatorController LifeAnimations()
    {
        var idle = new AnimationClip("Idle").Active("Full", (0f, true)).Scale("Full", (0f, 1f));
        // "Full" is switched off at 0.35 s, just as its scale reaches 0, so it does not vanish at
        // a visible size.
        var lose = new AnimationClip("Lose").Scale("Full", (0f, 1f), (0.12f, 1.45f), (0.35f, 0f)).Active("Full", (0f, true), (0.35f, false))
            .Scale("", (0f, 1f), (0.2f, 1.15f), (0.45f, 1f));
        return new AnimatorController("Life").State(LifeController.IdleState, idle).State(LifeController.LoseState, lose).Default(LifeController.IdleState);
    }

    /// <summary>
    /// Uses one point as both anchors and pivot: the rectangle does not stretch with its parent,
    /// and the position is the offset between that point on the parent and the same point on the
    /// rectangle.
    /// </summary>
    private static void Place(RectTransform r, Vector2 anchor, Vector2 position)
    {
        r.anchorMin = r.anchorMax = r.pivot = anchor;
        r.anchoredPosition = position;
    }

    /// <summary>A display that takes no taps (so a tap over it still throws).</summary>
    private static void NoRays(GameObject go)
    {
        // The true includes inactive children, which matters for the level bar: its handle is
        // already switched off when this runs.
        foreach (var g in go.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
    }
}
