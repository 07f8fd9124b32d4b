/*
 * Drives a scripted game from start-up through the loading screen to Home and checks what the
 * player sees and when. The first test steps frame by frame and reads the bar before each step,
 * the second holds the loading screen behind an app-open advert, and the third walks through the
 * scenes and back. The managers are reached through static instances, so each test builds one
 * RoadGame, disposes it at its end, and asks for them only while that game is alive.
 */
using Tiltini.Core;
using Tiltini.Core.Audio;
using Tiltini.Platform.Services;
using Tiltini.Scenes;
using Tiltini.Services;

namespace Tiltini.Tests.Road;

public class BootAndLoadingTests
{
    /// <summary>The loading screen's bar as the last frame drawn showed it.</summary>
    private static Image Bar(RoadGame g) => g.Find<LoadingControl>()!.imgProgress!;

    /// <summary>
    /// A remote time of -1 gives a 6 second bar, while 0 is taken as it stands and gives no bar
    /// time at all.
    /// </summary>
    [Theory]
    [InlineData(-1, 6)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void Bar_fills_over_the_remote_time_and_is_full_on_the_last_loading_frame(int remote, int seconds)
    {
        // Capturing starts before the game is built, so lines logged during start-up are caught as
        // well.
        using var log = Log.Capture();
        using var g = new RoadGame(before: g => g.Remote.time_load_startapp = remote);
        Assert.Equal(seconds, g.Find<LoadingControl>()!.time);

        // -1 means "not seen yet" for both values; 0 would not do, since it is a possible fill.
        float lastFill = -1f, fullAt = -1f;
        // The 20 second limit ends the loop if loading hangs, and the scene check below then fails
        // instead of the test running for ever.
        while (g.SceneName == "Loading" && g.Runtime.Clock.realtimeSinceStartup < 20)
        {
            // The fill is read before the step because that step may bring in Home, where there is
            // no loading control left to find.
            lastFill = Bar(g).fillAmount;
            if (lastFill >= 1f && fullAt < 0) fullAt = (float)g.Runtime.Clock.realtimeSinceStartup;
            g.Step();
        }
        Assert.Equal("Home", g.SceneName);
        Assert.Equal(1f, lastFill, 3);
        // The start-up benchmark times the hand-over by this line.
        Assert.Contains(log.Entries, e => e.Message == $"Loading done: Home comes in after a {seconds} s bar");
        // Home comes after the short first wait, the background load and the bar's time: a few frames more, no more.
        float homeAt = (float)g.Runtime.Clock.realtimeSinceStartup;
        // With a 2 second bar Home must arrive between 2.25 and 2.45 seconds; with no bar, between
        // 0.25 and 0.45.
        Assert.InRange(homeAt, seconds + 0.25f, seconds + 0.25f + 0.2f);
        // If the bar was never seen full, fullAt is still -1 and falls below this range.
        Assert.InRange(fullAt, seconds + 0.25f, homeAt);
        Assert.True(AdsManager.instance!.CanShowAOA);
    }

    [Theory]
    [InlineData("dismissed")]
    [InlineData("failed")]
    public void Home_waits_for_the_app_open_advert_to_call_back_from_its_own_thread(string ending)
    {
        using var g = new RoadGame(prefs: p => p.SetInt("drank", 1), before: g => g.Remote.time_load_startapp = 1);
        ScriptedAppOpenAd? ad = null;
        OnThread(() => ad = g.Ads.AnswerAppOpenLoad());
        // RunUntil also returns when its 5 seconds are up, so the count of shows is asserted
        // separately afterwards.
        g.Host.RunUntil(() => ad!.Shows == 1, 5f);
        Assert.Equal(1, ad!.Shows);
        Assert.Equal(1f, Bar(g).fillAmount, 3);

        g.Run(10f); // the advert stays up for a long time
        Assert.Equal("Loading", g.SceneName);
        // The flag stays false while the advert is up and comes back only after either ending has
        // been handled.
        Assert.False(AdsManager.instance!.CanShowAOA);

        // Both endings must release the loading screen, and within two frames of the callback.
        OnThread(() => { if (ending == "dismissed") ad.RaiseDismissed(); else ad.RaiseFailedToPresent(new AdError(2, "gone")); });
        g.Step(2);
        Assert.Equal("Home", g.SceneName);
        Assert.True(AdsManager.instance!.CanShowAOA);
    }

    /// <summary>
    /// Runs the work on a second thread and joins it, so the callback really comes from a foreign
    /// thread yet has finished before the test goes on. Keep assertions out of the work: an
    /// exception there would not reach the test thread.
    /// </summary>
    private static void OnThread(Action work)
    {
        var t = new Thread(() => work());
        t.Start();
        t.Join();
    }

    [Fact]
    public void Returning_to_home_from_every_scene_keeps_one_boot_and_one_set_of_managers()
    {
        using var g = new RoadGame(before: g => g.Remote.time_load_startapp = 0);
        Assert.True(g.RunUntilScene("Home"));
        // Held from the first visit to Home, so that a Master rebuilt by a later scene change
        // shows up as a different object.
        var master = Master.Instance;

        g.Tap("ButtonCocktail");
        Assert.True(g.RunUntilScene("ChooseJuice"));
        g.Tap("ButtonBack");
        Assert.True(g.RunUntilScene("Home"));
        g.Tap("ButtonBlendaria");
        Assert.True(g.RunUntilScene("FruiterScene"));
        g.Tap("ButtonHome");
        Assert.True(g.RunUntilScene("Home"));
        g.Step(10);

        Assert.Same(master, Master.Instance);
        Assert.True(master.isMasterReady);
        Assert.Single(SceneEntity.FindObjectsOfType<Master>());
        Assert.Single(SceneEntity.FindObjectsOfType<AdsManager>());
        Assert.Single(SceneEntity.FindObjectsOfType<AudioManager>());
        Assert.Single(SceneEntity.FindObjectsOfType<RemoteConfigControl>());
        Assert.Empty(SceneEntity.FindObjectsOfType<LoadingControl>());
        Assert.Equal(1, g.Ads.CountCalls("Initialize"));
        Assert.Single(g.Cameras.Opened); // the back camera was looked for once
    }
}
