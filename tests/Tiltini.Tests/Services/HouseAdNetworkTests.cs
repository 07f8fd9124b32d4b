/*
 * Plays the game with the house advert network instead of the scripted one and checks what the
 * player and the game's callbacks see. A test builds a ServicesGame, runs simulated time until
 * adverts have loaded, asks the manager for an advert, then runs on and closes it through the
 * network or the overlay. The first class looks at loading, countdowns, rewards and failures, the
 * second at what is on screen and which control gets a tap. App-open answers arrive on a worker
 * thread, so that test must drain the worker and then step the game before it looks at the result.
 */
using System.Numerics;
using Tiltini.Core;
using Tiltini.Platform.Services;
using Tiltini.Services;

namespace Tiltini.Tests.Services;

/// <summary>The desktop advert network behind the real advert manager, as a player meets it.</summary>
public class HouseAdNetworkTests
{
    /// <summary>
    /// Loading takes one second, so running two is enough to have adverts ready. With autoClose
    /// false an advert stays until the test closes it; null is the setting under which a headless
    /// run closes it by itself.
    /// </summary>
    private static ServicesGame Game(float fill = 1f, float loadFailures = 0f, float displayFailures = 0f, bool? autoClose = false) =>
        new(new GameSettings
        {
            advertLoadLatency = 1f,
            advertFillRate = fill,
            advertLoadFailureRate = loadFailures,
            advertDisplayFailureRate = displayFailures,
            advertAutoClose = autoClose,
        }, scriptedAds: false, before: p => p.SetInt("drank", 1));

    [Fact]
    public void Card_closes_only_after_its_countdown_and_then_the_game_goes_on()
    {
        using var g = Game();
        g.Run(2f);
        Assert.True(g.House!.BannerVisible);
        int done = 0;
        g.Manager.ShowAdUnit(() => done++, "start_game", null, false);
        var show = g.House.Showing!;
        Assert.Equal(HouseAdKind.Interstitial, show.Kind);
        // Brackets the three-second countdown: at 2.9 s closing is refused and the callback has
        // not run, at 3.1 s it is accepted.
        g.Run(2.9f);
        Assert.False(g.House.Close());
        Assert.Equal(0, done);
        g.Run(0.2f);
        Assert.True(g.House.Close());
        g.Steps();
        Assert.Equal(1, done);
        Assert.Null(g.House.Showing);
    }

    [Fact]
    public void Offline_nothing_loads_and_the_game_goes_on_until_the_connection_returns()
    {
        // The reachability delegate reads this variable whenever it is called, so changing it
        // switches the connection in the middle of a run.
        bool online = false;
        using var g = new ServicesGame(new GameSettings { advertLoadLatency = 1f, advertAutoClose = false }, scriptedAds: false,
            services: rt => rt.Platform.Reachability = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            before: p => p.SetInt("drank", 1));
        g.Run(20f);
        Assert.False(g.House!.BannerLoaded);
        Assert.False(SceneEntity.FindObjectOfType<AdvertOverlay>()!.BannerShown);
        int done = 0, rewards = 0;
        g.Manager.ShowAdUnit(() => done++, "start_game", null, false);
        // With no advert to show, the callback runs within the call itself, without a frame in
        // between, so the game is not held up.
        Assert.Equal(1, done);
        Assert.Null(g.House.Showing);
        g.Manager.ShowRewardVideo(() => rewards++, "Unlock item");
        // A rewarded request cannot be passed over silently like an interstitial: the player gets
        // a message and no reward.
        Assert.Equal(new[] { "Ads not ready yet!" }, g.Toasts);

        // Back online, the retries load the banner and the full-screen formats again.
        online = true;
        g.Run(70f);
        Assert.True(g.House.BannerVisible);
        g.Manager.ShowRewardVideo(() => rewards++, "Unlock item");
        Assert.Equal(HouseAdKind.Rewarded, g.House.Showing!.Kind);
        Assert.Equal(0, rewards);
    }

    // Coming back online asks for every format again, the banner included; the banner on screen stays
    // through its refresh (it used to vanish for the second the new one took to load), also when the
    // refresh fails.
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the connection drops again before the refresh has loaded
    public void The_banner_stays_on_screen_while_it_refreshes_when_the_connection_returns(bool flickers)
    {
        bool online = true;
        using var g = new ServicesGame(new GameSettings { advertLoadLatency = 1f, advertAutoClose = false }, scriptedAds: false,
            services: rt => rt.Platform.Reachability = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            before: p => p.SetInt("drank", 1));
        g.Run(3f);
        var overlay = SceneEntity.FindObjectOfType<AdvertOverlay>()!;
        Assert.True(overlay.BannerShown);
        online = false;
        // Five seconds offline is well beyond the one-second load time, so a banner dropped on
        // losing the connection would show up here.
        g.Run(5f);
        Assert.True(overlay.BannerShown); // what was loaded stays usable offline

        online = true;
        g.Manager.TryInitAndRequestAd();
        // Five seconds at 60 frames a second. The banner is checked after every frame because a
        // gap of a few frames would be over by the time a single check at the end ran.
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            // Frame 60 is one second in, about when a refresh with a one-second load time would
            // finish.
            if (flickers && frame == 60) online = false;
            g.Steps();
            Assert.True(overlay.BannerShown, $"frame {frame} after the connection returned: no banner");
        }
    }

    [Fact]
    public void Video_rewards_after_five_seconds_and_leaving_earlier_grants_nothing()
    {
        using var g = Game();
        g.Run(2f);
        int rewards = 0;
        g.Manager.ShowRewardVideo(() => rewards++, "Unlock item");
        g.Run(4.5f);
        // A video may be closed before its reward is due, unlike a card during its countdown. At
        // 4.5 s nothing has been earned.
        Assert.True(g.House!.Close());
        // Long enough for a late reward to show itself, and for the next video to load.
        g.Run(10f);
        Assert.Equal(0, rewards);

        g.Manager.ShowRewardVideo(() => rewards++, "Unlock item");
        Assert.Equal(HouseAdKind.Rewarded, g.House.Showing!.Kind);
        // Just past the five seconds: the network has granted the reward, but the game's callback
        // is still to come.
        g.Run(5.1f);
        Assert.True(g.House.Showing!.RewardGranted);
        Assert.Equal(0, rewards); // the reward comes 0.2 s after the video's reward event
        g.Run(0.2f);
        Assert.Equal(1, rewards);
        Assert.True(g.House.Close());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, "ad not ready")]
    [InlineData(1f, 1f, 0f, "ad not ready")]
    [InlineData(1f, 0f, 1f, "Interstitial failed to display")]
    public void Poor_fill_and_failures_from_the_settings_never_hold_the_game(float fill, float loadFailures, float displayFailures, string logged)
    {
        // The rows stand for no fill, loads that always fail, and loads that succeed but fail on
        // display. The rates are 0 or 1, so chance plays no part in the result.
        using var g = Game(fill, loadFailures, displayFailures);
        using var log = Log.Capture();
        g.Run(3f);
        int done = 0, rewards = 0;
        g.Manager.ShowAdUnit(() => done++, "click_item", null, false);
        // A display failure comes after the show call has been accepted, so the game gets two
        // frames to carry on from it.
        g.Steps(2);
        Assert.Equal(1, done);
        Assert.True(log.Contains(LogLevel.Info, logged));
        Assert.Null(g.House!.Showing);
        g.Manager.ShowRewardVideo(() => rewards++, "endgame");
        g.Run(6f);
        Assert.Equal(0, rewards);
        Assert.Contains("Ads not ready yet!", g.Toasts);
    }

    /// <summary>Waits until the network's worker thread has delivered everything queued so far.</summary>
    private static void Drain(HouseAdNetwork house) => Assert.True(house.WorkerIdle.Wait(TimeSpan.FromSeconds(10)));

    [Fact]
    public void App_open_answers_on_a_worker_thread()
    {
        using var g = Game();
        // doneThread starts as the main thread's id, so the later comparison fails both when the
        // callback runs on the main thread and when it never runs.
        int main = Environment.CurrentManagedThreadId, doneThread = main, steps = 0;
        g.Run(1.1f);
        var house = g.House!;
        Drain(house);
        // Draining completes the worker's deliveries; the step then lets the main thread take up
        // what they queued for it.
        g.Steps();
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);

        AppOpenAdManager.Instance.ShowAdIfAvailable(() =>
        {
            doneThread = Environment.CurrentManagedThreadId;
            // The callback is off the main thread, so work for the game goes through the
            // dispatcher and takes effect in the next step.
            g.Runtime.Dispatcher.Enqueue(() => steps++);
        });
        Assert.Equal(HouseAdKind.AppOpen, house.Showing!.Kind);
        Drain(house);
        Assert.NotEqual(main, doneThread);
        g.Steps();
        Assert.Equal(1, steps);
        g.Run(3f);
        Assert.True(house.Close());
        Drain(house);
        g.Steps();
        Assert.False(AppOpenAdManager.Instance.IsShowingAd);
        // Closing the advert must not run the callback a second time.
        Assert.Equal(1, steps);
    }

    [Fact]
    public void Headless_runs_close_adverts_by_themselves()
    {
        using var g = Game(autoClose: null);
        g.Run(2f);
        int done = 0, rewards = 0;
        g.Manager.ShowAdUnit(() => done++, "back_choose", null, false);
        // Slightly more than the card's three-second countdown, with no call to Close.
        g.Run(3.1f);
        Assert.Equal(1, done);
        g.Run(1f);
        g.Manager.ShowRewardVideo(() => rewards++, "endgame");
        // Covers the five seconds of video and the 0.2 s before the reward is handed over.
        g.Run(5.5f);
        Assert.Equal(1, rewards);
        Assert.Null(g.House!.Showing);
    }

    [Fact]
    public void A_malformed_sdk_key_keeps_adverts_off_and_is_never_logged()
    {
        const string key = "not-a-key-of-the-right-form";
        using var log = Log.Capture();
        using var g = new ServicesGame(new GameSettings { advertSdkKey = key }, scriptedAds: false, before: p => p.SetInt("drank", 1));
        g.Run(3f);
        int done = 0;
        g.Manager.ShowAdUnit(() => done++, "start_game", null, false);
        // A network that never initialised must still let the game go on, so the callback runs at
        // once.
        Assert.Equal(1, done);
        Assert.False(g.House!.IsInitialized);
        Assert.True(log.Contains(LogLevel.Error, "the SDK key does not have the expected form"));
        // Searches the entries of every level, the error above included.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }
}

public class AdvertOverlayTests
{
    [Fact]
    public void Overlay_shows_the_banner_then_the_card_whose_close_button_counts_down()
    {
        using var g = new ServicesGame(new GameSettings { advertAutoClose = false }, scriptedAds: false, before: p => p.SetInt("drank", 1));
        var overlay = SceneEntity.FindObjectOfType<AdvertOverlay>()!;
        g.Run(2f);
        Assert.True(overlay.BannerShown);
        int done = 0;
        g.Manager.ShowAdUnit(() => done++, "start_game", null, false);
        g.Steps();
        Assert.True(overlay.AdvertShown);
        Assert.False(overlay.BannerShown);
        Assert.Equal("3", overlay.CountdownLabel.text);
        // Game time at the moment the advert covers the screen, kept to show that it stands still
        // while the countdown runs.
        float covered = g.Runtime.Clock.time;
        // Pressed with the countdown at 3, so it must do nothing; the later press at 1 is just as
        // early.
        overlay.CloseButton.Press();
        g.Run(2.5f);
        // About half a second remains and the label reads 1, so it rounds up and does not show 0
        // while closing is still refused.
        Assert.Equal("1", overlay.CountdownLabel.text);
        Assert.Equal(covered, g.Runtime.Clock.time); // the game stands still behind the advert
        overlay.CloseButton.Press();
        Assert.Equal(0, done);
        // Brings the total to 3.1 s, past the countdown.
        g.Run(0.6f);
        overlay.CloseButton.Press();
        g.Steps(2);
        Assert.Equal(1, done);
        Assert.False(overlay.AdvertShown);
        Assert.True(overlay.BannerShown);
        // The time scale has to return to 1, or the game would stay frozen after the advert.
        Assert.Equal(1f, g.Runtime.Clock.effectiveTimeScale);
    }

    [Theory]
    [InlineData(0)]   // the second click of a double click, the next frame
    [InlineData(12)]  // a fifth of a second later
    public void A_double_click_on_the_close_button_does_not_reach_the_control_under_it(int framesBetween)
    {
        using var g = new ServicesGame(new GameSettings { advertAutoClose = false }, scriptedAds: false, before: p => p.SetInt("drank", 1));
        var overlay = SceneEntity.FindObjectOfType<AdvertOverlay>()!;
        // A screen's button right under the advert's close button, as the drink's side buttons are.
        int behind = 0;
        var canvas = Tiltini.Platform.UI.UIFactory.Canvas("Screen", 10);
        // Made far larger than the close button, so that a tap falling through the overlay lands
        // on it and is counted.
        Tiltini.Platform.UI.UIFactory.Button(Tiltini.Platform.UI.UIFactory.Stretch(canvas.transform, "Fill"), "Under", null, null, Vector2.Zero, new Vector2(2000, 3000), () => behind++);
        g.Run(2f);
        g.Manager.ShowAdUnit(() => { }, "start_game", null, false);
        g.Run(HouseAdNetwork.CloseDelay + 0.2f);
        Assert.True(overlay.CloseButton.interactable);
        // Taken while the button is on screen, because the later clicks must hit the same spot
        // after the advert has gone.
        var at = Tiltini.Platform.Scripting.InputScript.CentreOf(overlay.CloseButton.gameObject);

        // Press and release fall in separate frames, so a click takes two. With 0 frames between,
        // the second press comes in the frame right after the first release.
        void Click()
        {
            g.Host.Input.PressPointer(at);
            g.Steps();
            g.Host.Input.ReleasePointer(at);
            g.Steps();
        }
        Click();
        Assert.False(overlay.AdvertShown);
        g.Steps(framesBetween);
        Click();
        // Counts both clicks: neither the one that closed the advert nor the one during the fade
        // may reach the button.
        Assert.Equal(0, behind);

        // Once the screen has faded the control takes taps again.
        g.Run(AdvertOverlay.FadeOutTime);
        Click();
        Assert.Equal(1, behind);
    }

    [Fact]
    public void Gallery_buttons_stay_tappable_above_the_banner()
    {
        using var g = new ServicesGame(scriptedAds: false);
        Tiltini.Platform.Scenes.SceneLoader.LoadScene(Tiltini.Scenes.GalleryScene.Name);
        g.Run(2f);
        Assert.True(SceneEntity.FindObjectOfType<AdvertOverlay>()!.BannerShown);
        var tour = SceneEntity.FindObjectOfType<Tiltini.Scenes.GalleryTour>()!;
        var events = EventSystem.For(g.Runtime);
        Assert.True(events.TapObject("Next"));
        // The page is checked as well as the tap's result, to show that the gallery's own button
        // received it.
        Assert.Equal(1, tour.Page);
        Assert.True(events.TapObject("Prev"));
        Assert.Equal(0, tour.Page);
    }
}
