/*
 * Builds the popups that lie over play (level complete, level failed, leave level) and the short
 * notice, then hands their objects to the GameManager, which keeps them for later use. Panel makes
 * the dimmed background, sound source and framed card; the caller fills the card, connects its
 * buttons through Wire and hides the panel last. BuildPanels has to run before BuildProfile and
 * BuildProgress, because it sets hud.panels, the canvas on which both of them hang their own
 * panels.
 */
using System.Numerics;
using Tiltini.Knife.Game;
using Tiltini.Knife.UI;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Knife.Scenes;

public static partial class FruiterScene
{
    private static void BuildPanels(GameManager gm, Hud hud)
    {
        var canvas = Canvas("PanelCanvas", KnifeLayout.PanelOrder).transform;
        hud.panels = canvas;

        // Level complete.
        var (done, doneFrame) = Panel(canvas, "PanelComplete", "LEVEL COMPLETE!", 920, 760, "unlock", raised: true);
        // The middle star is larger and sits higher: i = 0, 1, 2 gives x = -190, 0, 190, with y =
        // -250 and size 190 for i = 1, and y = -270 and size 150 for the other two.
        for (int i = 0; i < 3; i++)
        {
            var star = Image("Star" + i, doneFrame, "star_full", Top, new Vector2((i - 1) * 190, i == 1 ? -250 : -270), new Vector2(i == 1 ? 190 : 150, i == 1 ? 190 : 150));
            star.raycastTarget = false;
            // The loop count of -1 repeats without end, and the periods of 0.7, 0.8 and 0.9
            // seconds keep the stars from pulsing in step.
            star.transform.DOScale(1.1f, 0.7f + i * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        Label("Message", doneFrame, "Juicy! On to the next one.", 48, Top, new Vector2(0, -450), new Vector2(820, 80), Palette.Ink, bold: true);
        var next = TextButton("ButtonNextLevel", doneFrame, "button_green", "NEXT LEVEL", 72, Bottom, new Vector2(0, 40), new Vector2(640, 170), null);
        // The button was created with a null handler because its handler lives on a ButtonManager
        // that does not exist until Wire adds it.
        Wire(hud.knife, next, done, b => b.NextLevel);
        done.gameObject.AddComponent<TapGuard>();
        gm.LevComp = done.gameObject;
        done.gameObject.SetActive(false);

        // Level failed, with the offers to continue.
        var (fail, failFrame) = Panel(canvas, "PanelFailed", "LEVEL FAILED", 920, 780, "lose", raised: true);
        Label("Message", failFrame, "Keep the blender going?", 50, Top, new Vector2(0, -190), new Vector2(820, 70), Palette.Ink, bold: true);
        var video = TextButton("ButtonWatchVideo", failFrame, "button_blue", "CONTINUE", 64, Top, new Vector2(0, -280), new Vector2(660, 150), null);
        Image("Icon", video.transform, "icon_ad_video", new Vector2(0f, 0.5f), new Vector2(34, 6), new Vector2(100, 100)).raycastTarget = false;
        Wire(hud.knife, video, fail, b => b.WatchVideo);
        // This is a plain Button, not a TextButton, because it carries two labels; the price is
        // one of its own so that FailurePanel can hold it apart from the caption.
        var coin = Button("ButtonContinueCoins", failFrame, "button_pink", Top, new Vector2(0, -450), new Vector2(660, 150), null);
        Image("Icon", coin.transform, "coin_stack", new Vector2(0f, 0.5f), new Vector2(30, 6), new Vector2(110, 110)).raycastTarget = false;
        Label("Caption", coin.transform, "CONTINUE FOR", 40, Center, new Vector2(40, 34), new Vector2(460, 56), Color.white, bold: true, shadow: true);
        var price = Label("Price", coin.transform, "10 COINS?", 60, Center, new Vector2(40, -24), new Vector2(460, 76), Palette.Gold, bold: true, shadow: true);
        var coinButton = Wire(hud.knife, coin, fail, b => b.ContinueBuyCoin);
        // The coin sound gets its own source on the button, since the source on the panel already
        // holds the "lose" clip.
        var coinSound = coin.gameObject.AddComponent<AudioSource>();
        coinSound.playOnAwake = false;
        coinSound.clip = AudioClip.Load("coin");
        coinButton.audioCoin = coinSound;
        var noThanks = TextButton("ButtonNoThanks", failFrame, "button_grey", "NO THANKS", 56, Top, new Vector2(0, -620), new Vector2(520, 120), null);
        Wire(hud.knife, noThanks, fail, b => b.NoThanks);
        var fp = fail.gameObject.AddComponent<FailurePanel>();
        fp.videoOffer = video.gameObject;
        fp.coinOffer = coin.gameObject;
        fp.coinPrice = price;
        gm.failure = fp;
        fail.gameObject.AddComponent<TapGuard>();
        // Both fields point to the same object, so showing or hiding the panel through one is seen
        // through the other.
        gm.GameOver = gm.boxFailed = fail.gameObject;
        fail.gameObject.SetActive(false);

        // Leave the level?
        var (exit, exitFrame) = Panel(canvas, "PanelExit", "LEAVE LEVEL?", 900, 720, "popup_open");
        Label("Message", exitFrame, "Your score in this level will be lost.", 46, Top, new Vector2(0, -230), new Vector2(800, 120), Palette.Ink);
        // YES and NO mirror each other at x = -190 and 190; at 330 wide that leaves a gap of 50
        // between them.
        var yes = TextButton("ButtonExitYes", exitFrame, "button_pink", "YES", 70, Bottom, new Vector2(-190, 90), new Vector2(330, 170), null);
        Wire(hud.knife, yes, exit, b => b.ExitYes);
        var no = TextButton("ButtonExitNo", exitFrame, "button_green", "NO", 70, Bottom, new Vector2(190, 90), new Vector2(330, 170), null);
        Wire(hud.knife, no, exit, b => b.ExitNo);
        gm.ExitMen = exit.gameObject;
        exit.gameObject.SetActive(false);

        // The notice.
        var notiRoot = Rect("Noti", canvas, Center, new Vector2(0, -300), new Vector2(820, 140));
        var toast = Image("Toast", notiRoot, "toast_bg", Center, Vector2.Zero, new Vector2(820, 140), new Color(1, 1, 1, 0.95f));
        toast.raycastTarget = false;
        var notiText = Label("Text", toast.transform, "", 56, Center, new Vector2(0, 4), new Vector2(780, 120), Palette.Cream, bold: true);
        // Noti sits on the root, which stays active, and only the toast below it is hidden, so the
        // component itself is not switched off with the picture.
        var noti = notiRoot.gameObject.AddComponent<Noti>();
        noti.NotiGO = toast.gameObject;
        noti.tmpNotiContent = notiText;
        toast.gameObject.SetActive(false);
    }

    /// <summary>
    /// A dimmed full-screen panel with a framed card and its title; it takes every tap while shown. A
    /// raised card (a popup that comes up by itself in play) hangs high enough that all of it, its buttons
    /// with it, stays above the area where the player throws.
    /// </summary>
    private static (RectTransform panel, Transform frame) Panel(Transform canvas, string name, string title, float w, float h, string sound, bool raised = false)
    {
        var panel = Fill(name, canvas);
        var dim = panel.gameObject.AddComponent<Image>();
        dim.color = Palette.Dim;
        var audio = panel.gameObject.AddComponent<AudioSource>();
        // Showing the panel does not start the clip by itself; Wire passes this source to the
        // buttons as panelSound.
        audio.playOnAwake = false;
        audio.clip = AudioClip.Load(sound);
        // A raised card hangs from a fixed top edge whatever its height: h = 760 puts its centre
        // 380 below RaisedPopupTop, and taking off half the canvas height turns that into an
        // offset from the middle. Other cards sit 40 above the middle.
        var centre = raised ? KnifeLayout.RaisedPopupTop - h / 2f - CanvasSpace.Height / 2f : 40f;
        var frame = Image("Frame", panel, "popup_frame", Center, new Vector2(0, centre), new Vector2(w, h));
        Label("Title", frame.transform, title, 74, Top, new Vector2(0, -74), new Vector2(w - 60, 110), Palette.Ink, bold: true);
        panel.gameObject.AddComponent<PanelPop>().frame = frame.rectTransform;
        panel.gameObject.AddComponent<Overlay>();
        return (panel, frame.transform);
    }

    /// <summary>
    /// The action is chosen by a function because the ButtonManager it belongs to is created here;
    /// it is called once, at wiring, with all fields already set. The panel must come from Panel,
    /// which adds the AudioSource looked up below.
    /// </summary>
    private static ButtonManager Wire(KnifeState knife, Button button, RectTransform panel, Func<ButtonManager, Action> action)
    {
        var bm = button.gameObject.AddComponent<ButtonManager>();
        bm.knifeState = knife;
        bm.panel = panel.gameObject;
        bm.panelSound = panel.gameObject.GetComponent<AudioSource>();
        button.onClick.AddListener(action(bm));
        return bm;
    }
}
