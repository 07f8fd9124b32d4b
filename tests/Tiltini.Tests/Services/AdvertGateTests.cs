/*
 * Checks when the advert manager shows an advert, and that the caller's continuation or reward
 * runs as often as it should, whatever order the SDK reports its events in. The tests ask
 * g.Manager for an advert, play the SDK's part through Raise, let game time pass with g.Run, then
 * read the counters and the SDK calls recorded in g.Ads. Readiness has to be set before the
 * request. Others cover the interval between adverts, load retries, SDK start-up and the
 * attribution log.
 */
using System.Text.Json;
using Tiltini.Core;
using Tiltini.Platform.Services;
using Tiltini.Services;

namespace Tiltini.Tests.Services;

public class AdvertGateTests
{
    /// <summary>
    /// The show timeout of 2 s is what the runs of 3 s below outlast when the SDK reports nothing.
    /// </summary>
    private static GameSettings Settings(bool debug = false) => new() { isDebug = debug, advertShowTimeout = 2f };

    /// <summary>Raises one scripted SDK event: "i:" interstitial, "r:" rewarded; displayed, hidden, failed, reward.</summary>
    private static void Raise(ServicesGame g, string step)
    {
        var ads = g.Ads!;
        // The first letter picks both the event source and its unit id, since every event is
        // raised for a unit; step[2..] then drops the prefix, so "i:hidden" becomes "hidden".
        var (events, unit) = step[0] == 'i' ? (ads.Interstitial, g.Settings.interstitialAdUnitId) : (ads.Rewarded, g.Settings.rewardedAdUnitId);
        switch (step[2..])
        {
            case "displayed": events.RaiseDisplayed(unit); break;
            case "hidden": events.RaiseHidden(unit); break;
            case "failed": events.RaiseDisplayFailed(unit, new AdError(5, "scripted failure")); break;
            case "reward": events.RaiseRewardReceived(unit, new AdReward("coins", 1)); break;
            default: throw new ArgumentException(step);
        }
        // Frames run after each event, so that work the manager leaves for a later frame is done
        // before the test looks.
        g.Steps();
    }

    /// <summary>
    /// Splitting an empty string gives one empty step, not none, and Raise would fail on its first
    /// letter; an empty script must mean no events.
    /// </summary>
    private static string[] Steps(string script) => script.Length == 0 ? [] : script.Split(',');

    /// <summary>
    /// The number is the zero-based index of the event that runs the continuation. In
    /// "i:displayed,i:hidden" it is 1: done is still 0 after the first event and 1 after the
    /// second. With -1 no event does it, and only the timeout is left.
    /// </summary>
    [Theory]
    [InlineData("i:displayed,i:hidden", 1)]
    [InlineData("i:hidden", 0)]                                   // no displayed event
    [InlineData("i:displayed,i:hidden,i:hidden", 1)]              // the close is reported twice
    [InlineData("i:displayed,i:hidden,i:displayed,i:hidden", 1)]  // the whole pair again
    [InlineData("i:failed", 0)]
    [InlineData("i:failed,i:failed,i:hidden", 0)]
    [InlineData("i:displayed,i:failed,i:hidden", 1)]
    [InlineData("", -1)]                                          // no event at all: the show times out
    public void Interstitial_continuation_runs_once_whatever_the_sdk_reports(string script, int endsAt)
    {
        using var g = new ServicesGame(Settings()).Eligible();
        g.Ads!.InterstitialReady = true;
        int done = 0, hasAd = 0, doneBeforeHasAd = 0;
        // The has-advert callback adds up what done was when it ran, so a sum of 0 proves that it
        // came before the continuation.
        g.Manager.ShowAdUnit(() => done++, "drink_done", () => { hasAd++; doneBeforeHasAd += done; }, false);

        Assert.Equal((1, 0, 0), (hasAd, done, doneBeforeHasAd));
        Assert.Equal(1, g.Ads.CountCalls($"ShowInterstitial {g.Settings.interstitialAdUnitId} drink_done"));
        var steps = Steps(script);
        for (int i = 0; i < steps.Length; i++)
        {
            Raise(g, steps[i]);
            Assert.Equal(i >= endsAt && endsAt >= 0 ? 1 : 0, done);
        }
        // Longer than the 2 s timeout. For the empty script the continuation runs here; for the
        // others this shows that the timeout doesn't run it a second time.
        g.Run(3f);
        Assert.Equal(1, done);

        // The manager is free again: the next interstitial (past the interval) shows and ends normally.
        g.Ads.InterstitialReady = true;
        g.Manager.ShowAdUnit(() => done++, "back_choose", null, true);
        Assert.Equal(2, g.Ads.CountCalls("ShowInterstitial"));
        Raise(g, "i:hidden");
        Assert.Equal(2, done);
    }

    [Theory]
    [InlineData(0, 0, false)] // before the first finished drink
    [InlineData(1, 1, false)] // the player owns "NoAds"
    [InlineData(1, 0, true)]  // debug build
    public void Gates_continue_at_once_and_only_debug_builds_skip_rewarded_videos(int drank, int noAds, bool debug)
    {
        using var g = new ServicesGame(Settings(debug));
        g.Ads!.CompleteInitialization();
        g.Prefs.SetInt("drank", drank);
        g.Prefs.SetInt("NoAds", noAds);
        // Both kinds of advert are ready, so when none is shown it is the gate that held it back
        // and not an empty stock.
        g.Ads.InterstitialReady = g.Ads.RewardedReady = true;
        int done = 0, hasAd = 0, rewards = 0;

        g.Manager.ShowAdUnit(() => done++, "start_game", () => hasAd++, false);
        // Read with no frame in between: a closed gate runs the continuation inside the call and
        // leaves the has-advert callback alone.
        Assert.Equal((1, 0), (done, hasAd));
        Assert.True(g.Manager.CanShowAOA);
        Assert.Equal(0, g.Ads.CountCalls("ShowInterstitial"));

        g.Manager.ShowRewardVideo(() => rewards++, "Unlock item");
        // Debug builds grant at once; otherwise the video shows whatever "drank" and "NoAds" say.
        Assert.Equal(debug ? 1 : 0, rewards);
        Assert.Equal(debug ? 0 : 1, g.Ads.CountCalls("ShowRewarded"));
    }

    [Fact]
    public void Debug_build_starts_no_sdk_shows_no_banner_and_no_app_open_advert()
    {
        // "drank" is stored beforehand, so the gate for the first finished drink can't be what
        // keeps the adverts away.
        using var g = new ServicesGame(Settings(debug: true), before: p => p.SetInt("drank", 1));
        g.Run(2f);
        g.Manager.ShowBanner();
        g.Manager.TryInitAndRequestAd();
        int done = 0;
        AppOpenAdManager.Instance.ShowAdIfAvailable(() => done++);
        // The app-open request must still run its continuation, or a caller waiting for the advert
        // to end would be stuck.
        Assert.Equal(1, done);
        Assert.Empty(g.Ads!.Calls);
    }

    [Fact]
    public void Interval_counts_real_time_from_the_close_and_comes_from_the_remote_value()
    {
        using var g = new ServicesGame(Settings()).Eligible();
        using var log = Log.Capture();
        // The remote value sets the interval to 10 s; the waits of 9.9 s and 0.2 s below fall on
        // either side of it.
        g.Remote.inter_ad_capping_time = 10;
        g.Ads!.InterstitialReady = true;
        int done = 0;
        g.Manager.ShowAdUnit(() => done++, "click_item", null, false);
        Raise(g, "i:displayed");
        // If the interval ran from the showing, these 30 s would use up the 10 s and the next
        // request would show an advert instead of being refused.
        g.Run(30f); // an advert on screen for a long time does not use up the interval
        Raise(g, "i:hidden");
        g.Runtime.Clock.timeScale = 0f; // the game stands still; the interval runs on

        g.Ads.InterstitialReady = true;
        g.Run(9.9f);
        g.Manager.ShowAdUnit(() => done++, "back_tohome", null, false);
        // Too early: the continuation runs at once without an advert, which brings done to 2.
        Assert.Equal(2, done);
        Assert.Equal(1, log.Count(LogLevel.Info, "miss time"));
        g.Run(0.2f);
        g.Manager.ShowAdUnit(() => done++, "back_tohome", null, false);
        // Now past 10 s, the request does show an advert, so done stays at 2 until that advert
        // closes.
        Assert.Equal(2, done);
        Assert.Equal(2, g.Ads.CountCalls("ShowInterstitial"));
    }

    /// <summary>
    /// The first value names the one kind of advert that is ready, the last two the rewards and the
    /// "not ready" toasts expected. An interstitial shown in the video's place earns the reward by
    /// closing; a video needs the reward event itself.
    /// </summary>
    [Theory]
    [InlineData("video", "r:displayed,r:reward,r:hidden", 1, 0)]
    [InlineData("video", "r:displayed,r:hidden,r:reward", 1, 0)]          // the reward event comes late
    [InlineData("video", "r:displayed,r:reward,r:reward,r:hidden", 1, 0)] // ... or twice
    [InlineData("video", "r:displayed,r:hidden", 0, 0)]                   // left before the end
    [InlineData("video", "r:failed", 0, 1)]
    [InlineData("video", "", 0, 1)]                                       // never appears
    [InlineData("interstitial", "i:displayed,i:hidden", 1, 0)]            // shown in the video's place
    [InlineData("interstitial", "i:failed", 0, 1)]
    [InlineData("none", "", 0, 1)]
    public void Reward_runs_once_only_when_earned(string ready, string script, int expectedRewards, int expectedToasts)
    {
        using var g = new ServicesGame(Settings()).Eligible();
        g.Ads!.RewardedReady = ready == "video";
        g.Ads.InterstitialReady = ready == "interstitial";
        int rewards = 0;
        g.Manager.ShowRewardVideo(() => rewards++, "Unlock item");
        foreach (var step in Steps(script)) Raise(g, step);
        // Outlasts both the 2 s show timeout and the short delay before a reward is handed out, so
        // late effects are counted too.
        g.Run(3f);
        Assert.Equal(expectedRewards, rewards);
        Assert.Equal(Enumerable.Repeat("Ads not ready yet!", expectedToasts), g.Toasts);

        // A reward not earned is not handed out by the next advert that closes.
        g.Ads.InterstitialReady = true;
        int done = 0;
        g.Manager.ShowAdUnit(() => done++, "bg_change", null, true);
        Raise(g, "i:hidden");
        g.Run(1f);
        // The continuation of the new advert ran, while the reward count is what it was: a reward
        // left pending would have raised it here.
        Assert.Equal((1, expectedRewards), (done, rewards));
    }

    [Fact]
    public void Reward_arrives_a_fifth_of_a_second_of_real_time_after_the_reward_event()
    {
        using var g = new ServicesGame(Settings()).Eligible();
        g.Ads!.RewardedReady = true;
        int rewards = 0;
        g.Manager.ShowRewardVideo(() => rewards++, "endgame");
        Raise(g, "r:displayed");
        // Game time stands still from here on, so a delay counted in scaled time would never end
        // and the reward would not come.
        g.Runtime.Clock.timeScale = 0f;
        Raise(g, "r:reward");
        g.Run(0.15f);
        Assert.Equal(0, rewards);
        // 0.15 s and 0.05 s make up the 0.2 s of the delay.
        g.Run(0.05f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Continuation_that_asks_for_a_video_is_not_rewarded_by_the_interstitial_that_just_closed()
    {
        using var g = new ServicesGame(Settings()).Eligible();
        g.Ads!.InterstitialReady = true;
        int rewards = 0;
        // The video is requested from inside the interstitial's own closing, while the manager is
        // still dealing with that advert. The close must not be taken for the end of the new
        // video.
        g.Manager.ShowAdUnit(() =>
        {
            g.Ads.RewardedReady = true;
            g.Manager.ShowRewardVideo(() => rewards++, "Unlock item");
        }, "show_bg", null, false);
        Raise(g, "i:hidden");
        // Well past the 0.2 s reward delay, so a reward wrongly granted by the close would show by
        // now.
        g.Run(1f);
        Assert.Equal(0, rewards);
        Assert.Equal(1, g.Ads.CountCalls("ShowRewarded"));
        Raise(g, "r:reward");
        g.Run(0.3f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_continuation_that_throws_is_logged_and_the_gate_goes_on()
    {
        using var g = new ServicesGame(Settings()).Eligible();
        using var log = Log.Capture();
        g.Ads!.InterstitialReady = true;
        g.Manager.ShowAdUnit(() => throw new InvalidOperationException("scene gone"), "back_choose", null, false);
        // The exception must not come out of Raise: it would reach the SDK's event and end this
        // test here.
        Raise(g, "i:hidden");
        Assert.True(log.Contains(LogLevel.Error, "scene gone"));
        Assert.False(g.Manager.doneAdsInterval);
        Assert.Equal(1, g.Ads.CountCalls("ShowInterstitial"));
    }

    [Fact]
    public void Interstitial_load_failures_back_off_from_2_to_64_seconds()
    {
        using var g = new ServicesGame(Settings());
        string load = $"LoadInterstitial {g.Settings.interstitialAdUnitId}";
        g.Ads!.CompleteInitialization();
        Assert.Equal(1, g.Ads.CountCalls(load));
        var waits = new List<float>();
        // The wait is 2 to the power of the failures in a row, held at 64: the first failure gives
        // 2 s, the sixth 64 s, and the seventh would give 128 but stays at 64.
        for (int n = 1; n <= 7; n++)
        {
            int before = g.Ads.CountCalls(load);
            g.Ads.Interstitial.RaiseLoadFailed(g.Settings.interstitialAdUnitId, new AdError(204, "no fill"));
            float from = g.Runtime.Clock.time;
            // The limit of 100 s lies above the longest wait, so a retry that never comes fails
            // here.
            Assert.True(g.Host.RunUntil(() => g.Ads.CountCalls(load) > before, 100f));
            // The load is noticed only on a whole frame, so the measured time is rounded to the
            // second.
            waits.Add(MathF.Round(g.Runtime.Clock.time - from));
        }
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, waits);
        g.Ads.Interstitial.RaiseLoaded(g.Settings.interstitialAdUnitId);
        // A successful load starts the count again, so the next failure would wait 2 s and not 64.
        Assert.Equal(0, g.Manager.interstitialRetryAttempt);
    }

    [Fact]
    public void Sdk_start_up_uses_the_keys_and_units_of_the_settings()
    {
        var s = Settings();
        s.advertSdkKey = new string('k', 86);
        // Each unit has an id of its own, so a unit passed to the wrong kind of advert shows in
        // the recorded calls.
        s.interstitialAdUnitId = "00000000000000a1";
        s.rewardedAdUnitId = "00000000000000b2";
        s.bannerAdUnitId = "00000000000000c3";
        s.appOpenAdUnitId = "ca-app-pub-1234567890123456/1234567890";
        using var g = new ServicesGame(s);
        // Before the SDK has reported that it is ready, only the app-open advert is requested. The
        // lists are compared in order, so moving a call fails the test as well.
        Assert.Equal(new[] { "LoadAppOpen ca-app-pub-1234567890123456/1234567890 Portrait", "Initialize" }, g.Ads!.Calls);
        Assert.Equal(s.advertSdkKey, g.Ads.SdkKey);
        // Emptied so that the second list holds only what the completed initialization sets off.
        g.Ads.ClearCalls();
        g.Ads.CompleteInitialization();
        g.Run(1f);
        Assert.Equal(new[]
        {
            "LoadInterstitial 00000000000000a1",
            "LoadRewarded 00000000000000b2",
            "CreateBanner 00000000000000c3 BottomCenter",
            "SetBannerExtraParameter adaptive_banner=false",
            $"SetBannerBackgroundColor {Color.black}",
            "SetBannerWidth 1080",
            "ShowBanner 00000000000000c3",
        }, g.Ads.Calls);
    }

    [Fact]
    public void Attribution_events_are_appended_as_json_lines_once_per_advert()
    {
        using var g = new ServicesGame(Settings()).Eligible();
        g.Ads!.InterstitialReady = true;
        g.Manager.ShowAdUnit(() => { }, "mode_fruit", null, false);
        Raise(g, "i:displayed");
        // The same showing reported twice: it must add no second "displayed" line to the six
        // expected below.
        Raise(g, "i:displayed");
        Raise(g, "i:hidden");
        g.Ads.RewardedReady = true;
        g.Manager.ShowRewardVideo(() => { }, "endgame");
        Raise(g, "r:displayed");

        // Each line is parsed by itself, so a record broken over two lines or joined to another
        // fails here.
        var lines = g.Lines("attribution.jsonl").Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "af_inters_ad_eligible", "af_inters_api_called", "af_inters_displayed",
            "af_rewarded_ad_eligible", "af_rewarded_api_called", "af_rewarded_ad_displayed" },
            lines.Select(e => e.GetProperty("name").GetString()));
        Assert.All(lines, e => Assert.Empty(e.GetProperty("parameters").EnumerateObject()));
        // Compared only to the minute, as the frames run above move the seconds on.
        Assert.StartsWith("2025-03-14T09:30:", lines[0].GetProperty("time").GetString());
    }
}
