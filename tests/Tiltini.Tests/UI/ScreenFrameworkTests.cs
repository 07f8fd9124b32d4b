/*
 * Checks the screen and popup manager together with the fade and tab helpers around it. Panel
 * makes a stretched object with a screen or popup component and its CanvasGroup; Build hands the
 * panels to a new UIManager and steps one frame, in which the manager registers them, hides them
 * and shows the first screen. After that the tests call the manager or press the back key, and
 * read alpha, blocksRaycasts and the captured log. The test screens and popups record their calls
 * in one static list, so a test that reads it must clear it first.
 */
using System.Numerics;
using Tiltini.Core.UI;

namespace Tiltini.Tests.UI;

public class ScreenFrameworkTests
{
    /// <summary>
    /// Outlives each test because it is static, and entries keep their order, which the back key
    /// test depends on.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>
    /// The class name matters: without a firstScreen the manager looks for a screen called
    /// GameScreen, and logs an error if there is none.
    /// </summary>
    public class GameScreen : ScreenBase
    {
        public override void OnShow() { Calls.Add("show " + name); base.OnShow(); }
    }

    public class OtherScreen : ScreenBase { }

    public class BackScreen : ScreenBase
    {
        /// <summary>
        /// Returning false means the key was not taken, so the manager goes on asking.
        /// </summary>
        public override bool OnBack() { Calls.Add("back " + name); return false; }
    }

    public class PopupA : PopupBase
    {
        /// <summary>
        /// What OnBack returns; true ends the round at this popup.
        /// </summary>
        public bool consumeBack;
        public override void OnShow() { Calls.Add("show " + name); base.OnShow(); }
        public override bool OnBack() { Calls.Add("back " + name); return consumeBack; }
    }

    /// <summary>
    /// Although it derives from PopupA, it counts as a popup of its own: looking up PopupB finds
    /// nothing when only a PopupA is registered, and both can be registered side by side.
    /// </summary>
    public class PopupB : PopupA { }

    /// <summary>
    /// Screens and popups keep their group in differently named fields, so the component's base
    /// class decides which one is set. Other components get a CanvasGroup that nothing refers to.
    /// </summary>
    private static T Panel<T>(Transform parent, string name) where T : Component, new()
    {
        var r = UIFactory.Stretch(parent, name);
        var c = r.gameObject.AddComponent<T>();
        var g = r.gameObject.AddComponent<CanvasGroup>();
        switch (c)
        {
            case ScreenBase s: s.cvGroup = g; break;
            case PopupBase p: p.canvasGroup = g; break;
        }
        return c;
    }

    /// <summary>
    /// The arrays must be filled before the step, since start-up reads them there. The scene that
    /// comes back is the one passed in, and the caller still disposes it.
    /// </summary>
    private static (UITestScene scene, UIManager manager) Build(ScreenBase[] screens, PopupBase[] popups, UITestScene s)
    {
        var mgr = new GameObject("UIManager").AddComponent<UIManager>();
        mgr.arrScreens = screens; mgr.arrPopups = popups;
        s.Step();
        return (s, mgr);
    }

    [Fact]
    public void StartUpHidesEverythingAndShowsTheGameScreen()
    {
        Calls.Clear();
        using var s = new UITestScene();
        var game = Panel<GameScreen>(s.Root, "Game");
        var other = Panel<OtherScreen>(s.Root, "Other");
        var popup = Panel<PopupA>(s.Root, "Popup");
        // The game screen comes second on purpose, so being shown cannot be a matter of array
        // order.
        var (_, mgr) = Build(new ScreenBase[] { other, game }, new PopupBase[] { popup }, s);

        Assert.True(game.isShowing);
        Assert.Equal((1f, true), (game.cvGroup!.alpha, game.cvGroup.blocksRaycasts));
        Assert.False(other.isShowing);
        Assert.Equal((0f, false), (other.cvGroup!.alpha, other.cvGroup.blocksRaycasts));
        Assert.Equal((0f, false), (popup.canvasGroup!.alpha, popup.canvasGroup.blocksRaycasts));
        Assert.Same(game, mgr.GetScreen<GameScreen>());
        Assert.Null(mgr.GetPopup<PopupB>());
        Assert.Same(mgr, UIManager.Instance);
    }

    [Fact]
    public void ASceneWithoutTheGameScreenLogsItAndShowsNone()
    {
        using var log = Log.Capture();
        using var s = new UITestScene();
        var other = Panel<OtherScreen>(s.Root, "Other");
        var (_, mgr) = Build(new ScreenBase[] { other }, Array.Empty<PopupBase>(), s);
        Assert.True(log.Contains(LogLevel.Error, "Invalid screen GameScreen"));
        Assert.False(other.isShowing);
        // The other operations on unknown classes answer nothing, silently.
        log.Clear();
        Assert.Null(mgr.HideScreen<GameScreen>());
        Assert.Null(mgr.ShowPopup<PopupA>());
        Assert.Null(mgr.HidePopup<PopupA>());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ASceneThatNamesItsFirstScreenShowsThatOneInstead()
    {
        using var log = Log.Capture();
        using var s = new UITestScene();
        var game = Panel<GameScreen>(s.Root, "Game");
        var other = Panel<OtherScreen>(s.Root, "Other");
        // Build is not used here because firstScreen has to be set before the first step as well.
        var mgr = new GameObject("UIManager").AddComponent<UIManager>();
        mgr.arrScreens = new ScreenBase[] { game, other };
        mgr.firstScreen = nameof(OtherScreen);
        s.Step();
        Assert.Equal((true, false), (other.isShowing, game.isShowing));
        Assert.Same(other, mgr.GetScreen<OtherScreen>());
        Assert.False(log.Contains(LogLevel.Error, "Invalid screen"));
    }

    [Fact]
    public void ASecondScreenOfAClassIsNotRegisteredButIsStillHidden()
    {
        using var log = Log.Capture();
        using var s = new UITestScene();
        var first = Panel<OtherScreen>(s.Root, "First");
        var second = Panel<OtherScreen>(s.Root, "Second");
        // Makes the 0 checked after start-up a change that hiding must have caused.
        second.cvGroup!.alpha = 1f;
        var pa = Panel<PopupA>(s.Root, "P1");
        var pb = Panel<PopupA>(s.Root, "P2");
        var (_, mgr) = Build(new ScreenBase[] { first, second }, new PopupBase[] { pa, pb }, s);
        Assert.True(log.Contains(LogLevel.Error, "Invalid screen name OtherScreen of gameObject Second"));
        Assert.Equal(0f, second.cvGroup.alpha);
        // The first panel of a class keeps the name, and the same goes for popups on the next
        // line.
        Assert.Same(first, mgr.ShowScreen<OtherScreen>());
        Assert.Same(pa, mgr.GetPopup<PopupA>());
        // The second PopupA adds no message with this text, so only the screen is counted.
        Assert.Equal(1, log.Count(LogLevel.Error, "Invalid screen name"));
    }

    [Fact]
    public void ShowingAPopupTwiceShowsItTwiceAndItTakesTouchesAtOnce()
    {
        Calls.Clear();
        using var s = new UITestScene();
        var game = Panel<GameScreen>(s.Root, "Game");
        var popup = Panel<PopupA>(s.Root, "Popup");
        var clicks = 0;
        UIFactory.Button(popup.transform, "Ok", null, "OK", Vector2.Zero, new Vector2(300, 150), () => clicks++);
        var (_, mgr) = Build(new ScreenBase[] { game }, new PopupBase[] { popup }, s);

        // The popup is still hidden, so its button refuses the tap; this sets the starting point
        // for the click at the end.
        Assert.False(EventSystem.For(s.Runtime).TapObject(popup.transform.GetChild(0).gameObject));
        Assert.Same(popup, mgr.ShowPopup<PopupA>());
        Assert.Same(popup, mgr.ShowPopup<PopupA>());
        Assert.Equal(2, Calls.Count(c => c == "show Popup"));
        Assert.Equal(1f, popup.canvasGroup!.alpha);
        Assert.True(game.isShowing); // showing a popup hides nothing
        // Hits the button at the canvas centre without a frame in between, so touches cannot
        // depend on a finished fade.
        s.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheBackKeyAsksPopupsLastToFirstThenScreensUntilOneTakesIt()
    {
        Calls.Clear();
        using var s = new UITestScene();
        var a = Panel<BackScreen>(s.Root, "ScreenA");
        var p1 = Panel<PopupA>(s.Root, "Popup1");
        var p2 = Panel<PopupB>(s.Root, "Popup2");
        Build(new ScreenBase[] { a }, new PopupBase[] { p1, p2 }, s);

        s.Host.Input.PressBack(); s.Step();
        Assert.Equal(new[] { "back Popup2", "back Popup1", "back ScreenA" }, Calls.Where(c => c.StartsWith("back")));
        // Kept to show that a back press, taken or not, changes no panel's visibility by itself.
        var alphas = (a.cvGroup!.alpha, p1.canvasGroup!.alpha, p2.canvasGroup!.alpha);

        Calls.Clear();
        p2.consumeBack = true;
        s.Host.Input.PressBack(); s.Step();
        // Compares the whole list, so neither Popup1 nor ScreenA may have been asked.
        Assert.Equal(new[] { "back Popup2" }, Calls);
        Assert.Equal(alphas, (a.cvGroup.alpha, p1.canvasGroup.alpha, p2.canvasGroup.alpha));
    }

    [Fact]
    public void SetActiveStopsARunningFadeAndSwitchesTouchesAtOnce()
    {
        using var s = new UITestScene();
        var group = UIFactory.Stretch(s.Root, "G").gameObject.AddComponent<CanvasGroup>();
        group.DOFade(0.3f, 5f);
        s.Step(10);
        // The fade to 0.3 has run only ten frames of its five seconds. A duration of 0 sets alpha
        // to 1 at once, and the 30 frames that follow would pull it down again if the old fade
        // were still running.
        FrameWorkUtility.SetActive(group, true, 0);
        Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
        s.Step(30);
        Assert.Equal(1f, group.alpha);

        FrameWorkUtility.SetActive(group, false, 0.5f);
        // Touches go off before the half-second fade is over; alpha is checked only after 0.6
        // seconds, when it has ended.
        Assert.False(group.blocksRaycasts);
        s.Host.Run(0.6f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void ATabToggleShowsAndHidesItsTab()
    {
        using var s = new UITestScene();
        var tab = UIFactory.Stretch(s.Root, "Tab").gameObject.AddComponent<TabBase>();
        tab.groupTab = tab.gameObject.AddComponent<CanvasGroup>();
        var toggle = UIFactory.Toggle(s.Root, "Tog", null, null, Vector2.Zero, new Vector2(50, 50));
        var tt = toggle.gameObject.AddComponent<TabToggle>();
        tt.togTab = toggle; tt.tab = tab;
        // The toggle and the tab must be assigned before OnInit. The checks below come without a
        // step, so switching the tab has to work immediately.
        tt.OnInit();
        tt.SetToggle(true);
        Assert.Equal(1f, tab.groupTab.alpha);
        tt.SetToggle(false);
        Assert.Equal((0f, false), (tab.groupTab.alpha, tab.groupTab.blocksRaycasts));
    }

    [Fact]
    public void TheExceptionLogLineHasItsPrefix()
    {
        using var log = Log.Capture();
        FrameWorkUtility.Log(new InvalidOperationException("boom"));
        // An exception's text starts with its full type name and message, and the prefix goes in
        // front without a space.
        Assert.True(log.Contains(LogLevel.Error, "[Exception]System.InvalidOperationException: boom"));
    }
}
